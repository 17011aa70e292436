namespace Arcstar.Game.Tests.game;

/// <summary>Records for the save tests: one with every field away from its default, and a member-by-member comparison.</summary>
internal static class SaveRecords
{
    public static Save Varied()
    {
        var s = new Save
        {
            life = 7,
            money = 0x01020304,
            currLevel = 49,
            loadThisStageForAds = 3,
            musucEnable = false,
            vibroEnable = true,
            tutorialComplite = true,
            currSkinPers = 5,
            currSkinTrail = 11,
            timeToCloseStar = "638000000000000000",
            closeStar = true,
            doNotShowStar = false,
            setGDPR = true,
            adsOff = true,
            levelCountForAds = -2,
        };
        s.levelLost[0] = s.levelLost[6] = s.levelLost[192] = s.levelLost[2399] = true;
        s.openSkinPers[1] = s.openSkinPers[11] = true;
        s.openSkinTrail[0] = s.openSkinTrail[4] = true;
        return s;
    }

    public static void AssertSame(Save expected, Save actual)
    {
        foreach (SaveMember m in SaveLayout.Members)
        {
            object? e = m.Get(expected), a = m.Get(actual);
            if (e is bool[] ea && a is bool[] aa) Assert.True(ea.SequenceEqual(aa), $"{m.Name} differs");
            else Assert.True(Equals(e, a), $"{m.Name}: expected {e ?? "null"}, read {a ?? "null"}");
        }
    }
}

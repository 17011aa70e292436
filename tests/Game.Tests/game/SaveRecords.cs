/*
 * Fills one Save with values that stand out and compares two records by walking
 * SaveLayout.Members, so that a test can write a record, read it back and name the member that
 * changed.
 */
namespace Arcstar.Game.Tests.game;

/// <summary>Records for the save tests: one with every field away from its default and in range, and a member-by-member comparison.</summary>
internal static class SaveRecords
{
    public static Save Varied()
    {
        var s = new Save
        {
            Life = 7,
            Money = 0x01020304,
            CurrLevel = 49,
            ResumeStage = 3,
            MusicEnabled = false,
            VibrationEnabled = true,
            TutorialComplete = true,
            SelectedSkin = 5,
            SelectedTrail = 11,
            RatingDismissedAt = "638000000000000000",
            RatingDismissed = true,
            NeverShowRating = false,
            GdprSet = true,
            AdsOff = true,
            LevelStarts = 0x7FFFFFFE,
        };
        s.LevelLost[0] = s.LevelLost[6] = s.LevelLost[192] = s.LevelLost[2399] = true;
        // Skin 0 stays locked while trail 0 is unlocked below, so a rule that unlocks item 0
        // changes only the skins of this record.
        s.UnlockedSkins[1] = s.UnlockedSkins[11] = true;
        s.UnlockedTrails[0] = s.UnlockedTrails[4] = true;
        return s;
    }

    public static void AssertSame(Save expected, Save actual)
    {
        foreach (SaveMember m in SaveLayout.Members)
        {
            object? e = m.Get(expected), a = m.Get(actual);
            // Equals on two arrays compares references, so arrays are compared by content, which
            // also fails on different lengths.
            if (e is bool[] ea && a is bool[] aa) Assert.True(ea.SequenceEqual(aa), $"{m.Name} differs");
            else Assert.True(Equals(e, a), $"{m.Name}: expected {e ?? "null"}, read {a ?? "null"}");
        }
    }
}

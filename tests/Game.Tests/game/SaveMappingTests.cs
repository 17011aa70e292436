/*
 * Tests the copying between a `Save` and an `ISaveMirror`, with a plain in-memory mirror in the
 * controller's place. `Load` fills a new mirror through `loadGame`; tests then change it or write
 * it back with `saveGame`. The mirror has no `life` or `setGDPR`, so these two last only when
 * `saveGame` writes into the record that was loaded.
 */
namespace Arcstar.Game.Tests.game;

public class SaveMappingTests
{
    /// <summary>Stands for the controller's mirrored fields.</summary>
    private sealed class Mirror : ISaveMirror
    {
        public int money { get; set; }
        public bool tutorialComplite { get; set; }
        public int currLevel { get; set; }
        public bool musicEnable { get; set; }
        public bool vibroEnable { get; set; }
        /// <summary>
        /// The arrays start empty, so flags found after loading must come from the record.
        /// </summary>
        public bool[] levelLost { get; set; } = [];
        public bool[] openSkinPers { get; set; } = [];
        public bool[] openSkinTrail { get; set; } = [];
        public int currSkinPers { get; set; }
        public int currSkinTrail { get; set; }
        public int loadThisStageForAds { get; set; }
        public string? timeToCloseStar { get; set; }
        public bool closeStar { get; set; }
        public bool doNotShowStar { get; set; }
        public bool adsOff { get; set; }
        public int levelCountForAds { get; set; }
    }

    /// <summary>
    /// `dev` is off by default, and then the stored `adsOff` is not taken over.
    /// </summary>
    private static Mirror Load(Save s, bool dev = false)
    {
        var m = new Mirror();
        SaveMapping.loadGame(m, s, dev);
        return m;
    }

    [Fact]
    public void A_fresh_start_is_level_1_with_no_coins_sound_on_and_item_0_selected_and_unlocked()
    {
        Mirror m = Load(new Save());
        Assert.Equal((1, 0, true, true, 0, 0), (m.currLevel, m.money, m.musicEnable, m.vibroEnable, m.currSkinPers, m.currSkinTrail));
        Assert.True(m.openSkinPers[0] && m.openSkinTrail[0]);
        // The two counts must add up to 2. As item 0 of both arrays is already known to be
        // unlocked, no other item is.
        Assert.Equal(1, m.openSkinPers.Count(x => x) + m.openSkinTrail.Count(x => x) - 1);
    }

    [Fact]
    public void Every_mirrored_field_is_copied_and_copied_back()
    {
        Save stored = SaveRecords.Varied();
        // A developer build, because otherwise `adsOff` would not reach the mirror and the records
        // would differ.
        Mirror m = Load(stored, dev: true);
        Assert.Equal((0x01020304, true, 49, false, true, 5, 11, 3, "638000000000000000", true, false, true, -2),
            (m.money, m.tutorialComplite, m.currLevel, m.musicEnable, m.vibroEnable, m.currSkinPers, m.currSkinTrail,
             m.loadThisStageForAds, m.timeToCloseStar, m.closeStar, m.doNotShowStar, m.adsOff, m.levelCountForAds));

        var back = new Save();
        SaveMapping.saveGame(m, back);
        // The mirror does not carry these two, so they are copied by hand before the whole records
        // are compared.
        back.life = stored.life;
        back.setGDPR = stored.setGDPR;
        SaveRecords.AssertSame(stored, back);
    }

    [Fact]
    public void The_arrays_are_shared_with_the_record()
    {
        // `Assert.Same` checks the reference: a flag set through the mirror changes the record at
        // once, before `saveGame` runs.
        var s = new Save();
        Mirror m = Load(s);
        Assert.Same(s.levelLost, m.levelLost);
        Assert.Same(s.openSkinPers, m.openSkinPers);
        Assert.Same(s.openSkinTrail, m.openSkinTrail);
    }

    [Fact]
    public void A_locked_item_0_loads_unlocked_and_is_saved_unlocked()
    {
        var s = new Save();
        Mirror m = Load(SaveFormat.Read(SaveFormat.Write(s)));
        var back = new Save();
        SaveMapping.saveGame(m, back);
        // Goes through the bytes again, so the unlocked items must be in the stored file and not
        // only in memory.
        Save reread = SaveFormat.Read(SaveFormat.Write(back));
        Assert.True(reread.openSkinPers[0]);
        Assert.True(reread.openSkinTrail[0]);
    }

    [Fact]
    public void Life_and_gdpr_survive_any_number_of_loads_and_saves()
    {
        byte[] file = SaveFormat.Write(new Save { life = 7, setGDPR = true });
        for (int i = 0; i < 3; i++)
        {
            Save s = SaveFormat.Read(file);
            Mirror m = Load(s);
            m.money += 10;
            // Saves into the record just read, which still holds life 7 and the GDPR flag. Three
            // rounds of 10 coins give 30.
            SaveMapping.saveGame(m, s);
            file = SaveFormat.Write(s);
        }
        Save last = SaveFormat.Read(file);
        Assert.Equal((7, true, 30), (last.life, last.setGDPR, last.money));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_stored_adverts_switch_counts_only_in_a_developer_build(bool dev, bool adsOff)
    {
        var s = new Save { adsOff = true };
        Mirror m = Load(s, dev);
        Assert.Equal(adsOff, m.adsOff);
        // Loading leaves the record alone, even when the mirror ignores the switch.
        Assert.True(s.adsOff);
        SaveMapping.saveGame(m, s);
        // Saving writes the mirror's value, so outside a developer build a stored true becomes
        // false.
        Assert.Equal(adsOff, s.adsOff);
    }
}

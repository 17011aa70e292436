namespace Arcstar.Game.Tests.game;

/// <summary>What a level makes of the record it loads, and what it writes back.</summary>
public class SaveRulesTests
{
    [Fact]
    public void A_fresh_start_is_level_1_with_no_coins_sound_on_and_only_item_0_selected_and_unlocked()
    {
        var s = new Save();
        SaveRules.ApplyOnLoad(s, developerBuild: false);
        Assert.Equal((1, 0, true, true, 0, 0), (s.CurrLevel, s.Money, s.MusicEnabled, s.VibrationEnabled, s.SelectedSkin, s.SelectedTrail));
        Assert.Equal([0], s.UnlockedSkins.Index().Where(x => x.Item).Select(x => x.Index));
        Assert.Equal([0], s.UnlockedTrails.Index().Where(x => x.Item).Select(x => x.Index));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_stored_adverts_switch_counts_only_in_a_developer_build(bool dev, bool adsOff)
    {
        var s = new Save { AdsOff = true };
        SaveRules.ApplyOnLoad(s, dev);
        Assert.Equal(adsOff, s.AdsOff);
    }

    [Fact]
    public void A_level_writes_back_what_it_read_but_for_item_0_the_adverts_switch_the_resume_stage_and_the_start_count()
    {
        // Every field away from its default, item 0 locked and adverts off: a level started from this file and saved
        // at once must change exactly what the load rules and the level start change.
        using var f = new LevelFixture();
        f.Level(new LevelLayout()).WithSave(s =>
        {
            Save v = SaveRecords.Varied();
            foreach (SaveMember m in SaveLayout.Members) m.Set(s, m.Get(v));
        });
        GameController gc = f.Start("level_5");
        gc.SaveGame();

        Save expected = SaveRecords.Varied();
        expected.UnlockedSkins[0] = true;
        expected.AdsOff = false;
        expected.ResumeStage = 0;
        expected.LevelStarts += 1;
        SaveRecords.AssertSame(expected, f.SavedFile());
        Assert.Equal(3, gc.Stage);
    }

    [Fact]
    public void Life_and_gdpr_survive_any_number_of_level_starts_and_saves()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout()).WithSave(s => (s.Life, s.GdprSet) = (7, true));
        f.Start("level_5");
        for (int i = 0; i < 3; i++)
        {
            f.Gc.Coins.Gift(10);
            f.Gc.Levels.Restart();
            f.T.Step(2);
        }
        Save last = f.SavedFile();
        Assert.Equal((7, true, 30), (last.Life, last.GdprSet, last.Money));
    }
}

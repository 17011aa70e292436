using Arcstar.Game.Tests.game;
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.ui;

/// <summary>A save that fails is told to the player on the HUD, once, and the notice goes when saving works again.</summary>
public class SaveNoticeTests
{
    [Fact]
    public void A_failed_save_shows_its_reason_for_a_few_seconds_once_and_a_later_level_says_it_again_until_a_save_succeeds()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout { KitCanvas = true });
        f.Start(new LevelLayout().Name);
        SaveNotice notice = f.Canvas("SaveNotice").GetComponent<SaveNotice>()!;
        CanvasGroup group = notice.Object.GetComponent<CanvasGroup>()!;
        Assert.False(notice.IsShowing);
        Assert.Equal(0, group.Alpha);

        f.T.Engine.Files.BeforeReplace = (_, _) => throw new IOException("No space left on device");
        f.Gc.SaveGame();
        f.T.Step();
        Assert.True(notice.IsShowing);
        Assert.Equal(1, group.Alpha);
        Assert.Contains("No space left on device", f.Canvas("SaveNotice/Text").GetComponent<Text>()!.Value);

        // Further failures of the same kind do not bring it back; it fades after its time.
        f.T.StepSeconds(SaveNotice.ShowSeconds + 0.2);
        f.Gc.SaveGame();
        f.T.Step();
        Assert.False(notice.IsShowing);
        Assert.Equal(0, group.Alpha);

        // The next level still cannot save, and says so once at its start.
        f.Gc.Restart();
        f.T.Step();
        f.T.Step();
        SaveNotice again = f.Canvas("SaveNotice").GetComponent<SaveNotice>()!;
        Assert.NotSame(notice, again);
        Assert.True(again.IsShowing);

        // Saving works again: the notice goes at once.
        f.T.Engine.Files.BeforeReplace = null;
        f.Gc.SaveGame();
        f.T.Step();
        Assert.False(again.IsShowing);
    }
}

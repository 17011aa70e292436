using Arcstar.Platform.Adverts;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Services;

namespace Arcstar.Game.Tests.ads;

/// <summary>
/// Adverts never block progress: in every behaviour of the stand-in, level_1 won can be claimed and left, and a lost
/// level restarted, by a player who closes each advert as soon as it lets them; and no reward comes without a video.
/// </summary>
public class AdvertModeTests
{
    private const string WinningThrows = """
        1.0 down 0.516 0.3
        1.6 up
        8.0 down 0.733 0.3
        8.6 up
        15.0 down 0.718 0.3
        15.6 up
        22.0 down 0.516 0.3
        22.6 up
        """;

    [Theory]
    [InlineData(DesktopAdMode.Fill, true)]
    [InlineData(DesktopAdMode.Slow, true)]
    [InlineData(DesktopAdMode.NoFill, false)]
    [InlineData(DesktopAdMode.Fail, false)]
    [InlineData(DesktopAdMode.Early, false)]
    [InlineData(DesktopAdMode.Off, false)]
    public void A_won_level_asked_for_its_multiplied_reward_is_claimed_and_left_whatever_the_adverts_do(DesktopAdMode mode, bool multiplied)
    {
        using TestEngine t = Play(mode, WinningThrows + """

            31.0 click Canvas/WinWindow/Level_stuff/Button_claim_2_bonus
            43.0 click Canvas/WinWindow/Level_stuff/Button_claim_bonus
            """, 46);
        Save saved = SaveFile.Of(t.Engine).Load();
        IReadOnlyList<LoggedEvent> events = EventLogReader.LastRun(Path.Combine(t.DataDirectory, DesktopAnalytics.FileName));

        Assert.Equal(2, saved.CurrLevel);
        Assert.Equal(multiplied, events.Any(e => e.Param("placement") == AdsManager.MultipliedCoinsPlacement && e.Param("result") == "watched"));
        Assert.InRange(saved.Money, multiplied ? 300 : 100, multiplied ? 597 : 199);
    }

    [Theory]
    [InlineData(DesktopAdMode.Fill, true)]
    [InlineData(DesktopAdMode.Slow, true)]
    [InlineData(DesktopAdMode.NoFill, false)]
    [InlineData(DesktopAdMode.Fail, false)]
    [InlineData(DesktopAdMode.Early, true)]
    [InlineData(DesktopAdMode.Off, false)]
    public void A_lost_level_restarts_from_the_lose_window_whatever_the_adverts_do(DesktopAdMode mode, bool interstitial)
    {
        // Bent hard left, the throw misses the three enemies of the first stage.
        using TestEngine t = Play(mode, "1.0 down 0.1 0.3\n1.6 up\n12.0 click Canvas/LoseWindow/Button_restart\n", 16);
        IReadOnlyList<LoggedEvent> events = EventLogReader.LastRun(Path.Combine(t.DataDirectory, DesktopAnalytics.FileName));

        Assert.Equal(2, events.Count(e => e.Name == "level_start"));
        Assert.Equal(interstitial, events.Any(e => e.Param("placement") == "not_second_changes_btn" && e.Param("result") == "watched"));
    }

    /// <summary>level_1 with the script, the stand-in in <paramref name="mode"/>, and every advert closed at its first chance.</summary>
    private static TestEngine Play(DesktopAdMode mode, string script, double seconds)
    {
        var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        DesktopAdMediation ads = t.Engine.GetSystem<DesktopAdMediation>();
        ads.Mode = mode;
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse(script));
        t.Engine.LoadFirstScene("level_1");
        while (t.Engine.Time.RealTime < seconds)
        {
            t.Step();
            ads.PressClose();
        }
        t.Engine.GetSystem<AnalyticsServices>().Analytics.Flush();
        return t;
    }
}

/*
 * Exercises the desktop advert system through its public calls, with game time advanced by hand.
 * Started sets the mode, subscribes to the start and rewarded callbacks and starts the SDK; the
 * callbacks append to the shared list _heard, whose exact order the tests compare. Interstitials
 * are not recorded there and are judged by OnScreen and by whether presses reach the game. Waits
 * come from the system's own constants, plus or minus a small margin, so the checks fall on both
 * sides of the moment that matters.
 */
using Arcstar.Platform.Adverts;
using Arcstar.Platform.Tests.UI;
using Arcstar.Platform.UI;

namespace Arcstar.Platform.Tests.Adverts;

/// <summary>The desktop stand-in of the advert SDK: its loads and their faults, its adverts on screen, its banner strip.</summary>
public sealed class DesktopAdMediationTests : IDisposable
{
    private const string Key = "iEi_GBZx1Z_K1ZjBDj0tFjVlbLJRzmjgLxFYDDywavBGjev9sEI2FECQZ0iPDt3nPYCt7GBkroog6CIXz4aNhg";
    /// <summary>
    /// One unit id serves rewarded, interstitial and banner calls alike.
    /// </summary>
    private const string Unit = "6e97e14e9b615d8e";

    private readonly UIFixture _ui = new();
    private readonly List<string> _heard = [];

    public void Dispose() => _ui.Dispose();

    private TestEngine T => _ui.T;

    private DesktopAdMediation Sdk => T.Engine.GetSystem<DesktopAdMediation>();

    /// <summary>The stand-in in <paramref name="mode"/>, started, with every callback written down in order.</summary>
    private DesktopAdMediation Started(DesktopAdMode mode)
    {
        DesktopAdMediation sdk = Sdk;
        // The mode and the subscriptions come before Initialize, and the start wait is over on
        // return, so outside Off mode _heard already holds "initialized". A test that wants only
        // later callbacks clears the list first.
        sdk.Mode = mode;
        sdk.Initialized += _ => _heard.Add("initialized");
        sdk.RewardedLoaded += _ => _heard.Add("loaded");
        sdk.RewardedLoadFailed += (_, code) => _heard.Add($"load failed {code}");
        sdk.RewardedDisplayed += _ => _heard.Add("displayed");
        sdk.RewardedFailedToDisplay += (_, code) => _heard.Add($"failed to display {code}");
        sdk.RewardedRewardReceived += (_, _) => _heard.Add("reward");
        sdk.RewardedHidden += _ => _heard.Add("hidden");
        sdk.SetSdkKey(Key);
        sdk.Initialize();
        T.StepSeconds(DesktopAdMediation.StartSeconds);
        return sdk;
    }

    /// <summary>
    /// Fail mode still loads: its fault comes when the advert is shown. Only NoFill refuses the
    /// load, with code 204, and leaves nothing ready.
    /// </summary>
    [Theory]
    [InlineData(DesktopAdMode.Fill, DesktopAdMediation.LoadSeconds, "loaded")]
    [InlineData(DesktopAdMode.Slow, DesktopAdMediation.SlowLoadSeconds, "loaded")]
    [InlineData(DesktopAdMode.NoFill, DesktopAdMediation.LoadSeconds, "load failed 204")]
    [InlineData(DesktopAdMode.Fail, DesktopAdMediation.LoadSeconds, "loaded")]
    public void A_load_answers_after_its_wait_of_game_time_and_never_inside_the_call(DesktopAdMode mode, float wait, string answer)
    {
        DesktopAdMediation sdk = Started(mode);
        Assert.Equal(["initialized"], _heard);
        sdk.LoadRewarded(Unit);
        // A second request while one is loading is not a second load.
        sdk.LoadRewarded(Unit);
        // Fifteen seconds of frames at time scale 0 must not advance the load. After that the
        // answer is still missing 0.05 s before the wait ends and there 0.05 s after it.
        T.Engine.Time.TimeScale = 0;
        T.StepSeconds(15);
        T.Engine.Time.TimeScale = 1;
        T.StepSeconds(wait - 0.05);
        Assert.Equal(["initialized"], _heard);
        T.StepSeconds(0.1);

        Assert.Equal(["initialized", answer], _heard);
        Assert.Single(sdk.Loads);
        Assert.Equal(mode != DesktopAdMode.NoFill, sdk.IsRewardedReady(Unit));
    }

    [Fact]
    public void Every_start_request_is_answered_also_after_the_start_and_none_in_off_mode()
    {
        DesktopAdMediation sdk = Started(DesktopAdMode.Fill);
        // The second request is not answered inside the call but one frame later.
        sdk.Initialize();
        Assert.Equal(["initialized"], _heard);
        T.Step();
        Assert.Equal(["initialized", "initialized"], _heard);

        // A separate engine, so the system in Off mode has not been started before.
        using var off = new TestEngine();
        DesktopAdMediation none = off.Engine.GetSystem<DesktopAdMediation>();
        none.Mode = DesktopAdMode.Off;
        int answers = 0;
        none.Initialized += _ => answers++;
        none.SetSdkKey(Key);
        none.Initialize();
        none.LoadRewarded(Unit);
        off.StepSeconds(20);
        Assert.Equal(0, answers);
        Assert.Empty(none.Loads);
    }

    /// <summary>
    /// The first list is what has been heard just before the video's end, the second just after it.
    /// Fill adds the reward and then hidden; Early was hidden before the end and so brings no
    /// reward; Fail reports its code and shows nothing.
    /// </summary>
    [Theory]
    [InlineData(DesktopAdMode.Fill, new[] { "displayed" }, new[] { "displayed", "reward", "hidden" })]
    [InlineData(DesktopAdMode.Early, new[] { "displayed", "hidden" }, new[] { "displayed", "hidden" })]
    [InlineData(DesktopAdMode.Fail, new[] { "failed to display -4205" }, new[] { "failed to display -4205" })]
    public void A_rewarded_video_pays_out_only_at_its_end_before_it_is_hidden(DesktopAdMode mode, string[] nearTheEnd, string[] after)
    {
        DesktopAdMediation sdk = Started(mode);
        sdk.LoadRewarded(Unit);
        T.StepSeconds(1.1);
        // Drops "initialized" and "loaded", so the lists hold only what the show causes.
        _heard.Clear();
        sdk.ShowRewarded(Unit);
        Assert.Empty(_heard);
        T.StepSeconds(DesktopAdMediation.RewardedSeconds - 0.1);
        // Not closable before its end: a script's click is refused, and the video goes on.
        _ui.Pointer.Clicks.Add(DesktopAdMediation.CloseButtonPath);
        T.Step();
        Assert.Equal(nearTheEnd, _heard);
        // True only for an advert that is up and refuses to close. In the other two modes OnScreen
        // is already null, so the pattern gives false.
        Assert.Equal(mode == DesktopAdMode.Fill, sdk.OnScreen is { CanClose: false });
        T.StepSeconds(0.2);
        _ui.Pointer.Clicks.Add(DesktopAdMediation.CloseButtonPath);
        T.Step();

        Assert.Equal(after, _heard);
        Assert.Null(sdk.OnScreen);
        // Showing uses up the load in all three modes, the failed show included; another video
        // needs another load.
        Assert.False(sdk.IsRewardedReady(Unit));
    }

    [Fact]
    public void An_advert_on_screen_keeps_the_pointer_and_clicks_from_the_game_and_closes_under_a_press_on_its_button()
    {
        int presses = 0;
        // Larger than the window, so a press at its centre would reach this button if the advert
        // let it through.
        Button below = _ui.Button("below", Vec2.Zero, size: new Vec2(2000, 4000));
        below.Clicked += () => presses++;
        DesktopAdMediation sdk = Started(DesktopAdMode.Fill);
        sdk.LoadInterstitial(Unit);
        T.StepSeconds(1.1);
        sdk.ShowInterstitial(Unit);
        T.Step();
        Assert.NotNull(sdk.OnScreen);

        // Two routes to the game are tried: a pointer press and a scripted click by path. The
        // scripted one also leaves a line saying why it was refused.
        Press(new Vec2(0.5f, 0.5f));
        _ui.Pointer.Clicks.Add("Canvas/below");
        T.Step();
        Assert.Equal(0, presses);
        Assert.Contains(T.Lines, l => l.Line == "click Canvas/below: an advert covers the window");

        // The close button appears after 2 s, in the top right corner.
        T.StepSeconds(DesktopAdMediation.InterstitialCloseAfter);
        WindowRect close = sdk.Layout.CloseButton;
        // The layout measures y down from the top, the viewport up from the foot, hence 1 minus.
        // Dividing by the whole window is right here because no banner takes a strip from the
        // game's area.
        Press(new Vec2(close.Center.X / T.Engine.Screen.WindowWidth, 1 - close.Center.Y / T.Engine.Screen.WindowHeight));
        Assert.Null(sdk.OnScreen);
        Assert.Equal(0, presses);
        // The press that closed the advert did not fall through to the button; the next one does,
        // so the game has its input back.
        Press(new Vec2(0.5f, 0.5f));
        Assert.Equal(1, presses);
    }

    [Fact]
    public void The_banner_keeps_a_strip_at_the_window_foot_out_of_the_games_area_while_it_shows()
    {
        DesktopAdMediation sdk = Started(DesktopAdMode.NoFill);
        sdk.CreateBanner(Unit);
        sdk.ShowBanner(Unit);
        // The strip is taken at once, before the banner's load can answer: 960 - 75 leaves 885 for
        // the game.
        Assert.Equal((540, 960, 75, 885), (T.Engine.Screen.WindowWidth, T.Engine.Screen.WindowHeight, T.Engine.Screen.BottomInset, T.Engine.Screen.Height));
        T.StepSeconds(2);
        // Without fill the strip shows its colour alone, and still keeps its place.
        Assert.False(sdk.BannerFilled);
        T.Engine.Screen.Resize(1280, 720);
        T.Step();
        // The inset follows the window's size: 72 at a height of 720, and hiding the banner gives
        // the full 720 back.
        Assert.Equal(72, T.Engine.Screen.BottomInset);
        sdk.HideBanner(Unit);
        Assert.Equal(720, T.Engine.Screen.Height);
    }

    [Fact]
    public void A_subscriber_that_throws_is_reported_and_the_others_still_hear_the_callback()
    {
        // The error is expected here, so it must not fail the test by itself.
        T.FailOnErrors = false;
        DesktopAdMediation sdk = Sdk;
        // Subscribed ahead of the recording handler in Started, so it throws first and the
        // recorder is heard only if the callback goes on past the fault.
        sdk.Initialized += _ => throw new InvalidOperationException("broken");
        Started(DesktopAdMode.Fill);
        Assert.Equal(["initialized"], _heard);
        Assert.Contains("broken", Assert.Single(T.Engine.Errors), StringComparison.Ordinal);
    }

    /// <summary>A press and release at a viewport point of the game's area, a frame each.</summary>
    private void Press(Vec2 viewport)
    {
        // The button sees a press only as a change between frames, so held and released each get a
        // step.
        _ui.Pointer.Viewport = viewport;
        _ui.Pointer.Held = true;
        T.Step();
        _ui.Pointer.Held = false;
        T.Step();
    }
}

/*
 * Drives the level's windows with keys and pad buttons and follows the focus by name. Level starts
 * the first level with the held-key source wrapped around an optional pointer script, and Press
 * turns a dictionary entry on for one frame and off again. Tests then read the focused control, or
 * the state that pressing it changed. Held keys stay down until the test clears them, which some
 * tests rely on.
 */
using Arcstar.Platform.Adverts;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Input;
using Arcstar.Platform.Services;
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.desktop;

/// <summary>The keys and the gamepad on the level's windows: the focus moves across a window's controls, and Enter or A presses it.</summary>
public sealed class NavigationTests
{
    /// <summary>
    /// Shared by Level and Press: the engine polls this object, so a change to its dictionaries
    /// takes effect on the next step.
    /// </summary>
    private readonly TestKeys _keys = new();

    /// <summary>
    /// The input source is set before the scene loads, so the script's pointer and the test's keys
    /// are there from the first frame.
    /// </summary>
    private TestEngine Level(string script = "")
    {
        var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        _keys.Script = new ScriptInputSource(InputScript.Parse(script));
        t.Engine.InputSource = _keys;
        t.Engine.LoadFirstScene("level_1");
        t.Step(2);
        return t;
    }

    /// <summary>The focused control as "row/name" ("Music/Button_more"), or "-" for none.</summary>
    private static string Focused(TestEngine t) =>
        t.Engine.GetSystem<UISystem>().FocusedControl is { } c ? c.Object.Transform.Parent!.Object.Name + "/" + c.Object.Name : "-";

    /// <summary>A key or a pad button pressed for one frame, then a few frames to settle.</summary>
    private void Press(TestEngine t, Key key, int settle = 3)
    {
        // Down for one frame and then up makes a single press. The entry stays in the dictionary
        // as false, so the release is reported as well.
        _keys.Keys[key] = true;
        t.Step();
        _keys.Keys[key] = false;
        t.Step(settle);
    }

    private void Press(TestEngine t, GamepadButton button, int settle = 3)
    {
        _keys.Buttons[button] = true;
        t.Step();
        _keys.Buttons[button] = false;
        t.Step(settle);
    }

    [Fact]
    public void The_keys_walk_the_pause_menu_and_its_settings_and_enter_presses_what_has_the_focus()
    {
        using TestEngine t = Level();
        (Key Key, string Focus)[] steps =
        [
            (Key.Escape, "Window/Button_resume"),
            (Key.Down, "Window/Button_restart"),
            (Key.Down, "Window/Button_settings"),
            (Key.Up, "Window/Button_restart"),
            (Key.Down, "Window/Button_settings"),
            (Key.Enter, "Music/Button_less"),
            (Key.Right, "Music/Button_more"),
            (Key.Down, "Effects/Button_more"),
            (Key.Left, "Effects/Button_less"),
            (Key.Left, "Effects/Button_less"),
            (Key.Down, "Fullscreen/Button_toggle"),
            (Key.Up, "Effects/Button_more"),
            (Key.Left, "Effects/Button_less"),
            (Key.Enter, "Effects/Button_less"),
            (Key.Escape, "Window/Button_resume"),
        ];
        // Recording the whole walk before comparing shows the complete path on a failure. It
        // includes a second Left at the row's end, which leaves the focus in place, and an Escape
        // that goes from the settings back to the menu.
        var seen = new List<(Key, string)>();
        foreach ((Key key, _) in steps)
        {
            Press(t, key);
            seen.Add((key, Focused(t)));
        }
        Assert.Equal(steps, seen);
        // Only the Enter on Button_less changes the volume; the Left presses before it just moved
        // the focus.
        Assert.Equal(0.9f, t.Engine.GetSystem<SettingsSystem>().Values.EffectsVolume, 3);

        // The focus is on Button_resume after the walk, so Enter closes the menu and time runs
        // again.
        Press(t, Key.Enter);
        Assert.False(PauseMenu.Of(t.Scene)!.IsOpen);
        Assert.Equal(1f, t.Engine.Time.TimeScale);
    }

    [Fact]
    public void Over_the_play_left_and_right_bend_the_aim_while_up_reaches_the_lobby_and_taking_aim_puts_the_focus_away()
    {
        using TestEngine t = Level();
        Press(t, Key.Left);
        Press(t, Key.Right);
        Assert.Equal("-", Focused(t));
        Press(t, Key.Up);
        Assert.Equal("Lobby_window/Button_shop", Focused(t));
        Press(t, Key.Down);
        Assert.Equal("Lobby_window/Button_options", Focused(t));
        // Held and not released, since the focus has to go when aiming begins and not when the
        // throw leaves.
        _keys.Keys[Key.Space] = true;
        t.Step(3);
        Assert.Equal("-", Focused(t));
    }

    [Fact]
    public void A_gamepad_reaches_the_lose_window_after_a_missed_throw_its_a_restarts_the_level_and_closes_the_advert_before()
    {
        using TestEngine t = Level("1.0 down 0.1 0.3\n1.6 up\n");
        t.StepSeconds(8);
        Assert.True(GameController.Of(t.Scene)!.Ui!.LoseWindow!.ActiveInHierarchy);
        Assert.Equal("-", Focused(t));

        Press(t, GamepadButton.Down);
        Assert.Equal("LoseWindow/Button_restart", Focused(t));
        Press(t, GamepadButton.A);
        // The restart comes after an interstitial, whose close button shows after 2 s.
        DesktopAdMediation adverts = t.Engine.GetSystem<DesktopAdMediation>();
        Assert.NotNull(adverts.OnScreen);
        // 2.5 s is past the 2 s after which the close button shows, so this A can close the
        // advert; the 30 frames leave time for the restart.
        t.StepSeconds(2.5);
        Press(t, GamepadButton.A, settle: 30);
        Assert.Null(adverts.OnScreen);

        // The engine is shut down before its log is read. Two level_start events are expected: the
        // first load and the restart.
        t.Engine.Dispose();
        Assert.Equal(2, EventLogReader.LastRun(Path.Combine(t.DataDirectory, "analytics.jsonl")).Count(e => e.Name == "level_start"));
    }

    [Fact]
    public void The_a_that_resumes_from_the_pause_menu_is_not_also_the_heros_aim()
    {
        using TestEngine t = Level();
        Press(t, GamepadButton.Start);
        Assert.Equal("Window/Button_resume", Focused(t));
        // A stays down for 20 frames, so the press that closes the menu is still held once play
        // resumes. A null ThrowPath shows that it did not begin an aim.
        _keys.Buttons[GamepadButton.A] = true;
        t.Step(20);

        Assert.False(PauseMenu.Of(t.Scene)!.IsOpen);
        Assert.Null(GameController.Of(t.Scene)!.Hero!.ThrowPath);
    }
}

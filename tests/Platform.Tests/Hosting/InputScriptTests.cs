/*
 * Checks the text scripts that drive the engine's input: first what InputScript.Parse makes of
 * each line and how it reports a bad one, then what a running game sees. The running tests wrap a
 * parsed script in a ScriptInputSource and set it on the engine before the first step, so that
 * commands at time 0 reach the first frame. An InputProbe adds one entry per update to a list the
 * test holds, so index 0 is the first frame stepped.
 */
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Input;

namespace Arcstar.Platform.Tests.Hosting;

public class InputScriptTests
{
    [Fact]
    public void Parses_every_command_with_comments_and_defaults()
    {
        InputScript s = InputScript.Parse("""
            # aim and throw
            0.5 down 0.25        # y defaults to the middle
            0.6 move 0.75 0.2
            1.0 up
            1.2 key space
            1.5 click Canvas/Win/Claim
            """);
        Assert.Equal(5, s.Commands.Count);
        Assert.Equal(new ScriptCommand(0.5, ScriptAction.Down, new Vec2(0.25f, 0.5f), Key.None, null, 2), s.Commands[0]);
        Assert.Equal(new Vec2(0.75f, 0.2f), s.Commands[1].Viewport);
        Assert.Equal(Key.Space, s.Commands[3].Key);
        Assert.Equal("Canvas/Win/Claim", s.Commands[4].Path);
        // The duration equals the time of the last command.
        Assert.Equal(1.5, s.Duration);
    }

    [Theory]
    [InlineData("abc down 0.5", "play.txt:1: 'abc' is not a time in seconds")]
    [InlineData("1 jump", "play.txt:1: unknown command 'jump'")]
    [InlineData("\n1 down", "play.txt:2: 'down' takes a viewport x and an optional y")]
    [InlineData("1 down 1.5", "play.txt:1: '1.5' is not a viewport coordinate from 0 to 1")]
    [InlineData("1 key hyper", "play.txt:1: 'hyper' is not a key name")]
    [InlineData("1 up now", "play.txt:1: 'up' takes nothing after it")]
    [InlineData("-1 up", "play.txt:1: '-1' is not a time in seconds")]
    [InlineData("2", "play.txt:1: a command (down, move, up, key, pad, stick, window, click, focus) must follow the time")]
    [InlineData("1 key space sideways", "play.txt:1: 'sideways' after 'key space' must be down or up")]
    [InlineData("1 pad z", "play.txt:1: 'z' is not a gamepad button (a, b, x, y, start, back, up, down, left, right, lb, rb)")]
    [InlineData("1 stick 0.5", "play.txt:1: 'stick' takes the left stick's x and y")]
    [InlineData("1 stick 0 -1.5", "play.txt:1: '-1.5' is not a stick position from -1 to 1")]
    [InlineData("1 window 20x900", "play.txt:1: 'window' takes a size WIDTHxHEIGHT in pixels, each from 64 to 8192")]
    [InlineData("1 focus lost", "play.txt:1: 'focus' takes 'out' (the window loses the focus) or 'in' (it has it again)")]
    public void Bad_lines_name_the_line_and_the_problem(string text, string expected)
    {
        FormatException e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "play.txt"));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void Held_keys_and_buttons_stay_down_until_their_up_taps_last_one_frame_and_the_stick_stays_put()
    {
        using var t = new TestEngine();
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse("""
            0 key shift down
            0 pad a
            0 stick -0.5 1
            0.05 pad start down
            0.1 key shift up
            0.1 pad start up
            """));
        var seen = new List<string>();
        t.Create("probe").AddComponent<InputProbe>().Seen = seen;
        t.Step(8);
        // 'pad a' has neither down nor up after it, so it is a tap: there in the first frame and
        // gone in the second. Shift was pressed with 'down' and stays until its 'up' at 0.1 s.
        // Nothing moves the stick again, so it is in all the frames checked.
        Assert.Equal("shift a stick(-0.5, 1.0)", seen[0]);
        Assert.Equal("shift stick(-0.5, 1.0)", seen[1]);
        Assert.Equal("shift start stick(-0.5, 1.0)", seen[3]);
        Assert.Equal("stick(-0.5, 1.0)", seen[6]);
    }

    [Fact]
    public void A_window_command_resizes_the_screen_from_its_frame_on()
    {
        using var t = new TestEngine();
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse("0.05 window 1280x720\n0.05 down 1 1"));
        t.Step(2);
        // Two frames do not reach 0.05 s, so the screen still has its starting size; the third
        // frame does.
        Assert.Equal((540, 960), (t.Engine.Screen.Width, t.Engine.Screen.Height));
        t.Step();
        Assert.Equal((1280, 720), (t.Engine.Screen.Width, t.Engine.Screen.Height));
        // The pointer command has the same time but stands after the window command, so viewport
        // (1, 1) is scaled by the new size and not by 540 x 960.
        Assert.Equal(new Vec2(1280, 720), t.Engine.Input.PointerScreen);
    }

    // Each case: the script, then what the probe sees frame by frame. A change of the pointer, a key or a button that
    // would come in a frame that has already changed it waits for the next frame, and the commands after it wait too.
    [Theory]
    [InlineData("0 down 0.2 0.3\n0 up\n0 key 4", "down (0.2, 0.3)|up key4|")]
    [InlineData("0 key 4\n0 key 4\n0 pad start down\n0 pad start up", "key4||key4 start|")]
    [InlineData("0 key 4\n0.017 key 4", "key4||key4|")]
    public void A_change_is_never_lost_in_a_frame_and_later_commands_keep_their_order(string script, string frames)
    {
        using var t = new TestEngine();
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse(script));
        var seen = new List<string>();
        t.Create("probe").AddComponent<InputProbe>().Seen = seen;
        // A trailing '|' gives a last empty entry, which adds a frame that must show nothing. In
        // the second script the first tap is released in frame 2, so the second tap waits for
        // frame 3 and the pad press behind it waits too; the pad release then falls in frame 4.
        string[] expected = frames.Split('|');
        t.Step(expected.Length);
        Assert.Equal(expected, seen);
    }
}

public sealed class InputProbe : Behaviour
{
    public List<string> Seen { get; set; } = [];

    protected internal override void OnUpdate()
    {
        // The order of the checks below fixes the order of words in an entry, and the expected
        // strings in the tests follow it.
        var parts = new List<string>();
        if (Input.PointerDown) parts.Add($"down ({Input.PointerViewport.X:0.0}, {Input.PointerViewport.Y:0.0})");
        if (Input.PointerUp) parts.Add("up");
        if (Input.GetKeyDown(Key.D4)) parts.Add("key4");
        if (Input.GetKey(Key.Shift)) parts.Add("shift");
        if (Input.GetButton(GamepadButton.A)) parts.Add("a");
        if (Input.GetButton(GamepadButton.Start)) parts.Add("start");
        if (Input.LeftStick != Vec2.Zero) parts.Add($"stick({Input.LeftStick.X:0.0}, {Input.LeftStick.Y:0.0})");
        // An idle frame adds an empty string, which keeps list positions in step with frames.
        Seen.Add(string.Join(" ", parts));
    }
}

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
    [InlineData("2", "play.txt:1: a command (down, move, up, key, click, focus) must follow the time")]
    [InlineData("1 focus lost", "play.txt:1: 'focus' takes 'out' (the window loses the focus) or 'in' (it has it again)")]
    public void Bad_lines_name_the_line_and_the_problem(string text, string expected)
    {
        FormatException e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "play.txt"));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_are_seen_in_two_frames_and_later_commands_keep_their_order()
    {
        using var t = new TestEngine();
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse("0 down 0.2 0.3\n0 up\n0 key 4"));
        var seen = new List<string>();
        t.Create("probe").AddComponent<InputProbe>().Seen = seen;
        t.Step(3);
        Assert.Equal(["down (0.2, 0.3)", "up key4", ""], seen);
    }
}

public sealed class InputProbe : Behaviour
{
    public List<string> Seen { get; set; } = [];

    protected internal override void OnUpdate()
    {
        var parts = new List<string>();
        if (Input.PointerDown) parts.Add($"down ({Input.PointerViewport.X:0.0}, {Input.PointerViewport.Y:0.0})");
        if (Input.PointerUp) parts.Add("up");
        if (Input.GetKeyDown(Key.D4)) parts.Add("key4");
        Seen.Add(string.Join(" ", parts));
    }
}

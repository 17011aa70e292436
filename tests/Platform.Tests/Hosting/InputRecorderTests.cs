/*
 * Checks that input written down by InputRecorder plays back the same. A first run feeds the
 * Played script through the recorder's wrapper, and a second run in a fresh engine reads what was
 * recorded. In both, a StateProbe writes one line of input state per frame, and the two lists must
 * match line by line, so a change that arrives a frame early or late fails too.
 */
using System.Globalization;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Input;

namespace Arcstar.Platform.Tests.Hosting;

public class InputRecorderTests
{
    /// <summary>Every kind of input, some of it in the same frame, at times that fall between frames.</summary>
    private const string Played = """
        0.2 down 0.25 0.75
        0.21 move 0.3 0.7
        0.25 key shift down
        0.3 move 0.123456789 0.5
        0.31 up
        0.4 key 4
        0.4 pad a down
        0.45 stick 0.333 -0.25
        0.5 pad a up
        0.5 key shift up
        0.55 window 1280x720
        0.6 click Canvas/Nothing
        0.62 focus out
        0.7 focus in
        0.72 stick 0 0
        """;

    [Fact]
    public void A_recorded_script_replays_the_same_input_in_the_same_frames()
    {
        var recorded = new StringWriter();
        List<string> live = Run(engine =>
        {
            // Wrap returns a source that passes the script's input on while writing it down, so
            // the live run is driven and recorded at once.
            var recorder = new InputRecorder(recorded, engine.Screen, ["test play"]);
            return recorder.Wrap(new ScriptInputSource(InputScript.Parse(Played)));
        });
        string script = recorded.ToString();
        List<string> replayed = Run(_ => new ScriptInputSource(InputScript.Parse(script)));

        // The header text comes out as a comment line, which the script parser has to skip in the
        // replay. The line endings are evened out because StringWriter uses the platform's own.
        Assert.StartsWith("# test play\n", script.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Equal(live, replayed);
        // The scripted 0.123456789 becomes the float 0.12345679. Finding it shows that the pointer
        // was really held in the live run and, with the lists equal, that recording did not round
        // it.
        Assert.Contains(live, f => f.Contains("held (0.12345679", StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes a function rather than a source because the recorder needs the screen of the engine it
    /// runs in, which exists only once this method has made it.
    /// </summary>
    private static List<string> Run(Func<Engine, IInputSource> source)
    {
        using var t = new TestEngine();
        t.Engine.InputSource = source(t.Engine);
        var frames = new List<string>();
        t.Create("probe").AddComponent<StateProbe>().Frames = frames;
        t.Step(60);
        return frames;
    }
}

/// <summary>Writes everything of the input the game can read each frame (the pointer's place while it is held).</summary>
public sealed class StateProbe : Behaviour
{
    /// <summary>
    /// Replaced by the test with its own list, which the probe then fills as the frames go by.
    /// </summary>
    public List<string> Frames { get; set; } = [];

    protected internal override void OnUpdate()
    {
        var f = new List<string> { $"{Engine.Screen.Width}x{Engine.Screen.Height}" };
        // R writes a float so that it reads back exactly, so the smallest difference between live
        // and replayed input changes the line. The invariant culture keeps the decimal point the
        // same on every machine.
        if (Input.PointerHeld) f.Add(string.Create(CultureInfo.InvariantCulture, $"held ({Input.PointerViewport.X:R}, {Input.PointerViewport.Y:R})"));
        if (Input.PointerDown) f.Add("down");
        if (Input.PointerUp) f.Add("up");
        foreach (Key k in Enum.GetValues<Key>())
            if (k != Key.None && Input.GetKey(k)) f.Add(k.ToString());
        foreach (GamepadButton b in Enum.GetValues<GamepadButton>())
            if (b != GamepadButton.None && Input.GetButton(b)) f.Add("pad " + b);
        f.Add(string.Create(CultureInfo.InvariantCulture, $"stick {Input.LeftStick.X:R} {Input.LeftStick.Y:R}"));
        f.AddRange(Input.Clicks.Select(c => "click " + c));
        if (!Input.HasFocus) f.Add("no focus");
        Frames.Add(string.Join(" ", f));
    }
}

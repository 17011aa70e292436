namespace Arcstar.Bench.Level;

/// <summary>What part of the play a frame was.</summary>
public enum FrameKind
{
    /// <summary>A frame of play.</summary>
    Play,

    /// <summary>The frame at whose end the engine switched scenes.</summary>
    Switch,

    /// <summary>The first frame of a scene: the level's first, or the one after a switch.</summary>
    SceneStart,
}

/// <summary>
/// One frame of the play: when it began (<paramref name="Start"/> in seconds of the game's unscaled time after the level's
/// first frame began, <paramref name="Wall"/> in real seconds), how long it took, the processor time the main thread
/// spent on it (NaN where unknown), what it allocated, and how long the main thread spent compiling code in it.
/// </summary>
public readonly record struct FrameRecord(double Start, double Wall, double Milliseconds, double CpuMilliseconds, long AllocatedBytes, FrameKind Kind, string Scene,
    double JitMilliseconds = 0);

/// <summary>
/// The frames of a benchmark's play, and the time each frame took again in the bare loop. Sized for an hour of
/// frames at once, so that logging a frame never allocates.
/// </summary>
public sealed class FrameLog
{
    /// <summary>A scene's frames are warm-up until this long after it started.</summary>
    public const double WarmUpSeconds = 5;

    private readonly RecordStore<FrameRecord> _frames = new(1 << 18);
    private readonly RecordStore<(double Wall, double Cpu)> _bare = new(1 << 18);

    public int Count => _frames.Count;

    public ReadOnlySpan<FrameRecord> Frames => _frames.Span;

    /// <summary>Bare-loop times (wall and main-thread processor milliseconds) of the first <see cref="BareCount"/> frames, in the same order.</summary>
    public ReadOnlySpan<(double Wall, double Cpu)> Bare => _bare.Span;

    public int BareCount => _bare.Count;

    public void Add(in FrameRecord frame) => _frames.Add(frame);

    public void AddBare(double milliseconds, double cpuMilliseconds) => _bare.Add((milliseconds, cpuMilliseconds));

    /// <summary>
    /// Frames of play: every frame but the level's first and each scene switch (the frame that switched and the new
    /// scene's first), which are reported as switches.
    /// </summary>
    public static bool IsPlay(in FrameRecord f) => f.Kind == FrameKind.Play;

    /// <summary>Frames of play at least <see cref="WarmUpSeconds"/> after their scene began: the steady state.</summary>
    public IEnumerable<int> Steady()
    {
        double sceneStart = 0;
        for (int i = 0; i < _frames.Count; i++)
        {
            FrameRecord f = _frames[i];
            if (f.Kind == FrameKind.SceneStart) sceneStart = f.Start;
            if (f.Kind == FrameKind.Play && f.Start >= sceneStart + WarmUpSeconds) yield return i;
        }
    }

    /// <summary>Each scene switch: the scene it went to, when, and how long from the start of the frame that switched to the end of the new scene's first.</summary>
    public IEnumerable<(string Scene, double At, double Milliseconds)> Switches()
    {
        for (int i = 0; i < _frames.Count; i++)
        {
            FrameRecord f = _frames[i];
            if (f.Kind != FrameKind.SceneStart) continue;
            if (i > 0 && _frames[i - 1].Kind == FrameKind.Switch)
                yield return (f.Scene, _frames[i - 1].Start, _frames[i - 1].Milliseconds + f.Milliseconds);
        }
    }
}

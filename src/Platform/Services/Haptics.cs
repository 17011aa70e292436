namespace Arcstar.Platform.Services;

/// <summary>
/// The phone's light-impact pulse. A desktop has no vibration motor, so the stand-in counts the pulses and logs them,
/// which is what tests and tools observe.
/// </summary>
public sealed class Haptics : EngineSystem
{
    private readonly List<long> _pulseFrames = [];

    /// <summary>Frames in which a pulse was asked for, oldest first.</summary>
    public IReadOnlyList<long> PulseFrames => _pulseFrames;

    public int PulseCount => _pulseFrames.Count;

    /// <summary>One light-impact pulse.</summary>
    public void LightImpact() => _pulseFrames.Add(Engine.Time.FrameCount);
}

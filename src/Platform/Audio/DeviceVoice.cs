namespace Arcstar.Platform.Audio;

/// <summary>
/// What the device is doing with one source: the clip it reads, its cursor in the clip's samples and its gain.
/// The source asks for a resynchronisation when playback jumps (play, resume, a new position); otherwise the cursor
/// moves on with the samples the device takes.
/// </summary>
internal sealed class DeviceVoice
{
    public AudioClip? Clip;
    public double Cursor;
    public float Gain;

    public bool SyncRequested;
    public double SyncPosition;
    public bool HardStart;

    /// <summary>The source reached the end of its clip: the device plays out what it has not played yet.</summary>
    public bool Finishing;

    /// <summary>Volume of the source when it went away, for a voice that outlives its source.</summary>
    public float LastVolume;

    public void RequestSync(double position, bool hardStart)
    {
        SyncRequested = true;
        SyncPosition = position;
        HardStart = hardStart;
        Finishing = false;
    }
}

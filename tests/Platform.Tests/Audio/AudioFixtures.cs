using Arcstar.Platform.Audio;

namespace Arcstar.Platform.Tests.Audio;

/// <summary>Clips with samples a test can predict.</summary>
internal static class TestClips
{
    public const int Rate = AudioClip.DefaultSampleRate;

    public static AudioClip Constant(float seconds, float value = 0.5f) =>
        AudioClip.Create("constant", Enumerable.Repeat(value, (int)Math.Round(seconds * Rate)).ToArray());

    /// <summary>Sample i is i / count: every position has its own value.</summary>
    public static AudioClip Ramp(int count) => AudioClip.Create("ramp", Enumerable.Range(0, count).Select(i => (float)i / count).ToArray());
}

/// <summary>A stand-in audio device that takes one frame of samples (1/60 s) at every pump, or as many as it is told, and keeps them.</summary>
internal sealed class RecordingOutput(int framesPerPump = RecordingOutput.FramesPerPump) : IAudioOutput
{
    public const int FramesPerPump = TestClips.Rate / 60;

    public List<float> Samples { get; } = [];

    public bool Disposed { get; private set; }

    public float[] Last => Samples.GetRange(Samples.Count - framesPerPump, framesPerPump).ToArray();

    public static RecordingOutput AttachTo(TestEngine t, int framesPerPump = FramesPerPump)
    {
        var output = new RecordingOutput(framesPerPump);
        t.Engine.GetSystem<AudioSystem>().UseOutput(output);
        return output;
    }

    public void Pump(AudioMixer mixer)
    {
        var buffer = new float[framesPerPump];
        mixer.Render(buffer);
        Samples.AddRange(buffer);
    }

    public void Dispose() => Disposed = true;
}

using Arcstar.Platform.Content;

namespace Arcstar.Platform.Audio;

/// <summary>
/// Mono samples from -1 to 1 at <see cref="SampleRate"/>. Clips in content are made by the game: effects at
/// "sound/NAME" are synthesised when first loaded and kept as floats; music at "music/NAME" knows its length at once
/// and is rendered in the background when its samples are first wanted (or <see cref="Prepare"/> asks), so that
/// loading a level that refers to it does not wait (until then it plays silently, in time) and a song that is never
/// heard (headless, without a device, another world's track) takes no memory; it is kept as 16-bit samples, half the
/// memory of floats and as much as the device plays.
/// </summary>
public sealed class AudioClip : IContentAsset<AudioClip>
{
    public const int DefaultSampleRate = 44100;

    /// <summary>The value of a 16-bit sample at full scale.</summary>
    internal const float PcmScale = 32767f;

    private readonly ReadOnlyMemory<float> _samples;
    private readonly Lazy<Task<ReadOnlyMemory<short>>>? _pcm;

    private AudioClip(string name, int sampleRate, int sampleCount, ReadOnlyMemory<float> samples, Lazy<Task<ReadOnlyMemory<short>>>? pcm)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _samples = samples;
        _pcm = pcm;
    }

    /// <summary>A clip of the given samples (kept, not copied).</summary>
    public static AudioClip Create(string name, float[] samples, int sampleRate = DefaultSampleRate) =>
        new(name, sampleRate, samples.Length, samples, null);

    /// <summary>A clip of 16-bit samples still being made; <paramref name="sampleCount"/> is known up front.</summary>
    internal static AudioClip Deferred(string name, int sampleRate, int sampleCount, Task<ReadOnlyMemory<short>> rendering) =>
        OnDemand(name, sampleRate, sampleCount, () => rendering);

    /// <summary>
    /// A clip of 16-bit samples that <paramref name="render"/> starts making the first time they are wanted;
    /// <paramref name="sampleCount"/> is known up front.
    /// </summary>
    internal static AudioClip OnDemand(string name, int sampleRate, int sampleCount, Func<Task<ReadOnlyMemory<short>>> render) =>
        new(name, sampleRate, sampleCount, default, new Lazy<Task<ReadOnlyMemory<short>>>(() => render().ContinueWith(t =>
        {
            ReadOnlyMemory<short> s = t.Result;
            return s.Length == sampleCount ? s : throw new InvalidOperationException($"clip '{name}' was rendered with {s.Length} samples instead of {sampleCount}");
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default)));

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>True once the samples exist (always, except for music not rendered yet).</summary>
    public bool IsReady => _pcm is null || (_pcm.IsValueCreated && _pcm.Value.IsCompletedSuccessfully);

    /// <summary>True while the samples exist or are being made: false only for music that nothing has wanted yet.</summary>
    public bool IsStarted => _pcm is null || _pcm.IsValueCreated;

    /// <summary>Starts making the samples in the background if that has not begun, so that they are ready when played.</summary>
    public void Prepare() => _ = _pcm?.Value;

    /// <summary>
    /// The samples as floats; waits for a clip still being rendered, and rethrows if its rendering failed. A clip kept
    /// as 16-bit samples (music) hands out a new copy at every call: tools and tests read this, the mixer does not.
    /// </summary>
    public ReadOnlyMemory<float> Samples
    {
        get
        {
            if (_pcm is null) return _samples;
            ReadOnlySpan<short> pcm = _pcm.Value.GetAwaiter().GetResult().Span;
            var copy = new float[pcm.Length];
            for (int i = 0; i < copy.Length; i++) copy[i] = pcm[i] / PcmScale;
            return copy;
        }
    }

    /// <summary>The 16-bit samples of a clip kept that way, waiting for them if need be; null for a clip of floats.</summary>
    internal ReadOnlyMemory<short>? Pcm16 => _pcm?.Value.GetAwaiter().GetResult();

    /// <summary>
    /// The samples if they are ready, without waiting: floats in <paramref name="floats"/>, or for a clip kept as 16-bit
    /// samples, those in <paramref name="pcm"/> (and <paramref name="floats"/> empty). Asking starts the rendering.
    /// </summary>
    internal bool TryGetSamples(out ReadOnlyMemory<float> floats, out ReadOnlyMemory<short> pcm)
    {
        floats = _samples;
        pcm = default;
        if (_pcm is null) return true;
        Task<ReadOnlyMemory<short>> rendering = _pcm.Value;
        if (!rendering.IsCompletedSuccessfully) return false;
        pcm = rendering.Result;
        return true;
    }

    static AudioClip? IContentAsset<AudioClip>.LoadAsset(ContentStore store, string resourcePath) => AudioLibrary.Load(store, resourcePath);

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}

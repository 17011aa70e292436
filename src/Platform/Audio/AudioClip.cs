using Arcstar.Platform.Content;

namespace Arcstar.Platform.Audio;

/// <summary>
/// Mono samples from -1 to 1 at <see cref="SampleRate"/>. Clips in content are made by the game: effects at
/// "sound/NAME" are synthesised when first loaded; music at "music/NAME" knows its length at once and is rendered in
/// the background, so that loading a level that refers to it does not wait (until then it plays silently, in time).
/// </summary>
public sealed class AudioClip : IContentAsset<AudioClip>
{
    public const int DefaultSampleRate = 44100;

    private readonly ReadOnlyMemory<float> _samples;
    private readonly Task<ReadOnlyMemory<float>>? _rendering;

    private AudioClip(string name, int sampleRate, int sampleCount, ReadOnlyMemory<float> samples, Task<ReadOnlyMemory<float>>? rendering)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _samples = samples;
        _rendering = rendering;
    }

    /// <summary>A clip of the given samples (kept, not copied).</summary>
    public static AudioClip Create(string name, float[] samples, int sampleRate = DefaultSampleRate) =>
        new(name, sampleRate, samples.Length, samples, null);

    /// <summary>A clip whose samples are still being made; <paramref name="sampleCount"/> is known up front.</summary>
    internal static AudioClip Deferred(string name, int sampleRate, int sampleCount, Task<ReadOnlyMemory<float>> rendering) =>
        new(name, sampleRate, sampleCount, default, rendering.ContinueWith(t =>
        {
            ReadOnlyMemory<float> s = t.Result;
            return s.Length == sampleCount ? s : throw new InvalidOperationException($"clip '{name}' was rendered with {s.Length} samples instead of {sampleCount}");
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>True once the samples exist (always, except for music still being rendered).</summary>
    public bool IsReady => _rendering is null || _rendering.IsCompletedSuccessfully;

    /// <summary>The samples; waits for a clip still being rendered, and rethrows if its rendering failed.</summary>
    public ReadOnlyMemory<float> Samples => _rendering is null ? _samples : _rendering.GetAwaiter().GetResult();

    /// <summary>The samples if they are ready, without waiting.</summary>
    internal bool TryGetSamples(out ReadOnlyMemory<float> samples)
    {
        if (_rendering is null)
        {
            samples = _samples;
            return true;
        }
        if (_rendering.IsCompletedSuccessfully)
        {
            samples = _rendering.Result;
            return true;
        }
        samples = default;
        return false;
    }

    static AudioClip? IContentAsset<AudioClip>.LoadAsset(ContentStore store, string resourcePath) => AudioLibrary.Load(store, resourcePath);

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}

namespace Arcstar.Platform.Audio;

/// <summary>
/// Checks that can be made without listening: a clip is audible, never reaches full scale, and starts and ends at
/// silence so that starting or stopping it does not click.
/// </summary>
public readonly record struct ClipQuality(float Peak, float Rms, float StartLevel, float EndLevel, bool Finite)
{
    /// <summary>Highest allowed peak: headroom for rounding to 16 bits and for a mixer summing sources.</summary>
    public const float MaxPeak = 0.98f;

    public const float MinPeak = 0.05f;

    public const float MinRms = 0.003f;

    /// <summary>Largest first or last sample that does not click (about -60 dB).</summary>
    public const float MaxEdge = 1f / 1024f;

    public static ClipQuality Measure(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return new ClipQuality(0, 0, 0, 0, true);
        float peak = 0;
        double sum = 0;
        bool finite = true;
        foreach (float s in samples)
        {
            if (!float.IsFinite(s)) { finite = false; continue; }
            float a = MathF.Abs(s);
            if (a > peak) peak = a;
            sum += (double)s * s;
        }
        return new ClipQuality(peak, (float)Math.Sqrt(sum / samples.Length), MathF.Abs(samples[0]), MathF.Abs(samples[^1]), finite);
    }

    public static ClipQuality Measure(AudioClip clip) => Measure(clip.Samples.Span);

    /// <summary>What is wrong, one short phrase each; empty when the clip passes.</summary>
    public IReadOnlyList<string> Problems()
    {
        var p = new List<string>();
        if (!Finite) p.Add("contains samples that are not numbers");
        if (Peak < MinPeak || Rms < MinRms) p.Add($"is (nearly) silent (peak {Peak:0.####}, rms {Rms:0.####})");
        if (Peak > MaxPeak) p.Add($"peaks at {Peak:0.###}, at or near full scale");
        if (StartLevel > MaxEdge) p.Add($"starts at {StartLevel:0.####} instead of silence (a click)");
        if (EndLevel > MaxEdge) p.Add($"ends at {EndLevel:0.####} instead of silence (a click)");
        return p;
    }
}

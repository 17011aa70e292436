using System.Runtime.CompilerServices;

namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>The last touches every synthesised clip gets: a level set by its peak, and ends that fade from and to silence.</summary>
internal static class Mastering
{
    /// <summary>Length of the fade at each end of a clip: short enough to keep attacks crisp, long enough to avoid a click.</summary>
    public const float FadeSeconds = 0.004f;

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> samples, float peak)
    {
        float max = 0;
        foreach (float s in samples)
        {
            float a = MathF.Abs(s);
            if (a > max) max = a;
        }
        if (max <= 1e-9f || !float.IsFinite(max)) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>A raised-cosine fade in at the start and out at the end, reaching exactly zero at the outer samples.</summary>
    public static void FadeEdges(Span<float> samples, int sampleRate)
    {
        int n = Math.Min((int)(FadeSeconds * sampleRate), samples.Length / 2);
        if (n < 2) return;
        for (int i = 0; i < n; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
            samples[i] *= g;
            samples[samples.Length - 1 - i] *= g;
        }
    }
}

using System.Runtime.CompilerServices;

namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>
/// Renders single notes of a <see cref="Voice"/> and mixes them into a buffer. Pitch, envelope, filter cutoff and
/// modulation depth are worked out every <see cref="Block"/> samples (a third of a millisecond) and the envelope is
/// interpolated in between, which keeps long music quick to make without audible steps.
/// </summary>
internal static class VoiceRenderer
{
    private const int MaxUnison = 8;
    private const int Block = 16;
    private const float MaxIncrement = 0.45f;

    /// <summary>
    /// Adds one note to <paramref name="target"/> from sample <paramref name="start"/>: the gate stays open
    /// <paramref name="gate"/> seconds (at least the natural length of a struck voice), then the release follows. With <paramref name="wrap"/> the part that runs past
    /// the end continues at the start, so that a looping clip carries its tails round.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Voice v, float frequency, float velocity, float gate, Span<float> target, long start, bool wrap, uint seed, int sampleRate)
    {
        gate = v.Envelope.Gate(gate);
        float duration = v.Envelope.Duration(gate);
        int count = (int)Math.Ceiling(duration * sampleRate);
        float amp = velocity * v.Volume;
        if (count <= 0 || target.Length == 0 || amp == 0) return;
        float dt = 1f / sampleRate;

        bool noise = v.Wave == Wave.Noise;
        int unison = noise ? 1 : Math.Clamp(v.Unison, 1, MaxUnison);
        Span<double> phase = stackalloc double[unison];
        Span<double> modPhase = stackalloc double[unison];
        Span<float> ratio = stackalloc float[unison];
        for (int u = 0; u < unison; u++)
        {
            float cents = unison == 1 ? 0 : v.Detune * (2f * u / (unison - 1) - 1f);
            ratio[u] = MathF.Pow(2f, cents / 1200f);
            phase[u] = unison == 1 ? 0 : (double)u / unison;
        }
        bool fm = v.Wave == Wave.Sine && v.FmRatio > 0 && (v.FmIndex > 0 || v.FmIndexEnd > 0);
        float unisonGain = amp / unison;
        uint rng = seed == 0 ? 0x9E3779B9u : seed;

        bool bends = v.Bend != 0;
        float bendTime = v.BendTime > 0 ? v.BendTime : duration;
        bool vibrato = v.VibratoDepth != 0 && v.VibratoRate > 0;
        FilterSettings fs = v.Filter;
        bool filtered = fs.Type != FilterType.None;
        bool filterSweeps = filtered && fs.CutoffEnd > 0 && fs.CutoffEnd != fs.Cutoff;
        float filterTime = fs.Time > 0 ? fs.Time : duration;
        float sweepLog = filterSweeps ? MathF.Log(fs.CutoffEnd / fs.Cutoff) : 0;
        var filter = new StateVariableFilter();
        if (filtered) filter.Set(fs.Cutoff, fs.Q, sampleRate);
        float drive = v.Drive;
        float driveNorm = drive > 0 ? 1f / SoftClip(drive) : 0;

        Wave wave = v.Wave;
        float duty = v.Duty;
        double fmRatio = v.FmRatio;
        FilterType filterType = fs.Type;
        Span<float> buffer = target;
        long length = buffer.Length;

        float envStart = v.Envelope.Level(0, gate);
        for (int b = 0; b < count; b += Block)
        {
            int n = Math.Min(Block, count - b);
            float t = b * dt;
            float envEnd = v.Envelope.Level((b + n) * dt, gate);
            float envStep = (envEnd - envStart) / n;
            float env = envStart;
            envStart = envEnd;

            float semis = 0;
            if (bends) semis += v.Bend * MathF.Min(1f, t / bendTime);
            if (vibrato) semis += v.VibratoDepth * MathF.Sin(2f * MathF.PI * v.VibratoRate * t);
            float f = semis == 0 ? frequency : frequency * Pitch.Ratio(semis);
            float index = fm ? v.FmIndex + (v.FmIndexEnd - v.FmIndex) * (t / duration) : 0;
            if (filterSweeps)
                filter.Set(fs.Cutoff * MathF.Exp(sweepLog * MathF.Min(1f, t / filterTime)), fs.Q, sampleRate);

            for (int k = 0; k < n; k++)
            {
                float s;
                if (noise)
                {
                    rng ^= rng << 13;
                    rng ^= rng >> 17;
                    rng ^= rng << 5;
                    s = (rng >> 8) * (2f / (1 << 24)) - 1f;
                }
                else
                {
                    s = 0;
                    for (int u = 0; u < unison; u++)
                    {
                        double inc = Math.Min(f * ratio[u] * dt, MaxIncrement);
                        double p = phase[u];
                        if (fm)
                        {
                            float cycles = (float)p + index * (1f / (2f * MathF.PI)) * SinCycle((float)modPhase[u]);
                            s += SinCycle(cycles - MathF.Floor(cycles));
                            double m = modPhase[u] + inc * fmRatio;
                            modPhase[u] = m - Math.Floor(m);
                        }
                        else
                        {
                            s += Oscillator(wave, p, inc, duty);
                        }
                        p += inc;
                        phase[u] = p >= 1 ? p - 1 : p;
                    }
                }
                if (filtered) s = filter.Process(s, filterType);
                if (driveNorm > 0) s = SoftClip(drive * s) * driveNorm;

                long at = start + b + k;
                if ((ulong)at >= (ulong)length)
                {
                    if (!wrap)
                    {
                        if (at >= length) return;
                        env += envStep;
                        continue;
                    }
                    at %= length;
                    if (at < 0) at += length;
                }
                buffer[(int)at] += s * env * unisonGain;
                env += envStep;
            }
        }
    }

    /// <summary>sin(2πp) for p in [0, 1), folded to a quarter wave and summed as a short series (error below 1e-5).</summary>
    private static float SinCycle(float p)
    {
        float q = p < 0.25f ? p : p < 0.75f ? 0.5f - p : p - 1f;
        float x = 2f * MathF.PI * q;
        float x2 = x * x;
        return x * (1f + x2 * (-1f / 6f + x2 * (1f / 120f + x2 * (-1f / 5040f + x2 * (1f / 362880f)))));
    }

    /// <summary>A smooth saturation close to tanh, much cheaper, and exactly ±1 beyond ±3.</summary>
    private static float SoftClip(float x)
    {
        if (x <= -3f) return -1f;
        if (x >= 3f) return 1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    private static float Oscillator(Wave wave, double phase, double inc, float duty)
    {
        float p = (float)phase;
        switch (wave)
        {
            case Wave.Sine:
                return SinCycle(p);
            case Wave.Triangle:
                return p < 0.25f ? 4f * p : p < 0.75f ? 2f - 4f * p : 4f * p - 4f;
            case Wave.Saw:
                return 2f * p - 1f - Blep(phase, inc);
            case Wave.Square:
            {
                double d = Math.Clamp(duty, 0.05, 0.95);
                float sq = p < d ? 1f : -1f;
                double shifted = phase + 1 - d;
                if (shifted >= 1) shifted -= 1;
                return sq + Blep(phase, inc) - Blep(shifted, inc);
            }
            default:
                return 0;
        }
    }

    // Band-limited step correction, so that saws and squares do not alias into hiss at high pitches.
    private static float Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - t * t - 1);
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (float)(t * t + t + t + 1);
        }
        return 0;
    }

    /// <summary>The topology-preserving state-variable filter: stable for every cutoff below half the sample rate.</summary>
    private struct StateVariableFilter
    {
        private float _ic1, _ic2, _a1, _a2, _a3, _k;

        public void Set(float cutoff, float q, int sampleRate)
        {
            float fc = Math.Clamp(cutoff, 10f, 0.45f * sampleRate);
            float g = MathF.Tan(MathF.PI * fc / sampleRate);
            _k = 1f / Math.Clamp(q, 0.1f, 20f);
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public float Process(float x, FilterType type)
        {
            float v3 = x - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            return type switch
            {
                FilterType.Lowpass => v2,
                FilterType.Highpass => x - _k * v1 - v2,
                FilterType.Bandpass => _k * v1,
                _ => x,
            };
        }
    }
}

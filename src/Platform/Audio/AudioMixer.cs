using System.Runtime.CompilerServices;

namespace Arcstar.Platform.Audio;

/// <summary>
/// Mixes the sources for the device. Each source's <see cref="DeviceVoice"/> starts at the source's position on play,
/// resume or a jump, and then moves on with the samples the device takes, so the device hears a continuous clip
/// however frames fall. Changes of loudness (volume, listener volume, pause, stop) glide over one buffer instead of
/// stepping, so that they do not click; a clip that reached its end, or whose source went away, is played out first.
/// </summary>
internal sealed class AudioMixer(AudioSystem system)
{
    private readonly List<DeviceVoice> _tails = [];

    public int SampleRate => AudioSystem.SampleRate;

    /// <summary>Keeps a removed source's voice until it has played out or faded.</summary>
    public void Detach(AudioSource s)
    {
        DeviceVoice v = s.Voice;
        if (v.Clip is null || v.Gain == 0) return;
        v.LastVolume = s.Volume * system.BusVolume(s.Bus);
        _tails.Add(v);
        s.Voice = new DeviceVoice();
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of every voice, limited to -1..1.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        if (output.Length == 0) return;
        // A pause fades every voice out and holds it where it is; the focus coming back fades it in again.
        float listener = system.Paused ? 0f : system.ListenerVolume;
        IReadOnlyList<AudioSource> sources = system.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            bool playing = s.IsPlaying;
            DeviceVoice v = s.Voice;
            float volume = s.Volume * system.BusVolume(s.Bus) * listener;
            if (v.SyncRequested && playing)
            {
                v.SyncRequested = false;
                v.Clip = s.Clip;
                v.Cursor = v.SyncPosition * (s.Clip?.SampleRate ?? SampleRate);
                if (v.HardStart) v.Gain = volume;
            }
            Mix(v, output, playing || v.Finishing ? volume : 0f, s.Loop && playing);
        }
        for (int i = _tails.Count - 1; i >= 0; i--)
        {
            DeviceVoice v = _tails[i];
            Mix(v, output, v.Finishing ? v.LastVolume * listener : 0f, false);
            if (v.Gain == 0 || v.Clip is null) _tails.RemoveAt(i);
        }
        for (int i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Mix(DeviceVoice v, Span<float> output, float target, bool loop)
    {
        AudioClip? clip = v.Clip;
        if (clip is null || (v.Gain == 0 && target == 0))
        {
            v.Gain = target;
            return;
        }
        double cursor = v.Cursor;
        double step = (double)clip.SampleRate / SampleRate;
        int count = clip.SampleCount;
        float gain = v.Gain;
        float glide = (target - gain) / output.Length;
        if (clip.TryGetSamples(out ReadOnlyMemory<float> floats, out ReadOnlyMemory<short> pcm) && count > 0)
        {
            cursor = pcm.IsEmpty
                ? Add(floats.Span, 1f, output, cursor, step, loop, ref gain, glide)
                : Add(pcm.Span, 1f / AudioClip.PcmScale, output, cursor, step, loop, ref gain, glide);
        }
        else
        {
            // Still being made: stay in time, silently.
            cursor += step * output.Length;
            if (loop && count > 0) cursor %= count;
        }
        v.Cursor = cursor;
        v.Gain = target;
        if (v.Finishing && cursor >= count)
        {
            v.Finishing = false;
            v.Gain = 0;
        }
    }

    /// <summary>
    /// Adds the clip's samples (floats, or 16-bit samples scaled by <paramref name="scale"/>) from
    /// <paramref name="cursor"/> on, interpolated, with the gain gliding; returns the cursor after them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Add<T>(ReadOnlySpan<T> samples, float scale, Span<float> output, double cursor, double step, bool loop, ref float gain, float glide)
        where T : unmanaged
    {
        int count = samples.Length;
        for (int i = 0; i < output.Length; i++)
        {
            if (cursor >= count)
            {
                if (!loop) break;
                cursor %= count;
            }
            int a = (int)cursor;
            float frac = (float)(cursor - a);
            int b = a + 1 < count ? a + 1 : loop ? 0 : a;
            float sa = Value(samples[a]) * scale, sb = Value(samples[b]) * scale;
            output[i] += (sa + (sb - sa) * frac) * gain;
            gain += glide;
            cursor += step;
        }
        return cursor;
    }

    // The test is on the type argument, so the compiler keeps one branch in each copy of Add.
    private static float Value<T>(T s) where T : unmanaged =>
        typeof(T) == typeof(float) ? Unsafe.As<T, float>(ref s) : Unsafe.As<T, short>(ref s);
}

using System.Runtime.CompilerServices;

namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>
/// Plays a song's tracks into one buffer. The song is treated as a loop: tails of notes and echoes that run past the
/// end sound at the start, so that the clip (and a song cut into parts, played in order) repeats without a seam.
/// </summary>
internal static class Sequencer
{
    /// <summary>Whether rendering <paramref name="song"/> needs a second buffer, for the dry notes of an echoed track.</summary>
    public static bool NeedsScratch(SongRecipe song) => song.Tracks.Any(t => t.Echo is not null);

    /// <summary>
    /// Renders the song into <paramref name="mix"/>, which holds exactly its samples. <paramref name="scratch"/>, of the
    /// same length, is worked in when <see cref="NeedsScratch"/> says so; both may hold anything before.
    /// </summary>
    public static void Render(SongRecipe song, int sampleRate, Span<float> mix, Span<float> scratch)
    {
        mix.Clear();
        double step = song.StepSeconds;
        for (int ti = 0; ti < song.Tracks.Count; ti++)
        {
            SongTrack track = song.Tracks[ti];
            Span<float> target = mix;
            if (track.Echo is not null)
            {
                scratch.Clear();
                target = scratch;
            }
            Voice v = track.Voice;
            for (int ni = 0; ni < track.Notes.Count; ni++)
            {
                NotePattern.Note note = track.Notes[ni];
                double at = note.Step * step;
                if (note.Step % 2 == 1) at += song.Swing * step;
                float gate = (float)(note.Length * step * v.Gate);
                long start = (long)Math.Round(at * sampleRate);
                float velocity = note.Velocity * track.Volume;
                if (note.Frequencies is null)
                    VoiceRenderer.Render(v, v.Frequency, velocity, gate, target, start, true, Synthesizer.Seed(song.Seed, ti, ni), sampleRate);
                else
                    for (int k = 0; k < note.Frequencies.Length; k++)
                        VoiceRenderer.Render(v, note.Frequencies[k], velocity, gate, target, start, true, Synthesizer.Seed(song.Seed, ti, ni * 8 + k), sampleRate);
            }
            if (track.Echo is { } echo)
            {
                int delay = (int)Math.Round(echo.Beats * 60.0 / song.Tempo * sampleRate);
                AddEcho(scratch, mix, delay, echo.Feedback, echo.Mix);
            }
        }
        Mastering.Normalize(mix, song.Peak);
        foreach ((int from, int to) in FadeSpans(song, sampleRate))
            Mastering.FadeEdges(mix[from..to], sampleRate);
    }

    /// <summary>A whole song in a buffer of its own.</summary>
    public static float[] Render(SongRecipe song, int sampleRate)
    {
        var mix = new float[Math.Max(1, song.SampleCount(sampleRate))];
        Render(song, sampleRate, mix, NeedsScratch(song) ? new float[mix.Length] : []);
        return mix;
    }

    /// <summary>Sample ranges that become clips of their own and so need silent ends: the parts, or the whole song.</summary>
    private static IEnumerable<(int From, int To)> FadeSpans(SongRecipe song, int sampleRate)
    {
        if (song.Parts.Count == 0)
        {
            yield return (0, song.SampleCount(sampleRate));
            yield break;
        }
        foreach (SongPart p in song.Parts)
            yield return (song.SampleAtBar(p.FirstBar, sampleRate), song.SampleAtBar(p.EndBar, sampleRate));
    }

    /// <summary>
    /// Adds the dry track and its feedback delay around the loop to the mix. The echo line is worked out in the dry
    /// buffer itself: first as a plain feedback delay, then once more round the loop for what the end feeds back into
    /// the start, so that echoes from the end of the song already sound at its start. Only that second round's
    /// carries, one delay long, need room of their own.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddEcho(Span<float> dry, Span<float> mix, int delay, float feedback, float wet)
    {
        int n = dry.Length;
        for (int i = 0; i < n; i++) mix[i] += dry[i];
        if (delay <= 0 || delay >= n) return;

        // line[i] = dry[i] + feedback · line[i − delay], in place.
        Span<float> line = dry;
        for (int i = delay; i < n; i++) line[i] += feedback * line[i - delay];
        // The tail's feedback into the start, carried on down the loop.
        var carry = new float[delay];
        for (int i = 0; i < n; i++)
        {
            float c = feedback * (i < delay ? line[n - delay + i] : carry[(i - delay) % delay]);
            carry[i % delay] = c;
            line[i] += c;
        }
        // What sounds is the line one delay later.
        for (int i = 0; i < n; i++)
        {
            int j = i - delay;
            mix[i] += wet * line[j < 0 ? j + n : j];
        }
    }
}

using System.Runtime.CompilerServices;

namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>
/// Plays a song's tracks into one buffer. The song is treated as a loop: tails of notes and echoes that run past the
/// end sound at the start, so that the clip (and a song cut into parts, played in order) repeats without a seam.
/// </summary>
internal static class Sequencer
{
    public static float[] Render(SongRecipe song, int sampleRate)
    {
        int count = song.SampleCount(sampleRate);
        var mix = new float[Math.Max(1, count)];
        float[]? scratch = null;
        double step = song.StepSeconds;
        for (int ti = 0; ti < song.Tracks.Count; ti++)
        {
            SongTrack track = song.Tracks[ti];
            float[] target = mix;
            if (track.Echo is not null)
            {
                scratch ??= new float[mix.Length];
                Array.Clear(scratch);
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
                AddEcho(scratch!, mix, delay, echo.Feedback, echo.Mix);
            }
        }
        Mastering.Normalize(mix, song.Peak);
        foreach (int[] span in FadeSpans(song, sampleRate))
            Mastering.FadeEdges(mix.AsSpan(span[0], span[1] - span[0]), sampleRate);
        return mix;
    }

    /// <summary>Sample ranges that become clips of their own and so need silent ends: the parts, or the whole song.</summary>
    private static IEnumerable<int[]> FadeSpans(SongRecipe song, int sampleRate)
    {
        if (song.Parts.Count == 0)
        {
            yield return [0, song.SampleCount(sampleRate)];
            yield break;
        }
        foreach (SongPart p in song.Parts)
            yield return [song.SampleAtBar(p.FirstBar, sampleRate), song.SampleAtBar(p.EndBar, sampleRate)];
    }

    /// <summary>
    /// A feedback delay around the loop: the echo line runs twice round, so that echoes from the end of the song
    /// already sound at its start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddEcho(float[] dry, float[] mix, int delay, float feedback, float wet)
    {
        int n = dry.Length;
        if (delay <= 0 || delay >= n)
        {
            for (int i = 0; i < n; i++) mix[i] += dry[i];
            return;
        }
        var line = new float[n];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - delay;
                if (j < 0) j += n;
                line[i] = dry[j] + feedback * line[j];
            }
        }
        for (int i = 0; i < n; i++) mix[i] += dry[i] + wet * line[i];
    }
}

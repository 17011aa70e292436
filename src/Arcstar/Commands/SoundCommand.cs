/*
 * Exports the game's effects and music as WAV files, with timings and a quality check of each
 * clip. Build only wires the command line to Export, which does the work and returns the exit
 * code. Export prepares the folder, loads both groups of clips under separate timers, then writes
 * and measures them one by one. Bad input leaves as an exception, while a clip with quality
 * problems is still written and only changes the exit code.
 */
using System.CommandLine;
using Arcstar.Bench;
using Arcstar.Platform.Audio;
using Arcstar.Platform.Content;

namespace Arcstar.Commands;

/// <summary>"arcstar sound …": the game's synthesised sounds outside the game.</summary>
public static class SoundCommand
{
    public static Command Build(TextWriter output, TextWriter error)
    {
        var sound = new Command("sound", "The game's own sound effects and music");
        var export = new Command("export", "Synthesise every effect and music clip, write each as a 16-bit WAV file named after it, and time the synthesis; exit code 3 when a clip fails its check (clipping, clicks)");
        var dir = new Argument<string>("DIR") { Description = "Folder to write the WAV files to (created if missing)" };
        export.Arguments.Add(dir);
        export.SetAction(parse => Export(parse.GetValue(dir)!, output, error));
        sound.Add(export);
        return sound;
    }

    public static int Export(string dir, TextWriter output, TextWriter error)
    {
        string folder = PrepareFolder(dir);
        string root = Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(root))
            throw new UsageException($"the content folder '{root}' is missing; build the game with dotnet build first");
        var store = new ContentStore(root, new ComponentRegistry());

        // Broken content throws a ContentException, which the command line reports as bad input.
        long t0 = BenchClock.Now;
        List<(string Name, AudioClip Clip)> effects = Load(store, AudioLibrary.EffectFolder, AudioLibrary.EffectNames(store));
        long t1 = BenchClock.Now;
        List<(string Name, AudioClip Clip)> music = Load(store, AudioLibrary.MusicFolder, AudioLibrary.MusicNames(store));
        // Reading Samples charges any work the property does on first use to the music time;
        // without it that work would fall in the write loop, after t2.
        foreach ((_, AudioClip clip) in music) _ = clip.Samples;
        long t2 = BenchClock.Now;
        double effectsMs = BenchClock.Milliseconds(t0, t1);
        double musicMs = BenchClock.Milliseconds(t1, t2);

        // Checked before the first file is written: effects and music share one folder, so a
        // second clip called "win" would overwrite the first one's win.wav.
        var clash = effects.Select(e => e.Name).Intersect(music.Select(m => m.Name), StringComparer.Ordinal).FirstOrDefault();
        if (clash is not null)
            throw new UsageException($"'{clash}' is both an effect and a music clip; their WAV files would have the same name");

        // Counts problems, not clips: one clip with two problems adds 2. Any count above 0 gives
        // the same exit code.
        int problems = 0;
        foreach ((string name, AudioClip clip) in effects.Concat(music))
        {
            string file = Path.Combine(folder, name + ".wav");
            try
            {
                using FileStream stream = File.Create(file);
                WavFile.Write(stream, clip);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Ends the export at the first file that fails; the files written before it stay
                // in the folder.
                throw new UsageException($"cannot write '{file}'", e);
            }
            ClipQuality q = ClipQuality.Measure(clip);
            output.WriteLine($"  {name + ".wav",-28} {clip.Length,7:0.000} s  peak {q.Peak:0.000}  rms {q.Rms:0.000}");
            foreach (string p in q.Problems())
            {
                error.WriteLine($"arcstar: {name} {p}");
                problems++;
            }
        }
        output.WriteLine($"effects: {effects.Count} clips synthesised in {BenchStats.F(effectsMs)} ms");
        output.WriteLine($"music: {music.Count} clips synthesised in {BenchStats.F(musicMs)} ms");
        output.WriteLine($"wrote {effects.Count + music.Count} WAV files to {folder}");
        output.WriteLine($"{{\"clips\":{effects.Count + music.Count},\"effects_ms\":{BenchStats.F(effectsMs)},\"music_ms\":{BenchStats.F(musicMs)}}}");
        return problems == 0 ? 0 : Cli.RunFailed;
    }

    private static string PrepareFolder(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir))
            throw new UsageException("sound export needs a folder to write to");
        string full = Path.GetFullPath(dir);
        // Tested first to give a precise message; CreateDirectory would also fail on an existing
        // file, but with the general error below.
        if (File.Exists(full))
            throw new UsageException($"'{dir}' is a file; sound export writes into a folder");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new UsageException($"cannot create the folder '{dir}'", e);
        }
        return full;
    }

    /// <summary>
    /// The spread into a list runs the query at once, so loading happens between the caller's two
    /// clock readings; a lazy sequence would load later and spoil the timing. A null asset stops
    /// the export instead of being skipped.
    /// </summary>
    private static List<(string, AudioClip)> Load(ContentStore store, string folder, IReadOnlyList<string> names) =>
        [.. names.Select(n => (n, store.LoadAsset<AudioClip>(folder + "/" + n) ?? throw new ContentException($"{folder}/{n}: no clip could be made")))];
}

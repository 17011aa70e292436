using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Arcstar.Platform.Audio.Synthesis;
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Audio;

/// <summary>
/// The game's own sounds. Effects: one recipe a name in content/sound/ ("sound/throw" is sound/throw.json).
/// Music: one song a file in content/music/; a song either is one clip ("music/snow") or is cut into named parts
/// that are clips of their own ("music/standart_1").
/// </summary>
public static class AudioLibrary
{
    public const string EffectFolder = "sound";
    public const string MusicFolder = "music";

    private static readonly ConditionalWeakTable<ContentStore, Dictionary<string, MusicEntry>> MusicIndexes = [];

    // Songs are long: each is rendered once per process, whatever store or engine asks for it.
    private static readonly ConcurrentDictionary<string, Lazy<Task<short[]>>> Songs = new(StringComparer.Ordinal);

    // Effects rendered ahead on a worker, per store (see PrepareEffects).
    private static readonly ConditionalWeakTable<ContentStore, Dictionary<string, Task<float[]?>>> PreparedEffects = [];

    private sealed record MusicEntry(string Song, string? Part, string File);

    /// <summary>
    /// Renders every effect of the store on a worker, once per store, so that an effect first wanted in play (the
    /// coins of a hit, a fall) is not synthesized in that frame. An effect asked for before its turn is rendered
    /// where it is asked, as without this; a recipe that cannot be read is left to its load, which reports it. It reads
    /// only the recipe files, none of the store's cached content, so it may run beside a scene's read.
    /// </summary>
    public static Task PrepareEffects(ContentStore store)
    {
        lock (PreparedEffects)
        {
            if (PreparedEffects.TryGetValue(store, out Dictionary<string, Task<float[]?>>? started))
                return Task.WhenAll(started.Values);
            IReadOnlyList<string> names;
            try
            {
                names = EffectNames(store);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Each effect is then rendered at its load, which reports what is wrong with the folder.
                names = [];
            }
            var done = names.ToDictionary(n => n, _ => new TaskCompletionSource<float[]?>(TaskCreationOptions.RunContinuationsAsynchronously), StringComparer.Ordinal);
            PreparedEffects.Add(store, done.ToDictionary(kv => kv.Key, kv => kv.Value.Task, StringComparer.Ordinal));
            return Task.Run(() =>
            {
                foreach (string name in names)
                {
                    float[]? samples = null;
                    try
                    {
                        samples = Synthesizer.Render(ReadEffect(store, name, []), AudioClip.DefaultSampleRate);
                    }
                    catch (Exception)
                    {
                        // Whatever went wrong, its load meets it again and reports it, in the frame that wants it.
                    }
                    done[name].SetResult(samples);
                }
            });
        }
    }

    private static float[]? PreparedEffect(ContentStore store, string name)
    {
        lock (PreparedEffects)
        {
            return PreparedEffects.TryGetValue(store, out Dictionary<string, Task<float[]?>>? prepared) &&
                prepared.TryGetValue(name, out Task<float[]?>? effect) && effect.IsCompletedSuccessfully
                ? effect.Result
                : null;
        }
    }

    /// <summary>The effect names in content, sorted.</summary>
    public static IReadOnlyList<string> EffectNames(ContentStore store) => NamesIn(store, EffectFolder);

    /// <summary>The music clip names in content (songs, or their parts), sorted.</summary>
    public static IReadOnlyList<string> MusicNames(ContentStore store)
    {
        Dictionary<string, MusicEntry> index = MusicIndex(store);
        var songsWithParts = index.Values.Where(e => e.Part is not null).Select(e => e.Song).ToHashSet(StringComparer.Ordinal);
        return [.. index.Where(kv => kv.Value.Part is not null || !songsWithParts.Contains(kv.Key)).Select(kv => kv.Key).Order(StringComparer.Ordinal)];
    }

    internal static AudioClip? Load(ContentStore store, string resourcePath)
    {
        int slash = resourcePath.IndexOf('/', StringComparison.Ordinal);
        if (slash <= 0) return null;
        string folder = resourcePath[..slash];
        string name = resourcePath[(slash + 1)..];
        if (name.Length == 0) return null;
        return folder switch
        {
            EffectFolder => LoadEffect(store, name),
            MusicFolder => LoadMusic(store, name),
            _ => null,
        };
    }

    private static AudioClip? LoadEffect(ContentStore store, string name)
    {
        string path = EffectFolder + "/" + name;
        if (!store.Exists(path)) return null;
        if (PreparedEffect(store, name) is { } ready) return AudioClip.Create(name, ready);
        EffectRecipe recipe = ReadEffect(store, name, []);
        return AudioClip.Create(name, Synthesizer.Render(recipe, AudioClip.DefaultSampleRate));
    }

    private static EffectRecipe ReadEffect(ContentStore store, string name, HashSet<string> reading)
    {
        string path = EffectFolder + "/" + name;
        string file = store.FileOf(path);
        string display = store.Display(file);
        if (!reading.Add(name))
            throw new ContentException($"{display}: \"like\" leads back to '{name}' itself");
        using JsonDocument doc = store.ReadJson(file);
        return RecipeReader.ReadEffect(doc.RootElement, name, display, like =>
            store.Exists(EffectFolder + "/" + like)
                ? ReadEffect(store, like, reading)
                : throw new ContentException($"{display}: like: no effect '{like}' in {EffectFolder}/"));
    }

    private static AudioClip? LoadMusic(ContentStore store, string name)
    {
        if (!MusicIndex(store).TryGetValue(name, out MusicEntry? entry)) return null;
        string text;
        try
        {
            text = File.ReadAllText(entry.File);
        }
        catch (IOException e)
        {
            throw new ContentException($"{store.Display(entry.File)}: cannot be read: {e.Message}", e);
        }
        SongRecipe song;
        using (JsonDocument doc = store.ReadJson(entry.File))
            song = SongReader.Read(doc.RootElement, entry.Song, store.Display(entry.File));

        const int rate = AudioClip.DefaultSampleRate;
        Lazy<Task<short[]>> full = Songs.GetOrAdd(entry.File + "\n" + text,
            _ => new Lazy<Task<short[]>>(() => SongQueue.Render(song, rate)));
        int from = 0, to = song.SampleCount(rate);
        if (entry.Part is not null)
        {
            SongPart part = song.Parts.First(p => p.Name == entry.Part);
            from = song.SampleAtBar(part.FirstBar, rate);
            to = song.SampleAtBar(part.EndBar, rate);
        }
        // Rendered when first wanted: a song of a world the player never reaches is never held.
        return AudioClip.OnDemand(name, rate, to - from, () => full.Value.ContinueWith(
            t => (ReadOnlyMemory<short>)t.Result.AsMemory(from, to - from),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));
    }

    private static Dictionary<string, MusicEntry> MusicIndex(ContentStore store)
    {
        lock (MusicIndexes)
        {
            if (MusicIndexes.TryGetValue(store, out Dictionary<string, MusicEntry>? found))
                return found;
            var index = new Dictionary<string, MusicEntry>(StringComparer.Ordinal);
            void Add(string clip, MusicEntry e)
            {
                if (index.TryGetValue(clip, out MusicEntry? other))
                    throw new ContentException($"{store.Display(e.File)}: the music clip '{clip}' is also defined by {store.Display(other.File)}");
                index[clip] = e;
            }
            foreach (string song in NamesIn(store, MusicFolder))
            {
                string file = store.FileOf(MusicFolder + "/" + song);
                Add(song, new MusicEntry(song, null, file));
                using JsonDocument doc = store.ReadJson(file);
                foreach (string part in SongReader.PartNames(doc.RootElement, store.Display(file)))
                    Add(part, new MusicEntry(song, part, file));
            }
            MusicIndexes.Add(store, index);
            return index;
        }
    }

    private static List<string> NamesIn(ContentStore store, string folder)
    {
        string dir = Path.Combine(store.Root, folder);
        if (!Directory.Exists(dir)) return [];
        return [.. Directory.EnumerateFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)];
    }
}

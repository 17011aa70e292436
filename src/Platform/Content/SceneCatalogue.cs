using System.Text.Json;

namespace Arcstar.Platform.Content;

/// <summary>
/// The scenes of the game in build order ("scenes/catalogue.json"); a scene's build index is its place here.
/// An entry may name a scene whose file does not exist yet; loading it then fails with a clear message.
/// </summary>
public sealed class SceneCatalogue
{
    private readonly List<string> _names;
    private readonly Dictionary<string, int> _index;

    private SceneCatalogue(List<string> names)
    {
        _names = names;
        _index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < names.Count; i++) _index.TryAdd(names[i], i);
    }

    public IReadOnlyList<string> Names => _names;

    public int Count => _names.Count;

    public int IndexOf(string name) => _index.GetValueOrDefault(name, -1);

    public string? NameAt(int index) => index >= 0 && index < _names.Count ? _names[index] : null;

    internal static SceneCatalogue Load(ContentStore store)
    {
        if (!store.Exists("scenes/catalogue"))
            return new SceneCatalogue([]);
        string file = store.FileOf("scenes/catalogue");
        using JsonDocument doc = store.ReadJson(file);
        string display = store.Display(file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{display}: expected an object with a \"scenes\" array of scene names");
        var names = new List<string>();
        int i = 0;
        foreach (JsonElement e in scenes.EnumerateArray())
        {
            string? name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (name is null || !ContentStore.IsSafeSceneName(name))
                throw new ContentException($"{display}: scenes[{i}] is not a scene name");
            if (names.Contains(name))
                throw new ContentException($"{display}: scenes[{i}] lists '{name}' a second time");
            names.Add(name);
            i++;
        }
        return new SceneCatalogue(names);
    }
}

namespace Arcstar.Testing;

/// <summary>A throwaway content folder written by a test: scenes, templates and a catalogue as JSON text.</summary>
public sealed class ContentFixture : IDisposable
{
    private static readonly Lazy<string> EmptyRoot = new(() =>
    {
        string dir = Path.Combine(Path.GetTempPath(), "arcstar-empty-content");
        Directory.CreateDirectory(dir);
        return dir;
    });

    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "arcstar-content-" + Guid.CreateVersion7().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    /// <summary>A content folder with nothing in it.</summary>
    public static string Empty => EmptyRoot.Value;

    /// <summary>The game's real content folder, copied next to the test assembly.</summary>
    public static string Game => Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; }

    /// <summary>Writes a file at a resource path ("scenes/a" writes scenes/a.json).</summary>
    public ContentFixture With(string resourcePath, string json)
    {
        string file = Path.Combine(Root, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    public ContentFixture Scene(string name, string objectsJson) => With("scenes/" + name, $"{{ \"objects\": {objectsJson} }}");

    public ContentFixture Catalogue(params string[] scenes) =>
        With("scenes/catalogue", "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => $"\"{s}\"")) + "] }");

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

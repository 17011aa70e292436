using System.Text.Json;

namespace Arcstar.Platform.Content;

/// <summary>
/// The game's content on disk: scenes ("scenes/NAME.json"), templates and other assets by resource path
/// ("prebaf/ham" is "prebaf/ham.json"), and the scene catalogue. Everything is read once, checked completely and cached.
/// One thread reads at a time: a scene read in the background holds off the main thread only if that asks for content
/// meanwhile. What is read is not changed afterwards, so it may be used from any thread.
/// </summary>
public sealed class ContentStore
{
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<(Type, string), object?> _assets = [];
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _compiling = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneDescription> _scenes = new(StringComparer.Ordinal);
    private readonly Lock _reading = new();
    private SceneCatalogue? _catalogue;

    public ContentStore(string root, ComponentRegistry components)
    {
        Root = Path.GetFullPath(root);
        Components = components;
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    public ComponentRegistry Components { get; }

    public SceneCatalogue Catalogue
    {
        get
        {
            lock (_reading) return _catalogue ??= SceneCatalogue.Load(this);
        }
    }

    /// <summary>
    /// The file for a resource path. Paths are relative, use "/" and never leave the content folder;
    /// anything else is refused.
    /// </summary>
    public string FileOf(string resourcePath, string extension = ".json")
    {
        if (!IsSafeResourcePath(resourcePath))
            throw new ContentException($"'{resourcePath}' is not a valid resource path (relative, \"/\"-separated, no \"..\").");
        return Path.Combine(Root, resourcePath.Replace('/', Path.DirectorySeparatorChar) + extension);
    }

    public static bool IsSafeResourcePath(string path) =>
        path.Length > 0 && !path.StartsWith('/') && !path.Contains('\\') && !path.Contains('\0') && !path.Contains(':') &&
        path.Split('/').All(s => s.Length > 0 && s != "." && s != "..");

    public bool Exists(string resourcePath, string extension = ".json") =>
        IsSafeResourcePath(resourcePath) && File.Exists(FileOf(resourcePath, extension));

    /// <summary>Content-relative name of a file, for messages.</summary>
    internal string Display(string file) => Path.GetRelativePath(Path.GetDirectoryName(Root)!, file).Replace('\\', '/');

    /// <summary>Loads an asset of type T by resource path, once; null when none exists there.</summary>
    public T? LoadAsset<T>(string resourcePath) where T : class, IContentAsset<T>
    {
        lock (_reading)
        {
            if (_assets.TryGetValue((typeof(T), resourcePath), out object? cached))
                return (T?)cached;
            T? asset = T.LoadAsset(this, resourcePath);
            _assets[(typeof(T), resourcePath)] = asset;
            return asset;
        }
    }

    /// <summary>Parses a JSON content file; a syntax error names the file, line and position.</summary>
    public JsonDocument ReadJson(string file)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(file), JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{Display(file)}: not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new ContentException($"{Display(file)}: cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The template at a resource path, or null when there is none. Broken templates throw <see cref="ContentException"/>.</summary>
    public Template? LoadTemplate(string resourcePath)
    {
        lock (_reading) return ReadTemplate(resourcePath);
    }

    private Template? ReadTemplate(string resourcePath)
    {
        if (_templates.TryGetValue(resourcePath, out Template? t))
            return t;
        if (!Exists(resourcePath))
            return null;
        string file = FileOf(resourcePath);
        t = new Template(resourcePath, Display(file));
        // Registered before compiling, so that a template may refer to itself (a spawner of its own kind).
        _templates[resourcePath] = t;
        _compiling.Add(resourcePath);
        try
        {
            using JsonDocument doc = ReadJson(file);
            var compiler = new ObjectCompiler(this, t.File);
            CompiledObject root = compiler.CompileObject(doc.RootElement, "");
            t.Root = root;
            compiler.CheckReferences([root], isTemplate: true);
        }
        catch
        {
            _templates.Remove(resourcePath);
            throw;
        }
        finally
        {
            _compiling.Remove(resourcePath);
        }
        return t;
    }

    /// <summary>A template used as the base of an object: it must exist and must not contain itself.</summary>
    internal Template LoadTemplateForInstance(string resourcePath, string file, string objectPath)
    {
        lock (_reading)
        {
            if (_compiling.Contains(resourcePath))
                throw ContentException.At(file, objectPath, "template", $"template '{resourcePath}' contains an instance of itself");
            return ReadTemplate(resourcePath) ?? throw ContentException.At(file, objectPath, "template", $"no template at resource path '{resourcePath}'");
        }
    }

    /// <summary>The checked description of a scene, or null when no such scene file exists.</summary>
    internal SceneDescription? LoadSceneDescription(string name)
    {
        lock (_reading) return ReadSceneDescription(name);
    }

    private SceneDescription? ReadSceneDescription(string name)
    {
        if (_scenes.TryGetValue(name, out SceneDescription? d))
            return d;
        if (!SceneExists(name))
            return null;
        string file = FileOf("scenes/" + name);
        using JsonDocument doc = ReadJson(file);
        string display = Display(file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{display}: a scene file is an object with an \"objects\" array");
        var compiler = new ObjectCompiler(this, display);
        var roots = new List<CompiledObject>();
        foreach (JsonElement o in objects.EnumerateArray())
            roots.Add(compiler.CompileObject(o, ""));
        compiler.CheckReferences(roots, isTemplate: false);
        d = new SceneDescription(name, roots);
        _scenes[name] = d;
        return d;
    }

    public bool SceneExists(string name) => IsSafeSceneName(name) && File.Exists(FileOf("scenes/" + name));

    /// <summary>Scene names are plain file names: no folders, no "..".</summary>
    public static bool IsSafeSceneName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', '\0', ':']) < 0 && name != "." && name != "..";
}

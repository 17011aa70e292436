namespace Arcstar.Platform.Content;

/// <summary>An object template loaded by resource path ("prebaf/ham"), instantiated through the scene.</summary>
public sealed class Template : IContentAsset<Template>
{
    internal Template(string resourcePath, string file)
    {
        ResourcePath = resourcePath;
        File = file;
    }

    public string ResourcePath { get; }

    internal string File { get; }

    internal CompiledObject? Root { get; set; }

    /// <summary>Name of the template's root object.</summary>
    public string RootName => Root?.Name ?? ResourcePath;

    /// <summary>The local rotation the template gives its root.</summary>
    public Quat RootRotation => Root?.Rotation ?? Quat.Identity;

    static Template? IContentAsset<Template>.LoadAsset(ContentStore store, string resourcePath) => store.LoadTemplate(resourcePath);

    public override string ToString() => $"Template({ResourcePath})";
}

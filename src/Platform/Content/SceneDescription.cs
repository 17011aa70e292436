namespace Arcstar.Platform.Content;

/// <summary>A checked scene file: its root objects, ready to build.</summary>
internal sealed class SceneDescription(string name, List<CompiledObject> roots)
{
    public string Name { get; } = name;
    public List<CompiledObject> Roots { get; } = roots;
}

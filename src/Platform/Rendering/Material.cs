using Arcstar.Platform.Content;

namespace Arcstar.Platform.Rendering;

/// <summary>How a material shades.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the sun and the ambient light, with shadows and fog.</summary>
    Lit,
    /// <summary>Its colour as it is, with fog: glowing or flat things.</summary>
    Unlit,
    /// <summary>
    /// A fill bar, unlit: texture coordinate u below the float "_Fill" (0 to 1) shows the renderer's colour, the rest a
    /// dark back, inside a thin light border. Meant for <see cref="Primitives.Bar"/>.
    /// </summary>
    Bar,
}

/// <summary>
/// A shading recipe and its default named floats. The built-in materials are assets "material/lit", "material/unlit"
/// and "material/bar"; a renderer's colour, emission and property block complete the look.
/// </summary>
public sealed class Material : IContentAsset<Material>
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name, ShaderKind shader)
    {
        Name = name;
        Shader = shader;
    }

    public static Material Lit { get; } = new("lit", ShaderKind.Lit);
    public static Material Unlit { get; } = new("unlit", ShaderKind.Unlit);
    public static Material Bar { get; } = new Material("bar", ShaderKind.Bar).WithFloat("_Fill", 1f);

    public string Name { get; }
    public ShaderKind Shader { get; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>The same, as a dictionary a drawer walks without allocating.</summary>
    internal Dictionary<string, float> Table => _floats;

    public Material WithFloat(string name, float value)
    {
        _floats[name] = value;
        return this;
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    static Material? IContentAsset<Material>.LoadAsset(ContentStore store, string resourcePath) => resourcePath switch
    {
        "material/lit" => Lit,
        "material/unlit" => Unlit,
        "material/bar" => Bar,
        _ => null,
    };

    public override string ToString() => $"Material({Name})";
}

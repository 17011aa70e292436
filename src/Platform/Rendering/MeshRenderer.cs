namespace Arcstar.Platform.Rendering;

/// <summary>Draws a mesh at its object's transform with a flat, lit colour.</summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Light the surface gives off by itself, added to the lit colour.</summary>
    public Rgba Emission { get; set; } = Rgba.Black;

    public bool CastShadows { get; set; } = true;

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Renderers.Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderWorld>().Renderers.Remove(this);
}

namespace Arcstar.Platform.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with its material, tinted by <see cref="Color"/>. A colour with alpha below 1
/// draws see-through, after the solid scene. A <see cref="Static"/> renderer of a lit material is merged with the other
/// static ones into a few large draws; moving it afterwards takes it out of the merge again.
/// </summary>
public class MeshRenderer : Renderer
{
    private Mesh? _mesh;
    private Rgba _color = Rgba.White;
    private Rgba _emission = Rgba.Black;
    private bool _static;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; Changed(); }
    }

    public Rgba Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Changed(); } }
    }

    /// <summary>Light the surface gives off by itself, added to the lit colour.</summary>
    public Rgba Emission
    {
        get => _emission;
        set { if (_emission != value) { _emission = value; Changed(); } }
    }

    /// <summary>The object does not move: the renderer may be merged with other static ones.</summary>
    public bool Static
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            Ejected = false;
            if (IsActiveAndEnabled) Engine.GetSystem<RenderWorld>().Statics.MarkDirty(this);
        }
    }

    /// <summary>Drawn as part of a static merge this frame.</summary>
    internal bool InBatch { get; set; }

    /// <summary>A static renderer that moved after it was merged; it is drawn on its own from then on.</summary>
    internal bool Ejected { get; set; }

    private protected override void Changed()
    {
        if (_static && IsActiveAndEnabled) Engine.GetSystem<RenderWorld>().Statics.MarkDirty(this);
    }
}

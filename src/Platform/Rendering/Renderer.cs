namespace Arcstar.Platform.Rendering;

/// <summary>
/// Something drawn at its object: meshes, skinned figures, lines and trails. Disabling the component (or deactivating
/// its object) hides it. A renderer's colour tints its material; its property block overrides the
/// material's named floats.
/// </summary>
public abstract class Renderer : Component
{
    private MaterialPropertyBlock? _block;
    private Material _material = Material.Lit;

    public Material Material
    {
        get => _material;
        set
        {
            _material = value ?? Material.Lit;
            Changed();
        }
    }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Copies the renderer's named floats into <paramref name="into"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        into.Clear();
        if (_block is not null) into.CopyFrom(_block);
    }

    /// <summary>Copies the block's values onto this renderer; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
        {
            _block = null;
            return;
        }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>The value a named float of the material takes for this renderer: its property block's, else the material's.</summary>
    public float GetFloat(string name) =>
        _block is not null && _block.TryGetFloat(name, out float v) ? v : _material.GetFloat(name);

    internal MaterialPropertyBlock? Block => _block;

    /// <summary>Called when something that a cached draw (a static batch) depends on changes.</summary>
    private protected virtual void Changed() { }

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderWorld>().Unregister(this);
}

namespace Arcstar.Platform.UI;

/// <summary>
/// Text over the 3D scene at its object's world position (damage numbers): projected through the main camera each frame,
/// centred on that point, drawn over the 3D scene and under the canvases. Its size is in canvas units of the reference
/// layout, so it scales with the window like the UI.
/// </summary>
public sealed class WorldText : Component
{
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 64f;

    public Rgba Color { get; set; } = Rgba.White;

    public Rgba OutlineColor { get; set; } = new(0, 0, 0, 0.9f);

    /// <summary>Width of the outline in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; } = 4f;

    public bool Bold { get; set; } = true;

    protected internal override void OnEnable() => Engine.GetSystem<UISystem>().AddWorldText(this);

    protected internal override void OnDisable() => Engine.GetSystem<UISystem>().RemoveWorldText(this);
}

namespace Arcstar.Platform.Rendering;

/// <summary>
/// Text drawn in the 3D scene at its object (a damage number), turned to face the camera unless
/// <see cref="FaceCamera"/> is off (then it faces along the object's −z, towards a camera behind it). <see cref="Size"/>
/// is the height of a line in world units, scaled by the object's scale; the text is centred on the object.
/// </summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>A dark rim around the letters keeps them readable over any background; clear for none.</summary>
    public Rgba OutlineColor { get; set; } = new(0.1f, 0.08f, 0.12f, 0.9f);

    public float Size { get; set; } = 0.6f;

    public bool FaceCamera { get; set; } = true;

    /// <summary>Drawn over the scene rather than hidden by what stands in front of it.</summary>
    public bool AlwaysOnTop { get; set; } = true;

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Texts.Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderWorld>().Texts.Remove(this);

    /// <summary>The directions the text's lines run along (right) and stack up (up) in the world, as seen from <paramref name="view"/>.</summary>
    public (Vec3 Right, Vec3 Up) Axes(in DrawView view)
    {
        Vec3 scale = Transform.LossyScale;
        float s = MathF.Abs(scale.Y);
        if (FaceCamera) return (view.Right * s, view.Up * s);
        return (Transform.Right * s, Transform.Up * s);
    }
}

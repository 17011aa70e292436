using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.UI;

/// <summary>
/// A window in the UI onto 3D objects: the meshes, skinned figures, particle effects and trails below this object are
/// drawn in its rectangle, through its own camera and light, and not in the 3D scene. It suits a character on a shop
/// page or a portrait in a grid cell. The picture is drawn in the UI's order, so images before it show behind it and
/// images after it over it; it follows the object's moves, the groups' fades and the masks' clips like an image, and
/// <see cref="Graphic.Color"/> tints it (a grey for a locked item).
/// <para>The camera, the light and the objects are in the view's own space, whose units are those of the objects below
/// (metres for a figure): <see cref="Eye"/> looks at <see cref="LookAt"/> with the view's up as up. The picture is drawn
/// again only when something below the view has changed (a pose, a mesh, a colour, an effect at work) or its size on
/// the window has, so a still portrait costs nothing after its first frame.</para>
/// <para>A view inside another view belongs to neither: each draws its own objects. Mesh renderers below a view should
/// not be static, since the UI moves them.</para>
/// </summary>
public sealed class ModelView : Graphic
{
    private const int MaxPixels = 2048;
    private int _supersample = 2;
    private float _fieldOfView = 30f;

    public Vec3 Eye { get; set; } = new(0, 1, -6);

    public Vec3 LookAt { get; set; } = new(0, 1, 0);

    /// <summary>The vertical field of view in degrees, from 1 to 170.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 170f) : 30f;
    }

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 100f;

    /// <summary>The way the light shines, in the view's space (down and away from the camera by default).</summary>
    public Vec3 LightDirection { get; set; } = Vec3.Normalize(new Vec3(0.4f, -1f, 0.7f));

    public Rgba LightColor { get; set; } = new(1f, 0.97f, 0.92f);

    public Rgba Ambient { get; set; } = new(0.55f, 0.58f, 0.68f);

    public Rgba GroundAmbient { get; set; } = new(0.38f, 0.35f, 0.34f);

    /// <summary>What fills the rectangle behind the objects; fully see-through by default, so the UI behind shows.</summary>
    public Rgba Background { get; set; } = new(0, 0, 0, 0);

    /// <summary>The picture is drawn at this many times the pixels it covers, 1 to 4, and scaled down: smooth edges.</summary>
    public int Supersample
    {
        get => _supersample;
        set => _supersample = Math.Clamp(value, 1, 4);
    }

    /// <summary>Whether figures cast a soft round shadow on their ground, as in the 3D scene.</summary>
    public bool BlobShadows { get; set; } = true;

    public override bool RaycastTarget { get; set; }

    // What the last gathering found below the view; the drawer reads these lists and must not keep them.
    internal List<MeshRenderer> Meshes { get; } = [];
    internal List<SkinnedMeshRenderer> Skinned { get; } = [];
    internal List<TrailRenderer> Trails { get; } = [];
    internal List<LineRenderer> Lines { get; } = [];
    internal List<ParticleEffect> Effects { get; } = [];

    /// <summary>Changes with anything below the view that shows in its picture; see <see cref="Animated"/> for what moves by itself.</summary>
    internal int Signature { get; set; }

    /// <summary>An effect with live particles, a trail with points or a line is below the view: its picture changes every frame.</summary>
    internal bool Animated { get; set; }

    /// <summary>The drawn picture: set by the window's drawer, shown by the UI pass.</summary>
    internal ViewPicture Picture { get; set; }

    /// <summary>Whether a renderer or an effect is drawn by this view (as of the last gathering, at the end of the frame).</summary>
    public bool Shows(Component c) => c switch
    {
        MeshRenderer m => Meshes.Contains(m),
        SkinnedMeshRenderer s => Skinned.Contains(s),
        TrailRenderer t => Trails.Contains(t),
        LineRenderer l => Lines.Contains(l),
        ParticleEffect e => Effects.Contains(e),
        _ => false,
    };

    /// <summary>The texture size for a rectangle of <paramref name="pixels"/> on the window.</summary>
    internal (int Width, int Height) TextureSize(Vec2 pixels) =>
        (Math.Clamp((int)MathF.Ceiling(pixels.X * _supersample), 2, MaxPixels), Math.Clamp((int)MathF.Ceiling(pixels.Y * _supersample), 2, MaxPixels));

    /// <summary>
    /// The camera in world space for a picture of <paramref name="aspect"/> (width over height): the view matrix and the
    /// projection, and where it stands and faces.
    /// </summary>
    internal (Matrix4x4 View, Matrix4x4 Projection, DrawView Facing) CameraFor(float aspect)
    {
        Transform t = Transform;
        Vec3 eye = t.TransformPoint(Eye);
        Vec3 forward = t.TransformPoint(LookAt) - eye;
        if (forward.LengthSquared() < 1e-12f) forward = t.TransformDirection(Vec3.UnitZ);
        Quat rotation = MathX.LookRotation(Vec3.Normalize(forward), t.TransformDirection(Vec3.UnitY));
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(rotation);
        world.Translation = eye;
        Matrix4x4.Invert(world, out Matrix4x4 view);
        Vec3 s = t.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        float near = MathF.Max(1e-4f, Near) * scale, far = MathF.Max(Near * 1.001f, Far) * scale;
        var facing = new DrawView(eye, Vec3.Transform(Vec3.UnitX, rotation), Vec3.Transform(Vec3.UnitY, rotation), Vec3.Transform(Vec3.UnitZ, rotation));
        return (view, Camera.Perspective(FieldOfView, aspect, near, far), facing);
    }

    /// <summary>The light's way in world space.</summary>
    internal Vec3 WorldLightDirection()
    {
        Vec3 d = Transform.TransformDirection(LightDirection);
        return d.LengthSquared() > 1e-12f ? Vec3.Normalize(d) : -Vec3.UnitY;
    }

    protected internal override void OnEnable() => Engine.GetSystem<ModelViews>().Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<ModelViews>().Remove(this);
}

/// <summary>A view's drawn picture: a texture of the window's drawer and its size in texels.</summary>
internal readonly record struct ViewPicture(uint Texture, int Width, int Height)
{
    public bool Ready => Texture != 0;
}

namespace Arcstar.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z. Its projection shows world +x on the right of the screen
/// (a left-handed picture of right-handed numbers), which is why the renderer flips the face winding.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The vertical field of view in degrees, at any aspect of <see cref="KeepWidthBelowAspect"/> or wider.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// For windows narrower than this width-to-height ratio the vertical field widens, so that the picture keeps the
    /// width it has at this ratio: a scene framed for a portrait window stays whole in a narrower one, and shows
    /// more at the sides in a wider one. 0 keeps the vertical field at every aspect.
    /// </summary>
    public float KeepWidthBelowAspect { get; set; }

    /// <summary>The vertical field of view in degrees for a window of <paramref name="aspect"/>.</summary>
    public float FieldOfViewFor(float aspect)
    {
        if (KeepWidthBelowAspect <= 0 || aspect <= 0 || aspect >= KeepWidthBelowAspect) return FieldOfView;
        float halfTan = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2) * KeepWidthBelowAspect / aspect;
        return 2 * MathF.Atan(halfTan) / MathX.Deg2Rad;
    }
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 500f;
    public Rgba Background { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The camera of the object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main(Scene scene)
    {
        SceneObject? tagged = scene.FindWithTag("MainCamera");
        return tagged?.GetComponent<Camera>() is { IsActiveAndEnabled: true } cam ? cam : scene.FindComponent<Camera>();
    }

    private float Aspect => Engine.Screen.Aspect;

    /// <summary>World to view space (view space: +x right, +y up, +z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            world.Translation = Transform.Position;
            Matrix4x4.Invert(world, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>View space to clip space (row vectors, OpenGL depth range) for the given aspect ratio.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfViewFor(aspect), aspect, Near, Far);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathX.Deg2Rad / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix(Aspect);

    /// <summary>Where a world point shows: x and y from 0 (left, bottom) to 1 (right, top), z the distance in front.</summary>
    public Vec3 WorldToViewportPoint(Vec3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vec3(0.5f, 0.5f, 0);
        return new Vec3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, clip.W);
    }

    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        Vec3 v = WorldToViewportPoint(world);
        return new Vec3(v.X * Engine.Screen.Width, v.Y * Engine.Screen.Height, v.Z);
    }

    /// <summary>The ray from the camera through a viewport point (0 to 1, y up).</summary>
    public Ray ViewportPointToRay(Vec2 viewport)
    {
        float f = MathF.Tan(FieldOfViewFor(Aspect) * MathX.Deg2Rad / 2);
        var dirView = new Vec3((viewport.X * 2 - 1) * f * Aspect, (viewport.Y * 2 - 1) * f, 1);
        Vec3 dir = Vec3.Normalize(Vec3.Transform(dirView, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    public Ray ScreenPointToRay(Vec2 screen) => ViewportPointToRay(Engine.Screen.ScreenToViewport(screen));

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Cameras.Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderWorld>().Cameras.Remove(this);
}

public readonly record struct Ray(Vec3 Origin, Vec3 Direction)
{
    public Vec3 GetPoint(float distance) => Origin + Direction * distance;
}

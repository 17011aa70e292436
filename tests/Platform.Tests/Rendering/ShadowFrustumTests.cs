using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Rendering;

public class ShadowFrustumTests
{
    private static readonly Vec3 Sun = Vec3.Normalize(new Vec3(-0.4f, -1f, 0.6f));

    private static Camera CameraAt(TestEngine t, Vec3 at)
    {
        SceneObject o = t.Create("cam");
        o.Transform.SetPositionAndRotation(at, MathX.Euler(35, 0, 0));
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void A_camera_flying_down_the_level_keeps_its_box_for_stretches_and_the_box_always_holds_the_ground_it_sees()
    {
        // The map of the still casters is redrawn whenever the box changes: it must not change every frame of a
        // camera's flight, and it must never leave out ground the camera sees.
        using var t = new TestEngine();
        Camera camera = CameraAt(t, new Vec3(3, 9, 0));
        int changes = 0;
        Matrix4x4 last = default;
        for (int frame = 0; frame <= 150; frame++)
        {
            camera.Transform.Position = new Vec3(3, 9, frame * 0.5f);
            (Matrix4x4 light, _) = ShadowFrustum.Fit(camera, 0.5625f, Sun, 45, 6, 1024);
            if (light != last) changes++;
            last = light;
            foreach (Vec3 p in SeenGround(camera, 0.5625f, 45))
            {
                Vector4 clip = Vector4.Transform(new Vector4(p, 1), light);
                Assert.True(MathF.Abs(clip.X) <= 1 && MathF.Abs(clip.Y) <= 1 && clip.Z is >= -1 and <= 1, $"frame {frame}: ground at {p} lies outside the box ({clip})");
            }
        }
        // 75 units of flight, the box stepping every few units rather than every frame.
        Assert.InRange(changes, 2, 40);
    }

    /// <summary>The corners and middles of where the camera's view meets the ground, no farther than the distance.</summary>
    private static IEnumerable<Vec3> SeenGround(Camera camera, float aspect, float distance)
    {
        float f = MathF.Tan(camera.FieldOfViewFor(aspect) * MathX.Deg2Rad / 2);
        for (int i = 0; i < 9; i++)
        {
            float sx = i % 3 - 1, sy = i / 3 - 1;
            Vec3 d = Vec3.Normalize(Vec3.Transform(new Vec3(sx * f * aspect, sy * f, 1), camera.Transform.Rotation));
            Vec3 eye = camera.Transform.Position;
            float along = d.Y < -1e-3f ? MathF.Min(-eye.Y / d.Y, distance) : distance;
            Vec3 p = eye + d * along;
            yield return p with { Y = 0 };
        }
    }
}

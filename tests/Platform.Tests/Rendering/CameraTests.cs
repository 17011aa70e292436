/*
 * Checks the camera's mapping between world and viewport without opening a window. One test
 * projects points beside and above a reference point to fix the directions of the axes; the other
 * projects a point and turns the result back into a ray, so the two conversions must undo each
 * other.
 */
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void World_plus_x_shows_on_the_right_and_up_at_the_top()
    {
        using var t = new TestEngine();
        SceneObject o = t.Create("cam");
        o.Transform.LocalPosition = new Vec3(3, 11, 11);
        o.Transform.LocalRotation = MathX.Euler(35, 0, 0);
        Camera cam = o.AddComponent<Camera>();
        // From the camera this point is 15 ahead and 11 down, about 36 degrees, so it lies close
        // to the view axis.
        Vec3 centre = new(3, 0, 26);
        Vec3 c = cam.WorldToViewportPoint(centre);
        Vec3 right = cam.WorldToViewportPoint(centre + Vec3.UnitX * 3);
        Vec3 up = cam.WorldToViewportPoint(centre + Vec3.UnitY * 3);
        Assert.True(right.X > c.X + 0.05f, $"+x should be right of centre: {right.X} vs {c.X}");
        Assert.True(up.Y > c.Y + 0.05f);
        Assert.True(c.Z > 0);
    }

    [Fact]
    public void A_ray_through_a_viewport_point_passes_through_what_shows_there()
    {
        using var t = new TestEngine();
        SceneObject o = t.Create("cam");
        o.Transform.LocalPosition = new Vec3(3, 11, 11);
        o.Transform.LocalRotation = MathX.Euler(35, 10, 0);
        Camera cam = o.AddComponent<Camera>();
        var world = new Vec3(6, 1, 30);
        Vec3 vp = cam.WorldToViewportPoint(world);
        Ray ray = cam.ViewportPointToRay(new Vec2(vp.X, vp.Y));
        Vec3 toPoint = Vec3.Normalize(world - ray.Origin);
        // Depth is dropped on the way back, so directions are compared, not points. The limit
        // allows about a quarter of a degree, and a ray pointing backwards would give −1.
        Assert.True(Vec3.Dot(toPoint, ray.Direction) > 0.99999f);
    }
}

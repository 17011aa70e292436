using Arcstar.Platform.Navigation;

namespace Arcstar.Platform.Tests.Navigation;

/// <summary>An axis-aligned box obstacle around its object's position, standing in for a box collider.</summary>
public sealed class TestBox : Component, IObstacle
{
    public Vec3 Size { get; set; } = Vec3.One;

    public void GetBounds(out Vec3 min, out Vec3 max)
    {
        Vec3 c = Transform.Position;
        min = c - Size * 0.5f;
        max = c + Size * 0.5f;
    }

    public Vec3 ClosestPoint(Vec3 world)
    {
        GetBounds(out Vec3 min, out Vec3 max);
        return Vec3.Clamp(world, min, max);
    }
}

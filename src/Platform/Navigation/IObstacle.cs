namespace Arcstar.Platform.Navigation;

/// <summary>
/// Something a walking figure cannot pass through, as the grid's scan sees it. Colliders are the obstacles of the
/// finished game; anything else that blocks walking can implement this too.
/// </summary>
public interface IObstacle
{
    /// <summary>The object the obstacle sits on; the graph's layer and tag settings are tested on it.</summary>
    SceneObject Object { get; }

    /// <summary>The world-space axis-aligned box around the obstacle.</summary>
    void GetBounds(out Vec3 min, out Vec3 max);

    /// <summary>The point of the obstacle nearest to <paramref name="world"/>; the point itself when it lies inside.</summary>
    Vec3 ClosestPoint(Vec3 world);
}

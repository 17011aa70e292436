/*
 * Adapts physics colliders to the obstacle interface through wrappers pooled across calls, so what
 * one Collect hands out is valid only until the next, which points the same wrappers at other
 * colliders.
 */
using Arcstar.Platform.Physics;

namespace Arcstar.Platform.Navigation;

/// <summary>The solid colliders of a scene as obstacles: every active, enabled collider that is not a trigger.</summary>
public sealed class ColliderObstacleSource : IObstacleSource
{
    private readonly List<Collider> _colliders = [];
    private readonly List<ColliderObstacle> _wrappers = [];

    public void Collect(Scene scene, List<IObstacle> into)
    {
        _colliders.Clear();
        scene.FindComponents(_colliders);
        int used = 0;
        foreach (Collider c in _colliders)
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger) continue;
            // The pool grows only when it runs short: with 3 wrappers and 5 solid colliders, two
            // are created.
            if (used == _wrappers.Count) _wrappers.Add(new ColliderObstacle());
            ColliderObstacle w = _wrappers[used++];
            w.Collider = c;
            into.Add(w);
        }
        _colliders.Clear();
    }

    private sealed class ColliderObstacle : IObstacle
    {
        /// <summary>
        /// Collect sets this before handing the wrapper out, so the members below can rely on it.
        /// </summary>
        public Collider Collider = null!;

        public SceneObject Object => Collider.Object;

        public void GetBounds(out Vec3 min, out Vec3 max)
        {
            var b = Collider.Bounds;
            min = b.Min;
            max = b.Max;
        }

        public Vec3 ClosestPoint(Vec3 world) => Collider.ClosestPoint(world);
    }
}

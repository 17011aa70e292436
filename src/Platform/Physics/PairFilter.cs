using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Arcstar.Platform.Physics;

/// <summary>Keeps bodies joined by a joint from colliding with each other, as a ragdoll needs.</summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly Dictionary<(ulong, ulong), int> _ignored = [];

    public void Ignore(ulong a, ulong b) =>
        _ignored[Key(a, b)] = _ignored.GetValueOrDefault(Key(a, b)) + 1;

    public void Unignore(ulong a, ulong b)
    {
        var key = Key(a, b);
        int n = _ignored.GetValueOrDefault(key);
        if (n <= 1) _ignored.Remove(key);
        else _ignored[key] = n - 1;
    }

    // Runs on Jitter's threads during the step; it only reads.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (_ignored.Count == 0 || proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            return true;
        return !_ignored.ContainsKey(Key(a.RigidBody.RigidBodyId, b.RigidBody.RigidBodyId));
    }

    private static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}

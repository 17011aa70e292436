/*
 * Finds the colliders that touch a trigger and turns this into entries, stays and exits. MarkAwake
 * gathers the candidates in _awake; DetectTriggers looks around each in the trees and passes the
 * hits to Consider, which tests a pair and stamps it with the number of the pass. The walk over
 * _pairs then reads from the stamps what began, went on or ended, and leaves the events for
 * Deliver. Tests cover the whole way the game moved a collider, not just its end: Touching tries
 * the exact sphere tests first and Jitter's general test after them.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Arcstar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<TouchPair> _pairs = [];                  // in the order they began
    /// <summary>
    /// The same pairs by the key of their two ids. Free removes a pair from here only; its callers
    /// take it out of _pairs.
    /// </summary>
    private readonly Dictionary<long, TouchPair> _pairIndex = [];
    private readonly Stack<TouchPair> _freePairs = new();
    private readonly List<IDynamicTreeProxy> _hits = [];
    private readonly List<PhysicsEvent> _enters = [];
    private readonly List<PhysicsEvent> _stays = [];
    private readonly List<PhysicsEvent> _exits = [];
    /// <summary>
    /// Earlier touches come first; the ids settle ties, so that the order does not hang on the
    /// order of the tests.
    /// </summary>
    private static readonly Comparison<PhysicsEvent> AlongTheStep = static (x, y) =>
        x.At != y.At ? x.At.CompareTo(y.At) : x.IdA != y.IdA ? x.IdA.CompareTo(y.IdA) : x.IdB.CompareTo(y.IdB);

    // Measurement hooks for the benchmark: a clock, and the ticks spent testing colliders the game moved.
    internal Func<long>? ProfileClock;
    internal long SweptTestTicks;
    internal long TriggerPassTicks;

    /// <summary>
    /// Tests every collider that may have started or stopped touching something (those of awake or moved bodies,
    /// moved static colliders, changed colliders), then sorts the pairs into entries, stays and exits.
    /// </summary>
    private void DetectTriggers()
    {
        long passStart = ProfileClock?.Invoke() ?? 0;
        int stamp = _detectStamp;
        for (int i = 0; i < _awake.Count; i++)
        {
            Collider c = _awake[i];
            // A collider removed after it was marked is still in the list.
            if (c.PhysicsId == 0 || c.World != this) continue;
            bool timed = ProfileClock is not null && !SweepOf(c).Equals(JVector.Zero);
            long t0 = timed ? ProfileClock!() : 0;
            if (c.Volume is { } v)
            {
                // The box covers the way as well as the end, or a trigger moved right through
                // something in one step would miss it.
                JBoundingBox box = SweptBox(v.Box, SweepOf(c));
                _hits.Clear();
                _world.DynamicTree.Query(_hits, box);
                foreach (IDynamicTreeProxy h in _hits)
                    if (h is RigidBodyShape s && s.RigidBody?.Tag is BodyLink link && link.ColliderOf(s) is { } other)
                        Consider(c, other, stamp);
                // Has to come after the loop above, as it refills _hits.
                QueryTriggers(c, box, stamp);
            }
            else if (c.Shape is { } shape && c.Host is not null)
            {
                // A solid collider only looks for triggers; what happens between two solid ones is
                // reported by Jitter as contacts.
                QueryTriggers(c, SweptBox(shape.WorldBoundingBox, SweepOf(c)), stamp);
            }
            if (timed) SweptTestTicks += ProfileClock!() - t0;
        }
        _awake.Clear();

        _enters.Clear();
        _stays.Clear();
        _exits.Clear();
        // Pairs that go on are moved down to w, which keeps their order: if the second of three
        // ends, the third moves to index 1 and the tail is cut off.
        int w = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            TouchPair p = _pairs[i];
            var e = new PhysicsEvent(p.A, p.IdA, p.B, p.IdB, p.At);
            if (p.SeenStamp == stamp)
            {
                if (p.IsNew)
                {
                    p.IsNew = false;
                    _enters.Add(e);
                }
                else
                {
                    _stays.Add(e);
                }
            }
            else if (p.A.AwakeStamp == stamp || p.B.AwakeStamp == stamp)
            {
                // One side was marked for this pass, yet the two were not found touching. The
                // event was built above, before Free clears the pair.
                _exits.Add(e);
                Free(p);
                continue;
            }
            else
            {
                // Neither side moved or changed: still touching.
                p.SeenStamp = stamp;
                _stays.Add(e);
            }
            _pairs[w++] = p;
        }
        _pairs.RemoveRange(w, _pairs.Count - w);
        if (_enters.Count > 1) _enters.Sort(AlongTheStep);
        // Makes the marks of this pass stale, so that colliders marked from here on, for instance
        // by game code during delivery, count for the next one.
        _detectStamp++;
        if (ProfileClock is not null) TriggerPassTicks += ProfileClock() - passStart;
    }

    private void QueryTriggers(Collider c, in JBoundingBox box, int stamp)
    {
        _hits.Clear();
        _triggerTree.Query(_hits, box);
        foreach (IDynamicTreeProxy h in _hits)
            if (h is TriggerVolume tv && tv.Owner != c)
                Consider(c, tv.Owner, stamp);
    }

    private void Consider(Collider a, Collider b, int stamp)
    {
        BodyLink? ha = a.Host, hb = b.Host;
        // A trigger without a host counts as static here too.
        if (ha?.Component is null && hb?.Component is null) return;   // two static colliders never pair
        if (ha is not null && ha == hb) return;                         // nor do two colliders of one body
        if (!a.IsTrigger && !b.IsTrigger) return;
        long key = PairKey(a.PhysicsId, b.PhysicsId);
        _pairIndex.TryGetValue(key, out TouchPair? pair);
        // When both colliders are awake the pair turns up from either side; once found touching,
        // it is not tested again.
        if (pair is not null && pair.SeenStamp == stamp) return;
        // A known pair that fails keeps its old stamp, by which DetectTriggers sees that it ended.
        if (!Touching(a, b, out float at)) return;
        if (pair is null)
        {
            pair = (_freePairs.Count > 0 ? _freePairs.Pop() : new TouchPair()).Set(a, b);
            _pairIndex.Add(key, pair);
            _pairs.Add(pair);
        }
        pair.SeenStamp = stamp;
        pair.At = at;
    }

    /// <summary>Whether the two touch at the end of the step or, for moved colliders, anywhere along their sweeps.</summary>
    internal static bool Touching(Collider a, Collider b, out float at)
    {
        JVector da = SweepOf(a), db = SweepOf(b);
        bool swept = !da.Equals(JVector.Zero) || !db.Equals(JVector.Zero);
        // Tried with a as the sphere, then with b. Swapping them turns the relative motion round
        // but leaves the time of the touch the same.
        if (TouchingSphere(a, da, b, db, out bool touching, out at) || TouchingSphere(b, db, a, da, out touching, out at))
        {
            // The time runs from 0 at the start of the step to 1 at its end; a touch without any
            // motion counts as one at the end.
            if (!swept) at = 1;
            return touching;
        }
        return TouchingInGeneral(a, b, out at);
    }

    /// <summary>Jitter's general test for any two convex shapes.</summary>
    internal static bool TouchingInGeneral(Collider a, Collider b, out float at)
    {
        JVector da = SweepOf(a), db = SweepOf(b);
        bool swept = !da.Equals(JVector.Zero) || !db.Equals(JVector.Zero);
        Place(a, out RigidBodyShape sa, out JQuaternion qa, out JVector pa);
        Place(b, out RigidBodyShape sb, out JQuaternion qb, out JVector pb);
        at = 1;
        if (!swept)
            return NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb);
        // Place gives the poses at the end, so the sweep is taken off to get the starts. Only the
        // positions are swept; both keep their final orientation throughout.
        JVector startA = pa - da, startB = pb - db;
        // Lambda is the share of the motion until the touch: 0.25 is a quarter of the way, and
        // above 1 they would meet only beyond this step.
        if (!NarrowPhase.Sweep(sa, sb, qa, qb, startA, startB, da, db, out _, out _, out _, out float lambda) || lambda > 1)
            return false;
        at = MathF.Max(0, lambda);
        return true;
    }

    /// <summary>The exact fast path when <paramref name="a"/> is a sphere and <paramref name="b"/> a sphere, capsule or box; false when it does not apply.</summary>
    private static bool TouchingSphere(Collider a, in JVector da, Collider b, in JVector db, out bool touching, out float at)
    {
        touching = false;
        at = 1;
        Primitive(a, out RigidBodyShape ra, out Vec3 pa, out Quat _);
        if (ra is not SphereShape sphere) return false;
        Primitive(b, out RigidBodyShape rb, out Vec3 pb, out Quat qb);
        // The motion of a as seen from b, which can then be held still at its start: (3, 0, 0)
        // against (1, 0, 0) leaves (2, 0, 0).
        Vec3 motion = (da - db).ToVec();
        Vec3 from = pa - da.ToVec(), other = pb - db.ToVec();
        float r = sphere.Radius;
        switch (rb)
        {
            case SphereShape s:
                // The sphere shrinks to a point and the other grows by its radius: radii 0.5 and 1
                // touch at a distance of 1.5.
                touching = SweptSphere.AgainstSphere(from, motion, other, r + s.Radius, out at);
                return true;
            case CapsuleShape c:
                // The capsule's core runs along its own Y axis: a length of 2 puts the ends one
                // unit above and below the centre.
                Vec3 half = Vec3.Transform(new Vec3(0, c.Length * 0.5f, 0), qb);
                touching = SweptSphere.AgainstCapsule(from, motion, other - half, other + half, r + c.Radius, out at);
                return true;
            case BoxShape box:
                touching = SweptSphere.AgainstBox(from, motion, other, qb, box.Size.ToVec() * 0.5f, r, out at);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A collider's own Jitter shape (inside any placement) and its world pose at the end of the step.</summary>
    private static void Primitive(Collider c, out RigidBodyShape shape, out Vec3 position, out Quat rotation)
    {
        // A trigger's volume holds its full world pose, whether or not it has a host.
        if (c.Volume is { } v)
        {
            shape = v.Shape;
            position = v.Position.ToVec();
            rotation = v.Orientation.ToQuat();
            return;
        }
        // A collider without a volume must have a host here, which Attach gives to each solid one
        // it makes a shape for.
        Quat bodyRotation = c.Host!.Body.Orientation.ToQuat();
        Vec3 bodyPosition = c.Host.Body.Position.ToVec();
        if (c.Shape is TransformedShape placed)
        {
            shape = placed.OriginalShape;
            // Undoes the wrapping made in Attach: the offset is turned with the body and added to
            // its position.
            position = bodyPosition + Vec3.Transform(c.LocalPosition, bodyRotation);
            rotation = bodyRotation * c.LocalRotation;
            return;
        }
        shape = c.Shape!;
        position = bodyPosition;
        rotation = bodyRotation;
    }

    /// <summary>The shape of a collider and its pose at the end of the step.</summary>
    private static void Place(Collider c, out RigidBodyShape shape, out JQuaternion orientation, out JVector position)
    {
        if (c.Volume is { } v)
        {
            shape = v.Shape;
            orientation = v.Orientation;
            position = v.Position;
            return;
        }
        // A solid shape's support is in its body's frame.
        shape = c.Shape!;
        orientation = c.Host!.Body.Orientation;
        position = c.Host.Body.Position;
    }

    /// <summary>How far the game moved the collider since the last step.</summary>
    private static JVector SweepOf(Collider c)
    {
        if (c.Host is { } host) return host.Sweep;
        TriggerVolume? v = c.Volume;
        // After a teleport Swept is false and the sweep is zero, so nothing along the way is
        // touched.
        return v is { Swept: true } ? v.Position - v.StartPosition : JVector.Zero;
    }

    private static JBoundingBox SweptBox(in JBoundingBox box, in JVector sweep)
    {
        if (sweep.Equals(JVector.Zero)) return box;
        // The box is that of the end, so the start lies back by the sweep: 4 to 5 with a sweep of
        // 3 started at 1 to 2, and the merged box spans 1 to 5.
        JBoundingBox start = new(box.Min - sweep, box.Max - sweep);
        return JBoundingBox.CreateMerged(box, start);
    }

    private void Free(TouchPair p)
    {
        // The key has to be used before Clear empties the pair for reuse.
        _pairIndex.Remove(p.Key);
        p.Clear();
        _freePairs.Push(p);
    }

    private void RemovePairs(Collider c)
    {
        int w = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            TouchPair p = _pairs[i];
            // The collider may be on either side, so the whole list is walked.
            if (p.A == c || p.B == c)
            {
                Free(p);
                continue;
            }
            _pairs[w++] = p;
        }
        _pairs.RemoveRange(w, _pairs.Count - w);
    }
}

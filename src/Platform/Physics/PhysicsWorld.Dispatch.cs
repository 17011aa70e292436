/*
 * Turns what a step produced into calls on components. Contact beginnings gather in _begun while
 * Jitter steps; Deliver then plays out the trigger lists that DetectTriggers filled, and the
 * contacts after them. An event goes to both colliders, and from each to its own object and, if
 * that is another one, the object of its rigid body.
 */
using Jitter2.Dynamics;

namespace Arcstar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<(BodyLink A, ulong ShapeA, BodyLink B, ulong ShapeB)> _begun = [];
    private readonly List<PhysicsEvent> _contacts = [];
    private static readonly Comparison<PhysicsEvent> ByColliders = static (x, y) =>
        x.IdA != y.IdA ? x.IdA.CompareTo(y.IdA) : x.IdB.CompareTo(y.IdB);

    // Raised by Jitter on the stepping thread, once for each of the two bodies.
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not BodyLink a || arbiter.Body2.Tag is not BodyLink b) return;
        ArbiterKey key = arbiter.Handle.Data.Key;
        _begun.Add((a, key.Key1, b, key.Key2));
    }

    /// <summary>Delivers this step's trigger entries, stays and exits, then the contacts.</summary>
    private void Deliver()
    {
        foreach (PhysicsEvent e in _enters) Deliver(e, CallPoint.TriggerEnter);
        foreach (PhysicsEvent e in _stays) Deliver(e, CallPoint.TriggerStay);
        foreach (PhysicsEvent e in _exits) Deliver(e, CallPoint.TriggerExit);
        _enters.Clear();
        _stays.Clear();
        _exits.Clear();

        if (_begun.Count == 0) return;
        _contacts.Clear();
        foreach ((BodyLink la, ulong sa, BodyLink lb, ulong sb) in _begun)
        {
            // An id is looked up on its own side first and then on the other, so the ids need not
            // come in the order of the bodies. One that neither link knows drops the contact.
            Collider? a = la.ColliderOf(sa) ?? lb.ColliderOf(sa);
            Collider? b = lb.ColliderOf(sb) ?? la.ColliderOf(sb);
            if (a is null || b is null || a == b) continue;
            // Lower id first: (7, 3) and (3, 7) both become (3, 7), so the sort puts the reports
            // of both bodies side by side.
            if (a.PhysicsId > b.PhysicsId) (a, b) = (b, a);
            _contacts.Add(new PhysicsEvent(a, a.PhysicsId, b, b.PhysicsId, 0));
        }
        _begun.Clear();
        _contacts.Sort(ByColliders);
        for (int i = 0; i < _contacts.Count; i++)
        {
            PhysicsEvent e = _contacts[i];
            // Looking at the neighbour is enough after the sort: of (1, 2), (1, 2), (1, 5) the
            // second is skipped.
            if (i > 0 && _contacts[i - 1].IdA == e.IdA && _contacts[i - 1].IdB == e.IdB) continue;
            Deliver(e, CallPoint.Contact);
        }
        _contacts.Clear();
    }

    private void Deliver(in PhysicsEvent e, CallPoint point)
    {
        if (!e.Valid) return;
        DeliverTo(e.A, e.B, e, point);
        DeliverTo(e.B, e.A, e, point);
    }

    private void DeliverTo(Collider self, Collider other, in PhysicsEvent e, CallPoint point)
    {
        SceneObject obj = self.Object;
        DeliverToObject(obj, other, e, point);
        // A static host has no component, so then only the collider's own object hears of it.
        if (self.Host?.Component is { } rb && rb.Object != obj)
            DeliverToObject(rb.Object, other, e, point);
    }

    private void DeliverToObject(SceneObject obj, Collider other, in PhysicsEvent e, CallPoint point)
    {
        IReadOnlyList<Component> list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // Asked before each component, since the call before may have ended the event.
            if (!e.Valid) return;
            Component c = list[i];
            if (c.IsActiveAndEnabled && PhysicsHooks.Has(c, point))
                Engine.CallPhysics(c, point, other);
        }
    }
}

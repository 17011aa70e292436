/*
 * Keeps the Jitter world in line with the colliders and rigid bodies that come and go. Attach
 * gives a collider its place: a shape on the body of its nearest linked ancestor, a static body of
 * its own, or a volume in the trigger tree; Detach undoes whichever it was. Rebuild runs the two
 * in turn, and AddBody and RemoveBody use them to hand colliders over from one host to another.
 * The list _bodies is kept with parents before children, by InsertByDepth on entry and by Resort
 * after a change in the hierarchy.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arcstar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private Action<Arbiter> _onBeginCollide = null!;

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World is not null) return;
        c.World = this;
        // A new number on each entry, so a collider that leaves and returns is not taken for its
        // former self. Zero marks one that is in no world.
        c.PhysicsId = ++_nextId;
        c.IndexInWorld = _colliders.Count;
        _colliders.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        // The pairs are dropped here without exit events.
        RemovePairs(c);
        if (!_disposed) Detach(c);
        int i = c.IndexInWorld, last = _colliders.Count - 1;
        // The last collider fills the gap: removing index 1 of 4 moves index 3 to 1. When the
        // collider is itself the last, it is written onto itself, so its index may be set to -1
        // only afterwards.
        _colliders[i] = _colliders[last];
        _colliders[i].IndexInWorld = i;
        _colliders.RemoveAt(last);
        c.IndexInWorld = -1;
        c.PhysicsId = 0;
        c.World = null;
    }

    /// <summary>Builds the collider anew after a change of its values; its pairs are tested again in the next step.</summary>
    internal void Rebuild(Collider c)
    {
        // The PhysicsId and the pairs are kept, so a touch that outlasts the change goes on as a
        // stay and one that does not ends with an exit.
        if (c.World != this || _disposed) return;
        Detach(c);
        Attach(c);
    }

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.Link is not null) return;
        Transform t = rb.Transform;
        JBody body = _world.CreateRigidBody();
        var link = new BodyLink(body, rb, t);
        body.Tag = link;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.Configure(body);
        body.BeginCollide += _onBeginCollide;
        // Has to be set before the colliders are gone through below, because FindOwner recognises
        // a body by its link.
        rb.Link = link;
        link.LastParent = t.Parent;
        link.Depth = DepthOf(t);
        InsertByDepth(link);
        UpdateMass(link);

        // The colliders below now move with this body.
        _scratchColliders.Clear();
        rb.Object.GetComponentsInChildren(_scratchColliders);
        // Only colliders whose nearest linked body is now this one change hosts; those under a
        // deeper body stay there. One not yet in the world finds its owner when it is added.
        foreach (Collider c in _scratchColliders)
            if (c.World == this && c.Host != link && FindOwner(c) == link)
                Rebuild(c);
        _scratchColliders.Clear();
    }

    internal void RemoveBody(RigidBody rb)
    {
        BodyLink? link = rb.Link;
        if (link is null) return;
        // Cleared first, so that FindOwner passes this body by when the colliders are attached
        // again, to a body further up or to static ones.
        rb.Link = null;
        if (_disposed) return;
        // Each Unbuild takes its joint off this list, which ends the loop. It also wakes the body,
        // so it has to run before the body leaves the world.
        while (link.Joints.Count > 0)
            Unbuild(link.Joints[^1]);
        _scratchColliders.Clear();
        // A copy, because Detach removes from link.Colliders.
        _scratchColliders.AddRange(link.Colliders);
        foreach (Collider c in _scratchColliders)
        {
            Detach(c);
            // Colliders going away with the object are not worth a static body for a moment.
            if (c.Object.ActiveInHierarchy && !c.IsDestroyed)
                Attach(c);
        }
        _scratchColliders.Clear();
        _world.Remove(link.Body);
        _bodies.Remove(link);
    }

    internal void UpdateMass(BodyLink link)
    {
        if (link.Component is not { } rb) return;
        try
        {
            link.Body.SetMassInertia(rb.Mass);
        }
        catch (ArgumentException)
        {
            // When Jitter cannot take the inertia from the shapes, the body gets a plain one with
            // its mass on the diagonal: 5, 5, 5 for a mass of 5.
            link.Body.SetMassInertia(JSymmetricMatrix.CreateScale(rb.Mass, rb.Mass, rb.Mass), rb.Mass);
        }
    }

    /// <summary>The enabled rigid body on the collider's object or its nearest ancestor with one.</summary>
    private static BodyLink? FindOwner(Collider c)
    {
        // Starts at the collider's own object. A rigid body without a link is passed over and the
        // search goes on above it.
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> list = t.Object.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody { Link: { } link }) return link;
        }
        return null;
    }

    /// <summary>
    /// Expects a collider that is not attached. If CreateShape gives nothing, it stays registered
    /// but has no shape, host or volume.
    /// </summary>
    private void Attach(Collider c)
    {
        MarkAwake(c);
        c.Frame(out Vec3 position, out Quat rotation, out Vec3 scale);
        rotation *= c.AxisRotation;
        c.BuiltScale = scale;
        RigidBodyShape? shape = c.CreateShape(scale);
        if (shape is null) return;
        BodyLink? owner = FindOwner(c);
        c.Shape = shape;
        if (owner is not null)
        {
            Quat inverse = Quat.Conjugate(owner.Transform.Rotation);
            // The pose relative to the owner, in world units: with an unturned owner at (1, 0, 0),
            // a collider at (3, 0, 0) gets (2, 0, 0). SyncOut places hosted triggers from it.
            c.LocalPosition = Vec3.Transform(position - owner.Transform.Position, inverse);
            c.LocalRotation = Quat.Normalize(inverse * rotation);
            c.Host = owner;
            owner.Colliders.Add(c);
        }
        if (c.IsTrigger)
        {
            var volume = new TriggerVolume(c, shape);
            volume.SetPose(position.ToJ(), rotation.ToJ());
            c.Volume = volume;
            AddToTriggerTree(volume);
            if (owner is null)
            {
                // Counts the present pose as seen, so SyncIn acts only on later moves. Only
                // triggers without an owner are listed; SyncOut carries the others along with
                // their body.
                volume.SyncedVersion = c.Transform.Version;
                volume.LooseIndex = _looseTriggers.Count;
                _looseTriggers.Add(volume);
            }
            return;
        }
        if (owner is not null)
        {
            // An offset of up to a millionth of a unit with next to no turn counts as none, and
            // the bare shape is used. Primitive tells the two cases apart by the type of the
            // shape.
            bool placed = c.LocalPosition.LengthSquared() > 1e-12f || Quat.Dot(c.LocalRotation, Quat.Identity) < 0.999999f;
            c.Shape = placed ? new TransformedShape(shape, c.LocalPosition.ToJ(), c.LocalRotation.ToMatrix()) : shape;
            // Preserve leaves the mass data as it was, so UpdateMass has to follow each change of
            // shapes.
            owner.Body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            UpdateMass(owner);
            return;
        }
        JBody body = _world.CreateRigidBody();
        // The missing component is what marks a host as static, in Detach as in Consider. Such a
        // host carries this one collider.
        var host = new BodyLink(body, null, c.Transform);
        body.Tag = host;
        body.MotionType = MotionType.Static;
        body.Position = position.ToJ();
        body.Orientation = rotation.ToJ();
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.BeginCollide += _onBeginCollide;
        host.Colliders.Add(c);
        c.Host = host;
        _statics.Add(host);
    }

    private void AddToTriggerTree(TriggerVolume volume)
    {
        try
        {
            _triggerTree.AddProxy(volume, false);
        }
        catch (ArgumentException e)
        {
            Engine.Log.Error($"{volume.Owner.Object.Path}: trigger {volume.Owner.GetType().Name} is too large to test: {e.Message}");
            // Marks a volume that is not in the tree, so that UpdateInTree and Detach leave the
            // tree alone. Others cannot find it there, but it still looks for them when it is
            // awake.
            volume.NodePtr = -2;
        }
    }

    private void Detach(Collider c)
    {
        // Marked so that the next pass looks at its pairs again and ends those that no longer
        // touch.
        MarkAwake(c);
        if (c.Volume is { } v)
        {
            if (v.NodePtr != -2) _triggerTree.RemoveProxy(v);
            if (v.LooseIndex >= 0)
            {
                int last = _looseTriggers.Count - 1;
                // The last loose trigger fills the gap and takes over its index.
                _looseTriggers[v.LooseIndex] = _looseTriggers[last];
                _looseTriggers[v.LooseIndex].LooseIndex = v.LooseIndex;
                _looseTriggers.RemoveAt(last);
                v.LooseIndex = -1;
            }
            c.Volume = null;
        }
        if (c.Host is { } host)
        {
            host.Colliders.Remove(c);
            if (host.Component is null)
            {
                _world.Remove(host.Body);
                _statics.Remove(host);
            }
            else if (c.Shape is { } s && s.RigidBody == host.Body)
            {
                // A trigger's shape was never added to the body, so the test above keeps it out of
                // here.
                host.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                UpdateMass(host);
            }
            c.Host = null;
        }
        c.Shape = null;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private void InsertByDepth(BodyLink link)
    {
        int i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].Depth > link.Depth) i--;
        // Goes behind bodies of equal depth: with depths 0, 1, 1, 2, a new 1 lands at index 3.
        _bodies.Insert(i, link);
    }

    /// <summary>Restores parents-before-children after bodies were moved in the hierarchy.</summary>
    private void Resort()
    {
        _resort = false;
        // All depths are counted anew, since moving a parent also changes the depth of bodies
        // below it whose own parent is the same.
        foreach (BodyLink l in _bodies)
        {
            l.Depth = DepthOf(l.Transform);
            l.LastParent = l.Transform.Parent;
        }
        // A stable insertion sort keeps the order among equals, and the list is nearly sorted.
        for (int i = 1; i < _bodies.Count; i++)
        {
            BodyLink x = _bodies[i];
            int j = i;
            while (j > 0 && _bodies[j - 1].Depth > x.Depth)
            {
                _bodies[j] = _bodies[j - 1];
                j--;
            }
            _bodies[j] = x;
        }
    }
}

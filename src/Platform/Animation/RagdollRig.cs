using Arcstar.Platform.Physics;

namespace Arcstar.Platform.Animation;

/// <summary>
/// Gives a mannequin its ragdoll when it is created: a rigid body and a collider, shaped by the <see cref="Bone"/>, on
/// each of eleven bones (hips, chest, head, upper and lower arms and legs), joined to the nearest such ancestor by a
/// ball-socket joint at the bone's own origin. The bodies start kinematic, so the animation drives them; the ragdoll
/// switch makes them physical. Spine, neck, hands and feet have no body and ride along with their parents.
/// </summary>
public sealed class RagdollRig : Component
{
    private static readonly (string Bone, float Swing, float Twist)[] Jointed =
    [
        (BoneNames.Hips, 0, 0),
        (BoneNames.Chest, 35, 25),
        (BoneNames.Head, 45, 40),
        (BoneNames.UpperArmLeft, 80, 40), (BoneNames.LowerArmLeft, 70, 10),
        (BoneNames.UpperArmRight, 80, 40), (BoneNames.LowerArmRight, 70, 10),
        (BoneNames.UpperLegLeft, 60, 20), (BoneNames.LowerLegLeft, 70, 5),
        (BoneNames.UpperLegRight, 60, 20), (BoneNames.LowerLegRight, 70, 5),
    ];

    /// <summary>The figure's whole mass, shared out by each bone's <see cref="Bone.MassShare"/>.</summary>
    public float TotalMass { get; set; } = 60f;

    /// <summary>The hips' body, which takes the death impulse, once built.</summary>
    public RigidBody? Hips { get; private set; }

    protected internal override void OnCreate()
    {
        var bodies = new Dictionary<Transform, RigidBody>();
        foreach ((string name, float swing, float twist) in Jointed)
        {
            Bone? bone = FindBone(name);
            if (bone is null) continue;
            RigidBody body = bone.Object.AddComponent<RigidBody>();
            body.SetKinematic(true, keepVelocity: false);
            body.Mass = MathF.Max(0.5f, TotalMass * bone.MassShare);
            AddCollider(bone);
            bodies[bone.Transform] = body;
            if (name == BoneNames.Hips)
            {
                Hips = body;
                continue;
            }
            RigidBody? parent = null;
            for (Transform? t = bone.Transform.Parent; t is not null && parent is null; t = t.Parent)
                bodies.TryGetValue(t, out parent);
            if (parent is null) continue;
            BallSocketJoint joint = bone.Object.AddComponent<BallSocketJoint>();
            joint.ConnectedBody = parent;
            joint.Anchor = Vec3.Zero;
            if (bone.Center.LengthSquared() > 1e-6f) joint.Axis = Vec3.Normalize(bone.Center);
            joint.SwingLimit = swing;
            joint.TwistMin = -twist;
            joint.TwistMax = twist;
        }
    }

    private Bone? FindBone(string name)
    {
        foreach (Bone b in Object.GetComponentsInChildren<Bone>(includeInactive: true))
            if (b.Object.Name == name) return b;
        return null;
    }

    private static void AddCollider(Bone bone)
    {
        switch (bone.Shape)
        {
            case BoneShape.Box:
                BoxCollider box = bone.Object.AddComponent<BoxCollider>();
                box.Size = bone.Size;
                box.Center = bone.Center;
                break;
            case BoneShape.Sphere:
                SphereCollider sphere = bone.Object.AddComponent<SphereCollider>();
                sphere.Radius = bone.Size.X / 2;
                sphere.Center = bone.Center;
                break;
            default:
                CapsuleCollider capsule = bone.Object.AddComponent<CapsuleCollider>();
                capsule.Radius = bone.Size.X / 2;
                capsule.Height = MathF.Max(bone.Size.Y, bone.Size.X);
                capsule.Center = bone.Center;
                break;
        }
    }
}

namespace Arcstar.Platform.Animation;

/// <summary>The shape of a body part, also the collider shape a ragdoll should give the bone.</summary>
public enum BoneShape { Box, Capsule, Sphere }

/// <summary>Which colour of a <see cref="Rendering.CharacterSkin"/> a body part takes.</summary>
public enum BodySlot { Skin, Hair, Torso, Belt, Arms, Hands, Legs, Feet }

/// <summary>
/// Marks a bone of a mannequin rig and describes its body part: a <see cref="Shape"/> of <see cref="Size"/> centred at
/// <see cref="Center"/>, in the bone's own space (y runs along the bone: up for the spine, neck and head, down for the
/// limbs, which hang in the rest pose). The character mesh is built from these parts, and a ragdoll builds its colliders
/// from the same numbers: a box of <see cref="Size"/>, a capsule of diameter Size.x and height Size.y, or a sphere of
/// diameter Size.y. <see cref="MassShare"/> is the bone's share of the figure's mass. The bone list is in <see cref="BoneNames"/>.
/// </summary>
public sealed class Bone : Component
{
    public BoneShape Shape { get; set; } = BoneShape.Capsule;

    public Vec3 Center { get; set; }

    /// <summary>Full extents of the body part: x across, y along the bone, z front to back. Zero for a bone without a part.</summary>
    public Vec3 Size { get; set; }

    public BodySlot Slot { get; set; } = BodySlot.Torso;

    public float MassShare { get; set; } = 0.05f;

    /// <summary>The part's centre in world space.</summary>
    public Vec3 WorldCenter => Transform.TransformPoint(Center);
}

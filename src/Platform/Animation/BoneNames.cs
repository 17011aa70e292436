namespace Arcstar.Platform.Animation;

/// <summary>
/// The bones of every mannequin rig (content/models/*.json), their names and their paths below the figure's root.
/// Every rig has the same hierarchy, so that one clip animates every figure and one ragdoll recipe fits them all:
/// <code>
/// hips                                   pelvis, the root of the skeleton (about 0.93 above the feet)
///   spine                                lower back
///     chest                              upper body; the shoulders hang from it
///       neck
///         head
///       upperarm_l  lowerarm_l  hand_l   the figure's left (−x while it faces +z)
///       upperarm_r  lowerarm_r  hand_r   the right (+x); the hero throws with hand_r
///   upperleg_l  lowerleg_l  foot_l
///   upperleg_r  lowerleg_r  foot_r
/// </code>
/// Sizes of the hero's parts ("models/hero", in world units, see <see cref="Bone.Size"/>): hips box 0.34 × 0.2 × 0.22;
/// spine box 0.32 × 0.24 × 0.2; chest box 0.42 × 0.3 × 0.24; neck capsule 0.1 × 0.12; head sphere 0.34; upper arm capsule
/// 0.11 × 0.31; lower arm capsule 0.1 × 0.28; hand sphere 0.12; upper leg capsule 0.15 × 0.44; lower leg capsule
/// 0.13 × 0.42; foot box 0.13 × 0.07 × 0.24. "hero_2" is stockier with a bigger head, "hero_3" taller and slimmer,
/// "enemy" broad-shouldered; "boss" is the enemy's build at twice the scale. Each rig's own numbers are on its
/// <see cref="Bone"/> components, which is where code should read them.
/// </summary>
public static class BoneNames
{
    public const string Hips = "hips";
    public const string Spine = "spine";
    public const string Chest = "chest";
    public const string Neck = "neck";
    public const string Head = "head";
    public const string UpperArmLeft = "upperarm_l";
    public const string LowerArmLeft = "lowerarm_l";
    public const string HandLeft = "hand_l";
    public const string UpperArmRight = "upperarm_r";
    public const string LowerArmRight = "lowerarm_r";
    public const string HandRight = "hand_r";
    public const string UpperLegLeft = "upperleg_l";
    public const string LowerLegLeft = "lowerleg_l";
    public const string FootLeft = "foot_l";
    public const string UpperLegRight = "upperleg_r";
    public const string LowerLegRight = "lowerleg_r";
    public const string FootRight = "foot_r";

    /// <summary>Every bone, parents before children.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Hips, Spine, Chest, Neck, Head,
        UpperArmLeft, LowerArmLeft, HandLeft, UpperArmRight, LowerArmRight, HandRight,
        UpperLegLeft, LowerLegLeft, FootLeft, UpperLegRight, LowerLegRight, FootRight,
    ];

    /// <summary>The parent of each bone in <see cref="All"/>, or null for the hips.</summary>
    public static string? ParentOf(string bone) => bone switch
    {
        Hips => null,
        Spine or UpperLegLeft or UpperLegRight => Hips,
        Chest => Spine,
        Neck or UpperArmLeft or UpperArmRight => Chest,
        Head => Neck,
        LowerArmLeft => UpperArmLeft,
        HandLeft => LowerArmLeft,
        LowerArmRight => UpperArmRight,
        HandRight => LowerArmRight,
        LowerLegLeft => UpperLegLeft,
        FootLeft => LowerLegLeft,
        LowerLegRight => UpperLegRight,
        FootRight => LowerLegRight,
        _ => throw new ArgumentException($"'{bone}' is not a bone of the mannequin rig.", nameof(bone)),
    };

    /// <summary>The path of a bone below the figure's root, for <see cref="Transform.Find"/>: "hips/spine" for the spine.</summary>
    public static string PathOf(string bone)
    {
        string? parent = ParentOf(bone);
        return parent is null ? bone : PathOf(parent) + "/" + bone;
    }

    /// <summary>The hero's spine, which the game turns while the player aims.</summary>
    public static string SpinePath => PathOf(Spine);
}

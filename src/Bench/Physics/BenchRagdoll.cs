namespace Arcstar.Bench.Physics;

/// <summary>
/// The ragdoll of the physics benchmark: 11 bones with ball-socket joints, standing, its feet at the ragdoll's
/// origin − 0.92 in y. The same table builds the engine-layer ragdolls and the bare Jitter ones.
/// </summary>
internal static class BenchRagdoll
{
    public enum Kind { Box, Sphere, Capsule }

    /// <summary>
    /// A bone: its shape (box: full size; sphere: radius in x; capsule along y: radius in x, straight length in y),
    /// its centre relative to the pelvis, its mass, its parent bone, and the joint to the parent: the world anchor
    /// relative to the pelvis, the swing limit and the twist limit (±) in degrees.
    /// </summary>
    public readonly record struct Bone(string Name, Kind Shape, Vec3 Size, Vec3 At, float Mass, int Parent, Vec3 Joint, float Swing, float Twist);

    public const float FeetBelowPelvis = 0.92f;

    public static readonly Bone[] Bones = Build();

    private static Bone[] Build()
    {
        var bones = new List<Bone>
        {
            new("pelvis", Kind.Box, new Vec3(0.3f, 0.2f, 0.2f), Vec3.Zero, 10, -1, default, 0, 0),
            new("torso", Kind.Box, new Vec3(0.35f, 0.4f, 0.2f), new Vec3(0, 0.32f, 0), 15, 0, new Vec3(0, 0.11f, 0), 30, 20),
            new("head", Kind.Sphere, new Vec3(0.12f, 0, 0), new Vec3(0, 0.66f, 0), 4, 1, new Vec3(0, 0.53f, 0), 40, 45),
        };
        foreach (float side in new[] { -1f, 1f })
        {
            int upperArm = bones.Count;
            bones.Add(new(side < 0 ? "upperArmL" : "upperArmR", Kind.Capsule, new Vec3(0.05f, 0.2f, 0), new Vec3(0.24f * side, 0.37f, 0), 2, 1, new Vec3(0.24f * side, 0.52f, 0), 80, 45));
            bones.Add(new(side < 0 ? "lowerArmL" : "lowerArmR", Kind.Capsule, new Vec3(0.045f, 0.2f, 0), new Vec3(0.24f * side, 0.07f, 0), 1.5f, upperArm, new Vec3(0.24f * side, 0.22f, 0), 60, 10));
            int upperLeg = bones.Count;
            bones.Add(new(side < 0 ? "upperLegL" : "upperLegR", Kind.Capsule, new Vec3(0.07f, 0.25f, 0), new Vec3(0.1f * side, -0.3f, 0), 6, 0, new Vec3(0.1f * side, -0.1f, 0), 60, 20));
            bones.Add(new(side < 0 ? "lowerLegL" : "lowerLegR", Kind.Capsule, new Vec3(0.06f, 0.28f, 0), new Vec3(0.1f * side, -0.72f, 0), 4, upperLeg, new Vec3(0.1f * side, -0.51f, 0), 60, 10));
        }
        return [.. bones];
    }
}

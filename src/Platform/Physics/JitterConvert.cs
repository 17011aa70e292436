/*
 * Copies vectors, quaternions and boxes between the engine's types and Jitter's, component by
 * component, with no change of axes, sign or unit; only ToMatrix computes something, turning a
 * rotation into the matrix form.
 */
using Jitter2.LinearMath;

namespace Arcstar.Platform.Physics;

/// <summary>The one place where our numbers and Jitter2's meet.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vec3 v) => new(v.X, v.Y, v.Z);

    public static Vec3 ToVec(this in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quat q) => new(q.X, q.Y, q.Z, q.W);

    public static Quat ToQuat(this in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(this Quat q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static Rendering.BoundingBox ToBox(this in JBoundingBox b) => new(b.Min.ToVec(), b.Max.ToVec());

    public static JBoundingBox ToJ(this Rendering.BoundingBox b) => new(b.Min.ToJ(), b.Max.ToJ());
}

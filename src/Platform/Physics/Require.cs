namespace Arcstar.Platform.Physics;

/// <summary>
/// The checks of the physics components' setters: a bad value is refused where it is set, naming the property, rather
/// than reaching the solver and spreading NaN through the world.
/// </summary>
internal static class Require
{
    public static void Finite(Vec3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite.");
    }

    /// <summary>A finite direction that is not zero.</summary>
    public static void Direction(Vec3 v, string name)
    {
        Finite(v, name);
        if (v.LengthSquared() < 1e-12f)
            throw new ArgumentOutOfRangeException(name, v, $"{name} must not be zero.");
    }

    /// <summary>A size, drag or other amount: finite and at least 0.</summary>
    public static void NotNegative(float v, string name)
    {
        if (!float.IsFinite(v) || v < 0)
            throw new ArgumentOutOfRangeException(name, v, $"{name} must be a finite number of at least 0.");
    }

    public static void Angle(float degrees, float min, float max, string name)
    {
        if (!(degrees >= min && degrees <= max))
            throw new ArgumentOutOfRangeException(name, degrees, $"{name} must be from {min} to {max} degrees.");
    }
}

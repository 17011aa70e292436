namespace Arcstar.Platform.Physics;

/// <summary>How a force or torque given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons), acting over the next fixed step; depends on the mass.</summary>
    Force,

    /// <summary>An instant change of momentum, applied at once; depends on the mass.</summary>
    Impulse,

    /// <summary>A continuous acceleration over the next fixed step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

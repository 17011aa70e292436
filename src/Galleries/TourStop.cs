namespace Arcstar.Galleries;

/// <summary>A place the <see cref="CameraTour"/> shows: where the camera stands and what it looks at.</summary>
public sealed class TourStop
{
    public Vec3 Position { get; set; }
    public Vec3 LookAt { get; set; }
    /// <summary>Seconds spent here before moving on.</summary>
    public float Hold { get; set; } = 4f;
}

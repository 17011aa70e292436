namespace Arcstar.Solver;

/// <summary>
/// One throw a play tries: the pointer goes down at viewport x <paramref name="PointerX"/> (which alone bends the
/// path) once the hero may throw and <paramref name="Wait"/> more seconds have passed, and is let go after the hold.
/// </summary>
public readonly record struct Throw(float PointerX, float Wait);

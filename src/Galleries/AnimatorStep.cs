namespace Arcstar.Galleries;

/// <summary>One thing an <see cref="AnimatorDriver"/> does to the animator at a time of its cycle.</summary>
public sealed class AnimatorStep
{
    /// <summary>Seconds into the cycle.</summary>
    public float At { get; set; }
    public string? Trigger { get; set; }
    public string? Bool { get; set; }
    public bool Value { get; set; } = true;
    /// <summary>A state to switch to at once.</summary>
    public string? Play { get; set; }
}

namespace Arcstar.Platform.Tweening;

/// <summary>What a tween animates. Vector values use x, y and z; <see cref="Alpha"/> uses x alone.</summary>
public enum TweenProperty
{
    /// <summary>The transform's local position (for UI objects, canvas units from the parent's pivot).</summary>
    LocalPosition,

    /// <summary>A UI object's anchored position (x and y).</summary>
    AnchoredPosition,

    /// <summary>The local rotation as Euler degrees.</summary>
    Rotation,

    /// <summary>The local scale.</summary>
    Scale,

    /// <summary>The opacity of a UI object and everything below it, through its <see cref="UI.CanvasGroup"/> (added when missing).</summary>
    Alpha,
}

/// <summary>Whether a tween plays once or repeats.</summary>
public enum TweenLoop
{
    Once,

    /// <summary>Jumps back to the start and plays again, without end.</summary>
    Restart,

    /// <summary>Plays forward and backward, without end.</summary>
    PingPong,
}

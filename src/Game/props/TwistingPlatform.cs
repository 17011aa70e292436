namespace Arcstar.Game;

/// <summary>
/// A platform or obstacle that turns steadily about one of its own axes. The turn is so many degrees a frame, not a
/// second, so its speed follows the frame rate.
/// </summary>
public sealed class TwistingPlatform : Behaviour
{
    public TurnDirection Direction = TurnDirection.Right;
    public float DegreesPerFrame = 20f;
    public TurnAxis Axis = TurnAxis.Y;

    /// <summary>The signed turn of the last frame.</summary>
    public float Turn { get; private set; }

    protected override void OnUpdate()
    {
        Turn = Direction == TurnDirection.Left ? DegreesPerFrame : -DegreesPerFrame;
        switch (Axis)
        {
            case TurnAxis.X: Transform.Rotate(new Vec3(Turn, 0, 0)); break;
            case TurnAxis.Y: Transform.Rotate(new Vec3(0, Turn, 0)); break;
            case TurnAxis.Z: Transform.Rotate(new Vec3(0, 0, Turn)); break;
        }
    }
}

namespace Arcstar.Game;

/// <summary>
/// Pads send the shuriken off its path in a straight line: a ricochet pad along its own arrow, a teleport pad out of
/// its partner along the partner's. The flight lasts the pad's time and then ends the throw (<see cref="EndStraightFlight"/>).
/// </summary>
public sealed partial class Shuriken
{
    /// <summary>Caught by the ricochet pad whose "props" is <paramref name="pad"/>: on from the pad's spot, at the shuriken's own height.</summary>
    public void SetRicochet(SceneObject pad)
    {
        RicochetPad? values = pad.GetComponent<RicochetPad>();
        _straightFlight = true;
        _straightDirection = ExitDirection(pad);
        Vec3 at = pad.Transform.Position;
        Moved.Position = new Vec3(at.X, Moved.Position.Y, at.Z);
        HitEffectHere();
        if (values is not null)
        {
            _straightTimeLeft = values.FlightSeconds;
            _straightSpeed = values.Speed;
        }
    }

    /// <summary>Out of the teleport pad whose "props" is <paramref name="partner"/>; the trail jumps with it instead of streaking across.</summary>
    public void SetTeleport(SceneObject partner)
    {
        TeleportPad? values = partner.GetComponent<TeleportPad>();
        _trail?.SetActive(false);
        _straightFlight = true;
        _straightDirection = ExitDirection(partner);
        Moved.Position = partner.Transform.Position;
        HitEffectHere();
        if (values is not null)
        {
            _straightTimeLeft = values.FlightSeconds;
            _straightSpeed = values.Speed;
        }
        if (_trail.Exists())
        {
            _trail.Transform.Position = Transform.Position;
            _trail.SetActive(true);
        }
    }

    /// <summary>Not normalised: the arrow's length scales the speed.</summary>
    private static Vec3 ExitDirection(SceneObject pad)
    {
        Vec3 start = pad.FindChild(SceneNames.PadDirectionStart)?.Transform.Position ?? pad.Transform.Position;
        Vec3 end = pad.FindChild(SceneNames.PadDirectionEnd)?.Transform.Position ?? start;
        return end - start;
    }
}

namespace Arcstar.Game;

/// <summary>While the player aims, holds the hero's spine at a fixed yaw over whatever the animation did, and faces it.</summary>
public sealed class SpineLookAt : Behaviour
{
    private static readonly Quat AimYaw = MathX.Euler(0, -90, 0);

    public Transform? Spine;

    protected override void OnLateUpdate()
    {
        if (!Spine.Exists()) return;
        Spine.Rotation = AimYaw;
        Transform.LookAt(Spine.Position);
    }
}

using Arcstar.Platform.Animation;

namespace Arcstar.Galleries;

/// <summary>
/// For showcases: walks its figure between two points along its local x, pausing at each end. It fires the enemy's
/// animator triggers as an enemy on patrol does: "goToPoing" when it sets off, "pointStay" when it stops.
/// </summary>
public sealed class Pacer : Behaviour
{
    private Animator? _animator;
    private Vec3 _start;
    private float _pause;
    private int _dir = 1;
    private float _at;

    public float Distance { get; set; } = 3f;
    public float Speed { get; set; } = 1.4f;
    public float Pause { get; set; } = 2f;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        _start = Transform.LocalPosition;
        _animator?.SetTrigger("goToPoing");
        Face();
    }

    protected override void OnUpdate()
    {
        if (_pause > 0)
        {
            _pause -= Time.DeltaTime;
            if (_pause > 0) return;
            _dir = -_dir;
            Face();
            _animator?.SetTrigger("goToPoing");
        }
        _at += _dir * Speed * Time.DeltaTime;
        if (_at >= Distance || _at <= 0)
        {
            _at = Math.Clamp(_at, 0, Distance);
            _pause = Pause;
            _animator?.SetTrigger("pointStay");
            Transform.LocalRotation = MathX.Euler(0, 180, 0);
        }
        Transform.LocalPosition = _start + new Vec3(_at, 0, 0);
    }

    private void Face() => Transform.LocalRotation = MathX.Euler(0, _dir > 0 ? 90 : -90, 0);
}

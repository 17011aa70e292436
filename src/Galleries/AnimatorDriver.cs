using Arcstar.Platform.Animation;

namespace Arcstar.Galleries;

/// <summary>
/// For showcases: sets triggers and bools on the animator of its object on a repeating schedule, so that a figure runs
/// through its states. The throw clips' events (SpawnShuriken, EndThrow) are received here and counted.
/// </summary>
public sealed class AnimatorDriver : Behaviour
{
    private Animator? _animator;
    private float _time;
    private int _next;

    public AnimatorStep[] Steps { get; set; } = [];

    /// <summary>Length of the cycle; after it the schedule starts again.</summary>
    public float Period { get; set; } = 6f;

    /// <summary>Delay before the first cycle, to set figures out of step with each other.</summary>
    public float Offset { get; set; }

    public int Releases { get; private set; }
    public int Stops { get; private set; }

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        _time = -Offset;
    }

    protected override void OnUpdate()
    {
        if (_animator is null || Steps.Length == 0) return;
        _time += Time.DeltaTime;
        while (_next < Steps.Length && _time >= Steps[_next].At)
        {
            AnimatorStep s = Steps[_next++];
            if (s.Trigger is not null) _animator.SetTrigger(s.Trigger);
            if (s.Bool is not null) _animator.SetBool(s.Bool, s.Value);
            if (s.Play is not null) _animator.CrossFade(s.Play, 0.3f);
        }
        if (_time >= Period)
        {
            _time -= Period;
            _next = 0;
        }
    }

    private void SpawnShuriken() => Releases++;

    private void EndThrow() => Stops++;
}

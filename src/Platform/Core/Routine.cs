namespace Arcstar.Platform.Core;

/// <summary>A running waiting routine. Pooled by the scheduler; reached by callers only through <see cref="RoutineHandle"/>.</summary>
internal sealed class Routine
{
    public IEnumerator<Wait>? Steps;
    public Behaviour? Owner;
    public int Generation;
    public long ResumeFrame;
    public double ResumeTime;
    public bool Running;
    public int IndexInOwner = -1;
}

/// <summary>A handle to a started routine. It outlives the routine: stopping a finished routine does nothing.</summary>
public readonly struct RoutineHandle
{
    private readonly Routine? _routine;
    private readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    public bool IsRunning => _routine is not null && _routine.Generation == _generation && _routine.Running;

    internal Routine? Target => IsRunning ? _routine : null;
}

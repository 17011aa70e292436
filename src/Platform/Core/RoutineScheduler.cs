/*
 * Runs routines as enumerators whose yielded waits say when to step them again. Start takes a
 * Routine from the pool, runs its first step and lists it if it is still going; ResumeDue then
 * steps the due ones through Advance. Stopping or finishing a listed routine leaves a null hole,
 * so indexes hold during a pass, and Compact removes the holes at its end.
 */
namespace Arcstar.Platform.Core;

/// <summary>Resumes waiting routines once per frame, after every behaviour's update.</summary>
internal sealed class RoutineScheduler(Engine engine)
{
    private readonly List<Routine> _running = [];
    private readonly Stack<Routine> _pool = new();
    private bool _resuming;
    private int _holes;

    public int Count => _running.Count - _holes;

    public RoutineHandle Start(Behaviour owner, IEnumerator<Wait> steps)
    {
        Routine r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Steps = steps;
        r.Owner = owner;
        r.Running = true;
        owner.AttachRoutine(r);
        // Taken before the first step: a routine that ends in it is recycled with a new
        // generation, and a handle made afterwards would match the next routine to reuse the
        // object.
        var handle = new RoutineHandle(r);
        // The first step runs at once, up to its first wait.
        Advance(r);
        if (r.Running)
            _running.Add(r);
        return handle;
    }

    public void Stop(Routine r)
    {
        if (!r.Running) return;
        r.Running = false;
        r.Owner?.DetachRoutine(r);
        (r.Steps as IDisposable)?.Dispose();
        int i = _running.IndexOf(r);
        if (i >= 0)
        {
            _running[i] = null!;
            _holes++;
        }
        Recycle(r);
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during the pass wait for their own turn.</summary>
    public void ResumeDue()
    {
        _resuming = true;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            Routine r = _running[i];
            if (r is null || !r.Running) continue;
            if (engine.Time.FrameCount < r.ResumeFrame || engine.Time.GameTimeD < r.ResumeTime) continue;
            Advance(r);
            if (!r.Running && _running[i] == r)
            {
                _running[i] = null!;
                _holes++;
            }
        }
        _resuming = false;
        Compact();
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Steps!.MoveNext();
        }
        catch (Exception ex)
        {
            more = false;
            engine.ReportError(r.Owner, CallPoint.Routine, ex);
        }
        if (!r.Running)
            return; // stopped from inside its own step
        if (!more)
        {
            Finish(r);
            return;
        }
        Wait w = r.Steps!.Current;
        r.ResumeFrame = engine.Time.FrameCount + 1;
        // The small slack keeps rounding in the game time from delaying a wait by a frame: 0.5 s
        // asked for at 2.0 is due from 2.499999999.
        r.ResumeTime = w.IsTimed ? engine.Time.GameTimeD + w.SecondsToWait - 1e-9 : 0;
    }

    private void Finish(Routine r)
    {
        r.Running = false;
        r.Owner?.DetachRoutine(r);
        (r.Steps as IDisposable)?.Dispose();
        // During a pass ResumeDue knows the index and clears the slot itself, which spares the
        // search.
        if (!_resuming)
        {
            int i = _running.IndexOf(r);
            if (i >= 0) { _running[i] = null!; _holes++; }
        }
        Recycle(r);
    }

    private void Recycle(Routine r)
    {
        r.Steps = null;
        r.Owner = null;
        // Handles holding the old generation stop matching, so they cannot reach the routine that
        // reuses this object.
        r.Generation++;
        _pool.Push(r);
    }

    private void Compact()
    {
        if (_holes == 0) return;
        _running.RemoveAll(static r => r is null);
        _holes = 0;
    }
}

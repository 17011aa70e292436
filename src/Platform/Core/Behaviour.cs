namespace Arcstar.Platform.Core;

/// <summary>
/// Base of the game's behaviours. The platform calls a behaviour at these points, in this order within one frame:
/// <list type="number">
/// <item>input is read (the UI handles the pointer first; the raw pointer stays visible to everyone);</item>
/// <item>zero or more fixed steps of <see cref="Timing.Time.FixedDeltaTime"/> (0.02 s) of game time, each:
///   every <see cref="Component.OnFixedStep"/>, then the physics world steps, then the trigger entry, stay and exit
///   callbacks and the contact callbacks;</item>
/// <item><see cref="Component.OnStart"/> ("before the first frame") for behaviours that became active since the last frame;</item>
/// <item><see cref="Component.OnUpdate"/> ("every frame");</item>
/// <item>waiting routines whose wait is over resume; animation is applied;</item>
/// <item><see cref="Component.OnLateUpdate"/> ("after every frame");</item>
/// <item>the frame is drawn;</item>
/// <item>destructions that were asked for take effect; a requested scene load happens.</item>
/// </list>
/// <see cref="Component.OnCreate"/>, <see cref="Component.OnEnable"/>, <see cref="Component.OnDisable"/> and
/// <see cref="Component.OnDestroy"/> run at the moment they happen:
/// <list type="bullet">
/// <item>Creation runs once, the first time the object is active in the hierarchy with the component attached
///   (an object built inactive is created when it is first activated). Objects instantiated from content have every
///   designer value and reference set before any of them is created.</item>
/// <item>Activation or deactivation in the middle of a frame calls enable or disable at once, parent before children.
///   A deactivated behaviour misses the remaining calls of the frame; an activated one joins the update lists
///   at the end, so it is first updated in the next frame (or later in this one if step 3 is still ahead).</item>
/// <item>Start runs exactly once, at step 3 of the first frame in which the behaviour is active, and always before its
///   first update and first fixed step, also for objects activated or created later. Objects created during step 3 start
///   in the same pass.</item>
/// <item>Destruction is deferred: <see cref="Scene.Destroy(SceneObject, float)"/> takes effect at step 8 (or after the
///   given delay of game time), calling disable and then destroy. Until then the object still exists.</item>
/// <item>Objects kept across scene changes (<see cref="Scene.KeepAcrossLoads"/>) survive a load with their state and routines.</item>
/// </list>
/// An exception thrown by a behaviour is logged with the object's path and the call point, and the frame goes on for
/// everyone else; an engine made for tests collects such errors so that the test fails.
/// <para>Waiting routines (<see cref="StartRoutine"/>) are iterators yielding <see cref="Wait"/>. The first step runs
/// at once; later steps resume at step 5. A routine ends after its last step, when its owner's object is deactivated or
/// destroyed, when it is stopped through its handle, or when the owner calls <see cref="StopAllRoutines"/>.</para>
/// </summary>
public abstract class Behaviour : Component
{
    private List<Routine>? _routines;

    /// <summary>Starts a waiting routine owned by this behaviour; its first step runs now.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine)
    {
        if (!Object.ActiveInHierarchy || IsDestroyed)
        {
            Engine.Log.Warn($"{Object.Path}: a routine was started on an inactive object and does not run.");
            (routine as IDisposable)?.Dispose();
            return default;
        }
        return Engine.Routines.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle handle)
    {
        Routine? r = handle.Target;
        if (r is not null && r.Owner == this)
            Engine.Routines.Stop(r);
    }

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        while (_routines.Count > 0)
            Engine.Routines.Stop(_routines[^1]);
    }

    /// <summary>Number of this behaviour's routines still running.</summary>
    public int RunningRoutineCount => _routines?.Count ?? 0;

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, as a routine of this behaviour.</summary>
    public RoutineHandle Invoke(Action action, float seconds) => StartRoutine(Delayed(action, seconds));

    private static IEnumerator<Wait> Delayed(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    internal void AttachRoutine(Routine r)
    {
        _routines ??= [];
        r.IndexInOwner = _routines.Count;
        _routines.Add(r);
    }

    internal void DetachRoutine(Routine r)
    {
        if (_routines is null) return;
        int i = r.IndexInOwner;
        if (i < 0 || i >= _routines.Count || _routines[i] != r) return;
        int last = _routines.Count - 1;
        _routines[i] = _routines[last];
        _routines[i].IndexInOwner = i;
        _routines.RemoveAt(last);
        r.IndexInOwner = -1;
    }
}

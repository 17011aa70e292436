/*
 * Decides which components the frame calls, and makes the calls so that a behaviour's exception is
 * logged instead of ending the frame. Schedule queues a component that has not started;
 * RunPendingStarts starts it and joins it to the lists its type needs, while one already started
 * rejoins at once. Call, CallPhysics and CallSafely hand what they catch to ReportError.
 */
using Arcstar.Platform.Physics;

namespace Arcstar.Platform.Core;

public sealed partial class Engine
{
    internal void Schedule(Component c)
    {
        ComponentHooks hooks = ComponentHooks.Of(c);
        if (!hooks.Scheduled)
        {
            // With none of the four points overridden there is no OnStart to wait for, so it
            // counts as started without queueing.
            c.Started = true;
            return;
        }
        if (!c.Started)
        {
            // Unschedule leaves the queue alone, so this flag keeps a component disabled and
            // enabled again before the pass from being queued twice.
            if (!c.PendingStart)
            {
                c.PendingStart = true;
                _pendingStart.Add(c);
            }
            return;
        }
        Join(c, hooks);
    }

    internal void Unschedule(Component c)
    {
        _update.Remove(c);
        _lateUpdate.Remove(c);
        _fixedStep.Remove(c);
    }

    private void Join(Component c, ComponentHooks hooks)
    {
        if (hooks.Update) _update.Add(c);
        if (hooks.LateUpdate) _lateUpdate.Add(c);
        if (hooks.FixedStep) _fixedStep.Add(c);
    }

    private void RunPendingStarts()
    {
        // Components that become active while starting others start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Component c = _pendingStart[i];
            // Cleared before the check, so that a component skipped here for being disabled can be
            // queued again later.
            c.PendingStart = false;
            if (!c.Live || c.Started || c.IsDestroyed) continue;
            // Set before the call: an OnStart that throws is reported and not run again, and the
            // component still joins its lists if live.
            c.Started = true;
            Call(c, CallPoint.Start);
            // OnStart may have disabled the component; it then stays off the lists until it is
            // scheduled again.
            if (c.Live)
                Join(c, ComponentHooks.Of(c));
        }
        _pendingStart.Clear();
    }

    /// <summary>Calls one call point of a component; an exception is reported and does not escape.</summary>
    internal void Call(Component c, CallPoint point)
    {
        try
        {
            switch (point)
            {
                case CallPoint.Create: c.OnCreate(); break;
                case CallPoint.Enable: c.OnEnable(); break;
                case CallPoint.Start: c.OnStart(); break;
                case CallPoint.Update: c.OnUpdate(); break;
                case CallPoint.LateUpdate: c.OnLateUpdate(); break;
                case CallPoint.FixedStep: c.OnFixedStep(); break;
                case CallPoint.Disable: c.OnDisable(); break;
                case CallPoint.Destroy: c.OnDestroy(); break;
                // Thrown inside the try, so a point meant for CallPhysics ends as a reported
                // error, not as an exception for the caller.
                default: throw new ArgumentOutOfRangeException(nameof(point));
            }
        }
        catch (Exception ex)
        {
            ReportError(c, point, ex);
        }
    }

    /// <summary>Calls a trigger or contact call point with the other collider.</summary>
    internal void CallPhysics(Component c, CallPoint point, Collider other)
    {
        try
        {
            switch (point)
            {
                case CallPoint.TriggerEnter: c.OnTriggerEnter(other); break;
                case CallPoint.TriggerStay: c.OnTriggerStay(other); break;
                case CallPoint.TriggerExit: c.OnTriggerExit(other); break;
                case CallPoint.Contact: c.OnContact(other); break;
                default: throw new ArgumentOutOfRangeException(nameof(point));
            }
        }
        catch (Exception ex)
        {
            ReportError(c, point, ex);
        }
    }

    /// <summary>Runs a callback on behalf of a component (events, bound methods), reporting what it throws.</summary>
    public void CallSafely(Component? owner, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            ReportError(owner, CallPoint.Event, ex);
        }
    }

    /// <summary>Logs a behaviour's exception with the object's path and counts it; an engine made for tests also keeps it.</summary>
    public void ReportError(Component? c, CallPoint point, Exception ex)
    {
        string where = c is null ? "(no object)" : $"{(c.IsDestroyed && c.Object.IsDestroyed ? c.Object.Name : c.Object.Path)} ({c.GetType().Name}.{point})";
        // StackTrace is null for an exception that was never thrown; the frame is then empty and
        // TrimEnd drops the space before it.
        string frame = ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        string line = $"{where}: {ex.GetType().Name}: {ex.Message} {frame}".TrimEnd();
        BehaviourErrorCount++;
        Log.Error(line);
        if (_collectErrors)
            _errors.Add(line + Environment.NewLine + ex);
    }
}

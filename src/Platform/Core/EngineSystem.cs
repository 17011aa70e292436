namespace Arcstar.Platform.Core;

/// <summary>
/// A platform subsystem that takes part in the frame (physics, animation, audio, UI input...). Systems are created
/// on first use through <see cref="Engine.GetSystem{T}"/> and called in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Position among the systems at every call point; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Once, when the engine creates the system.</summary>
    protected internal virtual void Attached() { }

    /// <summary>Step 1, after input is read: the UI handles the pointer here, before any behaviour runs.</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>Inside each fixed step, after every behaviour's fixed step: the physics world steps and reports here.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>Step 5, after the routines: animation is applied here, before the after-every-frame calls.</summary>
    protected internal virtual void Animate() { }

    /// <summary>After the after-every-frame calls and before drawing.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>Before the objects of the running scene are destroyed by a scene load.</summary>
    protected internal virtual void SceneUnloading() { }

    /// <summary>After a scene's objects have been built and activated.</summary>
    protected internal virtual void SceneLoaded() { }

    /// <summary>The game was paused because the window lost the focus (false), or goes on now that it is back (true).</summary>
    protected internal virtual void FocusChanged(bool focused) { }

    /// <summary>When the engine shuts down.</summary>
    protected internal virtual void Shutdown() { }
}

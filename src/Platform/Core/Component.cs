using Arcstar.Platform.Physics;
using Arcstar.Platform.Timing;

namespace Arcstar.Platform.Core;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>: a game behaviour or one of the platform's own
/// components (renderers, colliders, bodies, audio sources). The platform calls the virtual call points
/// below; see <see cref="Behaviour"/> for when each runs within a frame.
/// Components are created by <see cref="SceneObject.AddComponent{T}"/> or by content, never with new by the caller.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;

    // Lifecycle bookkeeping, owned by the scene.
    internal bool Created;
    internal bool Started;
    internal bool Live;          // enable call made, disable call not yet
    internal bool PendingStart;
    internal readonly int[] Slots = [-1, -1, -1];
    internal ComponentHooks? HooksCache;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => Object.Transform;

    public Scene Scene => Object.Scene;

    public Engine Engine => Object.Scene.Engine;

    public Time Time => Engine.Time;

    public Arcstar.Platform.Input.InputState Input => Engine.Input;

    public Rng Random => Engine.Random;

    public string Name => Object.Name;

    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Enabling an enabled component on an active object calls <see cref="OnEnable"/> at once;
    /// disabling calls <see cref="OnDisable"/>. Waiting routines keep running while only the component is disabled.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object is not null && !IsDestroyed)
                _object.Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Live;

    internal void Bind(SceneObject owner) => _object = owner;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public bool CompareTag(string tag) => Object.CompareTag(tag);

    /// <summary>
    /// Once, when the content builder has set the designer values of everything it built with this component: before
    /// any call point, perhaps long before (a spare built ahead). Prepares what later calls would otherwise allocate.
    /// </summary>
    internal virtual void OnBuilt() { }

    /// <summary>Once, when the object is first active in the hierarchy with this component attached.</summary>
    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Before the first frame: once, before the first <see cref="OnUpdate"/> and <see cref="OnFixedStep"/>.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnFixedStep() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Another solid body began touching one of this object's solid colliders.</summary>
    protected internal virtual void OnContact(Collider other) { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    public override string ToString() => _object is null ? GetType().Name : $"{GetType().Name} on {_object.Path}";
}

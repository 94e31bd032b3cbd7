using System.Numerics;
using Engine.Physics;
using Engine.Scheduling;

namespace Engine;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. The engine calls the hooks below;
/// a subclass overrides the ones it needs (only overridden hooks are ever scheduled).
///
/// When each hook runs:
/// <list type="bullet">
/// <item><see cref="OnCreated"/>: once, when the object is first active in a running engine
/// (at scene load, inside a copy, or when a hidden object is first shown).</item>
/// <item><see cref="OnEnabled"/> / <see cref="OnDisabled"/>: at once whenever the component
/// becomes enabled-and-active or stops being so (show/hide, the Enabled switch, teardown).</item>
/// <item><see cref="OnStarted"/>: once, before the component's first frame, after every object
/// of its scene (or of its copy) has been created.</item>
/// <item><see cref="EveryFrame"/>, then <see cref="AfterEveryFrame"/>: once per frame.</item>
/// <item><see cref="EveryPhysicsStep"/>: before each fixed physics step (0.02 s of game time).</item>
/// <item>Trigger and collision hooks: after each physics step, never inside it.</item>
/// <item><see cref="OnApplicationPause"/>: when the application is paused or resumed.</item>
/// <item><see cref="OnDrawingPass"/>: in the immediate-mode drawing pass of each frame.</item>
/// <item><see cref="OnDestroyed"/>: at the end of the frame in which it or its object was destroyed.</item>
/// </list>
/// An exception thrown from a hook is logged and ends only that hook.
/// Public fields are copied when the object is copied; non-public fields are copied only when
/// marked <see cref="CopiedAttribute"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public EngineRuntime Runtime => Owner.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{Owner.Name}' is not in a running engine.");

    // ---- engine bookkeeping (never copied) ----
    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyPending;
    internal readonly int[] HookSlots = [-1, -1, -1, -1, -1, -1];
    internal ComponentTypeInfo? TypeInfo;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The component's own switch. Switching it fires the enabled or disabled hook at once when its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.Runtime?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && EnabledCalled;

    // ---- hooks ----
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void EveryFrame() { }
    protected internal virtual void AfterEveryFrame() { }
    protected internal virtual void EveryPhysicsStep() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnDrawingPass() { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnTriggerStaying(Collider other) { }
    protected internal virtual void OnTriggerLeft(Collider other) { }
    protected internal virtual void OnCollisionEntered(Collision collision) { }
    protected internal virtual void OnCollisionLeft(Collision collision) { }

    // ---- conveniences ----
    public GameClock Clock => Runtime.Clock;
    public Diagnostics.EngineLog Log => Runtime.Log;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;
    public bool CompareTag(string tag) => Owner.Tag == tag;
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
    public Vector3 Position { get => Owner.Position; set => Owner.Position = value; }
    public Quaternion Rotation { get => Owner.Rotation; set => Owner.Rotation = value; }

    /// <summary>Starts a timed routine; its first step runs at once. Returns null when it cannot run (inactive object).</summary>
    public TimedRoutine? StartRoutine(IEnumerator<Wait> routine, string? name = null) => Runtime.Scheduler.Start(this, routine, name);

    /// <summary>Starts the routine method of this component with the given name.</summary>
    public TimedRoutine? StartRoutine(string methodName, object? argument = null) => Runtime.Scheduler.StartByName(this, methodName, argument);

    public void StopRoutine(TimedRoutine? routine) { if (routine != null) Owner.Runtime?.Scheduler.Stop(routine); }
    public void StopRoutine(string methodName) => Owner.Runtime?.Scheduler.StopByName(this, methodName);

    /// <summary>Stops every timed routine of this component. Delayed calls are not affected.</summary>
    public void StopAllRoutines() => Owner.Runtime?.Scheduler.StopAll(this);

    /// <summary>Calls the named method of this component after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string methodName, float seconds) => Runtime.Scheduler.CallLater(this, methodName, seconds);

    /// <summary>Cancels pending delayed calls of this component (all of them, or those of one method).</summary>
    public void CancelDelayedCalls(string? methodName = null) => Owner.Runtime?.Scheduler.CancelCalls(this, methodName);

    public bool IsCallPending(string? methodName = null) => Owner.Runtime?.Scheduler.IsCallPending(this, methodName) ?? false;

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void DestroySelf() => Owner.Runtime?.Destroy(this);

    public override string ToString() => $"{GetType().Name} on '{Owner?.Name}'";
}

/// <summary>Marks a non-public field as part of the component's saved state, copied with the object.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CopiedAttribute : Attribute;

/// <summary>Marks a public field as run-time state that a copy does not take over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>Existence tests that game code uses wherever it asks whether something "exists".</summary>
public static class ExistenceExtensions
{
    /// <summary>True when the object is there and not destroyed (an object marked for destruction still exists until the frame ends).</summary>
    public static bool Exists(this SceneObject? o) => o is { IsDestroyed: false };

    public static bool Exists(this Component? c) => c is { IsDestroyed: false } && c.Owner is { IsDestroyed: false };
}

using System.Collections;
using System.Numerics;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Physics;

namespace Lanternvale.Engine;

/// <summary>
/// Behaviour attached to a scene object. Hooks are plain virtual methods the runtime calls.
/// </summary>
/// <remarks>
/// Tick order, one rule for physics and frame ticks alike: components tick in the order they joined
/// the runtime. Across objects that is the order the objects' components were added (a scene's
/// builder order, then what was instantiated later); on one object, the order of its
/// <c>AddComponent</c> calls, where a component's <see cref="RequiresAttribute"/> list joins first, in
/// the order listed. A component that must tick after another says so with
/// <see cref="TicksAfterAttribute"/>. A component added during a tick first ticks in the next one.
/// </remarks>
public abstract class Component
{
    bool _enabled = true;

    SceneObject _owner = null!;
    // Held here as well as on the owner: a tick reaches its transform and the time without going
    // through the object, which on a large level is one cache miss less for every ticking object.
    Transform _transform = null!;
    GameTime _time = null!;

    public SceneObject Owner
    {
        get => _owner;
        internal set
        {
            _owner = value;
            _transform = value.Transform;
            _time = value.Runtime.Time;
        }
    }

    public Transform Transform => _transform;
    public Runtime Runtime => _owner.Runtime;
    public GameTime Time => _time;
    public Log Log => Owner.Runtime.Log;

    internal bool Created;
    bool _started, _liveEnabled, _destroyed;
    // Started, live and not destroyed, kept in one flag: the tick loops test it for every ticker.
    internal bool Ticking;

    internal bool Started
    {
        get => _started;
        set { _started = value; Ticking = value && _liveEnabled && !_destroyed; }
    }

    // OnEnable ran and OnDisable has not since
    internal bool LiveEnabled
    {
        get => _liveEnabled;
        set { _liveEnabled = value; Ticking = _started && value && !_destroyed; }
    }
    internal bool QueuedForStart;
    internal bool Destroyed
    {
        get => _destroyed;
        set { _destroyed = value; Ticking = _started && _liveEnabled && !value; }
    }
    internal List<Routine>? OwnRoutines;
    internal Rendering.WorldDrawList.Entry? DrawEntry;   // set while the component is in the draw list   // running routines of this component, so stopping them is cheap

    // Which ticks this type really overrides: the runtime keeps only those in its tick lists.
    internal TickHooks Hooks => TickHookTable.Of(GetType());

    public bool IsDestroyed => Destroyed;

    /// <summary>Enabled components receive frame and physics ticks while their object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Destroyed || Owner == null) return;
            Owner.Runtime.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => !Destroyed && _enabled && Owner.ActiveInHierarchy;

    public string Name => Owner.Name;
    public string Tag => Owner.Tag;
    public bool CompareTag(string tag) => Owner.Tag == tag;

    // Hooks, in the order the runtime calls them for one component.
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnPhysicsTick() { }
    protected virtual void OnFrame() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionBegin(Collision collision) { }
    protected virtual void OnDisable() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnDestroy() { }

    // The runtime's entry points to the hooks.
    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunStart() => OnStart();
    internal void RunPhysicsTick() => OnPhysicsTick();
    internal void RunFrame() => OnFrame();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunCollisionBegin(Collision collision) => OnCollisionBegin(collision);
    internal void RunDisable() => OnDisable();
    internal void RunApplicationQuit() => OnApplicationQuit();
    internal void RunDestroy() => OnDestroy();

    // Lookups on the own object.
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Owner.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    // The object tagged so in the loaded scenes; a collaborator is reached through Runtime.Find.
    public SceneObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);

    // Creation and destruction.
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(Template template, Vector3 position) => Runtime.Instantiate(template, position, Quaternion.Identity);

    public SceneObject Instantiate(Template template, Transform parent) => Runtime.Instantiate(template, parent);

    public void Destroy(SceneObject target, float delay = 0f) => Runtime.Destroy(target, delay);

    // Timed routines: they belong to this component, run while it is disabled, and stop when its
    // object is deactivated or destroyed.
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine in <paramref name="finished"/>, a routine of this component that has ended, instead
    /// of a new one (a new one when it has not ended or is null): for a routine started over and over.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? finished) => Runtime.Routines.Start(this, routine, finished);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // Delayed calls by method name.
    public void Invoke(string methodName, float delaySeconds) => Runtime.DelayedCalls.Add(this, methodName, delaySeconds, -1f);
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        Runtime.DelayedCalls.Add(this, methodName, delaySeconds, repeatSeconds);
    public void CancelInvoke(string methodName) => Runtime.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => Runtime.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => Runtime.DelayedCalls.IsPending(this, methodName);

    public override string ToString() => $"{Owner?.Name ?? "?"} ({GetType().Name})";
}

[Flags]
internal enum TickHooks
{
    None = 0,
    PhysicsTick = 1,
    Frame = 2,
}

/// <summary>Per type, the tick hooks it overrides (found once, by looking at the declared overrides).</summary>
static class TickHookTable
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, TickHooks> Known = new();
    static readonly Func<Type, TickHooks> Find = FindHooks;

    internal static TickHooks Of(Type type) => Known.GetOrAdd(type, Find);

    static TickHooks FindHooks(Type type)
    {
        var hooks = TickHooks.None;
        if (Overrides(type, "OnPhysicsTick")) hooks |= TickHooks.PhysicsTick;
        if (Overrides(type, "OnFrame")) hooks |= TickHooks.Frame;
        return hooks;
    }

    static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// Declares that the marked component's physics and frame ticks must come after those of another
/// component on the same object (it reads what the other writes in the same tick). Ticks run in
/// joining order, so this holds when the other is added first, which listing it earlier in
/// <see cref="RequiresAttribute"/> does; adding them the other way round is logged as an error.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class TicksAfterAttribute(Type component) : Attribute
{
    public Type Component { get; } = component;
}

/// <summary>Components listed here are added first whenever the marked component is added.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresAttribute : Attribute
{
    public RequiresAttribute(params Type[] components) => Components = components;
    public Type[] Components { get; }
}

public static class ExistenceExtensions
{
    /// <summary>True for an object that is set and not destroyed (a destroyed object counts as missing).</summary>
    public static bool Exists(this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>True for a component that is set and not destroyed.</summary>
    public static bool Exists(this Component? component) => component != null && !component.IsDestroyed && !component.Owner.IsDestroyed;
}

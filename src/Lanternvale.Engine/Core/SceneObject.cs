using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternvale.Engine;

/// <summary>A named object in a scene: a transform plus components.</summary>
public sealed class SceneObject
{
    /// <summary>
    /// Both caches are static, so runtimes share them. Entries depend only on a type's attributes,
    /// which do not change while the program runs, so nothing has to invalidate them.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Type[]> RequiredCache = new();
    static readonly ConcurrentDictionary<Type, Type[]> TicksAfterCache = new();
    static readonly Func<Type, Type[]> FindTicksAfterOf = FindTicksAfter;
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    int _layer;

    internal Scene? OwnScene;   // set on roots; children report their root's scene
    internal bool PendingDestroy;
    internal bool BeingDestroyed;   // its destroy pass has begun
    internal Template? PooledFrom;   // made by the template pool, which takes it back
    internal bool InPool;
    // the native body the object's static colliders share, and how many sit on it
    internal nkast.Aether.Physics2D.Dynamics.Body? StaticHolder;
    internal int StaticHolderUsers;
    internal int CollidersInWorld;   // its colliders in the physics world, told of a change of layer

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        // Agrees with RecomputeActive for a new object: its own flag is true and it has no parent
        // yet.
        ActiveInHierarchy = true;
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Tags.Untagged;
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            if (CollidersInWorld > 0) Runtime.Physics.LayerChanged(this);
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, after the physics world has re-filtered the object's colliders.</summary>
    public event Action<SceneObject>? LayerChanged;

    /// <summary>
    /// Only the root's OwnScene is consulted, so moving a subtree under another root changes the
    /// scene its objects report. A root without one falls back to the active scene.
    /// </summary>
    public Scene Scene => Transform.Root.Owner.OwnScene ?? Runtime.Scenes.ActiveScene;

    public IReadOnlyList<Component> Components => _components;
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        Runtime.RefreshActivity(this);
    }

    internal void OnParentChanged(bool keptWorldPlacement)
    {
        GetComponent<UI.UiRect>()?.NoteReparent(keptWorldPlacement);
        Runtime.RefreshActivity(this);
    }

    /// <summary>Recomputes the hierarchy flag; returns whether it changed.</summary>
    internal bool RecomputeActive()
    {
        var parent = Transform.Parent;
        // Reads the parent's stored flag instead of walking up, so parents must be recomputed
        // before their children. With the parent inactive, an object whose own flag is true still
        // gets false.
        bool now = _activeSelf && (parent == null || parent.Owner.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return false;
        ActiveInHierarchy = now;
        return true;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), () => new T());

    public Component AddComponent(Type type) =>
        AddComponent(type, () => (Component)Activator.CreateInstance(type)!);

    Component AddComponent(Type type, Func<Component> make)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        // Requirements are added before this component is made, so they sit earlier in the list.
        // If A requires B and B requires C, the recursion yields C, B, A.
        foreach (var required in RequiredCache.GetOrAdd(type, FindRequired))
            if (!HasComponent(required)) AddComponent(required);
        var component = make();
        // Owner is set after construction, so a component's constructor cannot rely on it.
        component.Owner = this;
        _components.Add(component);
        CheckTickOrder(type);
        Runtime.RegisterComponent(component);
        return component;
    }

    // Ticks follow the order components joined (see Component): a component that declares it ticks
    // after another, already here when that other joins, would silently tick first. Say so.
    void CheckTickOrder(Type added)
    {
        // Stops short of the last entry, which is the component just added.
        for (int i = 0; i < _components.Count - 1; i++)
        {
            var earlier = _components[i];
            if (earlier.Destroyed) continue;
            // A declared base type or interface also matches a derived newcomer. If A ticks after
            // B and the list is A, B, adding B logs the error, yet B stays added.
            foreach (var after in TicksAfterCache.GetOrAdd(earlier.GetType(), FindTicksAfterOf))
                if (after.IsAssignableFrom(added))
                    Runtime.Log.Error($"{earlier.GetType().Name} ticks after {added.Name}, but {added.Name} joined \"{Name}\" later: add it first, or list it first in [Requires].");
        }
    }

    static Type[] FindTicksAfter(Type type)
    {
        var list = new List<Type>();
        foreach (var attr in type.GetCustomAttributes<TicksAfterAttribute>(true)) list.Add(attr.Component);
        return list.ToArray();
    }

    /// <summary>
    /// Drops repeats but keeps first-seen order, which is the order AddComponent adds them in: A, B
    /// then B, C gives A, B, C.
    /// </summary>
    static Type[] FindRequired(Type type)
    {
        var list = new List<Type>();
        foreach (var attr in type.GetCustomAttributes<RequiresAttribute>(true))
            foreach (var t in attr.Components)
                if (!list.Contains(t)) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// A derived component satisfies a requirement for its base type. A destroyed one does not, so
    /// AddComponent supplies a new one.
    /// </summary>
    bool HasComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return true;
        return false;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, which lets GetComponentsInChildren gather
    /// a whole subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    /// <summary>First on this object or any descendant (depth first); inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Returning here skips the whole subtree, since nothing below an inactive object is active
        // in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Owner.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself, then climbs to the root. Inactive objects are searched too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the named public or private method on every component of this object that has one.</summary>
    public bool CallOnComponents(string methodName, object? argument = null)
    {
        bool any = false;
        // Indexing with Count reread on each pass lets a called method add components, where a
        // foreach would throw. Those added are reached in the same loop.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Destroyed && MethodCalls.TryCall(c, methodName, argument)) any = true;
        }
        return any;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Tags are plain strings that CompareTag matches exactly, including case, so values outside these
/// constants work too.
/// </summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}

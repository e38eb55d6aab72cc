using System.Numerics;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Prefs;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;

namespace Lanternvale.Engine;

public sealed class RuntimeOptions
{
    public Log? Log { get; init; }
    public PreferenceStore? Prefs { get; init; }
    public int? RandomSeed { get; init; }
    public float FixedDeltaTime { get; init; } = 1f / 60f;
}

/// <summary>
/// Owns the scene objects and runs the frame: input, physics ticks, start and frame ticks,
/// routines and delayed calls, animation, then end-of-frame destruction and scene loads.
/// </summary>
public sealed class Runtime
{
    const int MaxPhysicsStepsPerFrame = 8;

    readonly List<Component> _components = new();
    // Only the components whose type overrides a tick hook, in creation order: a collider or a
    // sprite costs nothing per tick.
    readonly List<Component> _physicsTickers = new();
    readonly List<Component> _frameTickers = new();
    readonly List<Camera> _cameras = new();
    readonly List<SceneObject> _objects = new();
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _built = new();
    readonly List<(SceneObject Obj, double Due)> _destroyQueue = new();
    readonly List<Component> _scratch = new();
    Scene? _buildScene;
    int _buildDepth;
    float _accumulator;
    bool _quitting;
    int _removedComponents;
    int _removedObjects;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new Log();
        Prefs = options.Prefs ?? PreferenceStore.InMemory(Log);
        Random = new GameRandom(options.RandomSeed);
        Time = new GameTime { FixedDeltaTime = options.FixedDeltaTime };
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Pool = new TemplatePool(this);
        DelayedCalls = new DelayedCalls(this);
        Input = new InputSystem();
        Physics = new PhysicsWorld(this);
        Drawables = new WorldDrawList(SortingLayers);
        Animation = new AnimationSystem(this);
        UI = new UiSystem(this);
        UI.Input = new DeviceUiInput(Input, () => Time.UnscaledDeltaTime);
        Audio = new AudioSystem(this);
    }

    [ThreadStatic] static Runtime? CurrentOnThread;

    /// <summary>
    /// The runtime that last ran a frame or a scene load on this thread, or that its host made current:
    /// what static <c>instance</c> members, layer-name lookups and argument-less input wrappers resolve
    /// through. Null on a thread that never had one. Nothing else changes it, so building objects of
    /// one runtime never redirects another's reads.
    /// </summary>
    public static Runtime? Current => CurrentOnThread;

    /// <summary>Makes this the current runtime of the calling thread: for hosts, before work outside a frame.</summary>
    public void MakeCurrent() => CurrentOnThread = this;

    // A frame of one runtime run from inside another's hands the thread back when it ends.
    Runtime? EnterThread()
    {
        var outer = CurrentOnThread;
        CurrentOnThread = this;
        _threadDepth++;
        return outer;
    }

    void LeaveThread(Runtime? outer)
    {
        _threadDepth--;
        if (outer != null && outer != this && outer._threadDepth > 0) CurrentOnThread = outer;
    }

    int _threadDepth;

    /// <summary>This runtime's current objects, behind the static <c>instance</c> members.</summary>
    public InstanceTable Instances { get; } = new();

    /// <summary>The sorting layers, back to front.</summary>
    public SortingLayers SortingLayers { get; } = new();

    /// <summary>The world's drawables in draw order, and which of them a view can see.</summary>
    public WorldDrawList Drawables { get; }

    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public GameRandom Random { get; }
    public GameTime Time { get; }
    public Display Display { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    /// <summary>Objects made from templates in play and handed back for reuse.</summary>
    public TemplatePool Pool { get; }
    public DelayedCalls DelayedCalls { get; }
    public InputSystem Input { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public UiSystem UI { get; }
    public AudioSystem Audio { get; }

    /// <summary>Set by <see cref="Quit"/>; the host ends the loop and calls <see cref="Shutdown"/>.</summary>
    public bool QuitRequested { get; private set; }
    public bool HasShutDown { get; private set; }

    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            CompactObjects();
            return _objects;
        }
    }

    /// <summary>The main camera: the first active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var cam = _cameras[i];
                if (cam.Destroyed || !cam.IsActiveAndEnabled) continue;
                if (cam.Owner.Tag == Tags.MainCamera) return cam;
                first ??= cam;
            }
            return first;
        }
    }

    // ---- the frame -------------------------------------------------------------------------

    public void Frame(float deltaSeconds)
    {
        if (HasShutDown) return;
        Recorder?.BeginFrame(deltaSeconds);
        HostCallDepth++;
        try { RunFrame(deltaSeconds); }
        finally { HostCallDepth--; }
    }

    /// <summary>Records every frame's inputs while set (<see cref="Replays.ReplayRecorder.Start"/>).</summary>
    public Replays.ReplayRecorder? Recorder { get; internal set; }

    /// <summary>Above 0 inside a frame or a load: what arrives then is the game's own doing, not the player's.</summary>
    internal int HostCallDepth;

    void RunFrame(float deltaSeconds)
    {
        var outer = EnterThread();
        float unscaled = Math.Clamp(float.IsFinite(deltaSeconds) ? deltaSeconds : 0f, 0f, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.RealtimeSinceStartup += unscaled;
        Time.FrameDeltaTime = unscaled * Time.TimeScale * Time.Speed;
        Time.Time += Time.FrameDeltaTime;

        // 1. input, then interface events that hang on it
        Input.Update(Time.RealtimeSinceStartup);
        UI.Update();

        // 2. fixed physics steps
        _accumulator += Time.FrameDeltaTime;
        int steps = 0;
        float step = Time.StepDeltaTime;
        while (_accumulator >= step - 1e-6f && steps < MaxPhysicsStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            RunPendingStarts();
            Time.InPhysicsTick = true;
            Time.FixedTime += step;
            // the list as it stands: one added meanwhile ticks from the next step, and none leaves before the frame's end
            foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_physicsTickers))
                if (c.Ticking) c.RunPhysicsTick();
            Physics.Step(step);
            Time.InPhysicsTick = false;
            Physics.DeliverNotifications();
        }
        if (steps == MaxPhysicsStepsPerFrame && _accumulator > step) _accumulator = 0;

        // 3. start hooks, then frame ticks
        RunPendingStarts();
        {
            foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_frameTickers))
                if (c.Ticking) c.RunFrame();
        }

        // 4. timed routines and delayed calls
        Routines.Step();
        DelayedCalls.Step();

        // 5. animation
        Animation.Update(Time.FrameDeltaTime);
        Audio.Update(unscaled);

        // 6. end of frame
        ServeDestroyQueue();
        Scenes.ServePending();
        Drawables.DropRemoved();
        CompactComponents();
        CompactObjects();
        LeaveThread(outer);
    }

    void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            c.QueuedForStart = false;
            if (c.Started || c.Destroyed || !c.LiveEnabled) continue;
            c.Started = true;
            c.RunStart();
        }
        _pendingStart.RemoveRange(0, count);
    }

    // ---- objects and components ------------------------------------------------------------

    /// <summary>Creates an empty object in the scene being built, else under the parent or in the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        _objects.Add(obj);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, keepWorldPosition: false);
        }
        else
        {
            obj.OwnScene = _buildScene ?? Scenes.ActiveScene;
            obj.OwnScene.Roots.Add(obj);
        }
        return obj;
    }

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        var hooks = c.Hooks;
        if ((hooks & TickHooks.PhysicsTick) != 0) _physicsTickers.Add(c);
        if ((hooks & TickHooks.Frame) != 0) _frameTickers.Add(c);
        if (c is Camera camera) _cameras.Add(camera);
        if (c is IWorldDrawable drawable) Drawables.Add(c, drawable);
        if (_buildDepth > 0)
        {
            _built.Add(c);
            return;
        }
        if (!c.Owner.ActiveInHierarchy) return;
        c.Created = true;
        c.RunCreate();
        RefreshComponent(c);
    }

    /// <summary>Holds creation and enable hooks of everything made inside until the scope ends.</summary>
    public IDisposable Batch()
    {
        BeginBuild(_buildScene ?? Scenes.ActiveScene);
        return new BatchScope(this);
    }

    sealed class BatchScope(Runtime runtime) : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            runtime.EndBuild();
        }
    }

    internal void BeginBuild(Scene? scene)
    {
        if (_buildDepth == 0) _buildScene = scene;
        _buildDepth++;
    }

    /// <summary>Runs every held-back creation hook, then every enable hook.</summary>
    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        _buildScene = null;
        _scratch.Clear();
        _scratch.AddRange(_built);
        _built.Clear();
        foreach (var c in _scratch)
        {
            if (c.Destroyed || c.Created || !c.Owner.ActiveInHierarchy) continue;
            c.Created = true;
            c.RunCreate();
        }
        foreach (var c in _scratch) RefreshComponent(c);
        _scratch.Clear();
    }

    /// <summary>Brings a component's enable state in line with its flags, calling the hooks on change.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c.Destroyed || !c.Created) return;
        bool shouldRun = c.Enabled && c.Owner.ActiveInHierarchy && !c.Owner.IsDestroyed;
        if (shouldRun == c.LiveEnabled) return;
        c.LiveEnabled = shouldRun;
        if (shouldRun)
        {
            c.RunEnable();
            if (!c.Started && !c.QueuedForStart && c.LiveEnabled)
            {
                c.QueuedForStart = true;
                _pendingStart.Add(c);
            }
        }
        else
        {
            c.RunDisable();
        }
    }

    internal void RefreshActivity(SceneObject obj)
    {
        if (!obj.RecomputeActive()) return;
        if (obj.ActiveInHierarchy)
        {
            // creation hooks of the whole subtree first, then enables
            var list = RentComponents();
            CollectSubtree(obj, list);
            foreach (var c in list)
            {
                if (_buildDepth > 0) break;   // the build's end creates the new ones
                if (c.Created || c.Destroyed || !c.Owner.ActiveInHierarchy) continue;
                c.Created = true;
                c.RunCreate();
            }
            foreach (var c in list) RefreshComponent(c);
            ReturnComponents(list);
        }
        else
        {
            var list = RentComponents();
            CollectSubtree(obj, list);
            foreach (var c in list) RefreshComponent(c);
            ReturnComponents(list);
            StopRoutinesInSubtree(obj);
        }
    }

    // Switching objects on and off happens often (culling); hooks may switch others meanwhile,
    // so each pass takes its own list from a small pool.
    readonly Stack<List<Component>> _componentLists = new();

    List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();

    void ReturnComponents(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    // Recomputes the hierarchy flags below obj and gathers their components.
    static void CollectSubtree(SceneObject obj, List<Component> into)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) into.Add(components[i]);
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).Owner;
            child.RecomputeActive();
            CollectSubtree(child, into);
        }
    }

    void StopRoutinesInSubtree(SceneObject obj)
    {
        Routines.StopForObject(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++) StopRoutinesInSubtree(obj.Transform.GetChild(i).Owner);
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBuild(parent?.Owner.Scene ?? _buildScene ?? Scenes.ActiveScene);
        SceneObject root;
        try
        {
            root = template.Build(this);
            if (parent != null) root.Transform.SetParent(parent, keepWorldPosition: false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally { EndBuild(); }
        return root;
    }

    /// <summary>Instantiates under a parent at the template's own local placement.</summary>
    public SceneObject Instantiate(Template template, Transform parent)
    {
        BeginBuild(parent.Owner.Scene);
        SceneObject root;
        try
        {
            root = template.Build(this);
            root.Transform.SetParent(parent, keepWorldPosition: false);
        }
        finally { EndBuild(); }
        return root;
    }

    /// <summary>Destroys at the end of this frame, or after a delay of scaled seconds.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delaySeconds <= 0f)
        {
            if (obj.PendingDestroy) return;
            obj.PendingDestroy = true;
        }
        _destroyQueue.Add((obj, Time.Time + Math.Max(0f, delaySeconds)));
    }

    public void Destroy(Component? component)
    {
        if (component == null || component.Destroyed) return;
        if (component.LiveEnabled) { component.LiveEnabled = false; component.RunDisable(); }
        component.Destroyed = true;
        if (component.DrawEntry != null) Drawables.Remove(component);
        if (component.Created) component.RunDestroy();
        Routines.StopAll(component);
        component.Owner.RemoveComponent(component);
        _removedComponents++;
    }

    void ServeDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        double now = Time.Time;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (obj, due) = _destroyQueue[i];
            if (due > now + 1e-9 && !obj.IsDestroyed) continue;
            _destroyQueue.RemoveAt(i--);
            if (!obj.IsDestroyed) DestroyNow(obj);
        }
    }

    /// <summary>Destroys at once: disable and destroy hooks of the whole subtree, deepest last.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var list = _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();
        list.Clear();
        CollectObjects(obj, list);
        // plain loops over the lists themselves: an enumerator through the read-only view is boxed,
        // which on a large unload is garbage for every object
        for (int i = 0; i < list.Count; i++) list[i].BeingDestroyed = true;
        for (int i = 0; i < list.Count; i++)
        {
            var components = list[i].ComponentList;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c.LiveEnabled && !c.Destroyed) { c.LiveEnabled = false; c.RunDisable(); }
            }
        }
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            var components = o.ComponentList;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c.Destroyed) continue;
                c.Destroyed = true;
                if (c.DrawEntry != null) Drawables.Remove(c);
                if (c.Created) c.RunDestroy();
                _removedComponents++;
            }
            o.IsDestroyed = true;
            Routines.StopForObject(o);
        }
        var parent = obj.Transform.Parent;
        if (parent != null) parent.DetachChildForDestroy(obj.Transform);
        else obj.OwnScene?.RootDestroyed();
        // Taken out of the object list at the end of the frame, all at once: a scene of many
        // objects unloads in time that grows with its size, not with its square.
        _removedObjects += list.Count;
        _objectLists.Push(list);
    }

    static void CollectObjects(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++) CollectObjects(obj.Transform.GetChild(i).Owner, into);
    }

    // Destroy hooks may destroy more; each pass takes its own list.
    readonly Stack<List<SceneObject>> _objectLists = new();

    void CompactComponents()
    {
        if (_removedComponents == 0) return;
        _components.RemoveAll(IsDestroyedComponent);
        _physicsTickers.RemoveAll(IsDestroyedComponent);
        _frameTickers.RemoveAll(IsDestroyedComponent);
        _cameras.RemoveAll(IsDestroyedComponent);
        _removedComponents = 0;
    }

    static readonly Predicate<Component> IsDestroyedComponent = static c => c.Destroyed;

    void CompactObjects()
    {
        if (_removedObjects == 0) return;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _removedObjects = 0;
    }

    /// <summary>Marks an object (its root, with everything under it) to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.Owner;
        if (root.OwnScene == Scenes.Survivors) return;
        root.OwnScene?.RemoveRoot(root);
        root.OwnScene = Scenes.Survivors;
        Scenes.Survivors.Roots.Add(root);
    }

    // ---- collaborators ---------------------------------------------------------------------

    /// <summary>
    /// How a component reaches a collaborator, by one rule: the live one this runtime has on record
    /// (a claimed survivor, the one a static <c>instance</c> member stored), else the first live one on
    /// an active object of the loaded scenes; null when there is none. A destroyed object is never
    /// handed out. Keep what is reached often in a <see cref="Found{T}"/> field.
    /// </summary>
    public T? Find<T>() where T : class => OnRecord<T>() ?? (InScenes<T>.Possible ? FindFirst<T>() : null);

    // A plain object on record (a pool, the data assets) is never among the scenes' components.
    static class InScenes<T>
    {
        public static readonly bool Possible = typeof(T).IsInterface || typeof(Component).IsAssignableFrom(typeof(T));
    }

    /// <summary>The live object on this runtime's record for the type, else null.</summary>
    internal T? OnRecord<T>() where T : class
    {
        var held = Instances.Get<T>();
        return IsLive(held) ? held : null;
    }

    internal static bool IsLive(object? value) => value switch
    {
        null => false,
        Component c => c.Exists(),
        SceneObject o => o.Exists(),
        _ => true,
    };

    /// <summary>
    /// The start-up of a singleton that survives loads, for its creation hook: the first claimant of
    /// its type goes on record and its object is kept across loads; while that one lives, a later
    /// claimant destroys its own object (at the end of the frame) and leaves the record alone. True
    /// when the claimant holds the place.
    /// </summary>
    public bool ClaimSurvivor<T>(T claimant) where T : Component
    {
        var holder = OnRecord<T>();
        if (holder != null && holder != claimant)
        {
            Destroy(claimant.Owner);
            return false;
        }
        Instances.Set(claimant);
        KeepAcrossLoads(claimant.Owner);
        return true;
    }

    // ---- lookups ---------------------------------------------------------------------------

    /// <summary>The first component of a type in the loaded scenes, in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c.Destroyed && !c.Owner.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy)) return t;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c.Destroyed && !c.Owner.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy)) results.Add(t);
        }
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>The first active object with the tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        }
        return null;
    }

    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].Name == name && !_objects[i].IsDestroyed) return _objects[i];
        return null;
    }

    // ---- quitting --------------------------------------------------------------------------

    public void Quit() => QuitRequested = true;

    /// <summary>Normal quit: every quit hook, then the pending preference changes are written, the run marked ended.</summary>
    public void Shutdown()
    {
        if (HasShutDown || _quitting) return;
        _quitting = true;
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c.Destroyed && c.Created) c.RunApplicationQuit();
        }
        Prefs.EndRun();
        Prefs.Flush();
        Audio.Shutdown();
        HasShutDown = true;
    }
}

namespace Lanternvale.Engine;

public enum SceneLoadMode { Single }

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();
    int _destroyedRoots;   // still in Roots; dropped together when the roots are next read

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> RootObjects
    {
        get
        {
            if (_destroyedRoots > 0)
            {
                Roots.RemoveAll(static o => o.IsDestroyed);
                _destroyedRoots = 0;
            }
            return Roots;
        }
    }

    internal void RootDestroyed() => _destroyedRoots++;

    internal void RemoveRoot(SceneObject root)
    {
        int at = Roots.LastIndexOf(root);
        if (at >= 0) Roots.RemoveAt(at);
    }
    public override string ToString() => Name;
}

/// <summary>Creates a scene's objects. Runs with creation hooks held back until it returns.</summary>
public delegate void SceneBuild(SceneBuilder builder);

public sealed class SceneBuilder
{
    internal SceneBuilder(Runtime runtime, Scene scene)
    {
        Runtime = runtime;
        Scene = scene;
    }

    public Runtime Runtime { get; }
    public Scene Scene { get; }

    public SceneObject Create(string name, Transform? parent = null) => Runtime.CreateObject(name, parent);

    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, Transform? parent = null) =>
        Runtime.Instantiate(template, position, System.Numerics.Quaternion.Identity, parent);
}

/// <summary>Registered scenes, the loaded ones, and load requests served at the end of a frame.</summary>
public sealed class SceneManager
{
    readonly Runtime _runtime;
    readonly List<(string Name, SceneBuild Build)> _registered = new();
    string? _pending;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Survivors = new Scene("Survivors", -1) { IsLoaded = true };
        ActiveScene = new Scene("", -1) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    /// <summary>Holds the objects marked to survive loads.</summary>
    public Scene Survivors { get; }
    public int Count => _registered.Count;
    public string? PendingLoad => _pending;

    /// <summary>Delivered in subscription order after a scene's creation and enable hooks.</summary>
    public event Action<Scene, SceneLoadMode>? Loaded;
    public event Action<Scene>? Unloaded;

    /// <summary>Registers a scene under the next build index.</summary>
    public int Register(string name, SceneBuild build)
    {
        for (int i = 0; i < _registered.Count; i++)
            if (_registered[i].Name == name) throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        _registered.Add((name, build));
        return _registered.Count - 1;
    }

    public bool Exists(string name) => IndexOf(name) >= 0;

    public int IndexOf(string name)
    {
        for (int i = 0; i < _registered.Count; i++)
            if (_registered[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _registered.Count ? _registered[buildIndex].Name : "";

    /// <summary>Asks for a single-mode load at the end of this frame; a later request in the frame wins.</summary>
    public void Load(string name)
    {
        if (IndexOf(name) < 0)
        {
            _runtime.Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered.");
            return;
        }
        _pending = name;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registered.Count)
        {
            _runtime.Log.Error($"Scene {buildIndex} cannot be loaded: there are {_registered.Count} scenes.");
            return;
        }
        _pending = _registered[buildIndex].Name;
    }

    /// <summary>Loads at once (host start-up and tests).</summary>
    public void LoadNow(string name)
    {
        _runtime.MakeCurrent();
        Load(name);
        _runtime.HostCallDepth++;
        try { ServePending(); }
        finally { _runtime.HostCallDepth--; }
    }

    internal void ServePending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        int index = IndexOf(name);
        var old = ActiveScene;

        for (int i = old.Roots.Count - 1; i >= 0; i--) _runtime.DestroyNow(old.Roots[i]);
        old.Roots.Clear();
        old.IsLoaded = false;
        if (old.BuildIndex >= 0) Unloaded?.Invoke(old);

        var scene = new Scene(name, index);
        ActiveScene = scene;
        _runtime.Physics.ClearLevelBounds();   // each level sets its own
        _runtime.BeginBuild(scene);
        try { _registered[index].Build(new SceneBuilder(_runtime, scene)); }
        finally { _runtime.EndBuild(); }
        scene.IsLoaded = true;
        Loaded?.Invoke(scene, SceneLoadMode.Single);
    }
}

/// <summary>An authored object tree, built afresh each time it is instantiated.</summary>
public sealed class Template
{
    readonly Func<Runtime, SceneObject> _build;

    public Template(string name, Func<Runtime, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Runtime runtime) => _build(runtime);
    public override string ToString() => Name;
}

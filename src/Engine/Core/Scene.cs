namespace Engine;

/// <summary>A loaded scene: a number, a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    public string Name { get; }
    public int BuildIndex { get; }
    public Runtime Runtime { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal Scene(Runtime runtime, int buildIndex, string name) { Runtime = runtime; BuildIndex = buildIndex; Name = name; }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);
    internal void MoveRoot(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Mathf.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"Scene({BuildIndex}, {Name})";
}

/// <summary>Progress of an asynchronous scene load; advanced by the frame loop.</summary>
public sealed class SceneLoadOperation : IAwaitable
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    internal readonly int BuildIndex;
    internal readonly string SceneName;
    internal int Stage;
    internal SceneLoadOperation(int buildIndex, string sceneName) { BuildIndex = buildIndex; SceneName = sceneName; }
    internal void Complete() { Progress = 1f; IsDone = true; Completed?.Invoke(this); }
}

/// <summary>Something a routine can wait on.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

/// <summary>
/// Scenes are registered by number and name with a builder that creates their objects. Loading one
/// replaces the current scene (objects kept across scenes stay in the persistent scene).
/// </summary>
public sealed class SceneManager
{
    readonly Runtime _rt;
    readonly Dictionary<int, (string name, Action<Scene> build)> _registry = new();
    readonly List<Scene> _loaded = new();
    readonly List<SceneLoadOperation> _pending = new();

    public Scene ActiveScene { get; private set; }
    /// <summary>Holds objects that survive scene loads.</summary>
    public Scene Persistent { get; }
    public IReadOnlyList<Scene> Loaded => _loaded;

    internal SceneManager(Runtime rt)
    {
        _rt = rt;
        Persistent = new Scene(rt, -1, "Persistent") { IsLoaded = true };
        ActiveScene = new Scene(rt, -2, "Untitled") { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    public void Register(int buildIndex, string name, Action<Scene> build) => _registry[buildIndex] = (name, build);

    public int IndexOf(string name)
    {
        foreach (var (k, v) in _registry) if (v.name == name) return k;
        return -1;
    }

    /// <summary>Starts loading; the scene is built over the next frames and replaces the current one.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        if (!_registry.TryGetValue(buildIndex, out var entry)) throw new ArgumentException($"No scene {buildIndex} registered");
        var op = new SceneLoadOperation(buildIndex, entry.name);
        _pending.Add(op);
        return op;
    }

    public SceneLoadOperation LoadAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"No scene named {name}");
        return LoadAsync(i);
    }

    /// <summary>Builds and switches at once (tests and start-up).</summary>
    public Scene LoadNow(int buildIndex)
    {
        var op = LoadAsync(buildIndex);
        _pending.Remove(op);
        var s = Build(op);
        op.Complete();
        return s;
    }

    internal void Advance()
    {
        if (_pending.Count == 0) return;
        var op = _pending[0];
        // Stage 0: report progress; stage 1: build and swap; the operation completes in the frame after.
        if (op.Stage == 0) { op.Progress = 0.5f; op.Stage = 1; return; }
        if (op.Stage == 1) { Build(op); op.Progress = 0.9f; op.Stage = 2; return; }
        _pending.RemoveAt(0);
        op.Complete();
    }

    Scene Build(SceneLoadOperation op)
    {
        var (name, build) = _registry[op.BuildIndex];
        var old = ActiveScene;
        var scene = new Scene(_rt, op.BuildIndex, name);
        // Unload the old scene first so its singletons are gone before the new one wakes.
        foreach (var r in old._roots.ToArray()) r.DestroyImmediate();
        old.IsLoaded = false;
        _loaded.Remove(old);
        _loaded.Add(scene);
        ActiveScene = scene;
        scene.IsLoaded = true;
        try { build(scene); }
        catch (Exception e) { _rt.Log.Exception(e, $"building scene {name}"); }
        _rt.Log.Info($"Scene loaded: {op.BuildIndex} {name}");
        return scene;
    }

    /// <summary>First active and enabled component of type T: active scene first, then the persistent one.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in ActiveScene._roots) { var c = Find<T>(r); if (c != null) return c; }
        foreach (var r in Persistent._roots) { var c = Find<T>(r); if (c != null) return c; }
        return null;
    }

    static T? Find<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy) return null;
        foreach (var c in o._components)
            if (c is T t && c.Enabled && !c.IsDestroyed) return t;
        var tr = o.Transform;
        for (int i = 0; i < tr.ChildCount; i++) { var f = Find<T>(tr.GetChild(i).SceneObject); if (f != null) return f; }
        return null;
    }

    /// <summary>Every active object's components of type T in the loaded scenes.</summary>
    public List<T> FindAll<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        foreach (var r in ActiveScene._roots) r.GetComponentsInChildren(false, into);
        foreach (var r in Persistent._roots) r.GetComponentsInChildren(false, into);
        return into;
    }
}

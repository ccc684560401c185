namespace Engine;

/// <summary>A loaded scene: a number, a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    public string Name { get; }
    public int BuildIndex { get; }
    public Runtime Runtime { get; }
    public bool IsLoaded { get; internal set; }
    /// <summary>Its builder is still running over several frames: it is not drawn, gets no pointer and no Start yet.</summary>
    public bool IsBuilding { get; internal set; }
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
    /// <summary>The progress once the scene is built and swapped in; it completes (1) a frame later.</summary>
    public const float BUILT = 0.9f;
    /// <summary>Yielded by a stepped builder to end this frame's steps (it waits for something done elsewhere).</summary>
    public const float NEXT_FRAME = -1f;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    internal readonly int BuildIndex;
    internal readonly string SceneName;
    internal int Stage;
    internal IEnumerator? Steps;
    internal Scene? Building, Previous;
    /// <summary>Build steps run so far, and in the last frame that ran any (tests check the slicing).</summary>
    public int StepsDone { get; internal set; }
    public int StepsLastFrame { get; internal set; }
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
    readonly Dictionary<int, (string name, Action<Scene>? build, Func<Scene, IEnumerable<float>>? steps)> _registry = new();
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

    public void Register(int buildIndex, string name, Action<Scene> build) => _registry[buildIndex] = (name, build, null);

    /// <summary>
    /// Registers a scene built in steps: the builder yields its progress (0..1) after each piece of work, and an
    /// asynchronous load runs as many steps a frame as <see cref="BuildMillisecondsPerFrame"/> and
    /// <see cref="MaxBuildStepsPerFrame"/> allow (at least one). Until the last step the current scene stays on
    /// screen and keeps the pointer; the new scene's objects get their Start once it is complete.
    /// </summary>
    public void Register(int buildIndex, string name, Func<Scene, IEnumerable<float>> steps) => _registry[buildIndex] = (name, null, steps);

    /// <summary>Wall-clock milliseconds of build steps a frame; a step that starts inside the budget runs to its end.</summary>
    public double BuildMillisecondsPerFrame { get; set; } = 8.0;
    /// <summary>At most this many build steps a frame (tests set 1 to see the slices).</summary>
    public int MaxBuildStepsPerFrame { get; set; } = int.MaxValue;

    /// <summary>Steps are counted, not timed, and frame waits are skipped (<see cref="CountSteps"/>).</summary>
    public bool StepsCounted { get; private set; }

    /// <summary>
    /// From now on a stepped build runs exactly <paramref name="perFrame"/> steps a frame, whatever they cost, and a
    /// builder's <see cref="SceneLoadOperation.NEXT_FRAME"/> does not end the frame: the same frames on any machine.
    /// </summary>
    public void CountSteps(int perFrame)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perFrame, 1);
        StepsCounted = true;
        MaxBuildStepsPerFrame = perFrame;
        BuildMillisecondsPerFrame = double.PositiveInfinity;
    }

    /// <summary>The scene drawn and given the pointer: the current one, or while a stepped build runs, the one before it.</summary>
    public Scene ShownScene => _pending.Count > 0 && _pending[0] is { Building: not null, Previous: { } previous } ? previous : ActiveScene;

    /// <summary>The load in progress (the first of those asked for), or null.</summary>
    public SceneLoadOperation? Pending => _pending.Count > 0 ? _pending[0] : null;

    /// <summary>A stepped build is running.</summary>
    public bool IsBuilding => _pending.Count > 0 && _pending[0].Building != null;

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
        if (_registry[op.BuildIndex].steps != null) { AdvanceSteps(op); return; }
        // Stage 0: report progress; stage 1: build and swap; the operation completes in the frame after.
        if (op.Stage == 0) { op.Progress = 0.5f; op.Stage = 1; return; }
        if (op.Stage == 1) { Build(op); op.Progress = SceneLoadOperation.BUILT; op.Stage = 2; return; }
        _pending.RemoveAt(0);
        op.Complete();
    }

    // Stage 0: make the scene and its builder (no step yet: the frame that asked still draws what it shows);
    // stage 1: steps within each frame's budget, then the swap; the operation completes in the frame after it.
    void AdvanceSteps(SceneLoadOperation op)
    {
        if (op.Stage == 0)
        {
            var (name, _, steps) = _registry[op.BuildIndex];
            op.Previous = ActiveScene;
            var building = op.Building = new Scene(_rt, op.BuildIndex, name) { IsLoaded = true, IsBuilding = true };
            _loaded.Add(building);
            ActiveScene = building;
            try { op.Steps = steps!(building).GetEnumerator(); }
            catch (Exception e) { _rt.Log.Exception(e, $"building scene {name}"); }
            op.Stage = 1;
            return;
        }
        if (op.Stage == 1 && op.Building is { } target)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            int calls = 0, ran = 0;
            var steps = op.Steps;
            bool more = steps != null;
            // The builder makes objects in the scene it builds, whatever a step did to the active scene. Finding
            // the builder at its end takes a call of the frame's budget too.
            while (more && calls < Math.Max(1, MaxBuildStepsPerFrame) &&
                   (calls == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < BuildMillisecondsPerFrame))
            {
                ActiveScene = target;
                calls++;
                try
                {
                    more = steps!.MoveNext();
                    if (!more) break;
                    ran++;
                    if (steps.Current is float f)
                    {
                        if (f < 0f)
                        {
                            // Counted: a wait is no step and ends nothing (a builder's waits must be bounded).
                            if (StepsCounted) { ran--; calls--; continue; }
                            break;
                        }
                        op.Progress = Math.Max(op.Progress, SceneLoadOperation.BUILT * Math.Clamp(f, 0f, 1f));
                    }
                }
                catch (Exception e)
                {
                    _rt.Log.Exception(e, $"building scene {op.SceneName}");
                    more = false;
                }
            }
            op.StepsDone += ran;
            op.StepsLastFrame = ran;
            if (more) return;
            FinishSteps(op, target);
            op.Progress = SceneLoadOperation.BUILT;
            op.Stage = 2;
            return;
        }
        _pending.RemoveAt(0);
        op.Complete();
    }

    void FinishSteps(SceneLoadOperation op, Scene scene)
    {
        var old = op.Previous ?? ActiveScene;
        (op.Steps as IDisposable)?.Dispose();
        op.Steps = null;
        op.Building = null;
        op.Previous = null;
        foreach (var r in old._roots.ToArray()) r.DestroyImmediate();
        old.IsLoaded = false;
        _loaded.Remove(old);
        ActiveScene = scene;
        scene.IsBuilding = false;
        _rt.ReleaseHeldStarts();
        _rt.Log.Info($"Scene loaded: {op.BuildIndex} {scene.Name}");
    }

    Scene Build(SceneLoadOperation op)
    {
        var (name, build, steps) = _registry[op.BuildIndex];
        var old = ActiveScene;
        var scene = new Scene(_rt, op.BuildIndex, name);
        // Unload the old scene first so its singletons are gone before the new one wakes.
        foreach (var r in old._roots.ToArray()) r.DestroyImmediate();
        old.IsLoaded = false;
        _loaded.Remove(old);
        _loaded.Add(scene);
        ActiveScene = scene;
        scene.IsLoaded = true;
        try
        {
            if (build != null) build(scene);
            // Built at once (a test, or a start that loads it directly): every step now, in the active scene.
            else if (steps != null) foreach (var _ in steps(scene)) ActiveScene = scene;
        }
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

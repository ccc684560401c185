namespace Engine;

/// <summary>
/// One game world: scenes, clock, input, routines, tweens, physics, UI events, audio, resources and storage.
/// The host (the MonoGame backend, or a test) calls <see cref="Step"/> once per frame; the frame's phase order is
/// written there, and only there.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] static Runtime? _current;

    /// <summary>The runtime of this thread; the last created or stepped one.</summary>
    public static Runtime? Current { get => _current; set => _current = value; }

    /// <summary>Log used by code that runs with no runtime (templates being built, static helpers).</summary>
    public static readonly Log FallbackLog = new();

    readonly List<Component> _live = new();
    readonly List<Component> _liveSnapshot = new();
    readonly List<Component> _startQueue = new();
    readonly List<Component> _startSnapshot = new();
    readonly List<Component> _startsHeld = new();
    readonly List<(EngineObject obj, float at)> _destroyQueue = new();
    readonly List<(EngineObject obj, float at)> _destroySnapshot = new();
    int _deadInLive;

    /// <summary>Rounds of Start per frame when Starts keep creating components; what is left starts next frame.</summary>
    const int MaxStartRounds = 64;
    /// <summary>Destroyed components the live list may hold before it is compacted (or a quarter of it, if more).</summary>
    const int CompactAfterDead = 64;

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public Screen Screen { get; }
    public Log Log { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public Physics2DWorld Physics { get; }
    public UISystem UI { get; }
    public AudioSystem Audio { get; }
    public ResourceStore Resources { get; }
    public PreferenceStore Prefs { get; private set; }
    public RenderSystem Rendering { get; }
    public ApplicationInfo Application { get; }
    /// <summary>Raw input for the next frames; tests and scripts drive a <see cref="FakeInput"/>.</summary>
    public IInputSource InputSource { get; set; }

    /// <summary>Game-level services the backend provides (vibration, file dialogs…), by type.</summary>
    readonly Dictionary<Type, object> _services = new();
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Current = this;
        Log = options.Log ?? new Log();
        Screen = new Screen(options.DesignWidth, options.DesignHeight);
        Application = new ApplicationInfo(options.DataPath ?? DataFolder.Resolve(null, options.AppName, options.DataDirVariable), options.Version ?? "1.0.0");
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Physics = new Physics2DWorld(this);
        UI = new UISystem(this);
        Audio = new AudioSystem(this, options.AudioDevice);
        Resources = new ResourceStore(this, options.ContentRoot);
        Prefs = new PreferenceStore(Path.Combine(Application.DataPath, "prefs.json"), Log);
        // A quitting handler may change a preference after another one has flushed (a finished doll is reset on
        // quit): one last flush keeps every such change.
        Application.AfterQuitting = () => { if (!Prefs.FlushIfDirty()) Log.Error("Preferences could not be written on quit"); };
        Rendering = new RenderSystem(this);
        InputSource = options.InputSource ?? new FakeInput();
    }

    /// <summary>
    /// Advances one frame of <paramref name="deltaSeconds"/> real seconds. The frame's phase order, the one place it is
    /// written: time → input snapshot → finished background loads → scene loading → UI pointer events → Start of new
    /// components → trigger contacts → Update → routines → tweens → LateUpdate → end-of-frame routines → audio
    /// bookkeeping → destroy queue (and compaction of the live list) → preference auto-save. Drawing is separate
    /// (<see cref="Rendering"/>), after the frame.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        Current = this;
        Time.Advance(deltaSeconds);
        var raw = InputSource?.Read() ?? default;
        Input.Snapshot(raw, Time.UnscaledDeltaTime, new Vector2(Screen.Width, Screen.Height));
        Resources.Update();
        Scenes.Advance();
        UI.ProcessPointer();
        RunStarts();
        Physics.Step();
        RunUpdates(late: false);
        Routines.RunFrame(endOfFrame: false);
        Tweens.Update();
        RunUpdates(late: true);
        Routines.RunFrame(endOfFrame: true);
        Audio.Update();
        RunDestroyQueue();
        CompactLive();
        Prefs.FlushIfDirty(Time.UnscaledTime);
    }

    /// <summary>Steps frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> have passed.</summary>
    public void RunFor(double seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / frameSeconds);
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    public void RunFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>The preference store reads and writes this file from now on (used when the data folder changes).</summary>
    public void UsePreferenceFile(string path)
    {
        // A write still going to the old file ends first; the new store writes the same way.
        Prefs.FinishWrite();
        Prefs = new PreferenceStore(path, Log) { WritesInBackground = Prefs.WritesInBackground };
    }

    // ---- component bookkeeping ----

    internal void RegisterLive(Component c)
    {
        c._handlers = Component.HandlersOf(c.GetType());
        c._liveIndex = _live.Count;
        _live.Add(c);
    }

    internal void UnregisterLive(Component c)
    {
        if (c._liveIndex < 0) return;
        c._liveIndex = -1;
        _deadInLive++;
    }

    internal void QueueStart(Component c)
    {
        if (c._startQueued || c._started) return;
        c._startQueued = true;
        _startQueue.Add(c);
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Components created by a Start run theirs in the same phase, after this batch.
        int guard = 0;
        while (_startQueue.Count > 0 && guard++ < MaxStartRounds)
        {
            _startSnapshot.Clear();
            _startSnapshot.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startSnapshot)
            {
                // A scene still being built starts as a whole, once its last step has run (with what its steps
                // made in the persistent scene); only what is on screen starts meanwhile.
                if (Scenes.IsBuilding && c.SceneObject?.Scene != Scenes.ShownScene) { _startsHeld.Add(c); continue; }
                c._startQueued = false;
                if (c.IsDestroyed || c._started) continue;
                // Disabled before its first frame: Start waits until it is enabled again.
                if (!c.IsActiveAndEnabled) continue;
                c._started = true;
                c.InvokeStart();
            }
        }
    }

    /// <summary>Queues the Starts held while their scene was built, in the order they were asked for.</summary>
    internal void ReleaseHeldStarts()
    {
        foreach (var c in _startsHeld)
        {
            c._startQueued = false;
            QueueStart(c);
        }
        _startsHeld.Clear();
    }

    void RunUpdates(bool late)
    {
        _liveSnapshot.Clear();
        _liveSnapshot.AddRange(_live);
        var flag = late ? Component.HandlerMask.LateUpdate : Component.HandlerMask.Update;
        foreach (var c in _liveSnapshot)
        {
            if ((c._handlers & flag) == 0) continue;
            if (!c._started || c.IsDestroyed || !c._enabledLive) continue;
            if (late) c.InvokeLateUpdate(); else c.InvokeUpdate();
        }
    }

    void CompactLive()
    {
        if (_deadInLive < CompactAfterDead && _deadInLive * 4 < _live.Count) return;
        int w = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (c._liveIndex < 0) continue;
            c._liveIndex = w;
            _live[w++] = c;
        }
        _live.RemoveRange(w, _live.Count - w);
        _deadInLive = 0;
    }

    internal void QueueDestroy(EngineObject o, float delaySeconds)
    {
        _destroyQueue.Add((o, (float)Time.Time + MathF.Max(0f, delaySeconds)));
    }

    void RunDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        _destroySnapshot.Clear();
        _destroySnapshot.AddRange(_destroyQueue);
        _destroyQueue.Clear();
        float now = (float)Time.Time;
        foreach (var (o, at) in _destroySnapshot)
        {
            if (at > now + 1e-6f) { _destroyQueue.Add((o, at)); continue; }
            if (o.IsDestroyed) continue;
            if (o is SceneObject so) so.DestroyImmediate();
            else if (o is Component c) c.SceneObject?.DestroyComponent(c, 0f, immediate: true);
        }
    }

    /// <summary>Live components (created and not destroyed), in creation order; for diagnostics and tests.</summary>
    public int LiveComponentCount => _live.Count - _deadInLive;
}

public sealed class RuntimeOptions
{
    /// <summary>The application's name: its data folder under the platform's application data (default: the program's name).</summary>
    public string? AppName;
    /// <summary>An environment variable that names the data folder when set (none: only the platform folder).</summary>
    public string? DataDirVariable;
    /// <summary>The design canvas the game lays out on, in design pixels (none: the screen itself).</summary>
    public float DesignWidth, DesignHeight;
    public string? DataPath;
    public string? ContentRoot;
    public string? Version;
    public Log? Log;
    public IInputSource? InputSource;
    public IAudioDevice? AudioDevice;
}

/// <summary>Facts and requests about the running application.</summary>
public sealed class ApplicationInfo
{
    public ApplicationInfo(string dataPath, string version) { DataPath = dataPath; Version = version; }

    /// <summary>The persistent data folder (created on first write).</summary>
    public string DataPath { get; }
    public string Version { get; }
    public int TargetFrameRate { get; set; } = 60;
    public bool VSync { get; set; }
    public bool MultiTouch { get; set; }
    public bool QuitRequested { get; private set; }
    /// <summary>Raised once, when the application is about to quit (window closed or <see cref="Quit"/>).</summary>
    public event Action? Quitting;
    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>Host hook: opens a link in the player's browser.</summary>
    public Action<string>? OpenUrlHandler { get; set; }
    public bool IsFullScreen { get; set; }
    /// <summary>The mouse cursor the host shows: a hand over something clickable, else the system arrow.</summary>
    public bool CursorHand { get; set; }
    /// <summary>Host hook: shows a folder in the system's file manager; the host decides which folders it opens.</summary>
    public Action<string>? OpenFolderHandler { get; set; }

    public void OpenFolder(string path) => OpenFolderHandler?.Invoke(path);

    readonly List<string> _openableFolders = new();
    /// <summary>Folders (and what lies under them) the host may show in the file manager; the game names its own.</summary>
    public IReadOnlyList<string> OpenableFolders => _openableFolders;
    public void AllowOpenFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        var full = Path.GetFullPath(path);
        if (!_openableFolders.Contains(full)) _openableFolders.Add(full);
    }

    public void Quit() => QuitRequested = true;

    bool _quitRaised;
    /// <summary>Runs after every quitting handler: the runtime writes what they changed, whatever order they ran in.</summary>
    internal Action? AfterQuitting;

    /// <summary>Called by the host once before it exits.</summary>
    public void RaiseQuitting()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        try { Quitting?.Invoke(); }
        finally { AfterQuitting?.Invoke(); }
    }

    public void RaiseFocusChanged(bool focused) => FocusChanged?.Invoke(focused);

    public void OpenUrl(string url) => OpenUrlHandler?.Invoke(url);
}

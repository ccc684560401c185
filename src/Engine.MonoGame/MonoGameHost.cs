using System.Diagnostics;

namespace Engine.MonoGame;

/// <summary>
/// The window and frame loop around one engine <see cref="Runtime"/>: Update steps the runtime, Draw turns the
/// scene into a draw list and plays it on the GPU. Owns the fonts, GPU textures, sound device and screenshots.
/// Keys of its own: F11 toggles full screen, F12 saves a screenshot into the data folder.
/// </summary>
public sealed class MonoGameHost : Xna.Game, IFrameStats
{
    readonly Xna.GraphicsDeviceManager _graphics;
    HostCore? _core;
    readonly DrawList _list = new();
    // Made in LoadContent, which runs before the first Update or Draw.
    GpuResources? _resources;
    DrawListExecutor? _executor;
    FontText? _fonts;
    Task<FontText>? _fontsLoading;
    SpriteBatch? _blit;
    RenderTarget2D? _frameTarget;
    bool _inResize, _quitting, _drawFailed, _firstContentLogged, _trimHeap;
    bool _appliedFullScreen, _firstFrameLogged;
    int _windowedWidth, _windowedHeight;
    Xna.Point _windowedPosition;
    Xna.Point? _restorePosition;
    int _appliedFrameRate = -1;
    string? _startScene;

    HostCore Core => _core ?? throw new InvalidOperationException("The host has no core yet: call Attach first");

    public Runtime Runtime => Core.Runtime;
    public Log Log => Runtime.Log;
    /// <summary>Set by the script runner's result or <see cref="Quit"/>; the launcher returns it.</summary>
    public int ExitCode { get; private set; }
    /// <summary>Drives the game instead of the mouse and keyboard when set (before <see cref="Xna.Game.Run()"/>).</summary>
    public ScriptRunner? Script { get; private set; }
    public FakeInput? ScriptInput { get; private set; }
    internal BenchmarkRunner? Bench { get; set; }
    /// <summary>GPU render targets alive now (render textures that are created and still referenced).</summary>
    public int RenderTargetCount => _resources?.TargetCount ?? 0;
    internal FontText Fonts => _fonts ?? throw NotLoaded();
    internal GpuResources Resources => _resources ?? throw NotLoaded();
    internal DrawListExecutor Executor => _executor ?? throw NotLoaded();
    SpriteBatch Blit => _blit ?? throw NotLoaded();
    static InvalidOperationException NotLoaded() => new("The window's content is not loaded yet");

    // The frame being drawn; becomes Last once presented.
    FrameStats _frame;
    long _presented;
    public FrameStats Last { get; private set; }
    public bool CountGlyphs
    {
        get => _fonts?.CountGlyphs ?? false;
        set { if (_fonts != null) _fonts.CountGlyphs = value; }
    }

    static double Ms(long stopwatchTicks) => stopwatchTicks * 1000.0 / Stopwatch.Frequency;
    static double MsSince(long timestamp) => Ms(Stopwatch.GetTimestamp() - timestamp);

    /// <summary>Runs after the render system built the frame's list, before the GPU plays it (checks, overlays).</summary>
    public event Action<DrawList>? DrawListBuilt;

    /// <summary>
    /// Makes the window (MonoGame's platform start), nothing else: the launcher makes the <see cref="HostCore"/>
    /// meanwhile on a worker and hands it over with <see cref="Attach"/> before <see cref="Xna.Game.Run()"/>.
    /// </summary>
    public MonoGameHost()
    {
        StartupTrace.Mark("sdl window");
        _graphics = new Xna.GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
        };
    }

    /// <summary>Takes over <paramref name="core"/> (made on any thread) on the main thread; once, before running.</summary>
    public void Attach(HostCore core)
    {
        if (_core != null) throw new InvalidOperationException("The host already has its core");
        _core = core;
        Engine.Runtime.Current = core.Runtime;
        var log = core.Log;
        core.Audio.BeginOpening();
        core.Input.Inner = new MonoGameInput(this, log);
        Runtime.SetService(this);
        Runtime.SetService<IFrameStats>(this);
        Runtime.Application.OpenUrlHandler = OpenUrl;
        Runtime.Application.OpenFolderHandler = OpenFolder;
        _graphics.SynchronizeWithVerticalRetrace = !core.Options.FixedClock;
        IsFixedTimeStep = !core.Options.FixedClock;
        Window.Title = core.Options.Title ?? core.Options.AppName ?? "";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // Read and parsed while the graphics device is made; LoadContent takes them.
        var fontsFolder = core.Options.FontsFolder;
        _fontsLoading = Task.Run(() => FontText.Load(fontsFolder, log));
        ChooseWindow(core);
        StartupTrace.Mark("host");
    }

    /// <summary>Scene loaded once the window and fonts exist (by registered name).</summary>
    public void StartWith(string sceneName) => _startScene = sceneName;

    /// <summary>Runs the given script instead of the mouse and keyboard.</summary>
    public void UseScript(ScriptRunner runner, FakeInput input)
    {
        Script = runner; ScriptInput = input;
        Core.Input.Inner = input;
    }

    /// <summary>
    /// The window's size and place from the options or the last run, set before the GL device is made so it is made
    /// at that size (SDL is up once the window exists).
    /// </summary>
    void ChooseWindow(HostCore core)
    {
        _windowedWidth = Math.Max(64, core.Options.WindowWidth);
        _windowedHeight = Math.Max(64, core.Options.WindowHeight);
        var saved = core.Options.RestoreWindow ? WindowPlacement.Load(core.Runtime.Prefs) : null;
        if (saved is { } s)
        {
            var fit = WindowPlacement.Fit(s.Window, Sdl.Displays());
            _windowedWidth = fit.W;
            _windowedHeight = fit.H;
            _restorePosition = new Xna.Point(fit.X, fit.Y);
            if (s.FullScreen) core.Runtime.Application.IsFullScreen = true;
            core.Log.Info($"window: restored {fit.W}x{fit.H} at {fit.X},{fit.Y}{(s.FullScreen ? ", full screen" : "")}");
        }
        _graphics.PreferredBackBufferWidth = _windowedWidth;
        _graphics.PreferredBackBufferHeight = _windowedHeight;
    }

    /// <summary>
    /// Runs the window until it closes. While MonoGame makes the GL device on this thread, a worker loads the start
    /// scene and runs the update MonoGame makes before its loop (they touch no GL), then builds that frame's draw
    /// list once to decode and premultiply the pictures the first frame will upload. Nothing else touches the
    /// runtime until LoadContent has joined the worker.
    /// </summary>
    public void RunWindow()
    {
        var core = Core;
        int w = _graphics.PreferredBackBufferWidth, h = _graphics.PreferredBackBufferHeight;
        // A benchmark measures every update it steps itself.
        bool step = Bench == null;
        // MonoGame's update before its loop has no elapsed time; a fixed clock always steps 1/60 s.
        float dt = core.Options.FixedClock ? ScriptRunner.FrameSeconds : 0f;
        _firstFrame = Task.Run(() => PrepareFirstFrame(core.Runtime, w, h, step, dt));
        Run();
    }

    Task? _firstFrame;
    // The update MonoGame makes before its loop already ran on the worker.
    bool _steppedAhead;

    void PrepareFirstFrame(Runtime rt, int width, int height, bool step, float dt)
    {
        Engine.Runtime.Current = rt;
        LoadFontsAndStartScene(rt, width, height);
        if (!step) return;
        _steppedAhead = true;
        if (Script != null)
        {
            Script.BeforeFrame();
            if (Script.IsFinished) return;
        }
        // The window's mouse and keys cannot be read before it exists (nor from this thread): this update sees none.
        // A script's input passes as it would have.
        var input = Core.Input;
        var live = Script == null ? input.Inner : null;
        if (live != null) input.Inner = null;
        try { rt.Step(dt); }
        finally { if (live != null) input.Inner = live; }
        StartupTrace.Mark("first update");
        // The next update changes little on a loading screen: the first Draw builds its own list, and finds these
        // pictures ready. A preview, so that frame still draws every pass it would have.
        var list = new DrawList();
        rt.Rendering.BuildScreenPreview(list);
        GpuResources.StageUploads(list);
        StartupTrace.Mark("staged");
    }

    // The fonts (read while the device was made) and the start scene at the screen's size: what the first frame needs.
    void LoadFontsAndStartScene(Runtime rt, int width, int height)
    {
        var fonts = _fonts = _fontsLoading!.GetAwaiter().GetResult();
        _fontsLoading = null;
        StartupTrace.Mark("fonts");
        rt.Rendering.TextMeasurer = fonts;
        rt.Screen.Resize(width, height);
        if (_startScene != null)
        {
            int index = rt.Scenes.IndexOf(_startScene);
            if (index < 0) rt.Log.Error($"no scene named '{_startScene}'");
            else rt.Scenes.LoadNow(index);
        }
        StartupTrace.Mark("first scene");
    }

    /// <summary>Waits for the first frame's work on the worker (a failure there surfaces here, on the main thread).</summary>
    void JoinFirstFrame()
    {
        var pending = _firstFrame;
        if (pending == null) return;
        _firstFrame = null;
        pending.GetAwaiter().GetResult();
        Engine.Runtime.Current = Runtime;
    }

    // Methods this thread had compiled when the device was made, and the time it took; see LogFirstFrameCompiles.
    long _compiledAtDevice;
    TimeSpan _compilingAtDevice;

    protected override void Initialize()
    {
        StartupTrace.Mark("device");
        _compiledAtDevice = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _compilingAtDevice = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _graphics.ApplyChanges();
        if (_restorePosition is { } at) Window.Position = at;
        _windowedPosition = Window.Position;
        StartupTrace.Mark("window");
        base.Initialize();
    }

    /// <summary>Keeps the windowed size and place (the ones full screen returns to) and the full-screen state for the next start.</summary>
    void RememberWindow()
    {
        bool full = _appliedFullScreen;
        var at = full ? _windowedPosition : Window.Position;
        int w = full ? _windowedWidth : _graphics.PreferredBackBufferWidth;
        int h = full ? _windowedHeight : _graphics.PreferredBackBufferHeight;
        WindowPlacement.Store(Runtime.Prefs, new WindowPlacement.Area(at.X, at.Y, w, h), full);
        Runtime.Prefs.FlushIfDirty();
    }

    protected override void LoadContent()
    {
        JoinFirstFrame();
        var resources = _resources = new GpuResources(GraphicsDevice, Log);
        Runtime.SetService<IGpuMemory>(resources);
        NativeHeap.KeepLargeBlocksMapped();
        Runtime.Resources.TextureReleased += t => { resources.Free(t); _trimHeap = true; };
        Runtime.Resources.Unloaded += a => { if (a is Texture t) resources.Free(t); };
        StartupTrace.Mark("load content");
        // Run without RunWindow: the start scene is loaded here.
        var pp = GraphicsDevice.PresentationParameters;
        if (_fonts == null) LoadFontsAndStartScene(Runtime, pp.BackBufferWidth, pp.BackBufferHeight);
        _executor = new DrawListExecutor(GraphicsDevice, resources, Fonts, Log);
        _blit = new SpriteBatch(GraphicsDevice);
        ResizeScreen();
    }

    void OnClientSizeChanged(object? sender, EventArgs e)
    {
        // ApplyChanges raises this event again on some platforms.
        if (_inResize) return;
        _inResize = true;
        try
        {
            var b = Window.ClientBounds;
            if (b.Width > 0 && b.Height > 0 &&
                (b.Width != _graphics.PreferredBackBufferWidth || b.Height != _graphics.PreferredBackBufferHeight))
            {
                _graphics.PreferredBackBufferWidth = b.Width;
                _graphics.PreferredBackBufferHeight = b.Height;
                _graphics.ApplyChanges();
            }
        }
        finally { _inResize = false; }
    }

    void ResizeScreen()
    {
        var pp = GraphicsDevice.PresentationParameters;
        Runtime.Screen.Resize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Update(Xna.GameTime gameTime)
    {
        if (_quitting) return;
        ResizeScreen();
        ApplyFrameRate();
        float dt = Core.Options.FixedClock ? ScriptRunner.FrameSeconds : (float)gameTime.ElapsedGameTime.TotalSeconds;
        bool ahead = _steppedAhead;
        _steppedAhead = false;
        if (Script != null)
        {
            if (!ahead) Script.BeforeFrame();
            if (Script.IsFinished) { Quit(Script.ExitCode); return; }
        }
        if (!ahead)
        {
            StartupTrace.Mark("update");
            Bench?.BeginUpdate();
            long updating = Stopwatch.GetTimestamp();
            Runtime.Step(dt);
            _frame.UpdateMs = MsSince(updating);
            Bench?.EndUpdate();
            StartupTrace.Mark("updated");
        }
        Core.Audio.Collect();
        if (Core.Input.Pressed(Key.F11)) Runtime.Application.IsFullScreen = !Runtime.Application.IsFullScreen;
        if (Core.Input.Pressed(Key.F12)) SaveScreenshot();
        ApplyFullScreen();
        ApplyCursor();
        if (Bench != null && Bench.IsDone) { Bench.Report(this); Quit(0); return; }
        if (Runtime.Application.QuitRequested) Quit(ExitCode);
        base.Update(gameTime);
    }

    bool _cursorHand;

    void ApplyCursor()
    {
        bool hand = Runtime.Application.CursorHand;
        if (hand == _cursorHand) return;
        _cursorHand = hand;
        try { Microsoft.Xna.Framework.Input.Mouse.SetCursor(hand ? Microsoft.Xna.Framework.Input.MouseCursor.Hand : Microsoft.Xna.Framework.Input.MouseCursor.Arrow); }
        catch (Exception e) { Log.Info($"window: cursor not changed ({e.Message})"); }
    }

    void ApplyFrameRate()
    {
        if (Core.Options.FixedClock) return;
        int fps = Runtime.Application.TargetFrameRate;
        if (fps <= 0) fps = 60;
        if (fps == _appliedFrameRate) return;
        _appliedFrameRate = fps;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / fps);
    }

    void ApplyFullScreen()
    {
        bool want = Runtime.Application.IsFullScreen;
        if (want == _appliedFullScreen) return;
        _appliedFullScreen = want;
        _inResize = true;
        try
        {
            if (want)
            {
                _windowedWidth = _graphics.PreferredBackBufferWidth;
                _windowedHeight = _graphics.PreferredBackBufferHeight;
                _windowedPosition = Window.Position;
                var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                _graphics.PreferredBackBufferWidth = _windowedWidth;
                _graphics.PreferredBackBufferHeight = _windowedHeight;
            }
            _graphics.IsFullScreen = want;
            _graphics.ApplyChanges();
            if (!want) Window.Position = _windowedPosition;
        }
        finally { _inResize = false; }
        Log.Info(want ? "window: full screen" : "window: windowed");
    }

    void SaveScreenshot()
    {
        var name = $"Screenshot_{DateTime.Now:yyyyMMdd_HHmmss_fff}.png";
        Core.Shots.Capture(Path.Combine(Runtime.Application.DataPath, name));
    }

    protected override void Draw(Xna.GameTime gameTime)
    {
        if (_quitting) return;
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        try
        {
            // Last frame's readbacks start, earlier ones whose pixels are ready are answered.
            var executor = Executor;
            long began = Stopwatch.GetTimestamp();
            executor.AnswerReadbacks();
            _frame.ReadbackMs = MsSince(began);
            Bench?.BeginBuild();
            began = Stopwatch.GetTimestamp();
            Runtime.Rendering.Build(_list);
            _frame.BuildMs = MsSince(began);
            DrawListBuilt?.Invoke(_list);
            Bench?.EndBuild(_list);
            StartupTrace.Mark("list");
            if (!_firstContentLogged && HasQuads(_list)) LogFirstFrame();
            if (Bench != null && Bench.DrawsThisFrame(_list)) { base.Draw(gameTime); return; }
            bool capture = Core.Shots.HasPending;
            var target = capture ? FrameTarget(w, h) : null;
            Bench?.BeginExecute();
            began = Stopwatch.GetTimestamp();
            executor.Execute(_list, target, w, h);
            _frame.SubmitMs = MsSince(began);
            Bench?.EndExecute();
            TakeCounts(executor);
            executor.QueueReadbacks(_list);
            if (target != null) DeliverShots(target);
            if (_trimHeap) { _trimHeap = false; NativeHeap.Trim(); }
            if (_startBench != null && _startBench.EndFrame(Log)) { _startBench = null; Runtime.Application.Quit(); }
            if (!_firstFrameLogged)
            {
                _firstFrameLogged = true;
                double ms = StartupTrace.SinceProcessStart();
                Log.Info($"window: first frame {ms:0} ms after the process started");
                if (StartupTrace.Report(ms) is { } moments) Log.Info(moments);
                LogFirstFrameCompiles();
                // After the first frame: the window shows at once, its icon and the pointer a moment later (showing
                // the pointer before the first frame cost up to 8 ms here).
                WindowIcon.Set(Window.Handle, Core.Options.IconFile, Log);
                IsMouseVisible = true;
                // A pixel read first runs in the middle of a photo, where compiling it would hold up a frame.
                CodeWarmup.PrepareInBackground(new[] { typeof(PixelReadback) });
            }
        }
        catch (Exception e)
        {
            // One line, not one per frame: a broken draw usually stays broken.
            if (!_drawFailed) Log.Exception(e, "drawing the frame");
            _drawFailed = true;
            if (Core.Shots.HasPending) Core.Shots.FailAll("drawing failed");
        }
        base.Draw(gameTime);
    }

    void TakeCounts(DrawListExecutor executor)
    {
        Resources.TakeFrameCounts(ref _frame);
        _frame.Texts = executor.Texts;
        _frame.TextMs = Ms(executor.TextTicks);
        _frame.Warmed = executor.Warmed;
        _frame.WarmMs = Ms(executor.WarmTicks);
        _frame.Passes = Runtime.Rendering.LastPassCount;
        _frame.Quads = executor.Quads;
        _frame.DrawCalls = executor.DrawCalls;
        _frame.NewGlyphs = Fonts.NewGlyphs;
        Fonts.NewGlyphs = 0;
    }

    // The present (the swap) is where the driver may wait for the frame's rasterising.
    protected override void EndDraw()
    {
        long began = Stopwatch.GetTimestamp();
        base.EndDraw();
        _frame.PresentMs = MsSince(began);
        long now = Stopwatch.GetTimestamp();
        _frame.FrameMs = _presented == 0 ? 0 : Ms(now - _presented);
        _presented = now;
        _frame.Frame = Last.Frame + 1;
        Last = _frame;
        _frame = default;
    }

    /// <summary>
    /// What the JIT did on this thread from the device to the end of the first frame: a published build carries native
    /// code for it all, so a number above a handful means code the ahead-of-time compile missed (generics of one
    /// assembly used from another, when the image is not compiled as one).
    /// </summary>
    void LogFirstFrameCompiles()
    {
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _compiledAtDevice;
        var took = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _compilingAtDevice;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "startup: the first frame compiled {0} methods on the main thread ({1:0.0} ms); collections since the start {2}/{3}/{4}, every thread paused {5:0.0} ms",
            methods, took.TotalMilliseconds, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds));
    }

    static bool HasQuads(DrawList list)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Op == DrawOp.Quad) return true;
        return false;
    }

    // The start-up benchmark reads this line: process start to the first frame that shows anything.
    void LogFirstFrame()
    {
        _firstContentLogged = true;
        double ms = StartupTrace.SinceProcessStart();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "bench: first frame drawn {0:0} ms after process start", ms));
        if (Runtime.GetService<BenchTarget>() is { MeasureStart: true } target) _startBench = new StartMeasure(target);
    }

    StartMeasure? _startBench;

    /// <summary>The start-up benchmark after the first frame: the longest frame until the game says its loading is over.</summary>
    sealed class StartMeasure
    {
        // A loading that waits for a person (the consent question) is reported as not over after this long.
        const double GiveUpSeconds = 30;
        readonly BenchTarget _target;
        readonly Stopwatch _clock = Stopwatch.StartNew();
        double _last, _longest;
        int _frames, _longestAt;
        bool _counting;

        public StartMeasure(BenchTarget target) => _target = target;

        /// <summary>Called at the end of each frame's draw; true once the report is logged.</summary>
        public bool EndFrame(Log log)
        {
            // Frames are counted from the end of the first one.
            if (!_counting) { _counting = true; _clock.Restart(); return false; }
            double now = _clock.Elapsed.TotalMilliseconds, frame = now - _last;
            _last = now;
            _frames++;
            if (frame > _longest) { _longest = frame; _longestAt = _frames; }
            bool done = _target.LoadingDone?.Invoke() ?? true;
            if (!done && now < GiveUpSeconds * 1000) return false;
            log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "bench: loading {0} after {1} frames, {2:0} ms after process start; longest frame after the first {3:0.0} ms (frame {4})",
                done ? "over" : "not over", _frames, StartupTrace.SinceProcessStart(), _longest, _longestAt));
            return true;
        }
    }

    RenderTarget2D FrameTarget(int w, int h)
    {
        if (_frameTarget == null || _frameTarget.Width != w || _frameTarget.Height != h)
        {
            _frameTarget?.Dispose();
            _frameTarget = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0,
                                              RenderTargetUsage.PreserveContents)
            { Name = "frame" };
        }
        return _frameTarget;
    }

    void DeliverShots(RenderTarget2D frame)
    {
        byte[]? px;
        try { px = GpuResources.ReadStraight(frame); }
        catch (Exception e) { Core.Shots.FailAll(e.Message); px = null; }
        if (px != null) Core.Shots.Deliver(px, frame.Width, frame.Height);
        // Show the same frame in the window.
        GraphicsDevice.SetRenderTarget(null);
        var blit = Blit;
        blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        blit.Draw(frame, XnaVector2.Zero, XnaColor.White);
        blit.End();
    }

    /// <summary>Raises the quitting notice once and closes the window with <paramref name="exitCode"/>.</summary>
    public void Quit(int exitCode)
    {
        if (_quitting) return;
        _quitting = true;
        ExitCode = exitCode;
        Log.Info($"window: quitting (exit code {exitCode})");
        RememberWindow();
        Runtime.Application.RaiseQuitting();
        Exit();
    }

    protected override void OnExiting(object sender, Xna.ExitingEventArgs args)
    {
        JoinFirstFrame();
        // The close box ends up here without passing through Quit.
        if (!_quitting) { Log.Info("window: closed"); RememberWindow(); }
        _quitting = true;
        Runtime.Application.RaiseQuitting();
        base.OnExiting(sender, args);
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        JoinFirstFrame();
        Runtime.Application.RaiseFocusChanged(true);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        JoinFirstFrame();
        Runtime.Application.RaiseFocusChanged(false);
    }

    internal static readonly HashSet<string> AllowedUrlSchemes = new(StringComparer.OrdinalIgnoreCase) { "http", "https", "market" };

    void OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        // Only web and store links: the shell would just as happily start a local program named by the string.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.IsFile || !AllowedUrlSchemes.Contains(uri.Scheme))
        {
            Log.Warning($"not opening '{url}': only http, https and market links are opened");
            return;
        }
        try { Process.Start(new ProcessStartInfo(url) { UseShellExecute = true }); Log.Info($"opened {url}"); }
        catch (Exception e) { Log.Warning($"cannot open {url}: {e.Message}"); }
    }

    /// <summary>Shows a folder in the file manager, only when it is one the game allowed (or lies under one) and is a real folder.</summary>
    void OpenFolder(string path)
    {
        var folder = SafeFolder(path, Runtime.Application.OpenableFolders, out var why);
        if (folder == null) { Log.Warning($"not opening folder '{path}': {why}"); return; }
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) psi.FileName = "explorer.exe";
        else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
        else psi.FileName = "xdg-open";
        // One argument, never through a shell: the path cannot become a command.
        psi.ArgumentList.Add(folder);
        try { using var p = Process.Start(psi); Log.Info($"opened folder {folder}"); }
        catch (Exception e) { Log.Warning($"cannot open folder {folder}: {e.Message}"); }
    }

    /// <summary>The full path of <paramref name="path"/> when it is an existing, non-link folder inside one of <paramref name="allowed"/>; else null.</summary>
    internal static string? SafeFolder(string? path, IReadOnlyList<string> allowed, out string? why)
    {
        why = null;
        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathFullyQualified(path)) { why = "not a full path"; return null; }
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) { why = e.Message; return null; }
        bool inside = false;
        foreach (var root in allowed)
        {
            var r = Path.TrimEndingDirectorySeparator(root);
            if (string.Equals(full, r, StringComparison.Ordinal) ||
                full.StartsWith(r + Path.DirectorySeparatorChar, StringComparison.Ordinal)) { inside = true; break; }
        }
        if (!inside) { why = "not a folder the game may show"; return null; }
        var info = new DirectoryInfo(full);
        if (!info.Exists) { why = "no such folder"; return null; }
        if (info.LinkTarget != null) { why = "the folder is a link"; return null; }
        return full;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // A start that failed while the worker ran: let it end before its runtime is torn down.
            try { _firstFrame?.Wait(); } catch (AggregateException) { }
            _core?.Audio.Dispose();
            _executor?.Dispose();
            _resources?.Dispose();
            _fonts?.Dispose();
            // Never taken when the window did not open (the content check stopped the start).
            if (_fontsLoading is { IsCompletedSuccessfully: true } loading) loading.Result.Dispose();
            _frameTarget?.Dispose();
            _blit?.Dispose();
        }
        base.Dispose(disposing);
    }
}

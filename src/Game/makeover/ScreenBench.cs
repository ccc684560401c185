using System.Globalization;
using QorvexSDK;

namespace DollMakeover;

/// <summary>
/// Benchmark targets on the real game screens (<c>--bench NAME SECONDS</c>): "lobby", "catalog", "checkout",
/// "step-KIND" and "step-KIND-drag" for each care-step component (KIND is its class name in lower case, e.g.
/// "step-nosepaint-drag"), "start" (process start to first frame) and "memory" (dolls 0 to 17 in one process).
/// The driver starts the chosen doll and step like the developer start and tells the frame-cost runner when the
/// screen is up; "memory" runs by itself and prints one line per doll.
/// </summary>
public sealed class ScreenBench : Component
{
    public const string STEP_PREFIX = "step-";
    public const string DRAG_SUFFIX = "-drag";
    /// <summary>Frames the screen must have been up before warm-up starts (camera glides, fades).</summary>
    public const int SETTLE_FRAMES = 90;
    public const float CIRCLE_SECONDS = 1.5f;
    public const float RADIUS = 1.2f;
    /// <summary>Frames each step of a doll stays on screen in the memory mode.</summary>
    public const int MEMORY_STEP_FRAMES = 12;

    static readonly string[] Screens = { "lobby", "catalog", "checkout", "start", "memory", "photo" };
    /// <summary>
    /// Photos of one photo run: the first after the start, whose frames also run code for the first time, then
    /// repeats whose frames are compared offset by offset (with the clock at 1/60 s a frame, frame +K of each does
    /// the same work).
    /// </summary>
    public const int PHOTOS = 6;
    /// <summary>Frames of the next step (the check-out's opening and walk-in) measured after each photo.</summary>
    public const int NEXT_STEP_FRAMES = 30;
    public const int IDLE_FRAMES = 120;

    [NonSerialized] public BenchTarget _target;
    [NonSerialized] string _kind;
    [NonSerialized] bool _drag;
    [NonSerialized] int _doll = -1, _step = -1;
    [NonSerialized] int _settled;
    [NonSerialized] FakeInput _pointer;
    [NonSerialized] float _angle;
    [NonSerialized] bool _picked;

    /// <summary>
    /// Makes the benchmark service for a screen name, or returns null when the name is not one of ours. The
    /// launcher then starts the game's loading scene as usual.
    /// </summary>
    public static BenchTarget Prepare(Runtime runtime, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        bool known = Array.IndexOf(Screens, name) >= 0 || (name.StartsWith(STEP_PREFIX, StringComparison.Ordinal) && name.Length > STEP_PREFIX.Length);
        if (!known) return null;
        var target = new BenchTarget
        {
            Name = name,
            DriverOnly = name is "memory" or "start" or "photo",
            MeasureStart = name == "start",
            LoadingDone = name == "start" ? LoadingDone : null,
            WithPasses = name.EndsWith("paint", StringComparison.Ordinal) || name.EndsWith("paint" + DRAG_SUFFIX, StringComparison.Ordinal),
        };
        runtime.SetService(target);
        return target;
    }

    /// <summary>Adds the driver to the main scene being built when a screen benchmark runs.</summary>
    public static void AddIfAsked(Runtime runtime)
    {
        var target = runtime.GetService<BenchTarget>();
        if (target == null) return;
        if (target.MeasureStart) return;
        var driver = new SceneObject("ScreenBench").AddComponent<ScreenBench>();
        driver._target = target;
        target.Ready = driver.IsReady;
    }

    protected override void Start()
    {
        var name = _target.Name;
        if (name == "memory") { StartRoutine(Memory()); return; }
        if (name == "photo") { StartRoutine(Photos()); return; }
        if (name == "lobby") return;
        if (name == "catalog") _kind = nameof(SelectItem);
        else if (name == "checkout") _kind = nameof(CheckOut);
        else
        {
            _kind = name[STEP_PREFIX.Length..];
            if (_kind.EndsWith(DRAG_SUFFIX, StringComparison.Ordinal)) { _drag = true; _kind = _kind[..^DRAG_SUFFIX.Length]; }
        }
        if (!FindStep(_kind, out _doll, out _step))
        {
            Log.Error($"bench: no doll has a step of kind '{_kind}'");
            Runtime.Application.Quit();
            return;
        }
        Log.Info($"bench: {name} is doll {_doll}, step {_step}");
        _pointer = new FakeInput();
        Runtime.InputSource = _pointer;
        StartDoll(_doll, _step);
    }

    // The first doll whose sequence has a step of the kind; the catalogue is a plain catalogue step (hair).
    bool FindStep(string kind, out int doll, out int step)
    {
        for (doll = 0; doll < Configs.NUMB_OF_DOLL; doll++)
        {
            var data = Runtime.Resources.Load<DollDataSO>(string.Format(CultureInfo.InvariantCulture, GamePlay.DOLL_DATA_PATH, RemoteDollOrder.GetDollID(doll)));
            var seq = data?.Sequence;
            int total = seq?.TotalStep ?? 0;
            for (step = 0; step < total; step++)
            {
                var t = seq.GetStep(step);
                var s = t?.GetComponent<IStep>();
                if (s == null) continue;
                var type = s.GetType();
                if (kind == nameof(SelectItem))
                {
                    if (type == typeof(SelectItem) && ((SelectItem)s).Type == Configs.WEARABLE_SLOT.HAIR) return true;
                }
                else if (string.Equals(type.Name, kind, StringComparison.OrdinalIgnoreCase)) return true;
            }
        }
        doll = step = -1;
        return false;
    }

    static void StartDoll(int doll, int step)
    {
        if (UserData.CurrentDoll != doll)
        {
            UserData.Instance?.ResetPlayData();
            UserData.CurrentDoll = doll;
        }
        UserData.CurrentStep = step;
        UserData.LatestStep = Math.Max(UserData.LatestStep, step);
        MainView.Instance?.ShowGamePlay(doll);
    }

    bool ScreenUp()
    {
        var ui = UIManager.InstanceIfAny;
        if (ui == null || ui.IsLoadingShown || ui.IsShowPopup) return false;
        if (_target.Name == "lobby") return MainView.InstanceIfAny?.Lobby?.SceneObject.ActiveInHierarchy == true;
        var current = GamePlay.InstanceIfAny?.CurrentStep;
        return current != null && string.Equals(current.GetType().Name, _kind, StringComparison.OrdinalIgnoreCase);
    }

    bool IsReady() => _settled >= SETTLE_FRAMES;

    // The start-up is over once the lobby shows its dolls and the loading screen has faded away.
    static bool LoadingDone()
    {
        var loading = UIManager.InstanceIfAny?._loadingScreen;
        return Lobby.InstanceIfAny is { Previews.Count: > 0 } && loading != null && loading.IsLoadDone && !loading.SceneObject.ActiveSelf;
    }

    protected override void Update()
    {
        if (_target.DriverOnly) return;
        if (!ScreenUp()) { _settled = 0; DismissOffers(); return; }
        if (_settled == 0) PickFirstColour();
        _settled++;
        if (_drag) Drag();
    }

    // A later doll's steps open under the rating offer: the screen is measured without it, as a player closes it.
    static void DismissOffers()
    {
        var ui = UIManager.InstanceIfAny;
        if (ui == null || ui.IsLoadingShown || !ui.IsShowPopup) return;
        ui.TopPopup?.OnClickHide();
    }

    // A painting step that takes its shape from the catalogue shows nothing until a pick.
    void PickFirstColour()
    {
        if (_picked) return;
        var gp = GamePlay.InstanceIfAny;
        if (gp?.CurrentStep is not CheekPaint cheek) return;
        var list = gp.CurrentDollData?.GetListItem(Configs.WEARABLE_SLOT.CHEEK);
        if (list == null || list.Count == 0) return;
        cheek.LoadCustomData(list[0]);
        _picked = true;
    }

    void Drag()
    {
        var step = GamePlay.InstanceIfAny?.CurrentStep?.GetObject();
        var cam = Camera.Main(Runtime);
        if (step == null || cam == null) return;
        _angle += Time.DeltaTime / CIRCLE_SECONDS * MathF.Tau;
        if (_angle > MathF.Tau) _angle -= MathF.Tau;
        var centre = step.Transform.Position;
        var world = centre + new Vector3(MathF.Cos(_angle) * RADIUS, MathF.Sin(_angle) * RADIUS * 0.8f, 0f);
        var screen = cam.WorldToScreen(world);
        _pointer.Press(new Vector2(screen.X, screen.Y));
    }

    // ---- photo mode ----

    [NonSerialized] readonly System.Diagnostics.Stopwatch _frameClock = new();
    [NonSerialized] double _lastFrameMs;

    protected override void LateUpdate()
    {
        _lastFrameMs = _frameClock.Elapsed.TotalMilliseconds;
        _frameClock.Restart();
    }

    /// <summary>What the game was doing in a traced frame of the photo step.</summary>
    [Flags]
    enum PhotoMoment
    {
        None = 0,
        Capturing = 1,
        BeforeDollShown = 2,
        ToastShown = 4,
        Saved = 8,
        StepChanged = 16,
        LoadingShown = 32,
    }

    /// <summary>One frame after the shutter: the host's record of it and the game's side.</summary>
    struct PhotoFrame
    {
        public FrameStats Drawn;
        public int Gen0, Gen1, Gen2;
        public long AllocatedBytes;
        /// <summary>Methods the JIT compiled on the main thread (code run for the first time in the process).</summary>
        public int Compiled;
        public PhotoMoment Moment;
    }

    [NonSerialized] readonly List<PhotoFrame> _photoFrames = new(700);

    // Frame intervals on the photo step before the shutter, then the longest frame from the shutter to the step's end,
    // with a trace of the longest frames: what the backend did in them and what the game was doing.
    IEnumerator Photos()
    {
        if (!FindStep(nameof(CaptureImage), out int doll, out int step)) { Log.Error("bench: no photo step"); Runtime.Application.Quit(); yield break; }
        var inv = CultureInfo.InvariantCulture;
        var idle = new List<double>(256);
        var idleDrawn = new double[IDLE_FRAMES];
        var runs = new List<PhotoRun>(PHOTOS);
        var stats = Runtime.GetService<IFrameStats>();
        if (stats != null) stats.CountGlyphs = true;
        // The driver's own first run would otherwise count in the first photo's frames.
        CodeWarmup.Prepare(new[] { typeof(ScreenBench), typeof(List<PhotoFrame>), typeof(List<double>) });
        for (int shot = 0; shot < PHOTOS; shot++)
        {
            var gp = GamePlay.Instance;
            // The last photo completed the doll; starting her again must not wipe the step we ask for.
            gp._isCompleteDoll = false;
            StartDoll(doll, step);
            CaptureImage photo;
            while ((photo = gp.CurrentStep as CaptureImage) == null || UIManager.Instance.IsLoadingShown || !photo._btnCapture.Interactable) yield return null;
            for (int i = 0; i < SETTLE_FRAMES; i++) yield return null;
            idle.Clear();
            for (int i = 0; i < IDLE_FRAMES; i++) { yield return null; idle.Add(_lastFrameMs); idleDrawn[i] = stats?.Last.FrameMs ?? _lastFrameMs; }
            idle.Sort();
            double median = idle[idle.Count / 2], idleLongest = idle[^1];
            _photoFrames.Clear();
            photo.TakeScreenShot();
            double longest = 0, beforeNext = 0;
            int frames = 0, saved = UserData.TotalScreenShot;
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            bool toast = false;
            // Frames seen since the next step came (0: the frame it came in); its first frames are measured too.
            int nextStep = -1;
            double stepChange = 0;
            while (nextStep < NEXT_STEP_FRAMES && frames < 600 + NEXT_STEP_FRAMES)
            {
                yield return null;
                frames++;
                bool changedNow = nextStep < 0 && gp.CurrentStep != (IStep)photo;
                if (nextStep >= 0 || changedNow) nextStep++;
                if (nextStep <= 0) longest = Math.Max(longest, _lastFrameMs);
                // The frame that makes the next step (the check-out's dolls) is that step's opening, given apart.
                if (nextStep < 0) beforeNext = Math.Max(beforeNext, _lastFrameMs);
                if (changedNow) stepChange = _lastFrameMs;
                var moment = PhotoMoment.None;
                if (photo.IsCapturing) moment |= PhotoMoment.Capturing;
                if (gp.CurrentDoll is { } main && !main.SceneObject.ActiveSelf) moment |= PhotoMoment.BeforeDollShown;
                if (!toast && ToastUp()) { toast = true; moment |= PhotoMoment.ToastShown; }
                if (UserData.TotalScreenShot != saved) { saved = UserData.TotalScreenShot; moment |= PhotoMoment.Saved; }
                if (changedNow) moment |= PhotoMoment.StepChanged;
                if (UIManager.Instance.IsLoadingShown) moment |= PhotoMoment.LoadingShown;
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                long a = GC.GetAllocatedBytesForCurrentThread();
                long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                _photoFrames.Add(new PhotoFrame
                {
                    // Without the host's record, the frame's time as this driver saw it.
                    Drawn = stats?.Last ?? new FrameStats { FrameMs = _lastFrameMs },
                    Moment = moment,
                    Gen0 = g0 - gen0,
                    Gen1 = g1 - gen1,
                    Gen2 = g2 - gen2,
                    AllocatedBytes = a - allocated,
                    Compiled = (int)(jitted - compiled),
                });
                gen0 = g0; gen1 = g1; gen2 = g2; allocated = a; compiled = jitted;
            }
            // The longest of the idle frames shows what the machine alone does to one frame in a while.
            Log.Info(string.Format(inv, "bench: photo {0}: step median {1:0.00} ms, longest of the {7} frames from the shutter to the next step {2:0.00} ms ({3:0.00} x median); longest of {4} idle frames {5:0.00} ms ({6:0.00} x median)",
                                   shot + 1, median, longest, longest / median, idle.Count, idleLongest, idleLongest / median, frames - Math.Max(nextStep, 0)));
            int collections = 0, full = 0;
            foreach (var f in _photoFrames) { collections += f.Gen0; full += f.Gen2; }
            Log.Info(string.Format(inv, "bench: photo {0}: without the frame that makes the next step {1:0.00} ms ({2:0.00} x median); that frame {3:0.00} ms ({4:0.00} x median); {5} garbage collections from the shutter on, {6} of them full",
                                   shot + 1, beforeNext, beforeNext / median, stepChange, stepChange / median, collections, full));
            TracePhoto(shot + 1, median);
            ReportUpdates(shot + 1);
            runs.Add(PhotoRun.Of(_photoFrames, idleDrawn));
        }
        ReportPhotoRuns(runs);
        Runtime.Application.Quit();
    }

    // The main thread's own time (the update) where the photo's work lands; less at the mercy of the machine's load
    // than the whole frame, which also waits for the rasteriser.
    void ReportUpdates(int shot)
    {
        int saved = _photoFrames.FindIndex(f => (f.Moment & PhotoMoment.Saved) != 0);
        int changed = _photoFrames.FindIndex(f => (f.Moment & PhotoMoment.StepChanged) != 0);
        double Around(int at, int from, int to)
        {
            double most = 0;
            if (at < 0) return most;
            for (int i = Math.Max(0, at + from); i <= Math.Min(_photoFrames.Count - 1, at + to); i++) most = Math.Max(most, _photoFrames[i].Drawn.UpdateMs);
            return most;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "bench: photo {0} updates: the shutter's frame {1:0.00} ms, around the save {2:0.00} ms, the frame that makes the next step {3:0.00} ms, the next step's first 3 frames {4:0.00} ms",
            shot, _photoFrames.Count > 0 ? _photoFrames[0].Drawn.UpdateMs : 0, Around(saved, -1, 1), Around(changed, -1, 0), Around(changed, 1, 3)));
    }

    /// <summary>The frames of one photo by what they follow, as the host timed them (the whole frame, the present included).</summary>
    sealed class PhotoRun
    {
        public double StepMedian;
        public double[] Idle, AfterShutter, AfterSave, NextStep;
        /// <summary>The next step's first frames as the host recorded them.</summary>
        public FrameStats[] NextStepDrawn;
        public int Compiled;

        public static PhotoRun Of(List<PhotoFrame> frames, double[] idle)
        {
            int saved = frames.FindIndex(f => (f.Moment & PhotoMoment.Saved) != 0);
            int changed = frames.FindIndex(f => (f.Moment & PhotoMoment.StepChanged) != 0);
            if (saved < 0) saved = changed < 0 ? frames.Count : changed;
            if (changed < saved) changed = saved;
            static double Ms(PhotoFrame f) => f.Drawn.FrameMs;
            var sorted = (double[])idle.Clone();
            Array.Sort(sorted);
            var run = new PhotoRun
            {
                StepMedian = sorted[sorted.Length / 2],
                Idle = (double[])idle.Clone(),
                AfterShutter = frames.Take(saved).Select(Ms).ToArray(),
                AfterSave = frames.Skip(saved).Take(changed - saved).Select(Ms).ToArray(),
                NextStep = frames.Skip(changed).Select(Ms).ToArray(),
                NextStepDrawn = frames.Skip(changed).Select(f => f.Drawn).ToArray(),
            };
            foreach (var f in frames) run.Compiled += f.Compiled;
            return run;
        }
    }

    /// <summary>The longest of a stretch's frame offsets, each the median across photos, and its offset.</summary>
    static (double Ms, int Offset) WorstOffset(IReadOnlyList<PhotoRun> runs, Func<PhotoRun, double[]> stretch)
    {
        (double Ms, int Offset) worst = (0, -1);
        var medians = OffsetMedians(runs, stretch);
        for (int k = 0; k < medians.Length; k++)
            if (medians[k] > worst.Ms) worst = (medians[k], k);
        return worst;
    }

    /// <summary>Each frame offset of a stretch, the median across photos (NaN where too few photos reach it).</summary>
    static double[] OffsetMedians(IReadOnlyList<PhotoRun> runs, Func<PhotoRun, double[]> stretch)
    {
        var medians = new double[runs.Max(r => stretch(r).Length)];
        var at = new List<double>(runs.Count);
        for (int k = 0; k < medians.Length; k++)
        {
            at.Clear();
            foreach (var r in runs) if (stretch(r).Length > k) at.Add(stretch(r)[k]);
            // An offset only some photos reach (the save ends a frame sooner or later) is no fair median.
            if (at.Count * 2 <= runs.Count) { medians[k] = double.NaN; continue; }
            at.Sort();
            medians[k] = at[at.Count / 2];
        }
        return medians;
    }

    /// <summary>Offsets of a stretch given one by one.</summary>
    const int OFFSETS_SHOWN = 30;

    // The figure a reader can trust: the repeats' frames offset by offset (a frame slowed by the machine in one
    // photo is outvoted by the others), the first photo given apart.
    void ReportPhotoRuns(List<PhotoRun> runs)
    {
        if (runs.Count == 0) return;
        var inv = CultureInfo.InvariantCulture;
        string Stretches(IReadOnlyList<PhotoRun> set, double median)
        {
            var parts = new (string Name, Func<PhotoRun, double[]> Of)[]
            {
                ("after the shutter", r => r.AfterShutter), ("after the save", r => r.AfterSave),
                ("the next step", r => r.NextStep), ("idle", r => r.Idle),
            };
            var text = new List<string>(parts.Length);
            foreach (var (name, of) in parts)
            {
                var (ms, k) = WorstOffset(set, of);
                text.Add(k < 0 ? $"{name} -" : string.Format(inv, "{0} +{1} {2:0.00} ms ({3:0.00} x)", name, k, ms, ms / median));
            }
            return string.Join(", ", text);
        }
        var first = runs.GetRange(0, 1);
        Log.Info(string.Format(inv, "bench: photo first after the start: step median {0:0.00} ms; longest frame {1}; {2} methods compiled on the main thread from the shutter on",
                               first[0].StepMedian, Stretches(first, first[0].StepMedian), first[0].Compiled));
        if (runs.Count < 3) return;
        var repeats = runs.GetRange(1, runs.Count - 1);
        var medians = repeats.Select(r => r.StepMedian).Order().ToArray();
        double median = medians[medians.Length / 2];
        var all = new[] { WorstOffset(repeats, r => r.AfterShutter), WorstOffset(repeats, r => r.AfterSave), WorstOffset(repeats, r => r.NextStep) };
        string[] names = { "after the shutter", "after the save", "the next step" };
        int w = 0;
        for (int i = 1; i < all.Length; i++) if (all[i].Ms > all[w].Ms) w = i;
        var compiled = repeats.Select(r => r.Compiled).Order().ToArray();
        Log.Info(string.Format(inv, "bench: photo repeats (photos 2-{0}), each frame offset the median across them: step median {1:0.00} ms; longest {2} +{3} {4:0.00} ms ({5:0.00} x median); by stretch {6}; methods compiled from the shutter on: median {7}",
                               runs.Count, median, names[w], all[w].Offset, all[w].Ms, all[w].Ms / median, Stretches(repeats, median), compiled[compiled.Length / 2]));
        // The offsets one by one, to see which frame a change moved work to.
        for (int i = 0; i < 2; i++)
        {
            var of = OffsetMedians(repeats, i == 0 ? r => r.AfterShutter : r => r.AfterSave);
            var text = string.Join(" ", of.Take(OFFSETS_SHOWN).Select((ms, k) => string.Format(inv, "+{0} {1:0.00}", k, ms / median)));
            Log.Info($"bench: photo repeats {names[i]}, each offset x median: {text}");
        }
        ReportNextStepFrames(repeats);
    }

    /// <summary>The next step's first frames given one by one.</summary>
    public const int NEXT_STEP_DETAILED = 4;

    // Where the next step's first frames go, offset by offset, each part the median across the photos: a step that is
    // built in one frame and first drawn in the next shows both.
    void ReportNextStepFrames(IReadOnlyList<PhotoRun> runs)
    {
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string>(NEXT_STEP_DETAILED);
        var at = new List<double>(runs.Count);
        double Median(int k, Func<FrameStats, double> of)
        {
            at.Clear();
            foreach (var r in runs) if (r.NextStepDrawn.Length > k) at.Add(of(r.NextStepDrawn[k]));
            at.Sort();
            return at[at.Count / 2];
        }
        for (int k = 0; k < NEXT_STEP_DETAILED; k++)
        {
            int reached = runs.Count(r => r.NextStepDrawn.Length > k);
            if (reached * 2 <= runs.Count) break;
            parts.Add(string.Format(inv, "+{0} {1:0.00} ms (update {2:0.00}, build {3:0.00}, submit {4:0.00}, present {5:0.00}; {6:0} quads, {7:0} passes, {8:0} new glyphs, {9:0} uploads)",
                k, Median(k, f => f.FrameMs), Median(k, f => f.UpdateMs), Median(k, f => f.BuildMs), Median(k, f => f.SubmitMs), Median(k, f => f.PresentMs),
                Median(k, f => f.Quads), Median(k, f => f.Passes), Median(k, f => f.NewGlyphs), Median(k, f => f.Uploads)));
        }
        if (parts.Count > 0) Log.Info("bench: photo repeats, the next step's first frames: " + string.Join(", ", parts));
    }

    bool ToastUp()
    {
        var ui = UIManager.InstanceIfAny;
        var parent = ui?._toastParent ?? ui?.Transform;
        if (parent == null) return false;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject is { ActiveSelf: true } o && o.GetComponent<Toast>() != null) return true;
        return false;
    }

    /// <summary>Frames traced per photo: the longest ones, in the order they came.</summary>
    public const int TRACED_FRAMES = 4;

    // Traced by the host's own frames (update, draw and present of one frame); the driver sees a frame's record in
    // the next frame's update, so the game's side of both is given with it. Frame +0 is the shutter's.
    void TracePhoto(int shot, double median)
    {
        var inv = CultureInfo.InvariantCulture;
        var order = new List<int>(_photoFrames.Count);
        for (int i = 0; i < _photoFrames.Count; i++) order.Add(i);
        order.Sort((a, b) => _photoFrames[b].Drawn.FrameMs.CompareTo(_photoFrames[a].Drawn.FrameMs));
        if (order.Count > TRACED_FRAMES) order.RemoveRange(TRACED_FRAMES, order.Count - TRACED_FRAMES);
        order.Sort();
        foreach (int i in order)
        {
            var f = _photoFrames[i];
            var d = f.Drawn;
            // Seen in the next frame's update: what changed in this frame shows there or in the one after.
            var moment = f.Moment | (i > 0 ? _photoFrames[i - 1].Moment & ~PhotoMoment.Capturing : PhotoMoment.None);
            Log.Info(string.Format(inv,
                "bench: photo {0} trace frame +{1}: {2:0.00} ms ({3:0.00} x median): update {4:0.00}, readback {5:0.00}, build {6:0.00}, submit {7:0.00} (uploads {8} / {9:0.00} Mpx in {10:0.00}; text {11} in {12:0.00}, {13} new glyphs; warmed {14} in {15:0.00}; passes {16}, targets made {17}; {18} quads, {19} calls), present {20:0.00}; GC {21}/{22}/{23}, {24:0.0} KB, {26} methods compiled; {25}",
                shot, i, d.FrameMs, d.FrameMs / median, d.UpdateMs, d.ReadbackMs, d.BuildMs, d.SubmitMs, d.Uploads, d.UploadPixels / 1e6, d.UploadMs,
                d.Texts, d.TextMs, d.NewGlyphs, d.Warmed, d.WarmMs, d.Passes, d.TargetsMade, d.Quads, d.DrawCalls, d.PresentMs,
                f.Gen0, f.Gen1, f.Gen2, f.AllocatedBytes / 1024.0, moment == PhotoMoment.None ? "-" : moment.ToString(), f.Compiled));
        }
    }

    // ---- memory mode ----

    // The peak is watched every frame: the high-water mark is reset before each doll (where the system allows)
    // and each rise is put down to what the frame before the read was doing.
    [NonSerialized] long _peak, _runPeak;
    [NonSerialized] string _peakAt, _runPeakAt, _doing;
    [NonSerialized] readonly List<double> _firstStepMs = new();

    IEnumerator Memory()
    {
        var view = MainView.Instance;
        while (UIManager.InstanceIfAny == null || UIManager.Instance.IsLoadingShown) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        Watch("lobby");
        Report("lobby");
        for (int doll = 0; doll < Configs.NUMB_OF_DOLL; doll++)
        {
            ProcessMemory.ResetPeak();
            _peak = 0;
            Watch($"doll {doll} start");
            var shownIn = System.Diagnostics.Stopwatch.StartNew();
            StartDoll(doll, 0);
            var gp = GamePlay.Instance;
            int loading = 0;
            do { yield return null; Watch($"doll {doll} loading, frame {++loading}"); }
            while (UIManager.Instance.IsLoadingShown || gp.CurrentStep == null);
            // The frame after this shows the first step with its pictures decoded and uploaded.
            yield return null;
            Watch($"doll {doll} first step shown");
            _firstStepMs.Add(shownIn.Elapsed.TotalMilliseconds);
            int total = gp.CurrentDollData?.Sequence?.TotalStep ?? 0;
            int guard = 0;
            while (guard++ < 4 * total)
            {
                var shown = gp.CurrentStep;
                string name = $"doll {doll} step {UserData.CurrentStep} {shown?.GetType().Name}";
                for (int f = 0; f < MEMORY_STEP_FRAMES; f++) { yield return null; Watch($"{name}, frame {f + 1}"); }
                var current = gp.CurrentStep;
                if (current is CaptureImage or CheckOut || current == null) break;
                if (current is CheekPaint cheek && gp.CurrentDollData.GetListItem(Configs.WEARABLE_SLOT.CHEEK) is { Count: > 0 } cheeks) cheek.LoadCustomData(cheeks[0]);
                gp.CompleteStep(current is StepComplete);
                Watch($"{name} left");
            }
            Report($"doll {doll}");
            view.ShowLobby();
            for (int i = 0; i < 30; i++) { yield return null; Watch($"lobby after doll {doll}, frame {i + 1}"); }
            Report($"lobby after doll {doll}");
        }
        _firstStepMs.Sort();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "bench: memory peak {0:0} MB, during {1}; a doll's first step shown {2:0} ms after her start (median of {3}, {4:0}-{5:0})",
                               _runPeak / 1048576.0, _runPeakAt, _firstStepMs[_firstStepMs.Count / 2], _firstStepMs.Count, _firstStepMs[0], _firstStepMs[^1]));
        Runtime.Application.Quit();
    }

    void Watch(string doing)
    {
        var (_, hwm) = ProcessMemory.Read();
        if (hwm > _peak) { _peak = hwm; _peakAt = _doing ?? doing; }
        if (hwm > _runPeak) { _runPeak = hwm; _runPeakAt = _doing ?? doing; }
        _doing = doing;
    }

    void Report(string when)
    {
        var inv = CultureInfo.InvariantCulture;
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        var (resident, _) = ProcessMemory.Read();
        var gc = GC.GetGCMemoryInfo();
        var tex = Runtime.Resources.TextureStats();
        var gpu = Runtime.GetService<IGpuMemory>();
        Log.Info(string.Format(inv,
            "bench: memory {0}: resident {1:0} MB (peak {2:0} MB, during {3}), managed heap {4:0.0} MB ({5:0.0} MB committed), textures {6} cached, {7} with CPU pixels ({8:0.0} MB), {9} on the GPU ({10:0.0} MB)",
            when, resident / 1048576.0, _peak / 1048576.0, _peakAt, heap / 1048576.0, gc.TotalCommittedBytes / 1048576.0,
            tex.Cached, tex.WithPixels, tex.PixelBytes / 1048576.0, gpu?.TextureCount ?? 0, (gpu?.TextureBytes ?? 0) / 1048576.0));
    }
}

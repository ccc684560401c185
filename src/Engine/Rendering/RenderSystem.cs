namespace Engine;

/// <summary>
/// Turns the loaded scenes into one frame's draw list. Pass order (the screen's back buffer is lost whenever the
/// backend switches targets, so every render-texture pass comes first):
/// <list type="number">
/// <item>cameras with a <see cref="Camera.TargetTexture"/>, by depth;</item>
/// <item>renderers' own off-screen passes (<see cref="Renderer.EmitOffscreen"/>: material intermediates), which can
/// read what those cameras just drew;</item>
/// <item>one-frame renders queued by <see cref="Camera.RenderOnce"/>, each followed by its readback request; a
/// sliced one plays one band of its kept commands a frame, its readback after the last band;</item>
/// <item>screen cameras, by depth;</item>
/// <item>screen overlays (<see cref="IOverlayDrawable"/>), by overlay order, over the whole screen.</item>
/// </list>
/// Within a camera's pass: renderers whose object layer is in the culling mask, by sorting layer, then sorting
/// order, then hierarchy order (depth-first walk of the active scene, then the persistent one).
///
/// Render textures and clearing: a camera with <see cref="CameraClearMode.SolidColor"/> clears its viewport to its
/// background colour every pass. With <see cref="CameraClearMode.Nothing"/> the pass does not clear, so what the
/// camera draws piles up on what the texture already holds (stroke canvases); only a texture that was just made,
/// resized or re-created (<see cref="RenderTexture.ClearRequested"/>) is cleared to transparent once by the backend
/// before its first pass. A released target texture is made again when its camera next draws.
/// </summary>
public sealed class RenderSystem
{
    readonly Runtime _rt;

    struct Entry
    {
        public int Layer;
        public int Order;
        public int Index;
        public Renderer Renderer;
        /// <summary>The object the renderer was found on (its layer picks the cameras that see it).</summary>
        public SceneObject Object;
    }

    struct OverlayEntry
    {
        public int Order;
        public int Index;
        public IOverlayDrawable Drawable;
    }

    struct OnceRequest
    {
        public Camera Camera;
        public RenderTexture Target;
        public ReadbackRequest? Readback;
        public int Slices;
    }

    /// <summary>
    /// A render spread over frames: the camera's pass as it was in its first frame, played into the target one
    /// horizontal band a frame.
    /// </summary>
    sealed class SlicedRender
    {
        public readonly DrawList Commands = new();
        public RenderTexture Target = null!;
        public ReadbackRequest? Readback;
        public int Slices, Played, Generation;
    }

    readonly List<SlicedRender> _sliced = new();
    readonly List<SlicedRender> _spareSliced = new();

    Entry[] _renderers = new Entry[256];
    int _rendererCount;
    OverlayEntry[] _overlays = new OverlayEntry[32];
    int _overlayCount;
    readonly List<Camera> _textureCameras = new();
    readonly List<Camera> _screenCameras = new();
    readonly List<OnceRequest> _once = new();
    readonly List<OnceRequest> _onceNow = new();
    readonly HashSet<object> _reportedFailures = new(ReferenceEqualityComparer.Instance);
    int _walkIndex;

    static readonly Comparison<Entry> ByDrawOrder = (a, b) =>
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    static readonly Comparison<OverlayEntry> ByOverlayOrder = (a, b) =>
    {
        int c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    internal RenderSystem(Runtime rt) { _rt = rt; }

    /// <summary>Font metrics for text layout; the backend sets the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatedTextMeasurer();

    readonly StaticRunCache _staticRuns = new();

    /// <summary>
    /// Draws the unchanging bottom of the first screen pass once into a screen-sized texture and shows that instead
    /// (see <see cref="StaticRunCache"/>): for a backend that pays for every pixel of every layer. Turning it off
    /// releases the texture.
    /// </summary>
    public bool CacheStaticRuns { get; set; }

    /// <summary>
    /// Off-screen passes redraw only the part of their target that their inputs changed (a stroke's rectangle of a
    /// mask material); off, they redraw all of it whenever anything changed.
    /// </summary>
    public bool PartialRedraws { get; set; } = true;

    /// <summary>Screens of fill (summed quad areas) a run must cover before it is cached; its own quad costs one.</summary>
    public float StaticRunMinFill
    {
        get => _staticRuns.MinFill;
        set => _staticRuns.MinFill = value >= 1f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "at least one screen");
    }

    /// <summary>The texture holding the screen's cached run, while there is one (diagnostics and tests).</summary>
    public RenderTexture? StaticRunTarget => _staticRuns.Target;

    /// <summary>Commands of the first screen pass the last <see cref="Build"/> showed from the cache (0: none).</summary>
    public int StaticRunLength => _staticRuns.ShownLength;

    /// <summary>The last <see cref="Build"/> drew the cached run again (one pass more that frame).</summary>
    public bool StaticRunRedrawn => _staticRuns.Redrawn;

    /// <summary>Commands of the first screen pass the cache's long-lived base holds (0: none; diagnostics and tests).</summary>
    public int StaticRunBaseLength => _staticRuns.BaseLength;

    /// <summary>The base's texture while it holds a run (diagnostics and tests).</summary>
    public RenderTexture? StaticRunBaseTarget => _staticRuns.BaseTarget;

    /// <summary>Commands of the first screen pass the last <see cref="Build"/> left out under an opaque quad over the whole screen.</summary>
    public int StaticRunHidden => _staticRuns.HiddenLength;

    /// <summary>Screen-sized textures the cache holds (diagnostics and tests).</summary>
    public int StaticRunTextures => _staticRuns.TextureCount;

    /// <summary>Passes added by the last <see cref="Build"/> (diagnostics and tests).</summary>
    public int LastPassCount { get; private set; }

    internal ReadbackRequest? QueueRenderOnce(Camera camera, RenderTexture target, Action<byte[], int, int>? done, byte[]? into, int slices)
    {
        var readback = done != null ? new ReadbackRequest { Source = target, Done = done, Into = into } : null;
        _once.Add(new OnceRequest { Camera = camera, Target = target, Readback = readback, Slices = Math.Clamp(slices, 1, Math.Max(1, target.Height)) });
        return readback;
    }

    /// <summary>Sliced renders not yet through their last band (see <see cref="Camera.RenderOnce"/>).</summary>
    public int SlicedRendersPending => _sliced.Count;

    /// <summary>Commands kept by sliced renders, running or done (tests: a finished or dropped one keeps none).</summary>
    internal int SlicedCommandsHeld
    {
        get
        {
            int n = 0;
            foreach (var s in _sliced) n += s.Commands.Count;
            foreach (var s in _spareSliced) n += s.Commands.Count;
            return n;
        }
    }

    /// <summary>Fills <paramref name="list"/> with this frame's passes: render-texture cameras first, then the screen.</summary>
    public void Build(DrawList list)
    {
        list.Clear();
        int sw = _rt.Screen.Width, sh = _rt.Screen.Height;
        list.ScreenWidth = sw;
        list.ScreenHeight = sh;
        LastPassCount = 0;
        list.WholeOffscreenRedraws = !PartialRedraws;

        Collect();

        for (int i = 0; i < _textureCameras.Count; i++)
        {
            var cam = _textureCameras[i];
            int start = list.Count;
            EmitCameraPass(list, cam, cam.TargetTexture);
            if (cam.DrawOnlyOnChange && Unchanged(cam, list, start))
            {
                list.Truncate(start);
                LastPassCount--;
                continue;
            }
            if (cam.TargetTexture is { } target) target.MarkDrawn(DrawnBounds(list, start, target));
        }

        for (int i = 0; i < _rendererCount; i++)
        {
            var r = _renderers[i].Renderer;
            try { if (r.EmitOffscreen(list)) LastPassCount++; }
            catch (Exception e) { Report(r, e); }
        }

        // Requests made while drawing (a readback callback asking again) wait for the next frame.
        _onceNow.Clear();
        _onceNow.AddRange(_once);
        _once.Clear();
        for (int i = 0; i < _onceNow.Count; i++)
        {
            var req = _onceNow[i];
            // Cancelled before it was drawn: no pass is wasted on it.
            if (req.Camera.IsDestroyed || req.Readback is { IsCancelled: true }) continue;
            if (req.Slices > 1) { KeepSliced(req); continue; }
            EmitCameraPass(list, req.Camera, req.Target);
            req.Target.MarkChanged();
            if (req.Readback != null) list.Readbacks.Add(req.Readback);
        }
        _onceNow.Clear();
        PlaySlice(list);

        bool fullScreenPass = false, anyScreenPass = false;
        int firstScreenPass = -1;
        for (int i = 0; i < _screenCameras.Count; i++)
        {
            var cam = _screenCameras[i];
            if (i == 0) firstScreenPass = list.Count;
            var r = EmitCameraPass(list, cam, null);
            anyScreenPass = true;
            fullScreenPass = r.X == 0 && r.Y == 0 && r.Width == sw && r.Height == sh;
        }

        if (!anyScreenPass || (_overlayCount > 0 && !fullScreenPass))
        {
            // Overlays cover the whole window; with no camera at all the screen still starts black.
            ref var pass = ref list.Add();
            pass.Op = DrawOp.BeginPass;
            pass.Target = null;
            pass.ClearTarget = !anyScreenPass;
            pass.ClearColor = Color.Black;
            LastPassCount++;
        }

        EmitOverlays(list, sw, sh);

        if (CacheStaticRuns && firstScreenPass >= 0)
            LastPassCount += _staticRuns.Apply(list, firstScreenPass, sw, sh, _rt.Screen.Version, _rt.Scenes.ShownScene);
        else if (_staticRuns.Holds) _staticRuns.Drop();

        DecodeFirstDrawn(list);
        if (_warming.Count > 0) WarmUploads(list);
        if (_textWarms.Count > 0) { list.TextWarms.AddRange(_textWarms); _textWarms.Clear(); }

        ForgetWalk();
    }

    void EmitOverlays(DrawList list, int sw, int sh)
    {
        for (int i = 0; i < _overlayCount; i++)
        {
            var o = _overlays[i].Drawable;
            try { o.EmitOverlay(list, sw, sh); }
            catch (Exception e) { Report(o, e); }
        }
    }

    // Drop references so destroyed objects are not kept alive until the next frame.
    void ForgetWalk()
    {
        Array.Clear(_renderers, 0, _rendererCount);
        Array.Clear(_overlays, 0, _overlayCount);
        _textureCameras.Clear();
        _screenCameras.Clear();
    }

    /// <summary>
    /// The screen's quads as the scene stands, to ready the next frame's pictures ahead of it. Unlike
    /// <see cref="Build"/> it moves nothing a frame keeps on: no off-screen pass, queued render, warm-up or screen
    /// cache is used up, so the frame that follows draws everything it would have.
    /// </summary>
    public void BuildScreenPreview(DrawList list)
    {
        list.Clear();
        int sw = _rt.Screen.Width, sh = _rt.Screen.Height;
        list.ScreenWidth = sw;
        list.ScreenHeight = sh;
        int passes = LastPassCount;
        Collect();
        for (int i = 0; i < _screenCameras.Count; i++) EmitCameraPass(list, _screenCameras[i], null);
        EmitOverlays(list, sw, sh);
        LastPassCount = passes;
        ForgetWalk();
    }

    readonly List<TextWarm> _textWarms = new();

    /// <summary>
    /// Readies the glyphs of a text that will be shown later (a message that pops up mid-game) in the next frame,
    /// before anything draws, so its first frame on screen adds nothing to the font atlas. Sizes are in target
    /// pixels: the smallest and largest the text will be drawn at.
    /// </summary>
    public void WarmText(string text, float minPixels, float maxPixels)
    {
        if (string.IsNullOrEmpty(text) || !(minPixels > 0f) || !(maxPixels >= minPixels)) return;
        _textWarms.Add(new TextWarm(text, minPixels, maxPixels));
    }

    readonly List<Texture> _warming = new();
    /// <summary>Pixels a frame may put on the GPU ahead of their first draw (about 8 MB).</summary>
    const long WarmPixelsPerFrame = 2_000_000;

    /// <summary>
    /// Prepares the pictures of the active images and sprites in <paramref name="scene"/> before it is shown: they
    /// decode on worker threads (at most <see cref="MAX_DECODES_IN_FLIGHT"/> at a time, started as frames pass), then
    /// go to the GPU a few a frame (<see cref="DrawList.Uploads"/>), so a scene built behind a loading screen shows
    /// without a long first frame. Headless runs with synchronous loads skip it.
    /// </summary>
    public void DecodeAhead(Scene scene)
    {
        if (scene == null || _rt.Resources.SynchronousLoads) return;
        foreach (var root in scene.Roots) DecodeAhead(root, alsoDecoded: false);
    }

    /// <summary>Like <see cref="DecodeAhead(Scene)"/> for the objects under <paramref name="root"/>, shown or not yet (a hidden screen about to open).</summary>
    public void DecodeAhead(SceneObject root)
    {
        if (root == null || root.IsDestroyed || _rt.Resources.SynchronousLoads) return;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) DecodeAhead(t.GetChild(i).SceneObject, alsoDecoded: false);
    }

    /// <summary>
    /// Puts the pictures under <paramref name="root"/> on the GPU over the next frames, like
    /// <see cref="DecodeAhead(SceneObject)"/>, also those already decoded: for an object kept hidden until a busy
    /// moment, whose first frame on screen should upload nothing. Headless runs with synchronous loads decode them
    /// in place and hand them to the backend the same way (<see cref="DrawList.Uploads"/>).
    /// </summary>
    public void UploadAhead(SceneObject root)
    {
        if (root == null || root.IsDestroyed) return;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) DecodeAhead(t.GetChild(i).SceneObject, alsoDecoded: true);
    }

    /// <summary>Some picture given to <see cref="DecodeAhead(Scene)"/> is still decoding or waiting for the GPU.</summary>
    public bool WarmingUp => _warming.Count > 0;

    void DecodeAhead(SceneObject o, bool alsoDecoded)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var tex = comps[i] switch
            {
                Image img when img.Enabled => img.Sprite?.Texture,
                SpriteRenderer sr when sr.Enabled => sr.Sprite?.Texture,
                _ => null,
            };
            if (tex is not { Reloadable: true } || tex.OnGpu || tex.HasDecodeAhead || _warming.Contains(tex)) continue;
            if (tex.Pixels != null && !alsoDecoded) continue;
            if (alsoDecoded && _rt.Resources.SynchronousLoads && !tex.EnsurePixels()) continue;
            _warming.Add(tex);
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) DecodeAhead(t.GetChild(i).SceneObject, alsoDecoded);
    }

    // Starts decodes while fewer than the limit run, and hands decoded pictures to the GPU up to a frame's share;
    // one that was drawn (or released) meanwhile is simply done.
    void WarmUploads(DrawList list)
    {
        long pixels = 0;
        int running = 0;
        for (int i = 0; i < _warming.Count;)
        {
            var t = _warming[i];
            if (t.DecodingAhead) { running++; i++; continue; }
            if (!t.HasDecodeAhead && (t.Pixels == null || t.OnGpu))
            {
                if (t.IsLive || !t.Reloadable) { _warming.RemoveAt(i); continue; }
                if (running < MAX_DECODES_IN_FLIGHT) { t.DecodeAhead(); running++; }
                i++;
                continue;
            }
            if (pixels >= WarmPixelsPerFrame) { i++; continue; }
            _warming.RemoveAt(i);
            if (t.OnGpu) continue;
            list.Uploads.Add(t);
            pixels += (long)t.Width * t.Height;
        }
    }

    /// <summary>
    /// Pictures decoded at the same time. Each decode holds its file, the decoder's buffers and the pixels until the
    /// frame uploads them, so all cores at once made the process's peak; four keep a new doll as quick to show.
    /// </summary>
    public const int MAX_DECODES_IN_FLIGHT = 4;

    readonly List<Texture> _toDecode = new();
    readonly System.Threading.Tasks.ParallelOptions _decodeOptions = new() { MaxDegreeOfParallelism = MAX_DECODES_IN_FLIGHT };
    Action<int>? _decodeAt;

    // Loaded textures get their pixels when first drawn (and again after a release); done here so a headless
    // runtime decodes exactly what a window would. A frame that shows several new pictures (a doll, a catalogue,
    // the first frame) decodes them on a few cores.
    void DecodeFirstDrawn(DrawList list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            var t = c.Texture;
            if (c.Op == DrawOp.Quad && t != null && !t.IsLive && t.Reloadable && !_toDecode.Contains(t)) _toDecode.Add(t);
        }
        if (_toDecode.Count == 0) return;
        if (_toDecode.Count == 1) _toDecode[0].EnsurePixels();
        else System.Threading.Tasks.Parallel.For(0, _toDecode.Count, _decodeOptions, _decodeAt ??= i => _toDecode[i].EnsurePixels());
        _toDecode.Clear();
    }

    // The camera's pass is built now, as the scene stands, and kept: later changes to the scene do not reach it.
    void KeepSliced(OnceRequest req)
    {
        SlicedRender job;
        if (_spareSliced.Count > 0) { job = _spareSliced[^1]; _spareSliced.RemoveAt(_spareSliced.Count - 1); }
        else job = new SlicedRender();
        EmitCameraPass(job.Commands, req.Camera, req.Target);
        LastPassCount--;
        job.Target = req.Target;
        job.Readback = req.Readback;
        job.Slices = req.Slices;
        job.Played = 0;
        job.Generation = req.Target.Generation;
        _sliced.Add(job);
    }

    /// <summary>
    /// One band of the oldest sliced render: its kept pass limited to the band (quads wholly outside it left out),
    /// the first band clearing as the camera would. Renders wait their turn, so two into one target stay in order.
    /// A render whose asker cancelled, or whose target was released or made again, is dropped.
    /// </summary>
    void PlaySlice(DrawList list)
    {
        while (_sliced.Count > 0)
        {
            var job = _sliced[0];
            var target = job.Target;
            if (job.Readback is { IsCancelled: true } || !target.IsCreated || target.Generation != job.Generation)
            {
                RetireSliced();
                continue;
            }
            var (top, bottom) = SliceRows(target.Height, job.Slices, job.Played);
            var band = new Rect(0, top, target.Width, bottom - top);
            ref var pass = ref list.Add();
            pass = job.Commands[0];
            pass.ClearTarget &= job.Played == 0;
            pass.Clip = band;
            LastPassCount++;
            for (int i = 1; i < job.Commands.Count; i++)
            {
                ref var c = ref job.Commands[i];
                if (c.Op == DrawOp.Quad && OutsideRows(in c, top, bottom)) continue;
                list.Add() = c;
            }
            target.MarkChanged();
            if (++job.Played < job.Slices) return;
            if (job.Readback != null) list.Readbacks.Add(job.Readback);
            RetireSliced();
            return;
        }
    }

    void RetireSliced()
    {
        var job = _sliced[0];
        _sliced.RemoveAt(0);
        // Let go of the textures its commands name, and of the target.
        job.Commands.Release();
        job.Target = null!;
        job.Readback = null;
        _spareSliced.Add(job);
    }

    /// <summary>Rows [top, bottom) of band <paramref name="index"/> of <paramref name="slices"/> over a target <paramref name="height"/> tall, top-left origin.</summary>
    internal static (int Top, int Bottom) SliceRows(int height, int slices, int index)
        => ((int)((long)height * index / slices), (int)((long)height * (index + 1) / slices));

    // A quad that reaches no pixel centre of the rows; a pixel of margin keeps one that touches the edge.
    static bool OutsideRows(in DrawCommand c, int top, int bottom)
    {
        var b = c.Bounds;
        return b.YMax < top - 1 || b.Y > bottom + 1;
    }

    /// <summary>Whether the pass just emitted from <paramref name="start"/> is the one this camera drew last.</summary>
    static bool Unchanged(Camera cam, DrawList list, int start)
    {
        var h = new HashCode();
        var target = cam.TargetTexture;
        h.Add(target is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(target));
        h.Add(target?.Generation ?? 0);
        for (int i = start; i < list.Count; i++)
        {
            ref var c = ref list[i];
            h.Add((int)c.Op); h.Add((int)c.Blend); h.Add(c.ClearTarget); h.Add(c.ClearColor);
            h.Add(c.Texture is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Texture));
            h.Add(c.Texture?.Version ?? 0);
            h.Add(c.P0); h.Add(c.P1); h.Add(c.P2); h.Add(c.P3);
            h.Add(c.Uv0); h.Add(c.Uv1); h.Add(c.Color); h.Add(c.Viewport);
            // A text's look and a clip's rectangle live in fields of their own (the string by content: no allocation).
            h.Add(c.Text); h.Add(c.FontSize); h.Add(c.Rotation); h.Add(c.Clip);
        }
        // The hash with the command count beside it: a chance match also needs the same length.
        long print = ((long)h.ToHashCode() << 32) | (uint)(list.Count - start);
        bool same = cam._hasLastPass && cam._lastPass == print;
        cam._lastPass = print;
        cam._hasLastPass = true;
        // In accumulate mode a pass that draws nothing (no quad, no text) changes nothing either.
        if (!same && cam.ClearMode == CameraClearMode.Nothing && !DrawsAnything(list, start)) return true;
        return same;
    }

    /// <summary>
    /// Where the pass emitted from <paramref name="start"/> draws into its target: the box around its quads, or the
    /// whole target when it clears or draws text (its extent is the backend's).
    /// </summary>
    internal static Rect DrawnBounds(DrawList list, int start, RenderTexture target)
    {
        ref var pass = ref list[start];
        if (pass.ClearTarget || target.ClearRequested) return target.Bounds;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = start + 1; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Op == DrawOp.Text) return target.Bounds;
            if (c.Op != DrawOp.Quad) continue;
            var b = c.Bounds;
            x0 = MathF.Min(x0, b.X); y0 = MathF.Min(y0, b.Y);
            x1 = MathF.Max(x1, b.XMax); y1 = MathF.Max(y1, b.YMax);
        }
        if (x1 < x0 || y1 < y0) return default;
        // Nothing lands outside the pass's viewport.
        var vp = pass.Viewport;
        if (vp.Width > 0 && vp.Height > 0)
        {
            x0 = MathF.Max(x0, vp.X); y0 = MathF.Max(y0, vp.Y);
            x1 = MathF.Min(x1, vp.XMax); y1 = MathF.Min(y1, vp.YMax);
            if (x1 <= x0 || y1 <= y0) return default;
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    static bool DrawsAnything(DrawList list, int start)
    {
        for (int i = start; i < list.Count; i++) if (list[i].Op is DrawOp.Quad or DrawOp.Text) return true;
        return false;
    }

    /// <summary>Returns the pass's viewport in target pixels (top-left origin).</summary>
    Rect EmitCameraPass(DrawList list, Camera cam, RenderTexture? target)
    {
        int w, h;
        if (target != null)
        {
            if (!target.IsCreated) target.Create();
            w = target.Width; h = target.Height;
        }
        else { w = _rt.Screen.Width; h = _rt.Screen.Height; }

        var px = cam.PixelRectFor(w, h);
        var viewport = new Rect(px.X, h - px.YMax, px.Width, px.Height);

        ref var pass = ref list.Add();
        pass.Op = DrawOp.BeginPass;
        pass.Target = target;
        pass.ClearTarget = cam.ClearMode == CameraClearMode.SolidColor;
        pass.ClearColor = cam.BackgroundColor;
        pass.Viewport = viewport;
        LastPassCount++;
        if (px.Width <= 0 || px.Height <= 0) return viewport;

        var view = new RenderView(cam.WorldToTargetMatrix(w, h), w, h, px.Height / (2f * cam.OrthographicSize), cam);
        int mask = cam.CullingMask;
        for (int i = 0; i < _rendererCount; i++)
        {
            var r = _renderers[i].Renderer;
            int layer = _renderers[i].Object.Layer;
            if ((uint)layer > 31u || (mask & (1 << layer)) == 0) continue;
            try { r.Emit(list, view); }
            catch (Exception e) { Report(r, e); }
        }
        return viewport;
    }

    void Report(object who, Exception e)
    {
        // Once per drawable: a broken renderer must not flood the log sixty times a second.
        if (!_reportedFailures.Add(who)) return;
        _rt.Log.Exception(e, $"drawing {who}");
    }

    // ---- scene walk ----

    void Collect()
    {
        _rendererCount = 0;
        _overlayCount = 0;
        _walkIndex = 0;
        _textureCameras.Clear();
        _screenCameras.Clear();
        var scenes = _rt.Scenes;
        Walk(scenes.ShownScene);
        Walk(scenes.Persistent);
        _renderers.AsSpan(0, _rendererCount).Sort(ByDrawOrder);
        _overlays.AsSpan(0, _overlayCount).Sort(ByOverlayOrder);
    }

    void Walk(Scene scene)
    {
        var roots = scene._roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    void Walk(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            int index = _walkIndex++;
            if (c is Renderer r)
            {
                if (_rendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
                _renderers[_rendererCount++] = new Entry
                {
                    Layer = SortingLayers.OrderOf(r.SortingLayerName),
                    Order = r.SortingOrder,
                    Index = index,
                    Renderer = r,
                    Object = o,
                };
            }
            else if (c is Camera cam)
            {
                AddByDepth(cam.TargetTexture != null ? _textureCameras : _screenCameras, cam);
            }
            if (c is IOverlayDrawable od)
            {
                if (_overlayCount == _overlays.Length) Array.Resize(ref _overlays, _overlays.Length * 2);
                _overlays[_overlayCount++] = new OverlayEntry { Order = od.OverlayOrder, Index = index, Drawable = od };
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject);
    }

    /// <summary>Insertion by depth; cameras of equal depth keep hierarchy order.</summary>
    static void AddByDepth(List<Camera> list, Camera cam)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].Depth > cam.Depth) at--;
        list.Insert(at, cam);
    }
}

namespace Engine;

/// <summary>
/// The frames under an opaque cover (a flash at its height) show nothing of the pass beneath, which is still built
/// each frame. When what lies under the cover has changed from what the cache holds (the shutter pressed a button
/// inside the base), the run the cache would show there is drawn into a texture meanwhile, one band a frame, so the
/// frame that uncovers it draws its one quad instead of every layer at once. A run that changes before its last
/// band is dropped, and the texture is never shown half drawn.
/// </summary>
internal sealed partial class StaticRunCache
{
    /// <summary>Bands a covered run is drawn in, one a frame: a band costs about a sixth of drawing every layer.</summary>
    internal const int COVERED_BANDS = 6;

    /// <summary>The run being drawn under the cover (its commands as they stood, and its texture); empty when none.</summary>
    Level _ready = new();
    int _readyBands;
    /// <summary>Commands of the base the run starts with, drawn as the base's quad (0: drawn from every layer).</summary>
    int _readyFrom;

    /// <summary>Last covered frame's commands under the cover, to tell how long they have stayed the same.</summary>
    DrawCommand[] _under = new DrawCommand[256];
    long[] _underStamp = new long[256];
    DrawCommand _underHeader;
    int _underCount;
    bool _hasUnder;
    int _underRun, _underFrames;

    /// <summary>Bands of the covered run drawn so far (0 to <see cref="COVERED_BANDS"/>; diagnostics and tests).</summary>
    public int CoveredBands => _ready.Length > 0 ? _readyBands : 0;

    /// <summary>
    /// Under the cover (the <see cref="HiddenLength"/> commands after the header at <paramref name="passStart"/>):
    /// starts or goes on drawing the run beneath in bands. The band's pass goes in before the screen's; returns the
    /// commands inserted (0: none this frame).
    /// </summary>
    int PrepareUnderCover(DrawList list, int passStart, Rect viewport, int sw, int sh)
    {
        int hidden = HiddenLength;
        int matched = _hasUnder ? Matching(list, passStart, hidden, _underHeader, _under, _underStamp, _underCount) : 0;
        RememberUnder(list, passStart, hidden);
        int run = UsableLength(list, passStart + 1, matched, markEnds: false);
        if (run != _underRun) { _underRun = run; _underFrames = 1; }
        else _underFrames++;

        if (_ready.Length > 0 && !StillUnder(list, passStart, hidden)) DropReady();
        if (_ready.Length == 0 && _underFrames >= MIN_STABLE_FRAMES && run > 0) StartReady(list, passStart, hidden, run, viewport, sw, sh);
        if (_ready.Length == 0 || _readyBands >= COVERED_BANDS) return 0;
        return EmitBand(list, passStart, sw, sh, viewport);
    }

    /// <summary>The run being drawn is still there as it was, and so is the base it is drawn from.</summary>
    bool StillUnder(DrawList list, int passStart, int n)
        => !_ready.Lost && (_readyFrom == 0 || !_base.Lost)
           && Matching(list, passStart, n, _ready.Header, _ready.Commands, _ready.Stamps, _ready.Length) == _ready.Length;

    /// <summary>Whether the level holds a run the pass starts with now.</summary>
    static bool Holding(DrawList list, int passStart, int n, Level level)
        => level.Length > 0 && !level.Lost && Matching(list, passStart, n, level.Header, level.Commands, level.Stamps, level.Length) == level.Length;

    void StartReady(DrawList list, int passStart, int hidden, int run, Rect viewport, int sw, int sh)
    {
        bool baseHeld = Holding(list, passStart, hidden, _base) && _base.Length <= run;
        int held = Math.Max(baseHeld ? _base.Length : 0, Holding(list, passStart, hidden, _top) && _top.Length <= run ? _top.Length : 0);
        float screenArea = viewport.Width * viewport.Height;
        // What the cache would show when the cover goes is there already, or not worth a texture.
        if (held >= run || Area(list, passStart + 1, run, viewport) < Worth(list, passStart, held, viewport, screenArea)) return;

        // The texture comes from a level that will not be shown: the top when the run is drawn over the base, else
        // the base; the other one may still come back when the cover goes.
        var lender = baseHeld ? _top : _base;
        var t = lender.Target;
        lender.Target = null;
        lender.Forget();
        lender.FramesWithout = 0;
        if (t == null || t.Width != sw || t.Height != sh)
        {
            t?.Release();
            t = new RenderTexture(sw, sh) { Name = "static run cache", PointFilter = true };
        }
        if (!t.IsCreated) t.Create();
        _ready.Target = t;
        _ready.Take(_underHeader, _under, _underStamp, run);
        _readyFrom = baseHeld ? _base.Length : 0;
        _readyBands = 0;
    }

    /// <summary>The next band of the run into its texture, as a pass of its own inserted at <paramref name="passStart"/>.</summary>
    int EmitBand(DrawList list, int passStart, int sw, int sh, Rect viewport)
    {
        var t = _ready.Target!;
        var (top, bottom) = RenderSystem.SliceRows(sh, COVERED_BANDS, _readyBands);
        int first = _readyFrom;
        int count = 1 + (_readyFrom > 0 ? 1 : 0);
        for (int i = first; i < _ready.Length; i++)
            if (!Skipped(in _ready.Commands[i], top, bottom)) count++;

        var header = list[passStart];
        list.InsertGap(passStart, count);
        ref var pass = ref list[passStart];
        pass.Op = DrawOp.BeginPass;
        pass.Target = t;
        // The first band clears all of it (the backend's clear is not cut to the band).
        pass.ClearTarget = _readyBands == 0;
        pass.ClearColor = header.ClearTarget ? header.ClearColor : Color.Black;
        pass.Viewport = header.Viewport;
        pass.Clip = new Rect(0, top, sw, bottom - top);
        int at = passStart + 1;
        if (_readyFrom > 0) SetQuad(ref list[at++], _base.Target!, sw, sh, viewport);
        for (int i = first; i < _ready.Length; i++)
        {
            ref var c = ref _ready.Commands[i];
            if (!Skipped(in c, top, bottom)) list[at++] = c;
        }

        t.MarkChanged();
        _ready.DrawnVersion = t.Version;
        _readyBands++;
        return count;
    }

    static bool Skipped(in DrawCommand c, int top, int bottom) => c.Op == DrawOp.Quad && RenderSystem.OutsideRows(in c, top, bottom);

    /// <summary>
    /// The first frame the cover is gone: a finished run that the pass starts with becomes the base, shown from its
    /// texture; otherwise it is dropped. The old base's texture is kept as the spare the next top is drawn into.
    /// </summary>
    void TakePrepared(DrawList list, int passStart, int n)
    {
        bool done = _ready.Length > 0 && _readyBands >= COVERED_BANDS && StillUnder(list, passStart, n);
        ForgetUnder();
        if (!done) { DropReady(); return; }

        if (_base.Target != null)
        {
            _top.Release();
            (_top, _base) = (_base, _top);
        }
        // Its runs lie under the new base's: shown, it would hide it.
        _top.Forget();
        (_base, _ready) = (_ready, _base);
        _base.Drawn = _frame;
        _base.FramesWithout = 0;
        _ready.Forget();
        _readyBands = 0;
    }

    /// <summary>Lets go of the run being drawn; its texture goes back to a level without one (released by the usual rules).</summary>
    void DropReady()
    {
        var t = _ready.Target;
        _ready.Target = null;
        _ready.Forget();
        _readyBands = 0;
        if (t == null) return;
        var spare = _base.Target == null ? _base : _top.Target == null ? _top : null;
        if (spare == null) { t.Release(); return; }
        spare.Target = t;
        spare.Forget();
        spare.FramesWithout = 0;
    }

    void RememberUnder(DrawList list, int passStart, int n)
    {
        Keep(list, passStart, n, ref _under, ref _underStamp, _underCount);
        _underHeader = list[passStart];
        _underCount = n;
        _hasUnder = true;
    }

    void ForgetUnder()
    {
        Array.Clear(_under, 0, _underCount);
        _underHeader = default;
        _underCount = 0;
        _hasUnder = false;
        _underRun = _underFrames = 0;
    }
}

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

    /// <summary>Frames a run that begins a cached one waits before it is drawn on its own (see <see cref="Begins"/>).</summary>
    const int AWAY_FRAMES = 5;

    /// <summary>Share of the screen beyond which a run is drawn anew rather than where it differs.</summary>
    const float IN_PLACE_MAX_SHARE = 0.5f;

    /// <summary>The run being drawn under the cover (its commands as they stood, and its texture); empty when none.</summary>
    Level _ready = new();
    int _readyBands;
    /// <summary>Commands of the base the run starts with, drawn as the base's quad (0: drawn from every layer).</summary>
    int _readyFrom;
    /// <summary>
    /// What is drawn, in <see cref="_readyCount"/> bands of its rows: the whole texture, or where the run differs
    /// from what the texture already held (<see cref="_readyInPlace"/>: the rest of it is kept).
    /// </summary>
    Rect _readyRect;
    int _readyCount;
    bool _readyInPlace;

    /// <summary>Last covered frame's commands under the cover, to tell how long they have stayed the same.</summary>
    DrawCommand[] _under = new DrawCommand[256];
    long[] _underStamp = new long[256];
    DrawCommand _underHeader;
    int _underCount;
    bool _hasUnder;
    int _underRun, _underFrames;

    /// <summary>Bands of the covered run drawn so far (diagnostics and tests).</summary>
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
        // A longer run has settled since (what came back over it): that one is what the cover will uncover.
        if (_ready.Length > 0 && run > _ready.Length && _underFrames >= MIN_STABLE_FRAMES) DropReady();
        if (_ready.Length == 0 && _underFrames >= MIN_STABLE_FRAMES && run > 0
            && (_underFrames >= AWAY_FRAMES || !Begins(list, passStart, hidden, run, _base) && !Begins(list, passStart, hidden, run, _top)))
            StartReady(list, passStart, hidden, run, viewport, sw, sh);
        if (_ready.Length == 0 || _readyBands >= _readyCount) return 0;
        return EmitBand(list, passStart, sw, sh, viewport);
    }

    /// <summary>The run being drawn is still there as it was, and so is the base it is drawn from.</summary>
    bool StillUnder(DrawList list, int passStart, int n)
        => Holding(list, passStart, n, _ready) && (_readyFrom == 0 || !_base.Lost);

    /// <summary>
    /// The first <paramref name="run"/> commands begin the level's longer run: what is missing above them may be away
    /// for a frame or two (a picture swapped for the frame that captures it), so the run waits a little.
    /// </summary>
    static bool Begins(DrawList list, int passStart, int n, int run, Level level)
        => level.Length > run && !level.Lost && Matching(list, passStart, n, level.Header, level.Commands, level.Stamps, level.Length) >= run;

    /// <summary>Whether the level holds a run the pass starts with now.</summary>
    static bool Holding(DrawList list, int passStart, int n, Level level)
        => level.Length > 0 && !level.Lost && Matching(list, passStart, n, level.Header, level.Commands, level.Stamps, level.Length) == level.Length;

    void StartReady(DrawList list, int passStart, int hidden, int run, Rect viewport, int sw, int sh)
    {
        bool baseHeld = Holding(list, passStart, hidden, _base) && _base.Length <= run;
        int held = Math.Max(baseHeld ? _base.Length : 0, Holding(list, passStart, hidden, _top) && _top.Length <= run ? _top.Length : 0);
        float screenArea = viewport.Width * viewport.Height;
        // What the cache would show when the cover goes is there already, or not worth a texture. Shown, it is the
        // base: a first one needs the base's fill.
        float worth = held > 0 ? Worth(list, passStart, held, viewport, screenArea) : BASE_MIN_FILL * screenArea;
        if (held >= run || Area(list, passStart + 1, run, viewport) < worth) return;

        // The texture comes from a level that will not be shown: the one whose run differs least from this one,
        // kept and drawn again only where it differs, when that is little; else the top when the run is drawn over
        // the base, or the base. The other one may still come back when the cover goes.
        var lender = baseHeld ? _top : _base;
        bool inTop = Differing(list, passStart, run, _top, sw, sh, out var topRect);
        // The base's texture is read while the run is drawn over it: never drawn into then.
        var baseRect = default(Rect);
        bool inBase = !baseHeld && Differing(list, passStart, run, _base, sw, sh, out baseRect);
        _readyInPlace = inTop || inBase;
        if (inBase && (!inTop || baseRect.Width * baseRect.Height <= topRect.Width * topRect.Height)) (lender, _readyRect) = (_base, baseRect);
        else if (inTop) (lender, _readyRect) = (_top, topRect);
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
        if (!_readyInPlace) _readyRect = new Rect(0, 0, sw, sh);
        _readyCount = Math.Clamp((int)MathF.Ceiling(_readyRect.Width * _readyRect.Height * COVERED_BANDS / (sw * (float)sh)), 1, COVERED_BANDS);
        _ready.Target = t;
        _ready.Take(_underHeader, _under, _underStamp, run);
        _readyFrom = baseHeld ? _base.Length : 0;
        _readyBands = 0;
    }

    /// <summary>
    /// Where the first <paramref name="run"/> commands of the pass draw differently from the run the level's texture
    /// holds: the box around the quads of the part that differs (a changed, added or removed stretch between a
    /// common start and a common end), in whole pixels with one of margin. False when that is not known or not
    /// small: the texture is drawn anew.
    /// </summary>
    static bool Differing(DrawList list, int passStart, int run, Level held, int sw, int sh, out Rect rect)
    {
        rect = default;
        if (held.Length == 0 || held.Lost || held.Target is not { IsCreated: true } t || t.Width != sw || t.Height != sh) return false;
        int start = Matching(list, passStart, run, held.Header, held.Commands, held.Stamps, held.Length);
        // Nothing in common at the start (or another viewport or clear): likely all of it.
        if (start == 0) return false;
        int end = 0;
        while (end < held.Length - start && end < run - start
               && Same(ref list[passStart + run - end], ref held.Commands[held.Length - 1 - end], held.Stamps[held.Length - 1 - end])) end++;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int pass = 0; pass < 2; pass++)
        {
            int from = start, to = pass == 0 ? run - end : held.Length - end;
            for (int i = from; i < to; i++)
            {
                ref var c = ref pass == 0 ? ref list[passStart + 1 + i] : ref held.Commands[i];
                // A text's or a clip's reach is the backend's to know.
                if (c.Op != DrawOp.Quad) return false;
                var b = c.Bounds;
                x0 = MathF.Min(x0, b.X); y0 = MathF.Min(y0, b.Y);
                x1 = MathF.Max(x1, b.XMax); y1 = MathF.Max(y1, b.YMax);
            }
        }
        x0 = MathF.Max(0, MathF.Floor(x0) - 1); y0 = MathF.Max(0, MathF.Floor(y0) - 1);
        x1 = MathF.Min(sw, MathF.Ceiling(x1) + 1); y1 = MathF.Min(sh, MathF.Ceiling(y1) + 1);
        if (!(x1 > x0 && y1 > y0) || (x1 - x0) * (y1 - y0) > IN_PLACE_MAX_SHARE * sw * sh) return false;
        rect = Rect.MinMax(x0, y0, x1, y1);
        return true;
    }

    /// <summary>The next band of the run into its texture, as a pass of its own inserted at <paramref name="passStart"/>.</summary>
    int EmitBand(DrawList list, int passStart, int sw, int sh, Rect viewport)
    {
        var t = _ready.Target!;
        var (top, bottom) = RenderSystem.SliceRows((int)_readyRect.Height, _readyCount, _readyBands);
        var band = new Rect(_readyRect.X, _readyRect.Y + top, _readyRect.Width, bottom - top);
        int first = _readyFrom;
        int count = 1 + (_readyInPlace ? 1 : 0) + (_readyFrom > 0 ? 1 : 0);
        for (int i = first; i < _ready.Length; i++)
            if (!Outside(in _ready.Commands[i], band)) count++;

        var header = list[passStart];
        var clear = header.ClearTarget ? header.ClearColor : Color.Black;
        list.InsertGap(passStart, count);
        ref var pass = ref list[passStart];
        pass.Op = DrawOp.BeginPass;
        pass.Target = t;
        // Anew, the first band clears all of it (the backend's clear is not cut to the band); in place, each band
        // starts its rows as that clear would have left them.
        pass.ClearTarget = !_readyInPlace && _readyBands == 0;
        pass.ClearColor = clear;
        pass.Viewport = header.Viewport;
        pass.Clip = band;
        int at = passStart + 1;
        if (_readyInPlace) SetReplacing(ref list[at++], Texture.White, clear, band, Vector2.Zero, Vector2.One);
        if (_readyFrom > 0) SetQuad(ref list[at++], _base.Target!, sw, sh, viewport);
        for (int i = first; i < _ready.Length; i++)
        {
            ref var c = ref _ready.Commands[i];
            if (!Outside(in c, band)) list[at++] = c;
        }

        t.MarkChanged();
        _ready.DrawnVersion = t.Version;
        _readyBands++;
        return count;
    }

    /// <summary>A quad that reaches no pixel of <paramref name="r"/>; a pixel of margin keeps one that touches its edge.</summary>
    static bool Outside(in DrawCommand c, Rect r)
    {
        if (c.Op != DrawOp.Quad) return false;
        var b = c.Bounds;
        return b.XMax < r.X - 1 || b.X > r.XMax + 1 || b.YMax < r.Y - 1 || b.Y > r.YMax + 1;
    }

    /// <summary>
    /// The first frame the cover is gone: a finished run that the pass starts with becomes the base, shown from its
    /// texture; otherwise it is dropped. The old base's texture is kept as the spare the next top is drawn into.
    /// </summary>
    void TakePrepared(DrawList list, int passStart, int n)
    {
        bool done = _ready.Length > 0 && _readyBands >= _readyCount && StillUnder(list, passStart, n);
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

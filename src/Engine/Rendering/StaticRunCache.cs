namespace Engine;

/// <summary>
/// Keeps the still bottom of the screen in one texture. A fill-bound GPU (a software rasteriser) pays for every
/// pixel of every layer each frame, and a zoomed face is a stack of large overlapping layers. When the first screen
/// pass starts with a run of commands identical to last frame's for a few frames, that run is drawn once into a
/// screen-sized render texture and the pass shows it as one replacing quad; the rest of the pass is drawn over it as
/// before. Same pixels: the texture starts as the screen would (the pass's clear) and takes the same blends.
/// <para>The run ends at the first command that differs from last frame's (a picture whose pixels changed or a render
/// texture drawn into counts as different), before a blend that reads the target's alpha (the back buffer may have
/// none), and never inside a clip. A run that fills less than <see cref="MinFill"/> screens is not worth its pass; a cache that
/// keeps being broken soon after it is drawn waits longer before the next one. The texture is let go after a second
/// without a run to show, and at once on a resize or a scene change.</para>
/// <para>Two levels: the "top" is the run stable for a couple of frames; the "base" is the run that has stayed the
/// same for <see cref="BASE_FRAMES"/>. A button's press or a flash above the layers breaks only the top: the pass
/// then shows the base's quad and draws the rest, and the next top is drawn from that quad, not from every layer.
/// A top that lasts as long becomes the base itself (one texture).</para>
/// </summary>
internal sealed partial class StaticRunCache
{
    /// <summary>Frames a run must have stayed the same before it is drawn into the cache.</summary>
    internal const int MIN_STABLE_FRAMES = 2;
    const int MAX_STABLE_FRAMES = 64;
    /// <summary>A cache broken within this many frames of being drawn cost more than it saved.</summary>
    const int SHORT_LIVED_FRAMES = 8;
    /// <summary>Frames without a cached run before its texture is released.</summary>
    internal const int RELEASE_AFTER_FRAMES = 60;
    /// <summary>Frames a run must have stayed the same to be the base, which outlives changes above it.</summary>
    internal const int BASE_FRAMES = 30;
    /// <summary>
    /// Screens of fill a first base must have. Less than a top needs: besides the frames it is shown, every top
    /// drawn over it starts from its one quad.
    /// </summary>
    internal const float BASE_MIN_FILL = 1.25f;

    /// <summary>
    /// One cached run: its texture, how many commands of the pass it stands for (0: nothing usable) and those
    /// commands as they were drawn, so a run that comes back after a frame or two away can be shown again.
    /// </summary>
    sealed class Level
    {
        public RenderTexture? Target;
        public int Length;
        public int DrawnVersion;
        public int FramesWithout;
        /// <summary>The frame the run was drawn.</summary>
        public int Drawn;
        public DrawCommand Header;
        public DrawCommand[] Commands = new DrawCommand[64];
        public long[] Stamps = new long[64];

        public void Take(DrawCommand header, DrawCommand[] commands, long[] stamps, int length)
        {
            if (Commands.Length < length)
            {
                Commands = new DrawCommand[Math.Max(length, Commands.Length * 2)];
                Stamps = new long[Commands.Length];
            }
            else Array.Clear(Commands, length, Math.Max(0, Length - length));
            Header = header;
            Array.Copy(commands, Commands, length);
            Array.Copy(stamps, Stamps, length);
            Length = length;
        }

        /// <summary>Holds nothing any more; the texture is kept for the next run.</summary>
        public void Forget()
        {
            Array.Clear(Commands, 0, Length);
            Length = 0;
        }

        /// <summary>The backend lost the texture's storage (it marks it changed): what it held is gone.</summary>
        public bool Lost => Target == null || Target.Version != DrawnVersion;

        public void Release()
        {
            Forget();
            Target?.Release();
            Target = null;
            FramesWithout = 0;
        }
    }

    DrawCommand[] _prev = new DrawCommand[256];
    long[] _prevStamp = new long[256];
    /// <summary>Per command, the frame since which it and everything below it have stayed the same.</summary>
    int[] _since = new int[256];
    /// <summary>Per command, whether a run may end after it (outside a clip).</summary>
    bool[] _endOk = new bool[256];
    int _prevCount;
    DrawCommand _prevHeader;
    bool _hasPrev;
    int _frame;

    Level _top = new(), _base = new();
    int _framesShown;
    int _need = MIN_STABLE_FRAMES;
    int _candidateLength, _candidateFrames;
    int _screenVersion = -1;
    Scene? _scene;

    /// <summary>Screens of fill a run must have to be worth a cache (its quad costs one).</summary>
    public float MinFill = 2f;

    /// <summary>The texture the last frame showed (or the one it keeps for the next run), while there is one.</summary>
    public RenderTexture? Target => _top.Length > 0 ? _top.Target : _base.Length > 0 ? _base.Target : _top.Target ?? _base.Target ?? _ready.Target;

    /// <summary>The base's texture, while it holds a run.</summary>
    public RenderTexture? BaseTarget => _base.Length > 0 ? _base.Target : null;

    /// <summary>Screen-sized textures the cache holds now (0 to 2).</summary>
    public int TextureCount => (_top.Target != null ? 1 : 0) + (_base.Target != null ? 1 : 0) + (_ready.Target != null ? 1 : 0);

    /// <summary>Holds a texture or last frame's commands (and so the pictures they name): what turning it off lets go.</summary>
    internal bool Holds => _hasPrev || _hasUnder || TextureCount > 0 || ShownLength > 0;

    /// <summary>Commands of the pass the base holds (0: none).</summary>
    public int BaseLength => _base.Length;

    /// <summary>Commands the last frame showed from the cache (0: none).</summary>
    public int ShownLength { get; private set; }

    /// <summary>Commands the last frame left out, hidden under an opaque quad over the whole screen.</summary>
    public int HiddenLength { get; private set; }

    /// <summary>The last frame drew a run into the cache.</summary>
    public bool Redrawn { get; private set; }

    /// <summary>
    /// Looks at the screen pass that begins at <paramref name="passStart"/> and, when its leading run is worth it,
    /// replaces the run by a cached quad (inserting the pass that draws the cache when needed). Returns the
    /// number of passes added (0 or 1).
    /// </summary>
    public int Apply(DrawList list, int passStart, int screenWidth, int screenHeight, int screenVersion, Scene scene)
    {
        ShownLength = 0; Redrawn = false; HiddenLength = 0;
        if (screenVersion != _screenVersion || !ReferenceEquals(scene, _scene))
        {
            Drop();
            _screenVersion = screenVersion;
            _scene = scene;
        }

        int passEnd = passStart + 1;
        while (passEnd < list.Count && list[passEnd].Op != DrawOp.BeginPass) passEnd++;
        int n = passEnd - passStart - 1;

        var viewport = list[passStart].Viewport;
        if (viewport.Width <= 0 || viewport.Height <= 0) viewport = new Rect(0, 0, screenWidth, screenHeight);

        // Under an opaque quad over the whole screen (a flash at its height) nothing below shows: left out, and the
        // frame counts for neither level, so they are as they were when the screen shows again.
        HiddenLength = Covered(list, passStart + 1, n, viewport);
        if (HiddenLength > 0)
        {
            // Meanwhile the run under the cover is drawn for when it goes, a band a frame.
            int band = PrepareUnderCover(list, passStart, viewport, screenWidth, screenHeight);
            list.RemoveRange(passStart + band + 1, HiddenLength);
            return band > 0 ? 1 : 0;
        }

        _frame++;
        if (_hasUnder) TakePrepared(list, passStart, n);
        int matched = MatchingLength(list, passStart, n);
        Age(matched, n);
        int same = UsableLength(list, passStart + 1, matched);
        Remember(list, passStart, n);

        if (_candidateFrames == 0 || same != _candidateLength) { _candidateLength = same; _candidateFrames = 1; }
        else _candidateFrames++;

        float screenArea = viewport.Width * viewport.Height;

        // The base outlives a frame or two away (a picture swapped for one frame): it is shown whenever the pass
        // starts with its run again.
        if (_base.Length > 0 && _base.Lost) _base.Forget();
        bool baseOn = Holding(list, passStart, n, _base);
        bool topOn = _top.Length > 0 && !_top.Lost && same >= _top.Length;
        if (_top.Length > 0 && !topOn)
        {
            // Something in the top's run changed: a cache that lived only a few frames was not worth its pass.
            _need = _framesShown < SHORT_LIVED_FRAMES ? Math.Min(_need * 2, MAX_STABLE_FRAMES) : MIN_STABLE_FRAMES;
            _top.Forget();
        }

        int baseRun = BaseRun(same);
        if (topOn && baseRun >= _top.Length && _top.Length > (baseOn ? _base.Length : 0))
        {
            // The top has lasted: it is the base now, and the old base's texture waits for the next top.
            (_top, _base) = (_base, _top);
            _top.Forget();
            topOn = false;
            baseOn = true;
        }
        int held = baseOn ? _base.Length : 0;

        int added = 0;
        // A base just drawn and away at once may well come back (a picture swapped for the frame that captures it):
        // a shorter one takes its texture only from its second frame away.
        bool replaceable = baseOn || _base.Length == 0 || _base.FramesWithout >= 1 || _frame - _base.Drawn > SHORT_LIVED_FRAMES;
        if (!topOn && baseRun > held && replaceable
            && Area(list, passStart + 1, baseRun, viewport) >= (held > 0 ? Worth(list, passStart, held, viewport, screenArea) : BASE_MIN_FILL * screenArea))
        {
            if (held > 0)
            {
                // A longer base, drawn from the old one's quad into the spare texture.
                Redraw(list, passStart, _top, held, baseRun, screenWidth, screenHeight, viewport);
                (_top, _base) = (_base, _top);
                _top.Forget();
            }
            else Redraw(list, passStart, _base, 0, baseRun, screenWidth, screenHeight, viewport);
            baseOn = true;
            added = 1;
        }
        else if (_candidateFrames >= _need && _candidateLength > Math.Max(_top.Length, held)
                 && Area(list, passStart + 1, _candidateLength, viewport)
                    >= Worth(list, passStart, Math.Max(_top.Length, held), viewport, screenArea))
        {
            Redraw(list, passStart, _top, held, _candidateLength, screenWidth, screenHeight, viewport);
            _framesShown = 1;
            _candidateFrames = 0;
            topOn = true;
            added = 1;
        }
        else if (topOn) Show(list, passStart, _top, screenWidth, screenHeight, viewport);
        else if (baseOn) Show(list, passStart, _base, screenWidth, screenHeight, viewport);

        Unused(_top, topOn);
        Unused(_base, baseOn);
        return added;
    }

    /// <summary>
    /// Fill a run must have to be worth a new texture: with nothing cached, <see cref="MinFill"/> screens (its quad
    /// costs one); over a cached run of <paramref name="cached"/> commands, a screen more, since its quad replaces
    /// that one's.
    /// </summary>
    float Worth(DrawList list, int passStart, int cached, Rect viewport, float screenArea)
        => cached == 0 ? MinFill * screenArea : Area(list, passStart + 1, cached, viewport) + screenArea;

    /// <summary>The longest run that may end where it does and has stayed the same for <see cref="BASE_FRAMES"/>.</summary>
    int BaseRun(int same)
    {
        for (int i = same - 1; i >= 0; i--)
        {
            if (_frame - _since[i] < BASE_FRAMES) continue;
            if (_endOk[i]) return i + 1;
        }
        return 0;
    }

    /// <summary>A texture whose run has not been on screen for a second goes.</summary>
    static void Unused(Level level, bool on)
    {
        if (on) level.FramesWithout = 0;
        else if (level.Target != null && ++level.FramesWithout >= RELEASE_AFTER_FRAMES) level.Release();
    }

    /// <summary>Forgets everything and releases the textures (the cache turned off, a resize, another scene).</summary>
    public void Drop()
    {
        _top.Release();
        _base.Release();
        ForgetUnder();
        _ready.Release();
        _hasPrev = false;
        _prevCount = 0;
        Array.Clear(_prev);
        _candidateFrames = 0;
        _candidateLength = 0;
        _need = MIN_STABLE_FRAMES;
        ShownLength = 0;
        Redrawn = false;
    }

    // ---- comparing with last frame ----

    int MatchingLength(DrawList list, int passStart, int n)
        => _hasPrev ? Matching(list, passStart, n, _prevHeader, _prev, _prevStamp, _prevCount) : 0;

    /// <summary>How many commands of the pass at <paramref name="passStart"/> are the same as those given.</summary>
    static int Matching(DrawList list, int passStart, int n, in DrawCommand header, DrawCommand[] commands, long[] stamps, int count)
    {
        ref var h = ref list[passStart];
        if (h.ClearTarget != header.ClearTarget || h.ClearColor != header.ClearColor || !h.Viewport.Equals(header.Viewport)
            || !ReferenceEquals(h.Target, header.Target)) return 0;
        int m = Math.Min(n, count), i = 0;
        while (i < m && Same(ref list[passStart + 1 + i], ref commands[i], stamps[i])) i++;
        return i;
    }

    static bool Same(ref DrawCommand a, ref DrawCommand b, long stampB)
    {
        if (a.Op != b.Op || a.Blend != b.Blend || !ReferenceEquals(a.Texture, b.Texture)) return false;
        if (a.Texture != null && (Stamp(a.Texture) != stampB || a.Texture is RenderTexture { ClearRequested: true })) return false;
        return a.Op switch
        {
            DrawOp.Quad => a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3 && a.Uv0 == b.Uv0 && a.Uv1 == b.Uv1 && a.Color == b.Color,
            DrawOp.Text => a.P0 == b.P0 && a.Color == b.Color && a.FontSize == b.FontSize && a.Rotation == b.Rotation
                           && string.Equals(a.Text, b.Text, StringComparison.Ordinal),
            DrawOp.SetClip => a.Clip.Equals(b.Clip),
            DrawOp.ClearClip => true,
            _ => false,
        };
    }

    /// <summary>What a texture's pixels are now: its version, and for a render texture its storage's generation.</summary>
    static long Stamp(Texture t) => ((long)t.Version << 32) | (uint)((t as RenderTexture)?.Generation ?? 0);

    /// <summary>
    /// Moves on each command's age: the first <paramref name="matched"/> stayed as they were, the rest start anew.
    /// </summary>
    void Age(int matched, int n)
    {
        if (_since.Length < n)
        {
            int size = Math.Max(n, _since.Length * 2);
            Array.Resize(ref _since, size);
            _endOk = new bool[size];
        }
        for (int i = matched; i < n; i++) _since[i] = _frame;
    }

    /// <summary>
    /// The longest part of the first <paramref name="same"/> commands the cache can stand in for; marks where
    /// within it a shorter run may end.
    /// </summary>
    int UsableLength(DrawList list, int start, int same, bool markEnds = true)
    {
        int usable = 0;
        bool clipped = false;
        for (int i = 0; i < same; i++)
        {
            ref var c = ref list[start + i];
            if (c.Op is DrawOp.Quad or DrawOp.Text)
            {
                // Source-atop reads the target's alpha, which the back buffer may not keep.
                if (c.Blend == BlendMode.PaintInside || Ours(c.Texture)) break;
            }
            else if (c.Op == DrawOp.SetClip) clipped = true;
            else if (c.Op == DrawOp.ClearClip) clipped = false;
            else break;
            // The rest of the pass starts with no clip, so the run may end only outside one.
            if (markEnds) _endOk[i] = !clipped;
            if (!clipped) usable = i + 1;
        }
        return usable;
    }

    bool Ours(Texture? t) => t != null && (ReferenceEquals(t, _top.Target) || ReferenceEquals(t, _base.Target) || ReferenceEquals(t, _ready.Target));

    void Remember(DrawList list, int passStart, int n)
    {
        Keep(list, passStart, n, ref _prev, ref _prevStamp, _prevCount);
        _prevHeader = list[passStart];
        _prevCount = n;
        _hasPrev = true;
    }

    /// <summary>
    /// Copies the <paramref name="n"/> commands after the header at <paramref name="passStart"/> and their pictures'
    /// stamps over the <paramref name="held"/> kept before (growing the arrays once).
    /// </summary>
    static void Keep(DrawList list, int passStart, int n, ref DrawCommand[] into, ref long[] stamps, int held)
    {
        if (into.Length < n)
        {
            int size = Math.Max(n, into.Length * 2);
            into = new DrawCommand[size];
            stamps = new long[size];
        }
        else Array.Clear(into, n, held > n ? held - n : 0);
        for (int i = 0; i < n; i++)
        {
            ref var c = ref list[passStart + 1 + i];
            into[i] = c;
            stamps[i] = c.Texture != null ? Stamp(c.Texture) : 0;
        }
    }

    /// <summary>
    /// Commands before the last quad of the pass that covers the viewport with solid colour, outside a clip (0: none).
    /// Only the plain white picture is known to be opaque.
    /// </summary>
    static int Covered(DrawList list, int start, int n, Rect v)
    {
        int covered = 0;
        bool clipped = false;
        for (int i = 0; i < n; i++)
        {
            ref var c = ref list[start + i];
            if (c.Op == DrawOp.SetClip) clipped = true;
            else if (c.Op == DrawOp.ClearClip) clipped = false;
            else if (!clipped && c.Op == DrawOp.Quad && c.Color.A >= 1f && ReferenceEquals(c.Texture, Texture.White)
                     && (c.Blend is BlendMode.Alpha or BlendMode.Replace) && CoversRect(ref c, v)) covered = i;
        }
        return covered;
    }

    /// <summary>An upright rectangle holding the whole of <paramref name="v"/>.</summary>
    static bool CoversRect(ref DrawCommand c, Rect v)
    {
        bool upright = (c.P0.X == c.P3.X && c.P1.X == c.P2.X && c.P0.Y == c.P1.Y && c.P2.Y == c.P3.Y)
                       || (c.P0.X == c.P1.X && c.P2.X == c.P3.X && c.P0.Y == c.P3.Y && c.P1.Y == c.P2.Y);
        if (!upright) return false;
        float x0 = MathF.Min(c.P0.X, c.P2.X), x1 = MathF.Max(c.P0.X, c.P2.X);
        float y0 = MathF.Min(c.P0.Y, c.P2.Y), y1 = MathF.Max(c.P0.Y, c.P2.Y);
        return x0 <= v.X && y0 <= v.Y && x1 >= v.XMax && y1 >= v.YMax;
    }

    /// <summary>Screen pixels the quads of a run fill, each cut to the pass's viewport by its bounding box.</summary>
    static float Area(DrawList list, int start, int count, Rect viewport)
    {
        float sum = 0f;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref list[start + i];
            if (c.Op != DrawOp.Quad) continue;
            var e1 = c.P1 - c.P0;
            var e2 = c.P3 - c.P0;
            float area = MathF.Abs(e1.X * e2.Y - e1.Y * e2.X);
            if (area <= 0f) continue;
            var b = c.Bounds;
            float x0 = b.X, x1 = b.XMax, y0 = b.Y, y1 = b.YMax;
            float box = b.Width * b.Height;
            float w = MathF.Min(x1, viewport.XMax) - MathF.Max(x0, viewport.X);
            float h = MathF.Min(y1, viewport.YMax) - MathF.Max(y0, viewport.Y);
            if (w <= 0f || h <= 0f || box <= 0f) continue;
            sum += area * (w * h / box);
        }
        return sum;
    }

    // ---- rewriting the pass ----

    /// <summary>
    /// Draws the first <paramref name="length"/> commands into <paramref name="level"/>'s texture in a pass of its
    /// own before the screen's, and shows it. With <paramref name="from"/> commands held by the base, the pass
    /// starts from the base's quad instead of them.
    /// </summary>
    void Redraw(DrawList list, int passStart, Level level, int from, int length, int sw, int sh, Rect viewport)
    {
        var t = level.Target;
        if (t == null || t.Width != sw || t.Height != sh)
        {
            t?.Release();
            t = level.Target = new RenderTexture(sw, sh) { Name = "static run cache", PointFilter = true };
        }
        if (!t.IsCreated) t.Create();
        t.MarkChanged();
        level.DrawnVersion = t.Version;

        // The base's commands become its one quad; the run then starts with it.
        int run = length;
        if (from > 0)
        {
            Replace(list, passStart, _base, sw, sh, viewport);
            run = length - from + 1;
        }

        var header = list[passStart];
        // Before: header, run, rest. After: cache pass, run, header, cached quad, rest.
        list.InsertGap(passStart + 1 + run, 2);
        ref var pass = ref list[passStart];
        pass = default;
        pass.Op = DrawOp.BeginPass;
        pass.Target = t;
        // The screen's first pass starts on the backend's black when it does not clear.
        pass.ClearTarget = true;
        pass.ClearColor = header.ClearTarget ? header.ClearColor : Color.Black;
        pass.Viewport = header.Viewport;
        list[passStart + 1 + run] = header;
        SetQuad(ref list[passStart + 2 + run], t, sw, sh, viewport);

        level.Take(_prevHeader, _prev, _prevStamp, length);
        level.Drawn = _frame;
        level.FramesWithout = 0;
        ShownLength = length;
        Redrawn = true;
    }

    void Show(DrawList list, int passStart, Level level, int sw, int sh, Rect viewport)
    {
        Replace(list, passStart, level, sw, sh, viewport);
        if (ReferenceEquals(level, _top)) _framesShown++;
        ShownLength = level.Length;
    }

    /// <summary>Puts the level's quad in place of the commands it holds.</summary>
    static void Replace(DrawList list, int passStart, Level level, int sw, int sh, Rect viewport)
    {
        list.RemoveRange(passStart + 2, level.Length - 1);
        SetQuad(ref list[passStart + 1], level.Target!, sw, sh, viewport);
    }

    /// <summary>The cached texture's part under <paramref name="v"/>, replacing what is there.</summary>
    static void SetQuad(ref DrawCommand q, RenderTexture t, int sw, int sh, Rect v)
        => SetReplacing(ref q, t, Color.White, v, new Vector2(v.X / sw, v.Y / sh), new Vector2(v.XMax / sw, v.YMax / sh));

    /// <summary>A quad over the rectangle <paramref name="v"/> that replaces the target's pixels there.</summary>
    static void SetReplacing(ref DrawCommand q, Texture t, Color color, Rect v, Vector2 uv0, Vector2 uv1)
    {
        q = default;
        q.Op = DrawOp.Quad;
        q.Blend = BlendMode.Replace;
        q.Texture = t;
        q.Color = color;
        q.P0 = new Vector2(v.X, v.Y);
        q.P1 = new Vector2(v.XMax, v.Y);
        q.P2 = new Vector2(v.XMax, v.YMax);
        q.P3 = new Vector2(v.X, v.YMax);
        q.Uv0 = uv0;
        q.Uv1 = uv1;
    }
}

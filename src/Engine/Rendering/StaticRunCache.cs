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
/// </summary>
internal sealed class StaticRunCache
{
    /// <summary>Frames a run must have stayed the same before it is drawn into the cache.</summary>
    internal const int MIN_STABLE_FRAMES = 2;
    const int MAX_STABLE_FRAMES = 64;
    /// <summary>A cache broken within this many frames of being drawn cost more than it saved.</summary>
    const int SHORT_LIVED_FRAMES = 8;
    /// <summary>Frames without a cached run before its texture is released.</summary>
    internal const int RELEASE_AFTER_FRAMES = 60;

    DrawCommand[] _prev = new DrawCommand[256];
    long[] _prevStamp = new long[256];
    int _prevCount;
    DrawCommand _prevHeader;
    bool _hasPrev;

    RenderTexture? _target;
    /// <summary>Commands of the run the texture holds; 0 when it holds nothing usable.</summary>
    int _cached;
    int _framesShown;
    int _drawnVersion;
    int _need = MIN_STABLE_FRAMES;
    int _candidateLength, _candidateFrames;
    int _framesWithout;
    int _screenVersion = -1;
    Scene? _scene;

    /// <summary>Screens of fill a run must have to be worth a cache (its quad costs one).</summary>
    public float MinFill = 2f;

    /// <summary>The screen-sized texture holding the run, while there is one.</summary>
    public RenderTexture? Target => _target;

    /// <summary>Commands the last frame showed from the cache (0: none).</summary>
    public int ShownLength { get; private set; }

    /// <summary>The last frame drew the run into the cache.</summary>
    public bool Redrawn { get; private set; }

    /// <summary>
    /// Looks at the screen pass that begins at <paramref name="passStart"/> and, when its leading run is worth it,
    /// replaces the run by the cached quad (inserting the pass that redraws the cache when needed). Returns the
    /// number of passes added (0 or 1).
    /// </summary>
    public int Apply(DrawList list, int passStart, int screenWidth, int screenHeight, int screenVersion, Scene scene)
    {
        ShownLength = 0; Redrawn = false;
        if (screenVersion != _screenVersion || !ReferenceEquals(scene, _scene))
        {
            Drop();
            _screenVersion = screenVersion;
            _scene = scene;
        }

        int passEnd = passStart + 1;
        while (passEnd < list.Count && list[passEnd].Op != DrawOp.BeginPass) passEnd++;
        int n = passEnd - passStart - 1;

        int same = MatchingLength(list, passStart, n);
        same = UsableLength(list, passStart + 1, same);
        Remember(list, passStart, n);

        if (_candidateFrames == 0 || same != _candidateLength) { _candidateLength = same; _candidateFrames = 1; }
        else _candidateFrames++;

        var viewport = list[passStart].Viewport;
        if (viewport.Width <= 0 || viewport.Height <= 0) viewport = new Rect(0, 0, screenWidth, screenHeight);
        float screenArea = viewport.Width * viewport.Height;

        // The backend lost the texture's storage (it marks it changed): what it held is gone.
        if (_cached > 0 && _target != null && _target.Version != _drawnVersion) same = 0;
        if (_cached > 0 && same < _cached)
        {
            // Something in the cached run changed: a cache that lived only a few frames was not worth its pass.
            _need = _framesShown < SHORT_LIVED_FRAMES ? Math.Min(_need * 2, MAX_STABLE_FRAMES) : MIN_STABLE_FRAMES;
            _cached = 0;
        }

        int build = 0;
        if (_candidateFrames >= _need && _candidateLength > _cached)
        {
            float area = Area(list, passStart + 1, _candidateLength, viewport);
            // A first cache must save at least a screen's fill beyond its own quad; a longer one a screen more.
            float worth = _cached == 0 ? MinFill * screenArea : Area(list, passStart + 1, _cached, viewport) + screenArea;
            if (area >= worth) build = _candidateLength;
        }

        if (build > 0)
        {
            Redraw(list, passStart, build, screenWidth, screenHeight, viewport);
            return 1;
        }
        if (_cached > 0)
        {
            Show(list, passStart, _cached, screenWidth, screenHeight, viewport);
            return 0;
        }
        if (_target != null && ++_framesWithout >= RELEASE_AFTER_FRAMES) ReleaseTarget();
        return 0;
    }

    /// <summary>Forgets everything and releases the texture (the cache turned off, a resize, another scene).</summary>
    public void Drop()
    {
        ReleaseTarget();
        _hasPrev = false;
        _prevCount = 0;
        Array.Clear(_prev);
        _candidateFrames = 0;
        _candidateLength = 0;
        _need = MIN_STABLE_FRAMES;
        ShownLength = 0;
        Redrawn = false;
    }

    void ReleaseTarget()
    {
        _target?.Release();
        _target = null;
        _cached = 0;
        _framesWithout = 0;
    }

    // ---- comparing with last frame ----

    int MatchingLength(DrawList list, int passStart, int n)
    {
        if (!_hasPrev) return 0;
        ref var h = ref list[passStart];
        if (h.ClearTarget != _prevHeader.ClearTarget || h.ClearColor != _prevHeader.ClearColor || !h.Viewport.Equals(_prevHeader.Viewport)
            || !ReferenceEquals(h.Target, _prevHeader.Target)) return 0;
        int m = Math.Min(n, _prevCount), i = 0;
        while (i < m && Same(ref list[passStart + 1 + i], ref _prev[i], _prevStamp[i])) i++;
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

    /// <summary>The longest part of the first <paramref name="same"/> commands the cache can stand in for.</summary>
    int UsableLength(DrawList list, int start, int same)
    {
        int usable = 0;
        bool clipped = false;
        for (int i = 0; i < same; i++)
        {
            ref var c = ref list[start + i];
            if (c.Op is DrawOp.Quad or DrawOp.Text)
            {
                // Source-atop reads the target's alpha, which the back buffer may not keep.
                if (c.Blend == BlendMode.PaintInside || (_target != null && ReferenceEquals(c.Texture, _target))) break;
            }
            else if (c.Op == DrawOp.SetClip) clipped = true;
            else if (c.Op == DrawOp.ClearClip) clipped = false;
            else break;
            // The rest of the pass starts with no clip, so the run may end only outside one.
            if (!clipped) usable = i + 1;
        }
        return usable;
    }

    void Remember(DrawList list, int passStart, int n)
    {
        if (_prev.Length < n)
        {
            int size = Math.Max(n, _prev.Length * 2);
            _prev = new DrawCommand[size];
            _prevStamp = new long[size];
        }
        else Array.Clear(_prev, n, _prevCount > n ? _prevCount - n : 0);
        _prevHeader = list[passStart];
        for (int i = 0; i < n; i++)
        {
            ref var c = ref list[passStart + 1 + i];
            _prev[i] = c;
            _prevStamp[i] = c.Texture != null ? Stamp(c.Texture) : 0;
        }
        _prevCount = n;
        _hasPrev = true;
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
            float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
            float x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
            float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
            float y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
            float box = (x1 - x0) * (y1 - y0);
            float w = MathF.Min(x1, viewport.XMax) - MathF.Max(x0, viewport.X);
            float h = MathF.Min(y1, viewport.YMax) - MathF.Max(y0, viewport.Y);
            if (w <= 0f || h <= 0f || box <= 0f) continue;
            sum += area * (w * h / box);
        }
        return sum;
    }

    // ---- rewriting the pass ----

    /// <summary>Draws the run into the cache in a pass of its own before the screen's, and shows it.</summary>
    void Redraw(DrawList list, int passStart, int length, int sw, int sh, Rect viewport)
    {
        if (_target == null || _target.Width != sw || _target.Height != sh)
        {
            _target?.Release();
            _target = new RenderTexture(sw, sh) { Name = "static run cache", PointFilter = true };
        }
        if (!_target.IsCreated) _target.Create();
        _target.MarkChanged();
        _drawnVersion = _target.Version;

        var header = list[passStart];
        // Before: header, run, rest. After: cache pass, run, header, cached quad, rest.
        list.InsertGap(passStart + 1 + length, 2);
        ref var pass = ref list[passStart];
        pass = default;
        pass.Op = DrawOp.BeginPass;
        pass.Target = _target;
        // The screen's first pass starts on the backend's black when it does not clear.
        pass.ClearTarget = true;
        pass.ClearColor = header.ClearTarget ? header.ClearColor : Color.Black;
        pass.Viewport = header.Viewport;
        list[passStart + 1 + length] = header;
        SetQuad(ref list[passStart + 2 + length], sw, sh, viewport);

        _cached = length;
        _framesShown = 1;
        _framesWithout = 0;
        _candidateFrames = 0;
        ShownLength = length;
        Redrawn = true;
    }

    void Show(DrawList list, int passStart, int length, int sw, int sh, Rect viewport)
    {
        list.RemoveRange(passStart + 2, length - 1);
        SetQuad(ref list[passStart + 1], sw, sh, viewport);
        _framesShown++;
        _framesWithout = 0;
        ShownLength = length;
    }

    void SetQuad(ref DrawCommand q, int sw, int sh, Rect v)
    {
        q = default;
        q.Op = DrawOp.Quad;
        q.Blend = BlendMode.Replace;
        q.Texture = _target;
        q.Color = Color.White;
        q.P0 = new Vector2(v.X, v.Y);
        q.P1 = new Vector2(v.XMax, v.Y);
        q.P2 = new Vector2(v.XMax, v.YMax);
        q.P3 = new Vector2(v.X, v.YMax);
        q.Uv0 = new Vector2(v.X / sw, v.Y / sh);
        q.Uv1 = new Vector2(v.XMax / sw, v.YMax / sh);
    }
}

namespace Engine;

/// <summary>
/// An image the backend can draw. CPU textures carry their pixels (RGBA, straight alpha, top row first) until the
/// backend uploads them; <see cref="Version"/> changes when the pixels change so the backend re-uploads.
/// A texture loaded from a file knows only its size until it is first drawn: the pixels are decoded then, dropped
/// after upload, and decoded again if the texture is drawn after being released.
/// </summary>
public class Texture : Asset
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    /// <summary>RGBA8 straight alpha, rows top to bottom. Null for render textures.</summary>
    public byte[]? Pixels { get; private set; }
    public int Version { get; private set; }
    /// <summary>Keep <see cref="Pixels"/> after upload (for textures the game reads back).</summary>
    public bool Readable { get; set; } = true;
    /// <summary>Decodes the pixels from the source file; null for textures made in memory.</summary>
    Func<byte[]?>? _source;
    /// <summary>Set by the backend while it holds a GPU copy; the release of a loaded texture clears it.</summary>
    public bool OnGpu { get; set; }
    /// <summary>The backend's own object (a GPU texture); engine code never looks inside.</summary>
    public object? BackendHandle { get; set; }
    /// <summary>Nearest-neighbour sampling instead of linear.</summary>
    public bool PointFilter { get; set; }
    /// <summary>A decode started by <see cref="DecodeAhead"/>, taken by the next <see cref="EnsurePixels"/>.</summary>
    Task<byte[]?>? _ahead;

    protected Texture() { }

    public Texture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
    }

    /// <summary>A texture of a known size whose pixels are decoded by <paramref name="source"/> when first needed.</summary>
    public Texture(int width, int height, Func<byte[]?> source)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        ArgumentNullException.ThrowIfNull(source);
        Width = width; Height = height;
        _source = source;
        Readable = false;
    }

    /// <summary>The pixels can be decoded again from their file after <see cref="ReleasePixels"/>.</summary>
    public bool Reloadable => _source != null;

    /// <summary>Holds pixels on the CPU or a copy on the GPU.</summary>
    public bool IsLive => Pixels != null || OnGpu;


    /// <summary>
    /// Decodes the pixels of a loaded texture that holds neither pixels nor a GPU copy (first draw, or a draw after
    /// release). False when there is nothing to draw; a file that no longer decodes is not tried again.
    /// </summary>
    public bool EnsurePixels()
    {
        if (Pixels != null || OnGpu) return true;
        if (_source == null) return false;
        var px = _ahead != null ? TakeAhead() : Decode();
        if (px == null) { _source = null; return false; }
        Pixels = px;
        return true;
    }

    /// <summary>
    /// Starts decoding a loaded texture on a worker thread, so that its first draw finds the pixels ready (the
    /// start-up picture, decoded while the window is being created). Main thread; does nothing when already live.
    /// </summary>
    public void DecodeAhead()
    {
        if (Pixels != null || OnGpu || _source == null || _ahead != null) return;
        var source = _source;
        _ahead = Task.Run(source);
    }

    /// <summary>A decode was started by <see cref="DecodeAhead"/> and its pixels are not taken yet.</summary>
    public bool HasDecodeAhead => _ahead != null;

    /// <summary>A decode started by <see cref="DecodeAhead"/> is still running on its worker.</summary>
    public bool DecodingAhead => _ahead is { IsCompleted: false };

    byte[]? TakeAhead()
    {
        var ahead = _ahead;
        _ahead = null;
        if (ahead == null) return null;
        // Waits only when the first draw comes before the worker is done; the source logs its own failures.
        byte[]? px;
        try { px = ahead.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException) { px = null; }
        return px != null && px.Length == Width * Height * 4 ? px : null;
    }

    /// <summary>The pixels for reading (a colour pick): the CPU copy, or a fresh decode that is not kept. Null when neither exists.</summary>
    public byte[]? ReadPixels() => Pixels ?? Decode();

    byte[]? Decode()
    {
        var px = _source?.Invoke();
        return px != null && px.Length == Width * Height * 4 ? px : null;
    }

    /// <summary>Forgets the CPU pixels of a loaded texture (they can be decoded again); the backend frees its copy.</summary>
    public void ReleasePixels() { if (_source != null) Pixels = null; }

    /// <summary>Replaces the pixels (same size) and asks for a re-upload.</summary>
    public void SetPixels(byte[] rgba)
    {
        if (rgba == null || rgba.Length != Width * Height * 4) throw new ArgumentException("pixel buffer size does not match");
        Pixels = rgba; Version++;
    }

    /// <summary>The pixels changed (everywhere, as far as readers know).</summary>
    public virtual void MarkChanged() => Version++;

    /// <summary>Called by the backend after upload when the pixels are not needed on the CPU.</summary>
    public void DropPixels() { if (!Readable) Pixels = null; }

    /// <summary>Straight-alpha colour at a pixel (x right, y down), or clear when out of range or without pixels.</summary>
    public Color GetPixel(int x, int y)
    {
        if (Pixels == null || x < 0 || y < 0 || x >= Width || y >= Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>A 1 × 1 white texture, the default for untextured quads.</summary>
    public static readonly Texture White = new(1, 1, new byte[] { 255, 255, 255, 255 }) { Name = "white" };
}

/// <summary>
/// A GPU-side image that cameras can draw into. Its content lives only in the backend; it keeps what was drawn
/// until cleared. Released textures must not be drawn.
/// </summary>
public sealed class RenderTexture : Texture
{
    public bool IsCreated { get; private set; } = true;
    /// <summary>Bumped on create/resize/release so the backend rebuilds its target.</summary>
    public int Generation { get; private set; }
    /// <summary>
    /// Set to ask the backend to clear it to transparent before the next pass that draws into it; asking counts as a
    /// change of the whole texture for whatever is drawn from it.
    /// </summary>
    public bool ClearRequested
    {
        get => _clearRequested;
        set
        {
            if (value && !_clearRequested) MarkChanged();
            _clearRequested = value;
        }
    }
    bool _clearRequested = true;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height;
        Readable = false;
    }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (width == Width && height == Height) return;
        Width = width; Height = height; Generation++; ClearRequested = true; _drawnCount = 0;
    }

    /// <summary>Frees the backend's target; the texture can be created again with <see cref="Create"/>.</summary>
    public void Release() { if (!IsCreated) return; IsCreated = false; Generation++; _drawnCount = 0; }

    public void Create() { if (IsCreated) return; IsCreated = true; Generation++; ClearRequested = true; _drawnCount = 0; }

    // Where the last few versions were drawn (texels, top-left origin), so that whatever redraws from this texture
    // can redo just that part: a brush stroke changes a few hundred texels of a picture-sized target.
    const int DrawnKept = 8;
    readonly int[] _drawnVersion = new int[DrawnKept];
    readonly Rect[] _drawnRect = new Rect[DrawnKept];
    int _drawnCount, _drawnNext;

    /// <summary>The whole texture as a rectangle in texels.</summary>
    public Rect Bounds => new(0, 0, Width, Height);

    /// <summary>Changed with no bounds known: the whole texture.</summary>
    public override void MarkChanged() => MarkDrawn(Bounds);

    /// <summary>
    /// Changed only inside <paramref name="texels"/> (top-left origin), widened to whole texels and clipped to the
    /// texture; an empty rectangle is a version in which nothing was drawn.
    /// </summary>
    public void MarkDrawn(Rect texels)
    {
        base.MarkChanged();
        _drawnVersion[_drawnNext] = Version;
        _drawnRect[_drawnNext] = Snap(texels);
        _drawnNext = (_drawnNext + 1) % DrawnKept;
        if (_drawnCount < DrawnKept) _drawnCount++;
    }

    /// <summary>
    /// The union of what was drawn after <paramref name="version"/> (in this generation), empty when nothing was.
    /// False when that is no longer known (too many versions ago, or a change with no record): redraw everything.
    /// </summary>
    public bool TryGetDrawnSince(int version, out Rect union)
    {
        union = default;
        int changes = Version - version;
        if (changes == 0) return true;
        if (changes < 0 || changes > _drawnCount) return false;
        for (int k = 1; k <= changes; k++)
        {
            int i = (_drawnNext - k + DrawnKept) % DrawnKept;
            if (_drawnVersion[i] != Version - k + 1) return false;
            union = Rect.Union(union, _drawnRect[i]);
        }
        return true;
    }

    Rect Snap(Rect r)
    {
        // NaN compares false everywhere: treat a rectangle that is not a number as the whole texture.
        if (!(r.X >= float.MinValue && r.Y >= float.MinValue && r.Width >= 0 && r.Height >= 0 && r.XMax <= float.MaxValue && r.YMax <= float.MaxValue)) return Bounds;
        float x0 = MathF.Max(0, MathF.Floor(r.X)), y0 = MathF.Max(0, MathF.Floor(r.Y));
        float x1 = MathF.Min(Width, MathF.Ceiling(r.XMax)), y1 = MathF.Min(Height, MathF.Ceiling(r.YMax));
        return x1 > x0 && y1 > y0 ? Rect.MinMax(x0, y0, x1, y1) : default;
    }
}

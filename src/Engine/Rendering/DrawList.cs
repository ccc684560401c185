namespace Engine;

public enum DrawOp : byte
{
    /// <summary>Starts drawing into <see cref="DrawCommand.Target"/> (null: the screen), optionally clearing it.</summary>
    BeginPass,
    /// <summary>A textured quad given by four corners in target pixels.</summary>
    Quad,
    /// <summary>One line of text; the text's top-left is P0.</summary>
    Text,
    /// <summary>Limits later quads/text of the pass to <see cref="DrawCommand.Clip"/> (target pixels, top-left origin).</summary>
    SetClip,
    ClearClip,
}

/// <summary>How a quad combines with what is already in the target (all with premultiplied colour in the backend).</summary>
public enum BlendMode : byte
{
    /// <summary>Ordinary transparency.</summary>
    Alpha,
    Additive,
    /// <summary>Removes the target's colour and alpha where the source has alpha (erasing an overlay).</summary>
    Erase,
    /// <summary>Keeps the target only where the source has alpha (showing strokes only inside a shape).</summary>
    KeepInside,
    /// <summary>Paints only where the target already has alpha ("source-atop").</summary>
    PaintInside,
    /// <summary>Replaces the target, alpha included.</summary>
    Replace,
}

/// <summary>
/// One drawing instruction. Coordinates are target pixels with the origin at the top-left and Y down, the way the
/// backend draws; UVs are 0..1 with v down. Colours are straight alpha; the backend premultiplies.
/// </summary>
public struct DrawCommand
{
    public DrawOp Op;
    public BlendMode Blend;
    public Texture? Texture;
    /// <summary>Corners: top-left, top-right, bottom-right, bottom-left of the image.</summary>
    public Vector2 P0, P1, P2, P3;
    /// <summary>The box around the four corners.</summary>
    public readonly Rect Bounds => Rect.MinMax(
        MathF.Min(MathF.Min(P0.X, P1.X), MathF.Min(P2.X, P3.X)), MathF.Min(MathF.Min(P0.Y, P1.Y), MathF.Min(P2.Y, P3.Y)),
        MathF.Max(MathF.Max(P0.X, P1.X), MathF.Max(P2.X, P3.X)), MathF.Max(MathF.Max(P0.Y, P1.Y), MathF.Max(P2.Y, P3.Y)));
    public Vector2 Uv0, Uv1;
    public Color Color;

    public string? Text;
    /// <summary>Font size in target pixels (line height ≈ size).</summary>
    public float FontSize;
    /// <summary>Text rotation in radians, clockwise on screen, around P0.</summary>
    public float Rotation;

    /// <summary>Pass target (null: the screen) and whether to clear it first.</summary>
    public RenderTexture? Target;
    public bool ClearTarget;
    public Color ClearColor;
    /// <summary>Viewport of the pass in target pixels (top-left origin); zero size means the whole target.</summary>
    public Rect Viewport;

    /// <summary>
    /// For <see cref="DrawOp.SetClip"/>: the clip rectangle. On a <see cref="DrawOp.BeginPass"/> with a size: the
    /// whole pass draws only inside it (a band of a render spread over frames); a clip set later is cut to it.
    /// </summary>
    public Rect Clip;
}

/// <summary>A reusable list of draw commands: grows once, then a steady frame allocates nothing.</summary>
public sealed class DrawList
{
    DrawCommand[] _items = new DrawCommand[1024];
    public int Count { get; private set; }
    public ref DrawCommand this[int i] => ref _items[i];

    /// <summary>Screen size in pixels the list was built for.</summary>
    public int ScreenWidth, ScreenHeight;
    /// <summary>Off-screen passes of this list redraw all of their target (see <see cref="RenderSystem.PartialRedraws"/>).</summary>
    public bool WholeOffscreenRedraws;

    /// <summary>Render-texture reads the backend answers after drawing this list (photo capture).</summary>
    public readonly List<ReadbackRequest> Readbacks = new();
    /// <summary>Pictures to put on the GPU this frame without drawing them (a scene being prepared off screen).</summary>
    public readonly List<Texture> Uploads = new();
    /// <summary>Texts whose glyphs the backend readies this frame, before any pass, without drawing them.</summary>
    public readonly List<TextWarm> TextWarms = new();

    public void Clear() { Count = 0; Readbacks.Clear(); Uploads.Clear(); TextWarms.Clear(); }

    /// <summary>Clears the list and lets go of what its commands named (a kept list would hold textures alive).</summary>
    public void Release()
    {
        Array.Clear(_items, 0, Count);
        Clear();
    }

    /// <summary>Drops the commands from <paramref name="count"/> on (a pass that turned out to change nothing).</summary>
    public void Truncate(int count)
    {
        if (count < 0 || count > Count) throw new ArgumentOutOfRangeException(nameof(count));
        Count = count;
    }

    /// <summary>Opens <paramref name="count"/> default commands at <paramref name="at"/>, moving the later ones up.</summary>
    internal void InsertGap(int at, int count)
    {
        if (at < 0 || at > Count || count < 0) throw new ArgumentOutOfRangeException(nameof(at));
        int need = Count + count;
        if (need > _items.Length) Array.Resize(ref _items, Math.Max(need, _items.Length * 2));
        Array.Copy(_items, at, _items, at + count, Count - at);
        Array.Clear(_items, at, count);
        Count = need;
    }

    /// <summary>Removes <paramref name="count"/> commands at <paramref name="at"/>, moving the later ones down.</summary>
    internal void RemoveRange(int at, int count)
    {
        if (at < 0 || count < 0 || at + count > Count) throw new ArgumentOutOfRangeException(nameof(at));
        Array.Copy(_items, at + count, _items, at, Count - at - count);
        Count -= count;
        // Old references past the end would keep textures alive.
        Array.Clear(_items, Count, count);
    }

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        return ref c;
    }
}

/// <summary>A text that will be drawn at some size between <see cref="MinPixels"/> and <see cref="MaxPixels"/> (target pixels).</summary>
public readonly record struct TextWarm(string Text, float MinPixels, float MaxPixels);

/// <summary>
/// Reads a render texture's pixels (RGBA straight, top row first) after it has been drawn. The backend answers
/// on the main thread some frames later; a cancelled request is never answered and its buffers are let go.
/// </summary>
public sealed class ReadbackRequest
{
    public required RenderTexture Source;
    public required Action<byte[], int, int> Done;
    /// <summary>
    /// A buffer of the target's size for the pixels (an asker that reads often keeps its own rather than have a new
    /// one made each time); null, or the wrong size, gets a new one. Written on a worker until answered: after a
    /// cancel it may still be written for a moment, so the asker takes a fresh buffer for its next read.
    /// </summary>
    public byte[]? Into { get; init; }

    /// <summary>The asker no longer wants the pixels (it left, or gave up waiting).</summary>
    public bool IsCancelled { get; private set; }

    public void Cancel() => IsCancelled = true;
}

/// <summary>Text metrics; the backend supplies the real font's, tests use the estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line at <paramref name="fontSize"/> pixels.</summary>
    Vector2 Measure(string? text, float fontSize);
}

/// <summary>Half a size per character: good enough for layout tests without a font.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string? text, float fontSize) => new((text?.Length ?? 0) * fontSize * 0.5f, fontSize * 1.2f);
}

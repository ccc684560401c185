namespace Engine;

/// <summary>
/// Something a canvas draws inside its rectangle: images, texts, or a game's own UI drawing. Drawn in hierarchy
/// order (depth first, children after their parent), which is also what decides which graphic is on top for the
/// pointer. The drawn alpha is the colour's alpha times every enclosing <see cref="CanvasGroup"/>'s alpha.
/// </summary>
public abstract class Graphic : Component
{
    Color _color = Color.White;
    /// <summary>Colour multiplier a control sets to show its state (pressed, disabled).</summary>
    [DoNotClone] internal Color _tint = Color.White;

    public virtual Color Color { get => _color; set => _color = value; }

    /// <summary>Whether this graphic catches the pointer (and blocks what lies under it).</summary>
    public bool RaycastTarget = true;

    /// <summary>The colour's alpha; the value fades and tweens move.</summary>
    public float Alpha
    {
        get => _color.A;
        set { var c = _color; c.A = value; Color = c; }
    }

    /// <summary>The rectangle it fills; null on an object without one.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The canvas drawing this graphic, or null.</summary>
    public Canvas? Canvas => UISystem.RootCanvasOf(Transform);

    /// <summary>The colour's alpha times the alpha of every canvas group above (and on) this object.</summary>
    public float CombinedAlpha => _color.A * UISystem.GroupAlpha(Transform);

    /// <summary>Adds this graphic's draw commands; <paramref name="ctx"/> knows the rectangle and where it lands.</summary>
    protected internal abstract void Draw(UIDrawContext ctx);

    /// <summary>Whether a point of the rectangle's own space (pivot origin, Y up) is on this graphic.</summary>
    public virtual bool ContainsLocalPoint(Vector2 local, in Rect rect) => rect.Contains(local);
}

/// <summary>
/// Where a graphic is being drawn: its rectangle, the matrix from its own space to target pixels (origin top-left,
/// Y down), and the alpha and tint of what encloses it. One instance is reused for the whole frame.
/// </summary>
public sealed class UIDrawContext
{
    DrawList? _list;
    /// <summary>The list being filled; there is one only while a canvas is drawn.</summary>
    public DrawList List => _list ?? throw new InvalidOperationException("No canvas is being drawn");
    internal void Use(DrawList? list) => _list = list;
    /// <summary>The graphic's rectangle in its own space (pivot origin, Y up).</summary>
    public Rect Rect { get; internal set; }
    /// <summary>Own space → target pixels.</summary>
    public Matrix3x2 Matrix { get; internal set; }
    /// <summary>Product of the enclosing canvas groups' alpha.</summary>
    public float Alpha { get; internal set; } = 1f;
    /// <summary>The state colour of a control using this graphic.</summary>
    public Color Tint { get; internal set; } = Color.White;
    public ITextMeasurer Measurer { get; internal set; } = new EstimatedTextMeasurer();

    /// <summary>Target pixels per canvas unit along the graphic's own Y axis.</summary>
    public float PixelScale => new Vector2(Matrix.M21, Matrix.M22).Length();

    /// <summary>The colour a command gets after tint and canvas-group alpha.</summary>
    public Color Final(Color c)
    {
        var t = Tint;
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * Alpha);
    }

    /// <summary>A textured rectangle of the graphic's own space; <paramref name="uv0"/> is its top-left texture coordinate (v down).</summary>
    public void AddQuad(in Rect local, Texture texture, Vector2 uv0, Vector2 uv1, Color color)
    {
        var c = Final(color);
        if (c.A <= 0f || local.Width == 0f || local.Height == 0f) return;
        var m = Matrix;
        ref var q = ref List.Add();
        q.Op = DrawOp.Quad;
        q.Texture = texture ?? Texture.White;
        q.P0 = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        q.P1 = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        q.P2 = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        q.P3 = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        q.Uv0 = uv0;
        q.Uv1 = uv1;
        q.Color = c;
    }

    /// <summary>One line of text whose top-left is <paramref name="localTopLeft"/>; the size is in canvas units.</summary>
    public void AddText(string text, Vector2 localTopLeft, float fontSize, Color color)
    {
        var c = Final(color);
        if (c.A <= 0f || string.IsNullOrEmpty(text)) return;
        var m = Matrix;
        ref var q = ref List.Add();
        q.Op = DrawOp.Text;
        q.Text = text;
        q.P0 = Vector2.Transform(localTopLeft, m);
        q.FontSize = fontSize * PixelScale;
        q.Rotation = MathF.Atan2(m.M12, m.M11);
        q.Color = c;
    }
}

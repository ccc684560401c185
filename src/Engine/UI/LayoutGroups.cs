namespace Engine;

/// <summary>Space kept free inside a layout group's rectangle, canvas units.</summary>
[Serializable]
public struct Padding
{
    public float Left, Right, Top, Bottom;
    public Padding(float all) { Left = Right = Top = Bottom = all; }
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
}

public enum ChildAlign { Start, Center, End }

/// <summary>
/// Places the active rectangle children of its object. The UI system arranges every group each frame before pointer
/// events and again before drawing, deepest groups first; <see cref="Rebuild"/> does it at once. Placed children get
/// top-left anchors, their size and an anchored position; a child with <see cref="LayoutIgnore"/> is left alone.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Arranges this group's subtree now (after adding cells, before reading sizes).</summary>
    public void Rebuild() => UISystem.ArrangeTree(Transform);

    /// <summary>Places the children; called by the UI system.</summary>
    protected internal abstract void Arrange();

    /// <summary>Puts a child with its top-left corner <paramref name="left"/> right of and <paramref name="top"/> below the group's top-left corner.</summary>
    protected static void Place(RectTransform child, float left, float top, Vector2 size)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(left + child.Pivot.X * size.X, -(top + (1f - child.Pivot.Y) * size.Y));
    }

    /// <summary>Whether the layout places this child.</summary>
    protected static bool Laid(Transform child, [NotNullWhen(true)] out RectTransform? rt)
    {
        rt = child as RectTransform;
        if (rt == null || child.IsDestroyed || !child.SceneObject.ActiveSelf) return false;
        var ignore = child.SceneObject.GetComponent<LayoutIgnore>();
        return ignore == null || !ignore.Enabled;
    }
}

/// <summary>Keeps a child out of its parent's layout group.</summary>
public sealed class LayoutIgnore : Component { }

/// <summary>
/// Cells of one size in a fixed number of columns, filled row by row from the top-left. With
/// <see cref="ResizeToFit"/> the group's own height follows its rows, which is what a vertical scroll view's content needs.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    int _columns = 4;

    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public bool ResizeToFit = true;

    public int Columns
    {
        get => _columns;
        set
        {
            if (value < 1) { Log.Warning($"GridLayout '{Name}': {value} columns ignored (at least 1)"); return; }
            _columns = value;
        }
    }

    /// <summary>Top-left corner of cell <paramref name="index"/> measured right and down from the group's top-left corner.</summary>
    public Vector2 CellOffset(int index)
    {
        int row = index / _columns, col = index % _columns;
        return new Vector2(Padding.Left + col * (CellSize.X + Spacing.X), Padding.Top + row * (CellSize.Y + Spacing.Y));
    }

    protected internal override void Arrange()
    {
        var rt = RectTransform;
        if (rt == null) return;
        int n = 0;
        var children = rt._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Laid(children[i], out var child)) continue;
            var o = CellOffset(n++);
            Place(child, o.X, o.Y, CellSize);
        }
        if (!ResizeToFit) return;
        int rows = (n + _columns - 1) / _columns;
        float h = Padding.Top + Padding.Bottom + rows * CellSize.Y + MathF.Max(0, rows - 1) * Spacing.Y;
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, h);
    }
}

/// <summary>Shared code of the one-line layouts: children one after another along an axis at their own sizes.</summary>
public abstract class LinearLayout : LayoutGroup
{
    public float Spacing;
    /// <summary>Where children sit across the line.</summary>
    public ChildAlign CrossAlign = ChildAlign.Start;
    /// <summary>Stretch children across the line instead of keeping their own cross size.</summary>
    public bool StretchCross;
    /// <summary>The group's own length along the line follows its children (for a scroll view's content).</summary>
    public bool ResizeToFit;

    protected abstract bool IsHorizontal { get; }

    protected internal override void Arrange()
    {
        var rt = RectTransform;
        if (rt == null) return;
        var own = rt.Rect;
        bool h = IsHorizontal;
        float along = h ? Padding.Left : Padding.Top;
        float crossStart = h ? Padding.Top : Padding.Left;
        float crossRoom = h ? own.Height - Padding.Top - Padding.Bottom : own.Width - Padding.Left - Padding.Right;
        int n = 0;
        var children = rt._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Laid(children[i], out var child)) continue;
            var size = child.Rect.Size;
            float len = h ? size.X : size.Y;
            float cross = StretchCross ? crossRoom : (h ? size.Y : size.X);
            float crossPos = crossStart + CrossAlign switch
            {
                ChildAlign.Center => (crossRoom - cross) * 0.5f,
                ChildAlign.End => crossRoom - cross,
                _ => 0f,
            };
            if (n++ > 0) along += Spacing;
            if (h) Place(child, along, crossPos, new Vector2(len, cross));
            else Place(child, crossPos, along, new Vector2(cross, len));
            along += len;
        }
        if (!ResizeToFit) return;
        float total = along + (h ? Padding.Right : Padding.Bottom);
        rt.SetSizeWithCurrentAnchors(h ? RectAxis.Horizontal : RectAxis.Vertical, total);
    }
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayout : LinearLayout { protected override bool IsHorizontal => true; }

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayout : LinearLayout { protected override bool IsHorizontal => false; }

/// <summary>
/// Sizes its rectangle to a text plus padding, so a background follows its message: the width to the text's widest
/// line (at most <see cref="MaxWidth"/> when that is above zero, the text then wrapping), the height to its lines at
/// that width. The text's own rectangle is expected to fill the fitted one inside the padding.
/// </summary>
public sealed class TextFitter : LayoutGroup
{
    /// <summary>The text to fit; when null, the first text on this object or below it.</summary>
    public Text? Source;
    public bool FitWidth = true;
    public bool FitHeight = true;
    public float MaxWidth;

    protected internal override void Arrange()
    {
        var rt = RectTransform;
        var text = Source ?? GetComponentInChildren<Text>();
        if (rt == null || text == null) return;
        float width = rt.Rect.Width - Padding.Left - Padding.Right;
        if (FitWidth)
        {
            width = text.UnwrappedWidth;
            if (MaxWidth > 0f) width = MathF.Min(width, MaxWidth);
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width + Padding.Left + Padding.Right);
        }
        if (FitHeight)
            rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, text.HeightFor(width) + Padding.Top + Padding.Bottom);
    }
}

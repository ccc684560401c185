namespace Engine;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// A UI rectangle: anchors and pivot in the parent rectangle, anchored position and size in canvas units.
/// The anchors are fractions of the parent rectangle (0,0 its bottom-left, 1,1 its top-right); the size is the
/// distance between the anchors plus <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> is the pivot's offset
/// from the anchor point the pivot would sit at. <see cref="LocalPosition"/> is the pivot's position in the parent's
/// space (relative to the parent's pivot) and always agrees with the layout: setting it moves the anchored position.
/// A rectangle whose parent is not a rectangle lays out against an empty parent rectangle at the parent's origin.
/// The rectangle of a screen-overlay canvas with no rectangle parent is the whole screen in canvas units.
/// </summary>
public class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>The point the rectangle scales and rotates around, as a fraction of its size (0,0 bottom-left).</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    /// <summary>Size minus the distance between the anchors; equals the size when both anchors are the same point.</summary>
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The rectangle in its own space: the pivot is the origin, Y up.</summary>
    public Rect Rect
    {
        get
        {
            if (TryGetScreenCanvas(out var canvas)) return CanvasRootRect(canvas);
            Compute(ParentRect, out var rect, out _);
            return rect;
        }
    }

    /// <summary>The rectangle in the parent's space, before this rectangle's own scale and rotation.</summary>
    public Rect RectInParent
    {
        get
        {
            var r = Rect;
            var p = LocalPosition;
            return new Rect(r.X + p.X, r.Y + p.Y, r.Width, r.Height);
        }
    }

    /// <summary>The parent's rectangle in the parent's space; empty when the parent is not a rectangle.</summary>
    public Rect ParentRect => _parent is RectTransform prt ? prt.Rect : default;

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Sets anchors, pivot and offsets in one go so the rectangle fills its parent exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Makes the rectangle <paramref name="size"/> canvas units long along one axis, keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect.Size;
        if (axis == RectAxis.Horizontal) SizeDelta.X = size - (AnchorMax.X - AnchorMin.X) * parent.X;
        else SizeDelta.Y = size - (AnchorMax.Y - AnchorMin.Y) * parent.Y;
    }

    /// <summary>The pivot's position in the parent's space; set it to move the anchored position.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            if (TryGetScreenCanvas(out var canvas))
            {
                // NOTE: the overlay root maps canvas units to screen pixels through its own transform, so world
                // positions of UI elements are screen pixels. LocalMatrix reads LocalPosition before the scale.
                float s = canvas.ScaleFactor;
                _localScale = new Vector3(s, s, 1f);
                _localEuler = default;
                var screen = canvas.ScreenSize;
                return new Vector3(screen.X * 0.5f, screen.Y * 0.5f, _localPosition.Z);
            }
            Compute(ParentRect, out _, out var pivot);
            return new Vector3(pivot.X, pivot.Y, _localPosition.Z);
        }
        set
        {
            _localPosition.Z = value.Z;
            if (TryGetScreenCanvas(out _)) return;
            var parent = ParentRect;
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(parent);
        }
    }

    /// <summary>Corners in the canvas's world (screen pixels for an overlay canvas, world units otherwise): bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
    }

    /// <summary>The canvas this rectangle is drawn by (the top-most canvas above it), or null.</summary>
    public Canvas? Canvas => UISystem.RootCanvasOf(this);

    /// <summary>Screen pixel (bottom-left origin) to this rectangle's own space. False when no canvas or camera can map it.</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = Canvas;
        if (canvas == null || !canvas.ScreenToWorld(screen, out var world)) return false;
        local = Vector2.Transform(world, WorldToLocal);
        return true;
    }

    /// <summary>A point of this rectangle's own space to screen pixels (bottom-left origin).</summary>
    public bool LocalToScreenPoint(Vector2 local, out Vector2 screen)
    {
        screen = default;
        var canvas = Canvas;
        if (canvas == null) return false;
        return canvas.WorldToScreen(Vector2.Transform(local, LocalToWorld), out screen);
    }

    // ---- layout ----

    Vector2 AnchorReference(in Rect parent)
    {
        var aMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var aMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        return aMin + (aMax - aMin) * Pivot;
    }

    /// <summary>This rectangle (own space) and its pivot's position (parent space) inside a parent rectangle.</summary>
    internal void Compute(in Rect parent, out Rect rect, out Vector2 pivotInParent)
    {
        var aMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var aMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = aMax - aMin + SizeDelta;
        pivotInParent = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Own rectangle and local matrix for a walk that already knows the parent's rectangle.</summary>
    internal void ComputeLocal(in Rect parent, out Rect rect, out Matrix3x2 local)
    {
        Compute(parent, out rect, out var p);
        local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
              * Matrix3x2.CreateRotation(_localEuler.Z * Mathf.Deg2Rad)
              * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    internal static Rect CanvasRootRect(Canvas canvas)
    {
        var size = canvas.Size;
        return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>This rectangle carries a screen-overlay canvas and is not inside another rectangle.</summary>
    internal bool TryGetScreenCanvas([NotNullWhen(true)] out Canvas? canvas)
    {
        canvas = null;
        if (_parent is RectTransform || SceneObject == null) return false;
        var comps = SceneObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas c && !c.IsDestroyed && c.RenderMode == CanvasRenderMode.ScreenOverlay)
            {
                canvas = c;
                return true;
            }
        }
        return false;
    }
}

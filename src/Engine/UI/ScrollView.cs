namespace Engine;

/// <summary>How a scroll view treats content dragged past its ends.</summary>
public enum ScrollMovement
{
    /// <summary>No limits.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past an end with growing resistance and springs back when let go.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when null) by dragging, with inertia
/// after release, and by the mouse wheel. Normalized positions run 0..1 on each axis with 0 at the bottom (vertical)
/// or left (horizontal) end, so a vertical list opens at 1. Content that fits inside the viewport along an axis has
/// nothing to scroll: it rests against the top (or left) edge, reads 1 vertically and 0 horizontally, and setting that
/// axis changes nothing. Positions set outside 0..1 are cut to the ends. <see cref="OnValueChanged"/> reports the normalized position whenever it changes.
/// Movement runs on real time so a paused game still scrolls.
/// </summary>
public class ScrollView : Component, IDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    public ScrollMovement Movement = ScrollMovement.Elastic;
    /// <summary>Seconds an elastic overshoot takes to spring back (roughly).</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Fraction of the speed left after one second of free movement.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units per unit of wheel movement.</summary>
    public float WheelSensitivity = 60f;
    public UIEvent<Vector2> OnValueChanged = new();

    [DoNotClone] Vector2 _velocity;
    [DoNotClone] bool _dragging;
    [DoNotClone] Vector2 _pointerStart, _contentStart, _prevPosition;
    [DoNotClone] bool _hasPrev;
    [DoNotClone] Vector2 _lastReported;
    [DoNotClone] bool _primed;

    /// <summary>Content speed in canvas units per second (content-parent space).</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    RectTransform? View => Viewport ?? Transform as RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    /// <summary>0 with the content's left edge at the viewport's left edge, 1 with its right edge at the right edge.</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }

    /// <summary>0 with the content's bottom at the viewport's bottom, 1 with its top at the viewport's top.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Moves the content the least that brings <paramref name="child"/> (anything under the content) into the viewport.</summary>
    public void ScrollIntoView(RectTransform child)
    {
        if (child == null || Content == null || !GetBounds(out var view, out _)) return;
        var parent = Content.Parent;
        if (parent == null || !Matrix3x2.Invert(parent.LocalToWorld, out var inv)) return;
        var r = Bounds(child.Rect, child.LocalToWorld * inv);
        var move = Vector2.Zero;
        if (Horizontal)
        {
            if (r.Width >= view.Width || r.XMin < view.XMin) move.X = view.XMin - r.XMin;
            else if (r.XMax > view.XMax) move.X = view.XMax - r.XMax;
        }
        if (Vertical)
        {
            if (r.Height >= view.Height || r.YMax > view.YMax) move.Y = view.YMax - r.YMax;
            else if (r.YMin < view.YMin) move.Y = view.YMin - r.YMin;
        }
        if (move == Vector2.Zero) return;
        Prime();
        _velocity = Vector2.Zero;
        Content.AnchoredPosition += move;
        // Back inside the scroll range when the child sits at an end.
        if (Horizontal) SetNormalized(0, GetNormalized(0));
        if (Vertical) SetNormalized(1, GetNormalized(1));
        _prevPosition = Content.AnchoredPosition;
        Report();
    }

    float GetNormalized(int axis)
    {
        if (!GetBounds(out var view, out var content)) return axis == 1 ? 1f : 0f;
        float range = Size(content, axis) - Size(view, axis);
        if (range <= 0.001f) return axis == 1 ? 1f : 0f;
        return (Min(view, axis) - Min(content, axis)) / range;
    }

    void SetNormalized(int axis, float value)
    {
        if (float.IsNaN(value)) { Log.Warning($"ScrollView '{Name}': normalized position NaN ignored"); return; }
        if (!GetBounds(out var view, out var content)) return;
        float range = Size(content, axis) - Size(view, axis);
        if (range <= 0.001f) return;
        Prime();
        value = Mathf.Clamp01(value);
        float delta = Min(view, axis) - value * range - Min(content, axis);
        var p = Content.AnchoredPosition;
        if (axis == 0) { p.X += delta; _velocity.X = 0f; } else { p.Y += delta; _velocity.Y = 0f; }
        Content.AnchoredPosition = p;
        _prevPosition = p;
        Report();
    }

    static float Min(in Rect r, int axis) => axis == 0 ? r.XMin : r.YMin;
    static float Size(in Rect r, int axis) => axis == 0 ? r.Width : r.Height;

    /// <summary>Viewport and content bounds in the content's parent space (where anchored positions move).</summary>
    [MemberNotNullWhen(true, nameof(Content))]
    bool GetBounds(out Rect view, out Rect content)
    {
        view = content = default;
        var view_ = View;
        if (Content == null || view_ == null) return false;
        var cr = Content.Rect;
        content = Bounds(cr, Content.LocalMatrix);
        var parent = Content.Parent;
        if (ReferenceEquals(parent, view_)) { view = view_.Rect; return true; }
        if (parent == null) return false;
        if (!Matrix3x2.Invert(parent.LocalToWorld, out var inv)) return false;
        view = Bounds(view_.Rect, view_.LocalToWorld * inv);
        return !float.IsNaN(view.X);
    }

    static Rect Bounds(in Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                           MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>How far the content (moved by <paramref name="move"/>) must go to lie within the limits.</summary>
    Vector2 OutOfBounds(in Rect view, in Rect content, Vector2 move)
    {
        if (Movement == ScrollMovement.Unrestricted) return Vector2.Zero;
        var o = Vector2.Zero;
        if (Horizontal)
        {
            float min = content.XMin + move.X, max = content.XMax + move.X;
            if (content.Width <= view.Width) o.X = view.XMin - min;
            else if (min > view.XMin) o.X = view.XMin - min;
            else if (max < view.XMax) o.X = view.XMax - max;
        }
        if (Vertical)
        {
            float min = content.YMin + move.Y, max = content.YMax + move.Y;
            if (content.Height <= view.Height) o.Y = view.YMax - max;
            else if (min > view.YMin) o.Y = view.YMin - min;
            else if (max < view.YMax) o.Y = view.YMax - max;
        }
        return o;
    }

    // Resistance when pulling past an end: the shown overshoot approaches half the viewport.
    static float Rubber(float overshoot, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        float half = viewSize * 0.5f;
        return overshoot * half / (half + MathF.Abs(overshoot));
    }

    void IDragHandler.OnBeginDrag(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        var parent = Content.Parent;
        if (parent == null || !UISystem.ScreenToLocal(parent, e.Position, out _pointerStart)) return;
        _velocity = Vector2.Zero;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        if (!UISystem.ScreenToLocal(Content.Parent, e.Position, out var p)) return;
        Prime();
        var d = p - _pointerStart;
        var target = _contentStart + new Vector2(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);
        if (GetBounds(out var view, out var content))
        {
            var o = OutOfBounds(view, content, target - Content.AnchoredPosition);
            if (Movement == ScrollMovement.Clamped) target += o;
            else if (Movement == ScrollMovement.Elastic)
            {
                // target + o is the nearest position within limits; show only part of the overshoot.
                if (o.X != 0f) target.X = target.X + o.X + Rubber(-o.X, view.Width);
                if (o.Y != 0f) target.Y = target.Y + o.Y + Rubber(-o.Y, view.Height);
            }
        }
        Content.AnchoredPosition = target;
        Report();
    }

    void IDragHandler.OnEndDrag(PointerEventData e) { _dragging = false; }

    void IScrollHandler.OnScroll(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        Prime();
        float d = e.ScrollDelta * WheelSensitivity;
        var p = Content.AnchoredPosition;
        // Wheel away from the player shows what lies above (or, for a horizontal-only view, to the left).
        if (Vertical) p.Y -= d; else if (Horizontal) p.X += d;
        if (Movement != ScrollMovement.Unrestricted && GetBounds(out var view, out var content))
            p += OutOfBounds(view, content, p - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        Content.AnchoredPosition = p;
        _prevPosition = p;
        Report();
    }

    protected override void OnDisable() { _dragging = false; _velocity = Vector2.Zero; _hasPrev = false; }

    protected override void LateUpdate()
    {
        if (Content == null || Time is not { } time) return;
        float dt = time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        Prime();
        var pos = Content.AnchoredPosition;
        if (!_dragging && GetBounds(out var view, out var content))
        {
            var o = OutOfBounds(view, content, Vector2.Zero);
            if (o != Vector2.Zero || _velocity != Vector2.Zero)
            {
                for (int axis = 0; axis < 2; axis++)
                {
                    bool on = axis == 0 ? Horizontal : Vertical;
                    float v = axis == 0 ? _velocity.X : _velocity.Y;
                    float p = axis == 0 ? pos.X : pos.Y;
                    float off = axis == 0 ? o.X : o.Y;
                    if (!on) v = 0f;
                    else if (Movement == ScrollMovement.Elastic && off != 0f)
                    {
                        float goal = p + off;
                        p = SmoothDamp(p, goal, ref v, MathF.Max(Elasticity, 0.01f), dt);
                        if (MathF.Abs(goal - p) < 0.1f) { p = goal; v = 0f; }
                    }
                    else if (Inertia)
                    {
                        v *= MathF.Pow(Mathf.Clamp01(DecelerationRate), dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        p += v * dt;
                    }
                    else v = 0f;
                    if (axis == 0) { pos.X = p; _velocity.X = v; } else { pos.Y = p; _velocity.Y = v; }
                }
                if (Movement == ScrollMovement.Clamped)
                {
                    var c = OutOfBounds(view, content, pos - Content.AnchoredPosition);
                    pos += c;
                    if (c.X != 0f) _velocity.X = 0f;
                    if (c.Y != 0f) _velocity.Y = 0f;
                }
                Content.AnchoredPosition = pos;
            }
        }
        if (_dragging && Inertia && _hasPrev)
        {
            var now = (pos - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, now, Mathf.Clamp01(dt * 10f));
        }
        _prevPosition = pos;
        _hasPrev = true;
        Report();
    }

    // Critically damped spring towards the goal (settles in about smoothTime seconds without overshoot).
    static float SmoothDamp(float current, float goal, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - goal;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return goal + (change + temp) * exp;
    }

    // The position before the first change is the baseline: only later changes are reported.
    void Prime()
    {
        if (_primed) return;
        _primed = true;
        _lastReported = NormalizedPosition;
    }

    void Report()
    {
        var n = NormalizedPosition;
        if (n == _lastReported) return;
        _lastReported = n;
        OnValueChanged.Invoke(n);
    }
}

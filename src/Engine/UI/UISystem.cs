namespace Engine;

/// <summary>
/// The UI's per-frame work. Before the updates (<see cref="ProcessPointer"/>): lays out every canvas, then routes the
/// pointer. A press goes to the top-most raycast target under the pointer: the nearest object at or above it with a
/// pointer-down handler gets pointer-down, and the nearest with a click handler gets a click if the release lands on
/// the same click handler. Once the pointer moves past <see cref="DragThreshold"/> the nearest drag handler (a scroll
/// view) gets the drag; if that is not the pressed object it takes the press over: the pressed object gets its
/// pointer-up at once and no click. Handlers on inactive or disabled components, non-interactable controls and
/// objects under a non-interactable canvas group are passed over in favour of their parents. Raycasts skip graphics
/// that are inactive, disabled, not raycast targets, under a canvas group that does not block raycasts, outside an
/// enclosing mask, or scaled to nothing. Canvases are found by walking the loaded scenes each time (nothing registers).
/// </summary>
public sealed class UISystem
{
    enum Send { Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }

    struct CanvasEntry
    {
        public Canvas Canvas;
        public int Group, Layer, Order, Index;
    }

    readonly Runtime _rt;
    readonly PointerEventData _event = new();
    readonly UIDrawContext _ctx = new();
    readonly List<Component> _scratch = new();
    readonly List<UIHit> _pressHits = new();
    readonly List<UIHit> _queryHits = new();
    readonly HashSet<object> _reported = new(ReferenceEqualityComparer.Instance);
    CanvasEntry[] _canvases = new CanvasEntry[8];
    int _canvasCount, _walkIndex;
    Rect[] _clips = new Rect[8];
    int _clipDepth;

    SceneObject? _downObj, _upObj, _clickObj, _dragObj;
    bool _pressing, _dragging;

    internal UISystem(Runtime rt) { _rt = rt; Focus = new FocusNavigator(rt, this); }

    /// <summary>Keyboard and pad focus over the controls of the top-most screen or popup.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>The control under the mouse that a click would reach, or null (also null while keys or a pad are used).</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>Screen pixels the pointer must travel from the press before a drag starts.</summary>
    public float DragThreshold = 10f;

    /// <summary>The control pressed last (it shows its selected tint), or null after a press on nothing.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>The pointer as the handlers last saw it.</summary>
    public PointerEventData Pointer => _event;

    /// <summary>A drag is in progress.</summary>
    public bool IsDragging => _dragging;

    // ---- frame ----

    internal void ProcessPointer()
    {
        Collect();
        for (int i = 0; i < _canvasCount; i++) ArrangeTree(_canvases[i].Canvas.Transform);

        var input = _rt.Input;
        var pos = input.PointerPosition;
        _event.Position = pos;
        _event.Delta = input.PointerDelta;

        if (input.Wheel != 0f) Wheel(pos, input.Wheel);
        if (input.PointerPressed)
        {
            if (_pressing) Release(pos);
            Press(pos);
        }
        else if (_pressing && input.PointerHeld) Move(pos);
        if (input.PointerReleased && _pressing) Release(pos, click: input.IsOpen);

        UpdateHover(pos);
        Focus.Update();
    }

    void UpdateHover(Vector2 pos)
    {
        SceneObject? hovered = null;
        if (_rt.Input.LastDevice == InputDevice.Pointer && _rt.Input.IsOpen && !_dragging)
        {
            RaycastAll(pos, _pressHits);
            var hit = _pressHits.Count > 0 ? _pressHits[0].SceneObject : null;
            _pressHits.Clear();
            var ctl = FindHandler<UIControl>(hit);
            // Only what a click would reach: a control without a click handler (or covered by one) shows nothing.
            if (ctl != null && FindHandler<IPointerClickHandler>(hit) == ctl) hovered = ctl;
        }
        Hovered = hovered;
        _rt.Application.CursorHand = hovered != null;
    }

    /// <summary>The top-most hit under a screen point, or null.</summary>
    internal SceneObject? TopHit(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, _pressHits);
        var hit = _pressHits.Count > 0 ? _pressHits[0].SceneObject : null;
        _pressHits.Clear();
        return hit;
    }

    /// <summary>Lays out every canvas now (layout groups, content sizes), as the frame does before pointer events and drawing.</summary>
    public void ForceLayout()
    {
        Collect();
        for (int i = 0; i < _canvasCount; i++) ArrangeTree(_canvases[i].Canvas.Transform);
    }

    // ---- raycasts ----

    /// <summary>
    /// Every raycast-target graphic under a screen point (pixels, origin bottom-left), top-most first: overlay canvases
    /// by sort order, then world-space canvases by sorting layer and order; within a canvas, later in hierarchy order
    /// is higher. Clears <paramref name="results"/> first; returns the count.
    /// </summary>
    public int RaycastAll(Vector2 screenPosition, List<UIHit> results)
    {
        results.Clear();
        Collect();
        for (int i = 0; i < _canvasCount; i++)
        {
            var canvas = _canvases[i].Canvas;
            var rt = canvas.RectTransform;
            if (rt == null || !canvas.TryRootMatrix(out var m) || !canvas.TryWorldToTarget(out _, out int h)) continue;
            int start = results.Count;
            HitNode(rt, m, rt.Rect, new Vector2(screenPosition.X, h - screenPosition.Y), results, canvas);
            results.Reverse(start, results.Count - start);
        }
        return results.Count;
    }

    public bool IsPointerOverUI(Vector2 screenPosition) => RaycastAll(screenPosition, _queryHits) > 0;

    /// <summary>Whether the pointer's current position is over a raycast target.</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(_rt.Input.PointerPosition);

    void HitNode(Transform t, in Matrix3x2 m, in Rect rect, Vector2 point, List<UIHit> results, Canvas canvas)
    {
        var so = t.SceneObject;
        var comps = so._components;
        bool mask = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g && !g.BlocksRaycasts) return;
            if (c is RectMask) mask = true;
        }
        // A rectangle scaled to nothing (a popup panel before it opens) hides everything under it.
        if (!Matrix3x2.Invert(m, out var inv)) return;
        var local = Vector2.Transform(point, inv);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.Enabled || gr.IsDestroyed || !gr.RaycastTarget) continue;
            if (!gr.ContainsLocalPoint(local, rect)) continue;
            results.Add(new UIHit { Graphic = gr, SceneObject = so, Layer = so.Layer, Canvas = canvas });
        }
        if (mask && !rect.Contains(local)) return;
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf || child.IsDestroyed) continue;
            ChildLayout(child, rect, out var cr, out var cl);
            HitNode(child, cl * m, cr, point, results, canvas);
        }
    }

    static void ChildLayout(Transform child, in Rect parentRect, out Rect rect, out Matrix3x2 local)
    {
        if (child is RectTransform crt) crt.ComputeLocal(parentRect, out rect, out local);
        else { rect = default; local = child.LocalMatrix; }
    }

    // ---- pointer routing ----

    void Press(Vector2 pos)
    {
        _pressing = true;
        _dragging = false;
        _event.PressPosition = pos;
        _event.IsDragging = false;
        _event.EligibleForClick = true;
        _event.PressTime = _rt.Time.UnscaledTime;
        RaycastAll(pos, _pressHits);
        var hit = _pressHits.Count > 0 ? _pressHits[0].SceneObject : null;
        _pressHits.Clear();
        _event.PressedHit = hit;
        _downObj = FindHandler<IPointerDownHandler>(hit);
        _upObj = FindHandler<IPointerUpHandler>(hit);
        _clickObj = FindHandler<IPointerClickHandler>(hit);
        _dragObj = FindHandler<IDragHandler>(hit);
        _event.PressedObject = _downObj ?? _clickObj;
        Selected = FindHandler<UIControl>(hit);
        Dispatch(_downObj, Send.Down);
    }

    void Move(Vector2 pos)
    {
        bool began = false;
        if (!_dragging && _dragObj != null && Vector2.Distance(pos, _event.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            began = true;
            _event.IsDragging = true;
            if (_dragObj != _clickObj && _dragObj != _downObj)
            {
                // The drag handler (a scroll view) takes the press over from the button under the pointer.
                _event.EligibleForClick = false;
                var up = _upObj;
                _upObj = null;
                _clickObj = null;
                Dispatch(up, Send.Up);
            }
            Dispatch(_dragObj, Send.BeginDrag);
        }
        if (_dragging && (began || _event.Delta != Vector2.Zero)) Dispatch(_dragObj, Send.Drag);
    }

    /// <param name="click">False when the lift was forced by a cover: the pressed control hears its pointer-up only.</param>
    void Release(Vector2 pos, bool click = true)
    {
        RaycastAll(pos, _pressHits);
        var hit = _pressHits.Count > 0 ? _pressHits[0].SceneObject : null;
        _pressHits.Clear();
        var up = _upObj; var clickObj = _clickObj; var drag = _dragObj; bool dragging = _dragging;
        _pressing = false; _dragging = false;
        _upObj = _downObj = _clickObj = _dragObj = null;
        Dispatch(up, Send.Up);
        if (click && clickObj != null && _event.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == clickObj) Dispatch(clickObj, Send.Click);
        if (dragging) Dispatch(drag, Send.EndDrag);
        _event.IsDragging = false;
    }

    void Wheel(Vector2 pos, float wheel)
    {
        RaycastAll(pos, _pressHits);
        var hit = _pressHits.Count > 0 ? _pressHits[0].SceneObject : null;
        _pressHits.Clear();
        var target = FindHandler<IScrollHandler>(hit);
        if (target == null) return;
        _event.ScrollDelta = wheel;
        Dispatch(target, Send.Scroll);
        _event.ScrollDelta = 0f;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with a live handler of type T that may be used.</summary>
    internal static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        if (start == null) return null;
        for (Transform? t = start.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not T || !c.Enabled || c.IsDestroyed) continue;
                if (c is UIControl ctl && !ctl.Interactable) continue;
                if (!GroupsAllowInteraction(t)) break;
                return t.SceneObject;
            }
        }
        return null;
    }

    internal void Activate(SceneObject o, Vector2 screenPos)
    {
        // A key or pad press stands for a tap at the control's centre: down, up and click, as a finger would.
        _event.Position = screenPos;
        _event.PressPosition = screenPos;
        _event.Delta = Vector2.Zero;
        _event.EligibleForClick = true;
        _event.IsDragging = false;
        _event.PressedObject = o;
        Selected = o;
        Dispatch(o, Send.Down);
        Dispatch(o, Send.Up);
        Dispatch(o, Send.Click);
    }

    void Dispatch(SceneObject? o, Send kind)
    {
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) return;
        _scratch.Clear();
        _scratch.AddRange(o._components);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.IsDestroyed || !c.Enabled || c.SceneObject != o) continue;
            // The end of a press always arrives, so a control can drop its pressed look even after being disabled.
            if (kind != Send.Up && kind != Send.EndDrag && c is UIControl ctl && !ctl.Interactable) continue;
            try
            {
                switch (kind)
                {
                    case Send.Down: (c as IPointerDownHandler)?.OnPointerDown(_event); break;
                    case Send.Up: (c as IPointerUpHandler)?.OnPointerUp(_event); break;
                    case Send.Click: (c as IPointerClickHandler)?.OnPointerClick(_event); break;
                    case Send.BeginDrag: (c as IDragHandler)?.OnBeginDrag(_event); break;
                    case Send.Drag: (c as IDragHandler)?.OnDrag(_event); break;
                    case Send.EndDrag: (c as IDragHandler)?.OnEndDrag(_event); break;
                    case Send.Scroll: (c as IScrollHandler)?.OnScroll(_event); break;
                }
            }
            catch (Exception e)
            {
                _rt.Log.Exception(e, $"{c.GetType().Name} on '{o.Name}' handling {kind}");
            }
        }
        _scratch.Clear();
    }

    // ---- drawing ----

    /// <summary>Draws a root canvas's tree from its rectangle <paramref name="rt"/>; <paramref name="rootToTarget"/> maps that rectangle's own space to target pixels.</summary>
    internal void EmitCanvas(RectTransform rt, DrawList list, Matrix3x2 rootToTarget)
    {
        ArrangeTree(rt);
        _ctx.Use(list);
        _ctx.Measurer = _rt.Rendering.TextMeasurer ?? new EstimatedTextMeasurer();
        _clipDepth = 0;
        EmitNode(rt, rootToTarget, rt.Rect, 1f, true);
        if (_clipDepth > 0) { _clipDepth = 0; list.Add().Op = DrawOp.ClearClip; }
        _ctx.Use(null);
    }

    void EmitNode(Transform t, in Matrix3x2 m, in Rect rect, float alpha, bool allow)
    {
        var so = t.SceneObject;
        var comps = so._components;
        bool mask = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g) { alpha *= g.Alpha; allow &= g.Interactable; }
            else if (c is RectMask) mask = true;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIControl ctl && !ctl.IsDestroyed) ctl.ApplyTint(allow);
        if (alpha <= 0f) return;

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            _ctx.Rect = rect;
            _ctx.Matrix = m;
            _ctx.Alpha = alpha;
            _ctx.Tint = g._tint;
            try { g.Draw(_ctx); }
            catch (Exception e) { if (_reported.Add(g)) _rt.Log.Exception(e, $"drawing {g.GetType().Name} on '{so.Name}'"); }
        }

        if (mask) PushClip(m, rect);
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf || child.IsDestroyed) continue;
            ChildLayout(child, rect, out var cr, out var cl);
            EmitNode(child, cl * m, cr, alpha, allow);
        }
        if (mask) PopClip();
    }

    void PushClip(in Matrix3x2 m, in Rect rect)
    {
        var a = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), m);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m);
        var c = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        var d = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        if (_clipDepth > 0)
        {
            var o = _clips[_clipDepth - 1];
            x0 = MathF.Max(x0, o.XMin); y0 = MathF.Max(y0, o.YMin);
            x1 = MathF.Min(x1, o.XMax); y1 = MathF.Min(y1, o.YMax);
        }
        var clip = Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        if (_clipDepth == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipDepth++] = clip;
        ref var cmd = ref _ctx.List.Add();
        cmd.Op = DrawOp.SetClip;
        cmd.Clip = clip;
    }

    void PopClip()
    {
        _clipDepth--;
        ref var cmd = ref _ctx.List.Add();
        if (_clipDepth == 0) cmd.Op = DrawOp.ClearClip;
        else { cmd.Op = DrawOp.SetClip; cmd.Clip = _clips[_clipDepth - 1]; }
    }

    // ---- layout ----

    /// <summary>Arranges layout groups of a subtree, deepest first, so a group sees its children's final sizes.</summary>
    internal static void ArrangeTree(Transform? t)
    {
        if (t == null) return;
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.ActiveSelf && !child.IsDestroyed) ArrangeTree(child);
        }
        var comps = t.SceneObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not LayoutGroup g || !g.Enabled || g.IsDestroyed) continue;
            try { g.Arrange(); }
            catch (Exception e) { (g.Runtime?.Log ?? Runtime.FallbackLog).Exception(e, $"layout of '{g.Name}'"); }
        }
    }

    // ---- canvases ----

    void Collect()
    {
        _canvasCount = 0;
        _walkIndex = 0;
        var roots = _rt.Scenes.ShownScene._roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        roots = _rt.Scenes.Persistent._roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        // Top-most first; insertion sort keeps equal keys in walk order and allocates nothing.
        for (int i = 1; i < _canvasCount; i++)
        {
            var e = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Above(e, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = e;
        }
    }

    static bool Above(in CanvasEntry a, in CanvasEntry b)
    {
        if (a.Group != b.Group) return a.Group < b.Group;
        if (a.Layer != b.Layer) return a.Layer > b.Layer;
        if (a.Order != b.Order) return a.Order > b.Order;
        return a.Index > b.Index;
    }

    void Walk(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Canvas c || !c.Enabled || c.IsDestroyed) continue;
            if (_canvasCount == _canvases.Length) Array.Resize(ref _canvases, _canvases.Length * 2);
            bool overlay = c.RenderMode == CanvasRenderMode.ScreenOverlay;
            _canvases[_canvasCount++] = new CanvasEntry
            {
                Canvas = c,
                Group = overlay ? 0 : 1,
                Layer = overlay ? 0 : SortingLayers.OrderOf(c.SortingLayerName),
                Order = overlay ? c.SortOrder : c.SortingOrder,
                Index = _walkIndex++,
            };
            // Canvases further down belong to this one's tree.
            return;
        }
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject);
    }

    // ---- helpers ----

    /// <summary>The top-most canvas at or above <paramref name="t"/>, or null.</summary>
    public static Canvas? RootCanvasOf(Transform? t)
    {
        Canvas? found = null;
        for (; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c.IsDestroyed) { found = c; break; }
        }
        return found;
    }

    /// <summary>The product of the alphas of enabled canvas groups at and above <paramref name="t"/>.</summary>
    public static float GroupAlpha(Transform? t)
    {
        float a = 1f;
        for (; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed) a *= g.Alpha;
        }
        return a;
    }

    /// <summary>False when an enabled canvas group at or above <paramref name="t"/> turns interaction off.</summary>
    public static bool GroupsAllowInteraction(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>Screen pixel (origin bottom-left) to the local space of any transform under a canvas.</summary>
    public static bool ScreenToLocal(Transform? t, Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = RootCanvasOf(t);
        if (t == null || canvas == null || !canvas.ScreenToWorld(screen, out var world)) return false;
        if (!Matrix3x2.Invert(t.LocalToWorld, out var inv)) return false;
        local = Vector2.Transform(world, inv);
        return true;
    }
}

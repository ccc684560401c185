namespace Engine;

/// <summary>
/// Keyboard and game-pad focus. The focusable controls are the interactable controls of the current scope (the
/// game names it: the top popup, or null for the whole screen) that a tap at their centre would reach, so whatever a
/// popup, an ad or an overlay covers cannot take the focus; a control inside a scroll view counts while the scroll
/// view itself can be reached, and is scrolled into view when focused. Arrows, the d-pad and the left stick move to
/// the nearest control in that direction (grids navigate as grids), Tab and Shift+Tab go through them in reading
/// order, Enter, Space or pad A press the focused control. The ring is shown only while keys or the pad were used
/// last; the first key after the mouse brings it back without moving it.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Stick deflection that counts as a push.</summary>
    public const float StickPush = 0.5f;
    /// <summary>Seconds a held stick waits before repeating, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.15f;

    readonly Runtime _rt;
    readonly UISystem _ui;
    readonly List<Component> _controls = new();
    readonly List<Candidate> _candidates = new();
    readonly Comparison<Candidate> _readingOrder = ReadingOrder;
    bool _visibleLastFrame;
    Vector2 _stickDir;
    float _stickHeld;

    struct Candidate
    {
        public SceneObject Object;
        public Rect Rect;
    }

    internal FocusNavigator(Runtime rt, UISystem ui) { _rt = rt; _ui = ui; }

    /// <summary>Off until a game turns it on: a screen that reads the arrows itself (an editor) keeps them.</summary>
    public bool Enabled;

    /// <summary>The focused control's object, or null.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>The focus ring is to be drawn: a control is focused and keys or the pad were used last.</summary>
    public bool Visible => Enabled && _rt.Input.LastDevice == InputDevice.Keys && IsUsable(Focused);

    /// <summary>Where focus may go: a transform whose subtree is the top-most popup, or null for every canvas.</summary>
    public Func<Transform?>? Scope;

    /// <summary>True while nothing may take the focus (an ad or a loading overlay covers the screen).</summary>
    public Func<bool>? Suspended;

    /// <summary>
    /// While the ring is hidden, Left and Right stay with the screen (the lobby's carousel); Tab, Up, Down and the
    /// pad still bring the ring up.
    /// </summary>
    public bool SideArrowsBelongToScreen;

    /// <summary>The focused control's rectangle in screen pixels (origin bottom-left).</summary>
    public bool TryGetFocusRect(out Rect rect)
    {
        rect = default;
        return Focused != null && ScreenRect(Focused, out rect);
    }

    /// <summary>Puts the focus on <paramref name="o"/> (null clears it).</summary>
    public void SetFocus(SceneObject? o)
    {
        Focused = o;
        if (o != null) ScrollIntoView(o);
    }

    internal void Update()
    {
        var input = _rt.Input;
        if (!Enabled || !input.IsOpen) return;
        bool wasVisible = _visibleLastFrame;
        if (Suspended != null && Suspended())
        {
            _visibleLastFrame = false;
            return;
        }

        // A popup opened over the focused control takes the focus away from it.
        var scope = Scope?.Invoke();
        if (Focused != null && scope != null && !Focused.Transform.IsChildOf(scope)) Focused = null;

        bool shift = (input.Modifiers & KeyModifiers.Shift) != 0;
        int tab = input.KeyPressed(Key.Tab) ? (shift ? -1 : 1) : 0;
        var dir = Vector2.Zero;
        Key dirKey = Key.None;
        bool sideHeld = SideArrowsBelongToScreen && !wasVisible;
        if (input.KeyPressed(Key.Up)) { dir = new Vector2(0, 1); dirKey = Key.Up; }
        else if (input.KeyPressed(Key.Down)) { dir = new Vector2(0, -1); dirKey = Key.Down; }
        else if (!sideHeld && input.KeyPressed(Key.Left)) { dir = new Vector2(-1, 0); dirKey = Key.Left; }
        else if (!sideHeld && input.KeyPressed(Key.Right)) { dir = new Vector2(1, 0); dirKey = Key.Right; }
        else if (input.PadPressed(PadButton.DPadUp)) dir = new Vector2(0, 1);
        else if (input.PadPressed(PadButton.DPadDown)) dir = new Vector2(0, -1);
        else if (input.PadPressed(PadButton.DPadLeft)) dir = new Vector2(-1, 0);
        else if (input.PadPressed(PadButton.DPadRight)) dir = new Vector2(1, 0);
        else if (!input.PadPointer) dir = StickStep(input.LeftStick);

        bool keyActivate = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space);
        bool padActivate = !input.PadPointer && input.PadPressed(PadButton.A);

        if (tab != 0 || dir != Vector2.Zero)
        {
            Collect();
            int current = IndexOf(Focused);
            if (_candidates.Count == 0) Focused = null;
            else if (current < 0 || !wasVisible)
            {
                // The first key shows the ring where it was, or on the first control.
                if (current < 0) Focused = _candidates[0].Object;
            }
            else if (tab != 0)
                Focused = _candidates[(current + tab + _candidates.Count) % _candidates.Count].Object;
            else
            {
                int next = Nearest(current, dir);
                if (next >= 0) Focused = _candidates[next].Object;
            }
            if (tab != 0) input.Consume(Key.Tab);
            if (dirKey != Key.None) input.Consume(dirKey);
            if (Focused != null) ScrollIntoView(Focused);
        }
        else if ((keyActivate || padActivate) && wasVisible && IsUsable(Focused) && Focused.GetComponent<UIControl>() != null)
        {
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            ScreenRect(Focused, out var r);
            _ui.Activate(Focused, r.Center);
        }
        else if (padActivate)
        {
            // Pad A with no ring answers as Enter does (a popup's confirm button, the lobby's play).
            input.Inject(Key.Enter);
        }
        _visibleLastFrame = Visible;
    }

    Vector2 StickStep(Vector2 stick)
    {
        var dir = Vector2.Zero;
        if (stick.Length() >= StickPush)
            dir = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        if (dir == Vector2.Zero) { _stickDir = Vector2.Zero; _stickHeld = 0f; return Vector2.Zero; }
        if (dir != _stickDir) { _stickDir = dir; _stickHeld = 0f; return dir; }
        float before = _stickHeld;
        _stickHeld += _rt.Time.UnscaledDeltaTime;
        if (_stickHeld < RepeatDelay) return Vector2.Zero;
        // One step each time the held time crosses another interval past the delay.
        int a = before < RepeatDelay ? -1 : (int)((before - RepeatDelay) / RepeatInterval);
        int b = (int)((_stickHeld - RepeatDelay) / RepeatInterval);
        return b > a ? dir : Vector2.Zero;
    }

    /// <summary>The focusable controls now, in reading order (top row first, left to right).</summary>
    public int CollectFocusable(List<SceneObject> results)
    {
        Collect();
        results.Clear();
        for (int i = 0; i < _candidates.Count; i++) results.Add(_candidates[i].Object);
        return results.Count;
    }

    void Collect()
    {
        _candidates.Clear();
        _ui.ForceLayout();
        var scope = Scope?.Invoke();
        _controls.Clear();
        if (scope != null) Gather(scope);
        else
        {
            var roots = _rt.Scenes.ShownScene._roots;
            for (int i = 0; i < roots.Count; i++) Gather(roots[i].Transform);
            roots = _rt.Scenes.Persistent._roots;
            for (int i = 0; i < roots.Count; i++) Gather(roots[i].Transform);
        }
        for (int i = 0; i < _controls.Count; i++)
        {
            var o = _controls[i].SceneObject;
            if (!IsUsable(o) || !ScreenRect(o, out var r) || r.Width <= 0f || r.Height <= 0f) continue;
            if (!Reachable(o, r)) continue;
            _candidates.Add(new Candidate { Object = o, Rect = r });
        }
        _controls.Clear();
        _candidates.Sort(_readingOrder);
    }

    void Gather(Transform t)
    {
        if (t == null || !t.SceneObject.ActiveSelf || t.IsDestroyed) return;
        var comps = t.SceneObject._components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i] is UIControl c && c is IPointerClickHandler || comps[i] is FocusTarget) && comps[i].Enabled && !comps[i].IsDestroyed)
            { _controls.Add(comps[i]); break; }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) Gather(children[i]);
    }

    static bool IsUsable([NotNullWhen(true)] SceneObject? o)
    {
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) return false;
        var c = o.GetComponent<UIControl>();
        if (c != null) return c.IsInteractable;
        var t = o.GetComponent<FocusTarget>();
        return t != null && t.Enabled;
    }

    bool Reachable(SceneObject o, in Rect r)
    {
        var screen = new Rect(0, 0, _rt.Screen.Width, _rt.Screen.Height);
        var centre = r.Center;
        var target = o.GetComponent<FocusTarget>();
        if (target != null && o.GetComponent<UIControl>() == null)
        {
            var top = screen.Contains(centre) ? _ui.TopHit(centre) : null;
            return top != null && top.Transform.IsChildOf(target.Area ?? o.Transform);
        }
        if (screen.Contains(centre) && UISystem.FindHandler<UIControl>(_ui.TopHit(centre)) == o) return true;
        // Inside a scroll view: reachable while the view is, even when scrolled out of sight.
        var view = ScrollViewOf(o);
        if (view == null) return false;
        var vt = (view.Viewport ?? view.Transform as RectTransform);
        if (vt == null || !ScreenRect(vt.SceneObject, out var vr)) return false;
        var hit = _ui.TopHit(vr.Center);
        return hit != null && hit.Transform.IsChildOf(view.Transform);
    }

    static ScrollView? ScrollViewOf(SceneObject o)
    {
        for (Transform? t = o.Transform.Parent; t != null; t = t.Parent)
        {
            var sv = t.SceneObject.GetComponent<ScrollView>();
            if (sv != null && sv.Enabled && sv.Content != null && o.Transform.IsChildOf(sv.Content)) return sv;
        }
        return null;
    }

    void ScrollIntoView(SceneObject o)
    {
        var sv = ScrollViewOf(o);
        if (sv != null && o.Transform is RectTransform rt) sv.ScrollIntoView(rt);
    }

    int IndexOf(SceneObject? o)
    {
        if (o == null) return -1;
        for (int i = 0; i < _candidates.Count; i++) if (_candidates[i].Object == o) return i;
        return -1;
    }

    /// <summary>The candidate ahead in <paramref name="dir"/> that is closest, straight lines weighing less than diagonals.</summary>
    int Nearest(int from, Vector2 dir)
    {
        var a = _candidates[from].Rect;
        int best = -1;
        float bestCost = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (i == from) continue;
            var b = _candidates[i].Rect;
            var v = b.Center - a.Center;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            // Overlapping on the cross axis (same row or column) is straight ahead.
            bool inLine = dir.X != 0 ? b.YMin < a.YMax && b.YMax > a.YMin : b.XMin < a.XMax && b.XMax > a.XMin;
            float cost = along + (inLine ? 0f : across * 2f + 1000f);
            if (cost < bestCost) { bestCost = cost; best = i; }
        }
        return best;
    }

    // Rows are the rectangles whose centres lie within half the smaller height of each other; higher rows first.
    const float RowBand = 24f;

    static int ReadingOrder(Candidate x, Candidate y)
    {
        int rx = (int)MathF.Round(-x.Rect.Center.Y / RowBand), ry = (int)MathF.Round(-y.Rect.Center.Y / RowBand);
        if (rx != ry) return rx.CompareTo(ry);
        return x.Rect.Center.X.CompareTo(y.Rect.Center.X);
    }

    /// <summary>An object's rectangle in screen pixels (origin bottom-left), the box around its four corners.</summary>
    public static bool ScreenRect(SceneObject o, out Rect rect)
    {
        rect = default;
        if (o?.Transform is not RectTransform rt) return false;
        var canvas = UISystem.RootCanvasOf(rt);
        if (canvas == null) return false;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            if (!canvas.WorldToScreen(c[i], out var s)) return false;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        if (!float.IsFinite(x0) || !float.IsFinite(y1)) return false;
        rect = Rect.MinMax(x0, y0, x1, y1);
        return true;
    }
}

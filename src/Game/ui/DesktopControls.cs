using QorvexSDK;

namespace DollMakeover;

/// <summary>
/// The desktop layer over the touch game, on the UI manager's canvas: a hover swell under the mouse, the focus ring
/// of the keyboard and pad, a small colour-name label over a hovered or focused swatch, undo and redo of choices
/// (Ctrl+Z, Ctrl+Y or Ctrl+Shift+Z, the pad's shoulder buttons), R to start a care step again, and the pad's stick
/// and A standing in for the finger while a care step is played. It tells the engine's focus where the top-most
/// popup is and when the screen is covered, the same way the screens' own keys ask.
/// </summary>
public sealed class DesktopControls : Component
{
    public const float HOVER_SCALE = 1.06f;
    public const float HOVER_SECONDS = 0.1f;
    /// <summary>Canvas units between a focused control's edge and its ring.</summary>
    public const float RING_MARGIN = 10f;
    public const float RING_WIDTH = 8f;

    internal RectTransform _ring;
    internal RectTransform[] _ringBars = Array.Empty<RectTransform>();
    internal RectTransform _label;
    internal ShadowText _labelText;
    internal Canvas _canvas;

    [DoNotClone] Transform _swollen;
    [DoNotClone] Tween _swell;
    [DoNotClone] Func<Transform> _scope;
    [DoNotClone] Func<bool> _suspended;

    protected override void OnCreate()
    {
        _scope = Scope;
        _suspended = MainView.IsCoveredByAdOrLoading;
    }

    protected override void OnEnable()
    {
        var focus = Runtime.UI.Focus;
        focus.Scope = _scope;
        focus.Suspended = _suspended;
        focus.Enabled = true;
    }

    // The top popup is the whole world of the keys while it is open.
    Transform Scope() => UIManager.InstanceIfAny?.TopPopup?.Transform;

    protected override void Update()
    {
        var input = Input;
        var ui = UIManager.InstanceIfAny;
        var gp = GamePlay.InstanceIfAny;
        bool covered = MainView.IsScreenCovered();
        bool playing = gp != null && gp.SceneObject.ActiveInHierarchy && gp.CurrentDoll.IsAlive();

        var lobby = MainView.InstanceIfAny?._lobby;
        Runtime.UI.Focus.SideArrowsBelongToScreen = lobby != null && lobby.SceneObject.ActiveInHierarchy;
        input.PadPointer = playing && !covered && gp.IsCareStep;

        if (!covered && playing)
        {
            bool undo = input.ChordPressed(Key.Z, KeyModifiers.Ctrl) || input.PadPressed(PadButton.LeftShoulder);
            bool redo = input.ChordPressed(Key.Y, KeyModifiers.Ctrl) || input.ChordPressed(Key.Z, KeyModifiers.Ctrl | KeyModifiers.Shift)
                        || input.PadPressed(PadButton.RightShoulder);
            if (undo) gp.Undo();
            else if (redo) gp.Redo();
            if (input.ChordPressed(Key.R, KeyModifiers.None)) gp.RestartStep();
        }
    }

    protected override void LateUpdate()
    {
        var uiSys = Runtime.UI;
        var focus = uiSys.Focus;
        SceneObject target = focus.Visible ? focus.Focused : uiSys.Hovered;
        // A press belongs to the button's own squash: the swell lets go of it and comes back after the release.
        if (Input.PointerHeld) { _swell?.Kill(); _swell = null; _swollen = null; }
        else Swell(target?.Transform);
        PlaceRing(focus);
        PlaceLabel(target);
    }

    // One control at a time is swollen: the one under the mouse, or the focused one while keys are used.
    void Swell(Transform t)
    {
        if (t == _swollen) return;
        _swell?.Kill();
        _swell = null;
        if (_swollen != null && !_swollen.IsDestroyed) _swollen.ScaleTo(1f, HOVER_SECONDS).SetRealTime();
        _swollen = t;
        if (t != null) _swell = t.ScaleTo(HOVER_SCALE, HOVER_SECONDS).SetRealTime();
    }

    void PlaceRing(FocusNavigator focus)
    {
        if (_ring == null) return;
        bool show = focus.Visible && focus.TryGetFocusRect(out var rect) && ToCanvas(rect, out var centre, out var size);
        if (_ring.SceneObject.ActiveSelf != show) _ring.SceneObject.SetActive(show);
        if (!show) return;
        focus.TryGetFocusRect(out rect);
        ToCanvas(rect, out centre, out size);
        size += new Vector2(RING_MARGIN * 2f);
        _ring.AnchoredPosition = centre;
        _ring.SizeDelta = size;
    }

    void PlaceLabel(SceneObject target)
    {
        if (_label == null) return;
        int textId = target != null ? ColourTextIdOf(target) : -1;
        bool show = textId >= 0 && FocusNavigator.ScreenRect(target, out var rect) && ToCanvas(rect, out var centre, out var size);
        if (_label.SceneObject.ActiveSelf != show) _label.SceneObject.SetActive(show);
        if (!show) return;
        FocusNavigator.ScreenRect(target, out rect);
        ToCanvas(rect, out centre, out size);
        if (_labelText != null) _labelText.Content = Localization.InstanceIfAny?.GetStr(textId) ?? "";
        var at = centre + new Vector2(0f, size.Y * 0.5f + _label.SizeDelta.Y * 0.5f + 12f);
        // Kept whole on screen for the cells at the edges.
        float half = _canvas.Size.X * 0.5f - _label.SizeDelta.X * 0.5f - 8f;
        if (half > 0f) at.X = Math.Clamp(at.X, -half, half);
        _label.AnchoredPosition = at;
    }

    /// <summary>The colour-name text id of a swatch or a coloured catalogue cell, or -1 for anything else.</summary>
    public static int ColourTextIdOf(SceneObject o)
    {
        var swatch = o.GetComponent<VariableButton>();
        if (swatch != null)
        {
            var data = (swatch._catalog ?? Catalog.InstanceIfAny)?.SelectedItemData;
            var palette = data?.ColorPalette;
            return palette != null && swatch._index >= 0 && swatch._index < palette.Length ? ColorNames.TextIdOf(palette[swatch._index]) : -1;
        }
        var cell = o.GetComponent<ItemCatalog>();
        var colours = cell?.Data?.ColorPalette;
        if (colours == null || colours.Length == 0) return -1;
        // The chosen cell wears the colour of its marked swatch.
        var catalog = Catalog.InstanceIfAny;
        int shown = catalog != null && catalog.SelectedItem == cell && catalog.MarkedSwatch >= 0 && catalog.MarkedSwatch < colours.Length
            ? catalog.MarkedSwatch : 0;
        return ColorNames.TextIdOf(colours[shown]);
    }

    // Screen pixels to this canvas's units, centred on the canvas as the ring and label are anchored.
    bool ToCanvas(in Rect screen, out Vector2 centre, out Vector2 size)
    {
        centre = size = default;
        if (_canvas == null) return false;
        var a = _canvas.ScreenToCanvas(new Vector2(screen.XMin, screen.YMin));
        var b = _canvas.ScreenToCanvas(new Vector2(screen.XMax, screen.YMax));
        centre = (a + b) * 0.5f;
        size = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        return float.IsFinite(centre.X) && float.IsFinite(size.Y);
    }

    protected override void OnDisable()
    {
        Runtime.UI.Focus.Enabled = false;
        Runtime.UI.Focus.SetFocus(null);
        Input.PadPointer = false;
        Runtime.Application.CursorHand = false;
        if (_swollen != null && !_swollen.IsDestroyed) _swollen.LocalScale = Vector3.One;
        _swollen = null;
    }

    /// <summary>Builds the ring and the label on the UI manager's canvas, above everything else it draws.</summary>
    public static DesktopControls Create(SceneObject host, RectTransform canvasRt)
    {
        var c = host.AddComponent<DesktopControls>();
        c._canvas = canvasRt.SceneObject.GetComponent<Canvas>();

        var ring = UIBuild.Rect("FocusRing", canvasRt, Vector2.Zero, new Vector2(100f, 100f));
        var bars = new RectTransform[8];
        // A rose ring with a white edge inside and out, so it shows on pink and on white alike.
        for (int i = 0; i < 8; i++)
        {
            bool white = i >= 4;
            int side = i % 4;
            var bar = (RectTransform)new SceneObject("Bar", ring, rectTransform: true).Transform;
            float w = white ? RING_WIDTH + 6f : RING_WIDTH;
            float inset = white ? -3f : 0f;
            switch (side)
            {
                case 0: bar.AnchorMin = new Vector2(0, 1); bar.AnchorMax = new Vector2(1, 1); bar.Pivot = new Vector2(0.5f, 1); bar.SizeDelta = new Vector2(-2 * inset, w); bar.AnchoredPosition = new Vector2(0, -inset); break;
                case 1: bar.AnchorMin = new Vector2(0, 0); bar.AnchorMax = new Vector2(1, 0); bar.Pivot = new Vector2(0.5f, 0); bar.SizeDelta = new Vector2(-2 * inset, w); bar.AnchoredPosition = new Vector2(0, inset); break;
                case 2: bar.AnchorMin = new Vector2(0, 0); bar.AnchorMax = new Vector2(0, 1); bar.Pivot = new Vector2(0, 0.5f); bar.SizeDelta = new Vector2(w, -2 * inset); bar.AnchoredPosition = new Vector2(inset, 0); break;
                default: bar.AnchorMin = new Vector2(1, 0); bar.AnchorMax = new Vector2(1, 1); bar.Pivot = new Vector2(1, 0.5f); bar.SizeDelta = new Vector2(w, -2 * inset); bar.AnchoredPosition = new Vector2(-inset, 0); break;
            }
            var img = bar.SceneObject.AddComponent<Image>();
            img.Color = white ? Color.White : UISkin.Rose;
            img.RaycastTarget = false;
            bars[i] = bar;
        }
        // White first, rose on top.
        for (int i = 4; i < 8; i++) bars[i].SetAsFirstSibling();
        ring.SceneObject.SetActive(false);
        c._ring = ring;
        c._ringBars = bars;

        var label = UIBuild.Rect("ColourName", canvasRt, Vector2.Zero, new Vector2(300f, 76f));
        UIBuild.Sliced(label, UISkin.Get(UISkin.TOAST), UISkin.TOAST_BORDER);
        c._labelText = UIBuild.Label("Text", label, new Vector2(0f, 2f), new Vector2(280f, 60f), 40f, Color.White);
        c._labelText.Wrap = false;
        label.SceneObject.SetActive(false);
        c._label = label;
        return c;
    }
}

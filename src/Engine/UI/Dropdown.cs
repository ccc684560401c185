/*
 * Keeps a chosen index into a list of options and, on a click, builds the pop-up for picking
 * another out of ordinary scene objects. Show lays a full-canvas blocker under the root canvas,
 * then the list with its scroll view and one button row per option. A row's button runs Choose,
 * which closes the list and sets Value; a click on the blocker only closes it. Value changes pass
 * through Set, which clamps, refreshes the caption and raises the event. The rows are a snapshot
 * taken by Show, so edits to Options appear in the list only after it is reopened.
 */
namespace Engine;

/// <summary>One entry of a drop-down list.</summary>
[Serializable]
public sealed class DropdownOption
{
    public string Text = "";
    public Sprite? Sprite;
    public DropdownOption() { }
    /// <summary>
    /// A null text becomes an empty one, so an option made from a null string still takes up a row.
    /// </summary>
    public DropdownOption(string? text, Sprite? sprite = null) { Text = text ?? ""; Sprite = sprite; }
}

/// <summary>
/// Shows the chosen option in <see cref="CaptionText"/> (and <see cref="CaptionImage"/>); a click opens the option
/// list on top of the canvas, below the control (above it when there is no room below), scrolling when taller than
/// <see cref="MaxListHeight"/>. Choosing an option sets <see cref="Value"/> and closes the list; a click anywhere
/// outside the list closes it without a change. Setting <see cref="Value"/> reports a change through
/// <see cref="OnValueChanged"/>; <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public class Dropdown : UIControl, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Index into Options. Set keeps it in range, but editing Options directly can leave it past
    /// the end, which RefreshCaption shows as an empty caption.
    /// </summary>
    int _value;

    public Text? CaptionText;
    public Image? CaptionImage;
    public List<DropdownOption> Options = new();
    public UIEvent<int> OnValueChanged = new();

    /// <summary>Height of one option row in the open list, canvas units.</summary>
    public float ItemHeight = 80f;
    public float ItemFontSize = 40f;
    /// <summary>
    /// A limit smaller than one row still gives a list one row high.
    /// </summary>
    public float MaxListHeight = 640f;
    public Sprite? ListSprite;
    public Color ListColor = Color.White;
    public Color ItemTextColor = Color.Black;
    /// <summary>Background of the row of the current value.</summary>
    public Color CurrentItemColor = new(0.85f, 0.85f, 0.85f, 1f);

    /// <summary>
    /// Both are created by Show and cleared together by Hide.
    /// </summary>
    [DoNotClone] SceneObject? _list, _blocker;

    [MemberNotNullWhen(true, nameof(_list))]
    public bool IsOpen => _list.IsAlive();

    /// <summary>The row of the open list holding option <paramref name="index"/> (for scripts and tests), or null.</summary>
    public SceneObject? GetListItem(int index)
    {
        if (!IsOpen) return null;
        // Show gives the list a single child, the content, and adds rows to it in option order, so
        // a row's child index is its option index.
        var content = _list.Transform.GetChild(0);
        return index >= 0 && index < content.ChildCount ? content.GetChild(index).SceneObject : null;
    }

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    void Set(int value, bool notify)
    {
        int n = Options.Count;
        // With three options, 7 becomes 2 and -1 becomes 0. With no options every value becomes 0,
        // so fill Options before setting a value.
        int v = n == 0 ? 0 : Mathf.Clamp(value, 0, n - 1);
        if (v != value) Log.Warning($"Dropdown '{Name}': value {value} out of range 0..{n - 1}, using {v}");
        // Compared after clamping: asking for 7 when the value is already 2 of 0..2 logs the
        // warning but raises no event.
        bool changed = v != _value;
        _value = v;
        RefreshCaption();
        // Raised last, so handlers read the new Value and see the caption already updated.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void ClearOptions()
    {
        Options.Clear();
        // The value returns to 0 without OnValueChanged being raised.
        _value = 0;
        RefreshCaption();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        if (texts == null) return;
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshCaption();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        if (options == null) return;
        // Null entries are skipped, so later options get lower indices than they had in the source
        // sequence.
        foreach (var o in options) if (o != null) Options.Add(o);
        RefreshCaption();
    }

    /// <summary>Shows the current option in the caption (after editing <see cref="Options"/> directly).</summary>
    public void RefreshCaption()
    {
        var o = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText != null) CaptionText.Content = o?.Text ?? "";
        if (CaptionImage != null)
        {
            CaptionImage.Sprite = o?.Sprite;
            CaptionImage.Enabled = o?.Sprite != null;
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => OnPressStart(e);
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => OnPressEnd(e);

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        if (IsOpen) Hide(); else Show();
    }

    /// <summary>
    /// The list and blocker hang under the root canvas, not under this control, so disabling it
    /// would otherwise leave them on screen.
    /// </summary>
    protected override void OnDisable() { _pressed = false; Hide(); }

    /// <summary>Opens the option list.</summary>
    public void Show()
    {
        if (IsOpen || Options.Count == 0) return;
        var self = Transform as RectTransform;
        var canvas = UISystem.RootCanvasOf(Transform);
        var root = canvas?.RectTransform;
        if (self == null || root == null) { Log.Warning($"Dropdown '{Name}' is not on a canvas"); return; }

        // The control's bounds in the canvas rectangle's space.
        Span<Vector2> corners = stackalloc Vector2[4];
        self.GetWorldCorners(corners);
        var toRoot = root.WorldToLocal;
        // The box starts inverted so that the first corner sets all four sides; taking the
        // extremes of the corners also covers a rotated control.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], toRoot);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        float rowH = MathF.Max(1f, ItemHeight);
        float contentH = Options.Count * rowH;
        // Ten options at 80 need 800 units, so with a limit of 640 the list is 640 high and
        // scrolls over the remaining 160.
        float listH = MathF.Min(contentH, MathF.Max(rowH, MaxListHeight));
        var rootRect = root.Rect;
        // Goes above only when the list does not fit below but does fit above. With a root
        // rectangle from -540 to 540, a control from -400 to -320 and a list of 240, below would
        // reach -640, so it opens upward to -80.
        bool below = y0 - listH >= rootRect.YMin || y1 + listH > rootRect.YMax;

        // Created before the list so that the list, a later sibling, lies over it and its rows get
        // their clicks.
        _blocker = new SceneObject("Dropdown Blocker", root, rectTransform: true);
        var brt = (RectTransform)_blocker.Transform;
        brt.Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        _list = new SceneObject("Dropdown List", root, rectTransform: true);
        var lrt = (RectTransform)_list.Transform;
        // The pivot is the corner touching the control: top-left to hang down from its lower edge,
        // bottom-left to grow up from its upper edge.
        lrt.Pivot = new Vector2(0f, below ? 1f : 0f);
        lrt.SizeDelta = new Vector2(x1 - x0, listH);
        lrt.LocalPosition = new Vector3(x0, below ? y0 : y1, 0f);
        var bg = _list.AddComponent<Image>();
        bg.Sprite = ListSprite;
        bg.Color = ListColor;
        _list.AddComponent<RectMask>();

        var content = new SceneObject("Content", lrt, rectTransform: true);
        var crt = (RectTransform)content.Transform;
        crt.AnchorMin = new Vector2(0f, 1f); crt.AnchorMax = new Vector2(1f, 1f);
        crt.Pivot = new Vector2(0.5f, 1f);
        crt.SizeDelta = new Vector2(0f, contentH);
        crt.AnchoredPosition = Vector2.Zero;

        var scroll = _list.AddComponent<ScrollView>();
        scroll.Content = crt;
        scroll.Movement = ScrollMovement.Clamped;

        for (int i = 0; i < Options.Count; i++) AddRow(crt, i, rowH);

        // Bring the current option into view.
        if (contentH > listH) scroll.VerticalNormalizedPosition = 1f - Mathf.Clamp01(_value * rowH / (contentH - listH));
    }

    void AddRow(RectTransform content, int index, float rowH)
    {
        var o = Options[index];
        var row = new SceneObject($"Item {index}: {o.Text}", content, rectTransform: true);
        var rrt = (RectTransform)row.Transform;
        rrt.AnchorMin = new Vector2(0f, 1f); rrt.AnchorMax = new Vector2(1f, 1f);
        rrt.Pivot = new Vector2(0.5f, 1f);
        rrt.SizeDelta = new Vector2(0f, rowH);
        // Rows are placed by their top edge, downward from the top of the content: at 80 per row,
        // option 2 sits at -160.
        rrt.AnchoredPosition = new Vector2(0f, -index * rowH);
        var bg = row.AddComponent<Image>();
        bg.Color = index == _value ? CurrentItemColor : Color.Clear;
        var button = row.AddComponent<Button>();
        button.TargetGraphic = bg;
        // The lambda captures this method's own parameter, so each row keeps its index; capturing
        // Show's loop variable would give them all the final count.
        button.OnClick.Add(() => Choose(index));

        float textLeft = 20f;
        if (o.Sprite != null)
        {
            var icon = new SceneObject("Icon", rrt, rectTransform: true);
            var irt = (RectTransform)icon.Transform;
            irt.AnchorMin = new Vector2(0f, 0.5f); irt.AnchorMax = new Vector2(0f, 0.5f);
            irt.Pivot = new Vector2(0f, 0.5f);
            irt.SizeDelta = new Vector2(rowH * 0.8f, rowH * 0.8f);
            irt.AnchoredPosition = new Vector2(rowH * 0.1f, 0f);
            var img = icon.AddComponent<Image>();
            img.Sprite = o.Sprite;
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            // The icon spans 0.1 to 0.9 of the row height from the left, 8 to 72 in a row of 80,
            // so the text starts clear of it at 80.
            textLeft = rowH;
        }
        var label = new SceneObject("Label", rrt, rectTransform: true);
        var trt = (RectTransform)label.Transform;
        trt.Stretch();
        trt.OffsetMin = new Vector2(textLeft, 0f);
        trt.OffsetMax = new Vector2(-20f, 0f);
        var text = label.AddComponent<Text>();
        text.Content = o.Text;
        text.FontSize = ItemFontSize;
        text.Color = ItemTextColor;
        text.Alignment = TextAlign.Left;
        text.Wrap = false;
        // Label and icon ignore the pointer, leaving the row's background to take the press.
        text.RaycastTarget = false;
    }

    void Choose(int index)
    {
        // Closing first means OnValueChanged handlers run with the list already gone. Picking the
        // current option just closes it.
        Hide();
        Value = index;
    }

    /// <summary>Closes the option list without a change.</summary>
    public void Hide()
    {
        Close(ref _list);
        Close(ref _blocker);
    }

    static void Close(ref SceneObject? o)
    {
        if (o.IsAlive())
        {
            // Deactivated first so that it stops showing and taking clicks without depending on
            // when Destroy takes effect.
            o.SetActive(false);
            o.Destroy();
        }
        o = null;
    }
}

/// <summary>Covers the canvas behind an open option list and closes the list on a click.</summary>
internal sealed class DropdownBlocker : Component, IPointerClickHandler
{
    internal Dropdown? Owner;
    /// <summary>
    /// Calls Hide directly, so neither Value nor OnValueChanged is touched.
    /// </summary>
    public void OnPointerClick(PointerEventData e) => Owner?.Hide();
}

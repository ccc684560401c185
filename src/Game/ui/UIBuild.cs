namespace DollMakeover;

/// <summary>
/// Small helpers the UI templates are built with: rectangles placed in design units (origin at the parent's centre,
/// y up), pictures, labels, and buttons that wear the press feedback. Scene-object templates use
/// <see cref="SceneBuild"/>.
/// </summary>
public static class UIBuild
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A UI picture by name under "Sprites/UI/", or null when the content has none.</summary>
    public static Sprite Art(Runtime runtime, string name) => SceneBuild.Optional(runtime, UISkin.FOLDER + name);

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
        => Rect(name, parent, Centre, Centre, position, size);

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
        => Place(new SceneObject(name, parent, rectTransform: true), anchor, pivot, position, size);

    /// <summary>Pins <paramref name="rt"/> to one anchor point at <paramref name="position"/> from it.</summary>
    public static RectTransform Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static RectTransform Anchor(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        rt.Pivot = pivot;
        return Anchor(rt, anchor, position);
    }

    /// <summary>Places a template node's rectangle: one anchor point, a pivot, a position from the anchor and a size.</summary>
    public static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = Anchor((RectTransform)o.Transform, anchor, pivot, position);
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = (RectTransform)new SceneObject(name, parent, rectTransform: true).Transform;
        rt.Stretch();
        return rt;
    }

    public static RectTransform StretchTemplate(string name)
    {
        var rt = (RectTransform)SceneObject.CreateTemplate(name, rectTransform: true).Transform;
        rt.Stretch();
        return rt;
    }

    public static SlicedImage Sliced(RectTransform rt, Sprite sprite, float border, bool raycast = false)
    {
        var img = rt.SceneObject.AddComponent<SlicedImage>();
        img.Sprite = sprite;
        img.SetBorder(border);
        img.RaycastTarget = raycast;
        return img;
    }

    public static Image Picture(RectTransform rt, Sprite sprite, Color? color = null, bool raycast = false)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A label; with a text id it is localized (and re-read when the language changes).</summary>
    public static ShadowText Label(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, Color color,
                                   int textId = -1, TextAlign align = TextAlign.Center)
    {
        var rt = Rect(name, parent, position, size);
        var t = rt.SceneObject.AddComponent<ShadowText>();
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        t.RaycastTarget = false;
        t.ShadowColor = Color.Clear;
        if (textId >= 0) rt.SceneObject.AddComponent<Language>()._textId = textId;
        return t;
    }

    /// <summary>White lettering with a darker outline and drop, for buttons and ribbons.</summary>
    public static ShadowText Lettering(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, Color outline, int textId = -1)
    {
        var t = Label(name, parent, position, size, fontSize, Color.White, textId);
        t.Wrap = false;
        t.OutlineColor = outline;
        t.OutlineWidth = fontSize * 0.085f;
        t.ShadowColor = outline.WithAlpha(0.75f);
        t.ShadowDrop = fontSize * 0.11f;
        return t;
    }

    /// <summary>A pressable picture: the button, its look, and the squash feedback bound to its press.</summary>
    public static Button MakeButton(string name, Transform parent, Vector2 position, Vector2 size, Sprite sprite, float border)
    {
        var rt = Rect(name, parent, position, size);
        var so = rt.SceneObject;
        if (border > 0f) Sliced(rt, sprite, border, raycast: true);
        else Picture(rt, sprite, raycast: true).PreserveAspect = false;
        var button = so.AddComponent<Button>();
        button.Tints.Pressed = new Color(0.92f, 0.88f, 0.92f, 1f);
        var feedback = so.AddComponent<AnimateButton>();
        so.AddComponent<PressEvents>().OnDown.Add(feedback.ScaleIn);
        return button;
    }

    /// <summary>A row that lays its children out side by side, centred, and fits itself around them.</summary>
    public static RectTransform ButtonRow(string name, Transform parent, Vector2 position, Vector2 size, float spacing)
    {
        var row = Rect(name, parent, position, size);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.CrossAlign = ChildAlign.Center;
        layout.ResizeToFit = true;
        return row;
    }

    /// <summary>A pill button of the picture <paramref name="sprite"/> with a localized label outlined in <paramref name="edge"/>.</summary>
    public static Button PillButton(string name, Transform parent, Vector2 position, Vector2 size, string sprite, Color edge, int textId, out ShadowText label)
    {
        var b = MakeButton(name, parent, position, size, UISkin.Get(sprite), UISkin.PILL_BORDER);
        label = Lettering("Label", b.Transform, new Vector2(0f, 6f), new Vector2(size.X - 50f, size.Y - 24f), size.Y * 0.48f, edge, textId);
        return b;
    }
}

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

    /// <summary>
    /// A nine-sliced picture whose corners are <paramref name="border"/> sprite pixels, drawn <paramref name="scale"/>
    /// canvas units per pixel.
    /// </summary>
    public static SlicedImage Sliced(RectTransform rt, Sprite sprite, float border, bool raycast = false, float scale = 1f)
    {
        var img = rt.SceneObject.AddComponent<SlicedImage>();
        img.Sprite = sprite;
        img.SetBorder(border);
        img.BorderScale = scale;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// A picture fitted inside the rectangle; with no sprite (the content lacks it) a plain rectangle of
    /// <paramref name="fallback"/>, or of <paramref name="color"/> when no fallback is given.
    /// </summary>
    public static Image Picture(RectTransform rt, Sprite sprite, Color? color = null, bool raycast = false, Color? fallback = null)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.Color = sprite == null && fallback is Color f ? f : color ?? Color.White;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>An image without a sprite: a plain rectangle of colour, or a place whose sprite, given later, is stretched over it.</summary>
    public static Image Fill(RectTransform rt, Color color, bool raycast = false)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A rectangular outline of four bars inside the rectangle, for a highlight that has no picture.</summary>
    public static void Frame(RectTransform rt, Color color, float thickness)
    {
        (Vector2 min, Vector2 max, Vector2 size)[] bars =
        {
            (new(0f, 1f), new(1f, 1f), new(0f, thickness)),
            (new(0f, 0f), new(1f, 0f), new(0f, thickness)),
            (new(0f, 0f), new(0f, 1f), new(thickness, 0f)),
            (new(1f, 0f), new(1f, 1f), new(thickness, 0f)),
        };
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = Place(new SceneObject("Bar" + i, rt, rectTransform: true), bars[i].min, bars[i].min, Vector2.Zero, bars[i].size);
            bar.AnchorMax = bars[i].max;
            Fill(bar, color);
        }
    }

    /// <summary>A label; with a text id it is localized (and re-read when the language changes).</summary>
    public static ShadowText Label(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, Color color,
                                   int textId = -1, TextAlign align = TextAlign.Center)
        => LabelOn(Rect(name, parent, position, size), fontSize, color, textId, align);

    /// <summary>The text of <see cref="Label"/> on a rectangle that is already there.</summary>
    public static ShadowText LabelOn(RectTransform rt, float fontSize, Color color, int textId = -1, TextAlign align = TextAlign.Center)
    {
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
        if (border > 0f) Sliced(rt, sprite, border, raycast: true);
        else Picture(rt, sprite, raycast: true).PreserveAspect = false;
        var button = Pressable(rt.SceneObject);
        button.Tints.Pressed = new Color(0.92f, 0.88f, 0.92f, 1f);
        return button;
    }

    /// <summary>Makes <paramref name="o"/> a button that squashes when pressed.</summary>
    public static Button Pressable(SceneObject o)
    {
        var button = o.AddComponent<Button>();
        var feedback = o.AddComponent<AnimateButton>();
        o.AddComponent<PressEvents>().OnDown.Add(feedback.ScaleIn);
        return button;
    }

    /// <summary>A canvas drawn over the screen, above the canvases of lower <paramref name="order"/>.</summary>
    public static RectTransform OverlayCanvas(string name, Transform parent, int order)
    {
        var rt = (RectTransform)new SceneObject(name, parent, rectTransform: true).Transform;
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenOverlay;
        canvas.SortOrder = order;
        return rt;
    }

    /// <summary>
    /// A canvas in the world among the sprites, drawn at sorting <paramref name="order"/>: <paramref name="size"/>
    /// canvas units, each <paramref name="worldUnits"/> world units.
    /// </summary>
    public static Canvas WorldCanvas(string name, Transform parent, Vector2 size, float worldUnits, int order)
    {
        var rt = (RectTransform)new SceneObject(name, parent, rectTransform: true).Transform;
        rt.SizeDelta = size;
        rt.LocalScale = new Vector3(worldUnits);
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>The backdrop of a screen: a design-canvas-sized world canvas behind everything that covers whatever the camera sees.</summary>
    public static RectTransform Backdrop(Transform parent)
    {
        var canvas = WorldCanvas("Backdrop", parent, new Vector2(Configs.DESIGN_WIDTH, Configs.DESIGN_HEIGHT), 1f, -1000);
        canvas.SceneObject.AddComponent<CameraBackdrop>();
        return (RectTransform)canvas.Transform;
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

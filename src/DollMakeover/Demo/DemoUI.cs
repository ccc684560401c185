/*
 * Assembles the demo's widgets in one call to Build and links them with callbacks. Place turns a
 * rectangle measured from the parent's top left corner into anchors and offsets; Panel and Label
 * put an image or a text on the result. From then on events drive the code: the sound button opens
 * PausePopup, its OK button closes it, and a drop-down choice rewrites the greeting. PausePopup
 * sets the runtime's time scale, which the rest of the world shares, so the pause lasts until its
 * closing fade completes.
 */
using Engine;
using static DollMakeover.Demo.DemoLayout;

namespace DollMakeover.Demo;

/// <summary>
/// The demo's screen-overlay UI, laid out on a 1080 × 1920 rectangle centred in the canvas (so it stays inside the
/// design area on any window shape): texts in five languages, a button with a sound that opens a panel fading in
/// on real time while the world is paused, a language drop-down and a scroll list.
/// </summary>
internal static class DemoUI
{
    /// <summary>
    /// The drop-down's index selects from Languages and Greetings alike, so an entry added, removed
    /// or moved here needs the same change there.
    /// </summary>
    public static readonly string[] Languages = { "English", "Español", "Français", "Deutsch", "Bahasa Indonesia" };
    public static readonly string[] Greetings =
    {
        "What a pretty doll!", "¡Qué bonita! ¿Te gusta?", "Très élégante, ma chérie", "Schöne Grüße, Süße!", "Cantik sekali, ya!",
    };
    static readonly Color Ink = new(0.25f, 0.15f, 0.3f, 1f);

    public static void Build()
    {
        var canvasObj = new SceneObject("Canvas", rectTransform: true) { Layer = Layers.UI };
        canvasObj.AddComponent<Canvas>();
        var design = new SceneObject("Design area", canvasObj.Transform, rectTransform: true) { Layer = Layers.UI };
        var drt = (RectTransform)design.Transform;
        drt.SizeDelta = new Vector2(Configs.DESIGN_WIDTH, Configs.DESIGN_HEIGHT);
        var root = drt;

        Label(root, "Title", new Rect(40, 30, 720, 70), "Doll Makeover engine demo", 52, Ink);
        Label(root, "Hint", new Rect(40, 100, 720, 50), "Drag in the panels to paint · C clears · F12 screenshot", 30,
              new Color(0.45f, 0.35f, 0.5f, 1f));

        // The popup must exist before the button, whose click handler captures it.
        var popup = BuildPopup(root);

        var button = Panel(root, "Sound button", new Rect(ButtonCentre.X - ButtonSize.X / 2, ButtonCentre.Y - ButtonSize.Y / 2, ButtonSize.X, ButtonSize.Y),
                           new Color(0.85f, 0.3f, 0.55f, 1f));
        var b = button.SceneObject.AddComponent<Button>();
        b.TargetGraphic = button;
        Label((RectTransform)button.Transform, "Label", new Rect(0, 0, ButtonSize.X, ButtonSize.Y), "Play sound", 46, Color.White, TextAlign.Center, fill: true);
        var source = button.SceneObject.AddComponent<AudioSource>();
        var chime = DemoArt.Chime();
        b.OnClick.Add(() =>
        {
            button.Log.Info("demo: button clicked");
            source.PlayOneShot(chime);
            popup.Open();
        });

        var greeting = Label(root, "Greeting", new Rect(60, 1500, 460, 80), Greetings[0], 44, Ink);
        BuildDropdown(root, greeting);

        var all = Label(root, "Languages", new Rect(60, 1600, 460, 300), string.Join("\n", Greetings), 34, new Color(0.4f, 0.3f, 0.45f, 1f));
        all.LineSpacing = 1.15f;

        BuildScrollList(root, new Rect(560, 1180, 460, 700));
    }

    /// <summary>
    /// Design rectangles measure y downwards while the UI's y axis points up, hence the minus:
    /// Rect(40, 100, 720, 50) gives position (40, -100) and size (720, 50).
    /// </summary>
    static RectTransform Place(RectTransform parent, string name, Rect design)
    {
        var o = new SceneObject(name, parent, rectTransform: true) { Layer = Layers.UI };
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(design.X, -design.Y);
        rt.SizeDelta = new Vector2(design.Width, design.Height);
        return rt;
    }

    static Image Panel(RectTransform parent, string name, Rect design, Color color)
    {
        var img = Place(parent, name, design).SceneObject.AddComponent<Image>();
        img.Sprite = Rounded((int)design.Width, (int)design.Height);
        img.Color = color;
        return img;
    }

    static Text Label(RectTransform parent, string name, Rect design, string content, float size, Color color,
                      TextAlign align = TextAlign.TopLeft, bool fill = false)
    {
        var rt = Place(parent, name, design);
        // Stretching to the parent replaces the rectangle set by Place, so callers that fill may
        // pass default for it.
        if (fill) rt.Stretch();
        var t = rt.SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        // Text does not catch the pointer, so a press on a label reaches the button or drop-down
        // image behind it.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A white rounded rectangle at half the design size (stretched back up by the image).</summary>
    static Sprite Rounded(int w, int h)
    {
        // 460 × 450 becomes 230 × 225 pixels with radius 24, seen as about 48 once stretched; 80 ×
        // 80 becomes 40 × 40, where the half-side cap gives radius 20 and so a full disc. The
        // floor of 8 keeps a tiny size from asking for an empty texture.
        int tw = Math.Max(8, w / 2), th = Math.Max(8, h / 2);
        float r = MathF.Min(24f, MathF.Min(tw, th) / 2f);
        return Sprite.FromTexture(new Pixmap(tw, th).RoundRect(0, 0, tw, th, r, Color.White).ToTexture($"rounded {w}x{h}"));
    }

    static void BuildDropdown(RectTransform root, Text greeting)
    {
        var bg = Panel(root, "Language", new Rect(60, 1380, 460, 100), Color.White);
        var caption = Label((RectTransform)bg.Transform, "Caption", default, "", 40, Ink, TextAlign.Left, fill: true);
        ((RectTransform)caption.Transform).OffsetMin = new Vector2(24, 0);
        var dd = bg.SceneObject.AddComponent<Dropdown>();
        dd.TargetGraphic = bg;
        dd.CaptionText = caption;
        dd.ItemHeight = 90f;
        dd.ItemFontSize = 38f;
        dd.ItemTextColor = Ink;
        // Five languages at an item height of 90 make 450; if either changes, this height must
        // follow or the rounded corners are stretched out of shape.
        dd.ListSprite = Rounded(460, 450);
        dd.AddOptions(Languages);
        dd.OnValueChanged.Add(i =>
        {
            greeting.Content = Greetings[i];
            greeting.Log.Info($"demo: language {Languages[i]}");
        });
    }

    /// <summary>
    /// The panel is the viewport and its mask clips the rows. Twenty rows of 96, nineteen gaps of
    /// 14 and 40 of padding come to 2226, well over the 700 in view.
    /// </summary>
    static void BuildScrollList(RectTransform root, Rect area)
    {
        var viewport = Panel(root, "Looks", area, new Color(1f, 1f, 1f, 0.85f));
        viewport.SceneObject.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport.Transform, rectTransform: true) { Layer = Layers.UI };
        var crt = (RectTransform)content.Transform;
        // Anchored across the parent's whole top edge, the content takes the viewport's width from
        // a zero SizeDelta; its height comes from the layout's ResizeToFit and grows downwards
        // from the top pivot.
        crt.AnchorMin = new Vector2(0, 1); crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayout>();
        layout.Padding = new Padding(20, 20, 20, 20);
        layout.Spacing = 14;
        layout.StretchCross = true;
        layout.ResizeToFit = true;
        var swatch = Rounded(80, 80);
        for (int i = 0; i < 20; i++)
        {
            var row = new SceneObject($"Look {i + 1}", crt, rectTransform: true) { Layer = Layers.UI };
            var rrt = (RectTransform)row.Transform;
            // StretchCross supplies the width: 460 less 20 of padding on either side is 420, the
            // width the row sprite is made for.
            rrt.SizeDelta = new Vector2(0, 96);
            var bg = row.AddComponent<Image>();
            bg.Sprite = Rounded(420, 96);
            bg.Color = i % 2 == 0 ? new Color(0.98f, 0.9f, 0.95f, 1f) : new Color(0.93f, 0.9f, 0.99f, 1f);
            var sw = Place(rrt, "Swatch", new Rect(12, 8, 80, 80)).SceneObject.AddComponent<Image>();
            sw.Sprite = swatch;
            sw.Color = Hue(i / 20f);
            sw.RaycastTarget = false;
            Label(rrt, "Name", new Rect(110, 22, 300, 60), $"Look {i + 1}", 38, Ink);
        }
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Content = crt;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        // Runs after the loop so that the positions and the content height take in the full set of
        // rows.
        layout.Rebuild();
    }

    /// <summary>
    /// Maps h from 0 to 1 around the colour wheel, then lifts the channels from 0..1 to 0.55..1 for
    /// pastels. For h = 0.25 the raw values are 0.5, 1 and 0, giving (0.775, 1, 0.55).
    /// </summary>
    static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color(0.55f + 0.45f * r, 0.55f + 0.45f * g, 0.55f + 0.45f * b, 1f);
    }

    static PausePopup BuildPopup(RectTransform root)
    {
        var panel = Panel(root, "Popup", new Rect(240, 190, 600, 380), new Color(1f, 1f, 1f, 0.97f));
        var prt = (RectTransform)panel.Transform;
        Label(prt, "Title", new Rect(40, 36, 520, 60), "Paused", 52, Ink, TextAlign.Top);
        Label(prt, "Body", new Rect(40, 110, 520, 120), "This panel fades in on real time while the world stands still.", 34,
              new Color(0.4f, 0.3f, 0.45f, 1f), TextAlign.Top);
        var ok = Panel(prt, "OK", new Rect(200, 250, 200, 90), new Color(0.4f, 0.65f, 0.9f, 1f));
        Label((RectTransform)ok.Transform, "Label", default, "OK", 44, Color.White, TextAlign.Center, fill: true);
        var popup = panel.SceneObject.AddComponent<PausePopup>();
        // PausePopup uses Group without a null check, so it has to be set before Start, Open or
        // Close runs.
        popup.Group = panel.SceneObject.AddComponent<CanvasGroup>();
        var okButton = ok.SceneObject.AddComponent<Button>();
        okButton.TargetGraphic = ok;
        okButton.OnClick.Add(popup.Close);
        return popup;
    }
}

/// <summary>
/// A panel that fades in on real time and pauses the world (time scale 0) while it is open; its tweens run on
/// unscaled time so they play during the pause.
/// </summary>
public sealed class PausePopup : Component
{
    public CanvasGroup Group;
    public float FadeSeconds = 0.4f;
    public bool IsOpen { get; private set; }

    /// <summary>
    /// Starts hidden and lets the pointer through. If Open came first, the early return keeps the
    /// state it has set.
    /// </summary>
    protected override void Start()
    {
        if (IsOpen) return;
        Group.Alpha = 0f;
        Group.BlocksRaycasts = false;
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Runtime.Time.TimeScale = 0f;
        Group.BlocksRaycasts = true;
        // SetTarget tags both fades with the group, so this stops a closing fade still under way;
        // left running, it would pull alpha back to 0 and restart time behind the open panel.
        Runtime.Tweens.Kill(Group);
        Runtime.Tweens.To(() => Group.Alpha, a => Group.Alpha = a, 1f, FadeSeconds).SetRealTime().SetTarget(Group)
            .OnComplete(() => Log.Info("demo: popup shown"));
    }

    /// <summary>
    /// Lets the pointer through at once but holds the pause until the fade ends. IsOpen is already
    /// false during the fade, so Open is accepted then and cancels the pending restart of time.
    /// </summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Group.BlocksRaycasts = false;
        Runtime.Tweens.Kill(Group);
        Runtime.Tweens.To(() => Group.Alpha, a => Group.Alpha = a, 0f, FadeSeconds).SetRealTime().SetTarget(Group)
            .OnComplete(() => Runtime.Time.TimeScale = 1f);
    }
}

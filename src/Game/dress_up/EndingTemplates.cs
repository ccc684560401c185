/*
 * Builds the object trees of the four closing steps and of the background cell. Register gives the
 * resource service one builder per key; a builder makes a root, adds pictures, buttons and
 * particle bursts under it, and stores in the component's fields the parts that component works
 * with. Builders get other templates through LoadTemplate: the background step takes the cell, the
 * comparison and check-out steps take the doll, so those keys must be registered by the time the
 * builders run. Button and scroll events are wired to methods of the step component, which
 * therefore has to exist before the controls do.
 */
using static DollMakeover.Configs;
using static DollMakeover.UIBuild;

namespace DollMakeover;

/// <summary>
/// The four steps that end every play-through — background, comparison, photo and check-out — and the background
/// cell. Screen parts are in the 1080 × 1920 design canvas (origin at the parent's centre, y up); world parts in
/// world units with the doll at the origin.
/// </summary>
public static class EndingTemplates
{
    /// <summary>
    /// Template keys, used both to register and to load. The names given to Step leave out the
    /// "Steps/" prefix, so a rename has to be made in both places.
    /// </summary>
    public const string SELECT_BG = "Steps/SelectBg";
    public const string COMPARISON = "Steps/Comparison";
    public const string CAPTURE_IMAGE = "Steps/CaptureImage";
    public const string CHECK_OUT = "Steps/CheckOut";
    public const string BG_CELL = "UI/ItemSelectBg";

    /// <summary>
    /// Draw order of the steps' own canvases: over the gameplay view's buttons, under the UI manager's canvas (100),
    /// so its popups, curtain and toasts always cover a step and take its touches.
    /// </summary>
    public const int STEP_CANVAS_ORDER = 20;
    /// <summary>Backgrounds offered only after a rewarded ad (positions in the background folder's order).</summary>
    public static readonly int[] AD_BACKGROUNDS = { 3, 7, 10 };

    /// <summary>
    /// The thumbnail and the scrolling row take their sizes from this value. A taller cell also
    /// needs a taller BG_PANEL_HEIGHT: the scroll area is 448 - 40 - 44 = 364 high and the row
    /// already takes 316 + 24 = 340 of it.
    /// </summary>
    public static readonly Vector2 BG_CELL_SIZE = new(200f, 316f);
    public const float BG_PANEL_HEIGHT = 448f;
    /// <summary>The photo frame's picture is 800 × 1080 with a 720 × 980 opening; it is shown at this scale.</summary>
    public const float FRAME_SCALE = 1.25f;
    /// <summary>
    /// Shared by the frame and the photo area, which must stay concentric. At 1350 high the frame
    /// spans y -575 to 775 on the design canvas, between the ribbon's lower edge at 781 and the
    /// shutter's upper edge at -655.
    /// </summary>
    public static readonly Vector2 FRAME_CENTRE = new(0f, 100f);

    static readonly Color RibbonEdge = UISkin.PinkEdge;
    /// <summary>Nine-slice border of the title ribbon picture: its tails and rounded ends.</summary>
    const float RIBBON_BORDER = 72f;

    /// <summary>
    /// Only stores the lambdas; the cell and the doll are looked up inside the builders, so the
    /// order of these calls does not matter.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        var res = runtime.Resources;
        res.RegisterTemplate(BG_CELL, () => BuildBgCell(runtime));
        res.RegisterTemplate(SELECT_BG, () => BuildSelectBg(runtime));
        res.RegisterTemplate(COMPARISON, () => BuildComparison(runtime));
        res.RegisterTemplate(CAPTURE_IMAGE, () => BuildCaptureImage(runtime));
        res.RegisterTemplate(CHECK_OUT, () => BuildCheckOut(runtime));
    }

    /// <summary>
    /// Makes the root with its step component and the settings common to all four. The name also
    /// selects the icon: "SelectBg" reads the art "StepIcons/SelectBg".
    /// </summary>
    static T Step<T>(Runtime runtime, string name, CAMERA_FOCUS focus) where T : StepData, new()
    {
        var o = SceneObject.CreateTemplate(name);
        var step = o.AddComponent<T>();
        step._stepCatalog = STEP_CATALOG.END_GAME;
        step._focusPoint = focus;
        step._icon = Art(runtime, "StepIcons/" + name);
        return step;
    }

    static RectTransform StepCanvas(SceneObject root) => OverlayCanvas("Canvas", root.Transform, STEP_CANVAS_ORDER);

    /// <summary>The step's title on a ribbon at the top of the screen, between the home and settings buttons.</summary>
    static void TitleRibbon(Runtime runtime, RectTransform canvas, int textId, float width)
    {
        // Hung from the top edge with its centre 104 below it, so the 150 high ribbon covers 29 to
        // 179 below the top of the canvas.
        var ribbon = Rect("Title", canvas, new Vector2(0.5f, 1f), Centre, new Vector2(0f, -104f), new Vector2(width, 150f));
        // Only the left and right ends are kept unstretched; the zero vertical border lets the
        // picture scale freely in height.
        Sliced(ribbon, Art(runtime, "Label_Ribbon"), 0f).SetBorder(RIBBON_BORDER, 0f);
        // The text box stays off both ribbon ends with 20 to spare: a width of 760 leaves 760 -
        // 144 - 20 = 596 for the words.
        Lettering("Text", ribbon, new Vector2(0f, -2f), new Vector2(width - 2f * RIBBON_BORDER - 20f, 90f), 50f, RibbonEdge, textId);
    }

    // ---- background step ----

    static SceneObject BuildBgCell(Runtime runtime)
    {
        var cell = (RectTransform)SceneObject.CreateTemplate("ItemSelectBg", rectTransform: true).Transform;
        cell.SizeDelta = BG_CELL_SIZE;
        var item = cell.SceneObject.AddComponent<ItemSelectBg>();
        // The background is the cell's touch surface; without its raycast flag the press handler
        // on the root would have nothing here to be hit through.
        Sliced(Stretch("Bg", cell), Art(runtime, UISkin.CELL), UISkin.CELL_BORDER, raycast: true);
        Pressable(cell.SceneObject).OnClick.Add(item.OnClickItem);

        // Leaves 17 clear on every side of the cell, giving 166 × 282. The picture starts empty
        // because the template serves all backgrounds.
        var thumb = Rect("Image", cell, new Vector2(0f, 0f), new Vector2(BG_CELL_SIZE.X - 34f, BG_CELL_SIZE.Y - 34f));
        item._img = Picture(thumb, null);

        var hl = Stretch("HighLight", cell);
        // Negative minimum and positive maximum offsets push the outline 8 beyond each edge, to
        // 216 × 332, so it shows around the cell.
        hl.OffsetMin = new Vector2(-8f, -8f);
        hl.OffsetMax = new Vector2(8f, 8f);
        Sliced(hl, Art(runtime, "Cell_Selected"), UISkin.CELL_BORDER);
        hl.SceneObject.SetActive(false);
        item._highLight = hl.SceneObject;

        // Anchor and pivot are both the top right corner, so the badge overhangs that corner by 4
        // each way.
        var ads = Rect("IcAds", cell, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(4f, 4f), new Vector2(84f, 84f));
        Picture(ads, Art(runtime, "Ic_Ad"));
        ads.SceneObject.SetActive(false);
        item._icAds = ads.SceneObject;
        return cell.SceneObject;
    }

    static SceneObject BuildSelectBg(Runtime runtime)
    {
        var step = Step<SelectBg>(runtime, "SelectBg", CAMERA_FOCUS.BODY);
        // A copy, so that a change to the step's array cannot reach the shared list.
        step._arrayAdsRequire = (int[])AD_BACKGROUNDS.Clone();
        // The same constant sizes the panel below; the step's idea of the height and the real one
        // must agree.
        step._height = BG_PANEL_HEIGHT;
        step._prefItemBg = runtime.Resources.LoadTemplate(BG_CELL)?.GetComponent<ItemSelectBg>();
        var canvas = StepCanvas(step.SceneObject);
        TitleRibbon(runtime, canvas, 44, 760f);

        var panel = Rect("Panel", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BG_PANEL_HEIGHT));
        // The anchors now span the parent's full width, and the zero width set above becomes "no
        // difference from the parent": the panel follows the screen's width and keeps its fixed
        // height.
        panel.AnchorMin = new Vector2(0f, 0f);
        panel.AnchorMax = new Vector2(1f, 0f);
        step._rectTransform = panel;
        var back = Stretch("Back", panel);
        // Reaches 60 below the panel, the same as the picture's slice border, so the lower border
        // falls under the bottom edge of the screen.
        back.OffsetMin = new Vector2(-20f, -60f);
        back.OffsetMax = new Vector2(20f, 0f);
        Sliced(back, Art(runtime, "Panel_Catalog"), 60f, raycast: true);

        var scroll = Stretch("Scroll", panel);
        scroll.OffsetMin = new Vector2(24f, 40f);
        scroll.OffsetMax = new Vector2(-24f, -44f);
        // An invisible fill that takes touches, so a drag can also begin in the gaps between
        // cells.
        Fill(scroll, Color.Clear, raycast: true);
        scroll.SceneObject.AddComponent<RectMask>();
        // Anchored and pivoted at the left, so the row grows to the right as cells are added. The
        // extra 24 in height is the layout's 12 above and 12 below.
        var content = Rect("Content", scroll, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, BG_CELL_SIZE.Y + 24f));
        var row = content.SceneObject.AddComponent<HorizontalLayout>();
        row.Spacing = 26f;
        row.Padding = new Padding(16f, 16f, 12f, 12f);
        row.CrossAlign = ChildAlign.Center;
        // The width starts at zero and comes from the cells: three of them make 16 + 3 × 200 + 2 ×
        // 26 + 16 = 684.
        row.ResizeToFit = true;
        var view = scroll.SceneObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Horizontal = true;
        view.Vertical = false;
        view.Movement = ScrollMovement.Elastic;
        view.OnValueChanged.Add(step.OnScrollChanged);
        step._scrollRect = view;

        var hint = Rect("Dirrector", panel, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-6f, -2f), new Vector2(76f, 76f));
        var round = Picture(hint, Art(runtime, UISkin.DISC), new Color(1f, 1f, 1f, 0.92f));
        round.PreserveAspect = true;
        var arrow = Rect("Arrow", hint, Vector2.Zero, new Vector2(56f, 56f));
        // A quarter turn counter-clockwise makes the down arrow point right, along the row.
        arrow.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Picture(arrow, Art(runtime, "Ic_Down"));
        step._dirrector = hint.SceneObject;

        // The step's own navigation, riding on the panel above its top edge.
        var prev = MakeButton("BtnPrev", panel, Vector2.Zero, new Vector2(150f, 158f), Art(runtime, UISkin.BACK), 0f);
        // Replaces the placement MakeButton was given. The anchor is the panel's top corner and
        // the pivot the button's bottom corner, so the button stands 26 above the panel and moves
        // with it.
        Anchor((RectTransform)prev.Transform, new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(34f, 26f));
        prev.OnClick.Add(step.OnClickBack);
        step._btnPrev = prev.SceneObject;
        var next = MakeButton("BtnNext", panel, Vector2.Zero, new Vector2(150f, 158f), Art(runtime, UISkin.NEXT), 0f);
        Anchor((RectTransform)next.Transform, new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(-34f, 26f));
        next.OnClick.Add(step.OnClickNext);
        // Starts hidden while the back button is visible; the step holds the object so it can
        // switch it on.
        next.SceneObject.SetActive(false);
        step._btnNext = next.SceneObject;
        return step.SceneObject;
    }

    // ---- comparison ----

    /// <summary>World height of the label above the doll's hair.</summary>
    public const float LABEL_Y = 9.4f;

    static SceneObject BuildComparison(Runtime runtime)
    {
        var step = Step<Comparison>(runtime, "Comparison", CAMERA_FOCUS.SCREEN_SHOT);
        var root = step.SceneObject;
        step._prefDoll = runtime.Resources.LoadTemplate(DollTemplate.DOLL)?.GetComponent<DollController>();
        // An empty world node to hold the models; this step has no overlay canvas, and its label
        // is drawn in the world too.
        step._modelParent = SceneBuild.Node("ModelParent", root, false).Transform;

        var stars = SceneBuild.Node("Stars", root, false);
        stars.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var burst = stars.AddComponent<ParticleBurst>();
        // The preset must come first, since the values assigned after it are meant to replace the
        // preset's own.
        burst.ApplyPreset(ParticlePreset.Stars);
        burst.Sprites = Sprites(runtime, "", new[] { UISkin.SPARKLE, UISkin.SPARKLE_SMALL });
        burst.Colors = new[] { Color.White, new Color(1f, 0.93f, 0.62f, 1f), new Color(1f, 0.78f, 0.9f, 1f) };
        burst.Count = 44;
        burst.SpeedMin = 4f;
        burst.SpeedMax = 9f;
        burst.StartSize = 0.8f;
        burst.EndSize = 0.15f;
        burst.LifetimeMin = 0.9f;
        burst.LifetimeMax = 1.5f;
        // Above the label's ribbons (400 and 401) and words (402), so the stars pass in front of
        // them.
        burst.SortingOrder = 500;
        step._stars = burst;

        // The label: a lilac ribbon saying "before" that blends into a pink one saying "after".
        var label = SceneBuild.Node("TextCompare", root, false);
        label.Transform.LocalPosition = new Vector3(0f, LABEL_Y, 0f);
        var transition = label.AddComponent<SpriteTransition>();
        var ribbon = Art(runtime, "Label_Ribbon");
        // Both ribbons use the same art at the same place and scale, so fading one out while the
        // other fades in reads as a change of colour.
        transition._startSprite = LabelRibbon(label, "Before", ribbon, new Color(0.78f, 0.72f, 0.95f, 1f), MaterialLook.FadeOut, 400);
        transition._endSprite = LabelRibbon(label, "After", ribbon, Color.White, MaterialLook.FadeIn, 401);
        transition._before = LabelText(label, "TextBefore", 28, UISkin.LavenderEdge);
        transition._after = LabelText(label, "TextAfter", 29, UISkin.PinkEdge);
        // Only the first word is visible at the start; both lie in the same spot and would
        // overlap.
        transition._after.SetActive(false);
        // The words switch with the sparkle, and the ribbons blend in the moment after.
        transition._delay = Comparison.SPARKLE_WAIT_SECONDS;
        transition._duration = 0.4f;
        step._textCompare = transition;
        return root;
    }

    static SpriteRenderer LabelRibbon(SceneObject label, string name, Sprite sprite, Color tint, MaterialLook look, int order)
    {
        var o = SceneBuild.Node(name, label, false);
        o.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
        var sr = SceneBuild.Picture(o, sprite, order);
        sr.Color = tint;
        // Each ribbon gets a material of its own, because the two need opposite fades.
        sr.Material = new Material(look) { Name = "Label" + name };
        return sr;
    }

    // A word on the label: a small world canvas (canvas units are hundredths of a world unit).
    static SceneObject LabelText(SceneObject label, string name, int textId, Color edge)
    {
        // 520 × 150 canvas units at 0.01 come to 5.2 × 1.5 world units, and order 402 puts the
        // word over both ribbons.
        var canvas = WorldCanvas(name, label.Transform, new Vector2(520f, 150f), 0.01f, 402);
        Lettering("Text", canvas.Transform, new Vector2(0f, 0f), new Vector2(440f, 100f), 68f, edge, textId);
        return canvas.SceneObject;
    }

    // ---- photo step ----

    static SceneObject BuildCaptureImage(Runtime runtime)
    {
        var step = Step<CaptureImage>(runtime, "CaptureImage", CAMERA_FOCUS.SCREEN_SHOT);
        var canvas = StepCanvas(step.SceneObject);
        step._canvas = canvas.SceneObject.GetComponent<Canvas>();
        TitleRibbon(runtime, canvas, 45, 620f);

        var frame = Rect("Frame", canvas, FRAME_CENTRE, new Vector2(800f, 1080f) * FRAME_SCALE);
        var frameArt = Art(runtime, "Photo_Frame");
        // The picture must fill its 1000 × 1350 rectangle exactly, or its opening would no longer
        // line up with the photo area.
        Picture(frame, frameArt).PreserveAspect = false;
        step._frame = frame.SceneObject;
        // The opening of the frame picture: 720 × 980 of its 800 × 1080, so the photo is exactly what shows in it.
        step._photoArea = Rect("PhotoArea", canvas, FRAME_CENTRE, new Vector2(PhotoFiles.WIDTH, PhotoFiles.HEIGHT) * FRAME_SCALE);

        // Has the same anchor and offset as the shutter button and is added before it, so the glow
        // lies behind; move the two together.
        var glow = Rect("ShutterGlow", canvas, new Vector2(0.5f, 0f), Centre, new Vector2(0f, 196f), new Vector2(300f, 300f));
        Picture(glow, Art(runtime, "Nav_Glow"));
        var shutter = MakeButton("BtnCapture", canvas, Vector2.Zero, new Vector2(210f, 218f), Art(runtime, "Btn_Shutter"), 0f);
        Anchor((RectTransform)shutter.Transform, new Vector2(0.5f, 0f), Centre, new Vector2(0f, 196f));
        shutter.OnClick.Add(step.TakeScreenShot);
        step._btnCapture = shutter;

        // Added last so it covers the frame and the shutter, and fully transparent until its alpha
        // is raised.
        var flash = Stretch("Flash", canvas);
        step._flash = Fill(flash, new Color(1f, 1f, 1f, 0f));
        return step.SceneObject;
    }

    // ---- check-out ----

    static SceneObject BuildCheckOut(Runtime runtime)
    {
        var step = Step<CheckOut>(runtime, "CheckOut", CAMERA_FOCUS.CHECK_OUT);
        var root = step.SceneObject;
        step._prefDoll = runtime.Resources.LoadTemplate(DollTemplate.DOLL)?.GetComponent<DollController>();
        step._botParent = SceneBuild.Node("Rivals", root, false).Transform;

        // Confetti rains from above the top of the view, fanning out over the three dolls.
        var confetti = SceneBuild.Node("Confeti", root, false);
        confetti.Transform.LocalPosition = new Vector3(0f, 10.8f, 0f);
        var burst = confetti.AddComponent<ParticleBurst>();
        // As with the stars, the preset goes in before the values that override it.
        burst.ApplyPreset(ParticlePreset.Confetti);
        burst.Sprites = Sprites(runtime, "Confetti_", 6);
        burst.Count = 160;
        // 270 degrees points straight down, which is why the node sits high above the dolls.
        burst.DirectionDegrees = 270f;
        burst.SpreadDegrees = 150f;
        burst.SpeedMin = 5f;
        burst.SpeedMax = 14f;
        burst.Gravity = 3.5f;
        burst.Drag = 0.7f;
        burst.LifetimeMin = 3.6f;
        burst.LifetimeMax = 5f;
        burst.FadeFrom = 0.8f;
        // Equal start and end sizes keep each piece of confetti the same size throughout its life.
        burst.StartSize = burst.EndSize = 0.42f;
        burst.SortingOrder = 600;
        step._confeti = burst;

        var emoji = SceneBuild.Node("Emoji", root, false);
        emoji.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        var faces = emoji.AddComponent<ParticleBurst>();
        faces.ApplyPreset(ParticlePreset.Emoji);
        faces.Sprites = Sprites(runtime, "Emoji_", new[] { "Happy", "Love", "Star", "Wow" });
        faces.Count = 8;
        faces.SpeedMin = 5.5f;
        faces.SpeedMax = 7.5f;
        faces.Drag = 1.2f;
        faces.SpreadDegrees = 160f;
        faces.StartSize = 1.2f;
        faces.EndSize = 1.6f;
        faces.LifetimeMin = 1.8f;
        faces.LifetimeMax = 2.4f;
        // Between the rivals and the player's doll (brought 100 forward): the faces burst out from behind her head.
        faces.SortingOrder = 95;
        // Unlike the confetti node, this one starts switched off, and the step must activate it
        // through _emoji before any faces can show.
        emoji.SetActive(false);
        step._emoji = faces;

        var canvas = StepCanvas(root);
        step._canvas = canvas.SceneObject.GetComponent<Canvas>();
        var cont = MakeButton("BtnContinue", canvas, Vector2.Zero, new Vector2(420f, 184f), Art(runtime, "Btn_Continue"), 0f);
        Anchor((RectTransform)cont.Transform, new Vector2(0.5f, 0f), Centre, new Vector2(0f, 140f));
        cont.OnClick.Add(step.OnClickContinue);
        // Hidden at first, so the step cannot be left through this button until the component
        // shows it.
        cont.SceneObject.SetActive(false);
        step._btnContinue = cont.SceneObject;
        return root;
    }

    /// <summary>
    /// Numbered pictures count from zero: prefix "Confetti_" with 6 asks for Confetti_0 to
    /// Confetti_5.
    /// </summary>
    static Sprite[] Sprites(Runtime runtime, string prefix, int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Sprites(runtime, prefix, names);
    }

    /// <summary>
    /// Missing pictures are skipped, so the result may be shorter than the names and positions need
    /// not match them. It is never empty, as one fallback sprite is added when nothing was found.
    /// </summary>
    static Sprite[] Sprites(Runtime runtime, string prefix, string[] names)
    {
        var list = new List<Sprite>(names.Length);
        foreach (var n in names)
        {
            var s = Art(runtime, prefix + n);
            if (s != null) list.Add(s);
        }
        // Particles still show as dots when the content has no pictures for them.
        if (list.Count == 0) list.Add(Art(runtime, UISkin.SPARKLE) ?? SceneBuild.Flat("Dot", 255, 255, 255));
        return list.ToArray();
    }
}

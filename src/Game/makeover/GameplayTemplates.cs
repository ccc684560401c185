using static DollMakeover.Configs;
using static DollMakeover.UIBuild;

namespace DollMakeover;

/// <summary>
/// Builds the gameplay view (doll and step parents, background, top bar with progress, next and back buttons, the
/// catalogue panel), the catalogue cell, one catalogue step per wearable slot and the camera framings.
/// Layout is in the 1080 × 1920 design canvas; the catalogue panel takes the bottom 500 units.
/// </summary>
public static class GameplayTemplates
{
    public const string VIEW = "Views/GamePlay";
    public const string CATALOG_CELL = "UI/ItemCatalog";
    public const string STEP_COMPLETE = "Steps/StepComplete";
    public const string SELECT_ITEM_PREFIX = "Steps/SelectItem_";
    public const string CHEEK_PAINT = "Steps/CheekPaint";

    public const float CATALOG_HEIGHT = 500f;
    public const float TOP_BAR_HEIGHT = 200f;
    public static readonly Vector2 CELL_SIZE = new(240f, 175f);
    public static readonly Vector2 CELL_SPACING = new(20f, 20f);
    /// <summary>Thumbnails (at most 128 units after their own fitting) are drawn this much larger inside a cell.</summary>
    public const float THUMB_HOLDER_SCALE = 1.25f;

    // Art from the content folder; every piece falls back to a flat colour when the content lacks it.
    public const string DEFAULT_BG = "Sprites/Background/Bg_01";

    static readonly Color Pink = new(0.98f, 0.55f, 0.72f, 1f);
    static readonly Color PinkDeep = new(0.9f, 0.33f, 0.55f, 1f);
    static readonly Color Cream = new(1f, 0.97f, 0.98f, 1f);
    static readonly Color Lilac = new(0.8f, 0.72f, 0.95f, 1f);
    /// <summary>Areas that only catch the pointer.</summary>
    static readonly Color Invisible = new(1f, 1f, 1f, 0f);

    /// <summary>Sections and framings of the catalogue steps, in sequence order.</summary>
    public static readonly (WEARABLE_SLOT slot, STEP_CATALOG section, CAMERA_FOCUS focus, bool favorite)[] CatalogSteps =
    {
        (WEARABLE_SLOT.EYES, STEP_CATALOG.MAKE_UP, CAMERA_FOCUS.FACE, false),
        (WEARABLE_SLOT.EYE_BROW, STEP_CATALOG.MAKE_UP, CAMERA_FOCUS.FACE, false),
        (WEARABLE_SLOT.LIP, STEP_CATALOG.MAKE_UP, CAMERA_FOCUS.FACE, false),
        (WEARABLE_SLOT.HAIR, STEP_CATALOG.DRESS_UP, CAMERA_FOCUS.CENTER, true),
        (WEARABLE_SLOT.BODY_UPPER, STEP_CATALOG.DRESS_UP, CAMERA_FOCUS.BODY, true),
        (WEARABLE_SLOT.BODY_LOWER, STEP_CATALOG.DRESS_UP, CAMERA_FOCUS.BODY, true),
        (WEARABLE_SLOT.LEG, STEP_CATALOG.DRESS_UP, CAMERA_FOCUS.BODY_SHRINK, false),
        (WEARABLE_SLOT.SHOE, STEP_CATALOG.DRESS_UP, CAMERA_FOCUS.BODY_SHRINK, true),
        (WEARABLE_SLOT.HEAD_FACE, STEP_CATALOG.ACCESSORIES, CAMERA_FOCUS.FACE, true),
        (WEARABLE_SLOT.EARS, STEP_CATALOG.ACCESSORIES, CAMERA_FOCUS.FACE, false),
        (WEARABLE_SLOT.NECK, STEP_CATALOG.ACCESSORIES, CAMERA_FOCUS.CENTER, false),
        (WEARABLE_SLOT.HAND, STEP_CATALOG.ACCESSORIES, CAMERA_FOCUS.BODY, false),
    };

    /// <summary>
    /// Camera (x, y, orthographic size) per <see cref="CAMERA_FOCUS"/>. The doll stands 15 units tall around her
    /// origin; framings used with the catalogue keep their subject in the band between the top bar (10 % of the
    /// height) and the catalogue (26 %), so the subject is centred a little above the camera.
    /// </summary>
    public static readonly Vector3[] FocusConfig =
    {
        new(0f, -1.7f, 12.8f),   // BODY: the whole doll, hair to feet, above the catalogue
        new(0f, 4.2f, 5.9f),     // FACE: the head with her hair, as wide as the hair
        new(0f, 3.5f, 4.8f),     // CHEEK: closer on the cheeks
        new(0f, -5.2f, 6.2f),    // BODY_SHRINK: hips to feet
        new(0f, 2.1f, 8.3f),     // CENTER: hair to hands
        new(0f, -1.05f, 13.6f),  // SCREEN_SHOT: the whole doll, hair to feet, inside the photo frame; the shutter below
        new(0f, 1.6f, 10.6f),    // CHECK_OUT: the three dolls standing on the rug, score cards below the top buttons
        new(0f, -0.5f, 10f),     // DEFAULT: the lobby
    };

    public static void Register(Runtime runtime)
    {
        var res = runtime.Resources;
        res.RegisterTemplate(CATALOG_CELL, () => BuildCell(runtime));
        foreach (var s in CatalogSteps)
        {
            var step = s;
            res.RegisterTemplate(SELECT_ITEM_PREFIX + step.slot, () => BuildSelectItem(runtime, step.slot, step.section, step.focus, step.favorite));
        }
        // The cheek painting comes with its own work; until it is registered this plain one stands in (a later
        // registration replaces it).
        if (!res.Exists(CHEEK_PAINT)) res.RegisterTemplate(CHEEK_PAINT, () => BuildSelectItem(runtime, WEARABLE_SLOT.CHEEK, STEP_CATALOG.MAKE_UP, CAMERA_FOCUS.CHEEK, false, "StepIcons/CheekPaint"));
        res.RegisterTemplate(VIEW, () => BuildView(runtime));
    }

    /// <summary>Creates the gameplay view in the scene being built; it stays hidden until a doll is started.</summary>
    public static GamePlay CreateView(Runtime runtime)
    {
        var template = runtime.Resources.LoadTemplate(VIEW);
        if (template == null) return null;
        var gp = Component.Instantiate(template.GetComponent<GamePlay>());
        gp.SceneObject.Name = "GamePlay";
        // Known to their singletons while active: a lookup never finds an inactive manager and would make a bare one.
        _ = GamePlay.Instance;
        _ = Catalog.Instance;
        gp.SceneObject.SetActive(false);
        return gp;
    }

    /// <summary>The camera framings on the main camera.</summary>
    public static CameraFocus AddCameraFocus(Camera main)
    {
        var focus = main.SceneObject.GetComponent<CameraFocus>() ?? main.SceneObject.AddComponent<CameraFocus>();
        focus._focusConfig = (Vector3[])FocusConfig.Clone();
        // The camera starts on the framing the focus assumes at creation, so a first ask for it is already met.
        var start = FocusConfig[(int)CAMERA_FOCUS.BODY];
        main.Transform.Position = new Vector3(start.X, start.Y, -10f);
        main.OrthographicSize = start.Z + focus.OffSet;
        return focus;
    }

    // ---- the view ----

    static SceneObject BuildView(Runtime runtime)
    {
        var res = runtime.Resources;
        var root = SceneObject.CreateTemplate("GamePlay");
        var gp = root.AddComponent<GamePlay>();
        gp._dollParent = SceneBuild.Node("DollParent", root).Transform;
        gp._stepParent = SceneBuild.Node("StepParent", root).Transform;
        gp._prefDoll = res.LoadTemplate(DollTemplate.DOLL)?.GetComponent<DollController>();
        gp._stepComplete = res.LoadTemplate(STEP_COMPLETE);
        gp._defaultBg = SceneBuild.Optional(runtime, DEFAULT_BG);

        // Background behind the doll: a world canvas that follows the camera and covers its view.
        var backdrop = Backdrop(root.Transform);
        gp._customBg = Fill(Stretch("CustomBg", backdrop), new Color(0.99f, 0.9f, 0.93f, 1f), raycast: true);
        var shotBg = Stretch("ScreenShotBg", backdrop);
        gp._screenShotBg = Fill(shotBg, Color.White);
        shotBg.SceneObject.SetActive(false);

        var capture = SceneBuild.Node("CaptureCamera", root);
        capture.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var captureCam = capture.AddComponent<Camera>();
        captureCam.OrthographicSize = GameModule.CAMERA_SIZE;
        captureCam.Enabled = false;
        gp._captureCamera = captureCam;

        var ui = OverlayCanvas("GameplayUI", root.Transform, 10);
        BuildTopBar(runtime, ui, gp);
        gp._btnPrev = BuildNavButton(runtime, ui, "BtnPrev", next: false, gp.OnClickBack);
        gp._btnNext = BuildNavButton(runtime, ui, "BtnNext", next: true, gp.OnClickNext);
        gp._catalog = BuildCatalog(runtime, ui);
        return root;
    }

    /// <summary>A bar across the top (<paramref name="y"/> 1) or bottom (0) of its parent, <paramref name="height"/> tall.</summary>
    static RectTransform Band(string name, RectTransform parent, float y, float height)
    {
        var band = Rect(name, parent, new Vector2(0.5f, y), new Vector2(0.5f, y), Vector2.Zero, new Vector2(0f, height));
        band.AnchorMin = new Vector2(0f, y);
        band.AnchorMax = new Vector2(1f, y);
        return band;
    }

    static void BuildTopBar(Runtime runtime, RectTransform ui, GamePlay gp)
    {
        var bar = Band("TopBar", ui, 1f, TOP_BAR_HEIGHT);
        var home = Rect("BtnHome", bar, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -36f), new Vector2(128f, 128f));
        RoundButton(runtime, home, "Btn_Home", "⌂", gp.OnClickHome);
        var setting = Rect("BtnSetting", bar, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-28f, -36f), new Vector2(128f, 128f));
        RoundButton(runtime, setting, "Btn_Settings", "⚙", gp.OnClickSetting);

        var content = Rect("Progress", bar, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(640f, 120f));
        // An opaque pill under the translucent track, so hair and clothes never show through the section icons.
        var backing = Stretch("Backing", content);
        backing.OffsetMin = new Vector2(4f, 4f);
        backing.OffsetMax = new Vector2(-4f, -4f);
        SlicedOrFill(runtime, backing, UISkin.CELL, UISkin.CELL_BORDER, 1.3f, Color.White);
        SlicedOrFill(runtime, Stretch("Track", content), "Progress_Bar", 56f, 1f, new Color(1f, 1f, 1f, 0.75f));

        var pb = bar.SceneObject.AddComponent<ProgressBar>();
        pb._content = content.SceneObject;
        pb._listBgProgress = new[] { Art(runtime, "Progress_Empty"), Art(runtime, "Progress_Current") };
        int cells = (int)STEP_CATALOG.ACCESSORIES + 1;
        pb._listProgress = new StepProgress[cells];
        for (int i = 0; i < cells; i++)
        {
            var cell = Rect("Cell_" + i, content, new Vector2((i - (cells - 1) / 2f) * 150f, 0f), new Vector2(84f, 84f));
            Picture(cell, pb._listBgProgress[0], fallback: Cream);
            var iconImg = Fill(Rect("Icon", cell, Vector2.Zero, new Vector2(56f, 56f)), Color.White);
            var done = Rect("IconDone", cell, Vector2.Zero, new Vector2(52f, 52f));
            var tick = Art(runtime, "Ic_Tick");
            if (tick != null) Picture(done, tick);
            else LabelOn(done, 56f, PinkDeep).Content = "✓";
            done.SceneObject.SetActive(false);
            var sp = cell.SceneObject.AddComponent<StepProgress>();
            sp._icon = iconImg;
            sp._iconDone = done.SceneObject;
            sp._imgSize = 56f;
            pb._listProgress[i] = sp;
        }
        gp._progressBar = pb;
    }

    /// <summary>A nine-sliced picture from the UI art, or a plain rectangle of <paramref name="fallback"/> when the content lacks it.</summary>
    static void SlicedOrFill(Runtime runtime, RectTransform rt, string art, float border, float scale, Color fallback)
    {
        var sprite = Art(runtime, art);
        if (sprite != null) Sliced(rt, sprite, border, scale: scale);
        else Fill(rt, fallback);
    }

    /// <summary>A round button's picture, or a disc of <paramref name="fallback"/> with <paramref name="glyph"/> on it when the content lacks it.</summary>
    static Image GlyphPicture(Runtime runtime, RectTransform rt, string art, Color fallback, string glyph, float glyphSize)
    {
        var sprite = Art(runtime, art);
        var img = Picture(rt, sprite, raycast: true, fallback: fallback);
        if (sprite == null) LabelOn(Stretch("Label", rt), glyphSize, Color.White).Content = glyph;
        return img;
    }

    static void RoundButton(Runtime runtime, RectTransform rt, string art, string glyph, Action onClick)
    {
        GlyphPicture(runtime, rt, art, Pink, glyph, 72f);
        rt.SceneObject.AddComponent<Button>().OnClick.Add(onClick);
    }

    static NavigationButton BuildNavButton(Runtime runtime, RectTransform ui, string name, bool next, Action onClick)
    {
        var corner = new Vector2(next ? 1f : 0f, 0f);
        var rt = Rect(name, ui, corner, corner, new Vector2(next ? -30f : 30f, CATALOG_HEIGHT + 40f), new Vector2(150f, 150f));
        var glowImg = Picture(Rect("HighLight", rt, Vector2.Zero, new Vector2(190f, 190f)), Art(runtime, "Nav_Glow"), fallback: new Color(1f, 0.95f, 0.6f, 0.6f));
        var img = GlyphPicture(runtime, Stretch("Face", rt), next ? "Btn_Next" : "Btn_Back", next ? PinkDeep : Lilac, next ? "▶" : "◀", 80f);
        var o = rt.SceneObject;
        o.AddComponent<CanvasGroup>();
        var button = o.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.Add(onClick);
        var nav = o.AddComponent<NavigationButton>();
        nav._highLight = glowImg;
        return nav;
    }

    // ---- the catalogue ----

    static Catalog BuildCatalog(Runtime runtime, RectTransform ui)
    {
        var panel = Band("Catalog", ui, 0f, CATALOG_HEIGHT);
        // The panel catches the pointer so touches on it never reach the doll's tools.
        Fill(panel, Invisible, raycast: true);
        var back = Stretch("Panel", panel);
        back.OffsetMin = new Vector2(-12f, -60f);
        back.OffsetMax = new Vector2(12f, 0f);
        SlicedOrFill(runtime, back, "Panel_Catalog", 60f, 1f, Cream);

        var scroll = Stretch("Scroll", panel);
        scroll.OffsetMin = new Vector2(20f, 20f);
        scroll.OffsetMax = new Vector2(-20f, -24f);
        Fill(scroll, Invisible, raycast: true);
        scroll.SceneObject.AddComponent<RectMask>();
        float width = Catalog.COLUMNS * CELL_SIZE.X + (Catalog.COLUMNS - 1) * CELL_SPACING.X;
        var content = Rect("Content", scroll, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, CELL_SIZE.Y));
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.Columns = Catalog.COLUMNS;
        grid.CellSize = CELL_SIZE;
        grid.Spacing = CELL_SPACING;
        grid.Padding = new Padding(0f, 0f, 8f, 8f);
        var view = scroll.SceneObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Horizontal = false;
        view.Vertical = true;
        view.Movement = ScrollMovement.Elastic;

        var hint = Rect("Dirrector", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(56f, 56f));
        var arrow = Art(runtime, "Ic_Down");
        if (arrow != null) Picture(hint, arrow);
        else LabelOn(hint, 40f, PinkDeep).Content = "▼";

        var catalog = panel.SceneObject.AddComponent<Catalog>();
        catalog._scrollRect = view;
        catalog._prefCatalog = runtime.Resources.LoadTemplate(CATALOG_CELL)?.GetComponent<ItemCatalog>();
        catalog._dirrector = hint.SceneObject;
        view.OnValueChanged.Add(catalog.OnScrollChanged);

        var swatches = Rect("VariableSelect", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(420f, 130f));
        Fill(swatches, Invisible, raycast: true);
        SlicedOrFill(runtime, Stretch("Pill", swatches), "Panel", 56f, 0.9f, new Color(1f, 1f, 1f, 0.92f));
        catalog._variableColor = new Image[Catalog.SWATCH_COUNT];
        for (int i = 0; i < Catalog.SWATCH_COUNT; i++)
        {
            var sw = Rect("Swatch_" + i, swatches, new Vector2((i - 1) * 130f, 0f), new Vector2(92f, 92f));
            var img = Picture(sw, Art(runtime, "Swatch"), raycast: true);
            var vb = sw.SceneObject.AddComponent<VariableButton>();
            vb._index = i;
            vb._catalog = catalog;
            sw.SceneObject.AddComponent<Button>().OnClick.Add(vb.OnClick);
            catalog._variableColor[i] = img;
        }
        var marker = Rect("IcVariable", Rect("MarkerHome", swatches, Vector2.Zero, new Vector2(100f, 100f)), Vector2.Zero, new Vector2(118f, 118f));
        var ring = Art(runtime, "Swatch_Marker");
        if (ring != null) Picture(marker, ring).PreserveAspect = false;
        else Frame(marker, PinkDeep, 9f);
        // A tick as well as the ring: the chosen colour must not be told by colour alone.
        var tick = Rect("Tick", marker, new Vector2(1f, 1f), Centre, new Vector2(-16f, -16f), new Vector2(54f, 54f));
        var tickArt = Art(runtime, "Ic_Tick");
        if (tickArt != null) Picture(tick, tickArt);
        catalog._icVariable = marker;
        swatches.SceneObject.SetActive(false);
        catalog._variableSelect = swatches.SceneObject;

        SceneBuild.SetLayer(panel.SceneObject, GameModule.CATALOG_LAYER);
        return catalog;
    }

    static SceneObject BuildCell(Runtime runtime)
    {
        var cell = (RectTransform)SceneObject.CreateTemplate("ItemCatalog", rectTransform: true).Transform;
        cell.SizeDelta = CELL_SIZE;
        Fill(cell, Invisible, raycast: true);
        var item = cell.SceneObject.AddComponent<ItemCatalog>();
        cell.SceneObject.AddComponent<Button>().OnClick.Add(item.OnClickItem);

        var body = Rect("Bg", cell, Vector2.Zero, CELL_SIZE);
        SlicedOrFill(runtime, body, "Cell_Normal", 56f, 0.8f, new Color(1f, 0.92f, 0.95f, 1f));
        item._bg = body.SceneObject.AddComponent<CanvasGroup>();

        var hl = Stretch("HighLight", body);
        var frame = Art(runtime, "Cell_Selected");
        if (frame != null) Sliced(hl, frame, 56f, scale: 0.8f);
        else Frame(hl, PinkDeep, 8f);
        hl.SceneObject.SetActive(false);
        item._highLight = hl.SceneObject;

        // A cheek colour in full strength behind its faint blush picture, so the colours tell apart at a glance.
        var swatch = Rect("Swatch", body, Vector2.Zero, new Vector2(118f, 118f));
        Picture(swatch, Art(runtime, UISkin.DISC));
        item._swatch = Picture(Rect("Fill", swatch, Vector2.Zero, new Vector2(100f, 100f)), Art(runtime, UISkin.DISC));
        swatch.SceneObject.SetActive(false);

        var holder = Rect("Thumb", body, Vector2.Zero, new Vector2(128f, 128f));
        holder.LocalScale = new Vector3(THUMB_HOLDER_SCALE);
        item._image = Fill(Rect("Image", holder, Vector2.Zero, new Vector2(128f, 128f)), Color.White);

        item._icAds = CornerBadge(runtime, body, "IcAds", "Ic_Ad", new Color(0.25f, 0.6f, 0.95f, 1f), "AD", 30f);
        item._icLock = CornerBadge(runtime, body, "IcLock", "Ic_Lock", new Color(0.55f, 0.45f, 0.6f, 1f), "★", 36f);

        SceneBuild.SetLayer(cell.SceneObject, GameModule.CATALOG_LAYER);
        return cell.SceneObject;
    }

    /// <summary>A hidden badge on the cell's top-right corner: its picture, or a square of <paramref name="fallback"/> with <paramref name="glyph"/> on it.</summary>
    static SceneObject CornerBadge(Runtime runtime, RectTransform body, string name, string art, Color fallback, string glyph, float glyphSize)
    {
        var badge = Rect(name, body, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(60f, 60f));
        var sprite = Art(runtime, art);
        Picture(badge, sprite, fallback: fallback);
        if (sprite == null) LabelOn(Stretch("Label", badge), glyphSize, Color.White).Content = glyph;
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }

    // ---- steps ----

    static SceneObject BuildSelectItem(Runtime runtime, WEARABLE_SLOT slot, STEP_CATALOG section, CAMERA_FOCUS focus, bool favorite, string icon = null)
    {
        var o = SceneObject.CreateTemplate("SelectItem_" + slot);
        var step = o.AddComponent<SelectItem>();
        step._type = slot;
        step._stepCatalog = section;
        step._focusPoint = focus;
        step._isEnableCatalog = true;
        step._isTrackFavorite = favorite;
        // A step without its own icon still shows in the progress bar: a small coloured square.
        step._icon = Art(runtime, icon ?? "StepIcons/SelectItem_" + slot) ?? SceneBuild.Flat("Icon_" + slot, 236, 84, 140);
        return o;
    }

}

/// <summary>A colour swatch of the catalogue: chooses variant <see cref="_index"/> of the selected item.</summary>
public sealed class VariableButton : Component
{
    public int _index;
    public Catalog _catalog;

    public void OnClick() => (_catalog ?? Catalog.Instance)?.OnChooseVariable(_index);
}

/// <summary>Keeps a world canvas on the main camera, large enough to cover its whole view, standing on its bottom edge.</summary>
public sealed class CameraBackdrop : Component
{
    protected override void LateUpdate()
    {
        var cam = Camera.Main(Runtime);
        if (cam == null || Transform is not RectTransform rt) return;
        // Raycasts reach a world canvas through its camera: without one the backdrop is never hit, and a press on a
        // lone button would count as "over one UI element" and reach the care steps.
        var canvas = GetComponent<Canvas>();
        if (canvas != null && canvas.WorldCamera != cam) canvas.WorldCamera = cam;
        float viewH = cam.OrthographicSize * 2f;
        float viewW = viewH * cam.Aspect;
        var size = rt.SizeDelta;
        if (size.X <= 0f || size.Y <= 0f) return;
        float s = MathF.Max(viewH / size.Y, viewW / size.X);
        var p = cam.Transform.Position;
        rt.LocalScale = new Vector3(s, s, 1f);
        // Bottom on the view's bottom: on a wide screen the picture's top is cut, not its floor, so the floor
        // stays where the dolls stand.
        float over = size.Y * s - viewH;
        rt.LocalPosition = new Vector3(p.X, p.Y + over * 0.5f, 0f);
    }
}

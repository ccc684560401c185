using static DollMakeover.Configs;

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

    static RectTransform Rect(SceneObject o) => (RectTransform)o.Transform;

    static Image AddImage(SceneObject o, Sprite sprite, Color fallback, bool raycast = true)
    {
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = sprite != null ? Color.White : fallback;
        img.RaycastTarget = raycast;
        return img;
    }

    static Text AddText(SceneObject o, string content, float size, Color color)
    {
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAlign.Center;
        t.RaycastTarget = false;
        return t;
    }

    static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).SceneObject, layer);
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
        var backdrop = SceneBuild.Node("Backdrop", root, rect: true);
        var bgCanvas = backdrop.AddComponent<Canvas>();
        bgCanvas.RenderMode = CanvasRenderMode.WorldSpace;
        bgCanvas.SortingOrder = -1000;
        Rect(backdrop).SizeDelta = new Vector2(Configs.DESIGN_WIDTH, Configs.DESIGN_HEIGHT);
        backdrop.AddComponent<CameraBackdrop>();
        var bg = SceneBuild.Node("CustomBg", backdrop, rect: true);
        Rect(bg).Stretch();
        gp._customBg = AddImage(bg, null, new Color(0.99f, 0.9f, 0.93f, 1f));
        var shotBg = SceneBuild.Node("ScreenShotBg", backdrop, rect: true);
        Rect(shotBg).Stretch();
        gp._screenShotBg = AddImage(shotBg, null, Color.White, raycast: false);
        shotBg.SetActive(false);

        var capture = SceneBuild.Node("CaptureCamera", root);
        capture.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var captureCam = capture.AddComponent<Camera>();
        captureCam.OrthographicSize = GameModule.CAMERA_SIZE;
        captureCam.Enabled = false;
        gp._captureCamera = captureCam;

        var ui = SceneBuild.Node("GameplayUI", root, rect: true);
        var canvas = ui.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenOverlay;
        canvas.SortOrder = 10;

        BuildTopBar(runtime, ui, gp);
        gp._btnPrev = BuildNavButton(runtime, ui, "BtnPrev", next: false, gp.OnClickBack);
        gp._btnNext = BuildNavButton(runtime, ui, "BtnNext", next: true, gp.OnClickNext);
        gp._catalog = BuildCatalog(runtime, ui);
        return root;
    }

    static void BuildTopBar(Runtime runtime, SceneObject ui, GamePlay gp)
    {
        var bar = SceneBuild.Node("TopBar", ui, rect: true);
        var r = Rect(bar);
        r.AnchorMin = new Vector2(0f, 1f); r.AnchorMax = new Vector2(1f, 1f); r.Pivot = new Vector2(0.5f, 1f);
        r.SizeDelta = new Vector2(0f, TOP_BAR_HEIGHT); r.AnchoredPosition = Vector2.Zero;

        var home = SceneBuild.Node("BtnHome", bar, rect: true);
        UIBuild.Place(home, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -36f), new Vector2(128f, 128f));
        RoundButton(runtime, home, "Btn_Home", "⌂", gp.OnClickHome);
        var setting = SceneBuild.Node("BtnSetting", bar, rect: true);
        UIBuild.Place(setting, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-28f, -36f), new Vector2(128f, 128f));
        RoundButton(runtime, setting, "Btn_Settings", "⚙", gp.OnClickSetting);

        var content = SceneBuild.Node("Progress", bar, rect: true);
        UIBuild.Place(content, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(640f, 120f));
        // An opaque pill under the translucent track, so hair and clothes never show through the section icons.
        var backing = SceneBuild.Node("Backing", content, rect: true);
        var backingRect = Rect(backing);
        backingRect.Stretch();
        backingRect.OffsetMin = new Vector2(4f, 4f);
        backingRect.OffsetMax = new Vector2(-4f, -4f);
        var backingArt = UIBuild.Art(runtime, UISkin.CELL);
        if (backingArt != null) NineSlice(backing, backingArt, UISkin.CELL_BORDER, 1.3f);
        else AddImage(backing, null, Color.White, raycast: false);
        var track = SceneBuild.Node("Track", content, rect: true);
        Rect(track).Stretch();
        var trackArt = UIBuild.Art(runtime, "Progress_Bar");
        if (trackArt != null) NineSlice(track, trackArt, 56f, 1f);
        else AddImage(track, null, new Color(1f, 1f, 1f, 0.75f), raycast: false);

        var pb = bar.AddComponent<ProgressBar>();
        pb._content = content;
        pb._listBgProgress = new[] { UIBuild.Art(runtime, "Progress_Empty"), UIBuild.Art(runtime, "Progress_Current") };
        int cells = (int)STEP_CATALOG.ACCESSORIES + 1;
        pb._listProgress = new StepProgress[cells];
        for (int i = 0; i < cells; i++)
        {
            var cell = SceneBuild.Node("Cell_" + i, content, rect: true);
            UIBuild.Place(cell, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - (cells - 1) / 2f) * 150f, 0f), new Vector2(84f, 84f));
            var bgImg = AddImage(cell, pb._listBgProgress[0], Cream, raycast: false);
            bgImg.PreserveAspect = true;
            var icon = SceneBuild.Node("Icon", cell, rect: true);
            UIBuild.Place(icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
            var iconImg = AddImage(icon, null, Color.White, raycast: false);
            var done = SceneBuild.Node("IconDone", cell, rect: true);
            UIBuild.Place(done, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52f, 52f));
            var tick = UIBuild.Art(runtime, "Ic_Tick");
            if (tick != null) AddImage(done, tick, Color.White, raycast: false).PreserveAspect = true;
            else AddText(done, "✓", 56f, PinkDeep);
            done.SetActive(false);
            var sp = cell.AddComponent<StepProgress>();
            sp._icon = iconImg;
            sp._iconDone = done;
            sp._imgSize = 56f;
            pb._listProgress[i] = sp;
        }
        gp._progressBar = pb;
    }

    static void RoundButton(Runtime runtime, SceneObject o, string art, string glyph, Action onClick)
    {
        var sprite = UIBuild.Art(runtime, art);
        var img = AddImage(o, sprite, Pink);
        img.PreserveAspect = true;
        if (sprite == null)
        {
            var label = SceneBuild.Node("Label", o, rect: true);
            Rect(label).Stretch();
            AddText(label, glyph, 72f, Color.White);
        }
        o.AddComponent<Button>().OnClick.Add(onClick);
    }

    static NavigationButton BuildNavButton(Runtime runtime, SceneObject ui, string name, bool next, Action onClick)
    {
        var o = SceneBuild.Node(name, ui, rect: true);
        UIBuild.Place(o, new Vector2(next ? 1f : 0f, 0f), new Vector2(next ? 1f : 0f, 0f),
            new Vector2(next ? -30f : 30f, CATALOG_HEIGHT + 40f), new Vector2(150f, 150f));
        var glow = SceneBuild.Node("HighLight", o, rect: true);
        UIBuild.Place(glow, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 190f));
        var glowImg = AddImage(glow, UIBuild.Art(runtime, "Nav_Glow"), new Color(1f, 0.95f, 0.6f, 0.6f), raycast: false);
        glowImg.PreserveAspect = true;
        var face = SceneBuild.Node("Face", o, rect: true);
        Rect(face).Stretch();
        var sprite = UIBuild.Art(runtime, next ? "Btn_Next" : "Btn_Back");
        var img = AddImage(face, sprite, next ? PinkDeep : Lilac);
        img.PreserveAspect = true;
        if (sprite == null)
        {
            var label = SceneBuild.Node("Label", face, rect: true);
            Rect(label).Stretch();
            AddText(label, next ? "▶" : "◀", 80f, Color.White);
        }
        o.AddComponent<CanvasGroup>();
        var button = o.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.Add(onClick);
        var nav = o.AddComponent<NavigationButton>();
        nav._highLight = glowImg;
        return nav;
    }

    // ---- the catalogue ----

    static Catalog BuildCatalog(Runtime runtime, SceneObject ui)
    {
        var panel = SceneBuild.Node("Catalog", ui, rect: true);
        var r = Rect(panel);
        r.AnchorMin = new Vector2(0f, 0f); r.AnchorMax = new Vector2(1f, 0f); r.Pivot = new Vector2(0.5f, 0f);
        r.SizeDelta = new Vector2(0f, CATALOG_HEIGHT); r.AnchoredPosition = Vector2.Zero;

        // The panel catches the pointer so touches on it never reach the doll's tools.
        AddImage(panel, null, new Color(1f, 1f, 1f, 0f));
        var back = SceneBuild.Node("Panel", panel, rect: true);
        var br = Rect(back);
        br.Stretch();
        br.OffsetMin = new Vector2(-12f, -60f);
        br.OffsetMax = new Vector2(12f, 0f);
        var panelArt = UIBuild.Art(runtime, "Panel_Catalog");
        if (panelArt != null) NineSlice(back, panelArt, 60f, 1f);
        else AddImage(back, null, Cream, raycast: false);

        var scroll = SceneBuild.Node("Scroll", panel, rect: true);
        var sr = Rect(scroll);
        sr.Stretch();
        sr.OffsetMin = new Vector2(20f, 20f);
        sr.OffsetMax = new Vector2(-20f, -24f);
        AddImage(scroll, null, new Color(1f, 1f, 1f, 0f));
        scroll.AddComponent<RectMask>();
        var content = SceneBuild.Node("Content", scroll, rect: true);
        var cr = Rect(content);
        cr.AnchorMin = new Vector2(0.5f, 1f); cr.AnchorMax = new Vector2(0.5f, 1f); cr.Pivot = new Vector2(0.5f, 1f);
        float width = Catalog.COLUMNS * CELL_SIZE.X + (Catalog.COLUMNS - 1) * CELL_SPACING.X;
        cr.SizeDelta = new Vector2(width, CELL_SIZE.Y); cr.AnchoredPosition = Vector2.Zero;
        var grid = content.AddComponent<GridLayout>();
        grid.Columns = Catalog.COLUMNS;
        grid.CellSize = CELL_SIZE;
        grid.Spacing = CELL_SPACING;
        grid.Padding = new Padding(0f, 0f, 8f, 8f);
        var view = scroll.AddComponent<ScrollView>();
        view.Content = cr;
        view.Horizontal = false;
        view.Vertical = true;
        view.Movement = ScrollMovement.Elastic;

        var hint = SceneBuild.Node("Dirrector", panel, rect: true);
        UIBuild.Place(hint, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(56f, 56f));
        var arrow = UIBuild.Art(runtime, "Ic_Down");
        if (arrow != null) AddImage(hint, arrow, Color.White, raycast: false).PreserveAspect = true;
        else AddText(hint, "▼", 40f, PinkDeep);

        var catalog = panel.AddComponent<Catalog>();
        catalog._scrollRect = view;
        catalog._prefCatalog = runtime.Resources.LoadTemplate(CATALOG_CELL)?.GetComponent<ItemCatalog>();
        catalog._dirrector = hint;
        view.OnValueChanged.Add(catalog.OnScrollChanged);

        var swatches = SceneBuild.Node("VariableSelect", panel, rect: true);
        UIBuild.Place(swatches, new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(420f, 130f));
        AddImage(swatches, null, new Color(1f, 1f, 1f, 0f));
        var pill = SceneBuild.Node("Pill", swatches, rect: true);
        Rect(pill).Stretch();
        var pillArt = UIBuild.Art(runtime, "Panel");
        if (pillArt != null) NineSlice(pill, pillArt, 56f, 0.9f);
        else AddImage(pill, null, new Color(1f, 1f, 1f, 0.92f), raycast: false);
        catalog._variableColor = new Image[Catalog.SWATCH_COUNT];
        for (int i = 0; i < Catalog.SWATCH_COUNT; i++)
        {
            var sw = SceneBuild.Node("Swatch_" + i, swatches, rect: true);
            UIBuild.Place(sw, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 130f, 0f), new Vector2(92f, 92f));
            var img = AddImage(sw, UIBuild.Art(runtime, "Swatch"), Color.White);
            img.PreserveAspect = true;
            var vb = sw.AddComponent<VariableButton>();
            vb._index = i;
            vb._catalog = catalog;
            sw.AddComponent<Button>().OnClick.Add(vb.OnClick);
            catalog._variableColor[i] = img;
        }
        var marker = SceneBuild.Node("IcVariable", SceneBuild.Node("MarkerHome", swatches, rect: true), rect: true);
        UIBuild.Place(marker, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(118f, 118f));
        var ring = UIBuild.Art(runtime, "Swatch_Marker");
        if (ring != null) AddImage(marker, ring, Color.White, raycast: false);
        else Frame(marker, PinkDeep, 9f);
        // A tick as well as the ring: the chosen colour must not be told by colour alone.
        var tick = SceneBuild.Node("Tick", marker, rect: true);
        UIBuild.Place(tick, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-16f, -16f), new Vector2(54f, 54f));
        var tickArt = UIBuild.Art(runtime, "Ic_Tick");
        if (tickArt != null) AddImage(tick, tickArt, Color.White, raycast: false).PreserveAspect = true;
        catalog._icVariable = Rect(marker);
        swatches.SetActive(false);
        catalog._variableSelect = swatches;

        SetLayer(panel, GameModule.CATALOG_LAYER);
        return catalog;
    }

    static SceneObject BuildCell(Runtime runtime)
    {
        var cell = SceneObject.CreateTemplate("ItemCatalog", rectTransform: true);
        Rect(cell).SizeDelta = CELL_SIZE;
        AddImage(cell, null, new Color(1f, 1f, 1f, 0f));
        var item = cell.AddComponent<ItemCatalog>();
        cell.AddComponent<Button>().OnClick.Add(item.OnClickItem);

        var body = SceneBuild.Node("Bg", cell, rect: true);
        UIBuild.Place(body, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, CELL_SIZE);
        var cellArt = UIBuild.Art(runtime, "Cell_Normal");
        if (cellArt != null) NineSlice(body, cellArt, 56f, 0.8f);
        else AddImage(body, null, new Color(1f, 0.92f, 0.95f, 1f), raycast: false);
        item._bg = body.AddComponent<CanvasGroup>();

        var hl = SceneBuild.Node("HighLight", body, rect: true);
        Rect(hl).Stretch();
        var frame = UIBuild.Art(runtime, "Cell_Selected");
        if (frame != null) NineSlice(hl, frame, 56f, 0.8f);
        else Frame(hl, PinkDeep, 8f);
        hl.SetActive(false);
        item._highLight = hl;

        // A cheek colour in full strength behind its faint blush picture, so the colours tell apart at a glance.
        var swatch = SceneBuild.Node("Swatch", body, rect: true);
        UIBuild.Place(swatch, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(118f, 118f));
        var swatchRing = AddImage(swatch, UIBuild.Art(runtime, UISkin.DISC), Color.White, raycast: false);
        swatchRing.PreserveAspect = true;
        var swatchFill = SceneBuild.Node("Fill", swatch, rect: true);
        UIBuild.Place(swatchFill, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        item._swatch = AddImage(swatchFill, UIBuild.Art(runtime, UISkin.DISC), Color.White, raycast: false);
        item._swatch.PreserveAspect = true;
        swatch.SetActive(false);

        var holder = SceneBuild.Node("Thumb", body, rect: true);
        UIBuild.Place(holder, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128f, 128f));
        holder.Transform.LocalScale = new Vector3(THUMB_HOLDER_SCALE);
        var thumb = SceneBuild.Node("Image", holder, rect: true);
        UIBuild.Place(thumb, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128f, 128f));
        item._image = AddImage(thumb, null, Color.White, raycast: false);

        var ads = SceneBuild.Node("IcAds", body, rect: true);
        UIBuild.Place(ads, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(60f, 60f));
        var adArt = UIBuild.Art(runtime, "Ic_Ad");
        if (adArt != null) AddImage(ads, adArt, Color.White, raycast: false).PreserveAspect = true;
        else
        {
            AddImage(ads, null, new Color(0.25f, 0.6f, 0.95f, 1f), raycast: false);
            var t = SceneBuild.Node("Label", ads, rect: true);
            Rect(t).Stretch();
            AddText(t, "AD", 30f, Color.White);
        }
        ads.SetActive(false);
        item._icAds = ads;

        var lk = SceneBuild.Node("IcLock", body, rect: true);
        UIBuild.Place(lk, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(60f, 60f));
        var lockArt = UIBuild.Art(runtime, "Ic_Lock");
        if (lockArt != null) AddImage(lk, lockArt, Color.White, raycast: false).PreserveAspect = true;
        else
        {
            AddImage(lk, null, new Color(0.55f, 0.45f, 0.6f, 1f), raycast: false);
            var t = SceneBuild.Node("Label", lk, rect: true);
            Rect(t).Stretch();
            AddText(t, "★", 36f, Color.White);
        }
        lk.SetActive(false);
        item._icLock = lk;

        SetLayer(cell, GameModule.CATALOG_LAYER);
        return cell;
    }

    /// <summary>
    /// Nine images that stretch a panel sprite without stretching its corners: corners of <paramref name="border"/>
    /// sprite pixels drawn at <paramref name="scale"/> canvas units per pixel, edges stretched one way, the middle both.
    /// </summary>
    static void NineSlice(SceneObject o, Sprite sprite, float border, float scale)
    {
        var tex = sprite.Texture;
        var region = sprite.Region;
        float b = MathF.Min(border, MathF.Min(region.Width, region.Height) / 2f - 1f);
        float d = b * scale;
        float[] sx = { region.X, region.X + b, region.XMax - b, region.XMax };
        float[] sy = { region.Y, region.Y + b, region.YMax - b, region.YMax }; // top-left origin
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var piece = new Sprite(tex, new Rect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]), new Vector2(0.5f, 0.5f), sprite.PixelsPerUnit);
                var n = SceneBuild.Node($"Slice{row}{col}", o, rect: true);
                var r = Rect(n);
                // Columns: left edge, stretch, right edge. Rows run top to bottom; anchors are bottom-up.
                float ax0 = col == 2 ? 1f : 0f, ax1 = col == 0 ? 0f : 1f;
                float ay0 = row == 0 ? 1f : 0f, ay1 = row == 2 ? 0f : 1f;
                r.AnchorMin = new Vector2(ax0, ay0);
                r.AnchorMax = new Vector2(ax1, ay1);
                r.OffsetMin = new Vector2(col == 1 ? d : col == 2 ? -d : 0f, row == 1 ? d : row == 0 ? -d : 0f);
                r.OffsetMax = new Vector2(col == 1 ? -d : col == 0 ? d : 0f, row == 1 ? -d : row == 2 ? d : 0f);
                AddImage(n, piece, Color.White, raycast: false);
            }
    }

    /// <summary>A rectangular outline of four bars inside the object's rectangle.</summary>
    static void Frame(SceneObject o, Color color, float thickness)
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
            var b = SceneBuild.Node("Bar" + i, o, rect: true);
            var r = Rect(b);
            r.AnchorMin = bars[i].min; r.AnchorMax = bars[i].max;
            r.Pivot = bars[i].min;
            r.SizeDelta = bars[i].size; r.AnchoredPosition = Vector2.Zero;
            AddImage(b, null, color, raycast: false);
        }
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
        step._icon = UIBuild.Art(runtime, icon ?? "StepIcons/SelectItem_" + slot) ?? FallbackIcon(slot);
        return o;
    }

    // A step without its own icon still shows in the progress bar: a small coloured square.
    static Sprite FallbackIcon(WEARABLE_SLOT slot)
    {
        var tex = new Texture(8, 8);
        var px = new byte[8 * 8 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 236; px[i + 1] = 84; px[i + 2] = 140; px[i + 3] = 255; }
        tex.SetPixels(px);
        tex.Name = "Icon_" + slot;
        return Sprite.FromTexture(tex);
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

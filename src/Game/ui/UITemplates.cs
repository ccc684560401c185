using static DollMakeover.UIBuild;

namespace DollMakeover;

/// <summary>
/// The UI manager's templates — the six popups, the toast, the click effect, the sparkle and the curtain — and the
/// UI manager itself as the main scene has it. Layout is in design units (1080 × 1920), relative to each parent's
/// centre with y up.
/// </summary>
public static class UITemplates
{
    public const string TOAST = "Effects/Toast";
    public const string CLICK_EFFECT = "Effects/ClickEffect";
    public const string SPARKLING_EFFECT = "Effects/SparklingEffect";
    public const string CURTAIN = "Effects/Curtain";

    /// <summary>Draw order of the UI manager's canvas: above the game's screens, below the stand-in ad panel.</summary>
    public const int UI_CANVAS_ORDER = 100;
    /// <summary>The tap feedback draws above every canvas of the game.</summary>
    public const int CLICK_EFFECT_ORDER = 1000;
    /// <summary>The sparkle draws above the doll and her items.</summary>
    public const int SPARKLE_SORTING_ORDER = 5000;

    /// <summary>Text ids of the labels placed in the templates.</summary>
    public const int TEXT_SETTINGS = 10, TEXT_MUSIC = 13, TEXT_SOUND = 14, TEXT_VIBRATION = 15, TEXT_LANGUAGE = 16,
        TEXT_RATE_QUESTION = 17, TEXT_RATE_PROMPT = 18, TEXT_LATER = 19, TEXT_ALBUM = 20, TEXT_NO_PHOTOS = 21,
        TEXT_DAILY_REWARD = 23, TEXT_CLAIM = 24, TEXT_CLAIM_X2 = 25, TEXT_DAY = 26, TEXT_COME_BACK = 27,
        TEXT_SELECT_LANGUAGE = 51, TEXT_FIRST_LANGUAGE_NAME = 52, TEXT_ON = 63;

    public static void Register(Runtime runtime)
    {
        var r = runtime.Resources;
        r.RegisterTemplate(UIManager.CONFIRM_POPUP_PATH, BuildConfirmPopup);
        r.RegisterTemplate(UIManager.SETTING_POPUP_PATH, BuildSettingPopup);
        r.RegisterTemplate(UIManager.RATING_POPUP_PATH, BuildRatingPopup);
        r.RegisterTemplate(UIManager.ALBUM_POPUP_PATH, BuildAlbumPopup);
        r.RegisterTemplate(UIManager.DAILY_REWARD_POPUP_PATH, BuildDailyRewardPopup);
        r.RegisterTemplate(UIManager.LANGUAGE_POPUP_PATH, BuildLanguagePopup);
        r.RegisterTemplate(TOAST, BuildToast);
        r.RegisterTemplate(CLICK_EFFECT, BuildClickEffect);
        r.RegisterTemplate(SPARKLING_EFFECT, BuildSparklingEffect);
        r.RegisterTemplate(CURTAIN, BuildCurtain);
    }

    /// <summary>
    /// Builds the UI manager in the scene being built: its canvas with the curtain, the popup container, the
    /// foundation's loading overlay and the toast container, in that drawing order.
    /// </summary>
    public static UIManager BuildUIManager(Runtime runtime)
    {
        var res = runtime.Resources;
        var root = new SceneObject("UIManager");
        var canvasRt = (RectTransform)new SceneObject("UICanvas", root.Transform, rectTransform: true).Transform;
        var canvas = canvasRt.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenOverlay;
        canvas.SortOrder = UI_CANVAS_ORDER;

        SkeletonAnimator curtain = null;
        var curtainTemplate = res.LoadTemplate(CURTAIN);
        if (curtainTemplate != null)
            curtain = SceneObject.Instantiate(curtainTemplate, canvasRt, false).GetComponent<SkeletonAnimator>();
        var popups = Stretch("Popups", canvasRt);
        var loading = LoadingScreen.Create(canvasRt);
        var toasts = Stretch("Toasts", canvasRt);

        var ui = root.AddComponent<UIManager>();
        ui._popupParent = popups;
        ui._loadingScreen = loading;
        ui._curtain = curtain;
        ui._toastParent = toasts;
        ui._toast = res.LoadTemplate(TOAST)?.GetComponent<Toast>();
        ui._clickEffect = res.LoadTemplate(CLICK_EFFECT);
        ui._sparklingDynamicEffect = res.LoadTemplate(SPARKLING_EFFECT);
        return ui;
    }

    // ---- popups ----

    sealed class Shell<T> where T : Popup
    {
        public SceneObject Root;
        public T Popup;
        public RectTransform Panel;
    }

    /// <summary>The look every popup shares: a dimming mask, a panel with its shadow, and a title ribbon.</summary>
    static Shell<T> PopupShell<T>(string name, Vector2 panelSize, int titleId) where T : Popup, new()
    {
        var root = StretchTemplate(name);
        var popup = root.SceneObject.AddComponent<T>();

        var mask = Stretch("Mask", root);
        var maskImage = mask.SceneObject.AddComponent<Image>();
        maskImage.Color = UISkin.MaskColor;
        maskImage.RaycastTarget = true; // the game under an open popup gets no touches

        var panel = Rect("Panel", root, Vector2.Zero, panelSize);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        Sliced(Rect("Shadow", panel, new Vector2(0f, -22f), panelSize + new Vector2(80f, 80f)), UISkin.PanelShadow, UISkin.SHADOW_BORDER);
        Sliced(Stretch("Frame", panel), UISkin.Panel, UISkin.PANEL_BORDER, raycast: true);
        if (titleId >= 0)
        {
            var ribbon = Rect("Ribbon", panel, new Vector2(0.5f, 1f), Centre, new Vector2(0f, 6f), new Vector2(MathF.Min(panelSize.X - 20f, 700f), 156f));
            Sliced(ribbon, UISkin.Ribbon, 0f).SetBorder(UISkin.RIBBON_BORDER, 0f);
            Lettering("Title", ribbon, new Vector2(0f, 22f), new Vector2(ribbon.SizeDelta.X - 220f, 100f), 58f, Color.FromHex("#B23468"), titleId);
        }

        popup._rectTransform = root;
        popup._mask = maskImage;
        popup._panel = group;
        return new Shell<T> { Root = root.SceneObject, Popup = popup, Panel = panel };
    }

    static Button CloseButton(RectTransform panel, Action onClick)
    {
        var b = MakeButton("Close", panel, Vector2.Zero, new Vector2(120f, 120f), UISkin.CloseButton, 0f);
        var rt = (RectTransform)b.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 1f);
        rt.AnchoredPosition = new Vector2(-34f, -30f);
        b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>A white disc with a coloured disc inside, for icons and badges.</summary>
    static RectTransform Badge(string name, Transform parent, Vector2 position, float size, Color color, Sprite glyph, float glyphScale = 0.62f)
    {
        var rt = Rect(name, parent, position, new Vector2(size, size));
        Picture(rt, UISkin.Get("Circle"), Color.White);
        Picture(Rect("Disc", rt, Vector2.Zero, new Vector2(size * 0.84f, size * 0.84f)), UISkin.Get("Circle"), color);
        if (glyph != null) Picture(Rect("Glyph", rt, Vector2.Zero, new Vector2(size * glyphScale, size * glyphScale)), glyph);
        return rt;
    }

    static SceneObject BuildConfirmPopup()
    {
        var s = PopupShell<ConfirmPopup>("ConfirmPopup", new Vector2(880f, 640f), -1);
        var p = s.Popup;
        var panel = s.Panel;

        var badge = Badge("Badge", panel, Vector2.Zero, 160f, UISkin.PinkDeep, null);
        badge.AnchorMin = badge.AnchorMax = new Vector2(0.5f, 1f);
        badge.AnchoredPosition = new Vector2(0f, 4f);
        Lettering("Mark", badge, new Vector2(0f, 8f), new Vector2(120f, 120f), 96f, Color.FromHex("#A8285E")).Content = "?";

        var question = Label("Question", panel, new Vector2(0f, 40f), new Vector2(760f, 300f), 54f, UISkin.Plum);
        question.LineSpacing = 1.1f;

        var row = Rect("Buttons", panel, new Vector2(0f, -200f), new Vector2(700f, 140f));
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 44f;
        layout.CrossAlign = ChildAlign.Center;
        layout.ResizeToFit = true;
        var yes = PillButton("Yes", row, Vector2.Zero, new Vector2(320f, 136f), UISkin.Tone.Green, ConfirmPopup.TEXT_YES, out var yesLabel);
        var no = PillButton("No", row, Vector2.Zero, new Vector2(320f, 136f), UISkin.Tone.Coral, ConfirmPopup.TEXT_NO, out var noLabel);
        yes.OnClick.Add(p.OnClickYes);
        no.OnClick.Add(p.OnClickNo);

        p._text = question;
        p._btnConfirm = yes.SceneObject;
        p._btnDecline = no.SceneObject;
        p._textConfirm = yesLabel;
        p._textDecline = noLabel;
        p._confirmButton = yes;
        p._backButton = no;
        return s.Root;
    }

    static SceneObject BuildSettingPopup()
    {
        var s = PopupShell<SettingPopup>("SettingPopup", new Vector2(880f, 920f), TEXT_SETTINGS);
        var p = s.Popup;
        var panel = s.Panel;
        p._backButton = CloseButton(panel, p.OnClickClose);

        SettingRow(panel, "Music", 220f, TEXT_MUSIC, Color.FromHex("#A57BF0"), UISkin.Get("IconMusic"));
        SettingRow(panel, "Sound", 60f, TEXT_SOUND, Color.FromHex("#F2668A"), UISkin.Get("IconSound"));
        SettingRow(panel, "Vibration", -100f, TEXT_VIBRATION, Color.FromHex("#F5A623"), UISkin.Get("IconVibrate"));

        var lang = SettingRowBack(panel, "Language", -290f, TEXT_LANGUAGE, Color.FromHex("#49B96E"), UISkin.Get("IconGlobe"));
        var flag = Rect("Flag", lang, new Vector2(150f, 0f), new Vector2(112f, 112f));
        p._imgCountry = Picture(flag, UISkin.Flag(0));
        var open = MakeButton("Choose", lang, new Vector2(290f, 0f), new Vector2(120f, 104f), UISkin.Button(UISkin.Tone.Lilac), UISkin.BUTTON_BORDER);
        Picture(Rect("Arrow", open.Transform, new Vector2(4f, 6f), new Vector2(64f, 64f)), UISkin.Get("ArrowRight"));
        open.OnClick.Add(p.OnClickLanguage);

        var flags = new Sprite[SettingPopup.MAX_LANGUAGE];
        for (int i = 0; i < flags.Length; i++) flags[i] = UISkin.Flag(i);
        p._listSpriteCountry = flags;
        return s.Root;
    }

    static RectTransform SettingRowBack(RectTransform panel, string name, float y, int textId, Color tone, Sprite glyph)
    {
        var row = Rect(name, panel, new Vector2(0f, y), new Vector2(760f, 140f));
        Sliced(row, UISkin.Cell, UISkin.CELL_BORDER);
        Badge("Icon", row, new Vector2(-300f, 0f), 104f, tone, glyph);
        Label("Label", row, new Vector2(-60f, 2f), new Vector2(340f, 80f), 50f, UISkin.Plum, textId, TextAlign.Left);
        return row;
    }

    static void SettingRow(RectTransform panel, string name, float y, int textId, Color tone, Sprite glyph)
    {
        var row = SettingRowBack(panel, name, y, textId, tone, glyph);
        var sw = Rect("Switch", row, new Vector2(250f, 0f), new Vector2(180f, 94f));
        Picture(sw, UISkin.Get("SwitchOn"));
        var state = Label("State", sw, new Vector2(-34f, 2f), new Vector2(90f, 60f), 34f, Color.White, TEXT_ON);
        state.ShadowColor = new Color(0.1f, 0.35f, 0.15f, 0.5f);
        state.ShadowDrop = 3f;
    }

    static SceneObject BuildRatingPopup()
    {
        var s = PopupShell<RatingPopup>("RatingPopup", new Vector2(880f, 760f), -1);
        var p = s.Popup;
        var panel = s.Panel;
        p._backButton = CloseButton(panel, p.OnClickClose);

        var badge = Badge("Badge", panel, Vector2.Zero, 170f, Color.FromHex("#FFB52E"), UISkin.Get("StarLit"), 0.7f);
        badge.AnchorMin = badge.AnchorMax = new Vector2(0.5f, 1f);
        badge.AnchoredPosition = new Vector2(0f, 6f);

        Label("Question", panel, new Vector2(0f, 150f), new Vector2(720f, 110f), 56f, UISkin.Plum, TEXT_RATE_QUESTION);
        var stars = Rect("Stars", panel, new Vector2(0f, 10f), new Vector2(720f, 140f));
        var layout = stars.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 12f;
        layout.CrossAlign = ChildAlign.Center;
        layout.ResizeToFit = true;
        for (int i = 1; i <= 5; i++) Picture(Rect("Star" + i, stars, Vector2.Zero, new Vector2(128f, 128f)), UISkin.Get("StarDim"));
        Label("Prompt", panel, new Vector2(0f, -120f), new Vector2(720f, 70f), 40f, UISkin.PlumSoft, TEXT_RATE_PROMPT);
        var later = PillButton("Later", panel, new Vector2(0f, -250f), new Vector2(360f, 130f), UISkin.Tone.Lilac, TEXT_LATER, out _);
        later.OnClick.Add(p.OnClickClose);
        return s.Root;
    }

    static SceneObject BuildAlbumPopup()
    {
        var s = PopupShell<AlbumPopup>("AlbumPopup", new Vector2(960f, 1360f), TEXT_ALBUM);
        var p = s.Popup;
        var panel = s.Panel;
        p._backButton = CloseButton(panel, p.OnClickClose);

        var board = Rect("Board", panel, new Vector2(0f, 40f), new Vector2(840f, 980f));
        Sliced(board, UISkin.Cell, UISkin.CELL_BORDER);
        var grid = Rect("Grid", board, new Vector2(0f, 80f), new Vector2(780f, 740f));
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.Columns = 3;
        layout.CellSize = new Vector2(240f, 340f);
        layout.Spacing = new Vector2(30f, 40f);
        layout.ResizeToFit = false;
        for (int i = 0; i < 6; i++)
        {
            var cell = Rect("Photo" + i, grid, Vector2.Zero, layout.CellSize);
            var back = Sliced(cell, UISkin.Cell, UISkin.CELL_BORDER);
            back.Color = new Color(1f, 1f, 1f, 0.85f);
            Picture(Rect("Icon", cell, Vector2.Zero, new Vector2(110f, 110f)), UISkin.Get("IconPhoto"), new Color(1f, 1f, 1f, 0.7f));
        }
        Label("Empty", board, new Vector2(0f, -380f), new Vector2(740f, 150f), 42f, UISkin.PlumSoft, TEXT_NO_PHOTOS);

        var prev = MakeButton("Prev", panel, new Vector2(-230f, -560f), new Vector2(120f, 104f), UISkin.Button(UISkin.Tone.Pink), UISkin.BUTTON_BORDER);
        Picture(Rect("Arrow", prev.Transform, new Vector2(-2f, 6f), new Vector2(64f, 64f)), UISkin.Get("ArrowLeft"));
        var next = MakeButton("Next", panel, new Vector2(230f, -560f), new Vector2(120f, 104f), UISkin.Button(UISkin.Tone.Pink), UISkin.BUTTON_BORDER);
        Picture(Rect("Arrow", next.Transform, new Vector2(4f, 6f), new Vector2(64f, 64f)), UISkin.Get("ArrowRight"));
        // An empty album has one page and no page buttons.
        prev.SceneObject.SetActive(false);
        next.SceneObject.SetActive(false);
        Label("Page", panel, new Vector2(0f, -560f), new Vector2(240f, 80f), 52f, UISkin.Plum).Content = "1/1";
        return s.Root;
    }

    static SceneObject BuildDailyRewardPopup()
    {
        var s = PopupShell<DailyRewardPopup>("DailyRewardPopup", new Vector2(960f, 1240f), TEXT_DAILY_REWARD);
        var p = s.Popup;
        var panel = s.Panel;
        p._backButton = CloseButton(panel, p.OnClickClose);

        var days = Rect("Days", panel, new Vector2(0f, 130f), new Vector2(880f, 640f));
        for (int i = 0; i < 7; i++)
        {
            // Four days on the first row, three centred under them.
            int row = i < 4 ? 0 : 1;
            int col = i < 4 ? i : i - 4;
            float x = row == 0 ? -318f + col * 212f : -212f + col * 212f;
            float y = row == 0 ? 160f : -160f;
            var cell = Rect("Day" + (i + 1), days, new Vector2(x, y), new Vector2(196f, 290f));
            Sliced(cell, UISkin.Cell, UISkin.CELL_BORDER);
            var caption = Label("Caption", cell, new Vector2(0f, 100f), new Vector2(180f, 60f), 38f, UISkin.Plum);
            var format = caption.SceneObject.AddComponent<FormattedLanguage>();
            format._textId = TEXT_DAY;
            format._argument = i + 1;
            Picture(Rect("Gift", cell, new Vector2(0f, -24f), new Vector2(150f, 150f)), UISkin.Get("IconGift"));
        }

        var claim = Rect("ClaimButtons", panel, new Vector2(0f, -370f), new Vector2(800f, 140f));
        var layout = claim.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 40f;
        layout.CrossAlign = ChildAlign.Center;
        layout.ResizeToFit = true;
        PillButton("Claim", claim, Vector2.Zero, new Vector2(340f, 136f), UISkin.Tone.Green, TEXT_CLAIM, out _);
        PillButton("ClaimX2", claim, Vector2.Zero, new Vector2(340f, 136f), UISkin.Tone.Gold, TEXT_CLAIM_X2, out _);
        var later = Label("Later", panel, new Vector2(0f, -370f), new Vector2(800f, 120f), 44f, UISkin.PlumSoft, TEXT_COME_BACK);
        later.SceneObject.SetActive(false);
        return s.Root;
    }

    static SceneObject BuildLanguagePopup()
    {
        var s = PopupShell<LanguagePopup>("LanguagePopup", new Vector2(860f, 1140f), TEXT_SELECT_LANGUAGE);
        var p = s.Popup;
        var panel = s.Panel;
        p._backButton = CloseButton(panel, p.OnClickBack);

        for (int i = 0; i < SettingPopup.MAX_LANGUAGE; i++)
        {
            var b = MakeButton("Language" + i, panel, new Vector2(0f, 330f - i * 160f), new Vector2(680f, 136f), UISkin.Cell, UISkin.CELL_BORDER);
            Picture(Rect("Flag", b.Transform, new Vector2(-250f, 0f), new Vector2(104f, 104f)), UISkin.Flag(i));
            Label("Name", b.Transform, new Vector2(60f, 2f), new Vector2(460f, 80f), 50f, UISkin.Plum, TEXT_FIRST_LANGUAGE_NAME + i, TextAlign.Left);
        }
        return s.Root;
    }

    // ---- toast, effects, curtain ----

    static SceneObject BuildToast()
    {
        var root = (RectTransform)SceneObject.CreateTemplate("Toast", rectTransform: true).Transform;
        root.SizeDelta = new Vector2(700f, 120f);
        var toast = root.SceneObject.AddComponent<Toast>();
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Sliced(Stretch("Back", root), UISkin.ToastBack, UISkin.TOAST_BORDER);
        var textRt = Stretch("Text", root);
        textRt.OffsetMin = new Vector2(56f, 30f);
        textRt.OffsetMax = new Vector2(-56f, -30f);
        var text = textRt.SceneObject.AddComponent<ShadowText>();
        text.FontSize = 44f;
        text.Color = Color.White;
        text.Alignment = TextAlign.Center;
        text.RaycastTarget = false;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        text.ShadowDrop = 3f;
        var fitter = root.SceneObject.AddComponent<TextFitter>();
        fitter.Source = text;
        fitter.Padding = new Padding(56f, 56f, 30f, 30f);
        fitter.MaxWidth = 820f;

        toast._text = text;
        toast._canvasGroup = group;
        toast._fitter = fitter;
        return root.SceneObject;
    }

    static SceneObject BuildClickEffect()
    {
        var root = SceneObject.CreateTemplate("ClickEffect");
        var fx = root.AddComponent<ClickEffect>();
        fx._ring = UISkin.Get("Ring");
        fx._spark = UISkin.Get("Sparkle");
        return root;
    }

    static SceneObject BuildSparklingEffect()
    {
        var root = SceneObject.CreateTemplate("SparklingEffect");
        root.AddComponent<EffectLifetime>();

        var glow = new SceneObject("Glow", root.Transform).AddComponent<ParticleBurst>();
        glow.Sprites = new[] { UISkin.Get("Glow") };
        glow.Colors = new[] { new Color(1f, 0.92f, 0.75f, 0.9f) };
        glow.Count = 1; glow.SpeedMin = glow.SpeedMax = 0f;
        glow.SpinMin = glow.SpinMax = 0f;
        glow.LifetimeMin = glow.LifetimeMax = 0.6f;
        glow.StartSize = 0.9f; glow.EndSize = 2.2f; glow.FadeFrom = 0.2f;
        glow.SortingOrder = SPARKLE_SORTING_ORDER;

        var stars = new SceneObject("Stars", root.Transform).AddComponent<ParticleBurst>();
        stars.ApplyPreset(ParticlePreset.Stars);
        stars.Sprites = new[] { UISkin.Get("Sparkle") };
        stars.Colors = new[] { Color.White, Color.FromHex("#FFE27A"), Color.FromHex("#FFB3D4") };
        stars.Count = 14;
        stars.StartSize = 0.42f;
        stars.SortingOrder = SPARKLE_SORTING_ORDER + 1;

        var dots = new SceneObject("Dots", root.Transform).AddComponent<ParticleBurst>();
        dots.ApplyPreset(ParticlePreset.Stars);
        dots.Sprites = new[] { UISkin.Get("Dot") };
        dots.Colors = new[] { Color.White, Color.FromHex("#FFD24A") };
        dots.Count = 22; dots.SpeedMin = 3f; dots.SpeedMax = 6f;
        dots.StartSize = 0.1f; dots.EndSize = 0.03f;
        dots.Seed = 777;
        dots.SortingOrder = SPARKLE_SORTING_ORDER + 1;
        return root;
    }

    /// <summary>Seconds of the curtain's "closed" and "open" animations.</summary>
    public const float CURTAIN_CLOSE_SECONDS = 1f, CURTAIN_OPEN_SECONDS = 1.5f;

    static SceneObject BuildCurtain()
    {
        var root = StretchTemplate("Curtain");
        var anim = root.SceneObject.AddComponent<SkeletonAnimator>();

        // Each drape hangs from its side of the screen and gathers towards it, so any screen width is covered.
        var left = (RectTransform)new SceneObject("Left", root, rectTransform: true).Transform;
        left.AnchorMin = Vector2.Zero; left.AnchorMax = new Vector2(0.5f, 1f);
        left.Pivot = new Vector2(0f, 0.5f);
        left.SizeDelta = new Vector2(40f, 0f);
        Picture(left, UISkin.Get("DrapeLeft"), raycast: true).PreserveAspect = false;

        var right = (RectTransform)new SceneObject("Right", root, rectTransform: true).Transform;
        right.AnchorMin = new Vector2(0.5f, 0f); right.AnchorMax = Vector2.One;
        right.Pivot = new Vector2(1f, 0.5f);
        right.SizeDelta = new Vector2(40f, 0f);
        Picture(right, UISkin.Get("DrapeRight"), raycast: true).PreserveAspect = false;

        var top = (RectTransform)new SceneObject("Top", root, rectTransform: true).Transform;
        top.AnchorMin = new Vector2(0f, 1f); top.AnchorMax = Vector2.One;
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(0f, 230f);
        Picture(top, UISkin.Get("Valance")).PreserveAspect = false;

        var closed = new SkeletonAnimation(UIManager.CURTAIN_CLOSED, CURTAIN_CLOSE_SECONDS);
        var open = new SkeletonAnimation(UIManager.CURTAIN_OPEN, CURTAIN_OPEN_SECONDS);
        // Keys sampled from an ease-out (closing) and an ease-in-out (opening), since keys blend linearly.
        for (int k = 0; k <= 8; k++)
        {
            float u = k / 8f;
            float shut = 1f - (1f - u) * (1f - u) * (1f - u);
            closed.Scale("Left", u * CURTAIN_CLOSE_SECONDS, new Vector2(shut, 1f));
            closed.Scale("Right", u * CURTAIN_CLOSE_SECONDS, new Vector2(shut, 1f));
            float gather = 1f - Mathf.SmoothStep(0f, 1f, u);
            open.Scale("Left", u * 1.2f, new Vector2(gather, 1f));
            open.Scale("Right", u * 1.2f, new Vector2(gather, 1f));
        }
        closed.Scale("Top", 0f, new Vector2(1f, 0f)).Scale("Top", 0.35f, Vector2.One);
        open.Scale("Top", 1.05f, Vector2.One).Scale("Top", CURTAIN_OPEN_SECONDS, new Vector2(1f, 0f));
        anim.AddAnimation(closed).AddAnimation(open);

        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }
}

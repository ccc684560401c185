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
        TEXT_DAILY_REWARD = 23, TEXT_DAY = 26, TEXT_COME_BACK = 27, TEXT_SELECT_LANGUAGE = 51, TEXT_FIRST_LANGUAGE_NAME = 52;

    public static void Register(Runtime runtime)
    {
        var r = runtime.Resources;
        r.RegisterTemplate(UIManager.CONFIRM_POPUP_PATH, BuildConfirmPopup);
        r.RegisterTemplate(UIManager.SETTING_POPUP_PATH, BuildSettingPopup);
        r.RegisterTemplate(UIManager.RATING_POPUP_PATH, BuildRatingPopup);
        r.RegisterTemplate(UIManager.ALBUM_POPUP_PATH, BuildAlbumPopup);
        r.RegisterTemplate(UIManager.DAILY_REWARD_POPUP_PATH, BuildDailyRewardPopup);
        r.RegisterTemplate(UIManager.LANGUAGE_POPUP_PATH, BuildLanguagePopup);
        r.RegisterTemplate(ConsentPopup.PATH, ConsentPopup.BuildTemplate);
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
        var canvasRt = OverlayCanvas("UICanvas", root.Transform, UI_CANVAS_ORDER);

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
        DesktopControls.Create(root, canvasRt);
        return ui;
    }

    // ---- popups ----

    internal sealed class Shell<T> where T : Popup
    {
        public SceneObject Root;
        public T Popup;
        public RectTransform Panel;
    }

    /// <summary>The frame's pictures are drawn this many canvas units per pixel, so its corners and title band suit a full-screen popup.</summary>
    const float FRAME_SCALE = 1.5f;
    /// <summary>Centre of the frame's title band below the frame's top edge, canvas units.</summary>
    const float TITLE_BAND_Y = 96f;

    /// <summary>
    /// The look every popup shares: a dimming mask over the whole screen and a panel — the titled frame, or the plain
    /// panel when there is no title.
    /// </summary>
    internal static Shell<T> PopupShell<T>(string name, Vector2 panelSize, int titleId) where T : Popup, new()
    {
        var root = StretchTemplate(name);
        var popup = root.SceneObject.AddComponent<T>();

        var maskImage = DimMask(root);

        var panel = Rect("Panel", root, Vector2.Zero, panelSize);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var frame = Stretch("Frame", panel);
        if (titleId >= 0)
        {
            Sliced(frame, UISkin.Get(UISkin.POPUP_FRAME), UISkin.FRAME_BORDER, raycast: true, scale: FRAME_SCALE).BorderBottom = 60f;
            var title = Label("Title", panel, Vector2.Zero, new Vector2(panelSize.X - 280f, 90f), 60f, UISkin.Rose, titleId);
            Anchor(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -TITLE_BAND_Y));
            title.Wrap = false;
            title.ShadowColor = new Color(1f, 1f, 1f, 0.9f);
            title.ShadowDrop = 4f;
        }
        else Sliced(frame, UISkin.Get(UISkin.PANEL), UISkin.PANEL_BORDER, raycast: true, scale: FRAME_SCALE);

        popup._rectTransform = root;
        popup._mask = maskImage;
        popup._panel = group;
        return new Shell<T> { Root = root.SceneObject, Popup = popup, Panel = panel };
    }

    /// <summary>The dimming over the whole screen under a popup's panel: the game under an open popup gets no touches.</summary>
    static Image DimMask(RectTransform root)
    {
        var mask = Picture(Stretch("Mask", root), UISkin.Get(UISkin.MASK), UISkin.MaskColor, raycast: true);
        mask.PreserveAspect = false;
        return mask;
    }

    /// <summary>The round close button on the panel's top-right corner.</summary>
    static Button CloseButton(RectTransform panel, Action onClick)
    {
        var b = MakeButton("Close", panel, Vector2.Zero, new Vector2(116f, 125f), UISkin.Get(UISkin.CLOSE), 0f);
        Anchor((RectTransform)b.Transform, new Vector2(1f, 1f), new Vector2(-6f, -4f));
        b.OnClick.Add(onClick);
        return b;
    }

    static SceneObject BuildConfirmPopup()
    {
        var s = PopupShell<ConfirmPopup>("ConfirmPopup", new Vector2(880f, 620f), -1);
        var p = s.Popup;
        var panel = s.Panel;

        var badge = Rect("Badge", panel, Vector2.Zero, new Vector2(170f, 170f));
        Picture(Anchor(badge, new Vector2(0.5f, 1f), new Vector2(0f, 0f)), UISkin.Get(UISkin.QUESTION));

        var question = Label("Question", panel, new Vector2(0f, 40f), new Vector2(760f, 270f), 54f, UISkin.Plum);
        question.LineSpacing = 1.08f;

        var row = ButtonRow("Buttons", panel, new Vector2(0f, -185f), new Vector2(700f, 140f), 48f);
        var yes = PillButton("Yes", row, Vector2.Zero, new Vector2(320f, 130f), UISkin.PILL_MINT, UISkin.MintEdge, ConfirmPopup.TEXT_YES, out var yesLabel);
        var no = PillButton("No", row, Vector2.Zero, new Vector2(320f, 130f), UISkin.PILL_PINK, UISkin.PinkEdge, ConfirmPopup.TEXT_NO, out var noLabel);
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
        var s = PopupShell<SettingPopup>("SettingPopup", new Vector2(880f, 1160f), TEXT_SETTINGS);
        var p = s.Popup;
        var panel = s.Panel;
        p._backButton = CloseButton(panel, p.OnClickClose);

        p._listBtn = new[]
        {
            SettingRow(panel, "Music", 250f, TEXT_MUSIC, "Music", Configs.SETTING_BUTTON.MUSIC),
            SettingRow(panel, "Sound", 90f, TEXT_SOUND, "Sound", Configs.SETTING_BUTTON.SOUND),
            SettingRow(panel, "Vibration", -70f, TEXT_VIBRATION, "Vibrate", Configs.SETTING_BUTTON.VIBRATE),
        };

        // The globe and the flag open the language list; the arrow steps to the next language.
        var lang = SettingRowBack(panel, "Language", -250f, TEXT_LANGUAGE, null);
        var globe = MakeButton("Choose", lang, new Vector2(-300f, 0f), new Vector2(112f, 112f), UISkin.Get(UISkin.LANGUAGE), 0f);
        globe.GetComponent<Image>().PreserveAspect = true;
        globe.OnClick.Add(p.OnClickLanguage);
        var flag = MakeButton("Flag", lang, new Vector2(150f, 0f), new Vector2(132f, 88f), UISkin.Flag(0), 0f);
        flag.OnClick.Add(p.OnClickLanguage);
        p._imgCountry = flag.GetComponent<Image>();
        var cycle = MakeButton("Next", lang, new Vector2(290f, 2f), new Vector2(104f, 109f), UISkin.Get(UISkin.NEXT), 0f);
        cycle.OnClick.Add(p.OnClickLanguageBtn);

        var flags = new Sprite[SettingPopup.MAX_LANGUAGE];
        for (int i = 0; i < flags.Length; i++) flags[i] = UISkin.Flag(i);
        p._listSpriteCountry = flags;

        // The consent answer: the pill shows it, a tap asks the question again.
        var privacy = SettingRowBack(panel, "Privacy", -430f, SettingPopup.TEXT_PRIVACY, null);
        // The row has no icon: its label starts further left, leaving the pill room for the answer at the readable
        // size, on two lines where a language needs them.
        var privacyLabel = privacy.SceneObject.Find("Label");
        if (privacyLabel != null) ((RectTransform)privacyLabel.Transform).AnchoredPosition = new Vector2(-150f, 2f);
        var pill = MakeButton("Change", privacy, new Vector2(205f, 0f), new Vector2(340f, 128f), UISkin.Get(UISkin.PILL_LAVENDER), UISkin.PILL_BORDER);
        pill.OnClick.Add(p.OnClickPrivacy);
        p._privacyAllowed = PrivacyAnswer("Allowed", pill.Transform, SettingPopup.TEXT_ALLOWED);
        p._privacyDeclined = PrivacyAnswer("NotAllowed", pill.Transform, SettingPopup.TEXT_NOT_ALLOWED);
        p._privacyDeclined.SetActive(false);
        AddRestartStepButton(p, panel);
        return s.Root;
    }

    static SceneObject PrivacyAnswer(string name, Transform pill, int textId)
    {
        var t = Lettering(name, pill, new Vector2(0f, 4f), new Vector2(310f, 120f), READ_SIZE, UISkin.LavenderEdge, textId);
        t.Wrap = true;
        t.LineSpacing = 0.8f;
        return t.SceneObject;
    }

    public const int TEXT_RESTART_STEP = 76;

    // Below the panel, so the rows above keep their places; shown only during a care step.
    static void AddRestartStepButton(SettingPopup p, RectTransform panel)
    {
        var restart = PillButton("RestartStep", panel, new Vector2(0f, -panel.SizeDelta.Y * 0.5f - 90f), new Vector2(620f, 130f),
                                 UISkin.PILL_LAVENDER, UISkin.LavenderEdge, TEXT_RESTART_STEP, out _);
        restart.OnClick.Add(p.OnClickRestartStep);
        p._btnRestartStep = restart.SceneObject;
        restart.SceneObject.SetActive(false);
    }

    static RectTransform SettingRowBack(RectTransform panel, string name, float y, int textId, string icon)
    {
        var row = Rect(name, panel, new Vector2(0f, y), new Vector2(760f, 140f));
        Sliced(row, UISkin.Get(UISkin.CELL), UISkin.CELL_BORDER);
        if (icon != null) Picture(Rect("Icon", row, new Vector2(-300f, 0f), new Vector2(112f, 112f)), UISkin.Get(UISkin.DISC));
        Label("Label", row, new Vector2(-50f, 2f), new Vector2(360f, 80f), 50f, UISkin.Plum, textId, TextAlign.Left);
        return row;
    }

    public const int TEXT_ON = 63, TEXT_OFF = 64;
    /// <summary>The smallest text a player reads: capitals 28 design pixels high, 14 window pixels at 540 × 960.</summary>
    public const float READ_SIZE = 50f;
    const string TOGGLE_OFF = "Toggle_Off";
    const float SWITCH_X = 250f, ICON_X = -300f;

    /// <summary>
    /// A switch row. Each state is one object holding that state's glyph (in the row's disc), the knob on its side and
    /// the ON/OFF word, so showing a state is showing one object.
    /// </summary>
    static SettingButton SettingRow(RectTransform panel, string name, float y, int textId, string icon, Configs.SETTING_BUTTON setting)
    {
        var row = SettingRowBack(panel, name, y, textId, icon);
        var button = MakeButton("Switch", row, new Vector2(SWITCH_X, 0f), new Vector2(250f, 104f), UISkin.Get(UISkin.TOGGLE_ON), 0f);
        var sw = button.SceneObject.AddComponent<SettingButton>();
        sw.state = setting;
        sw._listBgBtn = new[] { UISkin.Get(TOGGLE_OFF), UISkin.Get(UISkin.TOGGLE_ON) };
        sw._listIcon = new[]
        {
            SwitchFace(button.Transform, "Off", "Ic_" + icon + "_Off", -76f, TEXT_OFF, UISkin.PlumSoft),
            SwitchFace(button.Transform, "On", "Ic_" + icon + "_On", 76f, TEXT_ON, Color.White),
        };
        sw._listIcon[0].SetActive(false);
        button.OnClick.Add(sw.OnClickBtn);
        return sw;
    }

    static SceneObject SwitchFace(Transform sw, string name, string glyph, float knobX, int wordId, Color wordColor)
    {
        var face = Stretch(name, sw);
        Picture(Rect("Glyph", face, new Vector2(ICON_X - SWITCH_X, 0f), new Vector2(76f, 76f)), UISkin.Get(glyph));
        Picture(Rect("Knob", face, new Vector2(knobX, 0f), new Vector2(84f, 84f)), UISkin.Get(UISkin.DISC));
        var word = Label("State", face, new Vector2(-knobX * 0.5f, 2f), new Vector2(150f, 70f), READ_SIZE, wordColor, wordId);
        word.Wrap = false;
        return face.SceneObject;
    }

    static SceneObject BuildRatingPopup()
    {
        var s = PopupShell<RatingPopup>("RatingPopup", new Vector2(880f, 780f), TEXT_RATE_QUESTION);
        var p = s.Popup;
        var panel = s.Panel;
        p._backButton = CloseButton(panel, p.OnClickClose);

        var stars = ButtonRow("Stars", panel, new Vector2(0f, 60f), new Vector2(720f, 140f), 10f);
        var dim = UISkin.Get(UISkin.STAR_DIM);
        var lit = UISkin.Get(UISkin.STAR_LIT);
        var list = new Star[RatingPopup.MAX_STAR];
        for (int i = 1; i <= RatingPopup.MAX_STAR; i++)
        {
            var b = MakeButton("Star" + i, stars, Vector2.Zero, new Vector2(132f, 132f), dim, 0f);
            var icon = b.GetComponent<Image>();
            icon.PreserveAspect = true;
            var star = b.SceneObject.AddComponent<Star>();
            star._listStarSprite = new[] { dim, lit };
            star._icon = icon;
            star._starIndex = i;
            b.OnClick.Add(star.OnClickStar);
            list[i - 1] = star;
        }
        p._listStars = list;
        Label("Prompt", panel, new Vector2(0f, -80f), new Vector2(760f, 70f), READ_SIZE, UISkin.PlumSoft, TEXT_RATE_PROMPT);
        var later = PillButton("Later", panel, new Vector2(0f, -235f), new Vector2(360f, 130f), UISkin.PILL_LAVENDER, UISkin.LavenderEdge, TEXT_LATER, out _);
        later.OnClick.Add(p.OnClickClose);
        return s.Root;
    }

    /// <summary>Text id of the photo view's export button.</summary>
    public const int TEXT_SAVE_TO_GALLERY = 22;
    public const int TEXT_OPEN_FOLDER = 77, TEXT_BEFORE_AFTER = 78;

    static SceneObject BuildAlbumPopup()
    {
        var s = PopupShell<AlbumPopup>("AlbumPopup", new Vector2(960f, 1380f), TEXT_ALBUM);
        var p = s.Popup;
        var panel = s.Panel;
        p._backButton = CloseButton(panel, p.OnClickClose);

        // The page's cells sit in a scroll view's content, laid out three to a row.
        var view = Rect("Grid", panel, new Vector2(0f, 150f), new Vector2(840f, 800f));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = Rect("Content", view, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(840f, 800f));
        var layout = content.SceneObject.AddComponent<GridLayout>();
        layout.Columns = 3;
        layout.CellSize = new Vector2(256f, 340f);
        layout.Spacing = new Vector2(36f, 40f);
        layout.Padding = new Padding(6f, 0f, 40f, 0f);
        layout.ResizeToFit = false;
        scroll.Content = content;
        scroll.Horizontal = false;
        p._scrollView = scroll;
        p._prefPhoto = BuildAlbumCell(layout.CellSize);

        var empty = Label("Empty", panel, new Vector2(0f, -360f), new Vector2(760f, 190f), READ_SIZE, UISkin.PlumSoft, TEXT_NO_PHOTOS);
        empty.LineSpacing = 1.1f;
        p._emptyText = empty.SceneObject;

        var prev = MakeButton("Prev", panel, new Vector2(-250f, -540f), new Vector2(120f, 126f), UISkin.Get(UISkin.BACK), 0f);
        var next = MakeButton("Next", panel, new Vector2(250f, -540f), new Vector2(120f, 126f), UISkin.Get(UISkin.NEXT), 0f);
        prev.OnClick.Add(p.PreviousPage);
        next.OnClick.Add(p.NextPage);
        // An empty album has one page and no page buttons.
        prev.SceneObject.SetActive(false);
        next.SceneObject.SetActive(false);
        p._btnPrev = prev.SceneObject;
        p._btnNext = next.SceneObject;
        var page = Label("Page", panel, new Vector2(0f, -540f), new Vector2(240f, 80f), 54f, UISkin.Plum);
        page.Content = "1/1";
        p._pageText = page;

        BuildPhotoView(s.Root.Transform, p);
        return s.Root;
    }

    /// <summary>One grid cell: the cell frame, the photo inset in it, and a button over both.</summary>
    static DollPhoto BuildAlbumCell(Vector2 size)
    {
        var root = (RectTransform)SceneObject.CreateTemplate("DollPhoto", rectTransform: true).Transform;
        root.SizeDelta = size;
        Picture(root, UISkin.Get(UISkin.ALBUM_CELL), raycast: true).PreserveAspect = false;
        var photoRt = Stretch(DollPhoto.PHOTO_CHILD, root);
        photoRt.OffsetMin = new Vector2(14f, 14f);
        photoRt.OffsetMax = new Vector2(-14f, -14f);
        var photo = Picture(photoRt, null);
        var cell = root.SceneObject.AddComponent<DollPhoto>();
        cell._photo = photo;
        var button = root.SceneObject.AddComponent<Button>();
        button.Tints.Pressed = new Color(0.92f, 0.88f, 0.92f, 1f);
        button.OnClick.Add(cell.OnClickPhoto);
        return cell;
    }

    /// <summary>The photo view: a popup of its own over the album, with the large photo and the export button.</summary>
    static void BuildPhotoView(Transform albumRoot, AlbumPopup album)
    {
        var root = Stretch("PhotoView", albumRoot);
        var view = root.SceneObject.AddComponent<AlbumPhotoView>();
        var maskImage = DimMask(root);

        // The album's size, so its close button lies right over the album's own.
        var panel = Rect("Panel", root, Vector2.Zero, new Vector2(960f, 1380f));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        Sliced(Stretch("Frame", panel), UISkin.Get(UISkin.PANEL), UISkin.PANEL_BORDER, raycast: true, scale: FRAME_SCALE);
        // Photos are 720 × 980: shown at their own size above the button.
        var detail = Picture(Rect("Photo", panel, new Vector2(0f, 90f), new Vector2(720f, 980f)), null);
        view._backButton = CloseButton(panel, view.OnClickHide);
        var save = PillButton("Save", panel, new Vector2(0f, -550f), new Vector2(560f, 130f), UISkin.PILL_MINT, UISkin.MintEdge, TEXT_SAVE_TO_GALLERY, out _);
        save.OnClick.Add(album.OnClickSave);
        view._confirmButton = save;
        // The desktop's two extras hang under the panel, so the photo and its save button keep their places.
        var folder = PillButton("OpenFolder", panel, new Vector2(-222f, -775f), new Vector2(420f, 104f), UISkin.PILL_LAVENDER, UISkin.LavenderEdge, TEXT_OPEN_FOLDER, out var folderLabel);
        folderLabel.FontSize = 40f;
        folder.OnClick.Add(album.OnClickOpenFolder);
        var both = PillButton("BeforeAfter", panel, new Vector2(222f, -775f), new Vector2(420f, 104f), UISkin.PILL_PINK, UISkin.PinkEdge, TEXT_BEFORE_AFTER, out var bothLabel);
        bothLabel.FontSize = 40f;
        both.OnClick.Add(album.OnClickSaveBeforeAfter);

        view._rectTransform = root;
        view._mask = maskImage;
        view._panel = group;
        root.SceneObject.SetActive(false);
        album._photoView = view;
        album._detailPhoto = detail;
    }

    public const string DAILY_REWARDS_PATH = "DollConfig/DailyRewards";
    public const string DAILY_HIGHLIGHT = "Daily_Highlight", DAILY_SHADOW = "Daily_Shadow", DAILY_TICK = "Ic_Tick";

    static SceneObject BuildDailyRewardPopup()
    {
        var s = PopupShell<DailyRewardPopup>("DailyRewardPopup", new Vector2(960f, 1260f), TEXT_DAILY_REWARD);
        var p = s.Popup;
        var panel = s.Panel;
        p._backButton = CloseButton(panel, p.OnClickClose);

        var rewards = LoadDailyRewards();
        var days = Rect("Days", panel, new Vector2(0f, 110f), new Vector2(880f, 640f));
        p._listButton = new RewardButton[Lobby.DAILY_BONUS_DAYS];
        for (int i = 0; i < p._listButton.Length; i++)
        {
            // Four days on the first row, three centred under them.
            int row = i < 4 ? 0 : 1;
            int col = i < 4 ? i : i - 4;
            float x = row == 0 ? -318f + col * 212f : -212f + col * 212f;
            float y = row == 0 ? 160f : -160f;
            var cell = Rect("Day" + (i + 1), days, new Vector2(x, y), new Vector2(200f, 280f));
            var reward = p._listButton[i] = cell.SceneObject.AddComponent<RewardButton>();
            // The days are a grid the keyboard and pad can walk, though only the buttons below claim.
            cell.SceneObject.AddComponent<FocusTarget>().Area = panel;
            reward._index = i;
            reward._listReward = RewardsOfDay(rewards, i);
            // The glow sits behind the cell's picture; the shadow dims the picture, under the caption and the gift.
            var glow = Picture(Rect("Highlight", cell, new Vector2(0f, -2f), new Vector2(262f, 352f)), UISkin.Get(DAILY_HIGHLIGHT));
            glow.PreserveAspect = false;
            reward._highlight = glow.SceneObject;
            Picture(Rect("Bg", cell, Vector2.Zero, new Vector2(200f, 280f)), UISkin.Get(UISkin.DAILY_CELL)).PreserveAspect = false;
            var shadow = Picture(Rect("Shadow", cell, Vector2.Zero, new Vector2(200f, 280f)), UISkin.Get(DAILY_SHADOW), new Color(1f, 1f, 1f, 0.85f));
            shadow.PreserveAspect = false;
            reward._shadow = shadow.SceneObject;
            var caption = Label("Caption", cell, new Vector2(0f, 92f), new Vector2(190f, 64f), READ_SIZE, UISkin.Plum);
            var format = caption.SceneObject.AddComponent<FormattedLanguage>();
            format._textId = TEXT_DAY;
            format._argument = i + 1;
            // The day's own item when it has one, so the player sees what she gets; a gift box otherwise.
            reward._icon = Picture(Rect("Gift", cell, new Vector2(0f, -30f), new Vector2(150f, 150f)), RewardPicture(reward._listReward) ?? UISkin.Get(UISkin.GIFT));
            reward._tick = Picture(Rect("Tick", cell, new Vector2(58f, -100f), new Vector2(84f, 84f)), UISkin.Get(DAILY_TICK)).SceneObject;
            reward._tick.SetActive(false);
            reward._highlight.SetActive(false);
        }

        var claim = ButtonRow("ClaimButtons", panel, new Vector2(0f, -400f), new Vector2(800f, 160f), 40f);
        var one = MakeButton("Claim", claim, Vector2.Zero, new Vector2(340f, 149f), UISkin.Get(UISkin.CLAIM), 0f);
        one.OnClick.Add(p.ClaimOnce);
        var twice = MakeButton("ClaimX2", claim, Vector2.Zero, new Vector2(340f, 149f), UISkin.Get(UISkin.CLAIM_X2), 0f);
        twice.OnClick.Add(p.OnClickClaimX2);
        p._claimButtons = claim.SceneObject;
        p._btnX2 = twice.Transform;
        p._confirmButton = one;
        // The claimed item, shown large over the days for a moment before "come back tomorrow".
        var reveal = Rect("Reveal", panel, new Vector2(0f, 110f), new Vector2(520f, 520f));
        Picture(Stretch("Glow", reveal), UISkin.Get(DAILY_HIGHLIGHT)).PreserveAspect = false;
        Picture(Rect("Back", reveal, Vector2.Zero, new Vector2(380f, 380f)), UISkin.Get(UISkin.DISC));
        p._revealImage = Picture(Rect("Item", reveal, Vector2.Zero, new Vector2(300f, 300f)), null);
        reveal.SceneObject.SetActive(false);
        p._reveal = reveal.SceneObject;
        var later = Label("Later", panel, new Vector2(0f, -400f), new Vector2(800f, 130f), READ_SIZE, UISkin.PlumSoft, TEXT_COME_BACK);
        later.SceneObject.SetActive(false);
        p._textLater = later.SceneObject;
        return s.Root;
    }

    static DailyRewardDays LoadDailyRewards()
    {
        var rt = Runtime.Current;
        if (rt == null || !rt.Resources.Exists(DAILY_REWARDS_PATH))
        {
            (rt?.Log ?? Runtime.FallbackLog).Warning($"No \"{DAILY_REWARDS_PATH}\" in the content; the reward days unlock nothing");
            return null;
        }
        return rt.Resources.Load<DailyRewardDays>(DAILY_REWARDS_PATH);
    }

    /// <summary>The first item of a day that has a picture, or null.</summary>
    static Sprite RewardPicture(ItemWearableSO[] items)
    {
        if (items == null) return null;
        foreach (var item in items) if (item?.PreviewImg != null) return item.PreviewImg;
        return null;
    }

    // The day whose _index is the cell's; items that failed to load are left out.
    static ItemWearableSO[] RewardsOfDay(DailyRewardDays rewards, int index)
    {
        if (rewards?.days == null) return null;
        foreach (var day in rewards.days)
        {
            if (day == null || day._index != index) continue;
            if (day._listReward == null) return null;
            var list = new List<ItemWearableSO>(day._listReward.Count);
            foreach (var item in day._listReward) if (item != null) list.Add(item);
            return list.ToArray();
        }
        return null;
    }

    static SceneObject BuildLanguagePopup()
    {
        var s = PopupShell<LanguagePopup>("LanguagePopup", new Vector2(860f, 1080f), TEXT_SELECT_LANGUAGE);
        var p = s.Popup;
        var panel = s.Panel;
        p._backButton = CloseButton(panel, p.OnClickBack);

        for (int i = 0; i < SettingPopup.MAX_LANGUAGE; i++)
        {
            var b = MakeButton("Language" + i, panel, new Vector2(0f, 250f - i * 158f), new Vector2(680f, 140f), UISkin.Get(UISkin.CELL), UISkin.CELL_BORDER);
            Picture(Rect("Flag", b.Transform, new Vector2(-240f, 2f), new Vector2(120f, 80f)), UISkin.Flag(i));
            Label("Name", b.Transform, new Vector2(70f, 4f), new Vector2(440f, 80f), 50f, UISkin.Plum, TEXT_FIRST_LANGUAGE_NAME + i, TextAlign.Left);
            var choice = b.SceneObject.AddComponent<LanguageButton>();
            choice._languagePopup = p;
            choice._languageIndex = i;
            choice._cell = b.GetComponent<Graphic>();
            choice._current = Picture(Rect("Current", b.Transform, new Vector2(270f, 0f), new Vector2(84f, 84f)), UISkin.Get(DAILY_TICK)).SceneObject;
            b.OnClick.Add(choice.OnClick);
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
        Sliced(Stretch("Back", root), UISkin.Get(UISkin.TOAST), UISkin.TOAST_BORDER);
        var textRt = Stretch("Text", root);
        textRt.OffsetMin = new Vector2(56f, 30f);
        textRt.OffsetMax = new Vector2(-56f, -30f);
        var text = textRt.SceneObject.AddComponent<ShadowText>();
        text.FontSize = READ_SIZE;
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
        fx._ring = UISkin.Get(UISkin.CLICK_RING);
        fx._spark = UISkin.Get(UISkin.SPARKLE_SMALL);
        return root;
    }

    static SceneObject BuildSparklingEffect()
    {
        var root = SceneObject.CreateTemplate("SparklingEffect");
        root.AddComponent<EffectLifetime>();

        var glow = new SceneObject("Glow", root.Transform).AddComponent<ParticleBurst>();
        glow.Sprites = new[] { UISkin.Get(UISkin.SPARKLE_GLOW) };
        glow.Colors = new[] { new Color(1f, 0.92f, 0.75f, 0.9f) };
        glow.Count = 1; glow.SpeedMin = glow.SpeedMax = 0f;
        glow.SpinMin = glow.SpinMax = 0f;
        glow.LifetimeMin = glow.LifetimeMax = 0.6f;
        glow.StartSize = 1.2f; glow.EndSize = 2.8f; glow.FadeFrom = 0.2f;
        glow.SortingOrder = SPARKLE_SORTING_ORDER;

        var stars = new SceneObject("Stars", root.Transform).AddComponent<ParticleBurst>();
        stars.ApplyPreset(ParticlePreset.Stars);
        stars.Sprites = new[] { UISkin.Get(UISkin.SPARKLE) };
        stars.Colors = new[] { Color.White, Color.FromHex("#FFE27A"), Color.FromHex("#FFB3D4") };
        stars.Count = 16;
        stars.StartSize = 0.6f;
        stars.EndSize = 0.1f;
        stars.SortingOrder = SPARKLE_SORTING_ORDER + 1;

        var dots = new SceneObject("Dots", root.Transform).AddComponent<ParticleBurst>();
        dots.ApplyPreset(ParticlePreset.Stars);
        dots.Sprites = new[] { UISkin.Get(UISkin.SPARKLE_SMALL) };
        dots.Colors = new[] { Color.White, Color.FromHex("#FFD24A") };
        dots.Count = 22; dots.SpeedMin = 3f; dots.SpeedMax = 6f;
        dots.StartSize = 0.16f; dots.EndSize = 0.04f;
        dots.Seed = 777;
        dots.SortingOrder = SPARKLE_SORTING_ORDER + 1;
        return root;
    }

    /// <summary>Seconds of the curtain's "closed" and "open" animations.</summary>
    public const float CURTAIN_CLOSE_SECONDS = 1f, CURTAIN_OPEN_SECONDS = 1.5f;

    /// <summary>Canvas units at the top of the screen the curtain leaves free: the home and settings buttons' row.</summary>
    public const float CURTAIN_TOP_ROW = 200f;

    static SceneObject BuildCurtain()
    {
        var root = StretchTemplate("Curtain");
        var anim = root.SceneObject.AddComponent<SkeletonAnimator>();

        // Each drape hangs from its side of the screen and gathers towards it, so any screen width is covered. The
        // whole curtain hangs below the row of the home and settings buttons, which stay in sight and usable.
        var left = (RectTransform)new SceneObject("Left", root, rectTransform: true).Transform;
        left.AnchorMin = Vector2.Zero; left.AnchorMax = new Vector2(0.5f, 1f);
        left.Pivot = new Vector2(0f, 0.5f);
        left.SizeDelta = new Vector2(40f, -CURTAIN_TOP_ROW);
        left.AnchoredPosition = new Vector2(0f, -CURTAIN_TOP_ROW * 0.5f);
        Picture(left, UISkin.Get(UISkin.CURTAIN_LEFT), raycast: true).PreserveAspect = false;

        var right = (RectTransform)new SceneObject("Right", root, rectTransform: true).Transform;
        right.AnchorMin = new Vector2(0.5f, 0f); right.AnchorMax = Vector2.One;
        right.Pivot = new Vector2(1f, 0.5f);
        right.SizeDelta = new Vector2(40f, -CURTAIN_TOP_ROW);
        right.AnchoredPosition = new Vector2(0f, -CURTAIN_TOP_ROW * 0.5f);
        Picture(right, UISkin.Get(UISkin.CURTAIN_RIGHT), raycast: true).PreserveAspect = false;

        var top = (RectTransform)new SceneObject("Top", root, rectTransform: true).Transform;
        top.AnchorMin = new Vector2(0f, 1f); top.AnchorMax = Vector2.One;
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(0f, 280f);
        top.AnchoredPosition = new Vector2(0f, -CURTAIN_TOP_ROW);
        Picture(top, UISkin.Get(UISkin.CURTAIN_TOP)).PreserveAspect = false;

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

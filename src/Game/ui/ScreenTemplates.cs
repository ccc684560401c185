using static DollMakeover.Configs;
using static DollMakeover.UIBuild;

namespace DollMakeover;

/// <summary>
/// The lobby (its world backdrop, stage and carousel, and its screen of buttons), the completion screen that the
/// gameplay controller copies between sections, the tutorial hand that step templates carry, and the blink
/// sparkle. UI layout is in design units (1080 × 1920) relative to each parent's anchor, y up; the world is laid
/// out for the lobby framing (camera at y −0.5 with half-height 10, so 96 design pixels per world unit).
/// </summary>
public static class ScreenTemplates
{
    public const string LOBBY = "Views/Lobby";
    public const string STEP_COMPLETE = GameplayTemplates.STEP_COMPLETE;
    public const string TUTORIAL_HAND = "Tutorial/Hand";
    public const string BLINK = "Effects/Blink";

    const string UI = UISkin.FOLDER;
    public const string LOBBY_BG = UI + "Lobby_Bg";
    public const string LOBBY_STAGE = UI + "Lobby_Stage";
    public const string RANDOM_SILHOUETTE = "Sprites/Doll/Random";
    public const string RANDOM_ICON = UI + "Ic_RandomDoll";
    public const string LOCK_ICON = UI + "Ic_Lock";
    public const string HAND_SPRITE = "Sprites/Care/Hand_Tutorial";
    public const string BANNER_PREFIX = "Sprites/Banner/" + StepComplete.SKIN_PREFIX;
    public const int LANGUAGE_COUNT = 5;

    /// <summary>Text ids of the labels placed on these screens.</summary>
    public const int TEXT_PLAY = 5, TEXT_CONTINUE = 7, TEXT_RANDOM_DOLL = 57, TEXT_ALBUM = 59, TEXT_DAILY_BONUS = 60;

    /// <summary>Draw orders: the lobby's buttons over the world, the completion screen over the gameplay bar, both under the popups.</summary>
    public const int LOBBY_CANVAS_ORDER = 10, COMPLETE_CANVAS_ORDER = 20;

    /// <summary>Where the carousel's centre stands: the selection's origin, and the stage under the centre doll's feet.</summary>
    public static readonly Vector3 SELECTION_POSITION = new(0f, 0.3f, 0f);
    public static readonly Vector3 STAGE_POSITION = new(0f, -4.5f, 0f);
    /// <summary>The stage draws behind the dolls (their body order is 5).</summary>
    public const int STAGE_ORDER = -50;

    public const int HAND_ORDER = 600;
    public const int BLINK_ORDER = 210;


    public static void Register(Runtime runtime)
    {
        SortingLayers.Define(Lobby.DEPTH_LAYERS);
        var r = runtime.Resources;
        r.RegisterTemplate(BLINK, () => BuildBlink(runtime));
        r.RegisterTemplate(LOBBY, () => BuildLobby(runtime));
        r.RegisterTemplate(STEP_COMPLETE, () => BuildStepComplete(runtime));
        r.RegisterTemplate(TUTORIAL_HAND, () => BuildTutorialHand(runtime));
    }

    /// <summary>
    /// Builds the main view and the lobby in the scene being built, after the gameplay view: the lobby's preview
    /// template is a copy of the game's doll that stays inside an inactive holder, with the random silhouette as
    /// its default body.
    /// </summary>
    public static MainView CreateScreens(Runtime runtime)
    {
        var res = runtime.Resources;
        var template = res.LoadTemplate(LOBBY);
        Lobby lobby = null;
        if (template != null)
        {
            lobby = Component.Instantiate(template.GetComponent<Lobby>());
            lobby.SceneObject.Name = "Lobby";
            lobby._prefDoll = MakePreviewTemplate(runtime, lobby.Transform);
        }
        var view = new SceneObject("MainView").AddComponent<MainView>();
        view._gamePlay = GamePlay.InstanceIfAny;
        view._lobby = lobby;
        // Known to their singletons while active: a lookup never finds a hidden lobby and would make a bare one.
        _ = Lobby.Instance;
        _ = MainView.Instance;
        return view;
    }

    static DollController MakePreviewTemplate(Runtime runtime, Transform owner)
    {
        var doll = runtime.Resources.LoadTemplate(DollTemplate.DOLL);
        if (doll == null) return null;
        var holder = new SceneObject("PreviewTemplate", owner);
        holder.SetActive(false);
        var copy = SceneObject.Instantiate(doll, holder.Transform);
        copy.Name = "Preview";
        var preview = copy.GetComponent<DollController>();
        // The random doll is never given a skin: the template's own body is what it shows.
        var body = copy.GetComponent<SpriteRenderer>();
        if (body != null) body.Sprite = SceneBuild.Optional(runtime, RANDOM_SILHOUETTE);
        if (preview._icRandom != null)
        {
            var icon = preview._icRandom.GetComponent<SpriteRenderer>();
            if (icon != null) icon.Sprite = SceneBuild.Optional(runtime, RANDOM_ICON) ?? icon.Sprite;
            // On the face, where a silhouette would otherwise be blank.
            preview._icRandom.Transform.LocalPosition = new Vector3(0f, 4.6f, 0f);
            preview._icRandom.Transform.LocalScale = new Vector3(2.6f);
        }
        var lockIcon = preview._lobbyElement?.SceneObject.Find("IcLock")?.GetComponent<Image>();
        if (lockIcon != null)
        {
            lockIcon.Sprite = SceneBuild.Optional(runtime, LOCK_ICON) ?? lockIcon.Sprite;
            var lockRect = (RectTransform)lockIcon.Transform;
            lockRect.SizeDelta = new Vector2(300f, 300f);
            // At the waist, clear of the face's mark.
            lockRect.AnchoredPosition = new Vector2(0f, 150f);
        }
        return preview;
    }

    // ---- the lobby ----

    static SceneObject BuildLobby(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("Lobby");
        var lobby = root.AddComponent<Lobby>();

        // The backdrop covers whatever the camera sees, behind everything.
        var bg = Stretch("Bg", Backdrop(root.Transform));
        Picture(bg, SceneBuild.Optional(runtime, LOBBY_BG), fallback: Color.FromHex("#FFE3EE")).PreserveAspect = false;

        var stage = SceneBuild.Node("Stage", root, rect: false);
        stage.Transform.LocalPosition = STAGE_POSITION;
        SceneBuild.Picture(stage, SceneBuild.Optional(runtime, LOBBY_STAGE), STAGE_ORDER);

        var selection = SceneBuild.Node("DollSelection", root, rect: false);
        selection.Transform.LocalPosition = SELECTION_POSITION;
        lobby._dollSelection = selection.Transform;

        var ui = OverlayCanvas("LobbyUI", root.Transform, LOBBY_CANVAS_ORDER);

        // The whole screen takes drags for the carousel; the buttons sit inside it so a drag may start on them.
        var touch = Stretch("Touch", ui);
        Fill(touch, Color.Clear, raycast: true);
        var drag = touch.SceneObject.AddComponent<LobbyDrag>();
        drag._lobby = lobby;

        BuildTitle(runtime, touch);
        BuildTopButtons(runtime, touch, lobby);
        BuildPlayRow(runtime, touch, lobby);
        return root;
    }

    static void BuildTitle(Runtime runtime, RectTransform parent)
    {
        var top = new Vector2(0.5f, 1f);
        var logo = Rect("Logo", parent, top, Centre, new Vector2(0f, -150f), new Vector2(330f, 216f));
        Picture(logo, Art(runtime, "Logo"));
        var ribbon = Rect("Title", parent, top, Centre, new Vector2(0f, -300f), new Vector2(560f, 150f));
        Picture(ribbon, Art(runtime, "Label_Ribbon")).PreserveAspect = false;
        // The game's name is the same in every language.
        Lettering("Name", ribbon, new Vector2(0f, 8f), new Vector2(420f, 90f), 56f, Color.FromHex("#B23468")).Content = "Doll Makeover";
    }

    static void BuildTopButtons(Runtime runtime, RectTransform parent, Lobby lobby)
    {
        var left = new Vector2(0f, 1f);
        var right = new Vector2(1f, 1f);

        var setting = RoundButton(runtime, "BtnSetting", parent, left, new Vector2(95f, -110f), new Vector2(140f, 148f), "Btn_Settings");
        setting.OnClick.Add(OpenSettings);

        var album = RoundButton(runtime, "BtnAlbum", parent, left, new Vector2(255f, -110f), new Vector2(140f, 148f), "Btn_Album");
        album.OnClick.Add(lobby.OnClickAlbum);
        Caption(album.Transform, TEXT_ALBUM, Color.FromHex("#2F7FC8"), 0f);

        var daily = RoundButton(runtime, "BtnDailyReward", parent, right, new Vector2(-110f, -110f), new Vector2(150f, 158f), "Btn_DailyBonus");
        daily.OnClick.Add(lobby.OnClickDailybonus);
        // Pulled in from the edge: its longest word still ends inside the window.
        Caption(daily.Transform, TEXT_DAILY_BONUS, Color.FromHex("#C77A0E"), -40f);
        var badge = Rect("Notify", daily.Transform, new Vector2(1f, 1f), Centre, new Vector2(-18f, -18f), new Vector2(56f, 56f));
        Picture(badge, Art(runtime, "Ic_Notify"));
        lobby._btnDailyReward = daily.SceneObject;
        lobby._notifyDailyReward = badge.SceneObject;
    }

    // The settings popup is reachable from the lobby too, so the language can be chosen before playing.
    static void OpenSettings()
    {
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        UIManager.Instance?.ShowSettingPopup();
    }

    static void BuildPlayRow(Runtime runtime, RectTransform parent, Lobby lobby)
    {
        var bottom = new Vector2(0.5f, 0f);
        var prev = RoundButton(runtime, "BtnPrev", parent, bottom, new Vector2(-365f, 250f), new Vector2(160f, 168f), "Btn_Back");
        prev.OnClick.Add(lobby.OnClickPrev);
        var next = RoundButton(runtime, "BtnNext", parent, bottom, new Vector2(365f, 250f), new Vector2(160f, 168f), "Btn_Next");
        next.OnClick.Add(lobby.OnClickNext);
        lobby._btnPrev = prev.SceneObject;
        lobby._btnNext = next.SceneObject;

        var play = PillButton("BtnPlay", parent, Vector2.Zero, new Vector2(440f, 170f), UISkin.PILL_PINK, UISkin.PinkEdge, TEXT_PLAY, out var label);
        Anchor((RectTransform)play.Transform, bottom, new Vector2(0f, 250f));
        label.Content = "PLAY";
        play.OnClick.Add(lobby.OnClickPlay);
        lobby._btnPlay = play;

        // On the front of the stage while the random doll stands in the centre.
        var caption = Rect("CaptionRandom", parent, bottom, Centre, new Vector2(0f, 500f), new Vector2(560f, 110f));
        Picture(caption, Art(runtime, "Label_Ribbon")).PreserveAspect = false;
        Lettering("Label", caption, new Vector2(0f, 6f), new Vector2(520f, 80f), CAPTION_SIZE, Color.FromHex("#B23468"), TEXT_RANDOM_DOLL).Wrap = false;
        caption.SceneObject.SetActive(false);
        lobby._captionRandom = caption.SceneObject;
    }

    static Button RoundButton(Runtime runtime, string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, string art)
    {
        var b = MakeButton(name, parent, Vector2.Zero, size, Art(runtime, art), 0f);
        Anchor((RectTransform)b.Transform, anchor, position);
        return b;
    }

    /// <summary>A label under a round button, at the readable size; a long one wraps onto a second line.</summary>
    static void Caption(Transform button, int textId, Color outline, float shiftX)
    {
        var t = Lettering("Caption", button, new Vector2(shiftX, -130f), new Vector2(270f, 130f), CAPTION_SIZE, outline, textId);
        t.Wrap = true;
        t.LineSpacing = 0.85f;
    }

    /// <summary>Capitals 28 design pixels high: 14 window pixels at 540 × 960.</summary>
    public const float CAPTION_SIZE = 50f;

    // ---- the completion screen ----

    static SceneObject BuildStepComplete(Runtime runtime)
    {
        var root = SceneObject.CreateTemplate("StepComplete");
        var step = root.AddComponent<StepComplete>();
        step._stepCatalog = STEP_CATALOG.UTILITIES;
        // The whole doll, with room under her feet for the banner and the button.
        step._focusPoint = CAMERA_FOCUS.BODY;
        step._icon = SceneBuild.Optional(runtime, UI + "StepIcons/StepComplete");

        // Confetti thrown up from below the doll, and a few twinkles around her.
        var confetti = SceneBuild.Node("Confetti", root, rect: false);
        confetti.Transform.LocalPosition = new Vector3(0f, -9f, 0f);
        var burst = confetti.AddComponent<ParticleBurst>();
        burst.ApplyPreset(ParticlePreset.Confetti);
        burst.Count = 90;
        burst.SpeedMin = 10f; burst.SpeedMax = 17f;
        burst.SpreadDegrees = 80f;
        burst.StartSize = burst.EndSize = 0.32f;
        burst.SortingOrder = 400;
        var flakes = new List<Sprite>();
        for (int i = 0; i < 6; i++) { var s = SceneBuild.Optional(runtime, UI + "Confetti_" + i); if (s != null) flakes.Add(s); }
        burst.Sprites = flakes.ToArray();
        if (flakes.Count == 0)
            burst.Colors = new[] { Color.FromHex("#FF85B3"), Color.FromHex("#FFC93C"), Color.FromHex("#8FE3C8"), Color.FromHex("#B79CFF") };
        confetti.AddComponent<EffectLifetime>()._maxSeconds = 4f;
        Vector3[] twinkles = { new(-3.1f, 5.6f, 0f), new(3.3f, 4.4f, 0f), new(-3.4f, -0.8f, 0f), new(3.0f, -3.6f, 0f), new(0.2f, 7.4f, 0f) };
        for (int i = 0; i < twinkles.Length; i++)
        {
            var b = BuildBlinkTree(runtime, "Twinkle" + i, root);
            b.Transform.LocalPosition = twinkles[i];
            b.Transform.LocalScale = new Vector3(1.4f + 0.3f * (i % 2));
        }

        var screen = Stretch("Screen", OverlayCanvas("Canvas", root.Transform, COMPLETE_CANVAS_ORDER));

        // A soft band behind the banner and the button, so both read over any background.
        var band = Rect("Band", screen, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1400f, 440f));
        Picture(band, Art(runtime, UISkin.SPARKLE_GLOW), new Color(1f, 0.93f, 0.97f, 0.85f)).PreserveAspect = false;

        // The banner: one skin per language ("text/0" … "text/4"), each showing that language's picture.
        // Under the doll's soles (the framing puts them 0.80 down the screen): the banner, then the button.
        var banner = Rect("Banner", screen, new Vector2(0.5f, 0f), Centre, new Vector2(0f, 232f), new Vector2(600f, 216f));
        var skeleton = banner.SceneObject.AddComponent<SkeletonAnimator>();
        var ribbon = Rect("Ribbon", banner, Vector2.Zero, new Vector2(600f, 216f));
        var ribbonImage = Picture(ribbon, null);
        ribbon.SceneObject.AddComponent<ImageSpritePart>()._image = ribbonImage;
        var fallbackBanner = Art(runtime, "Label_Ribbon");
        for (int lang = 0; lang < LANGUAGE_COUNT; lang++)
        {
            var name = StepComplete.SKIN_PREFIX + lang;
            skeleton.AddSkin(new SkeletonSkin(name).Set("Ribbon", SceneBuild.Optional(runtime, "Sprites/Banner/" + name) ?? fallbackBanner));
        }
        ribbonImage.Sprite = SceneBuild.Optional(runtime, BANNER_PREFIX + "0") ?? fallbackBanner;
        skeleton.AddAnimation(new SkeletonAnimation(StepComplete.IDLE_ANIMATION, 2f)
            .Scale("Ribbon", 0f, 1f).Scale("Ribbon", 0.5f, 1.05f).Scale("Ribbon", 1f, 1f).Scale("Ribbon", 1.5f, 1.05f).Scale("Ribbon", 2f, 1f)
            .Angle("Ribbon", 0f, 0f).Angle("Ribbon", 0.5f, 2f).Angle("Ribbon", 1.5f, -2f).Angle("Ribbon", 2f, 0f));
        step._skeletonSelected = skeleton;

        var cont = PillButton("BtnContinue", screen, Vector2.Zero, new Vector2(400f, 124f), UISkin.PILL_MINT, UISkin.MintEdge, TEXT_CONTINUE, out var label);
        var crt = Anchor((RectTransform)cont.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 78f));
        label.Content = "CONTINUE";
        cont.Interactable = false;
        cont.OnClick.Add(step.OnClickContinue);
        cont.SceneObject.SetActive(false);
        crt.LocalScale = Vector3.Zero;
        step._btnContinue = crt;
        return root;
    }

    // ---- the tutorial hand ----

    static SceneObject BuildTutorialHand(Runtime runtime)
        => AddTutorialHand(runtime, null, new[] { new Vector3(-1.2f, -0.3f, 0f), new Vector3(0f, 0.3f, 0f), new Vector3(1.2f, -0.3f, 0f) });

    /// <summary>
    /// Puts a tutorial hand into a step template as a direct child (its key is the step object's name) and returns
    /// it; with no step template it is a template of its own. The path runs through <paramref name="points"/>, in the
    /// step's local units; the fingertip follows it.
    /// </summary>
    public static SceneObject AddTutorialHand(Runtime runtime, SceneObject stepTemplate, Vector3[] points, float speed = 3f,
                                              EndRule loop = EndRule.Stop, PathKind kind = PathKind.CatmullRom)
    {
        var slot = SceneBuild.Node("Tutorial", stepTemplate, rect: false);
        var path = slot.AddComponent<PathCurve>();
        path.Kind = kind;
        path.SetPoints(points);
        SceneBuild.Node("Hand", slot, rect: false);
        FillTutorialSlot(runtime, slot, speed, loop);
        return slot;
    }

    /// <summary>
    /// Makes a step template's tutorial slot — a "Tutorial" object carrying the stroke as a path, with an empty
    /// "Hand" child — into the running tutorial: the component, and the hand picture with its fingertip on the path.
    /// </summary>
    public static Tutorial FillTutorialSlot(Runtime runtime, SceneObject slot, float speed = 2f, EndRule loop = EndRule.Stop, float handScale = 0.75f)
    {
        if (slot == null) return null;
        runtime ??= Runtime.Current;
        var tutorial = slot.GetComponent<Tutorial>() ?? slot.AddComponent<Tutorial>();
        var hand = slot.Find("Hand") ?? SceneBuild.Node("Hand", slot, rect: false);
        hand.Transform.LocalScale = new Vector3(handScale);
        if (hand.Find("Picture") == null)
        {
            // The hand picture's pivot is its fingertip, so it sits at the hand object's origin and turns about it.
            var picture = SceneBuild.Node("Picture", hand, rect: false);
            SceneBuild.Picture(picture, runtime != null ? SceneBuild.Optional(runtime, HAND_SPRITE) : null, HAND_ORDER);
        }
        tutorial._hand = hand.Transform;
        tutorial._path = slot.GetComponent<PathCurve>() ?? slot.GetComponentInChildren<PathCurve>(includeInactive: true);
        tutorial._speed = speed;
        tutorial._loopInstruction = loop;
        return tutorial;
    }

    // ---- the blink sparkle ----

    static SceneObject BuildBlink(Runtime runtime)
    {
        return BuildBlinkTree(runtime, "Blink", null);
    }

    /// <summary>A star that swells, turns and fades out once; its animation's end removes it.</summary>
    static SceneObject BuildBlinkTree(Runtime runtime, string name, SceneObject parent)
    {
        var root = SceneBuild.Node(name, parent, rect: false);
        var animator = root.AddComponent<SkeletonAnimator>();
        var effect = root.AddComponent<BlinkEffect>();
        var player = root.AddComponent<EffectAnimation>();
        player._animator = animator;
        player._animation = "blink";
        player._onEnd.Add(effect.DestroyEffect);

        var glow = SceneBuild.Node("Glow", root, rect: false);
        SceneBuild.Picture(glow, Art(runtime, UISkin.SPARKLE_GLOW), BLINK_ORDER);
        glow.Transform.LocalScale = Vector3.Zero;
        var star = SceneBuild.Node("Star", root, rect: false);
        SceneBuild.Picture(star, Art(runtime, UISkin.SPARKLE), BLINK_ORDER + 1);
        star.Transform.LocalScale = Vector3.Zero;

        animator.AddAnimation(new SkeletonAnimation("blink", 0.9f)
            .Scale("Star", 0f, 0f).Scale("Star", 0.3f, 1.15f).Scale("Star", 0.55f, 0.8f).Scale("Star", 0.9f, 0f)
            .Angle("Star", 0f, 0f).Angle("Star", 0.9f, 120f)
            .Scale("Glow", 0f, 0f).Scale("Glow", 0.35f, 1.6f).Scale("Glow", 0.9f, 0f));
        return root;
    }
}

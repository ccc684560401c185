namespace DollMakeover;

/// <summary>
/// The full-screen loading overlay. Start-up mode: a timed fill of 10 s that the consent flow or the app-open ad can
/// cut short with <see cref="ForceDoneLoad"/>. Manual mode: callers glide the bar to explicit percentages.
/// </summary>
public sealed class LoadingScreen : Component
{
    public const string MOVE_LIPSTICK_ID = "MoveLipticks";
    public const float STARTUP_SECONDS = 10f;
    public const float FORCE_SECONDS = 0.5f;
    public const float FADE_SECONDS = 0.35f;
    public const float GLIDE_SECONDS = 0.5f;
    /// <summary>
    /// The part of the bar the main scene's build fills behind the start-up picture; the start-up fill runs over the
    /// rest, so the bar never goes back and is full only after the lobby is up.
    /// </summary>
    public const float BUILD_SHARE = 0.5f;

    internal Image _loadingProgress;
    internal Text _loadingText;
    internal CanvasGroup _cvGroup;
    internal SceneObject Lipstick;
    internal Transform[] ListPos = new Transform[2];
    internal RectTransform _startStar, _endStar, _effectLoading;

    float _percent;
    [DoNotClone] Routine _manualLoadEffect;
    [DoNotClone] Action _loadingCallBack;
    [DoNotClone] Random _random;
    bool _isInit;
    /// <summary>Where the start-up fill starts: the bar the build already filled (0 outside the start-up).</summary>
    internal float _startFloor;

    /// <summary>The start-up loading has ended.</summary>
    public bool IsLoadDone { get; private set; }

    /// <summary>Target of the manual mode, 0..1.</summary>
    public float Percent => _percent;

    TweenManager Tweens => Runtime.Tweens;

    /// <summary>Text id of the caption ("Loading...").</summary>
    public const int CAPTION_TEXT_ID = 0;
    /// <summary>Half the bar's length in canvas units; the lipstick and the sparkle travel from end to end.</summary>
    public const float BAR_HALF_LENGTH = 400f;

    /// <summary>
    /// Builds the overlay under <paramref name="parent"/> (a canvas): a full-screen backdrop, the caption, the bar with
    /// its fill, the two stars and the sparkle, and the lipstick with its start and end marks.
    /// </summary>
    public static LoadingScreen Create(Transform parent) => Build(parent, still: false);

    /// <summary>
    /// The overlay's picture alone, bar empty, for the loading scene's first frame: no behaviour and no localized
    /// caption (the language table is not loaded yet).
    /// </summary>
    public static void CreateStill(Transform parent) => Build(parent, still: true);

    static LoadingScreen Build(Transform parent, bool still)
    {
        var root = UIObject("LoadingScreen", parent);
        root.Stretch();
        var backdrop = root.SceneObject.AddComponent<Image>();
        backdrop.Sprite = Art(BG);
        backdrop.Color = backdrop.Sprite != null ? Color.White : new Color(1f, 0.86f, 0.91f, 1f);
        var group = root.SceneObject.AddComponent<CanvasGroup>();

        var logo = UIObject("Logo", root, new Vector2(0.5f, 0.6f), new Vector2(640f, 420f));
        var logoImage = logo.SceneObject.AddComponent<Image>();
        logoImage.Sprite = Art(LOGO);
        logoImage.PreserveAspect = true;
        logoImage.RaycastTarget = false;
        if (logoImage.Sprite == null) logo.SceneObject.SetActive(false);

        // The game's name under the mirror; the logo art carries no lettering.
        var title = UIObject("Title", root, new Vector2(0.5f, 0.43f), new Vector2(1000f, 150f));
        var titleText = title.SceneObject.AddComponent<Text>();
        titleText.FontSize = 120f;
        titleText.Alignment = TextAlign.Center;
        titleText.Color = new Color(0.86f, 0.29f, 0.55f, 1f);
        titleText.Content = "Doll Makeover";
        titleText.RaycastTarget = false;

        var caption = UIObject("Caption", root, new Vector2(0.5f, 0.32f), new Vector2(900f, 90f));
        var text = caption.SceneObject.AddComponent<Text>();
        text.FontSize = 64f;
        text.Alignment = TextAlign.Center;
        text.Color = new Color(0.55f, 0.16f, 0.36f, 1f);
        text.Content = "Loading...";
        if (!still) caption.SceneObject.AddComponent<Language>()._textId = CAPTION_TEXT_ID;

        var bar = UIObject("Bar", root, new Vector2(0.5f, 0.2f), new Vector2(BAR_HALF_LENGTH * 2f + 40f, 80f));
        var back = bar.SceneObject.AddComponent<Image>();
        back.Sprite = Art(BAR_BACK);
        back.Color = back.Sprite != null ? Color.White : new Color(1f, 1f, 1f, 0.9f);
        var fillRect = UIObject("Fill", bar);
        fillRect.Stretch();
        fillRect.OffsetMin = new Vector2(16f, 14f);
        fillRect.OffsetMax = new Vector2(-16f, -14f);
        var fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Sprite = Art(BAR_FILL);
        fill.Color = fill.Sprite != null ? Color.White : new Color(0.93f, 0.27f, 0.55f, 1f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var star = Art(STAR);
        var startStar = Marker("StartStar", bar, new Vector2(-BAR_HALF_LENGTH, 0f), new Vector2(44f, 44f), new Color(1f, 0.84f, 0.3f, 1f), star);
        var endStar = Marker("EndStar", bar, new Vector2(BAR_HALF_LENGTH, 0f), new Vector2(44f, 44f), new Color(1f, 0.84f, 0.3f, 1f), star);
        var sparkle = Marker("Sparkle", bar, new Vector2(-BAR_HALF_LENGTH, 0f), new Vector2(96f, 96f), Color.White, Art(SPARKLE));

        var lipStart = UIObject("LipstickStart", bar, new Vector2(0.5f, 0.5f), Vector2.Zero);
        lipStart.AnchoredPosition = new Vector2(-BAR_HALF_LENGTH, 100f);
        var lipEnd = UIObject("LipstickEnd", bar, new Vector2(0.5f, 0.5f), Vector2.Zero);
        lipEnd.AnchoredPosition = new Vector2(BAR_HALF_LENGTH, 100f);
        var lipstick = Marker("Lipstick", bar, lipStart.AnchoredPosition, new Vector2(66f, 120f), new Color(0.8f, 0.1f, 0.25f, 1f), Art(LIPSTICK));

        if (still)
        {
            root.SceneObject.AddComponent<LoadingBuildProgress>()._fill = fill;
            return null;
        }
        var screen = root.SceneObject.AddComponent<LoadingScreen>();
        screen._loadingProgress = fill;
        screen._loadingText = text;
        screen._cvGroup = group;
        screen.Lipstick = lipstick.SceneObject;
        screen.ListPos = new Transform[] { lipStart, lipEnd };
        screen._startStar = startStar;
        screen._endStar = endStar;
        screen._effectLoading = sparkle;
        return screen;
    }

    /// <summary>Every picture of the overlay, by name in the content's "Sprites/UI/" folder.</summary>
    static readonly string[] Pictures = { BG, LOGO, BAR_BACK, BAR_FILL, STAR, SPARKLE, LIPSTICK };
    const string BG = "Loading_Bg", LOGO = "Logo", BAR_BACK = "Loading_BarBack", BAR_FILL = "Loading_BarFill",
                 STAR = "Sparkle_Small", SPARKLE = "Loading_Sparkle", LIPSTICK = "Loading_Lipstick";

    /// <summary>Starts decoding the overlay's pictures on worker threads, so the first frame finds them ready.</summary>
    public static void DecodeAhead()
    {
        foreach (var name in Pictures) Art(name)?.Texture?.DecodeAhead();
    }

    /// <summary>The overlay's picture from the content's "Sprites/UI/" folder; without content its pieces stay flat colour.</summary>
    static Sprite Art(string name)
    {
        var res = Runtime.Current?.Resources;
        var path = "Sprites/UI/" + name;
        return res != null && res.Exists(path) ? res.Load<Sprite>(path) : null;
    }

    static RectTransform UIObject(string name, Transform parent, Vector2? anchor = null, Vector2? size = null)
    {
        var rt = (RectTransform)new SceneObject(name, parent, rectTransform: true).Transform;
        if (anchor is Vector2 a) { rt.AnchorMin = a; rt.AnchorMax = a; }
        if (size is Vector2 s) rt.SizeDelta = s;
        return rt;
    }

    static RectTransform Marker(string name, Transform parent, Vector2 position, Vector2 size, Color color, Sprite sprite = null)
    {
        var rt = UIObject(name, parent, new Vector2(0.5f, 0.5f), size);
        rt.AnchoredPosition = position;
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = sprite != null;
        img.Color = sprite != null ? Color.White : color;
        img.RaycastTarget = false;
        return rt;
    }

    protected override void OnEnable()
    {
        _percent = 0f;
        if (_cvGroup != null) _cvGroup.Alpha = 1f;
        if (!IsLoadDone && _startFloor > 0f) SetFill(_startFloor);
    }

    /// <summary>The start-up overlay of the main scene takes the bar over where the build left it.</summary>
    public void StartAfterBuild()
    {
        _startFloor = BUILD_SHARE;
        if (!IsLoadDone && _loadingProgress != null && _loadingProgress.FillAmount < _startFloor) SetFill(_startFloor);
    }

    protected override void OnDisable()
    {
        if (_cvGroup != null) Runtime?.Tweens.Kill(_cvGroup);
    }

    /// <summary>Starts the start-up fill, once per app run.</summary>
    public void InitDataLoading()
    {
        if (_isInit) return;
        _isInit = true;
        SetFill(Math.Max(_percent, IsLoadDone ? 0f : _startFloor));
        LoadingEffect(() => IsLoadDone = true);
    }

    /// <summary>Fills the bar from 0 to 1 (10 s, or 1 to 2 s once the start-up loading is done) and calls back at the end.</summary>
    public void LoadingEffect(Action callback)
    {
        if (_effectLoading != null && _startStar != null) _effectLoading.Position = _startStar.Position;
        if (_cvGroup != null) _cvGroup.Alpha = 1f;
        SetFill(IsLoadDone ? 0f : _startFloor);
        _loadingCallBack = callback;
        float duration = IsLoadDone ? 1f + (float)(_random ??= new Random()).NextDouble() : STARTUP_SECONDS;
        LoadingLip(duration);
        FillTo(1f, duration).OnComplete(() =>
        {
            FadeOut();
            var cb = _loadingCallBack;
            _loadingCallBack = null;
            cb?.Invoke();
        });
    }

    /// <summary>Ends the start-up loading within 0.5 s.</summary>
    public void ForceDoneLoad()
    {
        if (IsLoadDone) return;
        StopBarAndLipstick();
        LoadingLip(FORCE_SECONDS);
        FillTo(1f, FORCE_SECONDS).OnComplete(() =>
        {
            FadeOut();
            IsLoadDone = true;
        });
    }

    /// <summary>Manual mode: glides the bar to <paramref name="percent"/> (clamped to 0..1) over 0.5 s; at 1 the overlay fades out.</summary>
    public void UpdatePercent(float percent)
    {
        if (_manualLoadEffect != null) StopRoutine(_manualLoadEffect);
        _manualLoadEffect = StartRoutine(ManualLoad(percent));
    }

    /// <summary>Moves the lipstick and the sparkle from start to end in <paramref name="time"/> seconds.</summary>
    public void LoadingLip(float time)
    {
        if (Lipstick != null && ListPos != null && ListPos.Length >= 2 && ListPos[0] != null && ListPos[1] != null)
        {
            var lip = Lipstick.Transform;
            lip.Position = ListPos[0].Position;
            lip.MoveLocalTo(ListPos[1].LocalPosition, time).SetEase(Ease.OutSine).SetId(MOVE_LIPSTICK_ID);
        }
        if (_effectLoading != null && _endStar != null)
        {
            var fx = _effectLoading;
            Tweens.To(() => fx.AnchoredPosition.X, x => fx.AnchoredPosition = new Vector2(x, fx.AnchoredPosition.Y), _endStar.AnchoredPosition.X, time)
                .SetTarget(fx).SetEase(Ease.OutSine).SetId(MOVE_LIPSTICK_ID);
        }
    }

    IEnumerator ManualLoad(float percent)
    {
        float last = _percent;
        _percent = Mathf.Clamp01(percent);
        Log.Info("test " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetFill(last);
        Lipstick?.SetActive(false);
        _effectLoading?.SceneObject.SetActive(false);
        yield return null;
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            SetFill(last + (_percent - last) * Mathf.Clamp01(elapsed / GLIDE_SECONDS));
            if (elapsed >= GLIDE_SECONDS) break;
            yield return null;
        }
        _manualLoadEffect = null;
        if (_percent == 1f) FadeOut();
    }

    void FadeOut()
    {
        if (_cvGroup == null) { Finish(); return; }
        var group = _cvGroup;
        Tweens.Kill(group);
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FADE_SECONDS).SetTarget(group).OnComplete(Finish);
    }

    void Finish()
    {
        _startFloor = 0f;
        SceneObject.SetActive(false);
        StopBarAndLipstick();
    }

    void StopBarAndLipstick()
    {
        var t = Runtime?.Tweens;
        if (t == null) return;
        t.KillById(MOVE_LIPSTICK_ID);
        if (_loadingProgress != null) t.Kill(_loadingProgress);
    }

    void SetFill(float value) { if (_loadingProgress != null) _loadingProgress.FillAmount = value; }

    Tween FillTo(float to, float seconds)
    {
        if (_loadingProgress == null) return Tweens.To(() => 0f, _ => { }, 1f, seconds).SetEase(Ease.OutSine);
        var bar = _loadingProgress;
        return Tweens.To(() => bar.FillAmount, f => bar.FillAmount = f, to, seconds).SetTarget(bar).SetEase(Ease.OutSine);
    }
}

/// <summary>
/// The start-up picture's bar: follows the main scene's build (its share of the bar), never going back.
/// </summary>
public sealed class LoadingBuildProgress : Component
{
    internal Image _fill;

    protected override void Update()
    {
        var gm = GameManager.InstanceIfAny;
        if (_fill == null || gm == null) return;
        float shown = LoadingScreen.BUILD_SHARE * gm.LoadProgress;
        if (shown > _fill.FillAmount) _fill.FillAmount = shown;
    }
}

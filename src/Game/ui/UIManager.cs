using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Owns everything drawn above the game: the popups (made from their templates on first use and kept), the loading
/// overlay, toasts, the tap feedback, the sparkle and the stage curtain. Its own transform sits at the world origin,
/// so the effects it places are in the main camera's world; the popups, the overlay, the curtain and the toasts
/// live on its UI canvas.
/// </summary>
public sealed class UIManager : Singleton<UIManager>, IToastSink, ILoadingOverlay, IConsentPrompt
{
    /// <summary>A press shorter than this (seconds) counts as a tap.</summary>
    public const float HOLD_THRESHOLD = 0.2f;
    /// <summary>Real seconds after a toast during which another one is dropped.</summary>
    public const float TOAST_GUARD_SECONDS = 0.6f;
    public const float TOAST_HEIGHT = 300f;
    /// <summary>A toast starts this far below the centre (canvas units): it rises over the doll's body, never her face.</summary>
    public const float TOAST_START_Y = -560f;
    public const float TOAST_SECONDS = 3f;
    public const float CURTAIN_HIDE_SECONDS = 2f;
    public const string CURTAIN_CLOSED = "closed";
    public const string CURTAIN_OPEN = "open";

    public const string SETTING_POPUP_PATH = "Popups/SettingPopup";
    public const string RATING_POPUP_PATH = "Popups/RatingPopup";
    public const string ALBUM_POPUP_PATH = "Popups/AlbumPopup";
    public const string DAILY_REWARD_POPUP_PATH = "Popups/DailyRewardPopup";
    public const string CONFIRM_POPUP_PATH = "Popups/ConfirmPopup";
    public const string LANGUAGE_POPUP_PATH = "Popups/LanguagePopup";

    internal Toast _toast;
    internal Transform _popupParent;
    internal LoadingScreen _loadingScreen;
    internal SceneObject _clickEffect;
    internal SceneObject _sparklingDynamicEffect;
    internal SkeletonAnimator _curtain;
    /// <summary>Where toast copies go: the UI canvas above the popups (the manager's own transform is not a canvas).</summary>
    internal Transform _toastParent;

    bool _allowToast = true;
    /// <summary>True while a popup's object is enabled; written by the popups themselves.</summary>
    public bool IsShowPopup;
    bool _isHold;
    float _holdCount;

    [DoNotClone] Routine _curtainHide;
    [DoNotClone] readonly List<Popup> _openPopups = new();

    public SettingPopup _settingPopup { get; private set; }
    public RatingPopup _ratingPopup { get; private set; }
    public AlbumPopup _albumPopup { get; private set; }
    public DailyRewardPopup _dailyRewardPopup { get; private set; }
    public ConfirmPopup _confirmPopup { get; private set; }
    public LanguagePopup _languagePopup { get; private set; }
    /// <summary>The consent question, on its own canvas above the loading overlay; made on first use.</summary>
    internal ConsentPopup _consentPopup;

    // One rule for the whole game, asked by the input snapshot and every key query: while a full-screen ad is on
    // screen no key, press or drag reaches anything under it.
    static readonly Func<bool> AdCoversScreen = static () => MediationManager.IsShowingAds;

    protected override void OnCreate()
    {
        base.OnCreate();
        Runtime.Input.Covered = AdCoversScreen;
        Runtime.SetService<IToastSink>(this);
        Runtime.SetService<ILoadingOverlay>(this);
        Runtime.SetService<IConsentPrompt>(this);
    }

    protected override void OnDestroy()
    {
        var rt = Runtime;
        if (rt != null && rt.Input.Covered == AdCoversScreen) rt.Input.Covered = null;
        if (rt?.GetService<IToastSink>() == this) rt.SetService<IToastSink>(null);
        if (rt?.GetService<ILoadingOverlay>() == this) rt.SetService<ILoadingOverlay>(null);
        if (rt?.GetService<IConsentPrompt>() == this) rt.SetService<IConsentPrompt>(null);
        base.OnDestroy();
    }

    // ---- popups ----

    public void ShowSettingPopup()
    {
        var p = ShowPopup(_settingPopup, SETTING_POPUP_PATH);
        _settingPopup = p;
        if (p == null) return;
        p.ChangeImgCountryLanguage();
        p.CheckButtonState();
    }

    public void ShowRatingPopup()
    {
        Log.Info("UI: rating popup");
        var p = ShowPopup(_ratingPopup, RATING_POPUP_PATH);
        _ratingPopup = p;
        p?.SetStar(0);
    }

    public void ShowAlbumPopup()
    {
        var p = ShowPopup(_albumPopup, ALBUM_POPUP_PATH);
        _albumPopup = p;
        p?.SetUpAlbumPopup();
    }

    public void ShowDailyRewardPopup()
    {
        var p = ShowPopup(_dailyRewardPopup, DAILY_REWARD_POPUP_PATH);
        _dailyRewardPopup = p;
        p?.SetUpDailyRewardPopup();
    }

    /// <summary>Asks <paramref name="text"/>; a callback left null leaves its button out. The labels come from the language table.</summary>
    public void ShowConfirmPopup(string text, Action accept, Action decline, string textConfirm, string textDecline)
    {
        var p = ShowPopup(_confirmPopup, CONFIRM_POPUP_PATH);
        _confirmPopup = p;
        p?.ShowConfirmPopup(text, accept, decline, textConfirm, textDecline);
    }

    public void ShowLanguagePopup() => _languagePopup = ShowPopup(_languagePopup, LANGUAGE_POPUP_PATH);

    // One instance per kind, made on first use and then re-shown: an open popup shown again runs the whole show
    // sequence on the same instance.
    T ShowPopup<T>(T cached, string path) where T : Popup
    {
        var popup = cached;
        if (popup == null)
        {
            var template = Runtime.Resources.LoadTemplate(path);
            if (template == null) return null;
            var copy = SceneObject.Instantiate(template);
            copy.Transform.Position = Vector3.Zero;
            copy.Transform.EulerAngles = Vector3.Zero;
            copy.Transform.SetParent(_popupParent, false);
            popup = copy.GetComponent<T>();
            if (popup == null)
            {
                Log.Error($"Template '{path}' has no {typeof(T).Name} at its root; the popup is not shown");
                Destroy(copy);
                return null;
            }
        }
        popup.SceneObject.SetActive(true);
        popup.Reset();
        popup.Transform.SetAsLastSibling();
        popup.OnFadeIn();
        return popup;
    }

    // ---- loading overlay ----

    public bool CheckLoading() => _loadingScreen != null && _loadingScreen.IsLoadDone;

    /// <summary>The loading overlay covers the screen now (start-up fill or a doll load).</summary>
    public bool IsLoadingShown => _loadingScreen != null && _loadingScreen.SceneObject.ActiveInHierarchy;

    public void ForceDoneLoad() => _loadingScreen?.ForceDoneLoad();

    bool IConsentPrompt.Ask(Action<bool> onAnswer) => ConsentPopup.Ask(onAnswer);

    /// <summary>Shows the overlay and runs a fill from 0 to 1, calling <paramref name="callBack"/> at its end.</summary>
    public void ShowLoading(Action callBack)
    {
        if (_loadingScreen == null) { callBack?.Invoke(); return; }
        _loadingScreen.SceneObject.SetActive(true);
        _loadingScreen.LoadingEffect(callBack);
    }

    public void ShowManualLoading(bool isEnable) => _loadingScreen?.SceneObject.SetActive(isEnable);

    /// <summary>Manual mode: shows the overlay if it is hidden, then glides its bar to <paramref name="progress"/>.</summary>
    public void UpdateResourceProgress(float progress)
    {
        if (_loadingScreen == null) return;
        if (!_loadingScreen.SceneObject.ActiveInHierarchy) ShowManualLoading(true);
        _loadingScreen.UpdatePercent(progress);
    }

    // ---- toasts ----

    /// <summary>Shows a rising message, unless one was shown less than 0.6 s (real time) ago: then it is dropped.</summary>
    public void ShowToast(string message)
    {
        if (!_allowToast) return;
        // Logged so scripted runs and tests can see what the player was told.
        Log.Info("Toast: " + message);
        if (_toast == null) { Log.Error("UIManager: no toast template; message dropped: " + message); return; }
        Toast copy;
        if (_readyToast.IsAlive() && _readyToast._text?.Content == message)
        {
            copy = _readyToast;
            _readyToast = null;
            copy.SceneObject.SetActive(true);
        }
        else copy = NewToast();
        copy.ShowToast(message, TOAST_HEIGHT, TOAST_SECONDS);
        _allowToast = false;
        StartRoutine(ReleaseToast());
    }

    Toast NewToast()
    {
        var copy = Instantiate(_toast);
        copy.Transform.Position = Vector3.Zero;
        copy.Transform.EulerAngles = Vector3.Zero;
        copy.Transform.SetParent(_toastParent ?? Transform, true);
        copy.Transform.LocalPosition = new Vector3(0f, TOAST_START_Y, 0f);
        return copy;
    }

    /// <summary>A toast made and laid out ahead, hidden, for the next <see cref="ShowToast"/> of its message.</summary>
    [NonSerialized] Toast _readyToast;
    internal Toast ReadyToast => _readyToast;

    /// <summary>
    /// Readies a toast that will be shown at a busy moment (the end of a photo): made and laid out now, hidden, and
    /// its glyphs put in the font atlas at every size it takes while it swells, so the frame that shows it only
    /// switches it on. Nothing is shown.
    /// </summary>
    public void WarmToast(string message)
    {
        var text = _toast?._text;
        var parent = _toastParent ?? Transform;
        var canvas = UISystem.RootCanvasOf(parent);
        if (text == null || canvas == null || string.IsNullOrEmpty(message)) return;
        float canvasScale = canvas.Transform.LossyScale.Y;
        float pixels = text.FontSize * canvas.ScaleFactor * (canvasScale != 0f ? parent.LossyScale.Y / canvasScale : 1f);
        Runtime.Rendering.WarmText(message, pixels, pixels * Toast.SWELL_SCALE);

        if (_readyToast.IsAlive()) Destroy(_readyToast.SceneObject);
        _readyToast = NewToast();
        _readyToast.Prepare(message);
        _readyToast.SceneObject.SetActive(false);
    }

    IEnumerator ReleaseToast()
    {
        yield return Wait.RealSeconds(TOAST_GUARD_SECONDS);
        _allowToast = true;
    }

    // ---- tap feedback and desktop keys ----

    protected override void Update()
    {
        var input = Input;
        if (!input.IsOpen) { _isHold = false; _holdCount = 0f; return; }
        if (input.KeyPressed(Key.Escape)) PressTopPopup(back: true);
        if (input.KeyPressed(Key.Enter)) PressTopPopup(back: false);

        if (input.PointerReleased)
        {
            _isHold = false;
            if (_holdCount < HOLD_THRESHOLD)
            {
                var cam = Camera.Main(Runtime);
                if (cam != null)
                {
                    var world = cam.ScreenToWorld(new Vector3(input.PointerPosition, 0f));
                    ShowClickEffect(new Vector2(world.X, world.Y));
                }
            }
            _holdCount = 0f;
        }
        if (input.PointerPressed) _isHold = true;
        else if (!_isHold) return;
        _holdCount += Time.DeltaTime;
    }

    [NonSerialized] long _keyTakenFrame = -1;

    /// <summary>A popup took this frame's Esc or Enter, so screens under it must not act on the same key.</summary>
    public bool KeyTakenThisFrame => Time != null && _keyTakenFrame == Time.FrameCount;

    /// <summary>The open popup drawn on top of all others, or null.</summary>
    public Popup TopPopup
    {
        get
        {
            if (_popupParent == null) return null;
            _openPopups.Clear();
            _popupParent.SceneObject.GetComponentsInChildren(false, _openPopups);
            // Depth first in child order: the last one is drawn last, above the rest (a popup's own sub-popups included).
            return _openPopups.Count == 0 ? null : _openPopups[^1];
        }
    }

    // Esc presses the top popup's back button (a popup with none just closes); Enter presses its confirm button.
    void PressTopPopup(bool back)
    {
        // The consent question has no default answer: its keys go nowhere, not even to the popup under it.
        if (_consentPopup != null && _consentPopup.IsOpen) { _keyTakenFrame = Time.FrameCount; return; }
        var top = TopPopup;
        if (top == null) return;
        _keyTakenFrame = Time.FrameCount;
        if (back) { if (!top.PressBack()) top.OnClickHide(); }
        else top.PressConfirm();
    }

    // ---- effects ----

    /// <summary>Places a copy of the click effect at <paramref name="mousePos"/>, a world position of the main camera.</summary>
    public void ShowClickEffect(Vector2 mousePos)
    {
        if (_clickEffect == null) return;
        var copy = SceneObject.Instantiate(_clickEffect);
        copy.Transform.Position = Vector3.Zero;
        copy.Transform.EulerAngles = Vector3.Zero;
        copy.Transform.SetParent(Transform, false);
        copy.Transform.Position = new Vector3(mousePos.X, mousePos.Y, 0f);
        copy.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Places a copy of the sparkle at world position <paramref name="pos"/>, at double size, at the scene's root.</summary>
    public void ShowSparklingEffect(Vector3 pos)
    {
        if (_sparklingDynamicEffect == null) return;
        var copy = SceneObject.Instantiate(_sparklingDynamicEffect);
        copy.Transform.EulerAngles = Vector3.Zero;
        copy.Transform.Position = pos;
        copy.Transform.LocalScale = new Vector3(2f);
    }

    // ---- curtain ----

    /// <summary>True closes the curtain; false opens it and hides it 2 s later.</summary>
    public void ShowCurtain(bool isShow)
    {
        if (_curtain == null) return;
        // A hide still pending from an earlier opening must not take down the curtain shown now.
        if (_curtainHide != null) { StopRoutine(_curtainHide); _curtainHide = null; }
        _curtain.SceneObject.SetActive(true);
        if (isShow)
        {
            _curtain.Play(0, CURTAIN_CLOSED, false);
            SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.CURTAIN_CLOSE, 1f);
        }
        else _curtainHide = StartRoutine(HideCurtain());
    }

    IEnumerator HideCurtain()
    {
        _curtain.Play(0, CURTAIN_OPEN, false);
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.CURTAIN_OPEN, 1f);
        yield return Wait.Seconds(CURTAIN_HIDE_SECONDS);
        _curtain.SceneObject.SetActive(false);
        _curtainHide = null;
    }
}

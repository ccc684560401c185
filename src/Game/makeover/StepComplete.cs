using System.Globalization;
using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The completion screen the controller shows between two sections: a sparkle on the doll, the banner in the
/// player's language, and a continue button that decides on an interstitial before the waiting step is loaded.
/// Its template's section is <see cref="STEP_CATALOG.UTILITIES"/>, so no second completion screen follows it.
/// </summary>
public sealed class StepComplete : StepData
{
    /// <summary>Banner skins are named this plus the language id.</summary>
    public const string SKIN_PREFIX = "text/";
    public const string IDLE_ANIMATION = "idle";
    /// <summary>Where the sparkle bursts, from the doll's origin: around her waist.</summary>
    public static readonly Vector3 SPARKLE_OFFSET = new(0f, -2.2f, 0f);
    public const float BUTTON_DELAY_SECONDS = 1f;
    public const float BUTTON_SCALE_SECONDS = 0.5f;
    /// <summary>The first doll's first completion screen comes at this step; it shows no interstitial the first time.</summary>
    public const int FIRST_COMPLETE_STEP = 3;

    public const string EVENT_SKINCARE = "completed_skincare_doll_1";
    public const string EVENT_MAKEUP = "completed_makeup_doll_1";
    public const string EVENT_CLOTHES = "completed_clothes_doll_1";

    public RectTransform _btnContinue;
    public SkeletonAnimator _skeletonSelected;
    [NonSerialized] public Canvas _canvas;

    [NonSerialized] Button _button;
    [NonSerialized] Action _makeClickable;

    Button ContinueButton => _button ??= _btnContinue?.SceneObject.GetComponent<Button>();

    protected override void OnCreate()
    {
        _canvas = GetComponentInChildren<Canvas>(includeInactive: true);
        if (_canvas != null) _canvas.WorldCamera = Camera.Main(Runtime);
        // The button waits for its entrance: pressed before it is fully in, it would skip the celebration.
        if (ContinueButton != null) ContinueButton.Interactable = false;
        _skeletonSelected?.SetSkin(SKIN_PREFIX + UserData.LanguageId.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Start()
    {
        var sfx = SFXManager.InstanceIfAny;
        sfx?.StopStepAudio();
        sfx?.PlaySound(SOUND_INDEX.END_STEP, 1f);
        StartRoutine(ShowAnimation());
        CheckFirstTimeEvent();
        CameraFocus.InstanceIfAny?.FrameCamera(FRAMING);
    }

    /// <summary>
    /// The doll head to shoes between the progress bar and the banner, her soles on the floor line (0.80 down a
    /// 9:16 screen); the banner and the button sit under her feet.
    /// </summary>
    public static readonly Vector3 FRAMING = new(0f, -0.6f, 10.6f);

    IEnumerator ShowAnimation()
    {
        var doll = GamePlay.InstanceIfAny?.CurrentDoll;
        var at = (doll.IsAlive() ? doll.Transform.Position : Vector3.Zero) + SPARKLE_OFFSET;
        UIManager.InstanceIfAny?.ShowSparklingEffect(at);
        yield return Wait.Seconds(BUTTON_DELAY_SECONDS);
        _skeletonSelected?.Play(0, IDLE_ANIMATION, true);
        if (_btnContinue == null) yield break;
        _btnContinue.SceneObject.SetActive(true);
        Runtime.Tweens.Kill(_btnContinue);
        _btnContinue.LocalScale = Vector3.Zero;
        _makeClickable ??= MakeClickable;
        _btnContinue.ScaleTo(1f, BUTTON_SCALE_SECONDS).SetEase(Ease.OutBack).OnComplete(_makeClickable);
    }

    void MakeClickable()
    {
        if (ContinueButton != null) ContinueButton.Interactable = true;
    }

    /// <summary>Whether the continue button can be pressed yet.</summary>
    public bool IsContinueReady => ContinueButton != null && ContinueButton.Interactable && ContinueButton.IsActiveAndEnabled;

    // The step waiting behind this screen names the section just entered; its one-time event goes out once.
    void CheckFirstTimeEvent()
    {
        var template = GamePlay.InstanceIfAny?.CurrentDollData?.Sequence?.GetStep(UserData.CurrentStep);
        if (template == null) return;
        var step = template.GetComponent<IStep>();
        if (step == null) return;
        var section = step.GetStepCatalog();
        if (section == STEP_CATALOG.SKIN_CARE) OneTimeEvent(EVENT_SKINCARE);
        if (section == STEP_CATALOG.MAKE_UP) OneTimeEvent(EVENT_MAKEUP);
        if (section == STEP_CATALOG.DRESS_UP) OneTimeEvent(EVENT_CLOTHES);
    }

    /// <summary>
    /// Sends <paramref name="name"/> when its key holds anything but 1 (an absent key reads 1), then stores 1. On a
    /// fresh install nothing is sent; only a value written under the same name by the remote configuration arms it.
    /// </summary>
    public static bool OneTimeEvent(string name)
    {
        if (UserData.CheckFirstTimeCall(name)) return false;
        UserData.SetFirstTimeCall(name, 1);
        SDKManager.AddTrackingEvent(name);
        return true;
    }

    /// <summary>The continue button.</summary>
    public void OnClickContinue()
    {
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        var user = UserData.Instance;
        bool firstOfAll = UserData.CurrentDoll == 0 && UserData.CurrentStep == FIRST_COMPLETE_STEP
                          && user != null && !user.IsShowAdsFirstComplete;
        if (!firstOfAll)
        {
            MediationManager.Instance?.ShowInterstitials(false, null);
            Log.Info("da vao show ads");
        }
        else
        {
            user.IsShowAdsFirstComplete = true;
            Log.Info("da vao khong show ads");
        }
        Log.Info("Done step " + UserData.CurrentStep.ToString(CultureInfo.InvariantCulture));
        CompleteStep();
    }

    /// <summary>Loads the step that <see cref="UserData.CurrentStep"/> already names, without advancing.</summary>
    public override void CompleteStep()
    {
        if (_btnContinue != null) Runtime?.Tweens.Kill(_btnContinue);
        GamePlay.InstanceIfAny?.CompleteStep(true);
    }

    // Enter presses continue once it may be pressed (desktop).
    protected override void Update()
    {
        if (!Input.KeyPressed(Key.Enter) || !IsContinueReady) return;
        var ui = UIManager.InstanceIfAny;
        if (ui != null && ui.IsShowPopup) return;
        OnClickContinue();
    }
}

using DollMakeover;

namespace QorvexSDK;

/// <summary>
/// The game's front to ads. The desktop build has no ad network: interstitials report false at once, and a
/// rewarded request shows a plainly labelled "Advertisement" panel for 2 seconds, then reports true.
/// </summary>
public sealed class MediationManager : QX_Singleton<MediationManager>
{
    public const float REWARDED_SECONDS = 2f;
    /// <summary>Text id of the toast shown when no rewarded ad can be shown.</summary>
    public const int REWARD_FAILED_TEXT_ID = 1;

    sealed class Shared
    {
        public bool IsSkipResumeAds, IsShowingAds, IsInitialize;
        public Action<bool> OnAdsStateChange;
    }
    static readonly PerRuntime<Shared> _shared = new();

    /// <summary>The next focus gain must not show a resume ad.</summary>
    public static bool IsSkipResumeAds
    {
        get => _shared.Current?.IsSkipResumeAds ?? false;
        set { var s = _shared.Current; if (s != null) s.IsSkipResumeAds = value; }
    }

    /// <summary>A full-screen ad is on screen.</summary>
    public static bool IsShowingAds => _shared.Current?.IsShowingAds ?? false;

    public static bool IsInitialize => _shared.Current?.IsInitialize ?? false;

    /// <summary>Invoked when <see cref="IsShowingAds"/> changes.</summary>
    public static event Action<bool> onAdsStateChange
    {
        add { var s = _shared.Current; if (s != null) s.OnAdsStateChange += value; }
        remove { var s = _shared.Current; if (s != null) s.OnAdsStateChange -= value; }
    }

    protected override void OnCreate() => SceneObject.KeepAcrossScenes();

    protected override void Start()
    {
        IsSkipResumeAds = true;
        QX_Utils.Log("Initialize Mediation", LogType.Log);
        var s = _shared.Of(Runtime);
        if (s != null) s.IsInitialize = true;
    }

    public void ToggleIsShowingAds(bool isShowing)
    {
        var s = _shared.Of(Runtime);
        if (s == null || s.IsShowingAds == isShowing) return;
        s.IsShowingAds = isShowing;
        s.OnAdsStateChange?.Invoke(isShowing);
    }

    /// <summary>No interstitial network here: the callback hears false at once.</summary>
    public void ShowInterstitials(bool isResume, Action<bool> callBack)
    {
        QX_Utils.Log("Interstitial Ad not ready", LogType.Log);
        Report(callBack, false);
    }

    /// <summary>Shows the stand-in advertisement for 2 s, then reports true; a request while one shows reports false.</summary>
    public void ShowRewarded(Action<bool> callBack)
    {
        if (IsShowingAds || !IsActiveAndEnabled)
        {
            QX_Utils.Log("Rewarded Ad not ready", LogType.Log);
            UIManager.InstanceIfAny?.ShowToast(Localization.InstanceIfAny?.GetStr(REWARD_FAILED_TEXT_ID) ?? "");
            Report(callBack, false);
            return;
        }
        SDKManager.PushAFEvent(QX_Config.AF_REWARD_ELIGIBLE);
        StartRoutine(RewardedRoutine(callBack));
    }

    IEnumerator RewardedRoutine(Action<bool> callBack)
    {
        ToggleIsShowingAds(true);
        SDKManager.PushAFEvent(QX_Config.AF_REWARD_DISPLAYED);
        var panel = BuildPanel();
        // Real seconds: the stand-in runs on the wall clock like a real ad, whatever the game's time scale.
        yield return Wait.RealSeconds(REWARDED_SECONDS);
        if (panel.IsAlive()) panel.DestroyImmediate();
        ToggleIsShowingAds(false);
        QX_Utils.Log("On Reward Received", LogType.Log);
        Report(callBack, true);
    }

    /// <summary>Draw order of the stand-in panel: above every screen of the game.</summary>
    public const int PANEL_SORT_ORDER = 30000;
    public const string PANEL_LABEL = "Advertisement";

    // A full-screen panel over the game, blocking the pointer, that says plainly what it stands for.
    SceneObject BuildPanel()
    {
        var root = new SceneObject("AdvertisementPanel", Transform, rectTransform: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenOverlay;
        canvas.SortOrder = PANEL_SORT_ORDER;

        var backdrop = new SceneObject("Backdrop", root.Transform, rectTransform: true);
        ((RectTransform)backdrop.Transform).Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0.08f, 0.08f, 0.1f, 0.92f);

        var label = new SceneObject("Label", root.Transform, rectTransform: true);
        ((RectTransform)label.Transform).Stretch();
        var text = label.AddComponent<Text>();
        text.Content = PANEL_LABEL;
        text.FontSize = 96f;
        text.Color = Color.White;
        text.Alignment = TextAlign.Center;
        text.RaycastTarget = false;
        return root;
    }

    void Report(Action<bool> callBack, bool result)
    {
        if (callBack == null) return;
        try { callBack(result); }
        catch (Exception e) { Log.Exception(e, "ad callback"); }
    }
}

using DollMakeover;

namespace QorvexSDK;

public enum GAAdAction { Undefined = 0, Clicked = 1, Show = 2, FailedShow = 3, RewardReceived = 4, Request = 5, Loaded = 6 }
public enum GAAdType { Undefined = 0, Video = 1, RewardedVideo = 2, Playable = 3, Interstitial = 4, OfferWall = 5, Banner = 6 }
public enum GAAdError { Undefined = 0, Unknown = 1, Offline = 2, NoFill = 3, InternalError = 4, InvalidRequest = 5, UnableToPrecache = 6 }

/// <summary>An error reported by the mediation SDK.</summary>
public sealed class MediationError
{
    public int Code;
    public string Description;
    public MediationError(int code, string description) { Code = code; Description = description; }
}

/// <summary>
/// The game's front to ads. The desktop build has no ad network: interstitials (see <see cref="Interstitials"/>) and
/// rewarded ads are plainly labelled "Advertisement" overlays of 2 seconds; every impression is reported as the
/// "ad_impression" event.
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

    /// <summary>Ad network name the stand-in ads report in their impressions.</summary>
    public const string STAND_IN_NETWORK = "desktop_stand_in";
    public const string IMPRESSION_EVENT = "ad_impression";
    public const float RESUME_CHECK_SECONDS = 0.5f;
    /// <summary>The attribution SDK's mediation network type for this mediation SDK.</summary>
    public const int MEDIATION_NETWORK_TYPE = 2;

    internal readonly List<AnalyticsParameter[]> _listTempImpressionData = new();
    Interstitials _interAd;
    Action<bool> _onFocus;
    Action _onServicesReady;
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

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossScenes();
        _interAd = GetComponent<Interstitials>() ?? AddComponent<Interstitials>();
    }

    protected override void Start()
    {
        IsSkipResumeAds = true;
        _onServicesReady = OnFirebaseInitSuccess;
        FirebaseManager.onFirebaseInitSuccess += _onServicesReady;
        _onFocus = OnApplicationFocus;
        Runtime.Application.FocusChanged += _onFocus;
        QX_Utils.Log("Initialize Mediation", LogType.Log);
        QX_Utils.Log("Consent set: true; meta data do_not_sell=false, is_child_directed=false", LogType.Log);
        QX_Utils.Log("Mediation version: desktop stand-in", LogType.Log);
        _interAd.InitializeInterstitialAds();
        QX_Utils.Log("Initialize RewardedAds", LogType.Log);
        RewardedAvailable();
        var s = _shared.Of(Runtime);
        if (s != null) s.IsInitialize = true;
        QX_Utils.Log("Init Mediation Completed", LogType.Log);
    }

    protected override void OnDestroy()
    {
        var rt = Runtime ?? Runtime.Current;
        if (_onFocus != null && rt != null) rt.Application.FocusChanged -= _onFocus;
        if (_onServicesReady != null) FirebaseManager.onFirebaseInitSuccess -= _onServicesReady;
        base.OnDestroy();
    }

    /// <summary>The interstitial component on this object.</summary>
    public Interstitials Interstitials => _interAd;

    /// <summary>Requests an interstitial; a resume request (a return to the app) ignores the interval.</summary>
    public void ShowInterstitials(bool isResume, Action<bool> callBack) => _interAd?.ShowInterstitial(isResume, callBack);

    /// <summary>No banner on the desktop; the request is only logged.</summary>
    public void ShowBanner(bool isEnable) => QX_Utils.Log("Banner " + (isEnable ? "display" : "hide") + ": no banner on this build", LogType.Log);

    void OnApplicationFocus(bool focus)
    {
        QX_Utils.Log("App pause: " + (!focus ? "true" : "false"), LogType.Log);
        if (focus && !IsShowingAds && IsActiveAndEnabled) StartRoutine(ResumeCheck());
    }

    IEnumerator ResumeCheck()
    {
        yield return Wait.Seconds(RESUME_CHECK_SECONDS);
        if (!IsSkipResumeAds && QX_Data.GetBoolData(QX_Config.FIREBASE_RESUME_ADS) && (UserData.InstanceIfAny?.IsPlay ?? false))
            ShowInterstitials(true, null);
        IsSkipResumeAds = false;
    }

    /// <summary>Reports one ad impression: "ad_impression" (held until the analytics service is ready) and ad revenue.</summary>
    public void OnImpression(string adUnit, string adNetwork, string instanceName, string instanceId, double revenue)
    {
        var p = new[]
        {
            new AnalyticsParameter("ad_platform", "ironSource"),
            new AnalyticsParameter("ad_source", adNetwork),
            new AnalyticsParameter("ad_unit_name", instanceName),
            new AnalyticsParameter("ad_format", adUnit),
            new AnalyticsParameter("currency", "USD"),
            new AnalyticsParameter("value", revenue),
        };
        if (FirebaseManager.IsReady) SDKManager.SendAnalytics(IMPRESSION_EVENT, p);
        else _listTempImpressionData.Add(p);
        LogAdRevenue(adNetwork, MEDIATION_NETWORK_TYPE, revenue, "USD", new Dictionary<string, string> { ["ad_unit"] = instanceId });
    }

    void OnFirebaseInitSuccess()
    {
        foreach (var p in _listTempImpressionData) SDKManager.SendAnalytics(IMPRESSION_EVENT, p);
        _listTempImpressionData.Clear();
    }

    public void LogAdRevenue(string adsNetwork, int networkType, double revenue, string currency, Dictionary<string, string> dictionary)
    {
        var p = new List<AnalyticsParameter>
        {
            new("network_name", adsNetwork), new("network_type", networkType), new("revenue", revenue), new("currency", currency),
        };
        var sb = new System.Text.StringBuilder();
        if (dictionary != null)
            foreach (var kv in dictionary)
            {
                p.Add(new AnalyticsParameter(kv.Key, kv.Value));
                sb.Append(' ').Append(kv.Key).Append('=').Append(kv.Value);
            }
        SDKManager.Sink?.Write(SDKManager.CHANNEL_ATTRIBUTION, "ad_revenue", p);
        QX_Utils.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Log adRevenue - network {0} - type {1} - revenue {2} - currency {3} -{4}",
            adsNetwork, networkType, revenue, currency, sb.ToString()), LogType.Log);
    }

    /// <summary>A game analytics ad event.</summary>
    public static void PushAdEvent(GAAdAction action, GAAdType adType)
        => SDKManager.SendGameAnalytics("ad_event", new[]
        {
            new AnalyticsParameter("action", action.ToString()), new AnalyticsParameter("ad_type", adType.ToString()),
            new AnalyticsParameter("ad_sdk", "IronSource"), new AnalyticsParameter("placement", "Default"),
        });

    /// <summary>A game analytics error event of severity Info.</summary>
    public static void PushAdError(GAAdType adType, string error)
        => SendError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AddError {0}: {1}", adType, error));

    public static void PushAdError(GAAdAction action, GAAdType adType, MediationError error)
    {
        SendError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AddError {0}: {1} - {2}", adType, error?.Code, error?.Description));
        var reason = error?.Code switch { 509 => GAAdError.NoFill, 520 => GAAdError.Offline, _ => GAAdError.Unknown };
        SDKManager.SendGameAnalytics("ad_event", new[]
        {
            new AnalyticsParameter("action", action.ToString()), new AnalyticsParameter("ad_type", adType.ToString()),
            new AnalyticsParameter("ad_sdk", "IronSource"), new AnalyticsParameter("placement", "Default"),
            new AnalyticsParameter("no_ad_reason", reason.ToString()),
        });
    }

    static void SendError(string message)
        => SDKManager.SendGameAnalytics("error", new[] { new AnalyticsParameter("severity", "Info"), new AnalyticsParameter("message", message) });

    public void ToggleIsShowingAds(bool isShowing)
    {
        var s = _shared.Of(Runtime);
        if (s == null || s.IsShowingAds == isShowing) return;
        s.IsShowingAds = isShowing;
        s.OnAdsStateChange?.Invoke(isShowing);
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
        var panel = BuildPanel(Transform, "AdvertisementPanel", PANEL_LABEL);
        OnImpression("rewarded_video", STAND_IN_NETWORK, "desktop_rewarded", "0", 0.0);
        // Real seconds: the stand-in runs on the wall clock like a real ad, whatever the game's time scale.
        yield return Wait.RealSeconds(REWARDED_SECONDS);
        if (panel.IsAlive()) panel.DestroyImmediate();
        ToggleIsShowingAds(false);
        QX_Utils.Log("On Reward Received", LogType.Log);
        Report(callBack, true);
        RewardedAvailable();
    }

    /// <summary>Draw order of the stand-in panel: above every screen of the game.</summary>
    public const int PANEL_SORT_ORDER = 30000;
    public const string PANEL_LABEL = "Advertisement";

    // A full-screen panel over the game, blocking the pointer, that says plainly what it stands for.
    internal static SceneObject BuildPanel(Transform parent, string name, string labelText)
    {
        var root = new SceneObject(name, parent, rectTransform: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenOverlay;
        canvas.SortOrder = PANEL_SORT_ORDER;

        var backdrop = new SceneObject("Backdrop", root.Transform, rectTransform: true);
        ((RectTransform)backdrop.Transform).Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0.08f, 0.08f, 0.1f, 0.92f);

        var label = new SceneObject("Label", root.Transform, rectTransform: true);
        ((RectTransform)label.Transform).Stretch();
        var text = label.AddComponent<Text>();
        text.Content = labelText;
        text.FontSize = 96f;
        text.Color = Color.White;
        text.Alignment = TextAlign.Center;
        text.RaycastTarget = false;
        return root;
    }

    // The stand-in always has the next rewarded ad at hand once the last one is over.
    static void RewardedAvailable()
    {
        QX_Utils.Log("Rewarded ad available: desktop stand-in", LogType.Log);
        SDKManager.PushAFEvent(QX_Config.AF_REWARD_API_CALLED);
    }

    void Report(Action<bool> callBack, bool result)
    {
        if (callBack == null) return;
        try { callBack(result); }
        catch (Exception e) { Log.Exception(e, "ad callback"); }
    }
}

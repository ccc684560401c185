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
/// The game's front to ads. The desktop build has no ad network: interstitials, rewarded ads (see
/// <see cref="Interstitials"/>, <see cref="Rewarded"/>) and the app-open ad are plainly labelled full-screen
/// "Advertisement" panels of 2 seconds; every impression is reported as the "ad_impression" event. Nothing is
/// initialised until ads may be requested (<see cref="QX_Consent.CanRequestAds"/>); while they may not, a rewarded
/// request is granted at once without an ad and no other ad is shown.
/// </summary>
public sealed class MediationManager : QX_Singleton<MediationManager>
{
    /// <summary>Text id of the toast shown when no rewarded ad can be shown.</summary>
    public const int REWARD_FAILED_TEXT_ID = 1;
    /// <summary>Text id of the label on every ad stand-in.</summary>
    public const int ADVERTISEMENT_TEXT_ID = 68;
    public const string BANNER_POSITION = "bottom";

    sealed class Shared
    {
        public bool IsSkipResumeAds, IsShowingAds, IsInitialize;
        public Action<bool> OnAdsStateChange;
        public double LastFullScreenAdEnd = double.NegativeInfinity;
    }

    /// <summary>Ad network name the stand-in ads report in their impressions.</summary>
    public const string STAND_IN_NETWORK = "desktop_stand_in";
    public const string IMPRESSION_EVENT = "ad_impression";
    public const float RESUME_CHECK_SECONDS = 0.5f;
    /// <summary>The attribution SDK's mediation network type for this mediation SDK.</summary>
    public const int MEDIATION_NETWORK_TYPE = 2;

    internal readonly List<AnalyticsParameter[]> _listTempImpressionData = new();
    /// <summary>The meta data given to the mediation SDK before its initialisation.</summary>
    internal readonly Dictionary<string, string> _metaData = new(StringComparer.Ordinal);
    /// <summary>The consent given to the mediation SDK before its initialisation.</summary>
    internal bool _consent;
    Interstitials _interAd;
    Rewarded _rewardAd;
    Banner _bannerAd;
    Action<bool> _onFocus;
    Action _onServicesReady;
    bool _started, _sdkInit;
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

    /// <summary>The label of the stand-ins, in the current language.</summary>
    public static string AdvertisementLabel
    {
        get
        {
            var text = Localization.InstanceIfAny?.GetStr(ADVERTISEMENT_TEXT_ID);
            return string.IsNullOrEmpty(text) ? "Advertisement" : text;
        }
    }

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossScenes();
        _interAd = GetComponent<Interstitials>() ?? AddComponent<Interstitials>();
        _rewardAd = GetComponent<Rewarded>() ?? AddComponent<Rewarded>();
        _bannerAd = GetComponent<Banner>() ?? AddComponent<Banner>();
    }

    protected override void Start()
    {
        IsSkipResumeAds = true;
        _onServicesReady = OnFirebaseInitSuccess;
        FirebaseManager.onFirebaseInitSuccess += _onServicesReady;
        _onFocus = OnApplicationFocus;
        Runtime.Application.FocusChanged += _onFocus;
        _started = true;
        if (QX_Consent.CanRequestAds) InitializeMediation();
        else QX_Utils.Log("Mediation not initialised: ads may not be requested", LogType.Log);
    }

    // An answer changed in the settings counts at once: ads start when allowed, the banner goes when declined.
    protected override void Update()
    {
        if (!_started) return;
        bool allowed = QX_Consent.CanRequestAds;
        if (allowed && !_sdkInit) InitializeMediation();
        else if (!allowed && _sdkInit && _bannerAd.IsDisplayed) _bannerAd.Hide();
    }

    void InitializeMediation()
    {
        _sdkInit = true;
        QX_Utils.Log("Initialize Mediation", LogType.Log);
        QX_Utils.Log("Integration validated: desktop stand-in", LogType.Log);
        // A game for children: the SDK is told so, and that nothing may be sold, whatever the consent.
        _consent = QX_Consent.Status == ConsentStatus.Allowed;
        _metaData["do_not_sell"] = "true";
        _metaData["is_child_directed"] = "true";
        QX_Utils.Log("Consent set: " + (_consent ? "true" : "false") + "; meta data do_not_sell=true, is_child_directed=true", LogType.Log);
        QX_Utils.Log("Mediation version: desktop stand-in", LogType.Log);
        QX_Utils.Log("Network state tracking on", LogType.Log);
        _interAd.InitializeInterstitialAds();
        _rewardAd.InitializeRewardedAds();
        _bannerAd.InitializeBannerAds();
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

    public Interstitials Interstitials => _interAd;
    public Rewarded Rewarded => _rewardAd;
    public Banner Banner => _bannerAd;

    /// <summary>Requests an interstitial; a resume request (a return to the app) ignores the interval. Nothing while ads are off.</summary>
    public void ShowInterstitials(bool isResume, Action<bool> callBack)
    {
        if (!QX_Consent.CanRequestAds) return;
        _interAd?.ShowInterstitial(isResume, callBack);
    }

    /// <summary>
    /// Whether an ad-locked reward costs an ad now. While ads are off the reward is given at once, so the game must not
    /// show a video badge on it either.
    /// </summary>
    public static bool RewardsNeedAnAd => QX_Consent.CanRequestAds;

    /// <summary>Requests a rewarded ad; while ads are off the reward is granted at once, without an ad.</summary>
    public void ShowRewarded(Action<bool> callBack)
    {
        if (!QX_Consent.CanRequestAds)
        {
            QX_Utils.Log("Reward granted without an ad: ads are off", LogType.Log);
            QX_Utils.Answer(callBack, true, "ad callback");
            return;
        }
        _rewardAd?.ShowRewarded(callBack);
    }

    /// <summary>Displays or hides the banner; nothing in the game calls it.</summary>
    public void ShowBanner(bool isEnable)
    {
        if (isEnable && !QX_Consent.CanRequestAds) return;
        _bannerAd?.ShowBanner(isEnable);
    }

    /// <summary>A full-screen ad (interstitial, rewarded or app-open) has just closed.</summary>
    public void FullScreenAdEnded() => MarkFullScreenAdEnded(Runtime);

    internal static void MarkFullScreenAdEnded(Runtime rt)
    {
        var s = _shared.Of(rt);
        if (s != null) s.LastFullScreenAdEnd = rt.Time.UnscaledTime;
    }

    /// <summary>Real seconds since the last full-screen ad closed; infinity when none has.</summary>
    public static double SecondsSinceFullScreenAd
    {
        get
        {
            var rt = Runtime.Current;
            var s = _shared.Of(rt);
            return s == null ? double.PositiveInfinity : rt.Time.UnscaledTime - s.LastFullScreenAdEnd;
        }
    }

    void OnApplicationFocus(bool focus)
    {
        QX_Utils.Log("App pause: " + (!focus ? "true" : "false"), LogType.Log);
        if (focus && !IsShowingAds && IsActiveAndEnabled) StartRoutine(ResumeCheck());
    }

    // A desktop window gains focus far more often than a phone app returns: a resume ad also waits "ads_interval"
    // seconds after the last full-screen ad of any kind.
    IEnumerator ResumeCheck()
    {
        yield return Wait.Seconds(RESUME_CHECK_SECONDS);
        if (!IsSkipResumeAds && QX_Data.GetBoolData(QX_Config.FIREBASE_RESUME_ADS) && (UserData.InstanceIfAny?.IsPlay ?? false))
        {
            int interval = QX_Data.GetIntData(QX_Config.FIREBASE_ADS_INTER_TIME);
            double since = SecondsSinceFullScreenAd;
            if (since < interval)
                QX_Utils.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Resume ad skipped: {0:0.#} s since the last full-screen ad, {1} s needed", since, interval), LogType.Log);
            else ShowInterstitials(true, null);
        }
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

    public static void LogAdRevenue(string adsNetwork, int networkType, double revenue, string currency, Dictionary<string, string> dictionary)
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

    /// <summary>Draw order of the stand-in panel: above every screen of the game.</summary>
    public const int PANEL_SORT_ORDER = 30000;

    // A full-screen panel over the game, blocking the pointer, that says plainly what it stands for.
    internal static SceneObject BuildPanel(Transform parent, string name)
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
        text.Content = AdvertisementLabel;
        text.FontSize = 96f;
        text.Color = Color.White;
        text.Alignment = TextAlign.Center;
        text.RaycastTarget = false;
        return root;
    }
}

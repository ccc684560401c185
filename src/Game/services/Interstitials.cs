using System.Globalization;

namespace QorvexSDK;

/// <summary>
/// Interstitial ads with the minimum interval between two of them. The desktop stand-in loads at once (unless the
/// stand-in network is told to fail) and shows the labelled full-screen panel for 2 s; only one full-screen ad is on
/// screen at a time. A failed load is retried after 2^min(6, n) seconds.
/// </summary>
public sealed class Interstitials : Component
{
    public const float SHOW_SECONDS = 2f;
    static readonly int[] CountMilestones = { 5, 10, 15 };

    internal int _retryAttempt;
    internal float _timeInter;
    Action<bool> _callBack;
    bool _isInit, _loaded;

    MediationManager Manager => GetComponent<MediationManager>();

    /// <summary>Seconds since the last interstitial closed (or since initialisation).</summary>
    public float TimeSinceLast => _timeInter;

    public void InitializeInterstitialAds()
    {
        QX_Utils.Log("Initialize InterstitialAds", LogType.Log);
        _isInit = true;
        Load();
    }

    protected override void Update()
    {
        if (_isInit) _timeInter += Time.DeltaTime;
    }

    /// <summary>An interstitial is loaded and waits to be shown.</summary>
    public bool IsReady => _loaded;

    void Load()
    {
        var error = StandInAdNetwork.Current?.Load(AdFormat.Interstitial, "desktop_interstitial");
        if (error == null) OnAdReady();
        else OnAdLoadFailed(new MediationError(StandInAdNetwork.NO_FILL_CODE, error));
    }

    internal void OnAdReady()
    {
        _loaded = true;
        _retryAttempt = 0;
        SDKManager.PushAFEvent(QX_Config.AF_INTER_API_CALLED);
        QX_Utils.Log("Interstitial ready: desktop stand-in", LogType.Log);
        MediationManager.PushAdEvent(GAAdAction.Loaded, GAAdType.Interstitial);
    }

    internal void OnAdLoadFailed(MediationError error)
    {
        _retryAttempt++;
        float wait = Banner.BackoffSeconds(_retryAttempt);
        if (IsActiveAndEnabled) StartRoutine(RetryLoad(wait));
        QX_Utils.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial failed to load: {0} {1}; retry in {2} s",
            error?.Code, error?.Description, wait), LogType.Log);
        MediationManager.PushAdError(GAAdAction.Undefined, GAAdType.Interstitial, error);
    }

    IEnumerator RetryLoad(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Load();
    }

    /// <param name="isResume">A return to the app: the interval does not apply.</param>
    /// <param name="callBack">Hears whether an ad was shown; not called when the request is refused by the interval.</param>
    public void ShowInterstitial(bool isResume, Action<bool> callBack)
    {
        if (!_isInit) return;
        int interval = QX_Data.GetIntData(QX_Config.FIREBASE_ADS_INTER_TIME);
        if (_timeInter < interval && !isResume)
        {
            QX_Utils.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial threshold not reacherd {0} sec left", interval - _timeInter), LogType.Log);
            return;
        }
        SDKManager.PushAFEvent(QX_Config.AF_INTER_ELIGIBLE);
        MediationManager.PushAdEvent(GAAdAction.Request, GAAdType.Interstitial);
        if (MediationManager.IsShowingAds)
        {
            // The ad on screen keeps its own pending callback; this request alone hears false.
            NotReady(callBack);
            return;
        }
        _callBack = callBack;
        if (_loaded)
        {
            _loaded = false;
            Manager?.ToggleIsShowingAds(true);
            StartRoutine(ShowRoutine());
        }
        else
        {
            _callBack = null;
            NotReady(callBack);
        }
    }

    void NotReady(Action<bool> callBack)
    {
        QX_Utils.Answer(callBack, false, "interstitial callback");
        QX_Utils.Log("Interstitial Ad not ready", LogType.Log);
        MediationManager.PushAdError(GAAdType.Interstitial, "Ad not ready");
    }

    IEnumerator ShowRoutine()
    {
        var panel = MediationManager.BuildPanel(Transform, "InterstitialPanel");
        OnOpened();
        Manager?.OnImpression("interstitial", MediationManager.STAND_IN_NETWORK, "desktop_interstitial", "0", 0.0);
        // Real seconds: the stand-in runs on the wall clock like a real ad, whatever the game's time scale.
        yield return Wait.RealSeconds(SHOW_SECONDS);
        if (panel.IsAlive()) panel.DestroyImmediate();
        OnClosed();
    }

    void OnOpened()
    {
        QX_Utils.Log("Interstitial opened", LogType.Log);
        SDKManager.PushAFEvent(QX_Config.AF_INTER_DISPLAYED);
        int count = QX_Data.AFInterDisplayedTime + 1;
        QX_Data.AFInterDisplayedTime = count;
        QX_Utils.Log(string.Format(CultureInfo.InvariantCulture, "ads inters displayed count {0}", count), LogType.Log);
        if (Array.IndexOf(CountMilestones, count) >= 0)
            SDKManager.PushAFEvent(string.Format(CultureInfo.InvariantCulture, "af_inters_displayed_{0}_times", count));
        MediationManager.PushAdEvent(GAAdAction.Show, GAAdType.Interstitial);
    }

    void OnClosed()
    {
        _retryAttempt = 0;
        Load();
        Report(true);
        _timeInter = 0;
        Manager?.ToggleIsShowingAds(false);
        Manager?.FullScreenAdEnded();
        QX_Utils.Log("Interstitial closed", LogType.Log);
    }

    void Report(bool result)
    {
        var cb = _callBack;
        _callBack = null;
        QX_Utils.Answer(cb, result, "interstitial callback");
    }
}

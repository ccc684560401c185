/*
 * Runs the app-open ad from load to close on the desktop, with timed routines in place of a
 * network SDK. InitDataAppOpen must come first: it counts the run and picks the id list, then
 * starts a load. Load ends in OnLoadFailed, which moves to the next id, or in OnLoaded, which
 * stamps the expiry and tries to show. ShowAppOpenAd checks flags, consent and the loading
 * overlay, then Show plays the opened, paid and closed events in that order. _currentId,
 * _appOpenAd and _expireTime carry the state between these steps.
 */
using System.Globalization;
using DollMakeover;

namespace QorvexSDK;

/// <summary>A loaded app-open ad of the desktop stand-in network.</summary>
public sealed class AppOpenAd
{
    public readonly string UnitId;
    public readonly string AdSourceName = MediationManager.STAND_IN_NETWORK;
    public readonly string AdSourceId;
    public bool IsDestroyed { get; private set; }

    public AppOpenAd(string unitId) { UnitId = unitId; AdSourceId = "desktop_app_open"; }

    public bool CanShowAd() => !IsDestroyed;
    public void Destroy() => IsDestroyed = true;
    public string ResponseInfo => "{ ad_unit: " + UnitId + ", ad_source: " + AdSourceName + " }";
}

/// <summary>
/// Loads app-open ads from an ordered list of ad-unit ids (falling through to the next id at once on a failure) and
/// shows at most one per run over the start-up loading screen, as the remote flags allow; closing it ends the loading
/// screen. The desktop stand-in is the labelled full-screen panel for 2 s. Its impression is reported as
/// "ad_impression" (retried after 2, 4, 8 … s while the analytics service is not ready) and as ad revenue.
/// </summary>
public sealed class AppOpenAdManager : Component
{
    public const double EXPIRE_HOURS = 4;
    public const float SHOW_SECONDS = 2f;
    public const float FIRST_RETRY_SECONDS = 2f;
    public const string SHOW_OPEN_ADS = "show_open_ads";
    public const string SHOW_OPEN_ADS_FIRST_OPEN = "show_open_ads_first_open";
    /// <summary>The attribution SDK's mediation network type for the app-open ad SDK.</summary>
    public const int MEDIATION_NETWORK_TYPE = 1;

    internal string _testUnitId = "desktop-app-open-test";
    internal string[] AndroidUnitID = { "desktop-app-open-1", "desktop-app-open-2", "desktop-app-open-3" };
    internal string[] IOSUnitID = { "desktop-app-open-1" };
    internal string[] _unitIds = Array.Empty<string>();
    internal int _currentId;
    [DoNotClone] internal AppOpenAd _appOpenAd;
    internal DateTime _expireTime = DateTime.MinValue;
    internal bool _isInit, _isAndroid, _isDisplayed;
    /// <summary>
    /// Starts true, so an ad loaded before the first focus change can still be shown.
    /// </summary>
    internal bool _isForeground = true;

    [DoNotClone] Action<bool> _onAppState;
    [DoNotClone] Routine _loading;
    [DoNotClone] SceneObject _panel;

    DateTime Now => (Runtime?.GetService<IClock>() ?? SystemClock.Instance).Now;

    /// <summary>
    /// False until the first load succeeds, because _expireTime starts at the minimum date. The
    /// comparison is strict: an ad loaded at 10:00 is no longer valid at exactly 14:00.
    /// </summary>
    public bool IsAdTimeValid => Now < _expireTime;
    public bool IsAdAvailable => _appOpenAd != null && _appOpenAd.CanShowAd() && IsAdTimeValid;

    /// <summary>Whether the remote flags let an app-open ad show in this run (read after initialisation).</summary>
    public bool MayShowThisRun => QX_Data.GetBoolData(SHOW_OPEN_ADS)
        && (QX_Data.GetBoolData(SHOW_OPEN_ADS_FIRST_OPEN) || UserData._currentAOA >= 2);

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossScenes();
        _onAppState = OnAppStateChanged;
        Runtime.Application.FocusChanged += _onAppState;
    }

    protected override void OnDestroy()
    {
        var rt = Runtime ?? Runtime.Current;
        // _onAppState is null if OnCreate never ran, and then there is nothing to unsubscribe.
        if (_onAppState != null && rt != null) rt.Application.FocusChanged -= _onAppState;
    }

    /// <summary>Called by the consent flow; runs once.</summary>
    public void InitDataAppOpen()
    {
        if (_isInit) return;
        _isInit = true;
        // Counted before the load starts, because ShowAppOpenAd compares this number with 2 when
        // the load completes.
        UserData._currentAOA += 1;
        // The desktop counts as the editor: the Android list.
        _unitIds = AndroidUnitID ?? Array.Empty<string>();
        _isAndroid = true;
        QX_Utils.Log(" AOA: Initializing", LogType.Log);
        QX_Utils.Log(" AOA: SDK initialised (desktop stand-in)", LogType.Log);
        LoadAppOpenAd();
    }

    public void LoadAppOpenAd()
    {
        // An ad still held is dropped before its replacement is requested, so IsAdAvailable is
        // false while the new load runs.
        if (_appOpenAd != null)
        {
            _appOpenAd.Destroy();
            _appOpenAd = null;
        }
        QX_Utils.Log(" AOA: Loading the app open ad. ids: " + _unitIds.Length.ToString(CultureInfo.InvariantCulture), LogType.Log);
        // The test id is used when the index is past the list, which also covers an empty list,
        // such as before InitDataAppOpen has run.
        string id = _currentId < _unitIds.Length ? _unitIds[_currentId] : _testUnitId;
        // One load at a time: a newer request replaces the one still waiting. An inactive
        // component cannot run the routine, so no load starts then.
        if (_loading != null) StopRoutine(_loading);
        _loading = IsActiveAndEnabled ? StartRoutine(Load(id)) : null;
    }

    IEnumerator Load(string id)
    {
        var network = StandInAdNetwork.Current;
        float seconds = network?.AppOpenLoadSeconds ?? 0f;
        if (seconds > 0f) yield return Wait.Seconds(seconds);
        // Cleared before the result is handled, because OnLoadFailed may call LoadAppOpenAd, which
        // would otherwise stop the very routine it is running in.
        _loading = null;
        // With no network object there is no error either, so the load succeeds at once.
        var error = network?.Load(AdFormat.AppOpen, id);
        if (error != null) OnLoadFailed(error);
        else OnLoaded(new AppOpenAd(id));
    }

    void OnLoadFailed(string error)
    {
        QX_Utils.Log("app open ad failed to load an ad with error : " + error, LogType.Warning);
        // With three ids, failures go 0, 1, 2; the third sets the index to 3, which is past the
        // end, so it returns to 0 and loading stops until something calls LoadAppOpenAd again.
        _currentId += 1;
        if (_currentId < _unitIds.Length) LoadAppOpenAd();
        else _currentId = 0;
    }

    void OnLoaded(AppOpenAd ad)
    {
        QX_Utils.Log(" AOA: App open ad loaded with response : " + ad.ResponseInfo, LogType.Log);
        _expireTime = Now.AddHours(EXPIRE_HOURS);
        _appOpenAd = ad;
        QX_Utils.Log("load sucess ads AOA with key index " + _currentId.ToString(CultureInfo.InvariantCulture), LogType.Warning);
        _currentId = 0;
        // _isDisplayed stays true once an ad has opened, so ads loaded later in the run are kept
        // without being shown from here.
        if (_isForeground && !_isDisplayed && IsAdAvailable) ShowAppOpenAd();
    }

    public void ShowAppOpenAd()
    {
        if (!QX_Data.GetBoolData(SHOW_OPEN_ADS)) return;
        // With the first-open flag off, a count of 1 returns here and a count of 2 goes on. Keep
        // this test in step with MayShowThisRun, which repeats both flag checks but not the
        // consent check below.
        if (!QX_Data.GetBoolData(SHOW_OPEN_ADS_FIRST_OPEN) && UserData._currentAOA < 2) return;
        // An answer changed since start-up counts too.
        if (!QX_Consent.CanRequestAds) return;
        if (IsAdAvailable && IsAdTimeValid)
        {
            QX_Utils.Log(" AOA: Showing app open ad.", LogType.Log);
            // The ad belongs over the loading screen, so it is cancelled once loading is done. A
            // missing overlay service counts as done.
            if (Runtime.Current?.GetService<ILoadingOverlay>()?.CheckLoading() ?? true)
            {
                QX_Utils.Log(" AOA: Loading done, cancel AOA", LogType.Log);
                return;
            }
            // The ad is passed along so that the revenue report describes this ad even if the
            // field is replaced during the show.
            StartRoutine(Show(_appOpenAd));
        }
        else if (IsAdTimeValid) QX_Utils.Log("!===> AOA: App open ad is not ready yet.", LogType.Warning);
        else LoadAppOpenAd();
    }

    // The stand-in's show: opened, impression, paid, then closed after 2 real seconds.
    IEnumerator Show(AppOpenAd ad)
    {
        _panel = MediationManager.BuildPanel(Transform, "AppOpenPanel");
        OnAdOpened();
        QX_Utils.Log(" AOA: App open ad recorded an impression.", LogType.Log);
        OnAdPaid(ad, 0L, "USD");
        // Real seconds, so the panel's stay does not depend on game time.
        yield return Wait.RealSeconds(SHOW_SECONDS);
        OnAdClosed();
    }

    // ---- the SDK's events ----

    internal void OnAdOpened()
    {
        QX_Utils.Log(" AOA: App open ad full screen content opened.", LogType.Log);
        _isDisplayed = true;
        MediationManager.IsSkipResumeAds = true;
        // The stand-in covers the screen like the other formats, so it counts as a full-screen ad on screen.
        MediationManager.Instance?.ToggleIsShowingAds(true);
    }

    internal void OnAdClosed()
    {
        QX_Utils.Log(" AOA: App open ad full screen content closed.", LogType.Log);
        if (_panel.IsAlive()) _panel.DestroyImmediate();
        _panel = null;
        var mediation = MediationManager.Instance;
        mediation?.ToggleIsShowingAds(false);
        MediationManager.MarkFullScreenAdEnded(Runtime);
        // Comes last, so the full-screen ad state is already cleared when the loading screen ends.
        Runtime.Current?.GetService<ILoadingOverlay>()?.ForceDoneLoad();
    }

    internal void OnAdFailedToOpen(string error)
    {
        QX_Utils.Log("!===> AOA: App open ad failed to open full screen content with error : " + error, LogType.Warning);
        // Loading again also destroys the ad that could not be opened.
        LoadAppOpenAd();
    }

    internal void OnAdClicked() => QX_Utils.Log(" AOA: App open ad was clicked.", LogType.Log);

    /// <param name="valueMicros">The paid value in millionths of the currency unit.</param>
    internal void OnAdPaid(AppOpenAd ad, long valueMicros, string currencyCode)
    {
        ReportImpression(ad, valueMicros, currencyCode);
        QX_Utils.Log(string.Format(CultureInfo.InvariantCulture, "!===> AOA: App open ad paid {0} {1}.", valueMicros, currencyCode), LogType.Log);
    }

    void ReportImpression(AppOpenAd ad, long valueMicros, string currencyCode)
    {
        // Micros to whole units: 1500000 becomes 1.5. Show passes 0.
        double value = valueMicros / 1000000.0;
        string sourceId = ad?.AdSourceId ?? "";
        string sourceName = ad?.AdSourceName ?? "";
        var p = new[]
        {
            new AnalyticsParameter("ad_platform", "Admob"),
            new AnalyticsParameter("ad_source", sourceName),
            new AnalyticsParameter("ad_unit_name", sourceId),
            new AnalyticsParameter("ad_format", "Open Ads"),
            new AnalyticsParameter("value", value),
            new AnalyticsParameter("currency", currencyCode ?? ""),
        };
        // Only the analytics event waits for the service; the revenue call below goes out at once
        // either way.
        if (FirebaseManager.IsReady) SendImpression(p);
        else StartRoutine(DelayedSend(p, FIRST_RETRY_SECONDS));
        MediationManager.LogAdRevenue(sourceName, MEDIATION_NETWORK_TYPE, value, currencyCode, new Dictionary<string, string>
        {
            ["ad_platform"] = "Admob",
            ["ad_source"] = sourceName,
            ["ad_unit_name"] = sourceId,
            ["ad_format"] = "Open Ads",
            ["value"] = value.ToString(CultureInfo.InvariantCulture),
            ["currency"] = currencyCode ?? "",
        });
        QX_Utils.Log(string.Format(CultureInfo.InvariantCulture, " AOA: Log adRevenue - adSourceName {0} - value {1} - currencyCode {2}",
            sourceName, value, currencyCode), LogType.Log);
    }

    IEnumerator DelayedSend(AnalyticsParameter[] p, float delay)
    {
        yield return Wait.Seconds(delay);
        // Each failed check starts a new routine with twice the delay, so checks fall 2, 6 and 14
        // seconds after the impression. There is no upper limit on the number of tries.
        if (FirebaseManager.IsReady) SendImpression(p);
        else StartRoutine(DelayedSend(p, delay * 2f));
    }

    void SendImpression(AnalyticsParameter[] p)
    {
        Log.Info("AOA: ad_impression sent");
        SDKManager.SendAnalytics(MediationManager.IMPRESSION_EVENT, p);
    }

    void OnAppStateChanged(bool foreground)
    {
        QX_Utils.Log(" AOA: App State changed to : " + (foreground ? "Foreground" : "Background"), LogType.Log);
        // Only records the state for OnLoaded to read; returning to the foreground does not itself
        // show an ad.
        _isForeground = foreground;
    }
}

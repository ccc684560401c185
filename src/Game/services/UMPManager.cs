using DollMakeover;

namespace QorvexSDK;

/// <summary>
/// The consent flow, before anything else of the SDK layer: asks once (the answer is stored), then starts the
/// start-up loading and the app-open ads. Without internet the loading ends at once and no ad is requested in this
/// run. When ads may not be requested the loading still starts, without ads, and ends as soon as the scene is ready;
/// it also ends at once when no app-open ad may show in this run.
/// </summary>
public sealed class UMPManager : Component
{
    internal LoadingScreen _loading;
    internal AppOpenAdManager _appOpenAds;

    protected override void Start()
    {
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        Log.Info("UMP Test Step 1");
        if (!(QX_Consent.Reachability?.IsInternetReachable ?? false))
        {
            QX_Consent.MarkOffline();
            Log.Info("UMP: no internet; the loading ends now and no ad is requested in this run");
            _loading?.ForceDoneLoad();
            return;
        }
        var consent = QX_Consent.Service;
        consent.RequestConsentInfoUpdate(request, error =>
        {
            if (error != null)
            {
                StartLoading();
                Log.Info("UMP Test Step 2: " + error);
                return;
            }
            consent.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError != null)
                {
                    StartLoading();
                    Log.Info("UMP Test Step 3: " + formError);
                }
                else if (consent.CanRequestAds)
                {
                    if (Runtime.Current?.GetService<ILoadingOverlay>() != null) StartLoading();
                    Log.Info("UMP Test Step 4");
                }
                else
                {
                    StartLoading();
                    Log.Info("UMP: ads may not be requested; loading without ads");
                }
            });
        });
    }

    // Ads only where consent allows them, whichever path got here; the 10 s fill only while an app-open ad may come.
    void StartLoading()
    {
        _loading?.InitDataLoading();
        if (QX_Consent.CanRequestAds && _appOpenAds != null)
        {
            _appOpenAds.InitDataAppOpen();
            if (_appOpenAds.MayShowThisRun) return;
            Log.Info("UMP: no app-open ad may show in this run; the loading ends now");
        }
        _loading?.ForceDoneLoad();
    }
}

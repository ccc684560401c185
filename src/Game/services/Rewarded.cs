using DollMakeover;

namespace QorvexSDK;

/// <summary>
/// Rewarded ads. The pending request's callback hears every result, but is let go only after a reward: a close or
/// a failure before the reward leaves it open, so a reward that comes late still reaches it with true. The desktop
/// stand-in is the labelled full-screen panel for 2 s, then the reward, then the close.
/// </summary>
public sealed class Rewarded : Component
{
    public const float SHOW_SECONDS = 2f;

    [DoNotClone] internal Action<bool> _callBack;
    internal bool _isInit;
    bool _available;

    MediationManager Manager => GetComponent<MediationManager>();

    public bool IsAvailable => _available;

    public void InitializeRewardedAds()
    {
        QX_Utils.Log("Initialize RewardedAds", LogType.Log);
        _isInit = true;
        LoadStandIn();
    }

    public void ShowRewarded(Action<bool> callBack)
    {
        if (!_isInit) return;
        if (MediationManager.IsShowingAds)
        {
            // The ad on screen keeps its own pending request; this one alone hears false.
            NotReady(callBack);
            return;
        }
        _callBack = callBack;
        SDKManager.PushAFEvent(QX_Config.AF_REWARD_ELIGIBLE);
        if (_available)
        {
            _available = false;
            Manager?.ToggleIsShowingAds(true);
            StartRoutine(ShowRoutine());
        }
        else
        {
            NotReady(null);
            Report(false);
            // The SDK loads rewarded ads by itself; the stand-in tries again after a miss.
            LoadStandIn();
        }
    }

    void NotReady(Action<bool> alone)
    {
        QX_Utils.Log("Rewarded Ad not ready", LogType.Log);
        Runtime.Current?.GetService<IToastSink>()?.ShowToast(Localization.InstanceIfAny?.GetStr(MediationManager.REWARD_FAILED_TEXT_ID) ?? "");
        QX_Utils.Answer(alone, false, "rewarded callback");
    }

    void LoadStandIn()
    {
        var error = StandInAdNetwork.Current?.Load(AdFormat.Rewarded, "desktop_rewarded");
        if (error == null) OnAdAvailable();
        else OnAdUnavailable();
    }

    IEnumerator ShowRoutine()
    {
        var panel = MediationManager.BuildPanel(Transform, "RewardedPanel");
        OnAdOpened();
        Manager?.OnImpression("rewarded_video", MediationManager.STAND_IN_NETWORK, "desktop_rewarded", "0", 0.0);
        // Real seconds: the stand-in runs on the wall clock like a real ad, whatever the game's time scale.
        yield return Wait.RealSeconds(SHOW_SECONDS);
        if (panel.IsAlive()) panel.DestroyImmediate();
        OnAdRewarded();
        OnAdClosed();
        LoadStandIn();
    }

    // ---- the SDK's events ----

    internal void OnAdAvailable()
    {
        _available = true;
        QX_Utils.Log("Rewarded ad available: desktop stand-in", LogType.Log);
        SDKManager.PushAFEvent(QX_Config.AF_REWARD_API_CALLED);
    }

    internal void OnAdUnavailable()
    {
        _available = false;
        QX_Utils.Log("Rewarded ad unavailable", LogType.Log);
    }

    internal void OnAdOpened()
    {
        QX_Utils.Log("Rewarded ad opened", LogType.Log);
        SDKManager.PushAFEvent(QX_Config.AF_REWARD_DISPLAYED);
    }

    internal void OnAdClosed()
    {
        Report(false);
        Manager?.ToggleIsShowingAds(false);
        Manager?.FullScreenAdEnded();
        QX_Utils.Log("Rewarded ad closed", LogType.Log);
    }

    internal void OnAdRewarded()
    {
        QX_Utils.Log("On Reward Received", LogType.Log);
        Report(true);
        QX_Utils.Log("Reward placement: DefaultRewardedVideo", LogType.Log);
    }

    internal void OnAdShowFailed(string error)
    {
        Report(false);
        Manager?.ToggleIsShowingAds(false);
        QX_Utils.Log("Rewarded ad failed to show: " + error, LogType.Log);
    }

    void Report(bool result)
    {
        var cb = _callBack;
        if (result) _callBack = null;
        QX_Utils.Answer(cb, result, "rewarded callback");
    }
}

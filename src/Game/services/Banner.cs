using System.Globalization;
using DollMakeover;

namespace QorvexSDK;

/// <summary>
/// The banner, loaded at the bottom of the screen with a retry of 2^min(6, n) seconds after the n-th failure.
/// Nothing in the game calls <see cref="ShowBanner"/>; the desktop stand-in draws its labelled strip only when asked,
/// so a loaded banner never covers the game's layout unseen.
/// </summary>
public sealed class Banner : Component
{
    public const float STRIP_HEIGHT = 150f;
    public const int MAX_BACKOFF_EXPONENT = 6;

    internal bool _isInit;
    internal int _retryAttempt;
    bool _loaded;
    [DoNotClone] SceneObject _strip;

    public bool IsLoaded => _loaded;
    public bool IsDisplayed => _strip.IsAlive() && _strip.ActiveSelf;

    public void InitializeBannerAds()
    {
        QX_Utils.Log("Initialize BannerAds", LogType.Log);
        _isInit = true;
        Load();
    }

    void Load()
    {
        QX_Utils.Log("Banner load: smart size, adaptive, " + MediationManager.BANNER_POSITION, LogType.Log);
        var error = StandInAdNetwork.Current?.Load(AdFormat.Banner, "desktop_banner");
        if (error == null) OnAdLoaded();
        else OnAdLoadFailed(error);
    }

    /// <summary>Seconds before the retry that follows the <paramref name="attempt"/>-th failure.</summary>
    public static float BackoffSeconds(int attempt) => MathF.Pow(2f, Math.Min(MAX_BACKOFF_EXPONENT, attempt));

    public void ShowBanner(bool isEnable)
    {
        if (!_isInit) return;
        if (isEnable)
        {
            if (!_loaded) { QX_Utils.Log("Banner display: none loaded yet", LogType.Log); return; }
            if (!_strip.IsAlive()) _strip = BuildStrip();
            if (!_strip.ActiveSelf)
            {
                _strip.SetActive(true);
                GetComponent<MediationManager>()?.OnImpression("banner", MediationManager.STAND_IN_NETWORK, "desktop_banner", "0", 0.0);
            }
        }
        else if (_strip.IsAlive()) _strip.SetActive(false);
    }

    // A strip across the bottom that says what it stands for; only the strip takes the pointer.
    SceneObject BuildStrip()
    {
        var root = new SceneObject("BannerStrip", Transform, rectTransform: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenOverlay;
        canvas.SortOrder = MediationManager.PANEL_SORT_ORDER - 1;
        var strip = new SceneObject("Strip", root.Transform, rectTransform: true);
        var rt = (RectTransform)strip.Transform;
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(0f, STRIP_HEIGHT);
        strip.AddComponent<Image>().Color = new Color(0.08f, 0.08f, 0.1f, 0.92f);
        var label = new SceneObject("Label", strip.Transform, rectTransform: true);
        ((RectTransform)label.Transform).Stretch();
        var text = label.AddComponent<Text>();
        text.Content = MediationManager.AdvertisementLabel;
        text.FontSize = 56f;
        text.Color = Color.White;
        text.Alignment = TextAlign.Center;
        text.RaycastTarget = false;
        return root;
    }

    /// <summary>Hides the strip (ads were switched off in the settings).</summary>
    internal void Hide() { if (_strip.IsAlive()) _strip.SetActive(false); }

    // ---- the SDK's events ----

    internal void OnAdLoaded()
    {
        _loaded = true;
        QX_Utils.Log("Banner loaded: desktop stand-in", LogType.Log);
    }

    internal void OnAdLoadFailed(string error)
    {
        _retryAttempt++;
        if (IsActiveAndEnabled) StartRoutine(Retry(BackoffSeconds(_retryAttempt)));
        QX_Utils.Log(string.Format(CultureInfo.InvariantCulture, "Banner failed to load: {0}; retry {1} in {2} s", error, _retryAttempt, BackoffSeconds(_retryAttempt)), LogType.Log);
    }

    IEnumerator Retry(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Load();
    }

    internal void OnAdClicked()
    {
        MediationManager.IsSkipResumeAds = true;
        QX_Utils.Log("Banner clicked", LogType.Log);
    }

    internal void OnAdLeftApplication()
    {
        MediationManager.IsSkipResumeAds = true;
        QX_Utils.Log("Banner left the application", LogType.Log);
    }
}

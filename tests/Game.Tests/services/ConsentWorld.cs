using DollMakeover.Tests.Foundation;
using DollMakeover.Tests.UI;
using DollMakeover.Tests.UI.Daily;
using QorvexSDK;

namespace DollMakeover.Tests.Services;

/// <summary>Every event written, with the game time it was written at.</summary>
internal sealed class RecordingSink : IAnalyticsSink
{
    public readonly List<(double Time, string Channel, string Name, AnalyticsParameter[] Parameters)> Lines = new();

    public void Write(string channel, string eventName, IReadOnlyList<AnalyticsParameter> parameters)
        => Lines.Add((Runtime.Current.Time.Time, channel, eventName, parameters.ToArray()));

    public List<string> Names => Lines.Select(l => l.Name).ToList();
}

internal sealed class FixedReachability(bool reachable) : IReachability
{
    public bool IsInternetReachable { get; set; } = reachable;
}

/// <summary>
/// The main scene's start as the game builds it, without the gameplay: the language table, the SDK layer, the UI
/// manager with its loading overlay, the consent flow and the app-open ads, on a consent service and a reachability
/// of the test's choosing and a recording analytics sink.
/// </summary>
internal sealed class ConsentWorld : IDisposable
{
    public readonly TestHost Host;
    public readonly RecordingSink Sink = new();
    public readonly FixedReachability Reachability;
    public readonly DesktopConsentService Consent;
    public readonly SettableClock Clock = new(new DateTime(2024, 3, 15, 12, 0, 0));
    public readonly StandInAdNetwork Network = new();
    public UIManager UI { get; private set; }
    public UMPManager Ump { get; private set; }
    public AppOpenAdManager AppOpen { get; private set; }

    public Runtime Runtime => Host.Runtime;
    public LoadingScreen Loading => UI._loadingScreen;
    public ConsentPopup Popup => UI._consentPopup;

    public static string List(bool openAds = true, bool firstOpen = false, int interval = 30, bool resume = false) =>
        "{\"_data\":[" +
        "{\"VariableName\":\"ads_interval\",\"Type\":\"NUMBER\",\"DefaultValue\":\"" + interval + "\"}," +
        "{\"VariableName\":\"resume_ads\",\"Type\":\"BOOLEAN\",\"DefaultValue\":\"" + B(resume) + "\"}," +
        "{\"VariableName\":\"show_open_ads\",\"Type\":\"BOOLEAN\",\"DefaultValue\":\"" + B(openAds) + "\"}," +
        "{\"VariableName\":\"show_open_ads_first_open\",\"Type\":\"BOOLEAN\",\"DefaultValue\":\"" + B(firstOpen) + "\"}]}";

    static string B(bool b) => b ? "true" : "false";

    /// <param name="preset">"allow", "decline" or null (ask).</param>
    /// <param name="dataDir">A data folder of an earlier run, for a second start.</param>
    public ConsentWorld(string preset = null, bool online = true, string list = null, string dataDir = null,
                        string updateError = null, int earlierRuns = 0, bool build = true)
    {
        Host = TestHost.Create(dataDir);
        var rt = Host.Runtime;
        Reachability = new FixedReachability(online);
        Consent = new DesktopConsentService(rt, preset, updateError);
        rt.SetService<IConsentService>(Consent);
        rt.SetService<IReachability>(Reachability);
        rt.SetService<IAnalyticsSink>(Sink);
        rt.SetService<IClock>(Clock);
        rt.SetService(Network);
        if (earlierRuns > 0) rt.Prefs.SetInt(Configs.CURRENT_AOA, earlierRuns);
        UITemplates.Register(rt);

        new SceneObject("LanguageEvent").AddComponent<LanguageEvent>();
        new SceneObject("UserData").AddComponent<UserData>();
        new SceneObject("Localization").AddComponent<Localization>()._localizeData = new TextAsset(UIFixture.Table(80));
        RemoteConfigFixture.Install(list ?? List());
        _ = SDKManager.Instance;
        _ = MediationManager.Instance;
        if (build) Build();
    }

    /// <summary>The UI manager, the consent flow and the app-open ads, as the main scene adds them.</summary>
    public void Build()
    {
        UI = UITemplates.BuildUIManager(Runtime);
        Ump = new SceneObject("UMPManager").AddComponent<UMPManager>();
        Ump._loading = UI._loadingScreen;
        AppOpen = new SceneObject("AppOpenAdManager").AddComponent<AppOpenAdManager>();
        Ump._appOpenAds = AppOpen;
    }

    public void Run(double seconds) => Host.RunFor(seconds);

    /// <summary>Answers the open consent popup once its opening animation is over.</summary>
    public void Answer(bool allow)
    {
        Run(0.5);
        Assert.True(Popup.IsOpen, "the consent popup is not open");
        if (allow) Popup._btnAllow.OnClick.Invoke();
        else Popup._btnDecline.OnClick.Invoke();
        Host.Step();
    }

    /// <summary>A copy of this run's data folder, for a second start.</summary>
    public string CopyData()
    {
        Runtime.Prefs.Flush();
        var dir = TestHost.NewTempDir();
        foreach (var f in Directory.GetFiles(Host.DataDir)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        return dir;
    }

    public int Logged(string text) => Host.Log.CountContaining(text);

    public void Dispose() => Host.Dispose();
}

using System.Globalization;
using DollMakeover;

namespace QorvexSDK;

/// <summary>Whether the analytics services can start; returns "Available" or the reason they cannot.</summary>
public interface IServiceDependencyCheck
{
    string Check();
}

/// <summary>
/// Starts the (local) analytics and remote configuration services, copies every listed remote variable into the
/// preference store, holds analytics events until the services are ready and sends the play-time milestones.
/// The remote values come from an <see cref="IRemoteConfigSource"/> set on the runtime, else from the data
/// folder's "remote_config.json" (<see cref="LocalRemoteConfigSource"/>). Nothing starts before consent is allowed.
/// </summary>
public sealed class FirebaseManager : QX_Singleton<FirebaseManager>
{
    public const string REMOTE_CONFIG_PATH = "RemoteConfig/RemoteConfigData";
    /// <summary>Analytics visits end after this much inactivity.</summary>
    public const int SESSION_TIMEOUT_MINUTES = 30;

    /// <summary>(minutes of game time after the services are ready, event suffix).</summary>
    public static readonly (int Minutes, string Suffix)[] Milestones =
        { (2, "2m"), (5, "5m"), (10, "10m"), (15, "15m"), (20, "20m"), (30, "30m") };
    public const string MILESTONE_EVENT_PREFIX = "session_";
    public const string DEPENDENCIES_AVAILABLE = "Available";

    sealed class Shared { public bool IsReady; public Action OnInitSuccess; }
    static readonly PerRuntime<Shared> _shared = new();

    internal QX_RemoteConfig _remoteConfigData;
    readonly List<string> _listTempEventFirebase = new();
    readonly Dictionary<string, int> _serviceDefaults = new(StringComparer.Ordinal);
    bool _loadTried;

    /// <summary>True once the services are initialised; never false again in this run.</summary>
    public static bool IsReady => _shared.Current?.IsReady ?? false;

    /// <summary>Invoked once, after the services are initialised.</summary>
    public static event Action onFirebaseInitSuccess
    {
        add { var s = _shared.Current; if (s != null) s.OnInitSuccess += value; }
        remove { var s = _shared.Current; if (s != null) s.OnInitSuccess -= value; }
    }

    /// <summary>The remote configuration service of this game world.</summary>
    public static IRemoteConfigSource Source => QX_Utils.Service<IRemoteConfigSource>(static rt =>
        new LocalRemoteConfigSource(Path.Combine(rt.Application.DataPath ?? "", LocalRemoteConfigSource.FILE_NAME), rt.Log));

    protected override void OnCreate() => SceneObject.KeepAcrossScenes();

    bool _started;

    protected override void Start() => EnsureStarted();

    // The services wait for an allowed consent answer; one given later (in the settings) starts them then.
    protected override void Update()
    {
        if (!_started && QX_Consent.CanCollect) EnsureStarted();
    }

    // Events can be sent before this manager's first frame (a lazily created manager); the local services then
    // start on that first need, so nothing sent in the same frame waits for the next one.
    void EnsureStarted()
    {
        if (_started || !QX_Consent.CanCollect) return;
        _started = true;
        QX_Utils.Log("Push messaging handlers registered", LogType.Log);
        var s = _shared.Of(Runtime);
        if (s != null) s.IsReady = false;
        EnsureLoaded();
        if (_remoteConfigData == null) QX_Utils.Log("Remote Config not set", LogType.Warning);
        else QX_Utils.Log("Remote Config setup success", LogType.Log);
        // The desktop's services are local: available unless a check set on the runtime says otherwise.
        var check = (Runtime ?? Runtime.Current)?.GetService<IServiceDependencyCheck>();
        string status = check?.Check() ?? DEPENDENCIES_AVAILABLE;
        if (status != DEPENDENCIES_AVAILABLE)
        {
            QX_Utils.Log("Could not resolve all service dependencies: " + status, LogType.Warning);
            return;
        }
        Initialise();
        StartMilestones();
        s?.OnInitSuccess?.Invoke();
    }

    void Initialise()
    {
        var s = _shared.Of(Runtime);
        if (s != null) s.IsReady = true;
        var queued = _listTempEventFirebase.ToArray();
        _listTempEventFirebase.Clear();
        foreach (var name in queued) SDKManager.AddTrackingEvent(name);
        _serviceDefaults.Clear();
        _serviceDefaults["draw_theme"] = 1;
        FetchRemoteData();
    }

    /// <summary>Sends a parameterless analytics event, or holds it until the services are ready.</summary>
    public void LogEvent(string log)
    {
        if (string.IsNullOrEmpty(log)) return;
        EnsureStarted();
        if (_shared.Of(Runtime ?? Runtime.Current)?.IsReady == true) SDKManager.SendAnalytics(log, null);
        // Held only while the question is open; after a "no thanks" nothing is kept.
        else if (QX_Consent.Status != ConsentStatus.Declined) _listTempEventFirebase.Add(log);
    }

    /// <summary>Events waiting for the services, in the order sent.</summary>
    public IReadOnlyList<string> QueuedEvents => _listTempEventFirebase;

    /// <summary>The variable named <paramref name="key"/> (exact, first match), or null.</summary>
    public RemoteConfigData GetRemoteConfigData(string key)
    {
        EnsureLoaded();
        return _remoteConfigData?.Find(key);
    }

    /// <summary>Fetches the remote values and copies every listed variable into the preference store.</summary>
    public void FetchRemoteData()
    {
        var src = Source;
        if (src == null) return;
        QX_Utils.Log("Fetching data...", LogType.Log);
        switch (src.Fetch())
        {
            case FetchStatus.Pending: QX_Utils.Log("Latest Fetch call still pending.", LogType.Log); break;
            case FetchStatus.Throttled: QX_Utils.Log("Fetch throttled until " + DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture), LogType.Log); break;
            case FetchStatus.Error: QX_Utils.Log("Fetch failed for unknown reason", LogType.Log); break;
            default:
                QX_Utils.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).",
                    src.LastFetchTime.ToString("u", CultureInfo.InvariantCulture)), LogType.Log);
                break;
        }
        QX_Utils.Log("==========> Get Remote Config", LogType.Log);
        src.Fetch();
        CopyValues(src);
    }

    void CopyValues(IRemoteConfigSource src)
    {
        if (_remoteConfigData == null) { QX_Utils.Log("Remote Config not set", LogType.Warning); return; }
        var prefs = (Runtime ?? Runtime.Current)?.Prefs;
        if (prefs == null) return;
        foreach (var d in _remoteConfigData.Data)
        {
            // Keys the local service has no value for take the shipped default: the desktop's service defaults are the list.
            switch (d.Type)
            {
                case DATA_TYPE.NUMBER:
                {
                    bool ok = src.TryGetNumber(d.VariableName, out var v);
                    int n = ok ? ToInt(v) : DefaultInt(d);
                    prefs.SetInt(d.VariableName, n);
                    if (!ok && LogRejected(src, d, "Number", QX_Data.GetIntData(d.VariableName).ToString(CultureInfo.InvariantCulture))) break;
                    QX_Utils.Log(string.Format(CultureInfo.InvariantCulture, "Remote Config fetch success! variable: {0}, value: {1}, type Number",
                        d.VariableName, QX_Data.GetIntData(d.VariableName)), LogType.Log);
                    break;
                }
                case DATA_TYPE.BOOLEAN:
                {
                    bool ok = src.TryGetBool(d.VariableName, out var bv);
                    bool b = ok ? bv : d.DefaultValue != null && QX_Utils.StringToBool(d.DefaultValue);
                    prefs.SetInt(d.VariableName, QX_Utils.BoolToInt(b));
                    if (!ok && LogRejected(src, d, "Boolean", QX_Data.GetBoolData(d.VariableName) ? "True" : "False")) break;
                    QX_Utils.Log(string.Format(CultureInfo.InvariantCulture, "Remote Config fetch success! variable: {0}, value: {1}, type Boolean",
                        d.VariableName, QX_Data.GetBoolData(d.VariableName)), LogType.Log);
                    break;
                }
                default:
                    prefs.SetString(d.VariableName, src.TryGetString(d.VariableName, out var sv) ? sv : d.DefaultValue ?? "");
                    QX_Utils.Log("Remote Config fetch success! variable: " + d.VariableName + ", value: " + QX_Data.GetStringData(d.VariableName) + ", type String", LogType.Log);
                    break;
            }
        }
    }

    // A value the service holds but that is not of the variable's type is not a success: say so, with the default kept.
    static bool LogRejected(IRemoteConfigSource src, RemoteConfigData d, string type, string kept)
    {
        if (!src.TryGetString(d.VariableName, out var raw)) return false; // absent: the default is the expected value
        QX_Utils.Log(string.Format(CultureInfo.InvariantCulture, "Remote Config value rejected! variable: {0}, value: {1} is not of type {2}; kept the default {3}",
            d.VariableName, raw, type, kept), LogType.Warning);
        return true;
    }

    /// <summary>Truncates toward zero; infinities, NaN and values beyond int give the smallest int, as the service's ints do.</summary>
    public static int ToInt(double value)
    {
        if (double.IsNaN(value) || value >= 2147483648.0 || value <= -2147483649.0) return int.MinValue;
        return (int)Math.Truncate(value);
    }

    static int DefaultInt(RemoteConfigData d)
        => int.TryParse(d.DefaultValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    void StartMilestones()
    {
        foreach (var (minutes, suffix) in Milestones) StartRoutine(Milestone(minutes, suffix));
    }

    static IEnumerator Milestone(int minutes, string suffix)
    {
        yield return Wait.Seconds(minutes * 60f);
        SDKManager.AddTrackingEvent(MILESTONE_EVENT_PREFIX + suffix);
    }

    public void OnTokenReceived(object sender, string token) => QX_Utils.Log("Received Registration Token", LogType.Log);

    public void OnMessageReceived(object sender, string from) => QX_Utils.Log("Received a new message from: " + from, LogType.Log);

    // Readers may run before this manager's first frame; load the list on first need.
    void EnsureLoaded()
    {
        if (_remoteConfigData != null || _loadTried) return;
        _loadTried = true;
        var rt = Runtime ?? Runtime.Current;
        var text = rt?.Resources.Load<TextAsset>(REMOTE_CONFIG_PATH);
        if (text != null) _remoteConfigData = QX_RemoteConfig.FromJson(text.Text, Log);
    }
}

namespace QorvexSDK;

/// <summary>
/// The single entry for named analytics and attribution events. On the desktop the outside services are local:
/// every event becomes one line of "analytics.log" in the data folder (see <see cref="FileAnalyticsSink"/>).
/// </summary>
public sealed class SDKManager : QX_Singleton<SDKManager>
{
    public const string CHANNEL_ANALYTICS = "analytics";
    public const string CHANNEL_ATTRIBUTION = "attribution";
    public const string CHANNEL_GAME_ANALYTICS = "game_analytics";
    /// <summary>Host name the attribution SDK is pointed at (a build setting; nothing is sent from this build).</summary>
    public const string AF_HOST_NAME = "attribution.local";

    static readonly AnalyticsParameter[] NoParameters = Array.Empty<AnalyticsParameter>();

    /// <summary>
    /// The sink of this game world: a service set on the runtime, else the data folder's "analytics.log"; none at all
    /// unless consent was allowed, so nothing is written before the question or after a "no thanks".
    /// </summary>
    public static IAnalyticsSink Sink => QX_Consent.CanCollect
        ? QX_Utils.Service<IAnalyticsSink>(static rt => new FileAnalyticsSink(Path.Combine(rt.Application.DataPath ?? "", FileAnalyticsSink.FILE_NAME), rt.Log, () => rt.Time.UnscaledTime))
        : null;

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossScenes();
        QX_Utils.Log("Attribution host set to " + AF_HOST_NAME, LogType.Log);
    }

    protected override void Start()
    {
        QX_Utils.Log("GameAnalytics initialised", LogType.Log);
        QX_Utils.Log("Ad revenue module started", LogType.Log);
    }

    /// <summary>An analytics event without parameters; held by the analytics front until its services are ready.</summary>
    public static void AddTrackingEvent(string log)
    {
        if (string.IsNullOrEmpty(log)) { QX_Utils.Log("AddTrackingEvent with no event name", LogType.Warning); return; }
        var fm = FirebaseManager.Instance;
        if (fm != null) fm.LogEvent(log);
        else SendAnalytics(log, null);
    }

    /// <summary>An attribution event with an empty value map.</summary>
    public static void PushAFEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName)) { QX_Utils.Log("PushAFEvent with no event name", LogType.Warning); return; }
        Sink?.Write(CHANNEL_ATTRIBUTION, eventName, NoParameters);
        QX_Utils.Log("af_sendEvent " + eventName, LogType.Log);
    }

    /// <summary>Writes an analytics-service event and its debug line; the caller has checked readiness.</summary>
    internal static void SendAnalytics(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        Sink?.Write(CHANNEL_ANALYTICS, name, parameters ?? NoParameters);
        (Runtime.Current?.Log ?? Runtime.FallbackLog).Info("LogEvent " + name);
    }

    internal static void SendGameAnalytics(string name, IReadOnlyList<AnalyticsParameter> parameters)
        => Sink?.Write(CHANNEL_GAME_ANALYTICS, name, parameters ?? NoParameters);
}

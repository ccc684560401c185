namespace QorvexSDK;

/// <summary>
/// The single entry for named analytics and attribution events. Without the outside services on the desktop the
/// events are written to the log, so scripts and players' logs still show what was sent.
/// </summary>
public sealed class SDKManager : QX_Singleton<SDKManager>
{
    /// <summary>An analytics event without parameters.</summary>
    public static void AddTrackingEvent(string log)
    {
        if (string.IsNullOrEmpty(log)) { QX_Utils.Log("AddTrackingEvent with no event name", LogType.Warning); return; }
        (Runtime.Current?.Log ?? Runtime.FallbackLog).Info("LogEvent " + log);
    }

    /// <summary>An attribution event with an empty value map.</summary>
    public static void PushAFEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName)) { QX_Utils.Log("PushAFEvent with no event name", LogType.Warning); return; }
        QX_Utils.Log("af_sendEvent " + eventName, LogType.Log);
    }
}

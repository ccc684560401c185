using DollMakeover;

namespace QorvexSDK;

/// <summary>
/// Holds the list of remote variables that <see cref="QX_Data"/> reads. There is no remote service on the desktop:
/// the services never become ready, so values stay the asset defaults unless the preference store already holds
/// a value under the variable's name.
/// </summary>
public sealed class FirebaseManager : QX_Singleton<FirebaseManager>
{
    public const string REMOTE_CONFIG_PATH = "RemoteConfig/RemoteConfigData";

    sealed class Shared { public bool IsReady; }
    static readonly PerRuntime<Shared> _shared = new();

    internal QX_RemoteConfig _remoteConfigData;
    bool _loadTried;

    /// <summary>The analytics services are initialised (never, without a remote service).</summary>
    public static bool IsReady => _shared.Current?.IsReady ?? false;

    protected override void Start()
    {
        var s = _shared.Of(Runtime);
        if (s != null) s.IsReady = false;
        EnsureLoaded();
        if (_remoteConfigData == null) QX_Utils.Log("Remote Config not set", LogType.Warning);
        else QX_Utils.Log("Remote Config setup success", LogType.Log);
    }

    /// <summary>The variable named <paramref name="key"/> (exact, first match), or null.</summary>
    public RemoteConfigData GetRemoteConfigData(string key)
    {
        EnsureLoaded();
        return _remoteConfigData?.Find(key);
    }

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

using QorvexSDK;

namespace DollMakeover.Tests.Foundation;

/// <summary>Puts a remote variable list in place for the current game world.</summary>
internal static class RemoteConfigFixture
{
    public static FirebaseManager Install(string json)
    {
        var fm = FirebaseManager.Instance;
        fm._remoteConfigData = QX_RemoteConfig.FromJson(json, Runtime.Current.Log);
        return fm;
    }

    public static FirebaseManager InstallIndo(string defaultValue) => Install(
        "{\"_data\":[{\"VariableName\":\"enable_indo_config\",\"Type\":\"BOOLEAN\",\"DefaultValue\":\"" + defaultValue + "\"}]}");
}

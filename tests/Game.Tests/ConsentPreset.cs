using System.Runtime.CompilerServices;

namespace DollMakeover.Tests;

// As in the end-to-end runs: the consent question is answered "allow" and the internet is reachable, so tests of
// other parts see ads and events as before; the consent tests set their own consent service and reachability.
static class ConsentPreset
{
    [ModuleInitializer]
    internal static void Apply()
    {
        Environment.SetEnvironmentVariable(QorvexSDK.DesktopConsentService.ENV_CONSENT, "allow");
        Environment.SetEnvironmentVariable(QorvexSDK.SystemReachability.ENV_OFFLINE, "0");
    }
}

using System.Net.NetworkInformation;
using DollMakeover;

namespace QorvexSDK;

/// <summary>The player's (or parent's) answer to the consent question.</summary>
public enum ConsentStatus { Unknown = 0, Allowed = 1, Declined = 2 }

/// <summary>What the consent flow asks the consent service for.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>The under-age-of-consent tag of the request.</summary>
    public bool TagForUnderAgeOfConsent;
}

/// <summary>
/// The consent service the flow relies on: update the consent information, show the form when an answer is needed,
/// and say whether ads may be requested. Callbacks report an error text, or null when all went well.
/// </summary>
public interface IConsentService
{
    ConsentStatus Status { get; }
    void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<string> onDone);
    void LoadAndShowConsentFormIfRequired(Action<string> onDismissed);
    bool CanRequestAds { get; }
    /// <summary>Stores an answer given outside the first question (the settings popup).</summary>
    void SetAnswer(bool allow);
}

/// <summary>Whether the internet can be reached; asked once per run by the consent flow.</summary>
public interface IReachability
{
    bool IsInternetReachable { get; }
}

/// <summary>
/// The operating system's answer (a network interface other than loopback is up); nothing is sent to find out.
/// <c>DOLLMAKEOVER_OFFLINE=1</c> makes the internet unreachable and <c>=0</c> reachable without asking, for tests and scripts.
/// </summary>
public sealed class SystemReachability : IReachability
{
    public const string ENV_OFFLINE = "DOLLMAKEOVER_OFFLINE";

    public bool IsInternetReachable
    {
        get
        {
            var forced = Environment.GetEnvironmentVariable(ENV_OFFLINE);
            if (forced == "1") return false;
            if (forced == "0") return true;
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (Exception) { return false; }
        }
    }
}

/// <summary>
/// The desktop's own consent service. The answer is kept in the preference store under <see cref="PREF_KEY"/>
/// (1 allowed, 0 declined, absent: never asked); the form is the game's consent popup. <c>DOLLMAKEOVER_CONSENT</c>
/// (<c>allow</c> or <c>decline</c>) presets the answer for tests and scripts.
/// </summary>
public sealed class DesktopConsentService : IConsentService
{
    public const string PREF_KEY = "consent_choice";
    public const string ENV_CONSENT = "DOLLMAKEOVER_CONSENT";

    readonly Runtime _runtime;
    readonly string _updateError;
    ConsentStatus _preset;

    /// <param name="preset">"allow" or "decline" answers for the player (the value of <c>DOLLMAKEOVER_CONSENT</c>); anything else asks.</param>
    /// <param name="updateError">An error the information update reports (tests of the error path); null for none.</param>
    public DesktopConsentService(Runtime runtime, string preset = null, string updateError = null)
    {
        _runtime = runtime;
        _updateError = updateError;
        _preset = preset switch { "allow" => ConsentStatus.Allowed, "decline" => ConsentStatus.Declined, _ => ConsentStatus.Unknown };
        if (_preset == ConsentStatus.Unknown && !string.IsNullOrEmpty(preset))
            QX_Utils.Log(ENV_CONSENT + " must be allow or decline, not '" + preset + "'; asking", LogType.Warning);
    }

    /// <summary>The service as the game starts it: preset by <c>DOLLMAKEOVER_CONSENT</c> when that is set.</summary>
    public static DesktopConsentService FromEnvironment(Runtime runtime)
        => new(runtime, Environment.GetEnvironmentVariable(ENV_CONSENT));

    /// <summary>The answer stored in <paramref name="prefs"/>.</summary>
    public static ConsentStatus Read(PreferenceStore prefs)
    {
        if (prefs == null || !prefs.HasKey(PREF_KEY)) return ConsentStatus.Unknown;
        return prefs.GetInt(PREF_KEY, 0) == 1 ? ConsentStatus.Allowed : ConsentStatus.Declined;
    }

    public static void Store(PreferenceStore prefs, bool allow)
    {
        if (prefs == null) return;
        prefs.SetInt(PREF_KEY, QX_Utils.BoolToInt(allow));
        prefs.Flush();
    }

    public ConsentStatus Status => _preset != ConsentStatus.Unknown ? _preset : Read(_runtime?.Prefs);

    public bool CanRequestAds => Status == ConsentStatus.Allowed;

    // An answer given in the game outranks the preset from then on.
    public void SetAnswer(bool allow)
    {
        _preset = ConsentStatus.Unknown;
        Store(_runtime?.Prefs, allow);
        QX_Utils.Log("Consent answer stored: " + (allow ? "allowed" : "declined"), LogType.Log);
    }

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<string> onDone)
    {
        // A preset is stored as an answer, so a later start without it does not ask again.
        if (_updateError == null && _preset != ConsentStatus.Unknown) Store(_runtime?.Prefs, _preset == ConsentStatus.Allowed);
        onDone?.Invoke(_updateError);
    }

    public void LoadAndShowConsentFormIfRequired(Action<string> onDismissed)
    {
        if (Status != ConsentStatus.Unknown) { onDismissed?.Invoke(null); return; }
        var prompt = Runtime.Current?.GetService<IConsentPrompt>();
        if (prompt == null || !prompt.Ask(allow =>
            {
                SetAnswer(allow);
                onDismissed?.Invoke(null);
            }))
            onDismissed?.Invoke("the consent form cannot be shown");
    }
}

/// <summary>
/// What the SDK layer may do in this run: collect events only with an allowed answer, request ads only with an
/// allowed answer while the internet was reachable at start. Read live, so a change in the settings popup counts at once.
/// </summary>
public static class QX_Consent
{
    sealed class Shared { public bool Offline; }
    static readonly PerRuntime<Shared> _shared = new();

    /// <summary>The consent service of this game world: one set on the runtime, else the desktop's own.</summary>
    public static IConsentService Service => QX_Utils.Service<IConsentService>(static rt => DesktopConsentService.FromEnvironment(rt));

    /// <summary>The reachability service of this game world: one set on the runtime, else the operating system's.</summary>
    public static IReachability Reachability => QX_Utils.Service<IReachability>(static _ => new SystemReachability());

    public static ConsentStatus Status => Service?.Status ?? ConsentStatus.Unknown;

    /// <summary>Analytics, attribution and game analytics may be written.</summary>
    public static bool CanCollect => Status == ConsentStatus.Allowed;

    /// <summary>Ads may be requested: an allowed answer and the internet reachable when the run started.</summary>
    public static bool CanRequestAds => !(_shared.Current?.Offline ?? false) && (Service?.CanRequestAds ?? false);

    /// <summary>The consent flow found no internet: no ad is requested in this run.</summary>
    public static void MarkOffline() { var s = _shared.Current; if (s != null) s.Offline = true; }
}

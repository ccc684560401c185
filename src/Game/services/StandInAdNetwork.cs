using DollMakeover;

namespace QorvexSDK;

public enum AdFormat { Interstitial, Rewarded, Banner, AppOpen }

/// <summary>
/// The desktop's ad network: every load succeeds unless told otherwise, so the back-offs and the fall-through over
/// ad-unit ids can be exercised. One per game world (a runtime service).
/// </summary>
public sealed class StandInAdNetwork
{
    public const string NO_FILL = "No fill";
    /// <summary>The no-fill error code of the mediation SDK.</summary>
    public const int NO_FILL_CODE = 509;

    readonly Dictionary<AdFormat, int> _failNext = new();
    readonly HashSet<string> _failingUnits = new(StringComparer.Ordinal);

    /// <summary>Seconds of game time an app-open load takes.</summary>
    public float AppOpenLoadSeconds = 0.5f;

    /// <summary>Loads attempted, by format (every attempt, failed or not).</summary>
    public readonly Dictionary<AdFormat, int> Attempts = new();

    public static StandInAdNetwork Current => QX_Utils.Service(static _ => new StandInAdNetwork());

    /// <summary>The next <paramref name="count"/> loads of <paramref name="format"/> fail with no fill.</summary>
    public void FailNextLoads(AdFormat format, int count) => _failNext[format] = count;

    /// <summary>Every load of this ad-unit id fails.</summary>
    public void FailUnit(string unitId) => _failingUnits.Add(unitId);

    /// <summary>One load; null when an ad is ready, else the error.</summary>
    public string Load(AdFormat format, string unitId)
    {
        Attempts[format] = Attempts.GetValueOrDefault(format) + 1;
        if (unitId != null && _failingUnits.Contains(unitId)) return NO_FILL;
        if (_failNext.TryGetValue(format, out int n) && n > 0)
        {
            _failNext[format] = n - 1;
            return NO_FILL;
        }
        return null;
    }
}

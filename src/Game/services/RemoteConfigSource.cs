using System.Globalization;
using System.Text.Json;

namespace QorvexSDK;

public enum FetchStatus { Success, Pending, Throttled, Error }

/// <summary>The remote configuration service as the SDK layer sees it: fetch, then read values by key.</summary>
public interface IRemoteConfigSource
{
    /// <summary>Fetches and activates; the values read afterwards are the ones fetched.</summary>
    FetchStatus Fetch();
    /// <summary>When the last successful fetch happened (UTC).</summary>
    DateTime LastFetchTime { get; }
    /// <summary>The fetched value of <paramref name="key"/>; false when the service has none.</summary>
    bool TryGetNumber(string key, out double value);
    bool TryGetBool(string key, out bool value);
    bool TryGetString(string key, out string value);
}

/// <summary>
/// The desktop's remote configuration: an optional JSON object in "&lt;data folder&gt;/remote_config.json"
/// ({"resume_ads": true, "ads_interval": 30, …}) so a tester can flip flags. No file is a successful fetch of no
/// values; a file that cannot be read or parsed is a failed fetch that keeps the previous values.
/// </summary>
public sealed class LocalRemoteConfigSource : IRemoteConfigSource
{
    public const string FILE_NAME = "remote_config.json";

    readonly string _path;
    readonly Log _log;
    Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

    public LocalRemoteConfigSource(string path, Log log) { _path = path; _log = log ?? Runtime.FallbackLog; }

    public DateTime LastFetchTime { get; private set; }

    public FetchStatus Fetch()
    {
        try
        {
            if (!File.Exists(_path)) { _values.Clear(); LastFetchTime = DateTime.UtcNow; return FetchStatus.Success; }
            using var doc = JsonDocument.Parse(Json.ReadText(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.Error(QX_Utils.LOG_PREFIX + FILE_NAME + " is not a JSON object");
                return FetchStatus.Error;
            }
            var next = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) next[p.Name] = p.Value.Clone();
            _values = next;
            LastFetchTime = DateTime.UtcNow;
            return FetchStatus.Success;
        }
        catch (Exception e)
        {
            _log.Error(QX_Utils.LOG_PREFIX + FILE_NAME + " cannot be read: " + e.Message);
            return FetchStatus.Error;
        }
    }

    public bool TryGetNumber(string key, out double value)
    {
        value = 0;
        if (!_values.TryGetValue(key, out var e)) return false;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetDouble(out value);
        if (e.ValueKind == JsonValueKind.String)
            return double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        return false;
    }

    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        if (!_values.TryGetValue(key, out var e)) return false;
        switch (e.ValueKind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: return true;
            case JsonValueKind.String: value = QX_Utils.StringToBool(e.GetString()); return true;
            case JsonValueKind.Number: value = e.TryGetDouble(out var d) && d != 0; return true;
            default: return false;
        }
    }

    public bool TryGetString(string key, out string value)
    {
        value = null;
        if (!_values.TryGetValue(key, out var e)) return false;
        value = e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
        return true;
    }
}

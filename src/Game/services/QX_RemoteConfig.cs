using System.Text.Json;

namespace QorvexSDK;

public enum DATA_TYPE { NUMBER = 0, BOOLEAN = 1, STRING = 2 }

/// <summary>One remote variable: its key (remote and in the preference store), its type and its default in text form.</summary>
[Serializable]
public sealed class RemoteConfigData
{
    public string VariableName;
    public DATA_TYPE Type;
    public string DefaultValue;
}

/// <summary>
/// The list of remote variables. Stored as JSON:
/// {"_data":[{"VariableName":"enable_rating","Type":"BOOLEAN","DefaultValue":"true"}, …]};
/// "Type" is the name or the number of a <see cref="DATA_TYPE"/>.
/// </summary>
public sealed class QX_RemoteConfig : Asset
{
    RemoteConfigData[] _data = Array.Empty<RemoteConfigData>();

    public IReadOnlyList<RemoteConfigData> Data => _data;

    public QX_RemoteConfig(RemoteConfigData[] data) { _data = data ?? Array.Empty<RemoteConfigData>(); }

    /// <summary>First variable with exactly this name (case-sensitive), or null.</summary>
    public RemoteConfigData Find(string key)
    {
        if (key == null) return null;
        foreach (var d in _data) if (d.VariableName == key) return d;
        return null;
    }

    /// <summary>Parses the JSON list; a malformed entry is logged and skipped, a malformed file gives null (logged).</summary>
    public static QX_RemoteConfig FromJson(string json, Log log)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json ?? ""); }
        catch (JsonException e) { log.Error($"Remote variable list is not valid JSON: {e.Message}"); return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("_data", out var arr) || arr.ValueKind != JsonValueKind.Array)
            {
                log.Error("Remote variable list has no \"_data\" array");
                return null;
            }
            var list = new List<RemoteConfigData>(arr.GetArrayLength());
            int i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                var d = ReadEntry(e);
                if (d == null) log.Error($"Remote variable entry {i} is malformed; skipped");
                else list.Add(d);
                i++;
            }
            return new QX_RemoteConfig(list.ToArray());
        }
    }

    static RemoteConfigData ReadEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!e.TryGetProperty("VariableName", out var n) || n.ValueKind != JsonValueKind.String) return null;
        if (!e.TryGetProperty("Type", out var t)) return null;
        DATA_TYPE type;
        if (t.ValueKind == JsonValueKind.Number && t.TryGetInt32(out int ti) && Enum.IsDefined((DATA_TYPE)ti)) type = (DATA_TYPE)ti;
        else if (t.ValueKind == JsonValueKind.String && Enum.TryParse(t.GetString(), ignoreCase: false, out type) && Enum.IsDefined(type)) { }
        else return null;
        string def = "";
        if (e.TryGetProperty("DefaultValue", out var dv))
        {
            if (dv.ValueKind == JsonValueKind.String) def = dv.GetString();
            else if (dv.ValueKind is JsonValueKind.Number) def = dv.GetRawText();
            else if (dv.ValueKind is JsonValueKind.True or JsonValueKind.False) def = dv.GetRawText();
            else return null;
        }
        return new RemoteConfigData { VariableName = n.GetString(), Type = type, DefaultValue = def };
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;

namespace DollMakeover;

/// <summary>The catalogue choice of one wearable slot: item index in the doll's list and colour variant.</summary>
[Serializable]
public sealed class SelectItemData
{
    /// <summary>Marks a slot that has no choice yet (a filler written so that entry i is always slot i).</summary>
    public const int NO_CHOICE = -1;

    public int SelectIndex;
    public int SelectVariable;

    public SelectItemData() { }
    public SelectItemData(int selectIndex, int selectVariable) { SelectIndex = selectIndex; SelectVariable = selectVariable; }

    public bool IsNoChoice => SelectIndex == NO_CHOICE;

    public static SelectItemData NoChoice() => new(NO_CHOICE, 0);
}

/// <summary>The shape of PlayData.json: {"Data":[{"SelectIndex":0,"SelectVariable":0}, …]}.</summary>
[Serializable]
public sealed class PlayData
{
    public SelectItemData[] Data = Array.Empty<SelectItemData>();

    /// <summary>Compact JSON, fields in file order; this exact text is what the file holds.</summary>
    public static string ToJson(IReadOnlyList<SelectItemData> data)
    {
        var sb = new StringBuilder(16 + 40 * data.Count);
        sb.Append("{\"Data\":[");
        for (int i = 0; i < data.Count; i++)
        {
            if (i > 0) sb.Append(',');
            var d = data[i];
            sb.Append("{\"SelectIndex\":").Append(d.SelectIndex.ToString(CultureInfo.InvariantCulture))
              .Append(",\"SelectVariable\":").Append(d.SelectVariable.ToString(CultureInfo.InvariantCulture))
              .Append('}');
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>
    /// Reads the file's text. False (with the reason) when it is not JSON, has no "Data" array, or an element is not
    /// an object of integers; a missing field reads as 0, unknown fields are ignored.
    /// </summary>
    public static bool TryParse(string json, out PlayData result, out string error)
    {
        result = null;
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "top level is not an object"; return false; }
            if (!root.TryGetProperty("Data", out var arr)) { error = "no \"Data\" member"; return false; }
            if (arr.ValueKind != JsonValueKind.Array) { error = "\"Data\" is not an array"; return false; }
            var items = new SelectItemData[arr.GetArrayLength()];
            int i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) { error = $"entry {i} is not an object"; return false; }
                if (!ReadInt(e, "SelectIndex", out int index) || !ReadInt(e, "SelectVariable", out int variable))
                {
                    error = $"entry {i} holds a value that is not an integer";
                    return false;
                }
                items[i++] = new SelectItemData(index, variable);
            }
            result = new PlayData { Data = items };
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    static bool ReadInt(JsonElement obj, string name, out int value)
    {
        value = 0;
        if (!obj.TryGetProperty(name, out var v)) return true;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }
}

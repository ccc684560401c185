using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DollMakeover;

/// <summary>
/// Writes an item's placement back into its own file under the content folder's "ItemData" folder. Only the
/// placement fields change; everything else in the file is kept as authored. Any other path is refused.
/// </summary>
public static class GameDesignWriter
{
    public const string ITEM_FOLDER = "ItemData";
    static readonly JsonSerializerOptions _indented = new() { WriteIndented = true };

    /// <summary>The item's own file, or null (with the reason) when the asset has none inside "ItemData".</summary>
    public static string FileOf(ResourceStore res, ItemWearableSO asset, out string why)
    {
        why = null;
        var rel = asset != null ? res?.PathOf(asset) : null;
        if (rel == null) { why = "the item was not loaded from the content folder"; return null; }
        var folder = Path.GetFullPath(Path.Combine(res.Root, ITEM_FOLDER)) + Path.DirectorySeparatorChar;
        string file;
        try { file = Path.GetFullPath(Path.Combine(res.Root, rel + ".json")); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { why = e.Message; return null; }
        if (!file.StartsWith(folder, StringComparison.Ordinal)) { why = $"'{rel}' is not inside {ITEM_FOLDER}"; return null; }
        if (!File.Exists(file)) { why = $"'{rel}.json' does not exist"; return null; }
        // A link could lead anywhere: the file and every folder from ItemData down must be real.
        var top = folder.TrimEnd(Path.DirectorySeparatorChar);
        for (var p = file; p != null && p.Length >= top.Length; p = Path.GetDirectoryName(p))
        {
            FileSystemInfo info = p == file ? new FileInfo(p) : new DirectoryInfo(p);
            if (info.LinkTarget != null) { why = $"'{p}' is a link"; return null; }
        }
        return file;
    }

    /// <summary>Writes the item's position, scale and angle (and its sub-pieces' placement) atomically; false when refused or failed (logged).</summary>
    public static bool Write(ResourceStore res, ItemWearableSO asset, Log log)
    {
        var file = FileOf(res, asset, out var why);
        if (file == null) { log.Error($"GD: not written: {why}"); return false; }
        JsonObject root;
        try { root = JsonNode.Parse(File.ReadAllText(file)) as JsonObject; }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        { log.Error($"GD: not written: {file} unreadable: {e.Message}"); return false; }
        if (root == null) { log.Error($"GD: not written: {file} does not hold an item"); return false; }

        root["_position"] = Vec(asset.Position);
        root["_scale"] = Vec(asset.Scale);
        root["_angle"] = Vec(asset.Angle);
        if (root["_subPieces"] is JsonArray pieces && asset.SubPieces != null)
            for (int i = 0; i < pieces.Count && i < asset.SubPieces.Count; i++)
            {
                if (pieces[i] is not JsonObject piece || asset.SubPieces[i] == null) continue;
                piece["Position"] = Vec(asset.SubPieces[i].Position);
                piece["Scale"] = Vec(asset.SubPieces[i].Scale);
            }
        try { AtomicFile.WriteAllText(file, root.ToJsonString(_indented) + "\n"); }
        catch (IOException e) { log.Error($"GD: not written: {e.Message}"); return false; }
        log.Info($"GD: wrote {res.PathOf(asset)}.json position {Text(asset.Position)} scale {Text(asset.Scale)} angle {Text(asset.Angle)}");
        return true;
    }

    static JsonObject Vec(Vector3 v) => new() { ["X"] = Round(v.X), ["Y"] = Round(v.Y), ["Z"] = Round(v.Z) };

    // Nudges are in hundredths; keep the files free of float noise such as 5.2900004.
    static double Round(float f) => Math.Round((double)f, 4);

    internal static string Text(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DollMakeover;

/// <summary>
/// The designer's sources (the repository's content-src folder) that the design tool writes placements into, so a
/// later content build keeps them. Set on the runtime as a service by the launcher; absent in a player's build.
/// </summary>
public sealed class DesignSources
{
    public const string PLACEMENT_FOLDER = "placement";
    public string Root { get; }
    public DesignSources(string root) { Root = Path.GetFullPath(root); }

    /// <summary>The content-src folder of the repository above <paramref name="from"/>, or null (a published build has none).</summary>
    public static string FindAbove(string from)
    {
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
        {
            var src = Path.Combine(dir.FullName, "content-src");
            if (Directory.Exists(Path.Combine(src, "items"))) return src;
        }
        return null;
    }
}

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

        root["_name"] = asset.Name;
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

    static bool PlainName(string s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 64) return false;
        foreach (var c in s) if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>
    /// Writes the item's placement into content-src/items/placement/&lt;Folder&gt;.json (one entry per item, sorted by
    /// name), which the content tool lays over its fitted placement. Only a plain item of an existing slot catalogue
    /// is written; links are refused. False when refused or failed (logged).
    /// </summary>
    public static bool WriteSource(DesignSources src, ResourceStore res, ItemWearableSO asset, Log log)
    {
        var rel = asset != null ? res?.PathOf(asset) : null;
        var parts = rel?.Split('/');
        if (src == null || parts == null || parts.Length != 3 || parts[0] != ITEM_FOLDER || !PlainName(parts[1]) || !PlainName(parts[2]))
        { log.Error($"GD: source not written: '{rel}' is not an item of ItemData"); return false; }
        string folder = parts[1], name = parts[2];
        var items = Path.Combine(src.Root, "items");
        if (!File.Exists(Path.Combine(items, folder + ".json")))
        { log.Error($"GD: source not written: {items} has no {folder}.json catalogue"); return false; }
        var dir = Path.Combine(items, DesignSources.PLACEMENT_FOLDER);
        var file = Path.Combine(dir, folder + ".json");
        foreach (var p in new[] { items, dir, file })
        {
            FileSystemInfo info = p == file ? new FileInfo(p) : new DirectoryInfo(p);
            if (info.Exists && info.LinkTarget != null) { log.Error($"GD: source not written: '{p}' is a link"); return false; }
        }
        JsonObject all = new();
        try
        {
            Directory.CreateDirectory(dir);
            if (File.Exists(file)) all = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        { log.Error($"GD: source not written: {file} unreadable: {e.Message}"); return false; }

        var entry = new JsonObject { ["position"] = Arr(asset.Position), ["scale"] = Arr(asset.Scale), ["angle"] = Arr(asset.Angle) };
        if (asset.SubPieces is { Count: > 0 } pieces)
        {
            var list = new JsonArray();
            foreach (var piece in pieces)
                list.Add(piece == null ? null : new JsonObject { ["position"] = Arr(piece.Position), ["scale"] = Arr(piece.Scale) });
            entry["subPieces"] = list;
        }
        all[name] = entry;
        // One item a line, sorted by name, so a designer's edits make one-line diffs.
        var text = new System.Text.StringBuilder("{\n");
        var names = all.Select(kv => kv.Key).OrderBy(k => k, StringComparer.Ordinal).ToList();
        for (int i = 0; i < names.Count; i++)
            text.Append("  ").Append(JsonSerializer.Serialize(names[i])).Append(": ").Append(all[names[i]]?.ToJsonString() ?? "null")
                .Append(i + 1 < names.Count ? ",\n" : "\n");
        text.Append("}\n");
        try { AtomicFile.WriteAllText(file, text.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error($"GD: source not written: {e.Message}"); return false; }
        log.Info($"GD: wrote content-src/items/{DesignSources.PLACEMENT_FOLDER}/{folder}.json {name}");
        return true;
    }

    static JsonArray Arr(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    static JsonObject Vec(Vector3 v) => new() { ["X"] = Round(v.X), ["Y"] = Round(v.Y), ["Z"] = Round(v.Z) };

    // Nudges are in hundredths; keep the files free of float noise such as 5.2900004.
    static double Round(float f) => Math.Round((double)f, 4);

    internal static string Text(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");
}

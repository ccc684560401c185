/*
 * Turns two hand-edited JSON sources into the JSON files written under the output folder. Build
 * finds the source folder through SourceRoot, passes each file's text to its own converter, and
 * writes the results once both converters have returned. The converters take and return strings
 * and touch no files, so they can be called on their own with JSON text. Each checks an entry
 * completely before adding it to the output and throws InvalidDataException at the first mistake.
 * The order of LanguageCodes and DataTypes is part of the output format, because positions in
 * those arrays become indexes and type numbers in the written data.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using ContentBuilder.Text;

namespace ContentBuilder;

/// <summary>
/// Writes the language table ("Localization/LanguageData.json") from content-src/text/languages.json and the
/// remote variable list ("RemoteConfig/RemoteConfigData.json") from content-src/text/remote_config.json.
/// Both sources are checked first; a mistake stops the build with the entry it was found in.
/// </summary>
public static class TextBuilder
{
    /// <summary>Language codes in table order: the index of a string in every entry is the language id.</summary>
    public static readonly string[] LanguageCodes = ["en", "es", "fr", "de", "id"];

    static readonly JsonSerializerOptions Indented = new()
    {
        WriteIndented = true,
        // Keep é, ñ, ß readable in the output; it is read by our own JSON reader, not embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Lets the source files carry comments and trailing commas, which the parser rejects by
    /// default. Both are gone from the output, since it is built from new nodes.
    /// </summary>
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static void Build(string outDir)
    {
        string src = Path.Combine(SourceRoot.Find(), "text");
        // Both texts are built before either is written, so a mistake in remote_config.json also
        // leaves the existing LanguageData.json untouched.
        string lang = BuildLanguageTable(File.ReadAllText(Path.Combine(src, "languages.json")));
        string remote = BuildRemoteConfig(File.ReadAllText(Path.Combine(src, "remote_config.json")));
        Write(Path.Combine(outDir, "Localization", "LanguageData.json"), lang);
        Write(Path.Combine(outDir, "RemoteConfig", "RemoteConfigData.json"), remote);
    }

    static void Write(string path, string text)
    {
        // The path is made absolute first so that a relative outDir still yields a full parent
        // folder. CreateDirectory does nothing when the folder exists.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Source: {"entries":[{"textId":0,"key":"what it is for","en":"…","es":"…","fr":"…","de":"…","id":"…"},…]}.
    /// Output: {"languageData":[{"textId":0,"stringData":[five strings]},…]}. Lookups go by position, so the
    /// ids must run 0, 1, 2… without gaps and every language needs a non-empty string.
    /// </summary>
    public static string BuildLanguageTable(string sourceJson)
    {
        JsonNode root;
        try { root = JsonNode.Parse(sourceJson, documentOptions: Lenient); }
        catch (JsonException e) { throw new InvalidDataException($"languages.json is not valid JSON: {e.Message}"); }
        // Parsing the JSON text "null" gives a null node, hence the "?."; it ends in the same
        // error as a missing array.
        if (root?["entries"] is not JsonArray entries || entries.Count == 0)
            throw new InvalidDataException("languages.json: missing or empty \"entries\" array");

        var table = new JsonArray();
        for (int pos = 0; pos < entries.Count; pos++)
        {
            if (entries[pos] is not JsonObject e) throw new InvalidDataException($"languages.json: entry {pos} is not an object");
            // Only a JSON number that fits an int passes: "3" in quotes or 1.5 is refused.
            if (e["textId"] is not JsonValue idv || !idv.TryGetValue(out int id))
                throw new InvalidDataException($"languages.json: entry {pos} has no integer \"textId\"");
            // With ids 0, 1, 3 the loop stops at entry 2, which has textId 3. A repeated id fails
            // the same way.
            if (id != pos)
                throw new InvalidDataException($"languages.json: entry {pos} has textId {id}; ids must run 0, 1, 2… in order with no gaps or repeats");
            // The key is required but not written out; here it only labels the error for a missing
            // string.
            if (e["key"] is not JsonValue kv || !kv.TryGetValue(out string key) || string.IsNullOrWhiteSpace(key))
                throw new InvalidDataException($"languages.json: text {id} has no \"key\" describing it");
            var strings = new JsonArray();
            foreach (string code in LanguageCodes)
            {
                if (e[code] is not JsonValue sv || !sv.TryGetValue(out string s) || string.IsNullOrWhiteSpace(s))
                    throw new InvalidDataException($"languages.json: text {id} (\"{key}\") has no \"{code}\" string");
                // Added in LanguageCodes order, so the "fr" string lands at stringData[2].
                strings.Add(s);
            }
            table.Add(new JsonObject { ["textId"] = id, ["stringData"] = strings });
        }
        return new JsonObject { ["languageData"] = table }.ToJsonString(Indented);
    }

    /// <summary>
    /// The position of a name is the number written as "Type", and the default checks below compare
    /// against 0 and 1. Reordering changes both.
    /// </summary>
    static readonly string[] DataTypes = ["NUMBER", "BOOLEAN", "STRING"];

    /// <summary>
    /// Source: {"variables":[{"VariableName":"ads_interval","Type":"NUMBER","DefaultValue":"30","comment":"…"},…]}.
    /// Output: {"_data":[{"VariableName":…,"Type":0,"DefaultValue":"30"},…]} with Type as the number of
    /// NUMBER 0, BOOLEAN 1, STRING 2. Defaults must read back as their type.
    /// </summary>
    public static string BuildRemoteConfig(string sourceJson)
    {
        JsonNode root;
        try { root = JsonNode.Parse(sourceJson, documentOptions: Lenient); }
        catch (JsonException e) { throw new InvalidDataException($"remote_config.json is not valid JSON: {e.Message}"); }
        if (root?["variables"] is not JsonArray vars || vars.Count == 0)
            throw new InvalidDataException("remote_config.json: missing or empty \"variables\" array");

        // Names are compared ordinally, so two that differ only in case count as different
        // variables.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var data = new JsonArray();
        for (int i = 0; i < vars.Count; i++)
        {
            if (vars[i] is not JsonObject v) throw new InvalidDataException($"remote_config.json: variable {i} is not an object");
            if (v["VariableName"] is not JsonValue nv || !nv.TryGetValue(out string name) || string.IsNullOrWhiteSpace(name))
                throw new InvalidDataException($"remote_config.json: variable {i} has no \"VariableName\"");
            if (!seen.Add(name)) throw new InvalidDataException($"remote_config.json: \"{name}\" is listed twice");
            if (v["Type"] is not JsonValue tv || !tv.TryGetValue(out string typeName) || Array.IndexOf(DataTypes, typeName) < 0)
                throw new InvalidDataException($"remote_config.json: \"{name}\" needs \"Type\" NUMBER, BOOLEAN or STRING");
            // The default must be a JSON string for every type: "30" passes, a bare 30 does not.
            // An empty string gets through here, but the checks below refuse it for NUMBER and
            // BOOLEAN.
            if (v["DefaultValue"] is not JsonValue dv || !dv.TryGetValue(out string def))
                throw new InvalidDataException($"remote_config.json: \"{name}\" needs a string \"DefaultValue\"");
            int type = Array.IndexOf(DataTypes, typeName);
            // Accepts an optional sign and digits within int range, whatever the machine's
            // culture: "-5" passes, while "1.5", "1,000", " 30" and "2147483648" fail.
            if (type == 0 && !int.TryParse(def, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _))
                throw new InvalidDataException($"remote_config.json: \"{name}\" is a NUMBER but its default \"{def}\" is not an integer");
            if (type == 1 && !def.Equals("true", StringComparison.OrdinalIgnoreCase) && !def.Equals("false", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"remote_config.json: \"{name}\" is a BOOLEAN but its default \"{def}\" is not true or false");
            // The default is written exactly as typed, so a BOOLEAN given as "True" keeps its
            // capital. Other source fields, such as "comment", are dropped.
            data.Add(new JsonObject { ["VariableName"] = name, ["Type"] = type, ["DefaultValue"] = def });
        }
        return new JsonObject { ["_data"] = data }.ToJsonString(Indented);
    }
}

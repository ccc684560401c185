using System.Text.Json;

namespace DollMakeover;

/// <summary>
/// The language table: text id → string in the current language. Parsed before the first frame; a language switch
/// is broadcast to every localized text as "change_lang".
/// </summary>
public sealed class Localization : Singleton<Localization>
{
    public const string LANGUAGE_DATA_PATH = "Localization/LanguageData";
    public const string CHANGE_LANG_EVENT = "change_lang";
    /// <summary>Languages of the table; stored language ids are 0 to one less.</summary>
    public const int LANGUAGE_COUNT = 5;

    [Serializable]
    public sealed class LanguageList
    {
        public MultipleLang[] languageData = Array.Empty<MultipleLang>();
    }

    [Serializable]
    public sealed class MultipleLang
    {
        /// <summary>For the author; lookups use the entry's position.</summary>
        public int textId;
        /// <summary>The text in each language, by language index.</summary>
        public string[] stringData = Array.Empty<string>();
    }

    /// <summary>The table's JSON; when not authored it is loaded from "Localization/LanguageData".</summary>
    internal TextAsset _localizeData;
    internal LanguageList langArr = new();

    public int EntryCount => langArr.languageData.Length;

    protected override void Start()
    {
        _localizeData ??= Runtime.Resources.Load<TextAsset>(LANGUAGE_DATA_PATH);
        if (_localizeData == null) Log.Error($"Language table {LANGUAGE_DATA_PATH} is missing; texts stay empty");
        else langArr = Parse(_localizeData.Text, Log);
        ChangeLanguage(UserData.LanguageId);
    }

    /// <summary>
    /// The text of entry <paramref name="labelKind"/> in the current language; empty when the id is past the table or
    /// the table is not loaded. An entry without a string for the current language gives its first language.
    /// </summary>
    public string GetStr(int labelKind)
    {
        var entries = langArr.languageData;
        if (labelKind < 0 || labelKind >= entries.Length) return "";
        var strings = entries[labelKind]?.stringData;
        if (strings == null || strings.Length == 0) return "";
        int lang = UserData.LanguageId;
        var s = lang >= 0 && lang < strings.Length ? strings[lang] : strings[0];
        return s ?? "";
    }

    /// <summary>Stores the language and makes every localized text re-read its string.</summary>
    public void ChangeLanguage(int langId)
    {
        if (langId < 0)
        {
            Log.Error($"ChangeLanguage: language {langId} does not exist; kept {UserData.LanguageId}");
            return;
        }
        UserData.LanguageId = langId;
        LanguageEvent.TriggerEvent(CHANGE_LANG_EVENT);
    }

    /// <summary>Reads the table; malformed entries become empty ones so the ids after them keep their positions.</summary>
    internal static LanguageList Parse(string json, Log log)
    {
        try
        {
            using var doc = JsonDocument.Parse(json ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("languageData", out var arr) || arr.ValueKind != JsonValueKind.Array)
            {
                log.Error("Language table has no \"languageData\" array; texts stay empty");
                return new LanguageList();
            }
            var list = new MultipleLang[arr.GetArrayLength()];
            int i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                var entry = new MultipleLang();
                if (e.ValueKind == JsonValueKind.Object)
                {
                    if (e.TryGetProperty("textId", out var id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out int tid)) entry.textId = tid;
                    if (e.TryGetProperty("stringData", out var sd) && sd.ValueKind == JsonValueKind.Array)
                    {
                        var strings = new string[sd.GetArrayLength()];
                        int k = 0;
                        foreach (var s in sd.EnumerateArray()) strings[k++] = s.ValueKind == JsonValueKind.String ? s.GetString() : "";
                        entry.stringData = strings;
                    }
                    else log.Error($"Language entry {i} has no \"stringData\"");
                }
                else log.Error($"Language entry {i} is not an object");
                list[i++] = entry;
            }
            return new LanguageList { languageData = list };
        }
        catch (JsonException e)
        {
            log.Error($"Language table is not valid JSON: {e.Message}; texts stay empty");
            return new LanguageList();
        }
    }
}

using System.Text.Json;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// What the game cannot start without: its fonts, the language table, the doll list and the pictures the popups
/// are made of. Checked once before the window opens, so a build that lost its content stops with one clear line
/// instead of showing an empty lobby. A single missing sprite later in play is left to the resource store's log.
/// </summary>
public static class ContentCheck
{
    /// <summary>Pictures every popup frame, button and toast is drawn from.</summary>
    static readonly string[] PopupPieces =
    {
        UISkin.POPUP_FRAME, UISkin.PANEL, UISkin.CELL, UISkin.TOAST, UISkin.CLOSE,
        UISkin.PILL_MINT, UISkin.PILL_PINK, UISkin.PILL_LAVENDER,
    };

    /// <summary>Resource paths of the data files that must be there and parse: the language table and every doll.</summary>
    public static IEnumerable<string> RequiredData()
    {
        yield return Localization.LANGUAGE_DATA_PATH;
        for (int i = 0; i < NUMB_OF_DOLL; i++)
        {
            yield return Lobby.DataPath(i);
            yield return string.Format(GamePlay.DOLL_DATA_PATH, i);
        }
    }

    /// <summary>Null when the content folder holds what the game needs; otherwise what is missing or damaged (the first few).</summary>
    public static string Problem(string contentRoot)
    {
        if (string.IsNullOrEmpty(contentRoot) || !Directory.Exists(contentRoot)) return "the folder does not exist";
        var bad = new List<string>();
        var fonts = Path.Combine(contentRoot, "Fonts");
        if (!Directory.Exists(fonts) || Directory.GetFiles(fonts, "*.ttf").Length == 0) bad.Add("Fonts/*.ttf missing");
        foreach (var path in RequiredData())
        {
            var file = Path.Combine(contentRoot, path + ".json");
            if (!File.Exists(file)) { bad.Add(path + ".json missing"); continue; }
            try { using var _ = JsonDocument.Parse(File.ReadAllBytes(file)); }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { bad.Add(path + ".json damaged"); }
        }
        foreach (var piece in PopupPieces)
        {
            var file = Path.Combine(contentRoot, UISkin.FOLDER + piece + ".png");
            if (!File.Exists(file)) bad.Add(UISkin.FOLDER + piece + ".png missing");
            else if (!IsPng(file)) bad.Add(UISkin.FOLDER + piece + ".png damaged");
        }
        if (bad.Count == 0) return null;
        const int shown = 4;
        var text = string.Join(", ", bad.Take(shown));
        return bad.Count > shown ? $"{text} and {bad.Count - shown} more" : text;
    }

    static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    static bool IsPng(string file)
    {
        try
        {
            using var f = File.OpenRead(file);
            Span<byte> head = stackalloc byte[8];
            return f.Length > 8 && f.Read(head) == 8 && head.SequenceEqual(PngSignature);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}

/*
 * Locates the built content next to the test binaries and the repository above them, and gives the
 * tests raw access to the content as paths and JSON. Resource paths use forward slashes and carry
 * no extension; File_ turns one into a file path under Root, and Json reads through it. The doll
 * count and the slot table are the shared expectations that the test classes loop over.
 */
using System.Text.Json;

namespace Content.Tests;

/// <summary>Where the built content and the repository are, and small readers over them.</summary>
public static class ContentFiles
{
    public static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Content");

    public static readonly string Repo = FindRepo();

    /// <summary>
    /// Walks up from the test output folder until a folder holds the solution file, so tests run
    /// from any build configuration.
    /// </summary>
    static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "DollMakeover.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    public static string File_(string resPath, string ext) => Path.Combine(Root, resPath.Replace('/', Path.DirectorySeparatorChar) + ext);

    public static JsonElement Json(string resPath)
    {
        using var d = JsonDocument.Parse(File.ReadAllText(File_(resPath, ".json")));
        // The clone outlives the JsonDocument, which is disposed on return.
        return d.RootElement.Clone();
    }

    /// <summary>Resource paths (no extension) of every file of a kind under a folder.</summary>
    public static IEnumerable<string> Under(string folder, string ext) =>
        Directory.GetFiles(Path.Combine(Root, folder), "*" + ext, SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".sprite.json"))
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/')[..^ext.Length])
            .OrderBy(p => p, StringComparer.Ordinal);

    public const int Dolls = 18;

    /// <summary>
    /// The discard number is subtracted from the list length to get catalogue cells: a _lip list of
    /// 6 leaves 4.
    /// </summary>
    public static readonly (string slot, string key, int discard)[] Lists =
    {
        ("CHEEK", "_cheek", 0), ("EYES", "_eyes", 1), ("EYE_BROW", "_eyeBrow", 0), ("LIP", "_lip", 2), ("HAIR", "_hair", 1),
        ("BODY_UPPER", "_upper", 1), ("BODY_LOWER", "_lower", 1), ("LEG", "_leg", 0), ("SHOE", "_shoe", 1),
        ("HEAD_FACE", "_headFace", 0), ("EARS", "_ears", 0), ("NECK", "_neck", 0), ("FACIAL", "_facial", 0), ("HAND", "_hand", 0),
    };

    public static List<string> Strings(JsonElement arr) => arr.EnumerateArray().Select(e => e.GetString()!).ToList();
}

using System.Security.Cryptography;
using System.Text;

namespace ContentBuilder.Sheets;

/// <summary>
/// Redraws a contact sheet only when something it was drawn from changed. Beside each sheet a "*.inputs" file
/// lists the content files the last drawing read (recorded by <see cref="Composer"/>) under one hash of them, the
/// tool's code and the sheet's own key (its list of cells); the sheet is skipped while that hash still holds.
/// </summary>
public static class SheetCache
{
    public const string Suffix = ".inputs";

    [ThreadStatic] static SortedSet<string> _reads;

    /// <summary>Notes a content file (relative to the content folder) read by the sheet being drawn on this thread.</summary>
    public static void Read(string rel) => _reads?.Add(rel);

    /// <summary>Draws <paramref name="file"/> unless its inputs are unchanged; true when it was drawn.</summary>
    public static bool Run(string file, string contentRoot, string codeHash, string key, Action draw)
    {
        var manifest = file + Suffix;
        if (File.Exists(file) && File.Exists(manifest))
        {
            var lines = File.ReadAllLines(manifest);
            if (lines.Length > 0 && lines[0] == Hash(contentRoot, codeHash, key, lines.Skip(1))) return false;
        }
        _reads = new SortedSet<string>(StringComparer.Ordinal);
        try { draw(); }
        finally
        {
            var reads = _reads;
            _reads = null;
            // Written after the sheet: a build stopped halfway leaves a sheet that is drawn again next time.
            if (File.Exists(file)) File.WriteAllLines(manifest, reads.Prepend(Hash(contentRoot, codeHash, key, reads)));
        }
        return true;
    }

    static string Hash(string root, string codeHash, string key, IEnumerable<string> reads)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(codeHash + "\n" + key + "\n"));
        foreach (var rel in reads)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(rel + "\n"));
            var full = Path.Combine(root, rel);
            sha.AppendData(File.Exists(full) ? File.ReadAllBytes(full) : "missing"u8.ToArray());
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    /// <summary>Hash of the tool's own code and the label font: a change to either redraws every sheet.</summary>
    public static string CodeHash(string toolDir, string fontPath)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.Exists(toolDir)
            ? Directory.GetFiles(toolDir, "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
                .OrderBy(f => f, StringComparer.Ordinal)
            : Enumerable.Empty<string>();
        foreach (var f in files.Append(fontPath))
        {
            if (!File.Exists(f)) continue;
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetFileName(f) + "\n"));
            sha.AppendData(File.ReadAllBytes(f));
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }
}

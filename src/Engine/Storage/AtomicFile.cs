using System.Runtime.CompilerServices;
using System.Text;

[assembly: InternalsVisibleTo("Engine.Tests")]
[assembly: InternalsVisibleTo("EndToEnd.Tests")]

namespace Engine;

/// <summary>Which copy of a saved file a load came from.</summary>
public enum LoadSource { None, Main, Backup }

/// <summary>
/// The one way to write files that must survive a crash: the bytes go to a temp file in the same folder, are
/// flushed to disk, and then replace the old file in one rename (the old one is kept as "&lt;file&gt;.bak").
/// A crash at any moment leaves either the old or the new content, never a mix.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Test seam: called with (stage, full path) at "write", "flush" and "replace"; it may throw to simulate a failure there.</summary>
    internal static readonly AsyncLocal<Action<string, string>> FaultHook = new();

    /// <summary>Writes UTF-8 text (no byte order mark). Throws <see cref="IOException"/> saying what failed; the old file is then untouched.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, _utf8.GetBytes(text ?? ""));

    /// <summary>Writes the bytes atomically. Throws <see cref="IOException"/> saying what failed; the old file is then untouched.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        if (string.IsNullOrEmpty(path)) throw new IOException("Could not save: no file path");
        string full, tmp;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        { throw new IOException($"Could not save '{path}': {e.Message}", e); }
        tmp = full + TempSuffix;
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            ClearStaleTemp(tmp);
            // CreateNew is an exclusive create: it never opens what a link planted under the temp name points at.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                Fault("write", full);
                fs.Write(bytes);
                Fault("flush", full);
                fs.Flush(flushToDisk: true);
            }
            Fault("replace", full);
            Commit(tmp, full);
        }
        catch (RefusedTempException e)
        {
            // Not ours to delete: whatever stands there stays for someone to look at.
            throw new IOException($"Could not save '{full}': {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(tmp);
            throw new IOException($"Could not save '{full}': {e.Message}", e);
        }
    }

    sealed class RefusedTempException(string message) : IOException(message);

    // A temp file left by a crash is ours and goes; a link, folder or pipe under that name is refused.
    static void ClearStaleTemp(string tmp)
    {
        var kind = StoredFile.Inspect(tmp, out _);
        if (kind == EntryKind.Missing) return;
        if (kind != EntryKind.Regular) throw new RefusedTempException($"the temporary file '{tmp}' is {StoredFile.Describe(kind)}; refusing to write through it");
        File.Delete(tmp);
    }

    static void Fault(string stage, string path) => FaultHook.Value?.Invoke(stage, path);

    static void Commit(string tmp, string full)
    {
        if (!File.Exists(full))
        {
            // First save: a rename within the folder is atomic.
            File.Move(tmp, full, overwrite: true);
            return;
        }
        // A folder or pipe under the backup's name would fail every save: it goes aside like a damaged file.
        string backup = full + BackupSuffix;
        var kind = StoredFile.Inspect(backup, out _);
        if (kind is not (EntryKind.Missing or EntryKind.Regular) && MoveAside(backup, out var error) == null)
            throw new IOException($"the backup '{backup}' is {StoredFile.Describe(kind)} and could not be moved aside: {error}");
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                File.Replace(tmp, full, backup, ignoreMetadataErrors: true);
                return;
            }
            // Windows: a virus scanner or indexer holding the file open makes the replace fail for a moment.
            catch (IOException) when (OperatingSystem.IsWindows() && attempt < 4)
            {
                Thread.Sleep(50 * attempt);
            }
        }
    }

    static void TryDelete(string path)
    {
        try { if (StoredFile.Inspect(path, out _) == EntryKind.Regular) File.Delete(path); } catch (Exception) { /* best effort: the temp file is rewritten next time */ }
    }

    /// <summary>
    /// Loads a saved file: the main file, else its backup, else nothing. <paramref name="parse"/> returns null or
    /// throws for content it rejects; such a file (or one over <paramref name="maxBytes"/>) is moved aside with a
    /// timestamp so it can be inspected and is not loaded again. <paramref name="problem"/> is one line for the log
    /// (null when nothing was wrong).
    /// </summary>
    public static T? ReadWithBackup<T>(string path, Func<byte[], T?> parse, long maxBytes, out LoadSource source, out string? problem) where T : class
    {
        ArgumentNullException.ThrowIfNull(parse);
        source = LoadSource.None;
        problem = null;
        string full = Path.GetFullPath(path);
        var notes = new StringBuilder();

        var value = TryLoad(full, parse, maxBytes, notes);
        if (value != null) source = LoadSource.Main;
        else
        {
            value = TryLoad(full + BackupSuffix, parse, maxBytes, notes);
            if (value != null)
            {
                source = LoadSource.Backup;
                notes.Append(notes.Length == 0 ? $"'{full}' is missing; loaded the backup" : "; loaded the backup");
            }
            else if (notes.Length > 0) notes.Append("; starting from defaults");
        }
        if (notes.Length > 0) problem = notes.ToString();
        return value;
    }

    static T? TryLoad<T>(string file, Func<byte[], T?> parse, long maxBytes, StringBuilder notes) where T : class
    {
        string why;
        try
        {
            var kind = StoredFile.Inspect(file, out _);
            if (kind == EntryKind.Missing) return null;
            if (kind != EntryKind.Regular) throw new IOException($"it is {StoredFile.Describe(kind)}");
            var bytes = StoredFile.ReadAllBytes(file, maxBytes);
            T? v = parse(bytes);
            if (v != null) return v;
            why = "no content";
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = Json.Describe(e);
        }
        if (notes.Length > 0) notes.Append("; ");
        notes.Append('\'').Append(file).Append("' is unreadable (").Append(why).Append(')');
        var moved = MoveAside(file, out var moveError);
        if (moved != null) notes.Append(", moved to '").Append(Path.GetFileName(moved)).Append('\'');
        else notes.Append(", could not move it aside: ").Append(moveError);
        return null;
    }

    /// <summary>Renames a bad file to "&lt;file&gt;.corrupt-yyyyMMdd-HHmmss" (a counter added on a clash); null on failure.</summary>
    public static string? MoveAside(string file, out string? error)
    {
        error = null;
        try
        {
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string target = $"{file}.corrupt-{stamp}";
            for (int n = 2; StoredFile.Inspect(target, out _) != EntryKind.Missing; n++) target = $"{file}.corrupt-{stamp}-{n}";
            // A folder in the file's place is renamed like a file; a link is renamed itself, not what it points at.
            if (StoredFile.Inspect(file, out _) == EntryKind.Directory) Directory.Move(file, target);
            else File.Move(file, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }
}

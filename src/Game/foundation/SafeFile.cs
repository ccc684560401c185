using System.Text;

namespace DollMakeover;

/// <summary>
/// Writes that survive a crash: a temp file next to the target, flushed to disk, then renamed over it, so the
/// target holds either the old or the new text, never half of one.
/// </summary>
internal static class SafeFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Replaces the whole file with <paramref name="text"/> (UTF-8, no BOM). False with the reason when it failed.</summary>
    public static bool WriteAllText(string path, string text, out string error)
    {
        error = null;
        var tmp = path + ".tmp";
        try
        {
            var bytes = Utf8NoBom.GetBytes(text);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            // Same folder, so the rename never turns into a copy across mounts.
            if (File.Exists(path)) File.Replace(tmp, path, destinationBackupFileName: null);
            else File.Move(tmp, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* best effort */ }
            return false;
        }
    }
}

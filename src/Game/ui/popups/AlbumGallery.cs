namespace DollMakeover;

/// <summary>
/// Where exported photos go. The host may register its own with <c>runtime.SetService&lt;IPhotoGallery&gt;(…)</c>;
/// without one the player's Pictures folder is used.
/// </summary>
public interface IPhotoGallery
{
    /// <summary>The folder whose drive is asked for free space before an export.</summary>
    string StoragePath { get; }

    /// <summary>
    /// Stores <paramref name="texture"/> in the gallery album <paramref name="album"/> under
    /// <paramref name="fileName"/>; the extension picks the format. False, with <paramref name="error"/>, when nothing
    /// was stored.
    /// </summary>
    bool SaveImage(Texture texture, string album, string fileName, out string error);
}

/// <summary>
/// The desktop's device gallery: the user's Pictures folder + "/Doll Makeover", one sub-folder per album. A "{0}"
/// left in a file name becomes the first number that is not taken yet, so exports never overwrite each other.
/// </summary>
public sealed class PicturesFolderGallery : IPhotoGallery
{
    public const string FOLDER_NAME = "Doll Makeover";
    /// <summary>Numbers tried for a "{0}" before the export gives up.</summary>
    public const int MAX_NUMBER = 10000;

    readonly string _root;

    /// <param name="root">The gallery folder; null for the Pictures folder the platform reports at the time of each save.</param>
    public PicturesFolderGallery(string root = null) { _root = root; }

    /// <summary>The Pictures folder + "/Doll Makeover"; "DoNotVerify" so a fresh machine without ~/Pictures still gets a path.</summary>
    public static string DefaultRoot()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), "Pictures");
        return Path.Combine(pictures, FOLDER_NAME);
    }

    public string Root => _root ?? DefaultRoot();

    public string StoragePath => Root;

    public bool SaveImage(Texture texture, string album, string fileName, out string error)
    {
        error = null;
        if (texture?.Pixels == null) { error = "the photo has no pixels"; return false; }
        if (!IsPlainName(album)) { error = $"album name '{album}' is not a plain folder name"; return false; }
        if (!IsPlainName(fileName)) { error = $"file name '{fileName}' is not a plain file name"; return false; }
        if (!fileName.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"'{fileName}' is not a PNG name"; return false; }
        try
        {
            var folder = Path.Combine(Root, album);
            Directory.CreateDirectory(folder);
            var path = FreePath(folder, fileName);
            if (path == null) { error = $"no free name for '{fileName}' in '{folder}'"; return false; }
            AtomicFile.WriteAllBytes(path, ImageCodec.EncodePng(texture));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    // The name is joined to the gallery folder, so it must not be able to climb out of it or name another drive.
    static bool IsPlainName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name == "." || name == "..") return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        return name.IndexOf('/') < 0 && name.IndexOf('\\') < 0 && name.IndexOf(':') < 0;
    }

    static string FreePath(string folder, string fileName)
    {
        if (!fileName.Contains("{0}", StringComparison.Ordinal))
            return Path.Combine(folder, fileName);
        for (int n = 0; n < MAX_NUMBER; n++)
        {
            var p = Path.Combine(folder, fileName.Replace("{0}", n.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
            // Taken means anything under the name, a folder or a link too, not only a file.
            if (StoredFile.Inspect(p, out _) == EntryKind.Missing) return p;
        }
        return null;
    }
}

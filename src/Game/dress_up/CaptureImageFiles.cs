namespace DollMakeover;

/// <summary>
/// Free storage as the photo steps see it. The host may register its own with
/// <c>runtime.SetService&lt;IDiskSpace&gt;(…)</c>; without one the drive of the data folder is asked.
/// </summary>
public interface IDiskSpace
{
    /// <summary>Megabytes available to the player on the storage holding <paramref name="path"/>.</summary>
    long AvailableMegabytes(string path);
}

/// <summary>Free space of the drive (on Linux and macOS the mount) that holds a folder.</summary>
public sealed class DriveDiskSpace : IDiskSpace
{
    public static readonly DriveDiskSpace Instance = new();

    /// <summary>What is reported when the drive cannot be asked: the write itself will then say what is wrong.</summary>
    public const long UNKNOWN = long.MaxValue;

    public long AvailableMegabytes(string path)
    {
        try
        {
            var at = NearestExisting(Path.GetFullPath(path));
            if (at == null) return UNKNOWN;
            var drive = new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(at) : at);
            return drive.AvailableFreeSpace / (1024L * 1024L);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            (Runtime.Current?.Log ?? Runtime.FallbackLog).Warning($"Free space of '{path}' unknown: {e.Message}");
            return UNKNOWN;
        }
    }

    // The photo folder may not exist yet; its drive is the one of the nearest folder above it that does.
    static string NearestExisting(string full)
    {
        for (var d = full; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
            if (Directory.Exists(d)) return d;
        return null;
    }
}

/// <summary>
/// The photo files: data folder + "/CaptureImage/CameraCapture_{n}.jpg", numbered from 0, each a 720 × 980 JPEG
/// (quality 75, no alpha). Which photos exist is read from the folder itself, never counted up to a stored number:
/// a lost or damaged preference store must neither hide photos nor let a new one overwrite an old one.
/// </summary>
public static class PhotoFiles
{
    public const string FOLDER = "CaptureImage";
    public const string FILE_NAME = "CameraCapture_{0}.jpg";
    /// <summary>The same photo of the doll as she was at the start, for the album's before-and-after picture (not a photo of its own).</summary>
    public const string BEFORE_FILE_NAME = "CameraCapture_{0}_before.jpg";
    public const string NAME_PREFIX = "CameraCapture_", NAME_SUFFIX = ".jpg";
    public const int WIDTH = 720, HEIGHT = 980, JPEG_QUALITY = 75;
    /// <summary>Entries of the photo folder looked at, at most: a folder stuffed with names cannot stall the game.</summary>
    public const int MAX_LISTED = 100_000;
    /// <summary>Taken numbers stepped over when the first free one turns out to be taken after all.</summary>
    const int MAX_PROBES = 1000;

    /// <summary>The photo number a file name stands for ("CameraCapture_12.jpg" is 12); false for any other name.</summary>
    public static bool TryParseNumber(string fileName, out int number)
    {
        number = -1;
        if (fileName == null || !fileName.StartsWith(NAME_PREFIX, StringComparison.Ordinal) || !fileName.EndsWith(NAME_SUFFIX, StringComparison.Ordinal)) return false;
        var digits = fileName.AsSpan(NAME_PREFIX.Length, fileName.Length - NAME_PREFIX.Length - NAME_SUFFIX.Length);
        if (digits.Length == 0 || digits.Length > 10 || (digits.Length > 1 && digits[0] == '0')) return false;
        long v = 0;
        foreach (var c in digits)
        {
            if (c < '0' || c > '9') return false;
            v = v * 10 + (c - '0');
        }
        if (v > int.MaxValue) return false;
        number = (int)v;
        return true;
    }

    /// <summary>
    /// The numbers of every entry in the photo folder named like a photo, ascending (folders, links and pipes too:
    /// a new photo must not take their names; the album skips what is not a plain file).
    /// </summary>
    public static List<int> ListNumbers(Runtime runtime)
    {
        var numbers = new List<int>();
        var folder = Folder(runtime);
        try
        {
            if (!Directory.Exists(folder)) return numbers;
            int seen = 0;
            foreach (var path in Directory.EnumerateFileSystemEntries(folder, NAME_PREFIX + "*" + NAME_SUFFIX))
            {
                if (++seen > MAX_LISTED)
                {
                    runtime.Log.Warning($"Photo folder '{folder}' holds more than {MAX_LISTED} photo names; the rest are not looked at");
                    break;
                }
                if (!TryParseNumber(Path.GetFileName(path), out int n)) continue;
                numbers.Add(n);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"Photo folder '{folder}' cannot be listed: {e.Message}");
        }
        numbers.Sort();
        return numbers;
    }

    /// <summary>
    /// The number for a new photo: one past the highest photo there is, so it never replaces one and the album stays
    /// oldest first, whatever <see cref="UserData.TotalScreenShot"/> says.
    /// </summary>
    public static int NextNumber(Runtime runtime)
    {
        var taken = ListNumbers(runtime);
        int n = taken.Count == 0 ? 0 : taken[^1];
        if (taken.Count > 0)
        {
            if (n < int.MaxValue) n++;
            // Every number up to the top is spent: the lowest free one is the only one left.
            else { n = 0; for (int i = 0; i < taken.Count && taken[i] == n; i++) n++; }
        }
        for (int probe = 0; probe < MAX_PROBES && n < int.MaxValue && StoredFile.Inspect(PathOf(runtime, n), out _) != EntryKind.Missing; probe++) n++;
        return n;
    }

    /// <summary>The folder the photos are in, under the runtime's data folder.</summary>
    public static string Folder(Runtime runtime) => Path.Combine(runtime.Application.DataPath, FOLDER);

    /// <summary>The path as it is logged: the data folder followed by "/CaptureImage/CameraCapture_{n}.jpg".</summary>
    public static string PathOf(Runtime runtime, int number)
        => runtime.Application.DataPath + "/" + FOLDER + "/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, FILE_NAME, number);

    public static string BeforePathOf(Runtime runtime, int number)
        => runtime.Application.DataPath + "/" + FOLDER + "/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, BEFORE_FILE_NAME, number);

    public static IDiskSpace DiskSpace(Runtime runtime) => runtime?.GetService<IDiskSpace>() ?? DriveDiskSpace.Instance;

    /// <summary>
    /// A photo's JPEG from RGBA pixels (straight alpha, top row first) into <paramref name="output"/>, emptied first.
    /// JPEG keeps no alpha, so what is not opaque is laid over white first rather than left to turn black: in
    /// <paramref name="rgba"/> itself, which the photo needs no more (no copy of a few megabytes per photo).
    /// </summary>
    public static void Encode(byte[] rgba, int width, int height, MemoryStream output)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3], inv = 255 - a;
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 255 * inv + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 255 * inv + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 255 * inv + 127) / 255);
            rgba[i + 3] = 255;
        }
        output.SetLength(0);
        ImageCodec.EncodeJpeg(rgba, width, height, JPEG_QUALITY, output);
    }

    /// <summary>What <paramref name="stream"/> holds, without a copy.</summary>
    public static ReadOnlySpan<byte> Written(MemoryStream stream) => new(stream.GetBuffer(), 0, (int)stream.Length);

    /// <summary>
    /// Writes photo <paramref name="number"/> atomically (a crash leaves no half-written picture). False, with
    /// <paramref name="error"/> saying why, when the file could not be written; nothing then stands under its name
    /// that was not there before.
    /// </summary>
    public static bool TryWrite(Runtime runtime, int number, ReadOnlySpan<byte> jpeg, out string error)
        => TryWriteAt(runtime, PathOf(runtime, number), jpeg, out error);

    /// <summary>Writes the before picture of photo <paramref name="number"/>, as <see cref="TryWrite"/> does the photo.</summary>
    public static bool TryWriteBefore(Runtime runtime, int number, ReadOnlySpan<byte> jpeg, out string error)
        => TryWriteAt(runtime, BeforePathOf(runtime, number), jpeg, out error);

    static bool TryWriteAt(Runtime runtime, string path, ReadOnlySpan<byte> jpeg, out string error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(Folder(runtime));
            AtomicFile.WriteAllBytes(path, jpeg);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
        DropBackup(path + AtomicFile.BackupSuffix);
        return true;
    }

    // A photo that replaced a stale one of the same number keeps no backup beside the album's files.
    static void DropBackup(string backup)
    {
        try { if (File.Exists(backup)) File.Delete(backup); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the photo itself is saved */ }
    }
}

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
/// The photo files: data folder + "/CaptureImage/CameraCapture_{n}.jpg", numbered from 0 by
/// <see cref="UserData.TotalScreenShot"/>, each a 720 × 980 JPEG (quality 75, no alpha).
/// </summary>
public static class PhotoFiles
{
    public const string FOLDER = "CaptureImage";
    public const string FILE_NAME = "CameraCapture_{0}.jpg";
    /// <summary>The same photo of the doll as she was at the start, for the album's before-and-after picture.</summary>
    public const string BEFORE_FILE_NAME = "CameraCapture_{0}_before.jpg";
    public const int WIDTH = 720, HEIGHT = 980, JPEG_QUALITY = 75;

    /// <summary>The folder the photos are in, under the runtime's data folder.</summary>
    public static string Folder(Runtime runtime) => Path.Combine(runtime.Application.DataPath, FOLDER);

    /// <summary>The path as it is logged: the data folder followed by "/CaptureImage/CameraCapture_{n}.jpg".</summary>
    public static string PathOf(Runtime runtime, int number)
        => runtime.Application.DataPath + "/" + FOLDER + "/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, FILE_NAME, number);

    public static string BeforePathOf(Runtime runtime, int number)
        => runtime.Application.DataPath + "/" + FOLDER + "/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, BEFORE_FILE_NAME, number);

    public static IDiskSpace DiskSpace(Runtime runtime) => runtime?.GetService<IDiskSpace>() ?? DriveDiskSpace.Instance;

    /// <summary>
    /// JPEG bytes of a photo from RGBA pixels (straight alpha, top row first). JPEG keeps no alpha, so what is not
    /// opaque is laid over white first rather than left to turn black.
    /// </summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        var flat = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3], inv = 255 - a;
            flat[i] = (byte)((rgba[i] * a + 255 * inv + 127) / 255);
            flat[i + 1] = (byte)((rgba[i + 1] * a + 255 * inv + 127) / 255);
            flat[i + 2] = (byte)((rgba[i + 2] * a + 255 * inv + 127) / 255);
            flat[i + 3] = 255;
        }
        return ImageCodec.EncodeJpeg(flat, width, height, JPEG_QUALITY);
    }

    /// <summary>
    /// Writes photo <paramref name="number"/> atomically (a crash leaves no half-written picture). False, with
    /// <paramref name="error"/> saying why, when the file could not be written; nothing then stands under its name
    /// that was not there before.
    /// </summary>
    public static bool TryWrite(Runtime runtime, int number, byte[] jpeg, out string error)
        => TryWriteAt(runtime, PathOf(runtime, number), jpeg, out error);

    /// <summary>Writes the before picture of photo <paramref name="number"/>, as <see cref="TryWrite"/> does the photo.</summary>
    public static bool TryWriteBefore(Runtime runtime, int number, byte[] jpeg, out string error)
        => TryWriteAt(runtime, BeforePathOf(runtime, number), jpeg, out error);

    static bool TryWriteAt(Runtime runtime, string path, byte[] jpeg, out string error)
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

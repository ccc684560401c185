using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What stands at a path, looked at without following a link.</summary>
public enum EntryKind { Missing, Regular, Directory, Link, Other }

/// <summary>
/// Checks made before a stored file is opened. Opening a named pipe for reading waits for a writer that never comes,
/// and a link can point anywhere on the machine, so only a regular file of bounded size is ever read.
/// </summary>
public static class StoredFile
{
    /// <summary>What <paramref name="path"/> is (the link itself, not what it points at) and its size in bytes.</summary>
    public static EntryKind Inspect(string path, out long size)
    {
        size = 0;
        if (string.IsNullOrEmpty(path)) return EntryKind.Missing;
        if (!OperatingSystem.IsWindows() && TryLStat(path, out var kind, out size)) return kind;
        return InspectPortable(path, out size);
    }

    /// <summary>A short phrase for a log line: "a directory", "a link", "a pipe or device".</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Directory => "a directory",
        EntryKind.Link => "a link",
        EntryKind.Other => "a pipe or device, not a file",
        EntryKind.Missing => "missing",
        _ => "a file",
    };

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/>. Throws <see cref="FileNotFoundException"/> when
    /// nothing is there and <see cref="IOException"/> for anything else that is not such a file (nothing is opened then).
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var kind = Inspect(path, out long size);
        if (kind == EntryKind.Missing) throw new FileNotFoundException($"'{path}' does not exist", path);
        if (kind != EntryKind.Regular) throw new IOException($"'{path}' is {Describe(kind)}");
        if (size > maxBytes) throw new IOException($"{size} bytes is over the {maxBytes} byte limit");
        return ReadCapped(path, maxBytes);
    }

    /// <summary>The whole file, refusing one over <paramref name="maxBytes"/> (it may have grown since it was looked at).</summary>
    internal static byte[] ReadCapped(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        long len = fs.Length;
        if (len > maxBytes) throw new IOException($"{len} bytes is over the {maxBytes} byte limit");
        var bytes = new byte[len];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Opens a log-like file of the data folder to append to. A link, folder or pipe in its place (a pipe would block
    /// the open until someone reads it; a link would write outside the folder) is first renamed aside, and
    /// <paramref name="note"/> says so for the log; null when nothing was in the way.
    /// </summary>
    public static FileStream OpenAppend(string path, out string? note)
    {
        note = null;
        var kind = Inspect(path, out _);
        if (kind is not (EntryKind.Missing or EntryKind.Regular))
        {
            var aside = AtomicFile.MoveAside(path, out var error);
            if (aside == null) throw new IOException($"'{path}' is {Describe(kind)} and could not be moved aside: {error}");
            note = $"'{path}' was {Describe(kind)}; moved it to '{Path.GetFileName(aside)}'";
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    static EntryKind InspectPortable(string path, out long size)
    {
        size = 0;
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists)
        {
            info = new DirectoryInfo(path);
            if (!info.Exists) return info.LinkTarget != null ? EntryKind.Link : EntryKind.Missing;
        }
        if (info.LinkTarget != null || (info.Attributes & FileAttributes.ReparsePoint) != 0) return EntryKind.Link;
        if (info is DirectoryInfo) return EntryKind.Directory;
        if ((info.Attributes & FileAttributes.Device) != 0) return EntryKind.Other;
        size = ((FileInfo)info).Length;
        return EntryKind.Regular;
    }

    // The runtime's own native helper: .NET offers no public way to tell a pipe from an empty file. Its status record
    // starts with two 32-bit fields (flags, mode) and a 64-bit size at byte 16; the buffer leaves room for the rest.
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xA000;
    static bool _nativeMissing;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    static extern int SystemNativeLStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    static bool TryLStat(string path, out EntryKind kind, out long size)
    {
        kind = EntryKind.Missing;
        size = 0;
        if (_nativeMissing) return false;
        var status = new byte[256];
        int rc;
        try { rc = SystemNativeLStat(path, status); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _nativeMissing = true;
            return false;
        }
        // Missing, or a folder on the way is not a folder; anything odder is left to the portable check.
        if (rc != 0) return !(File.Exists(path) || Directory.Exists(path));
        int mode = BitConverter.ToInt32(status, 4) & S_IFMT;
        kind = mode switch { S_IFREG => EntryKind.Regular, S_IFDIR => EntryKind.Directory, S_IFLNK => EntryKind.Link, _ => EntryKind.Other };
        if (kind == EntryKind.Regular) size = BitConverter.ToInt64(status, 16);
        return true;
    }
}

using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// The process's resident memory and its high-water mark, for the memory benchmark. On Linux they come from
/// /proc/self/status (VmRSS, VmHWM) and the mark can be reset (/proc/self/clear_refs), so a run can tell which
/// moment made its peak; elsewhere from <see cref="System.Diagnostics.Process"/>, with no reset.
/// </summary>
public static class ProcessMemory
{
    const string STATUS = "/proc/self/status";
    const string CLEAR_REFS = "/proc/self/clear_refs";
    static readonly byte[] Buffer = new byte[8192];
    static readonly byte[] ResetPeakCommand = { (byte)'5' };

    /// <summary>Resident and peak resident bytes now.</summary>
    public static (long Resident, long Peak) Read()
    {
        if (OperatingSystem.IsLinux() && TryReadStatus(out long rss, out long hwm)) return (rss, hwm);
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        return (p.WorkingSet64, p.PeakWorkingSet64);
    }

    /// <summary>Sets the peak back to the resident size now; false where the system cannot.</summary>
    public static bool ResetPeak()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using SafeFileHandle h = File.OpenHandle(CLEAR_REFS, FileMode.Open, FileAccess.Write);
            RandomAccess.Write(h, ResetPeakCommand, 0);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static bool TryReadStatus(out long rss, out long hwm)
    {
        rss = hwm = -1;
        int n;
        try
        {
            using SafeFileHandle h = File.OpenHandle(STATUS, FileMode.Open, FileAccess.Read);
            n = RandomAccess.Read(h, Buffer, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var text = Buffer.AsSpan(0, n);
        rss = Field(text, "VmRSS:"u8);
        hwm = Field(text, "VmHWM:"u8);
        return rss >= 0 && hwm >= 0;
    }

    // "VmHWM:\t  123456 kB" as bytes.
    static long Field(ReadOnlySpan<byte> text, ReadOnlySpan<byte> key)
    {
        int at = text.IndexOf(key);
        if (at < 0) return -1;
        long kb = 0;
        bool any = false;
        for (int i = at + key.Length; i < text.Length && text[i] != (byte)'\n'; i++)
        {
            byte c = text[i];
            if (c >= (byte)'0' && c <= (byte)'9') { kb = kb * 10 + (c - '0'); any = true; }
            else if (any) break;
        }
        return any ? kb * 1024 : -1;
    }
}

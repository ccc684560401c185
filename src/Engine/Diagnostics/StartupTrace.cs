using System.Diagnostics;
using System.Text;

namespace Engine;

/// <summary>
/// Moments of the start-up (program entry, window, fonts, first scene, first draw) noted as they pass and logged
/// together once the first frame is on screen, so a slow start shows where its time went.
/// </summary>
public static class StartupTrace
{
    const int Capacity = 24;
    static readonly string[] _names = new string[Capacity];
    static readonly long[] _stamps = new long[Capacity];
    static int _count;
    static bool _reported;
    // The launcher's worker and the main thread both note moments.
    static readonly object _gate = new();

    /// <summary>Notes that <paramref name="moment"/> has just passed (once each; later calls and calls after the report are ignored).</summary>
    public static void Mark(string moment)
    {
        lock (_gate)
        {
            if (_reported || _count == Capacity) return;
            for (int i = 0; i < _count; i++) if (_names[i] == moment) return;
            _stamps[_count] = Stopwatch.GetTimestamp();
            _names[_count++] = moment;
        }
    }

    static long _processStartTicks;

    /// <summary>
    /// The operating system's start time of this process, read once: the first read parses the process's status
    /// (~2 ms here), which a worker does early so the first frame does not.
    /// </summary>
    public static DateTime ProcessStart
    {
        get
        {
            long ticks = Volatile.Read(ref _processStartTicks);
            if (ticks != 0) return new DateTime(ticks, DateTimeKind.Local);
            using var self = Process.GetCurrentProcess();
            ticks = self.StartTime.Ticks;
            Volatile.Write(ref _processStartTicks, ticks);
            return new DateTime(ticks, DateTimeKind.Local);
        }
    }

    /// <summary>Milliseconds from the process start to now.</summary>
    public static double SinceProcessStart() => (DateTime.Now - ProcessStart).TotalMilliseconds;

    /// <summary>
    /// One line with every moment noted so far, in milliseconds after the process started; null once reported.
    /// <paramref name="nowMs"/> is <see cref="SinceProcessStart"/> taken now, the anchor for the others.
    /// </summary>
    public static string? Report(double nowMs)
    {
        lock (_gate) return ReportLocked(nowMs);
    }

    static string? ReportLocked(double nowMs)
    {
        if (_reported) return null;
        _reported = true;
        long now = Stopwatch.GetTimestamp();
        var sb = new StringBuilder("startup:");
        for (int i = 0; i < _count; i++)
        {
            double ms = nowMs - Stopwatch.GetElapsedTime(_stamps[i], now).TotalMilliseconds;
            sb.Append(i == 0 ? " " : ", ").Append(_names[i]).Append(' ')
              .Append(ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        }
        sb.Append(_count == 0 ? " " : ", ").Append("shown ")
          .Append(nowMs.ToString("0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        return sb.ToString();
    }
}

/*
 * Checks that StartupTrace takes the process start from the operating system's record and not from
 * the clock at its first use, so time spent before that still counts.
 */
using System.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class StartupTraceTests
{
    [Fact]
    public void The_process_start_is_the_systems_start_time_however_late_it_is_first_read()
    {
        using var self = Process.GetCurrentProcess();
        var started = self.StartTime;
        // Kept once read, and not the moment it was first read.
        Assert.Equal(started, StartupTrace.ProcessStart);
        Assert.Equal(StartupTrace.ProcessStart, StartupTrace.ProcessStart);
        double since = StartupTrace.SinceProcessStart();
        // The bounds are computed after the value, so the clock has moved on and the value cannot
        // exceed the upper one; 5 seconds below allow for a pause in between.
        Assert.InRange(since, (DateTime.Now - started).TotalMilliseconds - 5_000, (DateTime.Now - started).TotalMilliseconds + 1);
    }
}

namespace EndToEnd.Tests.Harness;

/// <summary>
/// The native stack of every thread of a live process, taken with gdb before a hung game is killed, so a hang
/// that happens once under load leaves its evidence in the test output.
/// </summary>
public static class NativeStacks
{
    const int MaxLines = 600;

    /// <summary>The stacks as text, or one line saying why there are none (no gdb, no permission, timed out).</summary>
    public static string Of(int pid, int timeoutSeconds = 30)
    {
        var gdb = Display.FindOnPath("gdb");
        if (gdb == null) return "[harness] no stacks: gdb is not installed";
        try
        {
            var r = Exec.Run(gdb, new[] { "-p", pid.ToString(), "-batch", "-nx", "-ex", "set pagination off", "-ex", "thread apply all bt 20" }, timeoutSeconds);
            if (r.TimedOut) return $"[harness] no stacks: gdb took over {timeoutSeconds} s";
            // Only the threads and their frames; gdb's chatter about symbols is noise here.
            var lines = r.Output.Split('\n').Where(l => l.StartsWith("Thread ", StringComparison.Ordinal) || l.StartsWith('#')).ToList();
            // gdb lists the newest thread first; the main thread, where a hung frame loop sits, goes to the top.
            int main = lines.FindIndex(l => l.StartsWith("Thread 1 ", StringComparison.Ordinal));
            if (main > 0) lines = lines.Skip(main).Concat(lines.Take(main)).ToList();
            if (lines.Count == 0) return "[harness] no stacks: " + r.Errors.Trim().Split('\n').LastOrDefault();
            if (lines.Count > MaxLines) lines = lines.Take(MaxLines).Append($"… {lines.Count - MaxLines} more lines").ToList();
            return "[harness] native stacks before the kill:\n" + string.Join("\n", lines);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            return "[harness] no stacks: " + e.Message;
        }
    }
}

using System.Diagnostics;

namespace EndToEnd.Tests.Harness;

/// <summary>
/// The X display the game windows open on: the caller's DISPLAY, or an Xvfb this test run starts on a free number
/// and stops when the run ends.
/// </summary>
public static class Display
{
    static readonly object Gate = new();
    static string _display;
    static Process _xvfb;
    static string _failure;

    /// <summary>Why the tests cannot get a display, or null when they can.</summary>
    public static string Unavailable
    {
        get
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            return FindOnPath("Xvfb") == null ? "Xvfb is not installed (apt-get install -y xvfb) and DISPLAY is unset" : null;
        }
    }

    /// <summary>The display name (":99"), starting Xvfb on first use when needed.</summary>
    public static string Get()
    {
        lock (Gate)
        {
            if (_display != null) return _display;
            if (_failure != null) throw new InvalidOperationException(_failure);
            var own = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(own)) return _display = own;
            try { return _display = StartXvfb(); }
            catch (Exception e) { _failure = e.Message; throw; }
        }
    }

    static string StartXvfb()
    {
        var exe = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed");
        for (int n = 90; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(exe, $":{n} -screen 0 1280x1280x24 -nolisten tcp")
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            })!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine(); p.BeginErrorReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) { _xvfb = p; AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(); return $":{n}"; }
                Thread.Sleep(50);
            }
            // Lost a race for this number, or it did not come up: try the next one.
            if (!p.HasExited) { p.Kill(); p.WaitForExit(2000); }
        }
        throw new InvalidOperationException("could not start Xvfb on any display :90..:399");
    }

    static void Stop()
    {
        try { if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(2000); } } catch { }
    }

    static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>A fact that needs a window; skipped with the reason when there is no way to get a display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { if (Display.Unavailable is { } why) Skip = why; }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { if (Display.Unavailable is { } why) Skip = why; }
}

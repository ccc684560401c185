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
            try
            {
                (_display, _xvfb) = StartXvfb();
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(_xvfb);
                return _display;
            }
            catch (Exception e) { _failure = e.Message; throw; }
        }
    }

    /// <summary>
    /// A display of its own for a test that moves the real pointer (which is shared by every window on a display).
    /// Always an Xvfb, even when DISPLAY is set; disposing stops it.
    /// </summary>
    public static Private StartPrivate()
    {
        lock (Gate)
        {
            var (name, p) = StartXvfb();
            return new Private(name, p);
        }
    }

    public sealed class Private : IDisposable
    {
        readonly Process _p;
        public string Name { get; }
        internal Private(string name, Process p) { Name = name; _p = p; }
        public void Dispose() => Stop(_p);
    }

    static (string, Process) StartXvfb()
    {
        var exe = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed");
        for (int n = 90; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(exe, $":{n} -screen 0 1280x1280x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine(); p.BeginErrorReadLine();
            var sw = Stopwatch.StartNew();
            // A loaded machine may take a while to bring a server up; a number that is taken shows at once (it exits).
            while (sw.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return ($":{n}", p);
                Thread.Sleep(50);
            }
            // Lost a race for this number, or it did not come up: try the next one.
            if (!p.HasExited) { p.Kill(); p.WaitForExit(2000); }
        }
        throw new InvalidOperationException("could not start Xvfb on any display :90..:399");
    }

    static void Stop(Process p)
    {
        try { if (p is { HasExited: false }) { p.Kill(); p.WaitForExit(2000); } } catch { }
    }

    public static bool XvfbInstalled => FindOnPath("Xvfb") != null;

    internal static string FindOnPath(string name)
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

/// <summary>A fact that also needs synthetic mouse clicks (XTest); skipped with the reason when they are not possible.</summary>
public sealed class MouseFactAttribute : FactAttribute
{
    public MouseFactAttribute()
    {
        if (Display.Unavailable is { } why) Skip = why;
        else if (!Display.XvfbInstalled)
            Skip = "Xvfb is not installed; a test that moves the pointer needs a display of its own";
        else if (!X11.CanClick) Skip = "libXtst (XTest) is not installed; synthetic clicks are not possible";
    }
}

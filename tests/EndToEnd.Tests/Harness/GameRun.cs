using System.Diagnostics;
using System.Reflection;
using System.Text;
using Engine.MonoGame;

namespace EndToEnd.Tests.Harness;

/// <summary>
/// One run of the real launcher in its own process: a fresh data folder, a script, sound captured to a wave file
/// through OpenAL Soft's wave driver, stdout kept. The process is killed if it outlives the timeout.
/// </summary>
public sealed class GameRun
{
    public int ExitCode { get; private init; }
    public string Output { get; private init; }
    public string DataDir { get; private init; }
    public string WavePath { get; private init; }
    public bool TimedOut { get; private init; }

    public string PathInData(string name) => Path.Combine(DataDir, name);

    /// <summary>Lines of the game's output, for assertion messages.</summary>
    public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n{Output}";

    /// <summary>Seconds a start may take before the first script command, however slow the machine: a hung start still ends.</summary>
    public const int StartupSeconds = 240;
    /// <summary>Seconds granted per frame a command still has to run (a machine drawing two frames a second passes).</summary>
    public const double SecondsPerFrame = 0.5;
    /// <summary>Seconds granted on top of each command's frames, and for the exit after the last one.</summary>
    public const int CommandSeconds = 30;

    /// <param name="script">Null runs the game as a player would (real clock, no script).</param>
    /// <param name="timeoutSeconds">
    /// Only for runs without a script (real clock). A scripted run has no wall-clock budget: it may take as long as it
    /// keeps advancing, and is killed only when the command running gets no further within
    /// <see cref="CommandSeconds"/> plus <see cref="SecondsPerFrame"/> for each of its frames (<see cref="StartupSeconds"/>
    /// before the first command).
    /// </param>
    /// <param name="display">An X display of the test's own; the shared one when null.</param>
    /// <param name="drive">Runs while the game does, with a function returning its output so far and the game's process id.</param>
    /// <param name="environment">Extra environment variables of the game's process (a developer start, say);
    /// "DOLLMAKEOVER_CONSENT" is "allow" and "DOLLMAKEOVER_OFFLINE" is "0" unless given here.</param>
    /// <param name="program">A published executable to run instead of the launcher built next to the tests.</param>
    /// <param name="workingDirectory">The game's current folder; the run's own temporary folder when null.</param>
    /// <param name="dataDir">An earlier run's data folder, to start again on what it left; a fresh one when null.</param>
    /// <param name="prepare">Runs on the data folder before the game starts (files a test plants there).</param>
    public static GameRun Start(string scene, string script, string window = "540x960", int timeoutSeconds = 120,
                                string extraArgs = null, Action<Func<string>, int> drive = null, string display = null,
                                IReadOnlyDictionary<string, string> environment = null, string program = null,
                                string workingDirectory = null, string dataDir = null, Action<string> prepare = null)
    {
        // Deleted with the test class when it passed, kept (and named in the failure) when it did not.
        var root = TestKit.TempFolders.Make("dm-e2e");
        var data = dataDir ?? Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        prepare?.Invoke(data);
        var scriptFile = Path.Combine(root, "script.txt");
        if (script != null) File.WriteAllText(scriptFile, script);
        var wave = Path.Combine(root, "out.wav");

        var args = (program == null ? $"\"{LauncherDll}\" " : "") + $"--data-dir \"{data}\"";
        if (window != null) args += $" --window {window}";
        if (script != null) args += $" --script \"{scriptFile}\"";
        if (scene != null) args += $" --scene {scene}";
        if (extraArgs != null) args += " " + extraArgs;
        var psi = new ProcessStartInfo(program ?? "dotnet", args)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? root,
        };
        SetEnvironment(psi, root, wave, display);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;

        var commands = script == null ? null : ScriptParser.Parse(script) is { Ok: true } parsed ? parsed.Commands : null;
        var output = new StringBuilder();
        var progress = new Progress(commands);
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            progress.Saw(e.Data);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null && !e.Data.StartsWith("ALSA lib", StringComparison.Ordinal)) lock (output) output.AppendLine("[stderr] " + e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (drive != null)
        {
            try { drive(() => { lock (output) return output.ToString(); }, p.Id); }
            catch { try { p.Kill(entireProcessTree: true); } catch { } throw; }
        }
        bool exited = commands == null ? p.WaitForExit(timeoutSeconds * 1000) : WaitWhileAdvancing(p, progress);
        string stacks = null;
        if (!exited)
        {
            stacks = NativeStacks.Of(p.Id);
            try { p.Kill(entireProcessTree: true); } catch { }
            p.WaitForExit(5000);
        }
        else p.WaitForExit();
        string text;
        lock (output) text = output.ToString();
        if (!exited) text += $"\n[harness] killed: {progress.Stall()}\n{stacks}";
        return new GameRun
        {
            ExitCode = exited ? p.ExitCode : -1,
            Output = text,
            DataDir = data,
            WavePath = wave,
            TimedOut = !exited,
        };
    }

    /// <summary>The repository the tests were built in (the folder holding DollMakeover.slnx).</summary>
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "DollMakeover.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("repository root (DollMakeover.slnx) not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Sets every variable the game's start depends on, so a developer's shell cannot change what a test sees:
    /// OpenAL Soft writes to a wave file of the run's own, no inherited sound, SDL, data-folder or developer-start
    /// setting leaks in, and the XDG folders (data, Pictures for exports, config) lie inside the run's folder.
    /// </summary>
    public static void SetEnvironment(ProcessStartInfo psi, string root, string wave, string display = null)
    {
        foreach (var key in psi.Environment.Keys.ToList())
            if (key.StartsWith("ALSOFT_", StringComparison.Ordinal) || key.StartsWith("SDL_", StringComparison.Ordinal)
                || key.StartsWith("DOLLMAKEOVER_", StringComparison.Ordinal) || key.StartsWith("XDG_", StringComparison.Ordinal))
                psi.Environment.Remove(key);
        var conf = Path.Combine(root, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        psi.Environment["ALSOFT_CONF"] = conf;
        psi.Environment["ALSOFT_DRIVERS"] = "wave";
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(root, "xdg-data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "xdg-config");
        psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(root, "pictures");
        psi.Environment["DISPLAY"] = display ?? Display.Get();
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // Runs answer the consent question up front and see the internet, unless a test asks otherwise (an empty
        // consent value: ask).
        psi.Environment["DOLLMAKEOVER_CONSENT"] = "allow";
        psi.Environment["DOLLMAKEOVER_OFFLINE"] = "0";
    }

    static bool WaitWhileAdvancing(Process p, Progress progress)
    {
        while (!p.WaitForExit(200))
            if (progress.IsStalled()) return false;
        return true;
    }

    /// <summary>Which script command the game has reached, and when: the game logs each one as it starts it.</summary>
    sealed class Progress
    {
        readonly List<ScriptCommand> _commands;
        readonly Stopwatch _since = Stopwatch.StartNew();
        int _next; // commands started so far

        public Progress(List<ScriptCommand> commands) { _commands = commands; }

        public void Saw(string line)
        {
            if (_commands == null) return;
            lock (this)
            {
                if (_next < _commands.Count && line == "script: " + _commands[_next].Source) { _next++; _since.Restart(); }
            }
        }

        double Allowed()
        {
            if (_next == 0) return StartupSeconds;
            return CommandSeconds + SecondsPerFrame * FramesOf(_commands[_next - 1]);
        }

        public bool IsStalled() { lock (this) return _since.Elapsed.TotalSeconds > Allowed(); }

        public string Stall()
        {
            lock (this)
                return _next == 0 ? $"no script command started within {StartupSeconds} s"
                    : $"'{_commands[_next - 1].Source}' got no further within {Allowed():0} s";
        }

        static int FramesOf(ScriptCommand c) => c.Op switch
        {
            ScriptOp.Wait => ScriptParser.FramesFor(c.Seconds),
            ScriptOp.Frames => c.Frames,
            ScriptOp.Tap => 2,
            ScriptOp.Drag or ScriptOp.Hold => ScriptParser.FramesFor(c.Seconds) + 2,
            ScriptOp.Shot => ScriptRunner.ShotFrames,
            _ => 1,
        };
    }

    /// <summary>
    /// Waits until the game's output holds <paramref name="text"/>; false after <paramref name="seconds"/> without it
    /// (a generous bound: it is there only so that a hung game ends the test).
    /// </summary>
    public static bool WaitForOutput(Func<string> output, string text, double seconds = StartupSeconds)
    {
        var watch = Stopwatch.StartNew();
        while (!output().Contains(text, StringComparison.Ordinal))
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>The launcher built next to the tests, in the same configuration.</summary>
    public static string LauncherDll
    {
        get
        {
            var config = typeof(GameRun).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            var dll = Path.Combine(RepoRoot, "src", "DollMakeover", "bin", config, "net10.0", "DollMakeover.dll");
            return File.Exists(dll) ? dll : throw new FileNotFoundException($"launcher not built at {dll}");
        }
    }
}

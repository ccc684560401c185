using System.Diagnostics;
using System.Reflection;
using System.Text;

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

    /// <param name="script">Null runs the game as a player would (real clock, no script).</param>
    /// <param name="display">An X display of the test's own; the shared one when null.</param>
    /// <param name="drive">Runs while the game does, with a function returning its output so far and the game's process id.</param>
    /// <param name="environment">Extra environment variables of the game's process (a developer start, say);
    /// "DOLLMAKEOVER_CONSENT" is "allow" and "DOLLMAKEOVER_OFFLINE" is "0" unless given here.</param>
    /// <param name="prepareData">Fills the fresh data folder before the game starts (an earlier run's files, say).</param>
    public static GameRun Start(string scene, string script, string window = "540x960", int timeoutSeconds = 45,
                                string extraArgs = null, Action<Func<string>, int> drive = null, string display = null,
                                IReadOnlyDictionary<string, string> environment = null, Action<string> prepareData = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "dm-e2e", Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        prepareData?.Invoke(data);
        var scriptFile = Path.Combine(root, "script.txt");
        if (script != null) File.WriteAllText(scriptFile, script);
        var wave = Path.Combine(root, "out.wav");
        var conf = Path.Combine(root, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");

        var args = $"\"{LauncherDll}\" --data-dir \"{data}\" --window {window}";
        if (script != null) args += $" --script \"{scriptFile}\"";
        if (scene != null) args += $" --scene {scene}";
        if (extraArgs != null) args += " " + extraArgs;
        var psi = new ProcessStartInfo("dotnet", args)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            WorkingDirectory = root,
        };
        psi.Environment["DISPLAY"] = display ?? Display.Get();
        psi.Environment["ALSOFT_CONF"] = conf;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // Runs answer the consent question up front and see the internet, unless a test asks otherwise (an empty value: ask).
        psi.Environment["DOLLMAKEOVER_CONSENT"] = "allow";
        psi.Environment["DOLLMAKEOVER_OFFLINE"] = "0";
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;

        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null && !e.Data.StartsWith("ALSA lib", StringComparison.Ordinal)) lock (output) output.AppendLine("[stderr] " + e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (drive != null)
        {
            try { drive(() => { lock (output) return output.ToString(); }, p.Id); }
            catch { try { p.Kill(entireProcessTree: true); } catch { } throw; }
        }
        bool exited = p.WaitForExit(timeoutSeconds * 1000);
        if (!exited) { try { p.Kill(entireProcessTree: true); } catch { } p.WaitForExit(5000); }
        else p.WaitForExit();
        string text;
        lock (output) text = output.ToString();
        return new GameRun
        {
            ExitCode = exited ? p.ExitCode : -1, Output = text, DataDir = data, WavePath = wave, TimedOut = !exited,
        };
    }

    /// <summary>The launcher built next to the tests, in the same configuration.</summary>
    public static string LauncherDll
    {
        get
        {
            var config = typeof(GameRun).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "DollMakeover.slnx"))) continue;
                var dll = Path.Combine(dir.FullName, "src", "DollMakeover", "bin", config, "net10.0", "DollMakeover.dll");
                if (File.Exists(dll)) return dll;
                throw new FileNotFoundException($"launcher not built at {dll}");
            }
            throw new DirectoryNotFoundException("repository root (DollMakeover.slnx) not found above " + AppContext.BaseDirectory);
        }
    }
}

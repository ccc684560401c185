using System.Diagnostics;

namespace EndToEnd.Tests.Harness;

/// <summary>Runs a helper program to its end or its timeout, its output and errors kept apart.</summary>
public static class Exec
{
    public sealed record Result(int ExitCode, string Output, string Errors, bool TimedOut);

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static Result Run(string file, IEnumerable<string> args, int timeoutSeconds, string workingDirectory = null,
                             Dictionary<string, string> environment = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory ?? "",
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (key, value) in environment ?? new())
        {
            if (value == null) psi.Environment.Remove(key);
            else psi.Environment[key] = value;
        }
        using var p = Process.Start(psi)!;
        // Nothing is typed in: a program that asks reads the end of its input, not a wait.
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(timeoutSeconds * 1000);
        if (!exited) { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } p.WaitForExit(); }
        return new Result(exited ? p.ExitCode : -1, output.Result, errors.Result, !exited);
    }
}

/// <summary>Runs one of the tree's shell scripts from the repository root, the way a developer would.</summary>
public static class ShellScript
{
    public sealed record Result(int ExitCode, string Output);

    /// <param name="script">Path from the repository root, e.g. "bench/run.sh".</param>
    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static Result Run(string script, IEnumerable<string> args, Dictionary<string, string> environment, int timeoutSeconds)
    {
        var r = Exec.Run("bash", args.Prepend(script), timeoutSeconds, GameRun.RepoRoot, environment);
        if (r.TimedOut) throw new TimeoutException($"{script} took over {timeoutSeconds} s:\n{r.Output}{r.Errors}");
        return new Result(r.ExitCode, r.Output + r.Errors);
    }
}

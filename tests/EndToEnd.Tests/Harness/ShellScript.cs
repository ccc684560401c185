using System.Diagnostics;

namespace EndToEnd.Tests.Harness;

/// <summary>Runs one of the tree's shell scripts from the repository root, the way a developer would.</summary>
public static class ShellScript
{
    public sealed record Result(int ExitCode, string Output);

    /// <param name="script">Path from the repository root, e.g. "bench/run.sh".</param>
    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static Result Run(string script, IEnumerable<string> args, Dictionary<string, string> environment, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo("bash")
        {
            WorkingDirectory = GameRun.RepoRoot,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (key, value) in environment)
        {
            if (value == null) psi.Environment.Remove(key);
            else psi.Environment[key] = value;
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{script} took over {timeoutSeconds} s:\n{output.Result}{errors.Result}");
        }
        return new Result(p.ExitCode, output.Result + errors.Result);
    }
}

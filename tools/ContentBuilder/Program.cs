/*
 * Reads the command-line options, fills in paths under the repository for those not given, and
 * returns the result of Builder.Run as the exit code.
 */
using ContentBuilder.Core;
using ContentBuilder.Data;

namespace ContentBuilder;

public static class Program
{
    public static int Main(string[] args)
    {
        string Arg(string name, string def)
        {
            // An option given last, without a value, counts as not given.
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : def;
        }
        var repo = Arg("--repo", FindRepo());
        var src = Arg("--src", Path.Combine(repo, "content-src"));
        var outDir = Arg("--out", Path.Combine(repo, "artifacts", "content"));
        var sheets = Arg("--sheets", Path.Combine(repo, "artifacts", "contact-sheets"));
        return Builder.Run(src, outDir, sheets, args.Contains("--no-sheets"), Arg("--tool", Path.Combine(repo, "tools", "ContentBuilder")), args.Contains("--force"));
    }

    static string FindRepo()
    {
        // Climbs from the program's folder to the one holding the solution file.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "DollMakeover.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}

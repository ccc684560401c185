/*
 * Runs the content builder as a separate process into a fresh temporary folder, then compares the
 * result with the content beside the tests. The comparison goes by relative path first and by
 * SHA-256 of the bytes second. The builder must already be compiled, since the test picks up its
 * DLL and does not build it.
 */
using System.Diagnostics;
using System.Security.Cryptography;

namespace Content.Tests;

/// <summary>The same sources make the same bytes, so builds never churn and a clean clone matches everyone's content.</summary>
public class DeterminismTests
{
    [Fact]
    public async Task Building_again_from_the_same_sources_gives_identical_files()
    {
        var repo = ContentFiles.Repo;
        // Several configurations may have been built; the most recently written DLL is used, and
        // First throws if there is none.
        var tool = Directory.GetFiles(Path.Combine(repo, "tools", "ContentBuilder", "bin"), "ContentBuilder.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc).First();
        var outDir = Path.Combine(Path.GetTempPath(), "dm-content-" + Guid.NewGuid().ToString("N"), "content");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { tool, "--repo", repo, "--out", outDir, "--no-sheets", "--force" }) psi.ArgumentList.Add(arg);
            using var p = Process.Start(psi)!;
            // Standard error is read in the background while standard output is drained, because a
            // full pipe would block the child process.
            var err = p.StandardError.ReadToEndAsync();
            await p.StandardOutput.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await p.WaitForExitAsync(cts.Token);
            Assert.True(p.ExitCode == 0, await err);

            string Hash(string root, string f) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path.Combine(root, f))));
            List<string> Files(string root) => Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).OrderBy(f => f, StringComparer.Ordinal).ToList();
            var a = Files(ContentFiles.Root);
            var b = Files(outDir);
            // the test output may also hold files of earlier builds; every file made now must be there, byte for byte
            Assert.Subset(a.ToHashSet(), b.ToHashSet());
            var differ = b.Where(f => Hash(ContentFiles.Root, f) != Hash(outDir, f)).ToList();
            Assert.Empty(differ);
        }
        finally
        {
            // Removes the unique parent folder, not just "content"; a failed delete must not hide
            // the test's own result.
            try { Directory.Delete(Path.GetDirectoryName(outDir)!, true); } catch { }
        }
    }
}

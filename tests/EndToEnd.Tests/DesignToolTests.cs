using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

/// <summary>
/// A designer's edit in the "GD" scene outlives the build: the real game nudges an item and one of its sub-pieces
/// and saves, the content tool rebuilds from the edited sources, and the change is in the rebuilt item and on the
/// contact sheet. Works on a copy of content-src so the repository is never written.
/// </summary>
[Collection(HeavyBuilds.Name)]
public sealed class DesignToolTests
{
    static string Repo => GameRun.RepoRoot;

    static (float x, float y) Xy(JsonElement v) => (v.GetProperty("X").GetSingle(), v.GetProperty("Y").GetSingle());

    static JsonElement Item(string contentRoot, string name)
    {
        using var d = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentRoot, "ItemData", "Hair", name + ".json")));
        return d.RootElement.Clone();
    }

    [WindowFact]
    public void Nudged_item_and_sub_piece_are_kept_by_the_next_content_build_and_shown_on_the_contact_sheet()
    {
        var root = Path.Combine(Path.GetTempPath(), "dm-design", Guid.NewGuid().ToString("N"));
        var src = Path.Combine(root, "content-src");
        TestKit.TestHost.CopyTree(Path.Combine(Repo, "content-src"), src);
        var fitted = Item(Path.Combine(Repo, "artifacts", "content"), "Hair_102");

        // The HAIR quick-access button, the second preview (Hair_102), five steps right, then its back piece five down.
        var script = string.Join("\n", "wait 0.5", "tap 826 42", "wait 0.2", "tap 304 260", "wait 0.2",
            "key Right", "key Right", "key Right", "key Right", "key Right",
            "key Tab", "key Down", "key Down", "key Down", "key Down", "key Down",
            "wait 0.1", "shot design.png", "key Enter", "wait 0.1",
            "expect-log GD: wrote content-src/items/placement/Hair.json Hair_102", "quit", "");
        var run = GameRun.Start("GD", script, extraArgs: $"--content-src \"{src}\"");
        Assert.True(run.ExitCode == 0, run.ToString());

        var placement = File.ReadAllText(Path.Combine(src, "items", "placement", "Hair.json"));
        Assert.Single(placement.Split('\n'), l => l.StartsWith("  \"Hair_102\": {\"position\":[", StringComparison.Ordinal));

        // The content build, from the edited sources, with its contact sheets.
        var built = Path.Combine(root, "content");
        var sheets = Path.Combine(root, "sheets");
        var config = typeof(DesignToolTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var tool = Path.Combine(Repo, "tools", "ContentBuilder", "bin", config, "net10.0", "ContentBuilder.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{tool}\" --src \"{src}\" --out \"{built}\" --sheets \"{sheets}\" --tool \"{Path.Combine(Repo, "tools", "ContentBuilder")}\"")
        { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        using (var p = Process.Start(psi)!)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(300_000), "content build timed out");
            Assert.True(p.ExitCode == 0, output.Result + errors.Result);
        }

        var rebuilt = Item(built, "Hair_102");
        var (fx, fy) = Xy(fitted.GetProperty("_position"));
        var (rx, ry) = Xy(rebuilt.GetProperty("_position"));
        Assert.Equal(fx + 0.1f, rx, 3);
        Assert.Equal(fy, ry, 3);
        var (sx, sy) = Xy(fitted.GetProperty("_subPieces")[0].GetProperty("Position"));
        var (qx, qy) = Xy(rebuilt.GetProperty("_subPieces")[0].GetProperty("Position"));
        Assert.Equal(sx, qx, 3);
        Assert.Equal(sy - 0.1f, qy, 3);
        // Everything else the tool makes is as before.
        Assert.Equal(File.ReadAllText(Path.Combine(Repo, "artifacts", "content", "ItemData", "Hair", "Hair_103.json")),
                     File.ReadAllText(Path.Combine(built, "ItemData", "Hair", "Hair_103.json")));

        // On the hair sheet only Hair_102's cell changed: eight cells a row, 420 px high, Hair_101's three colours first.
        var before = Png.Load(Path.Combine(Repo, "artifacts", "contact-sheets", "items_Hair.png"));
        var after = Png.Load(Path.Combine(sheets, "items_Hair.png"));
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        int changed = 0, outside = 0, cellW = after.Width / 8;
        for (int y = 0; y < after.Height; y += 2)
            for (int x = 0; x < after.Width; x += 2)
            {
                if (before.Distance(x, y, after.At(x, y)) < 24) continue;
                changed++;
                if (x < 3 * cellW || x >= 4 * cellW || y >= 420) outside++;
            }
        Assert.True(changed > 50, $"only {changed} pixels of the hair sheet changed");
        Assert.Equal(0, outside);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Repo, "artifacts", "contact-sheets", "items_Eyes.png")),
                     File.ReadAllBytes(Path.Combine(sheets, "items_Eyes.png")));
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}

using System.Diagnostics;
using System.Text.RegularExpressions;
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

/// <summary>
/// A self-contained linux-x64 publish into a temporary folder, moved elsewhere once published, as a player who
/// downloads the folder gets it. Published once for the class; each test works on its own copy.
/// </summary>
public sealed class PublishedFolder : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "dm-publish", Guid.NewGuid().ToString("N"));
    readonly Lazy<string> _folder;

    public PublishedFolder() { _folder = new Lazy<string>(Publish); }

    /// <summary>The published folder after it was moved away from where it was published.</summary>
    public string Folder => _folder.Value;

    public string Log { get; private set; } = "";

    string Publish()
    {
        // Through the script the README gives, so the script itself stays true.
        var result = ShellScript.Run("publish.sh", new[] { "linux-x64" }, new() { ["PUBLISH_OUT"] = Path.Combine(Root, "out") }, 600);
        Log = result.Output;
        var first = Path.Combine(Root, "out", "linux-x64");
        if (result.ExitCode != 0 || !Directory.Exists(first)) throw new InvalidOperationException("publish.sh failed:\n" + Log);
        var moved = Path.Combine(Root, "moved", "Doll Makeover");
        Directory.CreateDirectory(Path.GetDirectoryName(moved)!);
        Directory.Move(first, moved);
        return moved;
    }

    /// <summary>A copy of the published folder of the caller's own (to break without touching the others').</summary>
    public string Copy(string name)
    {
        var to = Path.Combine(Root, name);
        TestKit.TestHost.CopyTree(Folder, to);
        return to;
    }

    public void Dispose()
    {
        try { if (Directory.Exists(Root)) Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Tests that publish or run the content tool use every core for a while: they run on their own, after the
/// others, so the timed game runs of the other classes do not starve.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeavyBuilds
{
    public const string Name = "Heavy builds";
}

[Collection(HeavyBuilds.Name)]
public sealed class PublishTests : IClassFixture<PublishedFolder>
{
    readonly PublishedFolder _f;
    public PublishTests(PublishedFolder f) { _f = f; }

    static string Elsewhere() => TestKit.TempFolders.Make("dm-e2e", "cwd-");

    [WindowFact]
    public void Published_folder_runs_by_itself_from_another_folder_and_opens_the_lobby()
    {
        var folder = _f.Folder;
        foreach (var file in new[] { "DollMakeover", "libSDL2-2.0.so.0", "libopenal.so", "DollMakeover.desktop", "DollMakeover.png",
                                     "Content/Fonts/Quicksand-Bold.ttf", "Content/Localization/LanguageData.json", "Content/Icon/Icon_256.png" })
            Assert.True(File.Exists(Path.Combine(folder, file)), $"{file} is not in the published folder");
        Assert.Contains("Exec=", File.ReadAllText(Path.Combine(folder, "DollMakeover.desktop")));

        long icon = -1;
        var run = GameRun.Start(null, "wait 11\nexpect-log Start run Lobby\nshot lobby.png\nquit\n", timeoutSeconds: 90,
            program: Path.Combine(folder, "DollMakeover"), workingDirectory: Elsewhere(),
            drive: (output, pid) =>
            {
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed.TotalSeconds < 60 && !output().Contains("script: wait 11", StringComparison.Ordinal)) Thread.Sleep(100);
                for (int i = 0; i < 20 && icon < 0; i++) { icon = X11.IconWidth(Display.Get(), "Doll Makeover", pid); Thread.Sleep(100); }
            });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Output);
        Assert.Equal(256, icon);

        // Design-canvas points; the shot is half size. The pink play button and the blue album button of the lobby.
        var shot = Png.Load(run.PathInData("lobby.png"));
        var play = shot.At(430 / 2, 1700 / 2);
        Assert.True(play.r > 220 && play.g < 190 && play.b > 150 && play.r > play.g + 50, $"play button at {play}");
        var album = shot.At(255 / 2, 100 / 2);
        Assert.True(album.b > album.r + 60, $"album button at {album}");
    }

    public static TheoryData<string, string> Breakages => new()
    {
        { "Content", "" },
        { "Content/Localization", "Localization/LanguageData.json missing" },
        { "Content/Fonts", "Fonts/*.ttf missing" },
    };

    [WindowTheory, MemberData(nameof(Breakages))]
    public void Published_folder_without_its_content_exits_non_zero_naming_the_folder(string removed, string named)
    {
        var folder = _f.Copy("broken-" + removed.Replace('/', '-'));
        Directory.Delete(Path.Combine(folder, removed), true);
        var run = GameRun.Start(null, "wait 1\nshot never.png\nquit\n", timeoutSeconds: 60,
            program: Path.Combine(folder, "DollMakeover"), workingDirectory: Elsewhere());
        Assert.True(run.ExitCode == 5, run.ToString());
        Assert.Contains($"[error] content: the game's content is missing or damaged in {Path.Combine(folder, "Content")}", run.Output);
        Assert.Contains(named, run.Output);
        Assert.Contains("Rebuild or republish the game", run.Output);
        Assert.DoesNotContain("script: wait 1", run.Output);
        Assert.False(File.Exists(run.PathInData("never.png")));
    }

    [WindowFact]
    public void Published_game_has_native_code_for_its_first_frame()
    {
        // Compiled assembly by assembly, the renderer's first upload alone jitted 17 methods of MonoGame's SetData<byte>.
        var run = GameRun.Start(null, "frames 2\nquit\n", program: Path.Combine(_f.Folder, "DollMakeover"), workingDirectory: Elsewhere());
        Assert.True(run.ExitCode == 0, run.ToString());
        var m = Regex.Match(run.Output, @"startup: the first frame compiled (\d+) methods on the main thread \((\d+\.\d) ms\)");
        Assert.True(m.Success, run.ToString());
        Assert.InRange(int.Parse(m.Groups[1].Value), 0, 8);
    }

    [WindowFact]
    public void Bench_startup_times_the_published_game_and_the_bare_window()
    {
        var env = BenchScriptTests.DisplayFor();
        env["STARTUP_GAME"] = _f.Copy("startup");
        env["PUBLISH_OUT"] = Path.Combine(_f.Root, "bench");
        var r = ShellScript.Run("bench/startup.sh", new[] { "1" }, env, 600);
        Assert.True(r.ExitCode == 0, r.Output);
        foreach (var who in new[] { "game", "bare" })
        {
            var m = Regex.Match(r.Output, $@"startup: {who} first frame (\d+) ms, median (\d+) ms");
            Assert.True(m.Success, $"no {who} start-up time in:\n{r.Output}");
            Assert.InRange(int.Parse(m.Groups[1].Value), 1, 60_000);
        }
        Assert.Matches(@"size: game \S+ \(content \S+\), bare \S+", r.Output);
    }
}

using System.Text.RegularExpressions;
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

/// <summary>
/// The scripted looks kept next to the code they show (popups, daily reward, album, design tool, the ending): each is
/// run by the real game, must end with exit code 0 (every expect-log met, no exception logged) and must leave every
/// screenshot it names, a real picture at the window's size.
/// </summary>
public class ScriptsInTheTreeTests
{
    // the script (path from the repository root), the window, the scene, a developer start, what the data folder holds first
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        { Ending, "540x960", null, "doll=0,step=16", null },
        { Ending, "768x1024", null, "doll=0,step=16", null },
        { "tests/Game.Tests/ui/scripts/ui_screens.txt", "540x960", "popups", null, null },
        { "tests/Game.Tests/ui/settings/settings_popups.txt", "540x960", "popups", null, null },
        { "tests/Game.Tests/ui/daily/scripts/daily_claim.txt", "540x960", "popups", null, null },
        { "tests/Game.Tests/ui/daily/scripts/daily_claim_x2.txt", "540x960", "popups", null, null },
        { "tests/Game.Tests/ui/album/album_popup.txt", "540x960", "popups", null, "eight photos" },
        { "tests/Game.Tests/dress_up/scripts/design_tool.txt", "540x960", "GD", null, null },
    };

    const string Ending = "tests/EndToEnd.Tests/scripts/ending_doll0.txt";

    // Taps of a script on controls held to a window edge (the rest are centred and fit any window).
    static readonly Dictionary<string, Dictionary<string, Scripts.Edge>> EdgeTaps = new()
    {
        [Ending] = new() { ["tap 818 1698"] = Scripts.Edge.Left, ["tap 971 1367"] = Scripts.Edge.Right },
    };

    [WindowTheory, MemberData(nameof(Cases))]
    public void Scripted_look_runs_to_its_end_and_leaves_every_screenshot_it_names(string script, string window, string scene, string devStart, string prepared)
    {
        var env = new Dictionary<string, string>();
        if (devStart != null) env["DOLLMAKEOVER_DEV_START"] = devStart;
        string pictures = null;
        var text = Scripts.AtWindow(Scripts.Text(script), window, EdgeTaps.GetValueOrDefault(script));
        // The album saves into the pictures folder: its variable joins env before the game starts.
        var run = GameRun.Start(scene, text, window, timeoutSeconds: 240, environment: env, prepare: data =>
        {
            if (prepared != "eight photos") return;
            pictures = Path.Combine(Path.GetDirectoryName(data)!, "pictures");
            env["XDG_PICTURES_DIR"] = pictures;
            EightPhotos(data);
        });
        Assert.True(run.ExitCode == 0, run.ToString());
        var size = window.Split('x').Select(int.Parse).ToArray();
        ShotsExist(run, script, size[0], size[1]);
        if (pictures != null) Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Doll Makeover"), "*.png", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Each "shot NAME" of the script is in the data folder, at the window's size, and not one flat colour (an ad
    /// stand-in's dark screen still shows its label and the faint game under it).
    /// </summary>
    internal static void ShotsExist(GameRun run, string script, int width = 540, int height = 960)
    {
        var names = Regex.Matches(Scripts.Text(script), @"^shot\s+(\S+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            var file = run.PathInData(name);
            Assert.True(File.Exists(file), name + " was not saved\n" + run);
            var png = Png.Load(file);
            Assert.Equal((width, height), (png.Width, png.Height));
            var first = png.At(0, 0);
            int differ = 0;
            for (int y = 0; y < png.Height; y += 8)
                for (int x = 0; x < png.Width; x += 8)
                    if (png.Distance(x, y, first) > 10) differ++;
            Assert.True(differ > 40, $"{name} is nearly one flat colour ({differ} samples differ)");
        }
    }

    // The album's pages need photos to show: eight of them make a full first page and a second one.
    static void EightPhotos(string data)
    {
        var folder = Path.Combine(data, "CaptureImage");
        Directory.CreateDirectory(folder);
        for (int n = 0; n < 8; n++)
        {
            var px = new byte[72 * 98 * 4];
            for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(30 * n); px[i + 1] = (byte)(i / 4 % 72 * 3); px[i + 2] = 180; px[i + 3] = 255; }
            File.WriteAllBytes(Path.Combine(folder, $"CameraCapture_{n}.jpg"), Engine.ImageCodec.EncodeJpeg(px, 72, 98, 75));
        }
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"version\":1,\"ints\":{\"totalScreenShot\":8,\"isClearData\":0},\"floats\":{},\"strings\":{\"versionCode\":\"1.0.0\"}}");
    }

    /// <summary>
    /// Every script file in the tree (scripts under tests/, shell scripts anywhere) is named by some end-to-end test,
    /// or sourced by a shell script that is, so none can rot unseen.
    /// </summary>
    [Fact]
    public void Every_script_in_the_tree_is_run_by_an_end_to_end_test()
    {
        static bool Kept(string f) => !f.Contains("/obj/") && !f.Contains("/bin/") && !f.Contains("/.git/") && !f.Contains("/artifacts/");
        string Rel(string f) => Path.GetRelativePath(Scripts.Repo, f).Replace('\\', '/');
        var sources = string.Concat(Directory.GetFiles(Path.Combine(Scripts.Repo, "tests", "EndToEnd.Tests"), "*.cs", SearchOption.AllDirectories)
            .Where(Kept).Select(File.ReadAllText));
        var scripts = Directory.GetFiles(Path.Combine(Scripts.Repo, "tests"), "*", SearchOption.AllDirectories)
            .Where(f => Kept(f) && f.EndsWith(".txt"))
            .Concat(Directory.GetFiles(Scripts.Repo, "*.sh", SearchOption.AllDirectories).Where(Kept))
            .Select(Rel).Distinct().ToList();
        Assert.NotEmpty(scripts);
        Assert.Contains("publish.sh", scripts);
        bool Named(string s) => sources.Contains('"' + Path.GetFileName(s) + '"') || sources.Contains('"' + s + '"');
        var run = scripts.Where(Named).ToList();
        // A helper a run script sources (". bench/xvfb.sh") runs with it.
        bool Sourced(string s) => run.Any(r => r.EndsWith(".sh") && File.ReadAllText(Path.Combine(Scripts.Repo, r)).Contains(". " + s));
        var unrun = scripts.Where(s => !Named(s) && !Sourced(s)).ToList();
        Assert.True(unrun.Count == 0, "run by no test: " + string.Join(", ", unrun));
    }
}

/// <summary>
/// The screens' scripted runs one after another: a first launch from a clean folder, a second start on that folder
/// in Spanish, and a lobby whose player has unlocked three more dolls.
/// </summary>
public sealed class ScreensChainRun
{
    public const string First = "tests/EndToEnd.Tests/scripts/screens_first_run.txt";
    public const string Second = "tests/EndToEnd.Tests/scripts/screens_second_run.txt";
    public const string Unlocked = "tests/EndToEnd.Tests/scripts/screens_unlocked.txt";

    readonly Lazy<GameRun> _first = new(() => GameRun.Start(null, Scripts.Text(First), timeoutSeconds: 360));
    readonly Lazy<GameRun> _unlocked = new(() => GameRun.Start(null, Scripts.Text(Unlocked), timeoutSeconds: 240, prepare: data =>
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"version\":1,\"ints\":{\"dollUnlocked\":3,\"curenDoll\":0,\"isClearData\":0,\"is_show_daily\":1,\"languageId\":0},\"floats\":{},\"strings\":{\"versionCode\":\"1.0.0\"}}")));
    readonly Lazy<GameRun> _second;

    public ScreensChainRun()
    {
        _second = new(() => GameRun.Start(null, Scripts.Text(Second), timeoutSeconds: 240, prepare: data =>
        {
            Scripts.CopyFolder(FirstRun.DataDir, data);
            var file = Path.Combine(data, "prefs.json");
            var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
            prefs["ints"]!["languageId"] = 1;
            File.WriteAllText(file, prefs.ToJsonString());
        }));
    }

    public GameRun FirstRun => _first.Value;
    public GameRun SecondRun => _second.Value;
    public GameRun UnlockedRun => _unlocked.Value;
}

public sealed class ScreensChainTests : IClassFixture<ScreensChainRun>
{
    readonly ScreensChainRun _f;
    public ScreensChainTests(ScreensChainRun f) { _f = f; }

    [WindowFact]
    public void A_first_launch_plays_doll_0_from_her_care_to_her_shoes_and_home_and_back()
    {
        Assert.True(_f.FirstRun.ExitCode == 0, _f.FirstRun.ToString());
        ScriptsInTheTreeTests.ShotsExist(_f.FirstRun, ScreensChainRun.First);
    }

    [WindowFact]
    public void A_second_start_in_spanish_resumes_her_with_her_choices()
    {
        Assert.True(_f.SecondRun.ExitCode == 0, _f.SecondRun.ToString());
        ScriptsInTheTreeTests.ShotsExist(_f.SecondRun, ScreensChainRun.Second);
    }

    [WindowFact]
    public void The_lobby_with_three_more_dolls_unlocked_moves_by_key_and_by_drag()
    {
        Assert.True(_f.UnlockedRun.ExitCode == 0, _f.UnlockedRun.ToString());
        ScriptsInTheTreeTests.ShotsExist(_f.UnlockedRun, ScreensChainRun.Unlocked);
    }
}

using System.Text.Json;
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

static class Scripts
{
    /// <summary>A script file by its path from the repository root.</summary>
    public static string Text(string repoPath) => File.ReadAllText(Path.Combine(Repo, repoPath));

    public static readonly string Repo = FindRepo();

    static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DollMakeover.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The window edge a control is held to: the canvas widens with a wider window and takes it along.</summary>
    public enum Edge { Left, Right }

    /// <summary>
    /// The script with each of <paramref name="edgeTaps"/> ("tap X Y" lines on controls held to a window edge) moved to
    /// where that control is in a <paramref name="window"/> ("WxH") window. Script points are on the design canvas
    /// centred in the window; a window wider than it has a wider canvas, whose edges lie beyond the design canvas's.
    /// </summary>
    public static string AtWindow(string script, string window, IReadOnlyDictionary<string, Edge> edgeTaps)
    {
        if (edgeTaps == null || edgeTaps.Count == 0) return script;
        var size = window.Split('x').Select(float.Parse).ToArray();
        float scale = MathF.Min(size[0] / 1080f, size[1] / 1920f);
        float beyond = (size[0] / scale - 1080f) / 2f;
        var lines = script.Split('\n');
        foreach (var (tap, edge) in edgeTaps)
        {
            int at = Array.FindIndex(lines, l => l.Trim() == tap);
            if (at < 0) throw new ArgumentException($"the script has no line \"{tap}\"");
            var xy = tap.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float x = float.Parse(xy[1]) + (edge == Edge.Left ? -beyond : beyond);
            lines[at] = $"tap {x:0} {xy[2]}";
        }
        return string.Join('\n', lines);
    }

    public static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)), true);
    }

    public static int PrefInt(string dataDir, string key)
    {
        using var d = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        return d.RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : -1;
    }

    /// <summary>Lines the game logged (not the script runner's echo of its commands) that contain <paramref name="text"/>.</summary>
    public static int Lines(string output, string text)
        => output.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal) && !l.StartsWith("script: ", StringComparison.Ordinal));

    /// <summary>Mean largest-channel difference of two screenshots of one size.</summary>
    public static double Difference(Png a, Png b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long sum = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2) sum += a.Distance(x, y, b.At(x, y));
        return sum / (double)((a.Width / 2) * (a.Height / 2));
    }
}

/// <summary>
/// Doll 0 from her background to the check-out, the window closed there, and a second start on the same data folder.
/// </summary>
public sealed class QuitAtCheckOutRun
{
    const string Folder = "tests/EndToEnd.Tests/scripts/";
    readonly Lazy<(GameRun first, GameRun second)> _runs = new(() =>
    {
        var first = GameRun.Start(null, Scripts.Text(Folder + "ending_quit_doll0.txt"), timeoutSeconds: 240,
            environment: new Dictionary<string, string> { ["DOLLMAKEOVER_DEV_START"] = "doll=0,step=16" });
        var second = GameRun.Start(null, Scripts.Text(Folder + "ending_quit_restart.txt"), timeoutSeconds: 240,
            prepare: data => Scripts.CopyFolder(first.DataDir, data));
        return (first, second);
    });
    public GameRun First => _runs.Value.first;
    public GameRun Second => _runs.Value.second;
}

public sealed class QuitAtCheckOutTests : IClassFixture<QuitAtCheckOutRun>
{
    readonly QuitAtCheckOutRun _f;
    public QuitAtCheckOutTests(QuitAtCheckOutRun f) { _f = f; }

    [WindowFact]
    public void Closing_at_the_check_out_after_the_photo_leaves_the_next_doll_at_her_first_step_on_disk()
    {
        var run = _f.First;
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(run.PathInData("CaptureImage/CameraCapture_0.jpg")));
        Assert.Equal((1, 0, 0), (Scripts.PrefInt(run.DataDir, "curenDoll"), Scripts.PrefInt(run.DataDir, "currentStep"), Scripts.PrefInt(run.DataDir, "latestStep")));
        using var play = JsonDocument.Parse(File.ReadAllText(run.PathInData("UserData/PlayData.json")));
        Assert.Equal(0, play.RootElement.GetProperty("Data").GetArrayLength());
    }

    [WindowFact]
    public void The_next_start_plays_doll_1_from_her_first_step_in_her_default_clothes()
    {
        var run = _f.Second;
        Assert.True(run.ExitCode == 0, run.ToString());
        var output = run.Output;
        int loaded = output.IndexOf("====> Load Doll Complete 1", StringComparison.Ordinal);
        Assert.True(loaded >= 0, run.ToString());
        var after = output[loaded..];
        Assert.Contains("Current Step 0", after);
        Assert.DoesNotContain("Current Step 19", after);
        // Nothing of doll 0's play-through is worn: no choice was kept to restore.
        using var play = JsonDocument.Parse(File.ReadAllText(run.PathInData("UserData/PlayData.json")));
        Assert.All(play.RootElement.GetProperty("Data").EnumerateArray(), e => Assert.Equal(-1, e.GetProperty("SelectIndex").GetInt32()));
        Assert.Equal(0, Scripts.PrefInt(run.DataDir, "currentStep"));
    }
}

/// <summary>Claim ×2 on the daily reward with Enter and Esc pressed while the rewarded stand-in is on screen.</summary>
public sealed class ClaimTwiceKeysRun
{
    readonly Lazy<GameRun> _run = new(() => GameRun.Start("popups", Scripts.Text("tests/EndToEnd.Tests/scripts/daily_claim_x2_keys.txt"), timeoutSeconds: 240));
    public GameRun Run => _run.Value;
    public Png Shot(string name) => Png.Load(Run.PathInData(name));
}

public sealed class ClaimTwiceKeysTests : IClassFixture<ClaimTwiceKeysRun>
{
    readonly ClaimTwiceKeysRun _f;
    public ClaimTwiceKeysTests(ClaimTwiceKeysRun f) { _f = f; }

    [WindowFact]
    public void Keys_pressed_during_the_ad_claim_nothing_and_the_ad_claims_exactly_its_two_days()
    {
        var run = _f.Run;
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(2, Scripts.PrefInt(run.DataDir, "dailyRewardCount"));
        Assert.Equal(1, Scripts.Lines(run.Output, "LogEvent claim_day_1"));
        Assert.Equal(1, Scripts.Lines(run.Output, "LogEvent claim_day_2"));
        Assert.Equal(2, Scripts.Lines(run.Output, "LogEvent claim_day_"));
        // Both days come from the ad's reward, after it: none from a key pressed under it.
        Assert.True(run.Output.IndexOf("On Reward Received", StringComparison.Ordinal) < run.Output.IndexOf("LogEvent claim_day_1", StringComparison.Ordinal), run.ToString());
    }

    [WindowFact]
    public void The_popup_is_still_open_when_the_ad_ends()
    {
        var popup = _f.Shot("keys_01_popup.png");
        var after = _f.Shot("keys_03_after_ad.png");
        var closed = _f.Shot("keys_04_closed.png");
        double toPopup = Scripts.Difference(after, popup), toClosed = Scripts.Difference(after, closed);
        Assert.True(toPopup * 2 < toClosed, $"after the ad the screen is {toPopup:0.0} from the open popup and {toClosed:0.0} from the closed one");
    }
}

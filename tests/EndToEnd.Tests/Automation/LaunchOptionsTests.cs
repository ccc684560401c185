/*
 * Runs command lines through LaunchOptions.Parse and checks both outcomes. A refused line gives
 * null options and an error containing the expected reason; an accepted one gives the parsed
 * values and a null error. Nothing is launched.
 */
using DollMakeover;
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests.Automation;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// The reason is a fragment of the message, so the rest of the wording may change. In
    /// "--data-dir --scene demo" the next option must not be swallowed as the missing folder.
    /// </summary>
    public static TheoryData<string, string> Rejected => new()
    {
        { "--window 768", "--window" },
        { "--window 10x10", "--window" },
        { "--window 768x-5", "--window" },
        { "--bench demo", "--bench needs" },
        { "--bench demo 0", "> 0" },
        { "--bench demo soon", "> 0" },
        { "--scene", "--scene needs" },
        { "--data-dir --scene demo", "--data-dir needs" },
        { "--fullscreen", "unknown option" },
        { "--script a.txt --bench demo 5", "cannot run together" },
        { "--content-src /nowhere/content-src", "has no items folder" },
        { "--content-src", "--content-src needs" },
        { "--bench-engine-only", "needs --bench" },
    };

    [Theory, MemberData(nameof(Rejected))]
    public void Bad_command_line_is_refused_with_a_reason(string args, string reason)
    {
        var o = LaunchOptions.Parse(args.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = LaunchOptions.Parse("--data-dir /tmp/d --scene demo --window 768x1024 --script s.txt".Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal(("/tmp/d", "demo", 768, 1024, "s.txt", true), (o.DataDir, o.Scene, o.WindowWidth, o.WindowHeight, o.ScriptFile, o.WindowGiven));
        var src = Path.Combine(GameRun.RepoRoot, "content-src");
        // Passed as an array, so a repo path with spaces stays one argument. The folder must be
        // real, since one without an items folder is refused.
        Assert.Equal(src, LaunchOptions.Parse(new[] { "--content-src", src }, out _).ContentSrc);
        var b = LaunchOptions.Parse("--bench demo 2.5".Split(' '), out _);
        Assert.Equal(("demo", 2.5, false), (b.BenchScene, b.BenchSeconds, b.BenchEngineOnly));
        // The flag stands before --bench here, so the check that it needs --bench cannot depend on
        // order.
        Assert.True(LaunchOptions.Parse("--bench-engine-only --bench demo 2".Split(' '), out _).BenchEngineOnly);
        var none = LaunchOptions.Parse(Array.Empty<string>(), out _);
        // WindowGiven tells the default 540 × 960 from a size that was asked for.
        Assert.Equal((540, 960, false), (none.WindowWidth, none.WindowHeight, none.WindowGiven));
    }
}

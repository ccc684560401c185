using EndToEnd.Tests.Harness;
using Engine.MonoGame;
using static Engine.MonoGame.WindowPlacement;

namespace EndToEnd.Tests.Automation;

public sealed class WindowPlacementTests
{
    static readonly Area Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    public static TheoryData<Area, Area[], Area> FitCases => new()
    {
        // Where it was, on the display it was on.
        { new(100, 50, 540, 960), new[] { Left }, new(100, 50, 540, 960) },
        { new(2000, 10, 540, 960), new[] { Left, Right }, new(2000, 10, 540, 960) },
        // The right monitor is gone: back onto the first display, wholly inside it.
        { new(2000, 10, 540, 960), new[] { Left }, new(1380, 10, 540, 960) },
        // Bigger than the display it lands on: shrunk to it.
        { new(1900, -40, 1080, 1920), new[] { Left, Right }, new(1920, 0, 1080, 1024) },
        // Partly off the top-left: pulled in.
        { new(-300, -200, 540, 960), new[] { Left }, new(0, 0, 540, 960) },
        // SDL could not tell: kept.
        { new(5000, 5000, 540, 960), Array.Empty<Area>(), new(5000, 5000, 540, 960) },
    };

    [Theory, MemberData(nameof(FitCases))]
    public void Remembered_window_is_fitted_onto_a_display_that_exists(Area saved, Area[] displays, Area expected)
        => Assert.Equal(expected, Fit(saved, displays));

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, -5)]
    public void Nonsense_remembered_size_is_ignored(int w, int h)
    {
        var prefs = new PreferenceStore(Path.Combine(TestKit.TestHost.NewTempDir(), "prefs.json"), new Log { EchoToConsole = false });
        Assert.Null(Load(prefs));
        Store(prefs, new Area(10, 20, w, h), fullScreen: true);
        Assert.Null(Load(prefs));
        Store(prefs, new Area(10, 20, 600, 900), fullScreen: true);
        Assert.Equal(new Saved(new Area(10, 20, 600, 900), true), Load(prefs));
    }

    [WindowFact]
    public void Window_opens_as_it_was_left_unless_the_command_line_names_a_size()
    {
        var first = GameRun.Start("demo", "wait 0.2\nquit\n", window: "600x900");
        Assert.True(first.ExitCode == 0, first.ToString());
        var prefs = Path.Combine(first.DataDir, "prefs.json");
        Assert.Contains("\"window_width\": 600", File.ReadAllText(prefs));

        string Again(string window)
        {
            var next = GameRun.Start("demo", "wait 0.2\nshot again.png\nquit\n", window: window, dataDir: first.DataDir);
            Assert.True(next.ExitCode == 0, next.ToString());
            var shot = Png.Load(Path.Combine(first.DataDir, "again.png"));
            return $"{shot.Width}x{shot.Height}";
        }
        Assert.Equal("600x900", Again(null));
        Assert.Equal("540x960", Again("540x960"));
        // What is remembered is the window as it last closed, whatever opened it.
        Assert.Equal("540x960", Again(null));

        // Full screen comes back full screen, and leaving it returns to the windowed size it was left at.
        var full = GameRun.Start("demo", "key F11\nwait 0.2\nquit\n", window: "600x900", dataDir: first.DataDir);
        Assert.True(full.ExitCode == 0, full.ToString());
        var back = GameRun.Start("demo", "wait 0.2\nkey F11\nwait 0.2\nshot windowed.png\nquit\n", window: null, dataDir: first.DataDir);
        Assert.True(back.ExitCode == 0, back.ToString());
        Assert.Contains("window: restored 600x900 at", back.Output);
        Assert.Contains(", full screen", back.Output);
        Assert.True(back.Output.IndexOf("window: full screen", StringComparison.Ordinal) < back.Output.IndexOf("window: windowed", StringComparison.Ordinal), back.Output);
        var windowed = Png.Load(Path.Combine(first.DataDir, "windowed.png"));
        Assert.Equal("600x900", $"{windowed.Width}x{windowed.Height}");
    }
}

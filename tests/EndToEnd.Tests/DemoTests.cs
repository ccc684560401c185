/*
 * Plays the demo in a real game process through GameRun and judges it from outside, by exit code,
 * log lines, captured sound and screenshot pixels. The checks in DemoTests share one scripted run,
 * so they read its finished results and a change to that script touches them together. The later
 * classes start their own runs, because they need another window shape, a bad script, real window
 * events or a game that never ends. Scripted taps and drags use 1080 × 1920 design-canvas units,
 * while screenshots and real mouse clicks use window pixels.
 */
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

/// <summary>One scripted run of the demo in a 540 × 960 window (half the design canvas), shared by the checks.</summary>
public sealed class DemoRun
{
    /// <summary>
    /// The checks depend on these numbers. The strokes run at y 890 over x 120–440 and 600–1000,
    /// and Points samples on and around them, so moving a drag means moving its points. The pause
    /// check also looks for the second tap by its exact text in the log.
    /// </summary>
    public const string Script = """
        wait 0.3
        # The button plays a chime and opens the pause panel; OK closes it.
        tap 270 1290
        wait 0.6
        tap 540 485
        wait 0.6
        # Across the erase panel, then through the heart and out past it.
        drag 120 890 440 890 0.4
        drag 600 890 1000 890 0.4
        wait 3.5
        shot demo.png
        expect-log demo: button clicked
        quit
        """;

    /// <summary>
    /// The game starts when a test first reads Run, and later reads get the same result. Lazy also
    /// keeps an exception thrown by the start, so a failed launch is rethrown to later tests
    /// instead of being tried again.
    /// </summary>
    readonly Lazy<GameRun> _run = new(() => GameRun.Start("demo", Script));
    readonly Lazy<Png> _shot;
    /// <summary>
    /// Built in the constructor because a field initializer cannot use the instance member Run.
    /// Reading Shot therefore plays the run first if nothing has yet.
    /// </summary>
    public DemoRun() { _shot = new Lazy<Png>(() => Png.Load(Run.PathInData("demo.png"))); }
    public GameRun Run => _run.Value;
    public Png Shot => _shot.Value;
}

public sealed class DemoTests : IClassFixture<DemoRun>
{
    readonly DemoRun _f;
    /// <summary>
    /// xUnit creates a new DemoTests for each test case but hands them the same DemoRun, which is
    /// why the game is not replayed for every point.
    /// </summary>
    public DemoTests(DemoRun f) { _f = f; }

    enum Looks { Clean, Dirt, Stroke, Light, BrightStroke, DarkCard }

    /// <summary>
    /// Compares channels loosely, so blending and small shade changes still pass. For example (100,
    /// 180, 200) is Clean, as 200 &gt; 100 + 60 and 180 &gt; 150. The looks are not exclusive:
    /// (230, 210, 210) passes as both Light and BrightStroke.
    /// </summary>
    static bool Matches(Looks look, (int r, int g, int b) c) => look switch
    {
        Looks.Clean => c.b > c.r + 60 && c.g > 150,
        Looks.Dirt => c.r > c.b + 40 && c.r < 180,
        Looks.Stroke => c.r > 200 && c.g < 150 && c.b > 100,
        Looks.Light => c.r > 220 && c.g > 200 && c.b > 200,
        Looks.BrightStroke => c.r > 200 && c.g > 200 && c.b > 200,
        Looks.DarkCard => c.r < 80 && c.g < 80 && c.b < 80,
        _ => false,
    };

    /// <summary>
    /// The look travels as an int because the private Looks enum cannot appear in the signature of
    /// a public test method.
    /// </summary>
    public static TheoryData<string, float, float, int> Points => new()
    {
        // Design-canvas points; the screenshot is half size.
        { "overlay erased along the stroke", 160, 890, (int)Looks.Clean },
        { "overlay erased along the stroke", 300, 890, (int)Looks.Clean },
        { "overlay erased along the stroke", 420, 890, (int)Looks.Clean },
        { "overlay kept above the stroke", 300, 740, (int)Looks.Dirt },
        { "overlay kept below the stroke", 300, 1050, (int)Looks.Dirt },
        { "overlay kept past the stroke's end", 525, 890, (int)Looks.Dirt },
        { "stroke shows inside the heart", 780, 890, (int)Looks.Stroke },
        { "stroke shows inside the heart", 700, 890, (int)Looks.Stroke },
        { "heart away from the stroke stays light", 720, 790, (int)Looks.Light },
        { "stroke outside the heart does not show", 995, 890, (int)Looks.Light },
        { "stroke texture preview holds the stroke", 840, 102, (int)Looks.BrightStroke },
        { "stroke texture preview is clear off the stroke", 840, 60, (int)Looks.DarkCard },
    };

    [WindowTheory, MemberData(nameof(Points))]
    public void Dragged_strokes_erase_the_overlay_and_paint_the_shape_only_where_they_pass(string what, float x, float y, int look)
    {
        // Checked before the screenshot is opened, so a failed run reports its own output rather
        // than a missing picture.
        Assert.True(_f.Run.ExitCode == 0, _f.Run.ToString());
        // Halves design units to window pixels and drops the fraction: (525, 890) is read at (262,
        // 445).
        var c = _f.Shot.At((int)(x / 2), (int)(y / 2));
        Assert.True(Matches((Looks)look, c), $"{what}: design ({x},{y}) is {c}, expected {(Looks)look}");
    }

    [WindowFact]
    public void Button_click_is_logged_once_and_its_sound_reaches_the_output()
    {
        Assert.True(_f.Run.ExitCode == 0, _f.Run.ToString());
        Assert.Equal(1, CountLines(_f.Run.Output, "demo: button clicked"));
        var (peak, _) = Wave.Measure(_f.Run.WavePath);
        Assert.True(peak > 0.05, $"wave capture peak {peak:0.000}: silence");
    }

    [WindowFact]
    public void Pause_panel_fades_in_on_real_time_while_the_world_is_stopped()
    {
        // The panel's fade completes only if its tween runs on unscaled time: the click set the time scale to 0.
        var lines = _f.Run.Output.Split('\n');
        int clicked = Array.FindIndex(lines, l => l.StartsWith("demo: button clicked"));
        int shown = Array.FindIndex(lines, l => l.StartsWith("demo: popup shown"));
        int ok = Array.FindIndex(lines, l => l.StartsWith("script: tap 540 485"));
        // FindIndex gives -1 for a missing line. With clicked at least 0, the two comparisons also
        // prove that the other lines exist. The popup line has to come before the OK tap, so the
        // fade must finish within the script's 0.6 wait.
        Assert.True(clicked >= 0 && shown > clicked && ok > shown, _f.Run.ToString());
    }

    [WindowFact]
    public void Trigger_logs_only_its_first_contact()
    {
        // Over the run the bee touches the flower twice.
        Assert.Equal(1, CountLines(_f.Run.Output, "demo: trigger fired"));
    }

    /// <summary>
    /// Lines starting with "script: " are the runner's own and are left out, since an echoed
    /// expect-log command would hold the searched text and be counted as well.
    /// </summary>
    static int CountLines(string output, string text)
        => output.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal) && !l.StartsWith("script: ", StringComparison.Ordinal));
}

/// <summary>The demo in a window of another shape: the design area is fitted, centred, with bars at the sides.</summary>
public sealed class LetterboxTests
{
    [WindowFact]
    public void Wider_window_shows_the_design_area_centred_with_bars_and_maps_taps_into_it()
    {
        // The tap uses the same design coordinates as in the 540 × 960 run, so the expected log
        // line appears only if they are mapped through this window's scale and side offset.
        var run = GameRun.Start("demo", "wait 0.2\ntap 270 1290\nwait 0.2\nshot wide.png\nexpect-log demo: button clicked\nquit\n", window: "768x1024");
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Png.Load(run.PathInData("wide.png"));
        Assert.Equal((768, 1024), (shot.Width, shot.Height));
        // Scale 1024 / 1920; the 576-pixel-wide design area starts 96 pixels in.
        const float s = 1024f / 1920f, left = 96f;
        (int, int, int) At(float dx, float dy) => shot.At((int)(left + dx * s), (int)(dy * s));
        // The bars cover x 0–95 and 672–767, so 40 and 728 lie well inside them.
        Assert.Equal((0, 0, 0), shot.At(40, 500));
        Assert.Equal((0, 0, 0), shot.At(728, 500));
        var dirt = At(300, 740);
        Assert.True(dirt.Item1 > dirt.Item3 + 40, $"erase panel at {dirt}");
        var bg = At(540, 610);
        Assert.True(bg.Item1 > 230 && bg.Item2 > 210 && bg.Item3 > 220, $"background at {bg}");
        // Design x 4 falls on pixel 98, just inside the left bar's end, so a design area shifted a
        // few pixels right would show black here.
        var edge = At(4, 610);
        Assert.True(edge.Item1 > 230, $"design area's left edge at {edge}");
    }

    [WindowFact]
    public void Failing_expectation_ends_the_run_with_a_non_zero_exit()
    {
        var run = GameRun.Start("demo", "frames 2\nexpect-log this line was never logged\nquit\n");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("script: failed at line 2", run.Output);
    }

    [WindowFact]
    public void Malformed_script_is_refused_before_the_game_starts()
    {
        // The tap lacks its y. Exit code 2 sets a script that cannot be parsed apart from one that
        // fails while playing, which gives 1.
        var run = GameRun.Start("demo", "frames 2\ntap 1\nquit\n");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 2: expected 2 arguments", run.Output);
        Assert.DoesNotContain("Scene loaded", run.Output);
    }
}

public sealed class WindowCloseTests
{
    [WindowFact]
    public void Close_box_quits_cleanly_with_one_quitting_notice()
    {
        // With no script, the drive callback acts on the live process. It waits for the scene's
        // log line first, so the close request meets a loaded game.
        var run = GameRun.Start("demo", script: null, drive: (output, pid) =>
        {
            Assert.True(GameRun.WaitForOutput(output, "Scene loaded: 100 demo"), "the demo scene never loaded");
            Thread.Sleep(300);
            Assert.True(X11.Close(Display.Get(), "Doll Makeover", pid), "window not found");
        });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("window: closed", run.Output);
        Assert.Equal(1, run.Output.Split('\n').Count(l => l.Contains("demo: quitting")));
    }

    [MouseFact]
    public void Real_mouse_click_shorter_than_a_frame_reaches_the_button()
    {
        // The button's centre on the design canvas is (270, 1290): (135, 645) in a 540 × 960 window.
        // Its own display: the pointer is shared by every window on one.
        using var own = Display.StartPrivate();
        var run = GameRun.Start("demo", script: null, display: own.Name, drive: (output, pid) =>
        {
            Assert.True(GameRun.WaitForOutput(output, "Scene loaded: 100 demo"), "the demo scene never loaded");
            Thread.Sleep(300);
            Assert.True(X11.Click(own.Name, "Doll Makeover", pid, 135, 645), "window not found");
            // The result is not asserted here: the window is closed either way so that the game
            // can end, and the check on the output after the run decides.
            GameRun.WaitForOutput(output, "demo: button clicked", seconds: GameRun.CommandSeconds);
            X11.Close(own.Name, "Doll Makeover", pid);
        });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("demo: button clicked", run.Output);
    }
}

public sealed class HungGameTests
{
    /// <summary>A game that never quits is killed at the timeout, and the output carries its threads' stacks.</summary>
    [WindowFact]
    public void A_game_killed_at_the_timeout_leaves_its_native_stacks_in_the_output()
    {
        // Neither a script nor a drive callback is given, so nothing asks the game to quit and the
        // 8-second timeout has to end it.
        var run = GameRun.Start("demo", script: null, timeoutSeconds: 8);
        Assert.True(run.TimedOut, run.ToString());
        Assert.Contains("[harness] killed:", run.Output);
        // gdb is optional on the machine. Without it the harness must still say why there are no
        // stacks, and the test ends there.
        if (Display.FindOnPath("gdb") == null)
        {
            Assert.Contains("[harness] no stacks: gdb is not installed", run.Output);
            return;
        }
        Assert.Contains("[harness] native stacks before the kill:", run.Output);
        // (?m) lets ^ match at the start of any line. gdb heads a thread's stack with "Thread 1 "
        // and its innermost frame with "#0 ", so both together show that a real backtrace was
        // captured.
        Assert.Matches(@"(?m)^Thread 1 ", run.Output);
        Assert.Matches(@"(?m)^#0 ", run.Output);
    }
}

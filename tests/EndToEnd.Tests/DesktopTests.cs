using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

/// <summary>The desktop layer played for real: scripted runs from clean data folders in a 540 × 960 window.</summary>
public sealed class DesktopRuns
{
    static Dictionary<string, string> Start(string at) => new() { ["DOLLMAKEOVER_DEV_START"] = at };

    readonly Lazy<(GameRun first, GameRun again)> _catalog = new(() =>
    {
        var first = GameRun.Start(null, File.ReadAllText(ScreensRun.ScriptPath("desktop_catalog.txt")), timeoutSeconds: 120,
                                  environment: Start("doll=0,step=8"));
        // The same folder once more: what the undo left must be what the game finds.
        var again = GameRun.Start(null, File.ReadAllText(ScreensRun.ScriptPath("desktop_catalog_restart.txt")), timeoutSeconds: 90,
                                  environment: Start("doll=0,step=8"), dataDir: first.DataDir);
        return (first, again);
    });

    readonly Lazy<GameRun> _pad = new(() => GameRun.Start(null, File.ReadAllText(ScreensRun.ScriptPath("desktop_pad.txt")),
                                                          timeoutSeconds: 150, environment: Start("doll=0")));

    public readonly string Pictures = TestKit.TempFolders.Name("dm-e2e", "pictures-");

    readonly Lazy<GameRun> _ending;

    public DesktopRuns()
    {
        _ending = new(() =>
        {
            var env = Start("doll=0,step=16");
            // Exports go to this run's own Pictures folder, never the machine's.
            env["XDG_PICTURES_DIR"] = Pictures;
            return GameRun.Start(null, File.ReadAllText(ScreensRun.ScriptPath("desktop_ending.txt")), timeoutSeconds: 150, environment: env);
        });
    }

    public GameRun Catalog => _catalog.Value.first;
    public GameRun CatalogAgain => _catalog.Value.again;
    public GameRun Pad => _pad.Value;
    public GameRun Ending => _ending.Value;
}

public sealed class DesktopTests : IClassFixture<DesktopRuns>
{
    static readonly (int r, int g, int b) Rose = (0xD9, 0x48, 0x7F);

    readonly DesktopRuns _f;
    public DesktopTests(DesktopRuns f) { _f = f; }

    static Png Shot(GameRun run, string name) => Png.Load(run.PathInData(name + ".png"));

    // Design-canvas rectangles; the screenshots are half size.
    static int Changed(Png a, Png b, int x, int y, int w, int h) => Pixels.Changed(a, b, x / 2, y / 2, w / 2, h / 2);

    static int Near(Png p, (int r, int g, int b) colour, int x, int y, int w, int h, int tolerance = 40)
    {
        int n = 0;
        for (int j = y / 2; j < (y + h) / 2; j++)
            for (int i = x / 2; i < (x + w) / 2; i++)
                if (p.Distance(i, j, colour) <= tolerance) n++;
        return n;
    }

    static int Lines(string output, string text) => ScreensTests.Lines(output, text);

    [WindowFact]
    public void Hover_swells_a_button_and_a_cell_and_names_a_swatch_in_English_then_Spanish()
    {
        var run = _f.Catalog;
        Assert.True(run.ExitCode == 0, run.ToString());
        var none = Shot(run, "desk_12_no_hover");
        // The next button swells under the mouse: its edge moves outward.
        Assert.True(Changed(Shot(run, "desk_09_button_hover"), none, 880, 1200, 190, 200) > 40, "the next button did not change under the mouse");
        // A cell and a swatch show the colour-name label above them; nothing does with the mouse over the doll.
        var label = (560, 1180, 220, 90);
        var en = Shot(run, "desk_10_swatch_hover_en");
        var es = Shot(run, "desk_13_swatch_hover_es");
        var darkNone = Pixels.Mean(none, 280, 590, 110, 45);
        var darkEn = Pixels.Mean(en, 280, 590, 110, 45);
        Assert.True(darkEn.r + 60 < darkNone.r, $"no label over the hovered swatch: {darkEn} against {darkNone}");
        // The same swatch named in another language: the label's lettering differs.
        Assert.True(Changed(en, es, label.Item1, label.Item2, label.Item3, label.Item4) > 30, "the label did not change with the language");
        Assert.True(Changed(Shot(run, "desk_11_cell_hover"), none, 300, 1420, 220, 100) > 40, "the hovered cell shows neither swell nor label");
    }

    [WindowFact]
    public void The_focus_ring_walks_the_catalogue_by_keys_and_Enter_chooses_the_focused_colour()
    {
        var run = _f.Catalog;
        Assert.True(run.ExitCode == 0, run.ToString());
        // The ring around the second swatch (540, 1320) after Tab steps, and none there before.
        Assert.True(Near(Shot(run, "desk_15_focus_swatch"), Rose, 460, 1240, 160, 160) > 40, "no ring around the second swatch");
        Assert.True(Near(Shot(run, "desk_12_no_hover"), Rose, 460, 1240, 160, 160) < 15, "a ring shows while the mouse is used");
        // The ring in the grid: second row, third cell.
        Assert.True(Near(Shot(run, "desk_17_focus_cell"), Rose, 560, 1420, 220, 240) > 40, "no ring on the focused cell");
        // The colour Enter chose is what the undos come back to: once undoing the next top, once undoing its redo.
        Assert.Equal(2, Lines(run.Output, "Undo: slot 5 item 1 colour 1"));
    }

    [WindowFact]
    public void Undo_and_redo_cross_two_catalogue_steps_and_a_restart_finds_the_undone_choice()
    {
        var run = _f.Catalog;
        Assert.True(run.ExitCode == 0, run.ToString());
        var order = new[] { "Undo: slot 7 no choice", "Undo: slot 5 item 1 colour 1", "Redo: slot 5 item 2 colour 0", "Undo: slot 5 item 1 colour 0" };
        int at = -1;
        foreach (var line in order)
        {
            int next = run.Output.IndexOf("\n" + line, at + 1, StringComparison.Ordinal);
            Assert.True(next > at, $"'{line}' missing or out of order\n{run}");
            at = next;
        }
        const string undone = "{\"Data\":[{\"SelectIndex\":-1,\"SelectVariable\":0},{\"SelectIndex\":-1,\"SelectVariable\":0},"
            + "{\"SelectIndex\":-1,\"SelectVariable\":0},{\"SelectIndex\":-1,\"SelectVariable\":0},{\"SelectIndex\":-1,\"SelectVariable\":0},"
            + "{\"SelectIndex\":1,\"SelectVariable\":0},{\"SelectIndex\":-1,\"SelectVariable\":0},{\"SelectIndex\":-1,\"SelectVariable\":0}]}";
        var file = Path.Combine(run.DataDir, "UserData", "PlayData.json");
        Assert.Equal(undone, File.ReadAllText(file));
        // No temp file of the atomic write is left beside it.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file), "*.tmp*"));

        var again = _f.CatalogAgain;
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Equal(1, Lines(again.Output, "data selectIndex 1"));
        Assert.Equal(undone, File.ReadAllText(file));
        // The first item (the lavender dress) is on the doll again, its cell highlighted.
        Assert.True(Changed(Shot(again, "desk_21_after_restart"), Shot(run, "desk_20_redone"), 300, 500, 480, 500) > 200,
            "the doll after the restart wears what the redo had put on");
    }

    [WindowFact]
    public void A_pad_plays_the_care_steps_and_a_catalogue_and_the_nose_starts_again_twice()
    {
        var run = _f.Pad;
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1, Lines(run.Output, "LogEvent completed_clean"));
        Assert.Equal(2, Lines(run.Output, "Restart step 2"));
        Assert.Equal(1, Lines(run.Output, "LogEvent completed_nose"));
        // The half-painted nose is clean again after each restart: the popup's button, then R.
        var half = Shot(run, "desk_31_nose_half");
        var restarted = Shot(run, "desk_33_nose_restarted");
        var again = Shot(run, "desk_34_nose_restarted_r");
        Assert.True(Changed(half, restarted, 420, 860, 240, 260) > 60, "the restart left the nose's paint");
        Assert.True(Changed(restarted, again, 420, 860, 240, 260) < 40, "R left paint behind that the popup's restart had not");
        // The popup offers the restart button during a care step.
        var popup = Shot(run, "desk_32_settings_restart");
        var button = Pixels.Mean(popup, 200, 802, 140, 26);
        var mask = Pixels.Mean(popup, 50, 802, 75, 26);
        Assert.True(button.r + button.g + button.b > mask.r + mask.g + mask.b + 180, $"no restart button under the settings: {button} against {mask}");
        Assert.Equal(1, Lines(run.Output, "Undo: slot 1 item 2 colour 0"));
        Assert.Equal(1, Lines(run.Output, "Redo: slot 1 item 4 colour 0"));
    }

    [WindowFact]
    public void The_album_exports_before_and_after_side_by_side_and_opens_only_its_own_folder()
    {
        var run = _f.Ending;
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(Path.Combine(run.DataDir, "CaptureImage", "CameraCapture_0_before.jpg")), "no before picture beside the photo");
        // Doll 1 started with no history: the Ctrl+Z pressed then undid nothing.
        int doll1 = run.Output.IndexOf("====> Load Doll Complete 1", StringComparison.Ordinal);
        Assert.True(doll1 > 0, run.ToString());
        Assert.DoesNotContain("\nUndo:", run.Output[doll1..]);
        Assert.Equal(1, Lines(run.Output, "Undo: background Bg_01"));

        var folder = Path.Combine(_f.Pictures, "Doll Makeover", "Doll Makeover Captures");
        var exports = Directory.GetFiles(folder, "*_BeforeAfter_*.png");
        var png = Png.Load(Assert.Single(exports));
        Assert.Equal(2 * 720 + 3 * 32, png.Width);
        Assert.Equal(980 + 2 * 32, png.Height);
        Assert.Equal((0xF8, 0xE1, 0xEC), png.At(10, 10));
        // Before (dirty, sad) and after differ on the face; the backgrounds behind them are the same.
        Assert.True(HalvesDiffer(png, 32 + 200, 32 + 150, 320, 300) > 500, "before and after look alike");
        Assert.True(HalvesDiffer(png, 32 + 10, 32 + 10, 120, 80) < 40, "the two halves stand on different backgrounds");
        Assert.Contains("Album: open folder " + folder, run.Output);
    }

    [WindowFact]
    public void The_photo_read_back_from_the_window_shows_the_doll_upright_on_her_beach()
    {
        var run = _f.Ending;
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("read back the blocking way", run.Output);
        var photo = Png.Load(Path.Combine(run.DataDir, "CaptureImage", "CameraCapture_0.jpg"));
        Assert.Equal((720, 980), (photo.Width, photo.Height));
        // Sky along the top, sand along the bottom: rows neither flipped nor lost.
        var sky = Pixels.Mean(photo, 0, 0, 720, 80);
        var sand = Pixels.Mean(photo, 0, 900, 720, 80);
        Assert.True(sky.b > sky.r + 40, $"the top of the photo is not sky: {sky}");
        Assert.True(sand.r > sand.b + 40, $"the bottom of the photo is not sand: {sand}");
        // Her face in the middle of the upper half, in her skin's colour (straight alpha, not darkened).
        var face = Pixels.Mean(photo, 300, 280, 60, 60);
        Assert.True(Math.Abs(face.r - 248) < 20 && Math.Abs(face.g - 214) < 20 && Math.Abs(face.b - 195) < 20, $"no skin where her face is: {face}");
    }

    [WindowFact]
    public void Keys_alone_reach_the_photo_view_and_the_settings_popup_and_the_ring_stays_inside_them()
    {
        var run = _f.Ending;
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Near(Shot(run, "desk_44_album_focus_photo"), Rose, 100, 200, 200, 200) > 40, "no ring on the album's photo");
        // In the photo view the ring left the album's cell under it.
        Assert.True(Near(Shot(run, "desk_45_photo_view"), Rose, 100, 200, 200, 200) < 15, "the ring stayed on the covered album cell");
        Assert.True(Near(Shot(run, "desk_46_focus_before_after"), Rose, 530, 1660, 480, 150) > 40, "no ring on Before & after");
        // The settings popup: the second Tab after its close button lands on the music switch.
        Assert.True(Near(Shot(run, "desk_49_settings_focus"), Rose, 640, 700, 300, 180) > 40, "no ring on the music switch");
        Assert.Contains("Load album total page 1 total photo 1", run.Output);
    }

    // Pixels of a rectangle of the left photo unlike the same place of the right one (752 pixels further right).
    static int HalvesDiffer(Png p, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (p.Distance(x, y, p.At(x + 720 + 32, y)) > 30) n++;
        return n;
    }
}

using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

/// <summary>
/// Strokes redraw only the rectangle they changed of a mask material's picture; on the real GPU that must give, pixel
/// for pixel, what redrawing all of it gives (the scissor, its orientation in a render target, the kept pixels).
/// </summary>
public class PartialRedrawTests
{
    // Design pixels; the face steps are framed on the cheeks with the nose at (540, 936).
    const string Cleaner = """
        wait 3
        down 140 600
        wait 0.3
        drag 140 600 540 620 0.4
        down 540 620
        move 600 640
        shot mid.png
        drag 600 640 940 700 0.4
        down 140 820
        wait 0.3
        drag 140 820 940 860 0.6
        frames 5
        shot after.png
        quit
        """;

    const string Nose = """
        wait 3
        down 380 880
        wait 0.3
        drag 380 880 540 900 0.3
        down 540 900
        move 600 910
        shot mid.png
        drag 600 910 700 924 0.3
        down 700 966
        wait 0.3
        drag 700 966 380 966 0.5
        frames 15
        shot after.png
        quit
        """;

    public static TheoryData<string, string, string> Strokes => new()
    {
        { "doll=0,step=1", Cleaner, "540x960" },
        { "doll=0,step=2", Nose, "540x960" },
        { "doll=0,step=2", Nose, "768x1024" },
    };

    [Theory, MemberData(nameof(Strokes))]
    public void Painting_mid_stroke_and_after_matches_a_whole_redraw_pixel_for_pixel(string start, string script, string window)
    {
        var env = new Dictionary<string, string> { ["DOLLMAKEOVER_DEV_START"] = start };
        GameRun partial = null, whole = null;
        Parallel.Invoke(
            () => partial = GameRun.Start(null, script, window, environment: env),
            () => whole = GameRun.Start(null, script, window, environment: env, extraArgs: "--no-partial-redraw"));
        Assert.True(partial.ExitCode == 0, partial.ToString());
        Assert.True(whole.ExitCode == 0, whole.ToString());

        foreach (var shot in new[] { "mid.png", "after.png" })
        {
            Png a = Png.Load(partial.PathInData(shot)), b = Png.Load(whole.PathInData(shot));
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            int differ = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                    if (a.At(x, y) != b.At(x, y)) differ++;
            Assert.True(differ == 0, $"{start} {window} {shot}: {differ} pixels differ");
        }
    }
}

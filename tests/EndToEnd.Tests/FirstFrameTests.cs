using System.Text.RegularExpressions;
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

/// <summary>
/// The start scene, its first update and the first frame's pictures (decoded and premultiplied) are made on a worker
/// while the GL device is made; later frames draw pictures already on the GPU. The first two frames must show the
/// same loading screen, at the window's own size.
/// </summary>
public sealed class FirstFrameTests
{
    // The title's pink ("Doll Makeover" under the mirror).
    static readonly (int r, int g, int b) Title = (219, 74, 140);

    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 768, 1024 } };

    [WindowTheory, MemberData(nameof(Windows))]
    public void The_first_frame_shows_the_loading_screen_as_the_next_one_does(int width, int height)
    {
        var run = GameRun.Start(null, "shot first.png\nshot second.png\nquit\n", window: $"{width}x{height}");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(new Regex(@"startup: .*\bstaged \d+.*\bshown \d+ ms"), run.Output);
        var first = Png.Load(run.PathInData("first.png"));
        var second = Png.Load(run.PathInData("second.png"));
        Assert.Equal((width, height), (first.Width, first.Height));

        int titled = 0, differing = 0, samples = 0;
        for (int y = 0; y < height; y += 4)
            for (int x = 0; x < width; x += 4)
            {
                samples++;
                if (first.Distance(x, y, Title) < 40) titled++;
                if (first.Distance(x, y, second.At(x, y)) > 40) differing++;
            }
        Assert.True(titled > 50, $"no title on the first frame ({titled} samples of its pink)");
        // The lipstick and sparkle may move a pixel; the picture, logo, texts and bar may not.
        Assert.True(differing < samples / 200, $"{differing} of {samples} samples differ between the first two frames");
        // The picture behind: light pink at the top, not black or a flat colour.
        Assert.True(first.CountBright(0, 0, width, height / 8, 200) > width * height / 8 * 9 / 10, "the top of the first frame is not the loading picture");
    }

    [WindowFact]
    public void A_start_without_a_script_reads_the_window_input_and_finishes_loading()
    {
        // The start-up benchmark drives nothing: the mouse and keyboard are the window's own, as for a player.
        var run = GameRun.Start(null, null, extraArgs: "--bench start 60");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"bench: loading over after \d+ frames", run.Output);
        Assert.DoesNotContain("exception", run.Output, StringComparison.OrdinalIgnoreCase);
    }
}

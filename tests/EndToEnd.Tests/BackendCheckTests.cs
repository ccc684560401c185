using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

/// <summary>One run of the "backend-check" scene, shared by the checks below.</summary>
public sealed class BackendCheckRun
{
    readonly Lazy<GameRun> _run = new(() => GameRun.Start("backend-check", "frames 45\nshot check.png\nquit\n"));
    readonly Lazy<Png> _shot;

    public BackendCheckRun() { _shot = new Lazy<Png>(() => Png.Load(Run.PathInData("check.png"))); }

    public GameRun Run => _run.Value;
    public Png Shot => _shot.Value;
}

/// <summary>
/// The GPU path checked pixel by pixel: a fixed pattern of draw commands in a 540 × 960 window, drawn over 45 frames
/// (strokes added one dab per frame into render textures), then a screenshot.
/// </summary>
public sealed class BackendCheckTests : IClassFixture<BackendCheckRun>
{
    readonly BackendCheckRun _f;
    public BackendCheckTests(BackendCheckRun f) { _f = f; }

    static readonly (int, int, int) Red = (255, 0, 0), Green = (0, 255, 0), Blue = (0, 0, 255), Black = (0, 0, 0),
                                     White = (255, 255, 255), Yellow = (255, 255, 0), Grey = (128, 128, 128), DarkRed = (128, 0, 0);

    public static TheoryData<string, int, int, (int, int, int)> Pixels => new()
    {
        // Overlay filled red, erased along a line and at one mark, over green.
        { "erase line shows what is under the overlay", 148, 148, Green },
        { "erase mark from the first frame is kept", 148, 60, Green },
        { "overlay away from the strokes stays", 148, 100, Red },
        { "overlay below the line stays", 148, 235, Red },
        // Canvas accumulating one dab per frame without clearing.
        { "first dab is still there 30 frames later", 314, 50, Blue },
        { "middle of the stroke", 412, 148, Blue },
        { "canvas off the stroke stays transparent", 484, 70, Black },
        // Bands kept only inside a circle of radius 80, over grey.
        { "band inside the shape is kept", 80, 428, White },
        { "band outside the shape is removed", 40, 428, Grey },
        { "vertical band outside the shape is removed", 148, 320, Grey },
        { "shape without strokes stays clear", 100, 380, Grey },
        { "vertical band inside the shape is kept", 148, 500, White },
        // Paint over a whole target lands only on the circle.
        { "paint lands inside the shape", 412, 428, Yellow },
        { "paint outside the shape leaves the target clear", 304, 320, Grey },
        // Premultiplied colour.
        { "half-transparent white over black", 70, 610, Grey },
        { "straight-alpha texture pixels are premultiplied once", 190, 610, DarkRed },
        { "additive red alone", 270, 610, Red },
        { "additive red and green add up", 305, 610, Yellow },
        { "additive green alone", 340, 610, Green },
        // Clip rectangle.
        { "inside the clip", 430, 610, White },
        { "left of the clip", 390, 610, Black },
        { "above the clip", 430, 570, Black },
        // A pass with a viewport clears and draws only inside it.
        { "quad inside the viewport", 100, 770, White },
        { "viewport cleared to its colour", 100, 820, Blue },
        { "quad left of the viewport is cut", 10, 770, Black },
        { "quad right of the viewport is cut", 250, 770, Black },
        { "quad above the viewport is cut", 100, 750, Black },
        // A texture resized after being filled green comes back clear, with only the dab drawn since.
        { "resized texture holds the new dab", 332, 792, Red },
        { "resized texture lost the old fill", 400, 860, Grey },
    };

    [WindowTheory, MemberData(nameof(Pixels))]
    public void Draw_commands_land_on_the_expected_pixels(string what, int x, int y, (int, int, int) expected)
    {
        Assert.True(_f.Run.ExitCode == 0, _f.Run.ToString());
        int d = _f.Shot.Distance(x, y, expected);
        Assert.True(d <= 3, $"{what}: pixel ({x},{y}) is {_f.Shot.At(x, y)}, expected {expected}");
    }

    [WindowFact]
    public void Render_texture_readback_is_straight_rgba_with_the_top_row_first()
    {
        Assert.Contains("backend-check: readback 256x256 mark=0,0,0,0 line=0,0,0,0 mirror=255,0,0,255", _f.Run.Output);
    }

    [WindowFact]
    public void A_render_drawn_in_bands_over_frames_matches_the_same_render_in_one_pass_pixel_for_pixel()
    {
        var m = System.Text.RegularExpressions.Regex.Match(_f.Run.Output,
            @"backend-check: sliced render 200x301 in 7 bands: (\d+) of 60200 pixels differ from one pass, (\d+) drawn over the clear");
        Assert.True(m.Success, _f.Run.ToString());
        Assert.Equal("0", m.Groups[1].Value);
        // Not two empty pictures: the sprites cover a good part of it.
        Assert.InRange(int.Parse(m.Groups[2].Value), 15000, 59000);
    }

    [WindowFact]
    public void Released_render_texture_frees_its_target()
    {
        // Overlay, canvas, keep, paint and the resized texture; the released one is gone.
        Assert.Contains("backend-check: render targets alive 5", _f.Run.Output);
    }

    [WindowFact]
    public void Text_is_drawn_as_wide_as_the_measurer_says()
    {
        var shot = _f.Shot;
        int textRight = -1, ruleRight = -1, glyphPixels = 0;
        for (int x = 0; x < shot.Width; x++)
        {
            for (int y = 690; y < 718; y++)
            {
                var c = shot.At(x, y);
                if (c.r > 200 && c.g > 200 && c.b > 200) { textRight = x; glyphPixels++; }
            }
            if (shot.Distance(x, 723, Red) <= 40) ruleRight = x;
        }
        Assert.True(glyphPixels > 500, $"only {glyphPixels} text pixels");
        Assert.True(ruleRight > 300, $"measured rule ends at {ruleRight}");
        Assert.InRange(textRight, ruleRight - 4, ruleRight + 4);
    }

    [WindowFact]
    public void A_played_clip_reaches_the_sound_output()
    {
        Assert.Contains("backend-check: tone voice 1", _f.Run.Output);
        var (peak, seconds) = Wave.Measure(_f.Run.WavePath);
        Assert.True(seconds > 0.1, $"capture holds {seconds:0.00} s");
        Assert.True(peak > 0.05, $"capture peak {peak:0.000} is silence");
    }
}

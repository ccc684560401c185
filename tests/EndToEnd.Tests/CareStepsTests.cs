/*
 * Plays scripted care sections of two dolls and checks them through the log and the pixels of the
 * saved screenshots. Each script belongs to a run class that a test class takes as its fixture, so
 * the game starts at most once per test class and its checks share that output and those pictures.
 * The first check to read Run pays for the whole play-through. Checks compare shots taken before,
 * during and after a step, over small rectangles picked to lie on or off the strokes, so a change
 * to a script's strokes or shot names must be matched here.
 */
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

/// <summary>A scripted care run of one doll from a clean data folder, started past the lobby, in a 540 × 960 window.</summary>
public abstract class CareRun
{
    /// <summary>
    /// Lazy also keeps an exception from the start, so a failed start is reported by each check and
    /// not tried again.
    /// </summary>
    readonly Lazy<GameRun> _run;
    readonly Dictionary<string, Png> _shots = new();

    /// <summary>
    /// Nothing is started here: the script is read and the game launched on the first read of Run.
    /// The doll number goes to the game through the environment, for example "doll=9".
    /// </summary>
    protected CareRun(string scriptName, int doll)
    {
        _run = new Lazy<GameRun>(() => GameRun.Start(null, File.ReadAllText(ScriptPath(scriptName)), timeoutSeconds: 150,
            environment: new Dictionary<string, string> { ["DOLLMAKEOVER_DEV_START"] = "doll=" + doll }));
    }

    public GameRun Run => _run.Value;

    /// <summary>
    /// Takes the name without ".png" and starts the run if no check has yet. The picture is stored
    /// only after it has loaded, so a missing file throws again on the next call instead of leaving
    /// an empty entry.
    /// </summary>
    public Png Shot(string name)
    {
        lock (_shots)
        {
            if (!_shots.TryGetValue(name, out var png)) _shots[name] = png = Png.Load(Run.PathInData(name + ".png"));
            return png;
        }
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds the solution file, so the scripts
    /// are read from the source tree and need no copy in the build output.
    /// </summary>
    static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DollMakeover.slnx")))
                return Path.Combine(dir.FullName, "tests", "EndToEnd.Tests", "scripts", name);
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// xUnit creates a fixture through its parameterless constructor, so each pair of script and doll
/// needs a type of its own.
/// </summary>
public sealed class Doll0CareRun : CareRun { public Doll0CareRun() : base("care_doll0.txt", 0) { } }
public sealed class GelCareRun : CareRun { public GelCareRun() : base("care_gel.txt", 9) { } }

static class Pixels
{
    /// <summary>Pixels of a rectangle (screenshot pixels) whose colour moved by more than <paramref name="tolerance"/> on some channel.</summary>
    public static int Changed(Png a, Png b, int x0, int y0, int w, int h, int tolerance = 30)
    {
        // The right and bottom edges are exclusive, and a pixel exactly at the tolerance counts as
        // unchanged.
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (a.Distance(x, y, b.At(x, y)) > tolerance) n++;
        return n;
    }

    /// <summary>
    /// Average colour of a rectangle, each channel truncated to an integer. The rectangle must not
    /// be empty, or the division by its area throws.
    /// </summary>
    public static (int r, int g, int b) Mean(Png p, int x0, int y0, int w, int h)
    {
        long r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var c = p.At(x, y); r += c.r; g += c.g; b += c.b; }
        int n = w * h;
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }
}

public sealed class Doll0CareTests : IClassFixture<Doll0CareRun>
{
    readonly Doll0CareRun _f;
    public Doll0CareTests(Doll0CareRun f) { _f = f; }

    /// <summary>
    /// Counts lines, not occurrences, and skips those with "script: " in them, so a match there
    /// does not pass for the game's own log.
    /// </summary>
    static int Count(string text, string what) => text.Split('\n').Count(l => l.Contains(what, StringComparison.Ordinal) && !l.Contains("script: "));

    [WindowFact]
    public void The_care_section_completes_each_step_once_and_the_run_reaches_the_make_up()
    {
        Assert.True(_f.Run.ExitCode == 0, _f.Run.ToString());
        foreach (var e in new[] { "completed_wash", "completed_clean", "completed_nose" })
            Assert.True(Count(_f.Run.Output, "LogEvent " + e) == 1, e + " sent " + Count(_f.Run.Output, "LogEvent " + e) + " times");
        Assert.Contains("Current Step 6", _f.Run.Output);
    }

    [WindowFact]
    public void The_first_stroke_erases_the_dirt_across_the_forehead_and_leaves_the_cheeks_dirty()
    {
        Assert.True(_f.Run.ExitCode == 0, _f.Run.ToString());
        Png before = _f.Shot("04_clean_before"), half = _f.Shot("05_clean_half"), after = _f.Shot("06_clean_after");
        // Forehead band under the first stroke (design 250..830 × 470..630), right cheek below it (660..880 × 960..1080).
        int forehead = Pixels.Changed(before, half, 125, 235, 290, 80);
        // The shots are half the design size: design x 660 becomes 330, y 960 becomes 480, and the
        // 220 × 120 area becomes 110 × 60.
        int cheek = Pixels.Changed(before, half, 330, 480, 110, 60);
        int cheekWhenDone = Pixels.Changed(before, after, 330, 480, 110, 60);
        // The forehead band holds 290 × 80 = 23200 pixels, so 300 asks for just over 1% of it:
        // dirt covers only some of the skin.
        Assert.True(forehead > 300, $"forehead: {forehead} pixels changed");
        Assert.True(cheek < 10, $"cheek under no stroke: {cheek} pixels changed");
        Assert.True(cheekWhenDone > 200, $"cheek once cleaned up: {cheekWhenDone} pixels changed");
    }

    [WindowFact]
    public void Nose_paint_shows_inside_the_nose_and_not_beside_it_on_the_same_stroke()
    {
        Assert.True(_f.Run.ExitCode == 0, _f.Run.ToString());
        Png before = _f.Shot("07_nose_before"), half = _f.Shot("08_nose_half");
        // The first two strokes run from design x 380 to 700 at y 880 and 924; the nose spans about 480..600 there.
        var inside = Pixels.Mean(half, 255, 443, 30, 20);
        var insideBefore = Pixels.Mean(before, 255, 443, 30, 20);
        // Compares how far blue exceeds green with the same spot before the stroke, so the skin's
        // own tint does not count as paint.
        Assert.True(inside.b - inside.g > insideBefore.b - insideBefore.g + 25, $"inside the nose {inside}, before {insideBefore}");
        // This rectangle is design x 644..694, y 874..934: on the strokes, which run to x 700, but
        // right of the nose, which ends near 600. Paint that ignored the nose's shape would show
        // here.
        Assert.Equal(0, Pixels.Changed(before, half, 322, 437, 25, 30));
    }

    [WindowFact]
    public void Cheek_paint_takes_the_picked_colour_and_a_new_pick_wipes_it()
    {
        Assert.True(_f.Run.ExitCode == 0, _f.Run.ToString());
        Png before = _f.Shot("12_cheek_before"), first = _f.Shot("13_cheek_half"), repicked = _f.Shot("14_cheek_repicked"),
            second = _f.Shot("15_cheek_painted"), shown = _f.Shot("16_cheek_after");
        const int x = 100, y = 465, w = 25, h = 25; // the left cheek's outer half, design (200..250, 930..980), clear of the brush
        var skin = Pixels.Mean(before, x, y, w, h);
        var pink = Pixels.Mean(first, x, y, w, h);
        var peach = Pixels.Mean(second, x, y, w, h);
        var item = Pixels.Mean(shown, x, y, w, h);

        // The first colour must lower green by more than 20 against the skin and leave blue above
        // green.
        Assert.True(skin.g - pink.g > 20 && pink.b - pink.g > 0, $"first colour {pink} on skin {skin}");
        Assert.True(Pixels.Changed(before, repicked, x, y, w, h) < 10, "the first colour is still there after the second pick");
        // Here green must exceed blue, the reverse of the first colour, so leftover paint from the
        // first pick cannot satisfy this.
        Assert.True(skin.g - peach.g > 10 && peach.g - peach.b > 15, $"second colour {peach} on skin {skin}");
        // The face is symmetric: the untouched right cheek still has the skin of the left one before painting.
        var right = Pixels.Mean(first, 412, 465, 25, 25);
        // In a 540 pixel wide shot the mirror of x 100..124 is 415..439, so the sample at 412..436
        // is within three pixels of it. The differences of the three channels are summed.
        Assert.True(Math.Abs(right.r - skin.r) + Math.Abs(right.g - skin.g) + Math.Abs(right.b - skin.b) < 12, $"right cheek {right} before any stroke reached it, skin {skin}");
        // The painted colour is the colour of the item that then shows.
        Assert.True(Math.Abs(item.r - peach.r) + Math.Abs(item.g - peach.g) + Math.Abs(item.b - peach.b) < 24, $"paint {peach}, item {item}");
    }
}

public sealed class GelCareTests : IClassFixture<GelCareRun>
{
    readonly GelCareRun _f;
    public GelCareTests(GelCareRun f) { _f = f; }

    [WindowFact]
    public void Gel_paint_covers_the_mask_but_not_its_eye_holes_and_the_wash_fades_it_away()
    {
        Assert.True(_f.Run.ExitCode == 0, _f.Run.ToString());
        Png before = _f.Shot("21_gelpaint_before"), half = _f.Shot("22_gelpaint_half");
        var forehead = Pixels.Mean(half, 265, 275, 10, 10);
        Assert.True(forehead.g > forehead.r + 30, $"forehead {forehead}");
        // Both eye samples lie on rows 367..372: x 122..127 is on the mask and must turn green, x
        // 177..182 is in the hole and must not change.
        var besideHole = Pixels.Mean(half, 122, 367, 6, 6);
        Assert.True(besideHole.g > besideHole.r + 20, $"beside the eye hole {besideHole}");
        Assert.Equal(0, Pixels.Changed(before, half, 177, 367, 6, 6));

        int[] greenness = new[] { "24_gelwash_before", "25_gelwash_half", "26_gelwash_after" }
            .Select(s => { var c = Pixels.Mean(_f.Shot(s), 265, 275, 10, 10); return c.g - c.r; }).ToArray();
        // Each half of the wash must take away more than 20: values of 50, 25, 0 pass, while 50,
        // 45, 0 fail because the gel hardly faded in the first half.
        Assert.True(greenness[0] > greenness[1] + 20 && greenness[1] > greenness[2] + 20, "gel g - r over the wash: " + string.Join(", ", greenness));
    }
}

using System.Text.RegularExpressions;
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

/// <summary>
/// The benchmark scripts still run as the README shows them. With no display set they start their own Xvfb
/// (bench/xvfb.sh), so that path is the one taken whenever Xvfb is installed.
/// </summary>
[Collection(HeavyBuilds.Name)]
public sealed class BenchScriptTests
{
    /// <summary>No DISPLAY when the script can start its own server; the harness's display otherwise.</summary>
    internal static Dictionary<string, string> DisplayFor() =>
        new() { ["DISPLAY"] = Display.XvfbInstalled ? null : Display.Get(), ["DOLLMAKEOVER_CONSENT"] = null };

    [WindowFact]
    public void Bench_run_measures_the_demo_scene_and_its_steady_frames_allocate_nothing()
    {
        var r = ShellScript.Run("bench/run.sh", new[] { "demo", "1" }, DisplayFor(), 300);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Matches(@"bench: scene demo, \d+ frames measured", r.Output);
        Assert.Matches(@"bench: draw total / raw SpriteBatch = \d+\.\d+", r.Output);
        Assert.Contains("bench: allocated per frame (update + draw): mean 0.0 B, max 0 B", r.Output);
    }

    [WindowFact]
    public void Engine_only_bench_draws_every_measured_frame_through_the_engine()
    {
        var env = DisplayFor();
        env["BENCH_ENGINE_ONLY"] = "1";
        var r = ShellScript.Run("bench/run.sh", new[] { "demo", "1" }, env, 300);
        Assert.True(r.ExitCode == 0, r.Output);
        var m = Regex.Match(r.Output, @"bench: scene demo, (\d+) frames measured .*\((\d+) drawn by the engine, 0 by SpriteBatch\)");
        Assert.True(m.Success, r.Output);
        Assert.Equal(m.Groups[1].Value, m.Groups[2].Value);
        Assert.DoesNotContain("raw SpriteBatch", r.Output);
        Assert.Matches(@"bench: whole loop of an engine frame \(wall, with the present\) median \d+\.\d+ ms", r.Output);
    }

    // The photo run takes six photos: the first apart, the rest compared frame offset by frame offset. The code the
    // shutter first runs is compiled before it (a few hundred methods compiled in those frames otherwise).
    [WindowFact]
    public void Photo_bench_compares_the_repeated_photos_frame_by_frame_and_the_first_photo_compiles_little()
    {
        var r = ShellScript.Run("bench/run.sh", new[] { "photo", "1" }, DisplayFor(), 600);
        Assert.True(r.ExitCode == 0, r.Output);
        for (int n = 1; n <= 6; n++) Assert.Matches($@"bench: photo {n}: step median \d+\.\d+ ms, longest of the \d+ frames from the shutter", r.Output);
        var first = Regex.Match(r.Output, @"bench: photo first after the start: step median \d+\.\d+ ms; longest frame after the shutter \+\d+ .*, after the save \+\d+ .*, the next step \+\d+ .*, idle \+\d+ .*; (\d+) methods compiled");
        Assert.True(first.Success, r.Output);
        Assert.InRange(int.Parse(first.Groups[1].Value), 0, 60);
        var repeats = Regex.Match(r.Output, @"bench: photo repeats \(photos 2-6\), each frame offset the median across them: step median (\d+\.\d+) ms; longest (after the shutter|after the save|the next step) \+\d+ (\d+\.\d+) ms \((\d+\.\d+) x median\)");
        Assert.True(repeats.Success, r.Output);
        double median = double.Parse(repeats.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double longest = double.Parse(repeats.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(median > 0 && longest >= median, r.Output);
        Assert.Matches(@"bench: photo 1 trace frame \+\d+: .*methods compiled", r.Output);
    }
}

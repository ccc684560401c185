/*
 * Plays one scripted first launch of the game, then checks its log and its screenshots. ScreensRun
 * keeps the launch in a Lazy and xUnit shares that fixture across the class, so whichever test
 * asks first starts the game and the other reads the same finished run. One test counts log lines;
 * the other samples pixels of shots the script left in the run's data folder. Both check the exit
 * code first, so a broken run shows its own output instead of a confusing mismatch.
 */
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

/// <summary>The lobby → play → first step path of a first launch, shared by the checks.</summary>
public sealed class ScreensRun
{
    public static string ScriptPath(string name)
    {
        // Climbs from the test binaries to the folder holding the solution file, so the depth of
        // the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DollMakeover.slnx")))
                return Path.Combine(dir.FullName, "tests", "EndToEnd.Tests", "scripts", name);
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The script is read inside the factory: a missing file fails on first use of Run, and Lazy
    /// rethrows that same exception to later callers.
    /// </summary>
    readonly Lazy<GameRun> _run = new(() => GameRun.Start(null, File.ReadAllText(ScriptPath("screens_lobby_play.txt")), timeoutSeconds: 90));
    public GameRun Run => _run.Value;
    public Png Shot(string name) => Png.Load(Run.PathInData(name));
}

public sealed class ScreensTests : IClassFixture<ScreensRun>
{
    readonly ScreensRun _f;
    public ScreensTests(ScreensRun f) { _f = f; }

    /// <summary>Lines of the game's output containing <paramref name="text"/>; the script's echo of its own commands does not count.</summary>
    internal static int Lines(string output, string text)
        => output.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal) && !l.StartsWith("script: ", StringComparison.Ordinal));

    [WindowFact]
    public void First_launch_opens_the_lobby_once_and_play_starts_doll_0_without_a_question()
    {
        var run = _f.Run;
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1, Lines(run.Output, "Start run Lobby"));
        Assert.Equal(18, Lines(run.Output, "====> Create Doll "));
        Assert.Equal(1, Lines(run.Output, "===================> load doll index 0"));
        Assert.Equal(0, Lines(run.Output, "UI: confirm"));
        // The counts above prove both texts are present, so neither IndexOf can be -1 here.
        Assert.True(run.Output.IndexOf("Start run Lobby", StringComparison.Ordinal) < run.Output.IndexOf("load doll index 0", StringComparison.Ordinal));
    }

    // Design-canvas points; the screenshots are half size.
    static (int r, int g, int b) At(Png shot, float x, float y) => shot.At((int)(x / 2), (int)(y / 2));

    [WindowFact]
    public void The_lobby_shows_its_pink_play_button_and_the_first_step_replaces_the_lobby()
    {
        Assert.True(_f.Run.ExitCode == 0, _f.Run.ToString());
        var lobby = _f.Shot("lobby.png");
        var step = _f.Shot("first_step.png");

        var play = At(lobby, 430, 1700);
        Assert.True(play.r > 220 && play.g < 190 && play.b > 150 && play.r > play.g + 50, $"play button at {play}");
        // The album button (blue) is the lobby's; the gameplay bar has its progress track there.
        var album = At(lobby, 255, 100);
        Assert.True(album.b > album.r + 60, $"lobby album button at {album}");
        // Same canvas point as the album button, (127, 50) in the half-size shot, now expected not
        // to be clearly blue.
        var bar = At(step, 255, 100);
        Assert.False(bar.b > bar.r + 60, $"the album button still shows over the first step: {bar}");
        var stage = At(step, 540, 1480);
        Assert.NotEqual(At(lobby, 540, 1480), stage);
    }
}

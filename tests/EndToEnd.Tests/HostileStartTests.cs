/*
 * Starts the game once over a data folder full of planted pipes, links and folders, and checks
 * both what it logged and what it left on disk. The fixture plants the entries, takes a snapshot,
 * lets the scripted run finish and takes a second snapshot. One test reads the log and
 * screenshots, the other compares the snapshots. Both use the same run, so neither may alter its
 * folders.
 */
using System.Security.Cryptography;
using EndToEnd.Tests.Harness;
using TestKit;

namespace EndToEnd.Tests;

/// <summary>
/// The real game started over a data folder where every stored file is something it must not open: a pipe for the
/// preferences and the events file, a folder for the play data, a planted temp link, a link for the log, a pipe and a
/// huge picture among the photos, and no sound device. It must reach the lobby and the album, say what it met, and leave the files it did not own alone.
/// </summary>
public sealed class HostileStartRun
{
    /// <summary>
    /// Path relative to the data folder, mapped to a SHA-256 for a regular file and to the name of
    /// its kind for anything else.
    /// </summary>
    public readonly Dictionary<string, string> Before = new(), After = new();
    /// <summary>
    /// Lies apart from the data folder, so a write that follows a planted link shows up here.
    /// </summary>
    public string Outside { get; } = TempFolders.Name("dm-e2e", "outside-");
    public string Victim => Path.Combine(Outside, "victim.txt");

    const string Script = """
        allow-error PlayData.json could not be written
        allow-error PlayData.json is unreadable
        wait 11
        expect-log Start run Lobby
        shot lobby.png
        tap 255 100
        wait 1.5
        shot album.png
        quit
        """;

    public static string Photo(string data, int n) => Path.Combine(data, "CaptureImage", $"CameraCapture_{n}.jpg");

    /// <summary>
    /// The game starts when a test first asks for Run, and the second test gets the same result. An
    /// exception from the start is kept too and thrown again, without another launch.
    /// </summary>
    readonly Lazy<GameRun> _run;
    public GameRun Run => _run.Value;

    public HostileStartRun()
    {
        _run = new(() =>
        {
            // The victim has to exist before the game starts, since two of the planted links point
            // at it.
            Directory.CreateDirectory(Outside);
            File.WriteAllText(Victim, "victim");
            // OpenAL Soft reads this variable as its list of backends; a name it does not know
            // leaves it no device to open.
            var run = GameRun.Start(null, Script, environment: new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" },
                prepare: data =>
                {
                    Directory.CreateDirectory(Path.Combine(data, "UserData"));
                    Directory.CreateDirectory(Path.Combine(data, "CaptureImage"));
                    HostileFiles.Fifo(Path.Combine(data, "prefs.json"));
                    Directory.CreateDirectory(Path.Combine(data, "UserData", "PlayData.json"));
                    File.CreateSymbolicLink(Path.Combine(data, "UserData", "PlayData.json.tmp"), Victim);
                    // The one well-formed photo, so the album has something to load beside the two
                    // it must skip.
                    File.WriteAllBytes(Photo(data, 0), Engine.ImageCodec.EncodeJpeg(new byte[72 * 98 * 4], 72, 98, 75));
                    HostileFiles.Fifo(Photo(data, 1));
                    File.WriteAllBytes(Photo(data, 2), HostileFiles.JpegClaiming(8192, 8192));
                    File.CreateSymbolicLink(Path.Combine(data, "game.log"), Victim);
                    HostileFiles.Fifo(Path.Combine(data, "analytics.log"));
                    // Taken last, once everything is planted; an entry added after this would be
                    // missing from the comparison.
                    Hash(data, Before);
                });
            Hash(run.DataDir, After);
            return run;
        });
    }

    /// <summary>
    /// Walks both folders, with keys relative to the data folder in either case, so outside entries
    /// get a path that leads out of it. Clearing AttributesToSkip brings in hidden entries, which
    /// the default options pass over.
    /// </summary>
    void Hash(string data, Dictionary<string, string> into)
    {
        foreach (var root in new[] { data, Outside })
            foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
            {
                var kind = Engine.StoredFile.Inspect(path, out _);
                // Only regular files are opened. Reading a pipe that has no writer would block,
                // and reading a link would hash its target and hide whether the link itself
                // survived.
                into[Path.GetRelativePath(data, path)] = kind == Engine.EntryKind.Regular ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))) : kind.ToString();
            }
    }
}

public sealed class HostileStartTests : IClassFixture<HostileStartRun>
{
    readonly HostileStartRun _f;
    public HostileStartTests(HostileStartRun f) { _f = f; }

    /// <summary>
    /// Leaves out the runner's echo of its commands: the script itself contains "PlayData.json is
    /// unreadable", which would otherwise be counted beside the game's own message.
    /// </summary>
    static int Lines(string output, string text)
        => output.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal) && !l.StartsWith("script: ", StringComparison.Ordinal));

    [WindowFact]
    public void The_game_reaches_the_lobby_and_the_album_and_says_once_what_it_met()
    {
        var run = _f.Run;
        Assert.True(run.ExitCode == 0, run.ToString());
        // An exact count, so a warning repeated on each access fails as surely as a missing one.
        Assert.Equal(1, Lines(run.Output, "Preferences: '"));
        Assert.Contains("prefs.json' is unreadable (it is a pipe or device, not a file)", run.Output);
        Assert.Equal(1, Lines(run.Output, "PlayData.json is unreadable"));
        Assert.Contains("refusing to write through it", run.Output);
        Assert.Equal(1, Lines(run.Output, "Album photo 1 skipped"));
        Assert.Equal(1, Lines(run.Output, "Album photo 2 skipped"));
        Assert.Contains("Load album total page 1 total photo 2", run.Output);
        // No sound device: one line, with the reason.
        Assert.Equal(1, Lines(run.Output, "running silent"));

        var lobby = Png.Load(run.PathInData("lobby.png"));
        // Halving the point (430, 1700) gives pixel (215, 850) of the screenshot.
        var play = lobby.At(430 / 2, 1700 / 2);
        // Asks for a pink: strong red, some blue and limited green. White fails on green, and
        // black fails on red.
        Assert.True(play.r > 220 && play.g < 190 && play.b > 150, $"play button at {play}");
        Assert.True(File.Exists(run.PathInData("album.png")));
    }

    [WindowFact]
    public void No_file_the_game_did_not_own_changed()
    {
        Assert.True(_f.Run.ExitCode == 0, _f.Run.ToString());
        // The target of both the game.log link and the PlayData.json.tmp link, so writing through
        // either would change this text.
        Assert.Equal("victim", File.ReadAllText(_f.Victim));
        // Moved aside (kept under another name) is allowed for the two files the game reads at start; nothing else moves.
        var movedOrChanged = _f.Before.Where(kv => !_f.After.TryGetValue(kv.Key, out var now) || now != kv.Value).Select(kv => kv.Key).ToList();
        // The list must match exactly, so a change to a photo, the temp link or the victim fails
        // here as well. Entries that exist only afterwards, such as screenshots and the renamed
        // copies, are not in it because the query starts from Before. Both sides are sorted since
        // dictionary order is not guaranteed.
        Assert.Equal(new[] { "prefs.json", Path.Combine("UserData", "PlayData.json"), "game.log", "analytics.log" }.OrderBy(x => x, StringComparer.Ordinal),
                     movedOrChanged.OrderBy(x => x, StringComparer.Ordinal));
        // The kind recorded under the new name shows that the planted entry itself was renamed: a
        // copy of the link's target would have a hash here instead of "Link".
        Assert.Contains(_f.After.Keys, k => k.StartsWith("game.log.corrupt-", StringComparison.Ordinal) && _f.After[k] == "Link");
        Assert.Contains(_f.After.Keys, k => k.StartsWith("analytics.log.corrupt-", StringComparison.Ordinal) && _f.After[k] == "Other");
        Assert.Contains(_f.After.Keys, k => k.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal) && _f.After[k] == "Other");
        Assert.Contains(_f.After.Keys, k => k.StartsWith(Path.Combine("UserData", "PlayData.json.corrupt-"), StringComparison.Ordinal) && _f.After[k] == "Directory");
        Assert.Equal("Link", _f.After[Path.Combine("UserData", "PlayData.json.tmp")]);
    }
}

/*
 * Runs AtomicFile saves and loads against real files in a temp folder that is made per test
 * instance and deleted in Dispose. The save tests make a write fail at a named stage, or plant
 * something under the temp name, and then check what is left on disk. The load tests put a main
 * file and a backup in place, call ReadWithBackup with the small Parse function, and check the
 * value, its source, the files moved aside and the problem text. The fault hook lives outside the
 * instance, so it has to be cleared after use.
 */
using System.Text;
using TestKit;

namespace Engine.Tests.Storage;

public class AtomicFileTests : IDisposable
{
    readonly string _dir = TestHost.NewTempDir();
    /// <summary>
    /// The hook is cleared before the delete, so an injected fault cannot outlive its test. A
    /// folder that cannot be deleted does not fail the test.
    /// </summary>
    public void Dispose() { AtomicFile.FaultHook.Value = null; try { Directory.Delete(_dir, true); } catch { } }

    /// <summary>
    /// Throws only when both the stage and the full path match, so other stages and other files go
    /// through. Install it after any set-up save of the same file, or that save fails too.
    /// </summary>
    static void FailAt(string stage, string file) =>
        AtomicFile.FaultHook.Value = (s, p) => { if (s == stage && p == Path.GetFullPath(file)) throw new IOException($"injected {s} failure"); };

    /// <summary>
    /// Every stage runs with and without an earlier file, because the expected result differs: the
    /// old content must survive, or no file may appear at all.
    /// </summary>
    public static TheoryData<string, bool> Stages => new()
    {
        { "write", true }, { "flush", true }, { "replace", true },
        { "write", false }, { "flush", false }, { "replace", false },
    };

    [Theory, MemberData(nameof(Stages))]
    public void Failure_at_any_stage_leaves_the_old_content_and_no_temp_file(string stage, bool existed)
    {
        var file = Path.Combine(_dir, "save.json");
        if (existed) AtomicFile.WriteAllText(file, "old");
        FailAt(stage, file);

        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(file, "new content"));

        // The injected message names only the stage, so the path found here must have been added
        // by AtomicFile.
        Assert.Contains(file, e.Message);
        if (existed) Assert.Equal("old", File.ReadAllText(file));
        else Assert.False(File.Exists(file));
        Assert.False(File.Exists(file + AtomicFile.TempSuffix));

        // The failure is not sticky: the next save goes through.
        AtomicFile.FaultHook.Value = null;
        AtomicFile.WriteAllText(file, "new content");
        Assert.Equal("new content", File.ReadAllText(file));
    }

    [Fact]
    public void Replacing_keeps_the_previous_version_as_backup_and_creates_missing_folders()
    {
        var file = Path.Combine(_dir, "a", "b", "save.bin");
        // The first save has to create both "a" and "b". The two arrays differ in length and
        // content, so main file and backup cannot be mistaken for each other.
        AtomicFile.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        AtomicFile.WriteAllBytes(file, new byte[] { 4, 5 });
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(file));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(file + AtomicFile.BackupSuffix));
    }

    [Fact]
    public void Text_is_written_as_utf8_without_byte_order_mark()
    {
        var file = Path.Combine(_dir, "t.txt");
        AtomicFile.WriteAllText(file, "é");
        // U+00E9 is C3 A9 in UTF-8. A byte order mark would put EF BB BF in front and make five
        // bytes.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(file));
    }

    [Fact]
    public void Folder_that_cannot_exist_gives_a_clear_IOException()
    {
        // A plain file used as a parent folder makes creating the folder fail whatever rights the
        // test runs with.
        var blocker = Path.Combine(_dir, "plain-file");
        File.WriteAllText(blocker, "x");
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(Path.Combine(blocker, "prefs.json"), "{}"));
        Assert.StartsWith("Could not save", e.Message);
    }

    /// <summary>
    /// Plays the caller's parser: content without the "ok:" prefix throws, and ReadWithBackup has
    /// to turn that into a fallback instead of letting it out.
    /// </summary>
    static string Parse(byte[] b)
    {
        var s = Encoding.UTF8.GetString(b);
        return s.StartsWith("ok:") ? s : throw new FormatException("bad content");
    }

    // main, backup → what loads, from where, how many files end up moved aside, and what the one log line says
    public static TheoryData<string, string, string, LoadSource, int, string> LoadCases => new()
    {
        { "ok:main", "ok:backup", "ok:main", LoadSource.Main, 0, null },
        { "junk", "ok:backup", "ok:backup", LoadSource.Backup, 1, "unreadable" },
        { null, "ok:backup", "ok:backup", LoadSource.Backup, 0, "missing; loaded the backup" },
        { "junk", "junk", null, LoadSource.None, 2, "starting from defaults" },
        { "ok:main", "junk", "ok:main", LoadSource.Main, 0, null },
        { null, null, null, LoadSource.None, 0, null },
    };

    [Theory, MemberData(nameof(LoadCases))]
    public void Load_tries_main_then_backup_and_moves_bad_files_aside(string main, string backup, string expected, LoadSource expectedSource, int movedAside, string problemSays)
    {
        var file = Path.Combine(_dir, "data.json");
        // Null leaves the file absent, which is not the same as "junk": an absent file adds
        // nothing to the moved-aside count.
        if (main != null) File.WriteAllText(file, main);
        if (backup != null) File.WriteAllText(file + AtomicFile.BackupSuffix, backup);

        var value = AtomicFile.ReadWithBackup(file, Parse, 1024, out var source, out var problem);

        Assert.Equal(expected, value);
        Assert.Equal(expectedSource, source);
        // The pattern covers the whole folder, so a damaged main file and a damaged backup are
        // both counted, giving 2 for the junk/junk case.
        var aside = Directory.GetFiles(_dir, "*.corrupt-*");
        Assert.Equal(movedAside, aside.Length);
        foreach (var f in aside) Assert.Equal("junk", File.ReadAllText(f));
        if (problemSays == null) Assert.Null(problem);
        else { Assert.Contains(problemSays, problem); Assert.DoesNotContain("\n", problem); }
    }

    [Fact]
    public void File_over_the_size_limit_is_treated_as_damaged()
    {
        var file = Path.Combine(_dir, "big.json");
        // 2003 bytes against a limit of 1024. The text starts with "ok:", so Parse would accept it
        // and only the size can cause the rejection.
        File.WriteAllText(file, "ok:" + new string('x', 2000));
        var value = AtomicFile.ReadWithBackup(file, Parse, 1024, out var source, out var problem);
        Assert.Null(value);
        Assert.Equal(LoadSource.None, source);
        Assert.Contains("limit", problem);
        Assert.Single(Directory.GetFiles(_dir, "big.json.corrupt-*"));
    }

    // What stands under the temp name when a save starts, whether the save goes through, and what the planted entry
    // (or the file it points at) holds afterwards.
    public static TheoryData<string, bool> PlantedTemps => new()
    {
        { "stale file", true }, { "link to a file outside", false }, { "dangling link", false }, { "directory", false }, { "pipe", false },
    };

    [Theory, MemberData(nameof(PlantedTemps))]
    public void The_temp_file_is_created_exclusively_and_never_through_a_link(string planted, bool saves)
    {
        var file = Path.Combine(_dir, "PlayData.json");
        var tmp = file + AtomicFile.TempSuffix;
        var outside = Path.Combine(TestHost.NewTempDir(), "victim.txt");
        File.WriteAllText(outside, "victim");
        // An earlier save must exist, so that a refused save can be shown to leave "old" in place.
        AtomicFile.WriteAllText(file, "old");
        switch (planted)
        {
            case "stale file": File.WriteAllText(tmp, "half a save"); break;
            case "link to a file outside": File.CreateSymbolicLink(tmp, outside); break;
            // Creating a file through this link would bring its target into being, which the check
            // for the ".none" file would catch.
            case "dangling link": File.CreateSymbolicLink(tmp, outside + ".none"); break;
            case "directory": Directory.CreateDirectory(tmp); break;
            case "pipe": HostileFiles.Fifo(tmp); break;
        }

        // Recorded rather than asserted, because the stale file case must succeed while the others
        // must throw.
        var e = Record.Exception(() => AtomicFile.WriteAllText(file, "new"));

        Assert.Equal("victim", File.ReadAllText(outside));
        Assert.False(File.Exists(outside + ".none"));
        Assert.Equal(EntryKind.Regular, StoredFile.Inspect(file, out _));
        if (saves)
        {
            Assert.Null(e);
            Assert.Equal("new", File.ReadAllText(file));
            Assert.Equal(EntryKind.Missing, StoredFile.Inspect(tmp, out _));
        }
        else
        {
            var io = Assert.IsType<IOException>(e);
            Assert.Contains("refusing", io.Message);
            Assert.Equal("old", File.ReadAllText(file));
            Assert.NotEqual(EntryKind.Missing, StoredFile.Inspect(tmp, out _)); // left for someone to look at
        }
    }

    // Something other than a file in place of the saved file (or its backup) is set aside, never opened, never hangs.
    [Theory]
    [InlineData("directory", false)]
    [InlineData("pipe", false)]
    [InlineData("link", false)]
    [InlineData("directory", true)]
    [InlineData("pipe", true)]
    public void A_non_file_in_place_of_the_save_is_moved_aside_and_the_backup_still_loads(string what, bool onBackup)
    {
        var file = Path.Combine(_dir, "data.json");
        var target = onBackup ? file + AtomicFile.BackupSuffix : file;
        if (onBackup) File.WriteAllText(file, "ok:main");
        else File.WriteAllText(file + AtomicFile.BackupSuffix, "ok:backup");
        var outside = Path.Combine(TestHost.NewTempDir(), "elsewhere.json");
        File.WriteAllText(outside, "ok:elsewhere");
        switch (what)
        {
            // The inner file makes the folder non-empty, so a non-recursive delete could not clear
            // it out of the way.
            case "directory": Directory.CreateDirectory(target); File.WriteAllText(Path.Combine(target, "inner"), "x"); break;
            case "pipe": HostileFiles.Fifo(target); break;
            case "link": File.CreateSymbolicLink(target, outside); break;
        }

        // Runs as a task because opening a pipe that has no writer can block for good. Value and
        // problem come back joined by "|"; a null problem becomes an empty second part, so the
        // split still gives two.
        var read = Task.Run(() => AtomicFile.ReadWithBackup(file, Parse, 1024, out _, out var problem) + "|" + problem);
#pragma warning disable xUnit1031 // a bounded wait is the point: it turns a hang into a failure
        Assert.True(read.Wait(TimeSpan.FromSeconds(30)), "the load hung");
        var (value, problem) = (read.Result.Split('|')[0], read.Result.Split('|')[1]);
#pragma warning restore xUnit1031

        // When the backup is the bad entry, the main file loads and only that value is checked;
        // the problem text and the moved entry are checked for a bad main file.
        Assert.Equal(onBackup ? "ok:main" : "ok:backup", value);
        if (!onBackup)
        {
            Assert.Contains(StoredFile.Describe(what == "directory" ? EntryKind.Directory : what == "pipe" ? EntryKind.Other : EntryKind.Link), problem);
            Assert.Equal(EntryKind.Missing, StoredFile.Inspect(file, out _));
            // GetFileSystemEntries is needed because GetFiles would not list a moved folder.
            Assert.Single(Directory.GetFileSystemEntries(_dir, "data.json.corrupt-*"));
        }
        // Moving the link aside must leave the file it points at unchanged.
        Assert.Equal("ok:elsewhere", File.ReadAllText(outside));
        // The next save writes a plain file in its place.
        AtomicFile.WriteAllText(file, "ok:saved");
        Assert.Equal(EntryKind.Regular, StoredFile.Inspect(file, out _));
    }
}

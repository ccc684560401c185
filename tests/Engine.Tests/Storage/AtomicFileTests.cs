using System.Text;
using TestKit;

namespace Engine.Tests.Storage;

public class AtomicFileTests : IDisposable
{
    readonly string _dir = TestHost.NewTempDir();
    public void Dispose() { AtomicFile.FaultHook.Value = null; try { Directory.Delete(_dir, true); } catch { } }

    static void FailAt(string stage, string file) =>
        AtomicFile.FaultHook.Value = (s, p) => { if (s == stage && p == Path.GetFullPath(file)) throw new IOException($"injected {s} failure"); };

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
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(file));
    }

    [Fact]
    public void Folder_that_cannot_exist_gives_a_clear_IOException()
    {
        var blocker = Path.Combine(_dir, "plain-file");
        File.WriteAllText(blocker, "x");
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(Path.Combine(blocker, "prefs.json"), "{}"));
        Assert.StartsWith("Could not save", e.Message);
    }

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
        if (main != null) File.WriteAllText(file, main);
        if (backup != null) File.WriteAllText(file + AtomicFile.BackupSuffix, backup);

        var value = AtomicFile.ReadWithBackup(file, Parse, 1024, out var source, out var problem);

        Assert.Equal(expected, value);
        Assert.Equal(expectedSource, source);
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
        File.WriteAllText(file, "ok:" + new string('x', 2000));
        var value = AtomicFile.ReadWithBackup(file, Parse, 1024, out var source, out var problem);
        Assert.Null(value);
        Assert.Equal(LoadSource.None, source);
        Assert.Contains("limit", problem);
        Assert.Single(Directory.GetFiles(_dir, "big.json.corrupt-*"));
    }
}

/*
 * Checks how test runs' temporary folders are owned, swept and cleaned up, using small trees built
 * under a root unique to each test. The sweep tests pass their own clock and root to
 * SweepOlderThan, so real leftovers on the machine do not affect the counts. The ClassFolders test
 * walks its life in order: folders added before a test starts, folders added during it, an
 * optional failure, then Finish. Dispose removes whatever the test left.
 */
using TestKit;

namespace EndToEnd.Tests;

/// <summary>Test runs' temporary folders go once their class passed, stay when it failed, and old leftovers go.</summary>
public class TempFolderTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "dm-sweep-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Tests that never create the root land here too: the resulting DirectoryNotFoundException is
    /// an IOException, so it is swallowed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    [Fact]
    public void A_folder_made_in_a_test_belongs_to_its_class()
    {
        // Without the assembly's test framework nothing would delete it.
        Assert.True(TempFolders.Owned(TestHost.NewTempDir()));
        Assert.True(TempFolders.Owned(TempFolders.Make("dm-e2e")));
    }

    // entry, its age in hours, whether the sweep removes it
    public static TheoryData<string, double, bool> Entries => new()
    {
        { "dm-e2e/old-run", 25, true },
        { "dm-e2e/yesterday-but-not-a-day", 23, false },
        { "dm-e2e/fresh-run", 0.1, false },
        { "dm-tests/old-data", 48, true },
        { "dm-tests/old-file.txt", 30, true },
        { "dm-tests/running-now", 0, false },
    };

    [Theory, MemberData(nameof(Entries))]
    public void The_start_of_a_run_removes_leftovers_older_than_a_day_only(string entry, double hours, bool removed)
    {
        // A fixed clock keeps the ages exact: 25 hours gives 11:00 the day before, an hour past
        // the one-day limit, while 23 hours gives 13:00 and stays.
        var now = new DateTime(2026, 1, 10, 12, 0, 0, DateTimeKind.Utc);
        var path = Path.Combine(_root, entry);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (entry.EndsWith(".txt")) File.WriteAllText(path, "x");
        else File.WriteAllText(Path.Combine(Directory.CreateDirectory(path).FullName, "out.wav"), "x");
        // The time is set after the content is written, because creating out.wav inside a folder
        // would refresh that folder's own write time.
        var when = now - TimeSpan.FromHours(hours);
        if (entry.EndsWith(".txt")) File.SetLastWriteTimeUtc(path, when); else Directory.SetLastWriteTimeUtc(path, when);

        Assert.Equal(removed ? 1 : 0, TempFolders.SweepOlderThan(TimeSpan.FromDays(1), now, _root));
        Assert.Equal(!removed, Directory.Exists(path) || File.Exists(path));
    }

    [Fact]
    public void An_old_link_is_removed_without_touching_what_it_points_at()
    {
        var outside = Directory.CreateDirectory(Path.Combine(_root, "outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
        var link = Path.Combine(_root, "dm-e2e", "link");
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        Directory.CreateSymbolicLink(link, outside);

        // Zero age with a clock one minute ahead makes the link just created count as old. The
        // target folder lies under the same root, yet the expected count of 1 covers the link
        // alone.
        Assert.Equal(1, TempFolders.SweepOlderThan(TimeSpan.Zero, DateTime.UtcNow.AddMinutes(1), _root));
        Assert.False(Directory.Exists(link));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "keep.txt")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_class_deletes_its_folders_only_when_no_test_failed_and_a_failure_says_where_they_are(bool fails)
    {
        var folders = new ClassFolders();
        string Made(string name)
        {
            var p = Directory.CreateDirectory(Path.Combine(_root, name)).FullName;
            File.WriteAllText(Path.Combine(p, "out.wav"), "x");
            folders.Add(p);
            return p;
        }
        var fixtureRun = Made("fixture-run");
        // Splits the folders in two: those added before this call are reported as the class's
        // earlier ones, those after it as the test's own.
        folders.TestStarting();
        var ownRun = Made("own-run");
        // Registered but never created: the failure note must leave it out, and Finish must cope
        // with its absence.
        folders.Add(Path.Combine(_root, "never-made"));

        if (fails)
        {
            var note = folders.Fail();
            Assert.Equal($"[kept for a look] this test's folders: {ownRun}; the class's earlier ones: {fixtureRun}", note);
        }
        // After Fail this must keep both folders, the earlier one included; without a failure it
        // must delete both.
        folders.Finish();

        Assert.Equal(fails, Directory.Exists(fixtureRun));
        Assert.Equal(fails, Directory.Exists(ownRun));
    }
}

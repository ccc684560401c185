/*
 * Tests UserData, which keeps settings in preferences and the chosen wearables in PlayData.json.
 * Launch adds the component, and start-up work such as creating folders, checking the version and
 * loading the file happens right then, so a test prepares the disk and preferences first, often
 * through EarlierLaunch. SavePlayData changes the list in memory and rewrites the file, and
 * PlayDataOnDisk parses that file again to compare the two. Other tests cover damaged files,
 * failed writes and preference values outside their range.
 */
namespace DollMakeover.Tests.Foundation;

public class UserDataTests
{
    /// <summary>
    /// The exact text of a file without any choices, compared character by character after a fresh
    /// start or a reset.
    /// </summary>
    const string Empty = "{\"Data\":[]}";

    /// <summary>
    /// Needs a current game world. The start-up work is finished when this returns, so no step is
    /// needed before checking results.
    /// </summary>
    static UserData Launch() => new SceneObject("UserData").AddComponent<UserData>();

    /// <summary>
    /// Has to match the place where UserData writes, since tests both plant files here and read
    /// them back.
    /// </summary>
    static string PlayDataPath(TestHost host) => Path.Combine(host.DataDir, "UserData", "PlayData.json");

    /// <summary>Stores what an earlier launch of this version leaves behind, with <paramref name="fileText"/> on disk.</summary>
    static void EarlierLaunch(TestHost host, string fileText, string version = null, int clearData = 0)
    {
        var prefs = host.Runtime.Prefs;
        // A null version means the running one, so the launch does not count as an update and
        // keeps the play data.
        prefs.SetString(Configs.VERSION_CODE, version ?? host.Runtime.Application.Version);
        // An unset flag reads as true and would clear the play data, so 0 has to be written
        // explicitly to look like a later launch.
        prefs.SetInt(Configs.IsClearData, clearData);
        Directory.CreateDirectory(Path.GetDirectoryName(PlayDataPath(host))!);
        // With null the folder exists but the file does not, which is different from an empty
        // file.
        if (fileText != null) File.WriteAllText(PlayDataPath(host), fileText);
    }

    /// <summary>
    /// The item to save, with variable 0 unless a test needs to tell variants apart.
    /// </summary>
    static SelectItemData Item(int index, int variable = 0) => new(index, variable);

    [Fact]
    public void First_launch_reads_the_defaults_and_writes_an_empty_play_data_file()
    {
        using var host = TestHost.Create();
        var user = Launch();

        Assert.True(user.IsMusic);
        Assert.True(user.IsSound);
        Assert.True(user.IsVibrate);
        Assert.False(user.IsClearData); // true until this first start, which clears it
        Assert.False(user.IsRated);
        Assert.False(user.IsShowDailyReward);
        Assert.False(user.IsPlay);
        Assert.False(user.IsShowAdsFirstComplete);
        Assert.False(UserData.IsShowEvent);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new[]
        {
            UserData.CurrentDoll, UserData.DollUnlocked, UserData.CurrentStep, UserData.LatestStep, UserData.CurrentBg,
            UserData.TotalScreenShot, UserData.DailyRewardCount, UserData.UniqueDollCompleted, UserData.LanguageId,
            UserData._currentAOA, user.GetTempData("anything"),
        });
        Assert.Equal("", UserData.TimeDailyReward);
        Assert.Equal("", user.TempBG);
        Assert.Equal(host.Runtime.Application.Version, UserData.VersionCode);
        Assert.Empty(user.ListPlayData);
        Assert.Equal(Empty, File.ReadAllText(PlayDataPath(host)));
        Assert.True(Directory.Exists(Path.Combine(host.DataDir, "CaptureImage")));
        Assert.True(user.IsValid);
    }

    /// <summary>
    /// Each row holds a preference key, a setter and the raw integer expected under the key.
    /// Booleans are stored as 1 or 0, and each boolean row sets the opposite of its default, so a
    /// setter that does nothing fails. The integer settings are listed here too, despite the name.
    /// </summary>
    public static TheoryData<string, Action<UserData>, int> BooleanKeys => new()
    {
        { "isMusic", u => u.IsMusic = false, 0 },
        { "isSound", u => u.IsSound = false, 0 },
        { "isVibrate", u => u.IsVibrate = false, 0 },
        { "isRated", u => u.IsRated = true, 1 },
        { "is_show_daily", u => u.IsShowDailyReward = true, 1 },
        { "isplay", u => u.IsPlay = true, 1 },
        { "isShowFirstComple", u => u.IsShowAdsFirstComplete = true, 1 },
        { "Show_event", _ => UserData.IsShowEvent = true, 1 },
        { "curenDoll", _ => UserData.CurrentDoll = 7, 7 },
        { "dollUnlocked", _ => UserData.DollUnlocked = 6, 6 },
        { "latestStep", _ => UserData.LatestStep = 9, 9 },
        { "currentBG", _ => UserData.CurrentBg = 2, 2 },
        { "totalScreenShot", _ => UserData.TotalScreenShot = 12, 12 },
        { "dailyRewardCount", _ => UserData.DailyRewardCount = 3, 3 },
        { "uniqueDollCompleted", _ => UserData.UniqueDollCompleted = 4, 4 },
        { "languageId", _ => UserData.LanguageId = 3, 3 },
        { "currentAOA", _ => UserData._currentAOA = 5, 5 },
    };

    /// <summary>
    /// Renaming a key would lose the stored settings of existing players, so the literal names are
    /// checked here.
    /// </summary>
    [Theory, MemberData(nameof(BooleanKeys))]
    public void Settings_are_stored_under_their_published_keys(string key, Action<UserData> set, int stored)
    {
        using var host = TestHost.Create();
        var user = Launch();
        set(user);
        // The fallback of -99 tells a missing key apart from a stored 0.
        Assert.Equal(stored, host.Runtime.Prefs.GetInt(key, -99));
    }

    [Fact]
    public void A_boolean_key_holding_anything_but_1_reads_false()
    {
        using var host = TestHost.Create();
        var user = Launch();
        // isMusic is true when unset, so reading false here shows that 2 is treated as a stored
        // "not 1" and does not fall back to the default.
        host.Runtime.Prefs.SetInt("isMusic", 2);
        host.Runtime.Prefs.SetInt("isRated", -1);
        Assert.False(user.IsMusic);
        Assert.False(user.IsRated);
    }

    /// <summary>
    /// Either trigger is enough for a reset: a different stored version with the flag clear, or the
    /// same version with the flag set.
    /// </summary>
    public static TheoryData<string, int, bool> LaunchCases => new()
    {
        // stored version ("" = this build), isClearData, expect the play data reset
        { "", 0, false },
        { "0.9.0", 0, true },
        { "", 1, true },
    };

    [Theory, MemberData(nameof(LaunchCases))]
    public void Update_or_clear_flag_resets_play_data_and_other_launches_restore_it(string storedVersion, int clearData, bool expectReset)
    {
        using var host = TestHost.Create();
        const string saved = "{\"Data\":[{\"SelectIndex\":3,\"SelectVariable\":1},{\"SelectIndex\":2,\"SelectVariable\":0}]}";
        EarlierLaunch(host, saved, storedVersion == "" ? null : storedVersion, clearData);
        // The two steps differ on purpose. A launch that restores takes the current step from the
        // latest one, so 1 becomes 4, while a reset sets both to 0.
        UserData.LatestStep = 4;
        UserData.CurrentStep = 1;
        UserData.CurrentBg = 2;

        var user = Launch();

        Assert.Equal(expectReset ? Empty : saved, File.ReadAllText(PlayDataPath(host)));
        Assert.Equal(expectReset ? 0 : 2, user.ListPlayData.Count);
        Assert.Equal(expectReset ? 0 : 4, UserData.LatestStep);
        // Holds in both outcomes, as 4 and 4 after restoring or 0 and 0 after a reset.
        Assert.Equal(UserData.LatestStep, UserData.CurrentStep);
        Assert.Equal(expectReset ? 0 : 2, UserData.CurrentBg);
        // The flag is used up by the launch, otherwise the next start would wipe the play data
        // again.
        Assert.False(user.IsClearData);
        Assert.Equal(host.Runtime.Application.Version, UserData.VersionCode);
        Assert.True(host.Log.Contains($"Checking Version - last: {storedVersion switch { "" => host.Runtime.Application.Version, var v => v }} current: {host.Runtime.Application.Version}, isUpdate {(storedVersion != "" ? "True" : "False")}"));
    }

    /// <summary>
    /// A slot past the end is padded with -1 up to it. With 1 and 2 saved, choosing slot 5 fills
    /// positions 2 to 4 and puts the choice at 5. A slot inside the list is overwritten in place,
    /// whether it held a choice or a filler, and the length stays the same. Slot 16 is the highest
    /// one accepted.
    /// </summary>
    public static TheoryData<int[], int, int[]> SaveCases => new()
    {
        // select indices already saved (slot i at i), slot chosen, select indices after (-1 = no choice)
        { new int[0], 0, new[] { 9 } },
        { new int[0], 3, new[] { -1, -1, -1, 9 } },
        { new[] { 1, 2 }, 5, new[] { 1, 2, -1, -1, -1, 9 } },
        { new[] { 1, 2, 3, 4 }, 1, new[] { 1, 9, 3, 4 } },
        { new[] { 1, -1, -1, -1, -1, 6 }, 2, new[] { 1, -1, 9, -1, -1, 6 } },
        { new[] { 1, 2 }, 2, new[] { 1, 2, 9 } },
        { new int[0], 16, new[] { -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, 9 } },
    };

    [Theory, MemberData(nameof(SaveCases))]
    public void A_choice_is_stored_at_its_slot_with_fillers_below(int[] before, int slot, int[] after)
    {
        using var host = TestHost.Create();
        // Fillers among the earlier choices are written as ordinary entries with index -1, which
        // is how they are stored in the file.
        EarlierLaunch(host, "{\"Data\":[" + string.Join(",", before.Select(i => $"{{\"SelectIndex\":{i},\"SelectVariable\":0}}")) + "]}");
        var user = Launch();

        user.SavePlayData(Item(9), slot);

        Assert.Equal(after, user.ListPlayData.Select(d => d.SelectIndex).ToArray());
        // Fillers carry variable 0, the same as the chosen item here, so the check can cover the
        // whole list.
        Assert.All(user.ListPlayData, d => Assert.Equal(0, d.SelectVariable));
        // The file is compared as well as the list, because each save has to leave both the same.
        var reloaded = PlayDataOnDisk(host);
        Assert.Equal(after, reloaded.Select(d => d.SelectIndex).ToArray());
        Assert.Equal(9, user.GetChoice(slot).SelectIndex);
    }

    /// <summary>
    /// Uses the game's own parser, so the file must also be acceptable to the next launch. If it is
    /// not, the parser's error becomes the failure message.
    /// </summary>
    static SelectItemData[] PlayDataOnDisk(TestHost host)
    {
        Assert.True(PlayData.TryParse(File.ReadAllText(PlayDataPath(host)), out var data, out var error), error);
        return data.Data;
    }

    [Fact]
    public void Play_data_file_is_compact_json_in_field_order()
    {
        using var host = TestHost.Create();
        var user = Launch();
        user.SavePlayData(Item(0), 0);
        user.SavePlayData(Item(2), 1);
        user.SavePlayData(Item(1), 2);
        // A variable other than 0 shows that the second field is written from the item and is not
        // a constant.
        user.SavePlayData(Item(4, 2), 3);

        Assert.Equal(
            "{\"Data\":[{\"SelectIndex\":0,\"SelectVariable\":0},{\"SelectIndex\":2,\"SelectVariable\":0},{\"SelectIndex\":1,\"SelectVariable\":0},{\"SelectIndex\":4,\"SelectVariable\":2}]}",
            File.ReadAllText(PlayDataPath(host)));
        // A leftover temporary file would mean that a save was written but not moved into place.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PlayDataPath(host))!, "*.tmp"));
    }

    [Fact]
    public void Saved_choice_is_a_copy_the_caller_cannot_change_afterwards()
    {
        using var host = TestHost.Create();
        var user = Launch();
        var item = Item(3, 1);
        user.SavePlayData(item, 4);
        // If the list held the caller's object, this change would alter the saved choice without
        // going through a save.
        item.SelectIndex = 7;
        Assert.Equal(3, user.GetChoice(4).SelectIndex);
    }

    [Fact]
    public void Restoring_skips_fillers_and_slots_past_the_list()
    {
        using var host = TestHost.Create();
        var user = Launch();
        // Produces the list -1, -1, -1, 2, so slots 0 to 2 are fillers, 3 is the choice and 4 lies
        // past the end.
        user.SavePlayData(Item(2, 1), 3);

        // A filler reads as null, so callers see "no choice" and never an item with index -1.
        Assert.Null(user.GetChoice(0));
        Assert.Null(user.GetChoice(2));
        Assert.Null(user.GetChoice(4));
        Assert.Null(user.GetChoice(-1));
        Assert.Equal(1, user.GetChoice(3).SelectVariable);
    }

    [Fact]
    public void File_written_by_the_old_append_rule_still_loads_and_later_choices_pad_after_it()
    {
        using var host = TestHost.Create();
        // Slots 5 and 1 chosen in that order used to be appended at positions 0 and 1.
        EarlierLaunch(host, "{\"Data\":[{\"SelectIndex\":4,\"SelectVariable\":1},{\"SelectIndex\":2,\"SelectVariable\":0}]}");
        var user = Launch();
        // Old files carry no slot information, so their entries are read by position and not
        // rearranged.
        Assert.Equal(new[] { 4, 2 }, user.ListPlayData.Select(d => d.SelectIndex));

        // The list has two entries, so positions 2 and 3 are padded before the choice goes to 4.
        // The old entries stay where they were.
        user.SavePlayData(Item(6), 4);
        Assert.Equal(new[] { 4, 2, -1, -1, 6 }, PlayDataOnDisk(host).Select(d => d.SelectIndex));
    }

    /// <summary>
    /// Slots run from 0 to 16, so 17 is the first one refused. int.MaxValue must be refused before
    /// padding starts, or the list would grow until memory ran out.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(17)]
    [InlineData(int.MaxValue)]
    public void Choice_for_a_slot_that_does_not_exist_is_refused_and_logged(int slot)
    {
        using var host = TestHost.Create();
        var user = Launch();
        // A valid choice comes first, so the test can show that the refusal leaves existing data
        // alone.
        user.SavePlayData(Item(1), 0);
        user.SavePlayData(Item(5), slot);

        Assert.Single(user.ListPlayData);
        Assert.True(host.Log.Contains($"slot {slot} is not a wearable slot"));
        // Neither the refused choice nor any padding for it may reach the file.
        Assert.Single(PlayDataOnDisk(host));
    }

    [Fact]
    public void Reset_empties_the_list_and_the_file_and_zeroes_step_and_background()
    {
        using var host = TestHost.Create();
        var user = Launch();
        user.SavePlayData(Item(1), 2);
        // Set to values other than zero so that the zeroes below can only come from the reset.
        UserData.CurrentStep = 3; UserData.LatestStep = 5; UserData.CurrentBg = 1;

        user.ResetPlayData();

        Assert.Empty(user.ListPlayData);
        Assert.Equal(Empty, File.ReadAllText(PlayDataPath(host)));
        Assert.Equal((0, 0, 0), (UserData.CurrentStep, UserData.LatestStep, UserData.CurrentBg));
    }

    /// <summary>
    /// The rows cover broken syntax, blank text, a wrong or missing root object, a wrongly cased
    /// name, a Data value that is not a list, entries that are not objects, and indices that are
    /// text, fractional or too large for an int. The last row nests 200 arrays, which must be
    /// rejected as unreadable and not exhaust the stack.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new()
    {
        "not json",
        "{\"Data\":[{\"SelectIndex\":1,",   // truncated
        "   ",
        "[]",
        "{}",
        "{\"data\":[]}",
        "{\"Data\":null}",
        "{\"Data\":5}",
        "{\"Data\":[1,2]}",
        "{\"Data\":[{\"SelectIndex\":\"2\",\"SelectVariable\":0}]}",
        "{\"Data\":[{\"SelectIndex\":1.5,\"SelectVariable\":0}]}",
        "{\"Data\":[{\"SelectIndex\":99999999999,\"SelectVariable\":0}]}",
        "{\"Data\":[" + new string('[', 200) + new string(']', 200) + "]}",
    };

    [Theory, MemberData(nameof(UnreadableFiles))]
    public void Unreadable_play_data_starts_empty_is_rewritten_and_kept_aside(string content)
    {
        using var host = TestHost.Create();
        EarlierLaunch(host, content);
        var user = Launch();

        Assert.Empty(user.ListPlayData);
        Assert.Equal(Empty, File.ReadAllText(PlayDataPath(host)));
        // A wildcard is needed because the end of the name varies.
        var aside = Directory.GetFiles(Path.GetDirectoryName(PlayDataPath(host))!, "PlayData.json.corrupt-*");
        Assert.Single(aside);
        // The copy must keep the exact content, since the original has been replaced by an empty
        // list and this is all that remains of it.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // One damaged file gives one message, and it is handled without an exception reaching the
        // log.
        Assert.Equal(1, host.Log.CountContaining("PlayData.json is unreadable"));
        Assert.Equal(0, host.Log.ExceptionCount);

        // Saving has to work normally after the recovery, padding included.
        user.SavePlayData(Item(3), 1);
        Assert.Equal(new[] { -1, 3 }, PlayDataOnDisk(host).Select(d => d.SelectIndex));
    }

    [Fact]
    public void Huge_play_data_file_is_not_read_and_kept_aside()
    {
        using var host = TestHost.Create();
        // The JSON is valid but about 185,000 characters long, at 37 for each of the 5000 entries.
        // It is its size that gets it refused, not its content.
        EarlierLaunch(host, "{\"Data\":[" + string.Join(",", Enumerable.Repeat("{\"SelectIndex\":1,\"SelectVariable\":0}", 5000)) + "]}");
        var user = Launch();

        Assert.Empty(user.ListPlayData);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PlayDataPath(host))!, "PlayData.json.corrupt-*"));
    }

    /// <summary>
    /// No file, an empty file and a lone byte-order mark all count as nothing saved yet. They start
    /// empty like damaged files do, but without an error or a copy set aside.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("\uFEFF")] // a byte-order mark and nothing else
    public void Empty_or_missing_play_data_file_is_written_without_a_complaint(string content)
    {
        using var host = TestHost.Create();
        EarlierLaunch(host, content);
        var user = Launch();

        Assert.Empty(user.ListPlayData);
        Assert.Equal(Empty, File.ReadAllText(PlayDataPath(host)));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PlayDataPath(host))!, "*.corrupt-*"));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Missing_fields_read_as_zero_and_unknown_fields_are_ignored()
    {
        using var host = TestHost.Create();
        EarlierLaunch(host, "{\"Data\":[{\"SelectVariable\":2},{\"SelectIndex\":5,\"Extra\":true}],\"Other\":1}");
        var user = Launch();

        // A missing SelectIndex becomes 0, which is a real choice, and not the filler value -1.
        Assert.Equal(new[] { (0, 2), (5, 0) }, user.ListPlayData.Select(d => (d.SelectIndex, d.SelectVariable)));
    }

    [Fact]
    public void Data_folder_that_cannot_be_created_leaves_the_game_running_with_play_data_in_memory()
    {
        var root = TestHost.NewTempDir();
        try
        {
            // A regular file where the data folder should be: nothing can be created under it.
            var blocker = Path.Combine(root, "blocker");
            File.WriteAllText(blocker, "x");
            // The runtime is built directly so that its data path can point below a regular file.
            // It becomes the current world, so Launch attaches to it.
            var rt = new Runtime(new RuntimeOptions { DataPath = Path.Combine(blocker, "data"), Log = new Log { EchoToConsole = false } });
            var user = Launch();

            Assert.True(rt.Log.Contains("You have no memory when create CaptureImage folder"));
            Assert.True(rt.Log.Contains("You have no memory when create UserData folder"));
            Assert.True(rt.Log.Contains("PlayData.json could not be written"));

            // Saving cannot reach the disk here, yet the list must still be padded and updated for
            // this session.
            user.SavePlayData(Item(4, 1), 2);
            rt.Step(1f / 60f);

            Assert.Equal(new[] { -1, -1, 4 }, user.ListPlayData.Select(d => d.SelectIndex));
            Assert.True(user.IsValid);
            Assert.Equal(0, rt.Log.ExceptionCount);
            // The file in the way must be left as it was and not deleted or replaced to make room
            // for the folder.
            Assert.Equal("x", File.ReadAllText(blocker));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Failed_save_keeps_the_choice_in_memory_and_the_next_save_writes_it()
    {
        using var host = TestHost.Create();
        var user = Launch();
        user.SavePlayData(Item(1), 0);
        // A folder where the file should be: the rename that commits a save cannot succeed.
        File.Delete(PlayDataPath(host));
        // A directory at the target path makes the commit fail while the folder around it stays
        // writable.
        Directory.CreateDirectory(PlayDataPath(host));

        user.SavePlayData(Item(2), 1);

        // The list is changed even though the write failed, so the player keeps the choice while
        // the game runs.
        Assert.Equal(new[] { 1, 2 }, user.ListPlayData.Select(d => d.SelectIndex));
        Assert.Equal(1, host.Log.CountContaining("PlayData.json could not be written"));
        Assert.Equal(0, host.Log.ExceptionCount);

        Directory.Delete(PlayDataPath(host));
        user.SavePlayData(Item(3), 2);
        // Each save writes the whole list, so choice 2, whose own save failed, reaches the disk
        // along with choice 3.
        Assert.Equal(new[] { 1, 2, 3 }, PlayDataOnDisk(host).Select(d => d.SelectIndex));
    }

    // key, a stored value no game could have written → it reads as the default (0 for all of these)
    public static TheoryData<string, int, Func<int>> OutOfRange => new()
    {
        { "curenDoll", -5, () => UserData.CurrentDoll },
        { "curenDoll", 19, () => UserData.CurrentDoll },
        { "dollUnlocked", 999, () => UserData.DollUnlocked },
        { "currentStep", -3, () => UserData.CurrentStep },
        { "latestStep", int.MaxValue, () => UserData.LatestStep },
        { "totalScreenShot", -1, () => UserData.TotalScreenShot },
        { "dailyRewardCount", 9, () => UserData.DailyRewardCount },
        { "uniqueDollCompleted", -2, () => UserData.UniqueDollCompleted },
        { "languageId", 5, () => UserData.LanguageId },
        { "currentAOA", int.MinValue, () => UserData._currentAOA },
    };

    /// <summary>
    /// The rows use values on both sides of the allowed ranges. Language 5, for example, is the
    /// first one past languages 0 to 4.
    /// </summary>
    [Theory, MemberData(nameof(OutOfRange))]
    public void An_out_of_range_stored_value_reads_as_its_default_with_one_line(string key, int stored, Func<int> read)
    {
        using var host = TestHost.Create();
        // No Launch is needed, because these static properties read the preferences of the current
        // world directly.
        host.Runtime.Prefs.SetInt(key, stored);
        for (int i = 0; i < 3; i++) Assert.Equal(0, read());
        // Three reads give one message, so a value that is read often does not flood the log.
        Assert.Equal(1, host.Log.CountContaining($"\"{key}\" holds {stored}"));
        Assert.Equal(stored, host.Runtime.Prefs.GetInt(key)); // reading changes nothing
    }

    [Fact]
    public void First_time_and_unlock_keys_have_opposite_defaults()
    {
        using var host = TestHost.Create();
        // Neither key is stored at this point. An unset first-time key reads true and an unset
        // unlock key reads false, so the two checks cannot share a default.
        Assert.True(UserData.CheckFirstTimeCall("Tutorial"));
        Assert.False(UserData.CheckUnlock("Hair_07"));

        // Storing 0 marks the first call as done.
        UserData.SetFirstTimeCall("Tutorial", 0);
        UserData.SetUnlock("Hair_07");
        UserData.SetBoolean("Hair_08", 2);

        Assert.False(UserData.CheckFirstTimeCall("Tutorial"));
        Assert.True(UserData.CheckUnlock("Hair_07"));
        // As with the boolean settings, only a stored 1 counts as true, so 2 leaves the item
        // locked.
        Assert.False(UserData.CheckUnlock("Hair_08"));
    }
}

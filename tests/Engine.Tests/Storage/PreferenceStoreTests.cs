/*
 * Tests PreferenceStore, which keeps int, float and string values in memory and saves them as JSON
 * through AtomicFile. The usual path is to set values, flush, then load the file into a second
 * store and compare, so that results come from disk and not from memory. Other tests start from
 * damaged files, inject write faults, or drive background writes by passing times to FlushIfDirty
 * and collecting the result with FinishWrite. The last ones go through Runtime, which does the
 * periodic and the quitting saves. The fault hook is shared state and is cleared in Dispose.
 */
using System.Text;
using TestKit;

namespace Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    readonly string _dir = TestHost.NewTempDir();
    /// <summary>
    /// Collects the messages of the store under test, so that tests can count them.
    /// </summary>
    readonly Log _log = new() { EchoToConsole = false };
    string PrefsFile => Path.Combine(_dir, "prefs.json");

    public void Dispose() { AtomicFile.FaultHook.Value = null; try { Directory.Delete(_dir, true); } catch { } }

    /// <summary>
    /// Loads the same file into a fresh store with a log of its own, so nothing it reports adds to
    /// the counts taken from _log.
    /// </summary>
    PreferenceStore Reopen() => new(PrefsFile, new Log { EchoToConsole = false });

    /// <summary>
    /// 1_000_000_007 has no exact float form, so an int that passed through a float on its way to
    /// the file would come back changed.
    /// </summary>
    public static TheoryData<int> Ints => new() { 0, 1, -1, int.MaxValue, int.MinValue, 1_000_000_007 };

    /// <summary>
    /// Covers both zeros, the smallest subnormal and normal values, both extremes, and 16777216
    /// (2^24), where floats stop holding every whole number. NaN and the infinities have no JSON
    /// number form, so the store needs another way to write them.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, -0f, 0f, float.Epsilon, 1.17549435E-38f, 3.4028235E+38f, -3.4028235E+38f, 16777216f, 123456.79f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e-7f, 2.5f,
    };

    public static TheoryData<string> Strings => new()
    {
        "", "plain", "ünïcödé", "日本語のテキスト", "emoji 👩‍🎤💄", "עברית", "e\u0301", "quote \" backslash \\ slash /",
        "line\nbreak\ttab\r", "nul\0inside", "<script>&amp;</script>", new string('x', 5000),
    };

    [Theory, MemberData(nameof(Ints))]
    public void Ints_survive_a_flush_and_reload(int value)
    {
        var s = new PreferenceStore(PrefsFile, _log);
        s.SetInt("k", value);
        Assert.True(s.Flush());
        // The default of 42 is not among the tested values, so a lost key cannot pass as a stored
        // one.
        Assert.Equal(value, Reopen().GetInt("k", 42));
    }

    [Theory, MemberData(nameof(Floats))]
    public void Floats_survive_a_flush_and_reload_bit_for_bit(float value)
    {
        var s = new PreferenceStore(PrefsFile, _log);
        s.SetFloat("k", value);
        Assert.True(s.Flush());
        // Compares bits because 0f == -0f is true, and a lost sign would otherwise go unseen.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Reopen().GetFloat("k", 42f)));
    }

    [Theory, MemberData(nameof(Strings))]
    public void Strings_survive_a_flush_and_reload(string value)
    {
        var s = new PreferenceStore(PrefsFile, _log);
        s.SetString("k", value);
        // The key itself is non-ASCII, since keys pass through the same encoding as values.
        s.SetString("ключ 🔑", "v");
        Assert.True(s.Flush());
        var r = Reopen();
        Assert.Equal(value, r.GetString("k", "default"));
        Assert.Equal("v", r.GetString("ключ 🔑"));
    }

    [Fact]
    public void File_is_culture_invariant_json_with_dots_in_floats()
    {
        // Read before the change so that the finally block can restore it, even when the German
        // culture is not available.
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 as "1,5", so a culture-dependent writer would put a comma into the
            // JSON.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE", false);
        }
        catch (System.Globalization.CultureNotFoundException) { /* invariant-globalization build: every culture is invariant */ }
        try
        {
            var s = new PreferenceStore(PrefsFile, _log);
            s.SetFloat("f", 1.5f);
            s.Flush();
            Assert.Contains("1.5", File.ReadAllText(PrefsFile));
            Assert.Equal(1.5f, Reopen().GetFloat("f"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_reload()
    {
        var s = new PreferenceStore(PrefsFile, _log);
        s.SetInt("a", 1); s.SetInt("b", 2); s.SetString("c", "x");
        // The key has to reach the disk before it is deleted; otherwise the test would not show
        // that a later flush takes it out of the file.
        s.Flush();
        s.DeleteKey("a");
        s.Flush();
        var r = Reopen();
        Assert.False(r.HasKey("a"));
        Assert.Equal(2, r.GetInt("b"));
        // Called on the reloaded store, so it must clear keys that came from the file and not only
        // keys set in this instance.
        r.DeleteAll();
        r.Flush();
        Assert.Equal(0, Reopen().Count);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method.
    /// </summary>
    public enum Stored { Int, Float, String }

    [Theory]
    [InlineData(Stored.Int)]
    [InlineData(Stored.Float)]
    [InlineData(Stored.String)]
    public void A_key_of_another_type_reads_as_the_default(Stored stored)
    {
        var s = new PreferenceStore(PrefsFile, _log);
        switch (stored)
        {
            case Stored.Int: s.SetInt("k", 7); break;
            case Stored.Float: s.SetFloat("k", 7f); break;
            default: s.SetString("k", "7"); break;
        }
        s.Flush();
        // Checks the live store and a reloaded one, since the type of a key must hold in memory
        // and also survive the file.
        foreach (var store in new[] { s, Reopen() })
        {
            // No conversion between types is expected: a stored 7f or "7" gives -5 here, not 7.
            Assert.Equal(stored == Stored.Int ? 7 : -5, store.GetInt("k", -5));
            Assert.Equal(stored == Stored.Float ? 7f : -5f, store.GetFloat("k", -5f));
            Assert.Equal(stored == Stored.String ? "7" : "dflt", store.GetString("k", "dflt"));
        }
    }

    [Fact]
    public void Setting_another_type_replaces_the_key()
    {
        var s = new PreferenceStore(PrefsFile, _log);
        s.SetInt("k", 3);
        s.SetFloat("k", 2.5f);
        s.Flush();
        var r = Reopen();
        Assert.Equal(2.5f, r.GetFloat("k"));
        // Yields the default 0. A 3 would mean that the old int entry was still there, and a 2
        // that the float had been converted.
        Assert.Equal(0, r.GetInt("k"));
        Assert.Equal(1, r.Count);
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Depth 2 gives {"ints":{},"x":[[]]}. The brackets balance, so the text is well-formed JSON
    /// however deep it goes.
    /// </summary>
    static byte[] Nested(int depth)
    {
        var sb = new StringBuilder("{\"ints\":{},\"x\":");
        sb.Append('[', depth).Append(']', depth).Append('}');
        return Utf8(sb.ToString());
    }

    /// <summary>
    /// The fixed seed gives the same 300 bytes on each run, so a failure can be repeated.
    /// </summary>
    static byte[] RandomBytes()
    {
        var b = new byte[300];
        new Random(1234).NextBytes(b);
        return b;
    }

    static byte[] Huge()
    {
        // Valid JSON, but beyond any preference file we would write.
        var sb = new StringBuilder("{\"strings\":{\"k\":\"");
        // The string value alone is 16 bytes over the limit, so the file is too big whatever the
        // JSON around it adds. The cast needs the limit to fit in an int.
        sb.Append('a', (int)PreferenceStore.MaxFileBytes + 16).Append("\"}}");
        return Utf8(sb.ToString());
    }

    /// <summary>
    /// One key in each section. It is loaded whole after a byte order mark, and cut short or
    /// extended to make corrupt cases.
    /// </summary>
    const string Valid = "{\"ints\":{\"a\":1},\"floats\":{\"b\":0.5},\"strings\":{\"c\":\"x\"}}";

    // Built on demand: xunit serialises theory data at discovery, and a 16 MiB case there costs minutes.
    static readonly Dictionary<string, Func<byte[]>> Corrupt = new()
    {
        ["empty"] = () => Array.Empty<byte>(),
        ["BOM only"] = () => new byte[] { 0xEF, 0xBB, 0xBF },
        ["truncated"] = () => Utf8(Valid[..(Valid.Length / 2)]),
        ["random bytes"] = RandomBytes,
        ["top-level array"] = () => Utf8("[1,2,3]"),
        ["section is an array"] = () => Utf8("{\"floats\":[0.5]}"),
        ["not UTF-8"] = () => Utf8("{\"strings\":{\"").Concat(new byte[] { 0xFF, 0xFE }).Concat(Utf8("\":\"v\"}}")).ToArray(),
        ["deep nesting"] = () => Nested(200),
        ["trailing garbage"] = () => Utf8(Valid + "}"),
        ["huge"] = Huge,
    };

    /// <summary>
    /// Hands xunit only the names; the test looks up the builder and makes the bytes itself.
    /// </summary>
    public static TheoryData<string> CorruptFiles => new(Corrupt.Keys);

    [Theory, MemberData(nameof(CorruptFiles))]
    public void Corrupt_file_is_moved_aside_logged_once_and_the_store_starts_empty(string what)
    {
        var content = Corrupt[what]();
        File.WriteAllBytes(PrefsFile, content);

        var s = new PreferenceStore(PrefsFile, _log);

        Assert.True(s.Count == 0, $"{what}: store should start empty");
        // Assert.Single also rules out a second line, for instance one about the missing backup.
        Assert.Contains("Preferences", Assert.Single(_log.Lines));
        Assert.False(File.Exists(PrefsFile));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        // Equal length shows that the damaged file was moved whole, not emptied or cut, so its
        // content can still be examined.
        Assert.Equal(content.Length, new FileInfo(aside).Length);

        // And the store works normally afterwards.
        s.SetInt("a", 5);
        Assert.True(s.Flush());
        Assert.Equal(5, Reopen().GetInt("a"));
    }

    // One value of the wrong type: that key reads as its default, every other key is kept and the file stays.
    public static TheoryData<string, string> WrongTypedKeys => new()
    {
        { "{\"ints\":{\"curenDoll\":1.5,\"keep\":4},\"strings\":{\"s\":\"x\"}}", "curenDoll" },
        { "{\"ints\":{\"curenDoll\":\"1\",\"keep\":4},\"strings\":{\"s\":\"x\"}}", "curenDoll" },
        { "{\"ints\":{\"curenDoll\":4294967296,\"keep\":4},\"strings\":{\"s\":\"x\"}}", "curenDoll" },
        { "{\"ints\":{\"curenDoll\":[1,2],\"keep\":4},\"strings\":{\"s\":\"x\"}}", "curenDoll" },
        { "{\"ints\":{\"keep\":4},\"floats\":{\"f\":1e39},\"strings\":{\"s\":\"x\"}}", "f" },
        { "{\"ints\":{\"keep\":4},\"strings\":{\"s\":\"x\",\"t\":3}}", "t" },
    };

    /// <summary>
    /// 4294967296 is 2^32 and would wrap to 0 if cut to 32 bits; 1e39 is above the largest float,
    /// about 3.4e38. Both must count as wrong values rather than load as something else.
    /// </summary>
    [Theory, MemberData(nameof(WrongTypedKeys))]
    public void A_wrong_typed_key_reads_as_its_default_and_the_rest_is_kept(string json, string badKey)
    {
        File.WriteAllText(PrefsFile, json);

        var s = new PreferenceStore(PrefsFile, _log);

        Assert.Equal(4, s.GetInt("keep"));
        Assert.Equal("x", s.GetString("s"));
        Assert.False(s.HasKey(badKey));
        // Also holds for "f" and "t", which sit in other sections: the key is absent under every
        // type.
        Assert.Equal(-7, s.GetInt(badKey, -7));
        var line = Assert.Single(_log.Lines);
        Assert.Contains($"\"{badKey}\"", line);
        Assert.True(File.Exists(PrefsFile));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Byte_order_mark_before_valid_content_is_accepted()
    {
        // The same three bytes with nothing after them are a corrupt case; in front of valid JSON
        // they must be skipped without a log line.
        File.WriteAllBytes(PrefsFile, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Utf8(Valid)).ToArray());
        var s = new PreferenceStore(PrefsFile, _log);
        Assert.Equal(1, s.GetInt("a"));
        Assert.Equal(0.5f, s.GetFloat("b"));
        Assert.Equal("x", s.GetString("c"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Corrupt_main_file_falls_back_to_the_backup()
    {
        var s = new PreferenceStore(PrefsFile, _log);
        s.SetInt("level", 3);
        s.Flush();
        s.SetInt("level", 4);
        s.Flush(); // the backup now holds level 3
        // Cut off after the colon, so parsing fails and the load has to turn to the backup, which
        // is one save behind.
        File.WriteAllText(PrefsFile, "{\"ints\":{\"level\":");

        var r = new PreferenceStore(PrefsFile, _log);

        Assert.Equal(3, r.GetInt("level"));
        Assert.Equal(LoadSource.Backup, r.LoadedFrom);
        Assert.Equal(1, _log.CountContaining("backup"));
    }

    [Fact]
    public void Write_into_a_folder_that_cannot_exist_fails_once_in_the_log_and_keeps_values()
    {
        // A plain file stands where the folder should be, so each attempt to save fails.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var s = new PreferenceStore(Path.Combine(blocker, "prefs.json"), _log);
        s.SetInt("coins", 12);
        s.SetString("name", "Mia");

        Assert.False(s.Flush());
        Assert.False(s.Flush());
        // Three failed attempts, yet the count below expects one log line: repeated failures must
        // not fill the log.
        Assert.False(s.FlushIfDirty());

        Assert.Equal(12, s.GetInt("coins"));
        Assert.Equal("Mia", s.GetString("name"));
        // Staying dirty is what lets a later flush try these values again.
        Assert.True(s.IsDirty);
        Assert.Equal(1, _log.CountContaining("Preferences not saved"));
    }

    [Fact]
    public void Full_disk_fails_the_flush_and_the_next_flush_after_space_returns_writes_everything()
    {
        var s = new PreferenceStore(PrefsFile, _log);
        s.SetInt("a", 1);
        s.Flush();
        s.SetInt("a", 2);
        s.SetFloat("b", 0.25f);
        // Compares with PrefsFile directly, so that path must already have the full form the hook
        // receives; if it did not match, no fault would be raised and the flush would succeed.
        AtomicFile.FaultHook.Value = (stage, path) => { if (stage == "write" && path == PrefsFile) throw new IOException("No space left on device"); };

        Assert.False(s.Flush());
        Assert.Equal(1, Reopen().GetInt("a"));   // the old file is intact

        AtomicFile.FaultHook.Value = null;
        // Nothing is set again between the two flushes, so the failed one must have kept both
        // changes pending.
        Assert.True(s.Flush());
        var r = Reopen();
        Assert.Equal(2, r.GetInt("a"));
        Assert.Equal(0.25f, r.GetFloat("b"));
        Assert.Equal(1, _log.CountContaining("Preferences not saved"));
    }

    [Fact]
    public void A_background_write_saves_the_values_of_its_moment_and_a_change_meanwhile_waits_for_the_next()
    {
        var s = new PreferenceStore(PrefsFile, _log);
        s.SetInt("a", 1);
        // The first argument is the current time in seconds, supplied by the test so that no real
        // waiting is needed. True means that a write was started, not that it has finished.
        Assert.True(s.FlushIfDirty(0.0, inBackground: true));
        // The store counts as clean once the values are handed over, so a change made during the
        // write can mark it dirty again.
        Assert.False(s.IsDirty);
        s.SetInt("a", 2);
        Assert.True(s.FinishWrite());
        Assert.Equal(1, Reopen().GetInt("a"));
        Assert.True(s.IsDirty);

        // Half a second after the write at 0.0 is too early; at 1.0 the limit has passed and the
        // pending 2 goes out.
        Assert.False(s.FlushIfDirty(0.5, inBackground: true));   // still rate limited
        Assert.True(s.FlushIfDirty(1.0, inBackground: true));
        Assert.True(s.FinishWrite());
        Assert.Equal(2, Reopen().GetInt("a"));
        Assert.False(s.IsDirty);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp*"));
    }

    [Fact]
    public void A_failed_background_write_keeps_the_old_file_is_reported_once_and_retried_after_the_failure_pause()
    {
        var s = new PreferenceStore(PrefsFile, _log);
        s.SetInt("a", 1);
        Assert.True(s.Flush());
        s.SetInt("a", 2);
        // Set before the write starts and cleared only after FinishWrite, so the background write
        // cannot miss the fault.
        AtomicFile.FaultHook.Value = (stage, path) => { if (stage == "flush" && path == PrefsFile) throw new IOException("No space left on device"); };
        // Still true, because only the start is reported here; the failure comes out of
        // FinishWrite, which also makes the store dirty again.
        Assert.True(s.FlushIfDirty(0.0, inBackground: true));

        Assert.False(s.FinishWrite());
        Assert.True(s.IsDirty);
        Assert.Equal(1, Reopen().GetInt("a"));
        Assert.Equal(1, _log.CountContaining("Preferences not saved"));

        AtomicFile.FaultHook.Value = null;
        // One second would be enough after a successful write, but a failed one has the longer
        // pause of RetryAfterFailureSeconds.
        Assert.False(s.FlushIfDirty(1.0, inBackground: true));
        Assert.Equal(1, Reopen().GetInt("a"));
        Assert.True(s.FlushIfDirty(PreferenceStore.RetryAfterFailureSeconds, inBackground: true));
        Assert.True(s.FinishWrite());
        Assert.Equal(2, Reopen().GetInt("a"));
        Assert.Equal(1, _log.CountContaining("Preferences saved again"));
    }

    [Fact]
    public void A_flush_while_a_background_write_is_going_waits_for_it_and_the_file_ends_with_the_latest_values()
    {
        var s = new PreferenceStore(PrefsFile, _log);
        for (int i = 0; i < 20; i++)
        {
            s.SetInt("a", i);
            s.SetString("s", new string('x', i * 100));
            // Times two seconds apart stay clear of the one-second limit, so each round starts a
            // background write.
            Assert.True(s.FlushIfDirty(i * 2.0, inBackground: true));
            s.SetInt("a", i + 1000);
            // Must wait for the write already going. If both ran at once, the older value i could
            // land after i + 1000 and be the one left in the file.
            Assert.True(s.Flush());
            Assert.Equal(i + 1000, Reopen().GetInt("a"));
            Assert.False(s.IsWriting);
        }
        Assert.Equal(0, _log.CountContaining("Preferences not saved"));
    }

    [Fact]
    public void Runtime_saves_changes_at_most_once_per_second_of_real_time()
    {
        using var host = TestHost.Create(_dir);
        var prefs = host.Runtime.Prefs;
        // An absent file reads as empty text, so the comparison below works either way.
        string File0() => File.Exists(prefs.FilePath) ? File.ReadAllText(prefs.FilePath) : "";

        host.RunFor(1.0);
        Assert.False(File.Exists(prefs.FilePath));  // nothing changed, nothing written

        prefs.SetInt("step", 1);
        host.Step();
        Assert.Equal(1, Reopen().GetInt("step"));

        prefs.SetInt("step", 2);
        host.RunFor(0.5);
        Assert.Equal(1, Reopen().GetInt("step"));   // rate limited
        var before = File0();
        // 0.5 + 0.6 makes 1.1 seconds since the last write, just past the limit, so the pending 2
        // is saved.
        host.RunFor(0.6);
        Assert.Equal(2, Reopen().GetInt("step"));
        Assert.NotEqual(before, File0());

        // An explicit flush is never held back.
        prefs.SetInt("step", 3);
        Assert.True(prefs.Flush());
        Assert.Equal(3, Reopen().GetInt("step"));
    }

    // A runtime made without a window must not leave a write going when its owner deletes the folder.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_runtime_writes_in_place_unless_its_host_asks_for_a_worker_and_a_new_file_keeps_the_choice(bool background)
    {
        var rt = new Runtime(new RuntimeOptions { DataPath = _dir, Log = new Log { EchoToConsole = false } });
        Assert.False(rt.Prefs.WritesInBackground);
        rt.Prefs.WritesInBackground = background;
        // Switches the runtime to a store for another file, which must take over the setting from
        // the one before.
        rt.UsePreferenceFile(Path.Combine(_dir, "other.json"));
        Assert.Equal(background, rt.Prefs.WritesInBackground);

        rt.Prefs.SetInt("step", 4);
        rt.Step(1f / 60f);
        // Without a worker the save is complete when Step returns. With one it is still open until
        // FinishWrite collects it.
        Assert.Equal(background, rt.Prefs.IsWriting);
        // Also expected to be true when no write is going, as in the run without a worker.
        Assert.True(rt.Prefs.FinishWrite());
        Assert.Equal(4, new PreferenceStore(rt.Prefs.FilePath, new Log { EchoToConsole = false }).GetInt("step"));
    }

    [Fact]
    public void A_change_made_by_a_quitting_handler_after_another_handler_flushed_reaches_the_disk()
    {
        using var host = TestHost.Create(_dir);
        var prefs = host.Runtime.Prefs;
        host.Runtime.Application.Quitting += () => prefs.Flush();
        // Handlers run in the order they were added, so this change comes after the other
        // handler's flush. It reaches the disk only if RaiseQuitting leads to one more save after
        // the handlers.
        host.Runtime.Application.Quitting += () => prefs.SetInt("step", 0);
        prefs.SetInt("step", 19);
        Assert.True(prefs.Flush());

        host.Runtime.Application.RaiseQuitting();

        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Reopen().GetInt("step", -1));
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void Setting_the_value_already_stored_does_not_make_a_write_pending()
    {
        var s = new PreferenceStore(PrefsFile, _log);
        s.SetInt("a", 1); s.SetFloat("nan", float.NaN); s.SetString("s", "x");
        s.Flush();
        var r = Reopen();
        // NaN == NaN is false, so a plain comparison would see a change here each time. Deleting a
        // key that is not there must not count as a change either.
        r.SetInt("a", 1); r.SetFloat("nan", float.NaN); r.SetString("s", "x"); r.DeleteKey("missing");
        Assert.False(r.IsDirty);
        // The counter-check: a real change still makes the store dirty.
        r.SetFloat("nan", 0f);
        Assert.True(r.IsDirty);
    }
}

/// <summary>
/// Loads 400 mutated copies of a valid preference file and checks that each one ends in an accepted
/// outcome without an exception.
/// </summary>
public class PreferenceStoreMutationTests
{
    [Fact]
    public void Damaged_preference_files_load_or_start_empty_with_one_line_and_never_throw()
    {
        var dir = TestKit.TestHost.NewTempDir();
        try
        {
            var file = Path.Combine(dir, "prefs.json");
            var seed = new PreferenceStore(file, new Log { EchoToConsole = false });
            // One file with every value type, non-ASCII text and a NaN, so that mutations can hit
            // each way of storing a value.
            seed.SetInt("level", 7); seed.SetFloat("volume", 0.3f); seed.SetString("name", "Ana ✿"); seed.SetFloat("nan", float.NaN);
            seed.Flush();
            var good = File.ReadAllBytes(file);
            // A fixed seed keeps the sequence of damaged files the same on each run, so a reported
            // case number can be found again.
            var rnd = new Random(99);
            for (int i = 0; i < 400; i++)
            {
                // Also removes files moved aside in earlier rounds and any backup, which could
                // otherwise be loaded in place of the damaged file.
                foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
                File.WriteAllBytes(file, Engine.Tests.Formats.MutationTests.Mutate(good, rnd));
                var log = new Log { EchoToConsole = false };
                // Declared outside the lambda so that the store can still be examined after the
                // constructor call.
                PreferenceStore s = null;
                var e = Record.Exception(() => s = new PreferenceStore(file, log));
                Assert.Null(e);
                // Either it parsed (no complaint, or one line naming the keys left at their default) or it was moved
                // aside and the store is empty.
                if (log.Lines.Count == 0) Assert.True(File.Exists(file), $"case {i}");
                else if (log.Lines[0].Contains("reads as its default", StringComparison.Ordinal))
                {
                    Assert.Single(log.Lines);
                    Assert.True(File.Exists(file), $"case {i}");
                }
                else
                {
                    Assert.Single(log.Lines);
                    // A store that gave up on the file must hold nothing, not the keys read before
                    // the damage.
                    Assert.Equal(0, s.Count);
                    Assert.False(File.Exists(file));
                }
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}

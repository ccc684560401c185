using System.Diagnostics;
using DollMakeover;
using EndToEnd.Tests.Harness;
using TestKit;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// What the next start finds in a data folder, read strictly through the game's own readers: complete files of
/// one generation each, main and backup, and nothing a start would trip over.
/// </summary>
static class SavedFolder
{
    public const int Slots = Configs.WEARABLE_SLOT_COUNT;
    public const string EmptyPlayData = "{\"Data\":[]}";
    const string PrefsFile = "prefs.json";
    static readonly string PlayFile = Path.Combine("UserData", "PlayData.json");

    /// <summary>Every file a save may leave in the data folder; anything else (a file moved aside) means damage was found.</summary>
    static readonly HashSet<string> KnownFiles = new(StringComparer.Ordinal)
    {
        PrefsFile, PrefsFile + AtomicFile.BackupSuffix, PrefsFile + AtomicFile.TempSuffix,
        PlayFile, PlayFile + AtomicFile.BackupSuffix, PlayFile + AtomicFile.TempSuffix,
    };

    /// <summary>What the data folder holds, read strictly. Generation 0 is "nothing saved yet".</summary>
    public sealed record Saved(int PrefsGen, int[] Slots, string PlayText, int TempFiles, string Listing)
    {
        public int MinSlot => Slots.Length == 0 ? 0 : Slots[^1];
        public bool MidRound => Slots.Length < SavedFolder.Slots || MinSlot != PrefsGen;
    }

    /// <summary>
    /// Asserts the folder holds complete files of one generation each (main and backup) and nothing a start would
    /// trip over, and returns what it holds.
    /// </summary>
    public static Saved Read(string dataDir, string scratchDir, string context)
    {
        int temps = 0;
        string listing = Describe(dataDir);
        foreach (var f in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(dataDir, f);
            Assert.True(KnownFiles.Contains(rel), $"{context}: unexpected file '{rel}' in the data folder\n{listing}");
            if (rel.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal)) temps++;
        }

        var prefsPath = Path.Combine(dataDir, PrefsFile);
        int prefsGen = PrefsGeneration(prefsPath, context);
        var bakPath = prefsPath + AtomicFile.BackupSuffix;
        if (File.Exists(bakPath))
        {
            // A start falls back to the backup when the main file is damaged: it must be whole too.
            var copy = Path.Combine(scratchDir, "bak-check", PrefsFile);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(bakPath, copy, overwrite: true);
            int bakGen = PrefsGeneration(copy, context + " (preference backup)");
            Assert.True(bakGen <= prefsGen, $"{context}: preference backup is generation {bakGen}, newer than the main file's {prefsGen}");
        }

        var playPath = Path.Combine(dataDir, PlayFile);
        if (!File.Exists(playPath))
        {
            // UserData writes the file when it starts, before the first preference flush.
            Assert.True(prefsGen == 0, $"{context}: preferences at generation {prefsGen} but no PlayData.json");
            return new Saved(0, Array.Empty<int>(), null, temps, listing);
        }
        var text = File.ReadAllText(playPath);
        var slots = PlayGenerations(text, context);
        if (File.Exists(playPath + AtomicFile.BackupSuffix)) PlayGenerations(File.ReadAllText(playPath + AtomicFile.BackupSuffix), context + " (play-data backup)");
        return new Saved(prefsGen, slots, text, temps, listing);
    }

    /// <summary>Every file of the folder with its size and text (they are small), for a failure message.</summary>
    public static string Describe(string dataDir)
    {
        var sb = new System.Text.StringBuilder();
        var files = Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0) sb.Append("  (no files)\n");
        foreach (var f in files)
        {
            string text;
            try { text = File.ReadAllText(f).ReplaceLineEndings(" "); }
            catch (IOException e) { text = "unreadable: " + e.Message; }
            sb.Append("  ").Append(Path.GetRelativePath(dataDir, f)).Append(" (").Append(new FileInfo(f).Length).Append(" bytes): ").Append(text).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The generation every stress key of the store agrees on; fails on a mix or a damaged file.</summary>
    static int PrefsGeneration(string path, string context)
    {
        var log = new Log { EchoToConsole = false };
        var store = new PreferenceStore(path, log);
        Assert.True(log.Lines.Count == 0, $"{context}: loading the preferences complained: {string.Join(" | ", log.Lines)}");
        if (store.Count == 0) return 0;
        // A kill never damages the main file, so a start never needs the backup.
        Assert.Equal(LoadSource.Main, store.LoadedFrom);

        int g = store.GetInt(SaveStress.GenerationKey, -1);
        var ints = new List<int> { store.GetInt(Configs.TOTAL_SCREEN_SHOT, -1), store.GetInt(Configs.DAILY_REWARD_COUNT, -1) };
        for (int i = 0; i < SaveStress.PaddingKeyCount; i++) ints.Add(store.GetInt(SaveStress.PaddingKeyPrefix + i, -1));
        Assert.True(g > 0, $"{context}: store has {store.Count} keys but no generation");
        Assert.Equal(Enumerable.Repeat(g, ints.Count), ints);
        Assert.Equal(g + SaveStress.FloatOffset, store.GetFloat(SaveStress.FloatKey, float.NaN));
        Assert.Equal(SaveStress.TextOf(g), store.GetString(Configs.TEMP_BG, null));
        // Written with the first flush: without them the next start would wipe the play data.
        Assert.Equal(0, store.GetInt(Configs.IsClearData, -1));
        Assert.NotEqual("", store.GetString(Configs.VERSION_CODE, ""));
        return g;
    }

    /// <summary>The generation of each slot, from the file's exact compact text; fails on anything torn.</summary>
    static int[] PlayGenerations(string text, string context)
    {
        Assert.True(PlayData.TryParse(text, out var data, out var error), $"{context}: PlayData.json does not parse ({error}): '{text}'");
        // Nothing before or after, no other spacing: the exact bytes the game writes.
        Assert.Equal(PlayData.ToJson(data.Data), text);
        Assert.True(data.Data.Length <= Slots, $"{context}: {data.Data.Length} play-data entries");
        var gens = new int[data.Data.Length];
        for (int i = 0; i < gens.Length; i++)
        {
            var d = data.Data[i];
            Assert.True(d.SelectVariable == d.SelectIndex % 3, $"{context}: slot {i} mixes generations ({d.SelectIndex}, {d.SelectVariable})");
            gens[i] = d.SelectIndex;
            // Slots are saved in order within a round, so a later slot is never newer.
            if (i > 0) Assert.True(gens[i] <= gens[i - 1], $"{context}: slot {i} is newer than slot {i - 1}: '{text}'");
        }
        return gens;
    }
}

/// <summary>
/// The launcher's save-stress mode is killed at random moments while it writes the preferences and PlayData.json;
/// after each kill the next start must read the old content or the new, never older, never a mix, never nothing.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    const int Slots = SavedFolder.Slots;

    readonly ITestOutputHelper _out;
    readonly string _root = TestHost.NewTempDir();

    public CrashSafetyTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() { try { Directory.Delete(_root, true); } catch { } }

    const int Kills = 200;
    /// <summary>
    /// Kills added when the first <see cref="Kills"/> saved too little (a loaded machine starts the process slowly
    /// within the same wall-clock delays), each after a longer delay: a busy machine makes the test slower, not red.
    /// </summary>
    const int MaxExtraKills = 200;
    const int MinMidRound = Kills / 10;
    const int Seed = 0x5A7E;

    /// <param name="Stdout">The lines the process finished printing.</param>
    /// <param name="CutLine">What it was printing when the kill came (no newline yet), or "" when it was between lines.</param>
    internal sealed record Run(List<string> Stdout, string CutLine, List<string> Stderr, bool ExitedBeforeKill)
    {
        public string Output => string.Join("\n", Stdout) + (CutLine.Length > 0 ? $"\n{CutLine}[cut by the kill]" : "") + "\n" + string.Join("\n", Stderr);
    }

    static Run StartAndKill(string dataDir, int delayMs)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(GameRun.LauncherDll);
        psi.ArgumentList.Add("--save-stress");
        psi.ArgumentList.Add(dataDir);
        var root = Path.GetDirectoryName(dataDir)!;
        GameRun.SetEnvironment(psi, root, Path.Combine(root, "out.wav"));
        return StartAndKill(psi, "stress started", delayMs);
    }

    /// <summary>
    /// Starts the process, waits for <paramref name="startedLine"/>, lets it run <paramref name="delayMs"/> more and
    /// kills it. Standard output is read as raw bytes to its end, so a line the kill cut short is told from a whole
    /// one (the line reader of <see cref="Process"/> hands out a cut line as if it were whole).
    /// </summary>
    internal static Run StartAndKill(ProcessStartInfo psi, string startedLine, int delayMs)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardInput = true;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var stderr = new List<string>();
        var text = new System.Text.StringBuilder();
        using var started = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.Add(e.Data); };
        p.Start();
        p.BeginErrorReadLine();
        var reader = Task.Run(() =>
        {
            // The output is ASCII: one byte is one character, and a kill cannot split a character.
            var stream = p.StandardOutput.BaseStream;
            var buffer = new byte[4096];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (text)
                {
                    text.Append(System.Text.Encoding.ASCII.GetString(buffer, 0, n));
                    if (!started.IsSet && text.ToString().Contains(startedLine + "\n", StringComparison.Ordinal)) started.Set();
                }
            }
        });
        bool exited;
        try
        {
            // Only a start that never comes fails; a slow machine just starts later.
            if (!started.Wait(TimeSpan.FromSeconds(GameRun.StartupSeconds))) throw new TimeoutException($"'{startedLine}' never came");
            Thread.Sleep(delayMs);
            exited = p.HasExited;
        }
        finally
        {
            // A plain SIGKILL: the stress mode has no children, and killing a tree first stops it, which strands the
            // process if the runner dies in between.
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit();
            // The pipe closes when the process is gone: every byte it wrote before dying is read by then.
            reader.Wait();
        }
        var all = text.ToString();
        int end = all.LastIndexOf('\n') + 1;
        var lines = all[..end].Split('\n').ToList();
        lines.RemoveAt(lines.Count - 1);
        return new Run(lines, all[end..], stderr, exited);
    }

    /// <summary>A kill may land between the writes of one long line; the fragment must not pass for a whole line.</summary>
    [Fact]
    public void A_line_the_kill_cuts_short_is_kept_apart_from_the_whole_lines()
    {
        var psi = new ProcessStartInfo("sh");
        psi.ArgumentList.Add("-c");
        // One write, so every byte is there before the kill, whatever the machine's load.
        psi.ArgumentList.Add("printf 'resume 1 {\"Data\":[]}\\nstress started\\nresume 2 {\"Da'; exec sleep 60");
        var run = StartAndKill(psi, "stress started", 0);

        Assert.False(run.ExitedBeforeKill);
        Assert.Equal(new[] { "resume 1 {\"Data\":[]}", "stress started" }, run.Stdout);
        Assert.Equal("resume 2 {\"Da", run.CutLine);
    }

    [Fact]
    public void Killing_the_game_while_it_saves_leaves_the_old_or_the_new_save_never_a_mix()
    {
        var dataDir = Path.Combine(_root, "data");
        Directory.CreateDirectory(dataDir);
        var rng = new Random(Seed);
        var clock = Stopwatch.StartNew();
        var before = SavedFolder.Read(dataDir, _root, "empty folder");
        int startupKills = 0, cutLines = 0, midRound = 0, tempsLeft = 0, roundsDone = 0;

        int kill = 1;
        for (; kill <= Kills || (kill <= Kills + MaxExtraKills && (roundsDone < Kills || midRound < MinMidRound)); kill++)
        {
            int delay = kill <= Kills ? rng.Next(20, 401) : rng.Next(400, 2001);
            var run = StartAndKill(dataDir, delay);
            string context = $"kill {kill} after {delay} ms (seed {Seed})";
            string output = run.Output;
            Assert.False(run.ExitedBeforeKill, $"{context}: the process ended by itself:\n{output}");

            // The start read exactly what the previous kill left, from the main files. A line the kill cut short
            // says nothing: the next start reads the same folder again.
            string evidence = $"{context}\nthe folder it started on:\n{before.Listing}its output:\n{output}";
            var loaded = run.Stdout.Find(l => l.StartsWith("loaded ", StringComparison.Ordinal));
            var resume = run.Stdout.Find(l => l.StartsWith("resume ", StringComparison.Ordinal));
            if (loaded != null)
            {
                // Before the first flush there is no preference file; the play data is written before it is read.
                string expectedLoad = $"loaded {(before.PrefsGen > 0 ? LoadSource.Main : LoadSource.None)} {LoadSource.Main}";
                Assert.True(loaded == expectedLoad, $"{context}: expected '{expectedLoad}', the start said '{loaded}'\n{evidence}");
            }
            if (resume != null)
            {
                string expected = $"resume {before.PrefsGen} {before.PlayText ?? SavedFolder.EmptyPlayData}";
                Assert.True(resume == expected, $"{context}: expected '{expected}',\nthe start said '{resume}'\n{evidence}");
            }
            if (run.CutLine.Length > 0) cutLines++;

            int printed = 0;
            foreach (var l in run.Stdout)
                if (l.StartsWith("gen ", StringComparison.Ordinal) && int.TryParse(l.AsSpan(4), out int g)) printed = Math.Max(printed, g);
            if (printed > 0) Assert.True(resume != null && printed > before.PrefsGen, $"{context}: printed gen {printed} from a start at {before.PrefsGen}\n{output}");

            var after = SavedFolder.Read(dataDir, _root, context);
            context = $"{evidence}the folder after the kill:\n{after.Listing}";
            // A round flushes the preferences before it writes any slot.
            if (after.Slots.Length > 0) Assert.True(after.Slots[0] <= after.PrefsGen, $"{context}: play data at generation {after.Slots[0]} is ahead of the preferences' {after.PrefsGen}");
            // Old or new: the last round reported done, or the one after it, half-written.
            int done = Math.Max(printed, before.PrefsGen);
            int newest = (printed > 0 ? printed : before.PrefsGen) + 1;
            Assert.True(after.PrefsGen >= done && after.PrefsGen <= newest, $"{context}: preferences at generation {after.PrefsGen}, outside {done}..{newest}");
            if (printed > 0) Assert.True(after.Slots.Length == Slots, $"{context}: {after.Slots.Length} play-data entries after a finished round");
            for (int i = 0; i < after.Slots.Length; i++)
            {
                int floor = Math.Max(printed, i < before.Slots.Length ? before.Slots[i] : 0);
                Assert.True(after.Slots[i] >= floor, $"{context}: slot {i} went back to generation {after.Slots[i]} (at least {floor} was saved)");
            }
            Assert.True(after.Slots.Length >= before.Slots.Length, $"{context}: play data lost entries ({before.Slots.Length} → {after.Slots.Length})");

            if (resume == null) startupKills++;
            if (after.MidRound) midRound++;
            tempsLeft += after.TempFiles;
            roundsDone += Math.Max(0, printed - before.PrefsGen);
            before = after;
        }

        int kills = kill - 1;
        _out.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F1} s (seed {Seed}): {roundsDone} rounds completed, " +
                       $"{startupKills} kills during start-up, {cutLines} cutting a line short, {midRound} mid-round, {tempsLeft} temp files left behind; " +
                       $"final generation {before.PrefsGen}");
        // The kills must have landed in the middle of saving, or the test proved nothing.
        Assert.True(midRound >= MinMidRound, $"only {midRound} of {kills} kills landed between the preference flush and the last slot");
        Assert.True(roundsDone >= Kills, $"only {roundsDone} rounds completed over {kills} runs");
    }
}

/// <summary>
/// Every stage of one save made to fail (a full or read-only disk) or to crash (the process dies there),
/// in-process through the atomic writer's fault hook; the next start must read the old content or the new.
/// </summary>
public sealed class SaveFaultInjectionTests : IDisposable
{
    const int Slots = SavedFolder.Slots;

    readonly string _root = TestHost.NewTempDir();

    public void Dispose()
    {
        AtomicFile.FaultHook.Value = null;
        try { Directory.Delete(_root, true); } catch { }
    }

    /// <summary>Thrown by the fault hook to stop the save where a killed process would stop: nothing below catches it.</summary>
    sealed class SimulatedCrash : Exception { public SimulatedCrash(string where) : base("crashed at " + where) { } }

    // A round goes through the atomic writer once for the preferences and once per slot, three stages each.
    const int StagesPerWrite = 3;
    const int StagesPerRound = StagesPerWrite * (1 + Slots);

    public static TheoryData<bool, int> EveryStageOfARound()
    {
        var cases = new TheoryData<bool, int>();
        foreach (bool crash in new[] { false, true })
            for (int n = 1; n <= StagesPerRound; n++) cases.Add(crash, n);
        return cases;
    }

    /// <param name="crash">True: the process dies at stage <paramref name="n"/>; false: the disk refuses it (full, read-only).</param>
    [Theory, MemberData(nameof(EveryStageOfARound))]
    public void Failing_any_stage_of_a_save_keeps_the_old_or_the_new_content_and_the_next_save_repairs_it(bool crash, int n)
    {
        var dataDir = Path.Combine(_root, "data");
        var first = TestHost.Create(dataDir);
        var user = new SceneObject("UserData").AddComponent<UserData>();
        Assert.True(SaveStress.WriteRound(user, first.Runtime.Prefs, 1));

        int calls = 0;
        string failedAt = null;
        AtomicFile.FaultHook.Value = (stage, path) =>
        {
            if (++calls != n) return;
            failedAt = $"{stage} of {Path.GetFileName(path)}";
            if (crash) throw new SimulatedCrash(failedAt);
            throw new IOException("No space left on device");
        };
        int errorsBefore = first.Log.ErrorCount;
        bool flushed = false;
        if (crash) Assert.Throws<SimulatedCrash>(() => SaveStress.WriteRound(user, first.Runtime.Prefs, 2));
        else flushed = SaveStress.WriteRound(user, first.Runtime.Prefs, 2);
        AtomicFile.FaultHook.Value = null;
        Assert.NotNull(failedAt);
        string context = $"{(crash ? "crash" : "failure")} at {failedAt} (stage {n})";

        // Which write was hit: 0 is the preferences, 1 + s is slot s.
        int write = (n - 1) / StagesPerWrite;
        if (!crash)
        {
            // A refused write is reported once, by whoever made it, and the round goes on.
            Assert.Equal(write != 0, flushed);
            Assert.Equal(write == 0 ? 0 : 1, first.Log.ErrorCount - errorsBefore);
        }
        int failedSlot = write - 1; // -1: the preference write
        int expectedPrefs = write == 0 ? 1 : 2;
        var expectedSlots = new int[Slots];
        for (int s = 0; s < Slots; s++)
        {
            // A crash stops the round at the failed slot. A refused slot is written again with the next slot's
            // save; only the last slot has none after it.
            bool isNew = crash ? s < failedSlot : s != failedSlot || s < Slots - 1;
            expectedSlots[s] = isNew ? 2 : 1;
        }

        var saved = SavedFolder.Read(dataDir, _root, context);
        Assert.Equal(expectedPrefs, saved.PrefsGen);
        Assert.Equal(expectedSlots, saved.Slots);

        // The next start reads exactly that, whatever temp file the fault left.
        var next = TestHost.Create(dataDir);
        var user2 = new SceneObject("UserData").AddComponent<UserData>();
        Assert.Equal(0, next.Log.ErrorCount);
        Assert.Equal(expectedPrefs, user2.GetTempData(SaveStress.GenerationKey));
        Assert.Equal(saved.PlayText, PlayData.ToJson(user2.ListPlayData));

        // The next round saves everything, and no temp file is left to pile up.
        Assert.True(SaveStress.WriteRound(user2, next.Runtime.Prefs, 3));
        var repaired = SavedFolder.Read(dataDir, _root, context + ", then a clean round");
        Assert.Equal(3, repaired.PrefsGen);
        Assert.Equal(Enumerable.Repeat(3, Slots), repaired.Slots);
        Assert.Equal(0, repaired.TempFiles);
    }
}

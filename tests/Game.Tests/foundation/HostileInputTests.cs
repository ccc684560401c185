/*
 * Runs the game over data folders holding damaged, oversized or wrongly typed entries. Each case
 * goes through the same steps: EarlierGame leaves a normal folder, Plant spoils it, Snapshot
 * records it, and a relaunch then performs Act and Check on a task with a time limit. A second
 * Snapshot shows which existing entries changed beyond those the case allows. The order matters,
 * because planting edits files the earlier game wrote and the first snapshot must already include
 * what was planted.
 */
using System.Security.Cryptography;
using DollMakeover.Tests.Screens;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Foundation;

/// <summary>
/// The game started over a data folder that a hostile or unlucky player left behind. Every case must start, not
/// hang, say what it met in the log, and change no existing file except the ones it names.
/// </summary>
public class HostileInputTests
{
    /// <summary>
    /// Photos are numbered 0 to 4, so the next free number the cases expect is 5.
    /// </summary>
    const int PHOTOS = 5;
    const string PLAY_DATA = LobbyWorld.SOME_PLAY_DATA;

    /// <summary>One launch's folders: the data folder and a folder outside it that links may point at.</summary>
    public sealed class Ground
    {
        public string Data = "", Outside = "";
        public string P(string rel) => Path.Combine(Data, rel);
        /// <summary>
        /// Holds the text "victim"; a write that followed a planted link would land here and show
        /// up in the final check.
        /// </summary>
        public string Victim => Path.Combine(Outside, "victim.txt");
    }

    /// <summary>
    /// Opening a pipe to read waits for a writer, and none comes here, so code that opened it
    /// blindly would hang until the time limit.
    /// </summary>
    static void Pipe(string path) => HostileFiles.Fifo(path);

    /// <summary>
    /// The old file goes first, since neither a pipe nor a directory can be made at a path that is
    /// taken.
    /// </summary>
    static void Replace(string path, Action<string> with)
    {
        if (File.Exists(path)) File.Delete(path);
        with(path);
    }

    static void Prefs(Ground g, string json) => File.WriteAllText(g.P("prefs.json"), json);

    /// <summary>
    /// Rewrites one value in the JSON as raw text, so it can plant what does not fit the value's
    /// type, such as 1.5 for an int. The key must already be there, and its value must hold no
    /// comma, line break or closing brace, as the first of these ends it. For curenDoll the value
    /// starts 9 + 3 = 12 characters after the match, the 3 being two quotes and the colon:
    /// "curenDoll": 0, becomes "curenDoll": -5, and the rest stays.
    /// </summary>
    static void SetPref(Ground g, string key, string jsonValue)
    {
        var text = File.ReadAllText(g.P("prefs.json"));
        var at = text.IndexOf($"\"{key}\":", StringComparison.Ordinal);
        Assert.True(at >= 0, key);
        int end = text.IndexOfAny(new[] { ',', '\n', '}' }, at + key.Length + 3);
        File.WriteAllText(g.P("prefs.json"), text[..(at + key.Length + 3)] + " " + jsonValue + text[end..]);
    }

    static string Photo(int n) => $"CaptureImage/CameraCapture_{n}.jpg";

    // name → what is planted, what the player then does, a text the log must hold, the existing files allowed to change
    // besides the preference files (relative to the data folder, "*" ending a prefix), and what must hold afterwards.
    public sealed record Case(Action<Ground> Plant, Action<LobbyWorld> Act, string Logged, string[] MayChange, Action<LobbyWorld, Ground> Check);

    /// <summary>
    /// Allowed in every case on top of its own list; the star also covers the .bak and .tmp files
    /// beside it.
    /// </summary>
    static readonly string[] PrefsFiles = { "prefs.json*" };

    static void OpenAlbum(LobbyWorld w) { w.UI.ShowAlbumPopup(); w.RunFor(0.5); }
    static void Play(LobbyWorld w)
    {
        w.Lobby.OnClickPlay();
        // The doll's data loads in the background: frames go on until it is in (as the fixture's start does).
        w.Host.RunUntil(() => w.Host.Log.Contains("====> Load Doll Complete"), Makeover.Makeover.LOAD_FRAMES);
        w.RunFor(0.6);
    }
    /// <summary>
    /// In the folder EarlierGame leaves, three choices are stored, so this one becomes the fourth
    /// and makes the game save its play data.
    /// </summary>
    static void Pick(LobbyWorld w) => UserData.Instance.SavePlayData(new SelectItemData(1, 0), (int)WEARABLE_SLOT.LIP);
    static List<int> Album(LobbyWorld w) => w.UI._albumPopup._listAvailableImage.ToList();

    /// <summary>
    /// Shared by cases with a bad doll or step number: the game must be on doll 0, keep the three
    /// stored choices, have a current step, and leave the play data file as it was, character for
    /// character.
    /// </summary>
    static void ResumesDollZeroWithHerChoices(LobbyWorld w, Ground g)
    {
        Assert.Equal(0, UserData.CurrentDoll);
        Assert.Equal(3, UserData.Instance.ListPlayData.Count);
        Assert.NotNull(w.M.Gp.CurrentStep);
        Assert.Equal(PLAY_DATA, File.ReadAllText(g.P("UserData/PlayData.json")));
    }

    /// <summary>
    /// An empty list of files still allows the preference files to change. Plant works on the
    /// folder before the relaunch; Act and Check work inside the relaunched game, and the log is
    /// searched between the two.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["both preference files damaged, then the album and the next photo"] = new(
            g => { Prefs(g, "{\"ints\":{"); File.WriteAllText(g.P("prefs.json.bak"), "\0\0\0"); },
            // With no store the start is a first start: the play data of an unknown doll is reset, the photos stay.
            OpenAlbum, "starting from defaults", new[] { "UserData/PlayData.json*" },
            (w, g) => { Assert.Equal(Enumerable.Range(0, PHOTOS), Album(w)); Assert.Equal(PHOTOS, PhotoFiles.NextNumber(w.Runtime)); }),
        ["a photo count of two billion, then the album"] = new(
            g => SetPref(g, "totalScreenShot", "2000000000"),
            OpenAlbum, "Load album total page 1 total photo 5", Array.Empty<string>(),
            (w, g) => Assert.Equal(PHOTOS, PhotoFiles.NextNumber(w.Runtime))),
        ["current doll -5, then play"] = new(
            g => SetPref(g, "curenDoll", "-5"), Play, "\"curenDoll\" holds -5", Array.Empty<string>(), ResumesDollZeroWithHerChoices),
        ["current doll 999, then play"] = new(
            g => SetPref(g, "curenDoll", "999"), Play, "\"curenDoll\" holds 999", Array.Empty<string>(), ResumesDollZeroWithHerChoices),
        ["steps -3, then play"] = new(
            g => { SetPref(g, "currentStep", "-3"); SetPref(g, "latestStep", "-3"); }, Play, "\"latestStep\" holds -3", Array.Empty<string>(),
            ResumesDollZeroWithHerChoices),
        ["steps 999, then play"] = new(
            g => { SetPref(g, "currentStep", "999"); SetPref(g, "latestStep", "999"); }, Play, "stored step 999", Array.Empty<string>(),
            ResumesDollZeroWithHerChoices),
        ["a fraction where the current doll belongs"] = new(
            g => SetPref(g, "curenDoll", "1.5"), Play, "\"curenDoll\" does not hold an int", Array.Empty<string>(),
            (w, g) => { ResumesDollZeroWithHerChoices(w, g); Assert.Equal(2, UserData.DollUnlocked); Assert.Equal(PHOTOS, UserData.TotalScreenShot); }),
        ["a link planted as PlayData.json.tmp, then a pick"] = new(
            g => File.CreateSymbolicLink(g.P("UserData/PlayData.json.tmp"), g.Victim), Pick, "refusing to write through it", Array.Empty<string>(),
            (w, g) => Assert.Equal(EntryKind.Link, StoredFile.Inspect(g.P("UserData/PlayData.json.tmp"), out _))),
        ["a link planted as prefs.json.tmp, then a flush"] = new(
            g => File.CreateSymbolicLink(g.P("prefs.json.tmp"), g.Victim), w => w.Runtime.Prefs.Flush(), "refusing to write through it",
            Array.Empty<string>(), (w, g) => { }),
        ["a pipe in place of prefs.json"] = new(
            g => Replace(g.P("prefs.json"), Pipe), OpenAlbum, "a pipe", Array.Empty<string>(),
            (w, g) => Assert.Equal(2, UserData.DollUnlocked)), // from the backup
        ["a pipe in place of PlayData.json"] = new(
            g => Replace(g.P("UserData/PlayData.json"), Pipe), Play, "a pipe", new[] { "UserData/PlayData.json" },
            (w, g) => Assert.Equal(3, UserData.Instance.ListPlayData.Count)),
        ["a pipe in place of a photo"] = new(
            g => Replace(g.P(Photo(2)), Pipe), OpenAlbum, "Album photo 2 skipped", Array.Empty<string>(),
            (w, g) => Assert.Equal(new[] { 0, 1, 3, 4 }, Album(w))),
        ["a directory in place of prefs.json"] = new(
            g => Replace(g.P("prefs.json"), p => Directory.CreateDirectory(p)), OpenAlbum, "a directory", Array.Empty<string>(),
            (w, g) => { Assert.Equal(2, UserData.DollUnlocked); Assert.True(w.Runtime.Prefs.Flush()); }),
        ["a directory in place of PlayData.json, then a pick"] = new(
            g => Replace(g.P("UserData/PlayData.json"), p => Directory.CreateDirectory(p)), Pick, "a directory", new[] { "UserData/PlayData.json*" },
            (w, g) => Assert.Equal(EntryKind.Regular, StoredFile.Inspect(g.P("UserData/PlayData.json"), out _))),
        ["a directory in place of a photo"] = new(
            g => Replace(g.P(Photo(1)), p => Directory.CreateDirectory(p)), OpenAlbum, "Album photo 1 skipped", Array.Empty<string>(),
            (w, g) => { Assert.Equal(new[] { 0, 2, 3, 4 }, Album(w)); Assert.Equal(PHOTOS, PhotoFiles.NextNumber(w.Runtime)); }),
        ["a corrupt PlayData.json with a good backup, then a pick"] = new(
            g => File.WriteAllText(g.P("UserData/PlayData.json"), "{\"Data\":[{\"Sel"), Pick, "loaded the backup", new[] { "UserData/PlayData.json" },
            (w, g) =>
            {
                // The backup's three choices, then the pick.
                Assert.Equal(new[] { 1, 2, 1, 1 }, UserData.Instance.ListPlayData.Select(d => d.SelectIndex));
                // The damaged file must not be rotated over the good backup when the pick is
                // saved.
                Assert.Equal(PLAY_DATA, File.ReadAllText(g.P("UserData/PlayData.json.bak")));
            }),
        ["a play-data list of 20 000 entries, then a pick"] = new(
            g => File.WriteAllText(g.P("UserData/PlayData.json"), "{\"Data\":[" + string.Join(",", Enumerable.Repeat("{}", 20000)) + "]}"),
            Pick, "past the 17 wearable slots are dropped", new[] { "UserData/PlayData.json*" },
            (w, g) =>
            {
                Assert.Equal(WEARABLE_SLOT_COUNT, UserData.Instance.ListPlayData.Count);
                // The planted file is about 60 000 characters long, 20 000 times two braces and a
                // comma; under 1024 bytes shows that the pick wrote the shortened list back.
                Assert.True(new FileInfo(g.P("UserData/PlayData.json")).Length < 1024);
            }),
        ["an 8192 x 8192 photo"] = new(
            g => File.WriteAllBytes(g.P(Photo(2)), HostileFiles.JpegClaiming(8192, 8192)), OpenAlbum, "Album photo 2 skipped", Array.Empty<string>(),
            (w, g) => Assert.Equal(4, w.UI._albumPopup._listCacheTexture.Count(t => t != null))),
    };

    /// <summary>
    /// Only names travel as theory data, because the records hold delegates, which xUnit cannot
    /// serialise; the test looks the record up by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory, MemberData(nameof(CaseNames))]
    public void The_game_starts_goes_on_logs_what_it_met_and_changes_no_other_file(string name)
    {
        var c = Cases[name];
        var g = new Ground { Data = TestHost.NewTempDir(), Outside = TestHost.NewTempDir() };
        var first = EarlierGame(g);
        c.Plant(g);
        var before = Snapshot(g);

        // A hang is a failure, not a stuck test run.
        LobbyWorld w = null;
        var run = Task.Run(() =>
        {
            // The game's singletons belong to the thread that runs it: everything that asks them runs here too.
            w = new LobbyWorld(relaunchOf: first).Open();
            c.Act(w);
            Assert.True(w.Host.Log.Contains(c.Logged), $"{name}: the log does not say \"{c.Logged}\":\n{string.Join("\n", w.Host.Log.Lines)}");
            Assert.Equal(0, w.Host.Log.ExceptionCount);
            c.Check(w, g);
        });
#pragma warning disable xUnit1031 // a bounded wait is the point: it turns a hang into a failure
        bool finished = run.Wait(TimeSpan.FromSeconds(60));
        try
        {
            Assert.True(finished, $"{name}: the game hung");
            run.GetAwaiter().GetResult();
#pragma warning restore xUnit1031

            // The preference store is written at every start (version, resume step); nothing else may change unasked.
            var after = Snapshot(g);
            // Goes through the entries of the first snapshot only: one that is gone or differs
            // counts as changed, one that is new does not. An allowed name ending in a star
            // matches by prefix, so UserData/PlayData.json* covers UserData/PlayData.json.bak,
            // while the name without the star covers that one file.
            var changed = before.Where(kv => !after.TryGetValue(kv.Key, out var now) || now != kv.Value).Select(kv => kv.Key)
                                .Where(rel => !PrefsFiles.Concat(c.MayChange).Any(m => m.EndsWith('*') ? rel.StartsWith(m[..^1], StringComparison.Ordinal) : rel == m))
                                .ToList();
            Assert.True(changed.Count == 0, $"{name}: changed {string.Join(", ", changed)}");
            Assert.Equal("victim", File.ReadAllText(g.Victim));
        }
        finally
        {
            // After a time-out the task's thread may still be using the world, so it is disposed
            // only when the task has ended.
            if (finished) w?.Dispose();
            try { Directory.Delete(g.Outside, true); } catch { }
        }
    }

    /// <summary>What a player part-way through doll 0 leaves: both preference files, play data and its backup, five photos.</summary>
    static Makeover.Makeover EarlierGame(Ground g)
    {
        // Not disposed here: the caller hands it to LobbyWorld, which relaunches over the same
        // folder.
        var m = new Makeover.Makeover(dataDir: g.Data);
        LobbyWorld.WriteLobbyDolls(m.ContentDir);
        var prefs = m.Runtime.Prefs;
        prefs.SetString(VERSION_CODE, m.Runtime.Application.Version);
        prefs.SetInt(IsClearData, 0);
        prefs.SetInt(IS_SHOW_DAILY_REWARD, 1);
        prefs.SetInt(CURRENT_DOLL, 0);
        prefs.SetInt(DOLL_UNLOCKED, 2);
        prefs.SetInt(CURRENT_STEP, 2);
        prefs.SetInt(LATEST_STEP, 2);
        // The two flushes differ in this value alone: the backup says 4 photos, the live file 5.
        prefs.SetInt(TOTAL_SCREEN_SHOT, PHOTOS - 1);
        Assert.True(prefs.Flush());
        prefs.SetInt(TOTAL_SCREEN_SHOT, PHOTOS);
        Assert.True(prefs.Flush()); // the first version is now the backup
        Directory.CreateDirectory(g.P("UserData"));
        AtomicFile.WriteAllText(g.P("UserData/PlayData.json"), PLAY_DATA);
        AtomicFile.WriteAllText(g.P("UserData/PlayData.json"), PLAY_DATA); // and its backup
        Directory.CreateDirectory(g.P("CaptureImage"));
        for (int n = 0; n < PHOTOS; n++)
        {
            var rgba = new byte[72 * 98 * 4];
            // Bytes 20, 60, 100, 140 and 180: within a byte's range, and a different shade for
            // each photo, so their hashes differ.
            Array.Fill(rgba, (byte)(40 * n + 20));
            File.WriteAllBytes(g.P(Photo(n)), ImageCodec.EncodeJpeg(rgba, 72, 98, 75));
        }
        File.WriteAllText(g.Victim, "victim");
        return m;
    }

    /// <summary>Every entry under both folders: a hash of a file's bytes, or what else stands there.</summary>
    static Dictionary<string, string> Snapshot(Ground g)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // AttributesToSkip = 0 brings in hidden and system entries, which enumeration leaves out
        // by default.
        foreach (var root in new[] { g.Data, g.Outside })
            foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
            {
                // Relative to the data folder for both roots, so entries of the outside folder
                // start with .. and cannot clash with those inside. Forward slashes match the way
                // the cases write their names.
                var rel = Path.GetRelativePath(g.Data, path).Replace('\\', '/');
                var kind = StoredFile.Inspect(path, out _);
                // Only regular files are opened; for a pipe, link or directory its kind is
                // recorded, since reading a pipe would block and a link would lead to another
                // file.
                map[rel] = kind == EntryKind.Regular ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))) : kind.ToString();
            }
        return map;
    }
}

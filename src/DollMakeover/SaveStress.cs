using Engine;

namespace DollMakeover;

/// <summary>
/// Hidden launcher mode (--save-stress DIR) for the crash test: headless, it starts the player's data the way the
/// game does and then saves as fast as it can, forever, so a test can kill it at any moment and look at what the
/// next start finds. Round g writes g into several preference keys, flushes, then writes every play-data slot;
/// "gen g" is printed once both are on disk. A kill can cut the line being printed (a long one goes out in
/// several writes), so a reader counts only lines that end in a newline. It stops when its standard input closes,
/// so a test runner that dies leaves no writer behind.
/// </summary>
public static class SaveStress
{
    /// <summary>Int keys holding g (read through <see cref="UserData.GetTempData"/>).</summary>
    public const string GenerationKey = "stressGen";
    /// <summary>Float key holding g + <see cref="FloatOffset"/>; exact for any g below 2^22.</summary>
    public const string FloatKey = "stressGenFloat";
    public const float FloatOffset = 0.25f;
    /// <summary>Extra int keys "stressPad0".."stressPad31", all g: a bigger file keeps each write open longer.</summary>
    public const string PaddingKeyPrefix = "stressPad";
    public const int PaddingKeyCount = 32;

    /// <summary>The string stored under <see cref="Configs.TEMP_BG"/> in round g.</summary>
    public static string TextOf(int g) => $"gen {g} of the stress run";

    public static int Run(string dataDir)
    {
        // Printed before the disk is touched: the test times its kills from here.
        Console.Out.WriteLine("stress started");
        dataDir = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(dataDir);
        var rt = new Runtime(new RuntimeOptions
        {
            DataPath = dataDir,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
            AppName = Configs.APP_NAME,
            DataDirVariable = Configs.DATA_DIR_VARIABLE,
            DesignWidth = Configs.DESIGN_WIDTH,
            DesignHeight = Configs.DESIGN_HEIGHT,
            Log = new Log(),
        });
        var user = new SceneObject("UserData").AddComponent<UserData>();
        int errors = rt.Log.ErrorCount;
        int last = user.GetTempData(GenerationKey);
        // What this start read and from which copies, for the test to compare with the files it saw before starting it.
        Console.Out.WriteLine($"loaded {rt.Prefs.LoadedFrom} {user.PlayDataLoadedFrom}");
        Console.Out.WriteLine($"resume {last} {PlayData.ToJson(user.ListPlayData)}");

        var stdinClosed = new ManualResetEventSlim();
        var watcher = new Thread(() =>
        {
            try { while (Console.In.Read() >= 0) { } } catch (IOException) { }
            stdinClosed.Set();
        })
        { IsBackground = true, Name = "stdin watcher" };
        watcher.Start();

        for (int g = last + 1; !stdinClosed.IsSet; g++)
        {
            if (!WriteRound(user, rt.Prefs, g) || rt.Log.ErrorCount != errors)
            {
                Console.Error.WriteLine($"stress: round {g} could not be saved");
                return 1;
            }
            Console.Out.WriteLine("gen " + g);
        }
        return 0;
    }

    /// <summary>
    /// One round: the preference keys of generation g, a flush, then slots 0..16 one save at a time with
    /// (SelectIndex g, SelectVariable g % 3). False when the flush failed; play-data failures show in the log.
    /// </summary>
    public static bool WriteRound(UserData user, PreferenceStore prefs, int g)
    {
        user.SetTempData(GenerationKey, g);
        UserData.TotalScreenShot = g;
        UserData.DailyRewardCount = g;
        prefs.SetFloat(FloatKey, g + FloatOffset);
        user.TempBG = TextOf(g);
        for (int i = 0; i < PaddingKeyCount; i++) user.SetTempData(PaddingKeyPrefix + i, g);
        bool flushed = prefs.Flush();

        var item = new SelectItemData(g, g % 3);
        for (int slot = 0; slot < Configs.WEARABLE_SLOT_COUNT; slot++) user.SavePlayData(item, slot);
        return flushed;
    }
}

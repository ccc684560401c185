namespace DollMakeover;

/// <summary>
/// The player's persistent state: the preference keys and the catalogue choices of the doll being played
/// (PlayData.json). Entry i of the play-data list is the choice of wearable slot i.
/// </summary>
public sealed class UserData : Singleton<UserData>
{
    /// <summary>A play-data file larger than this is not a file we wrote (17 entries are a few hundred bytes).</summary>
    const long MaxPlayDataBytes = 64 * 1024;

    List<SelectItemData> _listPlayData = new();
    string _savePath;
    Action _onQuitting;

    /// <summary>The play-data list itself; callers read it, only <see cref="UserData"/> changes it.</summary>
    public List<SelectItemData> ListPlayData => _listPlayData;

    /// <summary>Where PlayData.json lives: the data folder + "/UserData/PlayData.json".</summary>
    public string SavePath => _savePath;

    /// <summary>Which copy of PlayData.json the choices were read from when this started (None: there was none to read).</summary>
    public LoadSource PlayDataLoadedFrom { get; private set; }

    // ---- preference store access ----

    static PreferenceStore CurrentPrefs => Runtime.Current?.Prefs;
    PreferenceStore Prefs => Runtime?.Prefs ?? Runtime.Current?.Prefs;

    static int GetInt(PreferenceStore p, string key, int def) => p?.GetInt(key, def) ?? def;
    static void SetInt(PreferenceStore p, string key, int value) => p?.SetInt(key, value);
    static bool GetBool(PreferenceStore p, string key, bool def) => GetInt(p, key, def ? 1 : 0) == 1;
    static void SetBool(PreferenceStore p, string key, bool value) => p?.SetInt(key, value ? 1 : 0);
    static string GetStr(PreferenceStore p, string key) => p?.GetString(key, "") ?? "";
    static void SetStr(PreferenceStore p, string key, string value) => p?.SetString(key, value ?? "");

    /// <summary>Highest step index taken from the store before the doll's own sequence is known.</summary>
    public const int MAX_STEP = 1000;
    /// <summary>Daily rewards counted at most: seven days, and a doubled claim on the last one makes eight.</summary>
    public const int MAX_DAILY_REWARDS = 8;

    // A stored value outside what the game can have written reads as its default, said once per key and value.
    static PreferenceStore _reportedFor;
    static readonly HashSet<(string, int)> _reported = new();

    static int GetRanged(PreferenceStore p, string key, int def, int min, int max)
    {
        int v = GetInt(p, key, def);
        if (v >= min && v <= max) return v;
        lock (_reported)
        {
            if (!ReferenceEquals(_reportedFor, p)) { _reportedFor = p; _reported.Clear(); }
            if (_reported.Add((key, v)))
                (Runtime.Current?.Log ?? Runtime.FallbackLog).Warning($"Preferences: \"{key}\" holds {v}, outside {min}..{max}; it reads as {def}");
        }
        return def;
    }

    // ---- class-level keys ----

    // Dolls run 0..17; 18 means every doll is done (the lobby then shows the random doll).
    public static int CurrentDoll { get => GetRanged(CurrentPrefs, Configs.CURRENT_DOLL, 0, 0, Configs.NUMB_OF_DOLL); set => SetInt(CurrentPrefs, Configs.CURRENT_DOLL, value); }
    public static int DollUnlocked { get => GetRanged(CurrentPrefs, Configs.DOLL_UNLOCKED, 0, 0, Configs.NUMB_OF_DOLL); set => SetInt(CurrentPrefs, Configs.DOLL_UNLOCKED, value); }
    /// <summary>Never negative here; the gameplay controller checks the top against the doll's own sequence.</summary>
    public static int CurrentStep { get => GetRanged(CurrentPrefs, Configs.CURRENT_STEP, 0, 0, MAX_STEP); set => SetInt(CurrentPrefs, Configs.CURRENT_STEP, value); }
    public static int LatestStep { get => GetRanged(CurrentPrefs, Configs.LATEST_STEP, 0, 0, MAX_STEP); set => SetInt(CurrentPrefs, Configs.LATEST_STEP, value); }
    public static int CurrentBg { get => GetInt(CurrentPrefs, Configs.CURREN_BG, 0); set => SetInt(CurrentPrefs, Configs.CURREN_BG, value); }
    /// <summary>The next photo number as last counted; photo files are found by listing the folder, not by this.</summary>
    public static int TotalScreenShot { get => GetRanged(CurrentPrefs, Configs.TOTAL_SCREEN_SHOT, 0, 0, int.MaxValue); set => SetInt(CurrentPrefs, Configs.TOTAL_SCREEN_SHOT, value); }
    public static int DailyRewardCount { get => GetRanged(CurrentPrefs, Configs.DAILY_REWARD_COUNT, 0, 0, MAX_DAILY_REWARDS); set => SetInt(CurrentPrefs, Configs.DAILY_REWARD_COUNT, value); }
    /// <summary>Time stamp of the last daily-reward claim; write it with <see cref="Utils.ToTimeStamp"/>.</summary>
    public static string TimeDailyReward { get => GetStr(CurrentPrefs, Configs.TIME_DAILY_REWARD); set => SetStr(CurrentPrefs, Configs.TIME_DAILY_REWARD, value); }
    public static int UniqueDollCompleted { get => GetRanged(CurrentPrefs, Configs.UNIQUE_DOLL_COMPLETED, 0, 0, Configs.NUMB_OF_DOLL); set => SetInt(CurrentPrefs, Configs.UNIQUE_DOLL_COMPLETED, value); }
    public static string VersionCode { get => GetStr(CurrentPrefs, Configs.VERSION_CODE); set => SetStr(CurrentPrefs, Configs.VERSION_CODE, value); }
    public static int LanguageId { get => GetRanged(CurrentPrefs, Configs.LANGUAGE_ID, 0, 0, Localization.LANGUAGE_COUNT - 1); set => SetInt(CurrentPrefs, Configs.LANGUAGE_ID, value); }
    /// <summary>App runs in which the app-open ads were set up.</summary>
    public static int _currentAOA { get => GetRanged(CurrentPrefs, Configs.CURRENT_AOA, 0, 0, int.MaxValue); set => SetInt(CurrentPrefs, Configs.CURRENT_AOA, value); }
    /// <summary>The lobby's one-time analytics event was sent; its key is not among the <see cref="Configs"/> keys.</summary>
    public static bool IsShowEvent { get => GetBool(CurrentPrefs, "Show_event", false); set => SetBool(CurrentPrefs, "Show_event", value); }

    // ---- keys read through the instance ----

    public bool IsMusic { get => GetBool(Prefs, Configs.IS_MUSIC, true); set => SetBool(Prefs, Configs.IS_MUSIC, value); }
    public bool IsSound { get => GetBool(Prefs, Configs.IS_SOUND, true); set => SetBool(Prefs, Configs.IS_SOUND, value); }
    public bool IsVibrate { get => GetBool(Prefs, Configs.IS_VIBRATE, true); set => SetBool(Prefs, Configs.IS_VIBRATE, value); }
    public bool IsClearData { get => GetBool(Prefs, Configs.IsClearData, true); set => SetBool(Prefs, Configs.IsClearData, value); }
    public bool IsRated { get => GetBool(Prefs, Configs.IS_RATED, false); set => SetBool(Prefs, Configs.IS_RATED, value); }
    public bool IsShowDailyReward { get => GetBool(Prefs, Configs.IS_SHOW_DAILY_REWARD, false); set => SetBool(Prefs, Configs.IS_SHOW_DAILY_REWARD, value); }
    public string TempBG { get => GetStr(Prefs, Configs.TEMP_BG); set => SetStr(Prefs, Configs.TEMP_BG, value); }
    public bool IsPlay { get => GetBool(Prefs, Configs.IS_PLAY, false); set => SetBool(Prefs, Configs.IS_PLAY, value); }
    public bool IsShowAdsFirstComplete { get => GetBool(Prefs, Configs.IS_SHOW_ADS_FIRST_COMPLETE, false); set => SetBool(Prefs, Configs.IS_SHOW_ADS_FIRST_COMPLETE, value); }

    public int GetTempData(string key) => GetInt(Prefs, key, 0);
    public void SetTempData(string key, int value) => SetInt(Prefs, key, value);

    // ---- key families without fixed names ----

    /// <summary>An item is unlocked when the int under its asset name is 1.</summary>
    public static bool CheckUnlock(string key) => GetInt(CurrentPrefs, key, 0) == 1;
    public static void SetUnlock(string key) => SetInt(CurrentPrefs, key, 1);
    /// <summary>True while the key is 1 or absent.</summary>
    public static bool CheckFirstTimeCall(string key) => GetInt(CurrentPrefs, key, 1) == 1;
    public static void SetFirstTimeCall(string key, int value) => SetInt(CurrentPrefs, key, value);
    public static void SetBoolean(string key, int state) => SetInt(CurrentPrefs, key, state);

    // ---- creation ----

    protected override void OnCreate()
    {
        var rt = Runtime;
        var dataPath = rt.Application.DataPath;
        _savePath = dataPath + "/UserData/PlayData.json";

        EnsureFolder(dataPath + "/CaptureImage", "You have no memory when create CaptureImage folder");
        EnsureFolder(dataPath + "/UserData", "You have no memory when create UserData folder");

        _listPlayData = new List<SelectItemData>();

        var last = VersionCode;
        var current = rt.Application.Version;
        bool isUpdate = last != current;
        Log.Info($"Checking Version - last: {last} current: {current}, isUpdate {isUpdate}");
        if (IsClearData || isUpdate) ResetPlayData();
        IsClearData = false;
        CurrentStep = LatestStep;

        GetData();
        SetValid(true);
        VersionCode = current;

        _onQuitting = OnQuitting;
        rt.Application.Quitting += _onQuitting;
    }

    protected override void OnDestroy()
    {
        var rt = Runtime;
        if (rt != null && _onQuitting != null) rt.Application.Quitting -= _onQuitting;
        base.OnDestroy();
    }

    void OnQuitting()
    {
        if (Prefs != null && !Prefs.Flush()) Log.Error("Preferences could not be written on quit");
    }

    void EnsureFolder(string path, string failureLine)
    {
        try
        {
            if (!Directory.Exists(path)) Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error(failureLine);
            Log.Info(e.Message);
        }
    }

    // ---- play data ----

    /// <summary>
    /// Stores the choice of slot <paramref name="index"/> at position <paramref name="index"/> and rewrites the file.
    /// Slots below it that have no entry yet get "no choice" fillers, so every entry stands at its slot.
    /// </summary>
    public void SavePlayData(SelectItemData item, int index)
    {
        if (item == null) { Log.Error($"SavePlayData: no choice given for slot {index}; ignored"); return; }
        if (index < 0 || index >= Configs.WEARABLE_SLOT_COUNT)
        {
            Log.Error($"SavePlayData: slot {index} is not a wearable slot; ignored");
            return;
        }
        while (_listPlayData.Count < index) _listPlayData.Add(SelectItemData.NoChoice());
        var copy = new SelectItemData(item.SelectIndex, item.SelectVariable);
        if (index < _listPlayData.Count) _listPlayData[index] = copy;
        else _listPlayData.Add(copy);
        SaveData();
    }

    /// <summary>The saved choice of a slot, or null when the slot has none (past the list, or a "no choice" filler).</summary>
    public SelectItemData GetChoice(int slot)
    {
        if (slot < 0 || slot >= _listPlayData.Count) return null;
        var d = _listPlayData[slot];
        return d == null || d.IsNoChoice ? null : d;
    }

    /// <summary>Empties the play data, rewrites the file and resets the step and background keys.</summary>
    public void ResetPlayData()
    {
        _listPlayData.Clear();
        SaveData();
        CurrentBg = 0;
        CurrentStep = 0;
        LatestStep = 0;
    }

    void GetData()
    {
        var loaded = AtomicFile.ReadWithBackup(_savePath, ParsePlayData, MaxPlayDataBytes, out var source, out var problem);
        PlayDataLoadedFrom = source;
        if (problem != null)
        {
            if (problem.Contains("unreadable", StringComparison.Ordinal)) Log.Error($"PlayData.json is unreadable: {problem}");
            else Log.Warning($"PlayData.json: {problem}");
        }
        // Missing, empty or unreadable: the file is written from the empty list. A file holding an empty list stays
        // as it is, so its backup is not replaced for nothing.
        if (loaded?.Data == null) { SaveData(); return; }

        var data = loaded.Data;
        int keep = Math.Min(data.Length, Configs.WEARABLE_SLOT_COUNT);
        // One entry per wearable slot: more is not a file we wrote, and saving it all back would make one we refuse.
        if (data.Length > keep)
            Log.Warning($"PlayData.json holds {data.Length} entries; the {data.Length - keep} past the {keep} wearable slots are dropped");
        for (int i = 0; i < keep; i++) _listPlayData.Add(data[i] ?? SelectItemData.NoChoice());
        // The main file went aside: the choices from the backup become the main file again, and the backup stays.
        if (source == LoadSource.Backup) SaveData();
    }

    static PlayData ParsePlayData(byte[] bytes)
    {
        var text = Json.DecodeUtf8(bytes);
        if (text.Length == 0) return new PlayData { Data = null };
        if (PlayData.TryParse(text, out var data, out var error)) return data;
        throw new InvalidDataException(error);
    }

    void SaveData()
    {
        try
        {
            AtomicFile.WriteAllText(_savePath, PlayData.ToJson(_listPlayData));
        }
        catch (IOException e)
        {
            Log.Error($"PlayData.json could not be written: {e.Message}");
            ShowWriteFailedToast();
        }
    }

    /// <summary>Text id of the toast shown when the play data could not be written.</summary>
    public const int WRITE_FAILED_TEXT_ID = 4;

    [NonSerialized] bool _writeFailedToastPending;

    // A failure while the main scene is still being built (no toast sink yet) is shown once the UI is up.
    void ShowWriteFailedToast()
    {
        var ui = Runtime.Current?.GetService<IToastSink>();
        if (ui == null) { _writeFailedToastPending = true; return; }
        _writeFailedToastPending = false;
        ui.ShowToast(Localization.InstanceIfAny?.GetStr(WRITE_FAILED_TEXT_ID) ?? "");
    }

    protected override void Update()
    {
        if (_writeFailedToastPending && Runtime.Current?.GetService<IToastSink>() != null) ShowWriteFailedToast();
    }
}

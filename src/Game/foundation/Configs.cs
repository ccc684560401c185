using System.Collections.Immutable;

namespace DollMakeover;

/// <summary>Enumerations, constant tables and preference key names shared by the whole game. Holds no state.</summary>
public static class Configs
{
    /// <summary>The game's name: window title and data folder name (no spaces, so it is a safe folder name).</summary>
    public const string APP_NAME = "DollMakeover";
    public const string APP_TITLE = "Doll Makeover";
    /// <summary>Names another data folder, below --data-dir and above the platform's one.</summary>
    public const string DATA_DIR_VARIABLE = "DOLLMAKEOVER_DATA_DIR";
    /// <summary>The portrait design canvas every screen is laid out on, in design pixels.</summary>
    public const float DESIGN_WIDTH = 1080f, DESIGN_HEIGHT = 1920f;

    public enum GAME_STATE { STANDBY = 0, PLAYING = 1 }

    public enum BOOLEAN { FALSE = 0, TRUE = 1 }

    /// <summary>Drawing layers of doll parts.</summary>
    public enum LAYER { BACK = 0, BODY = 5, FRONT = 10 }

    public enum SCENE_INDEX { LOAD = 0, MAIN = 1 }

    /// <summary>Wearable slots; the value is also the slot's position in the play-data list.</summary>
    public enum WEARABLE_SLOT
    {
        CHEEK = 0,
        EYES = 1,
        EYE_BROW = 2,
        LIP = 3,
        HAIR = 4,
        BODY_UPPER = 5,
        BODY_LOWER = 6,
        LEG = 7,
        SHOE = 8,
        HEAD_FACE = 9,
        EARS = 10,
        NECK = 11,
        FACIAL = 12,
        HAND = 13,
        HAND_LOWER = 14,
        HAIR_BACK = 15,
        HAIR_TANGLE = 16,
    }

    /// <summary>Number of wearable slots (<see cref="WEARABLE_SLOT.CHEEK"/> to <see cref="WEARABLE_SLOT.HAIR_TANGLE"/>).</summary>
    public const int WEARABLE_SLOT_COUNT = 17;

    /// <summary>The section a step belongs to.</summary>
    public enum STEP_CATALOG { SKIN_CARE = 0, MAKE_UP = 1, DRESS_UP = 2, ACCESSORIES = 3, END_GAME = 4, UTILITIES = 5 }

    public enum CAMERA_FOCUS { BODY = 0, FACE = 1, CHEEK = 2, BODY_SHRINK = 3, CENTER = 4, SCREEN_SHOT = 5, CHECK_OUT = 6, DEFAULT = 7 }

    public enum LOCK_TYPE { NONE = 0, ADS = 1, REWARD = 2 }

    public enum SETTING_BUTTON { MUSIC = 0, SOUND = 1, VIBRATE = 2 }

    public enum DAILY_BONUS_STATE { UNAVAILABLE = 0, AVAILABLE = 1, CLAIMED = 2 }

    /// <summary>Index into the sound-effect clip list; the name is also the clip's file name under "Sounds/".</summary>
    public enum SOUND_INDEX
    {
        BUTTON = 0,
        BUTTON_NEXT = 1,
        ACNE = 2,
        SQUEEZE_SCREAM = 3,
        WASH_FACE = 4,
        CLEAN_FACE = 5,
        GEL_PAINT = 6,
        GEL_WASH = 7,
        SHAVE = 8,
        PERFUME = 9,
        GEL = 10,
        SWELLING = 11,
        END_STEP = 12,
        SPARKLE = 13,
        CAMERA = 14,
        WIN = 15,
        NUMBER_RUN = 16,
        SMALL_SPARKLING = 17,
        BIG_SPARKLING = 18,
        CURTAIN_CLOSE = 19,
        CURTAIN_OPEN = 20,
        WOW = 21,
    }

    public const int SOUND_COUNT = 22;

    /// <summary>Slots that get the first item of the doll's list whenever a doll is built.</summary>
    public static readonly ImmutableArray<WEARABLE_SLOT> DEFAULT_SLOT = ImmutableArray.Create(
        WEARABLE_SLOT.EYES, WEARABLE_SLOT.LIP, WEARABLE_SLOT.HAIR,
        WEARABLE_SLOT.BODY_UPPER, WEARABLE_SLOT.BODY_LOWER, WEARABLE_SLOT.SHOE);

    /// <summary>Remapping of the first carousel positions while "enable_indo_config" is on.</summary>
    public static readonly ImmutableArray<int> INDO_DOLL_ORDER = ImmutableArray.Create(0, 1, 5, 3, 4, 2);

    public const int NUMB_OF_DOLL = 18;

    /// <summary>Base drawing order of a slot's sprites; an item adds its own layer offset.</summary>
    public static int GetWearableLayout(WEARABLE_SLOT type) => type switch
    {
        WEARABLE_SLOT.CHEEK => 34,
        WEARABLE_SLOT.EYES => 36,
        WEARABLE_SLOT.EYE_BROW => 45,
        WEARABLE_SLOT.LIP => 35,
        WEARABLE_SLOT.HAIR => 40,
        WEARABLE_SLOT.BODY_UPPER => 20,
        WEARABLE_SLOT.BODY_LOWER => 16,
        WEARABLE_SLOT.LEG => 10,
        WEARABLE_SLOT.SHOE => 15,
        WEARABLE_SLOT.HEAD_FACE => 50,
        WEARABLE_SLOT.EARS => 45,
        WEARABLE_SLOT.NECK => 25,
        WEARABLE_SLOT.FACIAL => 35,
        WEARABLE_SLOT.HAND => 25,
        WEARABLE_SLOT.HAND_LOWER => 0,
        WEARABLE_SLOT.HAIR_BACK => 0,
        WEARABLE_SLOT.HAIR_TANGLE => 45,
        _ => 5,
    };

    public static BOOLEAN ConvertBoolean(bool value) => value ? BOOLEAN.TRUE : BOOLEAN.FALSE;

    // ---- preference keys ----
    public const string CURRENT_DOLL = "curenDoll";
    public const string DOLL_UNLOCKED = "dollUnlocked";
    public const string CURRENT_STEP = "currentStep";
    public const string LATEST_STEP = "latestStep";
    public const string CURREN_BG = "currentBG";
    public const string TOTAL_SCREEN_SHOT = "totalScreenShot";
    public const string IS_MUSIC = "isMusic";
    public const string IS_SOUND = "isSound";
    public const string IS_VIBRATE = "isVibrate";
    public const string IsClearData = "isClearData";
    public const string IS_RATED = "isRated";
    public const string IS_SHOW_DAILY_REWARD = "is_show_daily";
    public const string DAILY_REWARD_COUNT = "dailyRewardCount";
    public const string TIME_DAILY_REWARD = "timeDailyReward";
    public const string TEMP_BG = "tempBG";
    public const string UNIQUE_DOLL_COMPLETED = "uniqueDollCompleted";
    public const string VERSION_CODE = "versionCode";
    public const string IS_PLAY = "isplay";
    public const string LANGUAGE_ID = "languageId";
    public const string CURRENT_AOA = "currentAOA";
    public const string IS_SHOW_ADS_FIRST_COMPLETE = "isShowFirstComple";
    public const string IS_CONTINUE = "isContinue";
    public const string PLAY_DATA = "playData";
    public const string IS_RATING = "isRating";
}

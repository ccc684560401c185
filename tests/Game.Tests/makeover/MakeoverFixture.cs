using System.Text;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Makeover;

/// <summary>An item of the fixture doll: asset name, type, number of looks and the rest of what matters to a rule.</summary>
public sealed record FixtureItem(string Name, WEARABLE_SLOT Type, int Looks = 1, LOCK_TYPE Lock = LOCK_TYPE.NONE,
    bool Skirt = false, int PixelW = 64, int PixelH = 64, string DisplayName = null, int[] SubPieceLooks = null,
    WEARABLE_SLOT[] SubPieceTypes = null);

/// <summary>
/// A small doll in a temporary content folder (sprites, item files, doll and sequence data), the real main scene
/// and gameplay view, and helpers to start her at a step, tap catalogue cells and move through the sequence.
/// </summary>
public sealed class Makeover : IDisposable
{
    // Stand-ins for care steps and the end of the sequence; the catalogue steps are the game's own templates.
    public const string CARE_A = "Test/Care_A", CARE_B = "Test/Care_B", CHEEK = "Test/SelectItem_CHEEK",
        END = "Test/End", UTILITY = "Test/Utility";

    public static string Sel(WEARABLE_SLOT slot) => GameplayTemplates.SELECT_ITEM_PREFIX + slot;

    /// <summary>0 Care_A, 1 Care_B, 2 eyes, 3 brows, 4 cheek, 5 lips, 6 hair, 7 top, 8 bottom, 9 legs, 10 shoes, 11 head, 12 end.</summary>
    public static readonly string[] DefaultSequence =
    {
        CARE_A, CARE_B, Sel(WEARABLE_SLOT.EYES), Sel(WEARABLE_SLOT.EYE_BROW), CHEEK, Sel(WEARABLE_SLOT.LIP),
        Sel(WEARABLE_SLOT.HAIR), Sel(WEARABLE_SLOT.BODY_UPPER), Sel(WEARABLE_SLOT.BODY_LOWER), Sel(WEARABLE_SLOT.LEG),
        Sel(WEARABLE_SLOT.SHOE), Sel(WEARABLE_SLOT.HEAD_FACE), END,
    };

    public static Dictionary<WEARABLE_SLOT, FixtureItem[]> DefaultLists() => new()
    {
        [WEARABLE_SLOT.CHEEK] = new[] { new FixtureItem("Cheek_1", WEARABLE_SLOT.CHEEK), new FixtureItem("Cheek_2", WEARABLE_SLOT.CHEEK) },
        [WEARABLE_SLOT.EYES] = new[] { Item("Eyes_sad", WEARABLE_SLOT.EYES), Item("Eyes_clean", WEARABLE_SLOT.EYES), Item("Eyes_a", WEARABLE_SLOT.EYES), Item("Eyes_b", WEARABLE_SLOT.EYES) },
        [WEARABLE_SLOT.EYE_BROW] = new[] { Item("Brow_a", WEARABLE_SLOT.EYE_BROW), Item("Brow_b", WEARABLE_SLOT.EYE_BROW) },
        [WEARABLE_SLOT.LIP] = Enumerable.Range(0, 10).Select(i => new FixtureItem("Lip_" + i, WEARABLE_SLOT.LIP, Looks: i == 3 ? 3 : 1)).ToArray(),
        [WEARABLE_SLOT.HAIR] = new[]
        {
            Item("Hair_own", WEARABLE_SLOT.HAIR), Item("Hair_a", WEARABLE_SLOT.HAIR), Item("HairBack_b", WEARABLE_SLOT.HAIR_BACK),
            new FixtureItem("Hair_c", WEARABLE_SLOT.HAIR, Looks: 3, SubPieceLooks: new[] { 3, 1 }, SubPieceTypes: new[] { WEARABLE_SLOT.HAIR_BACK, WEARABLE_SLOT.HAIR_TANGLE }),
        },
        [WEARABLE_SLOT.BODY_UPPER] = new[]
        {
            Item("Upper_own", WEARABLE_SLOT.BODY_UPPER), Item("Upper_top", WEARABLE_SLOT.BODY_UPPER),
            new FixtureItem("Dress_a", WEARABLE_SLOT.BODY_UPPER, Skirt: true), new FixtureItem("Upper_ads", WEARABLE_SLOT.BODY_UPPER, Lock: LOCK_TYPE.ADS),
            new FixtureItem("Upper_colours", WEARABLE_SLOT.BODY_UPPER, Looks: 3),
        },
        [WEARABLE_SLOT.BODY_LOWER] = new[] { Item("Lower_own", WEARABLE_SLOT.BODY_LOWER), Item("Lower_a", WEARABLE_SLOT.BODY_LOWER) },
        [WEARABLE_SLOT.LEG] = new[] { Item("Leg_a", WEARABLE_SLOT.LEG), Item("Leg_b", WEARABLE_SLOT.LEG) },
        [WEARABLE_SLOT.SHOE] = new[] { Item("Shoe_own", WEARABLE_SLOT.SHOE), Item("Shoe_a", WEARABLE_SLOT.SHOE) },
        [WEARABLE_SLOT.HEAD_FACE] = new[] { new FixtureItem("Head_reward", WEARABLE_SLOT.HEAD_FACE, Lock: LOCK_TYPE.REWARD), Item("Head_a", WEARABLE_SLOT.HEAD_FACE) },
    };

    static FixtureItem Item(string name, WEARABLE_SLOT type) => new(name, type);

    public TestHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string ContentDir { get; }
    public string PlayDataPath => Path.Combine(Host.DataDir, "UserData", "PlayData.json");

    readonly Dictionary<WEARABLE_SLOT, FixtureItem[]> _lists;
    readonly string[] _sequence;

    public Makeover(string[] sequence = null, Dictionary<WEARABLE_SLOT, FixtureItem[]> lists = null, int screenW = 1080, int screenH = 1920,
        string dataDir = null, string contentDir = null)
    {
        _sequence = sequence ?? DefaultSequence;
        _lists = lists ?? DefaultLists();
        ContentDir = contentDir ?? TestHost.NewTempDir();
        if (contentDir == null) WriteContent();
        Host = TestHost.Create(dataDir, ContentDir);
        Runtime.Screen.Resize(screenW, screenH);
        GameModule.Register(Runtime);
        RegisterStandIns(Runtime);
    }

    /// <summary>A second launch of the game on the same data and content folders.</summary>
    public Makeover Relaunch()
    {
        Runtime.Application.RaiseQuitting();
        return new Makeover(_sequence, _lists, Runtime.Screen.Width, Runtime.Screen.Height, Host.DataDir, ContentDir) { _keepFolders = true };
    }

    bool _keepFolders;

    /// <summary>Puts the game's real language table in the content, so toasts and questions can be told by their text.</summary>
    public Makeover WithLanguageTable()
    {
        var table = Path.Combine(TestHost.GameContentRoot, "Localization");
        var into = Path.Combine(ContentDir, "Localization");
        Directory.CreateDirectory(into);
        foreach (var f in Directory.GetFiles(table)) File.Copy(f, Path.Combine(into, Path.GetFileName(f)), true);
        return this;
    }

    static void RegisterStandIns(Runtime rt)
    {
        rt.Resources.RegisterTemplate(CARE_A, () => Plain("Care_A", STEP_CATALOG.SKIN_CARE));
        rt.Resources.RegisterTemplate(CARE_B, () => Plain("Care_B", STEP_CATALOG.SKIN_CARE));
        rt.Resources.RegisterTemplate(END, () => Plain("End", STEP_CATALOG.END_GAME));
        rt.Resources.RegisterTemplate(UTILITY, () => Plain("Utility", STEP_CATALOG.UTILITIES));
        rt.Resources.RegisterTemplate(CHEEK, () =>
        {
            var o = SceneObject.CreateTemplate("SelectItem_CHEEK");
            var s = o.AddComponent<SelectItem>();
            s._type = WEARABLE_SLOT.CHEEK;
            s._stepCatalog = STEP_CATALOG.MAKE_UP;
            s._focusPoint = CAMERA_FOCUS.CHEEK;
            s._isEnableCatalog = true;
            return o;
        });
    }

    static SceneObject Plain(string name, STEP_CATALOG section)
    {
        var o = SceneObject.CreateTemplate(name);
        var s = o.AddComponent<StepData>();
        s._stepCatalog = section;
        return o;
    }

    // ---- content ----

    static string Folder(WEARABLE_SLOT type) => type.ToString();

    void WriteContent()
    {
        foreach (var (_, items) in _lists)
            foreach (var it in items) WriteItem(it);
        WriteSprite("Sprites/T/Body", 40, 100);
        WriteSprite("Sprites/T/Head", 40, 40);
        for (int id = 0; id < 3; id++) WriteDoll(id);
        var seq = new StringBuilder("{\"_listStep\":[");
        seq.Append(string.Join(",", _sequence.Select(s => "\"" + s + "\"")));
        seq.Append("]}");
        WriteText("DollConfig/Sequence/Sequence_0.json", seq.ToString());
    }

    void WriteDoll(int id)
    {
        string List(WEARABLE_SLOT slot) => _lists.TryGetValue(slot, out var items)
            ? "[" + string.Join(",", items.Select(i => "\"ItemData/" + Folder(i.Type) + "/" + i.Name + "\"")) + "]"
            : "[]";
        var json = "{\"_bodyImg\":\"Sprites/T/Body\",\"_headImg\":\"Sprites/T/Head\"," +
            $"\"_cheek\":{List(WEARABLE_SLOT.CHEEK)},\"_eyes\":{List(WEARABLE_SLOT.EYES)},\"_eyeBrow\":{List(WEARABLE_SLOT.EYE_BROW)}," +
            $"\"_lip\":{List(WEARABLE_SLOT.LIP)},\"_hair\":{List(WEARABLE_SLOT.HAIR)},\"_upper\":{List(WEARABLE_SLOT.BODY_UPPER)}," +
            $"\"_lower\":{List(WEARABLE_SLOT.BODY_LOWER)},\"_leg\":{List(WEARABLE_SLOT.LEG)},\"_shoe\":{List(WEARABLE_SLOT.SHOE)}," +
            $"\"_headFace\":{List(WEARABLE_SLOT.HEAD_FACE)},\"_ears\":[],\"_neck\":[],\"_facial\":[],\"_hand\":[]," +
            "\"_sequence\":\"DollConfig/Sequence/Sequence_0\"}";
        WriteText($"DollConfig/GamePlay/Doll_{id}.json", json);
    }

    void WriteItem(FixtureItem it)
    {
        var looks = new List<string>();
        for (int v = 0; v < it.Looks; v++)
        {
            var path = $"Sprites/T/{it.Name}_{v}";
            WriteSprite(path, it.PixelW, it.PixelH, (byte)(40 * v));
            looks.Add("\"" + path + "\"");
        }
        var subs = "null";
        if (it.SubPieceLooks != null)
        {
            var parts = new List<string>();
            for (int p = 0; p < it.SubPieceLooks.Length; p++)
            {
                var imgs = new List<string>();
                for (int v = 0; v < it.SubPieceLooks[p]; v++)
                {
                    var path = $"Sprites/T/{it.Name}_piece{p}_{v}";
                    WriteSprite(path, 16, 16, (byte)(30 * v));
                    imgs.Add("\"" + path + "\"");
                }
                parts.Add($"{{\"Image\":[{string.Join(",", imgs)}],\"Type\":{(int)it.SubPieceTypes[p]},\"Position\":[0.5,{p},0],\"Scale\":[1,1,1]}}");
            }
            subs = "[" + string.Join(",", parts) + "]";
        }
        var json = $"{{\"_name\":\"{it.DisplayName ?? it.Name}\",\"_image\":[{string.Join(",", looks)}],\"_type\":{(int)it.Type}," +
            "\"_position\":[0,1.5,0],\"_scale\":[1,1,1],\"_angle\":[0,0,0]," +
            $"\"_lockType\":{(int)it.Lock},\"_subPieces\":{subs}," +
            "\"_colorPalette\":[[0.9,0.1,0.2,0.5],[0.1,0.8,0.3,1],[0.2,0.3,0.9,0]]," +
            $"\"_isSkirt\":{(it.Skirt ? "true" : "false")},\"_layeOffset\":1,\"_previewImg\":null}}";
        WriteText($"ItemData/{Folder(it.Type)}/{it.Name}.json", json);
    }

    void WriteSprite(string path, int w, int h, byte shade = 0)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 1] = shade; px[i + 2] = 120; px[i + 3] = 255; }
        var file = Path.Combine(ContentDir, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, ImageCodec.EncodePng(px, w, h));
    }

    void WriteText(string rel, string text)
    {
        var file = Path.Combine(ContentDir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    // ---- the game ----

    /// <summary>What an earlier launch of this version leaves: no clearing, and this play-data file.</summary>
    public void EarlierLaunch(string playDataJson, int currentStep = 0, int latestStep = 0, int doll = 0)
    {
        var prefs = Runtime.Prefs;
        prefs.SetString(Configs.VERSION_CODE, Runtime.Application.Version);
        prefs.SetInt(Configs.IsClearData, 0);
        prefs.SetInt(Configs.LATEST_STEP, latestStep);
        prefs.SetInt(Configs.CURRENT_STEP, currentStep);
        prefs.SetInt(Configs.CURRENT_DOLL, doll);
        Directory.CreateDirectory(Path.GetDirectoryName(PlayDataPath)!);
        File.WriteAllText(PlayDataPath, playDataJson);
    }

    public GamePlay Gp { get; private set; }

    const string LOADED_LINE = "====> Load Doll Complete";
    /// <summary>Frames a doll's background load may take before a test gives up (her data is in within a few).</summary>
    public const int LOAD_FRAMES = 600;

    /// <summary>Opens the main scene (its managers and the hidden gameplay view).</summary>
    public Makeover OpenMain()
    {
        Runtime.Scenes.LoadNow((int)SCENE_INDEX.MAIN);
        Gp = GamePlay.Instance;
        return this;
    }

    /// <summary>Opens the main scene and starts doll <paramref name="doll"/> at <paramref name="step"/> (latest step at least that).</summary>
    public Makeover Start(int step, int latest = -1, int doll = 0)
    {
        if (Gp == null) OpenMain();
        UserData.CurrentDoll = doll;
        UserData.CurrentStep = step;
        UserData.LatestStep = Math.Max(latest, step);
        return Generate();
    }

    /// <summary>Starts the current doll at the current step and waits for her to load.</summary>
    public Makeover Generate()
    {
        if (Gp == null) OpenMain();
        Gp.SceneObject.SetActive(true);
        int before = Host.Log.CountContaining(LOADED_LINE);
        Gp.GenerateDoll();
        // Her files load in the background (on the next frames here): frames go on until her data is in.
        Host.RunUntil(() => Host.Log.CountContaining(LOADED_LINE) > before, LOAD_FRAMES);
        Host.RunFor(0.6);
        return this;
    }

    public DollController Doll => Gp.CurrentDoll;
    public Catalog Catalog => Gp._catalog;
    public UserData User => UserData.Instance;
    public StepData Step => Gp.CurrentStep as StepData;
    public string StepName => Gp.CurrentStep?.GetObject()?.Name;

    public IEnumerable<ItemCatalog> ShownCells => Catalog.ListItem.Where(c => c.SceneObject.ActiveSelf);

    public ItemCatalog Cell(string assetName) => ShownCells.Single(c => c.Data.AssetName == assetName);

    /// <summary>Taps a catalogue cell (its button's handler) and lets a frame pass.</summary>
    public void Tap(string assetName, bool step = true)
    {
        Cell(assetName).OnClickItem();
        if (step) Host.Step();
    }

    public void Next() { Gp.OnClickNavigate(1); Host.RunFor(0.6); }
    public void Back() { Gp.OnClickNavigate(-1); Host.RunFor(0.6); }

    /// <summary>The asset name of what the doll wears in a slot group, or null; hidden items count as worn.</summary>
    public string Worn(WEARABLE_SLOT group) => Doll.GetCurrentItem((int)group)?.Data.AssetName;

    public bool Shown(WEARABLE_SLOT group) => Doll.GetCurrentItem((int)group)?.SceneObject.ActiveSelf ?? false;

    public string PlayDataText => File.ReadAllText(PlayDataPath);

    public void Dispose()
    {
        Host.Dispose();
        if (!_keepFolders) { try { Directory.Delete(ContentDir, true); } catch { } }
    }
}

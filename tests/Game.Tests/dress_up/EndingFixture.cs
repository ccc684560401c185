using DollMakeover.Tests.Makeover;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Ending;

/// <summary>Free space the photo step sees, set by the test.</summary>
public sealed class FakeDisk : IDiskSpace
{
    public long Megabytes;
    public int Asked;
    public FakeDisk(long megabytes) { Megabytes = megabytes; }
    public long AvailableMegabytes(string path) { Asked++; return Megabytes; }
}

/// <summary>
/// The fixture doll with the ending of a sequence: backgrounds, other dolls' lobby looks for the rivals, the real
/// language table, and a stand-in for the backend that answers the photo camera's readback with made-up pixels.
/// </summary>
public sealed class Ending : IDisposable
{
    public static readonly string[] Sequence =
    {
        Makeover.Makeover.Sel(WEARABLE_SLOT.HEAD_FACE), EndingTemplates.SELECT_BG, EndingTemplates.COMPARISON,
        EndingTemplates.CAPTURE_IMAGE, EndingTemplates.CHECK_OUT,
    };
    public const int SELECT_BG = 1, COMPARISON = 2, CAPTURE = 3, CHECK_OUT = 4;
    public const int BACKGROUNDS = 12;
    /// <summary>Lobby looks exist for these doll ids; doll 0 (the one played) shares her face with her lobby look.</summary>
    public static readonly int[] LobbyDolls = { 0, 1, 2 };

    public Makeover.Makeover M { get; }
    public TestHost Host => M.Host;
    public Runtime Runtime => M.Runtime;
    public GamePlay Gp => M.Gp;
    public FakeDisk Disk { get; } = new(4096);
    /// <summary>The stand-in backend's readbacks: gradient pixels, a couple of frames after the capture is drawn.</summary>
    public FakeReadbacks Gpu { get; } = new() { Pixels = Gradient };
    public Func<int, int, byte[]> Pixels { get => Gpu.Pixels; set => Gpu.Pixels = value; }
    public int Readbacks => Gpu.Answered;

    readonly DrawList _list = new();

    /// <summary>What the frames so far handed the backend: texts to ready, pictures to upload ahead, pictures and texts drawn.</summary>
    public List<TextWarm> Warmed { get; } = new();
    public HashSet<Texture> UploadedAhead { get; } = new();
    public HashSet<Texture> DrawnTextures { get; } = new();
    public List<(string Text, float Pixels)> DrawnTexts { get; } = new();

    public Ending(string[] sequence = null, Dictionary<WEARABLE_SLOT, FixtureItem[]> lists = null, int screenW = 1080, int screenH = 1920)
    {
        M = new Makeover.Makeover(sequence ?? Sequence, lists ?? Lists(), screenW, screenH);
        WriteContent();
        Runtime.SetService<IDiskSpace>(Disk);
    }

    /// <summary>The fixture lists with the themed-set pieces; every top a dress, or none, when asked.</summary>
    public static Dictionary<WEARABLE_SLOT, FixtureItem[]> Lists(bool dresses = false, bool noDresses = false)
    {
        var lists = Makeover.Makeover.DefaultLists();
        lists[WEARABLE_SLOT.HEAD_FACE] = lists[WEARABLE_SLOT.HEAD_FACE]
            .Append(new FixtureItem("Head_face_108", WEARABLE_SLOT.HEAD_FACE)).ToArray();
        var upper = lists[WEARABLE_SLOT.BODY_UPPER].Append(new FixtureItem("Body_upper_102", WEARABLE_SLOT.BODY_UPPER));
        if (dresses) upper = upper.Select(i => i with { Skirt = true });
        if (noDresses) upper = upper.Select(i => i with { Skirt = false });
        lists[WEARABLE_SLOT.BODY_UPPER] = upper.ToArray();
        return lists;
    }

    void WriteContent()
    {
        for (int i = 1; i <= BACKGROUNDS; i++) Sprite($"Sprites/Background/Bg_{i:00}", 54, 96, (byte)(20 * i));
        // Small copies for the strip, all but the last background's.
        for (int i = 1; i < BACKGROUNDS; i++) Sprite($"{ItemSelectBg.THUMB_FOLDER}/Bg_{i:00}", 9, 16, (byte)(20 * i));
        foreach (int id in LobbyDolls)
        {
            string head = id == 0 ? "Sprites/T/Head" : $"Sprites/T/Head_{id}";
            if (id != 0) Sprite(head, 40, 40, (byte)(60 + id));
            Text($"DollConfig/Lobby/Doll_{id:00}.json",
                $"{{\"_bodyImg\":\"Sprites/T/Body\",\"_headImg\":\"{head}\",\"_cheek\":[],\"_eyes\":[],\"_eyeBrow\":[],\"_lip\":[],\"_hair\":[]," +
                "\"_upper\":[],\"_lower\":[],\"_leg\":[],\"_shoe\":[],\"_headFace\":[],\"_ears\":[],\"_neck\":[],\"_facial\":[],\"_hand\":[]}");
        }
        M.WithLanguageTable();
    }

    void Sprite(string path, int w, int h, byte shade)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = shade; px[i + 1] = 90; px[i + 2] = 200; px[i + 3] = 255; }
        var file = Path.Combine(M.ContentDir, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, ImageCodec.EncodePng(px, w, h));
    }

    void Text(string rel, string text)
    {
        var file = Path.Combine(M.ContentDir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public static byte[] Gradient(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = (byte)(x * 255 / w); px[i + 1] = (byte)(y * 255 / h); px[i + 2] = 128; px[i + 3] = 255;
            }
        return px;
    }

    // ---- running ----

    /// <summary>Starts doll <paramref name="doll"/> at a step of the sequence and lets the camera settle.</summary>
    public Ending Start(int step, int doll = 0, int latest = -1)
    {
        M.Start(step, latest, doll);
        Run(1.1);
        return this;
    }

    /// <summary>One frame, then what the backend does after drawing it: the readbacks that are due are answered.</summary>
    public void Frame()
    {
        Host.Step();
        Runtime.Rendering.Build(_list);
        Warmed.AddRange(_list.TextWarms);
        foreach (var t in _list.Uploads) UploadedAhead.Add(t);
        for (int i = 0; i < _list.Count; i++)
        {
            ref var c = ref _list[i];
            if (c.Op == DrawOp.Quad && c.Texture != null) DrawnTextures.Add(c.Texture);
            else if (c.Op == DrawOp.Text) DrawnTexts.Add((c.Text, c.FontSize));
        }
        Gpu.AfterDraw(_list);
    }

    /// <summary>The draw list of the last <see cref="Frame"/>.</summary>
    public DrawList LastList => _list;

    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds * 60.0);
        for (int i = 0; i < frames; i++) Frame();
    }

    public T Step<T>() where T : class => Gp.CurrentStep?.GetObject()?.GetComponent<T>();
    public string StepName => M.StepName;
    public SelectBg Bg => Step<SelectBg>();
    public CaptureImage Photo => Step<CaptureImage>();
    public CheckOut Finale => Step<CheckOut>();
    public Comparison Compare => Step<Comparison>();
    public UserData User => UserData.Instance;

    public string PhotoPath(int n) => Path.Combine(Host.DataDir, "CaptureImage", $"CameraCapture_{n}.jpg");
    public string Text(int id) => Localization.Instance.GetStr(id);
    public ConfirmPopup Confirm => UIManager.Instance._confirmPopup;
    public bool ConfirmOpen => Confirm != null && Confirm.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// From the shutter until the photo is written with the stand-in backend: the photo's and the before
    /// picture's bands one a frame, each read two frames after its last, and a frame to save.
    /// </summary>
    public static double SAVED_SECONDS => (2 * CaptureImage.CAPTURE_SLICES + 8) / 60.0;

    /// <summary>Taps the shutter once it is usable.</summary>
    public void Shutter()
    {
        Assert.True(Photo._btnCapture.Interactable, "the shutter is not usable yet");
        Photo.TakeScreenShot();
    }

    public void Dispose() => M.Dispose();
}

using System.Numerics;
using DollMakeover.Tests.Makeover;
using static DollMakeover.Configs;
using MakeoverRun = DollMakeover.Tests.Makeover.Makeover;

namespace DollMakeover.Tests.Steps;

/// <summary>Counts vibrations instead of making them.</summary>
public sealed class CountingVibration : IVibration
{
    public int Count;
    public void Vibrate(int milliseconds) => Count++;
}

/// <summary>
/// The real gameplay view with a small doll whose sequence starts on the care step under test, silent clips for the
/// sounds the care steps play (so plays can be counted), and a pointer that presses, drags and lets go at world
/// positions (converted through the main camera as it is framed).
/// </summary>
public sealed class CareFixture : IDisposable
{
    public const string AFTER = MakeoverRun.CARE_B;
    public const string AFTER_NAME = "Care_B";

    static readonly SOUND_INDEX[] StepSounds =
    {
        SOUND_INDEX.WASH_FACE, SOUND_INDEX.CLEAN_FACE, SOUND_INDEX.GEL_PAINT, SOUND_INDEX.GEL_WASH,
        SOUND_INDEX.SHAVE, SOUND_INDEX.GEL, SOUND_INDEX.ACNE, SOUND_INDEX.SQUEEZE_SCREAM, SOUND_INDEX.PERFUME,
    };

    public MakeoverRun M { get; }
    public TestHost Host => M.Host;
    public Runtime Runtime => M.Runtime;
    public FakeAudioDevice Audio { get; }
    public CountingVibration Vibration { get; } = new();

    /// <param name="sequence">The doll's steps; the test starts on <paramref name="step"/>.</param>
    public CareFixture(string[] sequence, int step = 0, int latest = -1, Dictionary<WEARABLE_SLOT, FixtureItem[]> lists = null)
    {
        M = new MakeoverRun(sequence, lists);
        WriteStepSounds(M.ContentDir);
        Audio = new FakeAudioDevice(Runtime.Time);
        Runtime.Audio.Device = Audio;
        Runtime.SetService<IVibration>(Vibration);
        M.Start(step, latest);
        // The camera glides to the step's framing over a second.
        Host.RunFor(1.0);
    }

    /// <summary>The care steps' clips, a second of silence each, so the channel can be watched and plays counted.</summary>
    static void WriteStepSounds(string contentDir)
    {
        var dir = Path.Combine(contentDir, "Sounds");
        Directory.CreateDirectory(dir);
        foreach (var sound in StepSounds)
            File.WriteAllBytes(Path.Combine(dir, sound + ".wav"), WavCodec.Write(new AudioClip(new short[8000], 8000, 1)));
    }

    /// <summary>The clip on the step-audio channel while it plays, or null.</summary>
    public string StepAudio => SFXManager.Instance.IsPlaying ? StepAudioSource?.Clip?.Name : null;

    AudioSource StepAudioSource => SFXManager.Instance.SceneObject.Find("StepAudio")?.GetComponent<AudioSource>();

    /// <summary>Times a clip was started, on any channel.</summary>
    public int Plays(SOUND_INDEX sound)
    {
        int n = 0;
        foreach (var v in Audio.Plays) if (v.Clip?.Name?.EndsWith(sound.ToString(), StringComparison.Ordinal) == true) n++;
        return n;
    }

    public bool Popup { set => UIManager.Instance.IsShowPopup = value; }

    public static CareFixture On(string template, int latest = -1)
        => new(new[] { template, AFTER, MakeoverRun.Sel(WEARABLE_SLOT.EYES) }, 0, latest);

    public T Step<T>() where T : class => M.Gp.CurrentStep as T;
    public string StepName => M.StepName;

    public Camera Camera => Camera.Main(Runtime);

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    public void Press(Vector3 world) { Host.Pointer.Press(ScreenOf(world)); Host.Step(); }
    public void PressAt(Vector2 screen) { Host.Pointer.Press(screen); Host.Step(); }
    public void MoveTo(Vector3 world) { Host.Pointer.MoveTo(ScreenOf(world)); Host.Step(); }
    public void Release() { Host.Pointer.Release(); Host.Step(); }

    /// <summary>Holds the pointer down for <paramref name="seconds"/> of frames at 1/60 s.</summary>
    public void Hold(double seconds, Vector3? world = null)
    {
        Host.Pointer.Press(world.HasValue ? ScreenOf(world.Value) : Host.Pointer.Position);
        Host.RunFor(seconds);
    }

    /// <summary>Holds the pointer down at a world point for <paramref name="seconds"/> of 1/60 s frames.</summary>
    public void Hold(Vector3 world, double seconds) => Hold(seconds, world);

    /// <summary>
    /// Puts the tool on the point with the finger holding it there (a tool touches only while it is in the finger)
    /// and lets the trigger fire; the pointer stays down over the tool.
    /// </summary>
    public void Touch(Transform tool, FocusPoint point)
    {
        tool.Position = point.Transform.Position;
        Host.Pointer.Press(ScreenOf(tool.Position));
        Host.Step();
        Host.Step();
    }

    /// <summary>Presses where the tool is and lets go on the next frame.</summary>
    public void TapOnTool(Transform tool)
    {
        Host.Pointer.Press(ScreenOf(tool.Position));
        Host.Step();
        Release();
    }

    public int Events(string name) => Host.Log.CountContaining("LogEvent " + name);

    /// <summary>A button on a panel at a screen point: two UI elements under the pointer there, so it counts as over the UI.</summary>
    public Vector2 AddControl(Vector2 screen)
    {
        var root = new SceneObject("TestControls", null, rectTransform: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenOverlay;
        canvas.SortOrder = 500;
        var panel = new SceneObject("Panel", root.Transform, rectTransform: true);
        var rect = (RectTransform)panel.Transform;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = screen;
        rect.SizeDelta = new Vector2(300, 300);
        panel.AddComponent<Image>();
        var button = new SceneObject("Button", panel.Transform, rectTransform: true);
        ((RectTransform)button.Transform).SizeDelta = new Vector2(200, 200);
        button.AddComponent<Image>();
        Host.Step();
        return screen;
    }

    /// <summary>
    /// Presses and drags in an ellipse round <paramref name="centre"/> (world units), building the draw list into
    /// <paramref name="list"/> every frame, and returns the fewest managed bytes one warmed-up lap allocated.
    /// </summary>
    public long BytesPerLap(Vector3 centre, Vector2 radius, DrawList list)
    {
        var path = new Vector2[60];
        for (int i = 0; i < path.Length; i++)
        {
            float a = i / (float)path.Length * MathF.Tau;
            path[i] = ScreenOf(centre + new Vector3(MathF.Cos(a) * radius.X, MathF.Sin(a) * radius.Y, 0f));
        }
        Host.Pointer.Press(path[0]);
        for (int i = 0; i < 120; i++) { Host.Pointer.MoveTo(path[i % path.Length]); Host.Step(); Runtime.Rendering.Build(list); }

        return Allocations.MinBytes(() =>
        {
            for (int i = 0; i < path.Length; i++)
            {
                Host.Pointer.MoveTo(path[i]);
                Host.Step();
                Runtime.Rendering.Build(list);
            }
        });
    }

    /// <summary>The step's check points in the order of the spots they name.</summary>
    public FocusPoint[] Points()
    {
        var points = M.Gp.CurrentStep.GetObject().GetComponentsInChildren<FocusPoint>();
        points.Sort((a, b) => a.CustomData.CompareTo(b.CustomData));
        return points.ToArray();
    }

    public void Dispose() => M.Dispose();
}

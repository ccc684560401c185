using System.Numerics;
using DollMakeover.Tests.Foundation;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.UI;

/// <summary>
/// The UI manager as the main scene builds it, with the templates registered, a main camera, a language table whose
/// entry i in language l reads "t{i}-l{l}", and the sound manager playing into a recording device. The loading
/// overlay starts hidden so the pointer reaches the popups.
/// </summary>
internal sealed class UIFixture : IDisposable
{
    public readonly TestHost Host;
    public readonly RecordingAudioDevice Audio = new();
    public readonly AudioClip[] Sounds = Enumerable.Range(0, SOUND_COUNT).Select(i => new AudioClip(new short[100], 22050, 1) { Name = ((SOUND_INDEX)i).ToString() }).ToArray();
    public readonly UIManager UI;
    public readonly Camera Camera;

    public Runtime Runtime => Host.Runtime;

    public static string Table(int entries = 68) =>
        "{\"languageData\":[" + string.Join(",", Enumerable.Range(0, entries).Select(i =>
            $"{{\"textId\":{i},\"stringData\":[" + string.Join(",", Enumerable.Range(0, 5).Select(l => $"\"t{i}-l{l}\"")) + "]}")) + "]}";

    /// <param name="contentRoot">Where pictures and sounds load from; none by default (every picture is null).</param>
    public UIFixture(bool hideLoading = true, string contentRoot = null)
    {
        Host = TestHost.Create(contentRoot: contentRoot);
        var rt = Host.Runtime;
        rt.Audio.Device = Audio;
        UITemplates.Register(rt);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = camObj.AddComponent<Camera>();
        Camera.OrthographicSize = GameModule.CAMERA_SIZE;

        new SceneObject("LanguageEvent").AddComponent<LanguageEvent>();
        new SceneObject("UserData").AddComponent<UserData>();
        var sfx = SceneObject.CreateTemplate("SFXManager");
        var s = sfx.AddComponent<SFXManager>();
        s._listSound = Sounds;
        s._listBGMusic = Array.Empty<AudioClip>();
        SceneObject.Instantiate(sfx);
        var loc = new SceneObject("Localization").AddComponent<Localization>();
        loc._localizeData = new TextAsset(Table());

        UI = UITemplates.BuildUIManager(rt);
        if (hideLoading) UI.ShowManualLoading(false);
        Host.Step();
    }

    /// <summary>How many times effect <paramref name="sound"/> was played.</summary>
    public int Played(SOUND_INDEX sound) => Audio.PlayedOf(Sounds[(int)sound]).Count;

    public List<T> All<T>() where T : class => Runtime.Scenes.FindAll<T>();

    /// <summary>Presses and releases the pointer over a control's centre, a frame each.</summary>
    public void Click(SceneObject control) => Host.Tap(ScreenCentre(control));

    public static Vector2 ScreenCentre(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ((RectTransform)o.Transform).GetWorldCorners(c);
        return (c[0] + c[2]) * 0.5f;
    }

    /// <summary>Steps frames of <paramref name="dt"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds, float dt = 0.01f)
    {
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Host.Step(dt);
    }

    public void Dispose() => Host.Dispose();
}

using DollMakeover.Tests.Foundation;
using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.UI.Daily;

/// <summary>A clock the test moves by hand.</summary>
internal sealed class SettableClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
}

/// <summary>
/// The UI manager with its templates, the sound manager on a recording device, a language table, the ad stand-in and a
/// game clock the test sets. Without a content root the day cells get two made-up items each, "D{day}_a" and "D{day}_b".
/// </summary>
internal sealed class DailyWorld : IDisposable
{
    public static readonly DateTime Noon = new(2024, 3, 15, 12, 0, 0);

    public readonly TestHost Host;
    public readonly RecordingAudioDevice Audio = new();
    public readonly AudioClip[] Sounds = Enumerable.Range(0, SOUND_COUNT).Select(i => new AudioClip(new short[100], 22050, 1) { Name = ((SOUND_INDEX)i).ToString() }).ToArray();
    public readonly SettableClock Clock = new(Noon);
    public readonly UIManager UI;
    readonly bool _madeUpItems;

    public Runtime Runtime => Host.Runtime;
    public DailyRewardPopup Popup => UI._dailyRewardPopup;

    public DailyWorld(string contentRoot = null)
    {
        Host = TestHost.Create(contentRoot: contentRoot);
        _madeUpItems = contentRoot == null;
        var rt = Host.Runtime;
        rt.Audio.Device = Audio;
        rt.SetService<IClock>(Clock);
        UITemplates.Register(rt);

        new SceneObject("LanguageEvent").AddComponent<LanguageEvent>();
        new SceneObject("UserData").AddComponent<UserData>();
        var sfx = SceneObject.CreateTemplate("SFXManager");
        var s = sfx.AddComponent<SFXManager>();
        s._listSound = Sounds;
        s._listBGMusic = Array.Empty<AudioClip>();
        SceneObject.Instantiate(sfx);
        new SceneObject("Localization").AddComponent<Localization>()._localizeData = new TextAsset(UIFixture.Table());
        _ = MediationManager.Instance;

        UI = UITemplates.BuildUIManager(rt);
        UI.ShowManualLoading(false);
        Host.Step();
    }

    /// <summary>Opens the popup as the lobby's button does and lets its opening animation end.</summary>
    public DailyRewardPopup Open()
    {
        UI.ShowDailyRewardPopup();
        if (_madeUpItems)
            foreach (var cell in Popup._listButton)
                cell._listReward = new[] { Item($"D{cell.Index + 1}_a"), Item($"D{cell.Index + 1}_b") };
        Run(0.5);
        return Popup;
    }

    static ItemWearableSO Item(string name)
    {
        var item = new ItemWearableSO { _lockType = LOCK_TYPE.REWARD };
        ((Asset)item).Name = name;
        return item;
    }

    public DAILY_BONUS_STATE[] States => Popup._listButton.Select(b => b.State).ToArray();

    /// <summary>The "claim_day_" events sent so far, in order.</summary>
    public List<string> ClaimEvents => Host.Log.Lines.Where(l => l.Contains("LogEvent claim_day_"))
        .Select(l => l.Substring(l.IndexOf("claim_day_", StringComparison.Ordinal))).ToList();

    public int Played(SOUND_INDEX sound) => Audio.PlayedOf(Sounds[(int)sound]).Count;

    public void Click(SceneObject control) => Host.Tap(UIFixture.ScreenCentre(control));

    public SceneObject Find(string name) => Popup.SceneObject.GetComponentsInChildren<Button>(true).First(b => b.SceneObject.Name == name).SceneObject;

    public void Run(double seconds, float dt = 0.01f)
    {
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Host.Step(dt);
    }

    public void Dispose() => Host.Dispose();
}

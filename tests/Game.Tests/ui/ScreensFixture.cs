using System.Numerics;
using DollMakeover.Tests.Foundation;
using DollMakeover.Tests.Makeover;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Screens;

/// <summary>
/// The makeover fixture's small world plus 18 lobby dolls, with the lobby's preferences set before the main scene
/// opens: which dolls are unlocked, the current doll, daily-reward state and remote flags.
/// </summary>
public sealed class LobbyWorld : IDisposable
{
    public Makeover.Makeover M { get; }
    public TestHost Host => M.Host;
    public Runtime Runtime => M.Runtime;
    public Lobby Lobby => Lobby.InstanceIfAny;

    public MainView View => MainView.InstanceIfAny;
    public UIManager UI => UIManager.InstanceIfAny;

    /// <summary>Three play-data entries, as a doll part-way through leaves them.</summary>
    public const string SOME_PLAY_DATA = "{\"Data\":[{\"SelectIndex\":1,\"SelectVariable\":0},{\"SelectIndex\":2,\"SelectVariable\":0},{\"SelectIndex\":1,\"SelectVariable\":0}]}";

    /// <param name="playStep">When set, the doll is started at this step before the first frame (no lobby).</param>
    public LobbyWorld(int unlocked = 0, int currentDoll = 0, bool dailyBonusFlag = true, Action<PreferenceStore> prefs = null,
                      string[] sequence = null, int? playStep = null, Makeover.Makeover relaunchOf = null)
    {
        M = relaunchOf?.Relaunch() ?? new Makeover.Makeover(sequence);
        if (relaunchOf == null)
        {
            WriteLobbyDolls(M.ContentDir);
            M.EarlierLaunch(SOME_PLAY_DATA, currentStep: 2, latestStep: 2, doll: currentDoll);
            Runtime.Prefs.SetInt(DOLL_UNLOCKED, unlocked);
            // The automatic daily offer is spent unless a test asks for it: it would open over the lobby.
            Runtime.Prefs.SetInt(IS_SHOW_DAILY_REWARD, 1);
            prefs?.Invoke(Runtime.Prefs);
        }
        M.OpenMain();
        RemoteConfigFixture.Install("{\"_data\":[{\"VariableName\":\"enable_daily_bonus\",\"Type\":\"BOOLEAN\",\"DefaultValue\":\"" +
                                    (dailyBonusFlag ? "true" : "false") + "\"}]}");
        if (playStep is int step) M.Start(step, doll: currentDoll);
    }

    /// <summary>Lets the first frame run (the main view opens the lobby) and ends the start-up loading overlay.</summary>
    public LobbyWorld Open()
    {
        Host.Step();
        UI.ShowManualLoading(false);
        return this;
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Host.Step(); }
    public void RunFor(double seconds) => Host.RunFor(seconds);

    public void Press(Key key)
    {
        Host.Pointer.Tap(key);
        Host.Step();
    }

    /// <summary>Taps a point of the 1080 × 1920 design canvas (origin top-left).</summary>
    public void TapDesign(float x, float y) => Host.Tap(Runtime.Screen.DesignToScreen(new Vector2(x, y)));

    public ConfirmPopup Confirm => UI?._confirmPopup;
    public bool IsConfirmOpen => Confirm != null && Confirm.SceneObject.ActiveSelf;

    /// <summary>Answers an open confirmation once its opening has finished (clicks during it are ignored).</summary>
    public void Answer(bool yes)
    {
        RunFor(0.4);
        if (yes) Confirm.OnClickYes(); else Confirm.OnClickNo();
        Step();
    }

    static readonly (string field, string item)[] LobbyLook =
    {
        ("_eyes", "ItemData/EYES/Eyes_clean"), ("_eyeBrow", "ItemData/EYE_BROW/Brow_a"), ("_lip", "ItemData/LIP/Lip_1"),
        ("_hair", "ItemData/HAIR/Hair_a"), ("_upper", "ItemData/BODY_UPPER/Upper_top"), ("_lower", "ItemData/BODY_LOWER/Lower_a"),
        ("_shoe", "ItemData/SHOE/Shoe_a"),
    };

    /// <summary>One lobby doll per id, all wearing the same small look.</summary>
    public static void WriteLobbyDolls(string contentDir)
    {
        var dir = Path.Combine(contentDir, "DollConfig", "Lobby");
        Directory.CreateDirectory(dir);
        var fields = string.Join(",", LobbyLook.Select(l => $"\"{l.field}\":[\"{l.item}\"]"));
        for (int id = 0; id < NUMB_OF_DOLL; id++)
            File.WriteAllText(Path.Combine(dir, $"Doll_{id:00}.json"), "{\"_bodyImg\":\"Sprites/T/Body\",\"_headImg\":\"Sprites/T/Head\"," + fields + "}");
    }

    public void Dispose() => M.Dispose();
}

using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Switches the main scene between its two screens, the lobby and the gameplay view; they are never active
/// together. Before the first frame it opens the lobby. On the
/// desktop it also takes the keys: the arrows move the carousel, Enter plays, Esc asks to go home (gameplay) or
/// to quit (lobby).
/// </summary>
public sealed class MainView : Singleton<MainView>
{
    public const string HOME_OUT_EVENT = "Home_out_1";
    /// <summary>Question asked by Esc in the lobby.</summary>
    public const int TEXT_QUIT = 43;

    public GamePlay _gamePlay;
    public Lobby _lobby;

    public GamePlay GamePlay => _gamePlay;
    public Lobby Lobby => _lobby;

    [NonSerialized] Action _quit, _stay;

    // The game opens on the lobby, centred on the current doll, unless a doll was started before the first frame
    // (the developer start option does that; so do tests that drive the gameplay view alone).
    protected override void Start()
    {
        if (_gamePlay != null && _gamePlay.SceneObject.ActiveSelf)
        {
            _lobby?.SceneObject.SetActive(false);
            return;
        }
        ShowLobby();
    }

    /// <summary>Opens the lobby: at start, from the home confirmation and after check-out.</summary>
    public void ShowLobby()
    {
        Log.Info("MainView: show lobby");
        // A finished doll's play data is discarded when she is left.
        if (_gamePlay != null && _gamePlay.SceneObject.ActiveSelf && _gamePlay.IsCompleteDoll)
            UserData.Instance?.ResetPlayData();
        _gamePlay?.SceneObject.SetActive(false);
        _lobby?.SceneObject.SetActive(true);
        _lobby?.ShowLobby();
        // The doll's items and care art wait in the cache without their pixels until she is played again.
        Runtime.Resources.ReleaseUnusedTextures();
        SFXManager.InstanceIfAny?.StopSFXAudio();

        var user = UserData.Instance;
        int current = UserData.CurrentDoll;
        // The automatic daily reward offer is used up the first time it could come, whether or not a bonus was due.
        if (current >= 1 && user != null && !user.IsShowDailyReward)
        {
            user.IsShowDailyReward = true;
            if (Utils.CheckValidDailyBonus()) UIManager.Instance?.ShowDailyRewardPopup();
        }
        if (current == 1 && !UserData.IsShowEvent)
        {
            SDKManager.AddTrackingEvent(HOME_OUT_EVENT);
            UserData.IsShowEvent = true;
        }
    }

    /// <summary>Starts carousel position <paramref name="dollIndex"/> on the gameplay screen.</summary>
    public void ShowGamePlay(int dollIndex)
    {
        Log.Info($"===================> load doll index {dollIndex}");
        _gamePlay?.SceneObject.SetActive(true);
        _lobby?.SceneObject.SetActive(false);
        UserData.CurrentDoll = dollIndex;
        _gamePlay?.GenerateDoll();
    }

    /// <summary>Deletes every key of the preference store; for a developer control, called by no code.</summary>
    public void ClickClear() => Runtime.Prefs.DeleteAll();

    // ---- desktop keys ----

    protected override void Update()
    {
        var input = Input;
        if (input == null) return;
        bool left = input.KeyPressed(Key.Left), right = input.KeyPressed(Key.Right);
        bool enter = input.KeyPressed(Key.Enter), escape = input.KeyPressed(Key.Escape);
        if (!left && !right && !enter && !escape) return;
        if (IsScreenCovered()) return;

        if (_lobby != null && _lobby.SceneObject.ActiveInHierarchy)
        {
            if (left) _lobby.OnClickNavigate(-1);
            if (right) _lobby.OnClickNavigate(1);
            if (enter && _lobby.IsPlayReady) _lobby.OnClickPlay();
            if (escape) AskQuit();
        }
        else if (_gamePlay != null && _gamePlay.SceneObject.ActiveInHierarchy)
        {
            if (escape && _gamePlay.CurrentDoll.IsAlive()) _gamePlay.OnClickHome();
        }
    }

    // Keys wait while a popup (its own keys are the UI manager's), an ad or the loading overlay covers the screen.
    internal static bool IsScreenCovered()
    {
        if (IsCoveredByAdOrLoading()) return true;
        var ui = UIManager.InstanceIfAny;
        if (ui == null) return false;
        if (ui.IsShowPopup) return true;
        // A popup may stay open while the shared flag is already clear (another popup above it closed), and the key
        // that closed a popup this frame belongs to that popup.
        if (ui.TopPopup != null || ui.KeyTakenThisFrame) return true;
        var loading = ui._loadingScreen;
        return loading != null && loading.SceneObject.ActiveInHierarchy;
    }

    /// <summary>An ad or the loading overlay lies over everything, popups included: no key or focus reaches below.</summary>
    internal static bool IsCoveredByAdOrLoading()
    {
        if (MediationManager.IsShowingAds) return true;
        var loading = UIManager.InstanceIfAny?._loadingScreen;
        return loading != null && loading.SceneObject.ActiveInHierarchy;
    }

    void AskQuit()
    {
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        _quit ??= Quit;
        _stay ??= Stay;
        UIManager.Instance?.ShowConfirmPopup(Localization.InstanceIfAny?.GetStr(TEXT_QUIT) ?? "", _quit, _stay, "YES", "NO");
    }

    void Quit()
    {
        Log.Info("MainView: quit from the lobby");
        Runtime.Application.Quit();
    }

    // The decline button only closes the question.
    static void Stay() { }
}

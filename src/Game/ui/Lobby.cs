using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The lobby: the dolls as a horizontal carousel of small previews (locked dolls as black silhouettes without eyes
/// and lips) with the random doll at the end, arrows bounded by <see cref="UserData.DollUnlocked"/>, a pulsing play
/// button, the album and the daily-bonus buttons. Carousel position p shows doll <see cref="RemoteDollOrder.GetDollID"/>(p);
/// position <see cref="NUMB_OF_DOLL"/> is the random doll, and <see cref="UserData.CurrentDoll"/> holds a position.
/// Previews are made on the first <see cref="ShowLobby"/> and reused as children of the selection after that.
/// </summary>
public sealed class Lobby : Singleton<Lobby>
{
    public const string LOBBY_DATA_FOLDER = "DollConfig/Lobby";
    /// <summary>Resource path of doll <paramref name="index"/>'s lobby data.</summary>
    public static string DataPath(int index) => $"{LOBBY_DATA_FOLDER}/Doll_{index:00}";
    /// <summary>Toast for a locked doll, and the question before another doll replaces the saved progress.</summary>
    public const int TEXT_LOCKED = 2, TEXT_OTHER_DOLL = 9;
    public const float PREVIEW_SCALE = 0.4f;
    /// <summary>Scale of the centre preview; each step away takes <see cref="SCALE_STEP"/> off.</summary>
    public const float CENTRE_SCALE = 0.55f, SCALE_STEP = 0.15f;
    /// <summary>Previews closer than this many positions to the centre are shown.</summary>
    public const int VISIBLE_DISTANCE = 3;
    public const float MOVE_SECONDS = 0.5f;
    public const int DAILY_BONUS_DAYS = 7;
    public const float PLAY_PULSE_SCALE = 1.2f, PLAY_PULSE_SECONDS = 0.5f;
    public const string REMOTE_ENABLE_DAILY_BONUS = "enable_daily_bonus";
    /// <summary>Sorting layers of the previews by distance from the centre, back to front: nearer dolls draw over farther ones.</summary>
    public static readonly string[] DEPTH_LAYERS = { "LobbyFar", "LobbyNear", "LobbyCentre" };

    public DollController _prefDoll;
    public Transform _dollSelection;
    public Button _btnPlay;
    public SceneObject _btnPrev, _btnNext;
    public SceneObject _btnDailyReward;
    public SceneObject _notifyDailyReward;
    /// <summary>Caption under the stage while the random doll is in the centre (may be absent).</summary>
    public SceneObject _captionRandom;
    [NonSerialized] public DollDataSO[] _listDollData = Array.Empty<DollDataSO>();
    [NonSerialized] public List<DollController> _listPreview;
    [NonSerialized] public int _previewIndex;
    /// <summary>Distance between neighbouring previews, in the selection's local units.</summary>
    public float _spacing = 2.25f;

    /// <summary>Picks the random doll; tests give it a seed.</summary>
    [NonSerialized] public Random _random;
    [NonSerialized] readonly List<int> _candidates = new(NUMB_OF_DOLL);
    [NonSerialized] readonly List<Renderer> _renderers = new(64);

    public int PreviewIndex => _previewIndex;
    public IReadOnlyList<DollController> Previews => _listPreview;

    /// <summary>The play button is there and may be pressed.</summary>
    public bool IsPlayReady => _btnPlay != null && _btnPlay.Interactable;

    /// <summary>The furthest carousel position the arrows reach.</summary>
    public int MaxPosition => Math.Min(UserData.DollUnlocked, (_listPreview?.Count ?? 0) - 1);

    protected override void OnCreate()
    {
        LoadDollData();
        _listPreview = new List<DollController>();
        SetValid(true);
        Log.Info($"Load data doll preview Done - total {_listDollData.Length}");
    }

    /// <summary>Forgets the previews and loads the doll data again; for a developer control, called by no code.</summary>
    public void ReloadAsset()
    {
        _listPreview?.Clear();
        LoadDollData();
        Log.Info($"Reload data doll preview Done - total {_listDollData.Length}");
    }

    void LoadDollData()
    {
        var list = Runtime.Resources.LoadAll<DollDataSO>(LOBBY_DATA_FOLDER);
        _listDollData = list.ToArray();
        if (_listDollData.Length != NUMB_OF_DOLL)
            Log.Error($"Lobby: {LOBBY_DATA_FOLDER} holds {_listDollData.Length} dolls, not {NUMB_OF_DOLL}");
    }

    // ---- showing the lobby ----

    /// <summary>Rebuilds the carousel (centred on <see cref="UserData.CurrentDoll"/>) and the buttons.</summary>
    public void ShowLobby()
    {
        if (!IsValid) { Log.Warning("ShowLobby: Lobby have not initilize"); return; }
        Log.Info("Start run Lobby");
        if (_btnPlay == null) Log.Info("BtnPlay not init");
        else _btnPlay.Interactable = true;
        Log.Info("Lobby _btnPlay");

        var camera = CameraFocus.InstanceIfAny;
        try
        {
            if (camera == null) throw new InvalidOperationException("no camera focus");
            camera.FocusCamera(CAMERA_FOCUS.DEFAULT, false);
        }
        catch (Exception)
        {
            Log.Info("Cant find camera instance");
        }

        _listPreview ??= new List<DollController>();
        _listPreview.Clear();
        Log.Info("Generating preview doll");
        for (int p = 0; p < _listDollData.Length; p++) GeneratePreviewDoll(RemoteDollOrder.GetDollID(p), p);
        GenerateRandomDoll();
        Log.Info("Generate preview doll complete");

        _previewIndex = UserData.CurrentDoll;
        UpdatePreviewContent(true);
        CheckBtnDailyBonus();
    }

    /// <summary>
    /// Makes the previews and places them as <see cref="ShowLobby"/> will, without showing the lobby: the start-up
    /// build does it behind the loading picture so the lobby's pictures are decoded before its first frame.
    /// </summary>
    public void PreparePreviews()
    {
        if (!IsValid) return;
        _listPreview ??= new List<DollController>();
        _listPreview.Clear();
        for (int p = 0; p < _listDollData.Length; p++) GeneratePreviewDoll(RemoteDollOrder.GetDollID(p), p);
        GenerateRandomDoll();
        _previewIndex = UserData.CurrentDoll;
        UpdatePreviewContent(true);
    }

    void GeneratePreviewDoll(int index, int order)
    {
        if (index < 0 || index >= _listDollData.Length || _listDollData[index] == null)
        {
            Log.Error($"Lobby: no doll data for doll {index} (position {order}); no preview");
            return;
        }
        var data = _listDollData[index];
        var preview = TakePreview(order, index, logIndex: index);
        if (preview == null) return;
        preview.CreateDollSkin(data.HeadImg, data.BodyImg);

        bool locked = UserData.DollUnlocked < index;
        for (int slot = (int)WEARABLE_SLOT.CHEEK; slot <= (int)WEARABLE_SLOT.HAND; slot++)
        {
            if (locked && (slot == (int)WEARABLE_SLOT.EYES || slot == (int)WEARABLE_SLOT.LIP)) continue;
            var list = data.GetListItem((WEARABLE_SLOT)slot);
            if (list.Count > 0 && list[0] != null) preview.CreateSlotVisual(list[0], locked, false);
        }
        preview.LockDoll(locked);
        _listPreview.Add(preview);
    }

    void GenerateRandomDoll()
    {
        var preview = TakePreview(NUMB_OF_DOLL, NUMB_OF_DOLL, logIndex: -1);
        if (preview == null) return;
        preview.ShowDollRandom();
        _listPreview.Add(preview);
    }

    // Reuses child `reuse` of the selection once there are more than `order` children, else makes a new preview.
    DollController TakePreview(int order, int reuse, int logIndex)
    {
        if (_dollSelection == null || _prefDoll == null)
        {
            Log.Error("Lobby: no doll selection or preview template");
            return null;
        }
        DollController preview = null;
        if (_dollSelection.ChildCount > order && reuse < _dollSelection.ChildCount)
        {
            var child = _dollSelection.GetChild(reuse).SceneObject;
            child.SetActive(true);
            preview = child.GetComponent<DollController>();
        }
        if (preview == null)
        {
            preview = Instantiate(_prefDoll);
            preview.Transform.Position = Vector3.Zero;
            preview.Transform.LocalEulerAngles = Vector3.Zero;
            if (logIndex >= 0) Log.Info($"====> Create Doll {logIndex} ");
        }
        preview.Transform.SetParent(_dollSelection, false);
        preview.Transform.LocalScale = new Vector3(PREVIEW_SCALE);
        return preview;
    }

    /// <summary>
    /// Places every preview by its distance d from the centre: shown while |d| &lt; 3, scale 0.55 − 0.15·|d|,
    /// x = spacing·d; at once or over 0.5 s. Then shows the arrows that lead somewhere.
    /// </summary>
    public void UpdatePreviewContent(bool isSnap)
    {
        var tweens = Runtime.Tweens;
        for (int i = 0; i < _listPreview.Count; i++)
        {
            var preview = _listPreview[i];
            if (!preview.IsAlive()) continue;
            int d = i - _previewIndex;
            int away = Math.Abs(d);
            preview.SceneObject.SetActive(away < VISIBLE_DISTANCE);
            if (away < VISIBLE_DISTANCE) SetDepth(preview, away);
            var t = preview.Transform;
            tweens.Kill(t);
            float s = CENTRE_SCALE - SCALE_STEP * away;
            var target = new Vector3(_spacing * d, 0f, 0f);
            if (isSnap)
            {
                t.LocalScale = new Vector3(s);
                t.LocalPosition = target;
            }
            else
            {
                t.ScaleTo(s, MOVE_SECONDS);
                t.MoveLocalTo(target, MOVE_SECONDS);
            }
        }
        _btnPrev?.SetActive(_previewIndex > 0);
        _btnNext?.SetActive(_previewIndex < MaxPosition);
        _captionRandom?.SetActive(_previewIndex >= NUMB_OF_DOLL);
    }

    // Neighbours stand close enough to overlap a little: the nearer one to the centre draws in front.
    void SetDepth(DollController preview, int away)
    {
        var layer = DEPTH_LAYERS[Math.Clamp(DEPTH_LAYERS.Length - 1 - away, 0, DEPTH_LAYERS.Length - 1)];
        _renderers.Clear();
        preview.SceneObject.GetComponentsInChildren(true, _renderers);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].SortingLayerName = layer;
        _renderers.Clear();
    }

    // ---- dragging ----

    /// <summary>Stops the previews where they are, so a drag can take them from there.</summary>
    public void StopCarousel()
    {
        if (_listPreview == null) return;
        var tweens = Runtime.Tweens;
        for (int i = 0; i < _listPreview.Count; i++)
            if (_listPreview[i].IsAlive()) tweens.Kill(_listPreview[i].Transform);
    }

    /// <summary>
    /// Shows the carousel moved by <paramref name="offset"/> (selection units; positive moves the dolls right):
    /// each preview is placed and scaled by its distance from the centre as it would be at that fractional position.
    /// </summary>
    public void DragCarousel(float offset)
    {
        if (_listPreview == null || !(_spacing > 0f)) return;
        float shift = offset / _spacing;
        for (int i = 0; i < _listPreview.Count; i++)
        {
            var preview = _listPreview[i];
            if (!preview.IsAlive()) continue;
            float f = i - _previewIndex + shift;
            float away = MathF.Abs(f);
            preview.SceneObject.SetActive(away < VISIBLE_DISTANCE);
            var t = preview.Transform;
            t.LocalScale = new Vector3(MathF.Max(0f, CENTRE_SCALE - SCALE_STEP * away));
            t.LocalPosition = new Vector3(_spacing * f, 0f, 0f);
        }
    }

    /// <summary>Ends a drag: moves by <paramref name="steps"/> positions within the unlocked dolls, or glides back.</summary>
    public void ReleaseCarousel(int steps)
    {
        int target = Math.Clamp(_previewIndex + steps, 0, Math.Max(0, MaxPosition));
        if (target != _previewIndex) OnClickNavigate(target - _previewIndex);
        else UpdatePreviewContent(false);
    }

    // ---- buttons ----

    /// <summary>The arrows: moves the carousel by <paramref name="navigateIndex"/>, within the unlocked dolls.</summary>
    public void OnClickNavigate(int navigateIndex)
    {
        int target = Math.Clamp(_previewIndex + navigateIndex, 0, Math.Max(0, MaxPosition));
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        if (target == _previewIndex) return;
        _previewIndex = target;
        UpdatePreviewContent(false);
    }

    public void OnClickPrev() => OnClickNavigate(-1);
    public void OnClickNext() => OnClickNavigate(1);

    /// <summary>Plays the shown doll: the current one continues; another one asks first and starts afresh.</summary>
    public void OnClickPlay()
    {
        var user = UserData.Instance;
        if (user != null) user.IsPlay = true;
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        if (UserData.DollUnlocked < _previewIndex && _previewIndex < NUMB_OF_DOLL)
        {
            UIManager.Instance?.ShowToast(Localization.InstanceIfAny?.GetStr(TEXT_LOCKED) ?? "");
            return;
        }
        if (_previewIndex == UserData.CurrentDoll)
        {
            if (_btnPlay != null) _btnPlay.Interactable = false;
            StartShown();
            return;
        }
        UIManager.Instance?.ShowConfirmPopup(Localization.InstanceIfAny?.GetStr(TEXT_OTHER_DOLL) ?? "", AcceptOtherDoll, DeclineOtherDoll, "YES", "NO");
    }

    void AcceptOtherDoll()
    {
        if (_btnPlay != null) _btnPlay.Interactable = false;
        UserData.Instance?.ResetPlayData();
        StartShown();
    }

    static void DeclineOtherDoll() { }

    void StartShown()
    {
        if (_previewIndex >= NUMB_OF_DOLL) LoadRandomDoll();
        else MainView.Instance?.ShowGamePlay(_previewIndex);
    }

    /// <summary>Starts a doll picked at random among all but the current one, locked dolls included.</summary>
    public void LoadRandomDoll()
    {
        int current = UserData.CurrentDoll;
        _candidates.Clear();
        for (int p = 0; p < NUMB_OF_DOLL; p++) if (p != current) _candidates.Add(p);
        _random ??= new Random();
        int pick = _candidates[_random.Next(0, _candidates.Count)];
        Log.Info($"==============> {pick}");
        MainView.Instance?.ShowGamePlay(pick);
    }

    /// <summary>Refreshes the daily-bonus button and its badge, and restarts the play button's pulse.</summary>
    public void CheckBtnDailyBonus()
    {
        if (!IsValid) { Log.Warning("CheckBtnDailyBonus: Lobby have not initilize"); return; }
        if (!SceneObject.ActiveInHierarchy) return;
        bool enabled = QX_Data.GetBoolData(REMOTE_ENABLE_DAILY_BONUS);
        _btnDailyReward?.SetActive(enabled && UserData.DailyRewardCount < DAILY_BONUS_DAYS);
        _notifyDailyReward?.SetActive(Utils.CheckValidDailyBonus());

        var tweens = Runtime.Tweens;
        if (_btnDailyReward != null) { tweens.Kill(_btnDailyReward.Transform); _btnDailyReward.Transform.LocalScale = Vector3.One; }
        var play = _btnPlay?.Transform;
        if (play != null) { tweens.Kill(play); play.LocalScale = Vector3.One; }
        Log.Info($"Check btn daily bonus {enabled}");
        play?.ScaleTo(PLAY_PULSE_SCALE, PLAY_PULSE_SECONDS).SetLoops(-1, LoopType.Yoyo);
    }

    public void OnClickAlbum()
    {
        UIManager.Instance?.ShowAlbumPopup();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }

    public void OnClickDailybonus()
    {
        UIManager.Instance?.ShowDailyRewardPopup();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }
}

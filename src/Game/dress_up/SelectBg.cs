using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The background step: a horizontal strip of every background with its own next and back buttons. The choice shows
/// behind the doll at once and is remembered by name (<see cref="UserData.TempBG"/>) for the photo.
/// </summary>
public sealed class SelectBg : StepData
{
    public const string BACKGROUND_FOLDER = "Sprites/Background";
    /// <summary>One-time analytics event of the first forward move from this step.</summary>
    public const string BG_CHOOSE_EVENT = "completed_bgchoose_doll_1";
    public const float SLIDE_SECONDS = 0.5f;
    /// <summary>The hint shows while the strip is scrolled less than this far.</summary>
    public const float DIRRECTOR_LIMIT = 0.9f;

    public ScrollView _scrollRect;
    public ItemSelectBg _prefItemBg;
    public RectTransform _rectTransform;
    public SceneObject _btnNext, _btnPrev;
    public SceneObject _dirrector;
    /// <summary>How far below its shown position the panel goes when hidden, canvas units.</summary>
    public float _height = 448f;
    /// <summary>Positions in <see cref="_listBg"/> of the backgrounds that need a rewarded ad.</summary>
    public int[] _arrayAdsRequire = Array.Empty<int>();

    [NonSerialized] public Vector2 _enablePos, _disablePos;
    [NonSerialized] public Canvas _canvas;
    [NonSerialized] public List<Sprite> _listBg = new();
    [NonSerialized] public ItemSelectBg _currentItem;
    [NonSerialized] public List<int> _listAdsRequire = new();
    [NonSerialized] readonly List<ItemSelectBg> _items = new();
    [NonSerialized] bool _isLeaving;

    public ItemSelectBg CurrentItem => _currentItem;
    public IReadOnlyList<ItemSelectBg> Items => _items;

    protected override void OnCreate()
    {
        _listAdsRequire = new List<int>(_arrayAdsRequire ?? Array.Empty<int>());
        if (_rectTransform != null)
        {
            _enablePos = _rectTransform.AnchoredPosition;
            _disablePos = _enablePos - new Vector2(0f, _height);
        }
        _canvas = GetComponentInChildren<Canvas>(includeInactive: true);
        if (_canvas != null) _canvas.WorldCamera = Camera.Main(Runtime);
        _listBg = Runtime.Resources.LoadAll<Sprite>(BACKGROUND_FOLDER);
        if (_listBg.Count == 0) Log.Error($"SelectBg: no backgrounds in '{BACKGROUND_FOLDER}'; the strip is empty");
        InitCatalog();
    }

    public void InitCatalog()
    {
        if (_scrollRect != null) _scrollRect.NormalizedPosition = new Vector2(0f, 1f);
        KillPanelTweens();
        var content = _scrollRect?.Content;
        int selected = GamePlay.InstanceIfAny?.IdBgSelected ?? 0;
        for (int id = 0; id < _listBg.Count; id++)
        {
            if (_prefItemBg == null) { Log.Error("SelectBg: no cell template"); break; }
            var cell = Instantiate(_prefItemBg, content, false);
            cell.Transform.LocalScale = Vector3.One;
            cell.Transform.LocalPosition = Vector3.Zero;
            cell.InitItem(_listBg[id], _listAdsRequire.Contains(id), this, id);
            _items.Add(cell);
            // The preselection never asks for an ad, even for a marked background.
            if (id == selected) OnChooseBg(cell);
        }
        EnableCatalog(true);
    }

    public void OnChooseBg(ItemSelectBg item)
    {
        if (item == null || _isLeaving) return;
        var gp = GamePlay.InstanceIfAny;
        if (gp != null) gp.IdBgSelected = item.IdSprite;
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        _btnNext?.SetActive(true);
        if (ReferenceEquals(item, _currentItem)) return;

        var previous = _currentItem;
        if (_currentItem.IsAlive()) _currentItem.ToggleHighLight(false);
        _currentItem = item;
        // The preselection on arrival is no choice of the player's.
        if (previous.IsAlive())
            gp?.History.Record(ChoiceHistory.Entry.Background(previous.IdSprite, previous.BgImage?.Name, item.IdSprite, item.BgImage?.Name));
        item.ToggleHighLight(true);
        var sprite = item.BgImage;
        var name = sprite?.Name ?? "";
        Log.Info("SelectBg " + name);
        var user = UserData.Instance;
        if (user != null) user.TempBG = name;
        gp?.UpdateGamePlayBg(sprite);
    }

    /// <summary>Moves the highlight to background <paramref name="id"/> (undo and redo), recording nothing.</summary>
    public void ShowChoice(int id)
    {
        if (_currentItem.IsAlive()) _currentItem.ToggleHighLight(false);
        _currentItem = null;
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].IdSprite != id) continue;
            _currentItem = _items[i];
            _currentItem.ToggleHighLight(true);
            if (_scrollRect != null && _currentItem.Transform is RectTransform rt) _scrollRect.ScrollIntoView(rt);
            break;
        }
    }

    /// <summary>The step's own buttons: next (+1) and back (-1).</summary>
    public void OnClickNavigate(int direction)
    {
        // The buttons hide at the first tap; a second tap in the same frame must not move twice.
        if (_isLeaving) return;
        _isLeaving = true;
        _btnNext?.SetActive(false);
        _btnPrev?.SetActive(false);
        SFXManager.InstanceIfAny?.PlaySound(direction > 0 ? SOUND_INDEX.BUTTON_NEXT : SOUND_INDEX.BUTTON, 1f);
        StartRoutine(HidePanel(direction));
        if (direction <= 0) return;
        var gp = GamePlay.InstanceIfAny;
        if (gp != null) gp.IdBgSelected = 0;
        // Sent once, and only after the remote configuration has stored something other than 1 under its name.
        if (!UserData.CheckFirstTimeCall(BG_CHOOSE_EVENT))
        {
            SDKManager.AddTrackingEvent(BG_CHOOSE_EVENT);
            UserData.SetFirstTimeCall(BG_CHOOSE_EVENT, 1);
        }
    }

    public void OnClickNext() => OnClickNavigate(1);
    public void OnClickBack() => OnClickNavigate(-1);

    IEnumerator HidePanel(int direction)
    {
        EnableCatalog(false);
        yield return Wait.Seconds(SLIDE_SECONDS);
        KillPanelTweens();
        // This replaces the step: nothing of it may run afterwards.
        GamePlay.InstanceIfAny?.OnClickNavigate(direction);
        StopAllRoutines();
    }

    public void EnableCatalog(bool isEnable)
    {
        KillPanelTweens();
        if (_rectTransform == null) return;
        if (isEnable)
        {
            _rectTransform.AnchorPosTo(_enablePos, SLIDE_SECONDS);
            return;
        }
        _btnNext?.SetActive(false);
        _btnPrev?.SetActive(false);
        _rectTransform.AnchorPosTo(_disablePos, SLIDE_SECONDS);
    }

    /// <summary>The strip's scroll event: the hint shows while more backgrounds lie to the right.</summary>
    public void DisplayDirrector()
    {
        if (_dirrector == null || _scrollRect == null) return;
        bool show = _scrollRect.HorizontalNormalizedPosition < DIRRECTOR_LIMIT;
        if (_dirrector.ActiveSelf != show) _dirrector.SetActive(show);
    }

    public void OnScrollChanged(Vector2 _) => DisplayDirrector();

    protected override void OnDisable()
    {
        StopAllRoutines();
        KillPanelTweens();
    }

    void KillPanelTweens()
    {
        if (_rectTransform != null) Runtime?.Tweens.Kill(_rectTransform);
    }
}

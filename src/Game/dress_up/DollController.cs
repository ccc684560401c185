using System.Globalization;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The doll on screen: body (own renderer), head, one parent per slot group receiving the worn items, the care-step
/// overlays, the check-out score and the lobby decorations. One template serves every doll of the game.
/// </summary>
public sealed class DollController : Component
{
    public const string MAIN_SCENE_NAME = "Main";
    /// <summary>The large sparkle sits this far above the doll's origin, whatever position is asked for.</summary>
    public static readonly Vector3 LARGE_BLINK_OFFSET = new(0f, 1.34f, 0f);
    public const float SCORE_SECONDS = 2f;

    /// <summary>Parent per slot group, indexed by <see cref="WEARABLE_SLOT"/> value; 0 to 13 are used.</summary>
    public List<Transform> _wearableSlot = new();
    public ItemWearable _prefItem;
    public SceneObject _blinkEffectTemplate;
    public SceneObject _blinkBoxTemplate;
    public SceneObject _dirty, _facialHair, _facialGel;
    public Transform _head;
    public Canvas _scoreCanvas;
    public Text _textScore;
    public SceneObject _icRandom;
    public Canvas _lobbyElement;

    [NonSerialized] public ItemWearable[] _slotCache = Array.Empty<ItemWearable>();

    public ItemWearable[] SlotCache => _slotCache;
    public Transform Head => _head;
    public SpriteRenderer BodyRenderer => GetComponent<SpriteRenderer>();
    public SpriteRenderer HeadRenderer => _head?.SceneObject.GetComponent<SpriteRenderer>();

    protected override void OnCreate() => _slotCache = new ItemWearable[_wearableSlot?.Count ?? 0];

    protected override void OnDisable()
    {
        var p = _textScore?.Transform.Parent;
        if (p != null) Runtime?.Tweens.Kill(p);
    }

    /// <summary>The slot group (parent and cache index) an item type goes to.</summary>
    public static int GetWearableSlot(WEARABLE_SLOT type) => type switch
    {
        WEARABLE_SLOT.HAIR or WEARABLE_SLOT.HAIR_BACK or WEARABLE_SLOT.HAIR_TANGLE => (int)WEARABLE_SLOT.HAIR,
        WEARABLE_SLOT.HAND or WEARABLE_SLOT.HAND_LOWER => (int)WEARABLE_SLOT.HAND,
        _ => (int)type,
    };

    public Transform GetSlotParent(int index) => index >= 0 && index < _wearableSlot.Count ? _wearableSlot[index] : null;

    public void CreateDollSkin(Sprite head, Sprite body)
    {
        var b = BodyRenderer;
        if (b != null) b.Sprite = body;
        var h = HeadRenderer;
        if (h != null) h.Sprite = head;
    }

    /// <summary>Puts a new copy of the item into its slot group, replacing what the group held.</summary>
    public void CreateSlotVisual(ItemWearableSO data, bool isLock, bool isClick)
    {
        if (data == null) { Log.Error("CreateSlotVisual: no item given"); return; }
        int group = GetWearableSlot(data.Type);
        var parent = GetSlotParent(group);
        if (parent == null || group >= _slotCache.Length)
        {
            Log.Error($"CreateSlotVisual: the doll has no slot {group} for {data.AssetName}");
            return;
        }
        var item = Instantiate(_prefItem);
        item.Transform.Position = Vector3.Zero;
        item.Transform.LocalEulerAngles = Vector3.Zero;
        item.SetItemData(data);

        for (int i = parent.ChildCount - 1; i >= 0; i--) DestroyImmediate(parent.GetChild(i).SceneObject);
        item.Transform.SetParent(parent, false);
        _slotCache[group] = item;
        item.UpdateVisual(0);
        if (isLock) item.SetLockItem();

        if (IsMainScene)
        {
            if (data.Type == WEARABLE_SLOT.CHEEK)
            {
                var gp = GamePlay.InstanceIfAny;
                if (gp == null || !gp.IsPainCheek) item.SceneObject.SetActive(false);
            }
            if (data.Type == WEARABLE_SLOT.LEG)
            {
                var shoe = GetCurrentItem((int)WEARABLE_SLOT.SHOE);
                if (shoe == null) return;
                var gp = GamePlay.InstanceIfAny;
                if (gp != null && gp.CheckDefaultItem(shoe.Data)) shoe.SceneObject.SetActive(false);
            }
        }
        if (data.Type == WEARABLE_SLOT.BODY_UPPER)
        {
            var lower = GetCurrentItem((int)WEARABLE_SLOT.BODY_LOWER);
            if (lower == null) return;
            lower.SceneObject.SetActive(!data.IsSkirt);
        }
        if (data.Type == WEARABLE_SLOT.BODY_LOWER && CheckWearingDress()) item.SceneObject.SetActive(false);

        if (isClick)
        {
            bool isLarge = data.Type >= WEARABLE_SLOT.HAIR && data.Type <= WEARABLE_SLOT.SHOE;
            ShowBlinkEffect(item.Transform.Position, isLarge);
        }
    }

    /// <summary>Empties a slot group (an undo back to "no choice" in a slot without a default item).</summary>
    public void RemoveSlotVisual(int group)
    {
        var parent = GetSlotParent(group);
        if (parent == null) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--) DestroyImmediate(parent.GetChild(i).SceneObject);
        if (group < _slotCache.Length) _slotCache[group] = null;
    }

    bool IsMainScene => Runtime?.Scenes.ActiveScene.Name == MAIN_SCENE_NAME;

    public void UpdateSlotVisual(int targetIndex, int variable)
    {
        var item = GetCurrentItem(targetIndex);
        if (item != null) item.UpdateVisual(variable);
    }

    /// <summary>Whether that very asset is worn in the slot group (identity, not display name).</summary>
    public bool CheckExistItem(ItemWearableSO data, int targetIndex)
    {
        var item = GetCurrentItem(targetIndex);
        return item != null && data != null && ReferenceEquals(item.Data, data);
    }

    public bool CheckWearingDress()
    {
        var upper = GetCurrentItem((int)WEARABLE_SLOT.BODY_UPPER);
        return upper != null && upper.Data != null && upper.Data.IsSkirt;
    }

    public ItemWearable GetCurrentItem(int index)
    {
        if (index < 0 || index >= _slotCache.Length) return null;
        var item = _slotCache[index];
        return item.IsAlive() ? item : null;
    }

    public void ToggleDirty(bool isShow) => _dirty?.SetActive(isShow);
    public void ToggleFacialHair(bool isShow) => _facialHair?.SetActive(isShow);
    public void ToggleFacialGel(bool isShow) => _facialGel?.SetActive(isShow);

    public void LockDoll(bool isLock)
    {
        var c = isLock ? Color.Black : Color.White;
        var b = BodyRenderer;
        if (b != null) b.Color = c;
        var h = HeadRenderer;
        if (h != null) h.Color = c;
        _icRandom?.SetActive(isLock);
        if (_lobbyElement != null)
        {
            _lobbyElement.WorldCamera = Camera.Main(Runtime);
            _lobbyElement.SceneObject.SetActive(isLock);
        }
    }

    /// <summary>The random doll of the lobby: a black silhouette with the random icon, without the lock decoration.</summary>
    public void ShowDollRandom()
    {
        LockDoll(true);
        _lobbyElement?.SceneObject.SetActive(false);
    }

    public void OnClickLock() => UIManager.Instance?.ShowToast(Localization.InstanceIfAny?.GetStr(Lobby.TEXT_LOCKED) ?? "");

    /// <summary>Brings the whole doll 100 drawing steps forward (so rivals walking past draw behind her).</summary>
    public void SetDollOffset()
    {
        var b = BodyRenderer;
        if (b != null) b.SortingOrder += ItemWearable.FRONT_OFFSET;
        var h = HeadRenderer;
        if (h != null) h.SortingOrder += ItemWearable.FRONT_OFFSET;
        foreach (var item in _slotCache) if (item.IsAlive()) item.SetItemFront();
    }

    public void InitScore(int score, bool isWinner)
    {
        if (_scoreCanvas == null || _textScore == null) { Log.Error("InitScore: the doll has no score canvas"); return; }
        _scoreCanvas.SceneObject.SetActive(true);
        _scoreCanvas.WorldCamera = Camera.Main(Runtime);
        _textScore.Content = "0";
        var p = _textScore.Transform.Parent;
        if (p != null) p.LocalScale = Vector3.One;
        StartRoutine(TextEffect(score, isWinner));
    }

    IEnumerator TextEffect(int score, bool isWinner)
    {
        float elapsed = 0f;
        int shown = 0;
        yield return null;
        while (true)
        {
            elapsed += Time.DeltaTime;
            float t = Mathf.Clamp01(elapsed / SCORE_SECONDS);
            int value = ScoreAt(score, t);
            if (value != shown)
            {
                shown = value;
                _textScore.Content = NumberText(value);
            }
            if (t >= 1f) break;
            yield return null;
        }
        if (isWinner)
        {
            var p = _textScore.Transform.Parent;
            p?.ScaleTo(1.3f, 0.25f).SetLoops(4, LoopType.Yoyo);
        }
    }

    /// <summary>The count-up's value at progress <paramref name="t"/> (0..1): smoothstep, halves to the even neighbour.</summary>
    public static int ScoreAt(int score, float t)
    {
        t = Mathf.Clamp01(t);
        return (int)Math.Round(score * (t * t * (3f - 2f * t)), MidpointRounding.ToEven);
    }

    static readonly string[] _numbers = new string[1001];

    /// <summary>Score texts are cached so the count-up allocates once per distinct number.</summary>
    static string NumberText(int value)
    {
        if (value < 0 || value >= _numbers.Length) return value.ToString(CultureInfo.InvariantCulture);
        return _numbers[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A sparkle on the doll: the large one above her centre, the small one where asked; each with its sound.</summary>
    public void ShowBlinkEffect(Vector3 pos, bool isLarge)
    {
        var template = isLarge ? _blinkBoxTemplate : _blinkEffectTemplate;
        if (template != null)
        {
            var fx = Instantiate(template, Transform, false);
            fx.Transform.Position = isLarge ? Transform.Position + LARGE_BLINK_OFFSET : pos;
        }
        SFXManager.InstanceIfAny?.PlaySound(isLarge ? SOUND_INDEX.SPARKLE : SOUND_INDEX.SMALL_SPARKLING, 1f);
    }
}

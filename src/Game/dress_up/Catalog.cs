using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The item catalogue that slides up during make-up and dress-up steps: a pooled grid of four columns with the items
/// of one slot, colour swatches for items with three looks or more, every choice saved to the play data at once.
/// </summary>
public sealed class Catalog : Singleton<Catalog>
{
    public const int COLUMNS = 4;
    public const float SLIDE_SECONDS = 0.5f;
    public const float SCROLL_DELAY = 0.2f;
    public const int SWATCH_COUNT = 3;

    public ScrollView _scrollRect;
    public ItemCatalog _prefCatalog;
    public SceneObject _variableSelect;
    public Image[] _variableColor = Array.Empty<Image>();
    public RectTransform _icVariable;
    public SceneObject _dirrector;
    /// <summary>How far below its shown position the panel rests when hidden, canvas units.</summary>
    public float _height = 505f;

    [NonSerialized] public RectTransform _rectTransform;
    [NonSerialized] public Vector2 _enablePos, _disablePos;
    [NonSerialized] public List<ItemWearableSO> _listData = new();
    [NonSerialized] public List<ItemCatalog> _listItem = new();
    [NonSerialized] public ItemCatalog _selectedItem;
    [NonSerialized] public bool _isEnable;
    [NonSerialized] public int _discardNumb;
    /// <summary>The catalogue step's slot: choices are saved and restored at this position of the play data.</summary>
    [NonSerialized] public WEARABLE_SLOT _slot;

    public ItemWearableSO SelectedItemData => _selectedItem.IsAlive() ? _selectedItem.Data : null;
    public ItemCatalog SelectedItem => _selectedItem;
    public bool IsEnable => _isEnable;
    public IReadOnlyList<ItemCatalog> ListItem => _listItem;
    public int DiscardNumb => _discardNumb;

    protected override void OnCreate()
    {
        _listItem = new List<ItemCatalog>();
        _listData = new List<ItemWearableSO>();
        _rectTransform = Transform as RectTransform;
        if (_rectTransform != null)
        {
            _enablePos = _rectTransform.AnchoredPosition;
            _disablePos = _enablePos - new Vector2(0f, _height);
            _rectTransform.AnchoredPosition = _disablePos;
        }
        SetValid(true);
    }

    /// <summary>Fills the grid with the slot's items past the first <paramref name="discard"/>, shows the panel and restores the saved choice.</summary>
    public void InitCatalog(List<ItemWearableSO> listData, WEARABLE_SLOT slot, int discard)
    {
        listData ??= new List<ItemWearableSO>();
        if (discard < 0) discard = 0;
        _discardNumb = discard;
        _slot = slot;
        if (_scrollRect != null) _scrollRect.VerticalNormalizedPosition = 1f;
        _selectedItem = null;
        _listData = new List<ItemWearableSO>(listData);

        int shown = Math.Max(0, _listData.Count - discard);
        for (int i = 0; i < shown; i++)
        {
            // A missing item keeps its cell, hidden, so cell i stays item discard + i for every later item.
            var cell = GenerateCatalogItem(i);
            var data = _listData[discard + i];
            if (data == null) { cell?.SceneObject.SetActive(false); continue; }
            cell?.InitItem(data, i % COLUMNS);
        }
        EnableCatalog(true);
        for (int i = shown; i < _listItem.Count; i++) _listItem[i].SceneObject.SetActive(false);
        // The hint follows scrolling; a fresh grid is laid out now so the hint is right before any scroll.
        Runtime?.UI.ForceLayout();
        DisplayDirrector();
        ShowSelectedItem(slot);
    }

    ItemCatalog GenerateCatalogItem(int index)
    {
        if (index < _listItem.Count)
        {
            var cell = _listItem[index];
            cell.SceneObject.SetActive(true);
            return cell;
        }
        if (_prefCatalog == null || _scrollRect?.Content == null) { Log.Error("Catalog: no cell template or grid"); return null; }
        var copy = Instantiate(_prefCatalog, _scrollRect.Content, false);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalPosition = Vector3.Zero;
        _listItem.Add(copy);
        return copy;
    }

    public void EnableCatalog(bool isEnable)
    {
        var tweens = Runtime?.Tweens;
        if (_rectTransform != null) tweens?.Kill(_rectTransform);
        _variableSelect?.SetActive(false);
        _isEnable = isEnable;
        GamePlay.InstanceIfAny?.CheckNavigateButton();
        if (_rectTransform == null || tweens == null) return;
        var rt = _rectTransform;
        tweens.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, isEnable ? _enablePos : _disablePos, SLIDE_SECONDS).SetTarget(rt);
    }

    public void OnSelectItem(ItemCatalog item)
    {
        if (item == null || item == _selectedItem) return;
        if (_selectedItem.IsAlive()) _selectedItem.ToggleHightLight(false);
        _selectedItem = item;
        var before = UserData.Instance?.GetChoice((int)_slot);
        GamePlay.InstanceIfAny?.CheckSelectCatalog(item, 0, true);
        // Saved at the catalogue's slot, where the step looks it up again: a hair-back item chosen in the hair
        // catalogue must come back in the hair catalogue, not in the cheek list its own type points at.
        SaveChoice(_listItem.IndexOf(item) + _discardNumb, 0);
        Remember(before);
        ShowVariables(item.Data, 0);
    }

    void Remember(SelectItemData before)
    {
        var gp = GamePlay.InstanceIfAny;
        gp?.History.Record(ChoiceHistory.Entry.Catalog((int)_slot, before, UserData.Instance?.GetChoice((int)_slot)));
    }

    /// <summary>Shows a choice given back by undo or redo: its cell highlighted and in view, or nothing highlighted.</summary>
    public void ShowChoice(SelectItemData choice)
    {
        if (_selectedItem.IsAlive()) _selectedItem.ToggleHightLight(false);
        _selectedItem = null;
        int cellIndex = choice == null ? -1 : choice.SelectIndex - _discardNumb;
        if (cellIndex < 0 || cellIndex >= _listItem.Count || !_listItem[cellIndex].SceneObject.ActiveSelf)
        {
            _variableSelect?.SetActive(false);
            return;
        }
        var cell = _listItem[cellIndex];
        _selectedItem = cell;
        cell.ToggleHightLight(true);
        if (_scrollRect != null && cell.Transform is RectTransform rt) _scrollRect.ScrollIntoView(rt);
        ShowVariables(cell.Data, choice.SelectVariable);
    }

    public void OnChooseVariable(int index)
    {
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        if (!_selectedItem.IsAlive() || _selectedItem.Data == null)
        {
            Log.Warning($"Catalog: colour {index} chosen with no item selected; ignored");
            return;
        }
        if (index < 0 || index >= SWATCH_COUNT) { Log.Error($"Catalog: no swatch {index}"); return; }
        var before = UserData.Instance?.GetChoice((int)_slot);
        SaveChoice(_listItem.IndexOf(_selectedItem) + _discardNumb, index);
        Remember(before);
        GamePlay.InstanceIfAny?.CheckSelectVariable(_selectedItem.Data, index);
        ShowSelectedVariable(index);
    }

    void SaveChoice(int selectIndex, int variable)
    {
        var user = UserData.Instance;
        if (user == null) { Log.Error("Catalog: no player data to save the choice in"); return; }
        user.SavePlayData(new SelectItemData(selectIndex, variable), (int)_slot);
    }

    void ShowVariables(ItemWearableSO data, int marked)
    {
        if (data == null || data.Image == null || data.Image.Count < SWATCH_COUNT)
        {
            _variableSelect?.SetActive(false);
            return;
        }
        _variableSelect?.SetActive(true);
        var palette = data.ColorPalette;
        for (int i = 0; i < SWATCH_COUNT && i < _variableColor.Length; i++)
        {
            var swatch = _variableColor[i];
            if (swatch == null) continue;
            var c = palette != null && i < palette.Length ? palette[i] : Color.White;
            swatch.Color = new Color(c.R, c.G, c.B, 1f);
        }
        ShowSelectedVariable(marked);
    }

    /// <summary>The swatch carrying the marker, or -1 while no swatches show.</summary>
    public int MarkedSwatch { get; private set; } = -1;

    void ShowSelectedVariable(int index)
    {
        MarkedSwatch = index;
        if (_icVariable == null || index < 0 || index >= _variableColor.Length || _variableColor[index] == null) return;
        _icVariable.SetParent(_variableColor[index].Transform, false);
        _icVariable.LocalPosition = Vector3.Zero;
    }

    /// <summary>Restores the choice saved for the catalogue step's slot: highlighted, on the doll, scrolled into view.</summary>
    void ShowSelectedItem(WEARABLE_SLOT slot)
    {
        var choice = UserData.Instance?.GetChoice((int)slot);
        if (choice == null) return;
        Log.Info("data selectIndex " + choice.SelectIndex);
        Log.Info($"Original Item id {choice.SelectIndex - _discardNumb} {choice.SelectVariable}");
        int shown = Math.Max(0, _listData.Count - _discardNumb);
        int cellIndex = Mathf.Clamp(choice.SelectIndex - _discardNumb, 0, Math.Max(0, _listItem.Count - 1));
        if (cellIndex >= _listItem.Count || cellIndex >= shown || _listData[_discardNumb + cellIndex] == null)
        {
            Log.Info($"Item null, itemId: {cellIndex}, slotId: {(int)slot}");
            return;
        }
        var cell = _listItem[cellIndex];
        _selectedItem = cell;
        cell.ToggleHightLight(true);
        GamePlay.InstanceIfAny?.CheckSelectCatalog(cell, choice.SelectVariable, false);
        Log.Info("data selectVariable " + choice.SelectVariable);
        StartRoutine(ScrollToItem());
        ShowVariables(cell.Data, choice.SelectVariable);
    }

    IEnumerator ScrollToItem()
    {
        yield return Wait.Seconds(SCROLL_DELAY);
        if (!_selectedItem.IsAlive()) { Log.Info("Catalog: Select Item null"); yield break; }
        if (_scrollRect?.Content == null) yield break;
        var ui = Runtime.UI;
        ui.ForceLayout();
        float h = _scrollRect.Content.Rect.Height;
        var cellRect = _selectedItem.Transform as RectTransform;
        float y = MathF.Abs(cellRect?.AnchoredPosition.Y ?? 0f) - 87.5f;
        if (y > 0f) y += 50f;
        float span = h - 87.5f;
        _scrollRect.VerticalNormalizedPosition = span > 0f ? Mathf.Clamp01(1f - y / span) : 1f;
    }

    /// <summary>
    /// Shows the "more below" hint while the grid is not near its bottom. A grid that fits its view has nothing
    /// below (its position reads 1 all the same), so it shows no hint.
    /// </summary>
    public void DisplayDirrector()
    {
        if (_dirrector == null || _scrollRect == null) return;
        bool show = _scrollRect.VerticalNormalizedPosition > 0.1f && !GridFits();
        if (_dirrector.ActiveSelf != show) _dirrector.SetActive(show);
    }

    bool GridFits()
    {
        var content = _scrollRect.Content;
        var view = _scrollRect.Viewport ?? _scrollRect.Transform as RectTransform;
        return content == null || view == null || content.Rect.Height <= view.Rect.Height + 0.5f;
    }

    /// <summary>The scroll view's value-changed listener.</summary>
    public void OnScrollChanged(Vector2 position) => DisplayDirrector();
}

using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The authoring scene's controller: a slot chooser, a pooled list of item previews, and a doll to try them on.
/// Built inactive and activated once its fields are set, so its set-up runs with every reference in place.
/// </summary>
public sealed class GameDesign : Singleton<GameDesign>
{
    public const string FOLDER = "ItemData/";

    public Dropdown _typeSelectBox;
    public Sprite[] _defaultImg = Array.Empty<Sprite>();
    public ScrollView _previewContent;
    public DollController _dollController;
    public ItemWearablePreview _prefItemPreview;
    public ItemWearable _prefItem;

    [NonSerialized] public List<ItemWearablePreview> _listPreview;
    [NonSerialized] public List<string> _listSlotName;
    [NonSerialized] public ItemWearablePreview _selectedPreview;

    public ItemWearablePreview SelectedPreview => _selectedPreview;
    public IReadOnlyList<ItemWearablePreview> ListPreview => _listPreview;
    public IReadOnlyList<string> ListSlotName => _listSlotName;

    /// <summary>The chosen slot (the drop-down's value).</summary>
    public int SlotValue => _typeSelectBox != null ? _typeSelectBox.Value : 0;

    /// <summary>The resource folder of a slot's item assets: "ItemData/Body_upper" for BODY_UPPER.</summary>
    public static string FolderOf(WEARABLE_SLOT slot) => FOLDER + Utils.FormatPath(slot.ToString().ToLowerInvariant());

    protected override void OnCreate()
    {
        base.OnCreate();
        _listPreview = new List<ItemWearablePreview>();
        _listSlotName = new List<string>();
        for (int i = 0; i <= (int)WEARABLE_SLOT.HAND; i++) _listSlotName.Add(((WEARABLE_SLOT)i).ToString());
        if (_typeSelectBox != null)
        {
            _typeSelectBox.ClearOptions();
            _typeSelectBox.AddOptions(_listSlotName);
            _typeSelectBox.OnValueChanged.Add(_ => OnSelectOption());
        }
        CheckDefaultData();
        _typeSelectBox?.SetValueWithoutNotify((int)WEARABLE_SLOT.CHEEK);
        OnSelectOption();
    }

    List<ItemWearableSO> LoadSlot(int slot) => Runtime.Resources.LoadAll<ItemWearableSO>(FolderOf((WEARABLE_SLOT)slot));

    void CheckDefaultData()
    {
        Log.Info("Check Default Data");
        foreach (var slot in DEFAULT_SLOT)
        {
            var assets = LoadSlot((int)slot);
            if (assets.Count == 0)
            {
                _typeSelectBox?.SetValueWithoutNotify((int)slot);
                assets = LoadSlot((int)slot);
            }
            if (assets.Count == 0) { Log.Error($"GD: the {slot} folder {FolderOf(slot)} holds no item; the doll goes without"); continue; }
            _dollController?.CreateSlotVisual(assets[0], false, false);
        }
    }

    public void OnSelectOption()
    {
        int v = SlotValue;
        string name = _listSlotName != null && v >= 0 && v < _listSlotName.Count ? _listSlotName[v] : v.ToString();
        Log.Info("!GD: OnSelectOption " + name + " ");
        UpdatePreviewContent();
    }

    void UpdatePreviewContent()
    {
        // The previews are refilled with another slot's items: none of them is the chosen one yet.
        _selectedPreview?.HighLightItem(false);
        _selectedPreview = null;
        var assets = LoadSlot(SlotValue);
        Log.Info($"Update Preview Content {assets.Count}");
        for (int i = 0; i < assets.Count; i++) AddPreviewContent(assets[i], i, false);
        for (int i = assets.Count; i < _listPreview.Count; i++) _listPreview[i].SceneObject.SetActive(false);
    }

    void AddPreviewContent(ItemWearableSO data, int index, bool isSelected)
    {
        ItemWearablePreview preview;
        if (index >= 0 && index < _listPreview.Count) preview = _listPreview[index];
        else
        {
            preview = Instantiate(_prefItemPreview);
            _listPreview.Add(preview);
        }
        preview.SceneObject.SetActive(true);
        var content = _previewContent?.Content;
        if (content != null && preview.Transform.Parent != content) preview.Transform.SetParent(content, false);
        preview.Transform.LocalScale = Vector3.One;
        preview.InitItem(data);
        if (isSelected) SelectPreview(preview);
    }

    public void SelectPreview(ItemWearablePreview preview)
    {
        _selectedPreview?.HighLightItem(false);
        _selectedPreview = preview;
        if (preview == null) return;
        preview.HighLightItem(true);
        CheckSlotVisual(preview.Data);
    }

    public void CheckSlotVisual(ItemWearableSO data)
    {
        if (_dollController == null || data == null) return;
        if (!_dollController.CheckExistItem(data, SlotValue)) _dollController.CreateSlotVisual(data, false, false);
    }

    public void OnChangeSelectedData() => _dollController?.UpdateSlotVisual(SlotValue, 0);

    public void OnClickQuickAccess(int index)
    {
        _typeSelectBox?.SetValueWithoutNotify(index);
        // The previews follow the drop-down even when the doll wears nothing in that slot.
        OnSelectOption();
        var item = _dollController?.GetCurrentItem(index);
        if (item == null) return;
        for (int i = 0; i < _listPreview.Count; i++)
        {
            var p = _listPreview[i];
            if (p.SceneObject.ActiveSelf && ReferenceEquals(p.Data, item.Data)) { SelectPreview(p); return; }
        }
    }

    public void SetInfoAssetOnCrete(ItemWearableSO asset)
    {
        if (asset == null) return;
        int v = SlotValue;
        var record = new ItemWearableData
        {
            Name = asset.AssetName ?? "",
            Type = (WEARABLE_SLOT)v,
            Scale = Vector3.One,
            Position = Vector3.Zero,
        };
        if (_defaultImg != null && v >= 0 && v < _defaultImg.Length && _defaultImg[v] != null) record.Image.Add(_defaultImg[v]);
        asset.SetData(record);
    }

    /// <summary>Creating an asset belongs to an editing host; the standalone tool has none.</summary>
    public void OnCreteNewItem(bool isManual) { }

    /// <summary>Showing an asset belongs to an editing host; the standalone tool has none.</summary>
    public void OnNavigateHierarchy() { }
}

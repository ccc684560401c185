/*
 * Shows one wearable item in the design tool's list and reports clicks on it. GameDesign pools
 * these cells: it calls InitItem to refill one, and a click goes back through SelectPreview, which
 * calls HighLightItem.
 */
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>One cell of the design tool's item list: the item's first look and name over a tinted button.</summary>
public sealed class ItemWearablePreview : Component
{
    public const float HAIR_IMAGE_SCALE = 0.2f;
    public const float IMAGE_SCALE = 0.3f;

    public Text _name;
    public Image _image;

    [NonSerialized] public WEARABLE_SLOT _type;
    [NonSerialized] public Vector3 _scale, _position;
    [NonSerialized] public List<SubPiece> _subPieces;
    [NonSerialized] public Button _button;
    [NonSerialized] public Image _bgImg;
    [NonSerialized] public ItemWearableSO _itemData;

    public ItemWearableSO Data => _itemData;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        _bgImg = GetComponent<Image>();
        _button?.OnClick.Add(OnClickItem);
    }

    /// <summary>
    /// Null data leaves the previous item showing. The highlight is not touched here; GameDesign
    /// clears it before refilling.
    /// </summary>
    public void InitItem(ItemWearableSO data)
    {
        if (data == null) return;
        SceneObject.Name = data.Name;
        _itemData = data;
        if (_name != null) _name.Content = data.Name;
        if (_image != null)
        {
            var sprite = data.Image != null && data.Image.Count > 0 ? data.Image[0] : null;
            if (sprite == null) Log.Error($"GD: item {data.AssetName} has no look to preview");
            // Assigned even when null, so a reused cell does not keep the last item's picture.
            _image.Sprite = sprite;
            if (sprite != null) _image.SetNativeSize();
            // Scales the native size: a picture 500 wide shows at 100 for hair and 150 for other
            // slots.
            float k = data.Type == WEARABLE_SLOT.HAIR ? HAIR_IMAGE_SCALE : IMAGE_SCALE;
            _image.Transform.LocalScale = new Vector3(k, k, k);
        }
        _type = data.Type;
        _scale = data.Scale;
        _position = data.Position;
        _subPieces = data.SubPieces;
    }

    public void HighLightItem(bool isSelected)
    {
        if (_bgImg == null || _button == null) return;
        _bgImg.Color = isSelected ? _button.Tints.Selected : _button.Tints.Normal;
    }

    /// <summary>
    /// Does nothing when no GameDesign exists.
    /// </summary>
    public void OnClickItem() => GameDesign.InstanceIfAny?.SelectPreview(this);
}

using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// One worn item: draws its data asset in one colour variant; child i draws sub-piece i at its own slot's depth.
/// </summary>
public sealed class ItemWearable : Component
{
    public const string SUB_PIECE_NAME = "SubPiece";
    /// <summary>Drawing steps added to bring a piece in front (check-out).</summary>
    public const int FRONT_OFFSET = 100;

    [NonSerialized] public SpriteRenderer _img;
    [NonSerialized] public ItemWearableSO _data;
    [NonSerialized] public int _variant;

    public ItemWearableSO Data => _data;
    public int Variant => _variant;
    public SpriteRenderer Renderer => _img ??= GetComponent<SpriteRenderer>();

    protected override void OnCreate() => _img = GetComponent<SpriteRenderer>();

    public void SetItemData(ItemWearableSO data)
    {
        _data = data;
        if (data != null) SceneObject.Name = data.AssetName;
        UpdateVisual(0);
    }

    public void UpdateVisual(int variable)
    {
        var data = _data;
        if (data == null) return;
        int count = data.Image?.Count ?? 0;
        if (variable < 0 || (variable >= count && count > 0))
        {
            Log.Error($"Item {data.AssetName}: variant {variable} is not one of its {count} looks; showing look 0");
            variable = 0;
        }
        _variant = variable;
        var r = Renderer;
        if (r != null)
        {
            r.Sprite = count > 0 ? data.Image[variable] : null;
            r.SortingOrder = GetWearableLayout(data.Type) + data.LayerOffset;
        }
        var t = Transform;
        t.LocalPosition = data.Position;
        t.LocalScale = data.Scale;
        t.LocalEulerAngles = data.Angle;
        CheckSubpiece();
    }

    void CheckSubpiece()
    {
        var data = _data;
        var pieces = data?.SubPieces;
        if (pieces == null) return;
        var t = Transform;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece == null) continue;
            SpriteRenderer r;
            Transform child;
            if (i < t.ChildCount)
            {
                child = t.GetChild(i);
                r = child.SceneObject.GetComponent<SpriteRenderer>() ?? child.SceneObject.AddComponent<SpriteRenderer>();
            }
            else
            {
                var obj = new SceneObject(SUB_PIECE_NAME, t);
                r = obj.AddComponent<SpriteRenderer>();
                var sp = obj.AddComponent<ItemSubPiece>();
                sp.index = i;
                sp.Data = data;
                child = obj.Transform;
            }
            r.SortingLayerName = Renderer?.SortingLayerName ?? r.SortingLayerName;
            r.SortingOrder = GetWearableLayout(piece.Type);
            if (piece.Image != null && _variant < piece.Image.Count) r.Sprite = piece.Image[_variant];
            child.LocalScale = Vector3.One;
            child.LocalPosition = piece.Position;
        }
        for (int i = pieces.Count; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(false);
    }

    /// <summary>A black silhouette: the item and every piece drawn in opaque black.</summary>
    public void SetLockItem()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var r = t.GetChild(i).SceneObject.GetComponent<SpriteRenderer>();
            if (r != null) r.Color = Color.Black;
        }
        if (Renderer != null) Renderer.Color = Color.Black;
    }

    public void SetItemFront()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var r = t.GetChild(i).SceneObject.GetComponent<SpriteRenderer>();
            if (r != null) r.SortingOrder += FRONT_OFFSET;
        }
        if (Renderer != null) Renderer.SortingOrder += FRONT_OFFSET;
    }
}

/// <summary>
/// Marks a sub-piece object with its owner and position in the owner's list. In the design scene a piece moved by
/// hand writes its place back into the owner (the live-edit write-back); elsewhere it does nothing.
/// </summary>
public sealed class ItemSubPiece : Component
{
    [NonSerialized] public ItemWearableSO Data;
    [NonSerialized] public int index;

    /// <summary>Records the object's local position and scale into sub-piece <see cref="index"/>; true when they differed.</summary>
    public bool WriteBack()
    {
        var pieces = Data?.SubPieces;
        if (pieces == null || index < 0 || index >= pieces.Count || pieces[index] == null) return false;
        var t = Transform;
        if (t.LocalPosition == pieces[index].Position && t.LocalScale == pieces[index].Scale) return false;
        Data.UpdateSubPiecesSize(t.LocalPosition, t.LocalScale, index);
        return true;
    }

    protected override void LateUpdate()
    {
        if (Runtime.Scenes.ActiveScene?.Name != DesignTemplates.SCENE_NAME) return;
        if (WriteBack()) Data.NotifyEdited(Runtime);
    }
}

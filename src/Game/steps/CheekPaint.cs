namespace DollMakeover;

/// <summary>
/// Blush: each cheek item picked in the catalogue gives the shape and colour to paint. Lifting the finger with all
/// but two check points touched shows the chosen item on the doll and lets the player move on with the navigation
/// buttons; the sequence does not advance by itself, and later picks are shown at once.
/// </summary>
public sealed class CheekPaint : SelectItem
{
    public const string NO_ITEM_LOG = "Check paint item null";
    public const string CATALOG_LAYER_NAME = "Catalog";

    /// <summary>Carries a "Tools" trigger and the stamp the mask camera draws; hidden until a colour is picked.</summary>
    public Transform _brush;
    /// <summary>The brush's stamp; it takes the picked item's colour.</summary>
    public SpriteRenderer _stamp;
    public FocusPoint[] _checkPoint = Array.Empty<FocusPoint>();
    /// <summary>The paint quad, shown while painting.</summary>
    public SceneObject _mainTexture;
    [NonSerialized] public ReveseMaskTexture _mask;
    [NonSerialized] public Camera _mainCamera;
    public float _speed = 20f;
    [NonSerialized] public bool _enableTouch;
    [NonSerialized] public int _count;
    /// <summary>The current press began on the catalogue.</summary>
    [NonSerialized] public bool _isCheck;
    [NonSerialized] public ToolGrip _grip;

    [ThreadStatic] static List<UIHit> _hits;

    public int Count => _count;

    protected override void OnCreate()
    {
        _isComplete = UserData.CurrentStep < UserData.LatestStep;
        _mask = GetComponent<ReveseMaskTexture>();
        _mainCamera = ToolFollow.MainCamera(Runtime);
        _enableTouch = false;
        _count = 0;
        _grip = new ToolGrip(_brush);
    }

    protected override void Start()
    {
        if (_isComplete) _mainTexture?.SetActive(false);
    }

    public override void DoneSelectCatalog() { }

    public override void LoadCustomData(ItemWearableSO data)
    {
        if (_isComplete)
        {
            CompleteStep();
            return;
        }
        if (data == null) return;
        var image = data.Image;
        if (image == null || image.Count == 0 || image[0] == null)
        {
            Log.Error($"CheekPaint: cheek item '{data.AssetName}' has no picture to paint; pick ignored");
            return;
        }
        // Every point touchable again: the ones already touched had their own objects hidden.
        for (int i = 0; i < _checkPoint.Length; i++)
        {
            var point = _checkPoint[i];
            if (point == null) continue;
            point.SceneObject.SetActive(true);
            point.ToggleState(true);
        }
        _count = 0;
        if (_stamp != null) _stamp.Color = PaintColor.Of(data);
        SetTexture(image[0]);
        var slot = GamePlay.InstanceIfAny?.CurrentDoll?.GetSlotParent((int)Configs.WEARABLE_SLOT.CHEEK);
        if (slot != null) Transform.Position = slot.Position + data.Position;
    }

    public void SetTexture(Sprite sprite)
    {
        _mask?.SetTexture(sprite);
        _mainTexture?.SetActive(true);
        _brush?.SceneObject.SetActive(true);
        _enableTouch = true;
    }

    protected override void Update()
    {
        var pointer = Pointer;
        if (StepServices.IsPopupOpen || !_enableTouch || _isComplete) return;
        if (pointer.Pressed && IsOverCatalog()) _isCheck = true;
        if (!pointer.Held) _grip?.Rest(Time.DeltaTime);
        if (pointer.Held)
        {
            if (_isCheck || IsOverCatalog()) return;
            _grip?.Drag(_mainCamera, Input, _speed, Time.DeltaTime);
        }
        if (pointer.Released)
        {
            _isCheck = false;
            if (_count >= _checkPoint.Length - CareStep.SPARE_POINTS)
            {
                _mainTexture?.SetActive(false);
                CompleteStep();
            }
        }
    }

    /// <summary>A UI element on the "Catalog" layer is under the pointer.</summary>
    bool IsOverCatalog()
    {
        var rt = Runtime;
        if (rt == null) return false;
        int layer = Layers.NameToLayer(CATALOG_LAYER_NAME);
        if (layer < 0) return false;
        var hits = _hits ??= new List<UIHit>(8);
        int n = rt.UI.RaycastAll(rt.Input.PointerPosition, hits);
        for (int i = 0; i < n; i++)
            if (hits[i].SceneObject != null && hits[i].SceneObject.Layer == layer) return true;
        return false;
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        if (!_enableTouch || point == null) return;
        _count++;
        point.SceneObject.SetActive(false);
    }

    public override void CompleteStep()
    {
        if (!_isComplete) StepServices.ShowSparkle(Transform.Position);
        _isComplete = true;
        _enableTouch = false;
        _brush?.SceneObject.SetActive(false);
        _mainTexture?.SetActive(false);
        var gp = GamePlay.InstanceIfAny;
        try
        {
            var item = gp?.CurrentDoll?.GetCurrentItem((int)Configs.WEARABLE_SLOT.CHEEK);
            if (item == null) Log.Info(NO_ITEM_LOG);
            else item.SceneObject.SetActive(true);
        }
        catch (Exception)
        {
            Log.Info(NO_ITEM_LOG);
        }
        gp?.CheckNavigateButton();
    }
}

using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Steer the cream tube onto the marked spots: each spot touched gets a dab of cream that grows in while the tube
/// waits parked under it; a spot counts when its dab has grown, and the step ends when every spot has cream.
/// </summary>
public sealed class FaceCream : CareStep
{
    public const string COMPLETED_EVENT = "completed_cream";
    public const float DAB_SCALE = 0.7f;
    public const float DAB_SECONDS = 1f;

    /// <summary>Carries a "Tools" trigger.</summary>
    public Transform _tube;
    /// <summary>One dab per spot, hidden until its spot is touched.</summary>
    public Transform[] _creamSpot = Array.Empty<Transform>();
    public float _speed = 7.5f;
    [NonSerialized] public bool _enableTouch;
    [NonSerialized] public int _count;
    [NonSerialized] public ToolGrip _grip;

    [NonSerialized] Action _onDabbed;

    public int Count => _count;

    protected override string CompletedEvent => COMPLETED_EVENT;

    protected override void OnCreate()
    {
        base.OnCreate();
        _enableTouch = true;
        _count = 0;
        _onDabbed = OnDabbed;
        _grip = new ToolGrip(_tube);
    }

    protected override void Update()
    {
        var pointer = Pointer;
        if (StepServices.IsPopupOpen) return;
        // While a dab grows the tube goes back to rest, so the cream is seen.
        if (!pointer.Held || !_enableTouch) _grip?.Rest(Time.DeltaTime);
        else if (!IsOverUI()) _grip?.Drag(_mainCamera, Input, _speed, Time.DeltaTime);
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        var spot = Spot(_creamSpot, point);
        if (spot == null) return;
        spot.SceneObject.SetActive(true);
        spot.LocalScale = Vector3.Zero;
        _enableTouch = false;
        spot.ScaleTo(DAB_SCALE, DAB_SECONDS).OnComplete(_onDabbed);
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.SQUEEZE_SCREAM, 1f);
    }

    void OnDabbed()
    {
        _enableTouch = true;
        _count++;
        if (_count == (_creamSpot?.Length ?? 0))
        {
            _enableTouch = false;
            FinishAfter(_tube);
        }
    }
}


namespace DollMakeover;

/// <summary>
/// Steer the cotton bud onto the swellings: each one touched shrinks away while the bud waits parked under it; a
/// swelling counts when it has gone, and the step ends when every one is done. No sound and no vibration.
/// </summary>
public sealed class SwellingReduction : CareStep
{
    public const string COMPLETED_EVENT = "completed_medicine";
    public const float SHRINK_SECONDS = 0.75f;

    /// <summary>Carries a "Tools" trigger.</summary>
    public Transform _qtip;
    /// <summary>One per swelling: shown when it is touched, then shrunk away.</summary>
    public SceneObject[] _acneSpot = Array.Empty<SceneObject>();
    public float _speed = 10f;
    [NonSerialized] public bool _enableTouch;
    [NonSerialized] public int _pickCount;
    [NonSerialized] public ToolGrip _grip;

    [NonSerialized] Action _onShrunk;

    public int PickCount => _pickCount;

    protected override string CompletedEvent => COMPLETED_EVENT;

    protected override void OnCreate()
    {
        base.OnCreate();
        _enableTouch = true;
        _pickCount = 0;
        _onShrunk = OnShrunk;
        _grip = new ToolGrip(_qtip);
    }

    protected override void Update()
    {
        var pointer = Pointer;
        if (StepServices.IsPopupOpen) return;
        // While a swelling shrinks the bud goes back to rest, out of the way.
        if (!pointer.Held || !_enableTouch) _grip?.Rest(Time.DeltaTime);
        else if (!IsOverUI()) _grip?.Drag(_mainCamera, Input, _speed, Time.DeltaTime);
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        var spot = Spot(_acneSpot, point);
        if (spot == null) return;
        spot.SetActive(true);
        _enableTouch = false;
        spot.Transform.ScaleTo(0f, SHRINK_SECONDS).OnComplete(_onShrunk);
    }

    void OnShrunk()
    {
        _enableTouch = true;
        _pickCount++;
        if (_pickCount == (_acneSpot?.Length ?? 0))
        {
            _enableTouch = false;
            FinishAfter(_qtip);
        }
    }
}

using QorvexSDK;

namespace DollMakeover;

/// <summary>
/// Steer the cotton bud onto the swellings: each one touched shrinks away while the bud waits parked under it; a
/// swelling counts when it has gone, and the step ends when every one is done. No sound and no vibration.
/// </summary>
public sealed class SwellingReduction : StepData
{
    public const string COMPLETED_EVENT = "completed_medicine";
    public const float SHRINK_SECONDS = 0.75f;
    public const float PARK_SECONDS = 0.2f;
    /// <summary>The bud waits this far below the swelling it treated.</summary>
    public const float PARK_BELOW = 0.75f;

    /// <summary>Carries a "Tools" trigger.</summary>
    public Transform _qtip;
    /// <summary>One per swelling: shown when it is touched, then shrunk away.</summary>
    public SceneObject[] _acneSpot = Array.Empty<SceneObject>();
    [NonSerialized] public Camera _mainCamera;
    public float _speed = 10f;
    [NonSerialized] public bool _enableTouch;
    [NonSerialized] public int _pickCount;

    [NonSerialized] Action _onShrunk;

    public int PickCount => _pickCount;

    protected override void OnCreate()
    {
        _mainCamera = ToolFollow.MainCamera(Runtime);
        _enableTouch = true;
        _pickCount = 0;
        _onShrunk = OnShrunk;
    }

    protected override void Update()
    {
        if (CareStep.IsPopupOpen || !_enableTouch) return;
        var input = Input;
        if (input.PointerHeld && !IsOverUI())
            ToolFollow.Follow(_qtip, _mainCamera, input, _speed, Time.DeltaTime);
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        var spot = DabSteps.Spot(this, _acneSpot, point);
        if (spot == null) return;
        spot.SetActive(true);
        _enableTouch = false;
        spot.Transform.ScaleTo(0f, SHRINK_SECONDS).OnComplete(_onShrunk);
        DabSteps.Park(_qtip, spot.Transform.Position, PARK_BELOW, PARK_SECONDS);
    }

    void OnShrunk()
    {
        _enableTouch = true;
        _pickCount++;
        if (_pickCount == (_acneSpot?.Length ?? 0))
        {
            _enableTouch = false;
            StartRoutine(DabSteps.Completing(this, _qtip));
        }
    }

    public override void CompleteStep()
    {
        SDKManager.AddTrackingEvent(COMPLETED_EVENT);
        base.CompleteStep();
    }
}

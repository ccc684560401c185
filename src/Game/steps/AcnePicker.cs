using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Steer the picker onto the spots: each spot it touches pops (its paused animation is released, the pop shows and
/// shrinks away) while the picker waits parked under it; the step ends when every spot has popped.
/// </summary>
public sealed class AcnePicker : CareStep
{
    public const string COMPLETED_EVENT = "completed_acne";
    /// <summary>The last pop is its own reward: the hand-over comes sooner than the usual delay.</summary>
    public const float LAST_POP_DELAY = 0.5f;
    public const float SHRINK_DELAY = 0.5f;
    public const float SHRINK_SECONDS = 1.5f;

    /// <summary>Carries a "Tools" trigger.</summary>
    public Transform _picker;
    /// <summary>One per spot: shown when its spot pops, then shrunk away.</summary>
    public SceneObject[] _acneSpot = Array.Empty<SceneObject>();
    /// <summary>One per spot, same order; authored paused, released when the spot pops.</summary>
    public SkeletonAnimator[] _animation = Array.Empty<SkeletonAnimator>();
    public float _speed = 10f;
    [NonSerialized] public bool _enableTouch;
    [NonSerialized] public int _pickCount;
    [NonSerialized] public ToolGrip _grip;

    [NonSerialized] Action _onPicked;

    public int PickCount => _pickCount;

    protected override string CompletedEvent => COMPLETED_EVENT;

    protected override void OnCreate()
    {
        base.OnCreate();
        _enableTouch = true;
        _pickCount = 0;
        _onPicked = OnPicked;
        _grip = new ToolGrip(_picker);
    }

    protected override void Update()
    {
        var pointer = Pointer;
        if (StepServices.IsPopupOpen) return;
        // While a spot pops the picker goes back to rest, out of the way of the pop.
        if (!pointer.Held || !_enableTouch) _grip?.Rest(Time.DeltaTime);
        else if (!IsOverUI()) _grip?.Drag(_mainCamera, Input, _speed, Time.DeltaTime);
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        if (point == null) return;
        int i = point.CustomData;
        if (_acneSpot == null || i < 0 || i >= _acneSpot.Length || _acneSpot[i] == null)
        {
            Log.Error($"AcnePicker on '{Name}': check point '{point.Name}' names spot {i}, which is not there");
            return;
        }
        var spot = _acneSpot[i];
        spot.SetActive(true);
        _enableTouch = false;
        if (_animation != null && i < _animation.Length && _animation[i] != null) _animation[i].TimeScale = 1f;
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.ACNE, 1f);
        spot.Transform.ScaleTo(0f, SHRINK_SECONDS).SetDelay(SHRINK_DELAY).OnComplete(_onPicked);
        Utils.Vibrate();
    }

    void OnPicked()
    {
        _enableTouch = true;
        _pickCount++;
        if (_pickCount == (_acneSpot?.Length ?? 0))
        {
            _enableTouch = false;
            FinishAfter(_picker, LAST_POP_DELAY);
        }
    }

}

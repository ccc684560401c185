using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Steer the picker onto the spots: each spot it touches pops (its paused animation is released, the pop shows and
/// shrinks away) while the picker waits parked under it; the step ends when every spot has popped.
/// </summary>
public sealed class AcnePicker : SpotStep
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
    [NonSerialized] public int _pickCount;

    [NonSerialized] Action _onPicked;

    public int PickCount => _pickCount;

    protected override string CompletedEvent => COMPLETED_EVENT;
    protected override Transform Tool => _picker;
    protected override float ToolSpeed => _speed;
    protected override int SpotCount => _acneSpot?.Length ?? 0;
    protected override float LastSpotDelay => LAST_POP_DELAY;

    protected override void OnCreate()
    {
        base.OnCreate();
        _pickCount = 0;
        _onPicked = OnPicked;
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        var spot = Spot(_acneSpot, point);
        if (spot == null) return;
        int i = point.CustomData;
        spot.SetActive(true);
        SpotTouched();
        if (_animation != null && i < _animation.Length && _animation[i] != null) _animation[i].TimeScale = 1f;
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.ACNE, 1f);
        spot.Transform.ScaleTo(0f, SHRINK_SECONDS).SetDelay(SHRINK_DELAY).OnComplete(_onPicked);
        Utils.Vibrate();
    }

    void OnPicked() => SpotReacted(++_pickCount);
}

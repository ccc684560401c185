
namespace DollMakeover;

/// <summary>
/// Steer the cotton bud onto the swellings: each one touched shrinks away while the bud waits parked under it; a
/// swelling counts when it has gone, and the step ends when every one is done. No sound and no vibration.
/// </summary>
public sealed class SwellingReduction : SpotStep
{
    public const string COMPLETED_EVENT = "completed_medicine";
    public const float SHRINK_SECONDS = 0.75f;

    /// <summary>Carries a "Tools" trigger.</summary>
    public Transform _qtip;
    /// <summary>One per swelling: shown when it is touched, then shrunk away.</summary>
    public SceneObject[] _acneSpot = Array.Empty<SceneObject>();
    public float _speed = 10f;
    [NonSerialized] public int _pickCount;

    [NonSerialized] Action _onShrunk;

    public int PickCount => _pickCount;

    protected override string CompletedEvent => COMPLETED_EVENT;
    protected override Transform Tool => _qtip;
    protected override float ToolSpeed => _speed;
    protected override int SpotCount => _acneSpot?.Length ?? 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        _pickCount = 0;
        _onShrunk = OnShrunk;
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        var spot = Spot(_acneSpot, point);
        if (spot == null) return;
        spot.SetActive(true);
        SpotTouched();
        spot.Transform.ScaleTo(0f, SHRINK_SECONDS).OnComplete(_onShrunk);
    }

    void OnShrunk() => SpotReacted(++_pickCount);
}

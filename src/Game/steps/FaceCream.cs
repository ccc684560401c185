using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Steer the cream tube onto the marked spots: each spot touched gets a dab of cream that grows in while the tube
/// waits parked under it; a spot counts when its dab has grown, and the step ends when every spot has cream.
/// </summary>
public sealed class FaceCream : SpotStep
{
    public const string COMPLETED_EVENT = "completed_cream";
    public const float DAB_SCALE = 0.7f;
    public const float DAB_SECONDS = 1f;

    /// <summary>Carries a "Tools" trigger.</summary>
    public Transform _tube;
    /// <summary>One dab per spot, hidden until its spot is touched.</summary>
    public Transform[] _creamSpot = Array.Empty<Transform>();
    public float _speed = 7.5f;
    [NonSerialized] public int _count;

    [NonSerialized] Action _onDabbed;

    public int Count => _count;

    protected override string CompletedEvent => COMPLETED_EVENT;
    protected override Transform Tool => _tube;
    protected override float ToolSpeed => _speed;
    protected override int SpotCount => _creamSpot?.Length ?? 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        _count = 0;
        _onDabbed = OnDabbed;
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        var spot = Spot(_creamSpot, point);
        if (spot == null) return;
        spot.SceneObject.SetActive(true);
        spot.LocalScale = Vector3.Zero;
        SpotTouched();
        spot.ScaleTo(DAB_SCALE, DAB_SECONDS).OnComplete(_onDabbed);
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.SQUEEZE_SCREAM, 1f);
    }

    void OnDabbed() => SpotReacted(++_count);
}

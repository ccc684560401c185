using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Steer the perfume bottle onto the smelly spots: each touch lifts the bottle level with the spot, plays its spray
/// and puts a puff of scented smoke there that lingers, then shrinks away; a spray counts when its puff has gone,
/// and the step ends after one spray per smelly spot.
/// </summary>
public sealed class Perfume : CareStep
{
    public const string COMPLETED_EVENT = "completed_spray";
    public const string SPRAY_ANIMATION = "active";
    /// <summary>Smoke is drawn on this sorting layer, above the scene.</summary>
    public const string SMOKE_SORTING_LAYER = "UI";
    public const float SMOKE_DELAY = 1f;
    public const float SMOKE_SECONDS = 2f;
    public const float PARK_SECONDS = 0.2f;
    /// <summary>The spray is heard this long after the touch, when the mist reaches the spot.</summary>
    public const float SOUND_DELAY = 0.8f;

    /// <summary>The bottle; carries a "Tools" trigger where its mist lands.</summary>
    public Transform _perfume;
    /// <summary>Only its length is used: the number of sprays needed.</summary>
    public SceneObject[] _smellySpot = Array.Empty<SceneObject>();
    /// <summary>One puff per spot, hidden until its spot is sprayed.</summary>
    public ParticleBurst[] _smoke = Array.Empty<ParticleBurst>();
    /// <summary>The bottle; has an animation "active" (the spray).</summary>
    public SkeletonAnimator _animation;
    public float _speed = 10f;
    [NonSerialized] public bool _enableTouch;
    [NonSerialized] public int _count;
    [NonSerialized] public ToolGrip _grip;

    public int Count => _count;

    protected override string CompletedEvent => COMPLETED_EVENT;

    protected override void OnCreate()
    {
        base.OnCreate();
        _enableTouch = true;
        _count = 0;
        if (_animation != null) _animation.TimeScale = 0f;
        _grip = new ToolGrip(_perfume);
        if (_smoke != null)
            for (int i = 0; i < _smoke.Length; i++)
                if (_smoke[i] != null) _smoke[i].SortingLayerName = SMOKE_SORTING_LAYER;
    }

    protected override void Update()
    {
        var pointer = Pointer;
        // While spraying the bottle keeps to its lift.
        if (StepServices.IsPopupOpen || !_enableTouch) return;
        if (!pointer.Held) _grip?.Rest(Time.DeltaTime);
        else if (!IsOverUI()) _grip?.Drag(_mainCamera, Input, _speed, Time.DeltaTime);
    }

    public override void OnTriggerFocus(FocusPoint point)
    {
        var burst = Spot(_smoke, point);
        if (burst == null) return;
        var smoke = burst.SceneObject;
        smoke.SetActive(true);
        _enableTouch = false;
        smoke.Transform.ScaleTo(0f, SMOKE_SECONDS).SetDelay(SMOKE_DELAY).OnComplete(() => OnSmokeGone(smoke));
        if (_perfume != null)
        {
            // Only up or down: the mist then reaches the spot level from where the bottle is.
            _perfume.MoveTo(new Vector3(_perfume.Position.X, smoke.Transform.Position.Y, 0f), PARK_SECONDS);
        }
        if (_animation != null)
        {
            _animation.TimeScale = 1f;
            _animation.Play(0, SPRAY_ANIMATION, false);
        }
        Utils.Vibrate();
        if (SceneObject.ActiveInHierarchy) StartRoutine(SpraySound());
    }

    void OnSmokeGone(SceneObject smoke)
    {
        _count++;
        _enableTouch = true;
        smoke.SetActive(false);
        if (_count == (_smellySpot?.Length ?? 0))
        {
            _enableTouch = false;
            FinishAfter(_perfume);
        }
    }

    IEnumerator SpraySound()
    {
        yield return Wait.Seconds(SOUND_DELAY);
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.PERFUME, 1f);
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        var tweens = Runtime?.Tweens;
        if (tweens == null) return;
        if (_perfume != null) tweens.Kill(_perfume);
        if (_smoke != null && _smoke.Length > 0 && _smoke[0] != null) tweens.Kill(_smoke[0].Transform);
    }
}

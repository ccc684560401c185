namespace DollMakeover;

/// <summary>
/// A sparkle that removes itself: its own animation calls <see cref="DestroyEffect"/> when it ends (see
/// <see cref="EffectAnimation"/>), so whoever shows it never has to clean up.
/// </summary>
public sealed class BlinkEffect : Component
{
    /// <summary>Seconds between the end of the animation and the removal, so its last particles can fade.</summary>
    public const float DESTROY_DELAY_SECONDS = 1f;

    public void DestroyEffect() => Destroy(SceneObject, DESTROY_DELAY_SECONDS);
}

/// <summary>
/// Plays one animation of the object's skeleton when the object first appears and raises <see cref="_onEnd"/> once
/// the run reaches its end: the way an effect's animation tells its effect that it is done.
/// </summary>
public sealed class EffectAnimation : Component
{
    public SkeletonAnimator _animator;
    public string _animation;
    /// <summary>Raised once at the end of the run (never for a looping one, which has no end).</summary>
    public UIEvent _onEnd = new();
    public bool _loop;

    [NonSerialized] Action _ended;

    protected override void Start()
    {
        var animator = _animator ?? GetComponent<SkeletonAnimator>();
        var play = animator?.Play(0, _animation, _loop);
        if (play == null)
        {
            // Without its animation the effect would never end: end it now rather than leave it behind.
            Log.Warning($"EffectAnimation on '{Name}': no animation '{_animation}'; ending at once");
            _onEnd.Invoke();
            return;
        }
        if (_loop) return;
        _ended ??= Ended;
        play.OnComplete = _ended;
    }

    void Ended() => _onEnd.Invoke();
}

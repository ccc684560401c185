namespace DollMakeover;

/// <summary>Throws the object's particle burst each time the object is shown (a smoke puff that appears on a touch).</summary>
public sealed class BurstOnShow : Component
{
    protected override void OnEnable() => GetComponent<ParticleBurst>()?.Play();
}

/// <summary>
/// Starts an animation of the object's <see cref="SkeletonAnimator"/> as soon as it exists, frozen on its first pose:
/// the step that owns it lets it run by setting the time scale to 1.
/// </summary>
public sealed class PausedAnimation : Component
{
    public string _animationName;
    public bool _loop;

    protected override void OnCreate()
    {
        var animator = GetComponent<SkeletonAnimator>();
        if (animator == null)
        {
            Log.Error($"PausedAnimation on '{Name}': no animator");
            return;
        }
        animator.TimeScale = 0f;
        animator.Play(0, _animationName, _loop);
    }
}

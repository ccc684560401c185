namespace DollMakeover;

/// <summary>
/// Press feedback for a button: a quick squash (or swell) and back. Bound to the button's press in its template.
/// A press repeated within <see cref="_spamDuration"/> seconds does not start another animation.
/// </summary>
public sealed class AnimateButton : Component
{
    public const float PRESS_SECONDS = 0.05f;
    public const float RELEASE_SECONDS = 0.15f;

    internal float _spamDuration = 0.3f;
    internal bool _enable = true;

    [DoNotClone] Action _back;

    Action Back => _back ??= () => Transform.ScaleTo(1f, RELEASE_SECONDS).SetEase(Ease.InSine);

    public void ScaleIn() => Pulse(0.8f);

    public void ScaleOut() => Pulse(1.2f);

    void Pulse(float scale)
    {
        if (!_enable) return;
        // An inactive button has no routine to run: the guard simply does not engage.
        if (IsActiveAndEnabled) StartRoutine(EnableAnimation());
        Transform.ScaleTo(scale, PRESS_SECONDS).SetEase(Ease.OutSine).OnComplete(Back);
    }

    /// <summary>The lobby's variant: always animates, never blocks a repeat, and never fails the press.</summary>
    public void ScaleInLobby()
    {
        try { Transform.ScaleTo(0.8f, PRESS_SECONDS).SetEase(Ease.OutSine).OnComplete(Back); }
        catch (Exception e) { Log.Info($"ScaleInLobby on '{Name}' skipped: {e.Message}"); }
    }

    IEnumerator EnableAnimation()
    {
        if (!SceneObject.ActiveInHierarchy) yield break;
        _enable = false;
        yield return Wait.Seconds(_spamDuration);
        _enable = true;
    }

    protected override void OnEnable() => Settle();

    protected override void OnDisable() => Settle();

    void Settle()
    {
        _enable = true;
        Runtime?.Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
    }
}

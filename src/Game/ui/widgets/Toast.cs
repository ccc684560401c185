namespace DollMakeover;

/// <summary>
/// A short message that swells, rises and fades, then removes itself. Everything runs on real time, so a toast
/// shown while the game is paused still leaves.
/// </summary>
public sealed class Toast : Component
{
    public const float SWELL_SCALE = 1.3f;
    public const float SWELL_SECONDS = 0.25f;
    public const float FADE_SECONDS = 0.5f;
    /// <summary>The fade starts this long before the end of the toast's time.</summary>
    public const float FADE_LEAD_SECONDS = 1f;
    public const float DESTROY_EXTRA_SECONDS = 0.1f;

    internal float _duration = 3f;
    internal Text _text;
    internal CanvasGroup _canvasGroup;
    /// <summary>Sizes the background to the message; rebuilt at once so the first frame already fits.</summary>
    internal LayoutGroup _fitter;

    /// <summary>Sets the message and lays it out without showing anything (a toast made ahead of its moment).</summary>
    public void Prepare(string mess)
    {
        if (_text != null) _text.Content = mess ?? "";
        _fitter?.Rebuild();
    }

    /// <summary>Shows <paramref name="mess"/>, rises <paramref name="height"/> canvas units over <paramref name="time"/> seconds and goes away.</summary>
    public void ShowToast(string mess, float height, float time)
    {
        Prepare(mess);
        var t = Transform;
        t.LocalScale = Vector3.One;
        _duration = time;

        float hold = MathF.Max(0f, time - FADE_LEAD_SECONDS);
        _canvasGroup?.FadeTo(0f, FADE_SECONDS).SetDelay(hold).SetRealTime();

        var tweens = Runtime.Tweens;
        tweens.Sequence().SetTarget(t).SetRealTime()
            .Append(t.ScaleTo(SWELL_SCALE, SWELL_SECONDS).SetEase(Ease.OutSine))
            .Append(t.ScaleTo(1f, hold).SetEase(Ease.InOutSine));

        float y = t.LocalPosition.Y;
        t.MoveLocalYTo(y + height, _duration).SetEase(Ease.OutSine).SetRealTime();

        StartRoutine(DestroyLater(_duration + DESTROY_EXTRA_SECONDS));
    }

    IEnumerator DestroyLater(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        Destroy(SceneObject);
    }
}

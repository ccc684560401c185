namespace Engine;

/// <summary>Tweens on a transform; each targets the transform, so killing by it or destroying it stops them.</summary>
public static class TransformTweens
{
    public static Tween MoveTo(this Transform t, Vector3 to, float seconds)
        => Manager(t, nameof(MoveTo))?.To(() => t.Position, v => t.Position = v, to, seconds).SetTarget(t) ?? Tween.None();

    public static Tween MoveXTo(this Transform t, float x, float seconds)
        => Manager(t, nameof(MoveXTo))?.To(() => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, x, seconds).SetTarget(t) ?? Tween.None();

    public static Tween MoveYTo(this Transform t, float y, float seconds)
        => Manager(t, nameof(MoveYTo))?.To(() => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, y, seconds).SetTarget(t) ?? Tween.None();

    public static Tween MoveLocalTo(this Transform t, Vector3 to, float seconds)
        => Manager(t, nameof(MoveLocalTo))?.To(() => t.LocalPosition, v => t.LocalPosition = v, to, seconds).SetTarget(t) ?? Tween.None();

    public static Tween MoveLocalXTo(this Transform t, float x, float seconds)
        => Manager(t, nameof(MoveLocalXTo))?.To(() => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, x, seconds).SetTarget(t) ?? Tween.None();

    public static Tween MoveLocalYTo(this Transform t, float y, float seconds)
        => Manager(t, nameof(MoveLocalYTo))?.To(() => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, y, seconds).SetTarget(t) ?? Tween.None();

    public static Tween ScaleTo(this Transform t, Vector3 to, float seconds)
        => Manager(t, nameof(ScaleTo))?.To(() => t.LocalScale, v => t.LocalScale = v, to, seconds).SetTarget(t) ?? Tween.None();

    public static Tween ScaleTo(this Transform t, float uniform, float seconds) => ScaleTo(t, new Vector3(uniform), seconds);

    /// <summary>Turns the world z angle to <paramref name="zDegrees"/> the short way round.</summary>
    public static Tween RotateTo(this Transform t, float zDegrees, float seconds)
        => Manager(t, nameof(RotateTo))?.AngleTo(() => t.EulerAngles.Z, v => { var e = t.EulerAngles; e.Z = v; t.EulerAngles = e; }, zDegrees, seconds).SetTarget(t) ?? Tween.None();

    /// <summary>Turns the local z angle to <paramref name="zDegrees"/> the short way round.</summary>
    public static Tween LocalRotateTo(this Transform t, float zDegrees, float seconds)
        => Manager(t, nameof(LocalRotateTo))?.AngleTo(() => t.LocalAngle, v => t.LocalAngle = v, zDegrees, seconds).SetTarget(t) ?? Tween.None();

    /// <summary>Bumps the x and y scale by up to <paramref name="amount"/> and wobbles back to where it was.</summary>
    public static Tween PunchScale(this Transform t, float amount, float seconds)
        => Manager(t, nameof(PunchScale))?.Punch(t, () => t.LocalScale, v => t.LocalScale = v, amount, seconds).SetTarget(t) ?? Tween.None();

    static TweenManager? Manager(Transform t, string what)
    {
        var m = t.IsAlive() ? t.Runtime?.Tweens : null;
        if (m == null) Runtime.FallbackLog.Warning($"{what} ignored: '{t?.Name}' is not alive in a running scene");
        return m;
    }
}

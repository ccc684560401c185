namespace Engine;

/// <summary>
/// Tweens on UI components. Each targets the component it moves (a rectangle's tweens target the rectangle, which is
/// its transform), so killing by that component or destroying it stops them.
/// </summary>
public static class UITweens
{
    /// <summary>Tweens the colour's alpha to <paramref name="alpha"/>, leaving red, green and blue alone.</summary>
    public static Tween FadeTo(this Graphic g, float alpha, float seconds)
        => Manager(g, nameof(FadeTo))?.To(() => g.Alpha, a => g.Alpha = a, alpha, seconds).SetTarget(g) ?? Tween.None();

    public static Tween ColorTo(this Graphic g, Color to, float seconds)
        => Manager(g, nameof(ColorTo))?.To(() => g.Color, c => g.Color = c, to, seconds).SetTarget(g) ?? Tween.None();

    public static Tween FadeTo(this CanvasGroup group, float alpha, float seconds)
        => Manager(group, nameof(FadeTo))?.To(() => group.Alpha, a => group.Alpha = a, alpha, seconds).SetTarget(group) ?? Tween.None();

    public static Tween FillTo(this Image image, float fill, float seconds)
        => Manager(image, nameof(FillTo))?.To(() => image.FillAmount, f => image.FillAmount = f, fill, seconds).SetTarget(image) ?? Tween.None();

    public static Tween AnchorPosTo(this RectTransform rt, Vector2 to, float seconds)
        => Manager(rt, nameof(AnchorPosTo))?.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, to, seconds).SetTarget(rt) ?? Tween.None();

    public static Tween AnchorPosXTo(this RectTransform rt, float x, float seconds)
        => Manager(rt, nameof(AnchorPosXTo))?.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition.X = v, x, seconds).SetTarget(rt) ?? Tween.None();

    public static Tween AnchorPosYTo(this RectTransform rt, float y, float seconds)
        => Manager(rt, nameof(AnchorPosYTo))?.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition.Y = v, y, seconds).SetTarget(rt) ?? Tween.None();

    /// <summary>Tweens <see cref="RectTransform.SizeDelta"/> (the size itself when the anchors meet at one point).</summary>
    public static Tween SizeTo(this RectTransform rt, Vector2 to, float seconds)
        => Manager(rt, nameof(SizeTo))?.To(() => rt.SizeDelta, s => rt.SizeDelta = s, to, seconds).SetTarget(rt) ?? Tween.None();

    static TweenManager? Manager(Component c, string what)
    {
        var m = c.IsAlive() ? c.Runtime?.Tweens : null;
        if (m == null) Runtime.FallbackLog.Warning($"{what} ignored: '{c?.Name}' is not alive in a running scene");
        return m;
    }
}

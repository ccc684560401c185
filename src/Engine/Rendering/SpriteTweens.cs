namespace Engine;

/// <summary>Colour tweens on a sprite renderer; each targets the renderer, so killing by it or destroying it stops them.</summary>
public static class SpriteTweens
{
    /// <summary>Tweens the tint's alpha to <paramref name="alpha"/>, leaving its colour alone.</summary>
    public static Tween FadeTo(this SpriteRenderer r, float alpha, float seconds)
        => Manager(r, nameof(FadeTo))?.To(() => r.Color.A, a => r.Color.A = a, alpha, seconds).SetTarget(r) ?? Tween.None();

    /// <summary>Tweens the whole tint, alpha included.</summary>
    public static Tween ColorTo(this SpriteRenderer r, Color to, float seconds)
        => Manager(r, nameof(ColorTo))?.To(() => r.Color, c => r.Color = c, to, seconds).SetTarget(r) ?? Tween.None();

    static TweenManager? Manager(SpriteRenderer r, string what)
    {
        var m = r.IsAlive() ? r.Runtime?.Tweens : null;
        if (m == null) Runtime.FallbackLog.Warning($"{what} ignored: '{r?.Name}' is not alive in a running scene");
        return m;
    }
}

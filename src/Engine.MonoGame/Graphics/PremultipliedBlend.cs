namespace Engine.MonoGame;

/// <summary>
/// One blend state per <see cref="BlendMode"/>. Every texture and vertex colour is premultiplied, so the recipes
/// read the source's alpha as coverage.
/// </summary>
internal static class PremultipliedBlend
{
    static readonly BlendState[] States = Build();

    public static BlendState For(BlendMode mode)
    {
        int i = (int)mode;
        return (uint)i < (uint)States.Length ? States[i] : States[(int)BlendMode.Alpha];
    }

    static BlendState[] Build()
    {
        var all = new BlendState[(int)BlendMode.Replace + 1];
        all[(int)BlendMode.Alpha] = Make("alpha", Blend.One, Blend.InverseSourceAlpha, Blend.One, Blend.InverseSourceAlpha);
        all[(int)BlendMode.Additive] = Make("additive", Blend.One, Blend.One, Blend.One, Blend.One);
        // Erasing: the destination keeps (1 - brush coverage) of itself, colour and alpha alike.
        all[(int)BlendMode.Erase] = Make("erase", Blend.Zero, Blend.InverseSourceAlpha, Blend.Zero, Blend.InverseSourceAlpha);
        // Masking: the destination keeps (shape coverage) of itself. The shape must cover the whole target,
        // since pixels it does not draw are left as they are.
        all[(int)BlendMode.KeepInside] = Make("keep-inside", Blend.Zero, Blend.SourceAlpha, Blend.Zero, Blend.SourceAlpha);
        // Source-atop: paint lands only where the destination already has alpha, and alpha stays.
        all[(int)BlendMode.PaintInside] = Make("paint-inside", Blend.DestinationAlpha, Blend.InverseSourceAlpha, Blend.Zero, Blend.One);
        all[(int)BlendMode.Replace] = Make("replace", Blend.One, Blend.Zero, Blend.One, Blend.Zero);
        return all;
    }

    static BlendState Make(string name, Blend colorSrc, Blend colorDst, Blend alphaSrc, Blend alphaDst) => new()
    {
        Name = name,
        ColorSourceBlend = colorSrc,
        ColorDestinationBlend = colorDst,
        ColorBlendFunction = BlendFunction.Add,
        AlphaSourceBlend = alphaSrc,
        AlphaDestinationBlend = alphaDst,
        AlphaBlendFunction = BlendFunction.Add,
    };

    /// <summary>Straight-alpha engine colour to the premultiplied vertex colour the recipes expect.</summary>
    public static XnaColor Premultiply(in Color c)
    {
        float a = Clamp01(c.A);
        return new XnaColor(Clamp01(c.R) * a, Clamp01(c.G) * a, Clamp01(c.B) * a, a);
    }

    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : float.IsNaN(v) ? 0f : v;
}

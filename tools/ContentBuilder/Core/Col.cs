using System.Globalization;
using SkiaSharp;

namespace ContentBuilder.Core;

/// <summary>Colour helpers in HSL so a whole item can be recoloured from one base colour.</summary>
public static class Col
{
    public static SKColor Hex(string hex)
    {
        var s = hex.TrimStart('#');
        uint v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (s.Length == 6) return new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static string ToHex(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    public static (float h, float s, float l) ToHsl(SKColor c)
    {
        float r = c.Red / 255f, g = c.Green / 255f, b = c.Blue / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float l = (max + min) / 2f, h = 0, s = 0;
        if (max - min > 1e-6f)
        {
            float d = max - min;
            s = l > 0.5f ? d / (2f - max - min) : d / (max + min);
            if (max == r) h = (g - b) / d + (g < b ? 6 : 0);
            else if (max == g) h = (b - r) / d + 2;
            else h = (r - g) / d + 4;
            h /= 6f;
        }
        return (h, s, l);
    }

    public static SKColor FromHsl(float h, float s, float l, byte a = 255)
    {
        h = h - MathF.Floor(h); s = Math.Clamp(s, 0, 1); l = Math.Clamp(l, 0, 1);
        float r, g, b;
        if (s < 1e-6f) r = g = b = l;
        else
        {
            float q = l < 0.5f ? l * (1 + s) : l + s - l * s, p = 2 * l - q;
            r = Hue(p, q, h + 1f / 3); g = Hue(p, q, h); b = Hue(p, q, h - 1f / 3);
        }
        return new SKColor((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255), a);
    }

    static float Hue(float p, float q, float t)
    {
        if (t < 0) t += 1; if (t > 1) t -= 1;
        if (t < 1f / 6) return p + (q - p) * 6 * t;
        if (t < 0.5f) return q;
        if (t < 2f / 3) return p + (q - p) * (2f / 3 - t) * 6;
        return p;
    }

    /// <summary>Lighter by amount (0..1 of the way to white), keeping hue.</summary>
    public static SKColor Light(SKColor c, float amount) => Mix(c, SKColors.White, amount);

    /// <summary>Darker and slightly more saturated: reads as a shadow of the same colour rather than grey.</summary>
    public static SKColor Dark(SKColor c, float amount)
    {
        var (h, s, l) = ToHsl(c);
        return FromHsl(h, Math.Min(1, s + amount * 0.25f), l * (1 - amount), c.Alpha);
    }

    /// <summary>The soft outline colour used everywhere: a deep, warm version of the fill.</summary>
    public static SKColor Line(SKColor c)
    {
        var (h, s, l) = ToHsl(c);
        // pull hue slightly towards warm plum so outlines stay gentle on every colour
        float warm = 0.93f;
        float dh = ((warm - h + 1.5f) % 1f) - 0.5f;
        return FromHsl(h + dh * 0.15f, Math.Min(0.55f, s * 0.8f + 0.1f), Math.Max(0.12f, l * 0.55f - 0.02f));
    }

    /// <summary>Relative luminance 0..1 (sRGB weights on the stored values; enough to tell light from deep).</summary>
    public static float Lum(SKColor c) => (0.2126f * c.Red + 0.7152f * c.Green + 0.0722f * c.Blue) / 255f;

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)MathF.Round(Math.Clamp(alpha, 0, 1) * 255));

    public static SKColor Shift(SKColor c, float dh, float ds = 0, float dl = 0)
    {
        var (h, s, l) = ToHsl(c);
        return FromHsl(h + dh, s + ds, l + dl, c.Alpha);
    }
}

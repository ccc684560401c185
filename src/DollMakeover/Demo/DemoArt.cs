/*
 * Draws shapes by formula into a Pixmap, in chained calls where a later shape covers an earlier
 * one, and turns the result into a Texture. Nothing is cached: a call draws its picture anew, so a
 * caller that needs one twice keeps it, as DemoScene does with the heart mask. SpriteOf then fixes
 * how large a texture appears on the design canvas. The band's pictures take their pixel size from
 * the caller and their geometry or colours from DemoLayout, so they line up with the band.
 */
using Engine;

namespace DollMakeover.Demo;

/// <summary>The demo's textures and sounds, generated at start so the demo needs no content folder.</summary>
internal static class DemoArt
{
    public static readonly Color Skin = new(1f, 0.84f, 0.72f), Hair = new(0.45f, 0.25f, 0.15f), Dress = new(0.85f, 0.3f, 0.55f),
                                 Bow = new(1f, 0.85f, 0.2f), Ink = new(0.2f, 0.15f, 0.25f);

    /// <summary>
    /// Picks the pixels per unit that make the sprite designWidth / 100 units wide, whatever the
    /// texture's resolution. The 160-pixel star shown at 130 gets about 123 pixels per unit and is
    /// 1.3 units wide.
    /// </summary>
    public static Sprite SpriteOf(Texture t, float designWidth) => Sprite.FromTexture(t, 100f * t.Width / designWidth);

    public static Texture White() => new Pixmap(4, 4).Fill(Color.White).ToTexture("white4");

    /// <summary>
    /// The mouth's half-width is 22 at its top, y = 100, and shrinks by one per row to 10 at y =
    /// 112.
    /// </summary>
    public static Texture Head() => new Pixmap(160, 160).Disc(80, 80, 76, Skin)
        .Disc(55, 75, 9, Ink).Disc(105, 75, 9, Ink)
        .Shape((x, y) => y > 100 && y < 112 && MathF.Abs(x - 80) < 22 - (y - 100), new Color(0.85f, 0.3f, 0.35f))
        .ToTexture("head");

    public static Texture HairBack() => new Pixmap(200, 220).Disc(100, 95, 92, Hair)
        .RoundRect(12, 90, 176, 128, 40, Hair).ToTexture("hair");

    /// <summary>
    /// The skirt's half-width grows from 30 at y = 20 to about 95 at y = 260, just inside the
    /// 200-pixel width. The neck comes last so that it covers the dress top.
    /// </summary>
    public static Texture Body() => new Pixmap(200, 260)
        .Shape((x, y) => y > 20 && MathF.Abs(x - 100) < 30 + (y - 20) * 0.27f, Dress)
        .RoundRect(80, 0, 40, 40, 12, Skin).ToTexture("dress");

    public static Texture BowTex() => new Pixmap(120, 70).Disc(30, 35, 30, Bow).Disc(90, 35, 30, Bow).Disc(60, 35, 14, new Color(0.95f, 0.6f, 0.1f)).ToTexture("bow");

    public static Texture StarTex() => new Pixmap(160, 160).Star(80, 84, 76, 32, new Color(1f, 0.8f, 0.15f)).ToTexture("star");

    public static Texture HeartTex() => new Pixmap(140, 130).Heart(70, 62, 56, new Color(0.95f, 0.25f, 0.4f)).ToTexture("heart");

    /// <summary>
    /// The body is an ellipse with half-axes 50 and 30. The stripes repeat its test so they stop at
    /// its edge, and fill every other 14-pixel column, such as x from 42 to 56.
    /// </summary>
    public static Texture Bee() => new Pixmap(120, 90)
        .Disc(40, 22, 20, new Color(1f, 1f, 1f, 0.8f)).Disc(75, 22, 20, new Color(1f, 1f, 1f, 0.8f))
        .Shape((x, y) => (x - 60) * (x - 60) / 2500f + (y - 55) * (y - 55) / 900f <= 1f, new Color(1f, 0.8f, 0.1f))
        .Shape((x, y) => (x - 60) * (x - 60) / 2500f + (y - 55) * (y - 55) / 900f <= 1f && ((int)(x / 14) % 2 == 1), Ink)
        .ToTexture("bee");

    public static Texture Flower()
    {
        var p = new Pixmap(140, 140);
        for (int i = 0; i < 6; i++)
        {
            // Petals sit 60 degrees apart and reach 38 + 26 = 64 pixels from the centre, within
            // the 70 available.
            float a = i * MathF.PI / 3;
            p.Disc(70 + 38 * MathF.Cos(a), 70 + 38 * MathF.Sin(a), 26, new Color(0.7f, 0.5f, 1f));
        }
        return p.Disc(70, 70, 24, new Color(1f, 0.9f, 0.3f)).ToTexture("flower");
    }

    /// <summary>A soft round brush: full in the middle, fading over the outer third.</summary>
    public static Texture Brush() => new Pixmap(64, 64).Soft((x, y) =>
    {
        float d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 31f;
        // Falls in a straight line from 1 at d = 0.66 to 0 at d = 1, which is 31 pixels out; d =
        // 0.83 gives a half.
        return d < 0.66f ? 1f : 1f - (d - 0.66f) / 0.34f;
    }, (_, _) => Color.White).ToTexture("brush");

    /// <summary>The overlay of the band: dirt with lighter spots over the left half, clear on the right.</summary>
    public static Texture DirtOverlay(int w, int h)
    {
        var p = new Pixmap(w, h).Shape((x, _) => x < w / 2f, DemoLayout.Dirt, exact: true);
        var spot = new Color(0.55f, 0.38f, 0.2f);
        for (int i = 0; i < 14; i++)
        {
            // The remainders scatter the spots the same way on every run. At 480 × 250, sx stays
            // within 20 to 219 and the largest radius is 15, so no spot reaches the clear half at
            // x = 240. A width of 80 or a height of 40 would divide by zero.
            float sx = 20 + (i * 53) % (w / 2 - 40), sy = 20 + (i * 97) % (h - 40);
            p.Disc(sx, sy, 6 + i % 4 * 3, spot);
        }
        return p.ToTexture("dirt overlay");
    }

    /// <summary>The shape strokes show through on the right half of the band.</summary>
    public static Texture HeartMask(int w, int h)
    {
        var band = DemoLayout.StrokeBand;
        float sx = w / band.Width, sy = h / band.Height;
        // At 480 × 250 both scales are 0.5, which puts the heart at (360, 125). Its size follows
        // sx alone, so the texture needs the band's proportions.
        float cx = (DemoLayout.HeartCentre.X - band.X) * sx, cy = (DemoLayout.HeartCentre.Y - band.Y) * sy;
        return new Pixmap(w, h).Heart(cx, cy, DemoLayout.HeartSize * sx, Color.White).ToTexture("heart mask");
    }

    /// <summary>The clean picture under the overlay: flat sky with a sun and hills in its corners.</summary>
    public static Texture CleanPicture(int w, int h) => new Pixmap(w, h).Fill(DemoLayout.Clean)
        .Disc(w * 0.15f, h * 0.14f, h * 0.1f, new Color(1f, 0.9f, 0.4f))
        .Disc(w * 0.25f, h * 1.35f, h * 0.45f, new Color(0.45f, 0.75f, 0.4f))
        .Disc(w * 0.8f, h * 1.4f, h * 0.5f, new Color(0.4f, 0.7f, 0.35f))
        .ToTexture("clean picture");

    /// <summary>A short two-note chime, 16-bit mono.</summary>
    public static AudioClip Chime()
    {
        const int rate = 22050;
        // Multiplying before dividing keeps the integer maths right: 7717 samples, about 0.35 s.
        var s = new short[rate * 35 / 100];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float f = t < 0.12f ? 660f : 990f;
            // Rises over the first 5 ms to avoid a click, then decays; the peak of 14000 stays
            // well inside a short.
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-6f * t);
            s[i] = (short)(14000 * env * MathF.Sin(2 * MathF.PI * f * t));
        }
        return new AudioClip(s, rate, 1) { Name = "chime" };
    }
}

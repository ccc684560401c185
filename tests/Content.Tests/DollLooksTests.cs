/*
 * Judges the built PNG art by its pixels and bytes. Doll heads and starting hair are hashed to
 * find duplicates, and a skin sample from each head is turned into a brightness to check the
 * spread of tones. Care overlays are blended in arithmetic over a light and a deep reference skin
 * to measure how much of them would be seen. The gel and the soft brush stamp are checked directly
 * through their alpha.
 */
using System.Security.Cryptography;
using SkiaSharp;

namespace Content.Tests;

/// <summary>Eighteen dolls that look like eighteen people, and care art that shows on every one of them.</summary>
public class DollLooksTests
{
    /// <summary>
    /// Decode gives null for an unreadable image; throwing here names the resource instead of
    /// failing later on a null bitmap.
    /// </summary>
    static SKBitmap Load(string resPath) => SKBitmap.Decode(ContentFiles.File_(resPath, ".png")) ?? throw new FileNotFoundException(resPath);

    static string Hash(string resPath) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(ContentFiles.File_(resPath, ".png"))));

    /// <summary>
    /// Weighted brightness from 0 to 1, taken on the stored channel values without gamma
    /// conversion.
    /// </summary>
    static float Lum(SKColor c) => (0.2126f * c.Red + 0.7152f * c.Green + 0.0722f * c.Blue) / 255f;

    /// <summary>Her skin between the eyes, read from her head sprite (the head box spans x -2.6..2.6, y 2.2..7.5 units).</summary>
    static SKColor Skin(int id)
    {
        using var head = Load($"Sprites/Doll/Head_{id}");
        // Sprites have 100 pixels per unit and y runs down from the top at 7.5, so height 4.75
        // lies at row 275.
        int x = head.Width / 2, y = (int)Math.Round((7.5f - 4.75f) * 100);
        return head.GetPixel(x, y);
    }

    [Theory]
    [InlineData("Sprites/Doll/Head_{0}")]
    [InlineData("Sprites/Items/Hair/Hair_2{0:00}_0")]
    [InlineData("Sprites/Items/Hair/Hair_2{0:00}_0_back")]
    public void No_two_dolls_share_a_face_or_a_starting_hair(string format)
    {
        // own hair is numbered from 201 for doll 0
        var paths = Enumerable.Range(0, ContentFiles.Dolls).Select(i => string.Format(format, format.Contains("Hair") ? i + 1 : i)).ToList();
        // Groups by file hash and reports each group of equal files as "a = b".
        var dupes = paths.GroupBy(Hash).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g)).ToList();
        Assert.Empty(dupes);
    }

    [Fact]
    public void Skin_tones_spread_from_light_to_deep()
    {
        var lum = Enumerable.Range(0, ContentFiles.Dolls).Select(i => Lum(Skin(i))).ToList();
        // The three minimums add up to 14 of 18 dolls, which leaves four free to fall in any band.
        Assert.True(lum.Count(l => l > 0.8f) >= 4, "light: " + string.Join(", ", lum));
        Assert.True(lum.Count(l => l < 0.35f) >= 4, "deep: " + string.Join(", ", lum));
        Assert.True(lum.Count(l => l is >= 0.35f and <= 0.8f) >= 6, "between: " + string.Join(", ", lum));
    }

    static readonly SKColor LightSkin = new(0xfb, 0xe6, 0xd7), DeepSkin = new(0x4b, 0x2a, 0x1c);

    /// <summary>Share of the overlay's drawn pixels that, laid over the skin, differ from it by a visible step.</summary>
    static float VisibleShare(SKBitmap overlay, SKColor skin, float minDistance = 40)
    {
        int drawn = 0, visible = 0;
        for (int y = 0; y < overlay.Height; y++)
            for (int x = 0; x < overlay.Width; x++)
            {
                var o = overlay.GetPixel(x, y);
                // Nearly transparent pixels count as neither drawn nor visible, so a faint rim
                // does not lower the share.
                if (o.Alpha < 20) continue;
                drawn++;
                float a = o.Alpha / 255f;
                // Blending gives skin + a * (overlay - skin), so the change is a times the
                // difference. White at alpha 128 over DeepSkin moves the colour by about 180, well
                // above 40.
                float dr = a * (o.Red - skin.Red), dg = a * (o.Green - skin.Green), db = a * (o.Blue - skin.Blue);
                if (MathF.Sqrt(dr * dr + dg * dg + db * db) >= minDistance) visible++;
            }
        // An empty overlay yields 0, which fails the minimum share, rather than a division by
        // zero.
        return drawn == 0 ? 0 : visible / (float)drawn;
    }

    /// <summary>
    /// The number is the smallest visible share: about a third for dirt and hair, nearly everything
    /// for gel and foam.
    /// </summary>
    public static TheoryData<string, float> Overlays => new()
    {
        { "Sprites/Care/Overlay_Dirt", 0.35f },
        { "Sprites/Care/Overlay_FacialHair", 0.35f },
        { "Sprites/Care/Overlay_FacialGel", 0.95f },
        { "Sprites/Care/Foam", 0.95f },
    };

    [Theory, MemberData(nameof(Overlays))]
    public void Care_overlays_show_on_the_lightest_and_the_deepest_skin(string path, float minShare)
    {
        using var overlay = Load(path);
        Assert.InRange(VisibleShare(overlay, LightSkin), minShare, 1f);
        Assert.InRange(VisibleShare(overlay, DeepSkin), minShare, 1f);
    }

    /// <summary>A see-through mint over brown skin reads olive: the gel is opaque wherever it is painted.</summary>
    [Fact]
    public void Gel_is_opaque_inside_its_shape_and_the_brush_core_is_solid()
    {
        using var gel = Load("Sprites/Care/Overlay_FacialGel");
        using var shape = Load("Sprites/Care/Gel_Shape");
        int inside = 0, thin = 0;
        for (int y = 0; y < gel.Height; y += 2)
            for (int x = 0; x < gel.Width; x += 2)
            {
                // Gel and shape are read at the same coordinates, so both images must share one
                // size and alignment.
                if (shape.GetPixel(x, y).Alpha < 255) continue; // the antialiased rim may blend
                inside++;
                if (gel.GetPixel(x, y).Alpha < 250) thin++;
            }
        // Without this count a blank shape would let the next assertion pass with nothing
        // examined.
        Assert.True(inside > 1000, $"{inside} pixels inside the gel shape");
        Assert.Equal(0, thin);

        using var stamp = Load("Sprites/Care/Stamp_Soft");
        float c = stamp.Width / 2f;
        // Offsets are fractions of the radius. In a stamp 256 wide the solid samples sit at x 128,
        // 153 and 179, and the faded one below at 249.
        foreach (var r in new[] { 0f, 0.2f, 0.4f })
            Assert.Equal(255, stamp.GetPixel((int)(c + r * c), (int)c).Alpha);
        Assert.InRange(stamp.GetPixel((int)(c + 0.95f * c), (int)c).Alpha, (byte)0, (byte)40);
    }
}

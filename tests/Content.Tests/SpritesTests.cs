/*
 * Checks the shipped sprite files against the sizes and pivots the game's layout expects. Size
 * reads dimensions straight from the PNG header, which is enough for overlays, backgrounds, heads
 * and bodies. The banners are fully decoded, because their test looks at the pixels. Pivots come
 * from the .sprite.json file beside a picture, and 100 pixels make one layout unit throughout.
 */
using System.Text.Json;

namespace Content.Tests;

/// <summary>Sprites that must line up with the doll layout or fill a screen.</summary>
public class SpritesTests
{
    /// <summary>
    /// A PNG starts with an 8-byte signature, then the IHDR chunk's length and type, so width
    /// stands at byte 16 and height at byte 20, both big-endian. Bytes 0, 0, 4, 56 give 4 × 256 +
    /// 56 = 1080. A file shorter than 24 bytes makes ReadExactly throw.
    /// </summary>
    static (int w, int h) Size(string resPath)
    {
        using var s = File.OpenRead(ContentFiles.File_(resPath, ".png"));
        var b = new byte[24];
        s.ReadExactly(b);
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }

    public static TheoryData<string> FaceOverlays => new() { "Sprites/Care/Overlay_Dirt", "Sprites/Care/Overlay_FacialHair", "Sprites/Care/Overlay_FacialGel", "Sprites/Care/Foam", "Sprites/Care/Gel_Shape", "Sprites/Care/Gel_Dry", "Sprites/Care/Gel_Outline" };

    [Theory, MemberData(nameof(FaceOverlays))]
    public void Face_overlays_are_exactly_the_layout_face_rectangle(string path)
    {
        var face = ContentFiles.Json("DollConfig/Layout").GetProperty("faceRect");
        var (w, h) = Size(path);
        // Rounded before the cast, because a float product just under a whole number would
        // otherwise lose a pixel.
        Assert.Equal((int)Math.Round(face.GetProperty("width").GetSingle() * 100), w);
        Assert.Equal((int)Math.Round(face.GetProperty("height").GetSingle() * 100), h);
        Assert.True(w >= h, "mask textures need width >= height");
    }

    [Fact]
    public void Ten_or_more_full_screen_backgrounds()
    {
        var bgs = ContentFiles.Under("Sprites/Background", ".png").ToList();
        Assert.True(bgs.Count >= 10, $"{bgs.Count} backgrounds");
        Assert.All(bgs, b => Assert.Equal((1080, 1920), Size(b)));
        // The background strip draws small copies under the same names.
        var thumbs = ContentFiles.Under(DollMakeover.ItemSelectBg.THUMB_FOLDER, ".png").ToList();
        // Sorted names are compared as whole lists, so a missing thumbnail and a leftover one both
        // fail. The 180 × 320 size is one sixth of the full picture both ways.
        Assert.Equal(bgs.Select(Path.GetFileName).Order(), thumbs.Select(Path.GetFileName).Order());
        Assert.All(thumbs, t => Assert.Equal((180, 320), Size(t)));
    }

    /// <summary>
    /// Bounds the comparison loop below; the InlineData rows are written out by hand, so a new
    /// language needs a row too.
    /// </summary>
    const int BannerLanguages = DollMakeover.Localization.LANGUAGE_COUNT;

    static byte[] BannerPixels(int language, out int w, out int h)
        => Engine.ImageCodec.DecodeRgba(File.ReadAllBytes(ContentFiles.File_($"Sprites/Banner/text/{language}", ".png")), out w, out h);

    // Each language's skin decodes at the banner's size, carries drawing and is its own (the
    // cheer is drawn in), not a copy of another language's.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Completion_banner_has_a_skin_per_language(int language)
    {
        var px = BannerPixels(language, out int w, out int h);
        Assert.NotNull(px);
        Assert.Equal((1000, 360), (w, h));
        int opaque = 0;
        // Alpha is the fourth byte of a pixel. Of the 360,000 pixels, at least 36,000 must be
        // mostly opaque and at least one must not be, which rules out both an empty picture and a
        // filled rectangle.
        for (int i = 3; i < px.Length; i += 4) if (px[i] > 128) opaque++;
        Assert.InRange(opaque, w * h / 10, w * h - 1);
        for (int other = 0; other < BannerLanguages; other++)
        {
            if (other == language) continue;
            Assert.False(px.AsSpan().SequenceEqual(BannerPixels(other, out _, out _)), $"language {language}'s banner is the same picture as language {other}'s");
        }
    }

    [Fact]
    public void Sprite_pivots_lie_inside_their_sprite()
    {
        var sidecars = Directory.GetFiles(ContentFiles.Root, "*.sprite.json", SearchOption.AllDirectories);
        // Without this, the loop would pass on an empty list.
        Assert.NotEmpty(sidecars);
        foreach (var f in sidecars)
        {
            using var d = JsonDocument.Parse(File.ReadAllText(f));
            var pv = d.RootElement.GetProperty("pivot");
            Assert.InRange(pv[0].GetSingle(), 0f, 1f);
            Assert.InRange(pv[1].GetSingle(), 0f, 1f);
            Assert.Equal(100, d.RootElement.GetProperty("ppu").GetInt32());
        }
    }

    /// <summary>The body's pivot is the doll origin (feet below, neck above); every head has the one size the layout places.</summary>
    [Fact]
    public void Body_pivots_and_head_sizes_put_every_doll_on_the_shared_layout()
    {
        var heads = Enumerable.Range(0, ContentFiles.Dolls).Select(i => Size($"Sprites/Doll/Head_{i}")).Distinct().ToList();
        Assert.Single(heads);
        Assert.False(File.Exists(ContentFiles.File_("Sprites/Doll/Head_0", ".sprite.json")), "head sprites are centred on the layout's headPosition");
        for (int i = 0; i < ContentFiles.Dolls; i++)
        {
            foreach (var (part, minY, maxY) in new[] { ("Body", -7.8f, 3.4f) })
            {
                var path = $"Sprites/Doll/{part}_{i}";
                var (w, h) = Size(path);
                using var d = JsonDocument.Parse(File.ReadAllText(ContentFiles.File_(path, ".sprite.json")));
                float py = d.RootElement.GetProperty("pivot")[1].GetSingle(), px = d.RootElement.GetProperty("pivot")[0].GetSingle();
                // The pivot is a fraction of the height measured from the bottom edge, and it sits
                // at y = 0. A 1000 px body with pivot 0.7 reaches from -7 to 3, inside the allowed
                // -7.85 to -6.3 and 1.9 to 3.45.
                float bottom = -py * h / 100f, top = (1 - py) * h / 100f;
                Assert.InRange(bottom, minY - 0.05f, minY + 1.5f);
                Assert.InRange(top, maxY - 1.5f, maxY + 0.05f);
                Assert.Equal(0.5f, px, 2);
            }
        }
    }
}

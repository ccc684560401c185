using ContentBuilder.Art;
using ContentBuilder.Core;
using SkiaSharp;

namespace Content.Tests;

/// <summary>Item art drawn inside the region its slot is rendered in.</summary>
public class ItemArtTests
{
    public static TheoryData<string, string> Families()
    {
        var data = new TheoryData<string, string>();
        // Own-look families are drawn from a doll's own face and are checked with the dolls.
        foreach (var d in Designs.All) if (!d.Family.StartsWith("own_")) data.Add(d.Type.ToString(), d.Family);
        return data;
    }

    // Art that reaches the region's edge is cut there: a held balloon lost everything above its string.
    [Theory, MemberData(nameof(Families))]
    public void Item_art_stays_inside_its_render_region(string slot, string family)
    {
        var design = Designs.Get(Enum.Parse<Slot>(slot), family);
        var look = new Look { Main = new SKColor(0xf4, 0x8f, 0xb1), Accent = new SKColor(0xff, 0xd3, 0x6e), Accent2 = new SKColor(0xa8, 0xe6, 0xcf) };
        for (int k = 0; k < design.Parts.Length; k++)
        {
            int part = k;
            using var bmp = Raster.Render(design.Region, p => design.Draw(p, look, part));
            var b = Raster.AlphaBounds(bmp);
            if (b.IsEmpty) continue;
            Assert.True(b.Left > 0 && b.Top > 0 && b.Right < bmp.Width && b.Bottom < bmp.Height,
                $"{slot}/{family} part {design.Parts[k]}: drawn over {b} of {bmp.Width}x{bmp.Height}");
        }
    }
}

/// <summary>Catalogue thumbnails the player must be able to read in a cell.</summary>
public class ItemThumbnailTests
{
    static float Coverage(string resPath)
    {
        using var bmp = SKBitmap.Decode(ContentFiles.File_(resPath, ".png"));
        int opaque = 0;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                if (bmp.GetPixel(x, y).Alpha > 12) opaque++;
        return opaque / (float)(bmp.Width * bmp.Height);
    }

    public static TheoryData<string> Pairs()
    {
        var data = new TheoryData<string>();
        foreach (var p in ContentFiles.Under("Sprites/Items/Ears", ".png")) if (p.EndsWith("_preview")) data.Add(p);
        data.Add("Sprites/Items/Hand/Hand_104_preview");
        return data;
    }

    // Framed together, two earrings a head apart (or bracelets a body apart) were dots covering 2 % of the cell or less.
    [Theory, MemberData(nameof(Pairs))]
    public void Thumbnail_of_a_pair_shows_a_piece_large_enough_to_see(string preview)
        => Assert.True(Coverage(preview) >= 0.03f, $"{preview}: {Coverage(preview):P1} of the cell drawn");
}

namespace DollMakeover;

/// <summary>The colour a brush lays down: an item's first swatch, or the average of a picture's visible pixels.</summary>
public static class PaintColor
{
    /// <summary>Used when neither a swatch nor a readable picture gives a colour.</summary>
    public static readonly Color Fallback = new(0.95f, 0.5f, 0.62f, 1f);

    public static Color Of(ItemWearableSO item)
    {
        var palette = item?.ColorPalette;
        if (palette != null && palette.Length > 0) return palette[0].WithAlpha(1f);
        var image = item?.Image;
        return image != null && image.Count > 0 ? Average(image[0]) : Fallback;
    }

    /// <summary>Average colour of the sprite's pixels, each weighted by its alpha; opaque.</summary>
    public static Color Average(Sprite sprite)
    {
        var tex = sprite?.Texture;
        // Item pictures keep no pixels once drawn: a pick decodes the file again, once.
        var px = tex?.ReadPixels();
        if (px == null) return Fallback;
        var r = sprite.Region;
        int x0 = Math.Max(0, (int)r.X), y0 = Math.Max(0, (int)r.Y);
        int x1 = Math.Min(tex.Width, (int)r.XMax), y1 = Math.Min(tex.Height, (int)r.YMax);
        double sr = 0, sg = 0, sb = 0, sa = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * tex.Width + x) * 4;
                double a = px[i + 3];
                if (a == 0) continue;
                sr += px[i] * a; sg += px[i + 1] * a; sb += px[i + 2] * a; sa += a;
            }
        }
        if (sa <= 0) return Fallback;
        return new Color((float)(sr / sa / 255.0), (float)(sg / sa / 255.0), (float)(sb / sa / 255.0), 1f);
    }
}

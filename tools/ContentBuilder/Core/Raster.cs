using SkiaSharp;

namespace ContentBuilder.Core;

/// <summary>A rectangle in doll units, y up.</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public float W => X1 - X0;
    public float H => Y1 - Y0;
    public float Cx => (X0 + X1) / 2;
    public float Cy => (Y0 + Y1) / 2;
    public static Box Around(float cx, float cy, float w, float h) => new(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2);
}

/// <summary>A rendered sprite and where its centre sits in doll units.</summary>
public sealed class Cut
{
    public SKBitmap Bitmap;
    /// <summary>Centre of the bitmap in doll units.</summary>
    public float Cx, Cy;
}

public static class Raster
{
    public const float Ppu = 100f;

    public static SKBitmap New(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(Math.Max(1, w), Math.Max(1, h), SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>Renders a region of doll space; the pixel grid is aligned so whole units land on whole pixels.</summary>
    public static SKBitmap Render(Box region, Action<Pen> draw, float ppu = Ppu)
    {
        int w = (int)MathF.Round(region.W * ppu), h = (int)MathF.Round(region.H * ppu);
        var bmp = New(w, h);
        using var canvas = new SKCanvas(bmp);
        canvas.Translate(-region.X0 * ppu, region.Y1 * ppu);
        canvas.Scale(ppu, -ppu);
        draw(new Pen(canvas));
        canvas.Flush();
        return bmp;
    }

    /// <summary>Pixel-space canvas (y down) for screens and icons.</summary>
    public static SKBitmap RenderPx(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = New(w, h);
        using var canvas = new SKCanvas(bmp);
        draw(canvas);
        canvas.Flush();
        return bmp;
    }

    /// <summary>Pixel canvas drawn with a Pen in a local unit system: (0,0) at the centre, y up, <paramref name="scale"/> px per unit.</summary>
    public static SKBitmap RenderIcon(int w, int h, float scale, Action<Pen> draw)
    {
        var bmp = New(w, h);
        using var canvas = new SKCanvas(bmp);
        canvas.Translate(w / 2f, h / 2f);
        canvas.Scale(scale, -scale);
        draw(new Pen(canvas));
        canvas.Flush();
        return bmp;
    }

    /// <summary>Bounds of the pixels with any alpha; empty rect when the bitmap is blank.</summary>
    public static SKRectI AlphaBounds(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height, x0 = w, y0 = h, x1 = -1, y1 = -1;
        var span = bmp.GetPixelSpan();
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                if (span[row + x * 4 + 3] > 2)
                {
                    if (x < x0) x0 = x; if (x > x1) x1 = x;
                    if (y < y0) y0 = y; if (y > y1) y1 = y;
                }
            }
        }
        return x1 < 0 ? SKRectI.Empty : new SKRectI(x0, y0, x1 + 1, y1 + 1);
    }

    public static SKRectI Union(SKRectI a, SKRectI b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        return new SKRectI(Math.Min(a.Left, b.Left), Math.Min(a.Top, b.Top), Math.Max(a.Right, b.Right), Math.Max(a.Bottom, b.Bottom));
    }

    /// <summary>Grows a rect by pad and to even width and height so the centre falls on a whole pixel.</summary>
    public static SKRectI PadEven(SKRectI r, int pad, int maxW, int maxH)
    {
        var p = new SKRectI(r.Left - pad, r.Top - pad, r.Right + pad, r.Bottom + pad);
        if (p.Width % 2 == 1) p.Right += 1;
        if (p.Height % 2 == 1) p.Bottom += 1;
        return p;
    }

    /// <summary>Copies a rectangle (may extend past the source, which reads as transparent).</summary>
    public static SKBitmap Crop(SKBitmap src, SKRectI r)
    {
        var dst = New(r.Width, r.Height);
        using var c = new SKCanvas(dst);
        c.DrawBitmap(src, -r.Left, -r.Top);
        c.Flush();
        return dst;
    }

    /// <summary>Crops a doll-space render and reports its centre in doll units.</summary>
    public static Cut CutOut(SKBitmap src, Box region, SKRectI r, float ppu = Ppu) => new()
    {
        Bitmap = Crop(src, r),
        Cx = region.X0 + (r.Left + r.Right) / 2f / ppu,
        Cy = region.Y1 - (r.Top + r.Bottom) / 2f / ppu,
    };

    public static byte[] Png(SKBitmap bmp)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Scales a bitmap to fit inside w × h, centred, with high-quality sampling.</summary>
    public static SKBitmap Fit(SKBitmap src, int w, int h, float margin, float maxScale = 8f)
    {
        var dst = New(w, h);
        float s = MathF.Min((w - 2 * margin) / src.Width, (h - 2 * margin) / src.Height);
        s = MathF.Min(s, maxScale);
        using var c = new SKCanvas(dst);
        using var img = SKImage.FromBitmap(src);
        var rect = SKRect.Create((w - src.Width * s) / 2, (h - src.Height * s) / 2, src.Width * s, src.Height * s);
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImage(img, rect, new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        c.Flush();
        return dst;
    }
}

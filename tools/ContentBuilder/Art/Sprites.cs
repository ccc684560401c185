using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>A loose sprite job (tools, screens, icons): a path and how to draw it.</summary>
public sealed record SpriteJob(string Path, Func<SKBitmap> Draw, (float x, float y)? Pivot = null);

public static class SpriteJobs
{
    /// <summary>Pixel-unit canvas (1 unit = 1 px, y up, origin at the centre).</summary>
    public static SpriteJob Px(string path, int w, int h, Action<Pen> draw, float line = 5)
        => new(path, () => Raster.RenderIcon(w, h, 1, p => { p.Line = line; draw(p); }));

    /// <summary>Doll-unit drawing cropped to what was drawn (tools, spots).</summary>
    public static SpriteJob Cropped(string path, Box region, Action<Pen> draw)
        => new(path, () =>
        {
            using var bmp = Raster.Render(region, draw);
            var r = Raster.PadEven(Raster.AlphaBounds(bmp), 2, 0, 0);
            return Raster.Crop(bmp, r);
        });

    /// <summary>Doll-unit drawing kept at exactly the region's size (overlays aligned to the face rectangle).</summary>
    public static SpriteJob Exact(string path, Box region, Action<Pen> draw) => new(path, () => Raster.Render(region, draw));
}

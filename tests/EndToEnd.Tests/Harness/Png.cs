/*
 * Decodes a saved screenshot once into a flat RGBA array and answers pixel questions from it; the
 * other lookups all go through the integer At, so they share its coordinates.
 */
using StbImageSharp;

namespace EndToEnd.Tests.Harness;

/// <summary>A decoded screenshot with pixel lookups (x right, y down, as saved).</summary>
public sealed class Png
{
    readonly byte[] _rgba;
    public int Width { get; }
    public int Height { get; }

    Png(byte[] rgba, int w, int h) { _rgba = rgba; Width = w; Height = h; }

    public static Png Load(string path)
    {
        using var fs = File.OpenRead(path);
        var img = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
        return new Png(img.Data, img.Width, img.Height);
    }

    public (int r, int g, int b) At(int x, int y)
    {
        // Rows are packed without padding, four bytes a pixel: in a 540-wide picture (215, 850)
        // starts at byte 1836860. Keep x below Width, because a larger one lands in the next row.
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>
    /// The casts truncate, so (10.9, 3.2) reads pixel (10, 3).
    /// </summary>
    public (int r, int g, int b) At(Vector2 p) => At((int)p.X, (int)p.Y);

    /// <summary>Largest channel difference from <paramref name="expected"/>.</summary>
    public int Distance(int x, int y, (int r, int g, int b) expected)
    {
        var c = At(x, y);
        return Math.Max(Math.Abs(c.r - expected.r), Math.Max(Math.Abs(c.g - expected.g), Math.Abs(c.b - expected.b)));
    }

    /// <summary>Pixels in the rectangle whose brightest channel exceeds <paramref name="threshold"/>.</summary>
    public int CountBright(int x0, int y0, int w, int h, int threshold = 128)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = At(x, y);
                // Strictly above: a channel of exactly 128 is not bright at the default threshold.
                if (Math.Max(c.r, Math.Max(c.g, c.b)) > threshold) n++;
            }
        return n;
    }
}

/*
 * Builds a picture by layering shapes in a float buffer, then turns it into an engine texture. The
 * shape methods reduce to a test or coverage function that Shape or Soft evaluates over the whole
 * buffer, and Over blends the result into each covered pixel. Painting methods return the same
 * instance for chaining, so call order is layer order and ToTexture comes last.
 */
using Engine;

namespace DollMakeover.Demo;

/// <summary>
/// A small CPU painter for the demo's generated art: shapes are tested at 4 × 4 points per pixel for smooth edges
/// and composited "over" in straight alpha. Only used while building the scene.
/// </summary>
internal sealed class Pixmap
{
    public readonly int Width, Height;
    /// <summary>
    /// Red, green, blue and alpha per pixel, row by row, with pixel (x, y) starting at (y * Width +
    /// x) * 4. All zero at first, which is fully transparent.
    /// </summary>
    readonly float[] _px;

    public Pixmap(int width, int height) { Width = width; Height = height; _px = new float[width * height * 4]; }

    /// <summary>
    /// Blends like any other shape, so a translucent colour tints what is there instead of
    /// replacing it; exact saves the 16 tests per pixel.
    /// </summary>
    public Pixmap Fill(Color c) => Shape((_, _) => true, c, exact: true);

    /// <summary>Paints where <paramref name="inside"/> holds; x right, y down, in pixels.</summary>
    public Pixmap Shape(Func<float, float, bool> inside, Color c, bool exact = false)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover;
                if (exact) cover = inside(x + 0.5f, y + 0.5f) ? 1f : 0f;
                else
                {
                    int hits = 0;
                    for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                            if (inside(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) hits++;
                    cover = hits / 16f;
                }
                if (cover > 0f) Over(x, y, c, cover);
            }
        return this;
    }

    /// <summary>Paints with a coverage function 0..1 (soft shapes, gradients).</summary>
    public Pixmap Soft(Func<float, float, float> coverage, Func<float, float, Color> color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover = Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cover > 0f) Over(x, y, color(x + 0.5f, y + 0.5f), cover);
            }
        return this;
    }

    /// <summary>
    /// Dividing by the resulting alpha keeps colours unmultiplied: white at cover 0.5 on an empty
    /// pixel stays white with alpha 0.5, and red at 0.5 on opaque blue gives (0.5, 0, 0.5) with
    /// alpha 1. The early return avoids dividing by zero when both alphas are 0.
    /// </summary>
    void Over(int x, int y, Color c, float cover)
    {
        int i = (y * Width + x) * 4;
        float sa = c.A * cover, da = _px[i + 3];
        float oa = sa + da * (1f - sa);
        if (oa <= 0f) return;
        for (int k = 0; k < 3; k++)
        {
            float s = k == 0 ? c.R : k == 1 ? c.G : c.B;
            _px[i + k] = (s * sa + _px[i + k] * da * (1f - sa)) / oa;
        }
        _px[i + 3] = oa;
    }

    public Pixmap Disc(float cx, float cy, float r, Color c) => Shape((x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r, c);

    public Pixmap RoundRect(float x0, float y0, float w, float h, float radius, Color c) => Shape((x, y) =>
    {
        // Distance beyond the inner rectangle that is left after taking the radius off each side;
        // it is 0 along the straight edges, so only the corners are rounded. With x0 = 0, w = 100
        // and radius 24, x = 90 gives 40 - 26 = 14.
        float qx = MathF.Max(MathF.Abs(x - (x0 + w / 2)) - (w / 2 - radius), 0f);
        float qy = MathF.Max(MathF.Abs(y - (y0 + h / 2)) - (h / 2 - radius), 0f);
        return qx * qx + qy * qy <= radius * radius;
    }, c);

    /// <summary>A heart of width about 2 × <paramref name="size"/> centred at (cx, cy).</summary>
    public Pixmap Heart(float cx, float cy, float size, Color c) => Shape((x, y) =>
    {
        // Flips y so the lobes point up. The 0.25 shift puts the notch 0.75 × size above cy and
        // the tip 1.25 × size below it.
        float u = (x - cx) / size, v = -(y - cy) / size + 0.25f;
        float a = u * u + v * v - 1f;
        return a * a * a - u * u * v * v * v <= 0f;
    }, c);

    public Pixmap Star(float cx, float cy, float outer, float inner, Color c)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, since y runs down, and steps 36 degrees, alternating outer and
            // inner points.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Shape((x, y) => InPolygon(pts, x, y), c);
    }

    /// <summary>
    /// Counts the edges crossed to the right of the point; an odd number means inside. A horizontal
    /// edge fails the first test, so the division never meets a zero height.
    /// </summary>
    static bool InPolygon(Vector2[] p, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
        return inside;
    }

    public Texture ToTexture(string name)
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(_px[i], 0f, 1f) * 255f);
        return new Texture(Width, Height, bytes) { Name = name, Readable = false };
    }
}

namespace DollMakeover;

/// <summary>Signed distance in pixels from a point to a shape's edge: negative inside.</summary>
public delegate float Sdf(float x, float y);

/// <summary>Colour of a pixel of a filled shape (straight alpha).</summary>
public delegate Color Paint(float x, float y);

/// <summary>
/// Draws the UI's flat-vector pictures into a texture: shapes given as signed distances, antialiased over one pixel
/// (or a wider soft edge for shadows and glows), composited front over back. Runs once per picture, when a template
/// is first built.
/// </summary>
public sealed class UIPainter
{
    readonly float[] _px; // premultiplied RGBA

    public int Width { get; }
    public int Height { get; }

    public UIPainter(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _px = new float[Width * Height * 4];
    }

    /// <summary>Fills a shape; <paramref name="soft"/> is the width of its edge ramp in pixels.</summary>
    public UIPainter Fill(Sdf shape, Paint paint, float soft = 1f)
    {
        soft = MathF.Max(0.5f, soft);
        for (int y = 0; y < Height; y++)
        {
            float py = y + 0.5f;
            for (int x = 0; x < Width; x++)
            {
                float px = x + 0.5f;
                float d = shape(px, py);
                float cover = Mathf.Clamp01(0.5f - d / soft);
                if (cover <= 0f) continue;
                var c = paint(px, py);
                float a = c.A * cover;
                if (a <= 0f) continue;
                int i = (y * Width + x) * 4;
                float k = 1f - a;
                _px[i] = c.R * a + _px[i] * k;
                _px[i + 1] = c.G * a + _px[i + 1] * k;
                _px[i + 2] = c.B * a + _px[i + 2] * k;
                _px[i + 3] = a + _px[i + 3] * k;
            }
        }
        return this;
    }

    public UIPainter Fill(Sdf shape, Color color, float soft = 1f) => Fill(shape, (_, _) => color, soft);

    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = _px[i + 3];
            if (a <= 0f) continue;
            bytes[i] = Byte(_px[i] / a);
            bytes[i + 1] = Byte(_px[i + 1] / a);
            bytes[i + 2] = Byte(_px[i + 2] / a);
            bytes[i + 3] = Byte(a);
        }
        return new Texture(Width, Height, bytes) { Name = name };
    }

    public Sprite ToSprite(string name)
    {
        var s = Sprite.FromTexture(ToTexture(name));
        s.Name = name;
        return s;
    }

    static byte Byte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    // ---- shapes (pixel space: origin top-left, y down) ----

    public static Sdf RoundRect(float cx, float cy, float halfW, float halfH, float radius) => (x, y) =>
    {
        float r = MathF.Min(radius, MathF.Min(halfW, halfH));
        float qx = MathF.Abs(x - cx) - halfW + r, qy = MathF.Abs(y - cy) - halfH + r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    };

    public static Sdf Circle(float cx, float cy, float radius) => (x, y) =>
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    };

    public static Sdf Ring(float cx, float cy, float radius, float thickness) => (x, y) =>
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - radius) - thickness * 0.5f;
    };

    /// <summary>A line segment with round ends, <paramref name="thickness"/> wide.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float thickness) => (x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float len2 = dx * dx + dy * dy;
        float t = len2 <= 0f ? 0f : Mathf.Clamp01((px * dx + py * dy) / len2);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - thickness * 0.5f;
    };

    /// <summary>A closed polygon (points in order), exact distance to its edges.</summary>
    public static Sdf Polygon(Vector2[] pts) => (x, y) =>
    {
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j]; var b = pts[i];
            var e = b - a; var w = p - a;
            float t = Mathf.Clamp01(Vector2.Dot(w, e) / MathF.Max(1e-6f, Vector2.Dot(e, e)));
            best = MathF.Min(best, (w - e * t).LengthSquared());
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    };

    /// <summary>A five-pointed star, point up.</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = (i & 1) == 0 ? outer : inner;
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    /// <summary>A four-pointed sparkle with curved sides.</summary>
    public static Sdf Sparkle(float cx, float cy, float radius, float waist)
    {
        const int n = 64;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * 2f * MathF.PI / n;
            // Astroid-like: long arms on the axes, pinched between them.
            float c = MathF.Cos(a), s = MathF.Sin(a);
            float k = MathF.Pow(MathF.Abs(c), 3f) + MathF.Pow(MathF.Abs(s), 3f);
            float r = waist + (radius - waist) * MathF.Pow(Mathf.Clamp01((k - 0.354f) / 0.646f), 2.2f);
            pts[i] = new Vector2(cx + c * r, cy + s * r);
        }
        return Polygon(pts);
    }

    public static Sdf Union(Sdf a, Sdf b) => (x, y) => MathF.Min(a(x, y), b(x, y));
    public static Sdf Subtract(Sdf a, Sdf cut) => (x, y) => MathF.Max(a(x, y), -cut(x, y));
    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    /// <summary>The shape grown (positive) or shrunk (negative) by <paramref name="by"/> pixels.</summary>
    public static Sdf Grow(Sdf a, float by) => (x, y) => a(x, y) - by;
    public static Sdf Offset(Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    // ---- paints ----

    /// <summary>Top-to-bottom gradient between two rows.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) => (_, y) => Color.Lerp(top, bottom, (y - y0) / MathF.Max(1f, y1 - y0));

    public static Paint Radial(Color centre, Color edge, float cx, float cy, float radius) => (x, y) =>
    {
        float dx = x - cx, dy = y - cy;
        return Color.Lerp(centre, edge, MathF.Sqrt(dx * dx + dy * dy) / MathF.Max(1f, radius));
    };
}

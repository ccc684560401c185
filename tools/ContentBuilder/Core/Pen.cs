using SkiaSharp;

namespace ContentBuilder.Core;

/// <summary>
/// Drawing in doll units (1 unit = 100 px, y up) with the house style: soft top-lit gradients and gentle
/// outlines a shade darker than the fill.
/// </summary>
public sealed class Pen
{
    public readonly SKCanvas C;
    /// <summary>Outline width in units (3.5 px at 100 px per unit).</summary>
    public float Line = 0.035f;

    public Pen(SKCanvas canvas) { C = canvas; }

    // ---------- path building ----------

    /// <summary>Smooth curve through the points (Catmull-Rom turned into cubic Béziers).</summary>
    public static SKPath Smooth(bool closed, params (float x, float y)[] p)
    {
        var path = new SKPath();
        int n = p.Length;
        if (n < 2) return path;
        path.MoveTo(p[0].x, p[0].y);
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            var p0 = p[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            var p1 = p[i];
            var p2 = p[(i + 1) % n];
            var p3 = p[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            const float t = 1f / 6f;
            path.CubicTo(p1.x + (p2.x - p0.x) * t, p1.y + (p2.y - p0.y) * t,
                         p2.x - (p3.x - p1.x) * t, p2.y - (p3.y - p1.y) * t, p2.x, p2.y);
        }
        if (closed) path.Close();
        return path;
    }

    /// <summary>A left-right symmetric closed smooth shape from its right half, listed from the top centre down to the bottom centre.</summary>
    public static SKPath Sym(params (float x, float y)[] right)
    {
        var all = new List<(float, float)>(right);
        for (int i = right.Length - 2; i >= 1; i--) all.Add((-right[i].x, right[i].y));
        return Smooth(true, all.ToArray());
    }

    /// <summary>Closed polygon with straight edges.</summary>
    public static SKPath Poly(params (float x, float y)[] p)
    {
        var path = new SKPath();
        path.MoveTo(p[0].x, p[0].y);
        for (int i = 1; i < p.Length; i++) path.LineTo(p[i].x, p[i].y);
        path.Close();
        return path;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r) => Oval(cx, cy, r, r);

    public static SKPath RRect(float x0, float y0, float x1, float y1, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1)), r, r);
        return p;
    }

    /// <summary>Path mirrored across x = 0.</summary>
    public static SKPath MirrorX(SKPath p)
    {
        var m = new SKPath(p);
        m.Transform(SKMatrix.CreateScale(-1, 1));
        return m;
    }

    public static SKPath Both(SKPath right) { var b = new SKPath(right); b.AddPath(MirrorX(right)); return b; }

    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? new SKPath(a);
    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);
    public static SKPath Inter(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();

    public static SKPath Moved(SKPath p, float dx, float dy) { var m = new SKPath(p); m.Offset(dx, dy); return m; }
    public static SKPath Turned(SKPath p, float degrees, float cx, float cy) { var m = new SKPath(p); m.Transform(SKMatrix.CreateRotationDegrees(degrees, cx, cy)); return m; }
    public static SKPath Scaled(SKPath p, float sx, float sy, float cx, float cy) { var m = new SKPath(p); m.Transform(SKMatrix.CreateScale(sx, sy, cx, cy)); return m; }

    /// <summary>Open polyline through the points, smooth.</summary>
    public static SKPath Curve(params (float x, float y)[] p) => Smooth(false, p);

    /// <summary>A star with n points.</summary>
    public static SKPath Star(float cx, float cy, float rOut, float rIn, int n = 5, float rotDeg = 0)
    {
        var pts = new (float, float)[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = (rotDeg + 90 + i * 180f / n) * MathF.PI / 180f;
            float r = i % 2 == 0 ? rOut : rIn;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        var path = Poly(pts);
        return path;
    }

    /// <summary>A rounded star (soft points), as used for sparkles and stickers.</summary>
    public static SKPath SoftStar(float cx, float cy, float rOut, float rIn, int n = 5, float rotDeg = 0)
    {
        var pts = new (float, float)[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = (rotDeg + 90 + i * 180f / n) * MathF.PI / 180f;
            float r = i % 2 == 0 ? rOut : rIn;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Smooth(true, pts);
    }

    /// <summary>A four-point twinkle.</summary>
    public static SKPath Twinkle(float cx, float cy, float r, float waist = 0.22f)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + r);
        p.QuadTo(cx + r * waist, cy + r * waist, cx + r, cy);
        p.QuadTo(cx + r * waist, cy - r * waist, cx, cy - r);
        p.QuadTo(cx - r * waist, cy - r * waist, cx - r, cy);
        p.QuadTo(cx - r * waist, cy + r * waist, cx, cy + r);
        p.Close();
        return p;
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        float s = size;
        var p = new SKPath();
        p.MoveTo(cx, cy - s * 0.9f);
        p.CubicTo(cx - s * 0.35f, cy - s * 0.55f, cx - s * 1.05f, cy - s * 0.1f, cx - s * 0.95f, cy + s * 0.4f);
        p.CubicTo(cx - s * 0.85f, cy + s * 0.95f, cx - s * 0.15f, cy + s * 0.95f, cx, cy + s * 0.45f);
        p.CubicTo(cx + s * 0.15f, cy + s * 0.95f, cx + s * 0.85f, cy + s * 0.95f, cx + s * 0.95f, cy + s * 0.4f);
        p.CubicTo(cx + s * 1.05f, cy - s * 0.1f, cx + s * 0.35f, cy - s * 0.55f, cx, cy - s * 0.9f);
        p.Close();
        return p;
    }

    // ---------- painting ----------

    static SKPaint FillPaint(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    /// <summary>House fill: top-lit vertical gradient, then the outline.</summary>
    public void Fill(SKPath p, SKColor c, float light = 0.2f, bool outline = true, float? lineWidth = null, SKColor? lineColor = null)
    {
        var b = p.Bounds; // units, y up: Bottom is the visual top
        using (var paint = FillPaint(c))
        {
            if (light > 0 && b.Height > 0)
            {
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Bottom), new SKPoint(0, b.Top),
                    new[] { Col.Light(c, light), c, Col.Dark(c, light * 0.3f) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            }
            C.DrawPath(p, paint);
        }
        if (outline) Stroke(p, lineColor ?? Col.Line(c), lineWidth ?? Line);
    }

    /// <summary>Fill with a gradient from the top colour to the bottom colour of the shape's bounds.</summary>
    public void Grad(SKPath p, SKColor top, SKColor bottom, bool outline = false, SKColor? lineColor = null)
    {
        var b = p.Bounds;
        using (var paint = FillPaint(top))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Bottom), new SKPoint(0, b.Top), new[] { top, bottom }, null, SKShaderTileMode.Clamp);
            C.DrawPath(p, paint);
        }
        if (outline) Stroke(p, lineColor ?? Col.Line(Col.Mix(top, bottom, 0.5f)), Line);
    }

    public void Flat(SKPath p, SKColor c)
    {
        using var paint = FillPaint(c);
        C.DrawPath(p, paint);
    }

    public void Stroke(SKPath p, SKColor c, float width, bool round = true)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            Color = c,
            StrokeWidth = width,
            StrokeCap = round ? SKStrokeCap.Round : SKStrokeCap.Butt,
            StrokeJoin = SKStrokeJoin.Round
        };
        C.DrawPath(p, paint);
    }

    /// <summary>Radial glow: inner colour at the centre fading to outer at radius r.</summary>
    public void Glow(float cx, float cy, float r, SKColor inner, SKColor outer)
    {
        using var paint = FillPaint(inner);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, new[] { inner, outer }, null, SKShaderTileMode.Clamp);
        C.DrawCircle(cx, cy, r, paint);
    }

    /// <summary>Radial glow with an elliptic footprint.</summary>
    public void GlowOval(float cx, float cy, float rx, float ry, SKColor inner, SKColor outer)
    {
        C.Save();
        C.Translate(cx, cy);
        C.Scale(1, ry / rx);
        Glow(0, 0, rx, inner, outer);
        C.Restore();
    }

    /// <summary>Paints inside the clip shape only (shadows, highlights, prints).</summary>
    public void Inside(SKPath clip, Action draw)
    {
        C.Save();
        C.ClipPath(clip, SKClipOperation.Intersect, true);
        draw();
        C.Restore();
    }

    /// <summary>A soft white gloss streak: the highlight that makes hair, shoes and gems look shiny.</summary>
    public void Gloss(SKPath p, float alpha = 0.55f)
    {
        using var paint = FillPaint(Col.A(SKColors.White, alpha));
        C.DrawPath(p, paint);
    }

    public void Dot(float x, float y, float r, SKColor c)
    {
        using var paint = FillPaint(c);
        C.DrawCircle(x, y, r, paint);
    }

    /// <summary>Blurred shape (soft shadows, glows) with sigma in units.</summary>
    public void Blur(SKPath p, SKColor c, float sigma)
    {
        using var paint = FillPaint(c);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        C.DrawPath(p, paint);
    }
}

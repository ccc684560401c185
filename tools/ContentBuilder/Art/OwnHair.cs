using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// A doll's own starting hair, drawn from her look: length, texture (straight, wavy, curly, coily), fringe and the
/// kind of mess her makeover fixes. Part 0 is the front over the face, part 1 the back behind the body.
/// </summary>
public static class OwnHair
{
    const float Step = 0.08f;

    /// <summary>Points along every contour of the path, about <paramref name="step"/> apart, with their outward normals.</summary>
    static List<List<(float x, float y, float nx, float ny)>> Contours(SKPath path, float step)
    {
        var all = new List<List<(float, float, float, float)>>();
        using var m = new SKPathMeasure(path, true);
        do
        {
            float len = m.Length;
            if (len < step * 3) continue;
            int n = Math.Max(8, (int)(len / step));
            var pts = new List<(float, float, float, float)>(n);
            for (int i = 0; i < n; i++)
            {
                m.GetPositionAndTangent(len * i / n, out var pos, out var tan);
                pts.Add((pos.X, pos.Y, tan.Y, -tan.X));
            }
            // make every normal point out of the shape, whatever the contour's direction
            for (int i = 0; i < pts.Count; i++)
            {
                var (px, py, nx, ny) = pts[i];
                if (path.Contains(px + nx * 0.03f, py + ny * 0.03f)) pts[i] = (px, py, -nx, -ny);
            }
            all.Add(pts);
        } while (m.NextContour());
        return all;
    }

    /// <summary>Waves along the outline: amplitude fades out towards the crown so the head keeps its round top.</summary>
    static SKPath Waves(SKPath shape, float amp, float wave, float crownY)
    {
        var result = new SKPath { FillType = shape.FillType };
        foreach (var c in Contours(shape, Step))
        {
            var pts = new (float x, float y)[c.Count];
            float s = 0;
            for (int i = 0; i < c.Count; i++)
            {
                var (x, y, nx, ny) = c[i];
                float fade = Math.Clamp((crownY - y) / 0.8f, 0, 1);
                float d = amp * fade * MathF.Sin(s / wave * MathF.PI * 2);
                pts[i] = (x + nx * d, y + ny * d);
                s += Step;
            }
            result.AddPath(Pen.Smooth(true, pts));
        }
        return result;
    }

    /// <summary>Curls: round bumps all along the outline (bigger and looser for curly, small and tight for coily).</summary>
    static SKPath Bumps(SKPath shape, float r, float spacing, float crownR)
    {
        // one union of all the circles at once: many small unions in a row can lose the shape
        var circles = new SKPath { FillType = SKPathFillType.Winding };
        foreach (var c in Contours(shape, spacing))
            foreach (var (x, y, nx, ny) in c)
            {
                float rr = y > 6.9f ? crownR : r;
                circles.AddCircle(x + nx * rr * 0.25f, y + ny * rr * 0.25f, rr, SKPathDirection.Clockwise);
            }
        var merged = circles.Simplify() ?? circles;
        return Pen.Union(shape, merged);
    }

    static SKPath Textured(SKPath shape, int texture, float crownY = 6.6f) => texture switch
    {
        1 => Waves(shape, 0.09f, 0.95f, crownY),
        2 => Bumps(shape, 0.2f, 0.28f, 0.17f),
        3 => Bumps(shape, 0.17f, 0.2f, 0.15f),
        _ => shape,
    };

    /// <summary>The face opening; curly and coily fringes get a soft scalloped edge, never reaching the eyes.</summary>
    static SKPath Window(DollLook d)
    {
        var w = HairItems.FaceWindow(d.Fringe, d.HairTexture == 3 ? 1.92f : 1.86f);
        return d.HairTexture switch
        {
            1 => Waves(w, 0.04f, 0.7f, 9),
            2 or 3 => Waves(w, 0.05f, d.HairTexture == 2 ? 0.45f : 0.3f, 9),
            _ => w,
        };
    }

    /// <summary>The outer mass over the skull and beside the face; coily hair stands out in a round soft cloud.</summary>
    static SKPath Mass(DollLook d)
    {
        bool coily = d.HairTexture == 3;
        float width = coily ? 2.75f : d.HairTexture == 2 ? 2.6f : 2.45f, top = coily ? 8.15f : d.HairTexture == 2 ? 7.8f : 7.62f;
        float lockY = d.HairLength switch { 0 => 4.5f, 1 => 3.05f, 2 => 2.0f, _ => 1.1f };
        if (coily) lockY = d.HairLength switch { 0 => 4.2f, 1 => 3.3f, 2 => 2.7f, _ => 2.3f };
        var sideBottom = d.HairLength >= 3 && !coily ? 0.9f : lockY;
        if (coily)
            // a rounded crown that curves in beside the face
            return Pen.Sym((0, top), (1.6f, top - 0.3f), (width - 0.05f, 6.85f), (width + 0.05f, 5.6f), (width - 0.2f, 4.4f),
                (width - 0.4f, lockY + 0.3f), (width - 0.6f, lockY), (width - 0.85f, lockY + 0.15f), (0, 5.0f));
        return Pen.Sym((0, top), (1.5f, top - 0.25f), (width - 0.1f, 6.55f), (width + 0.05f, 5.2f), (width, 4.0f),
            (width - 0.05f, sideBottom + 0.3f), (width - 0.3f, sideBottom), (width - 0.62f, sideBottom + 0.12f), (0, 5.0f));
    }

    static SKPath BackMass(DollLook d)
    {
        bool coily = d.HairTexture == 3;
        float width = coily ? 2.95f : d.HairTexture == 2 ? 2.75f : 2.55f;
        float bottom = d.HairLength switch { 0 => 4.2f, 1 => 2.8f, 2 => 1.0f, _ => -1.6f };
        if (coily) bottom = d.HairLength switch { 0 => 4.0f, 1 => 2.6f, 2 => 1.2f, _ => -0.4f };
        float top = coily ? 8.15f : 7.6f;
        // coily hair keeps its own round cloud shape rather than hanging straight down
        if (coily)
            return d.HairLength switch { 0 => Pen.Oval(0, 5.9f, 2.75f, 2.3f), 1 => Pen.Oval(0, 5.35f, 3.0f, 2.85f), 2 => Pen.Oval(0, 4.75f, 3.1f, 3.45f), _ => Pen.Oval(0, 4.1f, 3.25f, 4.1f) };
        if (bottom > 2.5f)
            return Pen.Sym((0, top), (1.7f, top - 0.25f), (width, 6.0f), (width + 0.1f, 4.4f), (width, bottom + 0.3f), (width - 0.5f, bottom), (0, bottom + 0.1f));
        return Pen.Sym((0, top), (1.7f, top - 0.25f), (width, 6.0f), (width + 0.15f, 4.0f), (width + 0.05f, 1.5f), (width - 0.1f, bottom + 0.4f), (width - 0.6f, bottom), (0, bottom + 0.15f));
    }

    /// <summary>Texture marks inside the hair: strands for straight and wavy, soft loops for curls and coils.</summary>
    static void Marks(Pen p, SKPath shape, DollLook d, SKColor c, bool back)
    {
        // on very dark hair the marks are a soft sheen rather than a shadow, so the texture still shows
        var dark = Col.Lum(c) < 0.2f
            ? Col.A(Col.Light(c, 0.3f), back ? 0.45f : 0.55f)
            : Col.A(Col.Dark(c, 0.32f), (back ? 0.35f : 0.45f) * (d.HairTexture >= 2 ? 0.7f : 1f));
        var b = shape.Bounds;
        p.Inside(shape, () =>
        {
            if (d.HairTexture <= 1)
            {
                for (int i = -5; i <= 5; i++)
                {
                    if (i == 0) continue;
                    float x = i * 0.45f;
                    if (d.HairTexture == 0)
                        p.Stroke(Pen.Curve((x * 0.25f, b.Bottom - 0.05f), (x * 0.9f, 6.6f), (x * 1.05f, 5.4f), (x * 1.08f, b.Top)), dark, 0.028f);
                    else
                        p.Stroke(Pen.Curve((x * 0.25f, b.Bottom - 0.05f), (x * 0.9f, 6.6f), (x * 1.05f + 0.1f, 5.2f), (x * 1.05f - 0.1f, 3.6f), (x * 1.08f + 0.1f, 2.0f), (x * 1.05f, b.Top)), dark, 0.028f);
                }
            }
            else if (d.HairTexture == 2)
            {
                // curls: ringlets falling in columns, each turn a soft open loop
                for (int i = -5; i <= 5; i++)
                {
                    int k = 0;
                    for (float y = b.Bottom - 0.25f; y > b.Top; y -= 0.3f, k++)
                    {
                        float spread = 0.55f + 0.45f * Math.Clamp((7.6f - y) / 1.5f, 0, 1);
                        float x = i * 0.5f * spread + (k % 2 == 0 ? 0.05f : -0.05f), r = 0.13f;
                        var loop = Pen.Curve((x - r, y + r * 0.2f), (x - r * 0.2f, y + r), (x + r, y + r * 0.3f), (x + r * 0.3f, y - r * 0.8f), (x - r * 0.5f, y - r * 0.4f));
                        p.Stroke(loop, Col.A(dark, dark.Alpha / 255f * 0.75f), 0.026f);
                    }
                }
            }
            else
            {
                // coils: small open loops on a jittered grid, each turned its own way, so it reads as soft texture, not a mesh
                var rng = Rng.For("coils" + d.Id + back);
                float gap = 0.4f;
                int row = 0;
                for (float y = b.Bottom - 0.2f; y > b.Top; y -= gap * 0.8f, row++)
                    for (float x = b.Left + (row % 2) * gap / 2; x < b.Right; x += gap)
                    {
                        float cx = x + rng.Range(-0.12f, 0.12f), cy = y + rng.Range(-0.1f, 0.1f), r = rng.Range(0.08f, 0.13f);
                        var loop = Pen.Turned(Pen.Curve((cx - r, cy), (cx - r * 0.3f, cy + r * 0.85f), (cx + r * 0.6f, cy + r * 0.45f), (cx + r * 0.35f, cy - r * 0.35f)), rng.Range(0, 360), cx, cy);
                        p.Stroke(loop, Col.A(dark, dark.Alpha / 255f * 0.8f), 0.024f);
                    }
            }
        });
    }

    static void Front(Pen p, DollLook d, SKColor c)
    {
        var shape = Pen.Minus(Textured(Mass(d), d.HairTexture), Window(d));
        if (d.HairTexture >= 2)
        {
            // a few loose curls resting on the fringe
            float r = d.HairTexture == 3 ? 0.15f : 0.2f;
            var w = HairItems.FaceWindow(d.Fringe, 1.86f);
            for (float x = -1.5f; x <= 1.51f; x += r * 1.7f)
            {
                float y = 7.5f;
                while (y > 5.2f && !w.Contains(x, y)) y -= 0.03f;
                shape = Pen.Union(shape, Pen.Circle(x, y + r * 0.35f, r));
            }
        }
        if (d.Mess == 1)
        {
            // bed-head: a few tufts standing up and out
            foreach (var (x, y, a) in new[] { (0.3f, 7.7f, 20f), (-0.6f, 7.6f, -30f), (1.7f, 7.0f, 50f), (-1.9f, 6.7f, -60f), (2.45f, 4.6f, 80f) })
                shape = Pen.Union(shape, Pen.Turned(Pen.Smooth(true, (x - 0.18f, y - 0.2f), (x, y + 0.45f), (x + 0.18f, y - 0.2f)), a, x, y));
        }
        if (d.Mess == 2) Frizz(p, shape, d, c, HairItems.FaceWindow(d.Fringe, 1.9f));
        p.Fill(shape, c, 0.18f);
        Marks(p, shape, d, c, false);
        p.Inside(shape, () =>
        {
            // the gloss is dimmer on messy hair: her care makes it shine again
            var gloss = Col.A(SKColors.White, d.HairTexture >= 2 ? 0.18f : 0.24f);
            float ry = d.HairTexture == 3 ? 7.35f : 6.9f;
            p.Stroke(Pen.Curve((-1.55f, ry - 0.35f), (-1.0f, ry), (-0.55f, ry + 0.12f)), gloss, 0.14f);
            p.Stroke(Pen.Curve((0.2f, ry + 0.15f), (0.7f, ry + 0.05f)), gloss, 0.12f);
        });
        p.Stroke(shape, Col.Line(c), 0.04f);
        if (d.Mess == 0) Flyaways(p, d, c);
        if (d.Mess == 1)
        {
            // a cowlick
            var curl = Pen.Curve((0.1f, 7.6f), (0.3f, 8.2f), (0.75f, 8.35f), (0.9f, 8.0f));
            p.Stroke(curl, Col.Line(c), 0.07f);
            p.Stroke(curl, c, 0.04f);
        }
        if (d.Mess == 3 && d.HairLength >= 2) TangledEnds(p, d, c);
    }

    static void Back(Pen p, DollLook d, SKColor c)
    {
        var shape = Textured(BackMass(d), d.HairTexture, 7.2f);
        var back = Col.Dark(c, 0.12f);
        if (d.Mess == 2) Frizz(p, shape, d, back, null);
        p.Fill(shape, back, 0.12f);
        Marks(p, shape, d, c, true);
    }

    /// <summary>Frizz: a soft halo of fine loose hair just outside the outline.</summary>
    static void Frizz(Pen p, SKPath shape, DollLook d, SKColor c, SKPath face)
    {
        // a soft haze of fine hair just outside the outline, kept off the face
        var haze = () => p.Blur(shape, Col.A(c, 0.55f), 0.07f);
        if (face == null) haze(); else { p.C.Save(); p.C.ClipPath(face, SKClipOperation.Difference, true); haze(); p.C.Restore(); }
    }

    /// <summary>Loose strands that stick out at the crown and the sides: the brush smooths them later.</summary>
    static void Flyaways(Pen p, DollLook d, SKColor c)
    {
        var strands = new[]
        {
            Pen.Curve((-0.4f, 7.55f), (-0.55f, 8.05f), (-0.95f, 8.2f)),
            Pen.Curve((0.5f, 7.55f), (0.75f, 8.0f), (1.15f, 8.05f)),
            Pen.Curve((0.05f, 7.6f), (0.1f, 8.1f), (-0.1f, 8.35f)),
            Pen.Curve((2.3f, 5.6f), (2.75f, 5.85f), (2.95f, 5.6f)),
            Pen.Curve((-2.3f, 5.2f), (-2.75f, 5.35f), (-2.9f, 5.05f)),
        };
        foreach (var s in strands)
        {
            p.Stroke(s, Col.Line(c), 0.05f);
            p.Stroke(s, c, 0.028f);
        }
    }

    /// <summary>Ends that have slipped out of place and crossed over the shoulders: a few soft loose locks.</summary>
    static void TangledEnds(Pen p, DollLook d, SKColor c)
    {
        // a couple of strands that slipped out of the locks and curve gently outward
        float y0 = d.HairLength >= 3 ? 1.15f : 2.15f;
        foreach (var sx in new[] { -1f, 1f })
            foreach (var (x, len) in new[] { (2.3f, 0.55f), (2.05f, 0.4f) })
            {
                var s = Pen.Curve((sx * x, y0 + 0.3f), (sx * (x + 0.12f), y0 - len * 0.4f), (sx * (x + 0.35f), y0 - len));
                p.Stroke(s, Col.Line(c), 0.06f);
                p.Stroke(s, c, 0.035f);
            }
    }

    public static void Draw(Pen p, Look l, int part)
    {
        if (part == 0) Front(p, l.Doll, l.Main); else Back(p, l.Doll, l.Main);
    }
}

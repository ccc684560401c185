/*
 * Builds the outlines of a doll's body parts and the tubes that sleeves, stockings and trouser
 * legs are made from. ArmPart and LegPart sample a centre line and its radii with Along and
 * RadAlong, widen the radii and let Limb turn them into a closed path. Paired parts are built for
 * the right side and mirrored across x = 0 for the left, so both sides stay symmetrical. The
 * methods keep no state and return paths in one common coordinate space, y growing upward, ready
 * to be joined or clipped.
 */
using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Shared shape builders for bodies and clothes.</summary>
public static class Shapes
{
    /// <summary>A closed smooth tube around a centre line with a radius per point (arms, legs, sleeves, trouser legs).</summary>
    public static SKPath Limb((float x, float y)[] c, float[] r, bool capStart = true, bool capEnd = true)
    {
        // Needs a radius for each point and at least two points, with neighbours apart from each
        // other, because directions are divided by their length.
        int n = c.Length;
        var left = new List<(float, float)>();
        var right = new List<(float, float)>();
        for (int i = 0; i < n; i++)
        {
            // The direction at a point runs from its previous to its next neighbour, which evens
            // out bends; at the ends the point itself stands in for the missing one.
            var a = c[Math.Max(i - 1, 0)]; var b = c[Math.Min(i + 1, n - 1)];
            float dx = b.x - a.x, dy = b.y - a.y, len = MathF.Sqrt(dx * dx + dy * dy);
            // The normal is the direction turned a quarter to the left: for a limb going straight
            // down, (0, -1), it is (1, 0).
            float nx = -dy / len, ny = dx / len;
            left.Add((c[i].x + nx * r[i], c[i].y + ny * r[i]));
            right.Add((c[i].x - nx * r[i], c[i].y - ny * r[i]));
        }
        var pts = new List<(float, float)>();
        pts.AddRange(left);
        if (capEnd)
        {
            var e = c[n - 1]; var p = c[n - 2];
            float dx = e.x - p.x, dy = e.y - p.y, len = MathF.Sqrt(dx * dx + dy * dy);
            // One extra point 0.9 radii beyond the end rounds the tip; without it the outline
            // crosses straight over.
            pts.Add((e.x + dx / len * r[n - 1] * 0.9f, e.y + dy / len * r[n - 1] * 0.9f));
        }
        // The right side is added backwards so that the outline runs round in one loop instead of
        // crossing itself.
        for (int i = n - 1; i >= 0; i--) pts.Add(right[i]);
        if (capStart)
        {
            var s = c[0]; var p = c[1];
            float dx = s.x - p.x, dy = s.y - p.y, len = MathF.Sqrt(dx * dx + dy * dy);
            pts.Add((s.x + dx / len * r[0] * 0.9f, s.y + dy / len * r[0] * 0.9f));
        }
        return Pen.Smooth(true, pts.ToArray());
    }

    /// <summary>Point along a polyline at fraction t (0..1 by segment count).</summary>
    public static (float x, float y) Along((float x, float y)[] c, float t)
    {
        float f = t * (c.Length - 1);
        // The clamp lets t = 1 use the last segment with u = 1 and so land on the last point. With
        // five points, t = 0.6 gives f = 2.4: 0.4 of the way from point 2 to point 3.
        int i = Math.Clamp((int)MathF.Floor(f), 0, c.Length - 2);
        float u = f - i;
        return (c[i].x + (c[i + 1].x - c[i].x) * u, c[i].y + (c[i + 1].y - c[i].y) * u);
    }

    /// <summary>
    /// Same indexing as Along, so the radius matches the point for the same t as long as both
    /// arrays have equal length.
    /// </summary>
    public static float RadAlong(float[] r, float t)
    {
        float f = t * (r.Length - 1);
        int i = Math.Clamp((int)MathF.Floor(f), 0, r.Length - 2);
        float u = f - i;
        return r[i] + (r[i + 1] - r[i]) * u;
    }

    /// <summary>Part of the right arm between fractions t0..t1, widened by extra (a sleeve).</summary>
    public static SKPath ArmPart(float t0, float t1, float extra, bool right = true, int steps = 5)
    {
        var c = new (float, float)[steps]; var r = new float[steps];
        for (int i = 0; i < steps; i++)
        {
            // Spreads the samples evenly with both ends included, so steps must be at least 2.
            float t = t0 + (t1 - t0) * i / (steps - 1);
            c[i] = Along(L.ArmR, t); r[i] = RadAlong(L.ArmRad, t) + extra;
        }
        var p = Limb(c, r, false, false);
        return right ? p : Pen.MirrorX(p);
    }

    /// <summary>
    /// Part of a leg, like ArmPart for arms; flare widens it gradually from nothing at t0 to its
    /// full value at t1.
    /// </summary>
    public static SKPath LegPart(float t0, float t1, float extra, bool right = true, int steps = 6, float flare = 0)
    {
        var c = new (float, float)[steps]; var r = new float[steps];
        for (int i = 0; i < steps; i++)
        {
            float t = t0 + (t1 - t0) * i / (steps - 1);
            var p = Along(L.LegR, t);
            // The centre drifts outward by 0.3 of the flare, so trousers widen more on the
            // outside. Without the cast to float, integer division would give 0 for every step but
            // the last.
            c[i] = (p.x + flare * (i / (float)(steps - 1)) * 0.3f, p.y);
            r[i] = RadAlong(L.LegRad, t) + extra + flare * (i / (float)(steps - 1));
        }
        var path = Limb(c, r, false, false);
        return right ? path : Pen.MirrorX(path);
    }

    public static SKPath BothArms(float t0, float t1, float extra) => Pen.Union(ArmPart(t0, t1, extra), ArmPart(t0, t1, extra, false));
    public static SKPath BothLegs(float t0, float t1, float extra, float flare = 0) => Pen.Union(LegPart(t0, t1, extra, true, 6, flare), LegPart(t0, t1, extra, false, 6, flare));

    /// <summary>Leg fraction of a y value on the leg centre line.</summary>
    public static float LegT(float y)
    {
        var c = L.LegR;
        // The inverse of Along for heights; it needs y to fall from point to point. With heights
        // 0, -2 and -4, y = -3 lies halfway down segment 1, giving 1.5 / 2 = 0.75. Heights above
        // the line give 0, those below it 1.
        for (int i = 0; i < c.Length - 1; i++)
            if (y <= c[i].y && y >= c[i + 1].y) return (i + (c[i].y - y) / (c[i].y - c[i + 1].y)) / (c.Length - 1);
        return y > c[0].y ? 0 : 1;
    }

    /// <summary>Torso silhouette (right half mirrored) from the neck base down to the crotch.</summary>
    public static SKPath Torso(float grow = 0) => Pen.Sym(
        (0, 2.1f + grow), (0.36f + grow, 2.06f + grow), (0.82f + grow, 1.96f + grow), (1.12f + grow, 1.7f), (1.04f + grow, 1.15f),
        (0.86f + grow, 0.5f), (0.76f + grow, 0.02f), (0.88f + grow, -0.5f), (0.93f + grow, -0.95f), (0.55f, -1.18f - grow), (0, -1.2f - grow));

    public static SKPath Hand(bool right)
    {
        var h = L.HandR;
        var palm = Pen.Smooth(true, (h.x - 0.17f, h.y + 0.22f), (h.x + 0.12f, h.y + 0.26f), (h.x + 0.2f, h.y - 0.02f),
            (h.x + 0.14f, h.y - 0.3f), (h.x - 0.02f, h.y - 0.36f), (h.x - 0.17f, h.y - 0.22f));
        var thumb = Pen.Oval(h.x - 0.19f, h.y + 0.02f, 0.08f, 0.14f);
        var p = Pen.Union(palm, thumb);
        return right ? p : Pen.MirrorX(p);
    }

    /// <summary>
    /// The left foot mirrors FootR and does not read FootL, yet shoes are centred on FootL, so the
    /// two points must stay mirror images.
    /// </summary>
    public static SKPath Foot(bool right)
    {
        var f = L.FootR;
        var p = Pen.Smooth(true, (f.x - 0.19f, f.y + 0.4f), (f.x + 0.19f, f.y + 0.4f), (f.x + 0.3f, f.y - 0.02f),
            (f.x + 0.28f, f.y - 0.28f), (f.x + 0.06f, f.y - 0.38f), (f.x - 0.18f, f.y - 0.34f), (f.x - 0.27f, f.y - 0.08f));
        return right ? p : Pen.MirrorX(p);
    }

    /// <summary>
    /// Long enough to overlap the torso's top at 2.1 and reach above the chin, leaving no gap at
    /// either end.
    /// </summary>
    public static SKPath Neck() => Pen.RRect(-0.34f, 1.85f, 0.34f, 3.2f, 0.1f);

    /// <summary>Face outline for a face shape (0 round, 1 oval, 2 heart, 3 soft square).</summary>
    public static SKPath Face(int shape)
    {
        // The last arm handles 0 as well as any number outside 1 to 3.
        var (x0, c, j, chinX, chinY) = shape switch
        {
            1 => (2.05f, 2.08f, 1.62f, 0.9f, 2.48f),
            2 => (2.2f, 2.12f, 1.5f, 0.7f, 2.46f),
            3 => (2.15f, 2.15f, 1.85f, 1.1f, 2.58f),
            _ => (2.2f, 2.18f, 1.76f, 1.0f, 2.56f),
        };
        return Pen.Sym((0, 7.15f), (1.5f, 6.85f), (x0 - 0.08f, 5.9f), (x0, 4.7f), (c, 3.85f), (j, 3.05f), (chinX, chinY + 0.08f), (0, chinY));
    }

    public static SKPath Ear(bool right)
    {
        var e = L.EarR;
        var p = Pen.Smooth(true, (e.x - 0.12f, e.y + 0.42f), (e.x + 0.18f, e.y + 0.36f), (e.x + 0.24f, e.y + 0.02f), (e.x + 0.1f, e.y - 0.32f), (e.x - 0.14f, e.y - 0.3f));
        return right ? p : Pen.MirrorX(p);
    }
}

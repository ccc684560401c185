/*
 * Builds the hairstyles as vector shapes in doll units and registers them as designs with two
 * parts. Register pairs a front painter with a back painter per style, and Add joins the two into
 * one callback that picks by part index. A typical front takes a skull cap, cuts the face opening
 * out of it and passes the result to Finish, while backs go through Back in a darker tone. Shapes
 * are merged or cut before painting, so that one fill and one outline cover the whole silhouette.
 * No state is kept between calls.
 */
using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Hair styles: a front part over the face (HAIR depth) and a back part behind the body (HAIR_BACK depth).</summary>
public static class HairItems
{
    /// <summary>The face opening under the bangs: 0 straight, 1 curtain (middle part), 2 side-swept, 3 wispy, 4 messy.</summary>
    public static SKPath FaceWindow(int bangs, float side = 1.86f) => Window(bangs, side);

    /// <summary>
    /// Returns the outline that is subtracted from the hair to bare the face. side is the
    /// half-width near y 5: with 1.86 the opening is 1.91 wide at y 3.9 and 1.76 at bottom. The
    /// points along the fringe are fixed and reach x 1.6 in case 4, so side has to stay larger than
    /// that or the outline turns back inwards.
    /// </summary>
    static SKPath Window(int bangs, float side = 1.86f, float bottom = 0.5f)
    {
        switch (bangs)
        {
            case 1:
                return Pen.Sym((0, 6.55f), (0.5f, 6.3f), (1.2f, 5.75f), (side, 5.0f), (side + 0.05f, 3.9f), (side - 0.1f, bottom), (0, bottom));
            case 2:
                return Pen.Smooth(true, (-side, 5.2f), (-1.4f, 5.75f), (-0.6f, 5.95f), (0.2f, 5.78f), (0.9f, 5.45f), (1.45f, 5.45f), (side, 5.05f),
                    (side + 0.05f, 3.9f), (side - 0.1f, bottom), (-side + 0.1f, bottom), (-side - 0.05f, 3.9f));
            case 3:
                return Pen.Smooth(true, (-side, 5.1f), (-1.45f, 5.55f), (-1.15f, 5.85f), (-0.8f, 5.6f), (-0.4f, 5.9f), (0, 5.62f), (0.4f, 5.9f),
                    (0.8f, 5.6f), (1.15f, 5.85f), (1.45f, 5.55f), (side, 5.1f), (side + 0.05f, 3.9f), (side - 0.1f, bottom), (-side + 0.1f, bottom), (-side - 0.05f, 3.9f));
            case 4:
                return Pen.Smooth(true, (-side, 5.0f), (-1.5f, 5.7f), (-1.0f, 5.45f), (-0.55f, 6.0f), (-0.1f, 5.55f), (0.35f, 5.95f), (0.8f, 5.5f),
                    (1.25f, 5.8f), (1.6f, 5.3f), (side, 5.0f), (side + 0.05f, 3.9f), (side - 0.1f, bottom), (-side + 0.1f, bottom), (-side - 0.05f, 3.9f));
            // Takes 0 and also any number without a case of its own, so an unknown bangs value
            // gives the straight fringe instead of failing.
            default:
                return Pen.Smooth(true, (-side, 5.15f), (-1.5f, 5.68f), (-0.75f, 5.78f), (0, 5.74f), (0.75f, 5.78f), (1.5f, 5.68f), (side, 5.15f),
                    (side + 0.05f, 3.9f), (side - 0.1f, bottom), (-side + 0.1f, bottom), (-side - 0.05f, 3.9f));
        }
    }

    /// <summary>Cap of hair over the skull reaching down to lockY at the sides.</summary>
    static SKPath Cap(float lockY, float width = 2.45f, float top = 7.62f)
    {
        // Only points with x of zero or more are listed, from the crown down the outer edge to the
        // lock and back up to y 5 at the middle. That inner end lies below the top of the face
        // openings, so cutting a window out removes it. With lockY 3.05 and width 2.45 the lock
        // tip is at (2.15, 3.05).
        return Pen.Sym((0, top), (1.45f, top - 0.22f), (width - 0.1f, 6.5f), (width + 0.05f, 5.2f), (width, 4.0f),
            (width - 0.05f, lockY + 0.3f), (width - 0.3f, lockY), (width - 0.6f, lockY + 0.1f), (0, 5.0f));
    }

    /// <summary>
    /// Makes a scalloped blob: an oval with n circles of radius r centred on its rim, so the result
    /// reaches about r beyond rx and ry. With n at 0 the plain oval comes back.
    /// </summary>
    static SKPath Curls(float cx, float cy, float rx, float ry, int n, float r)
    {
        var path = Pen.Oval(cx, cy, rx, ry);
        for (int i = 0; i < n; i++)
        {
            // Spaces the circles evenly by angle, starting at the right: n = 16 gives steps of
            // 22.5 degrees.
            float a = i * MathF.PI * 2 / n;
            path = Pen.Union(path, Pen.Circle(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a), r));
        }
        return path;
    }

    /// <summary>Shine, strand lines and depth on a hair shape.</summary>
    static void Finish(Pen p, SKPath shape, SKColor c, float ringY = 6.85f, bool ring = true)
    {
        // The fill comes first, then strands and gloss, and the outline last so that the details
        // cannot cover it.
        p.Fill(shape, c, 0.18f);
        p.Inside(shape, () =>
        {
            var dark = Col.A(Col.Dark(c, 0.3f), 0.45f);
            for (int i = -4; i <= 4; i++)
            {
                if (i == 0) continue;
                // Strands fan out from the crown. For i = 4, x is 1.68 and the line runs through x
                // 0.42, 1.51 and 1.76. Skipping 0 leaves the middle free.
                float x = i * 0.42f;
                p.Stroke(Pen.Curve((x * 0.25f, 7.55f), (x * 0.9f, 6.6f), (x * 1.05f, 5.6f)), dark, 0.028f);
            }
            if (ring)
            {
                var gloss = Col.A(SKColors.White, 0.38f);
                // Three strokes form a broken arc of light that peaks just above ringY. The
                // position is not taken from the shape, so a style with a taller crown passes its
                // own ringY, as the afro does with 7.1.
                p.Stroke(Pen.Curve((-1.55f, ringY - 0.35f), (-1.0f, ringY), (-0.55f, ringY + 0.12f)), gloss, 0.16f);
                p.Stroke(Pen.Curve((-0.25f, ringY + 0.17f), (0.35f, ringY + 0.15f), (0.7f, ringY + 0.08f)), gloss, 0.16f);
                p.Stroke(Pen.Curve((1.0f, ringY - 0.02f), (1.4f, ringY - 0.22f)), gloss, 0.13f);
            }
        });
        p.Stroke(shape, Col.Line(c), 0.04f);
    }

    /// <summary>
    /// Paints hair behind the body: darker than the front and without the closing outline stroke
    /// that Finish adds.
    /// </summary>
    static void Back(Pen p, SKPath shape, SKColor c)
    {
        var back = Col.Dark(c, 0.12f);
        p.Fill(shape, back, 0.12f);
        p.Inside(shape, () =>
        {
            var dark = Col.A(Col.Dark(c, 0.35f), 0.35f);
            // SKRect calls the larger y Bottom. As y points up here, b.Bottom is the crown and
            // b.Top the lower tips, so the strands run from crown to tips. Only their heights
            // follow the shape; their x values are spread around the doll's centre line.
            var b = shape.Bounds;
            for (int i = -3; i <= 3; i++)
                p.Stroke(Pen.Curve((i * 0.5f, b.Bottom), (i * 0.62f, (b.Bottom + b.Top) / 2), (i * 0.55f, b.Top + 0.1f)), dark, 0.03f);
        });
    }

    static void Tie(Pen p, float x, float y, SKColor c, float r = 0.22f)
    {
        // The loops sit 0.9 r either side of the knot, making the bow 3.8 r wide, and the knot is
        // painted last to cover where they meet.
        p.Fill(Pen.Oval(x - r * 0.9f, y, r, r * 0.7f), c, 0.3f, true, 0.025f);
        p.Fill(Pen.Oval(x + r * 0.9f, y, r, r * 0.7f), c, 0.3f, true, 0.025f);
        p.Fill(Pen.Circle(x, y, r * 0.45f), Col.Dark(c, 0.1f), 0.3f, true, 0.025f);
    }

    /// <summary>
    /// Hair thickness beside the face is roughly width minus side, so change the two together.
    /// </summary>
    static SKPath Front(float lockY, int bangs, float side = 1.86f, float width = 2.45f, float top = 7.62f)
        => Pen.Minus(Cap(lockY, width, top), Window(bangs, side));

    static SKPath BackShape(float bottom, float width)
    {
        // Short backs need their own outline, because the long one has a fixed point at y 1.5 that
        // would hang below them. The long one in turn needs bottom below about 1.1 for its points
        // to keep descending.
        if (bottom > 2.5f)
            return Pen.Sym((0, 7.6f), (1.7f, 7.35f), (width, 6.0f), (width + 0.1f, 4.4f), (width, bottom + 0.3f), (width - 0.5f, bottom), (0, bottom + 0.1f));
        return Pen.Sym((0, 7.6f), (1.7f, 7.35f), (width, 6.0f), (width + 0.15f, 4.0f), (width + 0.05f, 1.5f), (width - 0.1f, bottom + 0.4f), (width - 0.6f, bottom), (0, bottom + 0.15f));
    }

    public static void Register()
    {
        Add("bob", (p, l) => Finish(p, Front(3.05f, 0), l.Main), (p, l) => Back(p, BackShape(2.8f, 2.55f), l.Main));
        Add("long", (p, l) =>
        {
            // Uses its own outline in place of Cap so that the side locks can taper down to y 0.9.
            var f = Pen.Minus(Pen.Sym((0, 7.62f), (1.45f, 7.4f), (2.35f, 6.5f), (2.5f, 5.2f), (2.45f, 3.4f), (2.35f, 1.6f), (2.05f, 0.9f), (1.75f, 1.4f), (0, 5.0f)), Window(1, 1.82f));
            Finish(p, f, l.Main);
        }, (p, l) => Back(p, BackShape(-1.6f, 2.45f), l.Main));
        Add("twintails", (p, l) =>
        {
            Finish(p, Front(4.1f, 0), l.Main);
            // The ties belong to the front part, so they cover the roots of the tails, which are
            // painted in the back part.
            Tie(p, -2.25f, 6.45f, l.Accent); Tie(p, 2.25f, 6.45f, l.Accent);
        }, (p, l) =>
        {
            Back(p, BackShape(3.6f, 2.5f), l.Main);
            // The sign s mirrors one set of points to the left and right.
            foreach (var s in new[] { -1f, 1f })
            {
                var tail = Pen.Smooth(true, (s * 2.2f, 6.7f), (s * 3.1f, 6.0f), (s * 3.45f, 4.3f), (s * 3.25f, 2.2f), (s * 3.55f, 0.4f),
                    (s * 3.0f, 1.2f), (s * 2.6f, 2.8f), (s * 2.55f, 4.8f), (s * 2.1f, 6.1f));
                Back(p, tail, l.Main);
            }
        });
        Add("ponytail", (p, l) =>
        {
            Finish(p, Front(4.3f, 1, 1.8f), l.Main);
            Tie(p, 1.55f, 7.25f, l.Accent, 0.2f);
        }, (p, l) =>
        {
            Back(p, BackShape(3.9f, 2.5f), l.Main);
            var tail = Pen.Smooth(true, (1.4f, 7.45f), (2.6f, 7.2f), (3.1f, 5.6f), (2.9f, 3.6f), (3.2f, 1.8f), (2.6f, 2.4f), (2.3f, 4.2f), (2.2f, 6.0f));
            Back(p, tail, l.Main);
        });
        Add("bun", (p, l) =>
        {
            var bun = Pen.Circle(0, 7.9f, 0.75f);
            // The bun is merged before Finish, so no outline runs between it and the cap. The band
            // painted later, at y 7.18 to 7.38, covers the join.
            Finish(p, Pen.Union(Front(4.4f, 3, 1.86f), bun), l.Main, 6.8f);
            p.Inside(bun, () => p.Stroke(Pen.Curve((-0.5f, 8.0f), (0, 8.35f), (0.5f, 8.0f)), Col.A(Col.Dark(l.Main, 0.3f), 0.5f), 0.04f));
            p.Fill(Pen.RRect(-0.55f, 7.18f, 0.55f, 7.38f, 0.1f), l.Accent, 0.3f, true, 0.025f);
        }, (p, l) => Back(p, BackShape(3.9f, 2.5f), l.Main));
        Add("curly", (p, l) =>
        {
            // A dome plus a narrow cluster on either side of the face. The lowest side circles are
            // centred near y 2.36 and reach about 1.98.
            var cap = Pen.Union(Curls(0, 5.9f, 2.45f, 1.75f, 16, 0.42f), Pen.Union(Curls(-2.3f, 3.4f, 0.3f, 1.2f, 6, 0.38f), Curls(2.3f, 3.4f, 0.3f, 1.2f, 6, 0.38f)));
            Finish(p, Pen.Minus(cap, Window(3, 1.84f)), l.Main, 6.9f);
        }, (p, l) => Back(p, Pen.Union(Curls(0, 4.0f, 2.6f, 2.6f, 18, 0.5f), Curls(0, 1.6f, 2.4f, 1.2f, 12, 0.45f)), l.Main));
        Add("pixie", (p, l) => Finish(p, Front(4.5f, 2, 1.9f, 2.4f, 7.55f), l.Main), (p, l) => Back(p, BackShape(4.2f, 2.45f), l.Main));
        Add("braids", (p, l) =>
        {
            var f = Front(4.0f, 1, 1.82f);
            foreach (var s in new[] { -1f, 1f })
                for (int i = 0; i < 6; i++)
                {
                    // Beads step down by 0.55 but are 0.66 tall, so neighbours overlap and merge
                    // into one braid. They go from (2.12, 3.6) to (1.92, 0.85), shrinking and
                    // tilting alternately by 18 degrees.
                    float y = 3.6f - i * 0.55f, x = s * (2.12f - i * 0.04f);
                    f = Pen.Union(f, Pen.Turned(Pen.Oval(x, y, 0.34f - i * 0.015f, 0.33f), s * (i % 2 == 0 ? 18 : -18), x, y));
                }
            Finish(p, f, l.Main);
            Tie(p, -1.92f, 0.25f, l.Accent, 0.16f); Tie(p, 1.92f, 0.25f, l.Accent, 0.16f);
            // These crossing lines repeat the bead steps of 0.55 and 0.04, so both loops must
            // change together. They come after Finish to lie on top of its fill.
            foreach (var s in new[] { -1f, 1f })
                for (int i = 0; i < 6; i++)
                    p.Stroke(Pen.Curve((s * (1.9f - i * 0.04f), 3.45f - i * 0.55f), (s * (2.15f - i * 0.04f), 3.6f - i * 0.55f), (s * (2.35f - i * 0.04f), 3.75f - i * 0.55f)),
                        Col.A(Col.Dark(l.Main, 0.35f), 0.55f), 0.03f);
        }, (p, l) => Back(p, BackShape(3.4f, 2.5f), l.Main));
        Add("sidepony", (p, l) =>
        {
            // Merged into the front, unlike the ponytail's tail, so this one hangs before the
            // body.
            var tail = Pen.Smooth(true, (1.6f, 5.8f), (2.5f, 5.2f), (2.85f, 3.6f), (2.6f, 1.6f), (2.9f, 0.2f), (2.2f, 0.9f), (1.95f, 2.6f), (1.75f, 4.4f));
            Finish(p, Pen.Union(Front(4.2f, 2, 1.86f), tail), l.Main);
            Tie(p, 2.2f, 5.35f, l.Accent, 0.2f);
        }, (p, l) => Back(p, BackShape(3.9f, 2.5f), l.Main));
        Add("spacebuns", (p, l) =>
        {
            var b1 = Pen.Circle(-1.55f, 7.35f, 0.62f); var b2 = Pen.Circle(1.55f, 7.35f, 0.62f);
            Finish(p, Pen.Union(Pen.Union(Front(3.2f, 0), b1), b2), l.Main);
            // The bands sit at the lower edge of the buns, since 7.35 - 0.62 is 6.73, and turn
            // about their own centres in opposite directions.
            p.Fill(Pen.Turned(Pen.RRect(-2.0f, 6.65f, -1.1f, 6.82f, 0.08f), -35, -1.55f, 6.73f), l.Accent, 0.3f, true, 0.02f);
            p.Fill(Pen.Turned(Pen.RRect(1.1f, 6.65f, 2.0f, 6.82f, 0.08f), 35, 1.55f, 6.73f), l.Accent, 0.3f, true, 0.02f);
        }, (p, l) => Back(p, BackShape(-0.6f, 2.5f), l.Main));
        Add("wavy", (p, l) =>
        {
            // The waves come from half-widths that alternate on the way down: 2.55, 2.35, 2.6,
            // 2.3, 2.5.
            var f = Pen.Minus(Pen.Sym((0, 7.62f), (1.45f, 7.4f), (2.35f, 6.5f), (2.55f, 5.2f), (2.35f, 4.2f), (2.6f, 3.0f), (2.3f, 1.9f), (2.5f, 1.0f), (2.0f, 0.6f), (1.75f, 1.4f), (0, 5.0f)), Window(1, 1.84f));
            Finish(p, f, l.Main);
        }, (p, l) => Back(p, Pen.Sym((0, 7.6f), (1.8f, 7.35f), (2.6f, 5.8f), (2.45f, 4.0f), (2.8f, 2.4f), (2.5f, 0.8f), (2.85f, -0.7f), (2.2f, -1.6f), (0, -1.3f)), l.Main));
        Add("afro", (p, l) =>
        {
            var cap = Pen.Union(Curls(0, 6.0f, 2.75f, 1.95f, 18, 0.5f), Pen.Union(Curls(-2.45f, 3.9f, 0.3f, 1.0f, 5, 0.42f), Curls(2.45f, 3.9f, 0.3f, 1.0f, 5, 0.42f)));
            Finish(p, Pen.Minus(cap, Window(0, 1.9f)), l.Main, 7.1f);
        }, (p, l) => Back(p, Curls(0, 5.0f, 2.9f, 2.6f, 20, 0.55f), l.Main));
        // her own starting hair: every doll's is drawn from her look
        Designs.Add(Slot.HAIR, "own_messy", OwnHair.Draw, Slot.HAIR_BACK);
    }

    /// <summary>
    /// Part 0 is the front in HAIR; any other part index paints the back for HAIR_BACK.
    /// OwnHair.Draw is registered without this wrapper and so receives the part index itself.
    /// </summary>
    static void Add(string family, Action<Pen, Look> front, Action<Pen, Look> back)
        => Designs.Add(Slot.HAIR, family, (p, l, part) => { if (part == 0) front(p, l); else back(p, l); }, Slot.HAIR_BACK);
}

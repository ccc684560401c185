/*
 * Registers drawing routines for tops and dresses with Designs, each keyed by a design name.
 * Register only stores callbacks; a callback later receives a Pen and a colour set, builds its
 * outlines as SKPath values, and paints them back to front. Outlines come from the path helpers
 * (Body, Sleeves, Skirt, Band), which combine shared doll shapes with union, intersection and
 * subtraction, while the painting helpers (Folds, Dots, Bow, Fur) add detail on top. Coordinates
 * are doll units with x = 0 on the centre line and y growing from hem to shoulders. The callbacks
 * share no mutable state, but many repeat the same numbers for a garment and its trim, so those
 * must change together.
 */
using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Tops and dresses, cut from the shared torso and arm shapes so they fit every doll.</summary>
public static class UpperItems
{
    /// <summary>
    /// Cutting tool for horizontal slices: y0 is the lower edge and y1 the upper. The half-width of
    /// 4 exceeds the widest hem used here (2.7 on the gown), so intersecting with it trims only in
    /// height.
    /// </summary>
    static SKPath Band(float y0, float y1) => Pen.RRect(-4, y0, 4, y1, 0.001f);

    /// <summary>Torso cover from the hem up to the shoulders, with a neckline taken out.</summary>
    public static SKPath Body(float hemY, int neck, float flare = 0.06f)
    {
        // The upper limit of 3 clears the tallest neckline cut-out, which reaches 2.5, so in
        // practice hemY is the only edge this slice is meant to set.
        var t = Pen.Inter(Shapes.Torso(0.07f), Band(hemY, 3));
        // Widens the hem with a panel that starts at y = 0.4, so it is skipped for cropped bodies
        // such as the pinafore shirt with its hem at 0.5. For hemY = -0.75 and flare = 0.06 the
        // side reaches x = 1.01 at y = -0.67, and the centre dips to -0.78, slightly below hemY.
        // Dresses that join a skirt pass a flare of 0.
        if (flare > 0 && hemY < 0.2f)
            t = Pen.Union(t, Pen.Sym((0, 0.4f), (0.8f, 0.4f), (0.95f + flare, hemY + 0.08f), (0.9f + flare, hemY), (0, hemY - 0.03f)));
        // Code 4 still removes a small oval, and any code outside 1 to 4 falls back to the round
        // neck instead of failing.
        return Pen.Minus(t, Neckline(neck));
    }

    /// <summary>0 round, 1 v, 2 square, 3 wide boat, 4 none (high).</summary>
    public static SKPath Neckline(int kind) => kind switch
    {
        1 => Pen.Smooth(true, (-0.42f, 2.2f), (0.42f, 2.2f), (0, 1.3f)),
        2 => Pen.RRect(-0.52f, 1.55f, 0.52f, 2.4f, 0.08f),
        3 => Pen.Oval(0, 2.15f, 0.85f, 0.35f),
        4 => Pen.Oval(0, 2.3f, 0.32f, 0.16f),
        _ => Pen.Oval(0, 2.1f, 0.46f, 0.3f),
    };

    /// <summary>
    /// t1 sets how far along the arm the sleeve runs: 0.2 to 0.3 gives the short sleeves here, 0.9
    /// to 0.96 the long ones. Cuffs rebuild the sleeve with the same t1 and a slightly larger
    /// extra, so the trim sits just outside the cloth.
    /// </summary>
    public static SKPath Sleeves(float t1, float extra = 0.07f) => Shapes.BothArms(0, t1, extra);

    public static SKPath PuffSleeves(float r = 0.42f)
    {
        // Only the right puff is described; the mirror about x = 0 supplies the left. With r =
        // 0.42 it spans x from about 0.80 to 1.56 and y from 1.03 to 1.87.
        var a = Pen.Oval(1.18f, 1.45f, r * 0.9f, r);
        return Pen.Union(a, Pen.MirrorX(a));
    }

    /// <summary>
    /// Lists half the outline from the centre of the waist round to the centre of the hem, and Sym
    /// supplies the other half. The hem bows: its side corner sits curve above hemY and its centre
    /// half of curve below. For waistY = 0.1, hemY = -3.3 and curve = 0.12 that is -3.18 at the
    /// side and -3.36 in the middle, so trim bands and pleats must reach past hemY.
    /// </summary>
    public static SKPath Skirt(float waistY, float hemY, float hemHalf, float curve = 0.12f)
        => Pen.Sym((0, waistY + 0.05f), (0.82f, waistY + 0.05f), (hemHalf * 0.8f, (waistY + hemY) / 2), (hemHalf, hemY + curve), (hemHalf * 0.55f, hemY - curve * 0.3f), (0, hemY - curve * 0.5f));

    static void Dots(Pen p, SKPath clip, SKColor c, float step = 0.42f, float r = 0.07f)
    {
        // The grid covers the whole bounding box, so clipping is what keeps dots off the area
        // outside the shape and cuts those on its edge.
        p.Inside(clip, () =>
        {
            var b = clip.Bounds;
            int row = 0;
            // Odd rows shift by half a step and rows lie 0.87 of a step apart, which puts diagonal
            // neighbours almost exactly one step away, as in a honeycomb. Top is the smaller y of
            // the bounds, so rows climb from the hem. The step must be positive or the loops never
            // end.
            for (float y = b.Top; y <= b.Bottom; y += step * 0.87f, row++)
                for (float x = b.Left + (row % 2) * step / 2; x <= b.Right; x += step) p.Dot(x, y, r, c);
        });
    }

    static void Stripes(Pen p, SKPath clip, SKColor c, float step = 0.32f, float w = 0.12f)
    {
        p.Inside(clip, () =>
        {
            var b = clip.Bounds;
            // Each stripe grows upward from y, beginning at the lowest point of the shape, so
            // changing a garment's hem moves the whole pattern. The extra unit on both sides keeps
            // the rectangle ends outside the clip.
            for (float y = b.Top; y <= b.Bottom; y += step) p.Flat(Pen.RRect(b.Left - 1, y, b.Right + 1, y + w, 0.001f), c);
        });
    }

    /// <summary>
    /// The band starts 0.2 below y, so cloth that curves a little under the nominal hem is coloured
    /// as well.
    /// </summary>
    static void Hem(Pen p, SKPath garment, float y, SKColor c, float h = 0.12f)
        => p.Inside(garment, () => p.Flat(Pen.RRect(-4, y - 0.2f, 4, y + h, 0.001f), c));

    static void Garment(Pen p, SKPath shape, SKColor c) => p.Fill(shape, c, 0.18f);

    /// <summary>Soft fold shading along the sides of a garment.</summary>
    static void Folds(Pen p, SKPath shape, SKColor c)
    {
        // The shading follows the bounding box, not the outline. If the shape includes sleeves,
        // the strips fall at the outer edges of the arms; pass only the bodice or skirt, as the
        // tutu and pinafore do, to shade that part's sides.
        var b = shape.Bounds;
        p.Inside(shape, () =>
        {
            var sh = Col.A(Col.Dark(c, 0.25f), 0.22f);
            p.Flat(Pen.RRect(b.Left, b.Top, b.Left + 0.18f, b.Bottom, 0.001f), sh);
            p.Flat(Pen.RRect(b.Right - 0.18f, b.Top, b.Right, b.Bottom, 0.001f), sh);
        });
    }

    static void Bow(Pen p, float x, float y, float s, SKColor c)
    {
        var l = Pen.Smooth(true, (x, y), (x - 0.35f * s, y + 0.2f * s), (x - 0.4f * s, y - 0.18f * s));
        // Mirroring works about x = 0, so the loop is moved to the origin, flipped and moved back.
        // Without that, a bow at x = 0.55 would get its right loop near -0.55.
        var r = Pen.MirrorX(Pen.Moved(l, -x, 0)); r.Offset(x, 0);
        p.Fill(l, c, 0.3f, true, 0.025f); p.Fill(r, c, 0.3f, true, 0.025f);
        p.Fill(Pen.Smooth(true, (x - 0.05f * s, y), (x - 0.18f * s, y - 0.4f * s), (x - 0.02f * s, y - 0.36f * s)), c, 0.2f, true, 0.02f);
        p.Fill(Pen.Smooth(true, (x + 0.05f * s, y), (x + 0.18f * s, y - 0.4f * s), (x + 0.02f * s, y - 0.36f * s)), c, 0.2f, true, 0.02f);
        // The knot is painted last because it hides the point where loops and tails meet.
        p.Fill(Pen.Circle(x, y, 0.09f * s), Col.Dark(c, 0.08f), 0.3f, true, 0.02f);
    }

    static void Fur(Pen p, SKPath band)
    {
        p.Fill(band, Col.Hex("#fffaf6"), 0.12f, true, 0.03f, Col.Hex("#d9cfd6"));
        p.Inside(band, () =>
        {
            // The random sequence is keyed by the band's position to two decimals, so moving or
            // reshaping a band can rearrange its specks. The count stays at 40 whatever the size,
            // so larger bands look sparser.
            var b = band.Bounds; var rng = Rng.For($"fur{b.Left:0.00}{b.Top:0.00}");
            for (int i = 0; i < 40; i++) p.Dot(rng.Range(b.Left, b.Right), rng.Range(b.Top, b.Bottom), rng.Range(0.03f, 0.07f), Col.A(Col.Hex("#e8dfe6"), 0.7f));
        });
    }

    /// <summary>
    /// In each callback p draws and l supplies the Main and Accent colours; the third argument is
    /// ignored. Statement order is layer order, so moving a fill can bury a detail.
    /// </summary>
    public static void Register()
    {
        Designs.Add(Slot.BODY_UPPER, "own_plain", (p, l, _) =>
        {
            var g = Pen.Union(Body(-0.75f, 0), Sleeves(0.22f));
            Garment(p, g, l.Main); Folds(p, g, l.Main);
            p.Inside(g, () => { p.Dot(0.45f, 0.3f, 0.16f, Col.A(Col.Dark(l.Main, 0.18f), 0.5f)); p.Dot(0.58f, 0.18f, 0.07f, Col.A(Col.Dark(l.Main, 0.18f), 0.5f)); });
        });
        Designs.Add(Slot.BODY_UPPER, "tee", (p, l, _) =>
        {
            var g = Pen.Union(Body(-0.72f, 0), Sleeves(0.28f));
            Garment(p, g, l.Main); Folds(p, g, l.Main);
            Hem(p, Sleeves(0.28f), -10, l.Main);
            p.Fill(Pen.Heart(0, 0.9f, 0.32f), l.Accent, 0.3f, true, 0.03f);
            p.Gloss(Pen.Oval(-0.12f, 1.0f, 0.08f, 0.05f), 0.6f);
            // The three points lie on the lower half of the round neckline oval (centre 2.1, radii
            // 0.46 and 0.3), so the line traces the collar edge. Adjust both together.
            p.Stroke(Pen.Curve((-0.46f, 2.1f), (0, 1.8f), (0.46f, 2.1f)), Col.Dark(l.Main, 0.2f), 0.06f);
        });
        Designs.Add(Slot.BODY_UPPER, "blouse", (p, l, _) =>
        {
            var g = Pen.Union(Body(-0.6f, 4, 0.1f), Sleeves(0.2f));
            var puff = PuffSleeves();
            Garment(p, g, l.Main); Folds(p, g, l.Main);
            // The puffs go over the finished body, covering the tops of the short sleeves. They
            // are separate fills, so the body's fold shading does not reach them.
            Garment(p, puff, l.Main);
            p.Inside(puff, () => p.Stroke(Pen.Curve((1.0f, 1.1f), (1.2f, 1.4f), (1.3f, 1.8f)), Col.A(Col.Dark(l.Main, 0.3f), 0.35f), 0.03f));
            p.Inside(puff, () => p.Stroke(Pen.Curve((-1.0f, 1.1f), (-1.2f, 1.4f), (-1.3f, 1.8f)), Col.A(Col.Dark(l.Main, 0.3f), 0.35f), 0.03f));
            var collar = Pen.Union(Pen.Smooth(true, (0, 2.12f), (0.5f, 2.2f), (0.62f, 1.85f), (0.1f, 1.72f)), Pen.Smooth(true, (0, 2.12f), (-0.5f, 2.2f), (-0.62f, 1.85f), (-0.1f, 1.72f)));
            p.Fill(collar, l.Accent, 0.15f, true, 0.03f);
            for (int i = 0; i < 4; i++) p.Fill(Pen.Circle(0, 1.45f - i * 0.45f, 0.06f), l.Accent, 0.3f, true, 0.015f);
        });
        Designs.Add(Slot.BODY_UPPER, "tank", (p, l, _) =>
        {
            var g = Pen.Minus(Pen.Inter(Shapes.Torso(0.07f), Band(-0.2f, 1.75f)), Pen.Oval(0, 1.8f, 0.55f, 0.25f));
            var straps = Pen.Union(Pen.RRect(0.42f, 1.5f, 0.6f, 2.08f, 0.06f), Pen.RRect(-0.6f, 1.5f, -0.42f, 2.08f, 0.06f));
            // Straps come first so the body hides their lower ends. They start at y = 1.5, while
            // the scooped top edge is at about 1.64 or higher where they cross it, which leaves no
            // gap.
            Garment(p, straps, l.Main); Garment(p, g, l.Main); Folds(p, g, l.Main);
            Stripes(p, g, Col.A(l.Accent, 0.8f), 0.5f, 0.14f);
            Bow(p, 0, 1.5f, 0.6f, l.Accent);
        });
        Designs.Add(Slot.BODY_UPPER, "hoodie", (p, l, _) =>
        {
            var hood = Pen.Oval(0, 2.05f, 1.0f, 0.38f);
            var g = Pen.Union(Body(-0.85f, 4, 0.12f), Sleeves(0.96f, 0.09f));
            // Hood and body are filled as one path, so no outline separates them, but the folds
            // use the body alone. The dark oval that follows forms the hood's opening.
            Garment(p, Pen.Union(g, hood), l.Main); Folds(p, g, l.Main);
            p.Fill(Pen.Oval(0, 2.22f, 0.55f, 0.2f), Col.Dark(l.Main, 0.3f), 0, false);
            var pocket = Pen.RRect(-0.62f, -0.55f, 0.62f, 0.1f, 0.2f);
            p.Fill(pocket, Col.Dark(l.Main, 0.06f), 0.1f, true, 0.03f);
            p.Stroke(Pen.Curve((-0.18f, 1.95f), (-0.2f, 1.4f), (-0.15f, 1.05f)), l.Accent, 0.045f);
            p.Stroke(Pen.Curve((0.18f, 1.95f), (0.2f, 1.4f), (0.15f, 1.05f)), l.Accent, 0.045f);
            var cuffs = Pen.Inter(Sleeves(0.96f, 0.1f), Band(-1.2f, -0.92f));
            p.Fill(cuffs, Col.Dark(l.Main, 0.1f), 0.1f, true, 0.03f);
            // The band reaches below the hem, whose centre dips to -0.88. Since g includes the
            // sleeves, any sleeve cloth at this height takes the rib colour too.
            p.Fill(Pen.Inter(g, Band(-0.95f, -0.7f)), Col.Dark(l.Main, 0.1f), 0.1f, true, 0.03f);
        });
        Designs.Add(Slot.BODY_UPPER, "sweater", (p, l, _) =>
        {
            var g = Pen.Union(Body(-0.8f, 4, 0.1f), Sleeves(0.95f, 0.1f));
            Garment(p, g, l.Main);
            // Clipping to the body alone leaves the sleeves plain, so these arguments must match
            // the Body call inside g. Folds come afterwards so that they darken the stripes as
            // well.
            Stripes(p, Body(-0.8f, 4, 0.1f), Col.A(l.Accent, 0.85f), 0.7f, 0.16f);
            Folds(p, g, l.Main);
            p.Fill(Pen.Inter(Sleeves(0.95f, 0.11f), Band(-1.2f, -0.9f)), l.Accent, 0.1f, true, 0.03f);
            p.Fill(Pen.Inter(g, Band(-0.95f, -0.68f)), l.Accent, 0.1f, true, 0.03f);
            // The oval taken out equals neckline 4, so the ribbed ring borders the neck opening
            // exactly.
            p.Fill(Pen.Minus(Pen.Oval(0, 2.2f, 0.48f, 0.26f), Pen.Oval(0, 2.3f, 0.32f, 0.16f)), l.Accent, 0.1f, true, 0.03f);
        });
        Designs.Add(Slot.BODY_UPPER, "offshoulder", (p, l, _) =>
        {
            var g = Pen.Inter(Shapes.Torso(0.07f), Band(-0.5f, 1.55f));
            var ruffle = Pen.Union(Pen.RRect(-1.45f, 1.25f, 1.45f, 1.7f, 0.2f), Pen.Inter(g, Band(1.2f, 2)));
            Garment(p, g, l.Main); Folds(p, g, l.Main);
            p.Fill(ruffle, l.Accent, 0.15f);
            // These strokes are not clipped, so their numbers must stay within the ruffle: x runs
            // from -1.2 to 1.25 and y from 1.28 to 1.5, inside a bar that spans 1.25 to 1.7.
            for (int i = -3; i <= 3; i++) p.Stroke(Pen.Curve((i * 0.4f, 1.28f), (i * 0.4f + 0.05f, 1.5f)), Col.A(Col.Dark(l.Accent, 0.3f), 0.4f), 0.03f);
            Dots(p, Pen.Inter(g, Band(-1, 1.25f)), Col.A(l.Accent, 0.9f));
        });
        Designs.Add(Slot.BODY_UPPER, "xmas_sweater", (p, l, _) =>
        {
            var g = Pen.Union(Body(-0.8f, 4, 0.1f), Sleeves(0.95f, 0.1f));
            Garment(p, g, l.Main); Folds(p, g, l.Main);
            var white = Col.Hex("#fffaf6");
            p.Inside(g, () =>
            {
                for (float x = -3; x <= 3; x += 0.3f) { p.Flat(Pen.Star(x, 0.45f, 0.1f, 0.05f, 4), white); p.Flat(Pen.Star(x + 0.15f, -0.35f, 0.08f, 0.04f, 4), white); }
                p.Flat(Pen.RRect(-4, 0.2f, 4, 0.28f, 0.001f), white); p.Flat(Pen.RRect(-4, -0.1f, 4, -0.02f, 0.001f), white);
            });
            var flake = Col.Hex("#fffaf6");
            // Each line passes through the pivot at (0, 1.3), so three turns of 0, 60 and 120
            // degrees give a six-armed snowflake.
            for (int i = 0; i < 3; i++) p.Stroke(Pen.Turned(Pen.Curve((0, 0.95f), (0, 1.65f)), i * 60, 0, 1.3f), flake, 0.07f);
            p.Fill(Pen.Inter(Sleeves(0.95f, 0.11f), Band(-1.2f, -0.9f)), l.Accent, 0.1f, true, 0.03f);
            p.Fill(Pen.Inter(g, Band(-0.95f, -0.68f)), l.Accent, 0.1f, true, 0.03f);
            p.Fill(Pen.Minus(Pen.Oval(0, 2.2f, 0.48f, 0.26f), Pen.Oval(0, 2.3f, 0.32f, 0.16f)), l.Accent, 0.1f, true, 0.03f);
        });

        // dresses: cover the lower body too
        Designs.AddDress("sundress", (p, l, _) =>
        {
            var top = Pen.Minus(Pen.Inter(Shapes.Torso(0.07f), Band(-0.1f, 1.72f)), Pen.Oval(0, 1.78f, 0.5f, 0.22f));
            var straps = Pen.Union(Pen.RRect(0.42f, 1.5f, 0.58f, 2.08f, 0.06f), Pen.RRect(-0.58f, 1.5f, -0.42f, 2.08f, 0.06f));
            var skirt = Skirt(0.1f, -3.3f, 1.75f);
            // The bodice ends at -0.1 and the skirt starts at 0.15, so they overlap and merge into
            // one outline. The accent band painted later covers this waist.
            var g = Pen.Union(top, skirt);
            Garment(p, straps, l.Main); Garment(p, g, l.Main); Folds(p, g, l.Main);
            Dots(p, g, Col.A(SKColors.White, 0.75f), 0.45f, 0.06f);
            p.Fill(Pen.Inter(g, Band(-0.05f, 0.22f)), l.Accent, 0.15f, true, 0.03f);
            Bow(p, 0.55f, 0.1f, 0.55f, l.Accent);
            // Pleats fan out from 0.22 to 0.45 apart and run to -3.4, just past the lowest hem
            // point of -3.36, so the clip ends them on the hem.
            p.Inside(skirt, () => { for (int i = -3; i <= 3; i++) p.Stroke(Pen.Curve((i * 0.22f, 0.0f), (i * 0.45f, -3.4f)), Col.A(Col.Dark(l.Main, 0.2f), 0.3f), 0.035f); });
        });
        Designs.AddDress("gown", (p, l, _) =>
        {
            var top = Body(-0.1f, 3, 0);
            var skirt = Skirt(0.15f, -7.45f, 2.7f, 0.2f);
            var g = Pen.Union(top, skirt);
            Garment(p, g, l.Main); Folds(p, g, l.Main);
            var puff = PuffSleeves(0.4f); Garment(p, puff, l.Main);
            p.Inside(skirt, () =>
            {
                for (int i = -4; i <= 4; i++) p.Stroke(Pen.Curve((i * 0.2f, 0.1f), (i * 0.45f, -3.5f), (i * 0.62f, -7.5f)), Col.A(Col.Dark(l.Main, 0.2f), 0.28f), 0.04f);
                // Keying by the main colour ties the sparkle layout to the colour variant, so the
                // same colour requests the same sequence.
                var rng = Rng.For("gown" + l.Main);
                for (int i = 0; i < 40; i++) p.Fill(Pen.Twinkle(rng.Range(-2.5f, 2.5f), rng.Range(-7.3f, -1.0f), rng.Range(0.04f, 0.09f)), Col.A(SKColors.White, 0.85f), 0, false);
            });
            p.Fill(Pen.Inter(g, Band(-0.05f, 0.25f)), l.Accent, 0.2f, true, 0.03f);
            p.Fill(Pen.SoftStar(0, 0.1f, 0.2f, 0.09f), Col.Hex("#ffe28a"), 0.3f, true, 0.02f);
            p.Stroke(Pen.Curve((-2.6f, -7.2f), (0, -7.55f), (2.6f, -7.2f)), Col.Light(l.Accent, 0.3f), 0.1f);
        });
        Designs.AddDress("tutu", (p, l, _) =>
        {
            var top = Pen.Minus(Pen.Inter(Shapes.Torso(0.07f), Band(0.0f, 1.72f)), Pen.Oval(0, 1.78f, 0.5f, 0.22f));
            var straps = Pen.Union(Pen.RRect(0.42f, 1.5f, 0.58f, 2.08f, 0.06f), Pen.RRect(-0.58f, 1.5f, -0.42f, 2.08f, 0.06f));
            SKPath tulle = new();
            for (int i = 0; i < 11; i++)
            {
                float x = -1.9f + i * 0.38f;
                // Eleven ovals, 0.6 wide and 0.38 apart, overlap into a scalloped edge from x =
                // -1.9 to 1.9. The outer ones are lifted by up to 0.15, from -1.45 to about -1.30,
                // so the edge curves upward at the sides.
                tulle = Pen.Union(tulle, Pen.Oval(x, -1.45f + MathF.Abs(x) * 0.08f, 0.3f, 0.42f));
            }
            tulle = Pen.Union(tulle, Skirt(0.15f, -1.4f, 1.8f, 0.05f));
            Garment(p, straps, l.Main);
            p.Fill(tulle, Col.Light(l.Main, 0.35f), 0.1f);
            p.Inside(tulle, () => { for (int i = -5; i <= 5; i++) p.Stroke(Pen.Curve((i * 0.15f, 0.1f), (i * 0.38f, -1.9f)), Col.A(Col.Dark(l.Main, 0.2f), 0.3f), 0.035f); });
            Garment(p, top, l.Main); Folds(p, top, l.Main);
            // Uses a slightly larger torso margin than the bodice (0.08 against 0.07), so the sash
            // covers the bodice's edge where it meets the tulle.
            p.Fill(Pen.Inter(Shapes.Torso(0.08f), Band(-0.05f, 0.25f)), l.Accent, 0.2f, true, 0.03f);
            Bow(p, 0, 1.55f, 0.5f, l.Accent);
        });
        Designs.AddDress("pinafore", (p, l, _) =>
        {
            var shirt = Pen.Union(Body(0.5f, 0), Sleeves(0.25f));
            p.Fill(shirt, Col.Hex("#fffaf6"), 0.12f);
            var bib = Pen.RRect(-0.62f, 0.1f, 0.62f, 1.4f, 0.12f);
            var straps = Pen.Union(Pen.RRect(0.5f, 1.2f, 0.7f, 2.0f, 0.06f), Pen.RRect(-0.7f, 1.2f, -0.5f, 2.0f, 0.06f));
            var skirt = Skirt(0.2f, -2.9f, 1.6f);
            var g = Pen.Union(Pen.Union(bib, skirt), straps);
            Garment(p, g, l.Main); Folds(p, skirt, l.Main);
            p.Fill(Pen.RRect(-0.35f, 0.45f, 0.35f, 1.05f, 0.1f), Col.Dark(l.Main, 0.08f), 0.1f, true, 0.025f);
            p.Fill(Pen.Heart(0, 0.75f, 0.16f), l.Accent, 0.3f, false);
            // The buttons sit on the strap centres at x = 0.6, at the height where the straps
            // (from 1.2) overlap the bib (up to 1.4).
            p.Fill(Pen.Circle(0.6f, 1.3f, 0.07f), l.Accent, 0.3f, true, 0.015f); p.Fill(Pen.Circle(-0.6f, 1.3f, 0.07f), l.Accent, 0.3f, true, 0.015f);
            p.Fill(Pen.Inter(skirt, Band(-3.2f, -2.6f)), l.Accent, 0.1f, true, 0.03f);
        });
        Designs.AddDress("sweaterdress", (p, l, _) =>
        {
            var g = Pen.Union(Pen.Union(Body(-0.2f, 4, 0), Skirt(0.3f, -2.6f, 1.3f, 0.06f)), Sleeves(0.95f, 0.1f));
            Garment(p, g, l.Main); Folds(p, g, l.Main);
            p.Inside(g, () => { for (float x = -2; x <= 2; x += 0.28f) p.Stroke(Pen.Curve((x, 2.2f), (x * 1.1f, -2.8f)), Col.A(Col.Dark(l.Main, 0.2f), 0.25f), 0.04f); });
            p.Fill(Pen.Inter(g, Band(-2.9f, -2.35f)), l.Accent, 0.1f, true, 0.03f);
            p.Fill(Pen.Inter(Sleeves(0.95f, 0.11f), Band(-1.2f, -0.9f)), l.Accent, 0.1f, true, 0.03f);
            p.Fill(Pen.Minus(Pen.Oval(0, 2.22f, 0.5f, 0.3f), Pen.Oval(0, 2.3f, 0.32f, 0.16f)), l.Accent, 0.1f, true, 0.03f);
        });
        Designs.AddDress("santa", (p, l, _) =>
        {
            var g = Pen.Union(Pen.Union(Body(-0.2f, 3, 0), Skirt(0.2f, -2.9f, 1.7f)), Sleeves(0.9f, 0.1f));
            Garment(p, g, l.Main); Folds(p, g, l.Main);
            p.Fill(Pen.Inter(g, Band(-0.1f, 0.25f)), Col.Hex("#3a2a2e"), 0.2f, true, 0.03f);
            p.Fill(Pen.RRect(-0.22f, -0.12f, 0.22f, 0.27f, 0.04f), Col.Hex("#ffd76a"), 0.3f, true, 0.025f);
            // The hem is rebuilt with a half-width of 1.75 instead of 1.7, and the cuffs below use
            // 0.14 instead of 0.1, so the fur stands out beyond the cloth.
            Fur(p, Pen.Inter(Skirt(0.2f, -2.9f, 1.75f), Band(-3.2f, -2.5f)));
            Fur(p, Pen.Inter(Sleeves(0.9f, 0.14f), Band(-1.1f, -0.75f)));
            // The rectangle removes everything above 1.95, leaving the lower half of the oval as a
            // collar. The front strip overlaps it and stops at 0.3, just above the buckle's top
            // edge at 0.27.
            Fur(p, Pen.Minus(Pen.Union(Pen.Oval(0, 1.95f, 0.95f, 0.42f), Pen.RRect(-0.15f, 0.3f, 0.15f, 1.8f, 0.06f)), Pen.RRect(-2, 1.95f, 2, 3, 0.001f)));
        });
        Designs.AddDress("elf", (p, l, _) =>
        {
            var top = Body(0.0f, 1, 0);
            var skirt = Pen.Smooth(true, (-0.85f, 0.25f), (0.85f, 0.25f), (1.6f, -2.0f), (1.25f, -2.5f), (0.8f, -2.1f), (0.4f, -2.6f), (0, -2.15f), (-0.4f, -2.6f), (-0.8f, -2.1f), (-1.25f, -2.5f), (-1.6f, -2.0f));
            var g = Pen.Union(Pen.Union(top, skirt), Sleeves(0.3f, 0.08f));
            Garment(p, g, l.Main); Folds(p, g, l.Main);
            p.Fill(Pen.Inter(g, Band(-0.05f, 0.3f)), l.Accent, 0.2f, true, 0.03f);
            // The x values repeat the four hanging points of the zigzag skirt, so moving a point
            // means moving its bell. The centre has a notch at -2.15 and gets none.
            foreach (var x in new[] { -1.25f, -0.4f, 0.4f, 1.25f }) p.Fill(Pen.Circle(x, -2.6f, 0.12f), Col.Hex("#ffd76a"), 0.4f, true, 0.02f);
            p.Fill(Pen.Inter(Sleeves(0.3f, 0.1f), Band(0.9f, 1.15f)), l.Accent, 0.2f, true, 0.03f);
            // Nearly the V neckline's own shape, set 0.05 lower, so it fills the opening and its
            // tip shows just below it.
            p.Fill(Pen.Smooth(true, (-0.42f, 2.15f), (0.42f, 2.15f), (0, 1.25f)), Col.Hex("#fffaf6"), 0.1f, true, 0.03f);
        });
        Designs.AddDress("sailor", (p, l, _) =>
        {
            var top = Pen.Union(Body(-0.1f, 1, 0), Sleeves(0.26f));
            var skirt = Skirt(0.1f, -2.7f, 1.65f);
            var g = Pen.Union(top, skirt);
            Garment(p, g, Col.Hex("#fffaf6"));
            Folds(p, g, Col.Hex("#fffaf6"));
            // The whole dress is first filled white, then the skirt is painted again in the main
            // colour, so the top and sleeves stay white.
            p.Fill(skirt, l.Main, 0.18f);
            p.Inside(skirt, () => { for (int i = -4; i <= 4; i++) p.Stroke(Pen.Curve((i * 0.2f, 0.1f), (i * 0.4f, -2.8f)), Col.A(Col.Dark(l.Main, 0.3f), 0.4f), 0.035f); });
            // Subtracting the same V that Body removed keeps the neck open under the collar.
            var collar = Pen.Minus(Pen.Smooth(true, (-0.95f, 2.0f), (0.95f, 2.0f), (0.7f, 1.2f), (0, 0.9f), (-0.7f, 1.2f)), Neckline(1));
            p.Fill(collar, l.Main, 0.15f, true, 0.03f);
            p.Stroke(Pen.Curve((-0.8f, 1.85f), (-0.55f, 1.3f), (0, 1.05f), (0.55f, 1.3f), (0.8f, 1.85f)), SKColors.White, 0.04f);
            Bow(p, 0, 1.15f, 0.55f, l.Accent);
        });
    }
}

/*
 * Draws the jewellery, hats and hand-held props that can be put on a figure, as vector shapes in
 * one shared coordinate space where y grows upwards. Register hands Designs one drawing delegate
 * per slot and name, so nothing is painted until such a delegate is invoked with a pen, a set of
 * colours and a part number. Inside a delegate the order of calls is the layering, with later
 * shapes covering earlier ones. The small helpers for gems, flowers, ears and bows keep repeated
 * details alike. Props in the hand are mostly split in two parts, which must agree on the same
 * hand anchor to line up.
 */
using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Head pieces, earrings, necklaces and things held in the hand.</summary>
public static class Accessories
{
    /// <summary>
    /// Fixed colours for metal, pearl and trim, which stay the same whatever Main and Accent
    /// colours a design is drawn with.
    /// </summary>
    static readonly SKColor Gold = Col.Hex("#ffd36e"), Pearl = Col.Hex("#fff6f0"), Silver = Col.Hex("#dfe3f0");

    /// <summary>
    /// A round stone with a white highlight towards the upper left. Offset and size of the
    /// highlight scale with the radius, so it stays inside: its far edge lies about 0.495r + 0.3r =
    /// 0.795r from the centre.
    /// </summary>
    static void Gem(Pen p, float x, float y, float r, SKColor c)
    {
        p.Fill(Pen.Circle(x, y, r), c, 0.45f, true, 0.015f);
        p.Dot(x - r * 0.35f, y + r * 0.35f, r * 0.3f, Col.A(SKColors.White, 0.9f));
    }

    /// <summary>
    /// Shares the flower shape of LowerItems, so a change to FlowerDot also alters the flower
    /// crown, the sun hat and the bouquet.
    /// </summary>
    static void Flower(Pen p, float x, float y, float r, SKColor c) => LowerItems.FlowerDot(p, x, y, r, c);

    /// <summary>
    /// Runs the drawing once per ear, left first, passing the point the earring hangs from and the
    /// side as -1 or 1. Designs draw downwards from that point by subtracting from y. Shapes are
    /// repeated at the second ear, not mirrored.
    /// </summary>
    static void EachEar(Action<float, float, float> draw)
    {
        // The hanging point is 0.3 below the ear anchor and shifted 0.02 sideways, in opposite
        // directions for the two ears.
        draw(L.EarL.x - 0.02f, L.EarL.y - 0.3f, -1);
        draw(L.EarR.x + 0.02f, L.EarR.y - 0.3f, 1);
    }

    /// <summary>
    /// Stores the delegates only. Each one reads its colours when it is invoked, so one design
    /// serves any colour set.
    /// </summary>
    public static void Register()
    {
        // ----- head -----
        Designs.Add(Slot.HEAD_FACE, "tiara", (p, l, _) =>
        {
            // An open curve that is stroked twice: first wide in the line colour, then narrower in
            // the main colour, so a rim of the first stroke remains as the outline. Swapping the
            // two strokes would hide the coloured one. The other bands, hoops and antlers use the
            // same pair.
            var band = Pen.Smooth(false, (-1.7f, 6.95f), (0, 7.45f), (1.7f, 6.95f));
            p.Stroke(band, Col.Line(l.Main), 0.14f); p.Stroke(band, l.Main, 0.09f);
            // A closed outline with three peaks, the middle one highest at 8.1. Its lower edge
            // dips to the band's height, so the crown, painted second, covers the middle of the
            // band and leaves no gap.
            var crown = Pen.Smooth(true, (-0.7f, 7.3f), (-0.55f, 7.75f), (-0.25f, 7.55f), (0, 8.1f), (0.25f, 7.55f), (0.55f, 7.75f), (0.7f, 7.3f), (0, 7.42f));
            p.Fill(crown, l.Main, 0.35f);
            Gem(p, 0, 7.62f, 0.12f, l.Accent); Gem(p, -0.45f, 7.48f, 0.07f, l.Accent2); Gem(p, 0.45f, 7.48f, 0.07f, l.Accent2);
        });
        Designs.Add(Slot.HEAD_FACE, "bow", (p, l, _) =>
        {
            // Centre of the knot. Both loops and the knot are placed from it, so moving the bow
            // needs only these two values, apart from the spots, which also follow them.
            float x = 1.35f, y = 7.2f;
            var left = Pen.Smooth(true, (x, y), (x - 0.75f, y + 0.5f), (x - 0.8f, y - 0.35f));
            var right = Pen.Smooth(true, (x, y), (x + 0.75f, y + 0.5f), (x + 0.8f, y - 0.35f));
            p.Fill(left, l.Main, 0.3f); p.Fill(right, l.Main, 0.3f);
            // The spots are clipped to both loops together, so one near an edge is cut off by the
            // fabric instead of spilling over it.
            p.Inside(Pen.Union(left, right), () => { p.Dot(x - 0.45f, y + 0.1f, 0.09f, Col.A(SKColors.White, 0.8f)); p.Dot(x + 0.45f, y + 0.1f, 0.09f, Col.A(SKColors.White, 0.8f)); p.Dot(x + 0.25f, y - 0.15f, 0.07f, Col.A(SKColors.White, 0.8f)); p.Dot(x - 0.3f, y - 0.17f, 0.07f, Col.A(SKColors.White, 0.8f)); });
            // Painted last to cover the point where the two loops meet.
            p.Fill(Pen.Circle(x, y, 0.2f), Col.Dark(l.Main, 0.1f), 0.3f);
        });
        Designs.Add(Slot.HEAD_FACE, "flower_crown", (p, l, _) =>
        {
            var band = Pen.Smooth(false, (-2.35f, 6.2f), (-1.3f, 7.1f), (0, 7.4f), (1.3f, 7.1f), (2.35f, 6.2f));
            p.Stroke(band, Col.Hex("#5fae7a"), 0.1f);
            for (int i = 0; i < 9; i++)
            {
                // Dividing by 8 spreads nine flowers over the whole half ellipse, both ends
                // included. The angle falls from pi to 0, so they run left to right: i = 0 lands
                // at (-2.3, 6.2), i = 4 at (0, 7.35) and i = 8 at (2.3, 6.2), close to the band.
                float t = i / 8f, a = MathF.PI * (1 - t);
                float x = MathF.Cos(a) * 2.3f, y = 6.2f + MathF.Sin(a) * 1.15f;
                // The leaf goes down before its flower, which then covers the leaf's inner end.
                p.Fill(Pen.Turned(Pen.Oval(x + 0.15f, y - 0.1f, 0.16f, 0.07f), 30, x, y), Col.Hex("#7cc493"), 0.2f, true, 0.015f);
                // Size alternates by twos and colour by threes, so the accent flowers at 0, 3 and
                // 6 are large, small and large.
                Flower(p, x, y, i % 2 == 0 ? 0.3f : 0.22f, i % 3 == 0 ? l.Accent : l.Main);
            }
        });
        Designs.Add(Slot.HEAD_FACE, "headband", (p, l, _) =>
        {
            var band = Pen.Smooth(false, (-2.35f, 5.6f), (-1.6f, 7.0f), (0, 7.58f), (1.6f, 7.0f), (2.35f, 5.6f));
            p.Stroke(band, Col.Line(l.Main), 0.3f); p.Stroke(band, l.Main, 0.24f);
            p.Stroke(Pen.Smooth(false, (-1.5f, 7.05f), (0, 7.62f), (1.5f, 7.05f)), Col.A(SKColors.White, 0.45f), 0.06f);
            UpperBow(p, -1.45f, 7.1f, 0.9f, l.Accent);
        });
        Designs.Add(Slot.HEAD_FACE, "beret", (p, l, _) =>
        {
            // Turned about its own centre, so the cap tilts without moving.
            var b = Pen.Turned(Pen.Oval(0.35f, 7.35f, 2.1f, 0.75f), -8, 0.35f, 7.35f);
            p.Fill(b, l.Main, 0.22f);
            p.Fill(Pen.Smooth(true, (0.4f, 8.0f), (0.5f, 8.35f), (0.62f, 8.0f)), Col.Dark(l.Main, 0.1f), 0.2f, true, 0.025f);
            // Clipped to the cap so that the wide crease cannot cross its outline.
            p.Inside(b, () => p.Stroke(Pen.Curve((-1.6f, 7.0f), (0.4f, 6.75f), (2.3f, 7.2f)), Col.A(Col.Dark(l.Main, 0.3f), 0.4f), 0.08f));
            p.Fill(Pen.SoftStar(1.4f, 7.3f, 0.22f, 0.1f), l.Accent, 0.3f, true, 0.02f);
        });
        Designs.Add(Slot.HEAD_FACE, "cat_ears", (p, l, _) =>
        {
            var band = Pen.Smooth(false, (-2.3f, 5.8f), (-1.5f, 7.1f), (0, 7.6f), (1.5f, 7.1f), (2.3f, 5.8f));
            p.Stroke(band, Col.Line(l.Main), 0.16f); p.Stroke(band, l.Main, 0.1f);
            // Multiplying each x by s draws the same ear on the other side, so both ears are
            // edited in one place.
            foreach (var s in new[] { -1f, 1f })
            {
                var ear = Pen.Smooth(true, (s * 0.75f, 7.45f), (s * 1.35f, 8.6f), (s * 1.75f, 7.05f));
                p.Fill(ear, l.Main, 0.2f);
                p.Fill(Pen.Smooth(true, (s * 0.95f, 7.45f), (s * 1.35f, 8.25f), (s * 1.58f, 7.25f)), l.Accent, 0.2f, false);
            }
        });
        Designs.Add(Slot.HEAD_FACE, "bunny_ears", (p, l, _) =>
        {
            var band = Pen.Smooth(false, (-2.3f, 5.8f), (-1.5f, 7.1f), (0, 7.6f), (1.5f, 7.1f), (2.3f, 5.8f));
            p.Stroke(band, Col.Line(l.Main), 0.16f); p.Stroke(band, l.Main, 0.1f);
            foreach (var s in new[] { -1f, 1f })
            {
                // The pivot is near the ear's foot at y = 7.5, not at its centre of 8.45, so the
                // tip swings while the foot stays on the band. The inner ear below repeats the
                // pivot and angle; change them together or it slides out of place.
                var ear = Pen.Turned(Pen.Oval(s * 0.75f, 8.45f, 0.36f, 1.1f), -s * 12, s * 0.75f, 7.5f);
                p.Fill(ear, l.Main, 0.2f);
                p.Fill(Pen.Turned(Pen.Oval(s * 0.75f, 8.45f, 0.18f, 0.8f), -s * 12, s * 0.75f, 7.5f), l.Accent, 0.2f, false);
            }
        });
        Designs.Add(Slot.HEAD_FACE, "sun_hat", (p, l, _) =>
        {
            var brim = Pen.Oval(0, 7.0f, 3.4f, 0.62f);
            var crown = Pen.Sym((0, 8.5f), (1.1f, 8.4f), (1.6f, 7.6f), (1.65f, 7.05f), (0, 7.0f));
            p.Fill(brim, l.Main, 0.15f); p.Fill(crown, l.Main, 0.2f);
            // The ribbon is a rectangle wider than the crown, cut to the crown's shape, so its
            // ends follow the sloping sides exactly. The witch hat's ribbon is made the same way.
            p.Fill(Pen.Inter(crown, Pen.RRect(-2, 7.05f, 2, 7.42f, 0.001f)), l.Accent, 0.2f, true, 0.03f);
            Flower(p, 1.3f, 7.3f, 0.3f, l.Accent2);
        });
        Designs.Add(Slot.HEAD_FACE, "star_clips", (p, l, _) =>
        {
            // Each entry is x, y, radius and tilt. The highlight is derived from the radius, so a
            // clip can be resized by its entry alone.
            foreach (var (x, y, r, a) in new[] { (1.2f, 6.3f, 0.26f, 10f), (1.75f, 5.85f, 0.2f, -12f), (-1.6f, 6.2f, 0.22f, 5f) })
            {
                p.Fill(Pen.SoftStar(x, y, r, r * 0.5f, 5, a), l.Main, 0.35f, true, 0.02f);
                p.Dot(x - r * 0.25f, y + r * 0.2f, r * 0.15f, Col.A(SKColors.White, 0.85f));
            }
        });
        Designs.Add(Slot.HEAD_FACE, "witch_hat", (p, l, _) =>
        {
            var brim = Pen.Oval(0.1f, 7.15f, 2.9f, 0.45f);
            var cone = Pen.Smooth(true, (-1.45f, 7.2f), (-0.6f, 8.6f), (0.4f, 9.7f), (1.1f, 9.5f), (0.9f, 8.7f), (1.5f, 7.2f));
            p.Fill(brim, l.Main, 0.2f); p.Fill(cone, l.Main, 0.22f);
            p.Fill(Pen.Inter(cone, Pen.RRect(-2, 7.2f, 2, 7.55f, 0.001f)), l.Accent, 0.2f, true, 0.03f);
            p.Fill(Pen.SoftStar(0.35f, 8.3f, 0.22f, 0.1f), Gold, 0.3f, true, 0.02f);
        });
        Designs.Add(Slot.HEAD_FACE, "santa_hat", (p, l, _) =>
        {
            var cone = Pen.Smooth(true, (-2.1f, 7.1f), (-1.2f, 8.4f), (0.4f, 8.9f), (1.6f, 8.3f), (2.4f, 7.1f), (0, 7.4f));
            var tip = Pen.Smooth(true, (0.8f, 8.8f), (2.0f, 8.6f), (2.6f, 7.6f), (2.3f, 7.3f), (1.6f, 8.1f));
            // Cone and drooping tip are merged before filling, so they are painted as one piece
            // with no line where they overlap.
            p.Fill(Pen.Union(cone, tip), l.Main, 0.22f);
            p.Fill(Pen.Circle(2.45f, 7.3f, 0.36f), Pearl, 0.15f, true, null, Col.Hex("#d9cfd6"));
            // The fur trim comes last because it has to cover the hat's lower edge, and it also
            // overlaps the inner side of the bobble.
            p.Fill(Pen.RRect(-2.35f, 6.75f, 2.5f, 7.45f, 0.35f), Pearl, 0.15f, true, null, Col.Hex("#d9cfd6"));
        });
        Designs.Add(Slot.HEAD_FACE, "antlers", (p, l, _) =>
        {
            // The band takes the accent colour here, since the main colour belongs to the antlers.
            var band = Pen.Smooth(false, (-2.3f, 5.8f), (-1.5f, 7.1f), (0, 7.6f), (1.5f, 7.1f), (2.3f, 5.8f));
            p.Stroke(band, Col.Line(l.Accent), 0.16f); p.Stroke(band, l.Accent, 0.1f);
            foreach (var s in new[] { -1f, 1f })
            {
                var stem = Pen.Curve((s * 1.1f, 7.3f), (s * 1.4f, 8.2f), (s * 1.3f, 9.0f));
                var b1 = Pen.Curve((s * 1.38f, 8.0f), (s * 1.85f, 8.35f), (s * 2.0f, 8.8f));
                var b2 = Pen.Curve((s * 1.35f, 8.55f), (s * 0.95f, 8.9f));
                // The stem is painted first, so both side branches lie over it where they join.
                foreach (var b in new[] { stem, b1, b2 }) { p.Stroke(b, Col.Line(l.Main), 0.24f); p.Stroke(b, l.Main, 0.17f); }
                p.Fill(Pen.Oval(s * 1.75f, 7.3f, 0.26f, 0.16f), l.Main, 0.2f, true, 0.025f);
            }
            p.Fill(Pen.Circle(-0.9f, 7.35f, 0.14f), Col.Hex("#e8505b"), 0.4f, true, 0.02f);
            p.Fill(Pen.Circle(0.9f, 7.35f, 0.14f), Col.Hex("#e8505b"), 0.4f, true, 0.02f);
        });
        Designs.Add(Slot.HEAD_FACE, "holly_tiara", (p, l, _) =>
        {
            var band = Pen.Smooth(false, (-1.8f, 6.95f), (0, 7.45f), (1.8f, 6.95f));
            p.Stroke(band, Col.Line(Gold), 0.13f); p.Stroke(band, Gold, 0.08f);
            foreach (var s in new[] { -1f, 1f })
            {
                var leaf = Pen.Turned(Pen.Smooth(true, (0, 7.55f), (s * 0.3f, 7.8f), (s * 0.75f, 7.75f), (s * 0.4f, 7.45f)), 0, 0, 7.5f);
                p.Fill(leaf, l.Main, 0.2f);
            }
            // With radius 0.11 the berries nearly touch: the lower two are 0.24 apart and the
            // upper one about 0.225 from each, just over the 0.22 of two radii. They also hide the
            // point where the leaves meet.
            foreach (var (x, y) in new[] { (-0.12f, 7.55f), (0.12f, 7.55f), (0, 7.74f) }) Gem(p, x, y, 0.11f, l.Accent);
            p.Fill(Pen.Twinkle(1.05f, 7.45f, 0.18f), Pearl, 0.1f, true, 0.02f);
            p.Fill(Pen.Twinkle(-1.05f, 7.45f, 0.18f), Pearl, 0.1f, true, 0.02f);
        });

        // ----- ears -----
        Designs.Add(Slot.EARS, "studs", (p, l, _) => EachEar((x, y, s) => Gem(p, x, y + 0.05f, 0.1f, l.Main)));
        Designs.Add(Slot.EARS, "hoops", (p, l, _) => EachEar((x, y, s) =>
        {
            // Centre 0.25 below the hanging point with radius 0.26, so the top of the ring passes
            // just through the ear.
            var hoop = Pen.Circle(x, y - 0.25f, 0.26f);
            p.Stroke(hoop, Col.Line(l.Main), 0.09f); p.Stroke(hoop, l.Main, 0.055f);
        }));
        Designs.Add(Slot.EARS, "pearl_drops", (p, l, _) => EachEar((x, y, s) =>
        {
            // The wire ends at y - 0.28 while the pearl's top is at y - 0.25, so the pearl,
            // painted later, covers the wire's end. The other dangling designs overlap in the same
            // way; keep that when changing a length.
            p.Stroke(Pen.Curve((x, y), (x, y - 0.28f)), Gold, 0.035f);
            Gem(p, x, y, 0.06f, Gold); Gem(p, x, y - 0.38f, 0.13f, l.Main);
        }));
        Designs.Add(Slot.EARS, "star_dangles", (p, l, _) => EachEar((x, y, s) =>
        {
            p.Stroke(Pen.Curve((x, y), (x, y - 0.3f)), Gold, 0.035f);
            p.Fill(Pen.SoftStar(x, y - 0.45f, 0.2f, 0.09f), l.Main, 0.35f, true, 0.02f);
        }));
        Designs.Add(Slot.EARS, "heart_dangles", (p, l, _) => EachEar((x, y, s) =>
        {
            p.Stroke(Pen.Curve((x, y), (x, y - 0.28f)), Silver, 0.035f);
            p.Fill(Pen.Heart(x, y - 0.46f, 0.18f), l.Main, 0.35f, true, 0.02f);
        }));
        Designs.Add(Slot.EARS, "cherries", (p, l, _) => EachEar((x, y, s) =>
        {
            p.Stroke(Pen.Curve((x, y), (x - 0.1f, y - 0.3f), (x - 0.18f, y - 0.5f)), Col.Hex("#5fae7a"), 0.04f);
            p.Stroke(Pen.Curve((x, y), (x + 0.1f, y - 0.32f), (x + 0.18f, y - 0.46f)), Col.Hex("#5fae7a"), 0.04f);
            Gem(p, x - 0.18f, y - 0.58f, 0.12f, l.Main); Gem(p, x + 0.18f, y - 0.56f, 0.12f, l.Main);
        }));
        Designs.Add(Slot.EARS, "tassels", (p, l, _) => EachEar((x, y, s) =>
        {
            Gem(p, x, y, 0.08f, Gold);
            var t = Pen.Smooth(true, (x, y - 0.08f), (x + 0.14f, y - 0.75f), (x, y - 0.82f), (x - 0.14f, y - 0.75f));
            p.Fill(t, l.Main, 0.25f);
            // Five threads fan out from 0.03 to 0.05 apart and run to y - 0.85, past the tassel's
            // end at about y - 0.82; the clip trims the excess.
            p.Inside(t, () => { for (int i = -2; i <= 2; i++) p.Stroke(Pen.Curve((x + i * 0.03f, y - 0.2f), (x + i * 0.05f, y - 0.85f)), Col.A(Col.Dark(l.Main, 0.3f), 0.5f), 0.015f); });
        }));

        // ----- neck -----
        Designs.Add(Slot.NECK, "heart_pendant", (p, l, _) =>
        {
            var chain = Pen.Curve((-0.42f, 2.1f), (-0.3f, 1.55f), (0, 1.32f), (0.3f, 1.55f), (0.42f, 2.1f));
            p.Stroke(chain, Gold, 0.035f);
            p.Fill(Pen.Heart(0, 1.15f, 0.2f), l.Main, 0.4f, true, 0.02f);
            p.Dot(-0.06f, 1.2f, 0.04f, Col.A(SKColors.White, 0.85f));
        });
        Designs.Add(Slot.NECK, "pearls", (p, l, _) =>
        {
            for (int i = 0; i <= 12; i++)
            {
                // Angles from 1.05 to 1.95 pi follow the lower half of an ellipse, stopping short
                // of its ends. The middle pearl, i = 6, has angle 1.5 pi and hangs at (0, 1.4).
                // Steps are equal in angle, not distance, so pearls overlap slightly at the bottom
                // and spread a little towards the neck.
                float t = i / 12f, a = MathF.PI * (1.05f + 0.9f * t);
                Gem(p, MathF.Cos(a) * 0.55f, 2.1f + MathF.Sin(a) * 0.7f, 0.075f, l.Main);
            }
        });
        Designs.Add(Slot.NECK, "choker", (p, l, _) =>
        {
            p.Fill(Pen.RRect(-0.38f, 2.28f, 0.38f, 2.48f, 0.06f), l.Main, 0.25f, true, 0.02f);
            p.Stroke(Pen.Curve((0, 2.3f), (0, 2.12f)), Gold, 0.03f);
            p.Fill(Pen.SoftStar(0, 2.0f, 0.14f, 0.06f), l.Accent, 0.35f, true, 0.015f);
        });
        Designs.Add(Slot.NECK, "bow_tie", (p, l, _) => UpperBow(p, 0, 2.05f, 0.9f, l.Main));
        Designs.Add(Slot.NECK, "scarf", (p, l, _) =>
        {
            var wrap = Pen.Smooth(true, (-0.95f, 2.3f), (0, 2.05f), (0.95f, 2.3f), (0.85f, 1.7f), (0, 1.45f), (-0.85f, 1.7f));
            var tail = Pen.Smooth(true, (0.3f, 1.8f), (0.75f, 1.6f), (0.85f, 0.2f), (0.4f, 0.2f));
            // The tail is filled first so that the wrap lies over its upper end.
            p.Fill(tail, l.Main, 0.2f); p.Fill(wrap, l.Main, 0.2f);
            // The stripes cover more than the scarf's height and width, and the clip drops what
            // lies outside. Clipping to both pieces at once keeps the stripes level from wrap to
            // tail.
            p.Inside(Pen.Union(tail, wrap), () => { for (float y = -1; y < 3; y += 0.3f) p.Flat(Pen.RRect(-2, y, 2, y + 0.1f, 0.001f), Col.A(l.Accent, 0.7f)); });
            // The outlines are stroked again because the stripes have painted over their inner
            // edge.
            p.Stroke(tail, Col.Line(l.Main), 0.035f); p.Stroke(wrap, Col.Line(l.Main), 0.035f);
        });
        Designs.Add(Slot.NECK, "star_chain", (p, l, _) =>
        {
            p.Stroke(Pen.Curve((-0.45f, 2.1f), (-0.32f, 1.35f), (0, 1.05f), (0.32f, 1.35f), (0.45f, 2.1f)), Silver, 0.03f);
            p.Fill(Pen.SoftStar(0, 0.92f, 0.22f, 0.1f), l.Main, 0.4f, true, 0.02f);
        });
        Designs.Add(Slot.NECK, "ribbon", (p, l, _) =>
        {
            p.Fill(Pen.RRect(-0.37f, 2.3f, 0.37f, 2.46f, 0.05f), l.Main, 0.25f, true, 0.02f);
            UpperBow(p, 0.3f, 2.35f, 0.45f, l.Main);
        });
        Designs.Add(Slot.NECK, "locket", (p, l, _) =>
        {
            p.Stroke(Pen.Curve((-0.42f, 2.1f), (-0.3f, 1.45f), (0, 1.2f), (0.3f, 1.45f), (0.42f, 2.1f)), Gold, 0.035f);
            p.Fill(Pen.Oval(0, 1.0f, 0.2f, 0.25f), Gold, 0.35f, true, 0.02f);
            Gem(p, 0, 1.0f, 0.09f, l.Main);
        });

        // ----- hand: main part (0) over the hand, lower part (1) behind the body -----
        Designs.Add(Slot.HAND, "handbag", (p, l, part) =>
        {
            // Both parts start from this anchor. Part 1 draws its piece and returns; any other
            // part draws the bag.
            var h = L.HandR;
            // The strap goes behind the fingers; the bag hangs in front of the skirt, where it can be seen.
            if (part == 1) { var strap = Pen.Curve((h.x - 0.3f, h.y - 0.3f), (h.x, h.y + 0.32f), (h.x + 0.3f, h.y - 0.3f)); p.Stroke(strap, Col.Line(l.Accent), 0.13f); p.Stroke(strap, l.Accent, 0.085f); return; }
            // a bag big enough to read at phone size: body, flap, clasp and a stitched trim
            var bag = Pen.RRect(h.x - 0.66f, h.y - 1.5f, h.x + 0.66f, h.y - 0.3f, 0.22f);
            p.Fill(bag, l.Main, 0.22f);
            // The flap's outline is wider than the bag, 0.8 against 0.66 each side, and is cut to
            // the bag so that it takes over the rounded corners.
            var flap = Pen.Inter(bag, Pen.Smooth(true, (h.x - 0.8f, h.y - 0.2f), (h.x + 0.8f, h.y - 0.2f), (h.x + 0.7f, h.y - 0.75f), (h.x, h.y - 0.98f), (h.x - 0.7f, h.y - 0.75f)));
            p.Fill(flap, Col.Dark(l.Main, 0.1f), 0.15f, true, 0.03f);
            p.Inside(bag, () => p.Stroke(Pen.Curve((h.x - 0.52f, h.y - 1.34f), (h.x, h.y - 1.38f), (h.x + 0.52f, h.y - 1.34f)), Col.A(l.Accent, 0.85f), 0.035f));
            p.Gloss(Pen.RRect(h.x - 0.5f, h.y - 0.6f, h.x - 0.36f, h.y - 0.4f, 0.06f), 0.5f);
            Gem(p, h.x, h.y - 0.95f, 0.12f, Gold);
        }, Slot.HAND_LOWER);
        Designs.Add(Slot.HAND, "balloon", (p, l, part) =>
        {
            var h = L.HandR;
            // The front part is only a small band across the hand, which covers the start of the
            // string drawn in the other part.
            if (part == 0) { p.Fill(Pen.RRect(h.x - 0.2f, h.y - 0.04f, h.x + 0.2f, h.y + 0.06f, 0.04f), l.Accent, 0.2f, true, 0.015f); return; }
            p.Stroke(Pen.Curve((h.x, h.y), (h.x + 0.3f, h.y + 1.6f), (h.x + 0.55f, h.y + 3.2f)), Col.Hex("#b8a9c9"), 0.03f);
            var b = Pen.Heart(h.x + 0.6f, h.y + 3.85f, 0.65f);
            p.Fill(b, l.Main, 0.3f);
            p.Gloss(Pen.Oval(h.x + 0.35f, h.y + 4.15f, 0.14f, 0.09f), 0.7f);
        }, Slot.HAND_LOWER);
        Designs.Add(Slot.HAND, "bouquet", (p, l, part) =>
        {
            var h = L.HandR;
            if (part == 0) { p.Fill(Pen.Smooth(true, (h.x - 0.3f, h.y + 0.25f), (h.x + 0.3f, h.y + 0.25f), (h.x + 0.12f, h.y - 0.5f), (h.x - 0.12f, h.y - 0.5f)), l.Accent, 0.25f); LowerItems.Bow2(p, h.x, h.y + 0.1f, Col.Light(l.Accent, 0.3f), 1.2f); return; }
            // The stems leave one point below the hand and fan out to 0.3 on either side, where
            // the flowers hide their tops.
            for (int i = -2; i <= 2; i++) p.Stroke(Pen.Curve((h.x, h.y - 0.4f), (h.x + i * 0.15f, h.y + 0.6f)), Col.Hex("#6dbb86"), 0.05f);
            foreach (var (dx, dy, c) in new[] { (-0.35f, 0.75f, l.Main), (0.3f, 0.8f, l.Accent2), (0, 1.05f, l.Main), (-0.1f, 0.55f, l.Accent2), (0.4f, 0.45f, l.Main) })
                Flower(p, h.x + dx, h.y + dy, 0.28f, c);
        }, Slot.HAND_LOWER);
        Designs.Add(Slot.HAND, "bracelets", (p, l, _) =>
        {
            foreach (var s in new[] { -1f, 1f })
            {
                // The point is measured on the right arm, near its end, and mirrored through s for
                // the left one, so both bracelets fit only while the arms are symmetric.
                var w = Shapes.Along(L.ArmR, 0.93f);
                var band = Pen.Turned(Pen.RRect(s * w.x - 0.2f, w.y - 0.06f, s * w.x + 0.2f, w.y + 0.06f, 0.05f), s * -12, s * w.x, w.y);
                p.Fill(band, l.Main, 0.35f, true, 0.02f);
                Gem(p, s * w.x, w.y, 0.05f, l.Accent);
            }
        });
        Designs.Add(Slot.HAND, "lollipop", (p, l, part) =>
        {
            var h = L.HandR;
            // Repeats the short piece of stick that crosses the hand, so the stick appears in
            // front while the sweet stays behind.
            if (part == 0) { p.Stroke(Pen.Curve((h.x - 0.02f, h.y - 0.3f), (h.x + 0.03f, h.y + 0.1f)), Col.Line(Pearl), 0.12f); p.Stroke(Pen.Curve((h.x - 0.02f, h.y - 0.3f), (h.x + 0.03f, h.y + 0.1f)), Pearl, 0.08f); return; }
            p.Stroke(Pen.Curve((h.x, h.y - 0.2f), (h.x + 0.1f, h.y + 1.0f)), Pearl, 0.08f);
            var c = Pen.Circle(h.x + 0.12f, h.y + 1.35f, 0.48f);
            p.Fill(c, l.Main, 0.25f);
            // One curved stroke is turned about the sweet's centre in steps of 60 degrees, from 0
            // to 300, giving an even swirl. Its end reaches the rim, 0.48 from the centre, so the
            // clip is needed to cut off the stroke's width.
            p.Inside(c, () => { for (int i = 0; i < 6; i++) p.Stroke(Pen.Turned(Pen.Curve((h.x + 0.12f, h.y + 1.35f), (h.x + 0.4f, h.y + 1.55f), (h.x + 0.6f, h.y + 1.3f)), i * 60, h.x + 0.12f, h.y + 1.35f), l.Accent, 0.09f); });
            p.Gloss(Pen.Oval(h.x - 0.05f, h.y + 1.55f, 0.12f, 0.07f), 0.7f);
        }, Slot.HAND_LOWER);
        Designs.Add(Slot.HAND, "wand", (p, l, part) =>
        {
            var h = L.HandR;
            // This piece ends at (h.x + 0.05, h.y + 0.3), where the other part's stick begins with
            // the same widths. Change both together or the wand breaks at the hand.
            if (part == 0) { p.Stroke(Pen.Curve((h.x - 0.05f, h.y - 0.35f), (h.x + 0.05f, h.y + 0.3f)), Col.Line(Pearl), 0.1f); p.Stroke(Pen.Curve((h.x - 0.05f, h.y - 0.35f), (h.x + 0.05f, h.y + 0.3f)), Pearl, 0.06f); return; }
            p.Stroke(Pen.Curve((h.x + 0.05f, h.y + 0.3f), (h.x + 0.2f, h.y + 1.3f)), Col.Line(Pearl), 0.1f);
            p.Stroke(Pen.Curve((h.x + 0.05f, h.y + 0.3f), (h.x + 0.2f, h.y + 1.3f)), Pearl, 0.06f);
            p.Fill(Pen.SoftStar(h.x + 0.22f, h.y + 1.6f, 0.42f, 0.2f), l.Main, 0.35f);
            p.Fill(Pen.Twinkle(h.x + 0.75f, h.y + 2.0f, 0.15f), l.Accent, 0, false);
            p.Fill(Pen.Twinkle(h.x - 0.3f, h.y + 2.0f, 0.1f), l.Accent, 0, false);
        }, Slot.HAND_LOWER);
        Designs.Add(Slot.HAND, "teddy", (p, l, part) =>
        {
            var h = L.HandR;
            // Only a paw lies over the hand, so the bear seems to hold on while its body stays
            // behind.
            if (part == 0) { p.Fill(Pen.Oval(h.x - 0.05f, h.y - 0.12f, 0.2f, 0.15f), l.Main, 0.2f); return; }
            float x = h.x + 0.35f, y = h.y - 0.35f;
            p.Fill(Pen.Oval(x, y - 0.35f, 0.42f, 0.5f), l.Main, 0.2f);
            // The ears precede the head, which covers their inner edges.
            p.Fill(Pen.Circle(x - 0.3f, y + 0.55f, 0.15f), l.Main, 0.2f); p.Fill(Pen.Circle(x + 0.3f, y + 0.55f, 0.15f), l.Main, 0.2f);
            p.Fill(Pen.Circle(x, y + 0.28f, 0.38f), l.Main, 0.2f);
            p.Fill(Pen.Oval(x, y + 0.18f, 0.15f, 0.1f), Col.Light(l.Main, 0.4f), 0.1f, false);
            p.Dot(x - 0.13f, y + 0.35f, 0.04f, Col.Hex("#3a2630")); p.Dot(x + 0.13f, y + 0.35f, 0.04f, Col.Hex("#3a2630")); p.Dot(x, y + 0.22f, 0.035f, Col.Hex("#3a2630"));
            // Sits where head and body overlap, between y - 0.1 and y + 0.15, and so covers the
            // join at the neck.
            UpperBow(p, x, y - 0.02f, 0.35f, l.Accent);
        }, Slot.HAND_LOWER);
        Designs.Add(Slot.HAND, "icecream", (p, l, part) =>
        {
            var h = L.HandR;
            // The cone is the front part. Its slanted lines start above the rim and are clipped to
            // the cone, so they end at its edges.
            if (part == 0) { var cone = Pen.Smooth(true, (h.x - 0.25f, h.y + 0.45f), (h.x + 0.25f, h.y + 0.45f), (h.x, h.y - 0.35f)); p.Fill(cone, Col.Hex("#e9b36c"), 0.2f); p.Inside(cone, () => { for (int i = -3; i <= 3; i++) p.Stroke(Pen.Curve((h.x + i * 0.12f - 0.3f, h.y + 0.5f), (h.x + i * 0.12f + 0.3f, h.y - 0.3f)), Col.A(Col.Hex("#b7804a"), 0.6f), 0.02f); }); return; }
            // The scoop reaches down to h.y + 0.32, below the cone's rim at about h.y + 0.45, so
            // no gap shows between the two parts. The next scoop overlaps this one by 0.18.
            p.Fill(Pen.Circle(h.x, h.y + 0.62f, 0.3f), l.Main, 0.25f);
            p.Fill(Pen.Circle(h.x, h.y + 1.0f, 0.26f), l.Accent, 0.25f);
            p.Fill(Pen.Circle(h.x + 0.06f, h.y + 1.33f, 0.08f), Col.Hex("#e8505b"), 0.4f, true, 0.015f);
        }, Slot.HAND_LOWER);
    }

    /// <summary>
    /// Draws two loops and a knot around (x, y), shared by the headband, bow tie, ribbon and teddy.
    /// Size scales with s: at 0.9 each loop reaches about 0.495 sideways and the knot's radius is
    /// 0.108. The last number of each fill does not scale, so it weighs more on small bows.
    /// </summary>
    public static void UpperBow(Pen p, float x, float y, float s, SKColor c)
    {
        var l = Pen.Smooth(true, (x, y), (x - 0.5f * s, y + 0.3f * s), (x - 0.55f * s, y - 0.25f * s));
        var r = Pen.Smooth(true, (x, y), (x + 0.5f * s, y + 0.3f * s), (x + 0.55f * s, y - 0.25f * s));
        p.Fill(l, c, 0.3f, true, 0.025f); p.Fill(r, c, 0.3f, true, 0.025f);
        p.Fill(Pen.Circle(x, y, 0.12f * s), Col.Dark(c, 0.1f), 0.3f, true, 0.02f);
    }
}

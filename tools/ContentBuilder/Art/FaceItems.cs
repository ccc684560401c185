/*
 * Draws everything that sits on a doll's face: eyes, brows, mouths, blush and face accessories,
 * and puts each into the design table under its slot and family name. Register runs when Designs
 * first fills its table and only stores closures; the drawing methods run later, when a design's
 * Draw is called with a pen and a Look. Brows is also called straight from DollArt.Head, which
 * paints the doll's natural brows beneath any brow item. Shapes are laid out in face units with y
 * growing upwards, partly from the L anchors and partly from fixed numbers, so moving an anchor
 * means checking those numbers too. Within a method the order of calls is the layering: later
 * strokes cover earlier ones.
 */
using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Eyes, brows, lips, blush and face accessories: all drawn on the shared face layout.</summary>
public static class FaceItems
{
    /// <summary>
    /// W and H multiply the base eye size, while Tilt is an offset in face units that raises the
    /// outer corner. Half is the share of the eye's height by which the upper lid drops. Lash
    /// counts up: 1 gives the outer flick, 2 adds two more. Shadow is not read while drawing;
    /// Register uses it to decide whether a lid colour is passed, and Glitter shows only when one
    /// is.
    /// </summary>
    public sealed record EyeStyle(float W = 1, float H = 1, float Tilt = 0, int Lash = 1, bool Liner = false,
        bool Sparkle = false, bool LowerLash = false, float Half = 0, bool Sad = false, bool Shadow = false, bool Glitter = false);

    /// <summary>
    /// Lashes and liner share this one colour whatever the iris, so a change here reaches all eye
    /// styles.
    /// </summary>
    static readonly SKColor LashC = Col.Hex("#3a2630");

    /// <summary>Eye shapes by number: 0 round, 1 almond, 2 doe, 3 cat, 4 sleepy, 5 sparkle.</summary>
    public static EyeStyle Shape(int n) => n switch
    {
        1 => new EyeStyle(W: 1.08f, H: 0.9f, Tilt: 0.06f, Lash: 2),
        2 => new EyeStyle(W: 1.0f, H: 1.08f, Lash: 1, LowerLash: true),
        3 => new EyeStyle(W: 1.06f, H: 0.92f, Tilt: 0.16f, Lash: 2, Liner: true),
        4 => new EyeStyle(W: 1.04f, H: 0.95f, Lash: 1, Half: 0.22f),
        5 => new EyeStyle(W: 1.0f, H: 1.05f, Lash: 2, Sparkle: true),
        _ => new EyeStyle(),
    };

    /// <summary>
    /// A null shadow leaves the lid bare and also suppresses glitter, even if the style asks for
    /// it.
    /// </summary>
    public static void Eyes(Pen p, SKColor iris, EyeStyle st, SKColor? shadow = null)
    {
        // The -1 and 1 are mirror signs: they turn the same offsets towards the nose or the temple
        // for each eye.
        Eye(p, L.EyeL.x, L.EyeL.y, -1, st, iris, shadow);
        Eye(p, L.EyeR.x, L.EyeR.y, 1, st, iris, shadow);
    }

    /// <summary>
    /// Builds one eye from eight outline points, then paints from back to front: lid colour, eye
    /// white, iris and lights inside the outline, then lashes, liner and tear over the edge.
    /// </summary>
    static void Eye(Pen p, float ex, float ey, float s, EyeStyle st, SKColor iris, SKColor? shadow)
    {
        float w = 0.5f * st.W, h = 0.53f * st.H, tilt = st.Tilt;
        float sad = st.Sad ? 1 : 0;
        // Only the three upper lid points take this drop, so the corners stay put and the eye
        // looks half closed. For the sleepy shape h is 0.53 * 0.95 = 0.5035 and the lid falls by
        // 0.22 * 0.5035, about 0.11.
        float topDrop = st.Half * h;
        // Offsets multiplied by s point outwards, so the inner corner lies on the nose side of
        // either eye. With W 1 and s 1 the corners are at ex - 0.46 and ex + 0.5; with s -1 they
        // swap sides. The sad terms raise the inner corner by 0.06 and lower the outer one by
        // 0.14.
        var inner = (ex - s * w * 0.92f, ey - 0.02f + sad * 0.06f);
        var topIn = (ex - s * w * 0.5f, ey + h * 0.86f - topDrop + sad * 0.06f);
        var top = (ex + s * w * 0.05f, ey + h - topDrop - sad * 0.02f);
        var topOut = (ex + s * w * 0.62f, ey + h * 0.78f + tilt * 0.4f - topDrop - sad * 0.16f);
        var outer = (ex + s * w, ey + 0.1f + tilt - sad * 0.14f);
        var botOut = (ex + s * w * 0.58f, ey - h * 0.66f);
        var bot = (ex + s * w * 0.02f, ey - h * 0.86f);
        var botIn = (ex - s * w * 0.56f, ey - h * 0.6f);
        // The points must run round the eye in order, since the closed curve follows them as
        // listed; the lash strokes below reuse the same points and so stay on the lid.
        var eye = Pen.Smooth(true, inner, topIn, top, topOut, outer, botOut, bot, botIn);

        if (shadow is { } sh)
        {
            // Painted before the eye white, which then covers the part of the glow that falls on
            // the eyeball and leaves the colour on the lid.
            p.GlowOval(ex + s * 0.05f, ey + h * 0.7f, w * 1.45f, 0.42f, Col.A(sh, 0.8f), Col.A(sh, 0));
            if (st.Glitter)
            {
                // The key contains the eye's x and the iris colour, so the two eyes ask for
                // differently keyed specks.
                var rng = Rng.For($"glitter{ex}{iris}");
                for (int i = 0; i < 14; i++)
                    p.Dot(ex + rng.Range(-w, w), ey + h * 0.6f + rng.Range(0, 0.35f), rng.Range(0.012f, 0.03f), Col.A(SKColors.White, rng.Range(0.5f, 0.95f)));
            }
        }
        p.Grad(eye, Col.Hex("#eef0fb"), SKColors.White);
        // The pupil centre moves slightly outwards, and 0.04 lower when the lid droops, so that a
        // lowered lid hides less of the iris.
        float ix = ex + s * 0.02f * st.W, iy = ey - 0.05f * st.H + (st.Half > 0 ? -0.04f : 0);
        float rx = 0.31f * st.W, ry = 0.43f * st.H;
        // Keeping these layers inside the outline matters because the iris is taller than the
        // opening below: in the round style it reaches ey - 0.48, while the lower lid point is at
        // about ey - 0.456.
        p.Inside(eye, () =>
        {
            var irisPath = Pen.Oval(ix, iy, rx, ry);
            using (var paint = new SKPaint { IsAntialias = true })
            {
                // The first point is the top of the iris, as y grows upwards, so the colour runs
                // from dark under the lid to light at the bottom. Both points share one x, which
                // makes the blend purely vertical; the zero itself has no effect.
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, iy + ry), new SKPoint(0, iy - ry),
                    new[] { Col.Dark(iris, 0.55f), iris, Col.Light(iris, 0.45f) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
                p.C.DrawPath(irisPath, paint);
            }
            p.Flat(Pen.Oval(ix, iy + 0.03f, 0.13f * st.W, 0.19f * st.H), Col.Dark(iris, 0.78f));
            p.Flat(Pen.Oval(ix, iy - ry * 0.55f, rx * 0.62f, ry * 0.22f), Col.A(Col.Light(iris, 0.55f), 0.7f));
            p.Stroke(irisPath, Col.Dark(iris, 0.6f), 0.025f);
            // lid shade on the eye white
            p.Flat(Pen.Oval(ex, ey + h * 1.05f, w * 1.3f, h * 0.35f), Col.A(Col.Hex("#b9a8c9"), 0.35f));
            // The lights below use plain x offsets without s, so they fall on the same side of
            // both irises, as from one light source, instead of being mirrored.
            if (st.Sparkle)
            {
                p.Gloss(Pen.Twinkle(ix - 0.1f, iy + 0.14f, 0.17f), 0.95f);
                p.Dot(ix + 0.13f, iy - 0.17f, 0.045f, SKColors.White);
                p.Dot(ix - 0.16f, iy - 0.12f, 0.03f, Col.A(SKColors.White, 0.8f));
            }
            else
            {
                p.Gloss(Pen.Oval(ix - 0.1f, iy + 0.16f, 0.105f, 0.125f), 0.95f);
                p.Dot(ix + 0.12f, iy - 0.17f, 0.05f, Col.A(SKColors.White, 0.9f));
            }
            // Wet look for sad eyes: an extra soft light on the iris and a pale blue pool along
            // the lower lid, both kept inside the eye.
            if (st.Sad)
            {
                p.Gloss(Pen.Oval(ix + 0.08f, iy + 0.05f, 0.06f, 0.08f), 0.7f);
                p.Flat(Pen.Oval(ex, ey - h * 0.8f, w * 1.1f, h * 0.22f), Col.A(Col.Hex("#9fd8ff"), 0.55f));
            }
        });
        p.Stroke(Pen.Curve(botOut, bot, botIn), Col.A(LashC, 0.45f), 0.028f);
        // upper lash line, heavier in the middle, with flicks at the outer corner
        var lash = Pen.Curve(inner, topIn, top, topOut, outer);
        // The lash line is stroked outside the clipped block, so its full width shows. The second,
        // thicker stroke covers only the middle of the lid, which leaves the corners finer.
        p.Stroke(lash, LashC, 0.085f);
        p.Stroke(Pen.Curve(topIn, top, topOut), LashC, 0.11f);
        // The flick offsets are fixed in face units and do not grow with W or H; only their
        // starting points follow the eye.
        if (st.Lash >= 1)
            p.Stroke(Pen.Curve(outer, (outer.Item1 + s * 0.1f, outer.Item2 + 0.06f), (outer.Item1 + s * 0.17f, outer.Item2 + 0.16f)), LashC, 0.055f);
        if (st.Lash >= 2)
        {
            p.Stroke(Pen.Curve(topOut, (topOut.Item1 + s * 0.1f, topOut.Item2 + 0.1f), (topOut.Item1 + s * 0.13f, topOut.Item2 + 0.2f)), LashC, 0.045f);
            p.Stroke(Pen.Curve(top, (top.Item1 + s * 0.06f, top.Item2 + 0.1f), (top.Item1 + s * 0.06f, top.Item2 + 0.17f)), LashC, 0.035f);
        }
        if (st.Liner)
        {
            // The wing tip reaches 0.3 beyond the outer corner and 0.2 above it, past the flick's
            // 0.17 and 0.16, so the flat triangle extends the lash line.
            var wing = Pen.Poly((topOut.Item1, topOut.Item2 + 0.02f), (outer.Item1 + s * 0.3f, outer.Item2 + 0.2f), (outer.Item1, outer.Item2 - 0.03f));
            p.Flat(wing, LashC);
        }
        if (st.LowerLash)
            for (int i = 0; i < 3; i++)
            {
                // Dividing by 2.5 gives the fractions 0, 0.4 and 0.8, so the three lashes start at
                // the outer lower point and stop short of the middle of the lid.
                var b = Shapes.Along(new[] { botOut, bot }, i / 2.5f);
                p.Stroke(Pen.Curve(b, (b.x + s * 0.03f, b.y - 0.08f)), Col.A(LashC, 0.7f), 0.025f);
            }
        if (st.Sad)
        {
            // The drop's tip is at tear.y + 0.2, which equals ey - h. The lower lid point is at ey
            // - 0.86h, so the tear hangs just clear of the eye, a little to its outer side.
            var tear = (x: ex + s * w * 0.35f, y: ey - h - 0.2f);
            var drop = Pen.Smooth(true, (tear.x, tear.y + 0.2f), (tear.x + 0.09f, tear.y - 0.02f), (tear.x, tear.y - 0.1f), (tear.x - 0.09f, tear.y - 0.02f));
            p.Fill(drop, Col.Hex("#a6dcff"), 0.3f, true, 0.02f, Col.Hex("#6fb5e6"));
            p.Dot(tear.x - 0.03f, tear.y + 0.01f, 0.025f, SKColors.White);
        }
    }

    /// <summary>
    /// The family number is the position of the name in Register's brow list, and DollLook.Brows
    /// uses the same numbers, so reordering that list would change items but not natural brows.
    /// </summary>
    public static void Brows(Pen p, SKColor c, int family, bool natural = false)
    {
        // a natural brow is a little finer than a make-up brow, with an outline only a shade deeper
        float k = natural ? 0.85f : 1f;
        foreach (var s in new[] { -1f, 1f })
        {
            float bx = s * 0.92f, by = 5.3f;
            float arch = 0.1f, thick = 1f, lift = 0, inLift = 0, peak = 0.1f;
            // Family 0, and a number without a case, keeps the defaults above, which is the arched
            // brow. Here lift raises the whole brow, inLift only its inner end, and peak sets how
            // far out the high point sits.
            switch (family)
            {
                case 1: arch = 0.02f; break;                 // straight
                case 2: arch = 0.16f; peak = 0; break;       // round
                case 3: arch = 0.14f; peak = 0.22f; thick = 1.15f; break; // angled
                case 4: thick = 1.55f; arch = 0.07f; break;  // bold
                case 5: thick = 0.6f; lift = 0.1f; arch = 0.12f; break; // thin and high
                case 6: inLift = 0.14f; arch = 0.04f; break; // soft worried
            }
            // Four points run from the inner end to the outer tip, each paired with a radius below
            // that shrinks along the way. For a bold make-up brow they go from 0.065 * 1.55, about
            // 0.10, down to about 0.034.
            var pts = new[] { (bx - s * 0.4f, by - 0.06f + inLift + lift), (bx - s * 0.12f, by + arch * 0.75f + lift), (bx + s * peak, by + arch + lift), (bx + s * 0.42f, by - 0.06f + lift) };
            var rad = new[] { 0.065f * thick * k, 0.06f * thick * k, 0.05f * thick * k, 0.022f * thick * k };
            var brow = Shapes.Limb(pts, rad);
            if (natural) p.Fill(brow, c, 0.1f, true, 0.014f, Col.A(Col.Dark(c, 0.25f), 0.7f));
            else p.Fill(brow, c, 0.15f, true, 0.018f);
        }
    }

    /// <summary>Her own mouth: 0 soft, 1 wide, 2 full, 3 bow, 4 small; sad turns the corners down.</summary>
    public static void NaturalLips(Pen p, SKColor lip, bool sad, int shape = 0)
    {
        // One base mouth is stretched into the other shapes, and an unlisted number leaves it
        // unscaled. The stretch is around (0, 2.97), so the mouth stays in place: a wide mouth's
        // corner goes from 0.26 to 0.338, and a full one's lower edge from 2.86 to 2.816.
        var (sx, sy) = shape switch { 1 => (1.3f, 1f), 2 => (1.12f, 1.4f), 3 => (1.05f, 1.15f), 4 => (0.82f, 0.9f), _ => (1f, 1f) };
        SKPath S(SKPath path) => Pen.Scaled(path, sx, sy, 0, 2.97f);
        var line = Col.Dark(lip, 0.35f);
        // A sad mouth is just a line with its ends at 2.93 below a middle at 3.02, plus a hint of
        // lower lip. It returns before the closed outline, so the bow's own outline is not used
        // here and only its scale applies.
        if (sad)
        {
            p.Stroke(S(Pen.Curve((-0.22f, 2.93f), (-0.08f, 3.02f), (0.08f, 3.02f), (0.22f, 2.93f))), line, 0.05f);
            p.Flat(S(Pen.Oval(0, 2.9f, 0.1f, 0.035f + (shape == 2 ? 0.02f : 0))), Col.A(lip, 0.6f));
            return;
        }
        var mouth = shape == 3
            ? Pen.Smooth(true, (-0.26f, 3.08f), (-0.1f, 3.12f), (0, 3.05f), (0.1f, 3.12f), (0.26f, 3.08f), (0.14f, 2.9f), (0, 2.86f), (-0.14f, 2.9f))
            : Pen.Smooth(true, (-0.26f, 3.08f), (0, 3.0f), (0.26f, 3.08f), (0.14f, 2.9f), (0, 2.86f), (-0.14f, 2.9f));
        mouth = S(mouth);
        p.Fill(mouth, Col.Mix(lip, Col.Hex("#c94f6b"), 0.3f), 0.2f, true, 0.03f, line);
        // The lower lip highlight is centred on the mouth's bottom edge, so it has to be drawn
        // inside the outline; it passes through S as well to match the scaled mouth.
        p.Inside(mouth, () => p.Flat(S(Pen.Oval(0, 2.86f, 0.12f, 0.06f)), Col.Hex("#ff9aae")));
        if (shape == 2) p.Gloss(S(Pen.Oval(0.08f, 2.93f, 0.06f, 0.02f)), 0.5f);
    }

    /// <summary>
    /// The accent colour is used only by the ombre family; the others take their shades from c or
    /// from fixed colours. Full, pout and ombre share the default case.
    /// </summary>
    public static void Lipstick(Pen p, SKColor c, SKColor accent, string family)
    {
        var line = Col.Line(c);
        switch (family)
        {
            case "smile":
            {
                var mouth = Pen.Smooth(true, (-0.34f, 3.07f), (0, 3.0f), (0.34f, 3.07f), (0.2f, 2.84f), (0, 2.77f), (-0.2f, 2.84f));
                // For an open smile the lip colour appears only as the outline. The dark fill
                // comes first, then teeth and tongue inside it; the teeth reach up to 3.08 while
                // the lip dips to 3.0 in the middle, so without the clip they would spill over.
                p.Fill(mouth, Col.Hex("#8a2f45"), 0, false);
                p.Inside(mouth, () =>
                {
                    p.Flat(Pen.RRect(-0.3f, 2.95f, 0.3f, 3.08f, 0.04f), SKColors.White);
                    p.Flat(Pen.Oval(0, 2.8f, 0.16f, 0.08f), Col.Hex("#ff8ea4"));
                });
                p.Stroke(mouth, c, 0.07f);
                p.Stroke(Pen.Curve((-0.37f, 3.09f), (-0.34f, 3.07f)), line, 0.03f);
                p.Stroke(Pen.Curve((0.37f, 3.09f), (0.34f, 3.07f)), line, 0.03f);
                break;
            }
            case "heart":
            {
                // The half turn is around the heart's own centre, so it flips without moving off
                // the mouth.
                var heart = Pen.Turned(Pen.Heart(0, 2.95f, 0.22f), 180, 0, 2.95f);
                p.Fill(heart, c, 0.3f, true, 0.025f);
                p.Stroke(Pen.Curve((-0.16f, 2.97f), (0, 2.94f), (0.16f, 2.97f)), line, 0.025f);
                p.Gloss(Pen.Oval(0.06f, 2.86f, 0.06f, 0.025f), 0.7f);
                break;
            }
            case "cat":
            {
                var w = Pen.Curve((-0.3f, 3.04f), (-0.15f, 2.92f), (0, 3.0f), (0.15f, 2.92f), (0.3f, 3.04f));
                var fill = Pen.Smooth(true, (-0.24f, 2.98f), (0, 2.98f), (0.24f, 2.98f), (0.12f, 2.86f), (0, 2.83f), (-0.12f, 2.86f));
                // This fill has no outline of its own, because the curled line stroked after it
                // serves as the upper edge.
                p.Fill(fill, c, 0.2f, false);
                p.Stroke(w, line, 0.04f);
                break;
            }
            default:
            {
                // Pout is the full lip shape shrunk around the mouth centre: its corners move from
                // 0.4 to 0.272. The parting line and gloss take the same scale so that they stay
                // on the lips.
                float k = family == "pout" ? 0.68f : 1f;
                var lips = Pen.Scaled(Pen.Smooth(true, (-0.4f, 2.98f), (-0.27f, 3.07f), (-0.1f, 3.12f), (0, 3.06f), (0.1f, 3.12f), (0.27f, 3.07f),
                    (0.4f, 2.98f), (0.25f, 2.85f), (0, 2.8f), (-0.25f, 2.85f)), k, k, 0, 2.97f);
                if (family == "ombre")
                {
                    using var paint = new SKPaint { IsAntialias = true };
                    // The accent sits at the centre and blends to c at radius 0.42, just past the
                    // lip corners at 0.4. Painting straight to the canvas adds no outline, so one
                    // is stroked separately.
                    paint.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 2.97f), 0.42f * k, new[] { accent, c }, null, SKShaderTileMode.Clamp);
                    p.C.DrawPath(lips, paint);
                    p.Stroke(lips, line, 0.025f);
                }
                else p.Fill(lips, c, 0.3f, true, 0.025f);
                p.Stroke(Pen.Scaled(Pen.Curve((-0.38f, 2.98f), (0, 2.96f), (0.38f, 2.98f)), k, k, 0, 2.97f), line, 0.028f);
                p.Gloss(Pen.Scaled(Pen.Oval(0.1f, 2.87f, 0.11f, 0.032f), k, k, 0, 2.97f), 0.65f);
                p.Dot(-0.12f * k, 3.05f, 0.018f, Col.A(SKColors.White, 0.8f));
                break;
            }
        }
    }

    /// <summary>
    /// Most families lay a soft glow in c first and put their motif over it, in accent where it has
    /// a colour to choose. A name without a case, such as round, gets the plain circular glow.
    /// </summary>
    public static void Blush(Pen p, SKColor c, SKColor accent, string family)
    {
        foreach (var ch in new[] { L.CheekL, L.CheekR })
        {
            // The sign makes offsets mirror across the face: the star sits on the outer side of
            // each cheek and the twinkle on the inner side.
            float s = ch.x < 0 ? -1 : 1;
            switch (family)
            {
                case "oval": p.GlowOval(ch.x, ch.y, 0.62f, 0.34f, Col.A(c, 0.95f), Col.A(c, 0)); break;
                case "hearts":
                    p.GlowOval(ch.x, ch.y, 0.5f, 0.36f, Col.A(c, 0.6f), Col.A(c, 0));
                    p.Fill(Pen.Heart(ch.x, ch.y, 0.16f), accent, 0.25f, false);
                    p.Gloss(Pen.Oval(ch.x - 0.06f, ch.y + 0.06f, 0.04f, 0.025f), 0.7f);
                    break;
                case "lines":
                    p.GlowOval(ch.x, ch.y, 0.55f, 0.34f, Col.A(c, 0.75f), Col.A(c, 0));
                    // Three strokes at -0.17, 0 and 0.17 from the cheek centre; s is not used, so
                    // they slant the same way on both cheeks.
                    for (int i = -1; i <= 1; i++)
                        p.Stroke(Pen.Curve((ch.x + i * 0.17f - 0.06f, ch.y - 0.1f), (ch.x + i * 0.17f + 0.06f, ch.y + 0.1f)), Col.A(accent, 0.8f), 0.035f);
                    break;
                case "stars":
                    p.GlowOval(ch.x, ch.y, 0.5f, 0.34f, Col.A(c, 0.65f), Col.A(c, 0));
                    p.Fill(Pen.SoftStar(ch.x + s * 0.12f, ch.y - 0.02f, 0.15f, 0.07f), accent, 0.3f, false);
                    p.Fill(Pen.Twinkle(ch.x - s * 0.22f, ch.y + 0.12f, 0.08f), SKColors.White, 0, false);
                    break;
                case "sun":
                    p.GlowOval(ch.x, ch.y + 0.05f, 0.6f, 0.3f, Col.A(c, 0.7f), Col.A(c, 0));
                    break;
                default: p.Glow(ch.x, ch.y, 0.5f, Col.A(c, 0.95f), Col.A(c, 0)); break;
            }
            // a small sheen on the cheekbone: it shows the blush on deep skin as well as on light
            p.GlowOval(ch.x - s * 0.12f, ch.y + 0.14f, 0.16f, 0.07f, Col.A(SKColors.White, 0.4f), Col.A(SKColors.White, 0));
        }
        // The band across the nose joins the two cheeks and is drawn after the loop, because
        // inside it the translucent colour would be laid down twice.
        if (family == "sun") p.GlowOval(0, 3.75f, 1.0f, 0.2f, Col.A(c, 0.55f), Col.A(c, 0));
    }

    /// <summary>
    /// Each family paints its own set of shapes; a name without a case, which is how butterfly
    /// arrives, falls to the sticker at the end.
    /// </summary>
    public static void Facial(Pen p, SKColor c, SKColor accent, string family)
    {
        switch (family)
        {
            case "round_glasses":
                foreach (var e in new[] { L.EyeL, L.EyeR })
                {
                    // The lens follows the eye anchor, and the frame is stroked last to cover the
                    // edges of tint and gloss. The bridge and side arms below use fixed
                    // coordinates fitted to this 0.58 radius, so change them together.
                    var lens = Pen.Circle(e.x, e.y, 0.58f);
                    p.Flat(lens, Col.A(Col.Light(accent, 0.6f), 0.18f));
                    p.Gloss(Pen.Turned(Pen.Oval(e.x - 0.2f, e.y + 0.25f, 0.16f, 0.06f), 35, e.x - 0.2f, e.y + 0.25f), 0.45f);
                    p.Stroke(lens, c, 0.09f);
                }
                p.Stroke(Pen.Curve((-0.34f, 4.45f), (0, 4.55f), (0.34f, 4.45f)), c, 0.07f);
                p.Stroke(Pen.Curve((1.46f, 4.4f), (2.05f, 4.55f)), c, 0.07f);
                p.Stroke(Pen.Curve((-1.46f, 4.4f), (-2.05f, 4.55f)), c, 0.07f);
                break;
            case "heart_glasses":
                foreach (var e in new[] { L.EyeL, L.EyeR })
                {
                    var lens = Pen.Heart(e.x, e.y - 0.05f, 0.6f);
                    p.Grad(lens, Col.A(accent, 0.85f), Col.A(Col.Dark(accent, 0.3f), 0.9f));
                    p.Gloss(Pen.Oval(e.x - 0.25f, e.y + 0.2f, 0.14f, 0.07f), 0.6f);
                    p.Stroke(lens, c, 0.08f);
                }
                p.Stroke(Pen.Curve((-0.36f, 4.5f), (0, 4.6f), (0.36f, 4.5f)), c, 0.07f);
                break;
            case "stars":
                foreach (var (x, y, r) in new[] { (-1.35f, 3.85f, 0.13f), (-1.6f, 3.6f, 0.08f), (1.4f, 3.82f, 0.13f), (1.62f, 3.58f, 0.08f) })
                {
                    p.Fill(Pen.SoftStar(x, y, r, r * 0.48f), c, 0.35f, true, 0.015f);
                    p.Dot(x - r * 0.25f, y + r * 0.25f, r * 0.18f, Col.A(SKColors.White, 0.8f));
                }
                break;
            case "gems":
                foreach (var s in new[] { -1f, 1f })
                    for (int i = 0; i < 3; i++)
                    {
                        // The gems step outwards and down while shrinking: the first is at 1.55,
                        // 4.25 with radius 0.06, the third at 1.75, 3.85 with radius 0.036. Only
                        // the first takes the accent colour.
                        float x = s * (1.55f + i * 0.1f), y = 4.25f - i * 0.2f;
                        p.Fill(Pen.Circle(x, y, 0.06f - i * 0.012f), i == 0 ? accent : c, 0.4f, true, 0.012f);
                        p.Dot(x - 0.015f, y + 0.015f, 0.015f, SKColors.White);
                    }
                break;
            case "heart_freckles":
                foreach (var (x, y, r) in new[] { (-1.2f, 3.55f, 0.07f), (-1.45f, 3.7f, 0.055f), (-1.55f, 3.45f, 0.05f), (1.2f, 3.55f, 0.07f), (1.45f, 3.7f, 0.055f), (1.55f, 3.45f, 0.05f) })
                    p.Fill(Pen.Heart(x, y, r), c, 0.2f, false);
                break;
            default: // butterfly sticker
            {
                // The sticker sits on one cheek only, so s mirrors the wings around x = 1.5 and
                // not around the middle of the face. The body is drawn last to cover the seam
                // between them.
                float x = 1.5f, y = 3.55f;
                foreach (var s in new[] { -1f, 1f })
                {
                    p.Fill(Pen.Oval(x + s * 0.14f, y + 0.08f, 0.14f, 0.12f), c, 0.3f, true, 0.015f);
                    p.Fill(Pen.Oval(x + s * 0.11f, y - 0.09f, 0.1f, 0.08f), accent, 0.3f, true, 0.015f);
                }
                p.Fill(Pen.Oval(x, y, 0.03f, 0.13f), Col.Dark(c, 0.4f), 0, false);
                break;
            }
        }
    }

    /// <summary>
    /// Names need to be unique only within a slot, as the table is keyed by slot and family; adding
    /// the same pair again replaces the earlier design. No sub-parts are passed, so each item has
    /// just part 0 and the closures ignore the part number.
    /// </summary>
    public static void Register()
    {
        // own looks of a doll: drawn from her eye colour and shape
        Designs.Add(Slot.EYES, "own_sad", (p, l, _) => Eyes(p, l.Doll.Eye, Shape(l.Doll.EyeShape) with { Sad = true, Sparkle = false, Half = 0.12f }));
        // The own looks read l.Doll when drawn, so they need a Look whose Doll is set. The sad
        // version above keeps the doll's eye shape but replaces its lid drop with 0.12, even for
        // sleepy eyes, which normally have 0.22.
        Designs.Add(Slot.EYES, "own_clean", (p, l, _) => Eyes(p, l.Doll.Eye, Shape(l.Doll.EyeShape)));
        var eyeFamilies = new (string, EyeStyle)[]
        {
            ("round", Shape(0)), ("almond", Shape(1)), ("doe", Shape(2)), ("cat", Shape(3)), ("sleepy", Shape(4)), ("sparkle", Shape(5)),
            ("shadow_round", Shape(0) with { Shadow = true }), ("shadow_cat", Shape(3) with { Shadow = true }),
            ("glitter", Shape(5) with { Shadow = true, Glitter = true }), ("glitter_doe", Shape(2) with { Shadow = true, Glitter = true }),
        };
        foreach (var (name, st) in eyeFamilies)
        {
            var style = st;
            // The accent reaches the eye only for styles marked Shadow; the others pass null and
            // get a bare lid.
            Designs.Add(Slot.EYES, name, (p, l, _) => Eyes(p, l.Main, style, style.Shadow ? l.Accent : null));
        }
        string[] brows = { "arched", "straight", "round", "angled", "bold", "thin", "soft" };
        // The copy f is needed because closures share a for loop's variable: without it, each brow
        // would be drawn after the loop with i at 7, which has no case, and all would come out
        // arched.
        for (int i = 0; i < brows.Length; i++) { int f = i; Designs.Add(Slot.EYE_BROW, brows[i], (p, l, _) => Brows(p, l.Main, f)); }
        Designs.Add(Slot.LIP, "own_sad", (p, l, _) => NaturalLips(p, l.Doll.Lip, true, l.Doll.Mouth));
        Designs.Add(Slot.LIP, "own_clean", (p, l, _) => NaturalLips(p, l.Doll.Lip, false, l.Doll.Mouth));
        foreach (var f in new[] { "full", "smile", "pout", "heart", "cat", "ombre" })
        {
            var fam = f; Designs.Add(Slot.LIP, fam, (p, l, _) => Lipstick(p, l.Main, l.Accent, fam));
        }
        foreach (var f in new[] { "round", "oval", "hearts", "lines", "stars", "sun" })
        {
            var fam = f; Designs.Add(Slot.CHEEK, fam, (p, l, _) => Blush(p, l.Main, l.Accent, fam));
        }
        foreach (var f in new[] { "round_glasses", "heart_glasses", "stars", "gems", "heart_freckles", "butterfly" })
        {
            var fam = f; Designs.Add(Slot.FACIAL, fam, (p, l, _) => Facial(p, l.Main, l.Accent, fam));
        }
    }
}

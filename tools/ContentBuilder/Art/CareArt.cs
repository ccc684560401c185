/*
 * Builds the skin-care sprites as jobs that draw on a Pen in doll units, with y up. Jobs yields
 * them group by group: face overlays, hands, tools, stamps, spots, then the nose strip and the
 * nose and gel states. Pictures that must line up on the face go through Exact with a shared box,
 * and the gel and nose states also share an outline from GelShape or NoseShape; loose items mostly
 * go through Cropped with the Tool box. A drawing with random detail takes its numbers in sequence
 * from one keyed generator, so adding, removing or reordering a draw shifts the details that
 * follow it.
 */
using ContentBuilder.Core;
using SkiaSharp;
using static ContentBuilder.Art.SpriteJobs;

namespace ContentBuilder.Art;

/// <summary>Everything the skin-care steps draw: overlays, tools, stamps, spots and shapes.</summary>
public static class CareArt
{
    const string D = "Sprites/Care/";
    /// <summary>
    /// A 4 × 4 area around the origin for hands, tools, spots and effects; their coordinates below
    /// stay inside it.
    /// </summary>
    static readonly Box Tool = new(-2, -2, 2, 2);
    static readonly SKColor Pink = Col.Hex("#f7a8c4"), Mint = Col.Hex("#a8e6cf"), Lav = Col.Hex("#c8b6ff"), Sky = Col.Hex("#a8d8f0"), Metal = Col.Hex("#dfe3f0");

    /// <summary>
    /// Cuts the face outline down to a rounded rectangle, then takes out both eyes and the lips.
    /// The wet overlay, the mask, the dashed outline and the dried state call this, so a change to
    /// a hole moves in all four together. Each call builds a new path.
    /// </summary>
    static SKPath GelShape() => Pen.Minus(Pen.Minus(Pen.Minus(Pen.Inter(Shapes.Face(0), Pen.RRect(-2.1f, 2.5f, 2.1f, 6.2f, 0.6f)),
        Pen.Oval(L.EyeL.x, L.EyeL.y, 0.62f, 0.6f)), Pen.Oval(L.EyeR.x, L.EyeR.y, 0.62f, 0.6f)), Pen.Oval(L.Lips.x, L.Lips.y, 0.5f, 0.26f));

    /// <summary>
    /// The points mirror each other about x = 0 and lie at least 0.15 inside NoseBox, which leaves
    /// room for the outline strokes. Widening the nose means widening the box too.
    /// </summary>
    static SKPath NoseShape() => Pen.Smooth(true, (0, 4.15f), (0.22f, 3.95f), (0.42f, 3.55f), (0.3f, 3.38f), (0, 3.42f), (-0.3f, 3.38f), (-0.42f, 3.55f), (-0.22f, 3.95f));
    static readonly Box NoseBox = new(-0.6f, 3.2f, 0.6f, 4.3f);

    /// <summary>
    /// Lays two dashed strokes on the same path. Both take their dash lengths from w, not from
    /// their own widths, so the dashes coincide and the wider lower stroke shows as a rim of 0.175
    /// * w on each side. Dash and gap are 1.4 * w and 1.6 * w, but the round caps add half a width
    /// at both ends, so an upper dash looks 2.4 * w long with a gap of 0.6 * w.
    /// </summary>
    static void Dashed(Pen p, SKPath path, SKColor c, float w)
    {
        // a soft lilac shadow under the dashes keeps a white outline visible on the lightest skin
        using (var under = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Col.A(Col.Hex("#9a7ab8"), 0.45f), StrokeWidth = w * 1.35f, StrokeCap = SKStrokeCap.Round, PathEffect = SKPathEffect.CreateDash(new[] { w * 1.4f, w * 1.6f }, 0) })
            p.C.DrawPath(path, under);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, PathEffect = SKPathEffect.CreateDash(new[] { w * 1.4f, w * 1.6f }, 0) };
        p.C.DrawPath(path, paint);
    }

    /// <summary>
    /// A rounded bar with a highlight along the upper half of its left side. Callers pass half the
    /// width as r, which makes the ends round. For the cleaning brush (x from -0.2 to 0.2, y from
    /// -1.6 to 0.1, r = 0.2) the highlight covers x from -0.12 to -0.02 and y from -0.75 to -0.02.
    /// </summary>
    static void Handle(Pen p, float x0, float y0, float x1, float y1, float r, SKColor c)
    {
        var h = Pen.RRect(x0, y0, x1, y1, r);
        p.Fill(h, c, 0.3f);
        p.Gloss(Pen.RRect(x0 + r * 0.4f, (y0 + y1) / 2, x0 + r * 0.9f, y1 - r * 0.6f, r * 0.2f), 0.5f);
    }

    // The tutorial hand is drawn round its fingertip: the sprite's pivot sits exactly there, so the game puts the
    // picture at the point it aims at with no offset of its own.
    public static readonly (float x, float y) TutorialHandTip = (0f, -0.06f);
    /// <summary>
    /// Frames the drawn hand with a small margin for its outline: the fingertip is at y = 0, the
    /// cuff ends at -2.16 and the folded fingers reach x = 0.74.
    /// </summary>
    static readonly Box TutorialHandBox = new(-0.62f, -2.2f, 0.82f, 0.08f);
    /// <summary>
    /// The tip as a fraction of the box, counted from its X0 and Y0 corner: x = 0.62 / 1.44, about
    /// 0.43, and y = 2.14 / 2.28, about 0.94. Static fields are initialised in the order they are
    /// written, so this must stay below the tip and the box; above them it would read values not
    /// yet set.
    /// </summary>
    public static readonly (float x, float y) TutorialHandPivot =
        ((TutorialHandTip.x - TutorialHandBox.X0) / (TutorialHandBox.X1 - TutorialHandBox.X0),
         (TutorialHandTip.y - TutorialHandBox.Y0) / (TutorialHandBox.Y1 - TutorialHandBox.Y0));

    /// <summary>
    /// A pointing hand seen from the back: the index finger straight up at the thumb's side of the fist, the thumb
    /// beside it, the other three fingers folded into visible bands. The raised finger stands at the edge of the fist,
    /// never in its middle, so it cannot read as any other gesture.
    /// </summary>
    static void PointingHand(Pen p)
    {
        var skin = Col.Hex("#fde3d3");
        var line = Col.Hex("#c07a6a");
        const float w = 0.045f;
        // cuff first, the wrist goes into it
        p.Fill(Pen.RRect(-0.26f, -2.16f, 0.64f, -1.66f, 0.12f), Sky, 0.2f, true, w, Col.Dark(Sky, 0.35f));
        // The finger reaches down to -1.05 and the fist up to -0.72. The overlap lets Union join
        // them into one outline with no line across the finger's root.
        var finger = Pen.RRect(-0.14f, -1.05f, 0.14f, 0f, 0.14f);
        var fist = Pen.RRect(-0.24f, -1.78f, 0.62f, -0.72f, 0.28f);
        p.Fill(Pen.Union(finger, fist), skin, 0.12f, true, w, line);
        // the nail and the middle crease tell the index finger from the rest
        p.Fill(Pen.RRect(-0.085f, -0.3f, 0.085f, -0.07f, 0.08f), Col.Hex("#ffd3dc"), 0.1f, true, 0.025f, Col.A(line, 0.7f));
        p.Stroke(Pen.Curve((-0.09f, -0.56f), (0f, -0.59f), (0.09f, -0.56f)), Col.A(line, 0.6f), 0.03f);
        // three folded fingers, lowest first so each upper one laps over the one below
        for (int i = 2; i >= 0; i--)
        {
            // The step of 0.27 is smaller than the finger's height of 0.3, so neighbours overlap
            // by 0.03. For i = 2, 1 and 0 the upper edges are at -1.28, -1.01 and -0.74.
            float top = -0.74f - i * 0.27f;
            p.Fill(Pen.RRect(0.1f, top - 0.3f, 0.74f, top, 0.14f), skin, 0.1f, true, w, line);
        }
        // the thumb along the fist's left side, its tip against the index finger's root
        var thumb = Pen.Turned(Pen.RRect(-0.5f, -1.5f, -0.2f, -0.82f, 0.15f), -18f, -0.35f, -1.5f);
        p.Fill(thumb, skin, 0.12f, true, w, line);
        // The nail is turned by the same angle about the same point as the thumb. If one of the
        // two calls changes, the other must follow or the nail slides off.
        p.Fill(Pen.Turned(Pen.RRect(-0.44f, -1.02f, -0.26f, -0.86f, 0.07f), -18f, -0.35f, -1.5f), Col.Hex("#ffd3dc"), 0.1f, true, 0.025f, Col.A(line, 0.7f));
    }

    /// <summary>
    /// The lambdas hold the drawing, and the iterator only hands out names, boxes and lambdas. The
    /// order of the groups has no effect on the pictures, since a lambda paints on its own pen and
    /// makes its own generator.
    /// </summary>
    public static IEnumerable<SpriteJob> Jobs()
    {
        // overlays exactly the face rectangle, to sit at its centre on the doll
        yield return Exact(D + "Overlay_Dirt", L.Face, p =>
        {
            // two-tone grime so it reads on every skin tone: a grey-brown smudge with a pale dusty rim and specks
            var rng = Rng.For("dirt");
            var mud = Col.Hex("#7a6450"); var dust = Col.Hex("#e6d8bf");
            foreach (var (x, y, rx, ry) in new[] { (-1.35f, 3.4f, 0.42f, 0.3f), (1.4f, 3.6f, 0.38f, 0.28f), (0.5f, 5.9f, 0.5f, 0.22f), (-0.6f, 5.75f, 0.3f, 0.18f), (0.25f, 2.75f, 0.3f, 0.16f), (0, 3.75f, 0.16f, 0.16f) })
            {
                // The pale smudge is a quarter larger than the dark one and goes down first, so
                // its outer part stays visible as the rim.
                p.GlowOval(x, y, rx * 1.25f, ry * 1.25f, Col.A(dust, 0.7f), Col.A(dust, 0));
                p.GlowOval(x, y, rx, ry, Col.A(mud, 0.75f), Col.A(mud, 0));
            }
            for (int i = 0; i < 70; i++)
            {
                float x = rng.Range(-1.8f, 1.8f), y = rng.Range(2.7f, 6.1f);
                // Keeps specks off the eyes. The absolute value of x folds both eyes into one
                // test, which rejects 0.3 to 1.5 on either side and y from 3.7 to 4.9: (-1.2, 4.0)
                // is skipped. A skipped speck still counts towards the 70 and has used two random
                // numbers, but none for its size.
                if (MathF.Abs(MathF.Abs(x) - 0.9f) < 0.6f && MathF.Abs(y - 4.3f) < 0.6f) continue;
                bool pale = i % 3 == 0;
                // A dark speck takes one more random number than a pale one, for its opacity, so
                // changing the one-in-three rule also moves the specks that follow.
                p.Dot(x, y, rng.Range(0.025f, 0.05f), pale ? Col.A(dust, 0.85f) : Col.A(Col.Hex("#4e3e32"), rng.Range(0.55f, 0.85f)));
            }
            // a few uneven blots rather than lines, so nothing reads as an extra brow
            foreach (var (x, y, r) in new[] { (-1.1f, 3.15f, 0.11f), (1.25f, 3.3f, 0.1f), (0.3f, 5.65f, 0.09f), (-0.35f, 2.8f, 0.08f) })
            {
                // The three circles become one path before the translucent fill; painted singly,
                // they would be darker where they overlap.
                var blot = Pen.Union(Pen.Circle(x, y, r), Pen.Union(Pen.Circle(x + r * 0.9f, y + r * 0.3f, r * 0.7f), Pen.Circle(x - r * 0.6f, y - r * 0.5f, r * 0.55f)));
                p.Blur(blot, Col.A(dust, 0.6f), 0.03f);
                p.Flat(blot, Col.A(mud, 0.65f));
            }
        });
        yield return Exact(D + "Overlay_FacialHair", L.Face, p =>
        {
            // short soft hairs in tidy rows that follow how hair grows; a pale edge beside each dark hair keeps
            // them readable on deep skin without drawing anything harsh on light skin
            var rng = Rng.For("fuzz");
            var hair = Col.Hex("#3e2e28"); var edge = Col.A(Col.Hex("#fff4ea"), 0.55f);
            void Hair(float x, float y, float angle, float len)
            {
                // The angle is in degrees, with 0 pointing down, positive values leaning towards
                // +x and 180 pointing up. The jitter is added in radians and amounts to at most
                // about 4.6 degrees either way.
                float a = angle * MathF.PI / 180f + rng.Range(-0.08f, 0.08f);
                float dx = MathF.Sin(a) * len, dy = -MathF.Cos(a) * len;
                // The middle point sits 55 % along the hair and 8 % of its length to one side,
                // which bends it slightly. For a hair pointing straight down that is 0.08 * len to
                // the left.
                var h = Pen.Curve((x, y), (x + dx * 0.55f + dy * 0.08f, y + dy * 0.55f - dx * 0.08f), (x + dx, y + dy));
                // The pale edge goes first and is wider and slightly shifted, so it shows on one
                // side of the dark hair drawn over it.
                p.Stroke(Pen.Moved(h, 0.018f, 0.012f), edge, 0.03f);
                p.Stroke(h, Col.A(hair, 0.9f), 0.024f);
            }
            // each patch is a loose grid of hairs with a little jitter: even enough to look tidy, uneven enough to look natural
            void Patch(float cx, float cy, float rx, float ry, float gap, Func<float, float, float> angle, float len)
            {
                // Walks the patch's bounding rectangle, with rows closer together than columns.
                // The patch comes out elliptical because of the test inside the loop, not because
                // of the grid.
                for (float y = cy - ry; y <= cy + ry; y += gap * 0.8f)
                    for (float x = cx - rx; x <= cx + rx; x += gap)
                    {
                        float jx = x + rng.Range(-gap * 0.3f, gap * 0.3f), jy = y + rng.Range(-gap * 0.25f, gap * 0.25f);
                        float ex = (jx - cx) / rx, ey = (jy - cy) / ry;
                        // The position is divided by the radii, so a value above 1 lies outside
                        // the ellipse. It is tested after the jitter, which keeps the hair roots
                        // inside the patch but lets the edge look irregular.
                        if (ex * ex + ey * ey > 1) continue;
                        Hair(jx, jy, angle(jx - cx, jy - cy), len * rng.Range(0.85f, 1.15f));
                    }
            }
            // The angle grows with the distance from the patch's centre: at dx = 0.46 it is about
            // 32 degrees to the right, at dx = -0.46 the same to the left, and in the middle the
            // hairs hang straight down.
            Patch(0, 3.3f, 0.46f, 0.08f, 0.085f, (dx, _) => dx * 70f, 0.13f);          // upper lip, fanning out
            Patch(0, 2.74f, 0.44f, 0.13f, 0.09f, (dx, _) => dx * 40f, 0.13f);          // chin, pointing down
            // The two side patches mirror each other. A positive angle leans towards +x, so on
            // both sides the hairs point down and slightly towards the middle of the face.
            Patch(-1.55f, 3.5f, 0.2f, 0.36f, 0.1f, (_, _) => 12f, 0.14f);              // in front of each ear
            Patch(1.55f, 3.5f, 0.2f, 0.36f, 0.1f, (_, _) => -12f, 0.14f);
            // Starting from 180 the hairs point up. Here a positive dx leans them back towards the
            // centre line, the reverse of the lip and chin patches.
            Patch(0, 5.22f, 0.17f, 0.05f, 0.07f, (dx, _) => 180f + dx * 60f, 0.1f);  // between the brows
        });
        yield return Exact(D + "Overlay_FacialGel", L.Face, p =>
        {
            var g = GelShape();
            // opaque and light: a thin mint left over darker skin would read olive
            p.Grad(g, Col.Hex("#d4f7e6"), Col.Hex("#a6e8cb"), true, Col.Hex("#5fb894"));
            // The bubbles are scattered over the whole face area, so some fall on the eyes or the
            // lips. Clipping to the gel shape keeps the holes empty.
            p.Inside(g, () =>
            {
                p.Gloss(Pen.Oval(-1.1f, 5.6f, 0.6f, 0.22f), 0.45f); p.Gloss(Pen.Oval(1.3f, 3.3f, 0.3f, 0.12f), 0.4f);
                var rng = Rng.For("gel");
                for (int i = 0; i < 18; i++) { float x = rng.Range(-1.7f, 1.7f), y = rng.Range(2.8f, 6f); p.Dot(x, y, rng.Range(0.04f, 0.08f), Col.A(SKColors.White, 0.45f)); }
            });
        });
        yield return Exact(D + "Foam", L.Face, p =>
        {
            var rng = Rng.For("foam");
            // Starts empty and grows by one circle per pass, so the foam is filled and outlined as
            // a single mass and not as separate rings.
            var foam = new SKPath();
            for (int i = 0; i < 70; i++)
            {
                float x = rng.Range(-1.85f, 1.85f), y = rng.Range(2.75f, 6.0f);
                // Only the centre of a bubble is tested against the eye area. With a radius of up
                // to 0.3 a bubble can still reach into it, so the foam closes in around the eyes
                // with an uneven edge.
                if (MathF.Abs(MathF.Abs(x) - 0.9f) < 0.45f && MathF.Abs(y - 4.3f) < 0.45f) continue;
                foam = Pen.Union(foam, Pen.Circle(x, y, rng.Range(0.14f, 0.3f)));
            }
            p.Fill(foam, Col.Hex("#ffffff"), 0.05f, true, 0.025f, Col.Hex("#c9d6f0"));
            // Continues with the generator that placed the bubbles, so these dots depend on how
            // many numbers the loop above has used.
            p.Inside(foam, () => { for (int i = 0; i < 40; i++) p.Dot(rng.Range(-1.8f, 1.8f), rng.Range(2.8f, 6f), rng.Range(0.03f, 0.08f), Col.A(Col.Hex("#dbe9ff"), 0.8f)); });
        });
        yield return Cropped(D + "Foam_Bubble", Tool, p => { p.Fill(Pen.Circle(0, 0, 0.35f), Col.A(Col.Hex("#e9f4ff"), 0.6f), 0.3f, true, 0.025f, Col.Hex("#a8c8f0")); p.Gloss(Pen.Oval(-0.12f, 0.14f, 0.1f, 0.06f), 0.9f); });
        yield return Cropped(D + "Hand_Wash", Tool, p =>
        {
            var skin = Col.Hex("#fde3d3");
            var palm = Pen.Union(Pen.RRect(-0.5f, -0.6f, 0.5f, 0.45f, 0.4f), Pen.RRect(-0.3f, -1.5f, 0.3f, -0.4f, 0.15f));
            // The distance from 1.5 shapes the finger row: the two middle fingers end at 0.89, the
            // outer two at 0.77. They start at 0.2, inside the palm that reaches 0.45, so Union
            // leaves no seam.
            for (int i = 0; i < 4; i++) palm = Pen.Union(palm, Pen.RRect(-0.48f + i * 0.25f, 0.2f, -0.28f + i * 0.25f, 0.95f - MathF.Abs(i - 1.5f) * 0.12f, 0.1f));
            palm = Pen.Union(palm, Pen.Turned(Pen.RRect(0.35f, -0.2f, 0.55f, 0.45f, 0.1f), -35, 0.45f, -0.2f));
            p.Fill(palm, skin, 0.12f);
            p.Fill(Pen.RRect(-0.34f, -1.55f, 0.34f, -1.25f, 0.08f), Pink, 0.2f);
            var sponge = Pen.RRect(-0.6f, -0.3f, 0.6f, 0.25f, 0.22f);
            p.Fill(sponge, Col.Hex("#ffe49a"), 0.25f);
            p.Inside(sponge, () => { var r = Rng.For("sponge"); for (int i = 0; i < 14; i++) p.Dot(r.Range(-0.55f, 0.55f), r.Range(-0.25f, 0.2f), r.Range(0.03f, 0.06f), Col.A(Col.Hex("#e0b04a"), 0.6f)); });
            foreach (var (x, y, r) in new[] { (-0.55f, 0.45f, 0.16f), (-0.25f, 0.6f, 0.1f), (0.45f, 0.5f, 0.13f) }) { p.Fill(Pen.Circle(x, y, r), Col.A(SKColors.White, 0.8f), 0, true, 0.02f, Col.Hex("#a8c8f0")); }
        });
        // Rendered over exactly the box that the pivot was computed from. Another box here would
        // put the fingertip beside the point the hand aims at.
        yield return new SpriteJob(D + "Hand_Tutorial", () => Raster.Render(TutorialHandBox, PointingHand), TutorialHandPivot);

        // tools
        yield return Cropped(D + "Tool_CleanBrush", Tool, p =>
        {
            Handle(p, -0.2f, -1.6f, 0.2f, 0.1f, 0.2f, Pink);
            var head = Pen.RRect(-0.55f, 0.05f, 0.55f, 0.45f, 0.15f);
            p.Fill(head, Mint, 0.2f);
            // Nine bristles, 0.1125 apart, run from x = -0.45 to 0.45 and stay inside the 1.1 wide
            // head. The stroke after them closes the row at their tips.
            for (int i = 0; i < 9; i++) { float x = -0.45f + i * 0.1125f; p.Stroke(Pen.Curve((x, 0.45f), (x + 0.01f, 0.95f)), Col.Hex("#fff6f0"), 0.07f); }
            p.Stroke(Pen.Curve((-0.5f, 0.95f), (0.5f, 0.95f)), Col.A(Col.Hex("#d9cfd6"), 0.6f), 0.03f);
        });
        yield return Cropped(D + "Tool_Razor", Tool, p =>
        {
            Handle(p, -0.16f, -1.7f, 0.16f, 0.2f, 0.16f, Lav);
            p.Fill(Pen.RRect(-0.7f, 0.15f, 0.7f, 0.6f, 0.15f), Pink, 0.25f);
            p.Fill(Pen.SoftStar(0, -0.6f, 0.14f, 0.07f), Col.Hex("#ffe49a"), 0.3f, true, 0.02f);
        });
        // The blade is a sprite of its own but is drawn in the razor's coordinates. It starts at y
        // = 0.55, just under the head's upper edge at 0.6, so the two meet without a gap.
        yield return Cropped(D + "Tool_RazorBlade", Tool, p =>
        {
            p.Fill(Pen.RRect(-0.68f, 0.55f, 0.68f, 0.75f, 0.05f), Metal, 0.4f, true, 0.02f, Col.Hex("#8a90a8"));
            p.Gloss(Pen.RRect(-0.6f, 0.66f, 0.6f, 0.71f, 0.02f), 0.8f);
        });
        yield return Cropped(D + "Tool_RazorDirt", Tool, p =>
        {
            var rng = Rng.For("razordirt");
            // The hairs start at y = 0.75, the blade's upper edge, and their x range stays within
            // the blade. If the blade moves, these numbers must move with it.
            for (int i = 0; i < 40; i++) { float x = rng.Range(-0.65f, 0.65f), y = rng.Range(0.75f, 0.9f); p.Stroke(Pen.Curve((x, y), (x + 0.04f, y + 0.08f)), Col.A(Col.Hex("#4a3a32"), 0.85f), 0.022f); }
        });
        yield return Cropped(D + "Tool_AcnePicker", Tool, p =>
        {
            Handle(p, -0.13f, -1.7f, 0.13f, 0.3f, 0.13f, Sky);
            p.Fill(Pen.Smooth(true, (-0.1f, 0.3f), (0.1f, 0.3f), (0.05f, 1.1f), (0, 1.2f), (-0.05f, 1.1f)), Metal, 0.4f, true, 0.02f, Col.Hex("#8a90a8"));
            p.Fill(Pen.Minus(Pen.Circle(0, 1.2f, 0.14f), Pen.Circle(0, 1.2f, 0.08f)), Metal, 0.4f, true, 0.02f, Col.Hex("#8a90a8"));
        });
        yield return Cropped(D + "Tool_CreamTube", Tool, p =>
        {
            var tube = Pen.Smooth(true, (-0.55f, -1.4f), (0.55f, -1.4f), (0.42f, 0.4f), (0.2f, 0.6f), (-0.2f, 0.6f), (-0.42f, 0.4f));
            p.Fill(tube, Col.Hex("#fffaf6"), 0.15f, true, null, Col.Hex("#c9a8c0"));
            p.Fill(Pen.RRect(-0.6f, -1.55f, 0.6f, -1.3f, 0.05f), Pink, 0.2f);
            p.Fill(Pen.RRect(-0.17f, 0.55f, 0.17f, 0.95f, 0.06f), Pink, 0.3f);
            p.Fill(Pen.Heart(0, -0.45f, 0.26f), Pink, 0.3f, false);
            p.Fill(Pen.Smooth(true, (-0.1f, 0.95f), (0.1f, 0.95f), (0.06f, 1.2f), (0, 1.28f), (-0.06f, 1.2f)), Col.Hex("#ffffff"), 0.1f, true, 0.02f, Col.Hex("#d9cfd6"));
        });
        yield return Cropped(D + "Tool_CottonBud", Tool, p =>
        {
            p.Fill(Pen.RRect(-0.06f, -1.4f, 0.06f, 1.1f, 0.05f), Sky, 0.3f, true, 0.02f);
            foreach (var y in new[] { -1.45f, 1.15f }) p.Fill(Pen.Oval(0, y, 0.16f, 0.26f), Col.Hex("#ffffff"), 0.08f, true, 0.025f, Col.Hex("#c9d0e0"));
        });
        foreach (var pressed in new[] { false, true })
            yield return Cropped(D + (pressed ? "Tool_PerfumePressed" : "Tool_Perfume"), Tool, p =>
            {
                // Only the pump and its nozzle use dy. Pressed, the pump's lower edge drops from
                // 0.45 to 0.33 and covers part of the collar, while the bottle keeps its place, so
                // swapping the two pictures looks like a push.
                float dy = pressed ? -0.12f : 0;
                var bottle = Pen.RRect(-0.6f, -1.3f, 0.6f, 0.2f, 0.35f);
                p.Fill(bottle, Col.A(Col.Hex("#f7b6d2"), 0.92f), 0.3f, true, null, Col.Hex("#c27aa0"));
                p.Gloss(Pen.RRect(-0.45f, -0.9f, -0.3f, 0.0f, 0.07f), 0.6f);
                p.Fill(Pen.Heart(0.05f, -0.6f, 0.22f), Col.Hex("#ffffff"), 0, false);
                p.Fill(Pen.RRect(-0.2f, 0.2f, 0.2f, 0.45f, 0.05f), Col.Hex("#ffd36e"), 0.3f);
                p.Fill(Pen.RRect(-0.28f, 0.45f + dy, 0.28f, 0.8f + dy, 0.12f), Lav, 0.3f);
                p.Fill(Pen.RRect(0.28f, 0.55f + dy, 0.45f, 0.65f + dy, 0.03f), Lav, 0.3f, true, 0.02f);
            });
        yield return Cropped(D + "Tool_PaintBrush", Tool, p =>
        {
            Handle(p, -0.12f, -1.7f, 0.12f, 0.2f, 0.12f, Col.Hex("#c8a07a"));
            p.Fill(Pen.RRect(-0.16f, 0.1f, 0.16f, 0.45f, 0.04f), Metal, 0.4f, true, 0.02f, Col.Hex("#8a90a8"));
            p.Fill(Pen.Smooth(true, (-0.16f, 0.45f), (0.16f, 0.45f), (0.12f, 0.95f), (0, 1.2f), (-0.12f, 0.95f)), Col.Hex("#fff1e6"), 0.2f, true, 0.03f, Col.Hex("#c9a8a0"));
        });
        yield return Cropped(D + "Tool_BlushBrush", Tool, p =>
        {
            Handle(p, -0.14f, -1.7f, 0.14f, 0.1f, 0.14f, Pink);
            p.Fill(Pen.RRect(-0.2f, 0.0f, 0.2f, 0.35f, 0.05f), Col.Hex("#ffd36e"), 0.4f, true, 0.02f);
            p.Fill(Pen.Oval(0, 0.75f, 0.45f, 0.5f), Col.Hex("#ffe9ef"), 0.2f, true, 0.03f, Col.Hex("#d9a0b0"));
        });

        // stamps for the mask textures: white, tinted by the step
        // an opaque core with a soft rim: a stroke lays down its full colour, only its edge blends into the skin
        yield return new SpriteJob(D + "Stamp_Soft", () => Raster.RenderIcon(128, 128, 1, p =>
        {
            using var paint = new SKPaint { IsAntialias = true };
            // The tile reaches 64 from the centre. White stays opaque up to half of that, 32, and
            // then fades to nothing at the edge. The last stop is white with zero alpha, so the
            // rim loses only opacity and does not turn grey.
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 64, new[] { SKColors.White, SKColors.White, Col.A(SKColors.White, 0) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            p.C.DrawCircle(0, 0, 64, paint);
        }));
        // Harder than the soft stamp: solid out to 56 of 64, with a glow that leaves a thin faint
        // rim.
        yield return new SpriteJob(D + "Stamp_Round", () => Raster.RenderIcon(128, 128, 1, p => { p.Flat(Pen.Circle(0, 0, 56), SKColors.White); p.Glow(0, 0, 64, Col.A(SKColors.White, 0.6f), Col.A(SKColors.White, 0)); }));

        // spots
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its passes, and the lambda reads what it
            // captured only when it runs. Without this copy, jobs run after the loop would see 3
            // and draw the same size.
            int k = i;
            yield return Cropped(D + $"Acne_{k}", Tool, p =>
            {
                // The parts scale with r, so the three spots are alike but for size: r is 0.16,
                // 0.19 and 0.22.
                float r = 0.16f + k * 0.03f;
                p.GlowOval(0, 0, r * 2.0f, r * 1.8f, Col.A(Col.Hex("#ff6f6f"), 0.55f), Col.A(Col.Hex("#ff6f6f"), 0));
                p.Fill(Pen.Circle(0, 0, r), Col.Hex("#f0707a"), 0.3f, true, 0.02f, Col.Hex("#c04a5a"));
                p.Fill(Pen.Circle(0, 0.02f, r * 0.45f), Col.Hex("#fff0c0"), 0.2f, false);
                p.Dot(-r * 0.3f, r * 0.4f, r * 0.2f, Col.A(SKColors.White, 0.8f));
            });
        }
        yield return Cropped(D + "Acne_Pop", Tool, p =>
        {
            // Eight drops on a circle of radius 0.35, 45 degrees apart, stay clear of the star in
            // the middle, which is drawn with an outer radius of 0.25.
            for (int i = 0; i < 8; i++) { float a = i * MathF.PI / 4; p.Fill(Pen.Circle(MathF.Cos(a) * 0.35f, MathF.Sin(a) * 0.35f, 0.06f), Col.Hex("#fff0c0"), 0.2f, true, 0.015f); }
            p.Fill(Pen.SoftStar(0, 0, 0.25f, 0.12f, 6), Col.Hex("#ffffff"), 0.1f, true, 0.02f, Col.Hex("#f0a0b0"));
        });
        yield return Cropped(D + "Cream_Dab", Tool, p =>
        {
            var dab = Pen.Union(Pen.Oval(0, -0.05f, 0.4f, 0.22f), Pen.Smooth(true, (-0.25f, 0.05f), (0, 0.42f), (0.1f, 0.3f), (0.25f, 0.05f)));
            p.Fill(dab, Col.Hex("#ffffff"), 0.08f, true, 0.03f, Col.Hex("#c9a3bd"));
            p.Stroke(Pen.Curve((-0.2f, 0.05f), (0, 0.12f), (0.18f, 0.02f)), Col.A(Col.Hex("#f0d8e8"), 0.9f), 0.03f);
            p.Gloss(Pen.Oval(-0.12f, 0.2f, 0.06f, 0.04f), 0.9f);
        });
        yield return Cropped(D + "Cream_Target", Tool, p => { Dashed(p, Pen.Circle(0, 0, 0.34f), Col.A(SKColors.White, 0.95f), 0.06f); p.Dot(0, 0, 0.07f, Col.A(Pink, 0.9f)); });
        for (int i = 0; i < 2; i++)
        {
            // Copied for the same reason as in the acne loop: the lambda must keep this pass's
            // number. The two swellings have r = 0.32 and 0.4.
            int k = i;
            yield return Cropped(D + $"Swelling_{k}", Tool, p =>
            {
                float r = 0.32f + k * 0.08f;
                p.GlowOval(0, 0, r * 1.6f, r * 1.3f, Col.A(Col.Hex("#ff7f7f"), 0.5f), Col.A(Col.Hex("#ff7f7f"), 0));
                p.Fill(Pen.Oval(0, 0, r, r * 0.8f), Col.A(Col.Hex("#ff9e9e"), 0.85f), 0.3f, true, 0.02f, Col.Hex("#d06a6a"));
                p.Gloss(Pen.Oval(-r * 0.35f, r * 0.3f, r * 0.25f, r * 0.15f), 0.7f);
            });
        }
        yield return Cropped(D + "Smelly_Spot", Tool, p =>
        {
            var g = Col.Hex("#9fcf6a");
            for (int i = -1; i <= 1; i++) p.Stroke(Pen.Curve((i * 0.22f, -0.35f), (i * 0.22f + 0.08f, -0.1f), (i * 0.22f - 0.06f, 0.12f), (i * 0.22f + 0.05f, 0.38f)), Col.A(g, 0.9f), 0.07f);
            p.GlowOval(0, -0.35f, 0.45f, 0.18f, Col.A(g, 0.5f), Col.A(g, 0));
        });
        yield return Cropped(D + "Smoke_Puff", Tool, p =>
        {
            var puff = Pen.Union(Pen.Union(Pen.Circle(-0.3f, 0, 0.32f), Pen.Circle(0.1f, 0.18f, 0.4f)), Pen.Union(Pen.Circle(0.42f, -0.05f, 0.3f), Pen.Oval(0, -0.18f, 0.6f, 0.22f)));
            p.Fill(puff, Col.A(Col.Hex("#fbe8ff"), 0.92f), 0.2f, true, 0.03f, Col.Hex("#d9b6e8"));
            foreach (var (x, y) in new[] { (-0.2f, 0.15f), (0.3f, 0.3f), (0.5f, -0.05f) }) p.Fill(Pen.Heart(x, y, 0.07f), Pink, 0.2f, false);
        });
        yield return Cropped(D + "Perfume_Mist", Tool, p =>
        {
            // small droplets at the nozzle (left) widening into a pink cloud with sparkles where it lands (right)
            var rng = Rng.For("mist");
            var cloud = Pen.Union(Pen.Union(Pen.Circle(1.2f, 0.05f, 0.38f), Pen.Circle(1.38f, 0.34f, 0.28f)), Pen.Union(Pen.Union(Pen.Circle(1.38f, -0.3f, 0.27f), Pen.Circle(0.88f, 0.02f, 0.24f)), Pen.Circle(1.0f, -0.28f, 0.2f)));
            p.Blur(cloud, Col.A(Col.Hex("#f39cc8"), 0.55f), 0.06f);
            p.Fill(cloud, Col.A(Col.Hex("#ffd9ec"), 0.9f), 0.15f, true, 0.03f, Col.A(Col.Hex("#d877a8"), 0.9f));
            for (int i = 0; i < 34; i++)
            {
                float t = rng.Next();
                // The random number t is the way travelled from the nozzle. The droplets fan out
                // with it: y stays within 0.09 of the axis at t = 0 and within 0.54 at t = 1,
                // while the radius grows from 0.03 to 0.08.
                float x = 0.05f + t * 0.95f, y = rng.Range(-0.45f, 0.45f) * (0.2f + t);
                float r = 0.03f + 0.05f * t;
                p.Fill(Pen.Circle(x, y, r), Col.Hex(i % 3 == 0 ? "#ffffff" : "#f7a8d0"), 0.2f, true, 0.012f, Col.Hex("#c8669a"));
            }
            p.Fill(Pen.Twinkle(1.5f, 0.62f, 0.17f), SKColors.White, 0, true, 0.015f, Col.Hex("#d877a8"));
            p.Fill(Pen.Twinkle(0.95f, -0.5f, 0.12f), SKColors.White, 0, true, 0.012f, Col.Hex("#d877a8"));
            p.Fill(Pen.Heart(1.25f, 0.1f, 0.1f), Col.Hex("#ff7fb4"), 0.2f, false);
        });

        // nose strip: front (on the face), back (the sticky side seen when peeled), outline
        var strip = Pen.Smooth(true, (-0.7f, 3.78f), (0, 3.9f), (0.7f, 3.78f), (0.66f, 3.52f), (0.25f, 3.55f), (0, 3.42f), (-0.25f, 3.55f), (-0.66f, 3.52f));
        // The front, back and outline jobs share this box and the one strip path built above it,
        // so their edges match. The path is captured by the three lambdas and must not be changed
        // inside any of them.
        var stripBox = new Box(-0.9f, 3.2f, 0.9f, 4.1f);
        yield return Cropped(D + "NoseStrip_Front", stripBox, p =>
        {
            p.Fill(strip, Col.Hex("#ffe9d6"), 0.15f, true, 0.02f, Col.Hex("#d9b59a"));
            p.Inside(strip, () => { for (float x = -0.6f; x <= 0.6f; x += 0.12f) p.Dot(x, 3.66f, 0.015f, Col.A(Col.Hex("#d9b59a"), 0.8f)); });
            p.Fill(Pen.Heart(0, 3.67f, 0.08f), Pink, 0.2f, false);
        });
        yield return Cropped(D + "NoseStrip_Back", stripBox, p =>
        {
            p.Fill(strip, Col.Hex("#f6f2ea"), 0.1f, true, 0.02f, Col.Hex("#c9bca8"));
            var rng = Rng.For("strip");
            // The dark dots keep to x within 0.35 of the middle, although the strip reaches 0.7,
            // so they gather on the part that covered the nose and leave the wings plain.
            p.Inside(strip, () => { for (int i = 0; i < 40; i++) p.Dot(rng.Range(-0.35f, 0.35f), rng.Range(3.5f, 3.8f), rng.Range(0.01f, 0.022f), Col.Hex("#4a3a32")); });
        });
        yield return Cropped(D + "NoseStrip_Outline", stripBox, p => Dashed(p, strip, Col.A(SKColors.White, 0.95f), 0.035f));
        // A plain white silhouette. It shares NoseBox and NoseShape with the outline and the dried
        // state, so the three pictures cover one another when placed at the same point.
        yield return Exact(D + "Nose_Shape", NoseBox, p => p.Flat(NoseShape(), SKColors.White));
        yield return Exact(D + "Nose_Outline", NoseBox, p => Dashed(p, NoseShape(), Col.A(SKColors.White, 0.95f), 0.035f));
        yield return Exact(D + "Nose_Dry", NoseBox, p =>
        {
            var n = NoseShape();
            p.Fill(n, Col.Hex("#ffd6e4"), 0.2f, true, 0.02f, Col.Hex("#e8a0b8"));
            p.Inside(n, () => { var r = Rng.For("nosedry"); for (int i = 0; i < 14; i++) p.Dot(r.Range(-0.35f, 0.35f), r.Range(3.45f, 4.05f), 0.018f, Col.A(SKColors.White, 0.7f)); });
        });
        // The same rectangle as the wet gel overlay, so the mask, the outline and the dried gel
        // fall on it without an offset.
        var gelBox = L.Face;
        yield return Exact(D + "Gel_Shape", gelBox, p => p.Flat(GelShape(), SKColors.White));
        yield return Exact(D + "Gel_Outline", gelBox, p => Dashed(p, GelShape(), Col.A(SKColors.White, 0.95f), 0.045f));
        yield return Exact(D + "Gel_Dry", gelBox, p =>
        {
            var g = GelShape();
            p.Fill(g, Col.Hex("#c9e8b8"), 0.15f, true, 0.03f, Col.Hex("#8ab87a"));
            p.Inside(g, () =>
            {
                var r = Rng.For("geldry");
                // A crack is a short line whose end lies up to 0.15 from its start in x and in y,
                // so lengths and directions vary. The clip cuts off what would run into the eye
                // and lip holes.
                for (int i = 0; i < 30; i++) { float x = r.Range(-1.8f, 1.8f), y = r.Range(2.8f, 6f); p.Stroke(Pen.Curve((x, y), (x + r.Range(-0.15f, 0.15f), y + r.Range(-0.15f, 0.15f))), Col.A(Col.Hex("#9ac88a"), 0.8f), 0.02f); }
            });
        });
        // The glow lies under the twinkle and reaches a little further, 0.22 against 0.16, which
        // leaves a soft halo around its points.
        yield return Cropped(D + "CheckPoint", Tool, p => { p.Glow(0, 0, 0.22f, Col.A(SKColors.White, 0.85f), Col.A(SKColors.White, 0)); p.Fill(Pen.Twinkle(0, 0, 0.16f), SKColors.White, 0, false); });
    }
}

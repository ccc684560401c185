/*
 * Builds the vector art for a doll's lower-body clothes, leg wear and shoes. Register hands
 * Designs a drawing callback per design, keyed by slot and name; a callback takes silhouettes from
 * Shapes, UpperItems.Skirt or the helpers here, fills them in the look's colours and adds trims on
 * top. Later layers cover earlier ones, so the order of calls inside a callback matters. Heights
 * are absolute, with y growing upward from the feet near -7 to the waist at 0.2, while legs are
 * cut by a fraction running from 0 at the hip to 1 at the foot.
 */
using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Skirts and trousers, leg wear and shoes.</summary>
public static class LowerItems
{
    /// <summary>
    /// A strip from x = -4 to 4, wider than the garments, so intersecting it with a silhouette cuts
    /// by height alone and the piece keeps the garment's own side edges. Pass the lower y first.
    /// </summary>
    static SKPath Band(float y0, float y1) => Pen.RRect(-4, y0, 4, y1, 0.001f);

    /// <summary>
    /// Growing the torso by 0.08 puts its lowest points at -1.28, so the band's lower limit of -1.3
    /// leaves the crotch whole and only the part above top is cut away.
    /// </summary>
    static SKPath Hips(float top = 0.2f) => Pen.Inter(Shapes.Torso(0.08f), Band(-1.3f, top));

    /// <summary>
    /// The legs start at fraction 0 so that they overlap the hips and merge into one outline. extra
    /// and flare widen the legs only; the hips keep their fixed growth of 0.08.
    /// </summary>
    static SKPath Pants(float legEnd, float extra = 0.08f, float flare = 0)
        => Pen.Union(Hips(), Shapes.BothLegs(0, legEnd, extra, flare));

    /// <summary>
    /// The waistband is cut from the garment itself, so it follows its width. With top at 0.2 the
    /// band spans -0.08 to 0.3; the garment ends near 0.2, and the extra 0.1 makes sure no strip of
    /// main colour is left above the waistband.
    /// </summary>
    static void Waist(Pen p, SKPath g, SKColor c, float top = 0.2f)
        => p.Fill(Pen.Inter(g, Band(top - 0.28f, top + 0.1f)), c, 0.15f, true, 0.03f);

    /// <summary>
    /// Lays the base coat, so call it before the waist, cuffs and prints, which it would otherwise
    /// cover.
    /// </summary>
    static void Garment(Pen p, SKPath g, SKColor c)
    {
        p.Fill(g, c, 0.18f);
        // Skia's Bounds.Top is the smallest y, and y grows upward here, so b.Top is the hem and
        // not the waist.
        var b = g.Bounds;
        p.Inside(g, () => p.Flat(Pen.RRect(-0.06f, b.Top, 0.06f, -1.0f, 0.001f), Col.A(Col.Dark(c, 0.25f), 0.0f)));
    }

    /// <summary>
    /// Stocking shape: both legs between fractions t0 and t1, with the feet joined on unless foot
    /// is false.
    /// </summary>
    static SKPath LegCover(float t0, float t1, float extra = 0.025f, bool foot = true)
    {
        var g = Shapes.BothLegs(t0, t1, extra);
        if (foot)
        {
            g = Pen.Union(g, Pen.Union(Shapes.Foot(true), Shapes.Foot(false)));
            // The enlarged feet give the sock some thickness. They are scaled about x = 0, so a
            // point at x = 0.5 moves out to 0.53; the unscaled feet stay in the union to cover
            // what that shift uncovers on the inner side.
            g = Pen.Union(g, Pen.Scaled(Pen.Union(Shapes.Foot(true), Shapes.Foot(false)), 1.06f, 1.04f, 0, -7.22f));
        }
        return g;
    }

    /// <summary>
    /// Scales a foot about its own centre, so a shoe grows in place, and more in width than in
    /// height: grow 0.1 gives 1.22 times the width and 1.14 times the height. FootR.y serves both
    /// sides because the left foot is a mirror image of the right.
    /// </summary>
    static SKPath FootShape(bool right, float grow = 0.06f) => Pen.Scaled(Shapes.Foot(right), 1 + grow * 2.2f, 1 + grow * 1.4f, right ? L.FootR.x : L.FootL.x, L.FootR.y - 0.05f);

    /// <summary>
    /// Runs the shoe drawing once per foot, left then right, passing whether it is the right foot
    /// and that foot's centre. Offsets in the callbacks are relative to this centre and are not
    /// mirrored unless the callback does so itself.
    /// </summary>
    static void EachFoot(Action<bool, float, float> draw)
    {
        draw(false, L.FootL.x, L.FootL.y);
        draw(true, L.FootR.x, L.FootR.y);
    }

    /// <summary>
    /// Only hands over the callbacks; the paths are built anew each time a callback runs. Slot and
    /// name together identify a design.
    /// </summary>
    public static void Register()
    {
        // ----- lower body -----
        Designs.Add(Slot.BODY_LOWER, "own_sweatpants", (p, l, _) =>
        {
            var g = Pants(0.93f, 0.1f);
            Garment(p, g, l.Main); Waist(p, g, Col.Dark(l.Main, 0.08f));
            // The cuff is a slice of the trousers, so one band fits both legs. Its height is
            // absolute while the leg end above is a fraction: shorten the legs and this band must
            // move too, or the intersection comes out empty. The same holds for the other cuffs
            // and sock tops below.
            p.Fill(Pen.Inter(g, Band(-6.75f, -6.45f)), Col.Dark(l.Main, 0.08f), 0.1f, true, 0.03f);
            p.Inside(g, () => { p.Dot(-0.5f, -3.2f, 0.14f, Col.A(Col.Dark(l.Main, 0.15f), 0.45f)); p.Dot(0.6f, -5.0f, 0.1f, Col.A(Col.Dark(l.Main, 0.15f), 0.45f)); });
        });
        Designs.Add(Slot.BODY_LOWER, "pleated", (p, l, _) =>
        {
            var g = UpperItems.Skirt(0.2f, -2.3f, 1.55f, 0.04f);
            Garment(p, g, l.Main);
            // Nine pleats fan out from the waist, the outermost running from x = 0.8 to 1.52. They
            // overshoot the hem at -2.3 and are clipped to it.
            p.Inside(g, () => { for (int i = -4; i <= 4; i++) p.Stroke(Pen.Curve((i * 0.2f, 0.0f), (i * 0.38f, -2.4f)), Col.A(Col.Dark(l.Main, 0.3f), 0.45f), 0.035f); });
            p.Inside(g, () => p.Flat(Pen.RRect(-3, -2.3f, 3, -2.15f, 0.001f), l.Accent));
            // Drawn last because the pleats start at y = 0, inside the waistband, which hides
            // their upper ends.
            Waist(p, g, l.Main);
        });
        Designs.Add(Slot.BODY_LOWER, "aline", (p, l, _) =>
        {
            var g = UpperItems.Skirt(0.2f, -1.9f, 1.45f, 0.1f);
            Garment(p, g, l.Main); Waist(p, g, l.Accent);
            foreach (var x in new[] { -0.75f, 0, 0.75f }) p.Fill(Pen.Heart(x, -1.25f, 0.16f), l.Accent, 0.3f, false);
        });
        Designs.Add(Slot.BODY_LOWER, "tutu", (p, l, _) =>
        {
            SKPath tulle = UpperItems.Skirt(0.2f, -1.3f, 1.7f, 0.05f);
            // Ten ovals from x = -1.7 to 1.72 scallop the hem. Each is 0.6 wide at a spacing of
            // 0.38, so neighbours overlap without gaps, and the centres rise from about -1.34 near
            // the middle to -1.21 at the sides, curving the hem upward.
            for (int i = 0; i < 10; i++) { float x = -1.7f + i * 0.38f; tulle = Pen.Union(tulle, Pen.Oval(x, -1.35f + MathF.Abs(x) * 0.08f, 0.3f, 0.4f)); }
            p.Fill(tulle, l.Main, 0.15f);
            p.Inside(tulle, () => { for (int i = -5; i <= 5; i++) p.Stroke(Pen.Curve((i * 0.15f, 0.1f), (i * 0.36f, -1.8f)), Col.A(Col.Dark(l.Main, 0.2f), 0.3f), 0.035f); });
            Waist(p, tulle, l.Accent);
        });
        Designs.Add(Slot.BODY_LOWER, "jeans", (p, l, _) =>
        {
            var g = Pants(0.96f, 0.08f, 0.04f);
            Garment(p, g, l.Main); Waist(p, g, l.Main);
            var stitch = Col.A(Col.Hex("#ffd08a"), 0.9f);
            p.Stroke(Pen.Curve((-0.9f, -0.2f), (-0.5f, -0.55f), (-0.2f, -0.1f)), stitch, 0.025f);
            p.Stroke(Pen.Curve((0.9f, -0.2f), (0.5f, -0.55f), (0.2f, -0.1f)), stitch, 0.025f);
            p.Inside(g, () => { p.Flat(Pen.Oval(0.45f, -4.0f, 0.18f, 0.3f), Col.A(SKColors.White, 0.25f)); p.Flat(Pen.Oval(-0.45f, -4.0f, 0.18f, 0.3f), Col.A(SKColors.White, 0.25f)); });
            p.Fill(Pen.Inter(g, Band(-7.0f, -6.7f)), Col.Light(l.Main, 0.15f), 0.1f, true, 0.03f);
        });
        Designs.Add(Slot.BODY_LOWER, "shorts", (p, l, _) =>
        {
            var g = Pants(0.3f, 0.12f, 0.08f);
            Garment(p, g, l.Main); Waist(p, g, l.Accent);
            p.Fill(Pen.Inter(g, Band(-2.25f, -1.95f)), l.Accent, 0.1f, true, 0.03f);
            // The button lies within the waistband's height, so it has to come after Waist.
            p.Fill(Pen.Circle(0, 0.05f, 0.07f), SKColors.White, 0.3f, true, 0.015f);
        });
        Designs.Add(Slot.BODY_LOWER, "flares", (p, l, _) =>
        {
            // At the hem the flare adds its full 0.32 to the leg radius, on top of the 0.06 of
            // extra, and moves the leg's centre outward by 0.096.
            var g = Pants(0.97f, 0.06f, 0.32f);
            Garment(p, g, l.Main); Waist(p, g, l.Accent);
            p.Inside(g, () => { p.Stroke(Pen.Curve((0.45f, -1.2f), (0.5f, -7.0f)), Col.A(l.Accent, 0.8f), 0.05f); p.Stroke(Pen.Curve((-0.45f, -1.2f), (-0.5f, -7.0f)), Col.A(l.Accent, 0.8f), 0.05f); });
        });
        Designs.Add(Slot.BODY_LOWER, "maxi", (p, l, _) =>
        {
            var g = UpperItems.Skirt(0.2f, -6.6f, 1.95f, 0.12f);
            Garment(p, g, l.Main);
            p.Inside(g, () =>
            {
                for (int i = -4; i <= 4; i++) p.Stroke(Pen.Curve((i * 0.2f, 0.0f), (i * 0.45f, -6.7f)), Col.A(Col.Dark(l.Main, 0.2f), 0.3f), 0.035f);
                // The random source is keyed by design and main colour, and each flower takes its
                // x before its y. Changing the key or the order of the draws rearranges the whole
                // pattern.
                var rng = Rng.For("maxi" + l.Main);
                for (int i = 0; i < 16; i++) { float x = rng.Range(-1.7f, 1.7f), y = rng.Range(-6.2f, -1.0f); FlowerDot(p, x, y, 0.14f, l.Accent); }
            });
            Waist(p, g, l.Accent);
        });
        Designs.Add(Slot.BODY_LOWER, "overall_shorts", (p, l, _) =>
        {
            var g = Pants(0.33f, 0.12f, 0.06f);
            var bib = Pen.RRect(-0.6f, -0.1f, 0.6f, 1.2f, 0.1f);
            var straps = Pen.Union(Pen.RRect(0.5f, 1.0f, 0.68f, 2.0f, 0.06f), Pen.RRect(-0.68f, 1.0f, -0.5f, 2.0f, 0.06f));
            // The bib starts at -0.1, below the top of the shorts, and the straps start at 1.0,
            // below the top of the bib at 1.2. Thanks to these overlaps the union is a single
            // piece, filled once with no seams between the parts.
            Garment(p, Pen.Union(Pen.Union(g, bib), straps), l.Main);
            p.Fill(Pen.RRect(-0.32f, 0.3f, 0.32f, 0.85f, 0.08f), Col.Dark(l.Main, 0.08f), 0.1f, true, 0.025f);
            p.Fill(Pen.Circle(0.58f, 1.12f, 0.07f), l.Accent, 0.3f, true, 0.015f); p.Fill(Pen.Circle(-0.58f, 1.12f, 0.07f), l.Accent, 0.3f, true, 0.015f);
        });
        Designs.Add(Slot.BODY_LOWER, "bubble", (p, l, _) =>
        {
            // The oval reaches down to -1.95, past the skirt's -1.6, and gives the hem its puffed,
            // rounded shape.
            var g = Pen.Union(UpperItems.Skirt(0.2f, -1.6f, 1.3f, 0.02f), Pen.Oval(0, -1.45f, 1.45f, 0.5f));
            Garment(p, g, l.Main); Waist(p, g, l.Main);
            var check = Col.A(l.Accent, 0.45f);
            // Two sets of see-through stripes make the check: one layer covers 45 percent, and
            // where two cross it comes to about 70 percent. Drawn after Waist, so the pattern runs
            // over the waistband as well.
            p.Inside(g, () => { for (float x = -2; x <= 2; x += 0.4f) p.Flat(Pen.RRect(x, -3, x + 0.16f, 1, 0.001f), check); for (float y = -2; y <= 0.4f; y += 0.4f) p.Flat(Pen.RRect(-3, y, 3, y + 0.16f, 0.001f), check); });
        });

        // ----- leg wear -----
        Designs.Add(Slot.LEG, "knee_socks", (p, l, _) =>
        {
            var g = LegCover(0.66f, 1); p.Fill(g, l.Main, 0.15f);
            p.Fill(Pen.Inter(g, Band(-4.8f, -4.5f)), l.Accent, 0.1f, true, 0.03f);
        });
        Designs.Add(Slot.LEG, "thigh_high", (p, l, _) =>
        {
            var g = LegCover(0.36f, 1); p.Fill(g, l.Main, 0.15f);
            p.Fill(Pen.Inter(g, Band(-2.75f, -2.45f)), l.Accent, 0.1f, true, 0.03f);
            Bow2(p, -0.42f, -2.6f, l.Accent); Bow2(p, 0.42f, -2.6f, l.Accent);
        });
        Designs.Add(Slot.LEG, "striped", (p, l, _) =>
        {
            var g = LegCover(0.4f, 1); p.Fill(g, l.Main, 0.15f);
            p.Inside(g, () => { for (float y = -8; y < -2.6f; y += 0.36f) p.Flat(Pen.RRect(-2, y, 2, y + 0.17f, 0.001f), l.Accent); });
            // The outline comes after the stripes, which run right up to the edge and would paint
            // over the inner half of a line drawn earlier.
            p.Stroke(g, Col.Line(l.Main), 0.035f);
        });
        Designs.Add(Slot.LEG, "tights", (p, l, _) =>
        {
            // A slice of torso up to -0.4 closes the tights over the hips. The growth of 0.015 is
            // smaller than that of the trousers, so at hips and legs the tights stay within them.
            var g = Pen.Union(Pen.Inter(Shapes.Torso(0.015f), Band(-1.3f, -0.4f)), LegCover(0, 1, 0.015f));
            p.Fill(g, Col.A(l.Main, 0.92f), 0.12f);
        });
        Designs.Add(Slot.LEG, "dotted_tights", (p, l, _) =>
        {
            var g = Pen.Union(Pen.Inter(Shapes.Torso(0.015f), Band(-1.3f, -0.4f)), LegCover(0, 1, 0.015f));
            p.Fill(g, l.Main, 0.12f);
            // Odd rows shift by 0.15, half the column spacing of 0.3, which staggers the dots.
            p.Inside(g, () => { int r = 0; for (float y = -8; y < 0; y += 0.3f, r++) for (float x = -1.2f + (r % 2) * 0.15f; x < 1.2f; x += 0.3f) p.Dot(x, y, 0.045f, l.Accent); });
            p.Stroke(g, Col.Line(l.Main), 0.035f);
        });
        Designs.Add(Slot.LEG, "frill_socks", (p, l, _) =>
        {
            var g = LegCover(0.9f, 1); p.Fill(g, l.Main, 0.15f);
            // s flips the sign of x, so one list of points serves both ankles.
            foreach (var s in new[] { -1f, 1f })
            {
                var frill = Pen.Smooth(true, (s * 0.1f, -6.2f), (s * 0.42f, -6.12f), (s * 0.78f, -6.2f), (s * 0.72f, -6.45f), (s * 0.42f, -6.4f), (s * 0.12f, -6.45f));
                p.Fill(frill, l.Accent, 0.1f, true, 0.03f);
            }
        });
        Designs.Add(Slot.LEG, "leg_warmers", (p, l, _) =>
        {
            // Taken straight from BothLegs and ended at 0.95, as leg warmers leave the foot free.
            var g = Shapes.BothLegs(0.64f, 0.95f, 0.1f);
            p.Fill(g, l.Main, 0.15f);
            p.Inside(g, () => { for (float y = -7; y < -4; y += 0.22f) p.Stroke(Pen.Curve((-1, y), (0, y - 0.05f), (1, y)), Col.A(Col.Dark(l.Main, 0.25f), 0.4f), 0.04f); });
            p.Stroke(g, Col.Line(l.Main), 0.035f);
        });
        Designs.Add(Slot.LEG, "heart_socks", (p, l, _) =>
        {
            var g = LegCover(0.72f, 1); p.Fill(g, l.Main, 0.15f);
            foreach (var x in new[] { -0.42f, 0.42f }) p.Fill(Pen.Heart(x, -5.6f, 0.13f), l.Accent, 0.3f, false);
            p.Fill(Pen.Inter(g, Band(-5.1f, -4.85f)), l.Accent, 0.1f, true, 0.03f);
        });

        // ----- shoes -----
        Designs.Add(Slot.SHOE, "own_slippers", (p, l, _) => EachFoot((r, x, y) =>
        {
            var s = FootShape(r, 0.08f); p.Fill(s, l.Main, 0.15f);
            p.Fill(Pen.Oval(x, y - 0.02f, 0.3f, 0.16f), Col.Light(l.Main, 0.25f), 0.1f, true, 0.025f);
        }));
        Designs.Add(Slot.SHOE, "sneakers", (p, l, _) => EachFoot((r, x, y) =>
        {
            var s = Pen.Union(FootShape(r, 0.1f), Pen.RRect(x - 0.27f, y - 0.05f, x + 0.27f, y + 0.45f, 0.14f));
            p.Fill(s, SKColors.White, 0.12f, true, null, Col.Hex("#9c8aa6"));
            p.Inside(s, () => { p.Flat(Pen.RRect(x - 0.5f, y - 0.5f, x + 0.5f, y - 0.3f, 0.001f), l.Main); p.Flat(Pen.Oval(x, y + 0.2f, 0.2f, 0.2f), Col.A(l.Main, 0.9f)); });
            for (int i = 0; i < 3; i++) p.Stroke(Pen.Curve((x - 0.12f, y + 0.08f + i * 0.1f), (x + 0.12f, y + 0.08f + i * 0.1f)), l.Accent, 0.04f);
            // Repeats the outline because the sole strip above is painted up to the shoe's edge.
            p.Stroke(s, Col.Hex("#9c8aa6"), 0.035f);
        }));
        Designs.Add(Slot.SHOE, "flats", (p, l, _) => EachFoot((r, x, y) =>
        {
            // Cutting the foot off above y + 0.08 makes the low opening; -8 only has to lie below
            // the sole.
            var s = Pen.Inter(FootShape(r, 0.07f), Band(-8, y + 0.08f));
            p.Fill(s, l.Main, 0.25f);
            p.Gloss(Pen.Oval(x - 0.1f, y - 0.12f, 0.08f, 0.04f), 0.6f);
            Bow2(p, x, y + 0.02f, l.Accent);
        }));
        Designs.Add(Slot.SHOE, "maryjanes", (p, l, _) => EachFoot((r, x, y) =>
        {
            var s = Pen.Union(Pen.Inter(FootShape(r, 0.07f), Band(-8, y + 0.02f)), Pen.RRect(x - 0.26f, y + 0.12f, x + 0.26f, y + 0.24f, 0.05f));
            p.Fill(s, l.Main, 0.25f);
            // The button's offset changes sign with the foot, which keeps it on the outer side of
            // both shoes.
            p.Fill(Pen.Circle(x + (r ? 0.18f : -0.18f), y + 0.18f, 0.05f), l.Accent, 0.3f, true, 0.015f);
            p.Gloss(Pen.Oval(x - 0.1f, y - 0.18f, 0.09f, 0.04f), 0.65f);
        }));
        Designs.Add(Slot.SHOE, "boots", (p, l, _) =>
        {
            // Both boots form one shape, since BothLegs yields the shafts as a pair, so this
            // design works without EachFoot.
            var g = Pen.Union(Shapes.BothLegs(0.6f, 1, 0.08f), Pen.Union(FootShape(true, 0.1f), FootShape(false, 0.1f)));
            p.Fill(g, l.Main, 0.2f);
            p.Fill(Pen.Inter(g, Band(-4.7f, -4.35f)), l.Accent, 0.1f, true, 0.03f);
            // The highlights at 0.3 and -0.54 are deliberately not mirrored: each lies 0.12 to the
            // left of its leg's middle at 0.42 or -0.42, as if lit from one side.
            p.Inside(g, () => { p.Flat(Pen.RRect(-2, -8, 2, -7.48f, 0.001f), Col.Dark(l.Main, 0.3f)); p.Gloss(Pen.Oval(0.3f, -5.6f, 0.06f, 0.4f), 0.35f); p.Gloss(Pen.Oval(-0.54f, -5.6f, 0.06f, 0.4f), 0.35f); });
            p.Stroke(g, Col.Line(l.Main), 0.035f);
        });
        Designs.Add(Slot.SHOE, "ankle_boots", (p, l, _) =>
        {
            var g = Pen.Union(Shapes.BothLegs(0.86f, 1, 0.08f), Pen.Union(FootShape(true, 0.1f), FootShape(false, 0.1f)));
            p.Fill(g, l.Main, 0.2f);
            p.Fill(Pen.Inter(g, Band(-6.55f, -6.3f)), Col.Hex("#fffaf6"), 0.1f, true, 0.03f);
            p.Inside(g, () => p.Flat(Pen.RRect(-2, -8, 2, -7.48f, 0.001f), Col.Dark(l.Main, 0.3f)));
            p.Stroke(g, Col.Line(l.Main), 0.035f);
        });
        Designs.Add(Slot.SHOE, "heels", (p, l, _) => EachFoot((r, x, y) =>
        {
            var heel = Pen.RRect(x - 0.06f, y - 0.5f, x + 0.06f, y - 0.1f, 0.03f);
            // The heel goes first so that the shoe covers its upper end.
            p.Fill(heel, Col.Dark(l.Main, 0.2f), 0.2f, true, 0.02f);
            var s = Pen.Inter(FootShape(r, 0.07f), Band(-8, y + 0.04f));
            p.Fill(s, l.Main, 0.3f);
            p.Gloss(Pen.Oval(x - 0.1f, y - 0.15f, 0.09f, 0.04f), 0.7f);
            p.Fill(Pen.SoftStar(x, y + 0.02f, 0.1f, 0.05f), l.Accent, 0.3f, true, 0.015f);
        }));
        Designs.Add(Slot.SHOE, "sandals", (p, l, _) => EachFoot((r, x, y) =>
        {
            // Only the slice below y - 0.3 is kept, as a sole; the straps are separate pieces and
            // the foot shows between them.
            p.Fill(Pen.Inter(FootShape(r, 0.09f), Band(-8, y - 0.3f)), Col.Dark(l.Main, 0.2f), 0.2f, true, 0.025f);
            p.Fill(Pen.RRect(x - 0.28f, y - 0.2f, x + 0.28f, y - 0.06f, 0.05f), l.Main, 0.2f, true, 0.025f);
            p.Fill(Pen.RRect(x - 0.24f, y + 0.14f, x + 0.24f, y + 0.26f, 0.05f), l.Main, 0.2f, true, 0.025f);
            FlowerDot(p, x, y - 0.13f, 0.12f, l.Accent);
        }));
        Designs.Add(Slot.SHOE, "platforms", (p, l, _) => EachFoot((r, x, y) =>
        {
            var s = Pen.Union(Pen.Inter(FootShape(r, 0.09f), Band(-8, y + 0.1f)), Pen.RRect(x - 0.3f, y - 0.62f, x + 0.3f, y - 0.3f, 0.08f));
            p.Fill(s, l.Main, 0.2f);
            // Repaints the lower 0.2 of the sole block in the accent colour; its top 0.12 stays in
            // the main colour and ties it to the upper.
            p.Fill(Pen.RRect(x - 0.3f, y - 0.62f, x + 0.3f, y - 0.42f, 0.08f), l.Accent, 0.2f, true, 0.025f);
            p.Gloss(Pen.Oval(x - 0.1f, y - 0.12f, 0.09f, 0.04f), 0.6f);
        }));
    }

    /// <summary>
    /// Five petals 72 degrees apart, turned by 0.3 radians. Their centres sit at 0.55 r with a
    /// radius of 0.45 r, so the flower reaches exactly r. The yellow middle is drawn last and
    /// covers the spot where the petals meet.
    /// </summary>
    public static void FlowerDot(Pen p, float x, float y, float r, SKColor c)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2 / 5 + 0.3f;
            p.Fill(Pen.Circle(x + MathF.Cos(a) * r * 0.55f, y + MathF.Sin(a) * r * 0.55f, r * 0.45f), c, 0.25f, true, 0.012f);
        }
        p.Fill(Pen.Circle(x, y, r * 0.35f), Col.Hex("#ffe28a"), 0.2f, true, 0.012f);
    }

    /// <summary>
    /// The loops leave a gap of 0.02 s between them, which the knot covers, so it must come last.
    /// The bow reaches 0.21 s to either side; s scales the shapes but not the line weights.
    /// </summary>
    public static void Bow2(Pen p, float x, float y, SKColor c, float s = 1)
    {
        p.Fill(Pen.Oval(x - 0.11f * s, y, 0.1f * s, 0.07f * s), c, 0.3f, true, 0.015f);
        p.Fill(Pen.Oval(x + 0.11f * s, y, 0.1f * s, 0.07f * s), c, 0.3f, true, 0.015f);
        p.Fill(Pen.Circle(x, y, 0.045f * s), Col.Dark(c, 0.1f), 0.3f, true, 0.012f);
    }
}

/*
 * Describes the interface art as a lazy sequence of sprite jobs and holds the code that draws it.
 * UiArt.Jobs pairs a path and a pixel size with a lambda, and the drawing happens later, when the
 * job's delegate runs. Most buttons go through RoundButton or PillButton, which lay a Candy body
 * and then a white glyph on it; larger pieces have their own methods, and Flags draws the language
 * flags. Fonts holds shared typefaces that are read at drawing time, so Fonts.Load has to run
 * before the claim buttons are drawn, or their digit comes out in the default typeface.
 * Coordinates have y pointing up and the origin at the centre.
 */
using ContentBuilder.Core;
using SkiaSharp;
using static ContentBuilder.Art.SpriteJobs;

namespace ContentBuilder.Art;

/// <summary>Buttons, icons, panels and screen pieces; sizes are design-canvas pixels (1080 × 1920).</summary>
public static class UiArt
{
    const string U = "Sprites/UI/";
    /// <summary>
    /// Pink, Mint, Lav, Sky, Butter and White repeat the values in StepIcons; change both places to
    /// keep buttons and step icons matched.
    /// </summary>
    static readonly SKColor Pink = Col.Hex("#ff8fb8"), Mint = Col.Hex("#7fd8b8"), Lav = Col.Hex("#b79cf2"), Sky = Col.Hex("#7cc4f0"), Butter = Col.Hex("#ffd36e"),
        Coral = Col.Hex("#ff9a8a"), White = Col.Hex("#ffffff"), Plum = Col.Hex("#7d4f8a"), Cream = Col.Hex("#fff6fa");

    /// <summary>A glossy candy button: rim, body, top gloss.</summary>
    public static void Candy(Pen p, SKPath shape, SKColor c)
    {
        // The rim is the same shape 8 px lower and is drawn first, so just its bottom edge shows
        // under the body. Callers need that much free room below the shape.
        var rim = Pen.Moved(shape, 0, -8);
        p.Flat(rim, Col.Dark(c, 0.25f));
        p.Grad(shape, Col.Light(c, 0.25f), c);
        p.Stroke(shape, Col.Dark(c, 0.35f), 4);
        // With y up, Bottom is the larger y and so the visual top, which puts the gloss in the
        // upper half. A circle of radius 74 gets a gloss from y 14.8 to 59.2 and from x -56.2 to
        // 56.2.
        var b = shape.Bounds;
        p.Inside(shape, () => p.Gloss(Pen.RRect(b.Left + b.Width * 0.12f, b.MidY + b.Height * 0.1f, b.Right - b.Width * 0.12f, b.Bottom - b.Height * 0.1f, b.Height * 0.2f), 0.35f));
    }

    // "×2" on a claim button, moved right of the centre by dx.
    static void TimesTwo(Pen p, SKColor o, float dx)
    {
        // With dx 0 the cross is centred at x 10 and the digit starts at 38, leaving the left side
        // to the video mark; with dx -36 they move to -26 and 2, which balances the pair when it
        // stands alone.
        Glyph(p, Pen.Moved(Pen.Scaled(Cross(), 0.45f, 0.45f, 0, 0), 10 + dx, -4), o);
        using var font = new SKFont(Fonts.Title, 78);
        using var path = font.GetTextPath("2", new SKPoint(0, 0));
        // Font outlines have y pointing down, so the copy is flipped for this canvas. The flip has
        // to come before the offset: the baseline then lands at -28, whereas the other order would
        // flip the offset too and put it at +28.
        var t = new SKPath(path); t.Transform(SKMatrix.CreateScale(1, -1)); t.Offset(38 + dx, -28);
        Glyph(p, t, o);
    }

    /// <summary>
    /// The stroke is centred on the edge and the white fill then covers its inner half, so 5 of the
    /// 10 px remain as an outline outside the shape. Holes shrink by the same 5 px on each side.
    /// </summary>
    static void Glyph(Pen p, SKPath g, SKColor outline) { p.Stroke(g, outline, 10); p.Flat(g, White); }

    /// <summary>
    /// The canvas is 8 px taller than the button and the drawing is lifted by 4 to make room for
    /// Candy's rim. At size 160 the body has radius 74 and the rim reaches y -82, so after the lift
    /// body top and rim bottom sit at 78 and -78. The glyph gets the same dark shade that Candy
    /// uses for its edge.
    /// </summary>
    static SpriteJob RoundButton(string name, SKColor c, Action<Pen, SKColor> glyph, int size = 160)
        => Px(U + name, size, size + 8, p => { p.C.Translate(0, 4); Candy(p, Pen.Circle(0, 0, size / 2f - 6), c); glyph(p, Col.Dark(c, 0.35f)); });

    /// <summary>
    /// Uses the same lift as RoundButton. The corner radius is half the body's height, which makes
    /// the ends full half circles: 360 × 150 gives a body of 348 × 138 with radius 69.
    /// </summary>
    static SpriteJob PillButton(string name, SKColor c, Action<Pen, SKColor> glyph, int w = 360, int h = 150)
        => Px(U + name, w, h + 8, p => { p.C.Translate(0, 4); Candy(p, Pen.RRect(-w / 2f + 6, -h / 2f + 6, w / 2f - 6, h / 2f - 6, h / 2f - 6), c); glyph(p, Col.Dark(c, 0.35f)); });

    // ---- glyph shapes, centred, about 80 px ----
    public static SKPath Arrow(bool right)
    {
        var a = Pen.Union(Pen.RRect(-30, -11, 12, 11, 8), Pen.Smooth(true, (2, 30), (34, 0), (2, -30), (-4, -22), (-4, 22)));
        a = Pen.Poly((-30, -12), (8, -12), (8, -32), (36, 0), (8, 32), (8, 12), (-30, 12));
        // The left arrow is the mirrored right one, so the Back and Next buttons cannot drift
        // apart in shape.
        return right ? a : Pen.MirrorX(a);
    }
    /// <summary>
    /// Each corner is a pair of close points, which keeps the smooth curve tight there instead of
    /// rounding the triangle away.
    /// </summary>
    static SKPath Play() => Pen.Smooth(true, (-18, 30), (32, 2), (32, -2), (-18, -30), (-22, -24), (-22, 24));
    /// <summary>
    /// The roof's base at y 2 lies below the top of the walls at 6, so the union merges them into
    /// one outline. The door is cut from the walls.
    /// </summary>
    static SKPath House() => Pen.Union(Pen.Poly((-36, 2), (0, 36), (36, 2)), Pen.Minus(Pen.RRect(-24, -30, 24, 6, 4), Pen.RRect(-8, -30, 8, -6, 4)));
    static SKPath Gear()
    {
        var g = Pen.Circle(0, 0, 26);
        // Teeth start at radius 22, inside the disc of radius 26, so each union fuses with it
        // instead of leaving a seam for Glyph to outline. Eight steps of 45 degrees close the
        // circle.
        for (int i = 0; i < 8; i++) g = Pen.Union(g, Pen.Turned(Pen.RRect(-8, 22, 8, 38, 4), i * 45, 0, 0));
        return Pen.Minus(g, Pen.Circle(0, 0, 11));
    }
    static SKPath Photo() => Pen.Minus(Pen.Union(Pen.RRect(-36, -26, 36, 22, 8), Pen.RRect(-14, 18, 14, 30, 5)), Pen.Circle(0, -2, 14));
    static SKPath Gift() => Pen.Union(Pen.Union(Pen.RRect(-30, -30, 30, 6, 5), Pen.RRect(-35, 6, 35, 20, 5)),
        Pen.Union(Pen.Oval(-12, 28, 12, 8), Pen.Oval(12, 28, 12, 8)));
    static SKPath Cross() => Pen.Union(Pen.Turned(Pen.RRect(-32, -8, 32, 8, 7), 45, 0, 0), Pen.Turned(Pen.RRect(-32, -8, 32, 8, 7), -45, 0, 0));
    /// <summary>
    /// The two bars turn about different pivots, so changing an angle or a pivot moves the joint
    /// between the short and the long arm.
    /// </summary>
    static SKPath Check() => Pen.Union(Pen.Turned(Pen.RRect(-26, -8, 4, 8, 7), -45, -8, -10), Pen.Turned(Pen.RRect(-10, -8, 40, 8, 7), 50, 6, 2));
    static SKPath Camera() => Pen.Minus(Pen.Union(Pen.RRect(-38, -26, 38, 20, 10), Pen.RRect(-14, 16, 14, 28, 5)), Pen.Circle(0, -3, 15));
    /// <summary>
    /// The shackle is hollowed before it joins the body. Its inner cut reaches down to y -4 while
    /// the body's top is at 8, so cutting after the union would notch the body.
    /// </summary>
    static SKPath Lock() => Pen.Union(Pen.RRect(-26, -30, 26, 8, 8), Pen.Minus(Pen.RRect(-18, -4, 18, 34, 18), Pen.RRect(-9, -4, 9, 25, 9)));
    static SKPath Video() => Pen.Union(Pen.RRect(-34, -20, 14, 20, 7), Pen.Poly((14, 0), (36, 16), (36, -16)));
    static SKPath Note() => Pen.Union(Pen.Union(Pen.Oval(-16, -20, 12, 9), Pen.Oval(18, -14, 12, 9)), Pen.Poly((-6, -20), (-6, 28), (30, 36), (30, -14), (26, -14), (26, 26), (-2, 20), (-2, -20)));
    static SKPath Speaker() => Pen.Union(Pen.RRect(-32, -12, -14, 12, 3), Pen.Poly((-16, -12), (6, -30), (6, 30), (-16, 12)));
    static SKPath Phone() => Pen.Minus(Pen.RRect(-17, -30, 17, 30, 7), Pen.RRect(-11, -20, 11, 22, 3));
    static SKPath Globe()
    {
        // Glyph fills whatever the path encloses, so each line of the globe has to be a thin band:
        // a larger outline minus a smaller one. This ring is 32 - 25 = 7 px wide.
        var g = Pen.Minus(Pen.Circle(0, 0, 32), Pen.Circle(0, 0, 25));
        g = Pen.Union(g, Pen.Minus(Pen.Oval(0, 0, 14, 32), Pen.Oval(0, 0, 8, 26)));
        return Pen.Union(g, Pen.RRect(-30, -3, 30, 3, 2));
    }
    static SKPath Download() => Pen.Union(Pen.Poly((-8, 30), (8, 30), (8, 2), (22, 2), (0, -20), (-22, 2), (-8, 2)), Pen.RRect(-30, -34, 30, -24, 4));
    static SKPath Question()
    {
        var q = Pen.Minus(Pen.Circle(0, 12, 22), Pen.Circle(0, 12, 11));
        // Removes the lower left quarter of the ring, where x is below 0 and y below 12, leaving
        // the hook of the question mark. The ring then ends at x 0, where the stem added next
        // overlaps it.
        q = Pen.Minus(q, Pen.RRect(-30, -12, 0, 12, 0.1f));
        q = Pen.Union(q, Pen.RRect(-6, -14, 6, 2, 4));
        // The dot's top is at y -21 and the stem ends at -14. Glyph's outline takes 5 px from
        // either side of that gap, so the two outlines meet while the white parts stay apart.
        return Pen.Union(q, Pen.Circle(0, -28, 7));
    }

    /// <summary>
    /// Being an iterator, this runs just as far as the caller enumerates. Path and size are fixed
    /// when a job is yielded, but the lambda runs later, which matters for the loop variables it
    /// captures.
    /// </summary>
    public static IEnumerable<SpriteJob> Jobs()
    {
        yield return PillButton("Btn_Play", Pink, (p, o) => Glyph(p, Pen.Scaled(Play(), 1.3f, 1.3f, 0, 0), o), 420, 170);
        yield return RoundButton("Btn_Next", Mint, (p, o) => Glyph(p, Arrow(true), o));
        yield return RoundButton("Btn_Back", Sky, (p, o) => Glyph(p, Arrow(false), o));
        yield return RoundButton("Btn_Home", Lav, (p, o) => Glyph(p, House(), o), 140);
        yield return RoundButton("Btn_Settings", Lav, (p, o) => Glyph(p, Gear(), o), 140);
        yield return RoundButton("Btn_Album", Sky, (p, o) => Glyph(p, Photo(), o), 150);
        yield return RoundButton("Btn_DailyBonus", Butter, (p, o) => Glyph(p, Gift(), o), 150);
        yield return RoundButton("Btn_Close", Coral, (p, o) => Glyph(p, Pen.Scaled(Cross(), 0.8f, 0.8f, 0, 0), o), 100);
        yield return PillButton("Btn_Claim", Mint, (p, o) => Glyph(p, Check(), o));
        yield return PillButton("Btn_ClaimX2", Butter, (p, o) => { Glyph(p, Pen.Moved(Video(), -60, 0), o); TimesTwo(p, o, 0); });
        // The same claim while ads are off: it costs nothing, so it shows no video mark.
        yield return PillButton("Btn_ClaimX2_NoAd", Butter, (p, o) => TimesTwo(p, o, -36));
        yield return PillButton("Btn_Continue", Pink, (p, o) => Glyph(p, Arrow(true), o));
        // The half-transparent disc of radius 70 lies between the body, radius 94, and the camera,
        // and leaves a pink ring around it.
        yield return RoundButton("Btn_Shutter", Pink, (p, o) => { p.Flat(Pen.Circle(0, 0, 70), Col.A(White, 0.5f)); Glyph(p, Camera(), o); }, 200);
        yield return RoundButton("Btn_Save", Mint, (p, o) => Glyph(p, Download(), o), 140);
        yield return RoundButton("Btn_Language", Sky, (p, o) => Glyph(p, Globe(), o), 140);
        yield return RoundButton("Btn_Yes", Mint, (p, o) => Glyph(p, Check(), o), 140);
        yield return RoundButton("Btn_No", Coral, (p, o) => Glyph(p, Cross(), o), 140);
        // The glyph callback does nothing here, which leaves a plain candy pill.
        yield return PillButton("Btn_Pill_Pink", Pink, (_, _) => { }, 340, 130);
        yield return PillButton("Btn_Pill_Mint", Mint, (_, _) => { }, 340, 130);
        yield return PillButton("Btn_Pill_Lav", Lav, (_, _) => { }, 340, 130);

        // small icons
        yield return Px(U + "Ic_Lock", 96, 96, p => { p.C.Scale(0.9f, 0.9f); p.Fill(Lock(), Butter, 0.3f, true, 6, Col.Dark(Butter, 0.45f)); p.Dot(0, -12, 6, Col.Dark(Butter, 0.45f)); });
        yield return Px(U + "Ic_Ad", 96, 96, p => { Candy(p, Pen.RRect(-42, -30, 42, 30, 14), Coral); Glyph(p, Pen.Scaled(Video(), 0.75f, 0.75f, 0, 0), Col.Dark(Coral, 0.35f)); });
        yield return Px(U + "Ic_RandomDoll", 128, 128, p => { Candy(p, Pen.Circle(0, 0, 56), Lav); Glyph(p, Pen.Scaled(Question(), 1.2f, 1.2f, 0, 0), Col.Dark(Lav, 0.35f)); });
        yield return Px(U + "Ic_Check", 96, 96, p => { Candy(p, Pen.Circle(0, 0, 42), Mint); Glyph(p, Pen.Scaled(Check(), 0.75f, 0.75f, 0, 0), Col.Dark(Mint, 0.35f)); });
        yield return Px(U + "Ic_Tick", 96, 96, p => p.Fill(Pen.Scaled(Check(), 1.05f, 1.05f, 0, 0), Mint, 0.2f, true, 7, Col.Dark(Mint, 0.4f)));
        // Star_Dim and Star_Lit share canvas, star shape and edge width, so one can replace the
        // other without a jump. Keep their geometry equal.
        yield return Px(U + "Star_Dim", 120, 120, p => p.Fill(Pen.SoftStar(0, -2, 54, 26), Col.Hex("#e4dcec"), 0.15f, true, 5, Col.Hex("#b9a8c9")));
        yield return Px(U + "Star_Lit", 120, 120, p => { p.Fill(Pen.SoftStar(0, -2, 54, 26), Butter, 0.35f, true, 5, Col.Dark(Butter, 0.4f)); p.Gloss(Pen.Oval(-12, 14, 10, 6), 0.8f); });
        yield return Px(U + "Ic_Notify", 48, 48, p => { p.Fill(Pen.Circle(0, 0, 20), Col.Hex("#ff5c7a"), 0.3f, true, 4, White); p.Flat(Pen.RRect(-3, -2, 3, 12, 2), White); p.Dot(0, -9, 3.5f, White); });
        // The canvas is turned before drawing. With y up, -90 degrees is clockwise, so the right
        // arrow points down.
        yield return Px(U + "Ic_Down", 96, 96, p => { p.C.RotateDegrees(-90); Glyph(p, Arrow(true), Col.Dark(Pink, 0.35f)); });
        yield return Px(U + "Ic_Gift", 120, 120, p => { p.Fill(Pen.Union(Pen.RRect(-40, -44, 40, 8, 8), Pen.RRect(-46, 8, 46, 26, 6)), Pink, 0.25f, true, 5); p.Flat(Pen.RRect(-8, -44, 8, 26, 2), Butter); p.Fill(Pen.Oval(-16, 36, 16, 10), Butter, 0.3f, true, 4); p.Fill(Pen.Oval(16, 36, 16, 10), Butter, 0.3f, true, 4); });
        // Each entry yields two jobs, such as Ic_Music_On and Ic_Music_Off. The shape is held as a
        // function, so its path is built when a job draws.
        foreach (var (name, shape, on) in new (string, Func<SKPath>, bool)[] { ("Music", Note, true), ("Sound", Speaker, true), ("Vibrate", Phone, true) })
        {
            var s = shape;
            yield return Px(U + $"Ic_{name}_On", 96, 96, p => Glyph(p, s(), Col.Dark(Mint, 0.4f)));
            // The slash comes after the glyph so that it crosses over it.
            yield return Px(U + $"Ic_{name}_Off", 96, 96, p => { Glyph(p, s(), Col.Hex("#a89ab5")); p.Stroke(Pen.Curve((-36, -36), (36, 36)), Col.Hex("#ff6f8a"), 10); });
        }
        // Both toggle states use the same track and differ in colour, so switching them moves
        // nothing. Radius 40 is half the track's height of 80.
        yield return Px(U + "Toggle_Off", 180, 96, p => { p.Grad(Pen.RRect(-84, -40, 84, 40, 40), Col.Hex("#e4dcec"), Col.Hex("#cfc3dc"), true, Col.Hex("#a89ab5")); });
        yield return Px(U + "Toggle_On", 180, 96, p => { p.Grad(Pen.RRect(-84, -40, 84, 40, 40), Col.Light(Mint, 0.2f), Mint, true, Col.Dark(Mint, 0.35f)); });

        // section icons of the progress bar
        string[] sections = { "SkinCare", "MakeUp", "DressUp", "Accessories", "EndGame" };
        for (int i = 0; i < sections.Length; i++)
        {
            // A for loop has one i for all its lambdas, so each needs its own copy. Jobs drawn
            // after the loop would otherwise see i as 5, and each section would get the default
            // star.
            int k = i;
            yield return Px(U + $"Ic_Section_{sections[i]}", 96, 96, p => StepIcons.Section(p, k));
        }

        // flags, in language order
        yield return Px(U + "Flag_EN", 120, 80, p => Flags.English(p));
        yield return Px(U + "Flag_ES", 120, 80, p => Flags.Spanish(p));
        yield return Px(U + "Flag_FR", 120, 80, p => Flags.Tri(p, Col.Hex("#3c5fb8"), Col.Hex("#ffffff"), Col.Hex("#e8505b"), false));
        yield return Px(U + "Flag_DE", 120, 80, p => Flags.Tri(p, Col.Hex("#3a3036"), Col.Hex("#e8505b"), Col.Hex("#ffd36e"), true));
        yield return Px(U + "Flag_ID", 120, 80, p => Flags.Indonesia(p));

        // panels, 9-slice friendly: corners fit in 60 px
        yield return Px(U + "Panel", 240, 240, p => Panel(p, 240, 240, Cream, Col.Hex("#f5b8d0")));
        yield return Px(U + "Popup_Frame", 480, 480, p =>
        {
            Panel(p, 480, 480, Cream, Col.Hex("#f5a8c8"));
            // The title band stops at y 206, under the panel's inner line at 240 - 22 = 218, and
            // the two hearts are then set over its ends.
            p.Flat(Pen.RRect(-200, 150, 200, 206, 28), Col.A(Col.Hex("#ffd6e6"), 0.9f));
            foreach (var x in new[] { -190f, 190f }) p.Fill(Pen.Heart(x, 200, 16), Pink, 0.3f, true, 3);
        });
        yield return Px(U + "Panel_Catalog", 240, 240, p => Panel(p, 240, 240, Col.Hex("#fdf3ff"), Col.Hex("#d6c2f2")));
        yield return Px(U + "Toast_Bg", 240, 100, p => p.Grad(Pen.RRect(-116, -46, 116, 46, 46), Col.A(Col.Hex("#6b4a7a"), 0.92f), Col.A(Col.Hex("#4a3258"), 0.92f)));
        // The lilac slab has the same size as the white face but sits 8 px lower and is drawn
        // first, so it shows as a lip along the bottom.
        yield return Px(U + "Cell_Normal", 200, 200, p => { p.Flat(Pen.RRect(-92, -98, 92, 86, 28), Col.Hex("#eadcf2")); p.Grad(Pen.RRect(-92, -90, 92, 94, 28), White, Col.Hex("#fbf1ff"), true, Col.Hex("#dcc8ec")); });
        yield return Px(U + "Cell_Selected", 200, 200, p =>
        {
            // This is the same rectangle as the face of Cell_Normal and it is not filled, so the
            // frame fits over that cell and leaves its content visible. Change both together.
            var r = Pen.RRect(-92, -90, 92, 94, 28);
            // The wide translucent stroke goes first; the solid one covers its middle and leaves 4
            // px of halo on either side.
            p.Stroke(r, Col.A(Pink, 0.5f), 16); p.Stroke(r, Pink, 8);
            p.Fill(Pen.Heart(70, 74, 16), Pink, 0.3f, true, 3);
        });
        yield return Px(U + "Swatch", 96, 96, p => { p.Flat(Pen.Circle(0, -3, 40), Col.A(Col.Hex("#7d4f8a"), 0.2f)); p.Flat(Pen.Circle(0, 0, 40), White); p.Stroke(Pen.Circle(0, 0, 40), Col.Hex("#e0d0ea"), 4); });
        // The white ring covers radius 43 to 53, just outside Swatch, whose edge ends at 42, so
        // the marker surrounds the colour without covering it.
        yield return Px(U + "Swatch_Marker", 112, 112, p => { p.Stroke(Pen.Circle(0, 0, 48), White, 10); p.Stroke(Pen.Circle(0, 0, 48), Pink, 5); p.Fill(Pen.Heart(34, 34, 12), Pink, 0.3f, true, 3); });
        yield return Px(U + "Progress_Empty", 110, 110, p => p.Grad(Pen.Circle(0, 0, 48), Col.Hex("#f1ebf6"), Col.Hex("#ddd2e8"), true, Col.Hex("#c8b8d8")));
        // The body is 2 px smaller in radius than in the other two progress states, which leaves
        // space on the canvas for the glow around it.
        yield return Px(U + "Progress_Current", 110, 110, p => { p.Glow(0, 0, 54, Col.A(White, 0.9f), Col.A(White, 0)); p.Grad(Pen.Circle(0, 0, 46), Col.Light(Pink, 0.35f), Pink, true, Col.Dark(Pink, 0.3f)); });
        yield return Px(U + "Progress_Done", 110, 110, p => p.Grad(Pen.Circle(0, 0, 48), Col.Light(Mint, 0.35f), Mint, true, Col.Dark(Mint, 0.3f)));
        yield return Px(U + "Progress_Bar", 240, 120, p => p.Grad(Pen.RRect(-116, -40, 116, 40, 40), Col.A(White, 0.85f), Col.A(Col.Hex("#f3e8f8"), 0.85f), true, Col.Hex("#e0cce8")));
        yield return Px(U + "Label_Ribbon", 520, 150, p =>
        {
            // s mirrors the tail to the other side. The tails begin at x 200, under the ribbon
            // that reaches 215, and are drawn first so the ribbon hides their inner ends.
            foreach (var s in new[] { -1f, 1f }) p.Fill(Pen.Poly((s * 200, -40), (s * 255, -40), (s * 230, -5), (s * 255, 30), (s * 200, 30)), Col.Dark(Pink, 0.15f), 0.1f, true, 4);
            p.Fill(Pen.RRect(-215, -50, 215, 45, 16), Pink, 0.25f, true, 5);
        });
        // The last argument sets the pen's line width to 0 in place of the default 5 in Px.
        yield return Px(U + "Loading_Bg", 1080, 1920, p => Backgrounds.Pattern(p, 1080, 1920, Col.Hex("#ffe3ef"), Col.Hex("#e9dcff")), 0);
        yield return Px(U + "Loading_BarBack", 720, 80, p => p.Grad(Pen.RRect(-356, -36, 356, 36, 36), Col.Hex("#f3e3ef"), Col.Hex("#e6d2e6"), true, Col.Hex("#c9a8c8")));
        yield return Px(U + "Loading_BarFill", 700, 60, p =>
        {
            var bar = Pen.RRect(-348, -28, 348, 28, 28);
            // The colour has to run along the bar from left to right, so the gradient is built
            // here and drawn straight onto the canvas.
            using (var paint = new SKPaint { IsAntialias = true }) { paint.Shader = SKShader.CreateLinearGradient(new SKPoint(-350, 0), new SKPoint(350, 0), new[] { Col.Hex("#ff9ac4"), Col.Hex("#c79cff") }, null, SKShaderTileMode.Clamp); p.C.DrawPath(bar, paint); }
            // Twelve slanted stripes, 24 px wide and 60 px apart, start at x -360 and run past the
            // bar's ends; Inside cuts them to its rounded shape. The gloss goes over them last.
            p.Inside(bar, () => { for (float x = -360; x < 360; x += 60) p.Flat(Pen.Poly((x, -30), (x + 24, -30), (x + 54, 30), (x + 30, 30)), Col.A(White, 0.22f)); p.Gloss(Pen.RRect(-330, 4, 330, 18, 7), 0.45f); });
        });
        yield return Px(U + "Loading_Lipstick", 120, 220, p =>
        {
            p.Fill(Pen.RRect(-34, -104, 34, -10, 10), Col.Hex("#ffd36e"), 0.35f, true, 4);
            p.Fill(Pen.RRect(-26, -14, 26, 40, 6), Col.Hex("#f0c0d8"), 0.3f, true, 4);
            p.Fill(Pen.Smooth(true, (-22, 38), (22, 38), (22, 80), (-10, 102), (-22, 92)), Col.Hex("#f0507e"), 0.3f, true, 4);
            p.Gloss(Pen.RRect(-16, 44, -8, 86, 3), 0.6f);
        });
        yield return Px(U + "Loading_Sparkle", 96, 96, p => Sparkle(p, 44));
        yield return Px(U + "Logo", 640, 420, p => Logo(p));
        yield return Px(U + "Daily_Cell", 220, 260, p => { p.Flat(Pen.RRect(-102, -126, 102, 112, 30), Col.Hex("#efd9ea")); p.Grad(Pen.RRect(-102, -118, 102, 120, 30), White, Col.Hex("#fff0f7"), true, Col.Hex("#f0c4da")); });
        yield return Px(U + "Daily_Shadow", 220, 260, p => p.Flat(Pen.RRect(-102, -118, 102, 120, 30), Col.A(Col.Hex("#6b4a7a"), 0.35f)));
        // The canvas is 40 px larger each way than that of Daily_Cell. Centred on the cell, the
        // outline runs 8 px outside its sides and 10 px outside its top and bottom.
        yield return Px(U + "Daily_Highlight", 260, 300, p => { var r = Pen.RRect(-110, -128, 110, 130, 36); p.Blur(r, Col.A(Butter, 0.9f), 8); p.Stroke(r, Col.Light(Butter, 0.3f), 8); });
        // The inner window leaves 18 px at the sides and top but 46 px at the bottom, like an
        // instant photo.
        yield return Px(U + "Album_Cell", 300, 400, p => { p.Flat(Pen.RRect(-140, -194, 140, 186, 16), Col.A(Plum, 0.18f)); p.Grad(Pen.RRect(-140, -186, 140, 194, 16), White, Col.Hex("#fbf4ff"), true, Col.Hex("#e0d0ea")); p.Flat(Pen.RRect(-122, -140, 122, 176, 6), Col.Hex("#f0e8f6")); });
        yield return Px(U + "Photo_Frame", 800, 1080, p =>
        {
            var outer = Pen.RRect(-396, -536, 396, 536, 40);
            // The middle is cut out rather than painted, so a picture placed behind the frame
            // stays visible through a 724 × 984 window.
            var frame = Pen.Minus(outer, Pen.RRect(-362, -492, 362, 492, 8));
            p.Fill(frame, Col.Hex("#ffffff"), 0.1f, true, 6, Col.Hex("#f0b8d0"));
            var rng = Rng.For("frame");
            for (int i = 0; i < 28; i++)
            {
                // Spreads 28 ornaments evenly by angle, starting on the right: i = 0 gives (380,
                // 0) and i = 7, a quarter turn, gives (0, 518). Multiples of three become hearts,
                // ten in all, and the other 18 twinkles.
                float t = i / 28f * MathF.PI * 2, x = MathF.Cos(t) * 380, y = MathF.Sin(t) * 518;
                x = Math.Clamp(x, -380, 380); y = Math.Clamp(y, -518, 518);
                if (i % 3 == 0) p.Fill(Pen.Heart(x, y, 14), Pink, 0.3f, true, 3); else p.Fill(Pen.Twinkle(x, y, 12), Butter, 0, false);
            }
        });
        // The square covers the whole canvas, and a radius of 0.1 keeps its corners practically
        // sharp.
        yield return Px(U + "Flash", 64, 64, p => p.Flat(Pen.RRect(-32, -32, 32, 32, 0.1f), White), 0);
        yield return Px(U + "Mask", 64, 64, p => p.Flat(Pen.RRect(-32, -32, 32, 32, 0.1f), White), 0);
        yield return Px(U + "Curtain_Left", 560, 1920, p => Curtain(p, 560, 1920, false), 0);
        yield return Px(U + "Curtain_Right", 560, 1920, p => Curtain(p, 560, 1920, true), 0);
        yield return Px(U + "Curtain_Top", 1080, 280, p => Valance(p), 0);
        // The loop below counts to a fixed 6, so it has to change together with this array.
        var confetti = new[] { Pink, Mint, Lav, Sky, Butter, Coral };
        for (int i = 0; i < 6; i++)
        {
            var c = confetti[i]; int k = i;
            yield return Px(U + $"Confetti_{k}", 48, 48, p =>
            {
                // Six colours over three shapes use each shape twice: strips in Pink and Sky,
                // hearts in Mint and Butter, stars in Lav and Coral.
                var s = (k % 3) switch { 0 => Pen.RRect(-18, -9, 18, 9, 3), 1 => Pen.Heart(0, 0, 15), _ => Pen.SoftStar(0, 0, 18, 8) };
                p.Fill(s, c, 0.3f, true, 2.5f);
            });
        }
        // The order is a contract with Emoji, which picks the face by index; "Happy", index 2, is
        // its default case.
        string[] emoji = { "Love", "Star", "Happy", "Wow" };
        for (int i = 0; i < emoji.Length; i++) { int k = i; yield return Px(U + $"Emoji_{emoji[i]}", 128, 128, p => Emoji(p, k)); }
        yield return Px(U + "Sparkle", 128, 128, p => Sparkle(p, 60));
        yield return Px(U + "Sparkle_Small", 48, 48, p => Sparkle(p, 22));
        yield return Px(U + "Sparkle_Glow", 128, 128, p => p.Glow(0, 0, 64, Col.A(Col.Hex("#fff6c8"), 0.95f), Col.A(Col.Hex("#fff6c8"), 0)));
        yield return Px(U + "Click_Ring", 160, 160, p => { p.Stroke(Pen.Circle(0, 0, 64), Col.A(White, 0.95f), 10); p.Stroke(Pen.Circle(0, 0, 72), Col.A(Pink, 0.7f), 4); });
        yield return Px(U + "Nav_Glow", 200, 200, p => p.Glow(0, 0, 100, Col.A(Col.Hex("#fff3a8"), 0.9f), Col.A(Col.Hex("#fff3a8"), 0)));
    }

    public static void Panel(Pen p, int w, int h, SKColor fill, SKColor edge)
    {
        var r = Pen.RRect(-w / 2f + 8, -h / 2f + 8, w / 2f - 8, h / 2f - 8, 48);
        p.Flat(Pen.Moved(r, 0, -6), Col.A(Col.Hex("#7d4f8a"), 0.18f));
        p.Grad(r, White, fill);
        p.Stroke(r, edge, 8);
        p.Stroke(Pen.RRect(-w / 2f + 22, -h / 2f + 22, w / 2f - 22, h / 2f - 22, 36), Col.A(edge, 0.45f), 3);
    }

    public static void Sparkle(Pen p, float r)
    {
        p.Glow(0, 0, r, Col.A(Col.Hex("#fff6c8"), 0.7f), Col.A(Col.Hex("#fff6c8"), 0));
        // The white star reaches 95% of r and the yellow one half of it, so the yellow forms the
        // core; the glow lies behind both.
        p.Fill(Pen.Twinkle(0, 0, r * 0.95f, 0.16f), White, 0, false);
        p.Fill(Pen.Twinkle(0, 0, r * 0.5f, 0.3f), Col.Hex("#fff3a8"), 0, false);
    }

    static void Emoji(Pen p, int kind)
    {
        var face = Pen.Circle(0, 0, 56);
        p.Fill(face, Butter, 0.35f, true, 5, Col.Dark(Butter, 0.4f));
        var ink = Col.Hex("#6b3a3a");
        switch (kind)
        {
            case 0: p.Fill(Pen.Heart(-20, 10, 14), Col.Hex("#ff5c7a"), 0.3f, false); p.Fill(Pen.Heart(20, 10, 14), Col.Hex("#ff5c7a"), 0.3f, false); break;
            case 1: p.Fill(Pen.SoftStar(-20, 10, 14, 6), Col.Hex("#ff9a3a"), 0.3f, false); p.Fill(Pen.SoftStar(20, 10, 14, 6), Col.Hex("#ff9a3a"), 0.3f, false); break;
            case 3: p.Fill(Pen.Oval(-18, 12, 7, 10), ink, 0, false); p.Fill(Pen.Oval(18, 12, 7, 10), ink, 0, false); p.Fill(Pen.Oval(0, -22, 12, 15), ink, 0, false); break;
            default: p.Stroke(Pen.Curve((-28, 10), (-18, 20), (-8, 10)), ink, 6); p.Stroke(Pen.Curve((8, 10), (18, 20), (28, 10)), ink, 6); break;
        }
        // Kind 3 has drawn its own open mouth; the other kinds share this smile.
        if (kind != 3) p.Fill(Pen.Smooth(true, (-26, -10), (26, -10), (0, -36)), ink, 0, false);
        p.Glow(-34, -8, 12, Col.A(Col.Hex("#ff8a8a"), 0.7f), Col.A(Col.Hex("#ff8a8a"), 0));
        p.Glow(34, -8, 12, Col.A(Col.Hex("#ff8a8a"), 0.7f), Col.A(Col.Hex("#ff8a8a"), 0));
    }

    /// <summary>
    /// The folds and hem are the same for both curtains; right just moves the gold trim to the
    /// other side, where the two halves meet.
    /// </summary>
    static void Curtain(Pen p, int w, int h, bool right)
    {
        float s = right ? -1 : 1;
        var red = Col.Hex("#e0607e");
        var c = Pen.RRect(-w / 2f, -h / 2f, w / 2f, h / 2f, 0.1f);
        p.Grad(c, Col.Light(red, 0.1f), Col.Dark(red, 0.1f));
        p.Inside(c, () =>
        {
            for (int i = 0; i < 6; i++)
            {
                // Six folds, 90 px wide and 95 px apart, cover a width of 560: the first is
                // centred at -240 and cut at the left edge by Inside, and the last, at 235, ends
                // exactly at 280. Another width needs other numbers.
                float x = -w / 2f + 40 + i * 95;
                using var paint = new SKPaint { IsAntialias = true };
                // The gradient goes dark, light, dark across one fold. Its end points have to
                // match the rectangle drawn next, so each fold gets its own shader.
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(x - 45, 0), new SKPoint(x + 45, 0), new[] { Col.A(Col.Dark(red, 0.3f), 0.6f), Col.A(Col.Light(red, 0.3f), 0.5f), Col.A(Col.Dark(red, 0.3f), 0.6f) }, null, SKShaderTileMode.Clamp);
                p.C.DrawRect(x - 45, -h / 2f, 90, h, paint);
            }
            p.Flat(Pen.RRect(-w / 2f, -h / 2f, w / 2f, -h / 2f + 60, 0.1f), Col.Hex("#ffd36e"));
        });
        // At width 560 the line is centred at x 274, or -274 on the right curtain; being 12 px
        // wide, it ends flush with the edge.
        p.Stroke(Pen.Curve((s * (w / 2f - 6), -h / 2f), (s * (w / 2f - 6), h / 2f)), Col.Hex("#ffd36e"), 12);
    }

    static void Valance(Pen p)
    {
        var red = Col.Hex("#d9506e");
        var v = Pen.RRect(-540, 20, 540, 140, 0.1f);
        // Scallops are 120 px apart with a half width of 62, so neighbours overlap by 4 px and the
        // union has no gaps. They hang down to y 20 - 80 = -60.
        for (int i = 0; i < 9; i++) v = Pen.Union(v, Pen.Oval(-480 + i * 120, 20, 62, 80));
        p.Grad(v, Col.Light(red, 0.1f), Col.Dark(red, 0.15f));
        p.Stroke(Pen.Curve((-540, -30), (540, -30)), Col.Hex("#ffd36e"), 0.1f);
        // The balls use the same spacing as the scallops and sit at their lowest points.
        for (int i = 0; i < 9; i++) p.Fill(Pen.Circle(-480 + i * 120, -58, 14), Col.Hex("#ffd36e"), 0.3f, true, 3);
    }

    static void Logo(Pen p)
    {
        // emblem: a hand mirror with a bow and sparkles (the game's name is drawn by the screen, translated)
        var rim = Pen.Oval(0, 30, 150, 170);
        // The handle goes first and reaches y -120, while the rim's bottom is at -140, so the rim
        // covers the joint.
        p.Fill(Pen.RRect(-24, -200, 24, -120, 18), Pink, 0.3f, true, 6);
        p.Fill(rim, Col.Hex("#ffd36e"), 0.35f, true, 6);
        // Shares the rim's centre and is 28 px smaller in both radii, which leaves an even gold
        // band.
        var glass = Pen.Oval(0, 30, 122, 142);
        p.Grad(glass, Col.Hex("#e8f6ff"), Col.Hex("#c9e4ff"), true, Col.Hex("#9ac0e8"));
        p.Inside(glass, () => { p.Gloss(Pen.Turned(Pen.RRect(-90, 40, -40, 150, 20), -25, -60, 90), 0.55f); p.Gloss(Pen.Turned(Pen.RRect(-20, 20, 0, 140, 8), -25, -10, 80), 0.4f); });
        p.Fill(Pen.Heart(0, 40, 50), Col.Hex("#ff8fb8"), 0.35f, true, 5);
        Accessories.UpperBow(p, 0, 190, 130, Pink);
        foreach (var (x, y, r) in new[] { (-220f, 120f, 40f), (220f, 60f, 48f), (-200f, -110f, 30f), (200f, -150f, 34f) }) Sparkle(p, r);
    }
}

/// <summary>
/// Shared mutable state: both fields hold the default typeface until Load replaces them.
/// </summary>
public static class Fonts
{
    public static SKTypeface Title = SKTypeface.Default;
    public static SKTypeface Fallback = SKTypeface.Default;
    public static void Load(string dir)
    {
        // FromFile gives null when it cannot open the font. The title font is required, so that
        // stops the run with an exception; a missing fallback font just reuses Title, which is why
        // Title has to be set first.
        Title = SKTypeface.FromFile(Path.Combine(dir, "Quicksand-Bold.ttf")) ?? throw new FileNotFoundException("Quicksand-Bold.ttf");
        Fallback = SKTypeface.FromFile(Path.Combine(dir, "NotoSans-Bold.ttf")) ?? Title;
    }
}

public static class Flags
{
    /// <summary>
    /// The 112 × 72 card leaves 4 px free on each side of the 120 × 80 canvas, enough for the 3 px
    /// that the white stroke in Frame extends outward.
    /// </summary>
    static SKPath Card(Pen p) => Pen.RRect(-56, -36, 56, 36, 10);

    /// <summary>
    /// Called after the flag's content, so the strokes cover its clipped edge.
    /// </summary>
    static void Frame(Pen p, SKPath card) { p.Stroke(card, Col.Hex("#ffffff"), 6); p.Stroke(card, Col.A(Col.Hex("#7d4f8a"), 0.35f), 2); }

    public static void Tri(Pen p, SKColor a, SKColor b, SKColor c, bool horizontal)
    {
        var card = Card(p);
        p.Inside(card, () =>
        {
            var cols = new[] { a, b, c };
            // Horizontal bands are 24 px high and count down from the top: i = 0 covers y 12 to 36
            // and i = 2 covers -36 to -12. Vertical ones are 37.3 px wide, about a third of 112,
            // and count from the left. Both overrun the card the other way and are clipped by
            // Inside.
            for (int i = 0; i < 3; i++)
                p.Flat(horizontal ? Pen.RRect(-60, 36 - (i + 1) * 24, 60, 36 - i * 24, 0.1f) : Pen.RRect(-56 + i * 37.3f, -40, -56 + (i + 1) * 37.3f, 40, 0.1f), cols[i]);
        });
        Frame(p, card);
    }

    public static void English(Pen p)
    {
        var card = Card(p);
        var blue = Col.Hex("#3c5fb8"); var red = Col.Hex("#e8505b");
        p.Inside(card, () =>
        {
            // Order makes the pattern: blue ground, white diagonals, red diagonals, then the white
            // and red upright cross over them. Red is narrower by 10 px each time, 6 on 16 and 14
            // on 24, which leaves 5 px of white on either side.
            p.Flat(card, blue);
            p.Stroke(Pen.Curve((-60, -40), (60, 40)), SKColors.White, 16); p.Stroke(Pen.Curve((-60, 40), (60, -40)), SKColors.White, 16);
            p.Stroke(Pen.Curve((-60, -40), (60, 40)), red, 6); p.Stroke(Pen.Curve((-60, 40), (60, -40)), red, 6);
            p.Flat(Pen.RRect(-60, -12, 60, 12, 0.1f), SKColors.White); p.Flat(Pen.RRect(-12, -40, 12, 40, 0.1f), SKColors.White);
            p.Flat(Pen.RRect(-60, -7, 60, 7, 0.1f), red); p.Flat(Pen.RRect(-7, -40, 7, 40, 0.1f), red);
        });
        Frame(p, card);
    }

    public static void Spanish(Pen p)
    {
        var card = Card(p);
        p.Inside(card, () =>
        {
            p.Flat(card, Col.Hex("#e8505b"));
            // The yellow band is 36 px high, half of the card, with 18 px of red above and below
            // it.
            p.Flat(Pen.RRect(-60, -18, 60, 18, 0.1f), Col.Hex("#ffd36e"));
            p.Fill(Pen.RRect(-34, -10, -20, 8, 3), Col.Hex("#e8505b"), 0, false);
        });
        Frame(p, card);
    }

    public static void Indonesia(Pen p)
    {
        var card = Card(p);
        // The card starts white and red then covers y 0 and up, which is the upper half because y
        // points up.
        p.Inside(card, () => { p.Flat(card, SKColors.White); p.Flat(Pen.RRect(-60, 0, 60, 40, 0.1f), Col.Hex("#e8505b")); });
        Frame(p, card);
    }
}

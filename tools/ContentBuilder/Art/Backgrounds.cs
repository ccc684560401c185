/*
 * Draws the full-screen backgrounds, their strip thumbnails, two lobby pictures and the completion
 * banners as vector art. Backgrounds.Jobs walks the Scenes table and yields a full-size job and a
 * small job per scene; both run the same delegate, so a change to a scene reaches both pictures. A
 * scene paints back to front on the Pen it is given, and later fills often hide the loose ends of
 * earlier shapes, so the order of its lines matters. Scattered details take their numbers from
 * generators made by key inside the delegate, which gives the picture and its thumbnail a new
 * generator each. Banners.Jobs stands apart and numbers its sprites by the position of the text in
 * Cheers.
 */
using ContentBuilder.Core;
using SkiaSharp;
using static ContentBuilder.Art.SpriteJobs;

namespace ContentBuilder.Art;

/// <summary>Full-screen backgrounds (1080 × 1920 px, drawn in pixel units, y up, origin at the centre).</summary>
public static class Backgrounds
{
    /// <summary>
    /// W and H are half the canvas, so x runs from -540 to 540 and y from -960 to 960. Floor is the
    /// base height for indoor scenes, 260 px above the bottom edge.
    /// </summary>
    const float W = 540, H = 960, Floor = -700;
    public const string ThumbFolder = "Sprites/BackgroundThumb";
    /// <summary>A sixth of the full size: sharp in the strip's cells (166 × 282 canvas units) at any window size.</summary>
    const int ThumbW = 180, ThumbH = 320;

    static void Sky(Pen p, string top, string bottom) => p.Grad(Pen.RRect(-W, -H, W, H, 0.1f), Col.Hex(top), Col.Hex(bottom));

    /// <summary>
    /// The scale s multiplies the offsets as well as the radii, so the shape keeps its proportions:
    /// it reaches from 110 * s left of x to 113 * s right of it, and from 50 * s below y to 95 * s
    /// above. The parts are united before the fill so that they are painted as one silhouette
    /// without inner edges.
    /// </summary>
    static void Cloud(Pen p, float x, float y, float s, SKColor c)
    {
        var cl = Pen.Union(Pen.Union(Pen.Circle(x - 60 * s, y, 50 * s), Pen.Circle(x, y + 25 * s, 70 * s)), Pen.Union(Pen.Circle(x + 65 * s, y, 48 * s), Pen.RRect(x - 100 * s, y - 45 * s, x + 100 * s, y + 10 * s, 40 * s)));
        p.Fill(cl, c, 0.1f, false);
    }

    /// <summary>
    /// Nine crest points, 137.5 px apart, follow a sine of height amp around y; phase shifts the
    /// wave so that two ridges in one scene differ. With y = -250, amp = 60 and phase = 0 the first
    /// point is at -250 and the second at about -192. The outline starts and ends 10 px outside the
    /// canvas, which keeps its side edges out of the picture.
    /// </summary>
    static void Hills(Pen p, float y, float amp, SKColor c, float phase)
    {
        var pts = new List<(float, float)> { (-W - 10, -H - 10) };
        for (int i = 0; i <= 8; i++) pts.Add((-W - 10 + i * (2 * W + 20) / 8, y + amp * MathF.Sin(i * 1.3f + phase)));
        pts.Add((W + 10, -H - 10));
        p.Fill(Pen.Smooth(true, pts.ToArray()), c, 0.08f, false);
    }

    /// <summary>
    /// Calls draw n times with a random x, a random y and a third number that the callers use as a
    /// 0 to 1 fraction for size, colour or angle. The arguments are evaluated left to right, so an
    /// item takes three numbers in that order, and swapping them would move the whole pattern.
    /// Items may overlap; later ones lie on top.
    /// </summary>
    static void Scatter(Pen p, string key, int n, Box area, Action<float, float, float> draw)
    {
        var r = Rng.For(key);
        for (int i = 0; i < n; i++) draw(r.Range(area.X0, area.X1), r.Range(area.Y0, area.Y1), r.Next());
    }

    /// <summary>
    /// The boards end at Floor + 80, which is y = -620. The seams are 90 px apart there and 160 px
    /// apart at the bottom edge, which gives the perspective: the outermost runs from x = 540 to x
    /// = 960, well outside the canvas.
    /// </summary>
    static void Floorboards(Pen p, SKColor c)
    {
        var f = Pen.RRect(-W, -H, W, Floor + 80, 0.1f);
        p.Grad(f, Col.Light(c, 0.1f), Col.Dark(c, 0.12f));
        for (int i = -6; i <= 6; i++) p.Stroke(Pen.Curve((i * 90, Floor + 80), (i * 160, -H)), Col.A(Col.Dark(c, 0.25f), 0.35f), 3);
    }

    static void Flower(Pen p, float x, float y, float r, SKColor c) => LowerItems.FlowerDot(p, x, y, r, c);

    /// <summary>
    /// Works on its own w × h area, not on W and H. Motifs sit on a 120 px grid whose rows can be
    /// shifted by half a cell, and the parity of (x + y) / 60 picks heart or twinkle. With w = h =
    /// 240, row y = -120 starts at x = -180 and gets twinkles (-300 / 60 = -5, odd), while row y =
    /// 0 starts at x = -120 and gets hearts (-2, even).
    /// </summary>
    public static void Pattern(Pen p, int w, int h, SKColor a, SKColor b)
    {
        p.Grad(Pen.RRect(-w / 2f, -h / 2f, w / 2f, h / 2f, 0.1f), a, b);
        for (int y = -h / 2; y < h / 2; y += 120)
            for (int x = -w / 2 + ((y / 120) % 2) * 60; x < w / 2; x += 120)
                p.Fill(((x + y) / 60) % 2 == 0 ? Pen.Heart(x, y, 14) : Pen.Twinkle(x, y, 14), Col.A(SKColors.White, 0.45f), 0, false);
    }

    /// <summary>
    /// The name becomes the sprite's file name in both the full-size and the thumbnail folder. A
    /// delegate must draw in the full 1080 × 1920 units, because the thumbnail is made by scaling,
    /// and must create its generators itself so that a second run does not continue the first one's
    /// sequence.
    /// </summary>
    static readonly (string name, Action<Pen> draw)[] Scenes =
    {
        ("Bg_01", p => // bedroom
        {
            p.Grad(Pen.RRect(-W, -H, W, H, 0.1f), Col.Hex("#ffe6ef"), Col.Hex("#ffd3e3"));
            // The wallpaper stripes start at Floor, 80 px below the upper edge of the boards, so
            // Floorboards covers their lower ends when it is drawn later.
            for (float x = -W; x < W; x += 90) p.Flat(Pen.RRect(x, Floor, x + 40, H, 0.1f), Col.A(SKColors.White, 0.35f));
            var win = Pen.RRect(-330, 80, 330, 700, 30);
            p.Grad(win, Col.Hex("#bfe6ff"), Col.Hex("#e9f6ff"), true, Col.Hex("#e0a8c0"));
            p.Inside(win, () => { Cloud(p, -150, 480, 0.9f, SKColors.White); Cloud(p, 180, 300, 0.7f, SKColors.White); });
            // The bars come after the clouds so that they cross in front of them. They meet at (0,
            // 390), the middle of a pane that spans y from 80 to 700.
            p.Stroke(Pen.Curve((0, 80), (0, 700)), Col.Hex("#f7c0d4"), 16); p.Stroke(Pen.Curve((-330, 390), (330, 390)), Col.Hex("#f7c0d4"), 16);
            // One outline serves both curtains: s mirrors it about x = 0. The inner edge lies
            // between 300 and 340, so the cloth laps over the window's side edge at 330.
            foreach (var s in new[] { -1f, 1f }) p.Fill(Pen.Smooth(true, (s * 300, 760), (s * 420, 760), (s * 400, 60), (s * 460, -60), (s * 330, -40), (s * 340, 400)), Col.Hex("#ff9ec0"), 0.15f, false);
            Floorboards(p, Col.Hex("#e9c4a8"));
            p.Fill(Pen.Oval(0, -800, 430, 110), Col.Hex("#c8b6ff"), 0.15f, false);
            p.Stroke(Pen.Oval(0, -800, 360, 80), Col.A(SKColors.White, 0.6f), 6);
        }),
        ("Bg_02", p => // garden
        {
            Sky(p, "#a8dcff", "#fff3e0");
            Cloud(p, -260, 700, 1.1f, SKColors.White); Cloud(p, 250, 560, 0.8f, SKColors.White);
            Hills(p, -250, 60, Col.Hex("#b8e8b0"), 0); Hills(p, -420, 50, Col.Hex("#9fdc9a"), 2);
            // One number sets both size and colour, so the two go together: below 0.33 a flower
            // has a radius of 16 to about 20.6 and the first colour, and the largest ones, up to
            // 30, have the last.
            Scatter(p, "garden", 60, new Box(-W, -H, W, -380), (x, y, t) => Flower(p, x, y, 16 + t * 14, t < 0.33f ? Col.Hex("#ff9ec0") : t < 0.66f ? Col.Hex("#ffd36e") : Col.Hex("#c8b6ff")));
        }),
        ("Bg_03", p => // beach
        {
            Sky(p, "#7fc8f8", "#ffe9d0");
            p.Glow(300, 620, 140, Col.Hex("#fff3a8"), Col.A(Col.Hex("#fff3a8"), 0));
            p.Fill(Pen.Circle(300, 620, 80), Col.Hex("#ffe27a"), 0.2f, false);
            p.Grad(Pen.RRect(-W, -300, W, 80, 0.1f), Col.Hex("#5fc8e0"), Col.Hex("#9ae6f0"));
            for (int i = 0; i < 6; i++) p.Stroke(Pen.Curve((-W + i * 200, -40 - i * 30), (-W + i * 200 + 80, -30 - i * 30)), Col.A(SKColors.White, 0.7f), 6);
            Hills(p, -380, 30, Col.Hex("#ffe2b0"), 1);
            p.Fill(Pen.Smooth(true, (-420, -520), (-380, -300), (-300, -150), (-360, -240), (-400, -520)), Col.Hex("#c89a6a"), 0.1f, false);
            // The same t is tested for shape and for colour, so a star gets the star colour and an
            // oval gets the shell colour.
            Scatter(p, "shells", 14, new Box(-W, -H, W, -450), (x, y, t) => p.Fill(t < 0.5f ? Pen.SoftStar(x, y, 22, 10) : Pen.Oval(x, y, 18, 12), t < 0.5f ? Col.Hex("#ffb59a") : Col.Hex("#fff0f5"), 0.2f, false));
        }),
        ("Bg_04", p => // city night
        {
            Sky(p, "#2e2a63", "#a77fc8");
            Scatter(p, "citystars", 60, new Box(-W, 100, W, H), (x, y, t) => p.Fill(Pen.Twinkle(x, y, 4 + t * 8), Col.A(SKColors.White, 0.6f + t * 0.4f), 0, false));
            p.Fill(Pen.Circle(-300, 700, 70), Col.Hex("#fff3c8"), 0.1f, false);
            // One generator serves the whole skyline: a building takes its height, then its width,
            // then one number per window. A change to the window grid therefore also changes the
            // buildings to its right.
            var r = Rng.For("city");
            for (int i = 0; i < 10; i++)
            {
                // Left edges are 110 px apart and widths run from 90 to 130, so neighbours may
                // overlap or leave a gap of up to 20 px. The roof is at -500 + h, between -200 and
                // 300.
                float x0 = -W + i * 110 - 10, h = r.Range(300, 800);
                var b = Pen.RRect(x0, -H, x0 + r.Range(90, 130), -500 + h, 8);
                p.Fill(b, Col.Hex(i % 2 == 0 ? "#5a4a8a" : "#6b5a9a"), 0.1f, false);
                // A window is lit when its number is below 0.6; a dark one is simply not drawn.
                // With h = 300 the rows are at y = -450, -390, -330 and -270, and the columns are
                // 18, 52 and 86 px from the building's left edge.
                for (float y = -450; y < -520 + h; y += 60) for (float x = x0 + 18; x < x0 + 90; x += 34) if (r.Next() < 0.6f) p.Flat(Pen.RRect(x, y, x + 16, y + 26, 3), Col.Hex("#ffe29a"));
            }
            p.Grad(Pen.RRect(-W, -H, W, Floor + 60, 0.1f), Col.Hex("#8a7ab8"), Col.Hex("#5a4a8a"));
        }),
        ("Bg_05", p => // cafe
        {
            p.Grad(Pen.RRect(-W, -H, W, H, 0.1f), Col.Hex("#fff1e0"), Col.Hex("#ffe0cc"));
            for (float x = -W; x < W; x += 120) p.Flat(Pen.RRect(x, -200, x + 60, H, 0.1f), Col.A(Col.Hex("#ffd0b8"), 0.5f));
            // The cord runs down to 640, the lower edge of the shade, and the shade is painted
            // over its end. The glow comes last so that it lights the shade as well.
            for (int i = 0; i < 5; i++) { float x = -400 + i * 200; p.Stroke(Pen.Curve((x, H), (x, 640)), Col.Hex("#8a6a5a"), 4); p.Fill(Pen.Smooth(true, (x - 50, 640), (x + 50, 640), (x + 30, 690), (x - 30, 690)), Col.Hex("#ffb0c8"), 0.2f, false); p.Glow(x, 620, 60, Col.A(Col.Hex("#fff3a8"), 0.9f), Col.A(Col.Hex("#fff3a8"), 0)); }
            foreach (var y in new[] { 300f, 80f }) p.Fill(Pen.RRect(-W, y, W, y + 24, 6), Col.Hex("#c89a7a"), 0.1f, false);
            var r = Rng.For("cafe");
            // Jars stand at 324 and 104 because the shelves start at 300 and 80 and are 24 px
            // thick; move both lists together.
            foreach (var y in new[] { 324f, 104f }) for (float x = -480; x < 480; x += 90) { var c = r.Next() < 0.5f ? Col.Hex("#ff9ec0") : Col.Hex("#c8b6ff"); p.Fill(Pen.RRect(x, y, x + 50, y + 60, 10), c, 0.2f, false); p.Fill(Pen.Circle(x + 25, y + 70, 22), Col.Hex("#fff6f0"), 0.1f, false); }
            p.Grad(Pen.RRect(-W, -H, W, -350, 0.1f), Col.Hex("#d9a88a"), Col.Hex("#b9886a"));
            p.Fill(Pen.RRect(-W, -380, W, -330, 10), Col.Hex("#fff0e0"), 0.1f, false);
        }),
        ("Bg_06", p => // stage
        {
            Sky(p, "#4a2a5a", "#8a4a7a");
            // The beams run down to y = -800, while the stage floor painted later reaches up to
            // -650, so the floor cuts them off in a straight line. The same floor hides the lower
            // half of the glow.
            foreach (var s in new[] { -1f, 1f }) { var beam = Pen.Poly((s * 380, H), (s * 300, H), (s * -150, Floor - 100), (s * 200, Floor - 100)); p.Flat(beam, Col.A(Col.Hex("#fff6c8"), 0.25f)); }
            p.Glow(0, Floor, 420, Col.A(Col.Hex("#fff6c8"), 0.7f), Col.A(Col.Hex("#fff6c8"), 0));
            foreach (var s in new[] { -1f, 1f }) p.Fill(Pen.Smooth(true, (s * W, H), (s * 360, H), (s * 300, 200), (s * 420, -500), (s * W, -600)), Col.Hex("#e0607e"), 0.2f, false);
            p.Grad(Pen.RRect(-W, -H, W, Floor + 50, 0.1f), Col.Hex("#c88a6a"), Col.Hex("#8a5a4a"));
            Scatter(p, "stage", 30, new Box(-W, 0, W, H), (x, y, t) => p.Fill(Pen.Twinkle(x, y, 6 + t * 10), Col.A(Col.Hex("#fff3a8"), 0.8f), 0, false));
        }),
        ("Bg_07", p => // winter
        {
            Sky(p, "#a8c8f0", "#f0f6ff");
            Hills(p, -150, 80, Col.Hex("#ffffff"), 0.5f);
            foreach (var (x, y, s) in new[] { (-400f, -150f, 1.1f), (-250f, -60f, 0.8f), (350f, -120f, 1.2f), (220f, -40f, 0.7f) })
            {
                // Three tiers, lowest first, each 25 * s narrower per side than the one below. For
                // s = 1 the bases are at 0, 90 and 180 above y and the tips at 150, 240 and 330,
                // so a tier overlaps the next by 60.
                for (int k = 0; k < 3; k++) p.Fill(Pen.Poly((x - (110 - k * 25) * s, y + k * 90 * s), (x, y + (150 + k * 90) * s), (x + (110 - k * 25) * s, y + k * 90 * s)), Col.Hex("#6fbf8a"), 0.15f, false);
                p.Fill(Pen.RRect(x - 15 * s, y - 50 * s, x + 15 * s, y, 4), Col.Hex("#a0704a"), 0.1f, false);
            }
            Hills(p, -420, 40, Col.Hex("#f4f8ff"), 2);
            Scatter(p, "snow", 90, new Box(-W, -H, W, H), (x, y, t) => p.Dot(x, y, 4 + t * 8, Col.A(SKColors.White, 0.9f)));
        }),
        ("Bg_08", p => // castle
        {
            Sky(p, "#ffc8e0", "#fff0d8");
            Cloud(p, -300, 500, 1.0f, Col.Hex("#fff6fa"));
            var castle = Pen.RRect(-260, -200, 260, 200, 0.1f);
            foreach (var x in new[] { -260f, -90f, 90f, 260f }) castle = Pen.Union(castle, Pen.RRect(x - 55, -200, x + 55, 420 - MathF.Abs(x) * 0.4f, 0.1f));
            p.Fill(castle, Col.Hex("#f7d0ea"), 0.1f, false);
            // The roofs repeat the tower list and the height formula used for the walls above, and
            // must change with them. At x = 90 the tower ends at 384 and the roof tip is at 564;
            // at x = 260 these are 316 and 496.
            foreach (var x in new[] { -260f, -90f, 90f, 260f }) p.Fill(Pen.Poly((x - 70, 420 - MathF.Abs(x) * 0.4f), (x, 600 - MathF.Abs(x) * 0.4f), (x + 70, 420 - MathF.Abs(x) * 0.4f)), Col.Hex("#c8a0f0"), 0.2f, false);
            p.Fill(Pen.RRect(-60, -200, 60, 20, 60), Col.Hex("#c890c8"), 0.1f, false);
            Hills(p, -330, 40, Col.Hex("#c8ecc0"), 1);
            Scatter(p, "castle", 40, new Box(-W, -200, W, H), (x, y, t) => p.Fill(Pen.Twinkle(x, y, 6 + t * 12), Col.A(SKColors.White, 0.9f), 0, false));
        }),
        ("Bg_09", p => // candy land
        {
            Sky(p, "#ffd6f0", "#d6f0ff");
            Hills(p, -200, 90, Col.Hex("#ffb8d8"), 0); Hills(p, -420, 60, Col.Hex("#c8f0e0"), 1.5f);
            foreach (var (x, y, r) in new[] { (-350f, -120f, 80f), (300f, -60f, 100f), (-80f, -250f, 60f) })
            {
                p.Fill(Pen.RRect(x - 8, y - 420, x + 8, y, 4), SKColors.White, 0.1f, false);
                var c = Pen.Circle(x, y, r); p.Fill(c, Col.Hex("#ff8fb8"), 0.2f, false);
                // The swirl is one curve from the centre to the rim, turned in steps of 60
                // degrees. Clipping to the disc trims the thick stroke ends at the rim.
                p.Inside(c, () => { for (int i = 0; i < 6; i++) p.Stroke(Pen.Turned(Pen.Curve((x, y), (x + r * 0.5f, y + r * 0.4f), (x + r, y)), i * 60, x, y), Col.A(SKColors.White, 0.8f), r * 0.18f); });
            }
            Scatter(p, "candy", 40, new Box(-W, -H, W, -450), (x, y, t) => p.Fill(Pen.RRect(x - 20, y - 9, x + 20, y + 9, 9), t < 0.5f ? Col.Hex("#ffd36e") : Col.Hex("#b79cf2"), 0.2f, false));
        }),
        ("Bg_10", p => // starry night
        {
            Sky(p, "#3a2a70", "#c090d0");
            Scatter(p, "nightstars", 80, new Box(-W, -200, W, H), (x, y, t) => p.Fill(Pen.Twinkle(x, y, 4 + t * 12), Col.A(SKColors.White, 0.5f + t * 0.5f), 0, false));
            // Cutting a circle shifted 50 px right and 50 px up out of the disc leaves a crescent
            // that opens to the upper right, about 81 px wide at its thickest.
            var moon = Pen.Minus(Pen.Circle(280, 640, 120), Pen.Circle(330, 690, 110));
            p.Glow(260, 620, 220, Col.A(Col.Hex("#fff3c8"), 0.5f), Col.A(Col.Hex("#fff3c8"), 0));
            p.Fill(moon, Col.Hex("#fff3c8"), 0.1f, false);
            Cloud(p, -280, -250, 1.4f, Col.Hex("#e8c8f0")); Cloud(p, 300, -350, 1.2f, Col.Hex("#f0d8f6"));
            p.Grad(Pen.RRect(-W, -H, W, -520, 0.1f), Col.Hex("#f6e0f8"), Col.Hex("#e0c0ec"));
        }),
        ("Bg_11", p => // blossom park
        {
            Sky(p, "#bfe0ff", "#fff0f6");
            Hills(p, -300, 50, Col.Hex("#c8ecc0"), 0.4f);
            foreach (var (x, y, s) in new[] { (-380f, 0f, 1.2f), (380f, 80f, 1.0f) })
            {
                p.Fill(Pen.Smooth(true, (x - 30 * s, y - 420 * s), (x + 30 * s, y - 420 * s), (x + 20 * s, y), (x - 20 * s, y)), Col.Hex("#a0705a"), 0.1f, false);
                var crown = Pen.Union(Pen.Union(Pen.Circle(x, y + 120 * s, 200 * s), Pen.Circle(x - 150 * s, y + 20 * s, 130 * s)), Pen.Circle(x + 150 * s, y + 40 * s, 140 * s));
                p.Fill(crown, Col.Hex("#ffc0d8"), 0.15f, false);
                // The box is larger than the crown, so points outside the crown are dropped and
                // fewer than 30 flowers may appear. Only the centre is tested, so petals may stick
                // out over the edge. The x in the key gives the two trees different patterns.
                Scatter(p, "bloom" + x, 30, new Box(x - 300 * s, y - 100 * s, x + 300 * s, y + 320 * s), (px, py, t) => { if (crown.Contains(px, py)) Flower(p, px, py, 10 + t * 8, Col.Hex("#ff9ec0")); });
            }
            Scatter(p, "petals", 50, new Box(-W, -H, W, H), (x, y, t) => p.Fill(Pen.Turned(Pen.Oval(x, y, 10, 6), t * 180, x, y), Col.A(Col.Hex("#ffb0c8"), 0.85f), 0, false));
            p.Grad(Pen.RRect(-W, -H, W, -520, 0.1f), Col.Hex("#e8d8c0"), Col.Hex("#d8c0a0"));
        }),
        ("Bg_12", p => // rainbow clouds
        {
            Sky(p, "#cfe8ff", "#ffe8f4");
            string[] rb = { "#ff9ea8", "#ffc48a", "#ffe89a", "#b8eeb0", "#a8d8ff", "#c8b6ff" };
            // The radii shrink by 40 and the stroke is 40 wide, so the bands touch without gaps.
            // The outermost covers 500 to 540 from the centre and just reaches the canvas edge.
            // The flat fill after it hides the lower half of the rings.
            for (int i = 0; i < rb.Length; i++) p.Stroke(Pen.Oval(0, -100, 520 - i * 40, 520 - i * 40), Col.Hex(rb[i]), 40);
            p.Flat(Pen.RRect(-W, -H, W, -110, 0.1f), Col.Hex("#ffe8f4"));
            Cloud(p, -330, -120, 1.6f, SKColors.White); Cloud(p, 330, -150, 1.5f, SKColors.White);
            p.Grad(Pen.RRect(-W, -H, W, -200, 0.1f), Col.Hex("#fff6fa"), Col.Hex("#f6e0f0"));
            Scatter(p, "rainbow", 30, new Box(-W, 200, W, H), (x, y, t) => p.Fill(Pen.Twinkle(x, y, 6 + t * 10), Col.A(SKColors.White, 0.9f), 0, false));
        }),
    };

    /// <summary>
    /// Both jobs of a scene share its delegate. The thumbnail skips Px, so it sets the pen's Line
    /// to 0 itself and passes the scale: 180 / 1080 is one sixth, and the cast to float comes
    /// before the division because integers would give 0.
    /// </summary>
    public static IEnumerable<SpriteJob> Jobs()
    {
        foreach (var (name, draw) in Scenes)
        {
            var d = draw;
            yield return Px("Sprites/Background/" + name, 1080, 1920, p => d(p), 0);
            // The background step's strip shows every background at once: small copies keep that to a few MB.
            yield return new SpriteJob($"{ThumbFolder}/{name}", () => Raster.RenderIcon(ThumbW, ThumbH, (float)ThumbW / 1080, p => { p.Line = 0; d(p); }));
        }
        yield return Px("Sprites/UI/Lobby_Bg", 1080, 1920, p =>
        {
            Sky(p, "#ffd6ea", "#e6dcff");
            for (int i = 0; i < 7; i++) { float x = -480 + i * 160; p.Stroke(Pen.Curve((x, H), (x + 40, 700), (x, 560)), Col.A(SKColors.White, 0.6f), 6); p.Fill(Pen.Heart(x, 540, 22), Col.Hex("#ff9ec0"), 0.3f, false); }
            Scatter(p, "lobby", 50, new Box(-W, -H, W, H), (x, y, t) => p.Fill(Pen.Twinkle(x, y, 5 + t * 9), Col.A(SKColors.White, 0.8f), 0, false));
            p.Glow(0, -200, 600, Col.A(SKColors.White, 0.55f), Col.A(SKColors.White, 0));
        }, 0);
        yield return Px("Sprites/UI/Lobby_Stage", 1080, 420, p =>
        {
            var top = Pen.Oval(0, 60, 500, 110);
            p.Fill(Pen.RRect(-500, -160, 500, 60, 0.1f), Col.Hex("#f7a8c8"), 0.15f, false);
            p.Fill(Pen.Oval(0, -160, 500, 110), Col.Hex("#e890b8"), 0.1f, false);
            p.Grad(top, Col.Hex("#fff0f6"), Col.Hex("#ffd0e4"), true, Col.Hex("#e890b8"));
            for (int i = 0; i < 12; i++) { float a = i * MathF.PI * 2 / 12; p.Dot(MathF.Cos(a) * 470, -50 + MathF.Sin(a) * 30, 10, Col.Hex("#fff3a8")); }
        }, 0);
    }
}

/// <summary>The completion banner, one skin per language, with the translated cheer drawn in.</summary>
public static class Banners
{
    /// <summary>Language order of the game: English, Spanish, French, German, Indonesian.</summary>
    public static readonly string[] Cheers = { "Well done!", "¡Bien hecho!", "Bravo !", "Gut gemacht!", "Bagus sekali!" };

    public static IEnumerable<SpriteJob> Jobs()
    {
        for (int i = 0; i < Cheers.Length; i++)
        {
            // The lambda captures this copy, which is new in each pass. The path uses the index,
            // so the order of Cheers decides which text lands under which number.
            var text = Cheers[i];
            yield return Px($"Sprites/Banner/text/{i}", 1000, 360, p => Banner(p, text), 0);
        }
    }

    /// <summary>
    /// Layers go from back to front: ribbon tails, band, gloss, sparkles, text. The tails start at
    /// x = 360, under the band that reaches 420, so no gap shows at the joint.
    /// </summary>
    static void Banner(Pen p, string text)
    {
        var pink = Col.Hex("#ff8fb8");
        foreach (var s in new[] { -1f, 1f })
            p.Fill(Pen.Poly((s * 360, -90), (s * 490, -90), (s * 440, -20), (s * 490, 50), (s * 360, 50)), Col.Dark(pink, 0.2f), 0.1f, true, 6, Col.Dark(pink, 0.45f));
        var band = Pen.Smooth(true, (-420, 80), (0, 130), (420, 80), (420, -70), (0, -20), (-420, -70));
        p.Fill(band, pink, 0.3f, true, 7, Col.Dark(pink, 0.45f));
        p.Inside(band, () => p.Gloss(Pen.Smooth(true, (-400, 70), (0, 118), (400, 70), (400, 40), (0, 90), (-400, 40)), 0.35f));
        foreach (var (x, y, r) in new[] { (-440f, 140f, 36f), (450f, 130f, 30f), (-330f, -130f, 22f), (340f, -140f, 26f) }) UiArt.Sparkle(p, r);
        // the word, following the band's curve
        using var font = new SKFont(Fonts.Title, 112) { Embolden = false };
        var width = font.MeasureText(text);
        // Glyph width grows in proportion to the font size, so a text wider than 740 is scaled
        // down to fit: 925 px at size 112 gives 112 * 740 / 925 = 89.6. Shorter texts keep 112.
        float size = width > 740 ? 112 * 740 / width : 112;
        using var f = new SKFont(Fonts.Title, size);
        using var glyphs = f.GetTextPath(text, new SKPoint(0, 0));
        var t = new SKPath(glyphs);
        var b = t.Bounds;
        // Font outlines have y pointing down, the pen has y pointing up. The path is centred on
        // the origin first so that the flip does not move it, and raised by 30 only afterwards;
        // before the flip the same offset would lower it. The word itself stays straight.
        t.Offset(-b.MidX, -b.MidY);
        t.Transform(SKMatrix.CreateScale(1, -1));
        t.Offset(0, 30);
        // The stroke reaches 9 px beyond the letters, so the darker copy shifted down by 5 stays
        // inside it and shows as a lower edge under the white face.
        p.Stroke(t, Col.Hex("#a2446e"), 18);
        p.Flat(Pen.Moved(t, 0, -5), Col.Hex("#c85a88"));
        p.Flat(t, Col.Hex("#ffffff"));
    }
}

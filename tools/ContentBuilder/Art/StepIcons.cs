/*
 * Draws progress-bar pictures as vector shapes on a 96 × 96 canvas, visible from -48 to 48 on both
 * axes. Jobs turns step template names into sprite jobs, and nothing is drawn until a job's
 * delegate runs and calls Draw with the shortened name. Section does the same for whole sections
 * and is called by UiArt.Jobs with an index. Both switches end in a default picture, so an unknown
 * name or index still gives an icon. Later shapes cover earlier ones, so the order of calls inside
 * a case matters.
 */
using ContentBuilder.Core;
using SkiaSharp;
using static ContentBuilder.Art.SpriteJobs;

namespace ContentBuilder.Art;

/// <summary>The progress-bar icon of every step template and of every section.</summary>
public static class StepIcons
{
    static readonly SKColor Pink = Col.Hex("#ff8fb8"), Mint = Col.Hex("#7fd8b8"), Lav = Col.Hex("#b79cf2"), Sky = Col.Hex("#7cc4f0"), Butter = Col.Hex("#ffd36e"), White = Col.Hex("#ffffff"), Green = Col.Hex("#8fd6a0");

    /// <summary>
    /// Gives filled parts one look: the settings are fixed and the second colour is derived from
    /// the fill, so a case names just a shape and a colour.
    /// </summary>
    static void F(Pen p, SKPath s, SKColor c) => p.Fill(s, c, 0.3f, true, 4, Col.Dark(c, 0.4f));

    /// <summary>
    /// The highlight sits up and to the left by 35% of the radius and is a quarter of its size: the
    /// first bubble, radius 18 at (-12, -8), gets a dot of radius 4.5 at (-18.3, -1.7).
    /// </summary>
    static void Bubbles(Pen p) { foreach (var (x, y, r) in new[] { (-12f, -8f, 18f), (14f, 6f, 14f), (2f, 24f, 9f) }) { F(p, Pen.Circle(x, y, r), Col.Hex("#d8ecff")); p.Dot(x - r * 0.35f, y + r * 0.35f, r * 0.25f, White); } }
    /// <summary>
    /// Handle and tip are built upright and turned by the same angle about the origin, so change
    /// both angles together or they fall out of line. The tip starts at y 4, below the handle's top
    /// at 6, and so covers the joint.
    /// </summary>
    static void Brush(Pen p, SKColor tip) { F(p, Pen.Turned(Pen.RRect(-6, -40, 6, 6, 5), -35, 0, 0), Col.Hex("#c8a07a")); F(p, Pen.Turned(Pen.Smooth(true, (-9, 4), (9, 4), (6, 26), (0, 36), (-6, 26)), -35, 0, 0), tip); }
    /// <summary>
    /// (x, y) is the middle of the round part, not of the whole drop: with y -18 and r 10 the
    /// points run from -28 up to -3.
    /// </summary>
    static void Drop(Pen p, float x, float y, float r, SKColor c) => F(p, Pen.Smooth(true, (x, y + r * 1.5f), (x + r, y - r * 0.2f), (x, y - r), (x - r, y - r * 0.2f)), c);

    public static void Draw(Pen p, string name)
    {
        p.Flat(Pen.Circle(0, 0, 46), Col.A(White, 0.0f));
        switch (name)
        {
            case "FaceWash": Bubbles(p); break;
            case "FacialGelPaint": Brush(p, Green); Drop(p, 22, -18, 10, Green); break;
            case "FacialGelWash": Drop(p, -8, 0, 18, Green); F(p, Pen.Circle(22, 18, 10), Col.Hex("#d8ecff")); break;
            case "FaceCleaner": F(p, Pen.Turned(Pen.RRect(-6, -40, 6, 0, 5), -30, 0, 0), Pink); F(p, Pen.Turned(Pen.RRect(-22, 0, 22, 16, 6), -30, 0, 0), Mint); break;
            case "NoseFlip": F(p, Pen.Smooth(true, (-36, 8), (0, 16), (36, 8), (34, -8), (0, -16), (-34, -8)), Col.Hex("#ffe9d6")); break;
            case "NosePaint": Brush(p, Pink); break;
            case "FaceShave": F(p, Pen.RRect(-6, -40, 6, 8, 5), Lav); F(p, Pen.RRect(-28, 6, 28, 24, 6), Pink); break;
            case "AcnePicker": F(p, Pen.RRect(-5, -40, 5, 10, 4), Sky); F(p, Pen.Minus(Pen.Circle(0, 22, 12), Pen.Circle(0, 22, 6)), Col.Hex("#dfe3f0")); break;
            case "SwellingReduction": F(p, Pen.Turned(Pen.RRect(-4, -34, 4, 34, 3), 35, 0, 0), Sky); F(p, Pen.Circle(-20, 28, 10), White); F(p, Pen.Circle(20, -28, 10), White); break;
            case "FaceCream": F(p, Pen.Smooth(true, (-20, -36), (20, -36), (14, 20), (-14, 20)), White); F(p, Pen.RRect(-8, 18, 8, 34, 4), Pink); F(p, Pen.Heart(0, -10, 10), Pink); break;
            case "Perfume": F(p, Pen.RRect(-24, -36, 24, 14, 14), Col.Hex("#f7b6d2")); F(p, Pen.RRect(-10, 14, 10, 32, 5), Lav); break;
            case "CheekPaint": p.Glow(-16, 0, 22, Col.A(Pink, 0.9f), Col.A(Pink, 0)); p.Glow(16, 0, 22, Col.A(Pink, 0.9f), Col.A(Pink, 0)); F(p, Pen.Heart(0, 0, 10), Pink); break;
            case "SelectItem_EYES": F(p, Pen.Smooth(true, (-36, 0), (0, 22), (36, 0), (0, -18)), White); F(p, Pen.Circle(0, 0, 13), Sky); p.Dot(-4, 5, 4, White); break;
            case "SelectItem_EYE_BROW": F(p, Shapes.Limb(new[] { (-32f, -4f), (-8f, 14f), (12f, 16f), (34f, 2f) }, new[] { 9f, 8f, 6f, 3f }), Col.Hex("#8a5a3c")); break;
            case "SelectItem_LIP": F(p, Pen.Smooth(true, (-36, 0), (-14, 16), (0, 10), (14, 16), (36, 0), (0, -20)), Col.Hex("#f0507e")); break;
            case "SelectItem_HAIR": F(p, Pen.Minus(Pen.Sym((0, 38), (30, 28), (38, 0), (36, -34), (24, -36), (0, 0)), Pen.Sym((0, 12), (22, 8), (22, -40), (0, -40))), Col.Hex("#a0683e")); break;
            case "SelectItem_BODY_UPPER": F(p, Pen.Poly((-14, 32), (14, 32), (38, 16), (28, 0), (20, 6), (20, -34), (-20, -34), (-20, 6), (-28, 0), (-38, 16)), Sky); break;
            case "SelectItem_BODY_LOWER": F(p, Pen.Poly((-18, 30), (18, 30), (36, -30), (-36, -30)), Pink); break;
            case "SelectItem_LEG": F(p, Pen.Smooth(true, (-10, 36), (14, 36), (14, -14), (30, -24), (26, -36), (-10, -34)), White); break;
            case "SelectItem_SHOE": F(p, Pen.Smooth(true, (-34, -4), (-10, 14), (10, 4), (36, -10), (34, -22), (-34, -22)), Col.Hex("#e8505b")); break;
            case "SelectItem_HEAD_FACE": F(p, Pen.Poly((-34, -20), (-34, 20), (-16, 4), (0, 30), (16, 4), (34, 20), (34, -20)), Butter); break;
            case "SelectItem_EARS": F(p, Pen.RRect(-3, 10, 3, 34, 2), Butter); F(p, Pen.Smooth(true, (0, 14), (16, -10), (0, -32), (-16, -10)), Col.Hex("#8fd6f0")); break;
            case "SelectItem_NECK": p.Stroke(Pen.Curve((-30, 30), (-20, -4), (0, -14), (20, -4), (30, 30)), Butter, 6); F(p, Pen.Heart(0, -22, 14), Pink); break;
            case "SelectItem_HAND": F(p, Pen.RRect(-30, -34, 30, 10, 12), Pink); p.Stroke(Pen.Curve((-16, 10), (0, 34), (16, 10)), Col.Dark(Pink, 0.3f), 6); break;
            case "SelectBg": F(p, Pen.RRect(-38, -30, 38, 30, 8), Sky); p.Flat(Pen.Smooth(true, (-36, -28), (-10, 4), (10, -10), (36, 10), (36, -28)), Mint); p.Dot(18, 16, 8, Butter); break;
            case "Comparison": F(p, Pen.RRect(-38, -30, -2, 30, 8), Col.Hex("#cfc3dc")); F(p, Pen.RRect(2, -30, 38, 30, 8), Pink); F(p, Pen.Twinkle(20, 0, 12), White); break;
            case "CaptureImage": F(p, Pen.Minus(Pen.Union(Pen.RRect(-38, -26, 38, 20, 10), Pen.RRect(-14, 16, 14, 28, 5)), Pen.Circle(0, -3, 14)), Lav); break;
            case "CheckOut": F(p, Pen.SoftStar(0, 0, 40, 18), Butter); break;
            default: F(p, Pen.Heart(0, 0, 30), Pink); break;
        }
    }

    /// <summary>
    /// The index is the position in the sections array of UiArt.Jobs: 0 SkinCare, 1 MakeUp, 2
    /// DressUp, 3 Accessories, while 4, EndGame, takes the default star. Reordering that array
    /// without these cases would put pictures under the wrong names.
    /// </summary>
    public static void Section(Pen p, int section)
    {
        switch (section)
        {
            case 0: Bubbles(p); break;
            // The parts overlap so that no gap shows: the base ends at -4 where the tube has begun
            // at -6, and the tube ends at 14 where the tip has begun at 13.
            case 1: F(p, Pen.RRect(-14, -38, 14, -4, 4), Butter); F(p, Pen.RRect(-10, -6, 10, 14, 3), Col.Hex("#f0c0d8")); F(p, Pen.Smooth(true, (-9, 13), (9, 13), (9, 32), (-4, 40), (-9, 36)), Col.Hex("#f0507e")); break;
            case 2: F(p, Pen.Poly((-12, 36), (12, 36), (18, 10), (38, -34), (-38, -34), (-18, 10)), Pink); break;
            case 3: F(p, Pen.Poly((-34, -20), (-34, 20), (-16, 4), (0, 30), (16, 4), (34, 20), (34, -20)), Butter); break;
            default: F(p, Pen.SoftStar(0, 0, 40, 18), Butter); break;
        }
    }

    public static IEnumerable<SpriteJob> Jobs(IEnumerable<string> templates)
    {
        // Distinct keeps a template listed more than once from yielding the same path again.
        foreach (var t in templates.Distinct())
        {
            // The 6 is the length of "Steps/": "Steps/FaceWash" becomes "FaceWash", and a name
            // without the prefix passes unchanged. The result is both the file name and the key
            // for Draw.
            var name = t.StartsWith("Steps/") ? t[6..] : t;
            yield return Px($"Sprites/UI/StepIcons/{name}", 96, 96, p => Draw(p, name));
        }
    }
}

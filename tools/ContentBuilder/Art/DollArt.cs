using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>What makes one doll look like herself.</summary>
public sealed class DollLook
{
    public int Id;
    public string Name = "";
    public SKColor Skin, Eye, Hair, Lip;
    public int FaceShape, Nose, EyeShape;
    public bool Freckles, Mole;
}

/// <summary>Body and head sprites of a doll (every doll shares the one layout).</summary>
public static class DollArt
{
    public static readonly Box BodyBox = new(-2.2f, -7.8f, 2.2f, 3.4f);
    public static readonly Box HeadBox = new(-2.6f, 2.2f, 2.6f, 7.5f);

    public static SKPath Silhouette()
    {
        var s = Shapes.Torso();
        s = Pen.Union(s, Shapes.Neck());
        s = Pen.Union(s, Shapes.BothArms(0, 1, 0));
        s = Pen.Union(s, Shapes.Hand(true)); s = Pen.Union(s, Shapes.Hand(false));
        s = Pen.Union(s, Shapes.BothLegs(0, 1, 0));
        s = Pen.Union(s, Shapes.Foot(true)); s = Pen.Union(s, Shapes.Foot(false));
        return s;
    }

    public static void Body(Pen p, SKColor skin)
    {
        var sil = Silhouette();
        p.Fill(sil, skin, 0.1f);
        var shade = Col.Dark(skin, 0.12f);
        // shadow the head casts on the neck
        p.Inside(Shapes.Neck(), () => p.Flat(Pen.Oval(0, 2.95f, 0.6f, 0.55f), Col.A(shade, 0.8f)));
        // warm knees and elbows read as soft and alive
        foreach (var k in new[] { L.KneeL, L.KneeR }) p.GlowOval(k.x, k.y + 0.05f, 0.22f, 0.14f, Col.A(Col.Hex("#ff8f8f"), 0.28f), Col.A(Col.Hex("#ff8f8f"), 0));
        foreach (var s in new[] { -1, 1 }) p.GlowOval(1.36f * s, 0.1f, 0.12f, 0.1f, Col.A(Col.Hex("#ff8f8f"), 0.18f), Col.A(Col.Hex("#ff8f8f"), 0));
        // collarbones
        var line = Col.A(Col.Line(skin), 0.35f);
        p.Stroke(Pen.Curve((-0.62f, 1.78f), (-0.3f, 1.7f), (-0.12f, 1.73f)), line, 0.025f);
        p.Stroke(Pen.Curve((0.62f, 1.78f), (0.3f, 1.7f), (0.12f, 1.73f)), line, 0.025f);
        // thumbs and toes
        foreach (var right in new[] { true, false })
        {
            float sx = right ? 1 : -1;
            var h = L.HandR;
            p.Stroke(Pen.Curve((sx * (h.x - 0.1f), h.y + 0.1f), (sx * (h.x - 0.06f), h.y - 0.06f)), line, 0.022f);
        }
        // simple modest underwear so the base never looks bare
        var cream = Col.Hex("#fff4ec");
        var top = Pen.Inter(Shapes.Torso(0.01f), Pen.RRect(-1.5f, 0.75f, 1.5f, 1.58f, 0.05f));
        p.Fill(top, cream, 0.1f);
        var shorts = Pen.Inter(Pen.Union(Shapes.Torso(0.01f), Shapes.BothLegs(0, 0.15f, 0.02f)), Pen.RRect(-1.5f, -1.55f, 1.5f, -0.45f, 0.01f));
        p.Fill(shorts, cream, 0.1f);
        var trim = Col.Hex("#f7b6c8");
        p.Stroke(Pen.Curve((-0.95f, 0.8f), (0, 0.77f), (0.95f, 0.8f)), trim, 0.05f);
        p.Dot(0, 1.2f, 0.06f, trim);
    }

    public static void Head(Pen p, DollLook d)
    {
        var skin = d.Skin;
        var lineC = Col.Line(skin);
        foreach (var right in new[] { true, false })
        {
            var ear = Shapes.Ear(right);
            p.Fill(ear, skin, 0.08f);
            float sx = right ? 1 : -1;
            p.Stroke(Pen.Curve((sx * 2.16f, 4.5f), (sx * 2.26f, 4.25f), (sx * 2.16f, 4.0f)), Col.A(lineC, 0.5f), 0.03f);
        }
        var face = Shapes.Face(d.FaceShape);
        p.Fill(face, skin, 0.12f);
        // soft warmth at the cheeks and a shade under the hairline keep the face from looking flat
        p.Inside(face, () =>
        {
            p.GlowOval(-1.45f, 3.6f, 0.55f, 0.4f, Col.A(Col.Hex("#ff9e9e"), 0.16f), Col.A(Col.Hex("#ff9e9e"), 0));
            p.GlowOval(1.45f, 3.6f, 0.55f, 0.4f, Col.A(Col.Hex("#ff9e9e"), 0.16f), Col.A(Col.Hex("#ff9e9e"), 0));
            p.GlowOval(0, 7.0f, 2.4f, 0.9f, Col.A(Col.Dark(skin, 0.2f), 0.25f), Col.A(Col.Dark(skin, 0.2f), 0));
        });
        // natural light brows under any brow item
        var brow = Col.A(Col.Mix(d.Hair, skin, 0.45f), 0.8f);
        p.Stroke(Pen.Curve((0.55f, 5.22f), (0.92f, 5.36f), (1.3f, 5.28f)), brow, 0.07f);
        p.Stroke(Pen.Curve((-0.55f, 5.22f), (-0.92f, 5.36f), (-1.3f, 5.28f)), brow, 0.07f);
        // nose
        var nose = Col.Dark(skin, 0.22f);
        var n = L.Nose;
        switch (d.Nose)
        {
            case 0: p.Stroke(Pen.Curve((n.x - 0.1f, n.y - 0.02f), (n.x, n.y - 0.08f), (n.x + 0.1f, n.y - 0.02f)), nose, 0.045f); break;
            case 1: p.Flat(Pen.Oval(n.x, n.y, 0.09f, 0.06f), Col.A(nose, 0.75f)); p.Dot(n.x - 0.03f, n.y + 0.02f, 0.025f, Col.A(SKColors.White, 0.6f)); break;
            default: p.Stroke(Pen.Curve((n.x + 0.04f, n.y + 0.28f), (n.x + 0.1f, n.y + 0.02f), (n.x - 0.06f, n.y - 0.06f)), nose, 0.04f); break;
        }
        if (d.Freckles)
        {
            var fr = Col.A(Col.Dark(skin, 0.3f), 0.55f);
            var rng = Rng.For("freckles" + d.Id);
            foreach (var sx in new[] { -1f, 1f })
                for (int i = 0; i < 7; i++)
                    p.Dot(sx * rng.Range(0.75f, 1.55f), rng.Range(3.45f, 3.85f), rng.Range(0.025f, 0.04f), fr);
        }
        if (d.Mole) p.Dot(1.05f, 3.05f, 0.04f, Col.Dark(skin, 0.45f));
    }

    /// <summary>The lobby's random doll: a soft lilac silhouette with a question mark drawn in.</summary>
    public static void Mystery(Pen p)
    {
        var c = Col.Hex("#c9b6e8");
        var s = Pen.Union(Silhouette(), Shapes.Face(0));
        s = Pen.Union(s, Shapes.Ear(true)); s = Pen.Union(s, Shapes.Ear(false));
        // generic bob hair outline so the silhouette reads as a girl
        s = Pen.Union(s, Pen.Sym((0, 7.6f), (1.7f, 7.2f), (2.45f, 5.8f), (2.5f, 4.0f), (2.3f, 2.9f), (1.9f, 2.7f), (0, 6.2f)));
        p.Grad(s, Col.Hex("#d9c8f2"), Col.Hex("#a98fd6"), true, Col.Hex("#7d62b3"));
        p.Inside(s, () => p.Gloss(Pen.Oval(-0.9f, 6.3f, 0.8f, 0.35f), 0.35f));
    }
}

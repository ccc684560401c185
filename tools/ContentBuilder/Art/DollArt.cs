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
    /// <summary>Natural brow shape (the brow families' numbers) and mouth shape (0 soft, 1 wide, 2 full, 3 bow, 4 small).</summary>
    public int Brows, Mouth;
    /// <summary>Starting hair: length 0 pixie, 1 bob, 2 shoulder, 3 long; texture 0 straight, 1 wavy, 2 curly, 3 coily;
    /// fringe as the hair windows number it; mess 0 flyaways, 1 bed-head tufts, 2 frizz, 3 tangled ends.</summary>
    public int HairLength = 1, HairTexture, Fringe, Mess;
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
        // her own natural brows under any brow item: a shade of her hair, softened towards her skin
        FaceItems.Brows(p, NaturalBrow(d), d.Brows, natural: true);
        // nose: every shape stays a soft hint, only the size and the way it is lit change
        var nose = Col.Dark(skin, 0.22f);
        var n = L.Nose;
        switch (d.Nose)
        {
            case 0: p.Stroke(Pen.Curve((n.x - 0.1f, n.y - 0.02f), (n.x, n.y - 0.08f), (n.x + 0.1f, n.y - 0.02f)), nose, 0.045f); break;
            case 1: p.Flat(Pen.Oval(n.x, n.y, 0.09f, 0.06f), Col.A(nose, 0.75f)); p.Dot(n.x - 0.03f, n.y + 0.02f, 0.025f, Col.A(SKColors.White, 0.6f)); break;
            case 2: p.Stroke(Pen.Curve((n.x + 0.04f, n.y + 0.28f), (n.x + 0.1f, n.y + 0.02f), (n.x - 0.06f, n.y - 0.06f)), nose, 0.04f); break;
            case 3:
                // rounded tip lit from above, two soft nostrils
                p.GlowOval(n.x, n.y + 0.05f, 0.2f, 0.14f, Col.A(Col.Light(skin, 0.35f), 0.7f), Col.A(Col.Light(skin, 0.35f), 0));
                p.Flat(Pen.Oval(n.x - 0.1f, n.y - 0.05f, 0.045f, 0.03f), Col.A(nose, 0.8f));
                p.Flat(Pen.Oval(n.x + 0.1f, n.y - 0.05f, 0.045f, 0.03f), Col.A(nose, 0.8f));
                break;
            default:
                // a wider soft nose: a gentle curve with rounded wings and a light on the tip
                p.GlowOval(n.x, n.y + 0.08f, 0.24f, 0.16f, Col.A(Col.Light(skin, 0.3f), 0.6f), Col.A(Col.Light(skin, 0.3f), 0));
                p.Stroke(Pen.Curve((n.x - 0.2f, n.y + 0.03f), (n.x - 0.16f, n.y - 0.07f), (n.x - 0.06f, n.y - 0.07f)), nose, 0.04f);
                p.Stroke(Pen.Curve((n.x + 0.2f, n.y + 0.03f), (n.x + 0.16f, n.y - 0.07f), (n.x + 0.06f, n.y - 0.07f)), nose, 0.04f);
                break;
        }
        if (d.Freckles)
        {
            // freckles a clear step darker than the skin on every tone, scattered over nose and cheeks
            var fr = Col.A(Col.Dark(skin, Col.Lum(skin) > 0.5f ? 0.3f : 0.38f), 0.6f);
            var rng = Rng.For("freckles" + d.Id);
            foreach (var sx in new[] { -1f, 1f })
                for (int i = 0; i < 8; i++)
                    p.Dot(sx * rng.Range(0.45f, 1.55f), rng.Range(3.45f, 3.9f), rng.Range(0.024f, 0.04f), fr);
        }
        if (d.Mole) p.Dot(1.05f, 3.05f, 0.04f, Col.Dark(skin, 0.45f));
    }

    /// <summary>Natural brow colour: her hair a little deeper, softened towards her skin (light hair gets a visible brow).</summary>
    public static SKColor NaturalBrow(DollLook d)
    {
        var c = Col.Mix(Col.Dark(d.Hair, Col.Lum(d.Hair) > 0.6f ? 0.35f : 0.1f), d.Skin, 0.25f);
        return Col.A(c, 0.9f);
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

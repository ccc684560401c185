/*
 * Supplies UI sprites by name, preferring content and painting a vector picture in code when the
 * content has none. Get is the single entry: the named properties, Button and Flag only build a
 * key for it. On a miss it runs Paint once per key, which picks a recipe, layers shapes on a
 * UIPainter and turns the result into a sprite. The cache of painted sprites is the only state
 * that changes. In each recipe the Fill calls run from back to front, so their order is part of
 * the picture.
 */
using System.Collections.Concurrent;
using static DollMakeover.UIPainter;

namespace DollMakeover;

/// <summary>
/// The pictures of the popups, the toast, the effects and the curtain. A picture found in the content under
/// "UI/&lt;name&gt;" is used as it is; otherwise it is painted here once per process (the painting depends only on
/// its name), so the screens look finished before any art is authored for them.
/// </summary>
public static class UISkin
{
    public const string CONTENT_FOLDER = "Sprites/UI/";

    // Palette: warm pastels with a deep plum for text.
    public static readonly Color Plum = Color.FromHex("#5B2A5E");
    public static readonly Color PlumSoft = Color.FromHex("#8A5A8C");
    public static readonly Color Pink = Color.FromHex("#FF85B3");
    public static readonly Color PinkDeep = Color.FromHex("#E24D88");
    public static readonly Color PinkPale = Color.FromHex("#FFE3EE");
    public static readonly Color Cream = Color.FromHex("#FFF8FB");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    /// <summary>
    /// Alpha is zero, so whatever takes this colour stays invisible until its alpha is raised.
    /// </summary>
    public static readonly Color MaskColor = new(0.18f, 0.06f, 0.2f, 0f);

    /// <summary>
    /// The member names become part of picture keys through Button, so renaming one without its
    /// "Button..." case in Paint yields the white square.
    /// </summary>
    public enum Tone { Green, Coral, Lilac, Gold, Pink }

    /// <summary>
    /// GetOrAdd may build several Lazy objects when threads race, but only the stored one is
    /// evaluated, so a picture is painted once. A Lazy also keeps an exception thrown by its
    /// painter and throws it again on later calls.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<Sprite>> _painted = new();

    /// <summary>The picture called <paramref name="name"/>: authored content when there is some, else the painted one.</summary>
    public static Sprite Get(string name)
    {
        // With no current runtime the content lookup is skipped and the painted picture is used.
        var rt = Runtime.Current;
        var path = CONTENT_FOLDER + name;
        if (rt != null && rt.Resources.Exists(path))
        {
            var authored = rt.Resources.Load<Sprite>(path);
            // A file that exists but does not load as a sprite falls through to the painted
            // version.
            if (authored != null) return authored;
        }
        // Content is looked up before this cache on each call, so a picture that becomes available
        // later replaces the painted one for new callers. Painted sprites are shared: changing one
        // changes it for everybody who holds it.
        return _painted.GetOrAdd(name, static n => new Lazy<Sprite>(() => Paint(n))).Value;
    }

    public static Sprite Panel => Get("Panel");
    public static Sprite PanelShadow => Get("PanelShadow");
    public static Sprite Ribbon => Get("Ribbon");
    public static Sprite Cell => Get("Cell");
    public static Sprite CloseButton => Get("Close");
    public static Sprite ToastBack => Get("Toast");
    /// <summary>
    /// Tone.Green gives the key "ButtonGreen". EdgeOf repeats the edge colours passed to
    /// PaintButton except for Gold, where it returns a darker shade than the painted edge.
    /// </summary>
    public static Sprite Button(Tone tone) => Get("Button" + tone);

    /// <summary>The dark edge colour of a button tone, used to outline its lettering.</summary>
    public static Color EdgeOf(Tone tone) => Color.FromHex(tone switch
    {
        Tone.Green => "#2A9A4B",
        Tone.Coral => "#C63D5C",
        Tone.Lilac => "#7650C2",
        Tone.Gold => "#C77A0E",
        _ => "#C8437C",
    });

    /// <summary>Nine-slice borders (sprite pixels) of the sliced pictures.</summary>
    public const float PANEL_BORDER = 96f, SHADOW_BORDER = 60f, RIBBON_BORDER = 170f, BUTTON_BORDER = 64f, CELL_BORDER = 44f, TOAST_BORDER = 48f;

    /// <summary>
    /// Never returns null: an unknown name gets a plain square, which Get then caches, so the
    /// warning appears once per name.
    /// </summary>
    static Sprite Paint(string name)
    {
        // Soft shapes need free space around them, because the edge ramp reaches half the soft
        // width outside the shape. PanelShadow has half size 36 and soft 30, so it ends 51 pixels
        // from the centre of a picture that has 64. Glow likewise ends at 34 + 28 = 62.
        var p = name switch
        {
            "Panel" => PaintPanel(),
            "PanelShadow" => new UIPainter(128, 128).Fill(RoundRect(64, 64, 36, 36, 30), new Color(0.33f, 0.06f, 0.24f, 0.42f), 30f),
            "Ribbon" => PaintRibbon(),
            "Cell" => new UIPainter(128, 128)
                .Fill(RoundRect(64, 64, 62, 62, 38), Color.FromHex("#F7B2CE"))
                .Fill(RoundRect(64, 64, 58, 58, 34), Vertical(Color.FromHex("#FFF6FA"), Color.FromHex("#FFEAF3"), 0, 128)),
            "Close" => PaintClose(),
            "Toast" => new UIPainter(160, 112)
                .Fill(RoundRect(80, 56, 78, 54, 50), new Color(0.27f, 0.09f, 0.3f, 0.94f))
                .Fill(Subtract(RoundRect(80, 56, 75, 51, 47), RoundRect(80, 56, 72, 48, 44)), new Color(1f, 1f, 1f, 0.35f)),
            "ButtonGreen" => PaintButton("#9BEBA6", "#3FC065", "#2A9A4B"),
            "ButtonCoral" => PaintButton("#FFA3B3", "#F2567A", "#C63D5C"),
            "ButtonLilac" => PaintButton("#D2B5FF", "#9C6FEA", "#7650C2"),
            "ButtonGold" => PaintButton("#FFE588", "#FFB02E", "#DC8A14"),
            "ButtonPink" => PaintButton("#FFA8CB", "#F0639E", "#C8437C"),
            "StarLit" => PaintStar(lit: true),
            "StarDim" => PaintStar(lit: false),
            "Sparkle" => new UIPainter(128, 128)
                .Fill(Circle(64, 64, 40), Radial(new Color(1f, 0.95f, 0.7f, 0.55f), new Color(1f, 0.8f, 0.9f, 0f), 64, 64, 40), 24f)
                .Fill(Sparkle(64, 64, 60, 9), Radial(Color.White, Color.FromHex("#FFE27A"), 64, 64, 56)),
            "Glow" => new UIPainter(128, 128).Fill(Circle(64, 64, 34), Radial(Color.White, new Color(1f, 0.85f, 0.95f, 0f), 64, 64, 64), 56f),
            "Ring" => new UIPainter(128, 128).Fill(Ring(64, 64, 52, 9), Color.White, 2f),
            "Dot" => new UIPainter(32, 32).Fill(Circle(16, 16, 13), Color.White),
            "Circle" => new UIPainter(128, 128).Fill(Circle(64, 64, 62), Color.White),
            "IconMusic" => PaintMusic(),
            "IconSound" => PaintSound(),
            "IconVibrate" => PaintVibrate(),
            "IconGlobe" => PaintGlobe(),
            "IconGift" => PaintGift(),
            "IconPhoto" => PaintPhoto(),
            "ArrowLeft" => PaintArrow(left: true),
            "ArrowRight" => PaintArrow(left: false),
            "SwitchOn" => PaintSwitch(on: true),
            "SwitchOff" => PaintSwitch(on: false),
            "DrapeLeft" => PaintDrape(innerOnRight: true),
            "DrapeRight" => PaintDrape(innerOnRight: false),
            "Valance" => PaintValance(),
            "Flag0" => PaintFlag(0),
            "Flag1" => PaintFlag(1),
            "Flag2" => PaintFlag(2),
            "Flag3" => PaintFlag(3),
            "Flag4" => PaintFlag(4),
            _ => null,
        };
        if (p == null)
        {
            Runtime.FallbackLog.Warning($"UISkin: no picture called '{name}'; a white square stands in");
            // A constant distance of -1 is inside everywhere, so each of the 16 pixels gets full
            // cover.
            p = new UIPainter(4, 4).Fill((_, _) => -1f, Color.White);
        }
        // The painted sprite carries the same path as its name that authored content would be
        // loaded from.
        return p.ToSprite(CONTENT_FOLDER + name);
    }

    static UIPainter PaintPanel()
    {
        // The corners must stay inside PANEL_BORDER (96) or slicing would stretch them. The outer
        // arc ends at 2 + 70 = 72 pixels, the hem's at 28 + 46 = 74.
        var p = new UIPainter(256, 256);
        p.Fill(RoundRect(128, 128, 126, 126, 70), Vertical(Color.FromHex("#FF9CC5"), Color.FromHex("#EE6AA2"), 0, 256));
        // Half size and radius both shrink by 12, which leaves a pink rim of even width, round the
        // corners too.
        p.Fill(RoundRect(128, 128, 114, 114, 58), Vertical(Color.White, Color.FromHex("#FFEFF6"), 0, 256));
        // A thin inner line, like a stitched hem.
        p.Fill(Subtract(RoundRect(128, 128, 100, 100, 46), RoundRect(128, 128, 97, 97, 43)), new Color(0.97f, 0.66f, 0.8f, 0.7f));
        return p;
    }

    static UIPainter PaintRibbon()
    {
        // Left and right parts mirror each other about x = 280, so a point at x on one side needs
        // its twin at 560 - x. All end detail lies within 128 pixels of either side, inside
        // RIBBON_BORDER (170).
        var p = new UIPainter(560, 160);
        var tailDark = Color.FromHex("#C63E78");
        var foldDark = Color.FromHex("#9E2C5F");
        // Tails behind the band, each with a swallow-tail notch.
        p.Fill(Polygon(new[] { new Vector2(6, 52), new Vector2(128, 52), new Vector2(128, 148), new Vector2(6, 148), new Vector2(40, 100) }), tailDark);
        p.Fill(Polygon(new[] { new Vector2(554, 52), new Vector2(432, 52), new Vector2(432, 148), new Vector2(554, 148), new Vector2(520, 100) }), tailDark);
        // The folds start at y = 126 while the band painted over them ends at 128; the overlap
        // keeps a gap from showing at the seam.
        p.Fill(Polygon(new[] { new Vector2(96, 126), new Vector2(128, 126), new Vector2(128, 148) }), foldDark);
        p.Fill(Polygon(new[] { new Vector2(464, 126), new Vector2(432, 126), new Vector2(432, 148) }), foldDark);
        p.Fill(RoundRect(280, 70, 190, 58, 26), Color.FromHex("#C43C77"));
        // The face covers rows 16 to 120 of a band that covers 12 to 128, leaving a darker lip of
        // 4 pixels above and 8 below. The gradient rows match the face.
        p.Fill(RoundRect(280, 68, 184, 52, 22), Vertical(Color.FromHex("#FF9BC6"), Color.FromHex("#EE5A96"), 16, 120));
        p.Fill(RoundRect(280, 38, 170, 16, 14), new Color(1f, 1f, 1f, 0.3f), 3f);
        return p;
    }

    static UIPainter PaintClose()
    {
        var p = new UIPainter(128, 128);
        // Centred 8 pixels below the white disc, so the shadow shows mainly under it.
        p.Fill(Circle(64, 70, 58), new Color(0.4f, 0.08f, 0.22f, 0.35f), 10f);
        p.Fill(Circle(64, 62, 58), Color.White);
        p.Fill(Circle(64, 62, 50), Vertical(Color.FromHex("#FF9AAE"), Color.FromHex("#EE4F74"), 12, 112));
        p.Fill(Circle(64, 44, 30), new Color(1f, 1f, 1f, 0.18f), 6f);
        // Both strokes cross at (64, 62), the centre of the discs; move them together.
        p.Fill(Union(Capsule(46, 44, 82, 80, 15), Capsule(82, 44, 46, 80, 15)), Color.White);
        return p;
    }

    static UIPainter PaintButton(string top, string bottom, string edge)
    {
        // Corner arcs end 62 pixels from either side (2 + 60 for the edge, 8 + 54 for the face),
        // just inside BUTTON_BORDER (64). A larger radius or inset would let slicing stretch them.
        var p = new UIPainter(260, 136);
        p.Fill(RoundRect(130, 72, 128, 62, 60), Color.FromHex(edge));
        // The face ends at row 116 and the edge shape at 134, so 18 pixels of edge colour remain
        // below as the button's thickness.
        p.Fill(RoundRect(130, 62, 122, 54, 54), Vertical(Color.FromHex(top), Color.FromHex(bottom), 8, 116));
        p.Fill(RoundRect(130, 34, 100, 16, 16), new Color(1f, 1f, 1f, 0.32f), 3f);
        return p;
    }

    static UIPainter PaintStar(bool lit)
    {
        // Both states use the same two outlines, so switching a star between dim and lit does not
        // shift it; only the colours and the gloss spot differ.
        var p = new UIPainter(160, 160);
        if (lit)
        {
            p.Fill(Star(80, 88, 78, 36), Color.FromHex("#DC8A14"));
            p.Fill(Star(80, 86, 68, 31), Vertical(Color.FromHex("#FFF1A8"), Color.FromHex("#FFB52E"), 18, 150));
            p.Fill(Circle(62, 60, 12), new Color(1f, 1f, 1f, 0.55f), 6f);
        }
        else
        {
            p.Fill(Star(80, 88, 78, 36), Color.FromHex("#D8C3DE"));
            p.Fill(Star(80, 86, 68, 31), Vertical(Color.FromHex("#F6EEF8"), Color.FromHex("#E8DAEE"), 18, 150));
        }
        return p;
    }

    static UIPainter PaintMusic()
    {
        var p = new UIPainter(96, 96);
        // The parts are joined into one shape and filled once. The beam runs from x = 36 to 80,
        // the outer sides of the two 8-pixel stems at 40 and 76.
        var shape = Union(Union(Circle(30, 72, 12), Circle(66, 64, 12)),
            Union(Union(Capsule(40, 72, 40, 24, 8), Capsule(76, 64, 76, 16, 8)),
                Polygon(new[] { new Vector2(36, 22), new Vector2(80, 12), new Vector2(80, 26), new Vector2(36, 36) })));
        return p.Fill(shape, Color.White);
    }

    static UIPainter PaintSound()
    {
        var p = new UIPainter(96, 96);
        var speaker = Union(RoundRect(24, 48, 10, 13, 3), Polygon(new[] { new Vector2(28, 36), new Vector2(52, 18), new Vector2(52, 78), new Vector2(28, 60) }));
        // Negative to the right of x = 58, so intersecting with it cuts each full ring down to the
        // arc in front of the speaker.
        Sdf right = (x, _) => 58f - x;
        var waves = Union(Intersect(Ring(50, 48, 18, 7), right), Intersect(Ring(50, 48, 32, 7), right));
        return p.Fill(Union(speaker, waves), Color.White);
    }

    static UIPainter PaintVibrate()
    {
        var p = new UIPainter(96, 96);
        // The screen hole sits 2 pixels above the phone's centre, which leaves 12 pixels of body
        // below it and 8 above.
        var phone = Subtract(RoundRect(48, 48, 17, 30, 8), RoundRect(48, 46, 10, 20, 3));
        var left = Union(Union(Capsule(18, 30, 12, 40, 6), Capsule(12, 40, 18, 50, 6)), Union(Capsule(18, 50, 12, 60, 6), Capsule(12, 60, 18, 70, 6)));
        // Mirrors the left zigzag about x = 48: 18 becomes 78 and 12 becomes 84.
        var right = Union(Union(Capsule(78, 30, 84, 40, 6), Capsule(84, 40, 78, 50, 6)), Union(Capsule(78, 50, 84, 60, 6), Capsule(84, 60, 78, 70, 6)));
        return p.Fill(Union(phone, Union(left, right)), Color.White);
    }

    static UIPainter PaintGlobe()
    {
        var p = new UIPainter(96, 96);
        // Weighting x by 4.2 squeezes the circle into an ellipse 34 high and about 16.6 wide from
        // its centre (34 / √4.2). The value is only roughly a pixel distance: the line comes out
        // near 4.7 pixels thick at the sides and 9.6 at the poles.
        Sdf meridian = (x, y) => MathF.Abs(MathF.Sqrt((x - 48) * (x - 48) * 4.2f + (y - 48) * (y - 48)) - 34f) / 1.6f - 3f;
        // The two parallels are clipped to the globe so that their round ends do not poke past it.
        var lines = Union(Capsule(16, 48, 80, 48, 6), Union(Capsule(48, 14, 48, 82, 6), Intersect(Union(Capsule(20, 32, 76, 32, 5), Capsule(20, 64, 76, 64, 5)), Circle(48, 48, 34))));
        return p.Fill(Union(Ring(48, 48, 34, 7), Union(meridian, lines)), Color.White);
    }

    static UIPainter PaintGift()
    {
        // Built from back to front: shadow, box, lid, ribbon, bow, and last the knot over the
        // loops. The lid is 8 pixels wider than the box on either side.
        var p = new UIPainter(128, 128);
        var coral = Vertical(Color.FromHex("#FF9DB5"), Color.FromHex("#EE5A80"), 40, 118);
        p.Fill(RoundRect(64, 120, 44, 6, 6), new Color(0.4f, 0.1f, 0.3f, 0.25f), 8f);
        p.Fill(RoundRect(64, 86, 40, 30, 8), coral);
        p.Fill(RoundRect(64, 56, 48, 12, 6), Vertical(Color.FromHex("#FFB3C6"), Color.FromHex("#F4688C"), 44, 68));
        p.Fill(RoundRect(64, 84, 8, 34, 2), Color.FromHex("#FFD451"));
        p.Fill(RoundRect(64, 56, 9, 13, 2), Color.FromHex("#FFD451"));
        p.Fill(Union(Ring(48, 34, 12, 7), Ring(80, 34, 12, 7)), Color.FromHex("#FFC23A"));
        p.Fill(Circle(64, 42, 7), Color.FromHex("#FFB020"));
        return p;
    }

    static UIPainter PaintPhoto()
    {
        var p = new UIPainter(128, 128);
        var c = new Color(0.85f, 0.6f, 0.78f, 1f);
        // Fill can only paint over, never erase, so the clear gap around the lens has to be cut
        // out of the body's shape. The hole has radius 20 and the lens 12, leaving 8 transparent
        // pixels.
        var body = Subtract(RoundRect(64, 70, 46, 32, 12), Circle(64, 70, 20));
        p.Fill(Union(body, RoundRect(52, 36, 14, 8, 4)), c);
        p.Fill(Circle(64, 70, 12), c);
        p.Fill(Circle(96, 52, 5), Color.White);
        return p;
    }

    static UIPainter PaintArrow(bool left)
    {
        var p = new UIPainter(96, 96);
        // The two directions mirror about x = 48: 34 and 62, 60 and 36.
        float tip = left ? 34 : 62, back = left ? 60 : 36;
        return p.Fill(Union(Capsule(back, 24, tip, 48, 14), Capsule(tip, 48, back, 72, 14)), Color.White);
    }

    static UIPainter PaintSwitch(bool on)
    {
        // Both states share the track's geometry, and the knob moves from x = 50 to 150, mirrored
        // about the middle at 100. Keep the two branches in step when changing a size.
        var p = new UIPainter(200, 104);
        if (on)
        {
            p.Fill(RoundRect(100, 54, 96, 46, 46), Color.FromHex("#2E9C4E"));
            p.Fill(RoundRect(100, 50, 92, 42, 42), Vertical(Color.FromHex("#8FE69C"), Color.FromHex("#43C267"), 8, 92));
            p.Fill(Circle(150, 56, 36), new Color(0.1f, 0.3f, 0.15f, 0.3f), 6f);
            p.Fill(Circle(150, 50, 34), Vertical(Color.White, Color.FromHex("#F1F1F4"), 16, 84));
        }
        else
        {
            p.Fill(RoundRect(100, 54, 96, 46, 46), Color.FromHex("#B9A6BE"));
            p.Fill(RoundRect(100, 50, 92, 42, 42), Vertical(Color.FromHex("#E4D9E7"), Color.FromHex("#CDBCD2"), 8, 92));
            p.Fill(Circle(50, 56, 36), new Color(0.2f, 0.1f, 0.2f, 0.3f), 6f);
            p.Fill(Circle(50, 50, 34), Vertical(Color.White, Color.FromHex("#F1F1F4"), 16, 84));
        }
        return p;
    }

    static UIPainter PaintDrape(bool innerOnRight)
    {
        // The largest of these pictures, with the folds function run for each of its 393,216
        // pixels.
        const int w = 384, h = 1024;
        var p = new UIPainter(w, h);
        var deep = Color.FromHex("#9E1F4A");
        var light = Color.FromHex("#E0457A");
        Paint folds = (x, y) =>
        {
            // Folds narrow towards the inner edge, where the cloth is gathered.
            float u = innerOnRight ? x / w : 1f - x / w;
            // Nine folds in all, as the bracket runs from 0 to 1. Its slope grows from 0.4 to 1.6,
            // so a fold is about 107 pixels wide at the outer edge and 27 at the inner one.
            float phase = (u * u * 0.6f + u * 0.4f) * 9f * MathF.PI * 2f;
            float shade = 0.5f + 0.5f * MathF.Cos(phase);
            var c = Color.Lerp(deep, light, shade * 0.85f);
            // Full brightness at the top, falling to about 0.82 at the bottom.
            float dark = 0.82f + 0.18f * (1f - y / h);
            return new Color(c.R * dark, c.G * dark, c.B * dark, 1f);
        };
        // The cloth fills the whole rectangle with no soft border; the two gold trims then go over
        // it.
        p.Fill((x, y) => -1f, folds);
        // The trim is 18 pixels wide and centred 18 from the inner side, so 9 pixels of cloth
        // remain beyond it.
        float edge = innerOnRight ? w - 18 : 18;
        p.Fill((x, _) => MathF.Abs(x - edge) - 9f, Vertical(Color.FromHex("#FFE08A"), Color.FromHex("#E8A428"), 0, h));
        p.Fill((_, y) => MathF.Abs(y - (h - 22)) - 12f, Vertical(Color.FromHex("#FFE08A"), Color.FromHex("#E8A428"), h - 34, h - 10));
        return p;
    }

    /// <summary>The round flag of a language, in the table's language order.</summary>
    public static Sprite Flag(int language) => Get("Flag" + Mathf.Clamp(language, 0, 4));

    // English, Spanish, French, German, Indonesian: the table's language order.
    static UIPainter PaintFlag(int language)
    {
        var p = new UIPainter(128, 128);
        var disc = Circle(64, 62, 52);
        // The larger of the two differences is negative only between y0 and y1, and the disc
        // rounds the ends off. Limits beyond the disc (rows 10 to 114) simply reach its edge.
        // Column does the same along x.
        Sdf Band(float y0, float y1) => Intersect(disc, (_, y) => MathF.Max(y0 - y, y - y1));
        Sdf Column(float x0, float x1) => Intersect(disc, (x, _) => MathF.Max(x0 - x, x - x1));
        p.Fill(Circle(64, 68, 58), new Color(0.35f, 0.08f, 0.25f, 0.3f), 8f);
        // Radius 58 against the disc's 52 leaves a white rim of 6 pixels.
        p.Fill(Circle(64, 62, 58), Color.White);
        switch (language)
        {
            case 0:
                p.Fill(disc, Color.FromHex("#24408E"));
                // The order matters: the wide white diagonals, the narrow red ones on them, then
                // the upright white cross and its red core over both.
                p.Fill(Intersect(disc, Union(Capsule(0, 0, 128, 124, 24), Capsule(128, 0, 0, 124, 24))), Color.White);
                p.Fill(Intersect(disc, Union(Capsule(0, 0, 128, 124, 9), Capsule(128, 0, 0, 124, 9))), Color.FromHex("#CF1F3A"));
                p.Fill(Intersect(disc, Union(RoundRect(64, 62, 70, 17, 0), RoundRect(64, 62, 17, 70, 0))), Color.White);
                p.Fill(Intersect(disc, Union(RoundRect(64, 62, 70, 10, 0), RoundRect(64, 62, 10, 70, 0))), Color.FromHex("#CF1F3A"));
                break;
            case 1:
                p.Fill(disc, Color.FromHex("#C8102E"));
                // The band takes 52 of the disc's 104 rows, leaving 26 of the base colour above
                // and below.
                p.Fill(Band(36, 88), Color.FromHex("#FFC400"));
                break;
            case 2:
                p.Fill(disc, Color.White);
                // The columns leave the white base showing between x = 46 and 82, for stripes of
                // 34, 36 and 34 pixels.
                p.Fill(Column(0, 46), Color.FromHex("#1F4AA8"));
                p.Fill(Column(82, 128), Color.FromHex("#E1242F"));
                break;
            case 3:
                p.Fill(disc, Color.FromHex("#FFCE00"));
                p.Fill(Band(0, 45), Color.FromHex("#1A1A1A"));
                // The third stripe is the base colour left uncovered below row 79.
                p.Fill(Band(45, 79), Color.FromHex("#DD0000"));
                break;
            // Reached for language 4, the highest index Paint passes.
            default:
                p.Fill(disc, Color.White);
                p.Fill(Band(0, 62), Color.FromHex("#E3242B"));
                break;
        }
        // Gloss goes on last so that it lies over the finished flag.
        p.Fill(Intersect(disc, Circle(50, 40, 30)), new Color(1f, 1f, 1f, 0.22f), 14f);
        return p;
    }

    static UIPainter PaintValance()
    {
        const int w = 1024, h = 220;
        var p = new UIPainter(w, h);
        // Divides the width of 1024 into exactly 16 cups, so none is cut at either end.
        const float scallop = 64f;
        Sdf body = (x, y) =>
        {
            // Centre of the cup whose column holds x: x = 100 is in column 1, giving 1.5 × 64 =
            // 96. Neighbouring cups are equally far at a column's border, so the distance has no
            // jump there.
            float cx = (MathF.Floor(x / scallop) + 0.5f) * scallop;
            // The band above y = 130 and a half-round cup hanging below it every scallop.
            float cup = MathF.Sqrt((x - cx) * (x - cx) + (y - 130f) * (y - 130f)) - scallop * 0.5f;
            return MathF.Min(y - 130f, cup);
        };
        // Painted first and 10 pixels larger, so a gold trim stays visible below the cups, which
        // reach row 162. Rows below about 172 stay transparent.
        p.Fill(Grow(body, 10f), Vertical(Color.FromHex("#FFE08A"), Color.FromHex("#E8A428"), 120, 176));
        p.Fill(body, Vertical(Color.FromHex("#C22E5F"), Color.FromHex("#8E1B44"), 0, 170));
        p.Fill((_, y) => MathF.Abs(y - 26f) - 7f, Color.FromHex("#F4B740"));
        return p;
    }
}

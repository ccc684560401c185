using ContentBuilder.Core;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// The game's own icon: a smiling doll's face with a bow on a pink tile, drawn as vectors at every size so the
/// small ones stay crisp. "Icon/Icon_&lt;px&gt;" for the window and the desktop, "Icon/DollMakeover.ico" for Windows.
/// </summary>
public static class AppIcon
{
    public static readonly int[] Sizes = { 16, 32, 48, 64, 128, 256 };
    public const string Folder = "Icon";

    /// <summary>The tile in doll units, centred on the face.</summary>
    static readonly Box Tile = Box.Around(0, 4.75f, 6.4f, 6.4f);

    static readonly DollLook Face = new()
    {
        Skin = Col.Hex("#f9dccb"),
        Eye = Col.Hex("#7a5cc2"),
        Hair = Col.Hex("#8a4b2f"),
        Lip = Col.Hex("#e0708c"),
    };

    public static IEnumerable<SpriteJob> Jobs() => Sizes.Select(px => new SpriteJob($"{Folder}/Icon_{px}", () => Draw(px)));

    public static SKBitmap Draw(int px) => Raster.Render(Tile, Paint, px / Tile.W);

    static void Paint(Pen p)
    {
        var tile = Pen.RRect(Tile.X0, Tile.Y0, Tile.X1, Tile.Y1, 1.3f);
        p.Grad(tile, Col.Hex("#ffb3cf"), Col.Hex("#f27aa8"));
        p.Inside(tile, () =>
        {
            p.Glow(-1.9f, 7.0f, 1.4f, Col.A(SKColors.White, 0.45f), Col.A(SKColors.White, 0));
            // hair behind the head, falling to the shoulders
            p.Fill(Pen.Union(Pen.Oval(0, 5.2f, 2.75f, 2.6f), Pen.RRect(-2.7f, 1.4f, 2.7f, 5.2f, 1.1f)), Face.Hair, 0.25f);
            DollArt.Head(p, Face);
            FaceItems.Eyes(p, Face.Eye, FaceItems.Shape(5));
            FaceItems.NaturalLips(p, Face.Lip, false);
            // fringe over the forehead
            p.Fill(Pen.Smooth(true, (-2.35f, 5.6f), (-1.6f, 7.1f), (0, 7.55f), (1.6f, 7.1f), (2.35f, 5.6f), (1.2f, 6.35f), (0, 6.5f), (-1.2f, 6.35f)), Face.Hair, 0.3f);
            // bow
            var bow = Col.Hex("#ff5c9a");
            p.Fill(Pen.Turned(Pen.Heart(1.55f, 7.35f, 0.55f), 90, 1.55f, 7.35f), bow, 0.3f);
            p.Fill(Pen.Turned(Pen.Heart(2.55f, 7.35f, 0.55f), -90, 2.55f, 7.35f), bow, 0.3f);
            p.Fill(Pen.Circle(2.05f, 7.35f, 0.22f), Col.Light(bow, 0.2f), 0.2f);
        });
        p.Stroke(tile, Col.Hex("#d9487f"), 0.12f);
    }

    /// <summary>A Windows icon holding every size as PNG (allowed since Vista; 256 is written as 0).</summary>
    public static byte[] Ico(IReadOnlyList<(int px, byte[] png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (px, png) in images)
        {
            w.Write((byte)(px >= 256 ? 0 : px)); w.Write((byte)(px >= 256 ? 0 : px));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    public static void WriteIco(Output o)
    {
        var images = Sizes.Select(px => (px, File.ReadAllBytes(Path.Combine(o.Root, Folder, $"Icon_{px}.png")))).ToList();
        o.Bytes($"{Folder}/DollMakeover", ".ico", Ico(images));
    }
}

namespace DollMakeover;

/// <summary>
/// One picture of a doll before and after her makeover: the two photos (both on her chosen background) side by side
/// on a soft frame, before on the left.
/// </summary>
public static class BeforeAfterPicture
{
    /// <summary>Frame pixels around and between the two photos.</summary>
    public const int MARGIN = 32;
    public static readonly Color FRAME = Color.FromHex("#F8E1EC");

    /// <summary>The side-by-side picture, or null (with <paramref name="error"/>) when the two photos cannot be laid side by side.</summary>
    public static Texture Compose(Texture before, Texture after, out string error)
    {
        error = null;
        if (before?.Pixels == null || after?.Pixels == null) { error = "a photo has no pixels"; return null; }
        if (before.Width != after.Width || before.Height != after.Height)
        {
            error = $"the photos differ in size ({before.Width} x {before.Height}, {after.Width} x {after.Height})";
            return null;
        }
        int w = before.Width, h = before.Height;
        int outW = 2 * w + 3 * MARGIN, outH = h + 2 * MARGIN;
        var px = new byte[outW * outH * 4];
        byte r = (byte)(FRAME.R * 255f + 0.5f), g = (byte)(FRAME.G * 255f + 0.5f), b = (byte)(FRAME.B * 255f + 0.5f);
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        Blit(before.Pixels, w, h, px, outW, MARGIN, MARGIN);
        Blit(after.Pixels, w, h, px, outW, 2 * MARGIN + w, MARGIN);
        return new Texture(outW, outH, px) { Name = "BeforeAfter" };
    }

    static void Blit(byte[] src, int w, int h, byte[] dst, int dstW, int x, int y)
    {
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(src, row * w * 4, dst, ((y + row) * dstW + x) * 4, w * 4);
    }
}

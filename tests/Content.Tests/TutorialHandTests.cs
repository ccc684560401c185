using System.Text.Json;
using Engine;

namespace Content.Tests;

/// <summary>
/// The tutorial hand must read as a pointing hand at any size: one finger up, at the thumb's edge of the fist, its tip
/// on the sprite's pivot (the game puts the pivot on the point the tutorial aims at).
/// </summary>
public class TutorialHandTests
{
    const string Hand = "Sprites/Care/Hand_Tutorial";

    static (byte[] rgba, int w, int h, float px, float py) Load()
    {
        var rgba = ImageCodec.DecodeRgba(File.ReadAllBytes(ContentFiles.File_(Hand, ".png")), out int w, out int h);
        using var d = JsonDocument.Parse(File.ReadAllText(ContentFiles.File_(Hand, ".sprite.json")));
        var pv = d.RootElement.GetProperty("pivot");
        return (rgba, w, h, pv[0].GetSingle(), pv[1].GetSingle());
    }

    static bool Solid(byte[] rgba, int w, int x, int y) => rgba[(y * w + x) * 4 + 3] > 128;

    // Opaque span of a row (top-down pixel rows): first and last solid column, or (-1, -1).
    static (int from, int to) Span(byte[] rgba, int w, int y)
    {
        int from = -1, to = -1;
        for (int x = 0; x < w; x++) if (Solid(rgba, w, x, y)) { if (from < 0) from = x; to = x; }
        return (from, to);
    }

    [Fact]
    public void The_pivot_is_on_the_fingertip_at_the_top_of_the_picture()
    {
        var (rgba, w, h, px, py) = Load();
        int tx = (int)(px * w), ty = (int)((1 - py) * h);
        Assert.True(Solid(rgba, w, tx, ty), "the pivot pixel is on the hand");
        // Nothing of the hand lies more than a few pixels above the pivot: it is the topmost point.
        for (int y = 0; y < ty - 8; y++) Assert.Equal((-1, -1), Span(rgba, w, y));
    }

    [Fact]
    public void One_finger_stands_up_at_the_side_of_the_fist_not_in_its_middle()
    {
        var (rgba, w, h, px, _) = Load();
        int top = 0;
        while (Span(rgba, w, top).from < 0) top++;
        // The widest row is the fist with its folded fingers; the finger is the narrow part above it.
        int fistRow = top, fistWidth = 0;
        for (int y = top; y < h * 2 / 3; y++) { var (a, b) = Span(rgba, w, y); if (b - a > fistWidth) { fistWidth = b - a; fistRow = y; } }
        var (fistFrom, fistTo) = Span(rgba, w, fistRow);
        int fingerRow = top + (int)(0.15f * h);
        var (fFrom, fTo) = Span(rgba, w, fingerRow);
        Assert.True(fTo - fFrom < fistWidth / 3, $"only one finger is raised: {fTo - fFrom} px of a {fistWidth} px fist");
        // One run of solid pixels in that row: no second raised finger.
        int runs = 0; bool inRun = false;
        for (int x = 0; x < w; x++) { bool s = Solid(rgba, w, x, fingerRow); if (s && !inRun) runs++; inRun = s; }
        Assert.Equal(1, runs);
        float fingerCentre = (fFrom + fTo) / 2f, fistCentre = (fistFrom + fistTo) / 2f;
        Assert.True(fistCentre - fingerCentre > fistWidth * 0.1f,
            $"the raised finger ({fingerCentre:0}) stands toward the thumb's edge, away from the fist's middle ({fistCentre:0})");
        Assert.InRange(px * w, fFrom, fTo);
    }
}

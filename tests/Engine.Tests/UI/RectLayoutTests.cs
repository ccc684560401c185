/*
 * Checks the arithmetic that turns anchors, pivots, offsets and sizes into rectangles, and those
 * into screen positions. Each test makes a canvas for some screen size, places one or two
 * rectangles and compares properties that have to agree: anchored with local position, offsets
 * with size, local with screen points. Canvas units and screen pixels differ by the canvas's
 * ScaleFactor, so tests on smaller screens show where that factor has to be applied. Screen and
 * canvas y both grow upwards here, and the canvas's own origin is its centre.
 */
using TestKit;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    // screen w, h, expected scale, expected canvas width, height
    public static TheoryData<int, int, float, float, float> CanvasSizes => new()
    {
        { 1080, 1920, 1f, 1080f, 1920f },
        { 540, 960, 0.5f, 1080f, 1920f },
        { 768, 1024, 1024f / 1920f, 768f * 1920f / 1024f, 1920f },
        // A wide screen keeps the full design height visible and gains canvas width.
        { 1920, 1080, 1080f / 1920f, 1920f * 1920f / 1080f, 1920f },
    };

    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920, and the canvas size is the screen size
    /// divided by it. For 768 × 1024 that is min(0.711, 0.533) = 0.533, which makes the canvas 1440
    /// × 1920.
    /// </summary>
    [Theory, MemberData(nameof(CanvasSizes))]
    public void Overlay_canvas_fits_the_design_area_and_covers_the_screen(int w, int h, float scale, float cw, float ch)
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host, w, h);
        Assert.Equal(scale, canvas.ScaleFactor, 5);
        var rect = canvas.RectTransform.Rect;
        Assert.Equal(cw, rect.Width, 2);
        Assert.Equal(ch, rect.Height, 2);
        // The canvas rectangle's corners land on the screen's corners.
        Span<Vector2> c = stackalloc Vector2[4];
        canvas.RectTransform.GetWorldCorners(c);
        // Corner 0 is the bottom left and corner 2 the top right, in screen pixels.
        Assert.Equal(0f, c[0].X, 2); Assert.Equal(0f, c[0].Y, 2);
        Assert.Equal(w, c[2].X, 2); Assert.Equal(h, c[2].Y, 2);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1440, 1920)]
    [InlineData(540, 960)]
    public void Stretched_anchors_follow_the_screen_with_fixed_offsets(int w, int h)
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host, w, h);
        var rt = MakeRect(canvas.Transform, "panel", Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = new Vector2(0, 0); rt.AnchorMax = new Vector2(1, 1);
        rt.OffsetMin = new Vector2(10, 20);
        // Negative values pull the top-right corner inwards, so the insets are 10 left, 20 bottom,
        // 30 right and 40 top, in canvas units.
        rt.OffsetMax = new Vector2(-30, -40);

        var size = canvas.Size;
        // The insets add up to 10 + 30 = 40 across and 20 + 40 = 60 in height, whatever the screen
        // size.
        Assert.Equal(size.X - 40, rt.Rect.Width, 3);
        Assert.Equal(size.Y - 60, rt.Rect.Height, 3);
        float s = canvas.ScaleFactor;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        // On screen the insets shrink with the scale. At 540 × 960 it is 0.5, so the left edge is
        // at pixel 5 and the right one at 540 - 15 = 525.
        Assert.Equal(10 * s, c[0].X, 3); Assert.Equal(20 * s, c[0].Y, 3);
        Assert.Equal(w - 30 * s, c[2].X, 3); Assert.Equal(h - 40 * s, c[2].Y, 3);
    }

    // anchorMin, anchorMax, pivot, anchored position → expected local position (parent 200 × 100, centre pivot)
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2> AnchorCases => new()
    {
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(5, 6), new(5, 6) },
        { new(1, 1), new(1, 1), new(0, 0), new(5, 6), new(105, 56) },
        { new(0, 0), new(0, 0), new(1, 1), new(-5, 0), new(-105, -50) },
        // Stretched horizontally: the pivot sits between the anchors by its fraction.
        { new(0, 1), new(1, 1), new(0.25f, 1), new(0, -10), new(-50, 40) },
    };

    /// <summary>
    /// The local position is the anchor point, taken between the two anchors by the pivot's
    /// fraction and measured from the parent's pivot, plus the anchored position. In the last case
    /// x is 0.25 × 200 - 100 = -50 and y is 50 - 10 = 40.
    /// </summary>
    [Theory, MemberData(nameof(AnchorCases))]
    public void Local_position_agrees_with_the_anchored_layout_both_ways(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 anchored, Vector2 expectedLocal)
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var parent = MakeRect(canvas.Transform, "parent", Vector2.Zero, new Vector2(200, 100));
        var child = MakeRect(parent, "child", anchored, new Vector2(20, 20));
        child.AnchorMin = aMin; child.AnchorMax = aMax; child.Pivot = pivot;

        Assert.Equal(expectedLocal.X, child.LocalPosition.X, 4);
        Assert.Equal(expectedLocal.Y, child.LocalPosition.Y, 4);

        // Moving the local position (what a tween does) moves the anchored position by the same amount.
        child.LocalPosition = new Vector3(expectedLocal.X + 7, expectedLocal.Y - 3, 0);
        Assert.Equal(anchored.X + 7, child.AnchoredPosition.X, 4);
        Assert.Equal(anchored.Y - 3, child.AnchoredPosition.Y, 4);
    }

    /// <summary>
    /// SizeDelta is what the size adds to the anchor span. The anchors span half of 400, so a width
    /// of 300 needs a delta of 100. Vertically they coincide, so the delta is the whole height of
    /// 40.
    /// </summary>
    [Fact]
    public void Size_with_current_anchors_accounts_for_the_anchor_span()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var parent = MakeRect(canvas.Transform, "parent", Vector2.Zero, new Vector2(400, 100));
        var child = MakeRect(parent, "child", Vector2.Zero, Vector2.Zero);
        child.AnchorMin = new Vector2(0.25f, 0.5f); child.AnchorMax = new Vector2(0.75f, 0.5f);

        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 40);

        Assert.Equal(new Vector2(100, 40), child.SizeDelta);
        Assert.Equal(300f, child.Rect.Width, 4);
        // The parent growing keeps the anchor span proportional.
        parent.SizeDelta = new Vector2(800, 100);
        // The delta of 100 stays and the span doubles to 400, so the width becomes 500 and not the
        // 300 asked for earlier.
        Assert.Equal(500f, child.Rect.Width, 4);
    }

    [Fact]
    public void Setting_one_offset_keeps_the_opposite_corner()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var rt = MakeRect(canvas.Transform, "r", new Vector2(10, 10), new Vector2(100, 50));
        rt.Pivot = new Vector2(0.2f, 0.7f);
        // Read after the pivot is set, because changing the pivot moves the corners. Here the
        // right edge is 10 + 0.8 × 100 = 90.
        var max = rt.OffsetMax;

        rt.OffsetMin = new Vector2(-100, -100);

        Assert.Equal(max.X, rt.OffsetMax.X, 4);
        Assert.Equal(max.Y, rt.OffsetMax.Y, 4);
        // The left edge moves to -100 while the right one stays at 90, so the width is 190. The
        // uneven pivot makes sure size and position are both corrected.
        Assert.Equal(max.X + 100, rt.Rect.Width, 4);
    }

    [Fact]
    public void Reparenting_with_world_position_kept_stays_on_the_same_screen_point()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host, 540, 960);
        var a = MakeRect(canvas.Transform, "a", new Vector2(-200, 300), new Vector2(100, 100));
        // Anchoring a to the bottom-right corner gives b's new parent a different origin, so b's
        // local values have to change if it is to stay in place.
        a.AnchorMin = a.AnchorMax = new Vector2(1, 0);
        var b = MakeRect(canvas.Transform, "b", new Vector2(40, -60), new Vector2(10, 10));
        var before = b.Position;

        b.SetParent(a, worldPositionStays: true);

        Assert.Equal(before.X, b.Position.X, 3);
        Assert.Equal(before.Y, b.Position.Y, 3);
    }

    /// <summary>
    /// The point goes to local space and back through a rotation, a scale of 2 and a canvas scale
    /// of 1024 / 1920, so a step missing from one direction would show up in the result.
    /// </summary>
    [Fact]
    public void Screen_points_convert_to_local_points_and_back_on_a_scaled_canvas()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host, 768, 1024);
        var rt = MakeRect(canvas.Transform, "r", new Vector2(100, -200), new Vector2(300, 300));
        rt.LocalAngle = 30;
        rt.LocalScale = new Vector3(2, 2, 1);

        Assert.True(rt.ScreenToLocalPoint(new Vector2(400, 300), out var local));
        Assert.True(rt.LocalToScreenPoint(local, out var back));
        Assert.Equal(400f, back.X, 3);
        Assert.Equal(300f, back.Y, 3);

        // The pivot of an unrotated element lands where the canvas scale puts it.
        float s = canvas.ScaleFactor;
        var screen = canvas.CanvasToScreen(new Vector2(100, -200));
        // The screen centre is (384, 512) and the scale about 0.533, so the point lands near
        // (437.3, 405.3). Converting it back must give the canvas point again.
        Assert.Equal(384 + 100 * s, screen.X, 3);
        Assert.Equal(512 - 200 * s, screen.Y, 3);
        var canvasPoint = canvas.ScreenToCanvas(screen);
        Assert.Equal(100f, canvasPoint.X, 3);
        Assert.Equal(-200f, canvasPoint.Y, 3);
    }
}

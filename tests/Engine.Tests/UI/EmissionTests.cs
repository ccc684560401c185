/*
 * Turns small canvases into lists of draw operations and checks the corners, texture coordinates,
 * colours, clips and order in them. EmissionTests emits one canvas at a time through the shared
 * kit, and Ops picks out the quads. CanvasRenderingTests has the render system build the whole
 * frame, with a camera pass and several canvases. Layout is given in canvas units from the centre
 * with y upwards, while the emitted corners are target pixels with y downwards, so the centre of a
 * 1080 × 1920 canvas is (540, 960).
 */
using TestKit;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

public class EmissionTests
{
    // A 100 × 100 texture whose sprite region is (10, 20, 40, 20): texture coordinates 0.1..0.5 by 0.2..0.4.
    static Sprite RegionSprite() => new(new Texture(100, 100), new Rect(10, 20, 40, 20), new Vector2(0.5f, 0.5f));

    /// <summary>A 200 × 100 image at the canvas centre: its target pixels span x 440..640 and y 910..1010.</summary>
    static (TestHost, Canvas, Image) Filled(ImageType type, FillMethod method, FillOrigin origin, float fill)
    {
        // The host goes back to the caller, who must dispose it. Later changes to the image still
        // count, because nothing is emitted until the test calls Emit.
        var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var img = MakeImage(canvas.Transform, "bar", Vector2.Zero, new Vector2(200, 100));
        img.Sprite = RegionSprite();
        img.Type = type;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = fill;
        return (host, canvas, img);
    }

    // type, method, origin, fill → top-left and bottom-right corners, texture coordinates
    public static TheoryData<ImageType, FillMethod, FillOrigin, float, Vector2, Vector2, Vector2, Vector2> FillCases => new()
    {
        { ImageType.Filled, FillMethod.Horizontal, FillOrigin.Default, 0.5f, new(440, 910), new(540, 1010), new(0.1f, 0.2f), new(0.3f, 0.4f) },
        { ImageType.Filled, FillMethod.Horizontal, FillOrigin.Right, 0.5f, new(540, 910), new(640, 1010), new(0.3f, 0.2f), new(0.5f, 0.4f) },
        { ImageType.Filled, FillMethod.Vertical, FillOrigin.Bottom, 0.25f, new(440, 985), new(640, 1010), new(0.1f, 0.35f), new(0.5f, 0.4f) },
        { ImageType.Filled, FillMethod.Vertical, FillOrigin.Top, 0.25f, new(440, 910), new(640, 935), new(0.1f, 0.2f), new(0.5f, 0.25f) },
        // A simple image ignores its fill amount.
        { ImageType.Simple, FillMethod.Horizontal, FillOrigin.Default, 0.5f, new(440, 910), new(640, 1010), new(0.1f, 0.2f), new(0.5f, 0.4f) },
    };

    /// <summary>
    /// Position and texture must be cut by the same share, or the picture would be squeezed instead
    /// of revealed. For the bottom quarter, the top edge moves to 910 + 0.75 × 100 = 985 and its
    /// texture coordinate to 0.2 + 0.75 × 0.2 = 0.35.
    /// </summary>
    [Theory, MemberData(nameof(FillCases))]
    public void Linear_fill_cuts_the_quad_and_its_texture_coordinates_alike(ImageType type, FillMethod method, FillOrigin origin, float fill,
        Vector2 topLeft, Vector2 bottomRight, Vector2 uv0, Vector2 uv1)
    {
        var (host, canvas, _) = Filled(type, method, origin, fill);
        using var _h = host;

        var quads = Ops(Emit(host, canvas), DrawOp.Quad);

        // A straight cut needs one quad. P0 and Uv0 are its top-left corner, P2 and Uv1 its
        // bottom-right.
        var q = Assert.Single(quads);
        AssertNear(topLeft, q.P0);
        AssertNear(bottomRight, q.P2);
        AssertNear(uv0, q.Uv0);
        AssertNear(uv1, q.Uv1);
    }

    [Fact]
    public void Empty_fill_draws_nothing()
    {
        // A radial fill of 0 must give no quad at all, not one without area.
        var (host, canvas, _) = Filled(ImageType.Filled, FillMethod.Radial360, FillOrigin.Default, 0f);
        using var _h = host;
        Assert.Empty(Ops(Emit(host, canvas), DrawOp.Quad));
    }

    // fill, clockwise → share of the area, which side of the centre the cover lies on (-1 left, 1 right, 0 both)
    public static TheoryData<float, bool, int> RadialCases => new()
    {
        { 0.25f, true, 1 },
        { 0.25f, false, -1 },
        { 0.5f, true, 1 },
        { 0.8f, true, 0 },
        { 0.125f, true, 1 },
    };

    /// <summary>
    /// The sweep starts at the top. Clockwise, a quarter or a half stays right of the centre; the
    /// same quarter anticlockwise stays left; 0.8 of a turn passes the right, the bottom and the
    /// left, so it touches both sides.
    /// </summary>
    [Theory, MemberData(nameof(RadialCases))]
    public void Radial_fill_covers_its_share_on_the_swept_side_with_matching_texture_coordinates(float fill, bool clockwise, int side)
    {
        var (host, canvas, img) = Filled(ImageType.Filled, FillMethod.Radial360, FillOrigin.Top, fill);
        using var _h = host;
        // Replaces the 200 × 100 size with a square, in which an eighth of a turn covers an eighth
        // of the area, as the 0.125 case expects.
        img.RectTransform.SizeDelta = new Vector2(200, 200);
        img.FillClockwise = clockwise;

        var quads = Ops(Emit(host, canvas), DrawOp.Quad);

        // Target pixels span 440..640 by 860..1060; the centre is (540, 960).
        float area = 0f, minX = float.MaxValue, maxX = float.MinValue;
        // If nothing were drawn, the area would stay 0 and the share check below would fail, since
        // the smallest fill is 0.125.
        foreach (var q in quads)
        {
            // Width is taken from the top edge and height from the left one, which is exact for
            // upright rectangles. Overlapping quads would be counted twice and push the sum over
            // the share.
            area += (q.P1.X - q.P0.X) * (q.P3.Y - q.P0.Y);
            minX = MathF.Min(minX, q.P0.X); maxX = MathF.Max(maxX, q.P1.X);
            // Texture coordinates follow the position across the whole image.
            Assert.Equal(0.1f + (q.P0.X - 440) / 200 * 0.4f, q.Uv0.X, 4);
            // The sprite's 0.4 of texture width is spread over 200 pixels: an edge at x 540 must
            // read 0.1 + 0.5 × 0.4 = 0.3, whichever quad it belongs to.
            Assert.Equal(0.1f + (q.P1.X - 440) / 200 * 0.4f, q.Uv1.X, 4);
            Assert.Equal(0.2f + (q.P0.Y - 860) / 200 * 0.2f, q.Uv0.Y, 4);
            Assert.Equal(0.2f + (q.P3.Y - 860) / 200 * 0.2f, q.Uv1.Y, 4);
        }
        // The tolerance is needed because angle and area are not quite in step on a square. For
        // 0.8 of a turn the exact sector is three quarters plus a triangle of 18°, about 0.791 of
        // the area.
        Assert.InRange(MathF.Abs(area / (200 * 200) - fill), 0f, 0.02f);
        // A tenth of a pixel is allowed around the centre line at x 540.
        if (side > 0) Assert.True(minX >= 539.9f, $"left edge {minX}");
        if (side < 0) Assert.True(maxX <= 540.1f, $"right edge {maxX}");
        if (side == 0) { Assert.Equal(440f, minX, 2); Assert.Equal(640f, maxX, 2); }
    }

    [Fact]
    public void Canvas_group_alphas_multiply_into_the_colour_and_a_transparent_group_or_image_draws_nothing()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var outer = MakeRect(canvas.Transform, "outer", Vector2.Zero, new Vector2(300, 300));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = MakeRect(outer, "inner", Vector2.Zero, new Vector2(300, 300));
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var img = MakeImage(inner, "img", Vector2.Zero, new Vector2(100, 100));
        img.Color = new Color(1, 0.5f, 0.25f, 0.5f);
        var hidden = MakeRect(canvas.Transform, "hidden", Vector2.Zero, new Vector2(300, 300));
        hidden.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        MakeImage(hidden, "never drawn", Vector2.Zero, new Vector2(100, 100));
        // A flash faded out: its own colour's alpha at 0 draws nothing either.
        MakeImage(canvas.Transform, "faded out", Vector2.Zero, new Vector2(1080, 1920)).Color = new Color(1, 1, 1, 0);

        // The single quad also shows that the hidden group and the faded image added none.
        var q = Assert.Single(Ops(Emit(host, canvas), DrawOp.Quad));

        // Outer group, inner group and the image's own alpha: 0.5 × 0.4 × 0.5 = 0.1. Green stays
        // at 0.5, so the alpha is not multiplied into the colour channels.
        Assert.Equal(0.1f, q.Color.A, 5);
        Assert.Equal(0.5f, q.Color.G, 5);
        Assert.Equal(0.1f, img.CombinedAlpha, 5);
    }

    [Fact]
    public void Graphics_draw_depth_first_in_child_order()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var a = MakeImage(canvas.Transform, "a", Vector2.Zero, new Vector2(10, 10));
        a.Color = new Color(0.1f, 0, 0);
        MakeImage(a.Transform, "a1", Vector2.Zero, new Vector2(10, 10)).Color = new Color(0.2f, 0, 0);
        var b = MakeImage(canvas.Transform, "b", Vector2.Zero, new Vector2(10, 10));
        b.Color = new Color(0.3f, 0, 0);
        // Made after b but a child of a, so it must still draw before b. The red values serve as
        // labels for the order.
        MakeImage(a.Transform, "a2", Vector2.Zero, new Vector2(10, 10)).Color = new Color(0.4f, 0, 0);

        var reds = new List<float>();
        foreach (var q in Ops(Emit(host, canvas), DrawOp.Quad)) reds.Add(q.Color.R);

        Assert.Equal(new[] { 0.1f, 0.2f, 0.4f, 0.3f }, reds);
    }

    [Fact]
    public void Masks_clip_their_children_and_an_inner_mask_restores_the_outer_clip()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host, 540, 960);
        var outer = MakeImage(canvas.Transform, "outer", Vector2.Zero, new Vector2(400, 400));
        outer.SceneObject.AddComponent<RectMask>();
        var inner = MakeRect(outer.Transform, "inner", new Vector2(200, 0), new Vector2(200, 200));
        inner.SceneObject.AddComponent<RectMask>();
        MakeImage(inner, "in inner", Vector2.Zero, new Vector2(10, 10));
        MakeImage(outer.Transform, "after inner", Vector2.Zero, new Vector2(10, 10));
        MakeImage(canvas.Transform, "outside", Vector2.Zero, new Vector2(10, 10));

        var list = Emit(host, canvas);
        var ops = new List<DrawOp>();
        for (int i = 0; i < list.Count; i++) ops.Add(list[i].Op);

        // The outer mask's own image comes before its clip, so a mask does not cut itself. The
        // inner mask has no image and adds only its clip. Leaving it sets the outer clip again,
        // and leaving the outer one clears clipping, so the last quad is drawn unclipped.
        Assert.Equal(new[] { DrawOp.Quad, DrawOp.SetClip, DrawOp.SetClip, DrawOp.Quad, DrawOp.SetClip, DrawOp.Quad, DrawOp.ClearClip, DrawOp.Quad }, ops);
        // At half scale the outer mask spans 170..370 by 380..580; the inner one (centred 100 px right) is cut at 370.
        Assert.Equal(Rect.MinMax(170, 380, 370, 580), list[1].Clip);
        // The inner mask is 100 pixels wide around x 370, so 320..420 before the outer clip cuts
        // it.
        Assert.Equal(Rect.MinMax(320, 430, 370, 530), list[2].Clip);
        Assert.Equal(list[1].Clip, list[4].Clip);
    }

    [Fact]
    public void Preserved_aspect_fits_the_sprite_inside_the_rectangle_centred()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var img = MakeImage(canvas.Transform, "thumb", Vector2.Zero, new Vector2(200, 200));
        img.Sprite = RegionSprite();
        // The ratio comes from the 40 × 20 region, not from the square texture: 200 wide gives 100
        // high, centred on y 960.
        img.PreserveAspect = true;

        var q = Assert.Single(Ops(Emit(host, canvas), DrawOp.Quad));

        // A 2:1 sprite in a square: full width, half height.
        AssertNear(new Vector2(440, 910), q.P0);
        AssertNear(new Vector2(640, 1010), q.P2);
    }

    [Fact]
    public void Native_size_follows_the_sprite_even_with_stretched_anchors()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var parent = MakeRect(canvas.Transform, "parent", Vector2.Zero, new Vector2(500, 500));
        var img = MakeImage(parent, "img", Vector2.Zero, Vector2.Zero);
        // These anchors span 500 × 250 of the parent, so the rectangle depends on them as well as
        // on the size delta. The check therefore reads the resulting rectangle.
        img.RectTransform.AnchorMin = Vector2.Zero; img.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        img.Sprite = RegionSprite();

        img.SetNativeSize();

        Assert.Equal(new Vector2(40, 20), img.RectTransform.Rect.Size);
    }

    /// <summary>
    /// Compares to three decimals, since scaling and cutting leave small rounding errors.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}

/// <summary>
/// Covers what a single canvas cannot show: how canvases are ordered against each other and against
/// the camera's pass.
/// </summary>
public class CanvasRenderingTests
{
    [Fact]
    public void Render_system_draws_world_canvases_in_the_camera_pass_and_overlays_after_it_by_sort_order()
    {
        using var host = TestHost.Create();
        host.Runtime.Screen.Resize(1000, 1000);
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        var world = new SceneObject("world", rectTransform: true).AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        world.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        UITestKit.MakeImage(world.Transform, "sign", Vector2.Zero, new Vector2(100, 100)).Color = new Color(0.1f, 0, 0);
        // Made before the bottom canvas but given the higher sort order, so drawing in order of
        // creation would fail the test.
        var top = new SceneObject("top", rectTransform: true).AddComponent<Canvas>();
        top.SortOrder = 10;
        UITestKit.MakeImage(top.Transform, "popup", Vector2.Zero, new Vector2(100, 100)).Color = new Color(0.3f, 0, 0);
        var bottom = new SceneObject("bottom", rectTransform: true).AddComponent<Canvas>();
        UITestKit.MakeImage(bottom.Transform, "hud", Vector2.Zero, new Vector2(100, 100)).Color = new Color(0.2f, 0, 0);

        var list = new DrawList();
        host.Runtime.Rendering.Build(list);

        // Quads are named by their red value and other operations by their kind, so an unexpected
        // clip or second pass would show up in the comparison too.
        var order = new List<string>();
        for (int i = 0; i < list.Count; i++)
            order.Add(list[i].Op == DrawOp.Quad ? $"quad {list[i].Color.R:0.0}" : list[i].Op.ToString());
        Assert.Equal(new[] { "BeginPass", "quad 0.1", "quad 0.2", "quad 0.3" }, order);
        // The world sign is 1 × 1 world unit at the view's centre: 100 pixels square.
        Assert.Equal(new Vector2(450, 450), list[1].P0);
        // Overlays fit 1080 × 1920 into 1000 × 1000: 100 canvas units are 52.08 pixels.
        Assert.Equal(500 - 50 * 1000f / 1920f, list[2].P0.X, 3);
    }
}

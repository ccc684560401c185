/*
 * Checks which images the UI finds under a screen point, and in what order. Most tests stack a few
 * images on a canvas and call RaycastAll, which fills a list with the top-most hit first, or
 * IsPointerOverUI, which answers yes or no for the same point. Between them they cover the
 * exclusions, sort order, sibling order, rotation and scale, masks and zero scale. The final pair
 * tests a world-space canvas, where a screen point can be resolved only once a camera or an
 * earlier draw supplies the view.
 */
using TestKit;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

public class RaycastTests
{
    const int CatalogLayer = 8;

    /// <summary>
    /// Joins the hit names in list order, so one string comparison checks both which objects were
    /// hit and their order.
    /// </summary>
    static string Names(List<UIHit> hits)
    {
        var names = new List<string>();
        foreach (var h in hits) names.Add(h.SceneObject.Name);
        return string.Join(",", names);
    }

    /// <summary>Seven images on one spot, each excluded (or not) from hits in its own way.</summary>
    static (TestHost host, Canvas canvas) Stack()
    {
        var host = TestHost.Create();
        // The name has to be defined before the hit test looks the layer up by name.
        Layers.Define(CatalogLayer, "Catalog");
        var canvas = MakeCanvas(host);
        var size = new Vector2(200, 200);
        var bottom = MakeImage(canvas.Transform, "bottom", Vector2.Zero, size);
        bottom.SceneObject.Layer = CatalogLayer;
        MakeImage(canvas.Transform, "disabled", Vector2.Zero, size).Enabled = false;
        MakeImage(canvas.Transform, "inactive", Vector2.Zero, size).SceneObject.SetActive(false);
        MakeImage(canvas.Transform, "no-target", Vector2.Zero, size).RaycastTarget = false;
        var group = MakeRect(canvas.Transform, "see-through group", Vector2.Zero, size);
        // The setting on the group also excludes the image inside it, although that image is a
        // raycast target itself.
        group.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        MakeImage(group, "in see-through group", Vector2.Zero, size);
        // Shifted 50 to the right, it spans x -50 to 150 while the others span -100 to 100, so
        // some points meet it alone and some miss it.
        var middle = MakeImage(canvas.Transform, "middle", new Vector2(50, 0), size);
        middle.SceneObject.Layer = CatalogLayer;
        // A faded-out group still blocks: alpha is not what decides hits.
        var faded = MakeRect(canvas.Transform, "faded group", Vector2.Zero, size);
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        MakeImage(faded, "top", Vector2.Zero, size);
        return (host, canvas);
    }

    /// <summary>
    /// Each row holds a point, the expected names from the top down, and how many of those are on
    /// the catalogue layer, which are "bottom" and "middle". At (-100, 100) the shifted middle
    /// image is out of reach, so one is left.
    /// </summary>
    public static TheoryData<Vector2, string, int> StackPoints => new()
    {
        { Screen(0, 0), "top,middle,bottom", 2 },
        // Only the middle image reaches this far right.
        { Screen(140, 0), "middle", 1 },
        { Screen(-140, 0), "", 0 },
        // Edges count as inside.
        { Screen(-100, 100), "top,bottom", 1 },
    };

    [Theory, MemberData(nameof(StackPoints))]
    public void Hits_are_top_most_first_and_skip_disabled_inactive_and_see_through(Vector2 point, string expected, int catalogHits)
    {
        var (host, _) = Stack();
        using var _h = host;
        var hits = new List<UIHit>();

        int n = host.Runtime.UI.RaycastAll(point, hits);

        Assert.Equal(expected, Names(hits));
        Assert.Equal(hits.Count, n);
        int onCatalog = 0;
        foreach (var h in hits) if (h.Layer == Layers.NameToLayer("Catalog")) onCatalog++;
        Assert.Equal(catalogHits, onCatalog);
        // The yes-or-no query has to agree with the full list, including at the point where
        // nothing is hit.
        Assert.Equal(expected.Length > 0, host.Runtime.UI.IsPointerOverUI(point));
    }

    /// <summary>
    /// The higher canvas is created first, so if creation order decided, "low" would come out on
    /// top. The sort order of 5 against 0 has to win.
    /// </summary>
    [Fact]
    public void Higher_sort_order_canvas_is_hit_first_whatever_the_creation_order()
    {
        using var host = TestHost.Create();
        var high = MakeCanvas(host, sortOrder: 5);
        var low = MakeCanvas(host, sortOrder: 0);
        MakeImage(low.Transform, "low", Vector2.Zero, new Vector2(100, 100));
        MakeImage(high.Transform, "high", Vector2.Zero, new Vector2(100, 100));
        var hits = new List<UIHit>();

        host.Runtime.UI.RaycastAll(Screen(0, 0), hits);

        Assert.Equal("high,low", Names(hits));
        Assert.Same(high, hits[0].Canvas);
    }

    [Fact]
    public void Later_siblings_and_children_are_above_earlier_ones()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var a = MakeImage(canvas.Transform, "a", Vector2.Zero, new Vector2(100, 100));
        MakeImage(a.Transform, "a-child", Vector2.Zero, new Vector2(100, 100));
        MakeImage(canvas.Transform, "b", Vector2.Zero, new Vector2(100, 100));
        var hits = new List<UIHit>();

        host.Runtime.UI.RaycastAll(Screen(0, 0), hits);
        Assert.Equal("b,a-child,a", Names(hits));

        // Moving the parent to the end takes its child along, so both rise above "b".
        a.Transform.SetAsLastSibling();
        // The same list is passed again and holds just the new three names afterwards, so
        // RaycastAll replaces old contents instead of adding to them.
        host.Runtime.UI.RaycastAll(Screen(0, 0), hits);
        Assert.Equal("a-child,a,b", Names(hits));
    }

    // A 200 × 50 element rotated 90° and scaled 1.5 covers 75 × 300 on screen.
    public static TheoryData<Vector2, bool> RotatedPoints => new()
    {
        { Screen(0, 140), true },
        { Screen(30, -140), true },
        { Screen(0, 160), false },
        { Screen(45, 0), false },
        { Screen(90, 0), false },
    };

    /// <summary>
    /// The bar reaches 37.5 sideways and 150 up or down. (30, -140) would miss without the scale,
    /// where the half width is 25, and (90, 0) would hit without the rotation, so each transform is
    /// needed for a right answer.
    /// </summary>
    [Theory, MemberData(nameof(RotatedPoints))]
    public void Rotation_and_scale_are_respected_by_hit_tests(Vector2 point, bool hit)
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var img = MakeImage(canvas.Transform, "bar", Vector2.Zero, new Vector2(200, 50));
        img.Transform.LocalAngle = 90;
        img.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);

        Assert.Equal(hit, host.Runtime.UI.IsPointerOverUI(point));
    }

    [Fact]
    public void Mask_hides_children_outside_it_from_the_pointer()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var view = MakeRect(canvas.Transform, "view", Vector2.Zero, new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask>();
        // The image spans y -250 to 50 but the mask shows only -50 to 50. The point at y 20 is in
        // both; the one at -120 is on the image yet outside the mask.
        MakeImage(view, "long", new Vector2(0, -100), new Vector2(100, 300));
        var hits = new List<UIHit>();

        Assert.Equal(1, host.Runtime.UI.RaycastAll(Screen(0, 20), hits));
        Assert.Equal(0, host.Runtime.UI.RaycastAll(Screen(0, -120), hits));
    }

    /// <summary>
    /// A scale of 0 can't be inverted, so a screen point has no matching local point. That must
    /// count as a miss, and setting the scale back to 1 makes the same point hit again.
    /// </summary>
    [Fact]
    public void Children_of_a_rectangle_scaled_to_zero_are_not_hit()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var panel = MakeRect(canvas.Transform, "panel", Vector2.Zero, new Vector2(400, 400));
        panel.LocalScale = Vector3.Zero;
        MakeImage(panel, "button", Vector2.Zero, new Vector2(400, 400));

        Assert.False(host.Runtime.UI.IsPointerOverUI(Screen(0, 0)));
        panel.LocalScale = Vector3.One;
        Assert.True(host.Runtime.UI.IsPointerOverUI(Screen(0, 0)));
    }

    /// <summary>A 2 × 1 world-unit sign centred at (2, 0) on a 1000 × 1000 screen.</summary>
    static (TestHost, Canvas) WorldSign()
    {
        var host = TestHost.Create();
        // A square 1000-pixel screen showing 10 world units gives 100 pixels a unit, with the
        // world origin at pixel (500, 500).
        host.Runtime.Screen.Resize(1000, 1000);
        var so = new SceneObject("World canvas", rectTransform: true);
        var canvas = so.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var root = (RectTransform)so.Transform;
        root.SizeDelta = new Vector2(200, 100);
        // Scaling by 0.01 turns the 200 × 100 canvas units into 2 × 1 world units.
        root.LocalScale = new Vector3(0.01f, 0.01f, 1);
        root.Position = new Vector3(2, 0, 0);
        MakeImage(root, "sign", Vector2.Zero, new Vector2(200, 100));
        return (host, canvas);
    }

    // The sign spans x 1..3 and y -0.5..0.5 in the world: screen pixels 600..800 by 450..550 at 100 pixels a unit.
    static void AssertSignHits(TestHost host)
    {
        // The first two points are the centre and one 10 pixels inside a corner; the next two lie
        // 10 pixels beyond the left side and beyond an edge in y.
        Assert.True(host.Runtime.UI.IsPointerOverUI(new Vector2(700, 500)));
        Assert.True(host.Runtime.UI.IsPointerOverUI(new Vector2(790, 540)));
        Assert.False(host.Runtime.UI.IsPointerOverUI(new Vector2(590, 500)));
        Assert.False(host.Runtime.UI.IsPointerOverUI(new Vector2(700, 560)));
    }

    [Fact]
    public void World_space_canvas_without_a_camera_is_hit_through_the_view_that_last_drew_it()
    {
        var (host, canvas) = WorldSign();
        using var _ = host;
        // Scales by 100, flips y and moves the origin to (500, 500). The sign's upper left corner
        // at world (1, 0.5) becomes (600, 450).
        var worldToTarget = Matrix3x2.CreateScale(100, -100) * Matrix3x2.CreateTranslation(500, 500);

        // With no camera and nothing drawn yet there is no view to convert the point through, so
        // the sign can't be hit.
        Assert.False(host.Runtime.UI.IsPointerOverUI(new Vector2(700, 500)));
        var list = new DrawList();
        // Emitting also leaves the canvas with this view, which the hit tests below depend on.
        canvas.Emit(list, new RenderView(worldToTarget, 1000, 1000, 100, null));

        var q = Assert.Single(Ops(list, DrawOp.Quad));
        Assert.Equal(600f, q.P0.X, 3); Assert.Equal(450f, q.P0.Y, 3);
        Assert.Equal(800f, q.P2.X, 3); Assert.Equal(550f, q.P2.Y, 3);
        AssertSignHits(host);
    }

    [Fact]
    public void World_space_canvas_is_hit_through_its_camera_before_any_drawing()
    {
        var (host, canvas) = WorldSign();
        using var _ = host;
        var cam = new SceneObject("camera").AddComponent<Camera>();
        // The size is half the visible height: 5 gives 10 units over 1000 pixels, the same 100
        // pixels a unit as the drawn view in the test above.
        cam.OrthographicSize = 5f;
        canvas.WorldCamera = cam;

        AssertSignHits(host);
    }
}

/*
 * Checks the conversions of Camera between world, screen and viewport points, the choice of the
 * main camera, and the refusal of bad sizes. MakeCamera sets the screen and an orthographic camera
 * at z -10; the tests convert a point and compare it with worked coordinates, and some convert it
 * back. Screen and viewport points have their origin at the bottom left, with y up.
 */
using TestKit;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The size is half the visible height in world units, so 5 shows y from -5 to 5 around the
    /// camera. The width follows from the aspect of the pixels drawn to.
    /// </summary>
    static Camera MakeCamera(TestHost host, int screenW, int screenH, float size, Vector2 pos, Rect viewport)
    {
        host.Runtime.Screen.Resize(screenW, screenH);
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.Viewport = viewport;
        cam.Transform.Position = new Vector3(pos.X, pos.Y, -10f);
        return cam;
    }

    static readonly Rect Full = new(0, 0, 1, 1);
    /// <summary>
    /// The values are x, y, width and height as fractions of the screen, and y 0 is the bottom.
    /// </summary>
    static readonly Rect RightBottomQuarter = new(0.5f, 0f, 0.5f, 0.5f);

    // screen size, orthographic size, camera position, viewport, screen pixel, expected world point
    public static TheoryData<int, int, float, Vector2, Rect, Vector2, Vector2> ScreenCases => new()
    {
        { 540, 960, 5f, Vector2.Zero, Full, new Vector2(270, 480), Vector2.Zero },
        { 540, 960, 5f, Vector2.Zero, Full, new Vector2(0, 0), new Vector2(-2.8125f, -5f) },
        { 540, 960, 5f, Vector2.Zero, Full, new Vector2(540, 960), new Vector2(2.8125f, 5f) },
        { 768, 1024, 5f, new Vector2(1, 2), Full, new Vector2(0, 0), new Vector2(-2.75f, -3f) },
        { 768, 1024, 5f, new Vector2(1, 2), Full, new Vector2(768, 1024), new Vector2(4.75f, 7f) },
        { 768, 1024, 2.5f, Vector2.Zero, Full, new Vector2(384 + 51.2f, 512), new Vector2(0.25f, 0f) },
        // Viewport of the bottom-right quarter: 270 × 480 pixels centred on (405, 240).
        { 540, 960, 5f, Vector2.Zero, RightBottomQuarter, new Vector2(405, 240), Vector2.Zero },
        { 540, 960, 5f, Vector2.Zero, RightBottomQuarter, new Vector2(270, 0), new Vector2(-2.8125f, -5f) },
        { 540, 960, 5f, new Vector2(-1, 0), RightBottomQuarter, new Vector2(405, 480), new Vector2(-1f, 5f) },
    };

    /// <summary>
    /// For 540 × 960 at size 5, half the width is 5 * 540 / 960 = 2.8125. In the 768 × 1024 row
    /// with size 2.5, 1024 pixels cover 5 units, so 51.2 pixels are 0.25. The quarter viewport
    /// keeps the same aspect, so its corner shows the same world point as the full one.
    /// </summary>
    [Theory, MemberData(nameof(ScreenCases))]
    public void Screen_pixels_map_to_the_world_with_y_up_and_back(int sw, int sh, float size, Vector2 pos, Rect viewport, Vector2 screen, Vector2 world)
    {
        using var host = TestHost.Create();
        var cam = MakeCamera(host, sw, sh, size, pos, viewport);

        // The z of a screen point is its distance in front of the camera, and the way back must
        // return the same 10.
        var w = cam.ScreenToWorld(new Vector3(screen, 10f));
        Assert.Equal(world.X, w.X, 4);
        Assert.Equal(world.Y, w.Y, 4);
        Assert.Equal(0f, w.Z, 4); // 10 in front of a camera at z -10

        var s = cam.WorldToScreen(new Vector3(world, 0f));
        // Pixels are compared to 3 decimals and world units to 4, since the larger numbers leave a
        // float fewer decimals.
        Assert.Equal(screen.X, s.X, 3);
        Assert.Equal(screen.Y, s.Y, 3);
        Assert.Equal(10f, s.Z, 4);
    }

    /// <summary>
    /// Viewport (0, 0) is the bottom left of the view and (1, 1) the top right. A height of 0.75 is
    /// a quarter of the 10 units above the centre, hence 2.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0f, -2.8125f, -5f)]
    [InlineData(540, 960, 1f, 1f, 2.8125f, 5f)]
    [InlineData(768, 1024, 0.5f, 0.75f, 0f, 2.5f)]
    public void Viewport_points_span_the_camera_view(int sw, int sh, float vx, float vy, float wx, float wy)
    {
        using var host = TestHost.Create();
        var cam = MakeCamera(host, sw, sh, 5f, Vector2.Zero, Full);

        var w = cam.ViewportToWorld(new Vector3(vx, vy, 0));
        Assert.Equal(wx, w.X, 4);
        Assert.Equal(wy, w.Y, 4);
        var v = cam.WorldToViewport(w);
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
    }

    [Fact]
    public void A_render_texture_camera_measures_screen_points_in_its_texture()
    {
        using var host = TestHost.Create();
        var cam = MakeCamera(host, 540, 960, 1.28f, new Vector2(3, 1), Full);
        // From here the 512 × 256 texture sets the aspect, not the 540 × 960 screen. Half the
        // height is 1.28 and half the width 2.56, so pixel (512, 256) is the top right corner.
        cam.TargetTexture = new RenderTexture(512, 256);

        Assert.Equal(2f, cam.Aspect, 4);
        var w = cam.ScreenToWorld(new Vector3(512, 256, 0));
        Assert.Equal(3f + 2.56f, w.X, 4);
        Assert.Equal(1f + 1.28f, w.Y, 4);
    }

    [Fact]
    public void A_turned_camera_turns_the_world_the_other_way_on_screen()
    {
        using var host = TestHost.Create();
        var cam = MakeCamera(host, 540, 960, 5f, Vector2.Zero, Full);
        cam.Transform.LocalAngle = 90f;

        // A point to the camera's right (its local +x) is world +y once the camera has turned a quarter left.
        var s = cam.WorldToScreen(new Vector3(0, 1, 0));
        // 960 pixels cover 10 units, so one unit is 96 pixels from the centre at 270.
        Assert.Equal(270f + 96f, s.X, 3);
        Assert.Equal(480f, s.Y, 3);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_in_an_active_object()
    {
        using var host = TestHost.Create();
        // This camera and the next two each miss one condition: the tag, an active object, being
        // enabled. They are created before the right one, so taking simply the first camera would
        // fail.
        var untagged = new SceneObject("plain").AddComponent<Camera>();
        var inactive = new SceneObject("off") { Tag = "MainCamera" };
        inactive.AddComponent<Camera>();
        inactive.SetActive(false);
        var disabled = new SceneObject("disabled") { Tag = "MainCamera" }.AddComponent<Camera>();
        disabled.Enabled = false;
        var parent = new SceneObject("rig");
        var main = new SceneObject("main", parent.Transform) { Tag = "MainCamera" }.AddComponent<Camera>();
        new SceneObject("later") { Tag = "MainCamera" }.AddComponent<Camera>();

        Assert.Same(main, Camera.Main(host.Runtime));
        // Only the parent is switched off, so the main camera drops out through its hierarchy, and
        // the next call must pick the later one.
        parent.SetActive(false);
        Assert.Equal("later", Camera.Main(host.Runtime).Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_bad_orthographic_size_is_refused_and_logged(float size)
    {
        using var host = TestHost.Create();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // A good value goes in first, so the check shows that a refused size keeps the last
        // accepted one.
        cam.OrthographicSize = 4f;
        cam.OrthographicSize = size;
        Assert.Equal(4f, cam.OrthographicSize);
        Assert.True(host.Log.Contains("orthographic size"));
    }
}

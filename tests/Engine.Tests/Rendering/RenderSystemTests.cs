/*
 * Builds small scenes through a TestHost and checks the DrawList that the host's Rendering fills:
 * the order of passes and quads, clears, viewports, readbacks, early uploads and skipped redraws.
 * Each test creates its host, then its objects, then calls Build, which receives only a list and
 * so has to find the cameras and renderers itself. One call to Build stands for one frame, and
 * tests about "once" or "unchanged" call it again on the same host. Results are mostly compared as
 * text by Passes and QuadNames, which know a quad only by the name of its texture.
 */
using TestKit;

namespace Engine.Tests.Rendering;

public class RenderSystemTests
{
    /// <summary>
    /// Without a texture of its own the sprite gets a new one named after the object, and that name
    /// is what QuadNames and Passes report. If a test passes a shared texture, its quads can no
    /// longer be told apart by name.
    /// </summary>
    static SpriteRenderer MakeSprite(string name, Texture tex = null, Transform parent = null, int layer = 0)
    {
        var so = new SceneObject(name, parent) { Layer = layer };
        var r = so.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(tex ?? new Texture(100, 100) { Name = name });
        return r;
    }

    /// <summary>
    /// A null target means the screen. The camera is set back to z -10 because the sprites here
    /// stay at z 0; left at the origin it would lie in their plane.
    /// </summary>
    static Camera MakeCamera(string name, float depth = 0f, RenderTexture target = null, int mask = Layers.Everything)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.Depth = depth;
        cam.TargetTexture = target;
        cam.CullingMask = mask;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// Makes a fresh list per call, so the list of an earlier frame stays intact for comparison
    /// with a later one. It does not step the host; only the rendering side moves on.
    /// </summary>
    static DrawList Build(TestHost host)
    {
        var list = new DrawList();
        host.Runtime.Rendering.Build(list);
        return list;
    }

    /// <summary>Each pass as "target:texture names of its quads".</summary>
    internal static List<string> Passes(DrawList list)
    {
        // A begin command opens an entry and later quads are appended to the newest one: a pass
        // into "strokes" with quads a and b gives "strokes:a,b". An entry still ending in a colon
        // has no quad yet, so no comma is added. Text and clip commands are passed over, so a pass
        // holding only those reads "label:". A quad ahead of the first begin command would make
        // the index throw.
        var passes = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Op == DrawOp.BeginPass) passes.Add((c.Target?.Name ?? "screen") + ":");
            else if (c.Op == DrawOp.Quad) passes[^1] += (passes[^1].EndsWith(':') ? "" : ",") + c.Texture.Name;
        }
        return passes;
    }

    /// <summary>
    /// Runs through the whole list without regard to passes, so a sprite drawn by two cameras would
    /// be named twice. The tests using it have a single camera.
    /// </summary>
    static List<string> QuadNames(DrawList list)
    {
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++) if (list[i].Op == DrawOp.Quad) names.Add(list[i].Texture.Name);
        return names;
    }

    /// <summary>
    /// "first" is created before "second", so hierarchy order alone gives first, second. A case
    /// expecting the reverse therefore proves that a stronger key decided, as when order 2 goes
    /// ahead of order 5 within one layer.
    /// </summary>
    [Theory]
    [InlineData("Render_Front", 0, "Render_Back", 50, new[] { "second", "first" })]   // sorting layer beats order
    [InlineData("Render_Back", 9, "Render_Front", -9, new[] { "first", "second" })]
    [InlineData("Default", 5, "Default", 2, new[] { "second", "first" })]             // order beats hierarchy
    [InlineData("Default", 3, "Default", 3, new[] { "first", "second" })]             // ties keep hierarchy order
    [InlineData("NoSuchLayer", 1, "Default", 0, new[] { "second", "first" })]         // unknown layer sorts as Default
    public void Renderers_draw_by_sorting_layer_then_order_then_hierarchy(string layer1, int order1, string layer2, int order2, string[] expected)
    {
        // The order of the arguments is the drawing order: Render_Back lies beneath Render_Front,
        // which is why a front sprite with order 0 still comes after a back one with order 50.
        SortingLayers.Define("Render_Back", "Render_Front");
        using var host = TestHost.Create();
        MakeCamera("cam");
        var a = MakeSprite("first");
        a.SortingLayerName = layer1; a.SortingOrder = order1;
        var b = MakeSprite("second");
        b.SortingLayerName = layer2; b.SortingOrder = order2;

        Assert.Equal(expected, QuadNames(Build(host)));
    }

    // Many pictures shown for the first time in one frame (a doll, a catalogue) are decoded a few at a time,
    // still in parallel, and all before the frame is drawn.
    [Fact]
    public void Pictures_first_drawn_together_decode_in_parallel_but_no_more_than_the_bound_at_once()
    {
        using var host = TestHost.Create();
        MakeCamera("cam");
        // Three times the bound plus one gives more pictures than may be decoded together, so a
        // missing limit would show in the peak.
        int bound = RenderSystem.MAX_DECODES_IN_FLIGHT, count = 3 * bound + 1;
        int inFlight = 0, most = 0, started = 0;
        using var crowded = new ManualResetEventSlim();
        var textures = new List<Texture>();
        for (int i = 0; i < count; i++)
        {
            // This decoder runs when the picture's pixels are first needed, possibly on several
            // threads at once, so the shared counters are touched only through Interlocked and
            // Volatile.
            var t = new Texture(4, 4, () =>
            {
                int now = Interlocked.Increment(ref inFlight);
                int seen;
                // Raises the recorded peak without a lock. If another thread changed it between
                // the read and the exchange, the exchange fails and the loop reads again; it ends
                // once the peak is at least this thread's count.
                while (now > (seen = Volatile.Read(ref most)) && Interlocked.CompareExchange(ref most, now, seen) != seen) { }
                // Opens the gate when waiting has no more use: either the bound has been exceeded,
                // or the last decode has started. Until then each decode gives up after its 200
                // ms, so the test cannot hang when the bound is kept.
                if (now > bound || Interlocked.Increment(ref started) == count) crowded.Set();
                // Each decode stays in flight a while so that more than the bound would overlap.
                crowded.Wait(200);
                Interlocked.Decrement(ref inFlight);
                return new byte[4 * 4 * 4];
            })
            { Name = "picture " + i };
            textures.Add(t);
            MakeSprite(t.Name, t);
        }

        var list = Build(host);

        Assert.Equal(count, QuadNames(list).Count);
        Assert.All(textures, t => Assert.NotNull(t.Pixels));
        // The lower limit shows that decodes really overlapped. It drops to 1 on a machine with
        // one processor, where no overlap can be expected.
        Assert.InRange(most, Math.Min(2, Environment.ProcessorCount), bound);
    }

    [Fact]
    public void Hierarchy_order_is_depth_first_with_persistent_objects_after_the_scene()
    {
        using var host = TestHost.Create();
        MakeCamera("cam");
        // Made before the others, so its place at the end can come only from KeepAcrossScenes and
        // not from the order of creation.
        var keep = MakeSprite("kept");
        keep.SceneObject.KeepAcrossScenes();
        var parent = MakeSprite("parent");
        MakeSprite("child", parent: parent.Transform);
        MakeSprite("sibling");

        Assert.Equal(new[] { "parent", "child", "sibling", "kept" }, QuadNames(Build(host)));
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_renderers_are_not_drawn()
    {
        using var host = TestHost.Create();
        MakeCamera("cam");
        var parent = new SceneObject("off");
        MakeSprite("under inactive", parent: parent.Transform);
        // The child's own object and renderer stay switched on; it is hidden only through its
        // parent.
        parent.SetActive(false);
        MakeSprite("disabled").Enabled = false;
        MakeSprite("destroyed").SceneObject.DestroyImmediate();
        MakeSprite("shown");

        Assert.Equal(new[] { "shown" }, QuadNames(Build(host)));
    }

    [Fact]
    public void Each_camera_draws_only_the_layers_in_its_culling_mask()
    {
        using var host = TestHost.Create();
        var stamps = new RenderTexture(64, 64) { Name = "strokes" };
        // Bit n of the mask admits layer n. This camera takes everything except layer 8 and the
        // next takes layer 8 alone, so no sprite is drawn twice.
        MakeCamera("main", mask: Layers.Everything & ~(1 << 8));
        MakeCamera("mask camera", target: stamps, mask: 1 << 8);
        MakeSprite("doll", layer: 0);
        MakeSprite("stamp", layer: 8);
        MakeSprite("ui", layer: Layers.UI);

        Assert.Equal(new[] { "strokes:stamp", "screen:doll,ui" }, Passes(Build(host)));
    }

    [Fact]
    public void Render_texture_passes_come_before_every_screen_pass_whatever_their_depth()
    {
        using var host = TestHost.Create();
        var late = new RenderTexture(8, 8) { Name = "rt depth 9" };
        var early = new RenderTexture(8, 8) { Name = "rt depth -1" };
        var photo = new RenderTexture(8, 8) { Name = "photo" };
        MakeCamera("ui camera", depth: 5f);
        MakeCamera("screen", depth: -20f);
        MakeCamera("rt late", depth: 9f, target: late);
        var capture = MakeCamera("capture", depth: 100f);
        // Switched off so that it draws only when RenderOnce asks; otherwise it would add a screen
        // pass to both frames.
        capture.SceneObject.SetActive(false);
        MakeCamera("rt early", depth: -1f, target: early);
        MakeSprite("s");
        byte[] got = null;
        capture.RenderOnce(photo, (px, w, h) => got = px);

        var list = Build(host);

        // The cameras were made in another order, so this one comes from the sort: the textures by
        // depth -1, 9 and 100, then the screen, although one screen camera has depth -20. Both
        // screen passes read the same here, so their mutual order is not checked.
        Assert.Equal(new[] { "rt depth -1:s", "rt depth 9:s", "photo:s", "screen:s", "screen:s" }, Passes(list));
        var rb = Assert.Single(list.Readbacks);
        Assert.Same(photo, rb.Source);
        // The test plays the backend: Build only lists the readback, and the callback gets its
        // pixels when Done is called.
        rb.Done(new byte[] { 1 }, 1, 1);
        Assert.Equal(new byte[] { 1 }, got);
        // A one-frame render happens once.
        Assert.Equal(new[] { "rt depth -1:s", "rt depth 9:s", "screen:s", "screen:s" }, Passes(Build(host)));
    }

    [Fact]
    public void A_one_frame_render_cancelled_before_its_frame_is_neither_drawn_nor_read_and_one_without_a_reader_asks_no_read()
    {
        using var host = TestHost.Create();
        MakeCamera("screen");
        var capture = MakeCamera("capture", depth: 100f);
        capture.SceneObject.SetActive(false);
        MakeSprite("s");
        var photo = new RenderTexture(8, 8) { Name = "photo" };
        var warm = new RenderTexture(8, 8) { Name = "warm" };
        bool answered = false;

        var read = capture.RenderOnce(photo, (px, w, h) => answered = true);
        // Cancelled before any frame is built, so the request must vanish with its pass as well as
        // its readback.
        read.Cancel();
        // With no callback there is no readback to hand out, hence null, but the render itself is
        // still queued and shows up below as "warm:s".
        Assert.Null(capture.RenderOnce(warm));
        var list = Build(host);

        Assert.Equal(new[] { "warm:s", "screen:s" }, Passes(list));
        Assert.Empty(list.Readbacks);
        Assert.False(answered);
    }

    [Fact]
    public void Pass_clears_follow_the_camera_clear_mode_and_the_viewport_is_in_top_left_target_pixels()
    {
        using var host = TestHost.Create();
        host.Runtime.Screen.Resize(540, 960);
        var strokes = new RenderTexture(200, 100) { Name = "strokes" };
        var maskCam = MakeCamera("mask", target: strokes);
        maskCam.ClearMode = CameraClearMode.Nothing;
        var screen = MakeCamera("screen");
        screen.BackgroundColor = Color.Red;
        // The fractions count from the bottom left, while the pass holds pixels from the top left.
        // On a 540 by 960 screen the size is 270 by 240, and the top edge is 960 - 240 = 720.
        screen.Viewport = new Rect(0f, 0f, 0.5f, 0.25f);

        var list = Build(host);

        // The scene has no sprites, so a pass is a lone begin command: index 0 is the texture's
        // pass, which goes first, and index 1 the screen's.
        var rt = list[0];
        Assert.Equal(DrawOp.BeginPass, rt.Op);
        Assert.False(rt.ClearTarget); // strokes pile up; only a fresh texture is cleared, by the backend
        Assert.Equal(new Rect(0, 0, 200, 100), rt.Viewport);
        var sc = list[1];
        Assert.Null(sc.Target);
        Assert.True(sc.ClearTarget);
        Assert.Equal(Color.Red, sc.ClearColor);
        Assert.Equal(new Rect(0, 720, 270, 240), sc.Viewport);
    }

    [Fact]
    public void A_released_target_texture_is_made_again_when_its_camera_draws()
    {
        using var host = TestHost.Create();
        var strokes = new RenderTexture(64, 64) { Name = "strokes" };
        MakeCamera("mask", target: strokes);
        // Lowered by hand, so that finding it raised at the end proves that the steps after this
        // one asked for a clear. Without that, the remade texture would not be marked for
        // clearing.
        strokes.ClearRequested = false;
        strokes.Release();
        // Resized while released, so the viewport must follow the new size, 128 by 32, and not the
        // one the texture was created with.
        strokes.Resize(128, 32);

        var list = Build(host);

        Assert.True(strokes.IsCreated);
        Assert.True(strokes.ClearRequested);
        Assert.Equal(new Rect(0, 0, 128, 32), list[0].Viewport);
    }

    /// <summary>
    /// The smallest overlay that leaves a trace: one quad whose texture carries the component's
    /// name. The texture is made on the first emit and kept, because the test for steady frames
    /// allows no allocation.
    /// </summary>
    sealed class Overlay : Component, IOverlayDrawable
    {
        public int Order;
        Texture _tex;
        public int OverlayOrder => Order;
        public void EmitOverlay(DrawList list, int w, int h)
        {
            ref var c = ref list.Add();
            c.Op = DrawOp.Quad;
            c.Texture = _tex ??= new Texture(1, 1) { Name = Name };
        }
    }

    [Fact]
    public void Overlays_draw_last_by_overlay_order_over_the_whole_screen()
    {
        using var host = TestHost.Create();
        // Created before "bottom" but given the higher order, so creation order would give the
        // wrong answer.
        var top = new SceneObject("top").AddComponent<Overlay>(); top.Order = 10;
        var bottom = new SceneObject("bottom").AddComponent<Overlay>(); bottom.Order = -1;
        var cam = MakeCamera("screen");
        cam.Viewport = new Rect(0, 0, 1, 0.5f);
        MakeSprite("world");

        var list = Build(host);

        // With one quad in the camera's pass, its begin command is at index 0, "world" at 1 and
        // the begin command of the overlay pass at 2, the index read below.
        Assert.Equal(new[] { "screen:world", "screen:bottom,top" }, Passes(list));
        // The overlay pass neither clears what the camera drew nor keeps the camera's half viewport.
        ref var overlayPass = ref list[2];
        Assert.False(overlayPass.ClearTarget);
        Assert.Equal(0f, overlayPass.Viewport.Width);
    }

    [Fact]
    public void With_no_camera_overlays_still_get_a_cleared_screen()
    {
        using var host = TestHost.Create();
        new SceneObject("ui").AddComponent<Overlay>();
        var list = Build(host);
        Assert.Equal(new[] { "screen:ui" }, Passes(list));
        // No camera has cleared the screen, so the overlay pass does it itself; after a camera has
        // drawn, the same pass must not clear.
        Assert.True(list[0].ClearTarget);
        Assert.Equal(Color.Black, list[0].ClearColor);
    }

    sealed class Broken : Renderer
    {
        public override void Emit(DrawList list, in RenderView view) => throw new InvalidOperationException("bad");
    }

    [Fact]
    public void A_throwing_renderer_is_logged_once_and_the_others_still_draw()
    {
        using var host = TestHost.Create();
        MakeCamera("cam");
        // Made before "fine" and so ahead of it in the hierarchy: the exception must not end the
        // loop over the renderers that follow.
        new SceneObject("broken").AddComponent<Broken>();
        MakeSprite("fine");

        // The renderer throws in both frames, yet the log may hold the message only once. The
        // second list shows that drawing goes on after the failure was logged.
        Build(host);
        var list = Build(host);

        Assert.Equal(new[] { "fine" }, QuadNames(list));
        Assert.Equal(1, host.Log.CountContaining("bad"));
    }

    [Fact]
    public void A_steady_frame_of_200_sprites_builds_without_allocating()
    {
        using var host = TestHost.Create();
        MakeCamera("cam");
        var strokes = new RenderTexture(64, 64) { Name = "strokes" };
        MakeCamera("mask", target: strokes, mask: 1 << 8);
        var tex = new Texture(32, 32) { Name = "shared" };
        for (int i = 0; i < 200; i++)
        {
            // Every tenth sprite goes to layer 8, so the mask camera draws 20 of them while "cam",
            // which takes all layers, draws the full 200.
            var s = MakeSprite("s" + i, tex, layer: i % 10 == 0 ? 8 : 0);
            // Scatters the orders over 0 to 12 (0, 2, 4 and so on up to 12, then 1), so the sort
            // has real work and many ties instead of a list already in order.
            s.SortingOrder = (i * 7919) % 13;
            s.Transform.Position = new Vector3(i * 0.01f, 0, 0);
        }
        var quad = new SceneObject("quad").AddComponent<QuadRenderer>();
        quad.Material = new Material(MaterialLook.EraseByMask);
        quad.Material.SetTexture(Material.MainTex, tex);
        quad.Material.SetTexture(Material.MaskTex, strokes);
        new SceneObject("ui").AddComponent<Overlay>();
        // One list is reused for all frames, unlike in the Build helper, since a new list per
        // frame would itself count as an allocation.
        var list = new DrawList();
        var rendering = host.Runtime.Rendering;
        // Lets buffers and caches reach their final size and first-use work finish before anything
        // is measured.
        for (int i = 0; i < 10; i++) rendering.Build(list);

        long allocated = TestKit.Allocations.MinBytes(() =>
        {
            for (int i = 0; i < 100; i++) rendering.Build(list);
        });

        Assert.Equal(0, allocated);
        // Guards against an empty success: a build that drew nothing would also allocate nothing.
        Assert.True(list.Count > 200);
    }

    // ---- readied ahead of a busy moment ----

    static Texture Loaded(string name, int w = 4, int h = 4) => new(w, h, () => new byte[w * h * 4]) { Name = name };

    public static TheoryData<bool, bool, bool, bool> AheadCases => new()
    {
        // decoded, on the GPU, renderer enabled → handed to the backend ahead
        { false, false, true, true },   // never decoded: decoded (in place, headless) and handed over
        { true, false, true, true },    // decoded but not on the GPU: the frame showing it would upload it
        { false, true, true, false },   // already on the GPU
        { false, false, false, false }, // a disabled renderer shows nothing
    };

    [Theory, MemberData(nameof(AheadCases))]
    public void Pictures_of_a_hidden_object_are_uploaded_ahead_once_and_not_drawn(bool decoded, bool onGpu, bool enabled, bool uploaded)
    {
        using var host = TestHost.Create();
        MakeCamera("Main");
        var root = new SceneObject("Hidden");
        var tex = Loaded("Face");
        // Runs the texture's decoder now. Without this call Pixels stays null until something else
        // needs the picture.
        if (decoded) tex.EnsurePixels();
        tex.OnGpu = onGpu;
        MakeSprite("Face", tex, root.Transform).Enabled = enabled;
        root.SetActive(false);

        // Called once the root is already inactive, so the pictures must be found through hidden
        // objects, which an ordinary frame passes over.
        host.Runtime.Rendering.UploadAhead(root);
        var first = Build(host);
        var second = Build(host);

        Assert.Equal(uploaded ? new[] { tex } : Array.Empty<Texture>(), first.Uploads);
        // The two cases that hand nothing over also start undecoded, so this checks that no
        // decoding is wasted on a picture already on the GPU or on a disabled renderer.
        Assert.Equal(uploaded, tex.Pixels != null);
        Assert.Empty(second.Uploads);
        Assert.Empty(QuadNames(first));
        Assert.False(host.Runtime.Rendering.WarmingUp);
    }

    [Fact]
    public void Pictures_uploaded_ahead_are_spread_over_frames_of_about_two_million_pixels()
    {
        using var host = TestHost.Create();
        var root = new SceneObject("Hidden");
        var big = Enumerable.Range(0, 3).Select(i => Loaded($"Big{i}", 1000, 1000)).ToList();
        // Decoded beforehand so that only the limit on uploads decides the split. At 1000 by 1000
        // a picture has one million pixels: two fill a frame and the third waits.
        foreach (var t in big) { t.EnsurePixels(); MakeSprite(t.Name, t, root.Transform); }
        root.SetActive(false);

        host.Runtime.Rendering.UploadAhead(root);
        // About two million pixels a frame: no frame takes all three.
        Assert.Equal(big.Take(2), Build(host).Uploads);
        // Stays true while a picture is still waiting, and turns false once the second frame has
        // taken the last one. There is no camera here, so uploads do not depend on one.
        Assert.True(host.Runtime.Rendering.WarmingUp);
        Assert.Equal(big.Skip(2), Build(host).Uploads);
        Assert.False(host.Runtime.Rendering.WarmingUp);
    }

    /// <summary>
    /// A request is kept when the text has letters and the sizes satisfy 0 &lt; min &lt;= max;
    /// equal sizes are allowed. NaN makes any ordering comparison false, so a check written as
    /// "drop if min &lt;= 0" would let it through.
    /// </summary>
    public static TheoryData<string, float, float, bool> WarmCases => new()
    {
        { "New doll!", 20f, 26f, true },
        { "New doll!", 24f, 24f, true },
        { "", 20f, 26f, false },
        { null, 20f, 26f, false },
        { "x", 0f, 10f, false },
        { "x", 30f, 20f, false },
        { "x", float.NaN, 10f, false },
    };

    [Theory, MemberData(nameof(WarmCases))]
    public void A_text_to_ready_reaches_the_next_frame_only_and_nonsense_is_dropped(string text, float min, float max, bool kept)
    {
        using var host = TestHost.Create();
        host.Runtime.Rendering.WarmText(text, min, max);

        var first = Build(host);
        var second = Build(host);

        Assert.Equal(kept ? new[] { new TextWarm(text, min, max) } : Array.Empty<TextWarm>(), first.TextWarms);
        Assert.Empty(second.TextWarms);
    }

    /// <summary>Emits the commands it holds as they stand into the pass that draws it.</summary>
    sealed class Commands : Renderer
    {
        /// <summary>
        /// Read anew on each emit, so a test can edit an element in place and the next frame
        /// carries the change.
        /// </summary>
        public DrawCommand[] Items = Array.Empty<DrawCommand>();
        public override void Emit(DrawList list, in RenderView view) { foreach (var c in Items) list.Add() = c; }
    }

    // A clip around one line of text and nothing else, the way a label inside a mask reaches a pass.
    static DrawCommand[] ClippedLabel() => new[]
    {
        new DrawCommand { Op = DrawOp.SetClip, Clip = new Rect(10, 10, 200, 40) },
        new DrawCommand { Op = DrawOp.Text, Text = "Lily", P0 = new Vector2(12, 12), FontSize = 24f, Color = Color.White },
        new DrawCommand { Op = DrawOp.ClearClip },
    };

    /// <summary>
    /// The changes address ClippedLabel's array by position: 0 is the clip, 1 the text. The flag
    /// tells whether the camera must draw again. The new string has equal letters but is a
    /// different object, which shows that text has to be compared by content and not by reference.
    /// </summary>
    static readonly (string what, Action<DrawCommand[]> change, bool draws)[] LabelChanges =
    {
        ("the text", c => c[1].Text = "Lola", true),
        ("the font size", c => c[1].FontSize = 26f, true),
        ("the rotation", c => c[1].Rotation = 0.1f, true),
        ("the clip", c => c[0].Clip = new Rect(10, 10, 120, 40), true),
        ("the colour", c => c[1].Color = Color.Black, true),
        ("nothing but a new string of the same letters", c => c[1].Text = new string("Lily".AsSpan()), false),
        ("nothing", c => { }, false),
    };

    /// <summary>
    /// Crosses the seven changes with two clear modes, giving 14 cases. Only the name of a change
    /// is passed on; the test looks it up again with Single, so two changes with the same name
    /// would make it throw.
    /// </summary>
    public static TheoryData<string, CameraClearMode> LabelCases()
    {
        var data = new TheoryData<string, CameraClearMode>();
        foreach (var (what, _, _) in LabelChanges)
            foreach (var mode in new[] { CameraClearMode.SolidColor, CameraClearMode.Nothing })
                data.Add(what, mode);
        return data;
    }

    [Theory, MemberData(nameof(LabelCases))]
    public void A_camera_drawing_only_on_change_draws_again_when_only_a_texts_look_or_a_clip_changed(string what, CameraClearMode mode)
    {
        var (_, change, draws) = LabelChanges.Single(c => c.what == what);
        using var host = TestHost.Create();
        var cam = MakeCamera("label camera", target: new RenderTexture(256, 64) { Name = "label" });
        cam.ClearMode = mode;
        cam.DrawOnlyOnChange = true;
        var label = new SceneObject("label").AddComponent<Commands>();
        label.Items = ClippedLabel();
        // The first frame has nothing to compare with and draws the label; the next is identical
        // and leaves its pass out. The screen pass is there in both although no camera draws to
        // the screen.
        Assert.Equal(new[] { "label:", "screen:" }, Passes(Build(host)));
        Assert.Equal(new[] { "screen:" }, Passes(Build(host)));

        change(label.Items);

        Assert.Equal(draws ? new[] { "label:", "screen:" } : new[] { "screen:" }, Passes(Build(host)));
        // Unchanged passes are compared without allocating.
        var list = new DrawList();
        // One build outside the measurement lets the new list grow. The changed label was already
        // drawn by the build above, so the measured frames are unchanged ones.
        host.Runtime.Rendering.Build(list);
        Assert.Equal(0, Allocations.MinBytes(() => host.Runtime.Rendering.Build(list)));
    }
}

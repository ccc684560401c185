/*
 * Tests two mask components that draw strokes into a render texture and combine it with a second
 * texture on a quad. The rig builds a template with a camera and a quad, wires the component to
 * both and instantiates it under a scaled parent. Make has to run before FrameClears, which hangs
 * its stamp under the copy's root. MaskTexture has its render texture as soon as Make returns,
 * while ReveseMaskTexture gets one only through SetTexture. The tests then check sizes and
 * framing, texture slots, which frames clear the strokes, and the release of the texture.
 */
using System.Numerics;

namespace DollMakeover.Tests.Steps;

/// <summary>A mask component on a step-like object under a parent of a chosen scale, made from a template as the game does.</summary>
sealed class MaskRig : IDisposable
{
    public readonly TestHost Host = TestHost.Create();
    public readonly DrawList List = new();
    /// <summary>
    /// Null until Make has run. Like Quad and Root, it then refers to the instantiated copy and not
    /// to the template.
    /// </summary>
    public Camera MaskCamera;
    public QuadRenderer Quad;
    /// <summary>A stamp on the mask camera's layer that <see cref="FrameClears"/> moves a little each frame, as a stroke does.</summary>
    public SpriteRenderer Stamp;
    public SceneObject Root;

    public Runtime Runtime => Host.Runtime;

    /// <summary>
    /// Wires the component while everything is still a template, so the copy has its references
    /// from the moment it is instantiated. The overlay is used only for MaskTexture; a
    /// ReveseMaskTexture receives its shape later through SetTexture. A component of another type
    /// would be added but left unwired.
    /// </summary>
    public T Make<T>(float parentScale, Texture overlay = null) where T : Component, new()
    {
        var template = SceneObject.CreateTemplate("Masked");
        var camObj = SceneObject.CreateTemplate("MaskCamera");
        camObj.Transform.SetParent(template.Transform, false);
        // The camera starts off the quad's centre, at (0.3, -0.2) against (1, 2), so the centring
        // check in AssertSetUp can pass only if the set-up really moves it.
        camObj.Transform.LocalPosition = new Vector3(0.3f, -0.2f, -10f);
        var cam = camObj.AddComponent<Camera>();
        // Layer 11 alone, the layer FrameClears gives its stamp; change one and the other must
        // follow.
        cam.CullingMask = 1 << 11;
        cam.BackgroundColor = Color.Clear;
        var quadObj = SceneObject.CreateTemplate("Quad");
        quadObj.Transform.SetParent(template.Transform, false);
        quadObj.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        var quad = quadObj.AddComponent<QuadRenderer>();
        var mask = template.AddComponent<T>();
        switch (mask)
        {
            case MaskTexture m:
                quad.Material = new Material(MaterialLook.EraseByMask);
                m._camera = cam; m._meshRenderer = quad; m._material = quad.Material; m._texture = overlay;
                break;
            case ReveseMaskTexture r:
                quad.Material = new Material(MaterialLook.InsideShape);
                // The camera starts disabled, so until a shape is set it should add no pass to the
                // draw list.
                cam.Enabled = false;
                r._camera = cam; r._meshRenderer = quad; r._material = quad.Material;
                break;
        }

        // The parent is moved as well as scaled, so a set-up that mixed up local and world values
        // would show in the position and size checks.
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(-2f, 3f, 0f);
        parent.Transform.LocalScale = new Vector3(parentScale, parentScale, 1f);
        Root = SceneObject.Instantiate(template, parent.Transform);
        // Looked up in the copy, because the locals above still point at the template's own camera
        // and quad.
        MaskCamera = Root.Find("MaskCamera").GetComponent<Camera>();
        Quad = Root.Find("Quad").GetComponent<QuadRenderer>();
        return Root.GetComponent<T>();
    }

    /// <summary>Steps one frame and builds its draw list; returns whether the pass into <paramref name="target"/> cleared it, or null without one.</summary>
    public bool? FrameClears(RenderTexture target)
    {
        // The stamp is made on the first call and kept, since it needs the Root that Make
        // supplies.
        if (Stamp == null)
        {
            var stampObj = new SceneObject("Stamp") { Layer = 11 };
            stampObj.Transform.SetParent(Root.Transform, false);
            Stamp = stampObj.AddComponent<SpriteRenderer>();
            Stamp.Sprite = Sprite.FromTexture(new Texture(8, 8));
        }
        Stamp.Transform.LocalPosition += new Vector3(0.01f, 0f, 0f);
        Host.Step();
        Runtime.Rendering.Build(List);
        for (int i = 0; i < List.Count; i++)
        {
            ref var c = ref List[i];
            // The first pass into the target decides. The null check keeps a missing render
            // texture from matching a pass whose Target is null, so a null target gives null.
            if (c.Op == DrawOp.BeginPass && c.Target == target && target != null) return c.ClearTarget;
        }
        return null;
    }

    public void Dispose() => Host.Dispose();
}

public class MaskTextureTests
{
    // texture size, parent scale, expected quad scale, orthographic size, log line
    public static TheoryData<int, int, float, Vector2, float, string> SetUps => new()
    {
        { 512, 256, 1f, new Vector2(5.12f, 2.56f), 1.28f, "Quad Size 2.56 5.12 1.28" },
        { 256, 256, 1f, new Vector2(2.56f, 2.56f), 1.28f, "Quad Size 2.56 2.56 1.28" },
        { 256, 256, 2f, new Vector2(2.56f, 2.56f), 2.56f, "Quad Size 2.56 2.56 2.56" },
        { 400, 380, 0.5f, new Vector2(4f, 3.8f), 0.95f, "Quad Size 3.8 4 0.95" },
    };

    /// <summary>
    /// Worked example: a 400 by 380 texture under scale 0.5 gives a quad of 4 by 3.8, at 100 pixels
    /// to a unit. The orthographic size is half the height in world units, 3.8 * 0.5 / 2 = 0.95.
    /// The parent's scale enters only the camera size, as the quad's scale is local. The log line
    /// names the height before the width.
    /// </summary>
    [Theory, MemberData(nameof(SetUps))]
    public void Overlay_mask_is_sized_from_its_texture_and_the_inherited_scale(int w, int h, float parentScale, Vector2 quadScale, float ortho, string logLine)
    {
        using var rig = new MaskRig();
        var mask = rig.Make<MaskTexture>(parentScale, new Texture(w, h));

        AssertSetUp(rig, mask.RenderTexture, w, h, quadScale, ortho);
        // The overlay is the main texture here and the strokes are the mask; the paint mask test
        // below expects the two slots the other way round.
        Assert.Same(mask._texture, rig.Quad.Material.GetTexture(Material.MainTex));
        Assert.Same(mask.RenderTexture, rig.Quad.Material.GetTexture(Material.MaskTex));
        Assert.Equal(1, rig.Host.Log.CountContaining(logLine));
    }

    [Theory, MemberData(nameof(SetUps))]
    public void Paint_mask_swaps_the_textures_and_logs_with_a_trailing_blank(int w, int h, float parentScale, Vector2 quadScale, float ortho, string logLine)
    {
        using var rig = new MaskRig();
        var mask = rig.Make<ReveseMaskTexture>(parentScale);
        var shape = Sprite.FromTexture(new Texture(w, h));

        // The set-up happens in this call, so the render texture and the log line can be checked
        // without stepping a frame.
        mask.SetTexture(shape);

        AssertSetUp(rig, mask.RenderTexture, w, h, quadScale, ortho);
        Assert.Same(mask.RenderTexture, rig.Quad.Material.GetTexture(Material.MainTex));
        Assert.Same(shape.Texture, rig.Quad.Material.GetTexture(Material.MaskTex));
        Assert.Equal(1, rig.Host.Log.CountContaining(logLine + " "));
    }

    /// <summary>
    /// Shared by both mask kinds. It compares against the copy's camera and quad, so it also fails
    /// if the component still drives the template's objects.
    /// </summary>
    static void AssertSetUp(MaskRig rig, RenderTexture rt, int w, int h, Vector2 quadScale, float ortho)
    {
        Assert.NotNull(rt);
        Assert.Equal((w, h), (rt.Width, rt.Height));
        Assert.Same(rt, rig.MaskCamera.TargetTexture);
        Assert.Equal(quadScale.X, rig.Quad.Transform.LocalScale.X, 4);
        Assert.Equal(quadScale.Y, rig.Quad.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, rig.Quad.Transform.LocalScale.Z);
        Assert.Equal(ortho, rig.MaskCamera.OrthographicSize, 4);
        // Centred on the quad, at its own depth.
        var quad = rig.Quad.Transform.Position;
        var cam = rig.MaskCamera.Transform.Position;
        Assert.Equal(quad.X, cam.X, 4);
        Assert.Equal(quad.Y, cam.Y, 4);
        // The parent is scaled in X and Y only, so the Z scale stays 1 and the camera is expected
        // at -10 even under a parent scale of 2.
        Assert.Equal(-10f * rig.Root.Transform.LossyScale.Z, cam.Z, 4);
    }

    [Fact]
    public void Strokes_are_cleared_in_the_set_up_frame_and_the_next_then_pile_up()
    {
        using var rig = new MaskRig();
        var mask = rig.Make<MaskTexture>(1f, new Texture(64, 32));
        var rt = mask.RenderTexture;

        // Each element steps one frame, and array elements are evaluated from left to right, so
        // the results stand in frame order.
        var clears = new[] { rig.FrameClears(rt), rig.FrameClears(rt), rig.FrameClears(rt), rig.FrameClears(rt) };

        Assert.Equal(new bool?[] { true, true, false, false }, clears);
    }

    [Fact]
    public void A_second_shape_wipes_the_paint_and_clears_twice_again_even_mid_set_up()
    {
        using var rig = new MaskRig();
        var mask = rig.Make<ReveseMaskTexture>(1f);
        mask.SetTexture(Sprite.FromTexture(new Texture(64, 32)));
        var first = mask.RenderTexture;
        // Uses up one of the first set-up's two clearing frames, leaving its switch to piling up
        // still pending when the second shape arrives.
        rig.FrameClears(first);

        // One frame into the first set-up: its switch to piling up must not cut the second one short.
        var shape = Sprite.FromTexture(new Texture(32, 32));
        mask.SetTexture(shape);
        var second = mask.RenderTexture;
        // If the pending switch of the first set-up were still in force, it would fall after the
        // first of these frames and give true, false, false.
        var clears = new[] { rig.FrameClears(second), rig.FrameClears(second), rig.FrameClears(second) };

        Assert.NotSame(first, second);
        // A new shape brings a new render texture even on the same component, and the replaced one
        // must be released, not just dropped.
        Assert.False(first.IsCreated);
        Assert.Equal(new bool?[] { true, true, false }, clears);
        Assert.Same(shape.Texture, rig.Quad.Material.GetTexture(Material.MaskTex));
    }

    [Fact]
    public void Paint_mask_without_a_shape_draws_nothing_and_its_camera_no_pass()
    {
        using var rig = new MaskRig();
        var mask = rig.Make<ReveseMaskTexture>(1f);
        // A second, ordinary camera gives the draw list one pass of its own, so the count of 1
        // below shows that the mask camera added none and that rendering did run.
        var screenCam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();

        rig.Host.Step();
        rig.Runtime.Rendering.Build(rig.List);

        int passes = 0, quads = 0;
        for (int i = 0; i < rig.List.Count; i++)
        {
            if (rig.List[i].Op == DrawOp.BeginPass) passes++;
            if (rig.List[i].Op == DrawOp.Quad) quads++;
        }
        Assert.Null(mask._camera.TargetTexture);
        Assert.Equal(1, passes);
        Assert.Equal(0, quads);
    }

    [Fact]
    public void The_stroke_texture_goes_with_its_owner()
    {
        using var rig = new MaskRig();
        var mask = rig.Make<MaskTexture>(1f, new Texture(16, 16));
        // Kept in a local because the component that owns it is about to be destroyed.
        var rt = mask.RenderTexture;

        Component.Destroy(rig.Root);
        // The release is checked only after a frame has run, which gives the destruction time to
        // take effect.
        rig.Host.Step();

        Assert.False(rt.IsCreated);
    }
}

/*
 * Checks the draw commands that a material's looks turn into. MakeScene sets up a mask camera that
 * draws a stamp into a stroke texture, and a quad whose material combines those strokes with a
 * picture in an off-screen intermediate; Build makes one frame's list and Describe turns it into
 * text to compare. The tests of partial redraws go through Frame instead, which also drops the
 * pending clears as the backend would, because a pending clear forces a whole redraw. They draw
 * one frame first to fill the intermediate, then change something and read the next frame's pass
 * into it.
 */
using TestKit;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// The main camera leaves this layer out and the mask camera draws nothing else, so the stamp
    /// reaches the screen only through the stroke texture.
    /// </summary>
    const int StampLayer = 8;

    /// <summary>
    /// The parts of a scene that tests change or inspect. It does not dispose of the host; each
    /// test does that with its own using.
    /// </summary>
    public sealed class Scene
    {
        public TestHost Host;
        public RenderTexture Strokes;
        public Texture Picture;
        public QuadRenderer Quad;
        public Camera MaskCamera;
        public SpriteRenderer Stamp;
        public Material Material => Quad.Material;
    }

    /// <summary>A main camera, a mask camera drawing one stamp into a stroke texture, and a quad with the material.</summary>
    static Scene MakeScene(MaterialLook look, bool strokesAsMain)
    {
        var host = TestHost.Create();
        var main = new SceneObject("main") { Tag = "MainCamera" }.AddComponent<Camera>();
        main.CullingMask = ~(1 << StampLayer);
        main.Transform.Position = new Vector3(0, 0, -10);
        var strokes = new RenderTexture(512, 256) { Name = "strokes" };
        var maskCam = new SceneObject("mask camera").AddComponent<Camera>();
        maskCam.CullingMask = 1 << StampLayer;
        maskCam.TargetTexture = strokes;
        maskCam.ClearMode = CameraClearMode.Nothing;
        // Half the height in units, so 256 texels span 2.56 units: 100 texels a unit.
        maskCam.OrthographicSize = 1.28f;
        var stamp = new SceneObject("stamp") { Layer = StampLayer }.AddComponent<SpriteRenderer>();
        stamp.Sprite = Sprite.FromTexture(new Texture(10, 10) { Name = "stamp" });

        var picture = new Texture(512, 256) { Name = "picture" };
        var quad = new SceneObject("quad").AddComponent<QuadRenderer>();
        quad.Transform.LocalScale = new Vector3(5.12f, 2.56f, 1);
        quad.Material = new Material(look) { Name = "mask material" };
        // The main texture is drawn first and gives the intermediate its size; the mask texture is
        // then applied to it. Erasing starts from the picture and takes the strokes as mask, while
        // keeping inside a shape starts from the strokes, hence the swap.
        quad.Material.SetTexture(Material.MainTex, strokesAsMain ? strokes : picture);
        quad.Material.SetTexture(Material.MaskTex, strokesAsMain ? picture : strokes);
        return new Scene { Host = host, Strokes = strokes, Picture = picture, Quad = quad, MaskCamera = maskCam, Stamp = stamp };
    }

    static DrawList Build(Scene s)
    {
        var list = new DrawList();
        s.Host.Runtime.Rendering.Build(list);
        return list;
    }

    /// <summary>
    /// One line of text per command, in order. The intermediate is recognised by reference to the
    /// one the material holds now, so call this after the build and before anything releases it. A
    /// pass line ends with its clear colour only if the pass clears.
    /// </summary>
    static List<string> Describe(DrawList list, Material m)
    {
        var lines = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            string Name(Texture t) => t == null ? "screen" : ReferenceEquals(t, m.Intermediate) ? "intermediate" : t.Name;
            lines.Add(c.Op switch
            {
                DrawOp.BeginPass => $"pass {Name(c.Target)}{(c.ClearTarget ? " clear " + c.ClearColor.ToHex() : "")}",
                DrawOp.SetClip => $"clip {c.Clip.X},{c.Clip.Y} {c.Clip.Width}x{c.Clip.Height}",
                DrawOp.ClearClip => "clip off",
                _ => $"quad {Name(c.Texture)} {c.Blend}",
            });
        }
        return lines;
    }

    /// <summary>
    /// The strokes pass has no clear because its camera keeps what was drawn. The intermediate
    /// starts transparent, takes the main texture with Replace, then the mask with the blend that
    /// gives the look.
    /// </summary>
    public static TheoryData<MaterialLook, bool, string[]> Recipes => new()
    {
        // The overlay loses colour and alpha wherever a stroke was drawn.
        { MaterialLook.EraseByMask, false, new[] {
            "pass strokes", "quad stamp Alpha",
            "pass intermediate clear #00000000", "quad picture Replace", "quad strokes Erase",
            "pass screen clear #304C78FF", "quad intermediate Alpha" } },
        // The strokes are kept only inside the shape.
        { MaterialLook.InsideShape, true, new[] {
            "pass strokes", "quad stamp Alpha",
            "pass intermediate clear #00000000", "quad strokes Replace", "quad picture KeepInside",
            "pass screen clear #304C78FF", "quad intermediate Alpha" } },
    };

    [Theory, MemberData(nameof(Recipes))]
    public void Mask_looks_compose_off_screen_after_the_strokes_and_before_the_screen(MaterialLook look, bool strokesAsMain, string[] expected)
    {
        var s = MakeScene(look, strokesAsMain);
        using var host = s.Host;

        var list = Build(s);

        // The indices below rely on this exact sequence: command 3 is the first quad into the
        // intermediate, command 6 the quad on screen.
        Assert.Equal(expected, Describe(list, s.Material));
        // Off-screen quads cover the whole intermediate, which has the size of "_MainTex".
        var full = list[3];
        Assert.Equal(new[] { Vector2.Zero, new Vector2(512, 0), new Vector2(512, 256), new Vector2(0, 256) }, new[] { full.P0, full.P1, full.P2, full.P3 });
        Assert.Equal(new Vector2(512, 256), new Vector2(s.Material.Intermediate.Width, s.Material.Intermediate.Height));
        // On screen the result fills the quad: 5.12 × 2.56 units at 192 pixels per unit around the screen's centre.
        var onScreen = list[6];
        // Half the width is 2.56 × 192 = 491.52 pixels, so the quad runs from 48.48 to 1031.52
        // across; half the height is 245.76, so from 714.24 to 1205.76 down.
        Assert.Equal(540f - 2.56f * 192f, onScreen.P0.X, 2);
        Assert.Equal(960f - 1.28f * 192f, onScreen.P0.Y, 2);
        Assert.Equal(540f + 2.56f * 192f, onScreen.P2.X, 2);
        Assert.Equal(960f + 1.28f * 192f, onScreen.P2.Y, 2);
    }

    // The start-up worker looks at the first frame's pictures before that frame is built.
    [Fact]
    public void A_screen_preview_uses_up_none_of_the_next_frames_passes()
    {
        var s = MakeScene(MaterialLook.EraseByMask, strokesAsMain: false);
        using var host = s.Host;
        var once = new RenderTexture(64, 64) { Name = "once" };
        // A request good for a single pass: if the preview used it up, the frame built afterwards
        // would lack it.
        s.MaskCamera.RenderOnce(once);

        var preview = new DrawList();
        host.Runtime.Rendering.BuildScreenPreview(preview);
        var shown = Describe(preview, s.Material);
        // Only passes to the screen may appear, with or without a clear colour after the name.
        Assert.DoesNotContain(shown, l => l.StartsWith("pass ", StringComparison.Ordinal) && l != "pass screen" && !l.StartsWith("pass screen ", StringComparison.Ordinal));

        var frame = Describe(Build(s), s.Material);
        // Cutting at the clear colour lets the line match whether or not the pass clears.
        Assert.Contains("pass once", frame.Select(l => l.Split(" clear ")[0]));
        Assert.Contains("pass intermediate", frame.Select(l => l.Split(" clear ")[0]));
        Assert.Contains("quad intermediate Alpha", frame);
    }

    [Fact]
    public void The_intermediate_is_made_once_follows_its_source_size_and_goes_with_release()
    {
        var s = MakeScene(MaterialLook.EraseByMask, strokesAsMain: false);
        using var host = s.Host;

        Build(s);
        var first = s.Material.Intermediate;
        Build(s);
        Assert.Same(first, s.Material.Intermediate);

        // A new main texture of another size resizes the same intermediate in place. The object
        // stays and its generation rises, which shows that its storage was made again.
        s.Material.SetTexture(Material.MainTex, new Texture(256, 256) { Name = "smaller" });
        int generation = first.Generation;
        Build(s);
        Assert.Same(first, s.Material.Intermediate);
        Assert.Equal(256, first.Width);
        Assert.True(first.Generation > generation);

        s.Material.Release();
        Assert.False(first.IsCreated);
        Assert.Null(s.Material.Intermediate);
        Build(s);
        Assert.NotSame(first, s.Material.Intermediate);

        // Held in a local because the quad is destroyed next; destroying the object must release
        // the material's intermediate as well.
        var second = s.Material.Intermediate;
        s.Quad.SceneObject.DestroyImmediate();
        Assert.False(second.IsCreated);
    }

    /// <summary>
    /// The flags tell which textures are left. With InsideShape the strokes are the main texture
    /// and the picture is the mask, so a missing mask there means no shape.
    /// </summary>
    [Theory]
    [InlineData(MaterialLook.EraseByMask, true, false, new[] { "quad picture Alpha" })]   // no strokes: the overlay as it is
    [InlineData(MaterialLook.InsideShape, true, false, new string[0])]                    // no shape: nothing
    [InlineData(MaterialLook.InsideShape, false, true, new string[0])]                    // no strokes: nothing
    public void A_mask_look_missing_a_texture_draws_the_safe_fallback(MaterialLook look, bool hasMain, bool hasMask, string[] expectedScreen)
    {
        var s = MakeScene(look, strokesAsMain: look == MaterialLook.InsideShape);
        using var host = s.Host;
        if (!hasMain) s.Material.SetTexture(Material.MainTex, null);
        if (!hasMask) s.Material.SetTexture(Material.MaskTex, null);

        var lines = Describe(Build(s), s.Material);

        int screen = lines.IndexOf("pass screen clear #304C78FF");
        // Nothing but the strokes pass comes before the screen, so a look short of a texture makes
        // no pass into an intermediate.
        Assert.Equal(new[] { "pass strokes", "quad stamp Alpha" }, lines.GetRange(0, screen));
        Assert.Equal(expectedScreen, lines.GetRange(screen + 1, lines.Count - screen - 1));
    }

    /// <summary>
    /// FadeIn multiplies the tint's alpha by the percent, 0.5 × 0.5 = 0.25, and FadeOut by one
    /// minus it. Crossfade draws two quads, at 0.25 the old picture with 0.75 and then the new one
    /// with 0.25. A quad whose alpha comes to zero is not drawn at all, so the expected list gets
    /// shorter.
    /// </summary>
    [Theory]
    [InlineData(MaterialLook.Plain, 0f, 1f, new[] { 1f })]
    [InlineData(MaterialLook.FadeIn, 0f, 1f, new float[0])]
    [InlineData(MaterialLook.FadeIn, 0.25f, 1f, new[] { 0.25f })]
    [InlineData(MaterialLook.FadeIn, 0.5f, 0.5f, new[] { 0.25f })]
    [InlineData(MaterialLook.FadeOut, 0.25f, 1f, new[] { 0.75f })]
    [InlineData(MaterialLook.FadeOut, 1f, 1f, new float[0])]
    [InlineData(MaterialLook.FadeOut, 2f, 1f, new float[0])]      // clamped to 1
    [InlineData(MaterialLook.Crossfade, 0.25f, 1f, new[] { 0.75f, 0.25f })]
    [InlineData(MaterialLook.Crossfade, 1f, 1f, new[] { 1f })]
    public void Percent_drives_the_alpha_of_the_blend_looks(MaterialLook look, float percent, float tintAlpha, float[] expectedAlphas)
    {
        using var host = TestHost.Create();
        new SceneObject("cam").AddComponent<Camera>();
        var r = new SceneObject("label").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(new Texture(10, 10) { Name = "before" });
        r.Color = Color.White.WithAlpha(tintAlpha);
        r.Material = new Material(look);
        r.Material.SetTexture(Material.BlendTex, new Texture(10, 10) { Name = "after" });
        r.Material.SetFloat(Material.Percent, percent);

        var list = new DrawList();
        host.Runtime.Rendering.Build(list);

        var alphas = new List<float>();
        for (int i = 0; i < list.Count; i++) if (list[i].Op == DrawOp.Quad) alphas.Add(list[i].Color.A);
        Assert.Equal(expectedAlphas.Length, alphas.Count);
        for (int i = 0; i < alphas.Count; i++) Assert.Equal(expectedAlphas[i], alphas[i], 4);
    }

    /// <summary>A frame as the window draws it: the backend clears new targets before their first pass.</summary>
    static DrawList Frame(Scene s)
    {
        var list = Build(s);
        // Covers textures drawn into and those only read, since a pending clear on the strokes
        // also has the whole intermediate redrawn.
        for (int i = 0; i < list.Count; i++) if ((list[i].Target ?? list[i].Texture) is RenderTexture rt) rt.ClearRequested = false;
        return list;
    }

    /// <summary>The lines of the pass into the intermediate, empty when there is none.</summary>
    static List<string> IntermediatePass(DrawList list, Material m)
    {
        var lines = Describe(list, m);
        int at = lines.FindIndex(l => l.StartsWith("pass intermediate"));
        if (at < 0) return new List<string>();
        // Relies on another pass following, as the screen's does; without one the search gives -1
        // and the range is invalid.
        int end = lines.FindIndex(at + 1, l => l.StartsWith("pass "));
        return lines.GetRange(at, end - at);
    }

    // 100 texels a unit, 10 × 10 texel stamps; the texture's centre is (256, 128), y goes down.
    static void MoveStamp(Scene s, float x, float y) => s.Stamp.Transform.Position = new Vector3(x, y, 0);

    public static TheoryData<MaterialLook, bool, string, string> Looks => new()
    {
        { MaterialLook.EraseByMask, false, "quad picture Replace", "quad strokes Erase" },
        { MaterialLook.InsideShape, true, "quad strokes Replace", "quad picture KeepInside" },
    };

    [Theory, MemberData(nameof(Looks))]
    public void A_stroke_redraws_only_its_rectangle_of_the_intermediate_and_a_still_stamp_nothing(MaterialLook look, bool strokesAsMain, string first, string second)
    {
        var s = MakeScene(look, strokesAsMain);
        using var host = s.Host;
        // Without a change the mask camera makes no pass, so the strokes keep their version and
        // the last check can find nothing to redraw.
        s.MaskCamera.DrawOnlyOnChange = true;
        Frame(s);

        // The stamp's centre goes to texel (256 + 50, 128 - 20) = (306, 108), so its box starts at
        // 301, 103 and is 10 by 10.
        MoveStamp(s, 0.5f, 0.2f);
        var list = Frame(s);

        // No clear: the replacing quad wipes the rectangle it is cut to, and the rest keeps its pixels.
        Assert.Equal(new[] { "pass intermediate", "clip 301,103 10x10", first, second, "clip off" }, IntermediatePass(list, s.Material));
        // The quads are those of a full redraw, so each pixel inside comes out as it would.
        for (int i = 0; i < list.Count; i++)
            if (list[i].Op == DrawOp.Quad && list[i].Texture == s.Picture) Assert.Equal(new Vector2(512, 256), list[i].P2);

        Assert.Empty(IntermediatePass(Frame(s), s.Material));
    }

    [Fact]
    public void Strokes_drawn_while_the_material_was_hidden_are_all_redrawn_when_it_shows_again()
    {
        var s = MakeScene(MaterialLook.EraseByMask, strokesAsMain: false);
        using var host = s.Host;
        s.MaskCamera.DrawOnlyOnChange = true;
        Frame(s);

        // The mask camera goes on drawing while the quad is off, but the intermediate is not
        // brought up to date, so both strokes are still owed when it shows again.
        s.Quad.Enabled = false;
        MoveStamp(s, -1f, 0.5f);
        Frame(s);
        MoveStamp(s, 0.5f, 0.2f);
        Frame(s);
        s.Quad.Enabled = true;

        // The first stroke covers 151..161 by 73..83 and the second 301..311 by 103..113; the box
        // around both is 160 by 40 from 151, 73.
        Assert.Equal("clip 151,73 160x40", IntermediatePass(Frame(s), s.Material)[1]);
    }

    /// <summary>
    /// Each change makes the old pixels of the intermediate unusable or leaves the strokes' history
    /// unable to say what is new.
    /// </summary>
    public static TheoryData<string, Action<Scene>> WholeRedraws => new()
    {
        { "another overlay", s => s.Material.SetTexture(Material.MainTex, new Texture(512, 256) { Name = "picture" }) },
        { "the overlay's pixels changed", s => s.Picture.SetPixels(new byte[512 * 256 * 4]) },
        { "the strokes asked to clear", s => s.Strokes.ClearRequested = true },
        { "the strokes resized", s => s.Strokes.Resize(256, 128) },
        { "the intermediate's storage lost", s => s.Material.Intermediate.MarkChanged() },
        { "the intermediate released", s => s.Material.Release() },
        { "another look", s => s.Material.Look = MaterialLook.InsideShape },
        { "more strokes than remembered while hidden", s =>
            {
                s.Quad.Enabled = false;
                // Each frame adds one mark to the strokes. The texture remembers eight, so after
                // nine it cannot tell what was drawn since the intermediate was last composed.
                for (int i = 1; i <= 9; i++) { MoveStamp(s, i * 0.1f, 0f); Frame(s); }
                s.Quad.Enabled = true;
            } },
    };

    [Theory, MemberData(nameof(WholeRedraws))]
    public void Anything_but_new_strokes_redraws_the_whole_intermediate(string what, Action<Scene> change)
    {
        var s = MakeScene(MaterialLook.EraseByMask, strokesAsMain: false);
        using var host = s.Host;
        s.MaskCamera.DrawOnlyOnChange = true;
        Frame(s);

        // A fresh stroke is there in each row, which alone would give a cut redraw, so a whole one
        // must come from the change.
        MoveStamp(s, 0.5f, 0.2f);
        change(s);
        var pass = IntermediatePass(Frame(s), s.Material);

        // Three lines are the clearing pass and its two quads, with no clip. The quads are not
        // compared because the row with another look has different ones.
        Assert.True(pass.Count == 3 && pass[0] == "pass intermediate clear #00000000", what + ": " + string.Join(" | ", pass));
    }
}

using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>
/// The screen's unchanging bottom layers drawn once into a texture: three screen-sized layers under a small sprite
/// that moves every frame, on a 1080 × 1920 screen (one layer is 1152 × 1920 pixels).
/// </summary>
public class StaticRunCacheTests
{
    const string CACHE = "static run cache";

    public sealed class Scene3 : IDisposable
    {
        public readonly TestHost Host = TestHost.Create();
        public readonly SpriteRenderer[] Layers = new SpriteRenderer[3];
        public readonly SpriteRenderer Top;
        public readonly DrawList List = new();
        int _frame;

        public Scene3()
        {
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            for (int i = 0; i < Layers.Length; i++)
            {
                Layers[i] = Sprite("layer" + i, order: i);
                Layers[i].Transform.LocalScale = new Vector3(6f, 10f, 1f);
            }
            Top = Sprite("top", order: 10);
            Rendering.CacheStaticRuns = true;
        }

        public RenderSystem Rendering => Host.Runtime.Rendering;

        public static SpriteRenderer Sprite(string name, int order, Texture tex = null)
        {
            var r = new SceneObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = Engine.Sprite.FromTexture(tex ?? new Texture(100, 100) { Name = name });
            r.SortingOrder = order;
            return r;
        }

        /// <summary>One frame: the top sprite moves, as a dragged tool or the tutorial hand does.</summary>
        public List<string> Frame()
        {
            Top.Transform.Position = new Vector3((_frame++ % 7) * 0.1f, 0, 0);
            Rendering.Build(List);
            return Passes(List);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Top.Transform.Position = new Vector3((_frame++ % 7) * 0.1f, 0, 0);
                Rendering.Build(List);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    static List<string> Passes(DrawList list) => RenderSystemTests.Passes(list);

    static readonly string[] Plain = { "screen:layer0,layer1,layer2,top" };
    static readonly string[] Redrawn = { CACHE + ":layer0,layer1,layer2", "screen:" + CACHE + ",top" };
    static readonly string[] Reused = { "screen:" + CACHE + ",top" };

    [Fact]
    public void A_run_unchanged_for_two_frames_is_drawn_once_then_shown_as_one_quad_with_no_pass()
    {
        using var s = new Scene3();

        Assert.Equal(Plain, s.Frame());
        Assert.Equal(Plain, s.Frame());
        Assert.Equal(Redrawn, s.Frame());
        Assert.True(s.Rendering.StaticRunRedrawn);
        for (int i = 0; i < 30; i++) Assert.Equal(Reused, s.Frame());
        Assert.False(s.Rendering.StaticRunRedrawn);
        Assert.Equal(3, s.Rendering.StaticRunLength);

        // The cached pass starts as the screen's would: the camera's clear over the same viewport. The quad replaces
        // that viewport with the texture's same pixels.
        var list = s.List;
        Assert.True(list[0].ClearTarget);
        s.Rendering.CacheStaticRuns = false;
        s.Rendering.Build(list);
        var plainHeader = list[0];
        s.Rendering.CacheStaticRuns = true;
        s.Frames(4);
        Assert.Equal(Reused, Passes(list));
        Assert.Equal(plainHeader.ClearColor, list[0].ClearColor);
        Assert.Equal(plainHeader.Viewport, list[0].Viewport);
        ref var quad = ref list[1];
        Assert.Equal(BlendMode.Replace, quad.Blend);
        Assert.Equal(new Vector2(0, 0), quad.P0);
        Assert.Equal(new Vector2(1080, 1920), quad.P2);
        Assert.Equal((Vector2.Zero, Vector2.One), (quad.Uv0, quad.Uv1));
        Assert.True(quad.Texture.PointFilter);
        Assert.Equal((1080, 1920), (quad.Texture.Width, quad.Texture.Height));
    }

    public static TheoryData<string, Action<Scene3>> Changes => new()
    {
        { "moved", s => s.Layers[1].Transform.Position += new Vector3(0.5f, 0, 0) },
        { "recoloured", s => s.Layers[1].Color = new Color(1f, 0.5f, 0.5f, 1f) },
        { "new pixels", s => s.Layers[1].Sprite.Texture.SetPixels(new byte[100 * 100 * 4]) },
        { "hidden", s => s.Layers[1].Enabled = false },
    };

    [Theory, MemberData(nameof(Changes))]
    public void A_change_inside_the_run_is_drawn_at_once_and_the_run_is_cached_again_once_it_settles(string what, Action<Scene3> change)
    {
        using var s = new Scene3();
        s.Frames(10);
        Assert.Equal(Reused, s.Frame());

        change(s);
        var changed = s.Frame();
        // Never the stale picture: the layers are drawn as they are now.
        Assert.False(string.Join(" ", changed).Contains(CACHE), $"{what}: {string.Join(" ", changed)}");
        Assert.StartsWith("screen:layer0", changed[0]);
        Assert.EndsWith(",top", changed[0]);

        s.Frames(3);
        Assert.Equal(Reused, s.Frame());
    }

    [Fact]
    public void A_render_texture_in_the_run_counts_as_changed_on_each_frame_it_is_drawn_into()
    {
        using var s = new Scene3();
        var canvas = new RenderTexture(100, 100) { Name = "canvas" };
        var maskCam = new SceneObject("maskcam").AddComponent<Camera>();
        maskCam.TargetTexture = canvas;
        maskCam.CullingMask = 1 << 8;
        maskCam.Transform.Position = new Vector3(0, 0, -10);
        // Between layer1 and layer2: the two layers under it are worth a cache of their own.
        var painted = Scene3.Sprite("painted", order: 1, tex: canvas);
        painted.Transform.LocalScale = new Vector3(6f, 10f, 1f);
        canvas.ClearRequested = false;

        // Drawn into every frame: the run stops below it and everything from it up is drawn as usual.
        s.Frames(10);
        Assert.Equal(new[] { "canvas:", "screen:" + CACHE + ",canvas,layer2,top" }, s.Frame());

        // Once its camera stops, the canvas is part of the still run; one more stroke breaks it for a frame.
        maskCam.Enabled = false;
        s.Frames(5);
        Assert.Equal(new[] { "screen:" + CACHE + ",top" }, s.Frame());
        maskCam.Enabled = true;
        Assert.Equal(new[] { "canvas:", "screen:layer0,layer1,canvas,layer2,top" }, s.Frame());
        maskCam.Enabled = false;
        s.Frames(5);
        Assert.Equal(new[] { "screen:" + CACHE + ",top" }, s.Frame());
        // Wiped (a new colour picked): the next frame shows it cleared, not the cached strokes.
        canvas.ClearRequested = true;
        Assert.Equal(new[] { "screen:layer0,layer1,canvas,layer2,top" }, s.Frame());
    }

    [Fact]
    public void A_cache_whose_storage_the_backend_lost_is_redrawn_before_it_is_shown_again()
    {
        using var s = new Scene3();
        s.Frames(5);
        Assert.Equal(Reused, s.Frame());

        // What the backend does when it has to make a target's storage again.
        s.Rendering.StaticRunTarget.MarkChanged();

        // The layers themselves did not change: drawn into it again at once.
        Assert.Equal(Redrawn, s.Frame());
        Assert.Equal(Reused, s.Frame());
    }

    [Fact]
    public void A_resize_a_scene_change_or_turning_it_off_releases_the_texture_and_a_new_size_gets_its_own()
    {
        using var s = new Scene3();
        s.Frames(5);
        var first = s.Rendering.StaticRunTarget;
        Assert.NotNull(first);

        s.Host.Runtime.Screen.Resize(768, 1024);
        Assert.Equal(new[] { "screen:layer0,layer1,layer2,top" }, s.Frame());
        Assert.False(first.IsCreated);
        Assert.Null(s.Rendering.StaticRunTarget);
        s.Frames(5);
        var second = s.Rendering.StaticRunTarget;
        Assert.Equal((768, 1024), (second.Width, second.Height));

        var rt = s.Host.Runtime;
        rt.Scenes.Register(5, "Other", _ => { });
        rt.Scenes.LoadNow(5);
        // Persistent objects would carry over; these were in the old scene, so nothing is drawn but the clear.
        s.Frame();
        Assert.False(second.IsCreated);
        Assert.Null(s.Rendering.StaticRunTarget);

        using var t = new Scene3();
        t.Frames(5);
        var third = t.Rendering.StaticRunTarget;
        t.Rendering.CacheStaticRuns = false;
        Assert.Equal(Plain, t.Frame());
        Assert.False(third.IsCreated);
        Assert.Null(t.Rendering.StaticRunTarget);
    }

    public static TheoryData<string, float, bool> LowFills => new()
    {
        // Under two screens: no top, but once it has lasted it is a base (every top over it starts from its quad).
        { "1.4 screens", 4f, true },
        // Hardly more than the quad that would stand for it: never.
        { "1.1 screens", 1f, false },
    };

    [Theory, MemberData(nameof(LowFills))]
    public void A_run_that_fills_less_than_two_screens_is_not_cached_until_it_lasts_and_one_near_a_screen_never(string what, float height, bool asBase)
    {
        using var s = new Scene3();
        s.Layers[1].Enabled = false;
        s.Layers[2].Transform.LocalScale = new Vector3(6f, height, 1f);

        s.Frames(StaticRunCache.BASE_FRAMES - 1);

        Assert.Equal(new[] { "screen:layer0,layer2,top" }, s.Frame());
        Assert.Null(s.Rendering.StaticRunTarget);

        s.Frames(100);
        Assert.True(asBase == (s.Rendering.StaticRunBaseLength == 2), $"{what}: base of {s.Rendering.StaticRunBaseLength}");
        Assert.Equal(asBase ? 1 : 0, s.Rendering.StaticRunTextures);
    }

    // ---- two levels: a long-lived base under the top ----

    /// <summary>
    /// The three layers with a screen-sized flash over them and the moving sprite on top; the pass read with the
    /// base's texture as BASE and the top's as TOP.
    /// </summary>
    public sealed class Flashed : IDisposable
    {
        public readonly Scene3 S = new();
        public readonly SpriteRenderer Flash;

        public Flashed()
        {
            Flash = Scene3.Sprite("flash", order: 5);
            // Wider than any screen shape: a whole screen of fill at either size.
            Flash.Transform.LocalScale = new Vector3(12f, 10f, 1f);
        }

        public RenderSystem Rendering => S.Rendering;

        public string[] Frame()
        {
            S.Frames(1);
            // Both textures have the cache's name: tell them apart by which one the base holds.
            var (top, bottom) = (Rendering.StaticRunTarget, Rendering.StaticRunBaseTarget);
            if (top != null) top.Name = "TOP";
            if (bottom != null) bottom.Name = "BASE";
            var passes = Passes(S.List).ToArray();
            if (top != null) top.Name = CACHE;
            if (bottom != null) bottom.Name = CACHE;
            return passes;
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void A_run_that_lasts_becomes_the_base_in_the_same_texture_and_a_change_above_the_base_redraws_only_from_its_quad()
    {
        using var f = new Flashed();
        f.S.Frames(StaticRunCache.BASE_FRAMES + 5);
        // The whole still run lasted: it is the base, in the one texture the top was drawn into.
        Assert.Equal(new[] { "screen:BASE,top" }, f.Frame());
        Assert.Equal(4, f.Rendering.StaticRunBaseLength);
        Assert.Equal(1, f.Rendering.StaticRunTextures);

        // The flash fades: the base under it has lasted, so it is drawn again without the flash at once...
        f.Flash.Color = new Color(1f, 1f, 1f, 0.5f);
        Assert.Equal(new[] { "BASE:layer0,layer1,layer2", "screen:BASE,flash,top" }, f.Frame());
        Assert.Equal(3, f.Rendering.StaticRunBaseLength);
        // ...and once the flash holds still, the top is drawn from the base's one quad, not from every layer.
        Assert.Equal(new[] { "screen:BASE,flash,top" }, f.Frame());
        Assert.Equal(new[] { "TOP:BASE,flash", "screen:TOP,top" }, f.Frame());
        Assert.Equal(new[] { "screen:TOP,top" }, f.Frame());
        Assert.Equal(2, f.Rendering.StaticRunTextures);

        // Each further step of the fade breaks only the top: the base stays on screen with no pass.
        for (int i = 0; i < 40; i++)
        {
            if (i % 4 == 0) f.Flash.Color = new Color(1f, 1f, 1f, 0.4f - i * 0.005f);
            var passes = f.Frame();
            Assert.True(passes[^1] == "screen:BASE,flash,top" || passes[^1] == "screen:TOP,top", $"frame {i}: {string.Join(" ", passes)}");
            if (passes.Length > 1) Assert.Equal("TOP:BASE,flash", passes[0]);
            Assert.Equal(3, f.Rendering.StaticRunBaseLength);
        }
    }

    public static TheoryData<string, Action<Scene3>> BaseChanges => new()
    {
        { "moved", s => s.Layers[1].Transform.Position += new Vector3(0.5f, 0, 0) },
        { "new pixels", s => s.Layers[0].Sprite.Texture.SetPixels(new byte[100 * 100 * 4]) },
    };

    [Theory, MemberData(nameof(BaseChanges))]
    public void A_change_inside_the_base_drops_both_levels_and_a_frame_away_keeps_the_base_for_when_it_comes_back(string what, Action<Scene3> change)
    {
        using var f = new Flashed();
        f.S.Frames(StaticRunCache.BASE_FRAMES + 5);
        f.Flash.Color = new Color(1f, 1f, 1f, 0.5f);
        f.S.Frames(4);
        Assert.Equal(new[] { "screen:TOP,top" }, f.Frame());

        // A layer hidden for one frame (a picture swapped for the frame that captures it): drawn as it is, then the
        // base is shown again as it was, with no pass.
        f.S.Layers[2].Enabled = false;
        Assert.Equal(new[] { "screen:layer0,layer1,flash,top" }, f.Frame());
        f.S.Layers[2].Enabled = true;
        Assert.Equal(new[] { "screen:BASE,flash,top" }, f.Frame());
        Assert.Equal(3, f.Rendering.StaticRunBaseLength);

        change(f.S);
        var changed = f.Frame();
        Assert.True(changed.Length == 1 && changed[0] == "screen:layer0,layer1,layer2,flash,top", $"{what}: {string.Join(" ", changed)}");
        // Settled again (the top was broken soon, so after its back-off): drawn from every layer, not from the old base.
        string[] redrawn = null;
        for (int i = 0; i < 70 && redrawn == null; i++)
        {
            var passes = f.Frame();
            if (passes.Length > 1) redrawn = passes;
            else Assert.Equal("screen:layer0,layer1,layer2,flash,top", passes[0]);
        }
        Assert.Equal(new[] { "TOP:layer0,layer1,layer2,flash", "screen:TOP,top" }, redrawn);
        Assert.Equal(new[] { "screen:TOP,top" }, f.Frame());
    }

    [Fact]
    public void Both_textures_go_on_a_resize_or_when_turned_off_and_each_a_second_after_its_run_was_last_on_screen()
    {
        using var f = new Flashed();
        f.S.Frames(StaticRunCache.BASE_FRAMES + 5);
        f.Flash.Color = new Color(1f, 1f, 1f, 0.5f);
        f.S.Frames(4);
        Assert.Equal(2, f.Rendering.StaticRunTextures);
        var (top, bottom) = (f.Rendering.StaticRunTarget, f.Rendering.StaticRunBaseTarget);

        f.S.Host.Runtime.Screen.Resize(768, 1024);
        f.Frame();
        Assert.False(top.IsCreated || bottom.IsCreated);
        Assert.Equal(0, f.Rendering.StaticRunTextures);

        f.S.Frames(StaticRunCache.BASE_FRAMES + 5);
        f.Flash.Color = new Color(1f, 1f, 1f, 0.25f);
        f.S.Frames(3);
        Assert.Equal(new[] { "screen:TOP,top" }, f.Frame());
        Assert.Equal(2, f.Rendering.StaticRunTextures);
        (top, bottom) = (f.Rendering.StaticRunTarget, f.Rendering.StaticRunBaseTarget);
        f.Rendering.CacheStaticRuns = false;
        f.Frame();
        Assert.False(top.IsCreated || bottom.IsCreated);
        Assert.Equal(0, f.Rendering.StaticRunTextures);

        // The bottom layer changing every frame: neither run is on screen again and both go after a second.
        f.Rendering.CacheStaticRuns = true;
        f.S.Frames(StaticRunCache.BASE_FRAMES + 5);
        f.Flash.Color = new Color(1f, 1f, 1f, 0.5f);
        f.S.Frames(4);
        (top, bottom) = (f.Rendering.StaticRunTarget, f.Rendering.StaticRunBaseTarget);
        for (int i = 0; i < StaticRunCache.RELEASE_AFTER_FRAMES; i++)
        {
            Assert.True(top.IsCreated && bottom.IsCreated, $"frame {i}");
            f.S.Layers[0].Transform.Position = new Vector3((i % 2 + 1) * 0.01f, 0, 0);
            f.Frame();
        }
        Assert.False(top.IsCreated || bottom.IsCreated);
        Assert.Equal(0, f.Rendering.StaticRunTextures);
    }

    static void FullQuad(DrawList list, string name, BlendMode blend = BlendMode.Alpha)
    {
        ref var q = ref list.Add();
        q.Op = DrawOp.Quad;
        q.Blend = blend;
        q.Texture = new Texture(4, 4) { Name = name };
        q.Color = Color.White;
        q.P0 = new Vector2(0, 0); q.P1 = new Vector2(1080, 0); q.P2 = new Vector2(1080, 1920); q.P3 = new Vector2(0, 1920);
        q.Uv1 = Vector2.One;
    }

    static void Clip(DrawList list, DrawOp op)
    {
        ref var c = ref list.Add();
        c.Op = op;
        c.Clip = new Rect(0, 0, 500, 500);
    }

    /// <summary>Commands made once and emitted every frame, right above the three layers.</summary>
    sealed class Commands : Renderer
    {
        public readonly DrawList Made = new();

        public override void Emit(DrawList list, in RenderView view)
        {
            for (int i = 0; i < Made.Count; i++) list.Add() = Made[i];
        }
    }

    public static TheoryData<string, Action<DrawList>, int, string> Ends => new()
    {
        // Source-atop reads the target's alpha, which a back buffer may not keep.
        { "source-atop", l => FullQuad(l, "atop", BlendMode.PaintInside), 3, "screen:" + CACHE + ",atop,top" },
        // Whatever follows the run starts with no clip: a run may not end inside one.
        { "open clip", l => { Clip(l, DrawOp.SetClip); FullQuad(l, "inside"); }, 3, "screen:" + CACHE + ",inside,top" },
        { "closed clip", l => { Clip(l, DrawOp.SetClip); FullQuad(l, "inside"); Clip(l, DrawOp.ClearClip); }, 6, "screen:" + CACHE + ",top" },
    };

    [Theory, MemberData(nameof(Ends))]
    public void The_run_ends_only_where_the_rest_of_the_pass_can_start_as_it_would_have(string what, Action<DrawList> make, int cached, string screen)
    {
        using var s = new Scene3();
        var commands = new SceneObject("commands").AddComponent<Commands>();
        commands.SortingOrder = 5;
        make(commands.Made);

        s.Frames(10);

        Assert.Equal(new[] { screen }, s.Frame());
        Assert.True(cached == s.Rendering.StaticRunLength, $"{what}: {s.Rendering.StaticRunLength} commands cached");
    }

    [Fact]
    public void A_cache_broken_again_and_again_soon_after_it_is_drawn_is_redrawn_ever_more_rarely_and_released_when_unused()
    {
        using var s = new Scene3();
        int redraws = 0;
        // A layer that changes every fourth frame: every cache lasts three frames at most.
        for (int i = 0; i < 240; i++)
        {
            if (i % 4 == 0) s.Layers[2].Color = new Color(1f, 1f, 1f, i % 8 == 0 ? 1f : 0.99f);
            s.Frame();
            if (s.Rendering.StaticRunRedrawn) redraws++;
        }
        // Without the back-off it would be 60 (each change, two frames later).
        Assert.InRange(redraws, 1, 12);

        // Changing every frame at the very bottom: nothing to cache, and the texture goes a second later.
        using var t = new Scene3();
        t.Frames(5);
        var target = t.Rendering.StaticRunTarget;
        for (int i = 0; i < 59; i++)
        {
            t.Layers[0].Transform.Position = new Vector3((i % 2 + 1) * 0.01f, 0, 0);
            t.Frame();
        }
        Assert.True(target.IsCreated);
        t.Layers[0].Transform.Position = new Vector3(0.5f, 0, 0);
        t.Frame();
        Assert.False(target.IsCreated);
        Assert.Null(t.Rendering.StaticRunTarget);
    }

    public static TheoryData<string, float, float, bool, bool> Covers => new()
    {
        // The flash at its height: plain white over the whole screen.
        { "opaque white", 1f, 10f, true, true },
        { "nearly opaque", 0.99f, 10f, true, false },
        { "half the screen", 1f, 5f, true, false },
        // A picture may have see-through pixels: only plain white is known to be opaque.
        { "a picture", 1f, 10f, false, false },
    };

    [Theory, MemberData(nameof(Covers))]
    public void Under_an_opaque_quad_over_the_whole_screen_nothing_is_drawn_and_the_cache_is_as_it_was_after(string what, float alpha, float height, bool white, bool hides)
    {
        using var f = new Flashed();
        f.S.Frames(StaticRunCache.BASE_FRAMES + 5);
        f.Flash.Color = new Color(1f, 1f, 1f, 0.5f);
        f.S.Frames(4);
        Assert.Equal(new[] { "screen:TOP,top" }, f.Frame());

        var cover = Scene3.Sprite("cover", order: 8, tex: white ? Texture.White : null);
        // The plain white picture is one pixel, the others a hundred.
        float scale = white ? 100f : 1f;
        cover.Transform.LocalScale = new Vector3(12f * scale, height * scale, 1f);
        cover.Color = new Color(1f, 1f, 1f, alpha);
        // Under it the layers change too (a picture swapped while the flash hides it).
        f.S.Layers[1].Color = new Color(1f, 0.5f, 0.5f, 1f);
        var under = f.Frame();
        if (hides)
        {
            Assert.Equal(new[] { "screen:white,top" }, under);
            Assert.Equal(4, f.Rendering.StaticRunHidden);
        }
        else
        {
            Assert.True(under[^1].StartsWith("screen:layer0,layer1,layer2,flash,") && under[^1].EndsWith(",top"), $"{what}: {string.Join(" ", under)}");
            Assert.Equal(0, f.Rendering.StaticRunHidden);
        }
        for (int i = 0; i < 5; i++) f.Frame();

        cover.Enabled = false;
        f.S.Layers[1].Color = Color.White;
        // Hidden frames counted for nothing: the top is shown at once. Otherwise they broke the top, and the base,
        // its layers as they were again, is shown under the rest.
        Assert.Equal(hides ? new[] { "screen:TOP,top" } : new[] { "screen:BASE,flash,top" }, f.Frame());
    }

    [Fact]
    public void Steady_frames_showing_the_cache_allocate_nothing()
    {
        using var s = new Scene3();
        s.Frames(20);

        long bytes = TestKit.Allocations.MinBytes(() => s.Frames(100));

        Assert.Equal(Reused, Passes(s.List));
        Assert.Equal(0, bytes);

        // The base with a top drawn over it now and then, and the base alone under a fading flash.
        using var f = new Flashed();
        f.S.Frames(StaticRunCache.BASE_FRAMES + 5);
        int step = 0;
        void Fade(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                f.Flash.Color = new Color(1f, 1f, 1f, 0.5f + (step++ % 3) * 0.1f);
                f.S.Frames(1);
            }
        }
        Fade(10);
        Assert.Equal(0, TestKit.Allocations.MinBytes(() => Fade(100)));
        Assert.Equal(new[] { "screen:BASE,flash,top" }, f.Frame());
        f.S.Frames(4);
        Assert.Equal(new[] { "screen:TOP,top" }, f.Frame());
        // The top lasts and becomes the base on the way.
        Assert.Equal(0, TestKit.Allocations.MinBytes(() => f.S.Frames(100)));
        Assert.Equal(new[] { "screen:BASE,top" }, f.Frame());
    }
}

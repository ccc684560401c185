using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>
/// The screen cache under an opaque white quad over the whole screen (a flash at its height): the run beneath, when
/// it changed from what the cache holds, is drawn into a texture a band a frame and shown from it when the cover goes.
/// The scene is <see cref="StaticRunCacheTests.Flashed"/> with its two levels up (BASE: the three layers; TOP: those
/// and the half-faded flash) and a white cover between the flash and the moving sprite.
/// </summary>
public class CoveredRunTests
{
    const string CACHE = "static run cache";

    public sealed class Covered : IDisposable
    {
        public readonly StaticRunCacheTests.Flashed F = new();
        public SpriteRenderer Cover;

        /// <summary>A small sprite over the three layers (a button), when asked.</summary>
        public readonly SpriteRenderer Button;

        public Covered(bool button = false)
        {
            if (button)
            {
                Button = StaticRunCacheTests.Scene3.Sprite("button", order: 3);
                Button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            }
            F.S.Frames(StaticRunCache.BASE_FRAMES + 5);
            F.Flash.Color = new Color(1f, 1f, 1f, 0.5f);
            F.S.Frames(4);
            Assert.Equal(new[] { "screen:TOP,top" }, F.Frame());
            Assert.Equal(button ? 4 : 3, Rendering.StaticRunBaseLength);
        }

        public RenderSystem Rendering => F.Rendering;
        public DrawList List => F.S.List;

        public void CoverUp()
        {
            // The plain white picture is one pixel: a hundred times the layers' scale covers the screen.
            Cover = StaticRunCacheTests.Scene3.Sprite("cover", order: 8, tex: Texture.White);
            Cover.Transform.LocalScale = new Vector3(1200f, 1000f, 1f);
        }

        /// <summary>The cover comes up over a layer of the base changed, and the run under it holds still until its bands are due.</summary>
        public void CoverOverChangedBase()
        {
            CoverUp();
            F.S.Layers[1].Color = new Color(1f, 0.5f, 0.5f, 1f);
            F.S.Frames(StaticRunCache.MIN_STABLE_FRAMES);
        }

        /// <summary>One frame; never more than two screen-sized textures.</summary>
        public string[] Frame()
        {
            var passes = F.Frame();
            Assert.InRange(Rendering.StaticRunTextures, 0, 2);
            return passes;
        }

        /// <summary>The last frame's band of the covered run, if it drew one.</summary>
        public DrawCommand? Band()
        {
            DrawCommand? band = null;
            for (int i = 0; i < List.Count; i++)
            {
                ref var c = ref List[i];
                if (c.Op != DrawOp.BeginPass || c.Target == null || c.Clip.Height <= 0) continue;
                Assert.Null(band);
                band = c;
            }
            return band;
        }

        /// <summary>
        /// Covered frames drawing bands <paramref name="from"/> on, one a frame; checks they tile the screen top to
        /// bottom. Returns the first's passes and the texture they go into.
        /// </summary>
        public (string Pass, RenderTexture Target) DrawBands(int count = StaticRunCache.COVERED_BANDS, int from = 0)
        {
            (string, RenderTexture) first = default;
            float next = RenderSystem.SliceRows(1920, StaticRunCache.COVERED_BANDS, from).Top;
            for (int i = from; i < from + count; i++)
            {
                var passes = Frame();
                var band = Band() ?? throw new Xunit.Sdk.XunitException($"band {i}: none drawn: {string.Join(" ", passes)}");
                Assert.Equal("screen:white,top", passes[^1]);
                Assert.Equal(new Rect(0, next, 1080, band.Clip.Height), band.Clip);
                // The first band clears the whole texture as the screen's pass would; the others draw over it.
                Assert.Equal(i == 0, band.ClearTarget);
                Assert.Equal(i + 1, Rendering.CoveredRunBands);
                next = band.Clip.YMax;
                if (i == from) first = (passes[0], band.Target);
                else Assert.Same(first.Item2, band.Target);
            }
            if (from + count == StaticRunCache.COVERED_BANDS) Assert.Equal(1920, next);
            return first;
        }

        /// <summary>The last frame drew into or from <paramref name="t"/>.</summary>
        public bool Uses(Texture t)
        {
            for (int i = 0; i < List.Count; i++)
                if (ReferenceEquals(List[i].Target, t) || ReferenceEquals(List[i].Texture, t)) return true;
            return false;
        }

        /// <summary>
        /// The cover goes: one quad for all that was under it, with no pass, from the texture the bands went into,
        /// which is the base now.
        /// </summary>
        public void Uncover(RenderTexture drawnInto, int baseLength)
        {
            Cover.Enabled = false;
            Assert.Equal(new[] { "screen:BASE,top" }, Frame());
            Assert.Same(drawnInto, Rendering.StaticRunBaseTarget);
            Assert.Equal(baseLength, Rendering.StaticRunBaseLength);
            Assert.False(Rendering.StaticRunRedrawn);
        }

        public void Dispose() => F.Dispose();
    }

    public static TheoryData<string, Action<StaticRunCacheTests.Flashed>, string> Under => new()
    {
        // The shutter changed a button inside the base: drawn from every layer, in the base's texture (the top's
        // layers may still come back when the cover goes).
        { "a layer of the base", f => f.S.Layers[1].Color = new Color(1f, 0.5f, 0.5f, 1f), CACHE + ":layer0,layer1,layer2,flash" },
        // Only what lies over the base: drawn over the base's quad, in the top's texture.
        { "the layer over the base", f => f.Flash.Color = new Color(1f, 1f, 1f, 0.3f), CACHE + ":BASE,flash" },
    };

    [Theory, MemberData(nameof(Under))]
    public void A_run_changed_under_the_cover_is_drawn_in_bands_meanwhile_and_shown_at_once_when_the_cover_goes(
        string what, Action<StaticRunCacheTests.Flashed> change, string bandPass)
    {
        using var c = new Covered();
        c.CoverUp();
        change(c.F);

        // Two frames to see that the run under it holds still, as for any cache.
        for (int i = 0; i < StaticRunCache.MIN_STABLE_FRAMES; i++)
        {
            Assert.Equal(new[] { "screen:white,top" }, c.Frame());
            Assert.Null(c.Band());
        }
        var (pass, band) = c.DrawBands();
        Assert.True(pass == bandPass, $"{what}: {pass}");
        var screen = c.List[c.List.Count - 1];
        for (int i = 0; i < c.List.Count; i++)
            if (c.List[i].Op == DrawOp.BeginPass && c.List[i].Target == null) screen = c.List[i];
        // Drawn as the screen's pass would be (see the plain cache's own redraw).
        Assert.Equal(screen.Viewport, c.List[0].Viewport);
        Assert.Equal(screen.ClearColor, c.List[0].ClearColor);

        // Still covered: nothing more to draw.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(new[] { "screen:white,top" }, c.Frame());
            Assert.Null(c.Band());
        }

        c.Uncover(band, 4);
        for (int i = 0; i < 40; i++) Assert.Equal(new[] { "screen:BASE,top" }, c.Frame());
    }

    [Fact]
    public void A_small_change_under_the_cover_is_drawn_only_where_it_differs_over_what_the_texture_held()
    {
        using var c = new Covered(button: true);
        var oldTop = c.Rendering.StaticRunTarget;
        c.CoverUp();
        // The shutter's button greyed out as the flash comes up.
        c.Button.Color = new Color(0.6f, 0.6f, 0.6f, 1f);
        c.F.S.Frames(StaticRunCache.MIN_STABLE_FRAMES);

        var passes = c.Frame();
        var band = c.Band() ?? throw new Xunit.Sdk.XunitException("no band: " + string.Join(" ", passes));
        // Into the top's texture, which held the same run with the button as it was: only the button's box (and a
        // pixel round it) is drawn, from its rows' clear up, with what reaches it.
        Assert.Same(oldTop, band.Target);
        Assert.False(band.ClearTarget);
        var box = c.List[c.List.Count - 1];
        for (int i = 0; i < c.List.Count; i++)
            if (c.List[i].Op == DrawOp.Quad && c.List[i].Texture?.Name == "button") box = c.List[i];
        var b = box.Bounds;
        Assert.Equal(Rect.MinMax(MathF.Floor(b.X) - 1, MathF.Floor(b.Y) - 1, MathF.Ceiling(b.XMax) + 1, MathF.Ceiling(b.YMax) + 1), band.Clip);
        Assert.Equal(CACHE + ":white,layer0,layer1,layer2,button,flash", passes[0]);
        Assert.Equal(BlendMode.Replace, c.List[1].Blend);
        // The rows start as the clear would have left them.
        Assert.Equal(band.ClearColor, c.List[1].Color);
        Assert.Equal(1, c.Rendering.CoveredRunBands);

        // One band was all it took.
        Assert.Equal(new[] { "screen:white,top" }, c.Frame());
        Assert.Null(c.Band());
        c.Uncover(oldTop, 5);
        Assert.Equal(2, c.Rendering.StaticRunTextures);
    }

    [Fact]
    public void A_run_short_of_what_the_cache_held_waits_for_what_comes_back_over_it()
    {
        using var c = new Covered(button: true);
        c.CoverUp();
        c.Button.Color = new Color(0.6f, 0.6f, 0.6f, 1f);
        c.Frame();
        // Away for a frame under the cover (the doll swapped for the frame that captures her): the two layers under
        // it hold still for as long as a cache needs, but they begin the cached run and are not drawn on their own.
        c.F.S.Layers[2].Enabled = false;
        c.Frame();
        c.F.S.Layers[2].Enabled = true;

        // Back: the whole run settles and is drawn where it differs, in one band.
        var bands = new List<DrawCommand>();
        for (int i = 0; i < 10; i++)
        {
            c.Frame();
            if (c.Band() is { } b) bands.Add(b);
        }
        var band = Assert.Single(bands);
        Assert.False(band.ClearTarget);
        Assert.InRange(band.Clip.Width * band.Clip.Height, 1f, 0.01f * 1080 * 1920);
        c.Cover.Enabled = false;
        Assert.Equal(new[] { "screen:BASE,top" }, c.Frame());
        Assert.Equal(5, c.Rendering.StaticRunBaseLength);
    }

    [Fact]
    public void Nothing_is_drawn_under_the_cover_when_the_cache_holds_what_lies_there_or_without_a_cover()
    {
        using var c = new Covered();
        c.CoverUp();
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(new[] { "screen:white,top" }, c.Frame());
            Assert.Null(c.Band());
        }
        c.Cover.Enabled = false;
        Assert.Equal(new[] { "screen:TOP,top" }, c.Frame());

        // Not covered: a change is drawn at once as ever, never in bands.
        c.F.S.Layers[1].Color = new Color(1f, 0.5f, 0.5f, 1f);
        for (int i = 0; i < 20; i++)
        {
            c.Frame();
            Assert.Null(c.Band());
        }
    }

    public sealed record Break(string What, int Bands, Action<Covered, RenderTexture> Do)
    {
        public override string ToString() => What;
    }

    public static TheoryData<Break> Breaks => new()
    {
        new Break("a layer changed again", 2, (c, _) => c.F.S.Layers[2].Color = new Color(0.5f, 1f, 1f, 1f)),
        new Break("its storage lost by the backend", 3, (_, t) => t.MarkChanged()),
        new Break("the base it is drawn over lost", 2, (c, _) => c.Rendering.StaticRunBaseTarget.MarkChanged()),
    };

    [Theory, MemberData(nameof(Breaks))]
    public void A_run_broken_before_its_last_band_is_dropped_and_drawn_again_from_the_first(Break b)
    {
        using var c = new Covered();
        c.CoverUp();
        // Over the base, so that a lost base matters.
        c.F.Flash.Color = new Color(1f, 1f, 1f, 0.3f);
        c.F.S.Frames(StaticRunCache.MIN_STABLE_FRAMES);
        var (_, target) = c.DrawBands(b.Bands);

        b.Do(c, target);
        int waited = 0;
        do
        {
            c.Frame();
            Assert.True(++waited < 5, $"{b.What}: not drawn again");
        } while (c.Band() == null);
        // Started over: the first band clears what the broken run left.
        Assert.Equal(0, c.Band()!.Value.Clip.Y);
        Assert.True(c.Band()!.Value.ClearTarget);
        Assert.Equal(1, c.Rendering.CoveredRunBands);
        c.DrawBands(StaticRunCache.COVERED_BANDS - 1, from: 1);

        c.Cover.Enabled = false;
        Assert.Equal(new[] { "screen:BASE,top" }, c.Frame());
    }

    [Fact]
    public void A_cover_gone_before_the_last_band_shows_every_layer_and_never_the_half_drawn_texture()
    {
        using var c = new Covered();
        c.CoverOverChangedBase();
        var (_, half) = c.DrawBands(StaticRunCache.COVERED_BANDS - 1);

        c.Cover.Enabled = false;
        Assert.Equal(new[] { "screen:layer0,layer1,layer2,flash,top" }, c.Frame());
        Assert.False(c.Uses(half));
        Assert.Equal(0, c.Rendering.CoveredRunBands);
        // The texture waits for the next run, kept by the usual rules.
        Assert.True(half.IsCreated);
        Assert.Equal(2, c.Rendering.StaticRunTextures);
    }

    public static TheoryData<string, Action<Covered>> Releases => new()
    {
        { "a resize", c => c.F.S.Host.Runtime.Screen.Resize(768, 1024) },
        { "turned off", c => c.Rendering.CacheStaticRuns = false },
        { "another scene", c => { c.F.S.Host.Runtime.Scenes.Register(5, "Other", _ => { }); c.F.S.Host.Runtime.Scenes.LoadNow(5); } },
    };

    [Theory, MemberData(nameof(Releases))]
    public void The_texture_of_a_run_being_drawn_goes_with_the_others(string what, Action<Covered> release)
    {
        using var c = new Covered();
        c.CoverOverChangedBase();
        var (_, band) = c.DrawBands(3);
        var (top, bottom) = (c.Rendering.StaticRunTarget, c.Rendering.StaticRunBaseTarget);

        release(c);
        c.Frame();
        Assert.False(band.IsCreated, what);
        Assert.False(top?.IsCreated ?? false, what);
        Assert.False(bottom?.IsCreated ?? false, what);
        Assert.Equal(0, c.Rendering.StaticRunTextures);
        Assert.Equal(0, c.Rendering.CoveredRunBands);
    }

    [Fact]
    public void A_dropped_texture_is_released_a_second_after_it_was_last_used()
    {
        using var c = new Covered();
        c.CoverOverChangedBase();
        var (_, half) = c.DrawBands(2);
        c.Cover.Enabled = false;

        // The bottom layer changing every frame from now on: nothing to show, and the textures go after a second.
        for (int i = 0; i < StaticRunCache.RELEASE_AFTER_FRAMES; i++)
        {
            Assert.True(half.IsCreated, $"frame {i}");
            c.F.S.Layers[0].Transform.Position = new Vector3((i % 2 + 1) * 0.01f, 0, 0);
            c.Frame();
        }
        Assert.False(half.IsCreated);
        Assert.Equal(0, c.Rendering.StaticRunTextures);
    }

    [Fact]
    public void Covered_frames_their_bands_and_the_frames_after_allocate_nothing()
    {
        using var c = new Covered();
        c.CoverUp();
        c.Cover.Enabled = false;
        int round = 0;
        // A flash over a changed button, as each photo makes one: covered, drawn in bands, shown.
        void Photo()
        {
            c.Cover.Enabled = true;
            c.F.S.Layers[1].Color = new Color(1f, round++ % 2 == 0 ? 0.5f : 0.6f, 0.5f, 1f);
            c.F.S.Frames(StaticRunCache.COVERED_BANDS + 4);
            c.Cover.Enabled = false;
            c.F.S.Frames(10);
        }
        Photo();
        Photo();

        Assert.Equal(0, Allocations.MinBytes(() => { for (int i = 0; i < 4; i++) Photo(); }));
        Assert.Equal(new[] { "screen:BASE,top" }, c.Frame());
    }
}

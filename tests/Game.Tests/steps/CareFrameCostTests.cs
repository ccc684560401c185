/*
 * Checks the per-frame cost of the mask-painting steps by reading the draw list, not by looking at
 * pixels. Open builds a fixture with the brush ready to paint. Each test then drives the pointer,
 * steps the host, rebuilds one DrawList and looks for BeginPass entries into a given render
 * texture. The counts describe the last built frame only, so the host must be stepped before the
 * list is built, and anything to be summed over a stroke has to be added up frame by frame.
 */
using System.Numerics;
using static DollMakeover.Configs;
using MakeoverRun = DollMakeover.Tests.Makeover.Makeover;

namespace DollMakeover.Tests.Steps;

public class CareFrameCostTests
{
    /// <summary>
    /// One of these, the cheek step, cannot paint straight after loading, so tests over this data
    /// get their fixture from Open and not from CareFixture.On.
    /// </summary>
    public static TheoryData<string> Brushes => new()
    {
        StepTemplates.FACE_CLEANER, StepTemplates.NOSE_PAINT, StepTemplates.FACIAL_GEL_PAINT, StepTemplates.CHEEK_PAINT,
    };

    [Theory, MemberData(nameof(Brushes))]
    public void Dragging_a_brush_with_its_mask_camera_drawing_allocates_nothing_per_frame(string template)
    {
        using var f = Open(template);
        var step = f.M.Gp.CurrentStep.GetObject();
        var brush = step.Find("Brush").Transform;
        // Every point already touched: a point firing writes a log line, which is not a steady frame.
        foreach (var p in step.GetComponentsInChildren<FocusPoint>()) f.Touch(brush, p);
        var list = new DrawList();
        long bytes = f.BytesPerLap(step.Transform.Position, new Vector2(0.4f, 0.3f), list);

        Assert.Equal(0, bytes);
        // Guards the zero above: with one pass into the mask camera's target in the list, the lap
        // was measured while the mask was being drawn and not on an idle screen.
        Assert.Equal(1, CountPassesInto(list, step.GetComponentInChildren<Camera>().TargetTexture));
    }

    [Theory, MemberData(nameof(Brushes))]
    public void Idle_mask_step_draws_no_mask_pass_and_no_off_screen_pass_and_a_stroke_draws_one_of_each(string template)
    {
        using var f = Open(template);
        var step = f.M.Gp.CurrentStep.GetObject();
        var surface = step.GetComponentInChildren<MaskSurface>();
        // Built again every frame, so each count below speaks of one frame and not of a running
        // total.
        var list = new DrawList();
        (int mask, int offscreen) Frame()
        {
            f.Host.Step();
            f.Runtime.Rendering.Build(list);
            return (CountPassesInto(list, surface.RenderTexture), CountPassesInto(list, surface._material.Intermediate));
        }

        f.Host.Pointer.Release();
        // Sixty frames let the first-time drawing of the mask and of the picture pass, so that the
        // next frame is a settled one.
        for (int i = 0; i < 60; i++) Frame();
        // A null here would be compared with the pass targets in CountPassesInto, and the zero
        // below would then say nothing about the off-screen picture.
        Assert.NotNull(surface._material.Intermediate);
        Assert.Equal((0, 0), Frame());

        var centre = step.Transform.Position;
        f.Host.Pointer.Press(f.ScreenOf(centre));
        for (int i = 0; i < 10; i++) Frame();
        // The brush has to move for a new stamp to be due. One moved frame then costs one pass
        // into the strokes and one into the picture made from them.
        f.Host.Pointer.MoveTo(f.ScreenOf(centre + new Vector3(0.3f, 0.2f, 0f)));
        Assert.Equal((1, 1), Frame());

        // Held still, and then let go and settled: the painted texture is simply drawn again.
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal((0, 0), Frame());
        f.Host.Pointer.Release();
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal((0, 0), Frame());
    }

    [Theory, MemberData(nameof(Brushes))]
    public void With_the_screen_cache_an_idle_step_is_one_cached_picture_and_a_stroke_keeps_the_layers_under_the_paint_cached(string template)
    {
        using var f = Open(template);
        var rendering = f.Runtime.Rendering;
        rendering.CacheStaticRuns = true;
        // The fixture's stand-in pictures are small: its backdrop and doll fill a little over one screen.
        rendering.StaticRunMinFill = 1f;
        var step = f.M.Gp.CurrentStep.GetObject();
        var surface = step.GetComponentInChildren<MaskSurface>();
        var list = new DrawList();
        (int mask, int cache) Frame()
        {
            StepAndDraw(f, list);
            // While there is no cache target nothing can have been drawn into it, so that case
            // counts as zero redraws.
            return (CountPassesInto(list, surface.RenderTexture), rendering.StaticRunTarget is { } t ? CountPassesInto(list, t) : 0);
        }

        f.Host.Pointer.Release();
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal((0, 0), Frame());
        // Kept as the upper bound for the stroke below, where the cached run must be shorter than
        // this but not empty.
        int idleRun = rendering.StaticRunLength;
        Assert.True(idleRun > 0, "nothing cached on an idle step");

        var centre = step.Transform.Position;
        f.Host.Pointer.Press(f.ScreenOf(centre));
        int redraws = 0;
        // The frames after the press count too, since the cached run may be cut shorter and
        // redrawn as soon as painting starts.
        for (int i = 0; i < 10; i++) redraws += Frame().cache;
        for (int i = 0; i < 30; i++)
        {
            // The target runs round an ellipse, 0.4 radians a frame: from (0.3, 0) at i = 0 to
            // about (0.28, 0.08) at i = 1. It never rests, so the brush keeps moving and each
            // frame owes a mask pass.
            f.Host.Pointer.MoveTo(f.ScreenOf(centre + new Vector3(0.3f * MathF.Cos(i * 0.4f), 0.2f * MathF.Sin(i * 0.4f), 0f)));
            var (mask, cache) = Frame();
            Assert.Equal(1, mask);
            redraws += cache;
        }
        // The paint changes every frame: only what lies under it stays cached, drawn once for the whole stroke.
        Assert.InRange(redraws, 1, 2);
        Assert.InRange(rendering.StaticRunLength, 1, idleRun - 1);
        // Tells of the last frame alone: it was drawn from the cache although the paint on top had
        // just changed.
        Assert.False(rendering.StaticRunRedrawn);
    }

    [Theory, MemberData(nameof(Brushes))]
    public void A_stroke_redraws_only_the_stamped_rectangle_of_the_painted_picture(string template)
    {
        using var f = Open(template);
        var step = f.M.Gp.CurrentStep.GetObject();
        var surface = step.GetComponentInChildren<MaskSurface>();
        var list = new DrawList();
        void Frame() => StepAndDraw(f, list);

        var centre = step.Transform.Position;
        f.Host.Pointer.Press(f.ScreenOf(centre));
        // Gets past the start of the stroke, where the target may still be cleared. The loop below
        // demands passes that keep what is already there.
        for (int i = 0; i < 10; i++) Frame();
        int partial = 0;
        for (int i = 0; i < 20; i++)
        {
            f.Host.Pointer.MoveTo(f.ScreenOf(centre + new Vector3(0.3f * MathF.Cos(i * 0.4f), 0.2f * MathF.Sin(i * 0.4f), 0f)));
            Frame();
            var strokes = surface.RenderTexture;
            var inter = surface._material.Intermediate;
            // Equal sizes let the stamp's box, measured in texels of the strokes, be compared
            // directly with a clip in texels of the picture.
            Assert.Equal((strokes.Width, strokes.Height), (inter.Width, inter.Height));
            // Once accumulating the mask camera clears nothing and draws the stamp alone.
            int strokesPass = PassInto(list, strokes);
            Assert.False(list[strokesPass].ClearTarget);
            Assert.Equal(DrawOp.Quad, list[strokesPass + 1].Op);
            // A pass runs until the next BeginPass or the end of the list, so the entry after the
            // single quad must be one of those two.
            Assert.True(strokesPass + 2 == list.Count || list[strokesPass + 2].Op == DrawOp.BeginPass, "more than the stamp drawn into the strokes");
            var stamped = QuadBounds(list, strokes);
            int at = PassInto(list, inter);
            Assert.True(at >= 0, $"frame {i}: the stroke moved and the picture was not redrawn");
            Assert.False(list[at].ClearTarget);
            // The clip has to come first in the pass, or whatever is drawn before it would touch
            // the whole picture.
            Assert.Equal(DrawOp.SetClip, list[at + 1].Op);
            var clip = list[at + 1].Clip;
            // The clip is this frame's stamp, in whole texels, and no more.
            var texels = Rect.MinMax(MathF.Floor(stamped.X), MathF.Floor(stamped.Y), MathF.Ceiling(stamped.XMax), MathF.Ceiling(stamped.YMax));
            Assert.Equal(texels, clip);
            // With a stamp as large as the picture the equality above would hold for a full redraw
            // as well, so the clip must be smaller in at least one direction.
            Assert.True(clip.Width < inter.Width || clip.Height < inter.Height, $"{clip}: all of {inter.Width} x {inter.Height}");
            partial++;
        }
        Assert.Equal(20, partial);
    }

    /// <summary>Steps a frame and builds its list as the window would, where the backend clears new targets before drawing.</summary>
    static void StepAndDraw(CareFixture f, DrawList list)
    {
        f.Host.Step();
        f.Runtime.Rendering.Build(list);
        // An entry without a target is judged by the texture it draws from, so textures written
        // and textures read both lose their clear request.
        for (int i = 0; i < list.Count; i++) if ((list[i].Target ?? list[i].Texture) is RenderTexture rt) rt.ClearRequested = false;
    }

    /// <summary>
    /// Gives the index of the first pass into the target, or -1 when the frame has none. The
    /// entries after that index belong to the pass up to the next BeginPass.
    /// </summary>
    static int PassInto(DrawList list, RenderTexture target)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Op == DrawOp.BeginPass && list[i].Target == target) return i;
        return -1;
    }

    /// <summary>The box around the quads of the pass into <paramref name="target"/>, in its texels.</summary>
    static Rect QuadBounds(DrawList list, RenderTexture target)
    {
        int at = PassInto(list, target);
        Assert.True(at >= 0, "no stroke drawn this frame");
        // The box starts inside out, so the first corner read replaces all four limits.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = at + 1; i < list.Count && list[i].Op != DrawOp.BeginPass; i++)
        {
            if (list[i].Op != DrawOp.Quad) continue;
            foreach (var p in new[] { list[i].P0, list[i].P1, list[i].P2, list[i].P3 })
            {
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        // Cut to the texture, because a stamp may hang over its edge: corners from -5 to 40 give 0
        // to 40.
        return Rect.MinMax(MathF.Max(0, x0), MathF.Max(0, y0), MathF.Min(target.Width, x1), MathF.Min(target.Height, y1));
    }

    // The cheek step paints only after a colour is picked from its catalogue.
    static CareFixture Open(string template)
    {
        if (template != StepTemplates.CHEEK_PAINT) return CareFixture.On(template);
        // The lip selection follows so that the cheek step has a step after it. The tap comes
        // before the fixture is returned, so callers can press at once.
        var f = new CareFixture(new[] { template, MakeoverRun.Sel(WEARABLE_SLOT.LIP) });
        f.M.Tap("Cheek_1");
        return f;
    }

    static int CountPassesInto(DrawList list, RenderTexture target)
    {
        int n = 0;
        // Runs through the whole list and does not stop at the first match, so a target drawn
        // twice in a frame shows up as 2.
        for (int i = 0; i < list.Count; i++) if (list[i].Op == DrawOp.BeginPass && list[i].Target == target) n++;
        return n;
    }
}

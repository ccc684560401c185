using System.Numerics;
using static DollMakeover.Configs;
using MakeoverRun = DollMakeover.Tests.Makeover.Makeover;

namespace DollMakeover.Tests.Steps;

public class CareFrameCostTests
{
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
        Assert.Equal(1, CountPassesInto(list, step.GetComponentInChildren<Camera>().TargetTexture));
    }

    [Theory, MemberData(nameof(Brushes))]
    public void Idle_mask_step_draws_no_mask_pass_and_no_off_screen_pass_and_a_stroke_draws_one_of_each(string template)
    {
        using var f = Open(template);
        var step = f.M.Gp.CurrentStep.GetObject();
        var surface = step.GetComponentInChildren<MaskSurface>();
        var list = new DrawList();
        (int mask, int offscreen) Frame()
        {
            f.Host.Step();
            f.Runtime.Rendering.Build(list);
            return (CountPassesInto(list, surface.RenderTexture), CountPassesInto(list, surface._material.Intermediate));
        }

        f.Host.Pointer.Release();
        for (int i = 0; i < 60; i++) Frame();
        Assert.NotNull(surface._material.Intermediate);
        Assert.Equal((0, 0), Frame());

        var centre = step.Transform.Position;
        f.Host.Pointer.Press(f.ScreenOf(centre));
        for (int i = 0; i < 10; i++) Frame();
        f.Host.Pointer.MoveTo(f.ScreenOf(centre + new Vector3(0.3f, 0.2f, 0f)));
        Assert.Equal((1, 1), Frame());

        // Held still, and then let go and settled: the painted texture is simply drawn again.
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal((0, 0), Frame());
        f.Host.Pointer.Release();
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal((0, 0), Frame());
    }

    // The cheek step paints only after a colour is picked from its catalogue.
    static CareFixture Open(string template)
    {
        if (template != StepTemplates.CHEEK_PAINT) return CareFixture.On(template);
        var f = new CareFixture(new[] { template, MakeoverRun.Sel(WEARABLE_SLOT.LIP) });
        f.M.Tap("Cheek_1");
        return f;
    }

    static int CountPassesInto(DrawList list, RenderTexture target)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].Op == DrawOp.BeginPass && list[i].Target == target) n++;
        return n;
    }
}

/*
 * Tests the two steps in which a brush paints a shape by touching check points, for the nose and
 * for the facial gel. Each test opens a step through CareFixture, touches points with the brush
 * and then lifts the finger, which is when completion is decided. The nose step fades in a drying
 * layer for half a second before handing over, while the gel step hands over at once. Further
 * tests cover presses during that fade, the pulsing outline, and the brush's speed and sound.
 */
using System.Numerics;

namespace DollMakeover.Tests.Steps;

public class ShapePaintTests
{
    /// <summary>
    /// Goes through the points in array order, so the untouched ones are those at the end. It does
    /// not finish the step; the callers follow it with TapOnTool for the lift.
    /// </summary>
    static void TouchFirst(CareFixture f, ShapePaint p, int n)
    {
        for (int i = 0; i < n; i++) f.Touch(p._brush, p._checkPoint[i]);
    }

    // template, points authored, points left untouched, whether lifting completes, event, seconds from release to hand-over
    public static TheoryData<string, int, int, bool, string, double> Releases => new()
    {
        { StepTemplates.NOSE_PAINT, 8, 3, false, NosePaint.COMPLETED_EVENT, 0.5 },
        { StepTemplates.NOSE_PAINT, 8, 2, true, NosePaint.COMPLETED_EVENT, 0.5 },
        { StepTemplates.FACIAL_GEL_PAINT, 15, 3, false, FacialGelPaint.COMPLETED_EVENT, 0 },
        { StepTemplates.FACIAL_GEL_PAINT, 15, 2, true, FacialGelPaint.COMPLETED_EVENT, 0 },
    };

    /// <summary>
    /// Two untouched points are allowed: 6 of 8 or 13 of 15 complete the step, 5 of 8 or 12 of 15
    /// do not. The trigger log must count one entry for each touched point.
    /// </summary>
    [Theory, MemberData(nameof(Releases))]
    public void Lifting_with_all_but_two_points_painted_completes_and_hands_over(string template, int points, int untouched, bool completes, string completed, double handOver)
    {
        using var f = CareFixture.On(template);
        var p = f.Step<ShapePaint>();
        Assert.Equal(points, p._checkPoint.Length);
        TouchFirst(f, p, points - untouched);
        Assert.Equal(points - untouched, f.Host.Log.CountContaining(ShapePaint.TRIGGER_LOG));

        f.TapOnTool(p._brush);

        Assert.Equal(completes ? 1 : 0, f.Events(completed));
        // With no hand-over delay the next step must already be showing here, before any further
        // time is run.
        Assert.Equal(completes && handOver == 0 ? "Care_B" : p.Name, f.StepName);
        if (!completes) return;
        f.Host.RunFor(handOver - 0.05);
        Assert.Equal(handOver == 0 ? "Care_B" : p.Name, f.StepName);
        f.Host.RunFor(0.1);
        Assert.Equal("Care_B", f.StepName);
        Assert.Equal(1, f.Events(completed));
        Assert.Equal(1, UserData.CurrentStep);
    }

    [Fact]
    public void Nose_presses_during_the_drying_fade_neither_send_again_nor_delay_the_hand_over()
    {
        using var f = CareFixture.On(StepTemplates.NOSE_PAINT);
        var nose = f.Step<NosePaint>();
        TouchFirst(f, nose, nose._checkPoint.Length);
        f.TapOnTool(nose._brush);

        f.Host.RunFor(0.2);
        f.TapOnTool(nose._brush);
        // The waits add up to 0.2 + 0.15 + 0.1 = 0.45 seconds, and the taps between them use up
        // the rest. Had a tap restarted the delay, only about 0.1 seconds of it would have passed
        // at the end.
        f.Host.RunFor(0.15);
        f.TapOnTool(nose._brush);
        Assert.Equal(nose.Name, f.StepName);
        // Half a second after the first release.
        f.Host.RunFor(0.1);

        Assert.Equal(1f, nose._dryLayer.Color.A, 3);
        Assert.Equal("Care_B", f.StepName);
        Assert.Equal(1, f.Events(NosePaint.COMPLETED_EVENT));
        Assert.Equal(1, UserData.CurrentStep);
    }

    [Fact]
    public void Nose_outline_pulses_until_the_nose_is_done_and_then_fades_away_with_the_drying()
    {
        using var f = CareFixture.On(StepTemplates.NOSE_PAINT);
        var nose = f.Step<NosePaint>();
        var alphas = new List<float>();
        // Four samples half a second apart; the pulse shows as a spread of more than 0.3 between
        // the lowest and highest alpha.
        for (int i = 0; i < 4; i++) { f.Host.RunFor(0.5); alphas.Add(nose._outLine.Color.A); }
        TouchFirst(f, nose, nose._checkPoint.Length);
        f.TapOnTool(nose._brush);
        float stopped = nose._outLine.Color.A;
        f.Host.RunFor(0.25);
        float midway = nose._outLine.Color.A;
        f.Host.RunFor(0.3);

        Assert.True(alphas.Max() - alphas.Min() > 0.3f, string.Join(", ", alphas));
        // The alpha must lie clearly between its value at the lift and zero, which rules out both
        // a sudden cut and a fade that has not begun.
        Assert.InRange(midway, 0.05f, stopped - 0.05f);
        Assert.Equal(0f, nose._outLine.Color.A, 3);
    }

    [Theory]
    [InlineData(StepTemplates.NOSE_PAINT, 15f)]
    [InlineData(StepTemplates.FACIAL_GEL_PAINT, 20f)]
    public void The_brush_follows_at_its_speed_painting_with_its_sound_and_stays_put_over_a_control(string template, float speed)
    {
        using var f = CareFixture.On(template);
        var p = f.Step<ShapePaint>();
        var start = p._brush.Position;
        var target = p.Transform.Position;

        f.Press(target);
        // The brush covers speed / 60 of the remaining gap in one frame: a quarter at speed 15, a
        // third at 20. The position is read straight after the press, before more frames close the
        // gap.
        float k = speed / 60f;
        Assert.Equal(start.X + (target.X - start.X) * k, p._brush.Position.X, 3);
        Assert.Equal(start.Y + (target.Y - start.Y) * k, p._brush.Position.Y, 3);
        Assert.EndsWith("GEL_PAINT", f.StepAudio);

        var control = f.AddControl(new Vector2(900, 1700));
        var before = p._brush.Position;
        f.Host.Pointer.MoveTo(control);
        f.Host.RunFor(0.5);
        // Compared exactly, as the brush must not creep at all during half a second over the
        // control.
        Assert.Equal(before, p._brush.Position);

        f.Release();
        Assert.Null(f.StepAudio);
    }
}

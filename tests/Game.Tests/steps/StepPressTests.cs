using System.Numerics;
using static DollMakeover.Configs;
using MakeoverRun = DollMakeover.Tests.Makeover.Makeover;

namespace DollMakeover.Tests.Steps;

/// <summary>A step acts only on a press that began while it was on screen, and a stroke ends where it leaves the screen.</summary>
public class StepPressTests
{
    /// <summary>What a step has done with the pointer so far: its tool's place and its count, or its progress.</summary>
    static string Look(StepData s) => s switch
    {
        HoldStep h => $"{h.Progression}",
        FaceCream c => $"{c._tube.Position} {c.Count}",
        FaceCleaner c => $"{c._brush.Position} {c.Count}",
        ShapePaint p => $"{p._brush.Position} {p.Count}",
        AcnePicker a => $"{a._picker.Position} {a.PickCount}",
        _ => throw new ArgumentException(s.GetType().Name),
    };

    // the step finished by holding, the step after it
    public static TheoryData<string, string> CarriedPresses => new()
    {
        { StepTemplates.FACE_WASH, StepTemplates.FACE_CREAM },
        { StepTemplates.FACE_WASH, StepTemplates.FACE_CLEANER },
        { StepTemplates.FACE_WASH, StepTemplates.FACIAL_GEL_WASH },
        { StepTemplates.FACE_WASH, StepTemplates.NOSE_PAINT },
        { StepTemplates.FACE_WASH, StepTemplates.ACNE_PICKER },
    };

    [Theory, MemberData(nameof(CarriedPresses))]
    public void A_finger_still_down_from_the_step_before_does_nothing_until_it_is_lifted_and_pressed_again(string first, string second)
    {
        using var f = new CareFixture(new[] { first, second, CareFixture.AFTER, MakeoverRun.Sel(WEARABLE_SLOT.EYES) });
        // On the left cheek: a cream spot, a smudge and a pimple are there.
        var cheek = StepTemplates.FACE_CENTRE + new Vector3(-1.3f, -0.75f, 0f);
        var screen = f.ScreenOf(cheek);
        f.Host.Pointer.Press(screen);
        f.Host.RunFor(3.5);
        Assert.Equal(1, UserData.CurrentStep);
        var step = f.M.Gp.CurrentStep as StepData;
        var before = Look(step);

        f.Host.RunFor(2.0);
        Assert.Equal(before, Look(step));
        Assert.Same(step, f.M.Gp.CurrentStep);

        f.Release();
        f.PressAt(screen);
        f.Host.RunFor(0.3);
        Assert.NotEqual(before, Look(step));
    }

    [Fact]
    public void A_stroke_that_leaves_the_screen_counts_only_what_it_touched_before_and_the_brush_goes_home()
    {
        using var f = CareFixture.On(StepTemplates.FACE_CLEANER);
        var c = f.Step<FaceCleaner>();
        var rest = c._grip.RestLocal;
        var first = c._checkPoint[2].Transform.Position;
        f.Press(first);
        f.Host.RunFor(0.4);
        Assert.Equal(1, c.Count);

        // Off the left edge and back in over every other smudge, the finger never lifted.
        f.Host.Pointer.MoveTo(new Vector2(-40f, f.ScreenOf(first).Y));
        f.Host.RunFor(0.5);
        for (int i = 0; i < c._checkPoint.Length; i++)
        {
            if (i == 2) continue;
            f.Host.Pointer.MoveTo(f.ScreenOf(c._checkPoint[i].Transform.Position));
            f.Host.RunFor(0.2);
        }
        f.Release();

        Assert.Equal(1, c.Count);
        Assert.Equal(0, f.Events(FaceCleaner.COMPLETED_EVENT));
        Assert.Equal(rest.X, c._brush.LocalPosition.X, 2);
        Assert.Equal(rest.Y, c._brush.LocalPosition.Y, 2);

        // A new press on the screen paints again.
        f.Press(c._checkPoint[5].Transform.Position);
        f.Host.RunFor(0.4);
        Assert.False(c._checkPoint[5].SceneObject.ActiveSelf);
        Assert.InRange(c.Count, 2, c._checkPoint.Length);
    }

    [Fact]
    public void Sliding_off_the_screen_with_enough_painted_finishes_as_a_lift_would()
    {
        using var f = CareFixture.On(StepTemplates.NOSE_PAINT);
        var p = f.Step<NosePaint>();
        for (int i = 0; i < p._checkPoint.Length - CareStep.SPARE_POINTS; i++) f.Touch(p._brush, p._checkPoint[i]);
        Assert.Equal(0, f.Events(NosePaint.COMPLETED_EVENT));

        f.Host.Pointer.MoveTo(new Vector2(f.Runtime.Screen.Width + 10f, 300f));
        f.Host.Step();

        Assert.Equal(1, f.Events(NosePaint.COMPLETED_EVENT));
    }

    [Fact]
    public void A_press_that_began_on_an_open_popup_does_not_carry_into_the_step_when_it_closes()
    {
        using var f = CareFixture.On(StepTemplates.FACE_WASH);
        var wash = f.Step<FaceWash>();
        UIManager.Instance.IsShowPopup = true;
        f.Press(StepTemplates.FACE_CENTRE);
        f.Host.RunFor(0.2);
        UIManager.Instance.IsShowPopup = false;
        f.Host.RunFor(0.5);
        Assert.Equal(0f, wash.Progression);
    }
}

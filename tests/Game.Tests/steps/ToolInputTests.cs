/*
 * Checks how the tool of six care steps reacts to the pointer, running each test once per step
 * template on a fresh CareFixture. Tool maps the fixture's current step to the transform that
 * should move; a test records its position, drives the pointer through the fixture and compares.
 * The tests pin the share of the way covered in a frame, that a popup or a control holds the tool
 * back, and that dragging allocates nothing. A further tool step has to be added to Tool and to
 * the three data sets, which list the templates separately.
 */
using System.Numerics;

namespace DollMakeover.Tests.Steps;

/// <summary>How every tool of these steps answers the pointer: follow speeds, and what it ignores.</summary>
public class ToolInputTests
{
    /// <summary>
    /// The last arm also matches a null step, so a template that yields none of these types stops
    /// the test here instead of moving on with no tool.
    /// </summary>
    static Transform Tool(CareFixture f) => f.M.Gp.CurrentStep switch
    {
        FaceShave s => s._razor,
        AcnePicker a => a._picker,
        FaceCream c => c._tube,
        SwellingReduction r => r._qtip,
        Perfume p => p._perfume,
        NoseFlip n => n._pointer,
        var other => throw new ArgumentException(other?.GetType().Name),
    };

    // template, share of the remaining way covered in a 1/60 s frame (NoseFlip: along x only)
    public static TheoryData<string, float> Speeds => new()
    {
        { StepTemplates.FACE_SHAVE, 20f / 60f },
        { StepTemplates.ACNE_PICKER, 10f / 60f },
        { StepTemplates.FACE_CREAM, 7.5f / 60f },
        { StepTemplates.SWELLING_REDUCTION, 10f / 60f },
        { StepTemplates.PERFUME, 10f / 60f },
        { StepTemplates.NOSE_FLIP, 15f / 60f },
    };

    [Theory, MemberData(nameof(Speeds))]
    public void A_held_pointer_draws_the_tool_its_share_of_the_way_each_frame(string template, float share)
    {
        using var f = CareFixture.On(template);
        var tool = Tool(f);
        var start = tool.Position;
        bool xOnly = template == StepTemplates.NOSE_FLIP;
        var target = start + new Vector3(-0.6f, xOnly ? 0f : 0.5f, 0f);

        f.Press(target);
        // The aim is read back through the camera, so any rounding on the way to the screen and
        // back is part of the expected value.
        var aim = f.Camera.ScreenToWorld(new Vector3(f.ScreenOf(target), 0f));

        // For the razor the share is 20/60, so an aim 0.6 to the left moves it about 0.2 in the
        // one frame.
        Assert.Equal(start.X + (aim.X - start.X) * share, tool.Position.X, 3);
        Assert.Equal(xOnly ? start.Y : start.Y + (aim.Y - start.Y) * share, tool.Position.Y, 3);
        Assert.Equal(0f, tool.Position.Z);
    }

    public static TheoryData<string, bool> Blocked
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var t in new[] { StepTemplates.FACE_SHAVE, StepTemplates.ACNE_PICKER, StepTemplates.FACE_CREAM,
                         StepTemplates.SWELLING_REDUCTION, StepTemplates.PERFUME, StepTemplates.NOSE_FLIP })
            {
                data.Add(t, true);
                data.Add(t, false);
            }
            return data;
        }
    }

    [Theory, MemberData(nameof(Blocked))]
    public void The_tool_stays_put_while_a_popup_is_open_or_the_finger_is_on_a_control(string template, bool popup)
    {
        using var f = CareFixture.On(template);
        var tool = Tool(f);
        var start = tool.Position;
        var target = start + new Vector3(-0.8f, 0.6f, 0f);
        // The control lies under the target point, not under the tool, because that is where the
        // finger goes down.
        if (popup) f.Popup = true;
        else f.AddControl(f.ScreenOf(target));

        f.Hold(target, 0.5);
        Assert.Null(f.StepAudio);
        f.Release();

        Assert.Equal(start.X, tool.Position.X, 4);
        Assert.Equal(start.Y, tool.Position.Y, 4);
    }

    public static TheoryData<string> Templates => new()
    {
        StepTemplates.FACE_SHAVE, StepTemplates.ACNE_PICKER, StepTemplates.FACE_CREAM,
        StepTemplates.SWELLING_REDUCTION, StepTemplates.PERFUME, StepTemplates.NOSE_FLIP,
    };

    [Theory, MemberData(nameof(Templates))]
    public void Dragging_the_tool_allocates_nothing_per_frame(string template)
    {
        using var f = CareFixture.On(template);
        var tool = Tool(f);
        // Away from every spot: a spot that fires starts tweens, which is not a steady frame.
        if (f.M.Gp.CurrentStep is FaceShave shave)
            foreach (var p in shave._checkPoint) f.Touch(tool, p);
        // The position is read only now, since touching the checkpoints can leave the razor away
        // from where it started.
        long bytes = f.BytesPerLap(tool.Position + new Vector3(0f, 0.2f, 0f), new Vector2(0.15f, 0.15f), new DrawList());

        Assert.Equal(0, bytes);
    }
}

/*
 * Plays the face cleaner step, where a brush is dragged over ten check points and the result is
 * judged when the finger lifts. With at most two points left the mask and brush vanish at once,
 * and the completion event and the next step follow about a second later. Tests touch points
 * through the fixture, lift with TapOnTool or Release, and then run the clock to either side of
 * that second.
 */
using System.Numerics;

namespace DollMakeover.Tests.Steps;

public class FaceCleanerTests
{
    static void TouchFirst(CareFixture f, FaceCleaner c, int n)
    {
        for (int i = 0; i < n; i++) f.Touch(c._brush, c._checkPoint[i]);
    }

    // check points left untouched, whether lifting the finger cleans up, furthest step reached before
    public static TheoryData<int, bool, int> Releases => new()
    {
        { 3, false, 0 },
        { 2, true, 0 },
        { 0, true, 0 },
        // Finished on an earlier visit: it plays again from a fresh count.
        { 3, false, 1 },
        { 2, true, 1 },
    };

    /// <summary>
    /// With 10 points, 3 untouched means a count of 7 and the step goes on, while 2 untouched means
    /// a count of 8 and it completes.
    /// </summary>
    [Theory, MemberData(nameof(Releases))]
    public void Lifting_the_finger_with_all_but_two_points_touched_cleans_up(int untouched, bool completes, int latest)
    {
        using var f = CareFixture.On(StepTemplates.FACE_CLEANER, latest);
        var c = f.Step<FaceCleaner>();
        Assert.Equal(10, c._checkPoint.Length);
        TouchFirst(f, c, c._checkPoint.Length - untouched);

        f.TapOnTool(c._brush);

        Assert.Equal(c._checkPoint.Length - untouched, c.Count);
        Assert.Equal(!completes, c._mainTexture.ActiveSelf);
        Assert.Equal(!completes, c._brush.SceneObject.ActiveSelf);
        // 0.95 s and then 0.1 s more fall on either side of one second, so the event is shown to
        // come neither early nor late.
        f.Host.RunFor(0.95);
        Assert.Equal(0, f.Events(FaceCleaner.COMPLETED_EVENT));
        f.Host.RunFor(0.1);
        Assert.Equal(completes ? 1 : 0, f.Events(FaceCleaner.COMPLETED_EVENT));
        Assert.Equal(completes ? "Care_B" : "FaceCleaner", f.StepName);
    }

    [Fact]
    public void Enough_points_while_still_dragging_complete_nothing_until_the_finger_lifts()
    {
        using var f = CareFixture.On(StepTemplates.FACE_CLEANER);
        var c = f.Step<FaceCleaner>();
        TouchFirst(f, c, c._checkPoint.Length);

        // Holds where the brush already is, so no further point is needed and time alone is shown
        // not to complete the step.
        f.Hold(2.0, c._brush.Position);
        Assert.True(c._mainTexture.ActiveSelf);
        Assert.Equal(0, f.Events(FaceCleaner.COMPLETED_EVENT));

        f.Release();
        Assert.False(c._mainTexture.ActiveSelf);
    }

    [Fact]
    public void Points_touched_after_completion_started_count_nothing_and_the_event_goes_once()
    {
        using var f = CareFixture.On(StepTemplates.FACE_CLEANER);
        var c = f.Step<FaceCleaner>();
        // Touches 8 of 10, just enough to complete, and keeps the last two for trying after
        // completion has begun.
        TouchFirst(f, c, c._checkPoint.Length - 2);
        f.TapOnTool(c._brush);

        f.Touch(c._brush, c._checkPoint[^2]);
        f.Touch(c._brush, c._checkPoint[^1]);
        f.TapOnTool(c._brush);

        Assert.Equal(c._checkPoint.Length - 2, c.Count);
        Assert.True(c._checkPoint[^1].SceneObject.ActiveSelf);
        f.Host.RunFor(2.0);
        Assert.Equal(1, f.Events(FaceCleaner.COMPLETED_EVENT));
        // A second completion would have moved the saved step on once more, to 2.
        Assert.Equal(1, UserData.CurrentStep);
    }

    [Fact]
    public void The_brush_follows_a_third_of_the_way_a_frame_scrubbing_with_its_sound_and_stays_put_over_a_control()
    {
        using var f = CareFixture.On(StepTemplates.FACE_CLEANER);
        var c = f.Step<FaceCleaner>();
        var start = c._brush.Position;
        var target = StepTemplates.FACE_CENTRE;

        f.Press(target);
        var moved = c._brush.Position;
        // One frame covers a third of the distance left: from 0 towards 3 the brush would stand at
        // 1.
        Assert.Equal(start.X + (target.X - start.X) / 3f, moved.X, 3);
        Assert.Equal(start.Y + (target.Y - start.Y) / 3f, moved.Y, 3);
        Assert.EndsWith("CLEAN_FACE", f.StepAudio);

        var control = f.AddControl(new Vector2(900, 1700));
        var before = c._brush.Position;
        // The finger is still down from the press on the face, so it is the control under the
        // pointer that stops the brush, not a lift.
        f.Host.Pointer.MoveTo(control);
        f.Host.RunFor(0.5);
        Assert.Equal(before, c._brush.Position);

        f.Release();
        Assert.Null(f.StepAudio);
    }
}

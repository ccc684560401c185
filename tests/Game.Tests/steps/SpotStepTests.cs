/*
 * Tests four steps in which a tool treats spots one at a time. The three switch helpers read the
 * tool, the count and the follow flag from each kind, so the shared theories can run the same
 * script with only the timings changed. A touch takes the spot out of play and parks the tool;
 * after a fixed time the spot counts and the tool follows the finger again. The last count hides
 * the tool, and a pause later the step hands over. The remaining tests cover sounds, vibration and
 * animation of single kinds.
 */
using System.Numerics;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Steps;

/// <summary>The steps that treat one spot at a time: acne, cream, swellings and perfume.</summary>
public class SpotStepTests
{
    /// <summary>What the tests read from each kind: its tool, its count and whether the tool follows.</summary>
    static Transform Tool(StepData s) => s switch
    {
        AcnePicker a => a._picker,
        FaceCream c => c._tube,
        SwellingReduction r => r._qtip,
        Perfume p => p._perfume,
        _ => throw new ArgumentException(s.GetType().Name),
    };

    /// <summary>
    /// Throws for a kind it does not know, as do Tool and Following, so a new step needs a case in
    /// all three before it can join the theories.
    /// </summary>
    static int Count(StepData s) => s switch
    {
        AcnePicker a => a.PickCount,
        FaceCream c => c.Count,
        SwellingReduction r => r.PickCount,
        Perfume p => p.Count,
        _ => throw new ArgumentException(s.GetType().Name),
    };

    /// <summary>
    /// True while the tool follows the finger, and false from a touch until its spot has counted.
    /// </summary>
    static bool Following(StepData s) => s switch
    {
        AcnePicker a => a._enableTouch,
        FaceCream c => c._enableTouch,
        SwellingReduction r => r._enableTouch,
        Perfume p => p._enableTouch,
        _ => throw new ArgumentException(s.GetType().Name),
    };

    // template, event, seconds from a touch until its spot counts, seconds from the last count until the hand-over, spots
    public static TheoryData<string, string, double, double, int> Kinds => new()
    {
        { StepTemplates.ACNE_PICKER, AcnePicker.COMPLETED_EVENT, 2.0, 0.5, 5 },
        { StepTemplates.FACE_CREAM, FaceCream.COMPLETED_EVENT, 1.0, 1.0, 4 },
        { StepTemplates.SWELLING_REDUCTION, SwellingReduction.COMPLETED_EVENT, 0.75, 1.0, 4 },
        { StepTemplates.PERFUME, Perfume.COMPLETED_EVENT, 3.0, 1.0, 3 },
    };

    /// <summary>
    /// For acne, with 2.0 seconds a spot and a pause of 0.5, the last touch is checked at 1.95 (not
    /// yet counted), 2.05 (counted), 2.45 (no event yet) and 2.55 (handed over). Each limit is thus
    /// bracketed by 0.05 seconds on both sides.
    /// </summary>
    [Theory, MemberData(nameof(Kinds))]
    public void Every_spot_treated_in_turn_hands_over_once_after_the_last_tween_and_the_pause(string template, string eventName,
        double perSpot, double pause, int spots)
    {
        using var f = CareFixture.On(template);
        var s = f.Step<StepData>();
        var points = f.Points();
        Assert.Equal(spots, points.Length);
        for (int i = 0; i < spots - 1; i++)
        {
            f.Touch(Tool(s), points[i]);
            // Waits until the spot has counted, because a touch made during a treatment is
            // ignored.
            f.Host.RunFor(perSpot + 0.05);
            Assert.Equal(i + 1, Count(s));
        }

        f.Touch(Tool(s), points[^1]);
        // A popup opened meanwhile stops no tween.
        f.Popup = true;
        f.Host.RunFor(perSpot - 0.05);
        Assert.Equal(spots - 1, Count(s));
        f.Host.RunFor(0.1);
        Assert.Equal(spots, Count(s));
        Assert.False(Tool(s).SceneObject.ActiveSelf);
        f.Host.RunFor(pause - 0.1);
        Assert.Equal(0, f.Events(eventName));
        Assert.Equal(s.Name, f.StepName);

        f.Host.RunFor(0.1);
        Assert.Equal(1, f.Events(eventName));
        Assert.Equal(CareFixture.AFTER_NAME, f.StepName);
        Assert.Equal(1, UserData.CurrentStep);
    }

    // template, whether the tool goes home while its spot is treated (perfume: it lifts level with the spot), seconds it stays out of the finger
    public static TheoryData<string, bool, double> Parking => new()
    {
        { StepTemplates.ACNE_PICKER, true, 2.0 },
        { StepTemplates.FACE_CREAM, true, 1.0 },
        { StepTemplates.SWELLING_REDUCTION, true, 0.75 },
        { StepTemplates.PERFUME, false, 3.0 },
    };

    [Theory, MemberData(nameof(Parking))]
    public void A_touch_sends_the_tool_out_of_the_way_until_the_spot_is_done(string template, bool home, double frozen)
    {
        using var f = CareFixture.On(template);
        var s = f.Step<StepData>();
        var tool = Tool(s);
        var rest = tool.Position;
        var point = f.Points()[1];
        var spot = point.Transform.Position;
        // Touches a little above and beside the spot's centre, so that lifting level with the spot
        // can be told from simply staying where the touch happened.
        var from = spot + new Vector3(0.05f, 0.1f, 0f);
        f.Press(from);
        // Puts the tool straight under the finger, so the time it would need to get there does not
        // blur the timing.
        tool.Position = from;
        f.Host.RunFor(0.5);
        Assert.False(point.IsActive);

        // The finger drags away: the tool goes where it waits, not after the finger.
        f.Host.Pointer.MoveTo(f.ScreenOf(spot + new Vector3(-1.5f, 1f, 0f)));
        // Brings the time since the touch to frozen - 0.1, just before the tool is freed; the 0.2
        // seconds run further down carry it to frozen + 0.1.
        f.Host.RunFor(frozen - 0.6);
        // Three of the tools return to where they lay before the press. The perfume keeps the X of
        // the touch and takes the Y of the spot.
        var parked = home ? rest : new Vector3(from.X, spot.Y, 0f);
        Assert.Equal(parked.X, tool.Position.X, 2);
        Assert.Equal(parked.Y, tool.Position.Y, 2);
        Assert.False(Following(s));
        Assert.Equal(0, Count(s));

        f.Host.RunFor(0.2);
        Assert.Equal(1, Count(s));
        Assert.True(Following(s));
        f.Host.Step();
        Assert.NotEqual(parked.X, tool.Position.X);
    }

    [Fact]
    public void A_second_spot_reached_while_the_first_is_treated_is_left_alone_until_the_tube_is_back_in_the_finger()
    {
        using var f = CareFixture.On(StepTemplates.FACE_CREAM);
        var s = f.Step<FaceCream>();
        var points = f.Points();
        f.Touch(s._tube, points[0]);
        // Just 0.1 seconds into a treatment of one second, so the second touch comes while the
        // tube is still away.
        f.Host.RunFor(0.1);
        f.Touch(s._tube, points[1]);

        Assert.False(s._creamSpot[1].SceneObject.ActiveSelf);
        f.Host.RunFor(1.0);
        Assert.Equal(1, s.Count);
        Assert.Equal(FaceCream.DAB_SCALE, s._creamSpot[0].LocalScale.X, 4);

        // The ignored touch must leave the second spot usable, so the same touch now works.
        f.Touch(s._tube, points[1]);
        Assert.True(s._creamSpot[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_popped_spot_releases_its_animation_sounds_once_and_vibrates()
    {
        using var f = CareFixture.On(StepTemplates.ACNE_PICKER);
        var s = f.Step<AcnePicker>();
        var points = f.Points();
        Assert.All(s._animation, a => Assert.Equal(0f, a.TimeScale));
        float poseBefore = s._animation[2].SceneObject.Find("Pimple").Transform.LocalScale.X;
        // Half a second with the time scale at 0 must leave the pose exactly as it was, which
        // shows that the animation waits for the touch.
        f.Host.RunFor(0.5);
        Assert.Equal(poseBefore, s._animation[2].SceneObject.Find("Pimple").Transform.LocalScale.X);

        f.Touch(s._picker, points[2]);

        Assert.Equal(1f, s._animation[2].TimeScale);
        // Only the touched spot's animation may start; the others stay frozen.
        Assert.Equal(0f, s._animation[0].TimeScale);
        Assert.True(s._acneSpot[2].ActiveSelf);
        Assert.Equal(1, f.Plays(SOUND_INDEX.ACNE));
        Assert.Equal(1, f.Vibration.Count);
        f.Host.RunFor(0.5);
        Assert.Equal(0f, s._animation[2].SceneObject.Find("Pimple").Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Swellings_go_down_in_silence_and_without_vibration()
    {
        using var f = CareFixture.On(StepTemplates.SWELLING_REDUCTION);
        var s = f.Step<SwellingReduction>();
        // Sounds may already have been played when the step opened, so silence is checked as no
        // change in the count, not as zero.
        int before = f.Audio.Plays.Count;
        f.Touch(s._qtip, f.Points()[0]);

        Assert.True(s._acneSpot[0].ActiveSelf);
        // Just past the 0.75 seconds a swelling takes to go down.
        f.Host.RunFor(0.8);
        Assert.Equal(0f, s._acneSpot[0].Transform.LocalScale.X, 4);
        Assert.Equal(before, f.Audio.Plays.Count);
        Assert.Equal(0, f.Vibration.Count);
    }

    [Fact]
    public void A_spray_presses_the_bottle_once_and_its_sound_comes_as_the_mist_arrives()
    {
        using var f = CareFixture.On(StepTemplates.PERFUME);
        var s = f.Step<Perfume>();
        Assert.Equal(0f, s._animation.TimeScale);
        Assert.All(s._smoke, b => Assert.Equal(Perfume.SMOKE_SORTING_LAYER, b.SortingLayerName));

        f.Touch(s._perfume, f.Points()[0]);

        var play = s._animation.GetCurrent(0);
        Assert.Equal(Perfume.SPRAY_ANIMATION, play.Name);
        Assert.False(play.Loop);
        Assert.Equal(1f, s._animation.TimeScale);
        Assert.True(s._smoke[0].IsPlaying);
        Assert.Equal(1, f.Vibration.Count);
        // Brackets the sound between 0.75 and 0.85 seconds after the touch. The spray animation,
        // which does not loop, must have finished by 0.95.
        f.Host.RunFor(0.75);
        Assert.Equal(0, f.Plays(SOUND_INDEX.PERFUME));
        f.Host.RunFor(0.1);
        Assert.Equal(1, f.Plays(SOUND_INDEX.PERFUME));
        f.Host.RunFor(0.1);
        Assert.True(play.IsComplete);
    }

    [Fact]
    public void A_spray_whose_step_is_put_away_before_the_mist_arrives_stays_silent()
    {
        using var f = CareFixture.On(StepTemplates.PERFUME);
        var s = f.Step<Perfume>();
        f.Touch(s._perfume, f.Points()[0]);
        f.Host.RunFor(0.4);

        // Put away 0.4 seconds after the touch, before the sound is due. The full second that
        // follows runs past its moment, so a sound still pending would be heard.
        s.SceneObject.SetActive(false);
        f.Host.RunFor(1.0);

        Assert.Equal(0, f.Plays(SOUND_INDEX.PERFUME));
    }
}

/*
 * Covers the two steps completed by holding a finger on the face, the foam wash and the gel wash,
 * through their shared HoldStep type. Progress grows with held time and is full after two seconds;
 * the step completes on the frame after that, and its event and the next step come about a second
 * later. The tests hold through the fixture, then read progress, the layer's alpha, the hand and
 * the sound. A control under the finger, an open popup or an earlier visit must each stop
 * progress.
 */
using System.Numerics;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Steps;

public class HoldStepTests
{
    /// <summary>
    /// Anything that is not a FaceWash is cast to FacialGelWash, so a third kind of hold step would
    /// throw here until it gets its own case.
    /// </summary>
    static SpriteRenderer LayerOf(HoldStep s) => s is FaceWash w ? w._foam : ((FacialGelWash)s)._gel;

    static readonly Vector3 Face = StepTemplates.FACE_CENTRE;

    // template, layer alpha at progress 0.95, completion event, whether the finger stays down after 2 s
    public static TheoryData<string, float, string, bool> Timings => new()
    {
        { StepTemplates.FACE_WASH, 0.95f, FaceWash.COMPLETED_EVENT, true },
        { StepTemplates.FACE_WASH, 0.95f, FaceWash.COMPLETED_EVENT, false },
        { StepTemplates.FACIAL_GEL_WASH, 0.05f, FacialGelWash.COMPLETED_EVENT, true },
        { StepTemplates.FACIAL_GEL_WASH, 0.05f, FacialGelWash.COMPLETED_EVENT, false },
    };

    [Theory, MemberData(nameof(Timings))]
    public void Two_seconds_of_holding_complete_on_the_next_frame_and_send_the_event_once_a_second_later(string template, float alphaAt95, string completed, bool keepHolding)
    {
        using var f = CareFixture.On(template);
        var step = f.Step<HoldStep>();

        f.Hold(1.9, Face);
        // 1.9 s of the 2 s needed is 0.95.
        Assert.Equal(0.95f, step.Progression, 3);
        Assert.Equal(alphaAt95, LayerOf(step).Color.A, 3);

        f.Host.RunFor(0.1);
        Assert.Equal(1f, step.Progression, 5);
        // Full progress is not yet completion; that is decided on the next frame, and the hand is
        // still shown until then.
        Assert.False(step.IsComplete());
        Assert.True(step._hand.SceneObject.ActiveSelf);

        // Released before the step, so the deciding frame sees the finger up in one case and down
        // in the other. Both must complete.
        if (!keepHolding) f.Host.Pointer.Release();
        f.Host.Step();
        Assert.True(step.IsComplete());
        Assert.False(step._hand.SceneObject.ActiveSelf);
        Assert.False(step._tutorial.ActiveSelf);
        Assert.Null(f.StepAudio);

        // Counts from the completing frame: at 0.95 s nothing has been sent, and 0.1 s later the
        // event has gone once.
        f.Host.RunFor(0.95);
        Assert.Equal(0, f.Events(completed));
        f.Host.RunFor(0.1);
        Assert.Equal(1, f.Events(completed));
        Assert.Equal("Care_B", f.StepName);
        Assert.Equal(1, UserData.CurrentStep);
    }

    [Theory]
    [InlineData(StepTemplates.FACE_WASH, true)]
    [InlineData(StepTemplates.FACE_WASH, false)]
    [InlineData(StepTemplates.FACIAL_GEL_WASH, true)]
    [InlineData(StepTemplates.FACIAL_GEL_WASH, false)]
    public void Holding_over_a_control_adds_nothing_and_the_hand_keeps_its_speed(string template, bool rubbingBefore)
    {
        using var f = CareFixture.On(template);
        var step = f.Step<HoldStep>();
        var control = f.AddControl(new Vector2(900, 1700));
        // Both cases gain the same progress; they differ in whether the hand is still moving, at
        // speed 1, or was stopped by the lift, at speed 0.
        if (rubbingBefore) f.Hold(0.5, Face);
        else { f.Hold(0.5, Face); f.Release(); }
        // Read before the press on the control, as the values that must not change during the
        // second that follows.
        float progress = step.Progression, speed = step._hand.TimeScale;

        f.Host.Pointer.Press(control);
        f.Host.RunFor(1.0);

        Assert.Equal(progress, step.Progression);
        Assert.Equal(rubbingBefore ? 1f : 0f, speed);
        Assert.Equal(speed, step._hand.TimeScale);
    }

    [Fact]
    public void Holding_the_gameplay_view_home_button_adds_no_wash_progress()
    {
        using var f = CareFixture.On(StepTemplates.FACE_WASH);
        var step = f.Step<HoldStep>();
        f.Host.Step();
        var home = f.Runtime.Scenes.FindAll<RectTransform>().First(r => r.SceneObject.Name == "BtnHome");
        Span<Vector2> corners = stackalloc Vector2[4];
        home.GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their average is the middle of the button.
        var screen = (corners[0] + corners[2]) / 2f;

        // The button lies over the backdrop: more than one UI element under the finger, so the step must ignore it.
        var hits = new List<UIHit>();
        Assert.True(f.Runtime.UI.RaycastAll(screen, hits) > 1);
        f.Host.Pointer.Press(screen);
        f.Host.RunFor(1.0);

        Assert.Equal(0f, step.Progression);
    }

    [Theory]
    [InlineData(StepTemplates.FACE_WASH)]
    [InlineData(StepTemplates.FACIAL_GEL_WASH)]
    public void An_open_popup_freezes_the_progress_even_at_the_end(string template)
    {
        using var f = CareFixture.On(template);
        var step = f.Step<HoldStep>();
        f.Hold(0.5, Face);
        var ui = UIManager.Instance;

        ui.IsShowPopup = true;
        f.Host.RunFor(1.0);
        // 0.5 s of the 2 s gives 0.25, and the second spent under the popup adds nothing.
        Assert.Equal(0.25f, step.Progression, 3);

        ui.IsShowPopup = false;
        // The finger was never lifted, so holding resumes by itself: 0.25 + 1.5 / 2 = 1.
        f.Host.RunFor(1.5);
        Assert.Equal(1f, step.Progression, 5);
        // Opened on the very frame where progress is full, before the next frame could complete
        // the step.
        ui.IsShowPopup = true;
        f.Host.RunFor(2.0);
        Assert.False(step.IsComplete());
        Assert.Same(step, f.Step<HoldStep>());
    }

    [Theory]
    [InlineData(StepTemplates.FACE_WASH, "WASH_FACE", "WASH_FACE")]
    [InlineData(StepTemplates.FACIAL_GEL_WASH, "GEL_WASH", null)]
    public void The_rub_starts_the_step_sound_and_only_the_gel_wash_silences_it_on_release(string template, string clip, string afterRelease)
    {
        using var f = CareFixture.On(template);
        Assert.Null(f.StepAudio);

        f.Hold(0.2, Face);
        // The clip is compared by its ending, so the folder in front of the name plays no part.
        Assert.EndsWith(clip, f.StepAudio);

        f.Release();
        if (afterRelease == null) Assert.Null(f.StepAudio);
        else Assert.EndsWith(afterRelease, f.StepAudio);
    }

    [Theory]
    [InlineData(StepTemplates.FACE_WASH)]
    [InlineData(StepTemplates.FACIAL_GEL_WASH)]
    public void A_step_finished_on_an_earlier_visit_ignores_holding(string template)
    {
        using var f = CareFixture.On(template, latest: 1);
        var step = f.Step<HoldStep>();

        // Longer than the two seconds a fresh step needs, so the zero progress below is not for
        // want of time.
        f.Hold(3.0, Face);

        Assert.Equal(0f, step.Progression);
        Assert.Equal(template.Substring("Steps/".Length), f.StepName);
        // Searches for the common start of the event names, so one check serves both templates.
        Assert.Equal(0, f.Host.Log.CountContaining("LogEvent completed_"));
    }
}

using System.Numerics;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Screens;

public class TutorialTests
{
    const string TUTOR = "Test/Tutor";
    // A straight path 3 units long, walked at 3 units a second: one second from end to end.
    static readonly Vector3[] Path = { new(-1.5f, 0f, 0f), new(1.5f, 0f, 0f) };

    static readonly string[] Sequence = { TUTOR, Makeover.Makeover.CARE_B, Makeover.Makeover.Sel(WEARABLE_SLOT.EYES) };

    static Makeover.Makeover Launch(Makeover.Makeover earlier = null)
    {
        var m = earlier?.Relaunch() ?? new Makeover.Makeover(Sequence);
        m.Runtime.Resources.RegisterTemplate(TUTOR, () =>
        {
            var o = SceneObject.CreateTemplate("Tutor");
            o.AddComponent<StepData>()._stepCatalog = STEP_CATALOG.SKIN_CARE;
            ScreenTemplates.AddTutorialHand(m.Runtime, o, Path, speed: 3f, loop: EndRule.Stop, kind: PathKind.Polyline);
            return o;
        });
        m.Start(step: 0);
        UIManager.Instance.ShowManualLoading(false);
        return m;
    }

    static Tutorial Hand(Makeover.Makeover m) => m.Gp.CurrentStep.GetObject().GetComponentInChildren<Tutorial>(includeInactive: true);

    [Fact]
    public void A_tutorial_once_shown_stays_hidden_after_a_restart_even_if_never_touched()
    {
        using var first = Launch();
        Assert.True(Hand(first).SceneObject.ActiveSelf);
        Assert.Equal(1, first.Host.Log.CountContaining("Show Tutorial Step Tutor"));

        using var second = Launch(first);

        Assert.False(Hand(second).SceneObject.ActiveSelf);
        Assert.Equal(0, second.Host.Log.CountContaining("Show Tutorial Step Tutor"));
        Assert.Equal(0, second.Runtime.Prefs.GetInt("Tutor", 1));
    }

    [Fact]
    public void A_press_while_a_popup_is_open_leaves_the_hand_running_and_the_next_free_press_ends_it()
    {
        using var m = Launch();
        var tutorial = Hand(m);
        UIManager.Instance.ShowConfirmPopup("?", () => { }, () => { }, "YES", "NO");
        m.Host.RunFor(0.4);

        m.Host.Pointer.Press(new Vector2(540f, 600f));
        m.Host.RunFor(0.2);
        m.Host.Pointer.Release();
        Assert.True(tutorial._isValid);
        Assert.True(tutorial._hand.SceneObject.ActiveSelf);

        UIManager.Instance._confirmPopup.OnClickNo();
        m.Host.RunFor(0.5);
        m.Host.Pointer.Press(new Vector2(540f, 600f));
        m.Host.Step();

        Assert.False(tutorial._isValid);
        Assert.False(tutorial._hand.SceneObject.ActiveSelf);
        Assert.False(m.Runtime.Tweens.IsTweening(tutorial._hand));
    }

    // seconds after the step appears → hand angle, distance of the fingertip along the path
    public static TheoryData<double, float, float> TimelineCases => new()
    {
        { 0.9, -25f, 0f },    // waiting for the first press
        { 1.6, 0f, 0.3f },    // pressed (1.0 to 1.5 s), then following the path
        { 2.2, 0f, 2.1f },
        { 2.75, 0f, 3f },     // at the end, pausing
        { 2.95, 0f, 3f },     // still pausing at the end
        { 3.1, -19.8f, 0f },  // back at the start (about 3.03 s), tilted, pressing again with no delay
        { 4.1, 0f, 1.76f },
    };

    [Theory, MemberData(nameof(TimelineCases))]
    public void The_hand_presses_after_its_delay_then_follows_its_path_and_starts_over(double seconds, float angle, float distance)
    {
        using var m = Launch();
        var tutorial = Hand(m);
        // Launch already let 0.6 s of frames pass.
        m.Host.RunFor(seconds - 0.6);

        var start = tutorial._path.PointAtDistance(0f);
        // A frame either way (1/60 s) is within these margins.
        Assert.InRange(tutorial._hand.LocalAngle - angle, -3f, 3f);
        Assert.InRange(Vector3.Distance(start, tutorial._hand.Position) - distance, -0.12f, 0.12f);
    }
}

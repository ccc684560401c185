/*
 * Checks that frames of a settled scene allocate no memory: the lobby at rest and under a drag,
 * and a tutorial hand on its path and starting over. Each test builds a world, steps past the
 * start-up work and only then measures, because one-time work left over would be counted as a
 * per-frame cost.
 */
using System.Numerics;

namespace DollMakeover.Tests.Screens;

public class SteadyScreenFrameTests
{
    [Fact]
    public void The_lobby_allocates_nothing_while_it_pulses_and_while_the_carousel_is_dragged()
    {
        using var w = new LobbyWorld(unlocked: 5, currentDoll: 2).Open();
        w.RunFor(1.2);

        long idle = Allocations.MinBytes(() => w.Host.RunFrames(30));

        w.Host.Pointer.Press(new Vector2(540f, 900f));
        // The press gets a frame of its own, so the work of taking hold stays out of the dragging
        // figure.
        w.Step();
        float x = 540f;
        long dragging = Allocations.MinBytes(() =>
        {
            // x lives outside the lambda, so if the block runs again the drag carries on left, 30
            // units per ten frames, and does not jump back.
            for (int i = 0; i < 10; i++) { x -= 3f; w.Host.Pointer.MoveTo(new Vector2(x, 900f)); w.Step(); }
        });

        Assert.Equal(0, idle);
        Assert.Equal(0, dragging);
    }

    [Fact]
    public void A_tutorial_hand_walking_its_path_allocates_nothing_per_frame()
    {
        using var m = new Makeover.Makeover(new[] { "Steps/FaceWash", Makeover.Makeover.CARE_B });
        m.Start(step: 0);
        UIManager.Instance.ShowManualLoading(false);
        // Past the first press: the hand is on its path.
        m.Host.RunFor(1.1);

        var tutorial = m.Gp.CurrentStep.GetObject().GetComponentInChildren<Tutorial>();
        // Distance before measuring; it must have grown afterwards, or zero bytes could come from
        // a hand standing still.
        float before = tutorial._distantCovered;

        long walking = Allocations.MinBytes(() => m.Host.RunFrames(10));

        Assert.True(tutorial._isValid && tutorial._distantCovered > before, "the hand was not walking its path");
        Assert.Equal(0, walking);
    }

    [Fact]
    public void A_tutorial_hand_starting_over_allocates_nothing_per_loop()
    {
        using var m = new Makeover.Makeover(new[] { "Steps/FaceWash", Makeover.Makeover.CARE_B });
        m.Start(step: 0);
        UIManager.Instance.ShowManualLoading(false);
        var tutorial = m.Gp.CurrentStep.GetObject().GetComponentInChildren<Tutorial>();
        double loop = Tutorial.PRESS_SECONDS + tutorial._path.Length / tutorial._speed + tutorial._delayLoop;
        // Two loops in: the first press and its tween are behind.
        m.Host.RunFor(tutorial._delayStart + 2 * loop);

        // Each window holds a whole loop, so every one of them starts the hand over at least once.
        long looping = Allocations.MinBytes(() => m.Host.RunFor(loop + 0.1));

        Assert.True(tutorial._isValid, "the hand stopped");
        Assert.Equal(0, looping);
    }
}

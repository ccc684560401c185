/*
 * Checks how tweens end early and what may happen while they are being updated. It covers kills by
 * target, id and handle, with and without completion, calls back into the manager from tween
 * callbacks, destroyed targets, and routines waiting on a tween. Two rules run through the tests:
 * a completion fires at most once, and a finished tween ignores further kills.
 */
using TestKit;

namespace Engine.Tests.Tweening;

public class TweenKillTests
{
    /// <summary>
    /// Completed is the counter the tests use to catch a completion that fires twice or not at all.
    /// </summary>
    static Tween Linear(TestHost host, Box b, float to, float seconds)
        => host.Runtime.Tweens.To(() => b.V, v => b.V = v, to, seconds).SetEase(Ease.Linear).OnComplete(() => b.Completed++);

    [Theory]
    [InlineData(false, 3f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_by_target_stops_its_tweens_and_completing_sets_end_values_once(bool complete, float expected, int completions)
    {
        using var host = TestHost.Create();
        var tm = host.Runtime.Tweens;
        var target = new object();
        var a = new Box(); var other = new Box();
        Linear(host, a, 10f, 1f).SetTarget(target);
        Linear(host, a, 10f, 1f).SetTarget(target).SetDelay(5f);   // still waiting: killed too
        Linear(host, other, 10f, 1f).SetTarget(new object());
        host.Step(0.3f);
        // Kill returns how many tweens it ended, and the waiting one counts. With complete set,
        // both are put at 10 and both fire their completion, hence 2 * completions below.
        Assert.Equal(2, tm.Kill(target, complete));
        Assert.Equal(0, tm.Kill(target, complete));
        Assert.False(tm.IsTweening(target));
        host.RunFor(0.5);
        Assert.Equal(expected, a.V, 4);
        Assert.Equal(2 * completions, a.Completed);
        // The tween with another target has run on untouched for 0.3 + 0.5 s.
        Assert.Equal(8f, other.V, 2);
        Assert.Equal(1, tm.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_reaches_parts_inside_sequences_and_the_rest_plays_on()
    {
        using var host = TestHost.Create();
        var tm = host.Runtime.Tweens;
        var target = new object();
        var a = new Box(); var b = new Box();
        var seq = tm.Sequence();
        seq.Append(Linear(host, a, 10f, 1f).SetTarget(target)).Join(Linear(host, b, 10f, 1f));
        host.Step(0.2f);
        Assert.True(tm.IsTweening(target));
        // The part is found although the manager does not hold it directly. It stops at 2 without
        // completing, while b goes on to 4 in the same sequence.
        Assert.Equal(1, tm.Kill(target));
        host.Step(0.2f);
        Assert.Equal(2f, a.V, 4);
        Assert.Equal(4f, b.V, 4);
        Assert.False(seq.IsDone);
    }

    [Fact]
    public void Kill_by_id_matches_exactly()
    {
        using var host = TestHost.Create();
        var tm = host.Runtime.Tweens;
        var a = new Box(); var b = new Box();
        Linear(host, a, 10f, 1f).SetId("intro");
        Linear(host, b, 10f, 1f).SetId("intro-2");
        Assert.Equal(1, tm.KillById("intro", complete: true));
        host.Step(0.1f);
        // Read without tolerance, since completing sets the end value itself; b, whose id merely
        // begins the same way, has moved by one ordinary step.
        Assert.Equal(10f, a.V);
        Assert.Equal(1f, b.V, 4);
    }

    [Fact]
    public void Finished_handle_ignores_kill()
    {
        using var host = TestHost.Create();
        var a = new Box();
        var t = Linear(host, a, 10f, 0.5f);
        host.RunFor(1.0);
        // Moves the value off its end, so that a late write by the finished tween would show.
        a.V = 3f;
        t.Kill(complete: true);
        Assert.Equal(3f, a.V);
        Assert.Equal(1, a.Completed);
        Assert.Equal(0, host.Runtime.Tweens.Kill(a));
    }

    [Fact]
    public void Completing_during_the_delay_reads_the_start_and_lands_on_the_end()
    {
        using var host = TestHost.Create();
        var a = new Box { V = 2f };
        int reads = 0;
        var t = host.Runtime.Tweens.To(() => { reads++; return a.V; }, v => a.V = v, 10f, 1f).SetDelay(1f);
        host.Step(0.2f);
        // The getter is normally called once the delay is over. Killing with completion in the
        // delay must still start the tween, so there is exactly one read before 10 is written.
        t.Kill(complete: true);
        Assert.Equal(10f, a.V);
        Assert.Equal(1, reads);
    }

    [Theory]
    [InlineData(LoopType.Restart, 10f)]
    [InlineData(LoopType.Yoyo, 10f)]
    public void Completing_an_endless_tween_lands_on_its_end_value(LoopType type, float expected)
    {
        using var host = TestHost.Create();
        var a = new Box();
        var t = Linear(host, a, 10f, 1f).SetLoops(-1, type);
        for (int i = 0; i < 5; i++) host.Step(0.3f);   // 1.5 s: the yoyo is on its way back
        // An endless tween has no last loop, so completing uses the end of a forward pass. Both
        // loop types are at 5 when killed and must land on 10, and the turns made earlier do not
        // count as completions.
        t.Kill(complete: true);
        Assert.Equal(expected, a.V);
        Assert.Equal(1, a.Completed);
    }

    [Fact]
    public void Killing_by_target_inside_on_complete_fires_each_completion_once()
    {
        using var host = TestHost.Create();
        var tm = host.Runtime.Tweens;
        var target = new object();
        var a = new Box(); var b = new Box();
        int aDone = 0;
        var first = tm.To(() => a.V, v => a.V = v, 10f, 0.5f).SetTarget(target);
        // The callback kills its own tween twice, through the target and through the handle, while
        // that tween is completing. It must already count as done by then, or aDone would grow or
        // the calls would recurse.
        first.OnComplete(() => { aDone++; tm.Kill(target, complete: true); first.Kill(complete: true); });
        Linear(host, b, 10f, 2f).SetTarget(target);
        // b needs 2 s, so its completion within this second can come only from the kill in the
        // callback.
        host.RunFor(1.0);
        Assert.Equal((1, 1), (aDone, b.Completed));
        Assert.Equal(10f, b.V);
        Assert.Equal(0, tm.ActiveCount);
    }

    [Fact]
    public void Killing_self_with_complete_from_on_update_completes_once()
    {
        using var host = TestHost.Create();
        var a = new Box();
        // Declared before it is assigned, because the lambda captures the variable and reads it
        // when it runs.
        Tween t = null;
        // The kill happens in the middle of the tween's own update. What is left of that update
        // must neither overwrite the end value nor complete a second time.
        t = Linear(host, a, 10f, 1f).OnUpdate(() => { if (a.V > 0f) t.Kill(complete: true); });
        host.RunFor(0.5);
        Assert.Equal(10f, a.V);
        Assert.Equal(1, a.Completed);
    }

    [Fact]
    public void Tween_made_inside_a_callback_waits_for_the_next_frame()
    {
        using var host = TestHost.Create();
        var tm = host.Runtime.Tweens;
        var a = new Box(); var b = new Box();
        Linear(host, a, 1f, 0.1f).OnComplete(() => Linear(host, b, 10f, 1f));
        // The first tween ends in this frame and leaves the manager, while the one made by its
        // completion is added but not advanced, so b is still 0 and one tween is active.
        host.Step(0.1f);
        Assert.Equal(1f, a.V, 4);
        Assert.Equal(0f, b.V);
        Assert.Equal(1, tm.ActiveCount);
        host.Step(0.1f);
        Assert.Equal(1f, b.V, 4);
    }

    [Fact]
    public void Many_tweens_made_from_update_callbacks_all_run()
    {
        using var host = TestHost.Create();
        var tm = host.Runtime.Tweens;
        var made = new List<Box>();
        var a = new Box();
        // Half a second at 60 frames a second gives 30 updates, each adding a tween while the
        // manager is going through its tweens. At 0.01 s a new one is shorter than a frame and
        // finishes the first time it is advanced.
        Linear(host, a, 1f, 0.5f).OnUpdate(() => { var n = new Box(); made.Add(n); tm.To(() => n.V, v => n.V = v, 1f, 0.01f); });
        host.RunFor(1.0);
        Assert.Equal(30, made.Count);
        Assert.All(made, n => Assert.Equal(1f, n.V));
    }

    [Fact]
    public void Tween_on_a_destroyed_object_is_killed_silently()
    {
        using var host = TestHost.Create();
        var tm = host.Runtime.Tweens;
        var go = new SceneObject("card");
        int done = 0;
        var t = go.Transform.MoveTo(new Vector3(5f, 0f, 0f), 1f).OnComplete(() => done++);
        host.RunFor(0.25);
        go.Destroy();
        host.Step();                        // the object goes at the end of this frame
        // Taken after the object is gone, so any later write by the tween would show as a change
        // in x.
        var at = go.Transform.Position;
        host.RunFor(1.0);
        Assert.True(t.IsDone);
        Assert.Equal(0, done);
        Assert.Equal(at.X, go.Transform.Position.X, 2);
        Assert.Equal(0, tm.ActiveCount);
    }

    sealed class Waiter : Component
    {
        public Tween Tween;
        /// <summary>
        /// -1 means the routine has not resumed; frame counts are not negative.
        /// </summary>
        public long ResumedFrame = -1;
        public System.Collections.IEnumerator Run()
        {
            yield return Tween;
            ResumedFrame = Time.FrameCount;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Routine_yielding_a_tween_resumes_once_it_is_done_or_killed(bool killEarly)
    {
        using var host = TestHost.Create();
        var w = new SceneObject("w").AddComponent<Waiter>();
        var a = new Box();
        w.Tween = Linear(host, a, 1f, 0.5f);
        w.StartRoutine(w.Run());
        host.RunFrames(10);
        Assert.Equal(-1, w.ResumedFrame);
        // The kill falls between frames, so the routine phase of frame 11 already finds the tween
        // done and resumes the routine.
        if (killEarly) { w.Tween.Kill(); host.Step(); Assert.Equal(11, w.ResumedFrame); return; }
        host.RunFrames(20);                 // the tween ends in frame 30, after the routine phase
        Assert.Equal(-1, w.ResumedFrame);
        host.Step();
        Assert.Equal(31, w.ResumedFrame);
    }
}

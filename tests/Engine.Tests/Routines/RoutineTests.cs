/*
 * Pins down when routines start, resume and end, frame by frame. An Owner component starts
 * iterator bodies that note events as "name@frame"; the tests step a TestHost and compare the
 * notes. StartRoutine runs a body up to its first yield inside the call, so notes made before any
 * step carry frame 0, and the first step is frame 1. Later resumes come in the routine phase after
 * Update, or after LateUpdate for Wait.EndOfFrame. The expected lists therefore check order as
 * well as timing.
 */
using System.Collections;
using TestKit;

namespace Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>Owns routines and records what happened in which frame.</summary>
    sealed class Owner : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Set by a test to have the next Update start this body once, so that the start happens
        /// inside a frame and not between frames.
        /// </summary>
        public Func<IEnumerator> StartInUpdate;
        public bool LogLate;
        public void Note(string what) => Events.Add($"{what}@{Time.FrameCount}");
        protected override void Update()
        {
            if (StartInUpdate == null) return;
            // Cleared before the start, so the body is started by one Update only.
            var body = StartInUpdate; StartInUpdate = null;
            StartRoutine(body());
        }
        protected override void LateUpdate() { if (LogLate) Note("late"); }
    }

    static Owner NewOwner(string name = "owner") => new SceneObject(name).AddComponent<Owner>();

    [Fact]
    public void Yield_null_runs_to_the_first_yield_at_once_and_resumes_one_frame_later()
    {
        using var host = TestHost.Create();
        var o = NewOwner();
        IEnumerator Body() { o.Note("a"); yield return null; o.Note("b"); yield return null; o.Note("c"); }
        var r = o.StartRoutine(Body());
        // Already noted before any step: the first part of the body ran inside StartRoutine.
        Assert.Equal(new[] { "a@0" }, o.Events);
        host.RunFrames(3);
        Assert.Equal(new[] { "a@0", "b@1", "c@2" }, o.Events);
        Assert.True(r.IsDone);
        // A finished routine also leaves the runtime's list, so the count returns to zero.
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    /// <summary>
    /// The routine phase of frame 2 still follows the Update that starts the body, yet it must not
    /// resume there: a yield of null lasts until the next frame.
    /// </summary>
    [Fact]
    public void Routine_started_during_an_update_first_resumes_next_frame()
    {
        using var host = TestHost.Create();
        var o = NewOwner();
        IEnumerator Body() { o.Note("start"); yield return null; o.Note("resume"); }
        host.Step();
        o.StartInUpdate = Body;
        host.Step();
        Assert.Equal(new[] { "start@2" }, o.Events);
        host.Step();
        Assert.Equal(new[] { "start@2", "resume@3" }, o.Events);
    }

    /// <summary>
    /// Each frame adds 0.1 s times the scale. At scale 2 that is 0.2, 0.4, 0.6, so 0.5 s is passed
    /// in the third frame; at 0.5 it takes ten steps of 0.05. A wait of zero seconds still costs
    /// one frame.
    /// </summary>
    public static TheoryData<float, float, int> SecondsCases => new()
    {
        // time scale, seconds waited, frames of 0.1 s until it resumes
        { 1f, 0.5f, 5 },
        { 0.5f, 0.5f, 10 },
        { 2f, 0.5f, 3 },
        { 1f, 0f, 1 },
    };

    [Theory, MemberData(nameof(SecondsCases))]
    public void Wait_seconds_counts_game_time(float scale, float seconds, int frames)
    {
        using var host = TestHost.Create();
        host.Runtime.Time.TimeScale = scale;
        var o = NewOwner();
        IEnumerator Body() { yield return Wait.Seconds(seconds); o.Note("done"); }
        o.StartRoutine(Body());
        // Stops one frame short, so the test fails on a wait that ends too early as well as on one
        // that ends late.
        for (int i = 0; i < frames - 1; i++) host.Step(0.1f);
        Assert.Empty(o.Events);
        host.Step(0.1f);
        Assert.Equal(new[] { $"done@{frames}" }, o.Events);
    }

    [Fact]
    public void Real_seconds_pass_at_time_scale_zero_while_game_seconds_stall()
    {
        using var host = TestHost.Create();
        host.Runtime.Time.TimeScale = 0f;
        var o = NewOwner();
        IEnumerator Real() { yield return Wait.RealSeconds(0.6f); o.Note("real"); }
        IEnumerator Game() { yield return Wait.Seconds(0.1f); o.Note("game"); }
        o.StartRoutine(Real());
        o.StartRoutine(Game());
        // Two real seconds go by. The real wait of 0.6 s ends in the sixth step, while the game
        // wait of only 0.1 s gets no time at scale zero and never ends.
        for (int i = 0; i < 20; i++) host.Step(0.1f);
        Assert.Equal(new[] { "real@6" }, o.Events);
    }

    [Fact]
    public void Cached_wait_yielded_again_waits_again()
    {
        using var host = TestHost.Create();
        var o = NewOwner();
        // One wait object serves all three yields. Its countdown has to begin afresh at each
        // yield; if the elapsed time stayed in it, the second and third ticks would come too
        // early.
        var pause = Wait.Seconds(0.3f);
        IEnumerator Body() { for (int i = 0; i < 3; i++) { yield return pause; o.Note("tick"); } }
        o.StartRoutine(Body());
        for (int i = 0; i < 10; i++) host.Step(0.1f);
        Assert.Equal(new[] { "tick@3", "tick@6", "tick@9" }, o.Events);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_hand_back_in_the_same_frame()
    {
        using var host = TestHost.Create();
        var o = NewOwner();
        IEnumerator Leaf() { o.Note("leaf"); yield return null; o.Note("leaf-end"); }
        IEnumerator Middle() { yield return Leaf(); o.Note("middle-end"); }
        IEnumerator Top() { o.Note("top"); yield return Middle(); o.Note("top-end"); yield return null; o.Note("after"); }
        o.StartRoutine(Top());
        host.RunFrames(2);
        // Entering a nested body costs no frame, so "leaf" is noted at frame 0. Nor does leaving
        // one: when the leaf ends in frame 1, the middle and top bodies both go on in that frame.
        // Only the top's own yield of null moves "after" to frame 2.
        Assert.Equal(new[] { "top@0", "leaf@0", "leaf-end@1", "middle-end@1", "top-end@1", "after@2" }, o.Events);
    }

    [Fact]
    public void Yielding_another_running_routine_waits_for_it_to_end()
    {
        using var host = TestHost.Create();
        var o = NewOwner();
        IEnumerator Slow() { yield return Wait.Seconds(0.3f); o.Note("slow"); }
        // Started before the waiter on purpose: the order of starting decides that it is stepped
        // first.
        var slow = o.StartRoutine(Slow());
        IEnumerator Waiter() { yield return slow; o.Note("waiter"); }
        o.StartRoutine(Waiter());
        for (int i = 0; i < 5; i++) host.Step(0.1f);
        // Run after the one it waits on, it sees it done in the same routine phase.
        Assert.Equal(new[] { "slow@3", "waiter@3" }, o.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Until_and_while_resume_in_the_first_frame_the_condition_allows(bool until)
    {
        using var host = TestHost.Create();
        var o = NewOwner();
        bool ready = false;
        IEnumerator Body() { yield return until ? Wait.Until(() => ready) : Wait.While(() => !ready); o.Note("go"); }
        o.StartRoutine(Body());
        // Five frames with the condition unmet, so the step after it changes is frame 6.
        host.RunFrames(5);
        Assert.Empty(o.Events);
        ready = true;
        host.Step();
        Assert.Equal(new[] { "go@6" }, o.Events);
    }

    /// <summary>
    /// An exception from a wait's condition ends the routine that yielded it: the routine counts as
    /// done, its "bad" note is never reached, and the other routine resumes on schedule in frame 2.
    /// </summary>
    [Fact]
    public void Throwing_condition_is_logged_and_stops_only_its_routine()
    {
        using var host = TestHost.Create();
        var lines = new List<string>();
        host.Log.AddSink((_, m) => lines.Add(m));
        var o = NewOwner();
        IEnumerator Bad() { yield return Wait.Until(() => throw new InvalidOperationException("no condition")); o.Note("bad"); }
        IEnumerator Good() { yield return null; yield return null; o.Note("good"); }
        var bad = o.StartRoutine(Bad());
        o.StartRoutine(Good());
        host.RunFrames(3);
        Assert.True(bad.IsDone);
        Assert.Equal(new[] { "good@2" }, o.Events);
        Assert.Contains(lines, l => l.Contains("no condition"));
    }

    /// <summary>
    /// The failing routine is started first, so the good one's note in the same frame shows that
    /// the exception did not cut the routine phase short.
    /// </summary>
    [Fact]
    public void Throwing_body_is_logged_and_the_frame_goes_on()
    {
        using var host = TestHost.Create();
        var lines = new List<string>();
        host.Log.AddSink((_, m) => lines.Add(m));
        var o = NewOwner();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        IEnumerator Good() { yield return null; o.Note("good"); }
        var bad = o.StartRoutine(Bad());
        o.StartRoutine(Good());
        host.Step();
        Assert.True(bad.IsDone);
        Assert.Equal(new[] { "good@1" }, o.Events);
        Assert.Contains(lines, l => l.Contains("routine broke"));
    }

    [Fact]
    public void End_of_frame_resumes_after_late_updates_of_the_same_frame()
    {
        using var host = TestHost.Create();
        var o = NewOwner();
        o.LogLate = true;
        IEnumerator Body() { o.Note("start"); yield return Wait.EndOfFrame; o.Note("eof"); yield return Wait.EndOfFrame; o.Note("eof"); }
        host.Step();
        // Drops the "late@1" note that the first step left.
        o.Events.Clear();
        o.StartInUpdate = Body;
        host.RunFrames(2);
        // The second end-of-frame wait is yielded during frame 2's end of frame and must not be
        // met by that same phase, so it resumes after the late update of frame 3.
        Assert.Equal(new[] { "start@2", "late@2", "eof@2", "late@3", "eof@3" }, o.Events);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stop_all_is_per_owner()
    {
        using var host = TestHost.Create();
        var a = NewOwner("a");
        var b = NewOwner("b");
        IEnumerator Loop(Owner o, string tag) { while (true) { yield return null; o.Note(tag); } }
        var first = a.StartRoutine(Loop(a, "1"));
        a.StartRoutine(Loop(a, "2"));
        b.StartRoutine(Loop(b, "3"));
        host.Step();
        a.StopRoutine(first);
        host.Step();
        Assert.Equal(new[] { "1@1", "2@1", "2@2" }, a.Events);
        a.StopAllRoutines();
        host.Step();
        // Still the three notes from before: a's remaining loop is stopped, while b's goes on to
        // frame 3.
        Assert.Equal(3, a.Events.Count);
        Assert.Equal(new[] { "3@1", "3@2", "3@3" }, b.Events);
        Assert.True(first.IsDone);
    }

    public enum Ending { Disable, Deactivate, DeactivateParent, Destroy, DestroyImmediate }

    /// <summary>
    /// The ticks include one from the step before the ending. Destroy gives a second, as its object
    /// lives through the routine phase of the next step; the other endings stop the routine at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(Ending.Disable, 1)]
    [InlineData(Ending.Deactivate, 1)]
    [InlineData(Ending.DeactivateParent, 1)]
    [InlineData(Ending.Destroy, 2)]          // the object goes at the end of the frame
    [InlineData(Ending.DestroyImmediate, 1)]
    public void Disabling_or_destroying_the_owner_stops_its_routines_for_good(Ending how, int ticks)
    {
        using var host = TestHost.Create();
        var parent = new SceneObject("parent");
        var o = new SceneObject("child", parent.Transform).AddComponent<Owner>();
        bool cleaned = false;
        // The loop never ends by itself, so the flag can be set only if stopping the routine
        // disposes the iterator and so runs its finally block.
        IEnumerator Loop() { try { while (true) { yield return null; o.Note("tick"); } } finally { cleaned = true; } }
        var r = o.StartRoutine(Loop());
        host.Step();
        switch (how)
        {
            case Ending.Disable: o.Enabled = false; break;
            case Ending.Deactivate: o.SceneObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.Destroy: o.SceneObject.Destroy(); break;
            case Ending.DestroyImmediate: Component.DestroyImmediate(o.SceneObject); break;
        }
        host.Step();
        // Waking the owner again does not bring the routine back.
        if (!o.IsDestroyed) { o.Enabled = true; o.SceneObject.SetActive(true); parent.SetActive(true); }
        // Extra frames give a revived routine the chance to tick, which would raise the count.
        host.RunFrames(3);
        Assert.Equal(ticks, o.Events.Count);
        Assert.True(r.IsDone);
        Assert.True(cleaned);
    }

    [Fact]
    public void Stopped_routine_runs_its_finally_blocks_nested_ones_first()
    {
        using var host = TestHost.Create();
        var o = NewOwner();
        IEnumerator Inner() { try { while (true) yield return null; } finally { o.Note("inner-finally"); } }
        IEnumerator Outer() { try { yield return Inner(); } finally { o.Note("outer-finally"); } }
        var r = o.StartRoutine(Outer());
        host.Step();
        o.StopRoutine(r);
        // Both notes carry frame 1 with no further step: StopRoutine runs the finally blocks
        // before it returns, from the innermost body outwards.
        Assert.Equal(new[] { "inner-finally@1", "outer-finally@1" }, o.Events);
    }

    /// <summary>
    /// A running iterator cannot be cut off in the middle of its code, so the body carries on after
    /// StopRoutine up to its next yield. There it ends and its finally runs, still in frame 1, and
    /// "never" is not reached.
    /// </summary>
    [Fact]
    public void Routine_stopping_itself_ends_at_once_and_runs_its_finally()
    {
        using var host = TestHost.Create();
        var o = NewOwner();
        // Assigned only when StartRoutine returns, by which time the body has run to its first
        // yield. The body must therefore yield before it uses this variable, or it would still be
        // null.
        Routine self = null;
        IEnumerator Body()
        {
            try { yield return null; o.StopRoutine(self); o.Note("after-stop"); yield return null; o.Note("never"); }
            finally { o.Note("finally"); }
        }
        self = o.StartRoutine(Body());
        host.RunFrames(3);
        Assert.Equal(new[] { "after-stop@1", "finally@1" }, o.Events);
        Assert.True(self.IsDone);
    }

    [Fact]
    public void Routine_is_not_started_on_an_inactive_owner()
    {
        using var host = TestHost.Create();
        var lines = new List<string>();
        host.Log.AddSink((_, m) => lines.Add(m));
        var o = NewOwner("sleeper");
        o.SceneObject.SetActive(false);
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // A refused start returns null and runs no part of the body, not even the code before its
        // first yield. The log line carries the object's name so the caller can be found.
        Assert.Null(o.StartRoutine(Body()));
        Assert.False(ran);
        Assert.Contains(lines, l => l.Contains("sleeper"));
    }
}

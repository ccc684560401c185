/*
 * Checks how a tween sequence places its parts, callbacks and nested sequences on one timeline,
 * and how looping, pausing, killing and refused parts behave. Each test builds a sequence from
 * linear tweens on Box values, advances the host by known amounts of time, and compares the values
 * with what the timeline predicts. The sequence drives its parts once they are added, so the
 * manager counts and updates the sequence rather than the parts.
 */
using TestKit;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// The linear ease makes expected values simple: start + (to - start) * elapsed / seconds. The
    /// start is read through the getter when the tween begins, and Completed counts how often its
    /// completion fires.
    /// </summary>
    static Tween Linear(TestHost host, Box b, float to, float seconds)
        => host.Runtime.Tweens.To(() => b.V, v => b.V = v, to, seconds).SetEase(Ease.Linear).OnComplete(() => b.Completed++);

    /// <summary>
    /// Steps with a chosen frame length, so a test controls exactly which moments its frames land
    /// on.
    /// </summary>
    static void Steps(TestHost host, int frames, float dt) { for (int i = 0; i < frames; i++) host.Step(dt); }

    [Fact]
    public void Appended_parts_play_one_after_another_each_reading_its_start_when_reached()
    {
        using var host = TestHost.Create();
        var a = new Box(); var b = new Box();
        var seq = host.Runtime.Tweens.Sequence();
        seq.Append(Linear(host, a, 10f, 1f)).Append(Linear(host, b, 10f, 1f));
        Steps(host, 5, 0.1f);
        Assert.Equal(5f, a.V, 4);
        Assert.Equal(0f, b.V);
        b.V = 4f;   // moved before its turn: it must start from here
        // The total is now 1.5 s, so b is halfway from 4 to 10, which is 7. Had its start been
        // read when it was appended, it would be at 5.
        Steps(host, 10, 0.1f);
        Assert.Equal(10f, a.V, 4);
        Assert.Equal(7f, b.V, 4);
        Assert.Equal(2f, seq.Duration, 5);
        // Only the sequence counts as active; its two parts do not.
        Assert.Equal(1, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Insert_and_join_place_parts_at_their_times()
    {
        using var host = TestHost.Create();
        var a = new Box(); var b = new Box(); var c = new Box(); var d = new Box();
        var seq = host.Runtime.Tweens.Sequence();
        seq.Append(Linear(host, a, 10f, 1f))
           .Join(Linear(host, b, 10f, 0.5f))         // with a
           .Insert(0.25f, Linear(host, c, 10f, 1f))  // overlaps a
           .Append(Linear(host, d, 10f, 1f));        // after the longest so far (c ends at 1.25)
        // c began at 0.25 and has run for 0.5 s of its 1 s, hence 5, while b ended at 0.5 and
        // holds its end value.
        Steps(host, 5, 0.15f);                       // 0.75 s
        Assert.Equal(7.5f, a.V, 3);
        Assert.Equal(10f, b.V, 3);
        Assert.Equal(5f, c.V, 3);
        Assert.Equal(0f, d.V);
        // d began at 1.25 and is 0.25 s in, hence 2.5. Its end at 2.25 sets the length of the
        // sequence.
        Steps(host, 5, 0.15f);                       // 1.5 s
        Assert.Equal(2.5f, d.V, 3);
        Assert.Equal(2.25f, seq.Duration, 5);
    }

    [Fact]
    public void Callbacks_fire_once_at_their_time_and_before_a_later_part_reads_its_start()
    {
        using var host = TestHost.Create();
        var b = new Box();
        var fired = new List<string>();
        var seq = host.Runtime.Tweens.Sequence();
        seq.AppendInterval(0.2f)
           .AppendCallback(() => { fired.Add("set"); b.V = 100f; })
           .Append(Linear(host, b, 0f, 1f))
           .InsertCallback(0.1f, () => fired.Add("early"))
           .AppendCallback(() => fired.Add("end"));
        host.Step(0.3f);                    // crosses 0.1 and 0.2 in one frame
        Assert.Equal(new[] { "early", "set" }, fired);
        Assert.Equal(90f, b.V, 3);          // started from the callback's 100, 0.1 s in
        // Brings the total to 1.3 s, past the end at 1.2 where the last callback sits.
        host.RunFor(1.0);
        Assert.Equal(new[] { "early", "set", "end" }, fired);
        Assert.True(seq.IsDone);
    }

    [Fact]
    public void Nested_sequence_plays_inside_its_parent_at_its_place()
    {
        using var host = TestHost.Create();
        var a = new Box(); var b = new Box(); var c = new Box();
        var tm = host.Runtime.Tweens;
        var inner = tm.Sequence();
        inner.Append(Linear(host, b, 10f, 0.5f)).Append(Linear(host, c, 10f, 0.5f));
        var outer = tm.Sequence();
        int outerDone = 0;
        outer.Append(Linear(host, a, 10f, 1f)).Append(inner).OnComplete(() => outerDone++);
        Assert.Equal(2f, outer.Duration, 5);
        // Steps of 0.125 are exact in binary, so the time lands precisely on 1.5, the boundary
        // where b ends and c begins.
        Steps(host, 12, 0.125f);            // 1.5 s: inside the inner, its second part half done
        Assert.Equal(10f, a.V, 4);
        Assert.Equal(10f, b.V, 4);
        Assert.Equal(0f, c.V, 4);
        // c is 0.125 s into its 0.5 s, a quarter of the way to 10.
        host.Step(0.125f);
        Assert.Equal(2.5f, c.V, 4);
        Steps(host, 4, 0.125f);
        Assert.Equal(10f, c.V, 4);
        Assert.Equal(1, outerDone);
        Assert.Equal(1, c.Completed);
        Assert.True(inner.IsDone);
    }

    [Fact]
    public void Restarting_sequence_replays_its_parts_from_their_first_start_values()
    {
        using var host = TestHost.Create();
        var a = new Box(); var b = new Box();
        int ends = 0, mids = 0;
        var seq = host.Runtime.Tweens.Sequence();
        seq.Append(Linear(host, a, 10f, 0.5f)).AppendCallback(() => mids++).Append(Linear(host, b, 10f, 0.5f)).AppendCallback(() => ends++);
        // One loop lasts 1 s, with mids at 0.5 and ends at 1.0. The frame from 0.9 to 1.2
        // therefore has to finish the first loop, fire ends, rewind the parts and play on 0.2 s.
        seq.SetLoops(3);
        Steps(host, 4, 0.3f);               // 1.2 s: second loop, 0.2 in
        Assert.Equal(4f, a.V, 3);
        Assert.Equal(0f, b.V, 3);           // rewound though not reached yet
        Assert.Equal((1, 1), (mids, ends)); // rewinding fires nothing
        // The total passes 3 s, so the three loops are over. The completion of a part fires once
        // for each loop of its sequence, which is why a.Completed is 3.
        host.RunFor(2.0);
        Assert.Equal((3, 3), (mids, ends));
        Assert.Equal(10f, a.V, 4);
        Assert.Equal(10f, b.V, 4);
        Assert.Equal(3, a.Completed);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_its_start()
    {
        using var host = TestHost.Create();
        var a = new Box(); var b = new Box();
        var seq = host.Runtime.Tweens.Sequence();
        seq.Append(Linear(host, a, 10f, 0.5f)).Append(Linear(host, b, 10f, 0.5f));
        seq.SetLoops(2, LoopType.Yoyo);
        // At 0.3 s into the return the playhead stands at 0.7, so b is 0.2 s into its 0.5 s, which
        // gives 4. The playhead has not yet come back into a's span, so a stays at 10.
        Steps(host, 13, 0.1f);              // 1.3 s: on the way back, 0.3 into the return
        Assert.Equal(10f, a.V, 3);
        Assert.Equal(4f, b.V, 3);
        Steps(host, 7, 0.1f);
        Assert.Equal(0f, a.V, 3);
        Assert.Equal(0f, b.V, 3);
        Assert.True(seq.IsDone);
    }

    [Fact]
    public void Parts_follow_their_sequence_not_the_manager()
    {
        using var host = TestHost.Create();
        var a = new Box();
        // Made before its sequence exists, the part belongs to the manager at first. Adding it
        // must take it away from there before any frame runs.
        var part = Linear(host, a, 10f, 1f);
        var seq = host.Runtime.Tweens.Sequence();
        seq.AppendInterval(0.5f).Append(part);
        host.RunFor(0.5);
        Assert.Equal(0f, a.V, 3);           // not started on its own at 0
        // Pausing the sequence has to hold its part as well. The time spent paused is not made up,
        // so after Play the part is just 0.5 s in.
        seq.Pause();
        host.RunFor(0.5);
        Assert.Equal(0f, a.V, 3);
        seq.Play();
        host.RunFor(0.5);
        Assert.Equal(5f, a.V, 3);
    }

    [Fact]
    public void Adding_a_running_tween_or_a_sequence_to_itself_is_refused()
    {
        using var host = TestHost.Create();
        var lines = new List<string>();
        host.Log.AddSink((_, m) => lines.Add(m));
        var a = new Box(); var b = new Box();
        var running = Linear(host, a, 10f, 1f);
        host.Step(0.1f);
        var seq = host.Runtime.Tweens.Sequence();
        // A refused Append logs a line, leaves the sequence unchanged and still returns it, so the
        // chain goes on and b is placed at 0.
        seq.Append(running).Append(seq).Append(Linear(host, b, 10f, 1f));
        Assert.Equal(1f, seq.Duration, 5);
        Assert.Equal(2, lines.Count(l => l.Contains("cannot add")));
        host.Step(0.1f);
        Assert.Equal(2f, a.V, 3);           // still played by the manager
        Assert.Equal(1f, b.V, 3);
    }

    [Fact]
    public void Part_given_a_delay_or_loops_after_it_was_added_still_plays_in_full()
    {
        using var host = TestHost.Create();
        var a = new Box(); var b = new Box();
        var ta = Linear(host, a, 10f, 0.5f);
        var tb = Linear(host, b, 10f, 0.5f);
        var seq = host.Runtime.Tweens.Sequence().SetId("s").Append(ta).Append(tb);
        // The settings change after tb was placed, so the sequence must take the new length into
        // account: 0.5 for ta, then 0.25 of delay and two loops of 0.5, 1.75 in all.
        tb.SetLoops(2, LoopType.Yoyo).SetDelay(0.25f);
        Assert.Equal(1.75f, seq.Duration, 5);
        // tb has used its delay and 0.75 s of play, so it is halfway back on the yoyo.
        host.RunFor(1.5);
        Assert.Equal(5f, b.V, 2);
        Assert.False(seq.IsDone);
        host.RunFor(0.3);
        Assert.Equal(0f, b.V, 4);
        Assert.Equal(1, b.Completed);
    }

    [Fact]
    public void Callback_completing_its_own_sequence_fires_once()
    {
        using var host = TestHost.Create();
        var a = new Box(); var b = new Box();
        int calls = 0;
        var seq = host.Runtime.Tweens.Sequence();
        // The kill re-enters the sequence from its own callback. Completing runs through what is
        // left of the timeline, so the callback already being run must not be fired again, while
        // b, not yet started, still gets its end value.
        seq.Append(Linear(host, a, 10f, 0.5f)).AppendCallback(() => { calls++; seq.Kill(complete: true); }).Append(Linear(host, b, 10f, 1f));
        host.RunFor(1.0);
        Assert.Equal(1, calls);
        Assert.Equal(10f, b.V);
        Assert.True(seq.IsDone);
    }

    [Fact]
    public void Part_whose_target_is_destroyed_drops_out_and_the_sequence_plays_on()
    {
        using var host = TestHost.Create();
        var go = new SceneObject("card");
        var b = new Box();
        int moved = 0;
        var seq = host.Runtime.Tweens.Sequence();
        // The two parts share the same second, so the sequence has to carry on for b after the
        // moved object is gone. The dropped part must not report completion.
        seq.Append(go.Transform.MoveXTo(5f, 1f).OnComplete(() => moved++)).Join(Linear(host, b, 10f, 1f));
        host.RunFor(0.25);
        Component.DestroyImmediate(go);
        host.RunFor(1.0);
        Assert.Equal(0, moved);
        Assert.Equal(1, b.Completed);
        Assert.True(seq.IsDone);
    }

    [Fact]
    public void Killing_a_sequence_with_complete_sets_every_part_to_its_end_once()
    {
        using var host = TestHost.Create();
        var a = new Box(); var b = new Box();
        int calls = 0, done = 0;
        var seq = host.Runtime.Tweens.Sequence();
        seq.Append(Linear(host, a, 10f, 1f)).AppendCallback(() => calls++).Append(Linear(host, b, 5f, 1f)).OnComplete(() => done++);
        host.Step(0.2f);
        // At 0.2 s neither the callback nor b has been reached, yet completing fires the one and
        // sets the other. The second call finds the sequence done and does nothing.
        seq.Kill(complete: true);
        seq.Kill(complete: true);
        host.RunFor(0.5);
        Assert.Equal((10f, 5f), (a.V, b.V));
        Assert.Equal((1, 1, 1, 1), (calls, done, a.Completed, b.Completed));
    }
}

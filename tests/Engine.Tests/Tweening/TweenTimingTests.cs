/*
 * Checks tween timing by stepping a host through frames of chosen lengths and reading back the
 * float that each tween writes. Linear builds most of the tweens at a constant rate, so the value
 * shows how much time a tween was given: on a 0→10 tween over 1 s, 0.3 s reads as 3. The tween's
 * closures and its completion callback write to a Box, which the test inspects between frames.
 * Each test creates its own host and disposes it on leaving.
 */
using TestKit;

namespace Engine.Tests.Tweening;

/// <summary>A float the tests animate, so values can be read back without a scene.</summary>
sealed class Box
{
    /// <summary>
    /// Box is a class, so the tween's closures and the test share this one field, and a test can
    /// also move it behind the tween's back.
    /// </summary>
    public float V;
    public int Completed, Updates;
}

public class TweenTimingTests
{
    /// <summary>
    /// The ease is set here because the manager's default is not linear. OnComplete is already used
    /// for the counter; the tween is returned so a test can chain a delay, loops or real time
    /// before the first frame runs.
    /// </summary>
    static Tween Linear(TestHost host, Box b, float to, float seconds)
        => host.Runtime.Tweens.To(() => b.V, v => b.V = v, to, seconds).SetEase(Ease.Linear).OnComplete(() => b.Completed++);

    /// <summary>
    /// Each length is a frame of its own: 0.3 and 0.3 cross a boundary at 0.5 in mid-frame, which
    /// is what the carry tests need.
    /// </summary>
    static void Steps(TestHost host, params float[] dts) { foreach (var dt in dts) host.Step(dt); }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_not_when_made()
    {
        using var host = TestHost.Create();
        var b = new Box { V = 0f };
        Linear(host, b, 10f, 1f).SetDelay(0.5f);
        host.Step(0.25f);
        Assert.Equal(0f, b.V);
        b.V = 6f;                // something else moves it during the delay
        // The first of these frames uses up the delay (0.25 + 0.25 = 0.5) and the start is read as
        // 6. The other two give 0.5 s of play: 6 + 4 × 0.5 = 8. A start read at creation would
        // give 5.
        Steps(host, 0.25f, 0.25f, 0.25f);
        Assert.Equal(8f, b.V, 4); // halfway from 6 to 10
    }

    public static TheoryData<float, float[], float> DelayCarryCases => new()
    {
        // delay, frame lengths, expected value of a 0→10 linear tween over 1 s
        { 0.5f, new[] { 0.3f, 0.3f }, 1f },        // 0.1 s past the delay
        { 0.25f, new[] { 0.3f }, 0.5f },           // delay and start in one frame
        { 0.25f, new[] { 0.25f, 0.25f }, 2.5f },   // delay ends exactly on a frame
        { 0f, new[] { 0.3f }, 3f },
    };

    /// <summary>
    /// In the first case, dropping the remainder would leave the value at 0, and giving the tween
    /// the whole frame would put it at 3.
    /// </summary>
    [Theory, MemberData(nameof(DelayCarryCases))]
    public void Delay_ending_mid_frame_advances_only_the_remainder(float delay, float[] frames, float expected)
    {
        using var host = TestHost.Create();
        var b = new Box();
        Linear(host, b, 10f, 1f).SetDelay(delay);
        Steps(host, frames);
        Assert.Equal(expected, b.V, 4);
    }

    public static TheoryData<LoopType, float[], float> LoopCarryCases => new()
    {
        // 3 loops of 0→10 over 1 s
        { LoopType.Restart, new[] { 0.3f, 0.3f, 0.3f, 0.3f }, 2f },   // 1.2 s: 0.2 into loop 2
        { LoopType.Restart, new[] { 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f }, 1f }, // 2.1 s: 0.1 into loop 3
        { LoopType.Yoyo, new[] { 0.3f, 0.3f, 0.3f, 0.3f }, 8f },      // 0.2 into the way back
        { LoopType.Yoyo, new[] { 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f }, 1f }, // forward again
    };

    [Theory, MemberData(nameof(LoopCarryCases))]
    public void Loop_ending_mid_frame_carries_the_rest_into_the_next_loop(LoopType type, float[] frames, float expected)
    {
        using var host = TestHost.Create();
        var b = new Box();
        Linear(host, b, 10f, 1f).SetLoops(3, type);
        Steps(host, frames);
        Assert.Equal(expected, b.V, 3);
        // The longest case stops at 2.1 s of 3 s, so no case reaches the end.
        Assert.Equal(0, b.Completed);
    }

    /// <summary>
    /// An odd number of yoyo loops finishes on a forward run, at 10; an even number finishes on the
    /// way back, at 0.
    /// </summary>
    public static TheoryData<int, LoopType, float> FinishCases => new()
    {
        { 1, LoopType.Restart, 10f },
        { 3, LoopType.Restart, 10f },
        { 2, LoopType.Yoyo, 0f },   // there and back
        { 3, LoopType.Yoyo, 10f },
    };

    [Theory, MemberData(nameof(FinishCases))]
    public void Loops_are_counted_and_the_tween_ends_on_the_last_loops_end(int loops, LoopType type, float end)
    {
        using var host = TestHost.Create();
        var b = new Box();
        var t = Linear(host, b, 10f, 0.5f).SetLoops(loops, type);
        // Just short of the last loop's end, it is still running.
        host.RunFor(0.5 * loops - 0.1);
        Assert.False(t.IsDone);
        Assert.Equal(0, b.Completed);
        // Passes the end by 0.1 s. With three loops the run goes from 1.4 s to 1.6 s, across the
        // end at 1.5 s.
        host.RunFor(0.2);
        Assert.True(t.IsDone);
        Assert.Equal(1, b.Completed);
        // Compared without tolerance: the last frame must land on the end value itself, though it
        // runs past it.
        Assert.Equal(end, b.V);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Endless_yoyo_keeps_swinging_between_start_and_end()
    {
        using var host = TestHost.Create();
        var b = new Box();
        // A loop count of -1 means no last loop, so the tween neither finishes nor reports
        // completion.
        var t = Linear(host, b, 10f, 1f).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 20; i++) host.Step(0.25f);   // 5 s: end of a forward loop and into a backward one
        Assert.Equal(10f, b.V, 3);
        host.Step(0.25f);
        Assert.Equal(7.5f, b.V, 3);
        Assert.False(t.IsDone);
        Assert.Equal(0, b.Completed);
    }

    [Fact]
    public void Zero_length_tween_lands_on_its_end_in_its_first_frame()
    {
        using var host = TestHost.Create();
        var b = new Box { V = 3f };
        // Endless loops of zero length would never use up a frame's time, so the tween has to end
        // after one landing despite the -1.
        Linear(host, b, 10f, 0f).SetLoops(-1);
        host.Step();
        Assert.Equal(10f, b.V);
        Assert.Equal(1, b.Completed);
    }

    [Fact]
    public void Real_time_tween_plays_at_time_scale_zero_while_a_game_time_one_freezes()
    {
        using var host = TestHost.Create();
        var real = new Box();
        var game = new Box();
        Linear(host, real, 10f, 1f).SetRealTime();
        Linear(host, game, 10f, 1f);
        host.Step(0.2f);
        host.Runtime.Time.TimeScale = 0f;
        // Three frames of 0.2 s bring the real-time tween to 0.8 s; the other stays at the 0.2 s
        // it had before the scale became 0.
        for (int i = 0; i < 3; i++) host.Step(0.2f);
        Assert.Equal(8f, real.V, 4);
        Assert.Equal(2f, game.V, 4);
        host.Runtime.Time.TimeScale = 0.5f;
        // At half scale this frame is worth 0.1 s of game time, from 2 to 3, and the full 0.2 s of
        // real time, from 8 to 10.
        host.Step(0.2f);
        Assert.Equal(10f, real.V, 4);
        Assert.Equal(3f, game.V, 4);
    }

    [Fact]
    public void Paused_tween_holds_its_place_and_resumes_from_it()
    {
        using var host = TestHost.Create();
        var b = new Box();
        var t = Linear(host, b, 10f, 1f);
        host.Step(0.3f);
        t.Pause();
        // These 0.6 s must not be made up later: after Play, one more 0.3 s frame gives 6, not the
        // end value.
        Steps(host, 0.3f, 0.3f);
        Assert.Equal(3f, b.V, 4);
        Assert.False(t.IsPlaying);
        t.Play();
        host.Step(0.3f);
        Assert.Equal(6f, b.V, 4);
    }

    [Fact]
    public void Default_ease_applies_to_tweens_made_after_it_changes()
    {
        using var host = TestHost.Create();
        var tm = host.Runtime.Tweens;
        var before = new Box();
        var after = new Box();
        // Calls To directly, since Linear would set an ease and hide the default.
        tm.To(() => before.V, v => before.V = v, 1f, 1f);
        tm.DefaultEase = Ease.InQuad;
        tm.To(() => after.V, v => after.V = v, 1f, 1f);
        host.Step(0.25f);
        Assert.Equal(Easing.Apply(Ease.OutQuad, 0.25f), before.V, 5);
        // InQuad squares the progress: 0.25 × 0.25 = 0.0625.
        Assert.Equal(0.0625f, after.V, 5);
    }

    sealed class MakesTweenInUpdate : Component
    {
        public Box B = new();
        protected override void Update()
        {
            // Limited to one frame; otherwise each update would add another tween on the same
            // value.
            if (Time.FrameCount == 1) Runtime.Tweens.To(() => B.V, v => B.V = v, 10f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void Tween_made_during_a_frame_is_not_given_that_frames_time()
    {
        using var host = TestHost.Create();
        var c = new SceneObject("maker").AddComponent<MakesTweenInUpdate>();
        host.Step(0.1f);
        // Would be 1 if the new tween were advanced by the frame that made it.
        Assert.Equal(0f, c.B.V);
        host.Step(0.1f);
        Assert.Equal(1f, c.B.V, 4);
    }

    [Fact]
    public void Update_callback_runs_each_frame_the_tween_moves()
    {
        using var host = TestHost.Create();
        var b = new Box();
        // The frame at 0.2 s, where the delay runs out with nothing left over, counts as a move,
        // and so does the finishing one at 0.7 s.
        Linear(host, b, 1f, 0.5f).SetDelay(0.2f).OnUpdate(() => b.Updates++);
        for (int i = 0; i < 10; i++) host.Step(0.1f);
        // 0.1 (waiting), then 0.2 … 0.7 moves it; 0.8 onwards it is done.
        Assert.Equal(6, b.Updates);
    }

    [Fact]
    public void Throwing_setter_is_logged_and_kills_only_its_tween()
    {
        using var host = TestHost.Create();
        var lines = new List<string>();
        host.Log.AddSink((_, m) => lines.Add(m));
        var good = new Box();
        // The id is what lets the log line be tied to this tween; the last assertion looks for it
        // together with the exception's message.
        var bad = host.Runtime.Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f).SetId("broken");
        Linear(host, good, 10f, 1f);
        host.RunFor(0.5);
        // Done after 0.5 s of a 1 s tween, so it was ended by the exception and not by time.
        Assert.True(bad.IsDone);
        Assert.Equal(5f, good.V, 3);
        Assert.Contains(lines, l => l.Contains("broken") && l.Contains("setter broke"));
    }

    /// <summary>
    /// NaN compares false with every number, so a plain less-than-zero check would let it through;
    /// hence the separate case.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Bad_duration_is_logged_and_played_as_instant(float seconds)
    {
        using var host = TestHost.Create();
        var lines = new List<string>();
        host.Log.AddSink((_, m) => lines.Add(m));
        var b = new Box();
        Linear(host, b, 10f, seconds);
        host.Step();
        Assert.Equal(10f, b.V);
        Assert.Single(lines, l => l.Contains("duration"));
    }
}

/*
 * Checks a runtime's clock through a fresh TestHost, where a step with a chosen raw frame time
 * must give the right deltas, totals and frame count. The raw time is first limited to between 0
 * and a third of a second, which gives the unscaled delta, and the time scale is applied after
 * that. A refused time scale must leave the previous one in force.
 */
using TestKit;

namespace Engine.Tests.Time;

public class TimeStateTests
{
    public static TheoryData<float, float, float, float> FrameCases => new()
    {
        // time scale, raw frame seconds, expected scaled delta, expected unscaled delta
        { 1f, 0.016f, 0.016f, 0.016f },
        { 0.5f, 0.1f, 0.05f, 0.1f },
        { 0f, 0.1f, 0f, 0.1f },
        { 1f, 5f, 1f / 3f, 1f / 3f },        // a stall is cut to the longest frame
        { 2f, 5f, 2f / 3f, 1f / 3f },
        { 1f, -0.1f, 0f, 0f },              // a clock going backwards counts as no time
        { 1f, float.NaN, 0f, 0f },
    };

    [Theory, MemberData(nameof(FrameCases))]
    public void Frame_time_is_scaled_cut_and_sanitised(float scale, float raw, float delta, float unscaled)
    {
        using var host = TestHost.Create();
        var time = host.Runtime.Time;
        // A plain step puts both clocks at 0.2 and the frame count at 1, so the totals below show
        // what the second step adds, even when that is 0.
        host.Step(0.2f);
        time.TimeScale = scale;
        host.Step(raw);
        Assert.Equal(delta, time.DeltaTime, 5);
        Assert.Equal(unscaled, time.UnscaledDeltaTime, 5);
        Assert.Equal(0.2 + delta, time.Time, 5);
        Assert.Equal(0.2 + unscaled, time.UnscaledTime, 5);
        Assert.Equal(2, time.FrameCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Invalid_time_scale_is_refused_and_the_old_one_kept(float scale)
    {
        using var host = TestHost.Create();
        var time = host.Runtime.Time;
        time.TimeScale = 0.5f;
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = scale);
        Assert.Equal(0.5f, time.TimeScale);
    }

    [Fact]
    public void Game_clock_over_a_long_run_does_not_drift_from_the_frames_stepped()
    {
        using var host = TestHost.Create();
        host.Runtime.RunFor(600.0);          // ten minutes of 60 fps frames
        Assert.Equal(36000, host.Runtime.Time.FrameCount);
        Assert.Equal(600.0, host.Runtime.Time.Time, 2);
    }
}

/*
 * Checks small static helpers: daily bonus dates, path casing, doll order, vibration and render
 * texture resizing. Tests that depend on a service, a preference or the log create a TestHost
 * first, put fakes such as FixedClock or RecordingVibration on its runtime, and only then call the
 * helper. The using declaration disposes the host when the test ends.
 */
using QorvexSDK;

namespace DollMakeover.Tests.Foundation;

public class UtilsTests
{
    static readonly DateTime Now = new(2024, 3, 15, 9, 30, 0);

    /// <summary>
    /// A readable claim date must lie before today's date, so 23:59 yesterday counts after only
    /// nine and a half hours, while a stamp of 10 January read on 9 January does not. Count 0 wins
    /// even over a claim made today. An empty stamp with count 1 is refused, yet unreadable text
    /// with count 4 is accepted.
    /// </summary>
    public static TheoryData<string, DateTime, string, int, bool> DailyBonusCases => new()
    {
        { "never claimed, first day", Now, "", 0, true },
        { "never claimed but counted", Now, "", 1, false },
        { "claimed yesterday", Now, Utils.ToTimeStamp(Now.AddDays(-1)), 1, true },
        { "claimed yesterday late evening", Now, Utils.ToTimeStamp(new DateTime(2024, 3, 14, 23, 59, 0)), 3, true },
        { "claimed earlier today", Now, Utils.ToTimeStamp(Now.AddHours(-2)), 1, false },
        { "claimed today, first reward", Now, Utils.ToTimeStamp(Now.AddHours(-2)), 0, true },
        { "31 December then 1 January", new DateTime(2025, 1, 1, 8, 0, 0), Utils.ToTimeStamp(new DateTime(2024, 12, 31, 22, 0, 0)), 5, true },
        { "clock moved back a day", new DateTime(2024, 1, 9, 12, 0, 0), Utils.ToTimeStamp(new DateTime(2024, 1, 10, 12, 0, 0)), 2, false },
        { "invariant US-style stamp", Now, "03/14/2024 10:00:00", 1, true },
        { "invariant stamp of today", Now, "03/15/2024 07:00:00", 1, false },
        { "stamp that is not a date", Now, "yesterday-ish", 4, true },
    };

    [Theory, MemberData(nameof(DailyBonusCases))]
    public void Daily_bonus_is_claimable_once_per_calendar_day(string _, DateTime now, string stamp, int count, bool expected)
        => Assert.Equal(expected, Utils.CheckValidDailyBonus(now, stamp, count));

    [Fact]
    public void Daily_bonus_reads_the_stored_claim_and_the_game_clock()
    {
        using var host = TestHost.Create();
        host.Runtime.SetService<IClock>(new FixedClock(Now));
        UserData.TimeDailyReward = Utils.ToTimeStamp(Now.AddMinutes(-5));
        // The count must be above 0 here, because with 0 the bonus is claimable even five minutes
        // after a claim.
        UserData.DailyRewardCount = 1;
        Assert.False(Utils.CheckValidDailyBonus());

        // A FixedClock cannot move, so a second one replaces it; the stored claim stays on 15
        // March while today becomes 16 March.
        host.Runtime.SetService<IClock>(new FixedClock(Now.AddDays(1)));
        Assert.True(Utils.CheckValidDailyBonus());
    }

    sealed class FixedClock(DateTime now) : IClock { public DateTime Now { get; } = now; }

    [Theory]
    [InlineData("hair", "Hair")]
    [InlineData("Hair", "Hair")]
    [InlineData("1hair", "1hair")]
    [InlineData("é", "é")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void FormatPath_capitalises_only_a_leading_ascii_letter(string input, string expected)
        => Assert.Equal(expected, Utils.FormatPath(input));

    /// <summary>
    /// With the flag on, 5 gives 2 and 2 gives 5, while 6, 17 and -1 lie outside 0 to 5 and come
    /// back as they are. The flag text is read without regard to case.
    /// </summary>
    [Theory]
    [InlineData("true", 5, 2)]
    [InlineData("TRUE", 2, 5)]
    [InlineData("true", 0, 0)]
    [InlineData("true", 6, 6)]
    [InlineData("true", 17, 17)]
    [InlineData("true", -1, -1)]
    [InlineData("false", 5, 5)]
    [InlineData("false", 2, 2)]
    public void Doll_id_is_remapped_only_for_the_first_six_while_the_indo_flag_is_on(string flagDefault, int index, int expected)
    {
        using var host = TestHost.Create();
        RemoteConfigFixture.InstallIndo(flagDefault);
        Assert.Equal(expected, RemoteDollOrder.GetDollID(index));
    }

    [Fact]
    public void Cached_indo_flag_overrides_the_list_default()
    {
        using var host = TestHost.Create();
        RemoteConfigFixture.InstallIndo("false");
        // The list default is false, so only the cached 1 can turn 5 into 2.
        host.Runtime.Prefs.SetInt("enable_indo_config", 1);
        Assert.Equal(2, RemoteDollOrder.GetDollID(5));
    }

    sealed class RecordingVibration : IVibration
    {
        public readonly List<int> Calls = new();
        public void Vibrate(int milliseconds) => Calls.Add(milliseconds);
    }

    [Theory]
    [InlineData(true, new[] { 100 })]
    [InlineData(false, new int[0])]
    public void Vibration_lasts_100_ms_and_only_when_allowed(bool allowed, int[] expected)
    {
        using var host = TestHost.Create();
        var pad = new RecordingVibration();
        host.Runtime.SetService<IVibration>(pad);
        new SceneObject("UserData").AddComponent<UserData>().IsVibrate = allowed;

        Utils.Vibrate();

        // Compares element by element, so a second call or another duration fails as well.
        Assert.Equal(expected, pad.Calls);
    }

    [Fact]
    public void Resized_render_texture_is_the_same_object_with_fresh_contents()
    {
        // Starts from false so that the true asserted below can only come from the resize.
        var rt = new RenderTexture(64, 32) { ClearRequested = false };
        var same = Utils.ResizeRenderTexture(rt, 128, 256);

        Assert.Same(rt, same);
        Assert.Equal((128, 256), (rt.Width, rt.Height));
        Assert.True(rt.IsCreated);
        Assert.True(rt.ClearRequested);
        Assert.Null(Utils.ResizeRenderTexture(null, 8, 8));
    }

    [Fact]
    public void Resize_to_a_non_size_keeps_the_texture_and_logs()
    {
        using var host = TestHost.Create();
        var rt = new RenderTexture(64, 32);
        // One zero side rejects the whole request: the height stays 32 too, not 10.
        Utils.ResizeRenderTexture(rt, 0, 10);
        Assert.Equal((64, 32), (rt.Width, rt.Height));
        Assert.True(host.Log.Contains("0 x 10 is not a size"));
    }
}

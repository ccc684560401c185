/*
 * Checks how the mediation layer handles rewarded, interstitial, banner and resume ads, and how
 * the analytics log file keeps to its size cap. Tests that need a running manager get it from
 * Start, which sets the ad network and the remote config before the manager is first read and then
 * runs one frame. Load failures are queued on the network before that call, because the first
 * loads are tried inside it. Time is then moved on through the host, and results are read from
 * callbacks, attempt counts, log lines and the ad objects' own fields.
 */
using DollMakeover.Tests.Foundation;
using QorvexSDK;

namespace DollMakeover.Tests.Services;

public class AdFormatsTests
{
    /// <summary>
    /// The order counts: the network and the config must be in place before Instance is read, so
    /// that the first load already meets the queued failures. The single step brings the manager
    /// up; the back-off test finds one interstitial attempt made by the time this returns. A null
    /// network leaves the host's service as it is.
    /// </summary>
    static MediationManager Start(TestHost host, StandInAdNetwork network = null, int interval = 30, bool resume = true)
    {
        if (network != null) host.Runtime.SetService(network);
        RemoteConfigFixture.Install(ConsentWorld.List(interval: interval, resume: resume));
        var ads = MediationManager.Instance;
        host.Step();
        return ads;
    }

    // The SDK's rewarded events in the order they arrive → what the request's callback hears.
    public static TheoryData<string[], bool[]> RewardOrders => new()
    {
        { new[] { "rewarded", "closed" }, new[] { true } },
        { new[] { "closed", "rewarded" }, new[] { false, true } },
        { new[] { "show_failed", "rewarded", "closed" }, new[] { false, true } },
        { new[] { "closed", "closed", "rewarded", "rewarded" }, new[] { false, false, true } },
    };

    /// <summary>
    /// A close or failure before the reward reports false but keeps the callback; the first reward
    /// reports true and ends the request. So closed, closed, rewarded, rewarded gives false, false,
    /// true, and the second reward is not heard. A close after the reward is silent too.
    /// </summary>
    [Theory, MemberData(nameof(RewardOrders))]
    public void A_rewarded_request_stays_open_until_its_reward_even_after_a_close_or_failure(string[] events, bool[] heard)
    {
        using var host = TestHost.Create();
        var rewarded = Start(host).Rewarded;
        var results = new List<bool>();
        rewarded.ShowRewarded(results.Add);
        foreach (var e in events)
            switch (e)
            {
                case "rewarded": rewarded.OnAdRewarded(); break;
                case "closed": rewarded.OnAdClosed(); break;
                default: rewarded.OnAdShowFailed("display error"); break;
            }
        Assert.Equal(heard, results);
    }

    /// <summary>
    /// No frame runs between reading Instance and the two requests, so the manager is not yet
    /// initialised. The requests are not queued: three seconds later it is up, yet neither callback
    /// was called and none is still held.
    /// </summary>
    [Fact]
    public void Rewarded_requests_before_initialisation_are_dropped_without_a_call()
    {
        using var host = TestHost.Create();
        var ads = MediationManager.Instance;
        var results = new List<bool>();
        ads.ShowRewarded(results.Add);
        ads.ShowInterstitials(true, results.Add);
        host.RunFor(3);
        Assert.Empty(results);
        Assert.True(MediationManager.IsInitialize);
        Assert.Null(ads.Rewarded._callBack);
    }

    /// <summary>
    /// The one queued failure is used up by the load in Start, so the first request finds no ad and
    /// gets its false before ShowRewarded returns. The second follows with no frame between, and
    /// its true comes only once the ad has run its SHOW_SECONDS.
    /// </summary>
    [Fact]
    public void Rewarded_with_no_ad_loaded_toasts_reports_false_and_the_next_request_can_show()
    {
        using var host = TestHost.Create();
        var network = new StandInAdNetwork();
        network.FailNextLoads(AdFormat.Rewarded, 1);
        var ads = Start(host, network);
        var results = new List<bool>();

        ads.ShowRewarded(results.Add);
        Assert.Equal(new[] { false }, results);
        Assert.Equal(1, host.Log.CountContaining("Rewarded Ad not ready"));
        ads.ShowRewarded(results.Add);
        host.RunFor(Rewarded.SHOW_SECONDS + 0.1);
        Assert.Equal(new[] { false, true }, results);
    }

    /// <summary>
    /// Each wait counts from the failure before it, so the retries fall 2, 6 and 14 seconds after
    /// the start. The rows stop just before and just after each one: 1.9 and 2.1, 5.9 and 6.1, 13.9
    /// and 14.1. The fourth load succeeds and sets the count back to 0.
    /// </summary>
    [Fact]
    public void Interstitial_load_failures_back_off_2_4_8_seconds_and_a_success_resets_the_count()
    {
        using var host = TestHost.Create();
        var network = new StandInAdNetwork();
        network.FailNextLoads(AdFormat.Interstitial, 3);
        var inter = Start(host, network).Interstitials;
        Assert.Equal(1, network.Attempts[AdFormat.Interstitial]);
        Assert.Equal(1, inter._retryAttempt);

        // (seconds to run, loads attempted by then, retry count)
        foreach (var (seconds, attempts, retry) in new[] { (1.9, 1, 1), (0.2, 2, 2), (3.8, 2, 2), (0.2, 3, 3), (7.8, 3, 3), (0.2, 4, 0) })
        {
            host.RunFor(seconds);
            Assert.Equal(attempts, network.Attempts[AdFormat.Interstitial]);
            Assert.Equal(retry, inter._retryAttempt);
        }
        Assert.True(inter.IsReady);
        Assert.Equal(3, host.Log.CountContaining("Interstitial failed to load"));
    }

    /// <summary>
    /// The wait is 2 to the power of the attempt, held at 64: attempt 3 gives 8, attempt 6 gives
    /// 64, and attempt 9 stays at 64 instead of reaching 512.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(3, 8f)]
    [InlineData(6, 64f)]
    [InlineData(9, 64f)]
    public void Back_off_doubles_up_to_64_seconds(int attempt, float seconds) => Assert.Equal(seconds, Banner.BackoffSeconds(attempt));

    /// <summary>
    /// Failures at the start and at 2 seconds put the successful third load at 6 seconds, just
    /// inside the 6.1 run here. Unlike the interstitial, the banner leaves its retry count at 2
    /// after a success. Being loaded does not display it; only ShowBanner does.
    /// </summary>
    [Fact]
    public void Banner_load_failures_retry_on_game_time_and_keep_their_count_and_nothing_shows_it_unasked()
    {
        using var host = TestHost.Create();
        var network = new StandInAdNetwork();
        network.FailNextLoads(AdFormat.Banner, 2);
        var banner = Start(host, network).Banner;

        host.RunFor(2.1);
        Assert.Equal(2, network.Attempts[AdFormat.Banner]);
        host.RunFor(4.0);
        Assert.Equal(3, network.Attempts[AdFormat.Banner]);
        Assert.True(banner.IsLoaded);
        Assert.Equal(2, banner._retryAttempt);
        Assert.False(banner.IsDisplayed);

        MediationManager.Instance.ShowBanner(true);
        Assert.True(banner.IsDisplayed);
        MediationManager.Instance.ShowBanner(false);
        Assert.False(banner.IsDisplayed);
    }

    // the previous full-screen ad, seconds from its close to the return → a resume ad
    public static TheoryData<string, double, bool> ResumeCases => new()
    {
        { "interstitial", 5, false },
        { "rewarded", 5, false },
        { "interstitial", 31, true },
        { "none", 0.1, true },
    };

    /// <summary>
    /// The interval is 30 seconds, so a return 5 seconds after a close is skipped and one after 31
    /// seconds gets its ad. With no earlier ad there is nothing to wait for, and 0.1 seconds is
    /// enough.
    /// </summary>
    [Theory, MemberData(nameof(ResumeCases))]
    public void A_resume_ad_never_comes_sooner_than_the_interval_after_the_last_full_screen_ad(string previous, double after, bool shown)
    {
        using var host = TestHost.Create();
        var ads = Start(host, interval: 30, resume: true);
        new SceneObject("UserData").AddComponent<UserData>().IsPlay = true;
        var app = host.Runtime.Application;
        app.RaiseFocusChanged(true);  // the start's own focus gain uses up the start-up skip
        host.RunFor(1);
        if (previous == "interstitial") { ads.ShowInterstitials(true, null); host.RunFor(Interstitials.SHOW_SECONDS + 0.1); }
        if (previous == "rewarded") { ads.ShowRewarded(_ => { }); host.RunFor(Rewarded.SHOW_SECONDS + 0.1); }
        // Read after the earlier ad has run, because a resume ad raises this same counter and the
        // check below must see only that one.
        int opened = QX_Data.AFInterDisplayedTime;

        host.RunFor(after);
        app.RaiseFocusChanged(false);
        app.RaiseFocusChanged(true);
        host.RunFor(MediationManager.RESUME_CHECK_SECONDS + 0.1);

        // The run above ends shortly after the resume check, while a resume ad that opened is
        // still on screen.
        Assert.Equal(shown, MediationManager.IsShowingAds);
        Assert.Equal(opened + (shown ? 1 : 0), QX_Data.AFInterDisplayedTime);
        Assert.Equal(shown ? 0 : 1, host.Log.CountContaining("Resume ad skipped"));
    }

    /// <summary>
    /// Uses the game's real content instead of a test config, so a change to the shipped defaults
    /// shows up here.
    /// </summary>
    [Fact]
    public void Resume_ads_are_off_in_the_shipped_remote_defaults()
    {
        using var host = TestHost.Create(contentRoot: TestHost.GameContentRoot);
        Assert.False(QX_Data.GetBoolData(QX_Config.FIREBASE_RESUME_ADS));
        Assert.True(QX_Data.GetIntData(QX_Config.FIREBASE_ADS_INTER_TIME) > 0);
    }

    [Fact]
    public void Analytics_log_rotates_at_its_cap_and_keeps_one_old_file()
    {
        var dir = TestHost.NewTempDir();
        var path = Path.Combine(dir, FileAnalyticsSink.FILE_NAME);
        var sink = new FileAnalyticsSink(path, new Log { EchoToConsole = false }, maxBytes: 400);
        var p = new[] { new AnalyticsParameter("n", 1.0) };
        // The two-digit number gives each event name the same length, which lets the check below
        // cut exactly two characters after "event_".
        for (int i = 0; i < 40; i++) sink.Write("analytics", "event_" + i.ToString("00"), p);

        Assert.InRange(new FileInfo(path).Length, 1, 400);
        Assert.InRange(new FileInfo(sink.RotatedPath).Length, 1, 400);
        Assert.Equal(new[] { FileAnalyticsSink.FILE_NAME, FileAnalyticsSink.FILE_NAME + ".1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        var current = File.ReadAllLines(path);
        var old = File.ReadAllLines(sink.RotatedPath);
        Assert.Contains("event_39", current[^1]);
        // The two files hold the latest events without a gap.
        int firstOld = int.Parse(old[0].Split("event_")[1][..2]);
        // The old file continues straight into the current one, so together they hold every event
        // from the first old one to 39. If the old file began at event_30, the two would have to
        // hold 40 - 30 = 10 lines.
        Assert.Equal(40 - firstOld, old.Length + current.Length);
        Directory.Delete(dir, true);
    }
}

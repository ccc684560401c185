/*
 * Follows the app-open ad from load to close: when it may show, how it falls through its unit ids,
 * when it expires and how its paid impression reaches analytics. Each test builds a ConsentWorld,
 * sets load times or failures on its network before running frames, then compares the visible ad
 * panels with the manager's state and log. The loading screen matters throughout, since an ad that
 * arrives after loading is done is kept but not shown.
 */
using QorvexSDK;

namespace DollMakeover.Tests.Services;

public class AppOpenAdTests
{
    /// <summary>
    /// Counts the ad panels on screen by their label, text 68 of the test language table; a label
    /// that is inactive or disabled does not count.
    /// </summary>
    static int Panels(ConsentWorld w) => w.Runtime.Scenes.FindAll<Text>().Count(t => t.Content == "t68-l0" && t.IsActiveAndEnabled);

    /// <summary>
    /// The stored run count decides: it goes from 0 to 1 on a first run, where the ad is held back,
    /// and from 1 to 2 on the next, where it shows.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void With_first_open_off_the_first_run_never_shows_an_app_open_ad_and_the_second_may(int runsBefore, bool shown)
    {
        using var w = new ConsentWorld("allow", list: ConsentWorld.List(firstOpen: false), earlierRuns: runsBefore);
        w.Run(1);
        Assert.Equal(runsBefore + 1, w.Runtime.Prefs.GetInt(Configs.CURRENT_AOA, 0));
        Assert.Equal(shown ? 1 : 0, Panels(w));
        Assert.Equal(shown, w.AppOpen._isDisplayed);
    }

    [Fact]
    public void Closing_the_app_open_ad_ends_the_loading_screen_at_once()
    {
        using var w = new ConsentWorld("allow", earlierRuns: 1);
        w.Run(1);
        Assert.True(MediationManager.IsShowingAds);
        Assert.True(MediationManager.IsSkipResumeAds);
        // With the first second this makes SHOW_SECONDS + 0.55, just past the close of an ad that
        // opened about half a second in. Loading is not done yet at that point; it still needs the
        // FORCE_SECONDS run below.
        w.Run(AppOpenAdManager.SHOW_SECONDS - 0.5 + 0.05);
        Assert.Equal(0, Panels(w));
        Assert.False(w.Loading.IsLoadDone);
        w.Run(LoadingScreen.FORCE_SECONDS);
        Assert.True(w.Loading.IsLoadDone);
        Assert.Equal(1, w.Logged(" AOA: App open ad full screen content closed."));
    }

    /// <summary>
    /// The ad needs 3 seconds to load and loading is forced done at 0.5, so it arrives too late
    /// within the 3.5 seconds run.
    /// </summary>
    [Fact]
    public void An_ad_that_loads_after_the_loading_screen_is_done_is_not_shown()
    {
        using var w = new ConsentWorld("allow", earlierRuns: 1);
        w.Network.AppOpenLoadSeconds = 3f;
        w.Run(0.5);
        w.UI.ForceDoneLoad();
        w.Run(3);
        Assert.Equal(1, w.Logged(" AOA: Loading done, cancel AOA"));
        Assert.Equal(0, Panels(w));
        Assert.False(w.AppOpen._isDisplayed);
    }

    /// <summary>
    /// Ids 1 and 2 fail and the third loads, which makes three attempts and sets the index back to
    /// 0. FailUnit lasts, so once id 3 fails as well, the next load tries all three again: six
    /// attempts and 2 + 3 = 5 failures. It stops after the last id instead of going round again.
    /// </summary>
    [Fact]
    public void Failed_ids_fall_through_at_once_and_after_the_last_the_next_load_starts_from_the_first()
    {
        using var w = new ConsentWorld("allow", list: ConsentWorld.List(openAds: false));
        w.Network.AppOpenLoadSeconds = 0f;
        w.Network.FailUnit("desktop-app-open-1");
        w.Network.FailUnit("desktop-app-open-2");
        w.Run(0.1);
        Assert.Equal(3, w.Network.Attempts[AdFormat.AppOpen]);
        Assert.Equal(1, w.Logged("load sucess ads AOA with key index 2"));
        Assert.Equal(0, w.AppOpen._currentId);

        w.Network.FailUnit("desktop-app-open-3");
        w.AppOpen.LoadAppOpenAd();
        w.Run(0.1);
        Assert.Equal(6, w.Network.Attempts[AdFormat.AppOpen]);
        Assert.Equal(0, w.AppOpen._currentId);
        Assert.Null(w.AppOpen._appOpenAd);
        Assert.Equal(5, w.Logged("app open ad failed to load an ad with error : No fill"));
    }

    [Fact]
    public void An_ad_older_than_four_hours_is_not_shown_and_the_request_loads_a_new_one()
    {
        using var w = new ConsentWorld("allow", earlierRuns: 1);
        w.Network.AppOpenLoadSeconds = 1f;
        // Ending the loading first keeps the loaded ad unshown, so that it can grow old.
        w.UI.ForceDoneLoad();
        w.Run(1.1);
        var first = w.AppOpen._appOpenAd;
        Assert.NotNull(first);
        Assert.True(w.AppOpen.IsAdAvailable);

        // Age is measured on the settable clock, not on game time, so no frames need to run for
        // the four hours.
        w.Clock.Now = w.Clock.Now.AddHours(4).AddSeconds(1);
        Assert.False(w.AppOpen.IsAdAvailable);
        w.AppOpen.ShowAppOpenAd();
        Assert.True(first.IsDestroyed);
        w.Run(1.1);
        Assert.Equal(2, w.Network.Attempts[AdFormat.AppOpen]);
        Assert.NotSame(first, w.AppOpen._appOpenAd);
        Assert.True(w.AppOpen.IsAdAvailable);
        Assert.Equal(0, Panels(w));
    }

    /// <summary>
    /// The tries fall 2, 6 and 14 seconds after the payment. The answer comes at about 6.5, after
    /// the second has failed, and the event still waits for the third. The value arrives in
    /// millionths: 1500 becomes 0.0015.
    /// </summary>
    [Fact]
    public void An_impression_before_analytics_is_ready_is_retried_after_2_4_8_seconds_until_sent()
    {
        // The question is still open, so the analytics service is not ready until the answer comes.
        using var w = new ConsentWorld();
        w.Run(0.1);
        double paidAt = w.Runtime.Time.Time;
        w.AppOpen.OnAdPaid(new AppOpenAd("desktop-app-open-1"), 1500L, "USD");

        w.Run(2 + 4 + 0.5);
        w.Consent.SetAnswer(true);
        w.Run(0.1);
        Assert.True(FirebaseManager.IsReady);
        Assert.DoesNotContain(MediationManager.IMPRESSION_EVENT, w.Sink.Names);
        w.Run(8);

        var line = Assert.Single(w.Sink.Lines, l => l.Name == MediationManager.IMPRESSION_EVENT);
        Assert.Equal(paidAt + 14, line.Time, precision: 1);
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, line.Parameters.Select(p => p.Name));
        Assert.Equal("Admob", line.Parameters[0].Text);
        Assert.Equal("Open Ads", line.Parameters[3].Text);
        Assert.Equal(0.0015, line.Parameters[4].Number, precision: 6);
        Assert.Equal("USD", line.Parameters[5].Text);
    }
}

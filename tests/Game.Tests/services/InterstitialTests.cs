/*
 * Checks when an interstitial may open, what its caller is told and which counters and events it
 * leaves behind. A typical test builds a TestHost, puts a variable list in place through Start,
 * asks MediationManager for an ad and then runs the host's clock past SHOW_SECONDS so the ad
 * closes. Results are read from the callback list, the static IsShowingAds flag, the stored prefs,
 * the log and analytics.log in the host's data folder. Start has to come before a request, because
 * a manager that has not had its first step drops it.
 */
using System.Text.Json;
using DollMakeover.Tests.Foundation;
using QorvexSDK;

namespace DollMakeover.Tests.Services;

public class InterstitialTests
{
    /// <summary>
    /// The interval is written as quoted text although its type is NUMBER, since DefaultValue is a
    /// string in this list; List(30) yields "30" and "true".
    /// </summary>
    static string List(int interval, bool resume = true) =>
        "{\"_data\":[" +
        "{\"VariableName\":\"ads_interval\",\"Type\":\"NUMBER\",\"DefaultValue\":\"" + interval + "\"}," +
        "{\"VariableName\":\"resume_ads\",\"Type\":\"BOOLEAN\",\"DefaultValue\":\"" + (resume ? "true" : "false") + "\"}]}";

    /// <summary>
    /// Installs the list before the manager is first used, then takes one step so that it
    /// initialises. That step is also where the waits in the interval tests start from, so time
    /// added here would shift their limits.
    /// </summary>
    static MediationManager Start(TestHost host, int interval, bool resume = true)
    {
        RemoteConfigFixture.Install(List(interval, resume));
        var ads = MediationManager.Instance;
        host.Step();
        return ads;
    }

    // interval, seconds since initialisation, resume request → shown
    public static TheoryData<int, double, bool, bool> IntervalCases => new()
    {
        { 30, 29.0, false, false },
        { 30, 30.5, false, true },
        { 30, 1.0, true, true },
        { 0, 0.0, false, true },
    };

    /// <summary>
    /// With an interval of 30, a request after 29 s is refused and one after 30.5 s opens. A resume
    /// request opens after only 1 s because it bypasses the interval, and an interval of 0 lets a
    /// request through at once.
    /// </summary>
    [Theory, MemberData(nameof(IntervalCases))]
    public void Interstitial_before_the_interval_is_refused_silently_unless_it_is_a_resume(int interval, double wait, bool resume, bool shown)
    {
        using var host = TestHost.Create();
        var ads = Start(host, interval);
        host.RunFor(wait);
        var results = new List<bool>();

        ads.ShowInterstitials(resume, results.Add);
        host.Step();
        Assert.Equal(shown, MediationManager.IsShowingAds);
        // A refused request leaves no Text in the scene, so the lookup gives null and the same
        // assertion covers both outcomes.
        Assert.Equal(shown ? "Advertisement" : null, host.Runtime.Scenes.FindFirst<Text>()?.Content);
        host.RunFor(Interstitials.SHOW_SECONDS + 0.1);

        // A refusal does not call back with false; it does not call back at all, so callers cannot
        // wait on the callback. The log text in the next assertion must match the logged spelling
        // letter for letter.
        Assert.Equal(shown ? new[] { true } : Array.Empty<bool>(), results);
        Assert.Equal(shown ? 0 : 1, host.Log.CountContaining("Interstitial threshold not reacherd"));
        Assert.Equal(shown ? 1 : 0, host.Runtime.Prefs.GetInt("af_inters_displayed_times"));
        Assert.False(MediationManager.IsShowingAds);
    }

    /// <summary>
    /// The first ad opens at 11 s. After SHOW_SECONDS + 9 only about 9 s have passed since it
    /// closed, so a 10 s interval still refuses; 1.5 s later it is about 10.5 s and the request
    /// opens. Counted from the opening, the first wait would already be SHOW_SECONDS + 9.
    /// </summary>
    [Fact]
    public void Interval_counts_from_when_the_last_interstitial_closed()
    {
        using var host = TestHost.Create();
        var ads = Start(host, 10);
        host.RunFor(11);
        ads.ShowInterstitials(false, null);
        host.RunFor(Interstitials.SHOW_SECONDS + 9);
        var results = new List<bool>();

        ads.ShowInterstitials(false, results.Add);
        // Exactly one refusal also proves that the request at 11 s was accepted.
        Assert.Equal(1, host.Log.CountContaining("Interstitial threshold not reacherd"));
        host.RunFor(1.5);
        ads.ShowInterstitials(false, results.Add);
        host.RunFor(Interstitials.SHOW_SECONDS + 0.1);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void Request_while_a_full_screen_ad_is_on_reports_false_at_once_and_the_first_still_closes()
    {
        using var host = TestHost.Create();
        var ads = Start(host, 0);
        var first = new List<bool>();
        var second = new List<bool>();
        ads.ShowInterstitials(false, first.Add);
        host.Step();

        // No step follows before the assertion, so the false has to arrive inside the call itself,
        // unlike an interval refusal, which stays silent.
        ads.ShowInterstitials(false, second.Add);
        Assert.Equal(new[] { false }, second);
        Assert.True(host.Log.Contains("Interstitial Ad not ready"));

        host.RunFor(Interstitials.SHOW_SECONDS + 0.1);
        Assert.Equal(new[] { true }, first);
        // The rejected request must not raise the stored count; only the ad that opened does.
        Assert.Equal(1, host.Runtime.Prefs.GetInt("af_inters_displayed_times"));
    }

    // count already persisted → milestone event sent by the next opened interstitial
    public static TheoryData<int, string> CountCases => new()
    {
        { 4, "af_inters_displayed_5_times" },
        { 5, null },
        { 9, "af_inters_displayed_10_times" },
        { 14, "af_inters_displayed_15_times" },
        { 15, null },
    };

    /// <summary>
    /// The stored count is seeded so that the ad opened here is number before + 1: 4 makes it the
    /// fifth and sends the 5 event, while 5 makes it the sixth and sends none.
    /// </summary>
    [Theory, MemberData(nameof(CountCases))]
    public void Opened_interstitial_count_sends_its_milestone_only_at_5_10_and_15(int before, string expected)
    {
        using var host = TestHost.Create();
        host.Runtime.Prefs.SetInt("af_inters_displayed_times", before);
        var ads = Start(host, 0);
        ads.ShowInterstitials(false, null);
        host.RunFor(Interstitials.SHOW_SECONDS + 0.1);

        Assert.Equal(before + 1, QX_Data.AFInterDisplayedTime);
        // The plain af_inters_displayed event does not contain "_times", so this search counts
        // milestone events only.
        Assert.Equal(expected == null ? 0 : 1, host.Log.CountContaining("_times"));
        if (expected != null) Assert.True(host.Log.Contains("af_sendEvent " + expected));
    }

    // skip flag before the return, "resume_ads", player has pressed play → resume interstitial shown
    public static TheoryData<bool, bool, bool, bool> ResumeCases => new()
    {
        { false, true, true, true },
        { true, true, true, false },
        { false, false, true, false },
        { false, true, false, false },
    };

    /// <summary>
    /// The interval of 600 s is far from over, so an ad seen here can only have come through the
    /// resume path. Of the four rows, only the one with no skip, the flag on and play pressed shows
    /// it.
    /// </summary>
    [Theory, MemberData(nameof(ResumeCases))]
    public void Returning_to_the_app_shows_a_resume_ad_only_when_allowed_and_clears_the_skip(bool skip, bool flag, bool played, bool shown)
    {
        using var host = TestHost.Create();
        Start(host, 600, flag);
        UserData.Instance.IsPlay = played;
        host.Runtime.Application.RaiseFocusChanged(true); // the focus gain at start consumes the start-up skip
        host.RunFor(0.6);
        Assert.False(MediationManager.IsShowingAds);

        // Set after the start-up focus gain has been handled; set earlier, that gain would use it
        // up and the return below would not be skipped.
        MediationManager.IsSkipResumeAds = skip;
        host.Runtime.Application.RaiseFocusChanged(false);
        host.Runtime.Application.RaiseFocusChanged(true);
        // The check after a return is delayed: nothing shows at 0.4 s, and the ad is up by 0.6 s.
        host.RunFor(0.4);
        Assert.False(MediationManager.IsShowingAds);
        host.RunFor(0.2);

        Assert.Equal(shown, MediationManager.IsShowingAds);
        Assert.False(MediationManager.IsSkipResumeAds);
    }

    [Fact]
    public void Impression_is_written_as_ad_impression_with_its_parameters_in_order()
    {
        using var host = TestHost.Create();
        var ads = Start(host, 0);
        ads.ShowInterstitials(false, null);
        host.Step();

        // Single throws on no match and on a second one, so this also proves that the impression
        // is written exactly once.
        var line = File.ReadAllLines(Path.Combine(host.DataDir, "analytics.log"))
            .Single(l => l.Contains("\"event\":\"ad_impression\""));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("analytics", doc.RootElement.GetProperty("channel").GetString());
        var names = doc.RootElement.GetProperty("params").EnumerateObject().Select(p => p.Name).ToArray();
        // EnumerateObject walks properties in the order they stand in the text, which makes this a
        // check of order as well as of names.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "currency", "value" }, names);
        var p = doc.RootElement.GetProperty("params");
        Assert.Equal("ironSource", p.GetProperty("ad_platform").GetString());
        Assert.Equal("interstitial", p.GetProperty("ad_format").GetString());
        Assert.Equal("USD", p.GetProperty("currency").GetString());
        Assert.Equal(JsonValueKind.Number, p.GetProperty("value").ValueKind);
    }

    /// <summary>
    /// The log file may not exist until something is written, so a missing file counts as zero
    /// impressions instead of throwing.
    /// </summary>
    static int ImpressionLines(TestHost host)
    {
        var path = Path.Combine(host.DataDir, "analytics.log");
        return File.Exists(path) ? File.ReadAllLines(path).Count(l => l.Contains("\"event\":\"ad_impression\"")) : 0;
    }

    /// <summary>
    /// No variable list is installed, so ads_interval reads 0 and the request is not held back.
    /// After one step the manager already takes requests while analytics is not ready, which is the
    /// gap this test needs.
    /// </summary>
    [Fact]
    public void Impression_before_the_analytics_service_is_ready_is_held_and_sent_once_when_it_is()
    {
        using var host = TestHost.Create();
        var ads = MediationManager.Instance;
        host.Step();
        Assert.False(FirebaseManager.IsReady);

        ads.ShowInterstitials(false, null);
        Assert.True(MediationManager.IsShowingAds);
        Assert.Equal(0, ImpressionLines(host));

        host.Step();
        Assert.True(FirebaseManager.IsReady);
        Assert.Equal(1, ImpressionLines(host));
        // A further second of frames would show a second copy if the held impression were sent
        // again.
        host.RunFor(1);
        Assert.Equal(1, ImpressionLines(host));
    }

    [Fact]
    public void Request_before_initialisation_is_dropped_without_calling_back()
    {
        using var host = TestHost.Create();
        RemoteConfigFixture.Install(List(0));
        var results = new List<bool>();
        // There is deliberately no step between creating the manager and asking. The long run
        // afterwards lets it initialise, so a request that was merely postponed would open, report
        // and fail the checks below.
        MediationManager.Instance.ShowInterstitials(false, results.Add);
        host.RunFor(Interstitials.SHOW_SECONDS + 0.5);
        Assert.Empty(results);
        Assert.False(MediationManager.IsShowingAds);
        Assert.Equal(0, QX_Data.AFInterDisplayedTime);
    }
}

/*
 * Follows values from remote_config.json into Prefs, and events from SDKManager into
 * analytics.log. A test writes the override file first and then calls StartServices, whose single
 * step does the fetch and makes analytics ready. The fetch caches a value for each listed
 * variable, taken from the file if it has the right type and from the list if not. The later tests
 * cover a sink that cannot write, play-time milestones, and a start that fails its dependency
 * check, which leaves events queued.
 */
using System.Text.Json;
using DollMakeover.Tests.Foundation;
using QorvexSDK;

namespace DollMakeover.Tests.Services;

public class RemoteConfigAndAnalyticsTests
{
    const string List =
        "{\"_data\":[" +
        "{\"VariableName\":\"enable_rating\",\"Type\":\"BOOLEAN\",\"DefaultValue\":\"TRUE\"}," +
        "{\"VariableName\":\"resume_ads\",\"Type\":\"BOOLEAN\",\"DefaultValue\":\"false\"}," +
        "{\"VariableName\":\"ads_interval\",\"Type\":\"NUMBER\",\"DefaultValue\":\"45\"}," +
        "{\"VariableName\":\"store_link\",\"Type\":\"STRING\",\"DefaultValue\":\"market://x\"}" +
        "]}";

    /// <summary>
    /// Must run before StartServices, because the file is read during the step taken there.
    /// </summary>
    static void Override(TestHost host, string json) => File.WriteAllText(Path.Combine(host.DataDir, "remote_config.json"), json);

    static void StartServices(TestHost host)
    {
        RemoteConfigFixture.Install(List);
        host.Step();
    }

    /// <summary>
    /// Values may come as JSON of their own type or as text, as with "TRUE" for a boolean. Booleans
    /// end up in Prefs as 0 or 1.
    /// </summary>
    [Fact]
    public void Override_file_flips_flags_and_the_values_are_cached_under_their_names()
    {
        using var host = TestHost.Create();
        Override(host, "{\"enable_rating\": false, \"resume_ads\": \"TRUE\", \"ads_interval\": 12, \"store_link\": \"https://y\"}");
        StartServices(host);

        Assert.False(QX_Data.GetBoolData("enable_rating"));
        Assert.True(QX_Data.GetBoolData("resume_ads"));
        Assert.Equal(12, QX_Data.GetIntData("ads_interval"));
        Assert.Equal("https://y", QX_Data.GetStringData("store_link"));
        var prefs = host.Runtime.Prefs;
        // The fallback of -1 separates a cached 0 from a key that was never written, which would
        // also read as 0 by default.
        Assert.Equal(0, prefs.GetInt("enable_rating", -1));
        Assert.Equal(1, prefs.GetInt("resume_ads", -1));
        Assert.Equal(12, prefs.GetInt("ads_interval", -1));
        Assert.Equal("https://y", prefs.GetString("store_link", null));
        Assert.True(host.Log.Contains("====> Qorvex SDK: Remote Config fetch success! variable: enable_rating, value: False, type Boolean"));
        Assert.True(host.Log.Contains("====> Qorvex SDK: Remote Config fetch success! variable: store_link, value: https://y, type String"));
    }

    /// <summary>
    /// A key left out of the file does not keep its earlier stored value: the old 3 is overwritten
    /// with the list's 45.
    /// </summary>
    [Fact]
    public void Keys_missing_from_the_override_file_are_cached_as_the_list_defaults()
    {
        using var host = TestHost.Create();
        host.Runtime.Prefs.SetInt("ads_interval", 3); // a value from an older file
        Override(host, "{\"resume_ads\": true}");
        StartServices(host);

        Assert.Equal(45, host.Runtime.Prefs.GetInt("ads_interval", -1));
        Assert.Equal(1, host.Runtime.Prefs.GetInt("enable_rating", -1));
        Assert.True(QX_Data.GetBoolData("resume_ads"));
    }

    // service value → cached int (truncated toward zero; beyond int reads as the smallest int)
    public static TheoryData<string, int> NumberCases => new()
    {
        { "7.9", 7 },
        { "-7.9", -7 },
        { "\"30\"", 30 },
        { "1e300", int.MinValue },
    };

    [Theory, MemberData(nameof(NumberCases))]
    public void Number_values_are_truncated_toward_zero_when_cached(string json, int expected)
    {
        using var host = TestHost.Create();
        // The case text is inserted as raw JSON, so 7.9 arrives as a number while the quoted "30"
        // arrives as a string that must be parsed.
        Override(host, "{\"ads_interval\": " + json + "}");
        StartServices(host);
        Assert.Equal(expected, QX_Data.GetIntData("ads_interval"));
    }

    // a value of the wrong type for the variable → what is cached, and the one line saying it was rejected
    public static TheoryData<string, string, string> WrongTypes => new()
    {
        { "{\"ads_interval\": true}", "ads_interval", "variable: ads_interval, value: true is not of type Number; kept the default 45" },
        { "{\"ads_interval\": \"soon\"}", "ads_interval", "variable: ads_interval, value: soon is not of type Number; kept the default 45" },
        { "{\"enable_rating\": [1]}", "enable_rating", "variable: enable_rating, value: [1] is not of type Boolean; kept the default True" },
        { "{\"enable_rating\": null}", "enable_rating", "variable: enable_rating, value: null is not of type Boolean; kept the default True" },
    };

    /// <summary>
    /// A rejected value costs only its own variable. store_link is not in the file at all, yet its
    /// default is cached and logged as a success, so that line shows that the rest of the list was
    /// still handled.
    /// </summary>
    [Theory, MemberData(nameof(WrongTypes))]
    public void A_remote_value_of_the_wrong_type_is_logged_as_rejected_not_as_a_success(string json, string variable, string line)
    {
        using var host = TestHost.Create();
        Override(host, json);
        StartServices(host);

        Assert.Equal(1, host.Log.CountContaining("Remote Config value rejected! " + line));
        // The comma ends the variable name in the search text, so a longer name with the same
        // beginning would not be counted.
        Assert.Equal(0, host.Log.CountContaining("fetch success! variable: " + variable + ","));
        Assert.Equal(1, host.Log.CountContaining("fetch success! variable: store_link,"));
    }

    /// <summary>
    /// The first text is not JSON at all, while the second is valid JSON but an array rather than
    /// an object. Both count as a failed fetch, after which the defaults are still written to
    /// Prefs.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void Unreadable_override_file_is_a_logged_failed_fetch_and_the_list_defaults_are_cached(string content)
    {
        using var host = TestHost.Create();
        Override(host, content);
        StartServices(host);

        Assert.True(host.Log.Contains("====> Qorvex SDK: Fetch failed for unknown reason"));
        Assert.True(host.Log.Contains("====> Qorvex SDK: ==========> Get Remote Config"));
        Assert.Equal(45, host.Runtime.Prefs.GetInt("ads_interval", -1));
        Assert.True(QX_Data.GetBoolData("enable_rating"));
    }

    /// <summary>
    /// Parses each line by itself, so a line that is not complete JSON fails the test. Clone gives
    /// an element that does not depend on its JsonDocument, which is not kept.
    /// </summary>
    static JsonElement[] Lines(TestHost host)
        => File.ReadAllLines(Path.Combine(host.DataDir, "analytics.log")).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    /// <summary>
    /// AddTrackingEvent writes to the analytics channel and PushAFEvent to attribution, in call
    /// order within one file. An event without parameters still has an empty params object.
    /// </summary>
    [Fact]
    public void Each_event_is_one_json_line_on_its_channel()
    {
        using var host = TestHost.Create();
        StartServices(host);
        SDKManager.AddTrackingEvent("completed_wash");
        SDKManager.PushAFEvent("af_inters_displayed");

        var lines = Lines(host);
        Assert.Equal(new[] { ("analytics", "completed_wash"), ("attribution", "af_inters_displayed") },
            lines.Select(l => (l.GetProperty("channel").GetString(), l.GetProperty("event").GetString())).ToArray());
        Assert.Empty(lines[0].GetProperty("params").EnumerateObject());
        Assert.Equal(1, host.Log.CountContaining("LogEvent completed_wash"));
    }

    [Fact]
    public void Failing_sink_logs_once_keeps_the_game_going_and_writes_again_once_it_can()
    {
        using var host = TestHost.Create();
        // An ordinary file takes the place of the log's parent folder, so the path cannot be
        // created or opened until the file is removed.
        var blocker = Path.Combine(host.DataDir, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        var path = Path.Combine(blocker, "analytics.log");
        host.Runtime.SetService<IAnalyticsSink>(new FileAnalyticsSink(path, host.Log));
        StartServices(host);

        SDKManager.AddTrackingEvent("completed_wash");
        SDKManager.PushAFEvent("af_inters_displayed");
        SDKManager.AddTrackingEvent("completed_gel");

        // Three events fail but only one complaint is logged, so a lasting fault does not flood
        // the log. The normal LogEvent line still appears for the third event.
        Assert.Equal(1, host.Log.CountContaining("analytics events cannot be written"));
        Assert.Equal(1, host.Log.CountContaining("LogEvent completed_gel"));
        Assert.Equal(0, host.Log.ExceptionCount);

        // With the blocker gone, the next event must create the folder and write, which shows that
        // the sink tries again after a failure instead of switching itself off.
        File.Delete(blocker);
        SDKManager.AddTrackingEvent("completed_acne");
        Assert.Contains("\"event\":\"completed_acne\"", File.ReadAllText(path));
    }

    public static TheoryData<int, string> MilestoneCases => new()
    {
        { 2, "session_2m" }, { 5, "session_5m" }, { 30, "session_30m" },
    };

    /// <summary>
    /// For 2 minutes the checks fall at about 119 s with no event, 121 s with one, and 181 s with
    /// still one, so the milestone neither comes early nor repeats.
    /// </summary>
    [Theory, MemberData(nameof(MilestoneCases))]
    public void Play_time_milestone_is_sent_once_after_its_minutes_of_game_time(int minutes, string name)
    {
        using var host = TestHost.Create();
        StartServices(host);
        host.Runtime.RunFor(minutes * 60 - 1, 0.25f);
        Assert.Equal(0, host.Log.CountContaining("LogEvent " + name));
        host.Runtime.RunFor(2, 0.25f);
        Assert.Equal(1, host.Log.CountContaining("LogEvent " + name));
        host.Runtime.RunFor(60, 0.25f);
        Assert.Equal(1, host.Log.CountContaining("LogEvent " + name));
    }

    /// <summary>
    /// The 200 s at a time scale of 0 add nothing. Counting therefore stands near 119 s at the
    /// first check and 121 s at the second; by unscaled time the 120 s limit would have passed long
    /// before.
    /// </summary>
    [Fact]
    public void Paused_game_time_does_not_count_towards_a_milestone()
    {
        using var host = TestHost.Create();
        StartServices(host);
        host.Runtime.Time.TimeScale = 0f;
        host.Runtime.RunFor(200, 0.25f);
        host.Runtime.Time.TimeScale = 1f;
        host.Runtime.RunFor(119, 0.25f);
        Assert.Equal(0, host.Log.CountContaining("LogEvent session_2m"));
        host.Runtime.RunFor(2, 0.25f);
        Assert.Equal(1, host.Log.CountContaining("LogEvent session_2m"));
    }
}

/// <summary>
/// Uses a dependency check that reports a problem to show that analytics then stays unready,
/// holding events in order and writing nothing.
/// </summary>
public class ServiceStartTests
{
    /// <summary>
    /// The returned text is the reason that appears at the end of the logged error, so the
    /// assertion on that line depends on it.
    /// </summary>
    sealed class Unavailable : IServiceDependencyCheck { public string Check() => "MissingDependency"; }

    [Fact]
    public void Failed_dependency_check_keeps_events_queued_in_order_and_starts_no_milestones()
    {
        using var host = TestHost.Create();
        // Registered before FirebaseManager.Instance is first used, so that the start-up check
        // meets this result.
        host.Runtime.SetService<IServiceDependencyCheck>(new Unavailable());
        var fm = FirebaseManager.Instance;
        SDKManager.AddTrackingEvent("completed_wash");
        SDKManager.AddTrackingEvent("completed_gel");
        // Runs just past the 120 s of the first milestone. The queue must still hold exactly the
        // two events, so the milestone was not even queued.
        host.Runtime.RunFor(121, 0.25f);

        Assert.False(FirebaseManager.IsReady);
        Assert.Equal(new[] { "completed_wash", "completed_gel" }, fm.QueuedEvents);
        Assert.Equal(1, host.Log.CountContaining("Could not resolve all service dependencies: MissingDependency"));
        Assert.Equal(0, host.Log.CountContaining("LogEvent "));
        Assert.False(File.Exists(Path.Combine(host.DataDir, "analytics.log")));
    }
}

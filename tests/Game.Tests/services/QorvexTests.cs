/*
 * Checks how QX_Data answers for named variables, along with the SDK's log prefix, text-to-boolean
 * rule, events and stored interstitial count. A reader first finds the variable in the installed
 * list, then prefers a value stored in Prefs under the same name, and falls back on the list's
 * default. Tests that need a list install it after creating the host, and most outcomes are read
 * back from Prefs or the host's log.
 */
using DollMakeover.Tests.Foundation;
using QorvexSDK;

namespace DollMakeover.Tests.Services;

public class QorvexTests
{
    /// <summary>
    /// Holds the awkward entries on purpose: upper-case TRUE, a Type given as a number, a NUMBER
    /// that is not whole, ads_interval twice and a type that the readers do not accept.
    /// </summary>
    const string List =
        "{\"_data\":[" +
        "{\"VariableName\":\"enable_rating\",\"Type\":\"BOOLEAN\",\"DefaultValue\":\"TRUE\"}," +
        "{\"VariableName\":\"resume_ads\",\"Type\":1,\"DefaultValue\":\"false\"}," +
        "{\"VariableName\":\"ads_interval\",\"Type\":\"NUMBER\",\"DefaultValue\":\"45\"}," +
        "{\"VariableName\":\"broken_number\",\"Type\":\"NUMBER\",\"DefaultValue\":\"4.5\"}," +
        "{\"VariableName\":\"store_link\",\"Type\":\"STRING\",\"DefaultValue\":\"market://x\"}," +
        "{\"VariableName\":\"ads_interval\",\"Type\":\"NUMBER\",\"DefaultValue\":\"999\"}," +
        "{\"VariableName\":\"bad_type\",\"Type\":\"DATE\",\"DefaultValue\":\"x\"}" +
        "]}";

    /// <summary>
    /// Each stored value differs from its list default, for example 7 against 45 and 0 against
    /// TRUE, so the second group passes only if Prefs win. Booleans are stored as the integers 0
    /// and 1.
    /// </summary>
    [Fact]
    public void Readers_give_list_defaults_until_a_value_is_cached_under_the_variable_name()
    {
        using var host = TestHost.Create();
        RemoteConfigFixture.Install(List);

        Assert.True(QX_Data.GetBoolData("enable_rating"));
        Assert.False(QX_Data.GetBoolData("resume_ads"));
        Assert.Equal(45, QX_Data.GetIntData("ads_interval")); // first match wins
        Assert.Equal("market://x", QX_Data.GetStringData("store_link"));

        var prefs = host.Runtime.Prefs;
        prefs.SetInt("enable_rating", 0);
        prefs.SetInt("resume_ads", 1);
        prefs.SetInt("ads_interval", 7);
        prefs.SetString("store_link", "");

        Assert.False(QX_Data.GetBoolData("enable_rating"));
        Assert.True(QX_Data.GetBoolData("resume_ads"));
        Assert.Equal(7, QX_Data.GetIntData("ads_interval"));
        Assert.Equal("", QX_Data.GetStringData("store_link"));
    }

    /// <summary>
    /// Names are matched with regard to case, so Enable_Rating is unknown although enable_rating
    /// exists. An entry whose type is not accepted is reported as not found too, and reading does
    /// not create a key.
    /// </summary>
    [Fact]
    public void Unknown_variable_logs_the_warning_and_reads_false_zero_none_without_touching_the_store()
    {
        using var host = TestHost.Create();
        RemoteConfigFixture.Install(List);

        Assert.False(QX_Data.GetBoolData("Enable_Rating"));
        Assert.Equal(0, QX_Data.GetIntData("bad_type"));
        Assert.Null(QX_Data.GetStringData("nothing"));

        Assert.True(host.Log.Contains("====> Qorvex SDK: Fetching Remote Config Data Key Enable_Rating not found!"));
        Assert.True(host.Log.Contains("Fetching Remote Config Data Key bad_type not found!"));
        Assert.False(host.Runtime.Prefs.HasKey("Enable_Rating"));
        Assert.False(host.Runtime.Prefs.HasKey("nothing"));
    }

    [Fact]
    public void Missing_variable_list_makes_every_reader_answer_the_safe_default()
    {
        using var host = TestHost.Create();
        // A stored 1 is not enough: without a list the variable is unknown, so the reader still
        // answers false.
        host.Runtime.Prefs.SetInt("enable_rating", 1);
        Assert.False(QX_Data.GetBoolData("enable_rating"));
        Assert.Equal(0, QX_Data.GetIntData("ads_interval"));
        host.Step();
        Assert.True(host.Log.Contains("====> Qorvex SDK: Remote Config not set"));
    }

    /// <summary>
    /// The default 4.5 is not rounded or cut to 4; it reads 0 with a log line. Fetched numbers
    /// follow a different rule and are truncated.
    /// </summary>
    [Fact]
    public void Default_that_is_not_an_integer_is_a_logged_content_error_reading_0()
    {
        using var host = TestHost.Create();
        RemoteConfigFixture.Install(List);
        Assert.Equal(0, QX_Data.GetIntData("broken_number"));
        Assert.True(host.Log.Contains("broken_number is not an integer"));
    }

    /// <summary>
    /// Assert and Exception have no level of their own here and both arrive as Error.
    /// </summary>
    [Theory]
    [InlineData(QorvexSDK.LogType.Warning, LogLevel.Warning)]
    [InlineData(QorvexSDK.LogType.Log, LogLevel.Info)]
    [InlineData(QorvexSDK.LogType.Error, LogLevel.Error)]
    [InlineData(QorvexSDK.LogType.Assert, LogLevel.Error)]
    [InlineData(QorvexSDK.LogType.Exception, LogLevel.Error)]
    public void Sdk_log_lines_carry_the_prefix_and_their_level(QorvexSDK.LogType type, LogLevel expected)
    {
        using var host = TestHost.Create();
        var seen = new List<(LogLevel, string)>();
        // The sink is added after the host is created, so it sees only later lines, and
        // Assert.Single then proves that one call logs one line.
        host.Log.AddSink((l, m) => seen.Add((l, m)));
        QX_Utils.Log("hello", type);
        Assert.Equal((expected, "====> Qorvex SDK: hello"), Assert.Single(seen));
    }

    /// <summary>
    /// Only case is ignored. Spaces are not trimmed, "1" is not accepted, and null gives false
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TrUe", true)]
    [InlineData("1", false)]
    [InlineData("true ", false)]
    [InlineData(null, false)]
    public void Text_reads_true_only_for_the_word_true_in_any_case(string input, bool expected)
    {
        using var host = TestHost.Create();
        Assert.Equal(expected, QX_Utils.StringToBool(input));
    }

    [Fact]
    public void Events_reach_the_log_with_their_names()
    {
        using var host = TestHost.Create();
        SDKManager.PushAFEvent("af_inters_displayed");
        SDKManager.AddTrackingEvent("completed_wash");
        SDKManager.AddTrackingEvent("");

        Assert.True(host.Log.Contains("====> Qorvex SDK: af_sendEvent af_inters_displayed"));
        Assert.True(host.Log.Contains("completed_wash"));
        Assert.Equal(0, host.Log.ExceptionCount);
    }

    /// <summary>
    /// Each += reads the stored value and writes it back, so two of them on a fresh store must
    /// leave 2 under the key.
    /// </summary>
    [Fact]
    public void Interstitial_count_persists_under_its_key()
    {
        using var host = TestHost.Create();
        QX_Data.AFInterDisplayedTime += 1;
        QX_Data.AFInterDisplayedTime += 1;
        Assert.Equal(2, host.Runtime.Prefs.GetInt("af_inters_displayed_times"));
    }
}

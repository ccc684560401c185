/*
 * Covers the text lookup in Localization and the LanguageEvent registry that announces language
 * changes. Table generates a JSON table whose texts spell out their own entry and language, so a
 * wrong index shows up in the result. Launch creates a host, a registry and a Localization and
 * steps once, after which the table can be read. The tests then cover id limits, the stored
 * language, the order and failure of listeners, a missing registry, and damaged or unreadable
 * tables.
 */
namespace DollMakeover.Tests.Foundation;

public class LocalizationTests
{
    /// <summary>40 entries of five languages: entry i in language l reads "t{i}-l{l}".</summary>
    static string Table(int entries = 40) =>
        "{\"languageData\":[" + string.Join(",", Enumerable.Range(0, entries).Select(i =>
            $"{{\"textId\":{i},\"stringData\":[" + string.Join(",", Enumerable.Range(0, 5).Select(l => $"\"t{i}-l{l}\"")) + "]}")) + "]}";

    /// <summary>
    /// The JSON is set on a template before instantiating, so the copy has it from creation. The
    /// table itself is parsed only when the host steps.
    /// </summary>
    static Localization Create(string json)
    {
        var template = SceneObject.CreateTemplate("Localization");
        template.AddComponent<Localization>()._localizeData = new TextAsset(json);
        return SceneObject.Instantiate(template).GetComponent<Localization>();
    }

    /// <summary>
    /// A null json selects the generated table, and a null storedLanguage leaves the preference
    /// unset so that language 0 applies.
    /// </summary>
    static (TestHost host, Localization loc) Launch(string json = null, int? storedLanguage = null)
    {
        var host = TestHost.Create();
        new SceneObject("LanguageEvent").AddComponent<LanguageEvent>();
        // Stored before Localization is created, as a choice left by an earlier session would be.
        if (storedLanguage is int l) UserData.LanguageId = l;
        var loc = Create(json ?? Table());
        // Without this step each lookup would still return the empty string.
        host.Step();
        return (host, loc);
    }

    /// <summary>
    /// Valid ids are 0 to 39, so 40 is the first one past the end. Negative and huge ids must give
    /// the empty string too, without throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "t0-l0")]
    [InlineData(39, "t39-l0")]
    [InlineData(40, "")]
    [InlineData(-1, "")]
    [InlineData(int.MaxValue, "")]
    public void Text_ids_past_the_table_give_the_empty_string(int id, string expected)
    {
        var (host, loc) = Launch();
        using (host) Assert.Equal(expected, loc.GetStr(id));
    }

    [Fact]
    public void Table_is_not_read_before_the_first_frame()
    {
        using var host = TestHost.Create();
        var loc = Create(Table());
        // Id 3 is in the table, so the empty result can only mean that the table has not been
        // loaded yet.
        Assert.Equal("", loc.GetStr(3));
        host.Step();
        Assert.Equal("t3-l0", loc.GetStr(3));
    }

    [Fact]
    public void Stored_language_is_used_from_the_start()
    {
        var (host, loc) = Launch(storedLanguage: 2);
        using (host) Assert.Equal("t7-l2", loc.GetStr(7));
    }

    [Fact]
    public void Changing_language_stores_it_and_tells_every_listener_in_order()
    {
        var (host, loc) = Launch();
        using var _ = host;
        var heard = new List<string>();
        // The callbacks look up a text while the broadcast runs. Hearing "t1-l3" therefore proves
        // that the new language is in force before the first listener is called.
        LanguageEvent.StartListening("change_lang", () => heard.Add("first " + loc.GetStr(1)));
        LanguageEvent.StartListening("change_lang", () => heard.Add("second " + loc.GetStr(1)));

        loc.ChangeLanguage(3);

        Assert.Equal(new[] { "first t1-l3", "second t1-l3" }, heard);
        Assert.Equal(3, UserData.LanguageId);
        // Reads the raw preference as well, so the value is known to be stored and not just held
        // by UserData.
        Assert.Equal(3, host.Runtime.Prefs.GetInt("languageId"));
    }

    [Fact]
    public void A_failing_listener_does_not_keep_the_others_from_hearing()
    {
        var (host, loc) = Launch();
        using var _ = host;
        int heard = 0;
        // Registered before the counting listener, so its exception comes first and would cut off
        // the other one if it were not caught.
        LanguageEvent.StartListening("change_lang", () => throw new InvalidOperationException("broken text"));
        LanguageEvent.StartListening("change_lang", () => heard++);

        loc.ChangeLanguage(1);

        Assert.Equal(1, heard);
        Assert.True(host.Log.Contains("broken text"));
    }

    [Fact]
    public void Stopped_listener_hears_nothing_and_unknown_events_do_nothing()
    {
        var (host, loc) = Launch();
        using var _ = host;
        int heard = 0;
        // Kept in a variable because removal needs an equal delegate, and a second lambda with the
        // same body would not match.
        Action listener = () => heard++;
        LanguageEvent.StartListening("change_lang", listener);
        LanguageEvent.StopListening("change_lang", listener);
        loc.ChangeLanguage(4);
        LanguageEvent.TriggerEvent("nobody_listens");

        Assert.Equal(0, heard);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Without_a_registry_in_the_scene_each_lookup_logs_the_error_and_nothing_is_called()
    {
        using var host = TestHost.Create();
        int heard = 0;
        LanguageEvent.StartListening("change_lang", () => heard++);
        LanguageEvent.TriggerEvent("change_lang");
        LanguageEvent.StopListening("change_lang", () => heard++);

        Assert.Equal(0, heard);
        // Three calls ran without a registry, but two messages are expected, so one of them stays
        // silent.
        Assert.Equal(2, host.Log.CountContaining("There needs to be one active EventManger script on a GameObject in your scene."));

        // A registry that appears later is found by the next lookup.
        new SceneObject("LanguageEvent").AddComponent<LanguageEvent>();
        LanguageEvent.StartListening("change_lang", () => heard++);
        LanguageEvent.TriggerEvent("change_lang");
        // The count is 1 and not 2 because the listener offered before the registry existed was
        // not kept for later.
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Malformed_entries_keep_the_positions_of_the_ones_after_them()
    {
        // Entry 1 is a number and entry 2 has no strings, yet both must hold their place, or entry
        // 3 would move down and ids would point at the wrong texts.
        var json = "{\"languageData\":[{\"textId\":0,\"stringData\":[\"a\"]},7,{\"textId\":2},{\"textId\":3,\"stringData\":[\"d\",null]}]}";
        var (host, loc) = Launch(json, storedLanguage: 1);
        using var _ = host;

        // Language 1 lies past the single string of entry 0, which still gives "a". In entry 3
        // that language is present but null, which gives the empty string.
        Assert.Equal(new[] { "a", "", "", "" }, Enumerable.Range(0, 4).Select(loc.GetStr));
        // No broadcast is needed for a lookup, since GetStr uses the language in force at the time
        // of the call.
        UserData.LanguageId = 0;
        Assert.Equal("d", loc.GetStr(3));
    }

    /// <summary>
    /// The cases are text that is not JSON, valid JSON with an object where the list belongs, and
    /// an empty asset.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"languageData\":{}}")]
    [InlineData("")]
    public void Unreadable_table_leaves_every_text_empty_and_logs(string json)
    {
        var (host, loc) = Launch(json);
        using var _ = host;
        Assert.Equal("", loc.GetStr(0));
        Assert.Equal(0, loc.EntryCount);
        Assert.True(host.Log.ErrorCount > 0);
        // The failure is reported as an error message and does not escape as an exception from the
        // frame.
        Assert.Equal(0, host.Log.ExceptionCount);
    }
}

/*
 * Checks that text labels follow the language table from the first load through later switches,
 * hiding and destruction. World builds a host, an event registry and a Localization over a table
 * of two texts in five languages, and Label makes a Text tied to one text id. Each test creates
 * its labels first and then steps the host, because the table is loaded and broadcast on that step
 * and not at creation. After that the tests switch language and compare the label contents.
 */
namespace DollMakeover.Tests.Foundation;

public class LanguageTests
{
    const string Table =
        "{\"languageData\":[" +
        "{\"textId\":0,\"stringData\":[\"Loading...\",\"Cargando...\",\"Chargement...\",\"Laden...\",\"Memuat...\"]}," +
        "{\"textId\":1,\"stringData\":[\"PLAY\",\"JUGAR\",\"JOUER\",\"SPIELEN\",\"MAIN\"]}]}";

    static (TestHost, Localization) World()
    {
        // The host has to exist before any scene object, since new objects join the current game
        // world.
        var host = TestHost.Create();
        new SceneObject("LanguageEvent").AddComponent<LanguageEvent>();
        // The table is put on a template so that the instantiated copy holds it from the moment it
        // is created.
        var template = SceneObject.CreateTemplate("Localization");
        template.AddComponent<Localization>()._localizeData = new TextAsset(Table);
        var loc = SceneObject.Instantiate(template).GetComponent<Localization>();
        return (host, loc);
    }

    static Text Label(int id, Transform parent = null, string authored = "authored")
    {
        var obj = new SceneObject("Label" + id, parent, rectTransform: true);
        var text = obj.AddComponent<Text>();
        text.Content = authored;
        obj.AddComponent<Language>()._textId = id;
        return text;
    }

    [Fact]
    public void Texts_created_before_the_table_loads_are_filled_by_the_first_language_broadcast()
    {
        var (host, _) = World();
        using var _h = host;
        var play = Label(1);
        host.Step();
        Assert.Equal("PLAY", play.Content);
    }

    [Fact]
    public void Switching_language_rewrites_shown_and_hidden_texts_at_once()
    {
        var (host, loc) = World();
        using var _h = host;
        var shown = Label(1);
        var popup = new SceneObject("Popup", null, rectTransform: true);
        var hidden = Label(0, popup.Transform);
        host.Step();
        // The popup is hidden only after the step, so its label has already been filled once with
        // language 0.
        popup.SetActive(false);

        loc.ChangeLanguage(3);

        Assert.Equal("SPIELEN", shown.Content);
        // The popup is inactive here, so this shows that the broadcast reaches hidden labels
        // without waiting for them to be shown.
        Assert.Equal("Laden...", hidden.Content);

        UserData.LanguageId = 2; // changed behind the broadcast's back: showing the popup reads it again
        popup.SetActive(true);
        Assert.Equal("Chargement...", hidden.Content);
    }

    [Fact]
    public void Destroyed_text_leaves_the_listeners_and_later_switches_still_reach_the_rest()
    {
        var (host, loc) = World();
        using var _h = host;
        var gone = Label(1);
        var kept = Label(0);
        host.Step();
        Component.Destroy(gone.SceneObject);
        // Destroy is deferred, so this step lets the object go before the next broadcast.
        host.Step();

        loc.ChangeLanguage(1);

        // Two labels were listening, so a single remaining entry means the destroyed one removed
        // itself.
        Assert.Single(LanguageEvent.instance.eventDictionary[Localization.CHANGE_LANG_EVENT]);
        Assert.Equal("Cargando...", kept.Content);
        Assert.Equal(0, host.Log.ExceptionCount);
    }

    [Fact]
    public void Without_a_language_table_the_authored_text_stays()
    {
        // World is not used here because it would add a Localization, and this case needs a
        // registry without one.
        using var host = TestHost.Create();
        new SceneObject("LanguageEvent").AddComponent<LanguageEvent>();
        var label = Label(1, authored: "PLAY");
        host.Step();
        Assert.Equal("PLAY", label.Content);
        Assert.False(Localization.Exists());
    }
}

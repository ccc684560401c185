/*
 * Tests the press animation of AnimateButton and the labels that follow the language. The button
 * tests build a bare button or open a template popup, start a press and sample the scale frame by
 * frame, since the squash is over within a fraction of a second. The language tests change or
 * supply the table and then read the text shown.
 */
using System.Numerics;

namespace DollMakeover.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The spam time is the span after a press in which ScaleIn does not animate again. It is set
    /// before the first press, so each test controls it.
    /// </summary>
    static AnimateButton Button(UIFixture f, float spam = 0.3f)
    {
        var o = new SceneObject("Button", f.UI._popupParent, rectTransform: true);
        var b = o.AddComponent<AnimateButton>();
        b._spamDuration = spam;
        return b;
    }

    /// <summary>Smallest scale the button reaches over <paramref name="seconds"/>.</summary>
    static float Lowest(UIFixture f, AnimateButton b, double seconds)
    {
        // The scale is read after each frame, as a check at the end alone would miss the dip: 0.1
        // s gives ten samples. A span that rounds to zero frames returns float.MaxValue.
        float low = float.MaxValue;
        int frames = (int)Math.Round(seconds / 0.01);
        for (int i = 0; i < frames; i++) { f.Host.Step(0.01f); low = MathF.Min(low, b.Transform.LocalScale.X); }
        return low;
    }

    [Fact]
    public void A_press_squashes_to_0_8_and_back_to_1()
    {
        using var f = new UIFixture();
        var b = Button(f);
        b.ScaleIn();
        Assert.Equal(0.8f, Lowest(f, b, 0.1), precision: 2);
        f.Run(0.2);
        Assert.Equal(1f, b.Transform.LocalScale.X, precision: 4);
    }

    public static TheoryData<double, bool> Repeats => new() { { 0.25, false }, { 0.35, true } };

    /// <summary>
    /// At 0.25 s the button is back at 1 but still inside the 0.3 s spam time, so a second press
    /// leaves the lowest scale at 1; at 0.35 s it dips to 0.8 again.
    /// </summary>
    [Theory, MemberData(nameof(Repeats))]
    public void A_press_repeated_within_the_spam_time_does_not_animate(double after, bool animates)
    {
        using var f = new UIFixture();
        var b = Button(f, spam: 0.3f);
        b.ScaleIn();
        f.Run(after);
        Assert.Equal(1f, b.Transform.LocalScale.X, precision: 4);
        b.ScaleIn();
        float low = Lowest(f, b, 0.1);
        if (animates) Assert.Equal(0.8f, low, precision: 2);
        else Assert.Equal(1f, low, precision: 4);
    }

    [Fact]
    public void The_lobby_press_animates_every_time()
    {
        using var f = new UIFixture();
        var b = Button(f);
        b.ScaleInLobby();
        // 0.25 s is inside the default spam time of 0.3 s, where ScaleIn would not animate;
        // ScaleInLobby must.
        f.Run(0.25);
        b.ScaleInLobby();
        Assert.Equal(0.8f, Lowest(f, b, 0.1), precision: 2);
    }

    [Fact]
    public void Disabling_a_button_mid_press_leaves_it_at_full_size_and_ready()
    {
        using var f = new UIFixture();
        var b = Button(f);
        b.ScaleIn();
        // Only 0.03 s into the press, disabling must reset the scale and also the spam time, or
        // the press right after enabling would be dropped.
        f.Run(0.03);
        b.SceneObject.SetActive(false);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        b.SceneObject.SetActive(true);
        b.ScaleIn();
        Assert.Equal(0.8f, Lowest(f, b, 0.1), precision: 2);
    }

    [Fact]
    public void A_press_on_a_template_button_plays_its_feedback()
    {
        using var f = new UIFixture();
        f.UI.ShowConfirmPopup("q", () => { }, () => { }, "YES", "NO");
        f.Run(0.4);
        var yes = f.UI._confirmPopup._btnConfirm;
        f.Host.Pointer.Press(UIFixture.ScreenCentre(yes));
        f.Host.Step(0.01f);
        f.Host.Step(0.04f);
        Assert.True(yes.Transform.LocalScale.X < 0.9f);
    }

    // ---- language ----

    [Fact]
    public void Labels_of_a_hidden_popup_follow_a_language_change()
    {
        using var f = new UIFixture();
        f.UI.ShowDailyRewardPopup();
        f.Run(0.4);
        var popup = f.UI._dailyRewardPopup;
        popup.OnClickHide();
        f.Run(0.4);
        Localization.InstanceIfAny.ChangeLanguage(3);
        // Passing true is needed because the popup is inactive. "t23-l3" is entry 23 in language 3
        // of the fixture's table.
        var texts = popup.SceneObject.GetComponentsInChildren<Text>(true);
        Assert.Contains(texts, t => t.Content == "t23-l3");
        var day = popup.SceneObject.GetComponentsInChildren<FormattedLanguage>(true)[2].GetComponent<Text>();
        Assert.Equal("t26-l3", day.Content); // the test table's strings have no {0}
    }

    [Theory]
    [InlineData("Día {0}", "Día 3")]
    [InlineData("Day", "Day")]
    [InlineData("Day {1}", "Day {1}")]
    public void A_day_caption_formats_its_number_and_survives_a_bad_pattern(string pattern, string expected)
    {
        // Uses a bare host instead of UIFixture, so the table holds just the pattern under test.
        using var host = TestHost.Create();
        new SceneObject("LanguageEvent").AddComponent<LanguageEvent>();
        var loc = new SceneObject("Localization").AddComponent<Localization>();
        loc._localizeData = new TextAsset("{\"languageData\":[{\"textId\":0,\"stringData\":[\"" + pattern + "\"]}]}");
        // The step comes before the caption is made, so the localization is in place when the copy
        // looks up its text.
        host.Step();
        var template = SceneObject.CreateTemplate("Caption", rectTransform: true);
        template.AddComponent<Text>();
        var fl = template.AddComponent<FormattedLanguage>();
        // The argument is set on the template and must reach the copy. It fills {0}, so "Día {0}"
        // gives "Día 3"; {1} has no argument, and the pattern is then shown as it stands.
        fl._argument = 3;
        var copy = SceneObject.Instantiate(template);
        Assert.Equal(expected, copy.GetComponent<Text>().Content);
    }
}

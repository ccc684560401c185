/*
 * Drives the settings popup and the language list by simulated taps, then checks three things:
 * what is stored in Prefs, what the widgets show, and what sounds or vibrates. Each test builds
 * its own UIFixture, and most open the popup through OpenSettings, which runs frames before
 * anything is tapped. State that a popup should pick up on showing is therefore set before it is
 * opened. Switch, Key and ButtonFor map a setting or language to its widget or stored key, and
 * AssertShows checks the whole look of one switch.
 */
using DollMakeover.Tests.UI;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.UI.Settings;

public class SettingPopupTests
{
    /// <summary>
    /// Counts the calls and ignores their length, so a test can tell one vibration from none.
    /// </summary>
    sealed class CountingVibration : IVibration
    {
        public int Count;
        public void Vibrate(int milliseconds) => Count++;
    }

    static SettingPopup OpenSettings(UIFixture f)
    {
        f.UI.ShowSettingPopup();
        f.Run(0.4);
        return f.UI._settingPopup;
    }

    /// <summary>
    /// Looks the switch up by its state and not by its position, so the order of _listBtn is free
    /// to change; a missing switch fails the test with its name.
    /// </summary>
    static SettingButton Switch(SettingPopup p, SETTING_BUTTON which)
    {
        foreach (var b in p._listBtn) if (b.state == which) return b;
        throw new InvalidOperationException($"no switch {which}");
    }

    /// <summary>
    /// The last arm takes VIBRATE and any other value, so a new switch needs an arm of its own or
    /// it would be checked against the vibration key.
    /// </summary>
    static string Key(SETTING_BUTTON which) => which switch
    {
        SETTING_BUTTON.MUSIC => IS_MUSIC,
        SETTING_BUTTON.SOUND => IS_SOUND,
        _ => IS_VIBRATE,
    };

    /// <summary>The switch shows on or off in every part: background, and exactly one of its two faces.</summary>
    static void AssertShows(bool on, SettingButton b)
    {
        // In both arrays index 0 is the off look and index 1 the on look. For on = true the
        // background must be element 1 and the faces (false, true).
        var bg = b.GetComponent<Image>().Sprite;
        Assert.Same(b._listBgBtn[on ? 1 : 0], bg);
        // Fails if both backgrounds are the same sprite, a case the check above would let through.
        Assert.NotSame(b._listBgBtn[on ? 0 : 1], bg);
        Assert.Equal((!on, on), (b._listIcon[0].ActiveSelf, b._listIcon[1].ActiveSelf));
    }

    public static TheoryData<SETTING_BUTTON> Switches => new() { SETTING_BUTTON.MUSIC, SETTING_BUTTON.SOUND, SETTING_BUTTON.VIBRATE };

    [Fact]
    public void A_first_launch_shows_every_switch_on_and_the_first_languages_flag()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var p = OpenSettings(f);
        Assert.Equal(3, p._listBtn.Length);
        foreach (var b in p._listBtn) AssertShows(true, b);
        Assert.Same(UISkin.Flag(0), p._imgCountry.Sprite);
    }

    [Theory, MemberData(nameof(Switches))]
    public void A_tapped_switch_stores_the_flipped_setting_at_once_and_shows_it(SETTING_BUTTON which)
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var p = OpenSettings(f);
        var b = Switch(p, which);

        f.Click(b.SceneObject);
        // The default of -1 keeps a setting that was never stored apart from a stored 0.
        Assert.Equal(0, f.Runtime.Prefs.GetInt(Key(which), -1));
        AssertShows(false, b);
        // The other two switches must keep their on look, which shows that a tap changes only its
        // own setting.
        foreach (var other in p._listBtn) if (other != b) AssertShows(true, other);

        f.Click(b.SceneObject);
        Assert.Equal(1, f.Runtime.Prefs.GetInt(Key(which), -1));
        AssertShows(true, b);
    }

    [Theory, MemberData(nameof(Switches))]
    public void Each_showing_rereads_the_stored_settings(SETTING_BUTTON which)
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var p = OpenSettings(f);
        p.OnClickClose();
        f.Run(0.4);
        // Changed elsewhere while the popup was closed.
        f.Runtime.Prefs.SetInt(Key(which), 0);
        UserData.LanguageId = 3;

        OpenSettings(f);
        // Only the switch whose stored value became 0 is expected off, so the expected look is on
        // for every state other than which.
        foreach (var b in p._listBtn) AssertShows(b.state != which, b);
        Assert.Same(UISkin.Flag(3), p._imgCountry.Sprite);
    }

    [Fact]
    public void Turning_sound_off_stops_the_step_sound_silently_and_turning_it_on_clicks()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var p = OpenSettings(f);
        var sfx = SFXManager.Instance;
        sfx.PlayStepAudio(SOUND_INDEX.BUTTON, 1f);
        Assert.True(sfx.IsPlaying);
        // Counted after the step sound has started, so that sound cannot be mistaken for a click
        // from the switch.
        int before = f.Played(SOUND_INDEX.BUTTON);

        f.Click(Switch(p, SETTING_BUTTON.SOUND).SceneObject);
        Assert.False(sfx.IsPlaying);
        // The tap that turns sound off must itself be silent; the tap that turns it on again adds
        // exactly one click.
        Assert.Equal(before, f.Played(SOUND_INDEX.BUTTON));

        f.Click(Switch(p, SETTING_BUTTON.SOUND).SceneObject);
        Assert.Equal(before + 1, f.Played(SOUND_INDEX.BUTTON));
    }

    [Fact]
    public void Turning_music_off_stops_it_and_turning_it_on_starts_the_first_track()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var sfx = SFXManager.Instance;
        // Each track holds 22050 samples at 22050 Hz, one second of silence.
        var tracks = new[] { new AudioClip(new short[22050], 22050, 1) { Name = "t0" }, new AudioClip(new short[22050], 22050, 1) { Name = "t1" } };
        sfx._listBGMusic = tracks;
        // Starts on the second track, so finding tracks[0] at the end proves a restart from the
        // first track and not a resume of the old one.
        sfx.PlayMusic(1);
        var p = OpenSettings(f);
        var music = Switch(p, SETTING_BUTTON.MUSIC).SceneObject;

        f.Click(music);
        Assert.False(sfx._bgMusic.IsPlaying);
        f.Click(music);
        Assert.True(sfx._bgMusic.IsPlaying);
        Assert.Same(tracks[0], sfx._bgMusic.Clip);
    }

    [Fact]
    public void Turning_vibration_on_vibrates_once_and_turning_it_off_does_not()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var pad = new CountingVibration();
        // The counter is registered before the popup opens and before any tap, so every vibration
        // the taps cause reaches it.
        f.Runtime.SetService<IVibration>(pad);
        var p = OpenSettings(f);
        var vibrate = Switch(p, SETTING_BUTTON.VIBRATE).SceneObject;

        f.Click(vibrate);
        Assert.Equal(0, pad.Count);
        f.Click(vibrate);
        Assert.Equal(1, pad.Count);
        // Both taps click, off and on alike, since the sound setting stays on here.
        Assert.Equal(2, f.Played(SOUND_INDEX.BUTTON));
    }

    // ---- language ----

    static Text LabelOf(SettingPopup p, string row) =>
        p.Transform.Find("Panel/" + row + "/Label").SceneObject.GetComponent<Text>();

    /// <summary>
    /// The pair (4, 0) is the wrap: with five languages numbered 0 to 4, the step after 4 goes back
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 0)]
    public void The_arrow_moves_to_the_next_language_and_wraps_after_the_last(int from, int to)
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        UserData.LanguageId = from;
        var p = OpenSettings(f);
        var arrow = p.Transform.Find("Panel/Language/Next").SceneObject;

        f.Click(arrow);
        Assert.Equal(to, UserData.LanguageId);
        Assert.Equal(to, f.Runtime.Prefs.GetInt(LANGUAGE_ID, -1));
        Assert.Same(UISkin.Flag(to), p._imgCountry.Sprite);
        // The fixture's table spells a text as its id and language, "t{id}-l{language}", so the
        // label shows which language it was drawn from.
        Assert.Equal($"t{UITemplates.TEXT_MUSIC}-l{to}", LabelOf(p, "Music").Content);
        Assert.Equal(1, f.Played(SOUND_INDEX.BUTTON));
        Assert.True(p.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Matches on _languageIndex and not on the order of the children; an index without a button
    /// throws.
    /// </summary>
    static LanguageButton ButtonFor(LanguagePopup popup, int language)
    {
        foreach (var b in popup.SceneObject.GetComponentsInChildren<LanguageButton>())
            if (b._languageIndex == language) return b;
        throw new InvalidOperationException($"no button for language {language}");
    }

    [Fact]
    public void The_flag_opens_the_language_list_above_the_settings()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var p = OpenSettings(f);
        f.Click(p._imgCountry.SceneObject);
        f.Run(0.4);
        Assert.NotNull(f.UI._languagePopup);
        Assert.True(f.UI._languagePopup.SceneObject.ActiveSelf);
        Assert.Same(f.UI._languagePopup, f.UI.TopPopup);
        // Opening the list from the flag makes no button sound, unlike the arrow beside it.
        Assert.Equal(0, f.Played(SOUND_INDEX.BUTTON));
    }

    [Fact]
    public void Choosing_another_language_switches_at_once_closes_the_list_and_updates_the_flag_underneath()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var settings = OpenSettings(f);
        f.UI.ShowLanguagePopup();
        f.Run(0.4);
        var list = f.UI._languagePopup;
        var clicksBefore = f.Played(SOUND_INDEX.BUTTON);

        f.Click(ButtonFor(list, 2).SceneObject);
        // Setting, label and flag are checked before the next 0.4 s run, so the change may not
        // wait for the list to finish closing.
        Assert.Equal(2, f.Runtime.Prefs.GetInt(LANGUAGE_ID, -1));
        Assert.Equal($"t{UITemplates.TEXT_SOUND}-l2", LabelOf(settings, "Sound").Content);
        Assert.Same(UISkin.Flag(2), settings._imgCountry.Sprite);
        f.Run(0.4);
        Assert.False(list.SceneObject.ActiveSelf);
        Assert.True(settings.SceneObject.ActiveSelf);
        Assert.Equal(clicksBefore, f.Played(SOUND_INDEX.BUTTON));
    }

    [Fact]
    public void Choosing_the_current_language_does_nothing_and_leaves_the_list_open()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        UserData.LanguageId = 1;
        OpenSettings(f);
        f.UI.ShowLanguagePopup();
        f.Run(0.4);
        var list = f.UI._languagePopup;
        int changes = 0;
        // Listens only once the language is set and both popups are open, so any change counted
        // comes from the tap below.
        LanguageEvent.StartListening(Localization.CHANGE_LANG_EVENT, () => changes++);

        f.Click(ButtonFor(list, 1).SceneObject);
        f.Run(0.4);
        Assert.True(list.SceneObject.ActiveSelf);
        Assert.Equal(0, changes);
        Assert.Equal(0, f.Played(SOUND_INDEX.BUTTON));
        Assert.Equal(1, UserData.LanguageId);
    }

    [Fact]
    public void The_language_list_marks_the_language_in_use_and_the_mark_follows_a_change()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        UserData.LanguageId = 3;
        f.UI.ShowLanguagePopup();
        f.Run(0.4);
        var list = f.UI._languagePopup;
        // Looks the button up afresh on each call, so the same check serves before and after the
        // list is shown again.
        bool Marked(int i) => ButtonFor(list, i).GetComponent<LanguageButton>().IsMarked;
        Assert.Equal(new[] { false, false, false, true, false }, Enumerable.Range(0, 5).Select(Marked));
        Assert.True(ButtonFor(list, 3).SceneObject.Find("Current").ActiveSelf);
        Assert.False(ButtonFor(list, 0).SceneObject.Find("Current").ActiveSelf);

        f.Click(ButtonFor(list, 1).SceneObject);
        // Gives the list time to close after the choice, so the next call is a real second
        // showing.
        f.Run(0.6);
        f.UI.ShowLanguagePopup();
        f.Run(0.4);
        Assert.Equal(new[] { false, true, false, false, false }, Enumerable.Range(0, 5).Select(Marked));
    }

    [Fact]
    public void Choosing_a_language_works_with_no_settings_popup_ever_shown()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        f.UI.ShowLanguagePopup();
        f.Run(0.4);
        f.Click(ButtonFor(f.UI._languagePopup, 4).SceneObject);
        f.Run(0.4);
        Assert.Equal(4, UserData.LanguageId);
        // The popup field stays null until a first showing, so a language change has to cope with
        // having no flag to update.
        Assert.Null(f.UI._settingPopup);
        Assert.False(f.UI._languagePopup.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The two nearest values outside the valid range, which runs from 0 to MAX_LANGUAGE - 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(SettingPopup.MAX_LANGUAGE)]
    public void A_language_index_out_of_range_is_logged_and_changes_nothing(int language)
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        f.UI.ShowLanguagePopup();
        f.Run(0.4);
        // Calls the handler directly, since a tap could only pass the index its button carries.
        f.UI._languagePopup.OnClickLanguageBtn(language);
        f.Run(0.4);
        Assert.Equal(0, UserData.LanguageId);
        Assert.True(f.UI._languagePopup.SceneObject.ActiveSelf);
        Assert.True(f.Host.Log.Contains($"language {language} does not exist"));
    }
}

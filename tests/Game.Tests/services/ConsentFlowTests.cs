/*
 * Checks that the consent answer governs analytics, ads and the loading screen, from the first
 * question to a later change of mind. Each test starts a ConsentWorld with a preset answer, a data
 * folder from an earlier run, or neither, in which case the popup asks. Answer waits for the popup
 * to open, presses a button and runs one frame, so effects can be checked right after it. The
 * recording sink, the stored preference and the log then show what was started or written.
 */
using QorvexSDK;

namespace DollMakeover.Tests.Services;

public class ConsentFlowTests
{
    [Fact]
    public void First_start_asks_and_writes_nothing_and_starts_no_service_until_answered()
    {
        using var w = new ConsentWorld();
        // Twenty seconds outlast the 10 second start-up fill, so it is the open question that
        // still holds the loading screen.
        w.Run(20);

        Assert.True(w.Popup.IsOpen);
        Assert.True(w.UI.IsShowPopup);
        Assert.Empty(w.Sink.Lines);
        Assert.False(FirebaseManager.IsReady);
        Assert.False(MediationManager.IsInitialize);
        Assert.False(w.Loading.IsLoadDone);
        Assert.Equal(0, w.Logged("Initialize Mediation"));
        Assert.False(w.Runtime.Prefs.HasKey(DesktopConsentService.PREF_KEY));
    }

    /// <summary>
    /// The answer passes between the two worlds only through the copied data folder, since the
    /// second gets no preset. The copy is taken while the first world is still alive because
    /// CopyData flushes its preferences first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_answer_is_stored_and_a_second_start_does_not_ask_again(bool allow)
    {
        string data;
        using (var first = new ConsentWorld())
        {
            first.Answer(allow);
            // The default of -1 tells a stored decline, which is 0, from no stored answer at all.
            Assert.Equal(allow ? 1 : 0, first.Runtime.Prefs.GetInt(DesktopConsentService.PREF_KEY, -1));
            data = first.CopyData();
        }
        using var second = new ConsentWorld(dataDir: data);
        second.Run(2);
        Assert.Null(second.Popup);
        Assert.Equal(0, second.Logged("UI: consent popup"));
        Assert.Equal(allow ? ConsentStatus.Allowed : ConsentStatus.Declined, QX_Consent.Status);
    }

    /// <summary>
    /// Before the answer the sink must stay empty; afterwards both the game's own event and the ad
    /// layer's have to reach it.
    /// </summary>
    [Fact]
    public void Allow_starts_the_services_and_events_come_only_after_the_answer()
    {
        using var w = new ConsentWorld();
        w.Run(3);
        double answeredAt = w.Runtime.Time.Time;
        w.Answer(true);
        SDKManager.AddTrackingEvent("completed_wash");
        w.Run(1);

        Assert.True(FirebaseManager.IsReady);
        Assert.True(MediationManager.IsInitialize);
        Assert.Contains("completed_wash", w.Sink.Names);
        Assert.Contains(QX_Config.AF_INTER_API_CALLED, w.Sink.Names);
        Assert.All(w.Sink.Lines, l => Assert.True(l.Time >= answeredAt, $"{l.Name} written at {l.Time}, before the answer at {answeredAt}"));
    }

    /// <summary>
    /// After a decline a rewarded request pays out without an ad, so the player loses nothing,
    /// while an interstitial request is dropped and its callback never called.
    /// </summary>
    [Fact]
    public void No_thanks_keeps_the_game_playable_and_writes_nothing_at_all()
    {
        using var w = new ConsentWorld();
        w.Answer(false);
        var rewards = new List<bool>();
        var inter = new List<bool>();
        SDKManager.AddTrackingEvent("completed_wash");
        SDKManager.PushAFEvent("completed_level_1");
        MediationManager.Instance.ShowRewarded(rewards.Add);
        // Forty seconds are longer than the 30 second ad interval in the world's config, so the
        // interval cannot be what stops the interstitial.
        w.Run(40);
        MediationManager.Instance.ShowInterstitials(false, inter.Add);
        MediationManager.Instance.ShowBanner(true);
        w.Runtime.Application.RaiseFocusChanged(false);
        w.Runtime.Application.RaiseFocusChanged(true);
        w.Run(2);

        Assert.Equal(new[] { true }, rewards);
        Assert.Empty(inter);
        Assert.False(MediationManager.IsShowingAds);
        Assert.DoesNotContain(w.Runtime.Scenes.FindAll<Text>(), t => t.Content == "t68-l0");
        Assert.Empty(w.Sink.Lines);
        Assert.False(FirebaseManager.IsReady);
        // Events sent after a decline are dropped, not held in the queue for a later yes.
        Assert.Empty(FirebaseManager.Instance.QueuedEvents);
        Assert.False(w.AppOpen._isInit);
        Assert.True(w.Loading.IsLoadDone);
    }

    // answer, online, show_open_ads, show_open_ads_first_open, runs before → the start-up fill keeps its 10 s
    public static TheoryData<string, bool, bool, bool, int, bool> FillCases => new()
    {
        { "decline", true, true, true, 5, false },
        { "allow", false, true, true, 5, false },
        { "allow", true, false, true, 5, false },
        { "allow", true, true, false, 0, false },
        { "allow", true, true, false, 1, true },
        { "allow", true, true, true, 0, true },
    };

    /// <summary>
    /// The fill is kept only with consent, a connection and open ads switched on, and on a first
    /// run also only if first-open ads are allowed. With that last switch off, 0 earlier runs drop
    /// the fill and 1 keeps it.
    /// </summary>
    [Theory, MemberData(nameof(FillCases))]
    public void The_start_up_fill_is_kept_only_while_an_app_open_ad_may_come(string answer, bool online, bool openAds, bool firstOpen, int runsBefore, bool kept)
    {
        using var w = new ConsentWorld(answer, online, ConsentWorld.List(openAds, firstOpen), earlierRuns: runsBefore);
        // No ad ever loads, so only the fill can end the loading screen when it is kept.
        w.Network.FailUnit("desktop-app-open-1");
        w.Network.FailUnit("desktop-app-open-2");
        w.Network.FailUnit("desktop-app-open-3");
        // Just long enough for a loading screen without the fill to finish and fade out; one that
        // keeps it is still up.
        w.Run(LoadingScreen.FORCE_SECONDS + LoadingScreen.FADE_SECONDS + 0.1);
        Assert.Equal(!kept, w.Loading.IsLoadDone);
        Assert.Equal(!kept, !w.Loading.SceneObject.ActiveSelf);
        w.Run(LoadingScreen.STARTUP_SECONDS);
        Assert.True(w.Loading.IsLoadDone);
    }

    /// <summary>
    /// Being offline skips the question and the ads, and rewarded requests are granted at once. The
    /// start is not counted as a run either, so the first-open rule still applies to the next
    /// start.
    /// </summary>
    [Fact]
    public void Without_internet_the_loading_ends_at_once_with_no_consent_update_and_no_ads()
    {
        using var w = new ConsentWorld(online: false);
        var rewards = new List<bool>();
        w.Run(LoadingScreen.FORCE_SECONDS + LoadingScreen.FADE_SECONDS + 0.05);

        Assert.True(w.Loading.IsLoadDone);
        Assert.Null(w.Popup);
        Assert.Equal(1, w.Logged("UMP Test Step 1"));
        // This text is also the beginning of "UMP Test Step 1", so a count of one for both means
        // that no other step was logged.
        Assert.Equal(1, w.Logged("UMP Test Step"));
        Assert.Equal(0, w.Runtime.Prefs.GetInt(Configs.CURRENT_AOA, 0));
        MediationManager.Instance.ShowRewarded(rewards.Add);
        Assert.Equal(new[] { true }, rewards);
        Assert.Empty(w.Sink.Lines);
    }

    /// <summary>
    /// When the update fails, the stored answer decides: an earlier allow starts the ads, while no
    /// answer leaves them off and does not bring up the popup. Loading ends in both cases.
    /// </summary>
    [Theory]
    [InlineData("allow", true)]
    [InlineData(null, false)]
    public void A_consent_update_error_starts_the_loading_with_ads_only_when_an_answer_allows_them(string stored, bool ads)
    {
        string data = null;
        if (stored != null)
            using (var earlier = new ConsentWorld(stored)) { earlier.Run(0.1); data = earlier.CopyData(); }
        using var w = new ConsentWorld(dataDir: data, updateError: "consent server unreachable");
        // Long enough for an app-open ad of this second run to show and close.
        w.Run(4);

        Assert.Equal(1, w.Logged("UMP Test Step 2: consent server unreachable"));
        Assert.Null(w.Popup);
        Assert.Equal(ads, w.AppOpen._isInit);
        Assert.Equal(ads, MediationManager.IsInitialize);
        Assert.True(w.Loading.IsLoadDone);
    }

    [Fact]
    public void The_privacy_row_asks_again_and_a_new_answer_counts_at_once()
    {
        using var w = new ConsentWorld("allow");
        w.Run(1);
        w.UI.ShowSettingPopup();
        w.Run(0.5);
        var settings = w.UI._settingPopup;
        Assert.True(settings._privacyAllowed.ActiveSelf);

        settings.OnClickPrivacy();
        w.Answer(false);
        // Counted after the new answer, because the sink already holds events written while
        // consent was given.
        int before = w.Sink.Lines.Count;
        SDKManager.AddTrackingEvent("completed_wash");
        var rewards = new List<bool>();
        MediationManager.Instance.ShowRewarded(rewards.Add);

        Assert.True(settings._privacyDeclined.ActiveSelf);
        Assert.False(settings._privacyAllowed.ActiveSelf);
        Assert.Equal(0, w.Runtime.Prefs.GetInt(DesktopConsentService.PREF_KEY, -1));
        Assert.Equal(before, w.Sink.Lines.Count);
        Assert.Equal(new[] { true }, rewards);
        Assert.False(MediationManager.IsShowingAds);
    }

    /// <summary>
    /// A null consent marks the decline case, which ends once mediation is seen not to have
    /// started. For an allow, consent and the two child-protection flags are all set.
    /// </summary>
    [Theory]
    [InlineData("allow", "true")]
    [InlineData("decline", null)]
    public void Mediation_is_told_the_game_is_child_directed_and_nothing_may_be_sold(string answer, string consent)
    {
        using var w = new ConsentWorld(answer);
        w.Run(0.5);
        var m = MediationManager.Instance;
        Assert.Equal(consent != null, MediationManager.IsInitialize);
        if (consent == null) return;
        Assert.True(m._consent);
        Assert.Equal("true", m._metaData["is_child_directed"]);
        Assert.Equal("true", m._metaData["do_not_sell"]);
    }

    /// <summary>
    /// The test table gives text n of language 0 the content "tn-l0", so a label with fixed wording
    /// or a wrong id would not match.
    /// </summary>
    [Fact]
    public void The_consent_texts_come_from_the_language_table()
    {
        using var w = new ConsentWorld();
        w.Run(0.5);
        var texts = w.Popup.SceneObject.GetComponentsInChildren<Text>(false).Select(t => t.Content).ToList();
        foreach (int id in new[] { ConsentPopup.TEXT_TITLE, ConsentPopup.TEXT_BODY, ConsentPopup.TEXT_ALLOW, ConsentPopup.TEXT_DECLINE })
            Assert.Contains($"t{id}-l0", texts);
    }

    /// <summary>
    /// The popup is reopened from the settings with an answer already stored, so a key that got
    /// through could change that answer or close the settings beneath.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void Keys_never_answer_the_question_nor_reach_the_popup_under_it(Key key)
    {
        using var w = new ConsentWorld("allow");
        w.Run(1);
        w.UI.ShowSettingPopup();
        w.Run(0.5);
        w.UI._settingPopup.OnClickPrivacy();
        w.Run(0.5);
        w.Host.Pointer.Tap(key);
        w.Run(0.5);

        Assert.True(w.Popup.IsOpen);
        Assert.True(w.UI._settingPopup.SceneObject.ActiveSelf);
        Assert.Equal(ConsentStatus.Allowed, QX_Consent.Status);
        // The status alone would not show a key that pressed Allow, as it was Allowed before; the
        // missing log line does.
        Assert.Equal(0, w.Logged("UI: consent answered"));
    }
}

/*
 * Brings a doll to the completion screen that stands between two sections, then checks what it
 * requests, logs, stores and shows. Most tests enter through AtCompletion, which finishes the step
 * before the waiting one, and leave through TapContinue, which presses the button through the
 * pointer. Results are read from the host's log, the stored preferences and the current step. The
 * log keeps growing during a test, so counts are either totals for one host or differences around
 * a tap.
 */
using System.Numerics;
using DollMakeover.Tests.Makeover;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Screens;

public class StepCompleteTests
{
    // 0..2 care, 3..4 make-up, 5 dress-up, 6 the end: completion screens wait before steps 3, 5 and 6.
    static readonly string[] Sequence =
    {
        Makeover.Makeover.CARE_A, Makeover.Makeover.CARE_B, Makeover.Makeover.CARE_A,
        Makeover.Makeover.Sel(WEARABLE_SLOT.EYES), Makeover.Makeover.Sel(WEARABLE_SLOT.EYE_BROW),
        Makeover.Makeover.Sel(WEARABLE_SLOT.HAIR), Makeover.Makeover.END,
    };

    /// <summary>
    /// Matched as part of a log line, so one occurrence stands for one interstitial request.
    /// </summary>
    const string AD_REQUEST = "af_sendEvent af_inters_ad_eligible";

    /// <summary>Starts <paramref name="doll"/> on the step before <paramref name="waiting"/> and finishes it: the completion screen shows.</summary>
    static Makeover.Makeover AtCompletion(int doll, int waiting, Action<PreferenceStore> prefs = null)
    {
        // The doll starts one step early: for waiting 3 she starts on step 2, the last care step,
        // and finishing it crosses into make-up. Preferences are written after the main scene
        // opens and before she starts, so they are in place when the screen appears.
        var m = new Makeover.Makeover(Sequence);
        m.OpenMain();
        prefs?.Invoke(m.Runtime.Prefs);
        m.Start(step: waiting - 1, doll: doll);
        UIManager.Instance.ShowManualLoading(false);
        m.Gp.CompleteStep(false);
        m.Host.Step();
        Assert.IsType<StepComplete>(m.Gp.CurrentStep);
        return m;
    }

    /// <summary>
    /// Taps at design point (540, 1842), horizontally the middle of the fixture's 1080 width. A
    /// real tap reaches the button only if it is active and accepts input, which calling its
    /// handler would not prove.
    /// </summary>
    static void TapContinue(Makeover.Makeover m)
        => m.Host.Tap(m.Runtime.Screen.DesignToScreen(new Vector2(540f, 1920f - 78f)));

    // doll, step waiting behind the screen, first completion already free of ads → interstitial requested, flag after
    public static TheoryData<int, int, bool, bool, bool> AdCases => new()
    {
        { 0, 3, false, false, true },
        { 0, 3, true, true, true },
        { 0, 5, false, true, false },
        { 1, 3, false, true, false },
        { 2, 6, false, true, false },
    };

    /// <summary>
    /// The flag changes in just one row: doll 0 waiting at step 3 with the flag unset gets no ad
    /// and sets it. With the flag already set, the same completion requests an ad. The other rows
    /// request one and leave the flag false.
    /// </summary>
    [Theory, MemberData(nameof(AdCases))]
    public void Only_the_first_dolls_first_completion_at_step_3_skips_the_interstitial(int doll, int waiting, bool freeBefore, bool ad, bool freeAfter)
    {
        using var m = AtCompletion(doll, waiting, p => p.SetInt(IS_SHOW_ADS_FIRST_COMPLETE, freeBefore ? 1 : 0));
        m.Host.RunFor(1.6);
        int before = m.Host.Log.CountContaining(AD_REQUEST);

        TapContinue(m);

        Assert.Equal(ad ? 1 : 0, m.Host.Log.CountContaining(AD_REQUEST) - before);
        Assert.Equal(freeAfter, UserData.Instance.IsShowAdsFirstComplete);
        Assert.Equal(waiting, UserData.CurrentStep);
        Assert.NotEqual(STEP_CATALOG.UTILITIES, m.Gp.CurrentStep.GetStepCatalog());
    }

    [Fact]
    public void After_the_ad_free_first_completion_the_next_one_requests_an_interstitial()
    {
        // No preference is seeded here, so the flag has its default value and the first completion
        // is the ad-free one.
        using var m = AtCompletion(0, 3);
        m.Host.RunFor(1.6);
        TapContinue(m);
        Assert.Equal(0, m.Host.Log.CountContaining(AD_REQUEST));

        // Steps 3 and 4 are both make-up, so finishing step 3 leads straight to step 4. Only
        // finishing step 4 crosses into dress-up and brings the second completion screen.
        m.Gp.CompleteStep(false);
        m.Host.Step();
        m.Gp.CompleteStep(false);
        m.Host.Step();
        Assert.IsType<StepComplete>(m.Gp.CurrentStep);
        m.Host.RunFor(1.6);
        TapContinue(m);

        Assert.Equal(1, m.Host.Log.CountContaining(AD_REQUEST));
        Assert.Equal("SelectItem_HAIR", m.StepName);
    }

    // seconds after the screen appears → whether continue can be pressed yet
    public static TheoryData<double, bool> EntranceCases => new() { { 0.5, false }, { 1.3, false }, { 1.6, true } };

    /// <summary>
    /// The entrance ends between 1.3 and 1.6 seconds, which is why the other tests wait 1.6 before
    /// tapping. The button is already active by about 1.05 seconds, so the 1.3 case covers one that
    /// is shown but cannot be pressed yet.
    /// </summary>
    [Theory, MemberData(nameof(EntranceCases))]
    public void Continue_works_only_once_its_entrance_has_ended(double seconds, bool works)
    {
        using var m = AtCompletion(1, 3);
        m.Host.RunFor(seconds);

        TapContinue(m);

        Assert.Equal(works, m.Gp.CurrentStep is not StepComplete);
        // The cast gives null once the screen has been left, so the button is read only in the
        // cases where the tap had no effect. The range up to 1.2 leaves room for a scale above 1
        // during the entrance.
        var button = (m.Gp.CurrentStep as StepComplete)?._btnContinue;
        if (!works) Assert.InRange(button.LocalScale.X, 0f, 1.2f);
    }

    /// <summary>
    /// The suffix matches doll 1, which the event tests below start with.
    /// </summary>
    const string MAKEUP = "completed_makeup_doll_1", SKINCARE = "completed_skincare_doll_1", CLOTHES = "completed_clothes_doll_1";

    // value stored under the make-up event's key before (null: never written) → sent, value after (null: still absent)
    public static TheoryData<int?, bool, int?> OneTimeCases => new()
    {
        { null, false, null },
        { 1, false, 1 },
        { 0, true, 1 },
        { 7, true, 1 },
    };

    /// <summary>
    /// A missing key is not the same as 0: it sends nothing and stays missing. A stored 0 or 7
    /// sends the event and becomes 1, and 1 blocks any further sending.
    /// </summary>
    [Theory, MemberData(nameof(OneTimeCases))]
    public void A_one_time_event_goes_out_only_when_its_key_holds_something_other_than_1(int? stored, bool sent, int? after)
    {
        using var m = AtCompletion(1, 3, p => { if (stored is int v) p.SetInt(MAKEUP, v); });

        Assert.Equal(sent ? 1 : 0, m.Host.Log.CountContaining("LogEvent " + MAKEUP));
        Assert.Equal(after.HasValue, m.Runtime.Prefs.HasKey(MAKEUP));
        if (after is int a) Assert.Equal(a, m.Runtime.Prefs.GetInt(MAKEUP));
    }

    // step waiting behind the screen → the one event it sends when all three keys are armed (null: none)
    public static TheoryData<int, string> SectionCases => new() { { 3, MAKEUP }, { 5, CLOTHES }, { 6, null } };

    [Theory, MemberData(nameof(SectionCases))]
    public void The_one_time_event_is_named_by_the_section_just_entered(int waiting, string expected)
    {
        // All three keys are armed with 0, so an event for the wrong section would be logged too.
        // Waiting at 3 must give the make-up event, not one for the care section just finished.
        using var m = AtCompletion(1, waiting, p => { p.SetInt(SKINCARE, 0); p.SetInt(MAKEUP, 0); p.SetInt(CLOTHES, 0); });

        foreach (var name in new[] { SKINCARE, MAKEUP, CLOTHES })
            Assert.Equal(name == expected ? 1 : 0, m.Host.Log.CountContaining("LogEvent " + name));
    }

    [Fact]
    public void An_armed_event_is_sent_once_even_when_its_completion_screen_comes_again()
    {
        using var m = AtCompletion(1, 3, p => p.SetInt(MAKEUP, 0));
        m.Host.RunFor(1.6);
        TapContinue(m);

        // Goes back from step 3 and finishes the care step again. The type check below proves that
        // the screen did return, so a count of 1 means the event was held back, not that the
        // screen was missing.
        m.Gp.OnClickNavigate(-1);
        m.Host.Step();
        m.Gp.CompleteStep(false);
        m.Host.Step();

        Assert.IsType<StepComplete>(m.Gp.CurrentStep);
        Assert.Equal(1, m.Host.Log.CountContaining("LogEvent " + MAKEUP));
    }

    public static TheoryData<int> Languages => new() { 0, 1, 2, 3, 4 };

    [Theory, MemberData(nameof(Languages))]
    public void The_banner_shows_the_picture_of_the_players_language(int language)
    {
        // Runs on the game's own content instead of the fixture's folder, because the banner
        // pictures come from there. The language is set before the screen is created, and no frame
        // runs before the picture is read.
        using var host = TestHost.Create(contentRoot: TestHost.GameContentRoot);
        GameModule.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow((int)SCENE_INDEX.MAIN);
        UserData.LanguageId = language;

        var screen = SceneObject.Instantiate(host.Runtime.Resources.LoadTemplate(ScreenTemplates.STEP_COMPLETE)).GetComponent<StepComplete>();

        var banner = screen._skeletonSelected.SceneObject.Find("Ribbon").GetComponent<Image>();
        var expected = host.Runtime.Resources.Load<Sprite>("Sprites/Banner/text/" + language);
        // Without this check, a missing picture on both sides would pass as the same null. The
        // comparison below also relies on repeated loads returning one sprite instance.
        Assert.NotNull(expected);
        Assert.Same(expected, banner.Sprite);
    }

    [Fact]
    public void The_sparkle_bursts_at_the_dolls_waist_and_the_banner_starts_its_idle_loop_a_second_later()
    {
        using var m = AtCompletion(1, 3);
        var screen = (StepComplete)m.Gp.CurrentStep;

        // Single also fails if a second sparkle is left at the root of the scene.
        var sparkle = m.Runtime.Scenes.ActiveScene.Roots.Single(r => r.Name == "SparklingEffect");
        var expected = m.Doll.Transform.Position + StepComplete.SPARKLE_OFFSET;
        Assert.Equal(expected.X, sparkle.Transform.Position.X, 3);
        Assert.Equal(expected.Y, sparkle.Transform.Position.Y, 3);
        Assert.Equal(2f, sparkle.Transform.LocalScale.X, 3);
        Assert.False(screen._skeletonSelected.IsPlaying(StepComplete.IDLE_ANIMATION));
        Assert.False(screen._btnContinue.SceneObject.ActiveSelf);

        // Just over one second, so the delayed start of the idle loop has passed; the checks above
        // cover the moment before it.
        m.Host.RunFor(1.05);

        Assert.True(screen._skeletonSelected.IsPlaying(StepComplete.IDLE_ANIMATION));
        Assert.True(screen._btnContinue.SceneObject.ActiveSelf);
    }
}

/*
 * Plays through the makeover with the Makeover fixture: Start opens a doll at a given step, then
 * taps, Next, Back or CompleteStep move on, and the tests read the step on screen, the counters in
 * UserData, the worn items and the log. CompleteStep(false) finishes a step, and
 * CompleteStep(true) continues from the completion screen. After calling the game code directly, a
 * test steps one frame before it looks at the new step. Saved play data has to be written before
 * the main scene is opened.
 */
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Makeover;

public class GamePlayFlowTests
{
    [Fact]
    public void Leaving_the_care_section_shows_the_completion_screen_and_continue_shows_the_waiting_step()
    {
        using var m = new Makeover().Start(step: 1);
        Assert.Equal("Care_B", m.StepName);

        // The step counter moves to 2 at once, while the completion screen is still showing and
        // the catalogue is off.
        m.Gp.CompleteStep(false);
        m.Host.Step();

        Assert.Equal(STEP_CATALOG.UTILITIES, m.Gp.CurrentStep.GetStepCatalog());
        Assert.Equal(2, UserData.CurrentStep);
        Assert.False(m.Catalog.IsEnable);

        // Continuing only reveals the waiting step, so the counter must still be 2 and not 3
        // afterwards.
        m.Gp.CompleteStep(true);
        m.Host.Step();

        Assert.Equal("SelectItem_EYES", m.StepName);
        Assert.Equal(2, UserData.CurrentStep);
        Assert.True(m.Catalog.IsEnable);
        Assert.Equal(1, m.Runtime.Scenes.ActiveScene.Roots.Count(r => r.Name == "GamePlay"));
    }

    // from-section template, to-section template, direction, whether the completion screen comes in between
    public static TheoryData<string, string, int, bool> Moves => new()
    {
        { Makeover.CARE_A, Makeover.Sel(WEARABLE_SLOT.EYES), 1, true },
        { Makeover.Sel(WEARABLE_SLOT.LIP), Makeover.Sel(WEARABLE_SLOT.HAIR), 1, true },
        { Makeover.Sel(WEARABLE_SLOT.EYES), Makeover.Sel(WEARABLE_SLOT.LIP), 1, false },
        { Makeover.UTILITY, Makeover.Sel(WEARABLE_SLOT.HAIR), 1, false },
        { Makeover.UTILITY, Makeover.END, 1, false },
        { Makeover.Sel(WEARABLE_SLOT.HAIR), Makeover.Sel(WEARABLE_SLOT.LIP), -1, false },
        { Makeover.Sel(WEARABLE_SLOT.EYES), Makeover.CARE_A, -1, false },
    };

    [Theory, MemberData(nameof(Moves))]
    public void Completion_screen_comes_only_forward_into_another_section_and_never_after_a_utility_step(string from, string to, int direction, bool expected)
    {
        // The sequence is always in play order. Going back from HAIR to LIP gives { LIP, HAIR }
        // started at step 1, so the move ends on step 0.
        var sequence = direction > 0 ? new[] { from, to } : new[] { to, from };
        using var m = new Makeover(sequence).Start(step: direction > 0 ? 0 : 1, latest: 1);

        // Called directly and not through a button, because back is not offered from make-up into
        // the care steps although the move itself works.
        m.Gp.OnClickNavigate(direction);
        m.Host.Step();

        bool completion = m.Gp.CurrentStep.GetObject().Name == "StepComplete";
        Assert.Equal(expected, completion);
        // The counter reaches the target step whether or not the completion screen comes first.
        Assert.Equal(direction > 0 ? 1 : 0, UserData.CurrentStep);
    }

    /// <summary>
    /// Step 2 is the first of its section, so entering it by loading must not count as finishing
    /// the care section.
    /// </summary>
    [Theory]
    [InlineData(2, "SelectItem_EYES")]
    [InlineData(3, "SelectItem_EYE_BROW")]
    [InlineData(7, "SelectItem_BODY_UPPER")]
    public void Loading_a_doll_at_any_step_shows_that_step_without_a_completion_screen(int step, string expected)
    {
        using var m = new Makeover().Start(step);

        Assert.Equal(expected, m.StepName);
        Assert.True(m.Catalog.IsEnable);
    }
}

public class GamePlayNavigationTests
{
    /// <summary>
    /// The top is step 7, the bottoms 8 and the legs 9. A dress goes from 7 to 9, a separate top
    /// from 7 to 8.
    /// </summary>
    [Theory]
    [InlineData(true, 9, "SelectItem_LEG")]
    [InlineData(false, 8, "SelectItem_BODY_LOWER")]
    public void Next_from_the_top_step_jumps_over_the_bottoms_only_in_a_dress(bool dress, int expectedStep, string expectedName)
    {
        using var m = new Makeover().Start(step: 7);
        m.Tap(dress ? "Dress_a" : "Upper_top");

        m.Next();

        Assert.Equal(expectedStep, UserData.CurrentStep);
        Assert.Equal(expectedName, m.StepName);
    }

    [Fact]
    public void Back_from_the_step_after_the_bottoms_jumps_over_them_in_a_dress()
    {
        using var m = new Makeover().Start(step: 7);
        m.Tap("Dress_a");
        m.Next();

        m.Back();

        Assert.Equal(7, UserData.CurrentStep);
        Assert.Equal("SelectItem_BODY_UPPER", m.StepName);
        // Going back lowers the current step only; the furthest step reached stays 9.
        Assert.Equal(9, UserData.LatestStep);
    }

    // sequence, step shown, whether "back" is offered there
    public static TheoryData<string[], int, bool> BackCases => new()
    {
        { new[] { Makeover.CARE_A, Makeover.CARE_B, Makeover.Sel(WEARABLE_SLOT.EYES) }, 2, false },
        { new[] { Makeover.Sel(WEARABLE_SLOT.EYES), Makeover.Sel(WEARABLE_SLOT.LIP) }, 0, false },
        { new[] { Makeover.CARE_A, Makeover.Sel(WEARABLE_SLOT.EYES), Makeover.Sel(WEARABLE_SLOT.LIP) }, 2, true },
        { new[] { Makeover.Sel(WEARABLE_SLOT.LIP), Makeover.Sel(WEARABLE_SLOT.HAIR) }, 1, true },
    };

    /// <summary>
    /// In the last case LIP and HAIR belong to different sections and back is still offered, so a
    /// section change alone does not remove the button.
    /// </summary>
    [Theory, MemberData(nameof(BackCases))]
    public void Back_is_offered_except_on_step_0_and_from_make_up_into_the_care_steps(string[] sequence, int step, bool expected)
    {
        using var m = new Makeover(sequence).Start(step);

        Assert.Equal(expected, m.Gp._btnPrev.IsEnabled);
        Assert.Equal(expected ? 1f : 0f, m.Gp._btnPrev._canvasGroup.Alpha);
    }

    [Fact]
    public void A_step_template_without_a_step_component_leaves_no_step_current_instead_of_the_destroyed_one()
    {
        const string bare = "Test/Bare";
        using var m = new Makeover(new[] { bare, Makeover.Sel(WEARABLE_SLOT.LIP) });
        // Registered after the fixture has made the runtime and before Back needs it. Starting on
        // step 1 gives a real step first, whose object can then be checked as destroyed.
        m.Runtime.Resources.RegisterTemplate(bare, () => SceneObject.CreateTemplate("Bare"));
        m.Start(1);
        var before = m.Gp.CurrentStep;
        Assert.NotNull(before);

        m.Back();

        Assert.Equal(0, UserData.CurrentStep);
        Assert.False(before.GetObject().IsAlive());
        Assert.Null(m.Gp.CurrentStep);
        Assert.Equal(1, m.Host.Log.CountContaining("'Bare' has no step component"));
    }

    [Fact]
    public void Care_steps_show_neither_button_even_when_already_done()
    {
        // A latest step of 6 makes step 1 count as complete, which shows that the buttons are
        // withheld for the care section and not for lack of progress.
        using var m = new Makeover().Start(step: 1, latest: 6);

        Assert.True(m.Step.IsComplete());
        Assert.False(m.Gp._btnNext.IsEnabled);
        Assert.False(m.Gp._btnPrev.IsEnabled);
    }

    [Fact]
    public void Next_appears_once_a_choice_is_made_on_a_new_catalogue_step()
    {
        using var m = new Makeover().Start(step: 3);
        Assert.False(m.Gp._btnNext.IsEnabled);

        m.Tap("Brow_b");

        Assert.True(m.Gp._btnNext.IsEnabled);
        Assert.True(m.Gp._btnPrev.IsEnabled);
    }

    [Fact]
    public void Completing_the_last_step_resets_the_play_data_and_leaves_that_step_on_screen()
    {
        using var m = new Makeover().Start(step: 11);
        m.Tap("Head_a");
        m.Gp.CompleteStep(false);
        m.Host.Step();
        Assert.Equal("StepComplete", m.StepName);
        m.Gp.CompleteStep(true);
        m.Host.Step();
        Assert.Equal("End", m.StepName);
        Assert.Equal(12, UserData.LatestStep);

        // Nothing follows step 12, so both counters return to 0 and the choices are emptied. The
        // End object stays, so from here the screen and the counter no longer name the same step.
        m.Gp.CompleteStep(false);
        m.Host.Step();

        Assert.Equal("End", m.StepName);
        Assert.Equal(0, UserData.CurrentStep);
        Assert.Equal(0, UserData.LatestStep);
        Assert.Equal("{\"Data\":[]}", m.PlayDataText);
    }

    [Fact]
    public void Favourite_is_reported_when_leaving_a_tracked_step_forward_with_a_choice()
    {
        using var m = new Makeover().Start(step: 7);
        m.Tap("Upper_top");

        m.Next();
        // Returning to the step with the choice still made must not report it a second time.
        m.Back();

        Assert.Equal(1, m.Host.Log.CountContaining("LogEvent Favorite_Upper_top"));
    }
}

public class GamePlayLoadingTests
{
    /// <summary>
    /// Builds the saved text from pairs, for example
    /// {"Data":[{"SelectIndex":1,"SelectVariable":0}]}. An entry carries no slot of its own; its
    /// position in the list decides where it applies. No pairs give an empty list.
    /// </summary>
    static string PlayData(params (int index, int variable)[] entries)
        => "{\"Data\":[" + string.Join(",", entries.Select(e => $"{{\"SelectIndex\":{e.index},\"SelectVariable\":{e.variable}}}")) + "]}";

    [Fact]
    public void A_short_play_data_list_restores_only_its_own_slots()
    {
        using var m = new Makeover();
        // Only four entries are saved. The one with variable 2 comes back as variant 2 of Lip_3,
        // while hair and top have no entry and keep the doll's own items.
        m.EarlierLaunch(PlayData((1, 0), (3, 0), (1, 0), (3, 2)), currentStep: 6, latestStep: 6);
        m.OpenMain().Generate();

        Assert.Equal("Eyes_b", m.Worn(WEARABLE_SLOT.EYES));
        Assert.Equal("Brow_b", m.Worn(WEARABLE_SLOT.EYE_BROW));
        Assert.Equal("Lip_3", m.Worn(WEARABLE_SLOT.LIP));
        Assert.Equal(2, m.Doll.GetCurrentItem((int)WEARABLE_SLOT.LIP).Variant);
        Assert.Equal("Hair_own", m.Worn(WEARABLE_SLOT.HAIR));
        Assert.Equal("Upper_own", m.Worn(WEARABLE_SLOT.BODY_UPPER));
    }

    [Fact]
    public void An_out_of_range_choice_is_logged_and_skipped_while_the_others_apply()
    {
        using var m = new Makeover();
        m.EarlierLaunch(PlayData((0, 0), (99, 0), (1, 0)), currentStep: 6, latestStep: 6);
        m.OpenMain().Generate();

        // The logged index is the position in the list, not the rejected value 99. The entry after
        // it is still applied, and the doll still opens on its saved step.
        Assert.Equal(1, m.Host.Log.CountContaining("Some thing wrong with checking last play data : index 1"));
        Assert.Equal("Eyes_clean", m.Worn(WEARABLE_SLOT.EYES));
        Assert.Equal("Brow_b", m.Worn(WEARABLE_SLOT.EYE_BROW));
        Assert.Equal("SelectItem_HAIR", m.StepName);
    }

    [Fact]
    public void A_doll_starts_sad_in_the_care_steps_and_clean_from_make_up_on()
    {
        using var m = new Makeover().Start(step: 1);
        Assert.Equal("Eyes_sad", m.Worn(WEARABLE_SLOT.EYES));
        Assert.Equal("Lip_0", m.Worn(WEARABLE_SLOT.LIP));

        // The clean face is put on as soon as the care section ends, without waiting for the
        // completion screen to be continued.
        m.Gp.CompleteStep(false);
        m.Host.Step();

        Assert.Equal("Eyes_clean", m.Worn(WEARABLE_SLOT.EYES));
        Assert.Equal("Lip_1", m.Worn(WEARABLE_SLOT.LIP));
    }

    // doll, already rated, remote flag, popup expected
    [Theory]
    [InlineData(2, false, "true", true)]
    [InlineData(1, false, "true", false)]
    [InlineData(2, true, "true", false)]
    [InlineData(2, false, "false", false)]
    public void Rating_is_offered_once_from_the_third_doll_when_the_remote_flag_allows(int doll, bool rated, string remote, bool expected)
    {
        using var m = new Makeover();
        m.OpenMain();
        // Set after the main scene is open and before Start, so that the flag is in place when the
        // doll is loaded.
        QorvexSDK.FirebaseManager.Instance._remoteConfigData = QorvexSDK.QX_RemoteConfig.FromJson(
            "{\"_data\":[{\"VariableName\":\"enable_rating\",\"Type\":\"BOOLEAN\",\"DefaultValue\":\"" + remote + "\"}]}", m.Host.Log);
        m.User.IsRated = rated;

        m.Start(step: 2, doll: doll);
        // Start has already dressed the doll, so this generates it again; the popup must still
        // appear no more than once. Doll numbers count from 0, which makes 2 the third.
        m.Generate();

        Assert.Equal(expected ? 1 : 0, m.Host.Log.CountContaining("UI: rating popup"));
        // Nobody answers the popup here: merely offering it sets the flag that stops later offers.
        Assert.Equal(rated || expected, m.User.IsRated);
    }

    [Fact]
    public void A_doll_whose_data_cannot_be_loaded_hides_the_loading_overlay_and_goes_home()
    {
        using var m = new Makeover();
        // Deleted after the fixture is built and before Start reads it; the number in the name
        // matches the doll requested.
        File.Delete(Path.Combine(m.ContentDir, "DollConfig/GamePlay/Doll_1.json"));

        m.Start(step: 0, doll: 1);

        Assert.Null(m.Doll);
        Assert.Equal(1, m.Host.Log.CountContaining("MainView: show lobby"));
        // The gameplay object is only switched off, so it can still be read here, whereas no
        // loading screen may be found in the scene.
        Assert.False(m.Gp.SceneObject.ActiveSelf);
        Assert.Null(m.Runtime.Scenes.FindFirst<LoadingScreen>());
        Assert.Equal(1, m.Host.Log.CountContaining("could not be loaded; back to the lobby"));
    }
}

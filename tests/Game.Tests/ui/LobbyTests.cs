/*
 * Checks the lobby's doll carousel: starting a doll, arrows, locked dolls, previews, the random
 * doll, the daily bonus and the Home_out_1 event. Each test opens a LobbyWorld set up with the
 * unlocked position, the current doll or stored preferences, then calls the lobby's handlers or
 * runs frames. Results are read from the lobby's objects, from the static UserData and from the
 * host's log, where counting a line tells how often something happened. Position NUMB_OF_DOLL, one
 * past the last doll, holds the random doll.
 */
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Screens;

public class LobbyTests
{
    // current doll, positions moved from it, answer (null: no question expected) → doll started (-1: none), progress kept
    public static TheoryData<int, int, bool?, int, bool> PlayCases => new()
    {
        { 0, 0, null, 0, true },
        { 0, 2, true, 2, false },
        { 0, 2, false, -1, true },
        { 3, -2, true, 1, false },
    };

    /// <summary>
    /// From doll 3 a move of -2 lands on doll 1, which is not the current one, so the question
    /// opens. Yes starts doll 1 and drops the progress; no leaves the current doll, the step and
    /// the stored entries alone.
    /// </summary>
    [Theory, MemberData(nameof(PlayCases))]
    public void Play_continues_the_current_doll_and_asks_before_another_one_discards_the_progress(
        int current, int move, bool? answer, int started, bool progressKept)
    {
        using var w = new LobbyWorld(unlocked: 5, currentDoll: current).Open();
        w.Lobby.OnClickNavigate(move);

        w.Lobby.OnClickPlay();
        w.Step();

        Assert.Equal(answer != null, w.IsConfirmOpen);
        if (answer is bool yes) w.Answer(yes);

        Assert.Equal(started >= 0 ? 1 : 0, w.Host.Log.CountContaining("===================> load doll index"));
        // When nothing is started the stored doll must be the old one, so browsing the carousel
        // alone may not write it.
        Assert.Equal(started >= 0 ? started : current, UserData.CurrentDoll);
        // The world starts with three stored entries and step 2; discarding the progress brings
        // both to 0.
        Assert.Equal(progressKept ? 3 : 0, UserData.Instance.ListPlayData.Count);
        Assert.Equal(progressKept ? 2 : 0, UserData.CurrentStep);
        Assert.Equal(started < 0, w.Lobby.SceneObject.ActiveSelf);
        // Play has to be ready again after a no, because the lobby stays open and the player can
        // press it once more.
        Assert.Equal(started < 0, w.Lobby.IsPlayReady);
    }

    // unlocked, current doll → back arrow shown, next arrow shown
    public static TheoryData<int, int, bool, bool> ArrowCases => new()
    {
        { 0, 0, false, false },
        { 3, 0, false, true },
        { 3, 2, true, true },
        { 3, 3, true, false },
        { 18, 17, true, true },
        { 18, 18, true, false },
        { 2, 18, true, false },
    };

    /// <summary>
    /// The unlocked value is the highest reachable position, not a count. Back shows above position
    /// 0 and next shows below the unlocked position: with 3 unlocked, doll 2 has both arrows and
    /// doll 3 only back. A current doll beyond the limit, 18 with 2 unlocked, can still go back.
    /// </summary>
    [Theory, MemberData(nameof(ArrowCases))]
    public void Arrows_show_only_where_an_unlocked_position_lies(int unlocked, int current, bool back, bool next)
    {
        using var w = new LobbyWorld(unlocked: unlocked, currentDoll: current).Open();

        Assert.Equal(back, w.Lobby._btnPrev.ActiveSelf);
        Assert.Equal(next, w.Lobby._btnNext.ActiveSelf);
    }

    [Fact]
    public void With_nothing_unlocked_the_carousel_stays_on_doll_0_and_locked_dolls_only_toast()
    {
        using var w = new LobbyWorld(unlocked: 0).Open();
        // The world has no language table; numbered texts show which message the toast carried.
        Localization.Instance.langArr = Localization.Parse(UI.UIFixture.Table(80), w.Host.Log);

        w.Lobby.OnClickNavigate(1);
        w.Press(Key.Right);
        Assert.Equal(0, w.Lobby.PreviewIndex);

        // Even if the carousel were moved onto a locked doll, play refuses it.
        w.Lobby._previewIndex = 4;
        // The index was set directly because navigating stops at the last unlocked position and
        // would never reach doll 4.
        w.Lobby.OnClickPlay();
        w.Step();
        Assert.False(w.IsConfirmOpen);
        var locked = Localization.Instance.GetStr(Lobby.TEXT_LOCKED);
        Assert.Equal(1, w.Host.Log.CountContaining("Toast: " + locked));
        // One toast in total means that the two refused moves above were silent and only play
        // announced the lock.
        Assert.Equal(1, w.Host.Log.CountContaining("Toast: "));
        Assert.Equal(0, w.Host.Log.CountContaining("===================> load doll index"));
    }

    // distance from the centre → scale, shown
    public static TheoryData<int, float, bool> DistanceCases => new()
    {
        { 0, 0.55f, true }, { 1, 0.40f, true }, { -1, 0.40f, true }, { 2, 0.25f, true }, { -2, 0.25f, true },
        { 3, 0.10f, false }, { -3, 0.10f, false },
    };

    /// <summary>
    /// Scale falls by 0.15 for each place from the centre, 0.55 - 0.15 × 2 = 0.25 at two places,
    /// and from three places on, at 0.10, the preview is switched off.
    /// </summary>
    [Theory, MemberData(nameof(DistanceCases))]
    public void Previews_are_scaled_and_shown_by_their_distance_from_the_centre(int d, float scale, bool shown)
    {
        // The carousel starts at 5 and moves to 6, so index 6 + d is the preview d places from the
        // centre. With 18 unlocked the move is not refused.
        using var w = new LobbyWorld(unlocked: 18, currentDoll: 5).Open();
        // Also after a move: the tweens land on the same values.
        w.Lobby.OnClickNavigate(1);
        w.RunFor(0.6);

        var preview = w.Lobby.Previews[6 + d].Transform;
        Assert.Equal(shown, preview.SceneObject.ActiveSelf);
        Assert.Equal(scale, preview.LocalScale.X, 3);
        Assert.Equal(scale, preview.LocalScale.Y, 3);
        Assert.Equal(2.25f * d, preview.LocalPosition.X, 3);
    }

    [Fact]
    public void Locked_previews_are_black_and_wear_no_eyes_or_lips()
    {
        using var w = new LobbyWorld(unlocked: 1).Open();

        var open = w.Lobby.Previews[1];
        // With 1 unlocked, positions 0 and 1 are open, which makes 2 the first locked one.
        var locked = w.Lobby.Previews[2];
        Assert.NotNull(open.GetCurrentItem((int)WEARABLE_SLOT.EYES));
        Assert.NotNull(open.GetCurrentItem((int)WEARABLE_SLOT.LIP));
        Assert.Equal(Color.White, open.BodyRenderer.Color);
        Assert.Null(locked.GetCurrentItem((int)WEARABLE_SLOT.EYES));
        Assert.Null(locked.GetCurrentItem((int)WEARABLE_SLOT.LIP));
        Assert.Equal(Color.Black, locked.BodyRenderer.Color);
        // Hair is kept on a locked doll and blackened like the body, so it still belongs to the
        // silhouette.
        Assert.Equal(Color.Black, locked.GetCurrentItem((int)WEARABLE_SLOT.HAIR).Renderer.Color);
        Assert.True(locked._lobbyElement.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_lobby_shown_again_reuses_its_previews()
    {
        using var w = new LobbyWorld(unlocked: 2).Open();
        int children = w.Lobby._dollSelection.ChildCount;

        w.View.ShowLobby();
        w.Step();

        Assert.Equal(NUMB_OF_DOLL + 1, children);
        Assert.Equal(children, w.Lobby._dollSelection.ChildCount);
        // The log covers both showings, so a second build of the previews would double this count.
        // The list holds one more entry than the log because the random doll's preview writes no
        // such line.
        Assert.Equal(NUMB_OF_DOLL, w.Host.Log.CountContaining("====> Create Doll "));
        Assert.Equal(NUMB_OF_DOLL + 1, w.Lobby.Previews.Count);
    }

    public static TheoryData<int> CurrentDolls => new() { 0, 7, 17 };

    [Theory, MemberData(nameof(CurrentDolls))]
    public void The_random_doll_is_never_the_current_one_and_may_be_a_locked_one(int current)
    {
        using var w = new LobbyWorld(unlocked: 0, currentDoll: current).Open();
        // Only the pick matters here: no doll is loaded.
        w.View._gamePlay = null;
        // A fixed seed makes the 400 draws the same in each run.
        w.Lobby._random = new Random(7);
        var picked = new HashSet<int>();

        for (int i = 0; i < 400; i++)
        {
            // LoadRandomDoll stores its pick as the current doll, so the value is put back before
            // each draw; otherwise the doll to be left out would change from pass to pass.
            UserData.CurrentDoll = current;
            w.Lobby.LoadRandomDoll();
            picked.Add(UserData.CurrentDoll);
        }

        Assert.DoesNotContain(current, picked);
        // Each doll but the current one has to turn up, even though the world has nothing unlocked
        // beyond position 0.
        Assert.Equal(NUMB_OF_DOLL - 1, picked.Count);
        Assert.All(picked, p => Assert.InRange(p, 0, NUMB_OF_DOLL - 1));
    }

    [Fact]
    public void After_the_last_doll_the_lobby_centres_on_the_random_doll_and_play_starts_one_without_a_question()
    {
        using var w = new LobbyWorld(unlocked: 17, currentDoll: NUMB_OF_DOLL).Open();
        w.View._gamePlay = null;

        Assert.Equal(NUMB_OF_DOLL, w.Lobby.PreviewIndex);
        var centre = w.Lobby.Previews[NUMB_OF_DOLL];
        Assert.Equal(0.55f, centre.Transform.LocalScale.X, 3);
        Assert.True(centre._icRandom.ActiveSelf);
        Assert.False(centre._lobbyElement.SceneObject.ActiveSelf);
        Assert.True(w.Lobby._captionRandom.ActiveSelf);

        w.Lobby.OnClickPlay();
        w.Step();

        // No question appears although stored entries exist, unlike playing another numbered doll.
        Assert.False(w.IsConfirmOpen);
        Assert.InRange(UserData.CurrentDoll, 0, NUMB_OF_DOLL - 1);
        Assert.Equal(1, w.Host.Log.CountContaining("==============> " + UserData.CurrentDoll));
        Assert.Equal(3, UserData.Instance.ListPlayData.Count);
    }

    // remote flag, rewards claimed → daily-bonus button shown
    public static TheoryData<bool, int, bool> DailyButtonCases => new()
    {
        { true, 0, true }, { true, 6, true }, { true, 7, false }, { false, 0, false }, { false, 3, false },
    };

    /// <summary>
    /// The button needs both the flag and fewer than seven claims: 6 still shows it, 7 hides it,
    /// and with the flag off the claims make no difference.
    /// </summary>
    [Theory, MemberData(nameof(DailyButtonCases))]
    public void Daily_bonus_button_hides_after_the_seventh_claim_or_with_the_flag_off(bool flag, int claims, bool shown)
    {
        using var w = new LobbyWorld(dailyBonusFlag: flag, prefs: p => p.SetInt(DAILY_REWARD_COUNT, claims)).Open();

        Assert.Equal(shown, w.Lobby._btnDailyReward.ActiveSelf);
    }

    [Fact]
    public void The_play_button_pulses_up_to_1_2_and_back_without_end()
    {
        using var w = new LobbyWorld().Open();
        var play = w.Lobby._btnPlay.Transform;

        // Half a second up and half a second down make one pulse; the tween still running after
        // that full second shows that it repeats.
        w.RunFor(0.5);
        Assert.Equal(1.2f, play.LocalScale.X, 2);
        w.RunFor(0.5);
        Assert.Equal(1f, play.LocalScale.X, 2);
        Assert.True(w.Runtime.Tweens.IsTweening(play));
    }

    /// <summary>
    /// Gives a time in the text form used both for the stored preference and for
    /// UserData.TimeDailyReward.
    /// </summary>
    static string Stamp(DateTime t) => Utils.ToTimeStamp(t);

    // current doll, a bonus due at the first showing → daily reward popup opened then, offer used up
    public static TheoryData<int, bool, bool, bool> OfferCases => new()
    {
        { 0, true, false, false },
        { 1, true, true, true },
        { 1, false, false, true },
        { 4, true, true, true },
    };

    /// <summary>
    /// Doll 0 neither opens the popup nor uses up the offer. From doll 1 on the first showing uses
    /// it up even when no bonus is due, and the popup opens only when one is.
    /// </summary>
    [Theory, MemberData(nameof(OfferCases))]
    public void The_automatic_daily_offer_is_used_up_the_first_time_a_later_doll_opens_the_lobby(int current, bool due, bool opened, bool usedUp)
    {
        using var w = new LobbyWorld(unlocked: 5, currentDoll: current, prefs: p =>
        {
            p.SetInt(IS_SHOW_DAILY_REWARD, 0);
            p.SetInt(DAILY_REWARD_COUNT, 1);
            // A stamp two days old makes the bonus due, while one from this moment does not.
            p.SetString(TIME_DAILY_REWARD, Stamp(due ? DateTime.Now.AddDays(-2) : DateTime.Now));
        }).Open();

        // A popup that is still null has never been shown, so it counts as closed.
        Assert.Equal(opened, w.UI._dailyRewardPopup?.SceneObject.ActiveSelf ?? false);
        Assert.Equal(usedUp, UserData.Instance.IsShowDailyReward);

        // Later showings never offer it again, due or not.
        w.UI._dailyRewardPopup?.SceneObject.SetActive(false);
        UserData.TimeDailyReward = Stamp(DateTime.Now.AddDays(-3));
        w.View.ShowLobby();
        w.Step();
        // The expected value is false in all four rows: where the offer is not used up the current
        // doll is 0. The popup must therefore stay closed even with a stamp three days old.
        Assert.Equal(!usedUp && current >= 1, w.UI._dailyRewardPopup?.SceneObject.ActiveSelf ?? false);
    }

    // current doll at two showings of the lobby → times "Home_out_1" is sent
    public static TheoryData<int, int> HomeOutCases => new() { { 0, 0 }, { 1, 1 }, { 2, 0 } };

    [Theory, MemberData(nameof(HomeOutCases))]
    public void Home_out_is_sent_once_per_installation_and_only_for_doll_1(int current, int sent)
    {
        using var w = new LobbyWorld(unlocked: 3, currentDoll: current).Open();
        w.View.ShowLobby();
        w.Step();

        // Open and ShowLobby make two showings, so a count of 1 for doll 1 means that the second
        // one sent nothing. IsShowEvent keeps the record of it.
        Assert.Equal(sent, w.Host.Log.CountContaining("LogEvent Home_out_1"));
        Assert.Equal(sent == 1, UserData.IsShowEvent);
    }
}

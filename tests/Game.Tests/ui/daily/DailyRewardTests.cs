/*
 * Tests the seven-day reward popup in DailyWorld, whose clock the tests can set. Stored progress
 * is a claim count and the time of the last claim; opening the popup turns these into a state for
 * each day and decides whether the claim buttons show. A claim unlocks items, sends events, raises
 * the count and stores a new time, after which the popup closes by itself. Progress must therefore
 * be stored before Open. Claiming twice goes through a rewarded ad, so those tests step game time
 * to points before and after the ad ends.
 */
using System.Numerics;
using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.UI.Daily;

public class DailyRewardTests
{
    /// <summary>
    /// Short names keep each row of seven states readable as a week.
    /// </summary>
    const DAILY_BONUS_STATE U = DAILY_BONUS_STATE.UNAVAILABLE, A = DAILY_BONUS_STATE.AVAILABLE, C = DAILY_BONUS_STATE.CLAIMED;

    static string Stamp(DateTime t) => Utils.ToTimeStamp(t);

    // name, stored count, stored stamp (null: never opened), the cells' states, whether the claim buttons show
    public static TheoryData<string, int, string, DAILY_BONUS_STATE[], bool> OpeningCases => new()
    {
        { "first opening ever", 0, null, new[] { A, U, U, U, U, U, U }, true },
        { "claimed earlier today", 1, Stamp(DailyWorld.Noon.AddHours(-3)), new[] { C, U, U, U, U, U, U }, false },
        { "claimed yesterday", 3, Stamp(DailyWorld.Noon.AddDays(-1)), new[] { C, C, C, A, U, U, U }, true },
        { "clock moved back a day", 2, Stamp(DailyWorld.Noon.AddDays(1)), new[] { C, C, U, U, U, U, U }, false },
        { "last day due", 6, Stamp(DailyWorld.Noon.AddDays(-2)), new[] { C, C, C, C, C, C, A }, true },
        { "all seven claimed", 7, Stamp(DailyWorld.Noon.AddDays(-1)), new[] { C, C, C, C, C, C, C }, true },
    };

    /// <summary>
    /// The first count days are claimed, and the next is available only if the last claim was on an
    /// earlier day: count 3 claimed yesterday gives C, C, C, A. A stamp from today or from the
    /// future makes nothing due. With all seven claimed and an older stamp, the claim buttons still
    /// show.
    /// </summary>
    [Theory, MemberData(nameof(OpeningCases))]
    public void Opening_sets_each_day_and_the_claim_buttons_from_the_stored_progress(string _, int count, string stamp, DAILY_BONUS_STATE[] states, bool claimable)
    {
        using var w = new DailyWorld();
        UserData.DailyRewardCount = count;
        // Null leaves the stamp unwritten, which is how the popup recognises a first opening.
        if (stamp != null) UserData.TimeDailyReward = stamp;

        var p = w.Open();

        Assert.Equal(states, w.States);
        Assert.Equal(claimable, p._claimButtons.ActiveSelf);
        Assert.Equal(!claimable, p._textLater.ActiveSelf);
        Assert.Equal(claimable, w.Runtime.Tweens.IsTweening(p._btnX2));
        foreach (var cell in p._listButton)
        {
            Assert.Equal(cell.State == C, cell._tick.ActiveSelf);
            Assert.Equal(cell.State == A, cell._highlight.ActiveSelf);
            Assert.Equal(cell.State != C, cell._shadow.ActiveSelf);
        }
        // Only the first opening writes a stamp; a later one keeps the last claim's.
        Assert.Equal(stamp ?? "03/15/2024 12:00:00", UserData.TimeDailyReward);
    }

    [Theory]
    [InlineData(true, "Btn_ClaimX2")]
    [InlineData(false, "Btn_ClaimX2_NoAd")]
    public void The_claim_twice_button_shows_a_video_mark_only_while_it_costs_an_ad(bool allow, string face)
    {
        using var w = new DailyWorld(TestHost.GameContentRoot);
        // The answer is given before opening, and the button must already show the matching
        // picture once the popup is open.
        QX_Consent.Service.SetAnswer(allow);
        var p = w.Open();
        Assert.Equal(face, p._btnX2.SceneObject.GetComponent<Image>().Sprite?.Name);
    }

    [Fact]
    public void The_claimable_days_glow_and_the_claim_twice_button_pulse_without_end()
    {
        using var w = new DailyWorld();
        var p = w.Open();
        var glow = p._listButton[0]._highlight.GetComponent<Image>();

        // Opening took 0.5 s of the first 0.75 s fade; then it swings between gone and full without end.
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            w.Run(i == 0 ? 0.25 : 0.75);
            // Rounding to one decimal absorbs the small error of stepping time in frames.
            seen.Add(MathF.Round(glow.Alpha, 1));
        }
        Assert.Equal(new[] { 0f, 1f, 0f, 1f }, seen);
        Assert.InRange(p._btnX2.LocalScale.X, 1f, 1.15f);
        Assert.True(w.Runtime.Tweens.IsTweening(p._btnX2));
    }

    // stored count, claims at once, the days whose items end unlocked, the events sent, the count after
    public static TheoryData<int, int, int[], string[], int> ClaimCases => new()
    {
        { 0, 1, new[] { 1 }, new[] { "claim_day_1" }, 1 },
        { 2, 2, new[] { 3, 4 }, new[] { "claim_day_3", "claim_day_4" }, 4 },
        { 6, 2, new[] { 7 }, new[] { "claim_day_7" }, 8 },
        { 7, 1, new int[0], new string[0], 8 },
    };

    /// <summary>
    /// The count grows by the full multiplier even when fewer days remain: from 6, claiming twice
    /// unlocks only day 7 yet ends at 8. Items and events stop at day 7.
    /// </summary>
    [Theory, MemberData(nameof(ClaimCases))]
    public void A_claim_unlocks_the_next_days_items_sends_their_events_and_adds_to_the_count(int count, int multiply, int[] unlockedDays, string[] events, int after)
    {
        using var w = new DailyWorld();
        UserData.DailyRewardCount = count;
        UserData.TimeDailyReward = Stamp(DailyWorld.Noon.AddDays(-1));
        var p = w.Open();
        // The clock moves on between opening and claiming, so the stored stamp shows that the time
        // of the claim is used.
        w.Clock.Now = new DateTime(2024, 3, 15, 21, 5, 9);

        p.OnClickClaim(multiply);

        for (int day = 1; day <= 7; day++)
        {
            // All seven days are checked, so an item unlocked for the wrong day fails too.
            bool expected = unlockedDays.Contains(day);
            Assert.Equal(expected, UserData.CheckUnlock($"D{day}_a"));
            Assert.Equal(expected, UserData.CheckUnlock($"D{day}_b"));
        }
        Assert.Equal(events, w.ClaimEvents);
        Assert.Equal(after, UserData.DailyRewardCount);
        Assert.Equal("03/15/2024 21:05:09", UserData.TimeDailyReward);
        Assert.Equal(1, w.Played(SOUND_INDEX.BUTTON));
    }

    [Fact]
    public void Each_day_shows_the_picture_of_its_item_and_a_day_without_one_shows_a_gift()
    {
        using var w = new DailyWorld(TestHost.GameContentRoot);
        var p = w.Open();
        int withItems = 0;
        foreach (var cell in p._listButton)
        {
            var first = cell.ListReward?.FirstOrDefault(i => i?.PreviewImg != null);
            if (first != null) withItems++;
            Assert.Same(first?.PreviewImg ?? UISkin.Get(UISkin.GIFT), cell._icon.Sprite);
        }
        // At least one day must have its own picture, or the loop would pass with nothing but
        // gifts.
        Assert.InRange(withItems, 1, p._listButton.Length);
    }

    [Fact]
    public void The_claim_button_claims_once_a_day_and_the_next_day_offers_the_next_cell()
    {
        using var w = new DailyWorld();
        var p = w.Open();

        w.Click(w.Find("Claim"));

        Assert.Equal(1, UserData.DailyRewardCount);
        Assert.Equal(new[] { C, U, U, U, U, U, U }, w.States);
        Assert.False(p._claimButtons.ActiveSelf);
        Assert.False(w.Runtime.Tweens.IsTweening(p._btnX2));
        // Stopping the pulse must also put the scale back, or the button would stay at whatever
        // size it had reached.
        Assert.Equal(1f, p._btnX2.LocalScale.X);
        // First the day's picture pops up large, then "come back tomorrow", then the popup closes by itself.
        Assert.True(p._reveal.ActiveSelf);
        Assert.Same(p._listButton[0]._icon.Sprite, p._revealImage.Sprite);
        Assert.False(p._textLater.ActiveSelf);
        w.Run(DailyRewardPopup.REVEAL_SECONDS + 0.05);
        Assert.True(p._textLater.ActiveSelf);
        Assert.Equal(1f, p._reveal.Transform.LocalScale.X, 3);
        // Together the two waits end 0.1 s before the reveal and the later text have run their
        // time, so the popup is still open; the next half second takes it past closing.
        w.Run(DailyRewardPopup.LATER_SECONDS - 0.15);
        Assert.True(p.SceneObject.ActiveSelf);
        w.Run(0.5);
        Assert.False(p.SceneObject.ActiveSelf);

        // Later the same day: nothing to claim, and a stray claim-button press cannot reach a hidden button.
        w.Clock.Now = DailyWorld.Noon.AddHours(11);
        w.Open();
        Assert.Equal(new[] { C, U, U, U, U, U, U }, w.States);
        Assert.False(p._claimButtons.ActiveSelf);

        w.Clock.Now = DailyWorld.Noon.AddDays(1);
        p.OnClickClose();
        w.Run(0.5);
        // The popup is closed and opened again so that it works out the states for the new day.
        w.Open();
        Assert.Equal(new[] { C, A, U, U, U, U, U }, w.States);
        Assert.True(p._claimButtons.ActiveSelf);
    }

    [Fact]
    public void Claim_twice_claims_two_days_only_after_the_rewarded_ad_ends()
    {
        using var w = new DailyWorld();
        UserData.DailyRewardCount = 2;
        UserData.TimeDailyReward = Stamp(DailyWorld.Noon.AddDays(-1));
        var p = w.Open();

        w.Click(w.Find("ClaimX2"));
        // The ad is still running after 1.5 s and nothing has been granted. The next 0.6 s takes
        // it past its end, and the count goes from 2 to 4.
        w.Run(1.5);
        Assert.Equal(2, UserData.DailyRewardCount);
        Assert.True(MediationManager.IsShowingAds);

        w.Run(0.6);
        Assert.Equal(4, UserData.DailyRewardCount);
        Assert.Equal(new[] { C, C, C, C, U, U, U }, w.States);
        Assert.True(UserData.CheckUnlock("D4_b"));
        Assert.False(UserData.CheckUnlock("D5_a"));
        // Two days were claimed, but the picture shown is that of the first, day 3.
        Assert.Same(p._listButton[2]._icon.Sprite, p._revealImage.Sprite);
        w.Run(DailyRewardPopup.CLOSE_DELAY_SECONDS + 0.4);
        Assert.False(p.SceneObject.ActiveSelf);
    }

    // What the player tries while the claim-twice ad is on screen.
    public static TheoryData<string> UnderTheAd => new() { "Enter", "Escape", "Enter and Escape", "tap Claim", "tap Close", "drag over Claim" };

    [Theory, MemberData(nameof(UnderTheAd))]
    public void Nothing_the_player_does_during_the_claim_twice_ad_reaches_the_popup_under_it(string attempt)
    {
        using var w = new DailyWorld();
        UserData.DailyRewardCount = 2;
        UserData.TimeDailyReward = Stamp(DailyWorld.Noon.AddDays(-1));
        var p = w.Open();
        // Measured before the ad starts; the drag case needs the point itself, as it presses and
        // moves by position.
        var claim = UIFixture.ScreenCentre(w.Find("Claim"));

        w.Click(w.Find("ClaimX2"));
        w.Run(0.5);
        Assert.True(MediationManager.IsShowingAds);
        switch (attempt)
        {
            case "Enter": w.Host.Pointer.Tap(Key.Enter); break;
            case "Escape": w.Host.Pointer.Tap(Key.Escape); break;
            case "Enter and Escape": w.Host.Pointer.Tap(Key.Enter); w.Run(0.1); w.Host.Pointer.Tap(Key.Escape); break;
            case "tap Claim": w.Click(w.Find("Claim")); break;
            case "tap Close": w.Click(w.Find("Close")); break;
            case "drag over Claim":
                // The press begins 40 units away from the centre and slides onto Claim, and the
                // finger stays down until the ad is over.
                w.Host.Pointer.Press(claim + new Vector2(0, 40)); w.Run(0.1);
                w.Host.Pointer.MoveTo(claim); w.Run(0.1);
                break;
        }
        w.Run(0.3);
        Assert.Equal(2, UserData.DailyRewardCount);
        Assert.True(p.SceneObject.ActiveSelf);

        // A finger still down over Claim when the ad ends is not a tap on it.
        w.Run(1.3);
        Assert.False(MediationManager.IsShowingAds);
        // Releases in each case, though only the drag still holds the pointer down.
        w.Host.Pointer.Release();
        w.Run(0.1);
        // Exactly the ad's two claims: a tap that got through to Claim would have added another.
        Assert.Equal(4, UserData.DailyRewardCount);
        Assert.Equal(new[] { "claim_day_3", "claim_day_4" }, w.ClaimEvents);
        Assert.True(p.SceneObject.ActiveSelf);
        w.Run(DailyRewardPopup.CLOSE_DELAY_SECONDS + 0.4);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.Equal(4, UserData.DailyRewardCount);
    }

    [Fact]
    public void A_failed_claim_twice_ad_only_plays_the_button_sound_and_leaves_the_popup_open()
    {
        using var w = new DailyWorld();
        var p = w.Open();
        MediationManager.Instance.ToggleIsShowingAds(true); // another ad on screen: the request fails

        p.OnClickClaimX2();
        // Longer than the ad takes in the tests above, so a reward granted late would show up.
        w.Run(3);

        Assert.Equal(0, UserData.DailyRewardCount);
        Assert.Empty(w.ClaimEvents);
        Assert.False(UserData.CheckUnlock("D1_a"));
        Assert.Equal(1, w.Played(SOUND_INDEX.BUTTON));
        Assert.True(p.SceneObject.ActiveSelf);
        Assert.Equal(new[] { A, U, U, U, U, U, U }, w.States);
    }

    [Fact]
    public void The_game_content_gives_each_day_reward_items_that_a_claim_unlocks_for_the_catalogue()
    {
        using var w = new DailyWorld(TestHost.GameContentRoot);
        var p = w.Open();

        Assert.Equal(7, p._listButton.Length);
        var all = new HashSet<string>();
        foreach (var cell in p._listButton)
        {
            Assert.NotEmpty(cell.ListReward);
            Assert.All(cell.ListReward, i => Assert.Equal(LOCK_TYPE.REWARD, i.LockType));
            // Add returns false for a name already in the set, which catches an item given on two
            // days.
            foreach (var i in cell.ListReward) Assert.True(all.Add(i.AssetName), $"{i.AssetName} is the reward of two days");
        }
        // Nothing may be unlocked beforehand, or the check after the claim would prove nothing.
        Assert.All(all, n => Assert.False(UserData.CheckUnlock(n)));

        p.OnClickClaim(1);

        Assert.All(p._listButton[0].ListReward, i => Assert.True(UserData.CheckUnlock(i.AssetName), i.AssetName));
        Assert.All(p._listButton[1].ListReward, i => Assert.False(UserData.CheckUnlock(i.AssetName), i.AssetName));
    }
}

/*
 * Checks that a claim in the daily reward popup reaches the lobby behind it at once: the badge
 * goes, and with the seventh claim the button too.
 */
using DollMakeover.Tests.Screens;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.UI.Daily;

public class DailyRewardLobbyTests
{
    // claims stored before, whether the lobby's daily button stays after today's claim
    [Theory]
    [InlineData(0, true)]
    [InlineData(6, false)]
    public void A_claim_takes_the_lobby_badge_away_and_the_seventh_takes_the_button(int claimed, bool buttonAfter)
    {
        using var w = new LobbyWorld(prefs: p =>
        {
            p.SetInt(DAILY_REWARD_COUNT, claimed);
            // The last claim lies two days back, so today's reward is due and the badge shows
            // before the claim.
            p.SetString(TIME_DAILY_REWARD, Utils.ToTimeStamp(DateTime.Now.AddDays(-2)));
        }).Open();
        Assert.True(w.Lobby._btnDailyReward.ActiveSelf);
        Assert.True(w.Lobby._notifyDailyReward.ActiveSelf);

        w.Lobby.OnClickDailybonus();
        w.RunFor(0.5);
        w.UI._dailyRewardPopup.OnClickClaim(1);

        Assert.False(w.Lobby._notifyDailyReward.ActiveSelf);
        Assert.Equal(buttonAfter, w.Lobby._btnDailyReward.ActiveSelf);
    }
}

/*
 * Checks the timed panel that plays the part of a rewarded ad, and the rule that the app's first
 * focus gain brings no resume ad. Tests create the manager through Instance and step once before
 * asking for an ad. Progress is then followed through the callback lists and the static
 * IsShowingAds flag while the host's clock runs.
 */
using DollMakeover.Tests.Foundation;
using QorvexSDK;

namespace DollMakeover.Tests.Services;

public class MediationManagerTests
{
    /// <summary>
    /// The two runs bracket the two-second length: nothing is reported at 1.9 s, and one true has
    /// arrived by 2.1 s.
    /// </summary>
    [Fact]
    public void Rewarded_stand_in_reports_true_after_two_seconds_and_not_before()
    {
        using var host = TestHost.Create();
        var ads = MediationManager.Instance;
        host.Step();
        var results = new List<bool>();

        ads.ShowRewarded(results.Add);
        host.RunFor(1.9);
        Assert.Empty(results);
        Assert.True(MediationManager.IsShowingAds);

        host.RunFor(0.2);
        Assert.Equal(new[] { true }, results);
        Assert.False(MediationManager.IsShowingAds);
    }

    [Fact]
    public void Rewarded_stand_in_covers_the_screen_with_a_labelled_panel_that_takes_the_pointer()
    {
        using var host = TestHost.Create();
        var ads = MediationManager.Instance;
        host.Step();
        ads.ShowRewarded(_ => { });
        host.Pointer.MoveTo(new System.Numerics.Vector2(540, 960));
        host.Step();

        var label = host.Runtime.Scenes.FindFirst<Text>();
        Assert.Equal("Advertisement", label.Content);
        Assert.Equal(MediationManager.PANEL_SORT_ORDER, label.Canvas.SortOrder);
        Assert.True(DollMakeover.Utils.IsOverUI());

        // The pointer has not moved since the panel was up, so IsOverUI can turn false only
        // because the panel is gone.
        host.RunFor(2.1);
        Assert.Null(host.Runtime.Scenes.FindFirst<Text>());
        Assert.False(DollMakeover.Utils.IsOverUI());
    }

    /// <summary>
    /// The refusal at 0.5 s must not disturb the running ad, which still ends with a single true
    /// within the 2.5 s.
    /// </summary>
    [Fact]
    public void Rewarded_request_while_one_is_showing_reports_false_and_the_first_still_completes()
    {
        using var host = TestHost.Create();
        var ads = MediationManager.Instance;
        host.Step();
        var first = new List<bool>();
        var second = new List<bool>();

        ads.ShowRewarded(first.Add);
        host.RunFor(0.5);
        ads.ShowRewarded(second.Add);
        host.RunFor(2.0);

        Assert.Equal(new[] { false }, second);
        Assert.Equal(new[] { true }, first);
    }

    [Fact]
    public void The_focus_gain_of_the_start_shows_no_resume_ad_and_a_later_return_may()
    {
        using var host = TestHost.Create();
        RemoteConfigFixture.Install(ConsentWorld.List(interval: 30, resume: true));
        // Cleared before the manager is used, so the suppression checked below cannot come from a
        // flag left set earlier.
        MediationManager.IsSkipResumeAds = false;
        _ = MediationManager.Instance;
        host.Step();
        // Play is marked as pressed before the first focus gain; otherwise the missing ad could be
        // explained by that condition instead.
        new SceneObject("UserData").AddComponent<UserData>().IsPlay = true;
        var app = host.Runtime.Application;
        int opened = QX_Data.AFInterDisplayedTime;

        app.RaiseFocusChanged(true);
        host.RunFor(MediationManager.RESUME_CHECK_SECONDS + 0.1);
        Assert.False(MediationManager.IsShowingAds);
        Assert.Equal(opened, QX_Data.AFInterDisplayedTime);

        // This return comes well inside the 30 s interval and still opens an ad, since resume
        // requests do not wait for it.
        app.RaiseFocusChanged(false);
        app.RaiseFocusChanged(true);
        host.RunFor(MediationManager.RESUME_CHECK_SECONDS + 0.1);
        Assert.True(MediationManager.IsShowingAds);
        Assert.Equal(opened + 1, QX_Data.AFInterDisplayedTime);
    }
}

/*
 * Exercises the rating popup through a UIFixture: opening it, ranking by direct call or by tap,
 * the store link, and closing. OpenRating puts a recording list in place of the link handler, so a
 * test reads from that list whether a store link went out, and Lit turns the star sprites into a
 * short string to compare. Each test builds and disposes its own fixture, but
 * MediationManager.IsSkipResumeAds is static, so the test that reads it resets it first.
 */
using DollMakeover.Tests.UI;
using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.UI.Settings;

public class RatingPopupTests
{
    static RatingPopup OpenRating(UIFixture f, List<string> opened)
    {
        // Set before the popup opens, so links land in the caller's list in the order they are
        // sent.
        f.Runtime.Application.OpenUrlHandler = opened.Add;
        f.UI.ShowRatingPopup();
        f.Run(0.4);
        return f.UI._ratingPopup;
    }

    /// <summary>
    /// Compares each star's sprite by reference with the lit skin, in _listStars order, so rank 3
    /// reads "***..".
    /// </summary>
    static string Lit(RatingPopup p)
    {
        var lit = UISkin.Get(UISkin.STAR_LIT);
        var s = "";
        foreach (var star in p._listStars) s += ReferenceEquals(star._icon.Sprite, lit) ? '*' : '.';
        return s;
    }

    [Fact]
    public void Every_star_knows_its_popup_and_the_ranks_run_one_to_five_in_order()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var p = OpenRating(f, new List<string>());
        Assert.Equal(RatingPopup.MAX_STAR, p._listStars.Length);
        for (int i = 0; i < p._listStars.Length; i++) Assert.Equal(i + 1, p._listStars[i].GetStarIndex);
        Assert.Equal(".....", Lit(p));
    }

    [Theory]
    [InlineData(0, ".....", false)]
    [InlineData(1, "*....", false)]
    [InlineData(3, "***..", false)]
    [InlineData(4, "****.", false)]
    [InlineData(5, "*****", true)]
    public void SetStar_lights_the_stars_up_to_the_rank_and_only_the_top_rank_opens_the_store(int index, string lit, bool store)
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var opened = new List<string>();
        var p = OpenRating(f, opened);
        // Cleared first because the flag is static: a true left by the rank 5 case would make a
        // lower rank fail.
        MediationManager.IsSkipResumeAds = false;

        p.SetStar(index);
        Assert.Equal(lit, Lit(p));
        Assert.Equal(store ? new[] { "market://details?id=" + RatingPopup.PACKAGE_ID } : Array.Empty<string>(), opened.ToArray());
        Assert.Equal(store, MediationManager.IsSkipResumeAds);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(5, 1)]
    public void Tapping_a_star_lights_it_closes_the_popup_and_only_the_fifth_opens_the_store(int star, int stores)
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var opened = new List<string>();
        var p = OpenRating(f, opened);

        // Ranks start at 1 and the array at 0, so star 3 is element 2.
        f.Click(p._listStars[star - 1].SceneObject);
        Assert.Equal(new string('*', star) + new string('.', 5 - star), Lit(p));
        f.Run(0.4);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.False(f.UI.IsShowPopup);
        Assert.Equal(stores, opened.Count);
        Assert.Equal(1, f.Played(SOUND_INDEX.BUTTON));
    }

    [Fact]
    public void A_store_link_that_cannot_be_opened_still_closes_the_popup()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var p = OpenRating(f, new List<string>());
        // Replaces the recording handler that OpenRating installed, so it has to come after that
        // call.
        f.Runtime.Application.OpenUrlHandler = _ => throw new InvalidOperationException("no store on this machine");

        f.Click(p._listStars[4].SceneObject);
        f.Run(0.4);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.True(f.Host.Log.Contains("could not be opened"));
    }

    [Fact]
    public void Showing_the_popup_again_dims_the_stars_lit_last_time()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var p = OpenRating(f, new List<string>());
        f.Click(p._listStars[3].SceneObject);
        f.Run(0.4);
        f.UI.ShowRatingPopup();
        // Read with no frames run in between, so the showing call itself must dim the stars.
        Assert.Equal(".....", Lit(p));
    }

    [Fact]
    public void Later_closes_without_lighting_a_star_or_opening_the_store()
    {
        using var f = new UIFixture(contentRoot: TestHost.GameContentRoot);
        var opened = new List<string>();
        var p = OpenRating(f, opened);
        f.Click(p.Transform.Find("Panel/Later").SceneObject);
        f.Run(0.4);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.Equal(".....", Lit(p));
        Assert.Empty(opened);
    }
}

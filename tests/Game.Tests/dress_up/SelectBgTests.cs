/*
 * Covers the step where the player picks a background, from the choice made on entry to the slide
 * that leads to the next or previous step. Each test drives an Ending fixture, tapping cells or
 * navigating and then running frames at 60 a second so that ads, slides and step changes can play
 * out. Results are read from the user data, the gameplay object, the cells and the log. Whatever
 * the step reads on entry, such as the remembered index, has to be set before Start.
 */
using QorvexSDK;

namespace DollMakeover.Tests.Ending;

public class SelectBgTests
{
    /// <summary>
    /// Ids count from 0 while picture names count from 1, so cell 4 is Bg_05. The list is fetched
    /// from the current step on every call, so this works only while the background step is
    /// showing.
    /// </summary>
    static ItemSelectBg Cell(Ending e, int id) => e.Bg.Items[id];

    [Theory]
    [InlineData(0, "Bg_01")]
    [InlineData(2, "Bg_03")]
    public void Entering_chooses_the_remembered_background_and_shows_it_behind_the_doll(int remembered, string expected)
    {
        using var e = new Ending();
        e.M.OpenMain();
        // Set after the main view is opened and before the step is entered, because the
        // preselection takes place on entry.
        e.Gp.IdBgSelected = remembered;
        e.Start(Ending.SELECT_BG);

        Assert.Equal(Ending.BACKGROUNDS, e.Bg.Items.Count);
        Assert.Same(Cell(e, remembered), e.Bg.CurrentItem);
        // Comparing the whole list of highlighted ids with one id also proves that no second cell
        // is lit.
        Assert.Equal(new[] { remembered }, e.Bg.Items.Where(c => c._highLight.ActiveSelf).Select(c => c.IdSprite));
        Assert.Equal(expected, e.User.TempBG);
        Assert.Equal(expected, e.Gp._customBg.Sprite.Name);
        Assert.True(e.Gp._customBg.SceneObject.ActiveSelf);
        Assert.True(e.Bg._btnNext.ActiveSelf);
    }

    [Fact]
    public void Cells_draw_small_copies_and_only_the_chosen_full_background_is_decoded()
    {
        using var e = new Ending().Start(Ending.SELECT_BG);
        Cell(e, 4).OnClickItem();
        e.Run(0.2);

        var cell = Cell(e, 4);
        // The fixture writes small copies at 9 by 16 and full backgrounds at 54 by 96, so the size
        // tells which of the two a cell draws.
        Assert.Equal((9, 16), (cell._img.Sprite.Texture.Width, cell._img.Sprite.Texture.Height));
        Assert.Equal("Bg_05", cell.BgImage.Name);
        Assert.Equal(54, cell.BgImage.Texture.Width);
        Assert.Same(cell.BgImage, e.Gp._customBg.Sprite);
        // A background without a small copy shows itself.
        var last = Cell(e, Ending.BACKGROUNDS - 1);
        Assert.Same(last.BgImage, last._img.Sprite);

        // Width 54 singles out the full backgrounds. Two may be live: Bg_05, which was chosen, and
        // Bg_12, whose cell has no small copy to draw. The default background is taken out of the
        // comparison, so its being loaded does not count.
        var liveFull = e.Runtime.Resources.CachedTextures().Where(t => t.Width == 54 && t.IsLive).Select(t => t.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Bg_05", $"Bg_{Ending.BACKGROUNDS:00}" }, liveFull.Except(new[] { e.Gp._defaultBg?.Name }).ToArray());
    }

    [Fact]
    public void Choosing_another_background_moves_the_highlight_and_the_remembered_name()
    {
        using var e = new Ending().Start(Ending.SELECT_BG);

        Cell(e, 4).OnClickItem();

        Assert.Equal("Bg_05", e.User.TempBG);
        Assert.Equal("Bg_05", e.Gp._customBg.Sprite.Name);
        Assert.Equal(4, e.Gp.IdBgSelected);
        Assert.Equal(new[] { 4 }, e.Bg.Items.Where(c => c._highLight.ActiveSelf).Select(c => c.IdSprite));
    }

    [Fact]
    public void Tapping_the_highlighted_background_again_logs_and_stores_nothing_new()
    {
        using var e = new Ending().Start(Ending.SELECT_BG);
        // Counted after entry, since the preselection of Bg_01 may already have logged this line;
        // only the difference made by the tap matters.
        int before = e.Host.Log.CountContaining("SelectBg Bg_01");

        Cell(e, 0).OnClickItem();

        Assert.Equal(before, e.Host.Log.CountContaining("SelectBg Bg_01"));
        Assert.Same(Cell(e, 0), e.Bg.CurrentItem);
    }

    [Fact]
    public void An_ad_marked_background_is_chosen_only_after_the_ad_and_asks_again_at_the_next_tap()
    {
        using var e = new Ending().Start(Ending.SELECT_BG);
        int marked = EndingTemplates.AD_BACKGROUNDS[0];
        var cell = Cell(e, marked);
        Assert.True(cell._icAds.ActiveSelf);

        cell.OnClickItem();
        // Half a second in, the ad is still running, so the background chosen on entry must still
        // be in force.
        e.Run(0.5);
        Assert.True(MediationManager.IsShowingAds);
        Assert.Equal("Bg_01", e.User.TempBG);

        // Added to the half second already run, this carries the clock past the ad's end, when the
        // choice is made and the badge goes.
        e.Run(Rewarded.SHOW_SECONDS);
        Assert.False(MediationManager.IsShowingAds);
        Assert.Same(cell, e.Bg.CurrentItem);
        Assert.Equal($"Bg_{marked + 1:00}", e.User.TempBG);
        Assert.False(cell._icAds.ActiveSelf);

        // Moving away and tapping the marked cell again shows that one ad pays for one choice: a
        // new ad starts and cell 0 stays current meanwhile.
        Cell(e, 0).OnClickItem();
        cell.OnClickItem();
        e.Run(0.5);
        Assert.True(MediationManager.IsShowingAds);
        Assert.Same(Cell(e, 0), e.Bg.CurrentItem);
    }

    [Fact]
    public void With_ads_declined_an_ad_marked_background_has_no_video_badge_and_is_chosen_at_once()
    {
        using var e = new Ending();
        // Answered before Start so that the cells are set up with the refusal already known.
        QX_Consent.Service.SetAnswer(false);
        e.Start(Ending.SELECT_BG);
        int marked = EndingTemplates.AD_BACKGROUNDS[0];
        var cell = Cell(e, marked);
        Assert.False(cell._icAds.ActiveSelf);

        cell.OnClickItem();
        e.Run(0.1);
        Assert.False(MediationManager.IsShowingAds);
        Assert.Equal($"Bg_{marked + 1:00}", e.User.TempBG);
    }

    [Fact]
    public void A_failed_ad_chooses_nothing_and_says_why()
    {
        using var e = new Ending().Start(Ending.SELECT_BG);
        var first = Cell(e, EndingTemplates.AD_BACKGROUNDS[0]);
        var second = Cell(e, EndingTemplates.AD_BACKGROUNDS[1]);
        // With an empty text the searched line would shrink to the bare "Toast: " prefix and match
        // other toasts, so the text is checked first.
        Assert.NotEmpty(e.Text(ItemSelectBg.TEXT_AD_FAILED));
        var said = "Toast: " + e.Text(ItemSelectBg.TEXT_AD_FAILED);
        first.OnClickItem();
        e.Run(0.1);
        Assert.True(MediationManager.IsShowingAds, "the first ad is not on screen");
        Assert.Equal(0, e.Host.Log.CountContaining(said));

        // A second request while the first ad shows is refused by the mediation.
        second.OnClickItem();
        e.Run(0.1);

        // The toast count was 0 while the first ad was showing, so this single one belongs to the
        // refused second request.
        Assert.Equal(1, e.Host.Log.CountContaining(said));
        Assert.Same(Cell(e, 0), e.Bg.CurrentItem);
        Assert.True(second._icAds.ActiveSelf);
    }

    [Fact]
    public void The_preselection_chooses_an_ad_marked_background_without_an_ad()
    {
        using var e = new Ending();
        e.M.OpenMain();
        int marked = EndingTemplates.AD_BACKGROUNDS[1];
        // The second marked index is remembered here as if chosen earlier; restoring it must not
        // cost another ad.
        e.Gp.IdBgSelected = marked;
        e.Start(Ending.SELECT_BG);

        Assert.False(MediationManager.IsShowingAds);
        Assert.Same(Cell(e, marked), e.Bg.CurrentItem);
        Assert.Equal($"Bg_{marked + 1:00}", e.User.TempBG);
    }

    // direction, step shown afterwards, remembered background afterwards
    public static TheoryData<int, string, int> Moves => new()
    {
        { 1, "Comparison", 0 },
        { -1, "SelectItem_HEAD_FACE", 3 },
    };

    [Theory, MemberData(nameof(Moves))]
    public void Next_and_back_hide_both_buttons_slide_the_panel_down_and_change_the_step_half_a_second_later(int direction, string after, int remembered)
    {
        using var e = new Ending().Start(Ending.SELECT_BG);
        // Index 3 differs from the first background, so the forward move's reset to 0 can be told
        // from the back move's keeping of 3.
        e.Bg.OnChooseBg(Cell(e, 3));
        var panel = e.Bg._rectTransform;
        var shown = panel.AnchoredPosition;
        var bg = e.Bg;

        bg.OnClickNavigate(direction);
        Assert.False(bg._btnNext.ActiveSelf);
        Assert.False(bg._btnPrev.ActiveSelf);
        // The checks bracket the half second: 27 frames in, the old step is still there with its
        // panel more than 400 units lower; 6 frames later the step has changed.
        e.Run(0.45);
        Assert.Equal("SelectBg", e.StepName);
        Assert.True(panel.AnchoredPosition.Y < shown.Y - 400f);

        e.Run(0.1);
        Assert.Equal(after, e.StepName);
        Assert.Equal(remembered, e.Gp.IdBgSelected);
    }

    [Fact]
    public void Coming_back_after_a_forward_move_preselects_the_first_background_again()
    {
        using var e = new Ending().Start(Ending.SELECT_BG);
        Cell(e, 4).OnClickItem();
        e.Bg.OnClickNavigate(1);
        // Long enough for the half-second slide to finish, so the step has changed before the move
        // back, which goes through the gameplay object because the background step is no longer
        // current.
        e.Run(0.6);

        e.Gp.OnClickNavigate(-1);
        e.Run(0.1);

        Assert.Equal("SelectBg", e.StepName);
        Assert.Same(Cell(e, 0), e.Bg.CurrentItem);
        Assert.Equal("Bg_01", e.User.TempBG);
    }

    // what the store holds under the event's name beforehand (null: nothing), whether the forward move sends it
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void The_background_event_goes_out_once_and_only_when_the_remote_cache_asked_for_it(int? stored, bool sent)
    {
        using var e = new Ending();
        e.M.OpenMain();
        // Written before the step is entered. Null leaves the key absent, which must behave
        // differently from a stored 0: only the 0 lets the event out.
        if (stored.HasValue) e.Runtime.Prefs.SetInt(SelectBg.BG_CHOOSE_EVENT, stored.Value);
        e.Start(Ending.SELECT_BG);

        e.Bg.OnClickNavigate(1);
        e.Run(0.6);
        e.Gp.OnClickNavigate(-1);
        e.Run(0.1);
        // The second forward move is what tests "once": without it, an event sent on every move
        // would still be counted as one.
        e.Bg.OnClickNavigate(1);
        e.Run(0.6);

        Assert.Equal(sent ? 1 : 0, e.Host.Log.CountContaining("LogEvent " + SelectBg.BG_CHOOSE_EVENT));
        Assert.True(UserData.CheckFirstTimeCall(SelectBg.BG_CHOOSE_EVENT));
    }

    [Fact]
    public void A_step_taken_down_while_its_panel_slides_away_moves_nothing_afterwards()
    {
        using var e = new Ending().Start(Ending.SELECT_BG);
        var panel = e.Bg._rectTransform;
        e.Bg.OnClickNavigate(1);
        // Stops 0.2 seconds into the half-second slide, with the step change still pending.
        e.Run(0.2);

        e.Gp.SceneObject.SetActive(false);
        // Runs well past the moment the step would have changed, so a tween or delayed call that
        // outlived the deactivation would show up as a moved step, a live tween or a logged
        // exception.
        e.Run(0.6);

        Assert.Equal(Ending.SELECT_BG, UserData.CurrentStep);
        Assert.False(e.Runtime.Tweens.IsTweening(panel));
        Assert.Equal(0, e.Host.Log.ExceptionCount);
    }
}

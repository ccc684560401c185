/*
 * Exercises the UI manager through its toasts, tap feedback, popups, keyboard shortcuts, curtain
 * and loading overlay. Each test builds its own UIFixture, calls a Show method or feeds the host's
 * pointer, steps frames, then reads the manager's fields, the scene tree or the recorded sounds.
 * Time passes only by stepping: f.Run cuts a wait into frames of 0.01 s unless told otherwise. The
 * waits around popups matter, since clicks during an opening are ignored and a popup needs time to
 * close before it can be checked as hidden.
 */
using System.Numerics;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.UI;

public class UIManagerTests
{
    /// <summary>
    /// Passing true also finds inactive toasts, so a hidden copy cannot slip past a count.
    /// </summary>
    static List<Toast> Toasts(UIFixture f) => f.UI._toastParent.SceneObject.GetComponentsInChildren<Toast>(true);

    /// <summary>
    /// Searches below the UI manager's own object, which is where click effects are parented;
    /// sparkles sit at the scene root and need f.All instead.
    /// </summary>
    static List<ClickEffect> ClickEffects(UIFixture f) => f.UI.SceneObject.GetComponentsInChildren<ClickEffect>(true);

    // ---- toasts ----

    public static TheoryData<double, float, int> ToastGaps => new()
    {
        { 0.3, 1f, 1 },
        { 0.58, 1f, 1 },
        { 0.62, 1f, 2 },
        // The guard counts real time: a paused game still lets the next toast through after 0.6 s.
        { 0.3, 0f, 1 },
        { 0.62, 0f, 2 },
    };

    /// <summary>
    /// A gap of 0.58 s is 58 frames and falls inside the guard, so one toast exists; 62 frames fall
    /// outside it and give two. The first toast lives for about 3.1 s, so it is still there to be
    /// counted in both cases.
    /// </summary>
    [Theory, MemberData(nameof(ToastGaps))]
    public void A_second_toast_within_0_6_real_seconds_is_dropped(double gap, float timeScale, int expected)
    {
        using var f = new UIFixture();
        f.Runtime.Time.TimeScale = timeScale;
        f.UI.ShowToast("first");
        f.Run(gap);
        f.UI.ShowToast("second");
        f.Host.Step(0.01f);
        Assert.Equal(expected, Toasts(f).Count);
    }

    [Fact]
    public void A_dropped_toast_is_not_queued_for_later()
    {
        // The final run of 1.0 s outlasts the 0.6 s guard but not the first toast's life. A queued
        // message would have turned up by then, and the toast found must still be the first.
        using var f = new UIFixture();
        f.UI.ShowToast("first");
        f.Host.Step(0.01f);
        f.UI.ShowToast("dropped");
        f.Run(1.0);
        var toast = Assert.Single(Toasts(f));
        Assert.Equal("first", toast._text.Content);
    }

    [Fact]
    public void Toasts_start_below_the_centre_of_the_ui_canvas_above_the_popups()
    {
        using var f = new UIFixture();
        f.UI.ShowConfirmPopup("q", () => { }, null, "YES", "NO");
        f.UI.ShowToast("hello");
        var toast = Assert.Single(Toasts(f));
        Assert.Equal(new Vector3(0f, UIManager.TOAST_START_Y, 0f), toast.Transform.LocalPosition);
        // Sibling indexes can be compared here because the toast parent and the popup parent are
        // drawn in sibling order; the higher index comes out on top.
        Assert.True(toast.Transform.Parent.SiblingIndex > f.UI._popupParent.SiblingIndex, "toasts draw after the popups");
    }

    // ---- tap feedback ----

    // Frame lengths whose float sums are exact, so the threshold is met exactly where it should be.
    public static TheoryData<float, int, bool> Holds => new()
    {
        { 0.095f, 2, true },   // released after 0.19 s
        { 0.1f, 2, false },    // released after 0.2 s: a hold, no feedback
        { 0.125f, 2, false },  // 0.25 s
        { 0.05f, 1, true },    // one frame
    };

    /// <summary>
    /// The press is held for heldFrames steps, and the release is handled in one more step. With
    /// 0.095 s frames, two of them make 0.19 s and the effect shows; with 0.1 s frames they make
    /// exactly 0.2 s, which already counts as a hold.
    /// </summary>
    [Theory, MemberData(nameof(Holds))]
    public void Only_a_press_shorter_than_0_2_s_shows_the_click_effect(float frame, int heldFrames, bool expected)
    {
        using var f = new UIFixture();
        var at = new Vector2(300f, 1500f);
        f.Host.Pointer.Press(at);
        for (int i = 0; i < heldFrames; i++) f.Host.Step(frame);
        f.Host.Pointer.Release();
        f.Host.Step(frame);
        Assert.Equal(expected ? 1 : 0, ClickEffects(f).Count);
    }

    [Fact]
    public void The_click_effect_appears_where_the_pointer_is_released_in_camera_world_space()
    {
        using var f = new UIFixture();
        // The camera has moved: the effect must follow the world point under the pointer, not the screen pixel.
        f.Camera.Transform.Position = new Vector3(2f, -3f, -10f);
        // Press and release are far apart, so an effect placed at the press point would fail the
        // position checks.
        f.Host.Pointer.Press(new Vector2(100f, 100f));
        f.Host.Step(0.05f);
        f.Host.Pointer.MoveTo(new Vector2(810f, 1440f));
        f.Host.Pointer.Release();
        f.Host.Step(0.05f);
        var fx = Assert.Single(ClickEffects(f));
        // Only X and Y are compared with the camera's conversion. Depth is checked against 0
        // separately, because the camera itself stands at z -10.
        var expected = f.Camera.ScreenToWorld(new Vector3(810f, 1440f, 0f));
        Assert.Equal(expected.X, fx.Transform.Position.X, precision: 4);
        Assert.Equal(expected.Y, fx.Transform.Position.Y, precision: 4);
        Assert.Equal(0f, fx.Transform.Position.Z, precision: 4);
        Assert.Same(f.UI.Transform, fx.Transform.Parent);
        Assert.Equal(Vector3.One, fx.Transform.LocalScale);
    }

    [Fact]
    public void Effect_copies_remove_themselves()
    {
        // Both effects are first seen alive after one frame; otherwise the empty lists after a
        // further 3.2 s would also pass if nothing had ever been created.
        using var f = new UIFixture();
        f.UI.ShowClickEffect(Vector2.Zero);
        f.UI.ShowSparklingEffect(new Vector3(1f, 2f, 0f));
        f.Host.Step(0.01f);
        Assert.Single(f.All<ClickEffect>());
        Assert.Single(f.All<EffectLifetime>());
        f.Run(3.2);
        Assert.Empty(f.All<ClickEffect>());
        Assert.Empty(f.All<EffectLifetime>());
    }

    [Fact]
    public void The_sparkle_is_placed_at_the_scene_root_at_double_size()
    {
        using var f = new UIFixture();
        f.UI.ShowSparklingEffect(new Vector3(1.5f, -2f, 0f));
        var fx = Assert.Single(f.All<EffectLifetime>());
        Assert.Null(fx.Transform.Parent);
        Assert.Equal(new Vector3(1.5f, -2f, 0f), fx.Transform.Position);
        Assert.Equal(new Vector3(2f), fx.Transform.LocalScale);
    }

    // ---- popups ----

    public static TheoryData<string> PopupKinds => new() { "setting", "rating", "album", "daily", "confirm", "language" };

    /// <summary>
    /// Shows the popup of the given kind and returns the manager's field for it, read after the
    /// call because the first showing fills it. A kind without a case of its own falls through to
    /// the language popup, so a new entry in PopupKinds needs a case here too, or it would test the
    /// wrong popup.
    /// </summary>
    static Popup Show(UIFixture f, string kind)
    {
        var ui = f.UI;
        switch (kind)
        {
            case "setting": ui.ShowSettingPopup(); return ui._settingPopup;
            case "rating": ui.ShowRatingPopup(); return ui._ratingPopup;
            case "album": ui.ShowAlbumPopup(); return ui._albumPopup;
            case "daily": ui.ShowDailyRewardPopup(); return ui._dailyRewardPopup;
            case "confirm": ui.ShowConfirmPopup("q", () => { }, () => { }, "YES", "NO"); return ui._confirmPopup;
            default: ui.ShowLanguagePopup(); return ui._languagePopup;
        }
    }

    [Theory, MemberData(nameof(PopupKinds))]
    public void Showing_a_popup_again_reuses_its_one_instance(string kind)
    {
        using var f = new UIFixture();
        var first = Show(f, kind);
        Assert.NotNull(first);
        // The opening has to finish first, or the hide click would be ignored; the second wait
        // lets the closing end before the popup is checked as inactive.
        f.Run(0.5);
        first.OnClickHide();
        f.Run(0.5);
        Assert.False(first.SceneObject.ActiveSelf);

        var second = Show(f, kind);
        Assert.Same(first, second);
        Assert.True(second.SceneObject.ActiveSelf);
        // A popup may hold sub-popups of its own (the album's photo view); there is still one popup of this kind.
        Assert.Single(f.UI._popupParent.SceneObject.GetComponentsInChildren<Popup>(true), p => p.GetType() == first.GetType());
        Assert.Same(f.UI._popupParent, second.Transform.Parent);
    }

    [Fact]
    public void The_popup_shown_last_is_drawn_above_the_others()
    {
        // The setting popup is opened first and covered by the language popup, then shown again
        // while still open. With two popups under the parent it has to move from index 0 to index
        // 1, and TopPopup has to follow.
        using var f = new UIFixture();
        f.UI.ShowSettingPopup();
        f.UI.ShowLanguagePopup();
        f.Run(0.5);
        f.UI.ShowSettingPopup();
        Assert.Equal(f.UI._popupParent.ChildCount - 1, f.UI._settingPopup.Transform.SiblingIndex);
        Assert.Same(f.UI._settingPopup, f.UI.TopPopup);
    }

    [Fact]
    public void A_template_whose_root_is_not_the_popup_leaves_nothing_behind()
    {
        using var f = new UIFixture();
        // Replaces the rating template the fixture registered. This has to come before the first
        // showing, because later showings reuse the instance already made.
        f.Runtime.Resources.RegisterTemplate(UIManager.RATING_POPUP_PATH, () => UITemplates_PlainPanel());
        f.UI.ShowRatingPopup();
        f.Host.Step(0.01f);
        Assert.Null(f.UI._ratingPopup);
        Assert.Equal(0, f.UI._popupParent.ChildCount);
        Assert.False(f.UI.IsShowPopup);
        Assert.True(f.Host.Log.Contains("has no RatingPopup at its root"));
    }

    /// <summary>
    /// Builds a template with only an Image on its root, so the manager finds no RatingPopup there.
    /// </summary>
    static SceneObject UITemplates_PlainPanel()
    {
        var t = SceneObject.CreateTemplate("NotAPopup", rectTransform: true);
        t.AddComponent<Image>();
        return t;
    }

    // ---- desktop keys ----

    [Fact]
    public void Esc_presses_the_top_popups_back_button_and_Enter_its_confirm_button()
    {
        using var f = new UIFixture();
        // The counters run on through both halves: Escape gives no = 1, then Enter adds yes = 1,
        // so the final (1, 1) also shows that neither key answered twice.
        int yes = 0, no = 0;
        f.UI.ShowConfirmPopup("q", () => yes++, () => no++, "YES", "NO");
        f.Run(0.4);
        f.Host.Pointer.Tap(Key.Escape);
        f.Host.Step(0.01f);
        Assert.Equal((0, 1), (yes, no));
        f.Run(0.4);
        Assert.False(f.UI._confirmPopup.SceneObject.ActiveSelf);

        f.UI.ShowConfirmPopup("q", () => yes++, () => no++, "YES", "NO");
        f.Run(0.4);
        f.Host.Pointer.Tap(Key.Enter);
        f.Host.Step(0.01f);
        Assert.Equal((1, 1), (yes, no));
    }

    [Fact]
    public void Esc_closes_only_the_top_popup()
    {
        // The language popup is shown last and so is on top. The setting popup must stay active
        // after the closing time has passed, not just at the moment of the key press.
        using var f = new UIFixture();
        f.UI.ShowSettingPopup();
        f.UI.ShowLanguagePopup();
        f.Run(0.4);
        f.Host.Pointer.Tap(Key.Escape);
        f.Run(0.4);
        Assert.False(f.UI._languagePopup.SceneObject.ActiveSelf);
        Assert.True(f.UI._settingPopup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Esc_on_a_question_without_a_no_button_closes_it_without_answering()
    {
        using var f = new UIFixture();
        int yes = 0;
        // A null no-callback makes a question with nothing to press for "no". Escape must still
        // close it, and yes staying 0 shows it was not taken as consent.
        f.UI.ShowConfirmPopup("q", () => yes++, null, "YES", "NO");
        f.Run(0.4);
        f.Host.Pointer.Tap(Key.Escape);
        f.Run(0.4);
        Assert.Equal(0, yes);
        Assert.False(f.UI._confirmPopup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Esc_and_Enter_with_no_popup_open_change_nothing()
    {
        using var f = new UIFixture();
        f.Host.Pointer.Tap(Key.Escape);
        f.Host.Pointer.Tap(Key.Enter);
        f.Host.Step(0.01f);
        // Popups are created when first shown, so an empty parent means neither key opened one;
        // the silent button sound means no button press was simulated either.
        Assert.Equal(0, f.UI._popupParent.ChildCount);
        Assert.Equal(0, f.Played(SOUND_INDEX.BUTTON));
    }

    // ---- curtain ----

    public static TheoryData<bool, double, bool> CurtainCases => new()
    {
        { false, 1.99, true },
        { false, 2.01, false },
        { true, 5.0, true },
    };

    /// <summary>
    /// An opened curtain is still shown after 199 frames of 0.01 s and gone after 201, which pins
    /// the 2 s delay from both sides. A closed one is checked at 5 s, well past that delay.
    /// </summary>
    [Theory, MemberData(nameof(CurtainCases))]
    public void The_curtain_opens_from_hidden_and_hides_2_s_later_and_stays_when_closed(bool close, double after, bool visible)
    {
        using var f = new UIFixture();
        var curtain = f.UI._curtain;
        Assert.False(curtain.SceneObject.ActiveSelf);
        f.UI.ShowCurtain(close);
        Assert.True(curtain.SceneObject.ActiveSelf);
        Assert.Equal(close ? UIManager.CURTAIN_CLOSED : UIManager.CURTAIN_OPEN, curtain.GetCurrent(0).Name);
        Assert.False(curtain.GetCurrent(0).Loop);
        Assert.Equal(1, f.Played(close ? SOUND_INDEX.CURTAIN_CLOSE : SOUND_INDEX.CURTAIN_OPEN));
        f.Run(after);
        Assert.Equal(visible, curtain.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_the_curtain_while_an_opening_waits_to_hide_it_keeps_it_shown()
    {
        // The opening at 0 s is due to hide the curtain at 2 s. The closing comes at 1 s and the
        // check at 3 s, so a hide left pending would have fired by then.
        using var f = new UIFixture();
        f.UI.ShowCurtain(false);
        f.Run(1.0);
        f.UI.ShowCurtain(true);
        f.Run(2.0);
        Assert.True(f.UI._curtain.SceneObject.ActiveSelf);
        Assert.Equal(UIManager.CURTAIN_CLOSED, f.UI._curtain.GetCurrent(0).Name);
    }

    // ---- loading overlay ----

    [Fact]
    public void Progress_while_the_overlay_is_hidden_shows_it_first_then_glides_to_the_percentage()
    {
        using var f = new UIFixture();
        var screen = f.UI._loadingScreen;
        Assert.False(screen.SceneObject.ActiveSelf);
        // Nothing has shown the overlay yet, so this call must activate it before the fill can
        // move. At 0.6 the bar has arrived but loading is not complete, which is why CheckLoading
        // stays false.
        f.UI.UpdateResourceProgress(0.6f);
        Assert.True(screen.SceneObject.ActiveSelf);
        f.Run(0.7);
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.Equal(0.6f, screen._loadingProgress.FillAmount, precision: 3);
        Assert.False(f.UI.CheckLoading());
    }

    [Fact]
    public void ShowLoading_runs_a_fill_and_calls_back_at_its_end()
    {
        using var f = new UIFixture();
        int called = 0;
        f.UI.ShowLoading(() => called++);
        Assert.True(f.UI._loadingScreen.SceneObject.ActiveSelf);
        // 198 frames of 0.05 s reach 9.9 s without a callback; four more reach 10.1 s, and by then
        // it must have run exactly once.
        f.Run(9.9, dt: 0.05f);
        Assert.Equal(0, called);
        f.Run(0.2, dt: 0.05f);
        Assert.Equal(1, called);
    }

    [Fact]
    public void ForceDoneLoad_ends_the_start_up_loading_within_half_a_second()
    {
        // The overlay is left up, as at a real start. After 1 s loading must still be unfinished,
        // or the forced ending would prove nothing; 0.52 s is the half second plus two frames of
        // margin.
        using var f = new UIFixture(hideLoading: false);
        f.UI._loadingScreen.InitDataLoading();
        f.Run(1.0);
        Assert.False(f.UI.CheckLoading());
        f.UI.ForceDoneLoad();
        f.Run(0.52);
        Assert.True(f.UI.CheckLoading());
    }
}

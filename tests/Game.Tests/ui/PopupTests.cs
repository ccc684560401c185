/*
 * Checks how popups open, answer and close, mostly on the confirm popup, with the settings and
 * language popups where two must be open together. Each test opens popups in a UIFixture and runs
 * it for chosen times, so the results depend on where the animation stands: the usual fade in and
 * the closing are each over within 0.35 s, and a close requested during either is ignored.
 * Changing those durations means revisiting the run times here. The last tests pin scale, alpha
 * and offsets at set moments.
 */
using System.Numerics;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.UI;

public class PopupTests
{
    /// <summary>
    /// Asking again reuses the same popup object, which is why tests keep checking the first p
    /// after a second question.
    /// </summary>
    static ConfirmPopup Ask(UIFixture f, string text, Action yes, Action no)
    {
        f.UI.ShowConfirmPopup(text, yes, no, "YES", "NO");
        return f.UI._confirmPopup;
    }

    [Fact]
    public void A_second_click_on_close_during_the_closing_animation_is_ignored()
    {
        using var f = new UIFixture();
        var p = Ask(f, "q", () => { }, () => { });
        f.Run(0.4);
        p.OnClickHide();
        f.Run(0.1);
        p.OnClickHide();
        // This is 0.35 s after the first close, which is over by now, but only 0.25 s after the
        // second click, whose own close would still be running.
        f.Run(0.25);
        Assert.False(p.SceneObject.ActiveSelf);
        // Reopened at once: a second close started by the ignored click would end here and hide it again.
        Ask(f, "again", () => { }, () => { });
        f.Run(0.6);
        Assert.True(p.SceneObject.ActiveSelf);
        Assert.True(f.UI.IsShowPopup);
    }

    [Fact]
    public void A_button_clicked_during_the_opening_animation_answers_but_does_not_close_the_popup()
    {
        using var f = new UIFixture();
        int no = 0;
        var p = Ask(f, "q", () => { }, () => no++);
        f.Run(0.1);
        f.Click(p._btnDecline);
        f.Run(0.6);
        // The answer still ran (the button works), but the popup did not close mid-animation.
        Assert.Equal(1, no);
        Assert.True(p.SceneObject.ActiveSelf);
        // Clicks are allowed again once the opening ends, so the popup can still be closed after
        // an answer that came too early.
        Assert.True(p.IsAllowClick);
    }

    [Fact]
    public void Showing_a_popup_while_it_closes_ends_with_it_closed()
    {
        using var f = new UIFixture();
        var p = Ask(f, "q", () => { }, () => { });
        f.Run(0.4);
        p.OnClickHide();
        f.Run(0.1);
        // Asking again does not cancel the close in progress, which goes on to hide the popup and
        // clear the flag.
        Ask(f, "too late", () => { }, () => { });
        f.Run(0.5);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.False(f.UI.IsShowPopup);
        Assert.True(p.IsAllowClick, "ready for the next opening");
    }

    [Fact]
    public void An_answer_that_asks_again_keeps_the_popup_open_with_the_new_question()
    {
        using var f = new UIFixture();
        var answers = new List<string>();
        // Asks the second question from inside the first answer, while the click on the first is
        // still being handled; the close belonging to that click must not take the new question
        // away.
        void Retry() { answers.Add("retry"); Ask(f, "second", () => answers.Add("second yes"), () => answers.Add("second no")); }
        var p = Ask(f, "first", Retry, () => answers.Add("first no"));
        f.Run(0.4);
        f.Click(p._btnConfirm);
        f.Run(0.6);
        Assert.True(p.SceneObject.ActiveSelf);
        Assert.Equal("second", p._text.Content);
        f.Click(p._btnConfirm);
        f.Run(0.6);
        // Each answer ran once, and the second click reached the new callback instead of calling
        // Retry again.
        Assert.Equal(new[] { "retry", "second yes" }, answers);
        Assert.False(p.SceneObject.ActiveSelf);
    }

    public static TheoryData<bool, bool> Answers => new() { { true, true }, { true, false }, { false, true } };

    [Theory, MemberData(nameof(Answers))]
    public void A_missing_callback_leaves_its_button_out(bool withYes, bool withNo)
    {
        using var f = new UIFixture();
        var p = Ask(f, "q", withYes ? () => { } : null, withNo ? () => { } : null);
        Assert.Equal(withYes, p._btnConfirm.ActiveSelf);
        Assert.Equal(withNo, p._btnDecline.ActiveSelf);
    }

    [Fact]
    public void Button_labels_come_from_the_language_table_not_the_arguments()
    {
        using var f = new UIFixture();
        f.UI.ShowConfirmPopup("q", () => { }, () => { }, "OK", "CANCEL");
        var p = f.UI._confirmPopup;
        Assert.Equal("t11-l0", p._textConfirm.Content);
        Assert.Equal("t12-l0", p._textDecline.Content);
    }

    [Fact]
    public void An_answer_runs_before_the_popup_closes_and_clicks_the_button_sound()
    {
        using var f = new UIFixture();
        // Declared before the call because the lambda reads it; the lambda runs only on the click,
        // when Ask has long since assigned it.
        ConfirmPopup p = null;
        bool activeWhenAnswered = false;
        p = Ask(f, "q", () => activeWhenAnswered = p.SceneObject.ActiveSelf, null);
        f.Run(0.4);
        f.Click(p._btnConfirm);
        f.Run(0.4);
        Assert.True(activeWhenAnswered);
        Assert.Equal(1, f.Played(SOUND_INDEX.BUTTON));
        Assert.False(p.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_one_of_two_open_popups_clears_the_shared_flag()
    {
        using var f = new UIFixture();
        f.UI.ShowSettingPopup();
        f.UI.ShowLanguagePopup();
        f.Run(0.4);
        Assert.True(f.UI.IsShowPopup);
        f.UI._languagePopup.OnClickHide();
        f.Run(0.4);
        Assert.True(f.UI._settingPopup.SceneObject.ActiveSelf);
        // The flag is a single yes or no, not a count of open popups, so false does not prove that
        // none is open.
        Assert.False(f.UI.IsShowPopup);
    }

    // ---- animation poses ----

    /// <summary>
    /// Panel scale (ease OutSine from 1.5), and panel and mask alpha at a time after the show; the alphas' ease is the
    /// tween default, so only their ends are pinned (NaN: somewhere between).
    /// </summary>
    public static TheoryData<double, float, float, float> FadeInPoses => new()
    {
        { 0.0, 1.5f, 0f, 0f },
        { 0.15, 1.5f - 0.5f * MathF.Sin(MathF.PI / 4f), float.NaN, float.NaN },
        { 0.35, 1f, 1f, Popup.DEFAULT_TARGET_ALPHA },
    };

    /// <summary>
    /// The middle row is half way through 0.3 s: sin(π/4) is about 0.707, so the scale is 1.5 - 0.5
    /// × 0.707, about 1.146.
    /// </summary>
    [Theory, MemberData(nameof(FadeInPoses))]
    public void The_fade_in_runs_on_real_time_even_when_the_game_is_paused(double at, float scale, float alpha, float maskAlpha)
    {
        using var f = new UIFixture();
        // At time scale 0 any tween on game time would stand still, leaving the later rows at the
        // starting pose.
        f.Runtime.Time.TimeScale = 0f;
        var p = Ask(f, "q", () => { }, null);
        f.Run(at, dt: 0.05f);
        Assert.Equal(scale, p._panel.Transform.LocalScale.X, precision: 3);
        AssertAlpha(alpha, p._panel.Alpha, 1f);
        AssertAlpha(maskAlpha, p._mask.Alpha, Popup.DEFAULT_TARGET_ALPHA);
        Assert.Equal(at >= 0.3, p.IsAllowClick);
    }

    static void AssertAlpha(float expected, float actual, float end)
    {
        // For NaN the value must have left 0 and still be short of its end, by at least 0.01 on
        // both sides, which shows a tween under way.
        if (float.IsNaN(expected)) Assert.InRange(actual, 0.01f, end - 0.01f);
        else Assert.Equal(expected, actual, precision: 3);
    }

    [Fact]
    public void Reset_puts_the_popup_in_its_hidden_pose_and_keeps_the_mask_colour()
    {
        using var f = new UIFixture();
        var p = Ask(f, "q", () => { }, null);
        f.Run(0.4);
        // Offset and scale are disturbed first, so the checks after Reset cannot pass on values
        // that were never touched.
        p._rectTransform.OffsetMin = new Vector2(30f, 40f);
        p.Transform.LocalScale = new Vector3(0.5f);
        p.Reset();
        var mask = p._mask.Color;
        Assert.Equal((UISkin.MaskColor.R, UISkin.MaskColor.G, UISkin.MaskColor.B, 0f), (mask.R, mask.G, mask.B, mask.A));
        Assert.Equal(0f, p._panel.Alpha);
        // Two scales are involved: the inner panel shrinks to zero, while the popup's own
        // transform goes back to one.
        Assert.Equal(Vector3.Zero, p._panel.Transform.LocalScale);
        Assert.Equal(Vector3.One, p.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, p._rectTransform.OffsetMin);
        Assert.Equal(Vector2.Zero, p._rectTransform.OffsetMax);
    }

    [Fact]
    public void OnShow_pops_in_above_the_others_and_OnFadeOut_grows_away_then_calls_back()
    {
        using var f = new UIFixture();
        f.UI.ShowSettingPopup();
        f.UI.ShowLanguagePopup();
        f.Run(0.4);
        var setting = f.UI._settingPopup;
        // Settings was opened first and lies under the language popup, so OnShow has to move it to
        // the last place among its siblings to bring it on top.
        setting.OnShow();
        Assert.Equal(f.UI._popupParent.ChildCount - 1, setting.Transform.SiblingIndex);
        Assert.Equal(1f, setting._panel.Alpha);
        f.Run(0.2);
        Assert.True(setting._panel.Transform.LocalScale.X > 1f, "OutBack overshoots on the way in");
        Assert.False(setting.IsAllowClick);
        f.Run(0.25);
        Assert.Equal(1f, setting._panel.Transform.LocalScale.X, precision: 3);
        Assert.True(setting.IsAllowClick);

        int called = 0;
        setting.OnFadeOut(() => called++);
        f.Run(0.15);
        // The panel is on its way from 1 to 1.5 here. After 0.35 s in all it has arrived, the
        // popup is inactive and the callback has run once.
        Assert.True(setting._panel.Transform.LocalScale.X > 1f);
        f.Run(0.2);
        Assert.Equal(1, called);
        Assert.False(setting.SceneObject.ActiveSelf);
        Assert.Equal(1.5f, setting._panel.Transform.LocalScale.X, precision: 3);
    }
}

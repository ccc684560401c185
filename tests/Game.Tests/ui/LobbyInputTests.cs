using System.Numerics;

namespace DollMakeover.Tests.Screens;

public class LobbyInputTests
{
    [Fact]
    public void Arrow_keys_move_the_carousel_and_enter_plays_the_doll_shown()
    {
        using var w = new LobbyWorld(unlocked: 3, currentDoll: 1).Open();

        w.Press(Key.Right);
        w.Press(Key.Right);
        w.Press(Key.Right);
        Assert.Equal(3, w.Lobby.PreviewIndex);
        w.Press(Key.Left);
        Assert.Equal(2, w.Lobby.PreviewIndex);

        w.Press(Key.Enter);
        Assert.True(w.IsConfirmOpen);
        // Enter on the question belongs to the popup: it answers yes, and the lobby does not press play again.
        w.RunFor(0.4);
        w.Press(Key.Enter);
        w.Step();
        Assert.Equal(2, UserData.CurrentDoll);
        Assert.Equal(1, w.Host.Log.CountContaining("===================> load doll index 2"));
    }

    [Fact]
    public void Keys_wait_while_the_start_up_loading_covers_the_lobby()
    {
        using var w = new LobbyWorld(unlocked: 3).Open();
        w.UI.ShowManualLoading(true);

        w.Press(Key.Right);
        w.Press(Key.Escape);

        Assert.Equal(0, w.Lobby.PreviewIndex);
        Assert.False(w.IsConfirmOpen);
    }

    // The popup flag is cleared by whichever popup closes last, so a popup still open under a closed one must keep
    // the lobby's keys away (the game gets here going home from a doll while the daily offer opens).
    [Fact]
    public void Keys_stay_with_a_popup_left_open_after_one_above_it_closed()
    {
        using var w = new LobbyWorld(unlocked: 3, currentDoll: 1).Open();
        w.UI.ShowSettingPopup();
        w.RunFor(0.5);
        w.UI.ShowConfirmPopup("?", null, null, "YES", "NO");
        w.Answer(yes: false);
        w.RunFor(0.5);
        Assert.False(w.UI.IsShowPopup);
        Assert.True(w.UI._settingPopup.SceneObject.ActiveSelf);

        w.Press(Key.Right);
        w.Press(Key.Escape);
        w.RunFor(0.5);

        Assert.Equal(1, w.Lobby.PreviewIndex);
        Assert.False(w.UI._settingPopup.SceneObject.ActiveSelf);
        Assert.False(w.IsConfirmOpen);
    }

    [Fact]
    public void Escape_in_the_lobby_asks_before_quitting_and_no_keeps_the_game_running()
    {
        using var w = new LobbyWorld().Open();

        w.Press(Key.Escape);
        Assert.True(w.IsConfirmOpen);
        Assert.Equal(Localization.Instance.GetStr(MainView.TEXT_QUIT), w.Confirm._text.Content);
        w.Answer(yes: false);
        Assert.False(w.Runtime.Application.QuitRequested);

        w.RunFor(0.5);
        w.Press(Key.Escape);
        w.Answer(yes: true);
        Assert.True(w.Runtime.Application.QuitRequested);
    }

    [Fact]
    public void Escape_that_closes_a_popup_over_the_lobby_does_not_also_ask_to_quit()
    {
        using var w = new LobbyWorld().Open();
        w.UI.ShowSettingPopup();
        w.RunFor(0.6);
        // Another popup opened and closed over it clears the shared flag while the settings stay open.
        w.UI.ShowLanguagePopup();
        w.RunFor(0.6);
        w.UI.TopPopup.OnClickHide();
        w.RunFor(0.6);
        Assert.False(w.UI.IsShowPopup);
        Assert.NotNull(w.UI.TopPopup);

        w.Press(Key.Escape);
        w.RunFor(0.6);

        Assert.Null(w.UI.TopPopup);
        Assert.False(w.IsConfirmOpen);
    }

    [Fact]
    public void Escape_on_the_gameplay_screen_asks_to_go_home_and_yes_opens_the_lobby()
    {
        using var w = new LobbyWorld(unlocked: 2, playStep: 2);
        w.UI.ShowManualLoading(false);
        Assert.False(w.Lobby.SceneObject.ActiveSelf);

        w.Press(Key.Escape);
        Assert.True(w.IsConfirmOpen);
        w.Answer(yes: true);

        Assert.True(w.Lobby.SceneObject.ActiveSelf);
        Assert.False(w.M.Gp.SceneObject.ActiveSelf);
    }

    // Screen pixels; the test screen is 1080 × 1920, one design pixel each.
    static void Drag(LobbyWorld w, float fromX, float toX, int frames)
    {
        var y = 900f;
        w.Host.Pointer.Press(new Vector2(fromX, y));
        w.Step();
        for (int i = 1; i <= frames; i++)
        {
            w.Host.Pointer.MoveTo(new Vector2(fromX + (toX - fromX) * i / frames, y));
            w.Step();
        }
        w.Host.Pointer.Release();
        w.Step();
    }

    // pointer travel in dolls (one doll = the spacing on screen), frames it takes → position after the release (from 1 of 0..3)
    public static TheoryData<float, int, int> DragCases => new()
    {
        { -0.6f, 20, 2 },   // over half a doll to the left: the next doll
        { -1.6f, 20, 3 },   // two dolls
        { 0.6f, 20, 0 },    // to the right: the previous doll
        { -0.3f, 40, 1 },   // a slow short drag glides back
        { -0.3f, 2, 2 },    // the same distance flicked: one doll on
        { 0.3f, 2, 0 },     // flicked the other way
        { -6f, 20, 3 },     // never past the last unlocked doll
    };

    /// <summary>Screen pixels between two neighbouring previews, once the camera has settled on the lobby.</summary>
    static float DollPixels(LobbyWorld w)
    {
        w.RunFor(1.1);
        var cam = Camera.Main(w.Runtime);
        return w.Lobby._spacing * cam.PixelsPerUnit * w.Lobby._dollSelection.LossyScale.X;
    }

    [Theory, MemberData(nameof(DragCases))]
    public void Dragging_the_carousel_settles_on_the_nearest_doll_and_a_flick_moves_one(float dolls, int frames, int expected)
    {
        using var w = new LobbyWorld(unlocked: 3, currentDoll: 1).Open();

        Drag(w, 540f, 540f + dolls * DollPixels(w), frames);
        w.RunFor(0.6);

        Assert.Equal(expected, w.Lobby.PreviewIndex);
        Assert.Equal(0f, w.Lobby.Previews[expected].Transform.LocalPosition.X, 3);
        Assert.Equal(0.55f, w.Lobby.Previews[expected].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_the_play_button_moves_the_carousel_and_does_not_play()
    {
        using var w = new LobbyWorld(unlocked: 3, currentDoll: 1).Open();
        var play = w.Runtime.Screen.DesignToScreen(new Vector2(540f, 1920f - 250f));
        float doll = DollPixels(w);

        w.Host.Pointer.Press(play);
        w.Step();
        for (int i = 1; i <= 20; i++) { w.Host.Pointer.MoveTo(play + new Vector2(-0.7f * doll * i / 20f, 0f)); w.Step(); }
        w.Host.Pointer.Release();
        w.Step();

        Assert.Equal(2, w.Lobby.PreviewIndex);
        Assert.Equal(0, w.Host.Log.CountContaining("===================> load doll index"));
    }
}

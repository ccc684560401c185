/*
 * Checks keyboard and pad focus, mouse hover and the pad-driven pointer by feeding input to a host
 * and running frames. Input given through host.Pointer is read when the next frame runs, so each
 * change is followed by a step before anything is asserted. In the focus tests, the first
 * navigation key only shows the ring and the following ones move it, so a path has one key more
 * than it has moves. Grid supplies the shared 3 × 3 layout and records clicks by cell name.
 */
using TestKit;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

public class FocusNavigatorTests
{
    /// <summary>A 3 × 3 grid of 100-unit buttons 150 apart, centred on the canvas; cell (row, col) named "r{row}c{col}".</summary>
    static (TestHost host, Canvas canvas, Button[,] cells, List<string> clicks) Grid()
    {
        var host = TestHost.Create();
        // The navigator has to be switched on; one test switches it off again to check that keys
        // are then left alone.
        host.Runtime.UI.Focus.Enabled = true;
        var canvas = MakeCanvas(host);
        var cells = new Button[3, 3];
        var clicks = new List<string>();
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                // Declared inside the loop so each click handler keeps its own name. Using r and c
                // in the handler would read their final value, 3, for all the cells.
                string name = $"r{r}c{c}";
                // Canvas y points up, so row 0 sits at +150, the top, and reading order matches
                // the indices.
                cells[r, c] = MakeButton(canvas.Transform, name, new Vector2((c - 1) * 150, (1 - r) * 150), new Vector2(100, 100), () => clicks.Add(name));
            }
        return (host, canvas, cells, clicks);
    }

    /// <summary>
    /// Null while nothing is focused.
    /// </summary>
    static string Focused(TestHost h) => h.Runtime.UI.Focus.Focused?.Name;

    /// <summary>
    /// Because of this method, Key in an expression of this class means the method, which is why
    /// the enum's values are written as Engine.Key.
    /// </summary>
    static void Key(TestHost h, Key k, KeyModifiers mods = KeyModifiers.None) { h.Pointer.Tap(k, mods); h.Step(); }

    static void Pad(TestHost h, PadButton b)
    {
        // Press and release take a frame each; without the release, a second push of the same
        // button would look like one long hold.
        h.Pointer.HoldPad(b, true); h.Step();
        h.Pointer.HoldPad(b, false); h.Step();
    }

    public static TheoryData<Key[], string> ArrowPaths => new()
    {
        // The first key only shows the ring, on the first control in reading order.
        { new[] { Engine.Key.Down }, "r0c0" },
        { new[] { Engine.Key.Down, Engine.Key.Right, Engine.Key.Down }, "r1c1" },
        { new[] { Engine.Key.Down, Engine.Key.Down, Engine.Key.Down, Engine.Key.Down }, "r2c0" },
        // Nothing further that way: the focus stays.
        { new[] { Engine.Key.Down, Engine.Key.Left, Engine.Key.Up }, "r0c0" },
        { new[] { Engine.Key.Tab, Engine.Key.Tab, Engine.Key.Tab, Engine.Key.Tab }, "r1c0" },
    };

    /// <summary>
    /// Down four times is one key for the ring and three moves, but only two rows lie below, so the
    /// last has no effect. Four tabs pass r0c0, r0c1 and r0c2 and go on to the next row, r1c0.
    /// </summary>
    [Theory, MemberData(nameof(ArrowPaths))]
    public void Arrows_move_the_focus_through_the_grid_as_a_grid_and_tab_in_reading_order(Key[] keys, string expected)
    {
        var (host, _, _, _) = Grid();
        using var _h = host;
        foreach (var k in keys) Key(host, k);
        Assert.Equal(expected, Focused(host));
        Assert.True(host.Runtime.UI.Focus.Visible);
    }

    [Fact]
    public void A_navigator_left_off_takes_no_key_from_the_screen()
    {
        var (host, _, _, _) = Grid();
        using var _h = host;
        host.Runtime.UI.Focus.Enabled = false;
        host.Pointer.Tap(Engine.Key.Down);
        host.Step();
        // The key must still reach the game's own input, and no ring may appear.
        Assert.True(host.Runtime.Input.KeyPressed(Engine.Key.Down));
        Assert.Null(Focused(host));
    }

    [Fact]
    public void Shift_tab_goes_back_and_wraps_from_the_first_to_the_last()
    {
        var (host, _, _, _) = Grid();
        using var _h = host;
        Key(host, Engine.Key.Tab);
        // The first Tab put the ring on r0c0, so one step back has to wrap to the last cell; the
        // Tab after it wraps forward again.
        Key(host, Engine.Key.Tab, KeyModifiers.Shift);
        Assert.Equal("r2c2", Focused(host));
        Key(host, Engine.Key.Tab);
        Assert.Equal("r0c0", Focused(host));
    }

    [Fact]
    public void The_pad_walks_the_grid_and_A_and_Enter_press_the_focused_control_once_each()
    {
        var (host, _, _, clicks) = Grid();
        using var _h = host;
        Pad(host, PadButton.DPadRight);
        // The first push only showed the ring on r0c0; this one moves it to r0c1, and the one down
        // to r1c1.
        Pad(host, PadButton.DPadRight);
        Pad(host, PadButton.DPadDown);
        Assert.Equal("r1c1", Focused(host));
        Pad(host, PadButton.A);
        Key(host, Engine.Key.Enter);
        // One click from A and one from Enter: holding A for a frame and letting it go must not
        // count twice.
        Assert.Equal(new[] { "r1c1", "r1c1" }, clicks);
    }

    [Fact]
    public void Enter_with_the_ring_hidden_is_left_to_the_screen_and_the_mouse_hides_the_ring()
    {
        var (host, _, _, clicks) = Grid();
        using var _h = host;
        Key(host, Engine.Key.Down);
        Assert.True(host.Runtime.UI.Focus.Visible);
        // The point is away from all the cells, so the movement alone hides the ring.
        host.Pointer.MoveTo(Screen(400, 800));
        host.Step();
        Assert.False(host.Runtime.UI.Focus.Visible);

        // The key after the mouse brings the ring back where it was and presses nothing.
        host.Pointer.Tap(Engine.Key.Enter);
        host.Step();
        Assert.Empty(clicks);
        Assert.True(host.Runtime.InputSource != null && host.Runtime.Input.KeyPressed(Engine.Key.Enter), "Enter was taken from the screen");
        // Hiding the ring did not lose the focus: it is still on the cell from before the mouse
        // moved.
        Assert.Equal("r0c0", Focused(host));
    }

    [Fact]
    public void Only_the_scope_is_focusable_and_controls_covered_by_an_overlay_are_skipped()
    {
        var (host, canvas, cells, _) = Grid();
        using var _h = host;
        // A popup: a full-screen blocker with one button of its own, drawn over the grid.
        var popup = MakeRect(canvas.Transform, "popup", Vector2.Zero, new Vector2(1080, 1920));
        MakeImage(popup, "mask", Vector2.Zero, new Vector2(1080, 1920));
        var ok = MakeButton(popup, "ok", new Vector2(0, -600), new Vector2(300, 120));
        var list = new List<SceneObject>();

        // No scope is set yet; the full-screen mask, drawn last, is what rules out the nine cells.
        Assert.Equal(new[] { "ok" }, Names(host, list));
        host.Runtime.UI.Focus.Scope = () => popup;
        Assert.Equal(new[] { "ok" }, Names(host, list));
        // Closing it gives the grid back; a non-interactable cell is passed over.
        popup.SceneObject.SetActive(false);
        host.Runtime.UI.Focus.Scope = null;
        cells[0, 1].Interactable = false;
        // Nine cells less the one that is not interactable. The list comes back in reading order,
        // so the first and last entries are opposite corners of the grid.
        Assert.Equal(8, host.Runtime.UI.Focus.CollectFocusable(list));
        Assert.DoesNotContain(list, o => o.Name == "r0c1");
        Assert.Equal("r0c0", list[0].Name);
        Assert.Equal("r2c2", list[^1].Name);
    }

    static string[] Names(TestHost host, List<SceneObject> list)
    {
        // The same list is passed in repeatedly and must be refilled, not added to; the names are
        // copied out so a later call cannot change them.
        host.Runtime.UI.Focus.CollectFocusable(list);
        return list.Select(o => o.Name).ToArray();
    }

    [Fact]
    public void Cells_scrolled_out_of_a_scroll_view_stay_focusable_and_are_scrolled_into_view()
    {
        var host = TestHost.Create();
        using var _h = host;
        host.Runtime.UI.Focus.Enabled = true;
        var canvas = MakeCanvas(host);
        var viewImg = MakeImage(canvas.Transform, "view", Vector2.Zero, new Vector2(400, 300));
        viewImg.SceneObject.AddComponent<RectMask>();
        var view = viewImg.SceneObject.AddComponent<ScrollView>();
        var content = MakeRect(viewImg.Transform, "content", Vector2.Zero, new Vector2(400, 900));
        // Pivot and anchors at the top centre line the content's top up with the view's, so
        // scrolling starts at the first row.
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        view.Content = content;
        // Six rows of 120-unit cells down the content (placed from its centre); only the first two show.
        for (int i = 0; i < 6; i++) MakeButton(content, "cell" + i, new Vector2(0, 375 - i * 150), new Vector2(120, 120));
        host.Step();

        for (int i = 0; i < 6; i++) Key(host, Engine.Key.Down);
        // The first key shows the ring on cell 0; five more walk to the last, far below the view at first.
        Assert.Equal("cell5", Focused(host));
        Assert.True(host.Runtime.UI.Focus.TryGetFocusRect(out var r));
        // Inside the view's 300 units around the screen's centre.
        Assert.InRange(r.YMin, 960 - 150 - 0.5f, 960 + 150);
        Assert.InRange(r.YMax, 960 - 150, 960 + 150 + 0.5f);
    }
}

/// <summary>
/// Covers what the mouse is over, and the gamepad standing in for the mouse and for the Escape key.
/// </summary>
public class HoverAndPadPointerTests
{
    [Fact]
    public void Hover_finds_the_clickable_control_under_the_mouse_only_and_sets_the_hand_cursor()
    {
        var host = TestHost.Create();
        using var _h = host;
        var canvas = MakeCanvas(host);
        var b = MakeButton(canvas.Transform, "play", Vector2.Zero, new Vector2(200, 100));
        // An image without a button: it lies under the mouse later on but must not count as
        // hovered.
        MakeImage(canvas.Transform, "picture", new Vector2(0, 400), new Vector2(200, 100));

        host.Pointer.MoveTo(Screen(0, 0)); host.Step();
        Assert.Equal(b.SceneObject, host.Runtime.UI.Hovered);
        Assert.True(host.Runtime.Application.CursorHand);

        host.Pointer.MoveTo(Screen(0, 400)); host.Step();
        Assert.Null(host.Runtime.UI.Hovered);
        Assert.False(host.Runtime.Application.CursorHand);

        // A blocker over the button (a popup's mask) takes the hover away.
        host.Pointer.MoveTo(Screen(0, 0)); host.Step();
        MakeImage(canvas.Transform, "mask", Vector2.Zero, new Vector2(1080, 1920));
        // The pointer has not moved since the last step, so the hover must be worked out again
        // even when the mouse is still.
        host.Step();
        Assert.Null(host.Runtime.UI.Hovered);
    }

    [Fact]
    public void The_stick_moves_the_pad_pointer_at_its_speed_and_A_is_the_press_and_the_mouse_takes_over()
    {
        var host = TestHost.Create();
        using var _h = host;
        var input = host.Runtime.Input;
        input.PadPointer = true;
        // The mouse sets the place from which the stick then moves the pointer.
        host.Pointer.MoveTo(new Vector2(100, 100));
        host.Step();

        host.Pointer.LeftStick = new Vector2(1, 0);
        host.Pointer.HoldPad(PadButton.A, true);
        host.RunFrames(30);
        // 0.6 screen heights a second for half a second: 576 pixels on the 1920-pixel screen.
        Assert.Equal(100 + 0.6f * 1920 * 0.5f, input.PointerPosition.X, 1f);
        Assert.True(input.PointerHeld);
        host.Pointer.HoldPad(PadButton.A, false);
        host.Pointer.LeftStick = Vector2.Zero;
        host.Step();
        // Asserted right after the frame in which A was let go, as this is the frame that sees the
        // release.
        Assert.True(input.PointerReleased);

        host.Pointer.MoveTo(new Vector2(300, 300));
        host.Step();
        // The mouse position replaces the one reached by the stick; the two are not added.
        Assert.Equal(new Vector2(300, 300), input.PointerPosition);
        // Without the pad pointer A is no press.
        input.PadPointer = false;
        host.Pointer.HoldPad(PadButton.A, true);
        host.Step();
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void Pad_B_is_Escape_and_a_chord_needs_exactly_its_modifiers()
    {
        var host = TestHost.Create();
        using var _h = host;
        var input = host.Runtime.Input;
        host.Pointer.HoldPad(PadButton.B, true);
        host.Step();
        Assert.True(input.KeyPressed(Engine.Key.Escape));
        // B is still held, but a press is reported only in its first frame, so Escape must not
        // repeat.
        host.Step();
        Assert.False(input.KeyPressed(Engine.Key.Escape));

        host.Pointer.Tap(Engine.Key.Z, KeyModifiers.Ctrl | KeyModifiers.Shift);
        host.Step();
        // Extra modifiers rule a chord out: with Ctrl and Shift down, the Ctrl chord must stay
        // silent, or one key press would set off both.
        Assert.False(input.ChordPressed(Engine.Key.Z, KeyModifiers.Ctrl));
        Assert.True(input.ChordPressed(Engine.Key.Z, KeyModifiers.Ctrl | KeyModifiers.Shift));
    }
}

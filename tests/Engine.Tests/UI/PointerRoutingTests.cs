/*
 * Drives a simulated pointer through the UI and checks which component hears each press, release,
 * click and drag. Tests build a small canvas, send input with Press, MoveTo, Release or Tap, and
 * then read a click counter or a recorder's list of event names. A press belongs to the nearest
 * object with handlers at or above the hit one, and it can be lost again to a drag, a screen cover
 * or destruction before the release. The last tests cover the button itself: its tints, its
 * listener list and how listeners are carried over when a template is copied.
 */
using TestKit;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Logs pointer and drag callbacks into one list, so a test can check their relative order as
    /// well as whether they came.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>A button-like handler with no drag handling of its own.</summary>
    sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    /// <summary>
    /// Gives a click listener an instance to belong to, so the copy test can tell whose counter
    /// went up.
    /// </summary>
    sealed class ClickTarget : Component
    {
        public int Clicks;
        public void Hit() => Clicks++;
    }

    /// <summary>
    /// The buttons in these tests are 200 × 100 around the centre, so they reach 100 sideways and
    /// 50 up or down: (90, 40) is just inside a corner and (300, 0) is well clear.
    /// </summary>
    static readonly Vector2 Inside = Screen(0, 0);
    static readonly Vector2 InsideEdge = Screen(90, 40);
    static readonly Vector2 Outside = Screen(300, 0);

    // press point, points moved through while held (small moves: no drag), release point → clicks
    public static TheoryData<Vector2, Vector2[], int> ClickCases => new()
    {
        { Inside, new Vector2[0], 1 },
        { Inside, new[] { InsideEdge }, 1 },
        { Inside, new[] { Outside }, 0 },
        { Outside, new[] { Inside }, 0 },
        // Leaving and coming back before the release still clicks.
        { Inside, new[] { Outside, Inside }, 1 },
    };

    /// <summary>
    /// The press decides which button may click and the release point decides whether it does;
    /// points in between don't matter. Pressing outside and sliding in therefore gives 0, while
    /// sliding out and back gives 1.
    /// </summary>
    [Theory, MemberData(nameof(ClickCases))]
    public void Button_clicks_only_on_release_over_it_after_a_press_that_started_on_it(Vector2 press, Vector2[] moves, int clicks)
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        int n = 0;
        MakeButton(canvas.Transform, "button", Vector2.Zero, new Vector2(200, 100), () => n++);
        // The moves here cover up to 300 pixels, so the threshold is raised far beyond that to
        // keep them from turning into a drag.
        host.Runtime.UI.DragThreshold = 10000f;

        Press(host, press);
        foreach (var m in moves) MoveTo(host, m);
        // Pressing and moving alone must not click; the count may change only on release.
        Assert.Equal(0, n);
        Release(host);

        Assert.Equal(clicks, n);
    }

    // when the screen is covered: "before press" (pressed while covered) or "while held" (covered mid-press)
    [Theory]
    [InlineData("before press")]
    [InlineData("while held")]
    public void Nothing_under_a_screen_cover_hears_a_key_a_press_or_a_drag_and_a_press_held_through_it_never_clicks(string when)
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        int n = 0;
        MakeButton(canvas.Transform, "button", Vector2.Zero, new Vector2(200, 100), () => n++);
        var input = host.Runtime.Input;
        bool covered = false;
        // The input asks this delegate for the current state, so changing the local variable
        // covers or uncovers the screen at any point in the test.
        input.Covered = () => covered;

        if (when == "before press") covered = true;
        Press(host, Inside);
        // Read straight after the press, before the cover goes up in the "while held" case,
        // because this value is what separates the two cases.
        bool pressedSeen = input.PointerPressed;
        // From here both cases are covered, and neither the key, the held pointer nor the move may
        // be reported.
        covered = true;
        host.Pointer.Tap(Key.Enter);
        MoveTo(host, InsideEdge);
        Assert.False(input.PointerHeld);
        Assert.False(input.KeyPressed(Key.Enter));
        // A press made before the cover was seen as usual; one made under it was not.
        Assert.Equal(when == "while held", pressedSeen);

        // The cover goes with the finger still down: it must come up before anything counts again.
        covered = false;
        MoveTo(host, Inside);
        Assert.False(input.PointerHeld);
        // This release ends a press that the cover cancelled, so it gives neither a click nor a
        // PointerReleased signal.
        Release(host);
        Assert.Equal(0, n);
        Assert.False(input.PointerReleased);

        // A fresh press after the finger came up works again, so the cancelled state doesn't
        // stick.
        Press(host, Inside);
        Release(host);
        Assert.Equal(1, n);
    }

    /// <summary>
    /// Each name selects one setup in the switch below. The name must match a case exactly, because
    /// an unmatched one would leave the button usable and the test would fail.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "not interactable", "group not interactable", "disabled", "covered" };

    [Theory, MemberData(nameof(Blockers))]
    public void Button_that_cannot_be_used_gets_no_click(string blocker)
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        int n = 0;
        var group = MakeRect(canvas.Transform, "group", Vector2.Zero, new Vector2(400, 400));
        var button = MakeButton(group, "button", Vector2.Zero, new Vector2(200, 100), () => n++);
        switch (blocker)
        {
            case "not interactable": button.Interactable = false; break;
            // The flag sits on the parent group, so the button must take its usability from its
            // ancestors as well as from itself.
            case "group not interactable": group.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "disabled": button.Enabled = false; break;
            // The cover is a later sibling of the group and so lies above the button. It has no
            // handlers, but the press goes up to its parents and never through to what lies
            // beneath.
            case "covered": MakeImage(canvas.Transform, "cover", Vector2.Zero, new Vector2(1000, 1000)); break;
        }

        host.Tap(Inside);

        Assert.Equal(0, n);
    }

    [Fact]
    public void Button_destroyed_between_press_and_release_gets_no_click()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        int n = 0;
        var button = MakeButton(canvas.Transform, "button", Vector2.Zero, new Vector2(200, 100), () => n++);

        Press(host, Inside);
        button.SceneObject.Destroy();
        // A frame passes with the button gone, so the release finds a press whose owner no longer
        // exists.
        host.Step();
        Release(host);

        Assert.Equal(0, n);
    }

    /// <summary>
    /// The thumbnail is hit first but has no handlers, so the events climb to the cell. Down, up
    /// and click arrive once each, and with no movement there are no drag events.
    /// </summary>
    [Fact]
    public void Press_on_a_child_without_handlers_reaches_the_nearest_parent_that_has_them()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var parent = MakeImage(canvas.Transform, "cell", Vector2.Zero, new Vector2(200, 200));
        var rec = parent.SceneObject.AddComponent<Recorder>();
        MakeImage(parent.Transform, "thumbnail", Vector2.Zero, new Vector2(100, 100));

        host.Tap(Inside);

        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);
    }

    /// <summary>
    /// The press goes to the cell, which can't drag, while the list behind it can. Once the pointer
    /// has moved far enough the list takes over, and the cell gets an up so that it doesn't stay
    /// pressed.
    /// </summary>
    [Fact]
    public void Drag_past_the_threshold_goes_to_the_drag_handler_and_ends_the_buttons_press_without_a_click()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var list = MakeImage(canvas.Transform, "list", Vector2.Zero, new Vector2(600, 600));
        var dragger = list.SceneObject.AddComponent<Recorder>();
        var cell = MakeRect(list.Transform, "cell", Vector2.Zero, new Vector2(200, 100));
        cell.SceneObject.AddComponent<Image>();
        var button = cell.SceneObject.AddComponent<PressRecorder>();

        Press(host, Inside);
        // Five pixels is below the default threshold, so the press still belongs to the button and
        // the list has heard nothing.
        MoveTo(host, Inside + new Vector2(0, 5));
        Assert.Equal(new[] { "down" }, button.Events);
        Assert.Empty(dragger.Events);

        // At 40 the pointer is still over the cell, which reaches 50 from its centre, so the lost
        // click comes from the drag and not from leaving. Begin and the first drag arrive with the
        // same move.
        MoveTo(host, Inside + new Vector2(0, 40));
        Assert.Equal(new[] { "down", "up" }, button.Events);
        Assert.Equal(new[] { "begin", "drag" }, dragger.Events);

        MoveTo(host, Inside + new Vector2(0, 60));
        Release(host);
        Assert.Equal(new[] { "down", "up" }, button.Events);
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, dragger.Events);
    }

    /// <summary>
    /// One object handles both press and drag here, so starting the drag takes nothing away from
    /// it. The release over it gives up and click first, and the drag ends after them.
    /// </summary>
    [Fact]
    public void Press_that_is_itself_the_drag_handler_keeps_its_click()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var knob = MakeImage(canvas.Transform, "knob", Vector2.Zero, new Vector2(200, 200));
        var rec = knob.SceneObject.AddComponent<Recorder>();

        Press(host, Inside);
        MoveTo(host, Inside + new Vector2(50, 0));
        Release(host);

        Assert.Equal(new[] { "down", "begin", "drag", "up", "click", "end" }, rec.Events);
    }

    [Fact]
    public void Button_shows_pressed_then_selected_tints_and_disabled_when_not_interactable()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var button = MakeButton(canvas.Transform, "button", Vector2.Zero, new Vector2(200, 100));
        var image = (Image)button.TargetGraphic ?? button.GetComponent<Image>();
        button.Tints = new ControlTints { Normal = Color.White, Pressed = Color.Red, Selected = Color.Green, Disabled = Color.Gray };

        // Emits the canvas afresh on each call and takes the first quad's colour, so the check is
        // on what would be drawn and not on a stored property.
        Color Drawn() => Ops(Emit(host, canvas), DrawOp.Quad)[0].Color;

        Assert.Equal(Color.White, Drawn());
        Press(host, Inside);
        Assert.Equal(Color.Red, Drawn());
        Release(host);
        Assert.Equal(Color.Green, Drawn());
        // A tap elsewhere takes the selection away, which brings back the normal tint.
        host.Tap(Outside);
        Assert.Equal(Color.White, Drawn());
        button.Interactable = false;
        Assert.Equal(Color.Gray, Drawn());
        Assert.Equal(ControlState.Disabled, button.State);
        // The tint is applied while drawing; the image's own colour stays as it was set.
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void Click_listeners_run_in_order_survive_a_throwing_one_and_may_remove_themselves()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var calls = new List<string>();
        var button = MakeButton(canvas.Transform, "button", Vector2.Zero, new Vector2(200, 100));
        // Declared before the lambda is assigned, because the lambda has to refer to itself in
        // order to remove itself.
        Action once = null;
        once = () => { calls.Add("once"); button.OnClick.Remove(once); };
        button.OnClick.Add(once);
        button.OnClick.Add(() => throw new InvalidOperationException("listener failed"));
        button.OnClick.Add(() => calls.Add("last"));

        host.Tap(Inside);
        host.Tap(Inside);

        // The first tap runs "once", the throwing listener and "last"; the second runs only the
        // two that are left. Removal during the call must not skip the next listener, and the
        // exception goes to the log instead of stopping the rest.
        Assert.Equal(new[] { "once", "last", "last" }, calls);
        Assert.Contains("listener failed", string.Join("\n", host.Log.Lines));
    }

    [Fact]
    public void Copy_of_a_template_calls_its_own_component_not_the_templates()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var template = SceneObject.CreateTemplate("cell", rectTransform: true);
        ((RectTransform)template.Transform).SizeDelta = new Vector2(200, 100);
        template.AddComponent<Image>();
        var target = template.AddComponent<ClickTarget>();
        // The listener is bound to the template's own ClickTarget. Instantiate has to point it at
        // the matching component on the copy, or the tap would count on the template.
        template.AddComponent<Button>().OnClick.Add(target.Hit);

        var copy = SceneObject.Instantiate(template, canvas.Transform);
        host.Tap(Inside);

        Assert.Equal(0, target.Clicks);
        Assert.Equal(1, copy.GetComponent<ClickTarget>().Clicks);
    }
}

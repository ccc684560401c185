/*
 * Drives a ScrollView on a headless host and checks where its content comes to rest after
 * normalized positions, drags, flings, wheel turns and copying from a template. Make builds the
 * host, viewport and content, and the calling test must dispose the host it gets back. Press,
 * MoveTo and Release each run one frame, so the order of calls is also the sequence of frames the
 * view sees. Vertical content goes from anchored Y 0 at the top up to its length minus 400,
 * horizontal content from X 0 down to the negative of that range.
 */
using TestKit;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 400 × 400 masked viewport at the canvas centre with content of the given length along one axis.</summary>
    static (TestHost host, ScrollView view, RectTransform content) Make(bool vertical, float length)
    {
        var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var viewport = MakeImage(canvas.Transform, "viewport", Vector2.Zero, new Vector2(400, 400));
        viewport.SceneObject.AddComponent<RectMask>();
        var content = MakeRect(viewport.Transform, "content", Vector2.Zero, Vector2.Zero);
        if (vertical)
        {
            // Anchored across the top edge with the pivot on top, so Y 0 lines the content up with
            // the viewport's top and scrolling down raises it to positive Y. The zero width delta
            // makes it as wide as the viewport.
            content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, length);
        }
        else
        {
            // Anchored along the left edge with the pivot on the left, so X 0 is the start and
            // scrolling right moves the content to negative X.
            content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(length, 0);
        }
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Vertical = vertical;
        view.Horizontal = !vertical;
        return (host, view, content);
    }

    // normalized → anchored position of 1400-long vertical content (range 1000) or 1000-long horizontal content (range 600)
    public static TheoryData<bool, float, float> NormalizedCases => new()
    {
        { true, 1f, 0f },
        { true, 0.25f, 750f },
        { true, 0f, 1000f },
        { false, 0f, 0f },
        { false, 0.5f, -300f },
        { false, 1f, -600f },
    };

    [Theory, MemberData(nameof(NormalizedCases))]
    public void Normalized_position_sets_the_content_and_reads_back(bool vertical, float normalized, float anchored)
    {
        var (host, view, content) = Make(vertical, vertical ? 1400 : 1000);
        using var _ = host;

        // Vertical counts down from 1 at the top, so 0.25 gives (1 - 0.25) * 1000 = 750;
        // horizontal counts up from 0 at the left, so 0.5 gives -0.5 * 600 = -300.
        if (vertical) view.VerticalNormalizedPosition = normalized; else view.HorizontalNormalizedPosition = normalized;
        // The extra frames show that the view's own update leaves a position inside the limits
        // alone.
        host.RunFrames(3);

        Assert.Equal(anchored, vertical ? content.AnchoredPosition.Y : content.AnchoredPosition.X, 3);
        Assert.Equal(normalized, vertical ? view.VerticalNormalizedPosition : view.HorizontalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Content_smaller_than_the_viewport_rests_at_the_start_and_ignores_positions(bool vertical)
    {
        // 300 is shorter than the 400 viewport, so there is no range to scroll on either axis.
        var (host, view, content) = Make(vertical, 300);
        using var _ = host;
        // Knocked away from its rest; the elastic limit brings it back to the top (or left) edge.
        content.AnchoredPosition = vertical ? new Vector2(0, -80) : new Vector2(80, 0);
        host.RunFor(1.0);
        Assert.Equal(0f, content.AnchoredPosition.X, 3);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        var rest = content.AnchoredPosition;

        // Asks for the far end, bottom or right. With no range the content must not move at all,
        // and the position still reads as the start: 1 for vertical, 0 for horizontal.
        if (vertical) view.VerticalNormalizedPosition = 0f; else view.HorizontalNormalizedPosition = 1f;

        Assert.Equal(rest, content.AnchoredPosition);
        Assert.Equal(vertical ? 1f : 0f, vertical ? view.VerticalNormalizedPosition : view.HorizontalNormalizedPosition);
    }

    /// <summary>
    /// Drags in equal steps, one per frame, and lets go straight after the last move, so the speed
    /// at release comes from the step size. Pointer Y grows upwards like the canvas, so a positive
    /// Y step raises the content and scrolls towards the end.
    /// </summary>
    static void Fling(TestHost host, Vector2 from, Vector2 step, int frames)
    {
        Press(host, from);
        for (int i = 1; i <= frames; i++) MoveTo(host, from + step * i);
        Release(host);
    }

    [Fact]
    public void Fling_keeps_moving_after_release_then_slows_to_a_stop_inside_the_limits()
    {
        var (host, view, content) = Make(true, 3000);
        using var _ = host;

        Fling(host, Screen(0, -150), new Vector2(0, 40), 5);
        float atRelease = content.AnchoredPosition.Y;
        // Read before the long run below, while the speed of the drag has not yet died away.
        Assert.True(view.Velocity.Y > 1000f, $"velocity {view.Velocity.Y}");

        host.RunFor(4.0);
        float settled = content.AnchoredPosition.Y;
        // A further half second proves the content is at rest: the position must equal the settled
        // one without any tolerance.
        host.RunFor(0.5);

        Assert.True(settled > atRelease + 100f, $"inertia carried {settled - atRelease}");
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.Equal(settled, content.AnchoredPosition.Y);
        // The limit is 3000 - 400 = 2600.
        Assert.InRange(settled, 0f, 2600f);
    }

    [Fact]
    public void Without_inertia_the_content_stops_where_the_drag_left_it()
    {
        var (host, view, content) = Make(true, 3000);
        using var _ = host;
        view.Inertia = false;

        // Five moves of 40 cover 200 pixels; the first one only starts the drag, which leaves 4 *
        // 40 = 160 for the content.
        Fling(host, Screen(0, -150), new Vector2(0, 40), 5);
        float atRelease = content.AnchoredPosition.Y;
        host.RunFor(1.0);

        // The drag starts once past the threshold (at the first 40-pixel move) and follows the pointer from there,
        // so the content does not jump by the threshold.
        Assert.Equal(160f, atRelease, 3);
        Assert.Equal(atRelease, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Fling_against_the_end_comes_to_rest_at_the_end()
    {
        var (host, view, content) = Make(true, 1400);
        using var _ = host;
        // 0.1 puts the content at 900, only 100 short of the end, so the 320-pixel fling runs well
        // past it.
        view.VerticalNormalizedPosition = 0.1f;

        Fling(host, Screen(0, -150), new Vector2(0, 80), 4);
        host.RunFor(3.0);

        Assert.Equal(1000f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(ScrollMovement.Elastic)]
    [InlineData(ScrollMovement.Clamped)]
    public void Pulling_past_the_top_resists_or_stops_and_returns_to_the_top(ScrollMovement movement)
    {
        var (host, view, content) = Make(true, 1400);
        using var _ = host;
        view.Movement = movement;

        Press(host, Screen(0, 0));
        // A small move first, to get the drag going, so that the whole of the next 100 pixels
        // pulls against the top limit.
        MoveTo(host, Screen(0, -20));
        MoveTo(host, Screen(0, -120));
        float pulled = content.AnchoredPosition.Y;

        // Clamped content must not leave the top at all. Elastic content has to follow, but by
        // less than the 100 pixels of pull, which is why the range ends at -99.
        if (movement == ScrollMovement.Clamped) Assert.Equal(0f, pulled);
        else Assert.InRange(pulled, -99f, -10f);

        Release(host);
        host.RunFor(1.0);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Wheel_scrolls_by_its_sensitivity_and_stops_at_the_top()
    {
        var (host, view, content) = Make(true, 1400);
        using var _ = host;
        view.VerticalNormalizedPosition = 0.5f;
        // The pointer has to be over the viewport for the wheel to reach this view.
        host.Pointer.MoveTo(Screen(0, 0));

        host.Pointer.Wheel = 1f;
        host.Step();
        // The start is half of the 1000 range, 500, and a positive wheel value moves towards the
        // top, which lowers Y.
        Assert.Equal(500f - view.WheelSensitivity, content.AnchoredPosition.Y, 3);

        // Asks for more than the distance left, and one frame later the content is at 0, with no
        // elastic overshoot to wait out.
        host.Pointer.Wheel = 20f;
        host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Value_changes_are_reported_once_each_with_the_new_position()
    {
        var (host, view, _) = Make(true, 1400);
        using var _h = host;
        var seen = new List<float>();
        view.OnValueChanged.Add(p => seen.Add(p.Y));
        // Frames without any change come first: a report sent merely because the view started up
        // would end up in the list and break the single-entry check.
        host.RunFrames(2);

        view.VerticalNormalizedPosition = 0.5f;
        // Setting the same value again must not add a second report.
        view.VerticalNormalizedPosition = 0.5f;
        host.RunFrames(2);

        Assert.Single(seen);
        Assert.Equal(0.5f, seen[0], 4);
    }
}

/// <summary>
/// Checks that instantiating a template redirects the view's Content reference to the copied child,
/// so that scrolling the copy leaves the template where it was.
/// </summary>
public class ScrollViewCopyTests
{
    [Fact]
    public void Copy_of_a_scroll_view_template_scrolls_its_own_content_and_reports_only_real_changes()
    {
        using var host = TestHost.Create();
        var canvas = UITestKit.MakeCanvas(host);
        var template = SceneObject.CreateTemplate("list", rectTransform: true);
        ((RectTransform)template.Transform).SizeDelta = new Vector2(400, 400);
        template.AddComponent<Image>();
        // The content is a child of the template, so it is copied along with it and the copy has a
        // child of its own to refer to.
        var content = (RectTransform)new SceneObject("content", template.Transform, rectTransform: true).Transform;
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1400);
        template.AddComponent<ScrollView>().Content = content;

        var copy = SceneObject.Instantiate(template, canvas.Transform).GetComponent<ScrollView>();
        int changes = 0;
        copy.OnValueChanged.Add(_ => changes++);
        host.RunFrames(3);
        Assert.Equal(0, changes);

        copy.VerticalNormalizedPosition = 0f;

        // No frame runs between the assignment and this check, so the listener has to be called
        // from within the setter.
        Assert.Equal(1, changes);
        Assert.NotSame(content, copy.Content);
        Assert.Equal(1000f, copy.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }
}

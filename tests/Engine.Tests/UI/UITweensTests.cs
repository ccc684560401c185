/*
 * Checks the tween helpers of images, canvas groups and rectangles: each must reach its end value
 * and stop when its target is killed. Kinds lists the cases by name, and Start turns a name into a
 * running tween, a function that reads its progress and the object to kill it by. Start resets the
 * value to zero first, so one test can call it twice on the same image.
 */
using TestKit;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

public class UITweensTests
{
    /// <summary>
    /// Each name must match a case in Start exactly: an unknown one falls through to the default
    /// there and tests the size tween instead.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "graphic fade", "colour", "group fade", "fill", "anchored", "anchored x", "anchored y", "size" };

    /// <summary>Starts one tween from 0 to 1 (or the matching vector) over a second and returns how to read its progress.</summary>
    static (Func<float> read, Tween tween, object target) Start(string kind, Image img, CanvasGroup group)
    {
        var rt = img.RectTransform;
        // The value is reset before the tween is created, so each run starts from zero. The target
        // returned is the object the tween was started on, as Kill finds the tween by it.
        switch (kind)
        {
            case "graphic fade": img.Alpha = 0; return (() => img.Alpha, img.FadeTo(1, 1), img);
            case "colour": img.Color = new Color(0, 0, 0, 0); return (() => img.Color.G, img.ColorTo(new Color(1, 1, 1, 1), 1), img);
            case "group fade": group.Alpha = 0; return (() => group.Alpha, group.FadeTo(1, 1), group);
            case "fill": img.FillAmount = 0; return (() => img.FillAmount, img.FillTo(1, 1), img);
            case "anchored": rt.AnchoredPosition = Vector2.Zero; return (() => rt.AnchoredPosition.Y, rt.AnchorPosTo(new Vector2(1, 1), 1), rt);
            case "anchored x": rt.AnchoredPosition = Vector2.Zero; return (() => rt.AnchoredPosition.X, rt.AnchorPosXTo(1, 1), rt);
            case "anchored y": rt.AnchoredPosition = Vector2.Zero; return (() => rt.AnchoredPosition.Y, rt.AnchorPosYTo(1, 1), rt);
            default: rt.SizeDelta = Vector2.Zero; return (() => rt.SizeDelta.X, rt.SizeTo(new Vector2(1, 1), 1), rt);
        }
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Tween_reaches_its_end_and_stops_when_its_target_is_killed(string kind)
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var img = MakeImage(canvas.Transform, "img", Vector2.Zero, new Vector2(100, 100));
        var group = img.SceneObject.AddComponent<CanvasGroup>();

        var (read, tween, target) = Start(kind, img, group);
        // Linear easing makes half the time half the way; the loose tolerance allows for frames
        // that do not land exactly on 0.5 seconds.
        tween.SetEase(Ease.Linear);
        host.RunFor(0.5);
        Assert.Equal(0.5f, read(), 1);
        // 0.5 + 0.6 seconds goes past the one-second end, so the value must have stopped at 1.
        host.RunFor(0.6);
        Assert.Equal(1f, read(), 4);

        (read, tween, target) = Start(kind, img, group);
        host.RunFor(0.3);
        host.Runtime.Tweens.Kill(target);
        float stopped = read();
        host.RunFor(1.0);
        // Shows that the kill came midway: a tween still at 0 or already at 1 would make the next
        // check pass for nothing.
        Assert.InRange(stopped, 0.01f, 0.99f);
        Assert.Equal(stopped, read());
    }

    [Fact]
    public void Fade_keeps_the_colour_and_changes_only_alpha()
    {
        using var host = TestHost.Create();
        var canvas = MakeCanvas(host);
        var img = MakeImage(canvas.Transform, "mask", Vector2.Zero, new Vector2(100, 100));
        img.Color = new Color(0.1f, 0.2f, 0.3f, 0f);

        img.FadeTo(0.7f, 0.3f);
        // Longer than the 0.3-second fade, so the final colour can be compared.
        host.RunFor(0.5);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.7f), img.Color);
    }
}

/*
 * Runs fade and colour tweens on a sprite renderer by advancing a test host's clock, then checks
 * the renderer's colour midway, at the end and after the renderer is destroyed.
 */
using TestKit;

namespace Engine.Tests.Rendering;

public class SpriteTweenTests
{
    static SpriteRenderer Make(TestHost host)
    {
        var r = new SceneObject("label").AddComponent<SpriteRenderer>();
        r.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        return r;
    }

    [Fact]
    public void Fade_changes_only_alpha_and_ends_exactly_on_the_target()
    {
        using var host = TestHost.Create();
        var r = Make(host);
        r.FadeTo(0f, 0.5f).SetEase(Ease.Linear);

        host.RunFor(0.25);
        // Half of a linear fade gives alpha near 0.5; the range leaves room for frame steps not
        // landing exactly on 0.25 s.
        Assert.InRange(r.Color.A, 0.45f, 0.55f);
        host.RunFor(0.5);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), r.Color);
    }

    [Fact]
    public void Colour_tween_reaches_the_colour_and_stops_with_its_renderer()
    {
        using var host = TestHost.Create();
        var r = Make(host);
        r.ColorTo(Color.Black, 1f);
        host.RunFor(1.1);
        Assert.Equal(Color.Black, r.Color);

        var other = Make(host);
        other.ColorTo(Color.Red, 1f);
        host.RunFor(0.2);
        Component.DestroyImmediate(other);
        var midway = other.Color;
        host.RunFor(1.0);
        Assert.Equal(midway, other.Color);
        // Shows the tween was still under way when its renderer was destroyed; otherwise an
        // unchanged colour would prove nothing.
        Assert.NotEqual(Color.Red, midway);
    }
}

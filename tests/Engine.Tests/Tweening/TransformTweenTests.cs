/*
 * Checks the tween shortcuts on transforms: rotation, world and local moves, punches, and the
 * refusal of a transform that has no runtime. The tests build small SceneObject hierarchies, start
 * tweens on their transforms, advance the host and read the transforms back.
 */
using TestKit;

namespace Engine.Tests.Tweening;

public class TransformTweenTests
{
    public static TheoryData<float, float, float> ShortWayCases => new()
    {
        // from, to, angle halfway
        { 350f, 10f, 360f },
        { 10f, 350f, 0f },
        { 0f, 270f, -45f },
        { -170f, 170f, -180f },
        { 720f, 90f, 765f },
    };

    [Theory, MemberData(nameof(ShortWayCases))]
    public void Rotation_takes_the_short_way_and_lands_on_the_requested_angle(float from, float to, float halfway)
    {
        using var host = TestHost.Create();
        var parent = new SceneObject("parent");
        // The turned parent makes world and local angles differ, so RotateTo has to allow for it,
        // while LocalRotateTo works on an object without a parent.
        parent.Transform.LocalAngle = 30f;
        var world = new SceneObject("world", parent.Transform).Transform;
        var local = new SceneObject("local").Transform;
        world.EulerAngles = new Vector3(0f, 0f, from);
        local.LocalAngle = from;
        world.RotateTo(to, 1f).SetEase(Ease.Linear);
        local.LocalRotateTo(to, 1f).SetEase(Ease.Linear);
        host.RunFor(0.5);
        Assert.Equal(halfway, world.EulerAngles.Z, 2);
        Assert.Equal(halfway, local.LocalAngle, 2);
        // The last frame must set the requested number itself: 720 to 90 runs up towards 810 but
        // ends at 90.
        host.RunFor(0.6);
        Assert.Equal(to, world.EulerAngles.Z, 3);
        Assert.Equal(to, local.LocalAngle, 3);
    }

    [Fact]
    public void Move_to_reaches_the_world_point_under_a_moved_and_scaled_parent()
    {
        using var host = TestHost.Create();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(3f, -2f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = new SceneObject("child", parent.Transform).Transform;
        // The target in local space is (1 - 3) / 2 = -1 for x and (1 + 2) / 2 = 1.5 for y. This
        // move ends at 0.5 s, before the delayed local one starts at 0.6.
        child.MoveTo(new Vector3(1f, 1f, 0f), 0.5f);
        child.MoveLocalYTo(4f, 0.4f).SetDelay(0.6f);
        host.RunFor(0.55);
        Assert.Equal(1f, child.Position.X, 3);
        Assert.Equal(1f, child.Position.Y, 2);
        host.RunFor(0.5);
        Assert.Equal(-1f, child.LocalPosition.X, 3);   // x left where the first tween put it
        Assert.Equal(4f, child.LocalPosition.Y, 3);
    }

    [Fact]
    public void Punch_returns_exactly_to_the_start_and_repeated_punches_do_not_grow_it()
    {
        using var host = TestHost.Create();
        var t = new SceneObject("button").Transform;
        t.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        float peak = 0f;
        t.PunchScale(0.2f, 0.5f).OnUpdate(() => peak = MathF.Max(peak, t.LocalScale.X));
        host.RunFor(0.1);
        Assert.NotEqual(1.5f, t.LocalScale.X);
        // The scale is away from 1.5 at this moment. If the new punch took that as its rest value,
        // the button would settle at the wrong size.
        t.PunchScale(0.2f, 0.5f);           // tapped again mid-punch
        host.RunFor(0.1);
        t.PunchScale(0.2f, 0.5f);
        host.RunFor(1.0);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), t.LocalScale);
        Assert.Equal(1.7f, peak, 1);
    }

    [Fact]
    public void Tween_on_a_transform_outside_any_runtime_is_refused_and_logged()
    {
        using var host = TestHost.Create();
        var lines = new List<string>();
        // FallbackLog is static and outlives the host, so the sink is removed in the finally block
        // even when an assertion fails.
        Runtime.FallbackLog.AddSink(Sink);
        try
        {
            var template = SceneObject.CreateTemplate("template");
            // The refused call still returns a tween, so callers can chain on it without a null
            // check. It reports done and never touches the scale.
            var t = template.Transform.ScaleTo(2f, 1f);
            host.RunFor(1.2);
            Assert.True(t.IsDone);
            Assert.Equal(Vector3.One, template.Transform.LocalScale);
            Assert.Contains(lines, l => l.Contains("ScaleTo") && l.Contains("template"));
        }
        finally { Runtime.FallbackLog.RemoveSink(Sink); }

        void Sink(LogLevel _, string m) { lock (lines) lines.Add(m); }
    }
}

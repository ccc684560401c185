/*
 * Pins how PathCurve turns a distance along its length into a point, and how PathFollower walks
 * such a curve over time. The first tests build bare curves and query them directly. The later
 * ones put the curve on a scene object inside a TestHost, where the object's transform applies and
 * frames drive the follower. L() gives a fresh 7-unit path on each call, so expected points can be
 * worked out by hand.
 */
using TestKit;

namespace Engine.Tests.Animation;

public class PathTests
{
    // An L: 3 along x, then 4 up; 7 long.
    static PathCurve L() => new(PathKind.Polyline, new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 4, 0));

    /// <summary>
    /// Past the 7-unit end, Loop wraps (9 - 7 = 2, and -1 becomes 6, which is 3 up the second leg),
    /// while Reverse folds back over a 14-unit round trip (14 - 9 = 5, and -1 becomes 1).
    /// </summary>
    [Theory]
    [InlineData(0f, EndRule.Stop, 0f, 0f)]
    [InlineData(1.5f, EndRule.Stop, 1.5f, 0f)]
    [InlineData(3f, EndRule.Stop, 3f, 0f)]        // the corner
    [InlineData(5f, EndRule.Stop, 3f, 2f)]
    [InlineData(7f, EndRule.Stop, 3f, 4f)]
    [InlineData(9f, EndRule.Stop, 3f, 4f)]
    [InlineData(-1f, EndRule.Stop, 0f, 0f)]
    [InlineData(9f, EndRule.Loop, 2f, 0f)]
    [InlineData(14.5f, EndRule.Loop, 0.5f, 0f)]
    [InlineData(-1f, EndRule.Loop, 3f, 3f)]
    [InlineData(9f, EndRule.Reverse, 3f, 2f)]     // 2 past the end, coming back
    [InlineData(15f, EndRule.Reverse, 1f, 0f)]    // back at the start and 1 forward again
    [InlineData(-1f, EndRule.Reverse, 1f, 0f)]
    public void Point_at_distance_follows_the_segments_and_the_end_rule(float distance, EndRule rule, float x, float y)
    {
        var p = L().PointAtDistance(distance, rule);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(7f, L().Length, 4);
    }

    [Fact]
    public void A_closed_path_runs_back_to_its_first_point()
    {
        // Closing adds the edge from (0,1) back to (0,0) as the fourth unit, so distance 3.5 lies
        // halfway down it.
        var square = new PathCurve(PathKind.Polyline, new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0)) { Closed = true };
        Assert.Equal(4f, square.Length, 4);
        var p = square.PointAtDistance(3.5f);
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(0.5f, p.Y, 4);
    }

    [Fact]
    public void A_smooth_path_passes_through_its_points_and_is_longer_than_the_straight_one()
    {
        var arch = new PathCurve(PathKind.CatmullRom, new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 0, 0));
        // The two straight chords are √2 each, about 2.83 together, and a curve that bends through
        // the same points must exceed that.
        Assert.True(arch.Length > 2f * MathF.Sqrt(2f), $"length {arch.Length}");
        var top = arch.PointAtDistance(arch.Length / 2f);   // symmetric: the middle point
        Assert.Equal(1f, top.X, 3);
        Assert.Equal(1f, top.Y, 3);
        var end = arch.PointAtDistance(arch.Length);
        // Compared without tolerance: the full length must land on the last point itself.
        Assert.Equal(new Vector3(2, 0, 0), end);
    }

    [Fact]
    public void A_path_on_an_object_moves_and_scales_with_it()
    {
        using var host = TestHost.Create();
        var path = new SceneObject("path").AddComponent<PathCurve>();
        path.SetPoints(new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 4, 0) });
        Assert.Equal(7f, path.Length, 4);

        path.Transform.Position = new Vector3(10, 0, 0);
        path.Transform.LocalScale = new Vector3(2, 2, 1);

        // Length is measured after scaling: the legs become 6 and 8. Distance 8 uses up the first
        // leg, from x 10 to 16, and goes 2 up the second.
        Assert.Equal(14f, path.Length, 4);
        Assert.Equal(new Vector3(16, 2, 0), path.PointAtDistance(8f));
    }

    [Fact]
    public void An_empty_or_single_point_path_stays_put()
    {
        Assert.Equal(0f, new PathCurve().Length);
        // Wrapping by a length of zero would give NaN, which would fail this comparison.
        Assert.Equal(Vector3.Zero, new PathCurve().PointAtDistance(5f, EndRule.Loop));
        var dot = new PathCurve(PathKind.CatmullRom, new Vector3(2, 3, 0));
        Assert.Equal(new Vector3(2, 3, 0), dot.PointAtDistance(1f, EndRule.Reverse));
    }

    /// <summary>
    /// At 2 units a second, 4.5 s is 9 units and 5 s is 10, so Loop ends at 10 - 7 = 3, the corner.
    /// Stop reaches the end at 3.5 s and runs on for another second, yet the callback must count
    /// only once.
    /// </summary>
    [Theory]
    [InlineData(EndRule.Stop, 4.5, 3f, 4f, 1)]
    [InlineData(EndRule.Loop, 5.0, 3f, 0f, 0)]
    [InlineData(EndRule.Reverse, 4.5, 3f, 2f, 0)]
    public void A_follower_moves_at_its_speed_and_obeys_the_end_rule(EndRule rule, double seconds, float x, float y, int endCalls)
    {
        using var host = TestHost.Create();
        var path = new SceneObject("path").AddComponent<PathCurve>();
        path.SetPoints(L().Points);
        var hand = new SceneObject("hand").AddComponent<PathFollower>();
        hand.Path = path;
        hand.Speed = 2f;
        hand.EndRule = rule;
        int ended = 0;
        hand.OnReachedEnd = () => ended++;

        host.RunFor(seconds);

        Assert.Equal(x, hand.Transform.Position.X, 3);
        Assert.Equal(y, hand.Transform.Position.Y, 3);
        Assert.Equal(endCalls, ended);
        Assert.Equal(rule != EndRule.Stop, hand.Playing);
    }
}

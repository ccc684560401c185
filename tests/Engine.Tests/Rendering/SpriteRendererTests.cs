/*
 * Checks the quads that sprite renderers put in a draw list, in target pixels with y pointing
 * down. Each test creates a host, adds a camera and sprites, builds one frame into a fresh
 * DrawList and reads the command at index 1, since index 0 opens the camera's pass. ToTarget turns
 * expected world corners into pixels, so the cases can be written in world units.
 */
using TestKit;

namespace Engine.Tests.Rendering;

public class SpriteRendererTests
{
    // TestHost's screen is 1080 × 1920; a camera of size 5 at the origin draws 192 pixels per unit.
    static Vector2 ToTarget(Vector2 world) => new(540f + 192f * world.X, 960f - 192f * world.Y);

    /// <summary>
    /// Corners are listed as the unrotated picture's top-left, top-right, bottom-right and
    /// bottom-left, and keep that order when turned or mirrored. The sprite below is 200 × 100
    /// pixels, which is 2 × 1 units. In the quarter turn, top-left (-1, 0.5) goes to (-0.5, -1).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, float, bool, Vector2[]> GeometryCases => new()
    {
        { "centred pivot, moved right", new Vector2(0.5f, 0.5f), new Vector2(1, 0), Vector2.One, 0f, false,
            new[] { new Vector2(0, 0.5f), new Vector2(2, 0.5f), new Vector2(2, -0.5f), new Vector2(0, -0.5f) } },
        { "bottom-left pivot, stretched", Vector2.Zero, Vector2.Zero, new Vector2(2, 1), 0f, false,
            new[] { new Vector2(0, 1), new Vector2(4, 1), new Vector2(4, 0), new Vector2(0, 0) } },
        { "quarter turn left", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One, 90f, false,
            new[] { new Vector2(-0.5f, -1), new Vector2(-0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, -1) } },
        { "mirrored through the pivot", Vector2.Zero, Vector2.Zero, Vector2.One, 0f, true,
            new[] { new Vector2(0, 1), new Vector2(-2, 1), new Vector2(-2, 0), new Vector2(0, 0) } },
    };

    [Theory, MemberData(nameof(GeometryCases))]
    public void Sprite_corners_follow_pivot_position_scale_angle_and_flip(string _, Vector2 pivot, Vector2 pos, Vector2 scale, float angle, bool flipX, Vector2[] worldCorners)
    {
        using var host = TestHost.Create();
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var tex = new Texture(400, 200) { Name = "atlas" };
        var r = new SceneObject("s").AddComponent<SpriteRenderer>();
        // The rect is the middle half of the 400 × 200 texture in both directions: 100/400 and
        // 50/200 give 0.25, 300/400 and 150/200 give 0.75. FlipX moves the corners and leaves
        // these UVs alone.
        r.Sprite = new Sprite(tex, new Rect(100, 50, 200, 100), pivot);
        r.FlipX = flipX;
        r.Color = new Color(1, 0.5f, 0.25f, 0.8f);
        r.Transform.Position = new Vector3(pos, 0);
        r.Transform.LocalScale = new Vector3(scale, 1);
        r.Transform.LocalAngle = angle;

        var list = new DrawList();
        host.Runtime.Rendering.Build(list);

        var q = list[1];
        Assert.Equal(DrawOp.Quad, q.Op);
        var got = new[] { q.P0, q.P1, q.P2, q.P3 };
        for (int i = 0; i < 4; i++)
        {
            var want = ToTarget(worldCorners[i]);
            // Compared to two decimals, because the rotated case goes through sine and cosine.
            Assert.Equal(want.X, got[i].X, 2);
            Assert.Equal(want.Y, got[i].Y, 2);
        }
        Assert.Equal(new Vector2(0.25f, 0.25f), q.Uv0);
        Assert.Equal(new Vector2(0.75f, 0.75f), q.Uv1);
        Assert.Equal(r.Color, q.Color);
        Assert.Same(tex, q.Texture);
    }

    [Fact]
    public void A_child_sprite_inherits_its_parents_scale_and_position()
    {
        using var host = TestHost.Create();
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var parent = new SceneObject("doll");
        parent.Transform.Position = new Vector3(-1, 1, 0);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var r = new SceneObject("head", parent.Transform).AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(new Texture(100, 100));
        r.Transform.LocalPosition = new Vector3(2, 0, 0);

        var list = new DrawList();
        host.Runtime.Rendering.Build(list);

        // Centre at world (0, 1), a 0.5-unit square.
        var q = list[1];
        // P0 and P2 are opposite corners, so together they fix both place and size: (492, 720) and
        // (588, 816) in pixels.
        Assert.Equal(ToTarget(new Vector2(-0.25f, 1.25f)), q.P0);
        Assert.Equal(ToTarget(new Vector2(0.25f, 0.75f)), q.P2);
    }
}

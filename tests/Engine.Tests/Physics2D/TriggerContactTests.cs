/*
 * Checks which colliders the physics reports as touching, and when their objects are told. Circle
 * and Box place a shape together with a Recorder; the test then moves or changes objects, advances
 * the host by Step or RunFrames, and compares the recorded events or the contact count. Each test
 * creates its TestHost before any SceneObject, and disposes it at the end. The later tests cover
 * point queries, refused radii and allocation.
 */
using TestKit;

namespace Engine.Tests.Physics2D;

public class TriggerContactTests
{
    /// <summary>
    /// Keeps the calls in order as text. A begin line carries the name and tag of the other
    /// collider, an end line only the name, and the expected arrays depend on that wording.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        protected override void OnContactBegin(Collider2D other) => Events.Add("begin " + other.Name + " " + other.Tag);
        protected override void OnContactEnd(Collider2D other) => Events.Add("end " + other.Name);
    }

    /// <summary>
    /// Stands for a broken handler, to show that its exception does not keep others from being
    /// called.
    /// </summary>
    sealed class Thrower : Component
    {
        protected override void OnContactBegin(Collider2D other) => throw new InvalidOperationException("handler broke");
    }

    /// <summary>
    /// Puts the collider and the Recorder on the same object, so the Recorder hears the contacts of
    /// that collider.
    /// </summary>
    static (SceneObject so, Recorder rec) Circle(string name, Vector2 pos, float radius = 0.5f, string tag = "Untagged")
    {
        var so = new SceneObject(name) { Tag = tag };
        so.Transform.Position = new Vector3(pos, 0);
        so.AddComponent<CircleCollider2D>().Radius = radius;
        return (so, so.AddComponent<Recorder>());
    }

    /// <summary>
    /// Size is the full width and height, so a size of 2 puts the edges 1 from the centre. The
    /// angle is in degrees.
    /// </summary>
    static (SceneObject so, Recorder rec) Box(string name, Vector2 pos, Vector2 size, float angle = 0f)
    {
        var so = new SceneObject(name);
        so.Transform.Position = new Vector3(pos, 0);
        so.Transform.LocalAngle = angle;
        so.AddComponent<BoxCollider2D>().Size = size;
        return (so, so.AddComponent<Recorder>());
    }

    [Fact]
    public void Contacts_begin_once_stay_quiet_end_once_and_begin_again_on_reentry()
    {
        using var host = TestHost.Create();
        var (face, faceRec) = Box("face", Vector2.Zero, new Vector2(2, 2));
        var (razor, razorRec) = Circle("razor", new Vector2(5, 0), tag: "Tools");

        // The circle spans x 4.5 to 5.5 and the box ends at 1, so nothing has begun yet.
        host.Step();
        Assert.Empty(faceRec.Events);

        // Five frames of unbroken overlap must add one begin and no repeats.
        razor.Transform.Position = new Vector3(0.5f, 0, 0);
        host.RunFrames(5);
        // This jump stays inside the box, so movement alone must neither end nor restart the
        // contact.
        razor.Transform.Position = new Vector3(-0.9f, 0.3f, 0);
        host.RunFrames(5);
        // The circle now starts at x 2.5, clear of the edge at 1, and the contact ends once over
        // the three frames.
        razor.Transform.Position = new Vector3(3, 0, 0);
        host.RunFrames(3);
        razor.Transform.Position = new Vector3(1.4f, 0, 0); // edge 1.0 + radius 0.5 reaches 1.5
        host.Step();

        Assert.Equal(new[] { "begin razor Tools", "end razor", "begin razor Tools" }, faceRec.Events);
        Assert.Equal(new[] { "begin face Untagged", "end face", "begin face Untagged" }, razorRec.Events);
    }

    [Fact]
    public void A_destroyed_collider_ends_its_contacts_without_calling_the_destroyed_object()
    {
        using var host = TestHost.Create();
        var (face, faceRec) = Box("face", Vector2.Zero, new Vector2(2, 2));
        var (razor, razorRec) = Circle("razor", Vector2.Zero);
        // The contact has to begin before the destroy, or there would be nothing to end.
        host.Step();

        razor.Destroy();
        host.RunFrames(3);

        Assert.Equal(new[] { "begin razor Untagged", "end razor" }, faceRec.Events);
        // The test still holds the Recorder of the destroyed object, whose list must stop at the
        // begin line.
        Assert.Equal(new[] { "begin face Untagged" }, razorRec.Events);
        Assert.Equal(0, host.Runtime.Physics.ContactCount);
    }

    [Fact]
    public void Deactivating_or_disabling_a_collider_ends_the_contact_and_bringing_it_back_begins_it()
    {
        using var host = TestHost.Create();
        var (face, faceRec) = Box("face", Vector2.Zero, new Vector2(2, 2));
        var (razor, _) = Circle("razor", Vector2.Zero);
        host.Step();

        // Two ways of switching off are tried in turn: the whole object here, then only its
        // collider further down. The extra frames after each change would expose repeated events.
        razor.SetActive(false);
        host.RunFrames(2);
        razor.SetActive(true);
        host.RunFrames(2);
        razor.GetComponent<CircleCollider2D>().Enabled = false;
        host.Step();

        Assert.Equal(new[] { "begin razor Untagged", "end razor", "begin razor Untagged", "end razor" }, faceRec.Events);
    }

    [Fact]
    public void Every_component_of_both_objects_hears_each_contact_even_when_one_throws()
    {
        using var host = TestHost.Create();
        var (face, faceRec) = Box("face", Vector2.Zero, new Vector2(2, 2));
        face.AddComponent<Thrower>();
        // Added after the Thrower, so this Recorder shows that handlers behind the failing one are
        // still called, while the first covers those ahead of it.
        var second = face.AddComponent<Recorder>();
        Circle("razor", Vector2.Zero);

        host.Step();

        Assert.Equal(new[] { "begin razor Untagged" }, faceRec.Events);
        Assert.Equal(new[] { "begin razor Untagged" }, second.Events);
        // One contact and one Thrower make one logged exception.
        Assert.Equal(1, host.Log.ExceptionCount);
    }

    [Fact]
    public void Two_colliders_of_one_object_are_two_contacts_but_never_touch_each_other()
    {
        using var host = TestHost.Create();
        var (tool, toolRec) = Circle("tool", Vector2.Zero);
        // Both colliders of the tool are centred on the origin and overlap each other. A contact
        // between them would add lines to toolRec and break its count of 2.
        tool.AddComponent<BoxCollider2D>();
        var (spot, spotRec) = Circle("spot", new Vector2(0.2f, 0));

        host.Step();

        // The lines are equal because events give the name of the object, which both colliders
        // share.
        Assert.Equal(new[] { "begin tool Untagged", "begin tool Untagged" }, spotRec.Events);
        Assert.Equal(2, toolRec.Events.Count);
    }

    // Each scenario sits next to the edge case a bounding-box test would get wrong.
    public static TheoryData<string, bool> OverlapCases => new()
    {
        { "circles apart", false },
        { "circles touching", true },
        { "circle near box corner, outside", false },
        { "circle over box edge", true },
        { "boxes apart", false },
        { "rotated box reaches", true },
        { "rotated box misses", false },
        { "parent scale grows circle", true },
    };

    /// <summary>
    /// The rows carry only a name, and the scene is built here once a host exists. A new row needs
    /// a matching case: without one the scene stays empty and the count is 0.
    /// </summary>
    [Theory, MemberData(nameof(OverlapCases))]
    public void Shapes_overlap_by_their_world_geometry(string scenario, bool expected)
    {
        using var host = TestHost.Create();
        switch (scenario)
        {
            // The radii add up to 1, so a distance of 1.01 leaves a gap and the 0.99 of the next
            // case overlaps.
            case "circles apart": Circle("a", Vector2.Zero); Circle("b", new Vector2(1.01f, 0)); break;
            case "circles touching": Circle("a", Vector2.Zero); Circle("b", new Vector2(0.99f, 0)); break;
            // Corner (1, 1): the circle centre (1.4, 1.4) is 0.566 away, more than its radius 0.5.
            case "circle near box corner, outside": Box("a", Vector2.Zero, new Vector2(2, 2)); Circle("b", new Vector2(1.4f, 1.4f)); break;
            // The circle reaches down to y 0.95, just under the top edge at 1.
            case "circle over box edge": Box("a", Vector2.Zero, new Vector2(2, 2)); Circle("b", new Vector2(0, 1.45f)); break;
            // The small box starts at x 2.0, well past the edge at 1.
            case "boxes apart": Box("a", Vector2.Zero, new Vector2(2, 2)); Box("b", new Vector2(2.1f, 0), new Vector2(0.2f, 0.2f)); break;
            // A 2 × 2 box turned 45° reaches √2 ≈ 1.414 along x.
            case "rotated box reaches": Box("a", Vector2.Zero, new Vector2(2, 2), 45f); Box("b", new Vector2(1.45f, 0), new Vector2(0.1f, 0.1f)); break;
            // The turned square covers the points where |x| + |y| is at most 1.414. The nearest
            // corner of the small box is (0.9, 0.9), with a sum of 1.8.
            case "rotated box misses": Box("a", Vector2.Zero, new Vector2(2, 2), 45f); Box("b", new Vector2(0.95f, 0.95f), new Vector2(0.1f, 0.1f)); break; // inside the unturned square
            case "parent scale grows circle":
                var parent = new SceneObject("p");
                parent.Transform.LocalScale = new Vector3(3, 1, 1);
                var child = new SceneObject("a", parent.Transform);
                child.AddComponent<CircleCollider2D>().Radius = 0.5f; // 1.5 in the world
                // This circle starts at x 1.4, inside the scaled radius of 1.5 but far outside the
                // unscaled 0.5.
                Circle("b", new Vector2(1.9f, 0), 0.5f);
                break;
        }

        host.Step();

        Assert.Equal(expected ? 1 : 0, host.Runtime.Physics.ContactCount);
    }

    [Fact]
    public void Overlap_point_lists_the_active_colliders_under_the_point()
    {
        using var host = TestHost.Create();
        var (box, _) = Box("box", Vector2.Zero, new Vector2(2, 1));
        var (circle, _) = Circle("circle", new Vector2(1, 0));
        var (hidden, _) = Circle("hidden", new Vector2(1, 0));
        hidden.SetActive(false);
        Circle("far", new Vector2(9, 9));

        var hits = new List<Collider2D>();
        // The query runs without a step before it. The point lies inside the box, which spans 1 by
        // 0.5 from its centre, and 0.22 from the circle's centre. The hidden circle has the same
        // place, so only its inactive state keeps it out.
        int n = host.Runtime.Physics.OverlapPoint(new Vector2(0.8f, 0.1f), hits);

        Assert.Equal(2, n);
        // The order is checked too: box, then circle, as they were created.
        Assert.Equal(new[] { "box", "circle" }, hits.ConvertAll(h => h.Name));
    }

    /// <summary>
    /// A refused value leaves the old radius in place, here the default 0.5. NaN has its own row
    /// because a plain "less than zero" test is false for it.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_radius_is_refused_and_logged(float radius)
    {
        using var host = TestHost.Create();
        var c = new SceneObject("c").AddComponent<CircleCollider2D>();
        c.Radius = radius;
        Assert.Equal(0.5f, c.Radius);
        Assert.True(host.Log.Contains("radius"));
    }

    [Fact]
    public void Steady_contacts_step_without_allocating()
    {
        using var host = TestHost.Create();
        // Shapes 0.3 apart form a chain in which neighbours overlap, with circles and boxes
        // alternating so that mixed pairs occur.
        for (int i = 0; i < 30; i++)
        {
            var so = new SceneObject("c" + i);
            so.Transform.Position = new Vector3(i * 0.3f, 0, 0);
            if (i % 2 == 0) so.AddComponent<CircleCollider2D>(); else so.AddComponent<BoxCollider2D>();
        }
        // These frames let the contacts begin and any buffers grow before the measurement, which
        // is about the steady state only.
        host.RunFrames(10);

        long allocated = TestKit.Allocations.MinBytes(() => host.RunFrames(100));

        // Guards the zero below: a scene with hardly any contacts could step without allocating
        // and show nothing.
        Assert.True(host.Runtime.Physics.ContactCount > 20);
        Assert.Equal(0, allocated);
    }
}

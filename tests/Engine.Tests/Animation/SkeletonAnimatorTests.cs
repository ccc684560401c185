/*
 * Pins how SkeletonAnimator poses a small hierarchy from keyed animations, tracks and skins.
 * MakeRig builds a fresh host, object tree, animations and skins for a test, which then owns the
 * host and disposes it. Most tests call Play and then Advance with an exact time, so poses can be
 * compared closely; the time scale test lets the host's frames drive the animator instead. Results
 * are read from the arm's transform and from the sprites on the arm and badge renderers.
 */
using TestKit;

namespace Engine.Tests.Animation;

public class SkeletonAnimatorTests
{
    static readonly Sprite A = Sprite.FromTexture(new Texture(1, 1) { Name = "A" });
    static readonly Sprite B = Sprite.FromTexture(new Texture(1, 1) { Name = "B" });
    /// <summary>
    /// The picture both renderers start with, distinct from A and B, so a restored picture can be
    /// told from one set by a skin or a key.
    /// </summary>
    static readonly Sprite Original = Sprite.FromTexture(new Texture(1, 1) { Name = "original" });

    sealed class Rig
    {
        /// <summary>
        /// Handed over to the test, which must dispose it; the rig itself has no Dispose.
        /// </summary>
        public TestHost Host;
        public SkeletonAnimator Animator;
        public Transform Arm;
        public SpriteRenderer ArmPicture;
        public SpriteRenderer Badge;
    }

    /// <summary>
    /// "wave", 2 s: arm position (0,0) → (10,0) at 1 s → (10,10) at 2 s; angle 0 → 90 over 2 s; scale 1 until
    /// 0.5 s → 2 at 1.5 s; arm picture A from 0, B from 1 s.
    /// </summary>
    static Rig MakeRig()
    {
        var host = TestHost.Create();
        var root = new SceneObject("banner");
        // The inner constructor runs first, making "body" under the root and then "arm" under
        // "body". Part paths such as "body/arm" start below the object that carries the animator.
        var arm = new SceneObject("arm", new SceneObject("body", root.Transform).Transform);
        var armPicture = arm.AddComponent<SpriteRenderer>();
        armPicture.Sprite = Original;
        var badge = new SceneObject("badge", root.Transform).AddComponent<SpriteRenderer>();
        badge.Sprite = Original;
        var animator = root.AddComponent<SkeletonAnimator>();
        animator.AddAnimation(new SkeletonAnimation("wave")
            .Position("body/arm", 0f, Vector2.Zero).Position("body/arm", 1f, new Vector2(10, 0)).Position("body/arm", 2f, new Vector2(10, 10))
            .Angle("body/arm", 0f, 0f).Angle("body/arm", 2f, 90f)
            .Scale("body/arm", 0.5f, 1f).Scale("body/arm", 1.5f, 2f)
            .SpriteSwap("body/arm", 0f, A).SpriteSwap("body/arm", 1f, B));
        // A single key at time 0 has nothing to blend towards, so the arm holds (0,50) for as long
        // as this plays.
        animator.AddAnimation(new SkeletonAnimation("lift").Position("body/arm", 0f, new Vector2(0, 50)));
        animator.AddSkin(new SkeletonSkin("text/0").Set("badge", A).Set("body/arm", A));
        // Leaves "badge" out on purpose: switching here from "text/0" shows what happens to a part
        // the new skin doesn't mention.
        animator.AddSkin(new SkeletonSkin("text/1").Set("body/arm", B));
        return new Rig { Host = host, Animator = animator, Arm = arm.Transform, ArmPicture = armPicture, Badge = badge };
    }

    /// <summary>
    /// At 0.5 s the position is halfway to (10,0), the angle is 90 × 0.5 / 2 = 22.5, and the scale
    /// is just at its first key, so still 1. Before that key, at time 0, the scale already takes
    /// the key's value. At 1 s the scale is halfway between its keys, 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f, "A")]
    [InlineData(0.5f, 5f, 0f, 22.5f, 1f, "A")]
    [InlineData(1f, 10f, 0f, 45f, 1.5f, "B")]      // on a key: that key's values, the new picture
    [InlineData(1.5f, 10f, 5f, 67.5f, 2f, "B")]
    [InlineData(2f, 10f, 10f, 90f, 2f, "B")]       // the last key holds at the end
    public void Sampling_interpolates_between_keys_and_lands_exactly_on_them(float t, float x, float y, float angle, float scale, string sprite)
    {
        var rig = MakeRig();
        using var host = rig.Host;
        rig.Animator.Play(0, "wave", loop: false);
        // Advancing by hand rather than through host frames puts the run at t in one step, with no
        // rounding from summed frame times.
        rig.Animator.Advance(t);

        Assert.Equal(x, rig.Arm.LocalPosition.X, 4);
        Assert.Equal(y, rig.Arm.LocalPosition.Y, 4);
        Assert.Equal(angle, rig.Arm.LocalAngle, 4);
        Assert.Equal(scale, rig.Arm.LocalScale.X, 4);
        Assert.Equal(scale, rig.Arm.LocalScale.Y, 4);
        Assert.Equal(sprite, rig.ArmPicture.Sprite.Texture.Name);
    }

    [Fact]
    public void A_loop_wraps_carrying_the_leftover_time_and_completes_once_per_pass()
    {
        var rig = MakeRig();
        using var host = rig.Host;
        var play = rig.Animator.Play(0, "wave", loop: true);
        int completes = 0;
        play.OnComplete = () => completes++;

        rig.Animator.Advance(1.5f);
        Assert.Equal("B", rig.ArmPicture.Sprite.Texture.Name);
        // The frame crosses the 2 s end, so the run must keep the 0.5 s left over, and the arm
        // picture must go back from B to the key at time 0.
        rig.Animator.Advance(1f);     // 2.5 s: 0.5 s into the second pass

        Assert.Equal(1, completes);
        Assert.Equal(0.5f, play.Time, 4);
        Assert.Equal(5f, rig.Arm.LocalPosition.X, 4);
        Assert.Equal("A", rig.ArmPicture.Sprite.Texture.Name);

        // 0.5 + 4 = 4.5 s holds two full passes and leaves 0.5 s. Completion is raised for each
        // pass, not once per frame, which brings the count to 3.
        rig.Animator.Advance(4f);     // two more passes in one frame
        Assert.Equal(3, completes);
        Assert.Equal(0.5f, play.Time, 4);
        Assert.True(rig.Animator.IsPlaying("wave"));
    }

    [Fact]
    public void A_run_that_does_not_loop_completes_once_and_holds_its_last_pose()
    {
        var rig = MakeRig();
        using var host = rig.Host;
        var play = rig.Animator.Play(0, "wave", loop: false);
        int completes = 0;
        play.OnComplete = () => completes++;

        rig.Animator.Advance(1.9f);
        Assert.True(rig.Animator.IsPlaying("wave"));
        // 1.9 + 0.5 passes the 2 s end and completes the run. The further second after it must
        // neither complete it again nor move the arm from its last key.
        rig.Animator.Advance(0.5f);
        rig.Animator.Advance(1f);

        Assert.Equal(1, completes);
        Assert.False(rig.Animator.IsPlaying("wave"));
        Assert.Equal(new Vector3(10, 10, 0), rig.Arm.LocalPosition);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_run_until_it_is_raised()
    {
        var rig = MakeRig();
        using var host = rig.Host;
        rig.Animator.TimeScale = 0f;
        rig.Animator.Play(0, "wave", loop: false);

        // Goes through real frames, so the animator's own update has to apply the scale; a whole
        // second must leave the arm at its first key.
        host.RunFor(1.0);
        Assert.Equal(0f, rig.Arm.LocalPosition.X, 4);

        rig.Animator.TimeScale = 1f;
        host.RunFor(0.5);
        // Looser than the other checks because the half second is made up of whole frames.
        Assert.Equal(5f, rig.Arm.LocalPosition.X, 2);

        // A negative scale is ignored without throwing, and the value set before it stays.
        rig.Animator.TimeScale = -1f;   // refused
        Assert.Equal(1f, rig.Animator.TimeScale);
    }

    [Fact]
    public void A_higher_track_wins_where_both_key_the_same_part()
    {
        var rig = MakeRig();
        using var host = rig.Host;
        // Track 1 is started first, so the later Play on track 0 would win if the order of calls
        // decided instead of the track number.
        rig.Animator.Play(1, "lift", loop: true);
        rig.Animator.Play(0, "wave", loop: true);
        rig.Animator.Advance(0.5f);

        Assert.Equal(new Vector3(0, 50, 0), rig.Arm.LocalPosition);
        Assert.Equal(22.5f, rig.Arm.LocalAngle, 4);   // only "wave" keys the angle
    }

    [Fact]
    public void Playing_on_a_track_from_a_completion_callback_replaces_the_run_at_once()
    {
        var rig = MakeRig();
        using var host = rig.Host;
        var wave = rig.Animator.Play(0, "wave", loop: true);
        int completes = 0;
        // Replaces the run from inside its own completion, while Advance is still working through
        // the time that is left.
        wave.OnComplete = () => { completes++; rig.Animator.Play(0, "lift", loop: false); };

        rig.Animator.Advance(5f);   // would be two passes of "wave"

        // 5 s holds two ends of "wave", but the first one swaps the run. A second count would mean
        // the replaced run was still being advanced.
        Assert.Equal(1, completes);
        Assert.Equal("lift", rig.Animator.GetCurrent(0).Name);
        // The new run has to pose the arm within the same Advance, so no frame shows the old
        // animation's pose.
        Assert.Equal(new Vector3(0, 50, 0), rig.Arm.LocalPosition);
    }

    [Fact]
    public void Skins_swap_pictures_restore_what_the_new_skin_leaves_and_lose_to_sprite_keys()
    {
        var rig = MakeRig();
        using var host = rig.Host;

        Assert.True(rig.Animator.SetSkin("text/0"));
        Assert.Equal("A", rig.Badge.Sprite.Texture.Name);
        Assert.True(rig.Animator.SetSkin("text/1"));
        // "text/1" has no entry for the badge, so the badge goes back to the picture it had before
        // any skin, not to the A that "text/0" gave it.
        Assert.Equal("original", rig.Badge.Sprite.Texture.Name);
        Assert.Equal("B", rig.ArmPicture.Sprite.Texture.Name);

        rig.Animator.Play(0, "wave", loop: false);
        // Play poses the arm at once, with no Advance: the key at time 0 shows A over the B from
        // the skin.
        Assert.Equal("A", rig.ArmPicture.Sprite.Texture.Name);
        rig.Animator.SetSkin("text/0");
        Assert.Equal("A", rig.ArmPicture.Sprite.Texture.Name);
        // At 1 s the key says B while the current skin says A for the arm, so this is where the
        // key is seen to win.
        rig.Animator.Advance(1f);
        Assert.Equal("B", rig.ArmPicture.Sprite.Texture.Name);

        Assert.False(rig.Animator.SetSkin("text/9"));
        // A failed SetSkin leaves the earlier skin in force.
        Assert.Equal("text/0", rig.Animator.SkinName);
        Assert.True(host.Log.Contains("no skin 'text/9'"));
    }

    [Fact]
    public void Unknown_animations_and_parts_are_logged_and_skipped()
    {
        var rig = MakeRig();
        using var host = rig.Host;
        // The missing part comes first, so the arm reaches (7,7) only if the bad track is skipped
        // without dropping the ones after it.
        rig.Animator.AddAnimation(new SkeletonAnimation("broken").Position("ghost", 0f, Vector2.One).Position("body/arm", 0f, new Vector2(7, 7)));

        Assert.Null(rig.Animator.Play(0, "missing", loop: false));
        rig.Animator.Play(0, "broken", loop: false);
        // Played twice so that the count below shows the missing part is reported once and not on
        // each Play.
        rig.Animator.Play(0, "broken", loop: false);

        Assert.True(host.Log.Contains("no animation 'missing'"));
        Assert.Equal(1, host.Log.CountContaining("no part 'ghost'"));
        Assert.Equal(new Vector3(7, 7, 0), rig.Arm.LocalPosition);
    }

    [Fact]
    public void Keys_added_out_of_order_are_sorted_and_stretch_the_duration()
    {
        // The length given is 1 s, but a key at 3 s stretches it. Two keys share time 1, and the
        // later one replaces the earlier.
        var anim = new SkeletonAnimation("a", 1f).Position("p", 3f, new Vector2(3, 0)).Position("p", 1f, new Vector2(1, 0)).Position("p", 1f, new Vector2(2, 0));
        Assert.Equal(3f, anim.Duration);

        var rig = MakeRig();
        using var host = rig.Host;
        rig.Animator.AddAnimation(new SkeletonAnimation("b").Position("body/arm", 3f, new Vector2(3, 0)).Position("body/arm", 1f, new Vector2(1, 0)).Position("body/arm", 1f, new Vector2(2, 0)));
        rig.Animator.Play(0, "b", loop: false);
        rig.Animator.Advance(2f);
        // Had the first key at 1 s been kept, halfway would be (1 + 3) / 2 = 2 instead of 2.5.
        Assert.Equal(2.5f, rig.Arm.LocalPosition.X, 4);   // halfway from the replaced key (2) to 3
    }
}

/*
 * Checks particle bursts through what they draw: each test sets up a burst, plays it, advances it
 * with explicit Simulate steps and reads the quads the renderer builds. No real time passes, so
 * results depend on the step sizes alone. Equal minimum and maximum settings pin values that would
 * otherwise vary between particles. ToWorld turns quad corners back into world units, which holds
 * only for the screen and camera that Make sets up.
 */
using TestKit;

namespace Engine.Tests.Animation;

public class ParticleBurstTests
{
    // TestHost's 1080 × 1920 screen with a size-5 camera at the origin: 192 pixels per unit, centre (540, 960).
    static Vector2 ToWorld(Vector2 target) => new((target.X - 540f) / 192f, (960f - target.Y) / 192f);

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    static (TestHost host, ParticleBurst burst) Make()
    {
        var host = TestHost.Create();
        new SceneObject("cam").AddComponent<Camera>();
        var burst = new SceneObject("fx").AddComponent<ParticleBurst>();
        return (host, burst);
    }

    /// <summary>
    /// Builds a fresh draw list on each call and keeps only its quads, so the result reflects the
    /// burst's state at that moment.
    /// </summary>
    static List<DrawCommand> Quads(TestHost host)
    {
        var list = new DrawList();
        host.Runtime.Rendering.Build(list);
        var quads = new List<DrawCommand>();
        for (int i = 0; i < list.Count; i++) if (list[i].Op == DrawOp.Quad) quads.Add(list[i]);
        return quads;
    }

    [Fact]
    public void A_burst_lives_exactly_its_lifetime_and_draws_one_quad_per_live_particle()
    {
        var (host, burst) = Make();
        using var _ = host;
        burst.Count = 20;
        burst.LifetimeMin = burst.LifetimeMax = 1f;
        burst.Play();

        burst.Simulate(0.99f);
        Assert.True(burst.IsPlaying);
        Assert.Equal(20, Quads(host).Count);

        // Brings the total to 1.01 s, just past the one-second lifetime; the step before stopped
        // just short of it.
        burst.Simulate(0.02f);
        Assert.False(burst.IsPlaying);
        Assert.Empty(Quads(host));
    }

    [Fact]
    public void A_particle_moves_under_gravity_shrinks_and_fades_over_its_life()
    {
        var (host, burst) = Make();
        using var _ = host;
        burst.Count = 1;
        burst.SpeedMin = burst.SpeedMax = 2f;
        // 90 degrees is straight up and zero spread allows no deviation, so X must stay at 0.
        burst.DirectionDegrees = 90f; burst.SpreadDegrees = 0f;
        burst.Gravity = 4f; burst.Drag = 0f;
        burst.SpinMin = burst.SpinMax = 0f;
        burst.LifetimeMin = burst.LifetimeMax = 1f;
        burst.StartSize = 1f; burst.EndSize = 0f; burst.FadeFrom = 0.5f;
        burst.Play();

        // Small steps keep the integration error low: 75 steps of 0.01 s give about 0.36 or 0.39,
        // depending on whether speed or position is updated first, and both fit the range below.
        for (int i = 0; i < 75; i++) burst.Simulate(0.01f);

        // y = v·t − g·t²/2 = 1.5 − 1.125 = 0.375 at 0.75 s (stepwise integration: within a few hundredths).
        var q = Assert.Single(Quads(host));
        var centre = ToWorld((q.P0 + q.P2) / 2f);
        Assert.Equal(0f, centre.X, 3);
        Assert.InRange(centre.Y, 0.35f, 0.40f);
        Assert.Equal(0.5f, q.Color.A, 3);                               // halfway through its fade
        Assert.Equal(0.25f * 192f, Vector2.Distance(q.P0, q.P1), 1);    // size 1 → 0, a quarter left
    }

    [Fact]
    public void Scaling_the_object_scales_the_whole_burst()
    {
        var (host, burst) = Make();
        using var _ = host;
        burst.Count = 1;
        burst.SpeedMin = burst.SpeedMax = 1f; burst.SpreadDegrees = 0f; burst.DirectionDegrees = 0f;
        burst.Gravity = 0f; burst.Drag = 0f; burst.StartSize = burst.EndSize = 1f;
        burst.LifetimeMin = burst.LifetimeMax = 5f;
        burst.Play();
        burst.Simulate(1f);
        // Scaled only after the particle has travelled one unit, so distance already covered must
        // shrink as well: the centre moves from 1 to 0.5 and the side from 192 to 96 pixels.
        burst.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        var q = Assert.Single(Quads(host));
        Assert.Equal(0.5f, ToWorld((q.P0 + q.P2) / 2f).X, 3);
        Assert.Equal(0.5f * 192f, Vector2.Distance(q.P0, q.P1), 1);
    }

    [Theory]
    [InlineData(ParticlePreset.Confetti, true)]
    [InlineData(ParticlePreset.Smoke, false)]
    [InlineData(ParticlePreset.Emoji, false)]
    public void Confetti_falls_back_while_smoke_and_emoji_keep_rising(ParticlePreset preset, bool fallsBack)
    {
        var (host, burst) = Make();
        using var _ = host;
        burst.ApplyPreset(preset);
        // Outlasts the two seconds simulated below, so no particle dies and both means cover the
        // same set.
        burst.LifetimeMin = burst.LifetimeMax = 10f;
        burst.Play();

        float MeanY()
        {
            var qs = Quads(host);
            float sum = 0f;
            foreach (var q in qs) sum += ToWorld((q.P0 + q.P2) / 2f).Y;
            return sum / qs.Count;
        }

        // The first sample is taken at 0.5 s, the second at 2 s after 90 more steps.
        for (int i = 0; i < 30; i++) burst.Simulate(1f / 60f);
        float early = MeanY();
        for (int i = 0; i < 90; i++) burst.Simulate(1f / 60f);
        float late = MeanY();

        Assert.True(early > 0f, $"early {early}");
        // Works both ways: confetti must be lower at the second sample, while smoke and emoji must
        // not be.
        Assert.Equal(fallsBack, late < early);
    }

    [Fact]
    public void Replaying_and_running_a_burst_allocates_nothing_after_the_first_play()
    {
        var (host, burst) = Make();
        using var _ = host;
        burst.ApplyPreset(ParticlePreset.Confetti);
        burst.Play();
        // One play and one build before measuring let first-use allocations happen outside the
        // count; the same list is then reused, since a new one would itself allocate.
        var list = new DrawList();
        host.Runtime.Rendering.Build(list);

        long allocated = TestKit.Allocations.MinBytes(() =>
        {
            burst.Play();
            for (int i = 0; i < 100; i++)
            {
                burst.Simulate(1f / 60f);
                host.Runtime.Rendering.Build(list);
            }
        });

        Assert.Equal(0, allocated);
        // The loop covers about 1.67 s; a burst still playing afterwards shows that live particles
        // were simulated and drawn throughout, not an empty system.
        Assert.True(burst.IsPlaying);
    }

    [Fact]
    public void A_negative_count_plays_nothing_and_says_so()
    {
        var (host, burst) = Make();
        using var _ = host;
        burst.Count = -4;
        // Must return without throwing; the rejected value then has to appear in the log.
        burst.Play();
        Assert.False(burst.IsPlaying);
        Assert.True(host.Log.Contains("count -4"));
    }
}

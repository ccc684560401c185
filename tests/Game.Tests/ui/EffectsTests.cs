/*
 * Checks two timed effects: a blend between two sprites that also swaps a before object for an
 * after object, and a blink that destroys itself. Blend builds the comparison scene by hand and
 * exposes the two materials, whose Percent value the test reads back. The test starts the
 * transition, runs out the delay that ends in the swap, and only then counts frames of blending.
 * The blink is instantiated from its template after the main scene has been loaded.
 */
namespace DollMakeover.Tests.Screens;

public class EffectsTests
{
    sealed class Blend : IDisposable
    {
        public readonly TestHost Host = TestHost.Create();
        public readonly SpriteTransition Transition;
        public readonly Material A = new(MaterialLook.FadeOut), B = new(MaterialLook.FadeIn);
        public readonly SceneObject Before, After;

        public Blend(float duration, float delay = 1f)
        {
            var root = new SceneObject("Comparison");
            var a = new SceneObject("Start", root.Transform).AddComponent<SpriteRenderer>();
            var b = new SceneObject("End", root.Transform).AddComponent<SpriteRenderer>();
            a.Material = A;
            b.Material = B;
            // Starting away from 0 shows that the transition resets the blend itself: the test
            // expects 0 here before Transition is called.
            A.SetFloat(Material.Percent, 0.7f);
            Before = new SceneObject("Before", root.Transform);
            After = new SceneObject("After", root.Transform);
            // Fields first, as a template would have them, then the component comes to life.
            var holder = new SceneObject("Transition", root.Transform);
            holder.SetActive(false);
            Transition = holder.AddComponent<SpriteTransition>();
            Transition._startSprite = a;
            Transition._endSprite = b;
            Transition._duration = duration;
            Transition._delay = delay;
            Transition._before = Before;
            Transition._after = After;
            holder.SetActive(true);
        }

        /// <summary>
        /// The fallback of -1 lies outside the blend, so a Percent that was never set cannot pass
        /// for 0.
        /// </summary>
        public float P => B.GetFloat(Material.Percent, -1f);
        public void Dispose() => Host.Dispose();
    }

    // blend time, seconds after the switch (frames of 1/60 s) → blend reached
    public static TheoryData<float, int, float> BlendCases => new()
    {
        { 0f, 1, 1f },
        { -2f, 1, 1f },
        { 1f, 30, 0.5f },
        { 2f, 60, 0.5f },
        { 1f, 90, 1f },
    };

    /// <summary>
    /// The blend is frames / 60 / duration, capped at 1: 30 frames of a 1 s blend and 60 of a 2 s
    /// blend both give 0.5, and 90 frames of 1 s stay at 1.
    /// </summary>
    [Theory, MemberData(nameof(BlendCases))]
    public void The_blend_runs_over_its_duration_after_the_switch_and_a_zero_duration_lands_on_the_first_frame(float duration, int frames, float expected)
    {
        using var f = new Blend(duration, delay: 0.5f);
        Assert.Equal(0f, f.A.GetFloat(Material.Percent, -1f), 3);

        f.Transition.Transition();
        Assert.True(f.Before.ActiveSelf);
        Assert.False(f.After.ActiveSelf);
        f.Host.RunFor(0.5);
        Assert.False(f.Before.ActiveSelf);
        Assert.True(f.After.ActiveSelf);
        // The delay of 0.5 s has just run out, so the objects are swapped but the blend still
        // stands at 0, and the frames run next all count towards it.
        Assert.Equal(0f, f.P, 3);

        f.Host.RunFrames(frames);

        Assert.Equal(expected, f.P, 2);
        Assert.Equal(expected, f.A.GetFloat(Material.Percent, -1f), 2);
    }

    [Fact]
    public void A_blink_removes_itself_a_second_after_its_animation_ends()
    {
        using var host = TestHost.Create();
        GameModule.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow((int)Configs.SCENE_INDEX.MAIN);
        var blink = SceneObject.Instantiate(host.Runtime.Resources.LoadTemplate(ScreenTemplates.BLINK));

        host.RunFor(0.5);
        Assert.True(blink.Find("Star").Transform.LocalScale.X > 0.5f);
        host.RunFor(1.3);
        // The blink is alive at 1.8 s and gone by 2.0 s, so with the one second wait its animation
        // has to end between 0.8 and 1.0 s.
        Assert.False(blink.IsDestroyed);
        host.RunFor(0.2);
        Assert.True(blink.IsDestroyed);
    }
}

using TestKit;

namespace Engine.Tests.Core;

public class SteppedSceneTests
{
    sealed class Starter : Component
    {
        public int Starts;
        protected override void Start() => Starts++;
    }

    /// <summary>A scene "Next" of <paramref name="steps"/> steps, each making one object with a <see cref="Starter"/>.</summary>
    static List<Starter> RegisterNext(Runtime rt, int steps)
    {
        var made = new List<Starter>();
        rt.Scenes.Register(0, "First", _ => new SceneObject("Old").AddComponent<Starter>());
        rt.Scenes.Register(1, "Next", _ => Build(made, steps));
        return made;
    }

    static IEnumerable<float> Build(List<Starter> made, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            made.Add(new SceneObject("Piece" + i).AddComponent<Starter>());
            yield return (i + 1f) / steps;
        }
    }

    // Steps, calls at most a frame, frames of building: the call that finds the builder at its end counts too.
    public static TheoryData<int, int, int> Budgets => new()
    {
        { 6, 1, 7 },
        { 6, 2, 4 },
        { 7, 3, 3 },
        { 1, 1, 2 },
    };

    [Theory, MemberData(nameof(Budgets))]
    public void A_stepped_scene_runs_its_steps_a_budget_a_frame_and_shows_only_when_whole(int steps, int perFrame, int frames)
    {
        using var host = TestHost.Create();
        var rt = host.Runtime;
        var made = RegisterNext(rt, steps);
        rt.Scenes.LoadNow(0);
        rt.Scenes.MaxBuildStepsPerFrame = perFrame;
        rt.Scenes.BuildMillisecondsPerFrame = 1e6;
        var op = rt.Scenes.LoadAsync(1);

        host.Step(); // makes the scene; no step in the frame that asked
        Assert.Equal(0, op.StepsDone);
        int building = 0;
        float progress = 0f;
        while (rt.Scenes.IsBuilding && building < 100)
        {
            host.Step();
            building++;
            Assert.InRange(op.StepsLastFrame, rt.Scenes.IsBuilding ? 1 : 0, perFrame);
            Assert.True(op.Progress >= progress, "the progress went back");
            progress = op.Progress;
            if (!rt.Scenes.IsBuilding) break;
            // The old scene stays on screen and nothing of the new one has started.
            Assert.Equal("First", rt.Scenes.ShownScene.Name);
            Assert.All(made, s => Assert.Equal(0, s.Starts));
        }

        Assert.Equal(frames, building);
        Assert.Equal(steps, op.StepsDone);
        Assert.Equal("Next", rt.Scenes.ShownScene.Name);
        Assert.Equal(steps, made.Count);
        // Held Starts run in the frame of the swap, once each.
        Assert.All(made, s => Assert.Equal(1, s.Starts));
        Assert.Null(rt.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == "Old"));
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_scene_is_shown_with_what_was_built()
    {
        using var host = TestHost.Create();
        var rt = host.Runtime;
        rt.Scenes.Register(0, "First", _ => { });
        rt.Scenes.Register(1, "Broken", _ => Throwing());
        rt.Scenes.LoadNow(0);
        var op = rt.Scenes.LoadAsync(1);

        host.RunUntil(() => op.IsDone, maxFrames: 20);

        Assert.True(op.IsDone);
        Assert.Equal("Broken", rt.Scenes.ShownScene.Name);
        Assert.Equal(1, host.Log.ExceptionCount);
        Assert.NotNull(rt.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == "Before"));

        static IEnumerable<float> Throwing()
        {
            _ = new SceneObject("Before");
            yield return 0.5f;
            throw new InvalidOperationException("broken step");
        }
    }

    // Timed: each wait ends its frame and counts as a step, the rest and the end run in the third frame. Counted
    // (scripted runs), two calls a frame: the waits are skipped, the two steps fill the first frame, the end the second.
    [Theory]
    [InlineData(false, 3, 4)]
    [InlineData(true, 2, 2)]
    public void Frame_waits_end_a_timed_frame_and_are_skipped_when_steps_are_counted(bool counted, int frames, int steps)
    {
        using var host = TestHost.Create();
        var rt = host.Runtime;
        rt.Scenes.Register(0, "First", _ => { });
        rt.Scenes.Register(1, "Waits", _ => Waiting());
        rt.Scenes.LoadNow(0);
        if (counted) rt.Scenes.CountSteps(2);
        else rt.Scenes.BuildMillisecondsPerFrame = 1e6;
        var op = rt.Scenes.LoadAsync(1);

        host.Step();
        int ran = host.RunUntil(() => !rt.Scenes.IsBuilding, maxFrames: 20);

        Assert.Equal(frames, ran);
        Assert.Equal(steps, op.StepsDone);

        static IEnumerable<float> Waiting()
        {
            yield return 0.3f;
            yield return SceneLoadOperation.NEXT_FRAME;
            yield return SceneLoadOperation.NEXT_FRAME;
            yield return 1f;
        }
    }
}

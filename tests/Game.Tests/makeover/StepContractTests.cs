/*
 * Checks the rules that steps and focus points keep towards each other, mostly on a bare host with
 * hand-built objects. A step's done flag comes from the current and latest step indices, which
 * Host stores before a step is created. A FocusPoint reports a tool's touch to the step on its
 * controller object, where PointProbe records it. The catalogue test alone runs the whole game
 * through the Makeover fixture.
 */
using System.Numerics;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Makeover;

/// <summary>A step that records the points reported to it.</summary>
public sealed class PointProbe : StepData
{
    /// <summary>
    /// A list and not a flag, so a point that fires twice shows up as two entries.
    /// </summary>
    public readonly List<int> Touched = new();
    public override void OnTriggerFocus(FocusPoint point) => Touched.Add(point.CustomData);
}

/// <summary>A step kind with its own start: the base start (done flag from the indices) must not run.</summary>
public sealed class OwnStart : StepData
{
    public bool Started;
    protected override void Start() => Started = true;
}

public class StepContractTests
{
    static TestHost Host(int current, int latest)
    {
        var host = TestHost.Create();
        UserData.CurrentStep = current;
        UserData.LatestStep = latest;
        return host;
    }

    /// <summary>
    /// Done means current is strictly below latest: 2 of 3 starts done, 3 of 3 does not.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(2, 3, true)]
    [InlineData(0, 5, true)]
    public void A_step_below_the_furthest_one_reached_starts_done(int current, int latest, bool expected)
    {
        using var host = Host(current, latest);
        var plain = new SceneObject("Plain").AddComponent<StepData>();
        var select = new SceneObject("Select").AddComponent<SelectItem>();
        // SelectItem has its answer before any frame has run, while the plain step is checked only
        // after the frame that runs its start.
        Assert.Equal(expected, select.IsComplete());

        host.Step();

        Assert.Equal(expected, plain.IsComplete());
        Assert.Equal(expected, select.IsComplete());
        // Two steps exist but exactly one line is expected, so only one of the two kinds may log
        // its start.
        Assert.Equal(1, host.Log.CountContaining($" ._isComplete {expected} {current} {latest}"));
    }

    [Fact]
    public void A_kind_with_its_own_start_replaces_the_base_start()
    {
        // With indices 0 and 5 the base start would mark the step done, so a false flag below
        // proves that it did not run.
        using var host = Host(0, 5);
        var step = new SceneObject("Own").AddComponent<OwnStart>();

        host.Step();

        Assert.True(step.Started);
        Assert.False(step.IsComplete());
    }

    // Through the game's own path (a cell tapped, GamePlay.CheckSelectCatalog): the choice is worn either way,
    // but only a step that takes catalogue choices counts it as done.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_catalogue_choice_completes_only_a_step_that_takes_one(bool takesChoices)
    {
        // Latest is raised to at least the starting step, here 5 and 5, so the lip step begins not
        // done and only the tap can complete it.
        using var m = new Makeover().Start(step: 5);
        Assert.Equal("SelectItem_LIP", m.StepName);
        Assert.False(m.Step.IsComplete());
        m.Step._isEnableCatalog = takesChoices;

        m.Tap("Lip_4");

        Assert.Equal("Lip_4", m.Worn(WEARABLE_SLOT.LIP));
        Assert.Equal(takesChoices, m.Step.IsComplete());
    }

    [Fact]
    public void Clearing_a_step_stops_its_routines_and_removes_its_object()
    {
        using var host = Host(0, 0);
        var step = new SceneObject("Step").AddComponent<StepData>();
        int ticks = 0;
        System.Collections.IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        step.StartRoutine(Tick());

        step.ClearStep();
        host.Step();

        // The single tick comes from StartRoutine, which runs the routine up to its first yield. A
        // routine that survived ClearStep would tick again in the frame above and give 2.
        Assert.Equal(1, ticks);
        Assert.True(step.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Stretched over its parent, so every layer lies under the pointer wherever it is placed on
    /// the canvas.
    /// </summary>
    static Image Panel(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.Transform, rectTransform: true);
        ((RectTransform)o.Transform).Stretch();
        return o.AddComponent<Image>();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_pointer_counts_as_over_the_ui_only_above_more_than_one_element(int layers, bool expected)
    {
        using var host = Host(0, 0);
        var canvas = new SceneObject("Canvas", null, rectTransform: true);
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < layers; i++) Panel(canvas, "Layer" + i);
        var step = new SceneObject("Step").AddComponent<StepData>();
        host.Pointer.MoveTo(new Vector2(500, 700));
        host.Step();

        Assert.Equal(expected, step.IsOverUI());
    }

    /// <summary>
    /// A step, its focus point and a tool, all on one host that is disposed with them. The point
    /// carries the value 7, which is what the probe should record.
    /// </summary>
    sealed class Points : IDisposable
    {
        /// <summary>
        /// The call resolves to the outer class's static method, because a field of type TestHost
        /// cannot be invoked.
        /// </summary>
        public readonly TestHost Host = Host(0, 0);
        public readonly PointProbe Step;
        public readonly FocusPoint Point;
        public readonly SceneObject Visual;
        public readonly SceneObject Tool;

        public Points(bool withVisual = true, bool withStep = true)
        {
            var stepObj = new SceneObject("Step");
            Step = withStep ? stepObj.AddComponent<PointProbe>() : null;
            var p = new SceneObject("Point", stepObj.Transform);
            p.AddComponent<CircleCollider2D>().Radius = 0.3f;
            if (withVisual) Visual = new SceneObject("Visual", p.Transform);
            Point = p.AddComponent<FocusPoint>();
            Point._controller = stepObj;
            Point._visual = Visual;
            Point._customData = 7;
            Point.ToggleState(true);
            Tool = new SceneObject("Brush") { Tag = "Tools" };
            Tool.AddComponent<CircleCollider2D>().Radius = 0.3f;
            // Both circles have radius 0.3, so they overlap only when closer than 0.6; at a
            // distance of 5 the tool is well clear of the point.
            Tool.Transform.Position = new Vector3(5f, 0f, 0f);
            Host.Step();
        }

        /// <summary>
        /// One frame on the point and one frame away from it, so that each call is a new contact
        /// and not the continuation of the last.
        /// </summary>
        public void Touch(string tag = "Tools")
        {
            Tool.Tag = tag;
            Tool.Transform.Position = Vector3.Zero;
            Host.Step();
            Tool.Transform.Position = new Vector3(5f, 0f, 0f);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_point_fires_once_for_a_tool_until_it_is_armed_again()
    {
        using var p = new Points();

        p.Touch();
        p.Touch();
        Assert.Equal(new[] { 7 }, p.Step.Touched);
        Assert.False(p.Point.IsActive);
        Assert.False(p.Visual.ActiveSelf);

        // Arming the point again also brings back the visual that the touch had hidden.
        p.Point.ToggleState(true);
        Assert.True(p.Visual.ActiveSelf);
        p.Touch();
        Assert.Equal(new[] { 7, 7 }, p.Step.Touched);
    }

    [Fact]
    public void A_point_ignores_colliders_that_are_not_tools()
    {
        using var p = new Points();

        p.Touch("Untagged");

        Assert.Empty(p.Step.Touched);
        Assert.True(p.Point.IsActive);
    }

    /// <summary>
    /// In the second case there is no probe to ask, so the point's own state is all that is
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_point_without_a_visual_or_without_a_step_still_turns_itself_off(bool withVisual, bool withStep)
    {
        using var p = new Points(withVisual, withStep);

        p.Touch();

        Assert.False(p.Point.IsActive);
    }
}

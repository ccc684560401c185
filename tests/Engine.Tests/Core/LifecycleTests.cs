/*
 * Steps a test host frame by frame and checks when the engine calls a component's handlers.
 * AddComponent runs OnCreate and OnEnable before it returns, Start waits for the component's first
 * enabled frame, and Destroy takes effect at the end of a frame. Recorder writes these calls as
 * "id:event" into a static list shared by its instances, so a test puts in a new list before
 * adding the recorders it watches. The other components cover overridden handlers, exceptions and
 * copies of templates.
 */
using TestKit;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so events of several recorders land in one list in the order they happened.
        /// xUnit runs the tests of one class one after another, so they do not mix.
        /// </summary>
        public static List<string> Events = new();
        /// <summary>
        /// The default is what OnCreate and OnEnable record, since both have run before the caller
        /// of AddComponent can set another id.
        /// </summary>
        public string Id = "r";
        protected override void OnCreate() => Events.Add(Id + ":create");
        protected override void OnEnable() => Events.Add(Id + ":enable");
        protected override void Start() => Events.Add(Id + ":start");
        protected override void Update() => Events.Add(Id + ":update");
        protected override void LateUpdate() => Events.Add(Id + ":late");
        protected override void OnDisable() => Events.Add(Id + ":disable");
        protected override void OnDestroy() => Events.Add(Id + ":destroy");
    }

    class BaseGreeter : Component
    {
        /// <summary>
        /// Kept per instance, unlike the recorder's list, so two greeters in one scene can be
        /// checked apart and no reset is needed.
        /// </summary>
        public List<string> Said = new();
        protected override void Start() => Said.Add("base");
    }

    sealed class ReplacingGreeter : BaseGreeter
    {
        protected override void Start() => Said.Add("derived");
    }

    sealed class ChainingGreeter : BaseGreeter
    {
        protected override void Start() { base.Start(); Said.Add("derived"); }
    }

    sealed class Spawner : Component
    {
        public Recorder Spawned;
        protected override void Update()
        {
            // Without this check each frame would add another child, and the events of the second
            // frame would include a new create and enable.
            if (Spawned != null) return;
            Spawned = new SceneObject("child").AddComponent<Recorder>();
            Spawned.Id = "c";
        }
    }

    sealed class Thrower : Component
    {
        public int Updates;
        /// <summary>
        /// Counted before the throw, so the number shows how often Update was entered, not how
        /// often it succeeded.
        /// </summary>
        protected override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_destroy_waits_for_end_of_frame()
    {
        using var host = TestHost.Create();
        Recorder.Events = new();
        var go = new SceneObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r:create", "r:enable" }, Recorder.Events);
        host.Step();
        Assert.Equal(new[] { "r:create", "r:enable", "r:start", "r:update", "r:late" }, Recorder.Events);
        Recorder.Events.Clear();
        go.Destroy();
        // Destroy only marks the object: the next frame still runs its Update and LateUpdate, and
        // only then OnDisable and OnDestroy.
        Assert.False(go.IsDestroyed);
        host.Step();
        Assert.Equal(new[] { "r:update", "r:late", "r:disable", "r:destroy" }, Recorder.Events);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Component_created_during_update_starts_next_frame()
    {
        using var host = TestHost.Create();
        Recorder.Events = new();
        new SceneObject("spawner").AddComponent<Spawner>();
        host.Step();
        // Created and enabled at once (its id is set after), but no Start or Update in the frame that made it.
        Assert.Equal(new[] { "r:create", "r:enable" }, Recorder.Events);
        host.Step();
        Assert.Equal(new[] { "r:create", "r:enable", "c:start", "c:update", "c:late" }, Recorder.Events);
    }

    [Fact]
    public void Disabled_before_first_frame_starts_only_when_enabled()
    {
        using var host = TestHost.Create();
        Recorder.Events = new();
        var r = new SceneObject("a").AddComponent<Recorder>();
        r.Enabled = false;
        host.RunFrames(3);
        Assert.Equal(new[] { "r:create", "r:enable", "r:disable" }, Recorder.Events);
        // Start was held back, not lost: it has not run in the three disabled frames, so it comes
        // now, after a second enable and before the first Update.
        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "r:create", "r:enable", "r:disable", "r:enable", "r:start", "r:update", "r:late" }, Recorder.Events);
    }

    [Fact]
    public void Derived_handler_replaces_base_unless_it_calls_base()
    {
        using var host = TestHost.Create();
        var replaced = new SceneObject("a").AddComponent<ReplacingGreeter>();
        var chained = new SceneObject("b").AddComponent<ChainingGreeter>();
        host.Step();
        Assert.Equal(new[] { "derived" }, replaced.Said);
        Assert.Equal(new[] { "base", "derived" }, chained.Said);
    }

    [Fact]
    public void Exception_is_logged_with_object_name_and_frame_goes_on()
    {
        using var host = TestHost.Create();
        var t = new SceneObject("Bomb").AddComponent<Thrower>();
        Recorder.Events = new();
        new SceneObject("after").AddComponent<Recorder>();
        host.RunFrames(2);
        // Two frames give two calls and two logged exceptions, so a component that throws is
        // neither disabled nor skipped in the next frame.
        Assert.Equal(2, t.Updates);
        Assert.Equal(2, host.Log.ExceptionCount);
        Assert.True(host.Log.Contains("'Bomb'"));
        // LateUpdate of another object was reached, so the throw ended just the one handler and
        // not the frame.
        Assert.Contains("r:late", Recorder.Events);
    }

    [Fact]
    public void Copy_of_template_gets_own_components_and_remapped_references()
    {
        using var host = TestHost.Create();
        var tmpl = SceneObject.CreateTemplate("Cell");
        var child = new SceneObject("Icon", tmpl.Transform);
        var link = tmpl.AddComponent<Linker>();
        // Points inside the template's own tree, which is the kind of reference that a copy has to
        // redirect.
        link.Target = child.Transform;
        link.Values = new List<int> { 1, 2 };
        link.Label = "x";
        Recorder.Events = new();
        // Takes a component but copies its whole object, child included, and returns the matching
        // component of the copy.
        var a = Component.Instantiate(link);
        var b = Component.Instantiate(link);
        Assert.NotSame(a, b);
        Assert.Same(a.SceneObject.Find("Icon").Transform, a.Target);
        Assert.NotSame(link.Values, a.Values);
        a.Values.Add(3);
        // The third value went into a's list alone; had the copies shared one list, this would be
        // 3.
        Assert.Equal(2, b.Values.Count);
        Assert.Equal("x", b.Label);
        Assert.Equal(1, a.Created);
        // OnCreate does not run for a component on a template, so its counter stays 0, and each
        // copy starts from that 0 and reaches 1.
        Assert.Equal(0, link.Created);
    }

    sealed class Linker : Component
    {
        public Transform Target;
        public List<int> Values;
        public string Label;
        public int Created;
        protected override void OnCreate() => Created++;
    }
}

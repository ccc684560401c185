/*
 * Pins down how the two singleton bases find, create and forget their instances. An Instance
 * lookup takes the first active component, or creates an object named after the type if there is
 * none. After a destroy it returns null until Reset or a change of game world. The probe classes
 * add nothing of their own, apart from one that overrides the destroy handler, so the tests see
 * base behaviour.
 */
using QorvexSDK;

namespace DollMakeover.Tests.Foundation;

public sealed class ProbeManager : Singleton<ProbeManager> { }

/// <summary>A manager whose own destroy handler replaces the base one.</summary>
public sealed class ProbeOwnDestroy : Singleton<ProbeOwnDestroy>
{
    public int Destroyed;
    /// <summary>
    /// The base handler is not called, so lookups must notice the destruction without relying on
    /// it.
    /// </summary>
    protected override void OnDestroy() => Destroyed++;
}

/// <summary>
/// Gives the QX_Singleton base the same checks as Singleton.
/// </summary>
public sealed class ProbeSdk : QX_Singleton<ProbeSdk> { }

public class SingletonTests
{
    [Fact]
    public void Missing_manager_is_created_once_and_named_after_its_type()
    {
        using var host = TestHost.Create();
        var first = ProbeManager.Instance;
        var second = ProbeManager.Instance;
        var sdk = ProbeSdk.Instance;

        Assert.Same(first, second);
        Assert.Same(sdk, ProbeSdk.Instance);
        var roots = host.Runtime.Scenes.ActiveScene.Roots;
        Assert.Equal(1, roots.Count(r => r.Name == nameof(ProbeManager)));
        Assert.Equal(1, roots.Count(r => r.Name == nameof(ProbeSdk)));
        Assert.True(first.IsValid);
    }

    [Fact]
    public void Lookup_finds_the_first_active_object_and_skips_inactive_ones()
    {
        using var host = TestHost.Create();
        var inactive = new SceneObject("Sleeping");
        // Deactivated before the component is added, so the probe is never active and the lookup
        // has to pass over it.
        inactive.SetActive(false);
        inactive.AddComponent<ProbeManager>();
        var active = new SceneObject("Awake").AddComponent<ProbeManager>();
        // A second active candidate, which shows that the earlier one wins.
        new SceneObject("Later").AddComponent<ProbeManager>();

        Assert.Same(active, ProbeManager.Instance);
    }

    [Fact]
    public void After_a_destroy_lookups_return_nothing_even_when_another_instance_exists()
    {
        using var host = TestHost.Create();
        var own = ProbeOwnDestroy.Instance;
        var plain = ProbeManager.Instance;
        var sdk = ProbeSdk.Instance;
        Component.Destroy(own.SceneObject);
        Component.Destroy(plain.SceneObject);
        Component.Destroy(sdk.SceneObject);
        // Destruction is deferred, so the destroy handlers have run only after this step.
        host.Step();
        new SceneObject("Another").AddComponent<ProbeOwnDestroy>();
        new SceneObject("Another").AddComponent<ProbeManager>();
        new SceneObject("Another").AddComponent<ProbeSdk>();

        Assert.Equal(1, own.Destroyed);
        // An active replacement exists by now, so null means that the lookup refuses to search or
        // create after a destroy.
        Assert.Null(ProbeOwnDestroy.Instance);
        Assert.Null(ProbeManager.Instance);
        Assert.Null(ProbeSdk.Instance);
        Assert.False(ProbeManager.Exists());
    }

    [Fact]
    public void Two_game_worlds_keep_their_own_instances_and_quit_flags()
    {
        using var a = TestHost.Create();
        var inA = ProbeManager.Instance;
        using var b = TestHost.Create();
        var inB = ProbeManager.Instance;
        // Destroys at once, so no step is needed before the next lookup in world b.
        Component.DestroyImmediate(inB.SceneObject);
        Assert.Null(ProbeManager.Instance);

        // Creating b made it the current world. Switching back must bring back a's instance,
        // untouched by the destroy in b.
        Runtime.Current = a.Runtime;
        Assert.NotSame(inA, inB);
        Assert.Same(inA, ProbeManager.Instance);
    }

    [Fact]
    public void Reset_forgets_the_instance_so_the_next_lookup_searches_again()
    {
        using var host = TestHost.Create();
        var first = ProbeManager.Instance;
        // Inactive objects are skipped by a search, so once the stored reference is forgotten the
        // next lookup has to create a new instance.
        first.SceneObject.SetActive(false);
        ProbeManager.Reset();
        Assert.False(ProbeManager.Exists());

        var second = ProbeManager.Instance;
        Assert.NotSame(first, second);
        Assert.True(ProbeManager.Exists());
    }
}

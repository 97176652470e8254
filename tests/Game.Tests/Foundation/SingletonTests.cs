/*
 * Covers four mechanisms for sharing objects: scene singletons, self-creating persistent
 * singletons, the service container and the per-frame updater. The constructor resets the game
 * before creating the log capture and the headless host, whose frames drive the tests that depend
 * on time passing. Most tests create objects directly and then compare the static lookup with the
 * object they expect. The log capture supplies the evidence where the outcome is a message, such
 * as teardown order or a missing service.
 */
using Game.Tests.Support;
using LaneRacer.Testing;
using Ospreyvale;
using Quillmoth;
using Quillmoth.Core;
using Tinker;

namespace Game.Tests.Foundation;

[Collection("Engine")]
public class SingletonTests
{
    readonly LogCapture log;
    readonly HeadlessHost host;

    public SingletonTests()
    {
        GameReset.ResetAll();
        log = new LogCapture();
        host = new HeadlessHost();
    }

    /// <summary>
    /// Each type closes the generic base over itself and so has an Instance of its own, which lets
    /// three of them live side by side in the teardown test.
    /// </summary>
    public sealed class SceneThing : Ospreyvale.Singleton<SceneThing>;
    public sealed class OtherThing : Ospreyvale.Singleton<OtherThing>;
    public sealed class ThirdThing : Ospreyvale.Singleton<ThirdThing>;

    public sealed class Service : Quillmoth.Core.Singleton<Service>
    {
        /// <summary>
        /// Counts calls to the initialisation hook, so a repeated Initialize shows up as a value
        /// above 1.
        /// </summary>
        public int Initialisations;
        protected override void OnInitialize() => Initialisations++;
    }

    [Fact]
    public void Scene_singleton_is_null_until_one_exists_and_a_duplicate_destroys_itself()
    {
        Assert.Null(SceneThing.Instance);
        Assert.Empty(SingletonManager.Registered);
        var first = new SceneObject("first").AddComponent<SceneThing>();
        var second = new SceneObject("second").AddComponent<SceneThing>();
        // The duplicate is checked after a frame has run, so its destruction has had time to take
        // effect.
        host.RunFrames(1);
        Assert.Same(first, SceneThing.Instance);
        Assert.False(World.Live(second.Owner));
        Assert.True(World.Live(first.Owner));
    }

    [Fact]
    public void A_reset_between_tests_leaves_no_stale_instance_behind()
    {
        var before = new SceneObject("before").AddComponent<SceneThing>();
        var service = Service.Instance;
        // Resets in the middle of the test, as the constructor does between tests, while a scene
        // singleton and a persistent one are both alive.
        GameReset.ResetAll();
        var after = new SceneObject("after").AddComponent<SceneThing>();
        Assert.True(World.Live(after));
        Assert.Same(after, SceneThing.Instance);
        Assert.NotSame(service, Service.Instance);
        Assert.False(World.Live(before));
    }

    [Fact]
    public void Destroy_singletons_tears_down_in_reverse_order_and_reports_missing_ones()
    {
        var a = new SceneObject("A").AddComponent<SceneThing>();
        new SceneObject("B").AddComponent<OtherThing>();
        new SceneObject("C").AddComponent<ThirdThing>();
        SingletonManager.DestroySingletons();
        // The log keeps messages in order, so positions in this list give the teardown order:
        // created A, B, C and destroyed C, B, A.
        var destroyed = log.Messages.Where(m => m.Contains("Destroying singleton:")).ToList();
        Assert.Equal(3, destroyed.Count);
        Assert.Contains("C (", destroyed[0]);
        Assert.Contains("B (", destroyed[1]);
        Assert.Contains("A (", destroyed[2]);
        Assert.Empty(SingletonManager.Registered);
        Assert.False(World.Live(a));
        Assert.Null(SceneThing.Instance);

        // A component registered twice: the second walk step finds it gone.
        SingletonManager.RegisterSingleton(new SceneObject("Lost").AddComponent<OtherThing>());
        SingletonManager.DestroySingletons();
        Assert.Contains(log.Of(LogKind.Error), m =>
            m.StartsWith("[SingletonManager] Singleton gone missing: Lost. Make sure to call thorugh to Singleton.OnDestroy!", StringComparison.Ordinal));
    }

    [Fact]
    public void Persistent_singleton_is_created_once_named_after_its_type_and_initialised_once()
    {
        int raised = 0;
        var s = Service.Instance;
        // The first access to Instance has already initialised the service, so this handler is
        // attached too late to hear it and would only count a second initialisation.
        s.Initialized += () => raised++;
        Assert.Same(s, Service.Instance);
        Assert.Equal("(Singleton) Service", s.Owner.Name);
        Assert.True(s.Owner.IsPersistent);
        Assert.True(s.IsInitialized);
        s.Initialize();
        Assert.Equal(1, s.Initialisations);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Destroying_a_stray_copy_keeps_the_live_persistent_instance()
    {
        var live = Service.Instance;
        var stray = new SceneObject("stray").AddComponent<Service>();
        // Destroying a copy must not clear the static reference, which belongs to the live
        // instance.
        World.DestroyNow(stray.Owner);
        Assert.Same(live, Service.Instance);
        World.DestroyNow(live.Owner);
        // With the real instance destroyed, the next access creates a new one instead of returning
        // the dead object.
        Assert.NotSame(live, Service.Instance);
    }

    interface IThing;
    sealed class ThingA : IThing;
    sealed class ThingB : IThing;

    [Fact]
    public void Service_container_replaces_warns_on_missing_and_drops_scene_services()
    {
        var b = new ThingB();
        ServiceContainer.AddService<IThing>(new ThingA());
        // A second service under the same type replaces the first without an explicit removal.
        ServiceContainer.AddService<IThing>(b);
        Assert.Same(b, ServiceContainer.GetService<IThing>());
        ServiceContainer.RemoveService<IThing>();
        Assert.Null(ServiceContainer.GetService<IThing>());
        Assert.Contains(log.Of(LogKind.Warning), m => m == "No service exists for type " + typeof(IThing).FullName);
        // The service is already gone, so this removal only logs its own warning, worded
        // differently from the one for a failed lookup.
        ServiceContainer.RemoveService<IThing>();
        Assert.Contains(log.Of(LogKind.Warning), m => m.StartsWith("No service of type ", StringComparison.Ordinal));

        SceneCatalog.Register("One", 0, _ => { });
        SceneCatalog.Register("Two", 1, _ => { });
        Scenes.LoadNow("One");
        // The service is tied to scene One, which is active at this point, so loading Two removes
        // it without a call to RemoveService.
        ServiceContainer.AddServiceForActiveSceneDuration<IThing>(b);
        Assert.Same(b, ServiceContainer.GetService<IThing>());
        Scenes.LoadNow("Two");
        Assert.False(ServiceContainer.HasService<IThing>());
    }

    sealed class Counter : IUpdatable
    {
        public int Ticks;
        public Action? OnTick;
        public void Update()
        {
            Ticks++;
            OnTick?.Invoke();
        }
    }

    [Fact]
    public void Service_updater_ticks_entries_added_during_the_pass_in_the_same_frame()
    {
        var updater = ServiceUpdater.Instance;
        var late = new Counter();
        var first = new Counter();
        first.OnTick = () =>
        {
            // The guard adds the late entry on the first tick only. Its two ticks over two frames
            // prove it ran in the frame that added it; waiting for the next frame would give 1.
            if (first.Ticks == 1) updater.Add(late);
        };
        updater.Add(first);
        host.RunFrames(2);
        Assert.Equal(2, first.Ticks);
        Assert.Equal(2, late.Ticks);
    }
}

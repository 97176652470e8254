/*
 * Boots the whole game headlessly on its main scene and checks what start-up leaves behind:
 * analytics flags, persistent singletons and services registered under their interfaces. Each test
 * calls Boot first and then reads the static Instance properties, the service container or the
 * log. The last test also takes the loader down and initializes it again in the same process.
 * Because that state is static, the class belongs to the Engine collection, whose tests xUnit does
 * not run in parallel with each other.
 */
using Ospreyvale;
using Quillmoth.AgeGate;
using Quillmoth.Analytics;
using Quillmoth.AppStore;
using Quillmoth.Core;
using Tinker;

namespace Game.Tests.Publisher;

[Collection("Engine")]
public class StartupServicesTests : PublisherFixture
{
    static HeadlessHost Boot()
    {
        var host = new HeadlessHost(LaneRacer.GameContent.CreateHooks());
        host.Boot(LaneRacer.Scenes.MainScene.Name);
        // Two frames run after the boot, so the tests look at the state once the first scene is
        // running, not just at what the boot call itself set.
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void Start_up_sets_the_analytics_flags_and_they_hold_after_the_first_scene_loads()
    {
        Boot();
        var analytics = AnalyticsEventService.Instance!;
        Assert.True(analytics.Owner.IsPersistent);
        Assert.True(analytics.IsAnalyticsEnabled);
        Assert.False(analytics.IsMessagingEnabledOnAppStart);
        Assert.True(analytics.IsInAppMessagingEnabled);
        Assert.True(analytics.IsRemoteConfigEnabled);
        Assert.True(analytics.IsMessagingEnabled);
        // Inactive objects are searched too, so a duplicate service that was merely switched off
        // would also fail the test.
        Assert.Single(Scenes.FindAll<AnalyticsEventService>(includeInactive: true));
    }

    [Fact]
    public void Start_up_sends_the_progression_events_through_the_analytics_forwarder()
    {
        Boot();
        // The recorder goes in after the boot, so it hears just the event sent below and nothing
        // from start-up itself.
        var recorder = RecordingAnalytics.Install(enabled: true);
        ProgressionAnalytics.Send(ProgressionAnalytics.CustomizationPurchased, ProgressionAnalytics.CustomizationParameter, "Wheels");
        Assert.Equal([(ProgressionAnalytics.CustomizationPurchased, ProgressionAnalytics.CustomizationParameter, "text", "Wheels")], recorder.Events);
        Assert.DoesNotContain(Log.Messages, m => m.StartsWith("Analytics: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_up_registers_the_store_page_and_gate_singletons_under_their_interfaces()
    {
        Boot();
        var store = ServiceContainer.GetService<IAppStoreHandler>();
        var gate = ServiceContainer.GetService<IAgeGateService>();
        // Same compares references: the container must hold the singleton itself, not a second
        // handler of the same type.
        Assert.Same(AppStoreHandler.Instance, store);
        Assert.Same(AgeGateHandler.Instance, gate);
        Assert.True(Scenes.FindObject("(Singleton) AppStoreHandler")!.IsPersistent);
        Assert.True(Scenes.FindObject("(Singleton) AgeGateHandler")!.IsPersistent);
        Assert.Contains(Log.Messages, m => m.StartsWith("GameLoader::CreateOtherControllers", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_start_up_finds_the_same_services_and_registers_them_again()
    {
        Boot();
        var store = AppStoreHandler.Instance;
        var gate = AgeGateHandler.Instance;
        var analytics = AnalyticsEventService.Instance;

        // The loader, the singletons and both registrations go before Initialize runs, so the
        // services found afterwards can only have been registered by the second start-up.
        var loader = Scenes.FindFirst<GameLoader>()!;
        loader.DestroyOtherControllers();
        World.DestroyNow(loader.Owner);
        SingletonManager.DestroySingletons();
        ServiceContainer.RemoveService<IAppStoreHandler>();
        ServiceContainer.RemoveService<IAgeGateService>();
        GameLoader.Instance.Initialize();

        Assert.True(GameLoader.IsGameLoaderInitalized());
        // The handlers outlive the teardown, so the second start-up has to pick up the existing
        // instances; building new ones would break these reference checks and the Single checks
        // below.
        Assert.Same(store, ServiceContainer.GetService<IAppStoreHandler>());
        Assert.Same(gate, ServiceContainer.GetService<IAgeGateService>());
        Assert.Same(analytics, AnalyticsEventService.Instance);
        Assert.Single(Scenes.FindAll<AppStoreHandler>());
        Assert.Single(Scenes.FindAll<AgeGateHandler>());
    }
}

/*
 * Checks how a request to show another app's store page becomes an opened address. Configure
 * registers a fake configuration and builds the handler; a test then goes through GatedLinks,
 * where a birth year has to be typed first, or calls the handler directly to test its own checks
 * on the app id and the configured page. The inherited OpenedUrls list shows what would have left
 * the game, and the log shows why a call was turned down.
 */
using Quillmoth.AppStore;
using Quillmoth.Configuration.Local;
using Quillmoth.Core;
using ZQV;

namespace Game.Tests.Publisher;

sealed class FakeConfiguration(Dictionary<string, string> values) : IConfigurationService
{
    public IEnumerable<KeyValuePair<string, string>> Items => values;
    /// <summary>
    /// The null-forgiving mark only quiets the compiler: for an unknown key the method returns
    /// false and value is null.
    /// </summary>
    public bool TryGetValue(string key, out string value) => values.TryGetValue(key, out value!);
    public string BundleId => "com.quillmoth.laneracer";
    public string AppStore => "Desktop";
    public string Version => "1.0.0";
    public string BuildNumber => "1";
    public string DeploymentTarget => "production";
}

[Collection("Engine")]
public class StorePageTests : GateFixture
{
    const string StorePage = "https://store.example/apps/{0}";

    void Configure(string? storePage)
    {
        var values = new Dictionary<string, string>();
        // A null page leaves the key out altogether, while an empty string is stored as a value,
        // so the two cases can be tested apart.
        if (storePage != null) values[AppStoreHandler.StorePageUrlKey] = storePage;
        // The configuration is registered before the factory runs, so it is already in the
        // container while the handler is being built.
        ServiceContainer.AddService<IConfigurationService>(new FakeConfiguration(values));
        AppStoreHandlerFactory.ConstructService("AppStoreHandler");
    }

    [Fact]
    public void A_store_page_opens_only_after_the_gate_is_passed()
    {
        Configure(StorePage);
        // True means that the gate took the request, not that a page was opened: the list of
        // opened addresses is still empty two lines on.
        Assert.True(GatedLinks.OpenStorePage("com.example.other"));
        Assert.True(IsOpen);
        Assert.Empty(OpenedUrls);
        // Three years that fail the gate use up this request, so the link has to be asked for
        // again before 1985 can open it.
        Type("2029");
        Type("2028");
        Type("2027");
        Assert.Empty(OpenedUrls);

        GatedLinks.OpenStorePage("com.example.other");
        Type("1985");
        // The app id takes the place of {0} in the configured page; the market address is only
        // logged.
        Assert.Equal([new Uri("https://store.example/apps/com.example.other")], OpenedUrls);
        Assert.Contains("AppStoreHandler::OnOpenAppInStore - a phone would open market://details?id=com.example.other in its store app", Log.Messages);
    }

    [Fact]
    public void Without_a_gate_nothing_leaves_the_game()
    {
        Configure(StorePage);
        // With the gate's root object gone both kinds of link return false, so a missing gate
        // blocks links instead of letting them through.
        Tinker.World.DestroyNow(GateRoot);
        Assert.False(GatedLinks.OpenStorePage("com.example.other"));
        Assert.False(GatedLinks.OpenUrl("https://example.org/"));
        Assert.Empty(OpenedUrls);
    }

    [Theory]
    [InlineData("com.example.other", true)]
    [InlineData("com.example.other", false)]
    public void The_second_flag_changes_nothing(string appId, bool force)
    {
        Configure(StorePage);
        AppStoreHandler.Instance.OnOpenAppInStore(appId, force);
        Assert.Equal([new Uri("https://store.example/apps/com.example.other")], OpenedUrls);
    }

    /// <summary>
    /// The id ends up inside an address, so path steps, spaces, query characters, line breaks and
    /// empty parts between dots must all be refused before it is filled in.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("com.example/../../etc")]
    [InlineData("com.example other")]
    [InlineData("com..example")]
    [InlineData(".com.example")]
    [InlineData("com.example&x=1")]
    [InlineData("com.example\nrm")]
    public void An_app_id_that_is_no_store_id_opens_nothing(string appId)
    {
        Configure(StorePage);
        AppStoreHandler.Instance.OnOpenAppInStore(appId, true);
        Assert.Empty(OpenedUrls);
        Assert.Contains(Log.Messages, m => m.StartsWith("AppStoreHandler::OnOpenAppInStore - not a store app id", StringComparison.Ordinal));
    }

    /// <summary>
    /// In order: no key, an empty page, a web page without the {0} placeholder, and two pages with
    /// the placeholder but a scheme other than web.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("https://store.example/apps/")]
    [InlineData("file:///tmp/{0}")]
    [InlineData("market://details?id={0}")]
    public void Only_a_configured_web_store_page_is_opened(string? storePage)
    {
        Configure(storePage);
        AppStoreHandler.Instance.OnOpenAppInStore("com.example.other", true);
        Assert.Empty(OpenedUrls);
    }

    [Fact]
    public void The_other_platform_s_calls_are_not_supported_here()
    {
        var handler = AppStoreHandler.Instance;
        handler.OnOpenAppInStore(new iOSProductData("1", "c", "p", "m"), true);
        Assert.False(handler.IsIOSOnMac());
        handler.OnAppStoreClosed();
        Assert.Empty(OpenedUrls);
        // The filtered log must match exactly and in call order: each of the three calls leaves
        // one line and does nothing else visible here.
        Assert.Equal(
            ["AppStoreHandler::OnOpenAppInStore - Not supported in for this platform", "AppStoreHandler::IsIOSOnMac - Not supported in for this platform", "AppStoreHandler Info: AppStore closed"],
            Log.Messages.Where(m => m.StartsWith("AppStoreHandler", StringComparison.Ordinal)));
    }
}

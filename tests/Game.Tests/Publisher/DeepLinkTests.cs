/*
 * Follows a link from raw text to its effect: the link system parses it into a command object,
 * Execute checks the argument, asks the age gate, and then opens a web page or a store page. The
 * constructor registers a fake gate and a fake store, which count their calls, and then builds the
 * link system. DeepLinksManager sits in front of that path and holds incoming links until the game
 * is ready. xUnit builds a new instance of the class for each test, so counts start at zero.
 */
using Game.Tests.Support;
using Quillmoth.AgeGate;
using Quillmoth.AppStore;
using Quillmoth.Core;
using Quillmoth.Linking;
using Tinker;

namespace Game.Tests.Publisher;

[Collection("Engine")]
public class DeepLinkTests : PublisherFixture
{
    readonly HeadlessHost host = new();
    readonly FakeGate gate = new();
    readonly FakeStore store = new();

    public DeepLinkTests()
    {
        ServiceContainer.AddService<IAgeGateService>(gate);
        ServiceContainer.AddService<IAppStoreHandler>(store);
        DeepLinkSystemFactory.ConstructService("DeepLinkSystem");
    }

    sealed class FakeGate : IAgeGateService
    {
        public string Answer = DesktopAgeGateBridge.Passed;
        public int Shown;

        /// <summary>
        /// Answers inside the call, before returning true, so a test can look at the store or the
        /// opened addresses straight after Execute. Shown counts requests whatever the answer is.
        /// </summary>
        public bool ShowAgeGate(OnAgeGateClosed closeDelegate)
        {
            Shown++;
            closeDelegate(Answer);
            return true;
        }
    }

    sealed class FakeStore : IAppStoreHandler
    {
        public readonly List<string> Opened = new();
        public void OnOpenAppInStore(string appId, bool forceOverrideController) => Opened.Add(appId);
        public void OnOpenAppInStore(iOSProductData data, bool forceOverrideController) { }
        public bool IsIOSOnMac() => false;
        public void OnAppStoreClosed() { }
    }

    /// <summary>
    /// Inside this class the name System means this service and hides the namespace. It is looked
    /// up at each use, and the null-forgiving mark means it must be registered by then.
    /// </summary>
    static IDeepLinkSystem System => ServiceContainer.GetService<IDeepLinkSystem>()!;

    [Fact]
    public void A_link_reads_as_command_base_and_parameters()
    {
        var plain = System.Parse("lane-racer://showproduct/com.example.app");
        Assert.IsType<DeepLinkAppstore>(plain);
        Assert.Equal(("showproduct", "com.example.app"), (plain.Parameters.Command, plain.Parameters.Base));
        // Command, Base and URL are properties beside the dictionary entries, so a link without a
        // query has an empty dictionary.
        Assert.Empty(plain.Parameters);

        var withParameters = System.Parse("lane-racer://showproduct/com.example.app?a=1&b=2&odd");
        Assert.Equal("com.example.app", withParameters.Parameters.Base);
        // The piece "odd" has no equals sign and is left out of the entries, while URL keeps the
        // full text as it came.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, withParameters.Parameters);
        Assert.Equal("lane-racer://showproduct/com.example.app?a=1&b=2&odd", withParameters.Parameters.URL);
    }

    /// <summary>
    /// Pairs a link with the start of the line it must log. "%2" is an escape cut short, and
    /// "%C3%28" is well formed but not valid UTF-8, and both count as broken encoding. A repeated
    /// parameter refuses the whole link and does not let one value win.
    /// </summary>
    public static TheoryData<string, string> HostileLinks => new()
    {
        { "file:///etc/passwd", "Unrecognized DeepLink Command!" },
        { "javascript:alert(1)", "Unrecognized DeepLink Command!" },
        { "lane-racer://showproduct/" + new string('a', 10_000), "Refused DeepLink: it is longer than 2048 characters" },
        { "lane-racer://opengatedurl/https%3A%2F%2Fexample.org%2", "Refused DeepLink: its percent-encoding is broken" },
        { "lane-racer://opengatedurl/%C3%28", "Refused DeepLink: its percent-encoding is broken" },
        { "lane-racer://showproduct/id?a=1&a=2", "Refused DeepLink: the parameter 'a' is given twice" },
        { "lane-racer://showproduct/id with space", "Refused DeepLink: it holds spaces or control characters" },
        { "lane-racer://uninstall/everything", "Unrecognized DeepLink Command!" },
        { "", "Refused DeepLink: it is empty" },
    };

    [Theory]
    [MemberData(nameof(HostileLinks))]
    public void A_hostile_link_is_refused_with_a_log_line_and_nothing_opens(string link, string logged)
    {
        var parsed = System.Parse(link);
        // Parse returns an InvalidDeepLink where it could have thrown or returned null, so a
        // caller may run Execute without checking first.
        Assert.IsType<InvalidDeepLink>(parsed);
        parsed.Execute();
        Assert.Contains(Log.Messages, m => m.StartsWith(logged, StringComparison.Ordinal));
        Assert.Contains("Invalid Deep Link - check logs for more details", Log.Messages);
        Assert.Equal(0, gate.Shown);
        Assert.Empty(OpenedUrls);
        Assert.Empty(store.Opened);
    }

    public static TheoryData<string, string?> GatedAddresses => new()
    {
        { "https%3A%2F%2Fexample.org%2Fparents%3Fx%3D1", "https://example.org/parents?x=1" },
        { "http%3A%2F%2Fexample.org%2F", "http://example.org/" },
        { "file%3A%2F%2F%2Fetc%2Fpasswd", null },
        { "javascript%3Aalert(1)", null },
        { "mailto%3Aa%40example.org", null },
        { "lane-racer%3A%2F%2Fshowproduct%2Fx", null },
        { "https%3A%2F%2F", null },
    };

    [Theory]
    [MemberData(nameof(GatedAddresses))]
    public void Opengatedurl_opens_only_web_pages_and_only_after_a_passed_gate(string encoded, string? opened)
    {
        System.Parse("lane-racer://opengatedurl/" + encoded).Execute();
        // A refused address never brings up the gate, so the address check comes before the
        // question to the user.
        Assert.Equal(opened == null ? 0 : 1, gate.Shown);
        Assert.Equal(opened == null ? [] : [opened], OpenedUrls.Select(u => u.ToString()));

        gate.Answer = DesktopAgeGateBridge.Failed;
        System.Parse("lane-racer://opengatedurl/" + encoded).Execute();
        // With the gate now failing, the second run may add nothing: an accepted address stays at
        // the one opening from before, a refused one at zero.
        Assert.True(OpenedUrls.Count <= 1);
    }

    /// <summary>
    /// The argument is judged after decoding: "%2F..%2F" turns into path steps and is refused. In
    /// "a?x=1&amp;y=2" the query is split off and the id is "a".
    /// </summary>
    [Theory]
    [InlineData("com.example.app", true)]
    [InlineData("com.example.app%2F..%2Fadmin", false)]
    [InlineData("..", false)]
    [InlineData("a?x=1&y=2", true)]
    public void Showproduct_opens_the_store_page_of_a_real_app_id_behind_the_gate(string argument, bool opens)
    {
        System.Parse("lane-racer://showproduct/" + argument).Execute();
        Assert.Equal(opens ? [argument.Split('?')[0]] : [], store.Opened);
        Assert.Equal(opens ? 1 : 0, gate.Shown);
        gate.Answer = "closed";
        System.Parse("lane-racer://showproduct/" + argument).Execute();
        // The answer "closed" does not pass the gate either, so the count stays where the first
        // run left it.
        Assert.Equal(opens ? 1 : 0, store.Opened.Count);
    }

    [Fact]
    public void Commands_can_be_added_and_replaced_but_not_twice_or_from_nothing()
    {
        Assert.False(System.RegisterDeepLinkActivator("showproduct", () => new InvalidDeepLink()));
        Assert.Contains("Key: [showproduct] already exists!", Log.Messages);
        // The failed registration must leave the first activator in place, and parsing the command
        // again shows that it did.
        Assert.IsType<DeepLinkAppstore>(System.Parse("lane-racer://showproduct/x"));
        Assert.False(System.ReplaceDeepLinkActivator("missing", () => new InvalidDeepLink()));
        Assert.Contains("Cannot Remove key[missing] as it does not exist!", Log.Messages);
        Assert.True(System.RegisterDeepLinkActivator("hello", () => new InvalidDeepLink()));
        Assert.True(System.ReplaceDeepLinkActivator("showproduct", () => new DeepLinkOpenUrl()));
        Assert.IsType<DeepLinkOpenUrl>(System.Parse("lane-racer://showproduct/x"));
    }

    [Fact]
    public void The_receiver_holds_links_until_the_game_can_show_the_gate_and_takes_links_from_other_threads()
    {
        bool ready = false;
        DeepLinksManager.CanHandleLinks = () => ready;
        // The launch link and the readiness check are set before the manager is built, so the link
        // is already waiting when its first frame runs.
        AppLinks.LaunchUrl = "lane-racer://showproduct/com.example.first";
        var manager = DeepLinksFactory.Construct("DeepLinksManager");
        Assert.True(manager.Owner.IsPersistent);
        host.RunFrames(3);
        // Three frames pass with the game not ready, and the link is neither opened nor lost: one
        // frame after ready turns true it opens.
        Assert.Empty(store.Opened);
        ready = true;
        host.RunFrames(1);
        Assert.Equal(["com.example.first"], store.Opened);

        // Join makes sure the delivery is over before the host is pumped, so the link has to be
        // handed across threads and handled in a later frame.
        var sender = new Thread(() => AppLinks.Deliver("lane-racer://showproduct/com.example.second"));
        sender.Start();
        sender.Join();
        Assert.True(WorkerPump.Until(host, () => store.Opened.Count == 2));
        Assert.Equal("lane-racer://showproduct/com.example.second", manager.deeplinkURL);

        // Another app's scheme is not for this one.
        manager.onDeepLinkActivated("javascript://showproduct/com.example.third");
        host.RunFrames(1);
        Assert.Equal(2, store.Opened.Count);
        Assert.Contains(Log.Messages, m => m.StartsWith("DeepLinksManager - refused a link that is not a lane-racer:// link", StringComparison.Ordinal));

        // Destroying the manager must end its interest in AppLinks, or the late link would still
        // reach the store.
        World.DestroyNow(manager.Owner);
        AppLinks.Deliver("lane-racer://showproduct/com.example.late");
        host.RunFrames(2);
        Assert.Equal(2, store.Opened.Count);
    }

    [Fact]
    public void Without_a_link_system_the_receiver_logs_and_drops_links()
    {
        // Undoes the registration made in the constructor, so the manager finds no system to parse
        // with.
        ServiceContainer.RemoveService<IDeepLinkSystem>();
        var manager = DeepLinksFactory.Construct("DeepLinksManager");
        Assert.Equal(DeepLinksManager.NoLink, manager.deeplinkURL);
        manager.onDeepLinkActivated("lane-racer://showproduct/com.example.app");
        host.RunFrames(1);
        Assert.Contains(Log.Messages, m => m.StartsWith("DeepLinksManager - no link system is registered", StringComparison.Ordinal));
        Assert.Empty(store.Opened);
    }
}

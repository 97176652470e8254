/*
 * Checks how campaign JSON becomes a Campaign, first by direct conversion and then through the
 * service that fetches, stores and falls back. Campaigns builds the JSON text for both test
 * classes. Requests are stepped by hand: MoveNext returns true while work remains, so a test pumps
 * until it returns false and then reads the result. The service tests arrange shared state, such
 * as KeyValueStore and Network.SimulatedReachability, before they build a service. Both classes
 * sit in the "Engine" collection, whose tests xUnit runs one after another, so they don't disturb
 * that state for each other.
 */
using Quillmoth.Crosspromo;
using Quillmoth.Crosspromo.Serialization;
using Tinker;
using Tinker.Testing;
using Tinker.Tests.Rendering;

namespace Game.Tests.Crosspromo;

/// <summary>Campaign files for tests.</summary>
public static class Campaigns
{
    /// <summary>
    /// Values are spliced in unescaped, so a quote or backslash in an argument would break the
    /// JSON. A null priority leaves the key out altogether, and extra must bring its own leading
    /// comma. Product("a", "x.a", 0) gives {"name":"a","playstore_bundle_id":"x.a","priority":0}.
    /// </summary>
    public static string Product(string name, string bundle, int? priority = null, string extra = "") =>
        "{\"name\":\"" + name + "\",\"playstore_bundle_id\":\"" + bundle + "\"" + (priority is { } p ? ",\"priority\":" + p : "") + extra + "}";

    /// <summary>
    /// The fixed id 7 sets these files apart from the default campaign, whose id is 0. With no
    /// products the array is written as [], which is still valid JSON.
    /// </summary>
    public static string File(string version, params string[] products) =>
        "{\"campaign_id\":7,\"version\":\"" + version + "\",\"products\":[" + string.Join(",", products) + "]}";
}

[Collection("Engine")]
public class CampaignConversionTests : RemoteFixture
{
    static Campaign Convert(string json) => CampaignParser.Parse(json).ToCampaign(CrosspromoPlatform.Playstore);

    static string[] Names(Campaign c) => c.Products.Select(p => p.Name).ToArray();

    [Fact]
    public void Products_are_active_ones_without_this_app_sorted_stably_by_priority()
    {
        // "self" goes because it carries this app's bundle id, and "off" goes although its -5
        // would sort it first. "none" has no priority and is expected ahead of "zero", so a
        // missing priority ranks before 0. "b" and "c" tie at 2 and must keep their file order.
        var c = Convert(Campaigns.File("1.7.3",
            Campaigns.Product("b", "x.b", 2),
            Campaigns.Product("self", AppInfo.Identifier, 0),
            Campaigns.Product("c", "x.c", 2),
            Campaigns.Product("off", "x.off", -5, ",\"is_active\":false"),
            Campaigns.Product("zero", "x.z", 0),
            Campaigns.Product("none", "x.n")));
        Assert.Equal(7, c.Id);
        Assert.Equal(["none", "zero", "b", "c"], Names(c));
        // The file names no cta_campaign, yet the result is an empty campaign with id -1 rather
        // than null.
        Assert.Equal(-1, c.CtaCampaign!.Id);
        Assert.Empty(c.CtaCampaign.Products);
    }

    [Fact]
    public void The_badge_campaign_drops_this_app_too()
    {
        // Written by hand because File has no place for a cta_campaign. The outer campaign lacks
        // both an id and products, and conversion has to accept that.
        var json = "{\"version\":\"1\",\"cta_campaign\":{\"campaign_id\":3,\"products\":[" +
                   Campaigns.Product("self", AppInfo.Identifier) + "," + Campaigns.Product("a", "x.a") + "]}}";
        var cta = Convert(json).CtaCampaign!;
        Assert.Equal(3, cta.Id);
        Assert.Equal(["a"], Names(cta));
    }

    /// <summary>
    /// "1" and "1.7.3" pass in other tests, so the number before the first dot decides. These rows
    /// cover a different major, no text, a word and a negative number.
    /// </summary>
    [Theory]
    [InlineData("2.0")]
    [InlineData("")]
    [InlineData("one")]
    [InlineData("-1")]
    public void Another_major_version_is_refused(string version) =>
        Assert.Throws<CampaignFormatException>(() => Convert(Campaigns.File(version)));

    /// <summary>
    /// Empty strings count as absent, so the first row ends at the store page. A custom page
    /// replaces Url, while the promotional page changes only what LinkOf returns and leaves Url
    /// alone, as the third row shows.
    /// </summary>
    [Theory]
    [InlineData("", "", false, "https://play.google.com/store/apps/details?id=x.a", "https://play.google.com/store/apps/details?id=x.a")]
    [InlineData("https://own.example/a", "", false, "https://own.example/a", "https://own.example/a")]
    [InlineData("https://own.example/a", "https://sale.example/a", true, "https://own.example/a", "https://sale.example/a")]
    public void Custom_and_promotional_pages_replace_the_store_page(string custom, string promotional, bool onSale, string url, string link)
    {
        // The flag is spelled out as text because joining a bool to a string gives "True", which
        // is not valid JSON.
        var p = Convert(Campaigns.File("1", Campaigns.Product("a", "x.a", 0,
            ",\"custom_url\":\"" + custom + "\",\"promotional_url\":\"" + promotional + "\",\"has_promotional_offer\":" + (onSale ? "true" : "false")))).Products[0];
        Assert.Equal(url, p.Url);
        Assert.Equal(link, Product.LinkOf(p));
    }

    [Fact]
    public void A_bundle_id_from_the_file_is_escaped_into_the_store_page()
    {
        var p = Convert(Campaigns.File("1", Campaigns.Product("a", "x&y=1#top"))).Products[0];
        // Unescaped, "&y=1" would become a second query parameter and "#top" a fragment, and the
        // id would shrink to "x". Escaped, & is %26, = is %3D and # is %23.
        Assert.Equal("https://play.google.com/store/apps/details?id=x%26y%3D1%23top", p.Url);
    }

    [Fact]
    public void The_campaign_address_is_named_by_the_digest_of_the_bundle_id()
    {
        var url = CrosspromoPlatform.Playstore.BuildCampaignUrl("https://cdn.example", "com.example.app");
        var hash = Sha256(System.Text.Encoding.UTF8.GetBytes("com.example.app"));
        // The first five characters of the digest name a folder, and the whole digest names the
        // file inside it.
        Assert.Equal("https://cdn.example/media/campaigns/playstore/" + hash[..5] + "/" + hash + ".json", url);
    }

    [Fact]
    public void The_default_campaign_is_a_valid_campaign_whose_titles_all_have_built_in_icons()
    {
        var builder = CrossPromoBuilder.Load();
        var campaign = CampaignParser.Parse(builder.GetPlatformDefaultJson()).ToCampaign(CrosspromoPlatform.Playstore);
        Assert.InRange(campaign.Products.Count, 3, 8);
        Assert.DoesNotContain(campaign.Products, p => p.BundleId == AppInfo.Identifier);
        foreach (var product in campaign.Products)
        {
            // Icon resources are named after the bundle id with dots turned into underscores, so
            // "com.example.app" is looked up as "com_example_app". A title added to the default
            // campaign needs a texture under that name.
            var icon = Resources.Load<Texture>(builder.resourcesIconRoot + "/" + product.BundleId.Replace('.', '_'));
            Assert.True(icon != null, "no built-in icon for " + product.BundleId);
            Assert.True(icon!.Width >= 128);
            Assert.True(Quillmoth.RemoteServicesToolkit.RemoteAddress.IsAllowed(product.Url), product.Url);
        }
        // The default content has to hold at least one title on offer that is already out, and one
        // in preorder.
        Assert.Contains(campaign.Products, p => p.HasPromotionalOffer && !p.InPreorder);
        Assert.Contains(campaign.Products, p => p.InPreorder);
    }
}

[Collection("Engine")]
public class CrosspromoServiceTests : RemoteFixture
{
    /// <summary>The authored builder, pointed at the loopback server, logging everything.</summary>
    CrossPromoBuilder Builder(string? serviceUrl = null)
    {
        var builder = CrossPromoBuilder.Load();
        // Tests below look for [Info] lines in the log, which a stricter level would drop.
        builder.loggingLevel = Quillmoth.RemoteServicesToolkit.Logging.LoggingLevel.Info;
        builder.Init();
        // Only null is replaced by the loopback address. An empty string passes through, and that
        // is how a test asks for a builder with no address.
        builder.serviceUrl = serviceUrl ?? Base;
        return builder;
    }

    /// <summary>
    /// Built by the same call that forms the real address, then cut down to the path, because Serve
    /// registers answers by path.
    /// </summary>
    string CampaignPath => new Uri(CrossPromoBuilder.CurrentPlatform.BuildCampaignUrl(Base, AppInfo.Identifier)).AbsolutePath;

    Campaign Fetch(CrossPromoBuilder builder)
    {
        var request = builder.BuildCrossPromoService().GetCampaign();
        Assert.True(Pump(() => !request.MoveNext()));
        return request.Campaign!;
    }

    [Fact]
    public void With_no_address_the_default_campaign_is_there_at_once_and_nothing_is_fetched()
    {
        var builder = Builder("");
        var request = builder.BuildCrossPromoService().GetCampaign();
        // False on the very first step means the request was already finished, with no frames
        // pumped.
        Assert.False(request.MoveNext());
        Assert.Equal(0, request.Campaign!.Id);
        Assert.Equal("Puddle Jump Pals", request.Campaign.Products[0].Name);
        Assert.Contains(Log.Messages, m => m.Contains("[Info][CrossPromo][CrosspromoService]Campaign deserialized: Id=0"));
    }

    [Fact]
    public void Offline_the_default_campaign_is_served_without_a_request()
    {
        // The builder still has a working server address here, so being offline is the only reason
        // for the default campaign.
        Network.SimulatedReachability = NetworkReachability.None;
        var request = Builder().BuildCrossPromoService().GetCampaign();
        Assert.False(request.MoveNext());
        Assert.Equal(0, request.Campaign!.Id);
        Assert.Contains(Log.Messages, m => m.EndsWith("No internet connection, serving default content", StringComparison.Ordinal));
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void A_fetched_campaign_is_kept_and_shown_again_after_a_restart_with_the_server_gone()
    {
        Serve(CampaignPath, Campaigns.File("1", Campaigns.Product("Remote", "x.remote")), "\"e1\"");
        Assert.Equal(["Remote"], Fetch(Builder()).Products.Select(p => p.Name));
        // The key is the cache's name, an underscore and the entry's name. The tag is kept with
        // its quotes, which belong to an ETag's value.
        Assert.Equal("\"e1\"", KeyValueStore.GetString("PlayerPrefsETagStringCache_etag"));
        KeyValueStore.Save();

        // A new process: the store is read back, and the server no longer answers.
        var address = Base;
        // The address was copied beforehand, so the restarted builder asks the same place and
        // finds nobody there.
        Server.Dispose();
        KeyValueStore.Load();
        var restarted = Builder(address);
        // Dropping the held service forces a new one to be built, so the campaign has to come from
        // the reloaded store and not from an instance that lived through the restart.
        restarted.cachedCrossPromoService = null;
        var campaign = Fetch(restarted);
        Assert.Equal(["Remote"], campaign.Products.Select(p => p.Name));
    }

    [Fact]
    public void A_bad_file_falls_back_to_the_default_campaign_with_a_warning_each_time_it_is_read()
    {
        Serve(CampaignPath, Campaigns.File("2.0", Campaigns.Product("Remote", "x.remote")));
        var request = Builder().BuildCrossPromoService().GetCampaign();
        Assert.True(Pump(() => !request.MoveNext()));
        // Campaign is read twice on purpose. Each read falls back again and logs its own warning,
        // hence the count of 2 below, and both reads must list the same titles.
        var first = request.Campaign!;
        var second = request.Campaign!;
        Assert.Equal((0, 0), (first.Id, second.Id));
        Assert.Equal(first.Products.Select(p => p.Name), second.Products.Select(p => p.Name));
        Assert.Equal(2, Log.Messages.Count(m => m.Contains("falling back to default campaign: Campaign version not supported, campaign version 2 != supported version 1")));
    }

    /// <summary>
    /// The rows are plain text, very deep nesting at the root and inside products, a word where a
    /// number belongs, and two valid JSON values that are not objects. Deep nesting matters because
    /// a recursive reader could run out of stack.
    /// </summary>
    public static TheoryData<string> HostileCampaigns() => new()
    {
        "not json at all",
        new string('[', 5000) + new string(']', 5000),
        "{\"version\":\"1\",\"products\":" + new string('[', 200) + new string(']', 200) + "}",
        "{\"version\":\"1\",\"products\":[{\"priority\":\"high\"}]}",
        "null",
        "[]",
    };

    [Theory]
    [MemberData(nameof(HostileCampaigns))]
    public void An_unreadable_campaign_gives_the_default_one(string json)
    {
        Serve(CampaignPath, json);
        Assert.Equal(0, Fetch(Builder()).Id);
    }

    [Fact]
    public void A_campaign_file_too_large_to_be_one_is_not_read()
    {
        // Twenty thousand entries of about 50 characters make roughly one megabyte. Version and
        // shape are valid, and a merely long list is cut, not refused, as the next test shows, so
        // size is what brings the default back.
        Serve(CampaignPath, Campaigns.File("1", Enumerable.Range(0, 20000).Select(i => Campaigns.Product("p" + i, "x.p" + i)).ToArray()));
        Assert.Equal(0, Fetch(Builder()).Id);
    }

    [Fact]
    public void A_long_list_of_titles_is_cut_to_what_a_screen_can_hold()
    {
        // Priorities rise with the index, so file order and sorted order agree and p0 must lead
        // the shortened list.
        Serve(CampaignPath, Campaigns.File("1", Enumerable.Range(0, 500).Select(i => Campaigns.Product("p" + i, "x.p" + i, i)).ToArray()));
        var campaign = Fetch(Builder());
        Assert.Equal(SerializedCampaignExtensions.MaxProducts, campaign.Products.Count);
        Assert.Equal("p0", campaign.Products[0].Name);
    }

    [Fact]
    public void Without_reuse_each_build_is_a_new_working_service()
    {
        var builder = Builder("");
        builder.reuseInstances = false;
        var first = builder.BuildCrossPromoService();
        var second = builder.BuildCrossPromoService();
        Assert.NotSame(first, second);
        // Campaign may be null on a request that has not been stepped, in which case a second
        // request is run to its end.
        Assert.NotNull(second.GetCampaign().Campaign ?? Complete(second.GetCampaign()));
        Assert.NotSame(builder.BuildIconDownloadService(), builder.BuildIconDownloadService());
        builder.reuseInstances = true;
        Assert.Same(builder.BuildCrossPromoService(), builder.BuildCrossPromoService());
    }

    Campaign? Complete(ICampaignRequest request)
    {
        Assert.True(Pump(() => !request.MoveNext()));
        return request.Campaign;
    }

    [Fact]
    public void Icons_of_a_fetched_campaign_are_downloaded_into_the_cache_folder_and_kept_to_its_size()
    {
        var products = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            // Each width differs, from 4 to 10, so the seven images have different bytes and
            // checksums. Equal images would share one checksum and could not fill the cache.
            var png = TestImages.Png(4 + i, 4);
            Serve("/media/icon" + i + ".png", png);
            products.Add(Campaigns.Product("p" + i, "x.p" + i, i, ",\"icon\":{\"url\":\"media/icon" + i + ".png\",\"checksum\":\"" + Sha256(png) + "\"}"));
        }
        Serve(CampaignPath, Campaigns.File("1", products.ToArray()), "\"e\"");
        var builder = Builder();
        var campaign = Fetch(builder);
        var icons = builder.BuildIconDownloadService();
        foreach (var product in campaign.Products)
        {
            var request = icons.GetIconTexture(product, false);
            Assert.True(Pump(() => !request.MoveNext()));
            Assert.NotNull(request.Texture);
        }
        var files = Directory.GetFiles(builder.IconFolder);
        // All seven icons were delivered, but the folder ends at its limit. The check is only
        // meaningful, and only holds, while maximumCachedIcons is seven or less.
        Assert.Equal(builder.maximumCachedIcons, files.Length);
        Assert.All(files, f => Assert.StartsWith(builder.IconFolder, f, StringComparison.Ordinal));
    }
}

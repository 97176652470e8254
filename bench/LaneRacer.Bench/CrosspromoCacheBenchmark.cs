/*
 * Drives the cross-promotion code through many campaign refreshes and prints the highest cache
 * sizes seen, the refresh times and the managed heap. Run makes a temporary data folder and
 * Measure does the work: it starts a loopback server whose callback is Answer, then for each round
 * builds a fresh service, reads the campaign and asks for each product's icons. Requests move on
 * only while Pump runs frames of the headless host. The round number and the campaign path are
 * shared between Measure and the server callback, so both must be set before the request that
 * depends on them.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using LaneRacer.Testing;
using Quillmoth.Caches;
using Quillmoth.Crosspromo;
using Quillmoth.RemoteServicesToolkit;
using StbImageWriteSharp;
using Tinker;
using Tinker.Testing;

namespace LaneRacer.Bench;

/// <summary>
/// A thousand campaign refreshes against a loopback server, each a new campaign with a new ETag and icons drawn
/// from a pool larger than the icon cache: the campaign cache, the icon folder and the in-memory texture layer
/// must stay within their limits however long the game runs.
/// </summary>
public static class CrosspromoCacheBenchmark
{
    /// <summary>
    /// Has to stay above the builder's maximumCachedIcons; with a smaller pool the caches could
    /// never overflow and the reported maxima would prove nothing.
    /// </summary>
    const int IconPool = 24;
    const int ProductsPerCampaign = 6;

    public static void Run(int refreshes = 1000)
    {
        var dataDir = Directory.CreateTempSubdirectory("laneracer-bench-crosspromo").FullName;
        try
        {
            Measure(refreshes, dataDir);
        }
        finally
        {
            // Runs after a failed measurement too. The server belongs to Measure and is already
            // disposed by then.
            Directory.Delete(dataDir, true);
        }
    }

    static void Measure(int refreshes, string dataDir)
    {
        // The reset comes first, so the settings made below are not put in place and then reset.
        GameReset.ResetAll();
        Log.ConsoleEnabled = false;
        AppInfo.SetPersistentDataPath(dataDir);
        GameContent.Register();
        RemoteAddress.AllowLoopbackHttp = true;
        Network.SimulatedReachability = NetworkReachability.LocalNetwork;
        var host = new HeadlessHost();

        var icons = new byte[IconPool][];
        // Sides run from 16 to 39 pixels, so no two icons of the pool have the same bytes or the
        // same checksum.
        for (int i = 0; i < IconPool; i++) icons[i] = Png(16 + i);
        int round = 0;
        var builder = CrossPromoBuilder.Load();
        builder.Init();
        // The lambda captures the variable round itself, not its value at this point, so each
        // answer is built for the round the loop has reached. The volatile read and write keep
        // that true when the callback runs on another thread.
        using var server = LoopbackHttpServer.Start(request => Answer(request, icons, Volatile.Read(ref round)));
        builder.serviceUrl = server.BaseAddress;
        // The address is known only once the server has started. Taking the path from the
        // builder's own URL lets Answer recognise the campaign request without repeating how that
        // URL is made.
        var campaignPath = new Uri(CrossPromoBuilder.CurrentPlatform.BuildCampaignUrl(builder.serviceUrl, AppInfo.Identifier)).AbsolutePath;
        campaignPathForAnswers = campaignPath;

        var (cache, files, memory) = CrossPromoBuilder.BuildIconCache(builder.IconFolder, builder.maximumCachedIcons);
        // The factory hands out the one cache built above, so files and memory are the very layers
        // whose counts are read in the loop. It is set before the icon service is built.
        builder.SetDownloadIconDataCacheFactory(() => cache);
        var iconService = builder.BuildIconDownloadService();

        int maxFiles = 0, maxMemory = 0, maxPrefsEntries = 0, campaignsSeen = 0;
        long maxFolderBytes = 0;
        var times = new FrameStats.Series();
        var watch = new Stopwatch();
        for (int r = 0; r < refreshes; r++)
        {
            Volatile.Write(ref round, r);
            watch.Restart();
            // A new service each time, as after a restart: it asks the server whether the campaign changed.
            builder.cachedCrossPromoService = null;
            var request = builder.BuildCrossPromoService().GetCampaign();
            // The request is an iterator stepped by hand: each test of the condition advances it
            // once, and a false MoveNext means it has finished.
            Pump(host, () => !request.MoveNext());
            var campaign = request.Campaign;
            // Ids equal round numbers, so only a campaign fetched in this round counts; an older
            // one kept in the cache would not match.
            if (campaign != null && campaign.Id == r) campaignsSeen++;
            foreach (var product in campaign?.Products ?? [])
            {
                // The flag is true in even rounds and false in odd ones, so both ways of asking
                // are used over the run.
                var iconRequest = iconService.GetIconTexture(product, r % 2 == 0);
                Pump(host, () => !iconRequest.MoveNext());
            }
            // The time covers the service, the campaign and its icons. The counting below, with
            // its folder listing, stays outside it.
            times.Add(watch.Elapsed.TotalMilliseconds);
            maxFiles = Math.Max(maxFiles, files.Count);
            maxMemory = Math.Max(maxMemory, memory.Count);
            maxFolderBytes = Math.Max(maxFolderBytes, Directory.GetFiles(builder.IconFolder).Sum(f => new FileInfo(f).Length));
            maxPrefsEntries = Math.Max(maxPrefsEntries, new PlayerPrefsCache(CrossPromoBuilder.EtagCacheName).AllKeys.Count);
        }
        GC.Collect();
        Console.WriteLine($"cross-promotion caches, {refreshes} campaign refreshes ({campaignsSeen} new campaigns read), {ProductsPerCampaign} icons each from a pool of {IconPool}: " +
                          $"icon files at most {maxFiles} (limit {builder.maximumCachedIcons}, at most {maxFolderBytes} bytes), " +
                          $"decoded icons in memory at most {maxMemory} (limit {builder.maximumCachedIcons}), " +
                          $"campaign cache entries at most {maxPrefsEntries} (etag and content); " +
                          $"refresh mean {times.Mean:F2} ms, p99 {times.Percentile(0.99):F2} ms; managed heap after {GC.GetTotalMemory(true) / 1024} KB");
    }

    static string campaignPathForAnswers = "";

    /// <summary>
    /// Builds the reply from the path and round alone. Icons are matched first, then the campaign
    /// path, and other paths get a 404. The request's own headers are not looked at, so a campaign
    /// request gets a full body each time.
    /// </summary>
    static LoopbackResponse Answer(ReceivedRequest request, byte[][] icons, int round)
    {
        var path = request.RawPath.Split('?')[0];
        // The prefix has 11 characters and ".png" has 4, hence the 15: for "/media/icon12.png", 17
        // long, the slice is the 2 characters "12".
        if (path.StartsWith("/media/icon", StringComparison.Ordinal) && int.TryParse(path.AsSpan(11, path.Length - 15), out var index) && index < icons.Length)
            return new LoopbackResponse { Body = icons[index] };
        if (path != campaignPathForAnswers) return LoopbackResponse.Text("missing", 404);
        var products = new List<string>();
        for (int p = 0; p < ProductsPerCampaign; p++)
        {
            // Different strides move the two icons through the pool at different speeds. In round
            // 3, product 2 gets large icon (15 + 2) % 24 = 17 and small icon (21 + 6) % 24 = 3.
            int large = (round * 5 + p) % icons.Length, small = (round * 7 + p * 3) % icons.Length;
            products.Add("{\"name\":\"p" + p + "\",\"playstore_bundle_id\":\"bench.p" + p + "\",\"priority\":" + p +
                         ",\"icon\":" + Icon(large, icons) + ",\"small_icon\":" + Icon(small, icons) + "}");
        }
        var answer = LoopbackResponse.Text("{\"campaign_id\":" + round + ",\"version\":\"1.0\",\"products\":[" + string.Join(",", products) + "]}");
        answer.Headers["ETag"] = "\"r" + round + "\"";
        return answer;
    }

    /// <summary>
    /// The checksum is the lowercase hex SHA-256 of the same bytes that Answer serves for this
    /// index, so the two agree as long as both use the same array.
    /// </summary>
    static string Icon(int index, byte[][] icons) =>
        "{\"url\":\"media/icon" + index + ".png\",\"checksum\":\"" + Convert.ToHexStringLower(SHA256.HashData(icons[index])) + "\"}";

    static byte[] Png(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // The casts keep the low byte: side 39 gives 351, stored as 95.
            pixels[i] = (byte)(size * 9);
            pixels[i + 1] = (byte)(i * 7);
            pixels[i + 2] = 200;
            pixels[i + 3] = 255;
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, size, size, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Tests done before each frame, so a request that is already finished costs no frame. Because
    /// done also advances the request, it must not be called elsewhere while waiting. After 20
    /// seconds of real time it throws, which ends the whole benchmark.
    /// </summary>
    static void Pump(HeadlessHost host, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("a cross-promotion request did not finish");
            host.RunFrame(1f / 60f);
            Thread.Yield();
        }
    }
}

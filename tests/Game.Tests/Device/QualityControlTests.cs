/*
 * Checks how the quality tier is chosen, adapted, locked and remembered. A test first puts values
 * into the key store or sets the device facts, then creates the component, which settles the tier
 * at that moment. From there the tests feed frame times straight to the adaptation or run host
 * frames when scene and pause rules matter, and compare the static level, the stored key and the
 * log. The order is vital: stored values and device facts set after creation come too late for the
 * starting tier. Tiers are stored as numbers: 0 is Low, 1 Medium and 2 High.
 */
using Quillmoth.Core;
using Tinker;
using Tier = Quillmoth.Core.QualityControl.QualityLevels;

namespace Game.Tests.Device;

[Collection("Engine")]
public class QualityControlTests : FreshEngineTest
{
    /// <summary>
    /// The defaults describe a machine that rates as High; tests lower the cores or the memory to
    /// reach the other tiers.
    /// </summary>
    static DeviceFacts Desktop(int cores = 8, int memoryMB = 16384, string model = "Desktop", string os = "Debian GNU/Linux 12 (bookworm)") =>
        new(os, model, "box", false, cores, memoryMB);

    static DeviceFacts Android(string os, string model = "Pixel 4a") => new(os, model, "phone", true, 8, 6000);

    static QualityControl CreateFor(DeviceFacts device)
    {
        // The device must be in place before Create, which picks the tier while it runs.
        QualityControl.Device = device;
        QualityControl.Create();
        return Scenes.FindFirst<QualityControl>()!;
    }

    /// <summary>A component at a given tier with adaptation on, without going through detection.</summary>
    static QualityControl At(Tier tier)
    {
        // A stored tier takes precedence over the device rules, so the strong desktop passed below
        // has no influence on the start.
        KeyValueStore.SetInt(QualityControl.QUALITY_LEVEL_KEY, (int)tier);
        return CreateFor(Desktop());
    }

    static void Feed(QualityControl qc, float fps, int frames)
    {
        // The adaptation is called directly, without host frames, so scene and pause rules play no
        // part and the frame counts are exact. A rate of 50 fps becomes 0.02 seconds a frame.
        for (int i = 0; i < frames; i++) qc.AdaptToFrameTime(1f / fps);
    }

    /// <summary>
    /// The rows are built so that the rules compete. AFTT is Low by its model although API 28
    /// passes the level that rates High, and AFTKA is High although API 19 alone gives Low, so the
    /// model comes before the API level. The last row has 105 after its hyphen, which would rate
    /// High as an API level; as it is no Android device, its single core decides and gives Low.
    /// </summary>
    public static TheoryData<string, DeviceFacts, Tier> FirstLaunchDevices => new()
    {
        { "streaming stick, low text in any case", Android("Android OS 9 / API-28", "AFTMM"), Tier.Low },
        { "aftt", Android("Android OS 9 / API-28", "AFTT"), Tier.Low },
        { "aftrs", Android("Android OS 9 / API-28", "Aftrs"), Tier.Low },
        { "other aft model", Android("Android OS 5 / API-19", "AFTKA"), Tier.High },
        { "the one tablet", Android("Android OS 11 / API-30", "Amazon KFAUWI"), Tier.Low },
        { "api 23", Android("Android OS 6.0 / API-23 (MRA58K)"), Tier.High },
        { "api 22", Android("Android OS 5.1 / API-22 (LMY47)"), Tier.Medium },
        { "api 21", Android("Android OS 5.0 / API-21"), Tier.Medium },
        { "api 19", Android("Android OS 4.4 / API-19"), Tier.Low },
        { "android text without api falls back to the hardware", new DeviceFacts("Android", "x", "p", true, 1, 1024), Tier.Low },
        { "strong desktop", Desktop(8, 16384), Tier.High },
        { "middling desktop", Desktop(2, 3000), Tier.Medium },
        { "weak desktop", Desktop(1, 8000), Tier.Low },
        { "desktop kernel text is not an api level", Desktop(1, 1024, os: "Linux 5.15.0-105-generic"), Tier.Low },
    };

    [Theory]
    [MemberData(nameof(FirstLaunchDevices))]
    public void A_first_launch_chooses_the_tier_from_the_device(string _, DeviceFacts device, Tier expected)
    {
        var qc = CreateFor(device);
        Assert.Equal((int)expected, QualityControl.QualityLevel);
        // The default of -1 is no tier, so a key that was never written cannot pass for Low, which
        // is 0.
        Assert.Equal((int)expected, KeyValueStore.GetInt(QualityControl.QUALITY_LEVEL_KEY, -1));
        Assert.Equal((int)expected, QualitySettings.Level);
        Assert.Contains("Quality Level set to " + expected, Log.Messages);
        Assert.True(qc.Owner.IsPersistent);
        Assert.Equal("QualityControl", qc.Owner.Name);
    }

    /// <summary>
    /// Spaces after the hyphen are skipped and at most three digits are read, so "x-1234" gives
    /// 123. A missing hyphen, letters or nothing after it give null, which sends the choice to the
    /// hardware rules.
    /// </summary>
    [Theory]
    [InlineData("Android OS 12 / API-31 (SP1A)", 31)]
    [InlineData("API- 22 and more", 22)]
    [InlineData("x-9", 9)]
    [InlineData("x-1234", 123)]
    [InlineData("no hyphen at all", null)]
    [InlineData("word-abc", null)]
    [InlineData("ends-", null)]
    public void The_api_level_is_read_after_the_first_hyphen(string os, int? level) =>
        Assert.Equal(level, QualityControl.ApiLevel(os));

    [Theory]
    [InlineData(5, Tier.High)]
    [InlineData(2, Tier.High)]
    [InlineData(1, Tier.Medium)]
    [InlineData(0, Tier.Low)]
    [InlineData(-3, Tier.High)]
    public void A_stored_tier_wins_over_the_device_rules(int stored, Tier expected)
    {
        // Both the model and the API level below would give Low, so any other result must come
        // from the stored number. Values outside 0 to 2, here 5 and -3, become High, and the
        // corrected number is written back.
        KeyValueStore.SetInt(QualityControl.QUALITY_LEVEL_KEY, stored);
        CreateFor(Android("Android OS 4.4 / API-19", "AFTT"));
        Assert.Equal((int)expected, QualityControl.QualityLevel);
        Assert.Equal((int)expected, KeyValueStore.GetInt(QualityControl.QUALITY_LEVEL_KEY));
    }

    [Fact]
    public void Creation_reports_the_device_and_the_render_pipeline_and_frees_memory_after_a_frame()
    {
        CreateFor(new DeviceFacts("Android OS 9 / API-28", "Pixel 3", "Kim's phone", true, 8, 4000));
        var lines = Log.Messages.ToList();
        // The pipeline report comes before everything else in the log, so its four lines are
        // checked by position and the rest by content.
        Assert.Equal("The default render pipeline is the Built-in Render Pipeline", lines[0]);
        Assert.Equal("No override render pipeline exists for the current quality level", lines[1]);
        Assert.Equal("The active render pipeline is the default render pipeline", lines[2]);
        Assert.Equal("The active render pipeline is the Built-in Render Pipeline", lines[3]);
        Assert.Contains("Quality Control Device information: OS Android OS 9 / API-28 Device Model Pixel 3 Devie Name Kim's phone", lines);
        Assert.Contains(lines, l => l.StartsWith(" Memory cleanup starting - GC Total memory ", StringComparison.Ordinal));
        // Creation just starts the cleanup. Its closing line needs frames to pass, so it is absent
        // here and present after two.
        Assert.DoesNotContain(lines, l => l.StartsWith(" Memory cleanup done", StringComparison.Ordinal));
        Host.RunFrames(2);
        Assert.Contains(Log.Messages, l => l.StartsWith(" Memory cleanup done - GC Total memory ", StringComparison.Ordinal) && l.EndsWith(" MB"));
    }

    [Fact]
    public void The_pipeline_report_names_the_pipelines_that_are_set()
    {
        QualitySettings.DefaultRenderPipeline = "Toon";
        // No level is set in this test; the expected lines show that index 2 belongs to the
        // current one.
        QualitySettings.RenderPipelineOverrides[2] = "Toon High";
        QualityControl.DisplayCurrentRenderPipeline();
        // No component is created, so the log holds nothing but the report and can be compared
        // whole, in order.
        Assert.Equal(
            [
                "The default render pipeline is defined by Toon",
                "The override render pipeline for the current quality level is defined by Toon High",
                "The active render pipeline is the override render pipeline",
                "The active render pipeline is defined by Toon High",
            ], Log.Messages);
    }

    // Frames of adaptation from a fresh component; the smoothed frame time starts at 0, so the first
    // few frames read fast whatever the real rate.
    [Theory]
    [InlineData(Tier.Medium, 50f, 59, Tier.Medium)]
    [InlineData(Tier.Medium, 50f, 60, Tier.High)]
    [InlineData(Tier.Low, 50f, 60, Tier.Medium)]
    [InlineData(Tier.Low, 50f, 120, Tier.High)]
    [InlineData(Tier.Medium, 20f, 59, Tier.Medium)]
    [InlineData(Tier.Medium, 20f, 90, Tier.Low)]
    [InlineData(Tier.High, 20f, 90, Tier.Medium)]
    [InlineData(Tier.High, 20f, 160, Tier.Low)]
    [InlineData(Tier.High, 35f, 300, Tier.High)]
    [InlineData(Tier.Medium, 35f, 300, Tier.Medium)]
    public void The_tier_follows_the_frame_rate(Tier start, float fps, int frames, Tier expected)
    {
        // Sixty fast frames earn one step up, so 120 take Low to High. At 20 fps the start-up
        // frames count as fast first, so a step down needs more than 60: none has come by 59 and
        // one has by 90. A rate of 35 fps lies between the limits and moves nothing in 300 frames.
        var qc = At(start);
        Feed(qc, fps, frames);
        Assert.Equal((int)expected, QualityControl.QualityLevel);
        Assert.Equal((int)expected, KeyValueStore.GetInt(QualityControl.QUALITY_LEVEL_KEY));
    }

    [Fact]
    public void Each_switch_starts_the_score_again()
    {
        var qc = At(Tier.Low);
        Feed(qc, 50f, 60);
        Assert.Equal(0, qc.frameScore);
        // The second step again needs a full 60 frames, 59 holding Medium and the next reaching
        // High, because the score went back to zero.
        Feed(qc, 50f, 59);
        Assert.Equal((int)Tier.Medium, QualityControl.QualityLevel);
        Feed(qc, 50f, 1);
        Assert.Equal((int)Tier.High, QualityControl.QualityLevel);
    }

    [Theory]
    [InlineData(Tier.High, 60f)]
    [InlineData(Tier.Low, 20f)]
    [InlineData(Tier.Medium, 35f)]
    public void A_steady_rate_locks_the_tier_for_good(Tier tier, float fps)
    {
        var qc = At(tier);
        Feed(qc, fps, 599);
        Assert.False(qc.lockQuality);
        Assert.False(KeyValueStore.HasKey(QualityControl.LOCK_QUALITY_KEY));
        // The 60 extra frames leave room for the start-up frames that read fast, which can
        // disagree with the real rate at the slower speeds. The lock is stored as 1 and, as
        // checked before, not written earlier.
        Feed(qc, fps, 60);
        Assert.True(qc.lockQuality);
        Assert.Equal(1, KeyValueStore.GetInt(QualityControl.LOCK_QUALITY_KEY));
        // Once locked, even a collapse of the frame rate changes nothing.
        Feed(qc, 5f, 500);
        Assert.Equal((int)tier, QualityControl.QualityLevel);
    }

    [Fact]
    public void At_high_with_a_fast_rate_the_lock_comes_at_exactly_600_frames()
    {
        // No margin is needed here: the fast start-up frames and the real 60 fps point the same
        // way, so frame 600 itself sets the lock.
        var qc = At(Tier.High);
        Feed(qc, 60f, 599);
        Assert.False(qc.lockQuality);
        Feed(qc, 60f, 1);
        Assert.True(qc.lockQuality);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(0, false)]
    public void A_stored_lock_is_honoured_across_launches(int stored, bool locked)
    {
        // The lock has to be stored before the component is created. Any number but zero tested
        // here, 1 or 7, counts as locked.
        KeyValueStore.SetInt(QualityControl.LOCK_QUALITY_KEY, stored);
        var qc = At(Tier.Medium);
        Assert.Equal(locked, qc.lockQuality);
        // 200 frames at 20 fps are ample for one step down, so a tier that stays at Medium is held
        // by the lock.
        Feed(qc, 20f, 200);
        Assert.Equal(locked ? (int)Tier.Medium : (int)Tier.Low, QualityControl.QualityLevel);
    }

    [Fact]
    public void The_device_keys_live_in_the_engine_store_and_survive_a_restart()
    {
        var qc = At(Tier.Low);
        // Sixty frames at 50 fps lift Low to Medium, and 700 at 35 fps then neither raise nor
        // lower it, which is long enough to lock. Both keys now hold values worth saving.
        Feed(qc, 50f, 60);
        Feed(qc, 35f, 700);
        Assert.True(KeyValueStore.Save());

        KeyValueStore.Load();
        // The key names are written out and not taken from the constants, so renaming a key, which
        // would lose players' stored choice, fails here.
        Assert.Equal((int)Tier.Medium, KeyValueStore.GetInt("QualityLevel"));
        Assert.Equal(1, KeyValueStore.GetInt("LockQuality"));
        Assert.Contains(Directory.EnumerateFiles(DataDir), f => File.ReadAllText(f).Contains("LockQuality"));
    }

    [Fact]
    public void The_splash_and_loading_scenes_are_not_measured_and_a_pause_does_not_read_as_speed()
    {
        SceneCatalog.Register("Splash", 0, _ => { });
        SceneCatalog.Register("LoadingScene", 1, _ => { });
        SceneCatalog.Register("Main", 2, _ => { });
        KeyValueStore.SetInt(QualityControl.QUALITY_LEVEL_KEY, (int)Tier.Medium);
        QualityControl.Device = Desktop();
        // The component is created after the splash scene is loaded and lives through the later
        // loads because its object is persistent.
        Scenes.LoadNow("Splash");
        QualityControl.Create();
        // At 15 fps, 100 frames would be enough to drop a tier, as the last step shows, so an
        // unchanged Medium means these scenes are not counted.
        Host.RunFrames(100, 1f / 15f);
        Scenes.LoadNow("LoadingScene");
        Host.RunFrames(100, 1f / 15f);
        Assert.Equal((int)Tier.Medium, QualityControl.QualityLevel);

        Scenes.LoadNow("Main");
        // A stopped clock gives frames of zero length, which would look infinitely fast and push
        // the tier up if they were counted.
        Clock.Scale = 0f;
        Host.RunFrames(100, 1f / 30f);
        Assert.Equal((int)Tier.Medium, QualityControl.QualityLevel);

        Clock.Scale = 1f;
        Host.RunFrames(100, 1f / 15f);
        Assert.Equal((int)Tier.Low, QualityControl.QualityLevel);
    }

    [Theory]
    [InlineData(Tier.Low, false)]
    [InlineData(Tier.Medium, true)]
    [InlineData(Tier.High, true)]
    public void Particles_are_skipped_on_the_lowest_tier_only(Tier tier, bool shown)
    {
        At(tier);
        Assert.Equal(shown, QualityControl.CanShowParticles);
        // Every effect follows, however the game plays it: the car's effects and the speed lines are plain systems.
        var effect = new SceneObject("effect").AddComponent<ParticleSystem>();
        effect.Emit(40);
        Assert.Equal(shown, effect.ParticleCount > 0);
        // Medium emits half, 20 of the 40 particles, High emits all 40 and Low none.
        Assert.Equal(tier == Tier.Medium ? 20 : shown ? 40 : 0, effect.ParticleCount);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    public void The_window_is_multisampled_only_at_the_top_tier_stored_or_first_chosen(int stored, bool multisampled)
    {
        KeyValueStore.SetInt(QualityControl.QUALITY_LEVEL_KEY, stored);
        Assert.Equal(multisampled, QualitySettings.AntiAliasingAt((int)QualityControl.StartingTier()) > 1);
        // With the key gone the starting tier falls back to the device rules, here for a desktop
        // with a single core.
        KeyValueStore.DeleteKey(QualityControl.QUALITY_LEVEL_KEY);
        Assert.Equal(QualityControl.TierForDevice(Desktop(1, 8000)), QualityControl.StartingTier(Desktop(1, 8000)));
    }

    [Fact]
    public void The_periodic_collection_counts_down_and_the_force_calls_bring_it_forward()
    {
        var qc = At(Tier.High);
        QualityControl.ForceGarbageCollection("menu");
        Assert.Equal(3f, QualityControl.timeToNextGarbage);
        // A second forced call neither adds to the three seconds nor shortens them. Nothing counts
        // down yet, since the routine starts further below.
        QualityControl.ForceGarbageCollection("again");
        Assert.Equal(3f, QualityControl.timeToNextGarbage);
        Assert.Contains("[GarbageCollector Info] ForceGarbageCollection menu", Log.Messages);

        qc.StartRoutine(qc.CollectGarbage());
        // 2.5 seconds stop short of the three, and one more second passes them. Unloading the
        // assets finishes later still, so two more frames run before its closing line is expected.
        Host.RunSeconds(2.5f);
        Assert.DoesNotContain("[GarbageCollector Info] Collecting garbage...", Log.Messages);
        Host.RunSeconds(1f);
        Assert.Contains("[GarbageCollector Info] Collecting garbage...", Log.Messages);
        Assert.Contains(Log.Messages, l => l.StartsWith("[GarbageCollector Info] Unloading Unused Assets at time: ", StringComparison.Ordinal));
        Host.RunFrames(2);
        Assert.Contains(Log.Messages, l => l.StartsWith("[GarbageCollector Info] Completed Unloading assets, took: ", StringComparison.Ordinal));
        Assert.Equal(QualityControl.timeBetweenGarbageCollections, QualityControl.timeToNextGarbage);

        // The immediate form sets the timer to zero and leaves the collection itself to the
        // routine's next turn.
        QualityControl.ForceGarbageCollectionImmediate("now");
        Assert.Equal(0f, QualityControl.timeToNextGarbage);
    }
}

using System.Collections;
using System.Globalization;
using Tinker;

namespace Quillmoth.Core;

/// <summary>What the device says about itself, as far as choosing a quality tier goes.</summary>
public readonly record struct DeviceFacts(
    string OperatingSystem, string DeviceModel, string DeviceName, bool IsAndroid, int ProcessorCount, int MemoryMB)
{
    public static DeviceFacts Current => new(
        AppInfo.OperatingSystem, AppInfo.DeviceModel, AppInfo.DeviceName,
        AppInfo.Platform.Contains("Android", StringComparison.OrdinalIgnoreCase),
        Environment.ProcessorCount, AppInfo.SystemMemoryMB);
}

/// <summary>
/// Picks the device's rendering tier, remembers it across launches, and keeps nudging it from the
/// measured frame rate until the rate has been steady long enough to lock the choice for good.
/// The tier and the lock belong to the device, so they live in the engine's store, not the player's prefs.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2260)]
public sealed class QualityControl : Component
{
    public enum QualityLevels
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    public const string QUALITY_LEVEL_KEY = "QualityLevel";
    public const string LOCK_QUALITY_KEY = "LockQuality";

    public const int switchThreshold = 60;
    public const int highTargetFPS = 45;
    public const int lowTargetFPS = 25;
    public const int lockInFrameTarget = 600;
    public const float timeBetweenGarbageCollections = 30f;

    // Desktops have no API level to go by; these are the least a machine needs for each tier.
    const int HighCores = 4, HighMemoryMB = 4096;
    const int MediumCores = 2, MediumMemoryMB = 2048;

    public static int QualityLevel = (int)QualityLevels.High;
    public static float timeToNextGarbage = timeBetweenGarbageCollections;

    /// <summary>The device the tier is chosen for; the real one unless a test stands in another.</summary>
    public static DeviceFacts? Device { get; set; }

    public float deltaTime;
    public int frameScore;
    public int stableFrames;
    public bool lockQuality;

    /// <summary>Gameplay skips particle effects on the lowest tier only.</summary>
    public static bool CanShowParticles => QualityLevel > 0;

    /// <summary>The after-first-scene start hook.</summary>
    public static void Create() => new SceneObject("QualityControl").AddComponent<QualityControl>();

    protected override void OnCreate()
    {
        DisplayCurrentRenderPipeline();
        DetectQuality();
        Owner.DontDestroyOnLoad();
        StartRoutine(MemoryCleanup());
    }

    protected override void OnUpdate()
    {
        if (IsStartupScene(Scenes.Active)) return;
        // Unscaled: a paused game draws as fast as ever, and must not read as a fast device.
        AdaptToFrameTime(Clock.UnscaledDelta);
    }

    /// <summary>The splash and loading scenes come before the game proper and say nothing about its frame rate.</summary>
    static bool IsStartupScene(Scene scene) => scene.BuildIndex < 0 || scene.Name is "Splash" or "LoadingScene";

    void DetectQuality()
    {
        QualityLevel = (int)QualityLevels.High;
        lockQuality = KeyValueStore.GetInt(LOCK_QUALITY_KEY, 0) > 0;
        var device = Device ?? DeviceFacts.Current;
        Log.Info("Quality Control Device information: OS " + device.OperatingSystem + " Device Model " + device.DeviceModel +
                 " Devie Name " + device.DeviceName);
        Apply(StartingTier(device));
    }

    /// <summary>
    /// The tier this launch starts at: the one stored by an earlier launch, else the device's own. The
    /// program reads it before the window opens, to choose the window's multisampling.
    /// </summary>
    public static QualityLevels StartingTier(DeviceFacts? device = null)
    {
        if (KeyValueStore.HasKey(QUALITY_LEVEL_KEY))
        {
            return KeyValueStore.GetInt(QUALITY_LEVEL_KEY, 2) switch
            {
                1 => QualityLevels.Medium,
                0 => QualityLevels.Low,
                _ => QualityLevels.High,
            };
        }
        return TierForDevice(device ?? Device ?? DeviceFacts.Current);
    }

    /// <summary>The tier a device gets on its first launch.</summary>
    public static QualityLevels TierForDevice(DeviceFacts device)
    {
        var model = device.DeviceModel.ToLowerInvariant();
        if (model.Contains("aftt") || model.Contains("aftrs") || model.Contains("aftm")) return QualityLevels.Low;
        if (model.Contains("aft")) return QualityLevels.High;
        if (device.DeviceModel == "Amazon KFAUWI") return QualityLevels.Low;

        // A desktop's system text can hold a hyphen and digits by chance (kernel versions), so only
        // Android's is read for an API level.
        if (device.IsAndroid && ApiLevel(device.OperatingSystem) is int api)
            return api >= 23 ? QualityLevels.High : api >= 21 ? QualityLevels.Medium : QualityLevels.Low;

        if (device.ProcessorCount >= HighCores && device.MemoryMB >= HighMemoryMB) return QualityLevels.High;
        if (device.ProcessorCount >= MediumCores && device.MemoryMB >= MediumMemoryMB) return QualityLevels.Medium;
        return QualityLevels.Low;
    }

    /// <summary>The three characters after the first hyphen, as a number; null when there is none.</summary>
    public static int? ApiLevel(string operatingSystem)
    {
        int dash = operatingSystem.IndexOf('-');
        if (dash < 0) return null;
        var digits = operatingSystem.Substring(dash + 1, Math.Min(3, operatingSystem.Length - dash - 1));
        return int.TryParse(digits, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var level) ? level : null;
    }

    /// <summary>One frame of adaptation, given that frame's time in seconds.</summary>
    public void AdaptToFrameTime(float frameTime)
    {
        deltaTime += (frameTime - deltaTime) * 0.1f;
        if (lockQuality) return;
        float fps = 1f / deltaTime;

        if (fps >= highTargetFPS && QualityLevel < (int)QualityLevels.High) frameScore++;
        else if (fps <= lowTargetFPS && QualityLevel > (int)QualityLevels.Low) frameScore--;
        else frameScore -= Math.Sign(frameScore);

        if (frameScore != 0)
        {
            stableFrames = 0;
        }
        else
        {
            stableFrames++;
            if (stableFrames < lockInFrameTarget) return;
            lockQuality = true;
            KeyValueStore.SetInt(LOCK_QUALITY_KEY, 1);
            return;
        }

        frameScore = Math.Clamp(frameScore, -100, 100);
        if (frameScore >= switchThreshold)
        {
            if (QualityLevel == (int)QualityLevels.Medium) SetHighQuality();
            else if (QualityLevel == (int)QualityLevels.Low) SetMediumQuality();
        }
        else if (frameScore <= -switchThreshold)
        {
            if (QualityLevel == (int)QualityLevels.Medium) SetLowQuality();
            else if (QualityLevel == (int)QualityLevels.High) SetMediumQuality();
        }
    }

    public void SetLowQuality() => Apply(QualityLevels.Low);
    public void SetMediumQuality() => Apply(QualityLevels.Medium);
    public void SetHighQuality() => Apply(QualityLevels.High);

    void Apply(QualityLevels level)
    {
        Log.Info("Quality Level set to " + level);
        frameScore = 0;
        QualityLevel = (int)level;
        KeyValueStore.SetInt(QUALITY_LEVEL_KEY, QualityLevel);
        QualitySettings.SetQualityLevel(QualityLevel);
        DisplayCurrentRenderPipeline();
    }

    public static void DisplayCurrentRenderPipeline()
    {
        var defaultPipeline = QualitySettings.DefaultRenderPipeline;
        var overridePipeline = QualitySettings.CurrentRenderPipelineOverride;
        Log.Info(defaultPipeline != null
            ? "The default render pipeline is defined by " + defaultPipeline
            : "The default render pipeline is the Built-in Render Pipeline");
        Log.Info(overridePipeline != null
            ? "The override render pipeline for the current quality level is defined by " + overridePipeline
            : "No override render pipeline exists for the current quality level");
        Log.Info(defaultPipeline != null && overridePipeline != null
            ? "The active render pipeline is the override render pipeline"
            : "The active render pipeline is the default render pipeline");
        var active = QualitySettings.ActiveRenderPipeline;
        Log.Info(active != null
            ? "The active render pipeline is defined by " + active
            : "The active render pipeline is the Built-in Render Pipeline");
    }

    public static void ForceGarbageCollection(string msg)
    {
        Log.Info("[GarbageCollector Info] ForceGarbageCollection " + msg);
        timeToNextGarbage = MathF.Min(timeToNextGarbage, 3f);
    }

    public static void ForceGarbageCollectionImmediate(string msg)
    {
        Log.Info("[GarbageCollector Info] ForceGarbageCollectionImmediate " + msg);
        timeToNextGarbage = 0f;
    }

    public void DidReceiveMemoryWarning(string msg)
    {
        Log.Info("");
        timeToNextGarbage = 0f;
        StartRoutine(MemoryCleanup());
    }

    static long HeapMB => GC.GetTotalMemory(false) / 1048576;

    IEnumerator MemoryCleanup()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, " Memory cleanup starting - GC Total memory {0} MB", HeapMB));
        yield return ReleaseUnusedAssets();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Log.Info(string.Format(CultureInfo.InvariantCulture, " Memory cleanup done - GC Total memory {0} MB", HeapMB));
    }

    /// <summary>Counts down once a second and collects when the count runs out. Nothing starts it by default.</summary>
    public IEnumerator CollectGarbage()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            timeToNextGarbage -= 1f;
            if (timeToNextGarbage > 0f) continue;
            Log.Info("[GarbageCollector Info] Collecting garbage...");
            double started = Clock.RealTimeSinceStartup;
            Log.Info("[GarbageCollector Info] Unloading Unused Assets at time: " + started.ToString(CultureInfo.InvariantCulture));
            yield return ReleaseUnusedAssets();
            Log.Info("[GarbageCollector Info] Completed Unloading assets, took: " +
                     (Clock.RealTimeSinceStartup - started).ToString(CultureInfo.InvariantCulture));
            timeToNextGarbage = timeBetweenGarbageCollections;
        }
    }

    // Loaded assets are shared through the resource cache by whoever still holds them; the managed
    // collector frees the rest, so releasing means letting the frame that dropped them finish first.
    static IEnumerator ReleaseUnusedAssets()
    {
        yield return null;
    }

    internal static void Reset()
    {
        QualityLevel = (int)QualityLevels.High;
        timeToNextGarbage = timeBetweenGarbageCollections;
        Device = null;
        QualitySettings.Reset();
    }
}

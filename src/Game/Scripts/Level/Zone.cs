using System.Text.Json.Serialization;
using Ospreyvale;
using Tinker;

/// <summary>A stretch of a world with its own difficulty (and so speed), time and layouts.</summary>
public sealed class Zone : DataAsset
{
    public enum DifficultyTypes
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
        Boost = 3,
        Tutorial = 4,
    }

    public const float EASY_SPEED = 12f;
    public const float MEDIUM_SPEED = 16f;
    public const float HARD_SPEED = 19f;
    public const float BOOST_SPEED = 20f;
    public const float TUTORIAL_SPEED = 12f;

    /// <summary>Seconds spent in the zone before the next one.</summary>
    public float zoneTime;
    /// <summary>Height at which queued boost layouts are laid.</summary>
    public float zoneHeight;
    public bool randomizeSegments = true;
    public DifficultyTypes difficulty;

    [JsonPropertyName("segments")] public string[] segmentPaths = [];
    [JsonIgnore] public LevelSegment[] segments = [];

    public float Speed => SpeedOf(difficulty);

    public static float SpeedOf(DifficultyTypes difficulty) => difficulty switch
    {
        DifficultyTypes.Easy => EASY_SPEED,
        DifficultyTypes.Medium => MEDIUM_SPEED,
        DifficultyTypes.Hard => HARD_SPEED,
        DifficultyTypes.Boost => BOOST_SPEED,
        _ => TUTORIAL_SPEED,
    };

    protected override void OnLoaded() => segments = LoadAll<LevelSegment>(segmentPaths, "Zone " + Name);

    /// <summary>Loads each path; a missing asset is logged and left out.</summary>
    internal static T[] LoadAll<T>(string[]? paths, string owner) where T : DataAsset
    {
        if (paths == null || paths.Length == 0) return [];
        var found = new List<T>(paths.Length);
        foreach (var path in paths)
        {
            var asset = string.IsNullOrEmpty(path) ? null : Resources.Load<T>(path);
            if (asset == null) OVLog.LogError(owner + ": no " + typeof(T).Name + " at '" + path + "'");
            else found.Add(asset);
        }
        return found.ToArray();
    }

    internal static T? LoadOne<T>(string? path, string owner) where T : DataAsset
    {
        if (string.IsNullOrEmpty(path)) return null;
        var asset = Resources.Load<T>(path);
        if (asset == null) OVLog.LogError(owner + ": no " + typeof(T).Name + " at '" + path + "'");
        return asset;
    }
}

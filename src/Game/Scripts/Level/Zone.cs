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

    protected override void OnLoaded() => segments = AssetRefs.Assets<LevelSegment>(segmentPaths, "Zone " + Name);
}

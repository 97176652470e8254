using System.Text.Json.Serialization;
using Tinker;

/// <summary>A whole world: the first-run tutorial, the zones driven in order, and the street layouts.</summary>
public sealed class WorldZone : DataAsset
{
    [JsonPropertyName("tutorialZone")] public string tutorialZonePath = "";
    [JsonPropertyName("zones")] public string[] zonePaths = [];
    [JsonPropertyName("streetSegments")] public string[] streetSegmentPaths = [];

    [JsonIgnore] public Zone? tutorialZone;
    [JsonIgnore] public Zone[] zones = [];
    [JsonIgnore] public LevelSegment[] streetSegments = [];

    protected override void OnLoaded()
    {
        tutorialZone = AssetRefs.Asset<Zone>(tutorialZonePath, "WorldZone " + Name);
        zones = AssetRefs.Assets<Zone>(zonePaths, "WorldZone " + Name);
        streetSegments = AssetRefs.Assets<LevelSegment>(streetSegmentPaths, "WorldZone " + Name);
    }

    /// <summary>A copy of this world whose only zone is the given one.</summary>
    public WorldZone WithOnlyZone(Zone zone) => new()
    {
        tutorialZone = tutorialZone,
        zones = [zone],
        streetSegments = streetSegments,
    };
}

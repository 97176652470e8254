using System.Text.Json.Serialization;
using LaneRacer.Templates;
using Tinker;

/// <summary>The kinds of mission, each fed by its own gameplay moment.</summary>
public static class Missions
{
    public enum MissionTypes
    {
        Distance = 0,
        DistanceOnRaisedGround = 1,
        DriveOverBuses = 2,
        DriveOverVans = 3,
        DriveOverSeeSaws = 4,
        DuckUnderObstacles = 5,
        JumpOverScooters = 6,
        Collect = 7,
        Blank = 8,
        Score = 9,
        JumpThroughHoops = 10,
        DriveThroughCarWash = 11,
    }
}

/// <summary>
/// One mission: reach a target of some kind, within one run or across runs. The authored missions are never
/// played on; the manager plays on copies, so progress never touches the content.
/// </summary>
public sealed class Mission : DataAsset
{
    /// <summary>The name of one of the game's icons ("Stud", "Star"...).</summary>
    [JsonPropertyName("icon")] public string iconName = "";
    [JsonIgnore] public Sprite? icon;
    public Missions.MissionTypes missionType = Missions.MissionTypes.Collect;
    public Collectable.CollectableTypes collectType;
    public bool accumulative;
    public int target = 1;
    public string description = "";
    [JsonIgnore] public float totalProgress;

    [JsonIgnore] public Sprite? Icon => icon ??= Enum.TryParse<LaneRacer.Templates.Icon>(iconName, out var i) ? IconArt.Get(i) : null;
    [JsonIgnore] public Missions.MissionTypes ChallengeType => missionType;
    [JsonIgnore] public Collectable.CollectableTypes CollectType => collectType;
    [JsonIgnore] public bool Accumulative => accumulative;
    [JsonIgnore] public int Target => target;
    /// <summary>The progress as a whole number, as shown and saved.</summary>
    [JsonIgnore] public int Progress => (int)totalProgress;

    public Mission Copy()
    {
        var copy = (Mission)MemberwiseClone();
        copy.totalProgress = 0f;
        return copy;
    }

    public bool IsComplete() => target > 0 && totalProgress >= target;

    /// <summary>Takes a saved progress: clamped to the target, and a one-run mission not done starts again from 0.</summary>
    public void LoadSaved(int saved)
    {
        SetProgress(saved);
        if (!accumulative && !IsComplete()) totalProgress = 0f;
    }

    /// <summary>Only progress that lasts is saved: a mission done, or one that carries over between runs.</summary>
    [JsonIgnore] public bool WorthSaving => accumulative || IsComplete();

    public void SetProgress(float progress) => totalProgress = MathF.Min(progress, target);

    public bool IsSimilar(Mission? other) =>
        other != null && (missionType == Missions.MissionTypes.Collect && other.missionType == Missions.MissionTypes.Collect
            ? collectType == other.collectType
            : missionType == other.missionType);

    public bool IsSimilar(Mission?[]? others)
    {
        if (others == null) return false;
        foreach (var other in others)
            if (IsSimilar(other)) return true;
        return false;
    }

    /// <summary>Adds progress unless complete; true when this addition completed it.</summary>
    public bool IncrimentProgress(float amount)
    {
        if (IsComplete()) return false;
        SetProgress(totalProgress + amount);
        return IsComplete();
    }

    /// <summary>A run-only mission starts each run from nothing.</summary>
    public void GameStart()
    {
        if (!accumulative) totalProgress = 0f;
    }

    public bool CheckIfCloseEnoughToSpawnDistanceMarker(int distanceFromTarget) => totalProgress > target - distanceFromTarget;
}

/// <summary>Three missions and the studs for finishing them as a player level.</summary>
public sealed class MissionSet
{
    public int currencyReward;
    public Mission? mission1;
    public Mission? mission2;
    public Mission? mission3;

    /// <summary>Fresh copies of the three missions, in order.</summary>
    public Mission[] CopyMissions(Mission blank) => [(mission1 ?? blank).Copy(), (mission2 ?? blank).Copy(), (mission3 ?? blank).Copy()];

    public bool IsComplete() =>
        mission1?.IsComplete() == true && mission2?.IsComplete() == true && mission3?.IsComplete() == true;
}

/// <summary>The authored mission tables: one set per player level, one per character unlock, and the random pool.</summary>
public sealed class MissionTables : DataAsset
{
    public const string PATH = "Data/Missions";

    public MissionSet[] playerLevels = [];
    public MissionSet[] characterLevels = [];
    public Mission? defaultCharacterMission;
    public Mission[] randomMissions = [];
    public Mission? blankMission;

    protected override void OnLoaded()
    {
        blankMission ??= new Mission { missionType = Missions.MissionTypes.Blank, target = 0 };
        randomMissions = randomMissions.Where(m => m != null).ToArray();
    }

    public static MissionTables? Load()
    {
        LaneRacer.ContentJson.Register();
        return Resources.Load<MissionTables>(PATH);
    }
}

using Tinker;

/// <summary>What the trigger volumes ask of the in-race tutorial and the missions.</summary>
public interface ITriggerTargets
{
    /// <summary>Shows the in-race swipe prompt for a direction.</summary>
    void ShowSwipe(InputManager.SwipeDirections direction);

    /// <summary>Takes the swipe prompt away.</summary>
    void HideSwipe();

    /// <summary>Adds progress to the missions of a type, by the type's name.</summary>
    void RecordMissionProgress(string missionType, int amount);
}

/// <summary>
/// Where the trigger volumes reach the in-race tutorial and the missions. Until the tutorial is in the game the
/// stand-in only notes in the log what it was asked to show; mission progress goes to the missions.
/// </summary>
public static class TriggerTargets
{
    public static ITriggerTargets Current { get; set; } = new LoggedTriggerTargets();

    internal static void Reset() => Current = new LoggedTriggerTargets();
}

public sealed class LoggedTriggerTargets : ITriggerTargets
{
    public void ShowSwipe(InputManager.SwipeDirections direction) => Log.Info("In-race tutorial: swipe " + direction);

    public void HideSwipe() => Log.Info("In-race tutorial: prompt hidden");

    public void RecordMissionProgress(string missionType, int amount) => MissionManager.Instance?.RecordProgressByName(missionType, amount);
}

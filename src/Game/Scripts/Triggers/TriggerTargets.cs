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

/// <summary>Where the trigger volumes reach the in-race tutorial and the missions; tests may put their own here.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2320)]
public static class TriggerTargets
{
    public static ITriggerTargets Current { get; set; } = new GameTriggerTargets();

    internal static void Reset() => Current = new GameTriggerTargets();
}

using System.Numerics;
using Game.Tests.Support;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;

namespace Game.Tests.TrackItems;

/// <summary>
/// The "Main" scene booted headless with a run under way, the first-run tutorial done and the level layer
/// pushed far ahead, so only the items a test lays come at the car (which stays in the middle lane).
/// </summary>
sealed class ItemRun : MainSceneRun
{
    public readonly RecordingTargets Targets = new();

    public ItemRun() : base(new MainSceneOptions { ClearLevel = true }) => TriggerTargets.Current = Targets;

    /// <summary>A layout made in code from templates at positions on it.</summary>
    public static LevelSegment Layout(float length, params (string Template, Vector3 Position)[] items)
    {
        var layout = new LevelSegment { segmentLength = length };
        foreach (var (template, position) in items)
            layout.items.Add(new LevelSegment.ItemDetails { poolableItem = TemplateRegistry.Find(template), position = position });
        layout.Prepare("Fixture");
        return layout;
    }

    /// <summary>Lays the layout <paramref name="distance"/> ahead on the track, which carries it to the car and recycles it.</summary>
    public Segment Lay(LevelSegment layout, float distance)
    {
        var segment = layout.SpawnSegment(distance, 0f);
        Track.currentSegments.Add(segment);
        return segment;
    }

    /// <summary>One item of a template laid ahead of the car.</summary>
    public T LayOne<T>(string template, Vector3 position, float distance = 15f) where T : class
    {
        var segment = Lay(Layout(position.Z + 5f, (template, position)), distance);
        var item = segment.items.Single();
        return item.GetComponent<T>() ?? item.GetComponentInChildren<T>(true)!;
    }

    /// <summary>Runs until the segment has passed behind the car and gone back to the pool.</summary>
    public void UntilRecycled(Segment segment) =>
        Until(() => !Track.currentSegments.Contains(segment), 20f, "the segment is recycled behind the car");

    public void Until(Func<bool> condition, float maxSeconds, string what) =>
        Assert.True(Host.RunUntil(condition, (int)MathF.Ceiling(maxSeconds * 60f)), what);

    public void Seconds(float s) => Host.RunSeconds(s);

}

/// <summary>Notes what the trigger volumes asked of the tutorial and the missions.</summary>
sealed class RecordingTargets : ITriggerTargets
{
    public readonly List<string> Calls = new();
    public void ShowSwipe(InputManager.SwipeDirections direction) => Calls.Add("Show " + direction);
    public void HideSwipe() => Calls.Add("Hide");
    public void RecordMissionProgress(string missionType, int amount) => Calls.Add("Mission " + missionType + " " + amount);
}

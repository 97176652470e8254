/// <summary>Places seasonal pickups, but only while an event is on; no event is on in this version.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2330)]
public class EventCollectableSpawner : CollectableSpawner
{
    public static bool EventCollectablesEnabled;

    public override void SpawnItem()
    {
        if (EventCollectablesEnabled) base.SpawnItem();
    }

    internal static void Reset() => EventCollectablesEnabled = false;
}

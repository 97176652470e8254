using Tinker;

/// <summary>Brings something out of the pool as the car passes, on the car or on the volume.</summary>
public class ObjectSpawnTrigger : Trigger
{
    public ObjectTemplate? itemToSpawn;
    /// <summary>On: every entry of the car spawns. Off: the first one only.</summary>
    public bool unlimitedTriggers;
    /// <summary>Spawn under the car rather than under the volume.</summary>
    public bool parentToCharacter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggered || !IsCar(other)) return;
        if (!unlimitedTriggers) triggered = true;
        ObjectPool.LoadPrefab(itemToSpawn, parentToCharacter ? other.Transform : Transform);
    }
}

using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>
/// Places one pickup drawn from its templates each time its segment is laid, and gives it back with the
/// segment unless the car collected it first.
/// </summary>
public class CollectableSpawner : PoolableEvents
{
    public ObjectTemplate?[] collectablePrefabs = [];
    /// <summary>Chance, from 0 to 1, that a pickup is placed at all.</summary>
    public float chance = 1f;
    /// <summary>Where the segment editor draws the spawner.</summary>
    public Vector3 drawOffset;
    public Collectable? spawned;

    public ObjectTemplate?[] Prefabs => collectablePrefabs;

    protected override void OnEnable()
    {
        if (!World.Live(spawned) && Rng.Value <= chance) SpawnItem();
    }

    public virtual void SpawnItem()
    {
        if (collectablePrefabs.Length == 0) return;
        Place(collectablePrefabs.RandomItem());
    }

    /// <summary>Returns any pickup placed before, then places one from the template under the spawner.</summary>
    protected void Place(ObjectTemplate? template)
    {
        OnPooled();
        var item = ObjectPool.LoadPrefab(template, Transform);
        if (item == null) return;
        if (item is not Collectable pickup)
        {
            OVLog.LogError("CollectableSpawner::SpawnItem - Caught Exception on " + Name);
            OVLog.LogError("The template " + template!.Path + " is not a pickup (" + item.GetType().Name + ")");
            item.Pool();
            return;
        }
        spawned = pickup;
        pickup.spawner = this;
    }

    public override void OnPooled()
    {
        var placed = spawned;
        spawned = null;
        if (World.Live(placed) && !placed!.isPooled) placed.Pool();
    }

    /// <summary>The pickup is no longer the spawner's: pooling the segment leaves it alone.</summary>
    public void OnCollectableCollected() => spawned = null;

    public bool ShouldSpawn() => Rng.Value <= chance;
}

/// <summary>Places the current character's own pickup, when the character has one.</summary>
public class CharacterCollectableSpawner : CollectableSpawner
{
    public override void SpawnItem()
    {
        var template = CharacterManager.CurrentCharacter?.characterCollectable;
        if (template != null) Place(template);
    }
}

/// <summary>Places one letter of the name, always the same one: its first template.</summary>
public class PalloryLetterSpawner : CollectableSpawner
{
    public override void SpawnItem()
    {
        if (collectablePrefabs.Length > 0) Place(collectablePrefabs[0]);
    }
}

/// <summary>Marks a row of studs laid out with the segment editor; it does nothing in a run.</summary>
public class CoinLine : Component { }

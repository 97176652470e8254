using System.Numerics;
using Tinker;

/// <summary>
/// Lays a row of pooled items along z each time its segment item is laid: a line of studs, a queue of cones.
/// </summary>
public class ItemRepeater : PoolableEvents
{
    public ObjectTemplate?[] poolablePrefabs = [];
    /// <summary>Chance, from 0 to 1, that the row is laid at all.</summary>
    public float chance = 1f;
    public int repeatCount = 1;
    public float spacing = Constants.SegmentLayout.COIN_SPACING_GROUND;
    public Vector3 offset;
    /// <summary>Largest random turn about the vertical axis, in degrees.</summary>
    public float randomRotation;
    public readonly List<Poolable> created = new();

    float[] zPositions = [];

    public ObjectTemplate?[] Prefabs => poolablePrefabs;
    public int RepeatCount => repeatCount;

    protected override void OnEnable()
    {
        if (Rng.Value <= chance) Lay();
        else Clear();
    }

    public override void OnPooled() => Clear();

    void Lay()
    {
        Clear();
        if (poolablePrefabs.Length == 0) return;
        for (int i = 0; i < repeatCount; i++)
        {
            var template = poolablePrefabs[Rng.Range(0, poolablePrefabs.Length)];
            if (template == null) continue;
            var position = new Vector3(offset.X, offset.Y, spacing * i + offset.Z);
            float angle = Rng.Range(-randomRotation, randomRotation) * (MathF.PI / 180f);
            var item = ObjectPool.LoadPrefab(template, Transform, position, Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            if (item != null) created.Add(item);
        }
    }

    void Clear()
    {
        for (int i = 0; i < created.Count; i++)
        {
            var item = created[i];
            // A collected item has gone back to the pool on its own and may already sit elsewhere.
            if (World.Live(item) && !item.isPooled && item.Transform.Parent == Transform) item.Pool();
        }
        created.Clear();
    }

    /// <summary>The world z of every slot of the row. The array is reused between calls.</summary>
    public float[] GetZPositions()
    {
        if (zPositions.Length != repeatCount) zPositions = new float[Math.Max(0, repeatCount)];
        float z = Transform.Position.Z;
        for (int i = 0; i < zPositions.Length; i++) zPositions[i] = spacing * i + offset.Z + z;
        return zPositions;
    }

    /// <summary>Makes sure of a box collider that covers the whole row.</summary>
    public BoxCollider ConfigureBoxCollider()
    {
        var box = GetComponent<BoxCollider>() ?? Owner.AddComponent<BoxCollider>();
        float depth = spacing * repeatCount;
        box.Size = new Vector3(box.Size.X, box.Size.Y, depth);
        box.Center = new Vector3(box.Center.X, box.Center.Y, depth * 0.5f);
        return box;
    }
}

using System.Numerics;
using System.Text.Json.Serialization;
using Ospreyvale;
using Tinker;

/// <summary>An authored layout of track items: what lies where along one stretch, and how long it is.</summary>
public sealed class LevelSegment : DataAsset
{
    public sealed class ItemDetails
    {
        /// <summary>Resource path of the pooled item's template.</summary>
        [JsonPropertyName("poolableItem")] public string poolableItemPath = "";
        [JsonIgnore] public ObjectTemplate? poolableItem;
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public Vector3 scale = Vector3.One;
    }

    public List<ItemDetails> items = new();
    public float segmentLength;

    [JsonIgnore] internal string ParentName { get; private set; } = "_Parent";

    /// <summary>The name shown in logs and on containers; the asset's file name once loaded.</summary>
    [JsonIgnore] public string LayoutName { get; private set; } = "";

    protected override void OnLoaded() => Prepare(Name);

    /// <summary>Resolves the item templates by path; layouts made in code call it themselves.</summary>
    internal void Prepare(string name)
    {
        LayoutName = name;
        ParentName = name + "_Parent";
        foreach (var item in items)
        {
            // A quaternion left out or zeroed in the file means "not turned".
            item.rotation = item.rotation.LengthSquared() < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(item.rotation);
            if (string.IsNullOrEmpty(item.poolableItemPath)) continue;
            item.poolableItem = Resources.Load<ObjectTemplate>(item.poolableItemPath);
            if (item.poolableItem == null) OVLog.LogError("LevelSegment " + name + ": no template at '" + item.poolableItemPath + "'");
        }
    }

    /// <summary>Lays the layout with its start at z = <paramref name="spawnDistance"/> and height <paramref name="spawnHeight"/>.</summary>
    public Segment SpawnSegment(float spawnDistance, float spawnHeight) => SpawnSegment(spawnDistance, spawnHeight, null);

    internal Segment SpawnSegment(float spawnDistance, float spawnHeight, SegmentShelf? shelf)
    {
        Segment segment;
        if (shelf != null)
        {
            segment = shelf.Take(ParentName);
        }
        else
        {
            var made = new SceneObject(ParentName);
            made.SetActive(false);
            segment = new Segment(0f, made.Transform);
        }
        var container = segment.SegmentParent!;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.poolableItem == null)
            {
                OVLog.LogError("Missing prefab in " + LayoutName + ". Skipping");
                continue;
            }
            var instance = ObjectPool.LoadPrefab(item.poolableItem, container, item.position, item.scale, item.rotation);
            if (instance != null) segment.items.Add(instance);
        }
        container.LocalPosition = new Vector3(0f, spawnHeight, spawnDistance);
        container.Owner.SetActive(true);
        segment.Length = segmentLength;
        return segment;
    }
}

using System.Collections;
using Tinker;

/// <summary>Fills the pools ahead of play while the loading scene is still on screen.</summary>
public class ObjectPoolWarmer : Ospreyvale.Singleton<ObjectPoolWarmer>
{
    /// <summary>How many instances of one template to make ahead of need.</summary>
    public sealed class PrewarmedObject
    {
        public ObjectTemplate? pooledObject;
        public int prewarmCount;
    }

    // Entries between two waits; building more at once would stall the loading animation.
    const int EntriesPerFrame = 10;

    public PrewarmedObject?[] objectsToWarm = [];
    public PrewarmedObject?[] levelObjectsToWarm = [];
    public PrewarmedObject?[] characterObjectsToWarm = [];

    /// <summary>Prewarms the three lists in order, waiting a frame after the 1st, 11th, 21st... entry.</summary>
    public IEnumerator PrewarmObjects()
    {
        int entry = 0;
        foreach (var list in new[] { objectsToWarm, levelObjectsToWarm, characterObjectsToWarm })
        {
            foreach (var item in list)
            {
                if (item != null) ObjectPool.PrewarmItem(item.pooledObject, item.prewarmCount);
                if (entry++ % EntriesPerFrame == 0) yield return null;
            }
        }
    }
}

using System.Numerics;
using Tinker;

namespace Ospreyvale;

/// <summary>The studio's extension operations. Random draws use the engine's global generator.</summary>
public static class OVExtensions
{
    /// <summary>Destroys every direct child at the end of the frame, last child first.</summary>
    public static void ClearChildren(this Transform node)
    {
        for (int i = node.ChildCount - 1; i >= 0; i--) World.Destroy(node.GetChild(i).Owner);
    }

    public static float AngleRadians(this Vector2 vector) => MathF.Atan2(vector.Y, vector.X);

    public static float Angle(this Vector2 vector) => MathF.Atan2(vector.Y, vector.X) * 57.29578f;

    public static T RandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot select a random item from an empty list");
        return list[Rng.Range(0, list.Count)];
    }

    public static T RemoveLast<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot remove the last item of an empty list");
        int last = list.Count - 1;
        var item = list[last];
        list.RemoveAt(last);
        return item;
    }

    /// <summary>Shuffles in place: every order is equally likely.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static TValue? GetOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey key) =>
        map.TryGetValue(key, out var value) ? value : default;

    /// <summary>The value under the key; when absent, a new one is stored under it first.</summary>
    public static TValue GetOrInsertNew<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey key) where TValue : new()
    {
        if (map.TryGetValue(key, out var value)) return value;
        value = new TValue();
        map[key] = value;
        return value;
    }

    public static bool Remove<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey key, out TValue? value)
    {
        if (map.TryGetValue(key, out var found))
        {
            value = found;
            return map.Remove(key);
        }
        value = default;
        return false;
    }

    /// <summary>Adds the pairs of <paramref name="from"/> in order; a key already present is replaced or kept.</summary>
    public static void AddCollection<TKey, TValue>(this IDictionary<TKey, TValue> to, IEnumerable<KeyValuePair<TKey, TValue>>? from, bool overwriteExisting)
    {
        if (from == null) return;
        foreach (var pair in from)
        {
            if (to.ContainsKey(pair.Key))
            {
                if (overwriteExisting) to[pair.Key] = pair.Value;
            }
            else
            {
                to.Add(pair.Key, pair.Value);
            }
        }
    }
}

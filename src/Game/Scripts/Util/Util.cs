using System.Globalization;
using Tinker;

/// <summary>Small game-wide helpers for colours, hierarchies and list look-ups.</summary>
public static class Util
{
    public static void SetAlpha(Image? target, float alpha)
    {
        if (target == null) return;
        target.Colour = target.Colour.WithAlpha(alpha);
    }

    public static void SetAlpha(Label? target, float alpha)
    {
        if (target == null) return;
        target.Colour = target.Colour.WithAlpha(alpha);
    }

    /// <summary>"#RRGGBB" in upper-case hexadecimal; alpha is not written.</summary>
    public static string ColorToHTML(Color color) =>
        "#" + ToByte(color.R).ToString("X2", CultureInfo.InvariantCulture)
            + ToByte(color.G).ToString("X2", CultureInfo.InvariantCulture)
            + ToByte(color.B).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>0..1 to 0..255, clamped and truncated.</summary>
    public static byte ToByte(float f) => float.IsNaN(f) ? (byte)0 : (byte)(int)(Math.Clamp(f, 0f, 1f) * 255f);

    public static void SetLayerRecursively(SceneObject? target, int layer)
    {
        if (target == null) return;
        target.Layer = layer;
        var t = target.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerRecursively(t.GetChild(i).Owner, layer);
    }

    /// <summary>The node and all its descendants in post-order: each child's subtree first, the node last.</summary>
    public static List<Transform> GetChildrenRecursively(Transform? node)
    {
        var result = new List<Transform>();
        if (node != null) CollectPostOrder(node, result);
        return result;
    }

    static void CollectPostOrder(Transform node, List<Transform> result)
    {
        for (int i = 0; i < node.ChildCount; i++) CollectPostOrder(node.GetChild(i), result);
        result.Add(node);
    }

    /// <summary>
    /// Destroys every descendant of the node at the end of the frame, except those in <paramref name="ignore"/>;
    /// an ignored one still goes when an ancestor of it is destroyed.
    /// </summary>
    public static void ClearChildren(Transform? node, ICollection<Transform>? ignore = null)
    {
        foreach (var entry in GetChildrenRecursively(node))
        {
            if (entry == node || entry.Owner.IsDestroyed) continue;
            if (ignore != null && ignore.Contains(entry)) continue;
            World.Destroy(entry.Owner);
        }
    }

    public static bool ContainsIgnoreCase(string? text, string? value, StringComparison comparison) =>
        text != null && value != null && text.Contains(value, comparison);

    /// <summary>The index of the first non-null element equal to the item, else <paramref name="defaultIndex"/>.</summary>
    public static int GetItemIndex<T>(IList<T>? list, T item, int defaultIndex = -1, bool warnWhenNotFound = false)
    {
        if (list == null) return defaultIndex;
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (element != null && comparer.Equals(element, item)) return i;
        }
        // The game is always running here: there is no editor mode to stay quiet in.
        if (warnWhenNotFound) Log.Error("Item not found!");
        return defaultIndex;
    }
}

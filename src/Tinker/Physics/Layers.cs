namespace Tinker;

/// <summary>The names of the 32 object layers. Unnamed layers have the empty name.</summary>
[ResetsStaticState(nameof(Reset), Order = 410)]
public static class Layers
{
    public const int Count = 32;

    static readonly string[] names = new string[Count];

    static Layers()
    {
        SetDefaults();
    }

    public static void SetName(int index, string name)
    {
        if (index is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(index), "Layers run from 0 to 31.");
        names[index] = name ?? "";
    }

    /// <summary>The layer's name, or "" when it has none or the index is out of range.</summary>
    public static string GetName(int index) => index is >= 0 and < Count ? names[index] : "";

    /// <summary>The lowest layer with this name, or -1.</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    internal static void Reset() => SetDefaults();

    static void SetDefaults()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }
}

/// <summary>A set of layers as a bit mask (bit n is layer n); converts to and from int.</summary>
public readonly record struct LayerMask(int Value)
{
    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = Layers.IndexOf(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name) => Layers.IndexOf(name);

    public static string LayerToName(int layer) => Layers.GetName(layer);
}

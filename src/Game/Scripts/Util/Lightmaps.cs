using System.Numerics;
using System.Runtime.CompilerServices;
using Tinker;

/// <summary>
/// The scene's list of baked lightmaps and which one each renderer samples, with its scale and
/// offset (scale x, scale y, offset x, offset y) into it. A renderer without one samples index −1.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2310)]
public static class Lightmaps
{
    public readonly record struct Binding(int Index, Vector4 ScaleOffset);

    static Texture[] sceneLightmaps = [];
    static readonly ConditionalWeakTable<MeshRenderer, StrongBox<Binding>> bindings = new();

    public static Texture[] SceneLightmaps
    {
        get => sceneLightmaps;
        set => sceneLightmaps = value ?? [];
    }

    public static void Assign(MeshRenderer renderer, int index, Vector4 scaleOffset) =>
        bindings.GetOrCreateValue(renderer).Value = new Binding(index, scaleOffset);

    public static Binding Of(MeshRenderer renderer) =>
        bindings.TryGetValue(renderer, out var box) ? box.Value : new Binding(-1, new Vector4(1f, 1f, 0f, 0f));

    internal static void Reset()
    {
        sceneLightmaps = [];
        bindings.Clear();
    }
}

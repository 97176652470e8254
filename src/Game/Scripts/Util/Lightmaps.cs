using System.Numerics;
using Tinker;

/// <summary>
/// The scene's list of baked lightmaps and which one each renderer samples, with its scale and
/// offset (scale x, scale y, offset x, offset y) into it. A renderer without one samples index −1.
/// </summary>
public static class Lightmaps
{
    public readonly record struct Binding(int Index, Vector4 ScaleOffset);

    public static Texture[] SceneLightmaps
    {
        get => RenderSettings.Lightmaps;
        set => RenderSettings.Lightmaps = value;
    }

    public static void Assign(MeshRenderer renderer, int index, Vector4 scaleOffset)
    {
        renderer.LightmapIndex = index;
        renderer.LightmapScaleOffset = scaleOffset;
    }

    public static Binding Of(MeshRenderer renderer) => new(renderer.LightmapIndex, renderer.LightmapScaleOffset);
}

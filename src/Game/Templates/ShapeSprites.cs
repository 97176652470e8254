using Tinker;

namespace LaneRacer.Templates;

/// <summary>The white shapes that screens tint: rounded surfaces for cards and buttons.</summary>
public static class ShapeSprites
{
    /// <summary>A white rounded rectangle with sliced borders.</summary>
    public static Sprite? Rounded => IconArt.Panel;
}

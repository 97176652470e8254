/// <summary>Render and physics layer numbers, and the one culling mask the cameras share.</summary>
public static class LayerNames
{
    /// <summary>Every used layer except UI (5), player (11) and 3D UI (16).</summary>
    public const int NO_PLAYER =
        1 << 0 | 1 << 1 | 1 << 2 | 1 << 4 | 1 << 8 | 1 << 9 | 1 << 10 | 1 << 12 | 1 << 13 | 1 << 14 | 1 << 15 | 1 << 17;

    /// <summary>Everything not put elsewhere, and the marks under traffic that the car's challenge checks look for.</summary>
    public const int DEFAULT = 0;

    /// <summary>The car, its wheels and topper, and the character.</summary>
    public const int PLAYER = 11;
    public const int UI = 5;
    /// <summary>3D objects shown inside UI, such as the customisation preview car.</summary>
    public const int UI_3D = 16;
    /// <summary>Objects rendered to a texture.</summary>
    public const int RENDER = 17;
    public const int OBSTACLE = 9;
    public const int PLATFORM = 8;
}

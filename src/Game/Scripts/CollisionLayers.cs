using Tinker;

/// <summary>
/// Names the collision layers by which the car tells what it touched: obstacles, obstacle tops and drivable
/// platforms. The car's ground casts and contact rules look the layers up by these names.
/// </summary>
public static class CollisionLayers
{
    /// <summary>Objects that crash the car at any touch, such as the top of a bus the car cannot drive on.</summary>
    public const int OBSTACLE_TOP = 10;

    public static void Register()
    {
        Layers.SetName(LayerNames.PLATFORM, Constants.Layers.PLATFORM);
        Layers.SetName(LayerNames.OBSTACLE, Constants.Layers.OBSTACLE);
        Layers.SetName(OBSTACLE_TOP, Constants.Layers.OBSTACLE_TOP);
        Layers.SetName(LayerNames.PLAYER, "Player");
    }
}

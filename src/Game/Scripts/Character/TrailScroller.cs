using System.Numerics;
using Tinker;

/// <summary>
/// The car never moves forward (the road comes to it), so a trail recorded where the car is would pile up on
/// one spot. Its recorded points are carried back with the road every frame instead, so the ribbon streams
/// behind the car, whatever the car's pitch or roll does to the object that records it.
/// </summary>
/// <remarks>Runs before the trail records and rebuilds in its late update.</remarks>
[UpdateOrder(TrailOrder)]
public sealed class TrailScroller : Component
{
    const int TrailOrder = 1100;

    TrailRenderer? trail;

    protected override void OnCreate() => trail = GetComponent<TrailRenderer>();

    protected override void OnUpdate()
    {
        float distance = RoadMotion.FrameDistance;
        if (distance != 0f) trail?.Shift(new Vector3(0f, 0f, -distance));
    }
}

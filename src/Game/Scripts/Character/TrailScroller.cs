using System.Numerics;
using Tinker;

/// <summary>
/// The car never moves forward (the road comes to it), so a trail recorded where the car is would pile up
/// on one spot. This records the trail in a frame that travels with the road: before the trail takes its
/// point the object is moved ahead by the distance driven, and once the trail has rebuilt its ribbon the
/// object is put back, so the ribbon is drawn streaming behind the car.
/// </summary>
/// <remarks>Runs after the effects' own late update, which is where the trail rebuilds.</remarks>
[UpdateOrder(TrailOrder)]
public sealed class TrailScroller : Component
{
    const int TrailOrder = 1100;

    float travelled;
    Vector3 restLocal;
    bool shifted;

    protected override void OnEnable() => travelled = 0f;

    // Update runs before every late update, so the trail sees the shifted position.
    protected override void OnUpdate()
    {
        travelled += RoadMotion.FrameDistance;
        restLocal = Transform.LocalPosition;
        Transform.Position += new Vector3(0f, 0f, travelled);
        shifted = true;
    }

    protected override void OnLateUpdate()
    {
        if (!shifted) return;
        Transform.LocalPosition = restLocal;
        shifted = false;
    }
}

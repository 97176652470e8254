using System.Numerics;
using Tinker;

/// <summary>The companion robot: once collected it climbs onto the car and rides along until its collection completes.</summary>
public class KlempCollectable : Collectable
{
    public override void OnCollect()
    {
        bool first = !collected;
        base.OnCollect();
        // Still riding only while the collect animation runs; a robot that completed at once is back in its pool.
        if (first && collected && CarController.HasInstance) Transform.SetParent(CarController.Instance!.Transform, true);
    }

    // Replaces the base step: it slides onto the car instead of being pulled or following sideways.
    protected override void OnUpdate()
    {
        if (!collected) return;
        Transform.LocalPosition -= Transform.LocalPosition * PullShare;
    }

    public override void OnPooled()
    {
        collected = false;
        base.OnPooled();
    }
}

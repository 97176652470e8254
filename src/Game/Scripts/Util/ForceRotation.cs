using System.Numerics;
using Tinker;

/// <summary>Holds an object at a fixed world rotation, whatever its parent does.</summary>
[UpdateOrder(int.MaxValue)]
public sealed class ForceRotation : Component
{
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;

    protected override void OnLateUpdate() => Transform.Rotation = Transform.FromEuler(rotation);
}

using System.Numerics;
using Tinker;

/// <summary>Turns its object about its own vertical axis, like a propeller on a cap.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 360f;

    float angle;

    protected override void OnUpdate()
    {
        angle = (angle + degreesPerSecond * Clock.Delta) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }
}

using System.Numerics;
using Tinker;

/// <summary>Keeps an object pointing straight down (a shadow or a marker under a jumping car).</summary>
public sealed class PointDown : Component
{
    static readonly Quaternion Down = Transform.FromEuler(new Vector3(90f, 0f, 0f));

    protected override void OnUpdate() => Transform.Rotation = Down;
}

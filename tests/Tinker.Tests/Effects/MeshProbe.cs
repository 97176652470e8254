using System.Numerics;

namespace Tinker.Tests.Effects;

/// <summary>Reads back what an effect's mesh would draw, in world space.</summary>
static class MeshProbe
{
    public readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C)
    {
        /// <summary>The face normal of a counter-clockwise front, as the mesh builder's faces have it.</summary>
        public Vector3 Facing => Vector3.Normalize(Vector3.Cross(B - A, C - A));
        public Vector3 Centre => (A + B + C) / 3f;
    }

    /// <summary>Triangles with some area; the collapsed spare slots of a warm buffer are left out.</summary>
    public static List<Triangle> Drawn(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh!;
        var world = renderer.Transform.LocalToWorld;
        var list = new List<Triangle>();
        var ix = mesh.Indices;
        for (int i = 0; i < ix.Length; i += 3)
        {
            var a = Vector3.Transform(mesh.Positions[ix[i]], world);
            var b = Vector3.Transform(mesh.Positions[ix[i + 1]], world);
            var c = Vector3.Transform(mesh.Positions[ix[i + 2]], world);
            if (Vector3.Cross(b - a, c - a).LengthSquared() > 1e-12f) list.Add(new Triangle(a, b, c));
        }
        return list;
    }

    public static SceneObject MainCamera(Vector3 position, Vector3 lookAt)
    {
        var o = new SceneObject("camera") { Tag = "MainCamera" };
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        o.AddComponent<Camera>();
        return o;
    }
}

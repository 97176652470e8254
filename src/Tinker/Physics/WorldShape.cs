using System.Numerics;

namespace Tinker;

/// <summary>
/// A collider's shape in world space as of the last sync: an oriented box or a sphere, plus its world bounds.
/// </summary>
internal struct WorldShape
{
    public bool IsSphere;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;
    public Vector3 Min, Max;

    /// <summary>True when the box's axes are the world axes (in any order and sign): it equals its bounds.</summary>
    public bool Aligned;

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        var s = new WorldShape
        {
            Center = center,
            AxisX = axisX,
            AxisY = axisY,
            AxisZ = axisZ,
            Half = Vector3.Abs(half),
        };
        s.Aligned = IsWorldAxis(axisX) && IsWorldAxis(axisY) && IsWorldAxis(axisZ);
        var extent = Vector3.Abs(axisX) * s.Half.X + Vector3.Abs(axisY) * s.Half.Y + Vector3.Abs(axisZ) * s.Half.Z;
        s.Min = center - extent;
        s.Max = center + extent;
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        return new WorldShape
        {
            IsSphere = true,
            Center = center,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            Radius = radius,
            Min = center - new Vector3(radius),
            Max = center + new Vector3(radius),
        };
    }

    /// <summary>A box of a local size around a local centre, placed by a local-to-world matrix.</summary>
    public static WorldShape FromMatrix(in Matrix4x4 m, Vector3 localCenter, Vector3 size)
    {
        var x = Axis(new Vector3(m.M11, m.M12, m.M13), Vector3.UnitX, out float sx);
        var y = Axis(new Vector3(m.M21, m.M22, m.M23), Vector3.UnitY, out float sy);
        var z = Axis(new Vector3(m.M31, m.M32, m.M33), Vector3.UnitZ, out float sz);
        var half = Vector3.Abs(size) * 0.5f * new Vector3(sx, sy, sz);
        return Box(Vector3.Transform(localCenter, m), x, y, z, half);
    }

    /// <summary>A box oriented by a rotation.</summary>
    public static WorldShape FromRotation(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation));
        return Box(center,
            Axis(new Vector3(m.M11, m.M12, m.M13), Vector3.UnitX, out _),
            Axis(new Vector3(m.M21, m.M22, m.M23), Vector3.UnitY, out _),
            Axis(new Vector3(m.M31, m.M32, m.M33), Vector3.UnitZ, out _),
            halfExtents);
    }

    /// <summary>Largest axis scale of a matrix, for sphere radii.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }

    public readonly Vector3 AxisAt(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float HalfAt(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>Half the length of this shape's shadow on a unit axis.</summary>
    public readonly float ProjectedRadius(Vector3 axis) => IsSphere
        ? Radius
        : MathF.Abs(Vector3.Dot(AxisX, axis)) * Half.X + MathF.Abs(Vector3.Dot(AxisY, axis)) * Half.Y +
          MathF.Abs(Vector3.Dot(AxisZ, axis)) * Half.Z;

    /// <summary>The point of the shape nearest to p (p itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (IsSphere)
        {
            var d = p - Center;
            float len = d.Length();
            return len <= Radius ? p : Center + d * (Radius / len);
        }
        var local = p - Center;
        return Center +
               AxisX * Math.Clamp(Vector3.Dot(local, AxisX), -Half.X, Half.X) +
               AxisY * Math.Clamp(Vector3.Dot(local, AxisY), -Half.Y, Half.Y) +
               AxisZ * Math.Clamp(Vector3.Dot(local, AxisZ), -Half.Z, Half.Z);
    }

    public readonly bool BoundsOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;

    public readonly WorldShape Moved(Vector3 delta)
    {
        var s = this;
        s.Center += delta;
        s.Min += delta;
        s.Max += delta;
        return s;
    }

    /// <summary>
    /// A unit axis from a matrix row. Components that are rounding noise are zeroed, so a box turned by a multiple
    /// of 90° has exact world axes and its contact normals compare exactly (z == 0 and the like).
    /// </summary>
    static Vector3 Axis(Vector3 row, Vector3 fallback, out float scale)
    {
        scale = row.Length();
        if (scale < 1e-12f) return fallback;
        return Snap(row / scale);
    }

    internal static Vector3 Snap(Vector3 unit)
    {
        const float eps = 1e-6f;
        var v = new Vector3(
            MathF.Abs(unit.X) < eps ? 0f : unit.X,
            MathF.Abs(unit.Y) < eps ? 0f : unit.Y,
            MathF.Abs(unit.Z) < eps ? 0f : unit.Z);
        if (v == unit) return unit;
        float len = v.Length();
        return len < 1e-12f ? unit : v / len;
    }

    static bool IsWorldAxis(Vector3 a)
    {
        int nonZero = (a.X != 0f ? 1 : 0) + (a.Y != 0f ? 1 : 0) + (a.Z != 0f ? 1 : 0);
        return nonZero == 1;
    }
}

/*
 * Answers geometric questions about pairs of world shapes, each a sphere or a box: how deep they
 * overlap, where a ray enters one, and when a moving box first meets one. The public entry points
 * pick a routine by shape kind. Box pairs project both shapes onto candidate axes, while sphere
 * cases work from a closest point or a quadratic. Casts need a unit direction, because the
 * resulting parameter is returned as the distance, and callers normalise it beforehand. Nothing is
 * stored between calls, so results depend on the arguments alone.
 */
using System.Numerics;

namespace Tinker;

/// <summary>One contact between two shapes: a point, the normal pointing from b toward a, and the separation.</summary>
internal struct ShapeContact
{
    public Vector3 Point;
    /// <summary>
    /// Unit length. While the shapes overlap, moving a by this times -Separation undoes the
    /// measured penetration.
    /// </summary>
    public Vector3 NormalTowardA;

    /// <summary>Positive apart, negative overlapping (the depth of penetration).</summary>
    public float Separation;
}

/// <summary>Overlap, contact, ray and sweep tests between world shapes.</summary>
internal static class ShapeTests
{
    /// <summary>
    /// Compared with the direction's component along an axis. Anything smaller is handled as no
    /// motion on that axis, which avoids a division by zero or a hugely magnified result.
    /// </summary>
    const float ParallelEpsilon = 1e-9f;

    // Edge-edge axes win only when clearly shallower, so faces give the normals of resting and sliding contacts.
    const float EdgeAxisBias = 1e-3f;

    // ---- contacts ----

    public static ShapeContact Contact(in WorldShape a, in WorldShape b)
    {
        if (!a.IsSphere && !b.IsSphere) return BoxBox(a, b);
        if (a.IsSphere && b.IsSphere) return SphereSphere(a, b);
        if (a.IsSphere) return SphereBox(a, b);
        // Only the sphere-first order is implemented, so the arguments are swapped. Point and
        // separation do not depend on the order, but the normal then points toward b and must be
        // negated.
        var c = SphereBox(b, a);
        c.NormalTowardA = -c.NormalTowardA;
        return c;
    }

    /// <summary>Least penetration over the separating axes; the point is the middle of the bounds' overlap.</summary>
    static ShapeContact BoxBox(in WorldShape a, in WorldShape b)
    {
        var contact = new ShapeContact { Point = OverlapMiddle(a.Min, a.Max, b.Min, b.Max) };
        if (a.Aligned && b.Aligned)
        {
            // Overlap length on each world axis, negative when there is a gap. With a spanning 0
            // to 2 and b 1.5 to 3.5 on x, px is 0.5. If x is the smallest, a's lower centre gives
            // a normal of -X and a separation of -0.5. For boxes apart, the smallest value is the
            // widest gap, so the separation comes out positive. Ties go to x, then y.
            float px = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
            float py = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
            float pz = MathF.Min(a.Max.Z, b.Max.Z) - MathF.Max(a.Min.Z, b.Min.Z);
            if (px <= py && px <= pz)
            {
                contact.NormalTowardA = a.Center.X >= b.Center.X ? Vector3.UnitX : -Vector3.UnitX;
                contact.Separation = -px;
            }
            else if (py <= pz)
            {
                contact.NormalTowardA = a.Center.Y >= b.Center.Y ? Vector3.UnitY : -Vector3.UnitY;
                contact.Separation = -py;
            }
            else
            {
                contact.NormalTowardA = a.Center.Z >= b.Center.Z ? Vector3.UnitZ : -Vector3.UnitZ;
                contact.Separation = -pz;
            }
            return contact;
        }

        var d = b.Center - a.Center;
        float best = float.PositiveInfinity;
        var bestAxis = Vector3.UnitY;
        // Fifteen candidates: three face axes of a, three of b, then nine cross products of one
        // edge from each. For k = 10 the pair is a's axis 1 and b's axis 1. Faces come first so
        // that best already holds a face result when the edge bias is applied.
        for (int k = 0; k < 15; k++)
        {
            Vector3 axis;
            float bias = 0f;
            if (k < 3) axis = a.AxisAt(k);
            else if (k < 6) axis = b.AxisAt(k - 3);
            else
            {
                var cross = Vector3.Cross(a.AxisAt((k - 6) / 3), b.AxisAt((k - 6) % 3));
                float len = cross.Length();
                // Near-parallel edges give a cross product too short to normalise reliably, and
                // they add no separating direction that the face axes lack.
                if (len < 1e-5f) continue;
                axis = cross / len;
                bias = EdgeAxisBias;
            }
            float pen = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - MathF.Abs(Vector3.Dot(d, axis));
            // The bias takes part in the comparison only; best keeps the true penetration. Against
            // a face value of 0.2, an edge value of 0.1995 loses (0.2005) and one of 0.19 wins
            // (0.191).
            if (pen + bias < best)
            {
                best = pen;
                bestAxis = axis;
            }
        }
        // d runs from a to b, so an axis that agrees with it is flipped to point back toward a.
        contact.NormalTowardA = Vector3.Dot(d, bestAxis) > 0f ? -bestAxis : bestAxis;
        contact.Separation = -best;
        return contact;
    }

    static ShapeContact SphereSphere(in WorldShape a, in WorldShape b)
    {
        var d = a.Center - b.Center;
        float dist = d.Length();
        // Coincident centres give no direction, so up is used rather than dividing by zero.
        var n = dist > 1e-9f ? WorldShape.Snap(d / dist) : Vector3.UnitY;
        return new ShapeContact
        {
            NormalTowardA = n,
            Separation = dist - a.Radius - b.Radius,
            Point = b.Center + n * b.Radius,
        };
    }

    /// <summary>Sphere a against box b: the box's closest point, or the nearest face when the centre is inside.</summary>
    static ShapeContact SphereBox(in WorldShape sphere, in WorldShape box)
    {
        var local = sphere.Center - box.Center;
        var q = box.ClosestPoint(sphere.Center);
        var diff = sphere.Center - q;
        float dist = diff.Length();
        // A measurable distance means the centre lies outside the box, and the offset from the
        // closest point gives the normal. Otherwise the code below chooses a face.
        if (dist > 1e-9f)
        {
            return new ShapeContact
            {
                Point = q,
                NormalTowardA = WorldShape.Snap(diff / dist),
                Separation = dist - sphere.Radius,
            };
        }

        int face = 0;
        float depth = float.PositiveInfinity;
        float side = 1f;
        for (int i = 0; i < 3; i++)
        {
            float c = Vector3.Dot(local, box.AxisAt(i));
            // Distance from the centre to the nearer face on this axis. With a half size of 2 and
            // a centre offset of 1.5 it is 0.5; if that is the least, a sphere of radius 1 must
            // move 1.5 to get clear, hence the separation of -1.5.
            float faceDepth = box.HalfAt(i) - MathF.Abs(c);
            if (faceDepth < depth)
            {
                depth = faceDepth;
                face = i;
                side = c >= 0f ? 1f : -1f;
            }
        }
        var n = box.AxisAt(face) * side;
        return new ShapeContact
        {
            Point = sphere.Center + n * depth,
            NormalTowardA = n,
            Separation = -(depth + sphere.Radius),
        };
    }

    /// <summary>True when the shapes overlap or touch.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!a.BoundsOverlap(b.Min, b.Max)) return false;
        // The bounds of an aligned box are the box itself, so the test above has already settled
        // this pair.
        if (!a.IsSphere && !b.IsSphere && a.Aligned && b.Aligned) return true;
        return Contact(a, b).Separation <= 0f;
    }

    /// <summary>
    /// Where the bounds are apart on an axis, this gives the middle of the gap instead: 0 to 1
    /// against 3 to 5 yields 2.
    /// </summary>
    static Vector3 OverlapMiddle(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        (Vector3.Max(aMin, bMin) + Vector3.Min(aMax, bMax)) * 0.5f;

    // ---- rays ----

    /// <summary>
    /// A ray against a shape. A ray that starts inside the shape does not hit it; one that starts on its surface
    /// going in hits at distance 0.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (s.IsSphere)
        {
            var oc = origin - s.Center;
            // Solves t² + 2bt + c = 0 for a unit dir. From 5 units away, aimed straight at a
            // sphere of radius 2, b is -5 and c is 21, so disc is 4 and t is 3. Negative c means
            // the origin is inside; positive b means the ray is heading away from the centre.
            float b = Vector3.Dot(oc, dir);
            float c = Vector3.Dot(oc, oc) - s.Radius * s.Radius;
            if (c < 0f) return false;
            if (b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
            if (t > maxDistance) return false;
            distance = t;
            var n = origin + dir * t - s.Center;
            // A zero-radius sphere can put the hit point exactly on the centre, where no normal
            // exists.
            normal = n.LengthSquared() > 0f ? WorldShape.Snap(Vector3.Normalize(n)) : -dir;
            return true;
        }

        var rel = origin - s.Center;
        // The box is treated as three pairs of parallel planes. The ray is inside the box only
        // while it is between all three pairs, from the latest entry to the earliest exit.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var enterNormal = -dir;
        for (int i = 0; i < 3; i++)
        {
            var axis = s.AxisAt(i);
            float h = s.HalfAt(i);
            float o = Vector3.Dot(rel, axis);
            float v = Vector3.Dot(dir, axis);
            if (MathF.Abs(v) < ParallelEpsilon)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            // With h = 1, o = -4 and v = 1 the planes are crossed at 3 and 5. A negative v
            // reverses the order, hence the swap.
            float t0 = (-h - o) / v, t1 = (h - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tEnter)
            {
                tEnter = t0;
                enterNormal = v > 0f ? -axis : axis;
            }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        // A negative entry means the ray started inside or the box lies behind it. Starting on a
        // face gives an entry of 0 when heading in, which is kept, but a negative one when heading
        // straight out.
        if (tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = enterNormal;
        return true;
    }

    // ---- box sweeps ----

    public enum SweepResult { Miss, Hit, StartOverlap }

    /// <summary>
    /// Moves box along a unit direction up to maxDistance against a shape. StartOverlap means the two already
    /// overlap (more than touching) at distance 0.
    /// </summary>
    public static SweepResult SweepBox(in WorldShape box, Vector3 dir, float maxDistance, in WorldShape s,
        out float distance, out Vector3 normal, out Vector3 point)
    {
        if (s.IsSphere) return SweepBoxSphere(box, dir, maxDistance, s, out distance, out normal, out point);
        point = box.Center;
        var r = SweepBoxBox(box, dir, maxDistance, s, out distance, out normal);
        if (r == SweepResult.Hit)
        {
            var moved = box.Moved(dir * distance);
            point = OverlapMiddle(moved.Min, moved.Max, s.Min, s.Max);
            // For rotated boxes the bounds are larger than the shapes, so the middle of their
            // overlap may lie off the surface; it is moved to the closest point of s.
            if (!s.Aligned || !moved.Aligned) point = s.ClosestPoint(point);
        }
        return r;
    }

    /// <summary>Separating axes under motion: the first moment every axis overlaps, if it comes before any ends.</summary>
    static SweepResult SweepBoxBox(in WorldShape a, Vector3 dir, float maxDistance, in WorldShape b,
        out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = -dir;
        var d = b.Center - a.Center;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var enterNormal = -dir;
        bool aligned = a.Aligned && b.Aligned;
        int axisCount = aligned ? 3 : 15;
        for (int k = 0; k < axisCount; k++)
        {
            Vector3 axis;
            if (aligned) axis = k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ;
            else if (k < 3) axis = a.AxisAt(k);
            else if (k < 6) axis = b.AxisAt(k - 3);
            else
            {
                var cross = Vector3.Cross(a.AxisAt((k - 6) / 3), b.AxisAt((k - 6) % 3));
                float len = cross.Length();
                if (len < 1e-5f) continue;
                axis = cross / len;
            }
            float dist = Vector3.Dot(d, axis);
            float reach = a.ProjectedRadius(axis) + b.ProjectedRadius(axis);
            float v = Vector3.Dot(dir, axis);
            if (MathF.Abs(v) < ParallelEpsilon)
            {
                if (MathF.Abs(dist) > reach) return SweepResult.Miss;
                continue;
            }
            // Times at which the projections start and stop overlapping. With dist 5, reach 2 and
            // v 1 they are 3 and 7; with v -1 they become -7 and -3, an overlap wholly in the
            // past.
            float t0 = (dist - reach) / v, t1 = (dist + reach) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tEnter)
            {
                tEnter = t0;
                enterNormal = v > 0f ? -axis : axis;
            }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return SweepResult.Miss;
        }
        // Must come before the start-overlap check: a box leaving a shape it touches, or one
        // already behind it, also has a negative entry time.
        if (tExit <= 0f) return SweepResult.Miss;
        if (tEnter < 0f) return SweepResult.StartOverlap;
        if (tEnter > maxDistance) return SweepResult.Miss;
        distance = tEnter;
        normal = enterNormal;
        return SweepResult.Hit;
    }

    /// <summary>
    /// Conservative advancement: the distance between two convex shapes is convex along a straight move, so
    /// stepping by the current gap never passes the hit, and a gap that stops shrinking means a miss.
    /// </summary>
    static SweepResult SweepBoxSphere(in WorldShape box, Vector3 dir, float maxDistance, in WorldShape sphere,
        out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f;
        normal = -dir;
        point = default;
        float t = 0f;
        for (int i = 0; i < 64; i++)
        {
            // Each pass measures again from the starting box, so t is the total distance
            // travelled.
            var moved = box.Moved(dir * t);
            var q = moved.ClosestPoint(sphere.Center);
            var toBox = q - sphere.Center;
            float gap = toBox.Length() - sphere.Radius;
            // Only the first pass can report this; a slightly negative gap after a step is
            // rounding and counts as a hit below. The out values are placeholders here, and
            // BoxCast fills in its own.
            if (gap < 0f && t == 0f) return SweepResult.StartOverlap;
            if (gap <= 1e-4f)
            {
                var n = toBox.LengthSquared() > 1e-18f ? Vector3.Normalize(toBox) : -dir;
                distance = t;
                normal = WorldShape.Snap(n);
                point = sphere.Center + n * sphere.Radius;
                return SweepResult.Hit;
            }
            // toBox points from the sphere to the box, so a non-negative dot product means the
            // motion no longer closes the gap.
            if (Vector3.Dot(dir, toBox) >= 0f) return SweepResult.Miss;
            // A unit direction cannot close more than the gap in a move of that length. With the
            // nearest face 4 from the centre of a sphere of radius 1, a head-on sweep steps 3 and
            // hits on the next pass.
            t += gap;
            if (t > maxDistance) return SweepResult.Miss;
        }
        return SweepResult.Miss;
    }
}

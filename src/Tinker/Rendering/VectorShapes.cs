/*
 * Builds 2D shapes as small immutable trees: leaves measure circles, boxes, strokes, arcs and
 * polygons, and wrapper nodes join, cut, thicken, move or turn the shapes they hold. The static
 * factories and operators only create nodes; the work happens when VectorPainter reads Bounds once
 * per fill, to choose the pixels to visit, and then calls Distance at each pixel centre, which
 * recurses down the tree. Distance and Bounds of a node must agree, since the painter skips
 * whatever lies outside the box, bar a small margin. Bounds also sets where a vertical gradient
 * starts and ends, so a loose box stretches the gradient.
 */
using System.Numerics;

namespace Tinker;

/// <summary>
/// A 2D shape described by its signed distance: negative inside, positive outside, in the painter's design units
/// (y down, as texture rows run). Distances make edges smooth at any size and let shapes grow, shrink,
/// join and cut each other.
/// </summary>
public abstract class Shape
{
    /// <summary>Signed distance from the point to the edge.</summary>
    public abstract float Distance(Vector2 p);

    /// <summary>A box (min, max) that holds every point inside.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    /// <summary>Both shapes.</summary>
    public static Shape operator |(Shape a, Shape b) => new Union(a, b);

    /// <summary>The first shape with the second cut out of it.</summary>
    public static Shape operator -(Shape a, Shape b) => new Cut(a, b);

    /// <summary>Where both shapes overlap.</summary>
    public static Shape operator &(Shape a, Shape b) => new Overlap(a, b);

    /// <summary>The shape made bigger all round (smaller with a negative amount); corners round off.</summary>
    public Shape Grow(float amount) => new Grown(this, amount);

    /// <summary>A band of the given width along the edge.</summary>
    public Shape Outline(float width) => new Banded(this, width * 0.5f);

    /// <summary>Turned by degrees (clockwise on the texture) about a point.</summary>
    public Shape Rotate(float degrees, Vector2 about) => new Turned(this, degrees * MathF.PI / 180f, about);

    public Shape Move(Vector2 by) => new Moved(this, by);

    public static Shape Circle(Vector2 centre, float radius) => new CircleShape(centre, radius);

    /// <summary>A ring whose middle line has this radius.</summary>
    public static Shape Ring(Vector2 centre, float radius, float thickness) => new Banded(new CircleShape(centre, radius), thickness * 0.5f);

    /// <summary>
    /// The two corners may come in either order, and a corner radius too large for the box is cut
    /// down to half its shorter side.
    /// </summary>
    public static Shape Box(Vector2 min, Vector2 max, float cornerRadius = 0f) => new BoxShape(min, max, cornerRadius);

    /// <summary>A straight stroke with round ends.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float thickness) => new Segment(a, b, thickness * 0.5f);

    /// <summary>A stroke through the points, with round joins and ends.</summary>
    public static Shape Polyline(float thickness, params Vector2[] points)
    {
        if (points.Length < 2) throw new ArgumentException("A line needs two points.", nameof(points));
        Shape shape = new Segment(points[0], points[1], thickness * 0.5f);
        // Neighbouring segments share an end point, so their round caps coincide there and form
        // the join. Each pass wraps the shape so far in another union: five points give four
        // segments under three nested unions, all evaluated for every pixel.
        for (int i = 2; i < points.Length; i++) shape |= new Segment(points[i - 1], points[i], thickness * 0.5f);
        return shape;
    }

    /// <summary>A closed polygon, either winding.</summary>
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A stroke along a circle from one angle to another (degrees, 0 to the right, clockwise on the texture), round ends.</summary>
    public static Shape Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, float thickness) =>
        new ArcShape(centre, radius, fromDegrees * MathF.PI / 180f, toDegrees * MathF.PI / 180f, thickness * 0.5f);

    /// <summary>A star with the given number of points.</summary>
    public static Shape Star(Vector2 centre, int points, float outer, float inner, float rotationDegrees = -90f)
    {
        // Outer and inner corners alternate, hence two per point. One point gives only two
        // corners, which the polygon constructor rejects.
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            // Corners are half a point's spacing apart: five points give ten corners 36 degrees
            // apart. With y down, the default -90 degrees puts the first outer corner straight up.
            float angle = rotationDegrees * MathF.PI / 180f + i * MathF.PI / points;
            float r = (i & 1) == 0 ? outer : inner;
            corners[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return new PolygonShape(corners);
    }

    static (Vector2, Vector2) Join((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        (Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    sealed class CircleShape(Vector2 centre, float radius) : Shape
    {
        public override float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;
        public override (Vector2 Min, Vector2 Max) Bounds => (centre - new Vector2(radius), centre + new Vector2(radius));
    }

    sealed class BoxShape(Vector2 min, Vector2 max, float cornerRadius) : Shape
    {
        readonly Vector2 centre = (min + max) * 0.5f;
        readonly Vector2 half = Vector2.Abs(max - min) * 0.5f;
        /// <summary>
        /// Limited to half the shorter side, where the corner arcs meet: a 10 by 4 box asked for
        /// radius 5 gets 2 and ends in half circles.
        /// </summary>
        readonly float radius = MathF.Min(MathF.Max(0f, cornerRadius), MathF.Min(Vector2.Abs(max - min).X, Vector2.Abs(max - min).Y) * 0.5f);

        public override float Distance(Vector2 p)
        {
            // Folds the point into one quadrant and measures from an inner box shrunk by the
            // radius; subtracting the radius afterwards rounds the corners. For a 10 by 10 box
            // with radius 2, the centre gives q = (-3, -3) and distance -5, while the sharp corner
            // gives q = (2, 2) and about 0.83, so it lies outside.
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }

        public override (Vector2 Min, Vector2 Max) Bounds => (centre - half, centre + half);
    }

    sealed class Segment(Vector2 a, Vector2 b, float halfWidth) : Shape
    {
        public override float Distance(Vector2 p)
        {
            var ab = b - a;
            float lengthSquared = ab.LengthSquared();
            // Share of the way along the segment to the nearest point, clamped so that the ends
            // become round caps. Equal end points would divide by zero; t = 0 makes a dot instead.
            float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
            return Vector2.Distance(p, a + ab * t) - halfWidth;
        }

        public override (Vector2 Min, Vector2 Max) Bounds => (Vector2.Min(a, b) - new Vector2(halfWidth), Vector2.Max(a, b) + new Vector2(halfWidth));
    }

    sealed class ArcShape(Vector2 centre, float radius, float from, float to, float halfWidth) : Shape
    {
        readonly float middle = (from + to) * 0.5f;
        /// <summary>
        /// The arc covers the plain numeric span between the angles, in either order. 350 to 10
        /// therefore runs 340 degrees through 180; crossing zero the short way takes 350 to 370.
        /// </summary>
        readonly float halfSpan = MathF.Abs(to - from) * 0.5f;

        public override float Distance(Vector2 p)
        {
            var d = p - centre;
            // The angle of the point measured from the arc's middle, folded into -pi..pi.
            float angle = MathF.Atan2(d.Y, d.X) - middle;
            // Subtracting the middle can leave the range of a half turn either way. For an arc
            // from 90 to 270 degrees, a point at -170 gives -350, which folds to 10 and counts as
            // within the span of 90.
            angle = MathF.IEEERemainder(angle, MathF.Tau);
            if (MathF.Abs(angle) <= halfSpan) return MathF.Abs(d.Length() - radius) - halfWidth;
            // Beyond the span, the nearest part of the stroke is the tip on the point's side, and
            // distance to that tip gives the round end.
            float end = middle + (angle > 0 ? halfSpan : -halfSpan);
            var tip = centre + new Vector2(MathF.Cos(end), MathF.Sin(end)) * radius;
            return Vector2.Distance(p, tip) - halfWidth;
        }

        /// <summary>
        /// The box of the whole circle, however short the arc is, so a gradient on an arc runs over
        /// the full circle's height.
        /// </summary>
        public override (Vector2 Min, Vector2 Max) Bounds => (centre - new Vector2(radius + halfWidth), centre + new Vector2(radius + halfWidth));
    }

    sealed class PolygonShape : Shape
    {
        readonly Vector2[] points;
        readonly (Vector2 Min, Vector2 Max) bounds;

        public PolygonShape(Vector2[] points)
        {
            if (points.Length < 3) throw new ArgumentException("A polygon needs three points.", nameof(points));
            // Copied because the caller may pass its own array; later edits to it would otherwise
            // leave the bounds out of step with the points.
            this.points = (Vector2[])points.Clone();
            var min = points[0];
            var max = points[0];
            foreach (var p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            bounds = (min, max);
        }

        public override float Distance(Vector2 p)
        {
            float best = float.MaxValue;
            bool inside = false;
            // Starting j at the last point makes the closing edge part of the loop, so callers
            // need not repeat the first point.
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[j];
                var b = points[i];
                var e = b - a;
                var w = p - a;
                // The floor on the divisor handles repeated points: a zero-length edge gives t = 0
                // and measures to the point itself.
                float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-12f, e.LengthSquared()), 0f, 1f);
                best = MathF.Min(best, (w - e * t).LengthSquared());
                // Even-odd crossing of a ray to the right.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * e.X / e.Y) inside = !inside;
            }
            float distance = MathF.Sqrt(best);
            return inside ? -distance : distance;
        }

        public override (Vector2 Min, Vector2 Max) Bounds => bounds;
    }

    sealed class Union(Shape a, Shape b) : Shape
    {
        public override float Distance(Vector2 p) => MathF.Min(a.Distance(p), b.Distance(p));
        public override (Vector2 Min, Vector2 Max) Bounds => Join(a.Bounds, b.Bounds);
    }

    /// <summary>
    /// The minus operator binds tighter than the bar, so a | b - c cuts c from b only.
    /// </summary>
    sealed class Cut(Shape a, Shape b) : Shape
    {
        /// <summary>
        /// Negating b swaps its inside and outside. A point 3 deep in a and 1 deep in b gives
        /// max(-3, 1) = 1, outside the result.
        /// </summary>
        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), -b.Distance(p));
        public override (Vector2 Min, Vector2 Max) Bounds => a.Bounds;
    }

    sealed class Overlap(Shape a, Shape b) : Shape
    {
        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));

        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var (amin, amax) = a.Bounds;
                var (bmin, bmax) = b.Bounds;
                // Boxes that do not meet give a minimum beyond the maximum: 0..10 with 20..30
                // yields 20..10, and the painter's loops then visit nothing at scale 1.
                return (Vector2.Max(amin, bmin), Vector2.Min(amax, bmax));
            }
        }
    }

    sealed class Grown(Shape shape, float amount) : Shape
    {
        public override float Distance(Vector2 p) => shape.Distance(p) - amount;

        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var (min, max) = shape.Bounds;
                // A negative amount keeps the inner box, which still holds the shrunken shape but
                // is larger than it needs to be.
                float grow = MathF.Max(0f, amount);
                return (min - new Vector2(grow), max + new Vector2(grow));
            }
        }
    }

    sealed class Banded(Shape shape, float halfWidth) : Shape
    {
        /// <summary>
        /// The absolute value makes the old edge the middle of the band and hollows out the inside.
        /// A circle of radius 10 with half width 2 gives -1 at 11 from its centre and 8 at the
        /// centre.
        /// </summary>
        public override float Distance(Vector2 p) => MathF.Abs(shape.Distance(p)) - halfWidth;

        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var (min, max) = shape.Bounds;
                return (min - new Vector2(halfWidth), max + new Vector2(halfWidth));
            }
        }
    }

    sealed class Moved(Shape shape, Vector2 by) : Shape
    {
        public override float Distance(Vector2 p) => shape.Distance(p - by);

        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var (min, max) = shape.Bounds;
                return (min + by, max + by);
            }
        }
    }

    sealed class Turned(Shape shape, float radians, Vector2 about) : Shape
    {
        readonly float cos = MathF.Cos(radians), sin = MathF.Sin(radians);

        // Turn the point back the other way and ask the unturned shape.
        public override float Distance(Vector2 p)
        {
            var d = p - about;
            return shape.Distance(about + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos));
        }

        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var (min, max) = shape.Bounds;
                Span<Vector2> corners = [min, new(max.X, min.Y), max, new(min.X, max.Y)];
                var lo = new Vector2(float.MaxValue);
                var hi = new Vector2(float.MinValue);
                foreach (var c in corners)
                {
                    var d = c - about;
                    // The forward turn, opposite to the one in Distance; the signs of sin must
                    // stay opposed or the box would not follow the shape. At 90 degrees an offset
                    // of (1, 0) becomes (0, 1), right to down. Turning the inner box's corners can
                    // overestimate: a circle turned by 45 degrees gets a box about 1.41 times as
                    // wide.
                    var turned = about + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
                    lo = Vector2.Min(lo, turned);
                    hi = Vector2.Max(hi, turned);
                }
                return (lo, hi);
            }
        }
    }
}

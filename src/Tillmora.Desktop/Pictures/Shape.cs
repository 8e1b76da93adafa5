/*
 * Builds two-dimensional shapes as small trees of distance functions. The static methods make the
 * leaves, such as boxes, discs, capsules and polygons, and the instance methods wrap existing
 * shapes in nodes that offset, move, turn, mirror or combine them. A caller reads Bounds to learn
 * which area matters and asks Distance for points in it; each node passes the question down to its
 * children, with the point or the answer altered. Wrapping leaves the operands unchanged, so one
 * shape can be used in several others. The sign tells inside from outside, while the size of a
 * combined or elliptical distance can be an approximation away from the edge.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// A filled outline described by its signed distance: negative inside, positive outside, in the
/// picture's natural units (x right, y down from the top-left corner). Distances give every edge its
/// anti-aliasing and make outlines (grow), insets (shrink) and soft shadows cheap.
/// </summary>
public abstract class Shape
{
    /// <summary>
    /// The signed distance from a point to the edge. Called for every pixel a shape covers, so the
    /// shapes' versions are compiled optimised at once: pictures are baked as the game starts, before
    /// tiered compilation would get to them.
    /// </summary>
    public abstract float Distance(float x, float y);

    /// <summary>A box that holds every point inside the shape (x, y, width, height).</summary>
    public abstract (float X, float Y, float W, float H) Bounds { get; }

    /// <summary>
    /// Taking a constant off the distance pushes the edge outwards: a point 3 outside has -2 after
    /// growing by 5 and is now inside. Sharp outer corners become round where the distance is
    /// exact.
    /// </summary>
    public Shape Grow(float by) => new Offset(this, by);

    /// <summary>
    /// Shrinking by more than the shape's depth leaves nothing: a disc of radius 10 shrunk by 12
    /// has +2 even at its centre.
    /// </summary>
    public Shape Shrink(float by) => new Offset(this, -by);

    public Shape Move(float dx, float dy) => new Moved(this, dx, dy);

    /// <summary>Only the part inside both shapes.</summary>
    public Shape Intersect(Shape other) => new Intersection(this, other);

    /// <summary>
    /// Chained calls nest one node per call. For many parts the static Union keeps a flat list and
    /// works out its bounds once.
    /// </summary>
    public Shape Union(Shape other) => new Combined(this, other);

    /// <summary>This shape with another cut out of it.</summary>
    public Shape Subtract(Shape other) => new Cut(this, other);

    /// <summary>A band of the given width along this shape's edge (half inside, half outside).</summary>
    public Shape Stroke(float width) => new Band(this, width / 2);

    /// <summary>This shape turned by an angle in degrees (clockwise on screen) about a point.</summary>
    public Shape Rotate(float degrees, float cx, float cy) => new Turned(this, degrees * MathF.PI / 180f, new Vector2(cx, cy));

    /// <summary>This shape mirrored left to right about a vertical line.</summary>
    public Shape MirrorX(float axis) => new Mirrored(this, axis);

    /// <summary>Many shapes as one.</summary>
    public static Shape Union(params Shape[] shapes)
    {
        // Without parts there would be no box to report, as the minimum would stay above the
        // maximum, so an empty list is refused here.
        if (shapes.Length == 0)
        {
            throw new ArgumentException("A union needs at least one shape.", nameof(shapes));
        }

        // A single shape is returned as it is, without a wrapper. Otherwise the array itself is
        // kept and not copied, so a caller that passes one must not change it afterwards.
        return shapes.Length == 1 ? shapes[0] : new Many(shapes);
    }

    /// <summary>A star with the given number of points, its first point straight up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        // Each point needs an outer and an inner corner of two numbers each: five points make 10
        // corners and 20 numbers. Fewer than two points give too few corners, and Poly throws.
        var xy = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Corners are 180 / points degrees apart, 36 for five. Since y grows downwards,
            // starting at minus a quarter turn puts the first one at the top.
            var (s, c) = MathF.SinCos((i * MathF.PI / points) - (MathF.PI / 2));
            xy[2 * i] = cx + (c * r);
            xy[(2 * i) + 1] = cy + (s * r);
        }

        return new Poly(xy);
    }

    /// <summary>A ring (a circle's band) of the given width.</summary>
    public static Shape Ring(float cx, float cy, float r, float width) => new Band(new Disc(cx, cy, r), width / 2);

    public static Shape RoundedRect(float x, float y, float w, float h, float radius) => new RoundedBox(x, y, w, h, radius);

    /// <summary>
    /// A radius of 0 makes the rounded box's formula give square corners.
    /// </summary>
    public static Shape Rect(float x, float y, float w, float h) => new RoundedBox(x, y, w, h, 0);

    public static Shape Circle(float cx, float cy, float r) => new Disc(cx, cy, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new Oval(cx, cy, rx, ry);

    /// <summary>A stroke of the given width along a segment, with round ends.</summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float width) => new Capsule(new Vector2(x0, y0), new Vector2(x1, y1), width / 2);

    /// <summary>A polygon from x, y pairs (any winding, may be concave).</summary>
    public static Shape Polygon(params float[] xy) => new Poly(xy);

    /// <summary>Everything above (smaller y than) a horizontal line.</summary>
    public static Shape Above(float y) => new HalfPlane(y, true);

    public static Shape Below(float y) => new HalfPlane(y, false);

    private sealed class Cut(Shape a, Shape b) : Shape
    {
        /// <summary>
        /// Cutting can't add anything, so the first shape's box still holds the result, though it
        /// may be larger than needed.
        /// </summary>
        public override (float X, float Y, float W, float H) Bounds => a.Bounds;

        /// <summary>
        /// Negating b's distance swaps its inside and outside. A point 3 inside a and 1 inside b
        /// gives max(-3, 1) = 1, so it is outside.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    }

    private sealed class Band(Shape inner, float half) : Shape
    {
        public override (float X, float Y, float W, float H) Bounds
        {
            get
            {
                var b = inner.Bounds;
                return (b.X - half, b.Y - half, b.W + (2 * half), b.H + (2 * half));
            }
        }

        /// <summary>
        /// The absolute value folds inside and outside together, so nearness to the edge is what
        /// counts. With a width of 6 (half 3), a point 2 inside the shape gives -1 and is in the
        /// band; one 5 inside gives 2 and isn't.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - half;
    }

    private sealed class Turned(Shape inner, float angle, Vector2 pivot) : Shape
    {
        /// <summary>
        /// Worked out once here, because Distance runs per pixel and would otherwise repeat the
        /// trigonometry.
        /// </summary>
        private readonly float cos = MathF.Cos(angle);
        private readonly float sin = MathF.Sin(angle);

        /// <summary>
        /// Turns the inner box's four corners and takes the upright box round them. That holds the
        /// shape but can be loose: a disc of radius 10 turned by 45 degrees reports about 14 to
        /// each side.
        /// </summary>
        public override (float X, float Y, float W, float H) Bounds
        {
            get
            {
                var b = inner.Bounds;
                Span<Vector2> corners = stackalloc Vector2[] { new(b.X, b.Y), new(b.X + b.W, b.Y), new(b.X, b.Y + b.H), new(b.X + b.W, b.Y + b.H) };
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                foreach (var c in corners)
                {
                    var d = c - pivot;
                    // With y pointing down this turns clockwise: at 90 degrees a corner to the
                    // right of the pivot moves below it.
                    var p = pivot + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }

                return (min.X, min.Y, max.X - min.X, max.Y - min.Y);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // turn the point back by the angle and ask the unturned shape
            var dx = x - pivot.X;
            var dy = y - pivot.Y;
            // The sine terms have the opposite signs to those in Bounds, as this is the inverse
            // turn. Change one and the other must follow, or the box no longer fits the shape.
            return inner.Distance(pivot.X + (dx * cos) + (dy * sin), pivot.Y - (dx * sin) + (dy * cos));
        }
    }

    private sealed class Mirrored(Shape inner, float axis) : Shape
    {
        public override (float X, float Y, float W, float H) Bounds
        {
            get
            {
                var b = inner.Bounds;
                // Mirroring swaps left and right, so the new left edge comes from the old right
                // one: with the axis at 50, a box from 10 to 30 becomes 70 to 90.
                return ((2 * axis) - b.X - b.W, b.Y, b.W, b.H);
            }
        }

        /// <summary>
        /// A reflection undoes itself, so the point is mapped by the same formula as the shape.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => inner.Distance((2 * axis) - x, y);
    }

    private sealed class Many : Shape
    {
        private readonly Shape[] parts;
        private readonly (float X, float Y, float W, float H) bounds;

        public Many(Shape[] parts)
        {
            this.parts = parts;
            // Starting with the extremes reversed lets the first part set all four edges.
            var x0 = float.MaxValue;
            var y0 = float.MaxValue;
            var x1 = float.MinValue;
            var y1 = float.MinValue;
            foreach (var p in parts)
            {
                var b = p.Bounds;
                x0 = MathF.Min(x0, b.X);
                y0 = MathF.Min(y0, b.Y);
                x1 = MathF.Max(x1, b.X + b.W);
                y1 = MathF.Max(y1, b.Y + b.H);
            }

            // Kept from here on, so reading Bounds doesn't walk the parts again.
            bounds = (x0, y0, x1 - x0, y1 - y0);
        }

        public override (float X, float Y, float W, float H) Bounds => bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // The nearest part decides: one negative distance is enough to put the point inside.
            var d = float.MaxValue;
            foreach (var p in parts)
            {
                d = MathF.Min(d, p.Distance(x, y));
            }

            return d;
        }
    }

    private sealed class RoundedBox(float x, float y, float w, float h, float radius) : Shape
    {
        /// <summary>
        /// The radius is held to half the shorter side, so a larger one gives fully round ends. A
        /// negative width or height makes the upper limit fall below 0, and Math.Clamp throws.
        /// </summary>
        private readonly float r = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        private readonly Vector2 centre = new(x + (w / 2), y + (h / 2));
        private readonly Vector2 half = new(w / 2, h / 2);

        public override (float X, float Y, float W, float H) Bounds => (x, y, w, h);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            // Taking absolute values folds the four quarters into one, and q is then measured from
            // the centre of that quarter's corner arc.
            var q = Vector2.Abs(new Vector2(px, py) - centre) - half + new Vector2(r);
            // The first term measures points beyond the arc's centre, the second those deeper
            // inside. For a 100 by 60 box with radius 10, the middle of the right edge has q =
            // (10, -20) and gives 10 + 0 - 10 = 0; the centre has q = (-40, -20) and gives 0 - 20
            // - 10 = -30.
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        }
    }

    private sealed class Disc(float cx, float cy, float r) : Shape
    {
        public override (float X, float Y, float W, float H) Bounds => (cx - r, cy - r, 2 * r, 2 * r);

        /// <summary>
        /// Exact everywhere, from -r at the centre through 0 on the edge.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r;
    }

    private sealed class Oval(float cx, float cy, float rx, float ry) : Shape
    {
        public override (float X, float Y, float W, float H) Bounds => (cx - rx, cy - ry, 2 * rx, 2 * ry);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // first-order distance: exact on the edge, close enough for anti-aliasing and outlines
            var dx = (x - cx) / rx;
            var dy = (y - cy) / ry;
            // In coordinates scaled by the radii the edge is the unit circle, so k0 is 1 there,
            // less inside and more outside. Both radii must be above zero, as they are divisors.
            var k0 = MathF.Sqrt((dx * dx) + (dy * dy));
            var gx = dx / rx;
            var gy = dy / ry;
            var k1 = MathF.Sqrt((gx * gx) + (gy * gy));
            // Dividing by the gradient turns the scaled value back into picture units. With radii
            // 20 and 10, a point 22 to the right has k0 = 1.1 and k1 = 0.055, giving 1.1 * 0.1 /
            // 0.055 = 2. At the centre k1 is 0, so the smaller radius, the true depth there, is
            // returned instead.
            return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
        }
    }

    private sealed class Capsule(Vector2 a, Vector2 b, float r) : Shape
    {
        public override (float X, float Y, float W, float H) Bounds =>
            (MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Abs(a.X - b.X) + (2 * r), MathF.Abs(a.Y - b.Y) + (2 * r));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            var ab = b - a;
            var len = ab.LengthSquared();
            // Finds the nearest place on the segment as a fraction from a to b; the clamp makes
            // the ends round. From (0, 0) to (10, 0) with radius 2, the point (13, 4) has t = 1.3,
            // held to 1, and lies 5 - 2 = 3 outside. A segment without length becomes a disc.
            var t = len < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
            return Vector2.Distance(p, a + (ab * t)) - r;
        }
    }

    private sealed class Poly : Shape
    {
        private readonly Vector2[] points;
        private readonly (float X, float Y, float W, float H) bounds;

        public Poly(float[] xy)
        {
            // Fewer than three corners enclose no area, and an odd count would leave an x without
            // its y.
            if (xy.Length < 6 || xy.Length % 2 != 0)
            {
                throw new ArgumentException("A polygon needs at least three x, y pairs.", nameof(xy));
            }

            points = new Vector2[xy.Length / 2];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
            }

            var min = points[0];
            var max = points[0];
            foreach (var p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            bounds = (min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }

        public override (float X, float Y, float W, float H) Bounds => bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            var best = float.MaxValue;
            var inside = false;
            // j trails i by one and starts at the last corner, so the first round handles the
            // closing edge and callers needn't repeat the first point.
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[j];
                var b = points[i];
                var e = b - a;
                var w = p - a;
                // The floor under the length keeps two equal neighbouring corners from dividing by
                // zero.
                var t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0, 1);
                // Squared distances are compared, which leaves a single square root for the end.
                best = MathF.Min(best, (w - (e * t)).LengthSquared());
                // Counts the edges crossed by a ray going right; an odd count means inside,
                // whichever way the corners run. One strict comparison per end counts a shared
                // corner once, and it also skips level edges, so e.Y isn't 0 in the division.
                // Where an outline overlaps itself, the doubly enclosed area counts as outside.
                if ((a.Y > y) != (b.Y > y) && x < a.X + ((y - a.Y) * e.X / e.Y))
                {
                    inside = !inside;
                }
            }

            var d = MathF.Sqrt(best);
            return inside ? -d : d;
        }
    }

    private sealed class HalfPlane(float y0, bool above) : Shape
    {
        /// <summary>
        /// A half plane has no end, so 100,000 units stand in for it. The box stays finite for the
        /// sums in the other nodes, and an intersection with a real shape brings it down to that
        /// shape's size.
        /// </summary>
        public override (float X, float Y, float W, float H) Bounds => above ? (-1e5f, -1e5f, 2e5f, y0 + 1e5f) : (-1e5f, y0, 2e5f, 1e5f);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => above ? y - y0 : y0 - y;
    }

    private sealed class Offset(Shape inner, float by) : Shape
    {
        public override (float X, float Y, float W, float H) Bounds
        {
            get
            {
                var b = inner.Bounds;
                // Growing widens the box on each side. Shrinking keeps the inner box, which is
                // larger than needed but still holds the shape.
                var g = MathF.Max(by, 0);
                return (b.X - g, b.Y - g, b.W + (2 * g), b.H + (2 * g));
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => inner.Distance(x, y) - by;
    }

    private sealed class Moved(Shape inner, float dx, float dy) : Shape
    {
        public override (float X, float Y, float W, float H) Bounds
        {
            get
            {
                var b = inner.Bounds;
                return (b.X + dx, b.Y + dy, b.W, b.H);
            }
        }

        /// <summary>
        /// The point is moved back by the same amount and the unmoved shape is asked, so the signs
        /// are opposite to those in Bounds.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => inner.Distance(x - dx, y - dy);
    }

    private sealed class Intersection(Shape a, Shape b) : Shape
    {
        public override (float X, float Y, float W, float H) Bounds
        {
            get
            {
                var p = a.Bounds;
                var q = b.Bounds;
                var x0 = MathF.Max(p.X, q.X);
                var y0 = MathF.Max(p.Y, q.Y);
                var x1 = MathF.Min(p.X + p.W, q.X + q.W);
                var y1 = MathF.Min(p.Y + p.H, q.Y + q.H);
                // Boxes that don't meet would give a negative size: 0 to 10 and 20 to 30 make x0 =
                // 20 and x1 = 10. The floor of 0 turns that into an empty box.
                return (x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
            }
        }

        /// <summary>
        /// The larger distance wins, so a point must be inside both shapes to stay negative.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
    }

    private sealed class Combined(Shape a, Shape b) : Shape
    {
        /// <summary>
        /// Worked out anew at each read and passed on to both operands, so a deep chain costs more
        /// here than Many does.
        /// </summary>
        public override (float X, float Y, float W, float H) Bounds
        {
            get
            {
                var p = a.Bounds;
                var q = b.Bounds;
                var x0 = MathF.Min(p.X, q.X);
                var y0 = MathF.Min(p.Y, q.Y);
                var x1 = MathF.Max(p.X + p.W, q.X + q.W);
                var y1 = MathF.Max(p.Y + p.H, q.Y + q.H);
                return (x0, y0, x1 - x0, y1 - y0);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Min(a.Distance(x, y), b.Distance(x, y));
    }
}

/*
 * Models 2D geometry for RasterCanvas: each factory captures its measurements in a closure that
 * tells how far a point lies from the edge, and pairs it with a box. No pixels are touched here;
 * the canvas samples Distance at pixel centres, only within Bounds grown by the edge softness.
 * Operators and transforms wrap the closures of existing shapes in a new one, so a combined shape
 * costs further nested calls for each pixel. The box arithmetic runs alongside, once, when the
 * shape is made.
 */
using System.Numerics;

namespace Patrulha.Game.Content.Generated;

/// <summary>Axis-aligned box in pixel units (y grows downwards).</summary>
public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public static Box Empty => new(0, 0, 0, 0);
    public bool IsEmpty => MaxX <= MinX || MaxY <= MinY;
    public Box Grow(float r) => new(MinX - r, MinY - r, MaxX + r, MaxY + r);
    /// <summary>
    /// An empty side is skipped, or the corner of Empty at (0, 0) would stretch the result to the
    /// canvas origin.
    /// </summary>
    public Box Union(Box o) => IsEmpty ? o : o.IsEmpty ? this : new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    /// <summary>
    /// Boxes that don't overlap give an inverted box, which IsEmpty reports: x ranges 0 to 10 and
    /// 20 to 30 yield MinX 20 and MaxX 10.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));
    public Box Translate(float dx, float dy) => new(MinX + dx, MinY + dy, MaxX + dx, MaxY + dy);

    public static Box Of(ReadOnlySpan<Vector2> points)
    {
        // Starting from inverted extremes lets the first point set all four sides; with no points
        // the box stays inverted and counts as empty.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new(x0, y0, x1, y1);
    }
}

/// <summary>
/// A 2D shape given by its signed distance in pixels (negative inside) and a box that holds it.
/// Edges are anti-aliased from the distance, so shapes combine freely with union, subtraction and outlines.
/// </summary>
public sealed class Shape
{
    private readonly Func<float, float, float> _distance;

    /// <summary>
    /// The box must hold every point where the distance is negative, because fills skip pixels
    /// beyond it; one that is too large only costs time.
    /// </summary>
    public Shape(Func<float, float, float> distance, Box bounds)
    {
        _distance = distance;
        Bounds = bounds;
    }

    public Box Bounds { get; }

    public float Distance(float x, float y) => _distance(x, y);

    public static Shape Rect(float x, float y, float w, float h) => RoundedRect(x, y, w, h, 0);

    public static Shape RoundedRect(float x, float y, float w, float h, float radius)
    {
        float hx = w / 2, hy = h / 2, cx = x + hx, cy = y + hy;
        // The radius is capped at half the shorter side, so an oversized one gives a pill shape
        // instead of corners that cross.
        float r = MathF.Min(radius, MathF.Min(hx, hy));
        return new Shape((px, py) =>
        {
            // Measures from an inner box shrunk by r, then takes r off again. For a 10 x 10 box at
            // the origin with r = 2, the point (12, 5) has qx = 4 and qy = -3, giving 4 - 2 = 2
            // pixels outside.
            float qx = MathF.Abs(px - cx) - hx + r, qy = MathF.Abs(py - cy) - hy + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, new Box(x, y, x + w, y + h));
    }

    public static Shape Circle(float cx, float cy, float r) =>
        new((px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r, new Box(cx - r, cy - r, cx + r, cy + r));

    public static Shape Ring(float cx, float cy, float r, float thickness) => Circle(cx, cy, r).Outline(thickness);

    /// <summary>Close to a true distance for moderate aspect ratios, which is all edge smoothing needs.</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        // Scaling by the smaller radius turns the unit-circle result back into pixels; it is exact
        // along the shorter axis and comes out too small along the longer one. Both radii must be
        // above zero, as they are divisors.
        float m = MathF.Min(rx, ry);
        return new((px, py) =>
        {
            float nx = (px - cx) / rx, ny = (py - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1) * m;
        }, new Box(cx - rx, cy - ry, cx + rx, cy + ry));
    }

    /// <summary>A thick line with round caps.</summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float thickness)
    {
        // The floor on the squared length avoids 0 / 0 when both ends coincide; the line then
        // becomes a round dot.
        float h = thickness / 2, dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(dx * dx + dy * dy, 1e-9f);
        return new((px, py) =>
        {
            // Clamping the projection to the segment makes points past an end measure to that end,
            // which forms the round caps.
            float t = Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0, 1);
            float ex = px - x0 - t * dx, ey = py - y0 - t * dy;
            return MathF.Sqrt(ex * ex + ey * ey) - h;
        }, new Box(MathF.Min(x0, x1) - h, MathF.Min(y0, y1) - h, MathF.Max(x0, x1) + h, MathF.Max(y0, y1) + h));
    }

    /// <summary>Joined thick lines through the points.</summary>
    public static Shape Polyline(float thickness, params Vector2[] points)
    {
        // Needs at least two points, as the first segment is read without a check; two segments
        // meet in a round joint because their caps share a centre.
        Shape s = Line(points[0].X, points[0].Y, points[1].X, points[1].Y, thickness);
        for (int i = 2; i < points.Length; i++) s |= Line(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, thickness);
        return s;
    }

    /// <summary>A circular arc stroke; angles in degrees, 0 pointing right and 90 pointing down.</summary>
    public static Shape Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg)
    {
        float a0 = fromDeg * MathF.PI / 180, span = (toDeg - fromDeg) * MathF.PI / 180;
        float h = thickness / 2;
        float ex0 = cx + r * MathF.Cos(a0), ey0 = cy + r * MathF.Sin(a0);
        float ex1 = cx + r * MathF.Cos(a0 + span), ey1 = cy + r * MathF.Sin(a0 + span);
        return new((px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            float a = MathF.Atan2(dy, dx) - a0;
            // Wraps the angle into 0 to 2π counted from the start. For an arc from 0 to 180
            // degrees, a point straight above the centre has -90, which becomes 270 and so lies
            // past the span. The end angle must therefore not be below the start.
            a -= MathF.Floor(a / (2 * MathF.PI)) * 2 * MathF.PI;
            if (a <= span) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - h;
            // Outside the span the nearer end point decides, which rounds both ends of the stroke.
            float d0 = (px - ex0) * (px - ex0) + (py - ey0) * (py - ey0);
            float d1 = (px - ex1) * (px - ex1) + (py - ey1) * (py - ey1);
            return MathF.Sqrt(MathF.Min(d0, d1)) - h;
        }, new Box(cx - r - h, cy - r - h, cx + r + h, cy + r + h));
    }

    /// <summary>Filled polygon (even-odd rule), points in order.</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        // The copy keeps the outline in step with the box, which is computed once, even if the
        // caller changes its array later.
        var pts = (Vector2[])points.Clone();
        return new((px, py) =>
        {
            float best = float.MaxValue;
            bool inside = false;
            // j trails i and starts at the last point, so the closing edge is included without
            // repeating the first point.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                Vector2 a = pts[j], b = pts[i];
                float ex = b.X - a.X, ey = b.Y - a.Y;
                float wx = px - a.X, wy = py - a.Y;
                float t = Math.Clamp((wx * ex + wy * ey) / MathF.Max(ex * ex + ey * ey, 1e-9f), 0, 1);
                float qx = wx - ex * t, qy = wy - ey * t;
                best = MathF.Min(best, qx * qx + qy * qy);
                // Flips once per edge crossed to the right of the point. The strict comparisons
                // count a shared vertex for one edge only, and skip level edges, so ey is not zero
                // in the division.
                if ((a.Y > py) != (b.Y > py) && px < a.X + (py - a.Y) * ex / ey) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        }, Box.Of(pts));
    }

    public static Shape RegularPolygon(float cx, float cy, float r, int sides, float rotationDeg = -90)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            // The default of -90 puts the first corner at the top, since y grows downwards; later
            // corners follow clockwise on screen.
            float a = (rotationDeg + 360f * i / sides) * MathF.PI / 180;
            pts[i] = new(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>A star with its first point straight up unless rotated.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Outer and inner points alternate, so the step is half that of the tips: 36 degrees
            // for five points.
            float a = (rotationDeg + 180f * i / points) * MathF.PI / 180;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>An upward chevron ("^") whose arms are <paramref name="thickness"/> wide; the box is width x height.</summary>
    public static Shape Chevron(float cx, float cy, float width, float height, float thickness)
    {
        float hw = width / 2;
        // Splits the height into the arms' rise and the vertical depth v of the band. Width 60,
        // height 40 and thickness 6 give 40 - 6 * 50 / 30 = 30, leaving v = 10. The floor below
        // keeps a visible bend when the thickness uses up the height.
        float armH = height - thickness * MathF.Sqrt(hw * hw + height * height) / hw;
        armH = MathF.Max(armH, height * 0.3f);
        float v = height - armH;
        float top = cy - height / 2;
        return Polygon(
            new(cx - hw, top + armH), new(cx, top), new(cx + hw, top + armH),
            new(cx + hw, top + armH + v), new(cx, top + v), new(cx - hw, top + armH + v));
    }

    /// <summary>A heater shield: flat top, straight sides, curved to a point at the bottom.</summary>
    public static Shape Shield(float cx, float top, float width, float height)
    {
        float hw = width / 2;
        var pts = new List<Vector2> { new(cx - hw, top), new(cx + hw, top) };
        float sideEnd = top + height * 0.45f;
        const int steps = 14;
        for (int i = 0; i <= steps; i++)
        {
            // quadratic curve from the side to the bottom point
            float t = i / (float)steps;
            var p0 = new Vector2(cx + hw, sideEnd);
            var p1 = new Vector2(cx + hw, top + height * 0.85f);
            var p2 = new Vector2(cx, top + height);
            pts.Add((1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * p1 + t * t * p2);
        }
        // Walks the right-hand curve backwards and mirrors it to close the left side. It starts
        // one short of the last step so the bottom point isn't doubled; the 2 skips the top
        // corners.
        for (int i = steps - 1; i >= 0; i--)
        {
            var p = pts[2 + i];
            pts.Add(new(2 * cx - p.X, p.Y));
        }
        return Polygon(pts.ToArray());
    }

    /// <summary>
    /// The smaller distance wins, so an outline of the result follows the joint contour and leaves
    /// out edges buried deep inside the other shape.
    /// </summary>
    public static Shape operator |(Shape a, Shape b) =>
        new((x, y) => MathF.Min(a._distance(x, y), b._distance(x, y)), a.Bounds.Union(b.Bounds));

    public static Shape operator &(Shape a, Shape b) =>
        new((x, y) => MathF.Max(a._distance(x, y), b._distance(x, y)), a.Bounds.Intersect(b.Bounds));

    /// <summary>
    /// Negating b turns it inside out; the box of a still fits, because cutting can't extend it.
    /// </summary>
    public static Shape operator -(Shape a, Shape b) =>
        new((x, y) => MathF.Max(a._distance(x, y), -b._distance(x, y)), a.Bounds);

    /// <summary>A band of the given width centred on the edge.</summary>
    public Shape Outline(float thickness)
    {
        float h = thickness / 2;
        return new((x, y) => MathF.Abs(_distance(x, y)) - h, Bounds.Grow(h));
    }

    /// <summary>
    /// A negative r shrinks the shape but keeps the old box, which still holds it.
    /// </summary>
    public Shape Grow(float r) => new((x, y) => _distance(x, y) - r, Bounds.Grow(MathF.Max(r, 0)));

    /// <summary>
    /// The sample point moves backwards while the box moves forwards; both are needed for the fill
    /// to find the moved shape.
    /// </summary>
    public Shape Translate(float dx, float dy) => new((x, y) => _distance(x - dx, y - dy), Bounds.Translate(dx, dy));

    /// <summary>Rotated about (cx, cy) by degrees, clockwise on screen.</summary>
    public Shape Rotate(float degrees, float cx, float cy)
    {
        float a = degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        Box b = Bounds;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new(b.MinX, b.MinY); corners[1] = new(b.MaxX, b.MinY);
        corners[2] = new(b.MinX, b.MaxY); corners[3] = new(b.MaxX, b.MaxY);
        for (int i = 0; i < 4; i++)
        {
            float dx = corners[i].X - cx, dy = corners[i].Y - cy;
            corners[i] = new(cx + dx * c - dy * s, cy + dx * s + dy * c);
        }
        return new((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            // Applies the inverse rotation to the sample, while the corners above were turned
            // forwards. At 90 degrees about the origin, corner (10, 0) goes to (0, 10), and
            // sampling (0, 10) reads the old shape at (10, 0).
            return _distance(cx + dx * c + dy * s, cy - dx * s + dy * c);
        }, Box.Of(corners));
    }

    /// <summary>Mirrored left to right about the vertical line x = <paramref name="axis"/>.</summary>
    public Shape MirrorX(float axis) =>
        new((x, y) => _distance(2 * axis - x, y), new Box(2 * axis - Bounds.MaxX, Bounds.MinY, 2 * axis - Bounds.MinX, Bounds.MaxY));
}

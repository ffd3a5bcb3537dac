namespace Quillmere.Art;

/// <summary>Signed distance functions (pixels, negative inside) of the shapes our sprites are made of.</summary>
public static class Shapes
{
    /// <summary>A disc.</summary>
    public static Func<float, float, float> Circle(float cx, float cy, float radius) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius;

    /// <summary>An axis-aligned ellipse (a close approximation near its outline).</summary>
    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry) =>
        (x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            var k = MathF.Sqrt(nx * nx + ny * ny);
            return (k - 1f) * MathF.Min(rx, ry);
        };

    /// <summary>A rectangle with rounded corners, from its top-left corner and size.</summary>
    public static Func<float, float, float> RoundedRect(float left, float top, float width, float height, float radius) =>
        (x, y) =>
        {
            float hx = width / 2f - radius, hy = height / 2f - radius;
            float qx = MathF.Abs(x - (left + width / 2f)) - hx, qy = MathF.Abs(y - (top + height / 2f)) - hy;
            var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        };

    /// <summary>A thick line segment with round ends.</summary>
    public static Func<float, float, float> Segment(float ax, float ay, float bx, float by, float thickness) =>
        (x, y) =>
        {
            float dx = bx - ax, dy = by - ay;
            var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
            float ex = x - (ax + t * dx), ey = y - (ay + t * dy);
            return MathF.Sqrt(ex * ex + ey * ey) - thickness / 2f;
        };

    /// <summary>A convex polygon with its corners given clockwise on screen (y down).</summary>
    public static Func<float, float, float> ConvexPolygon(params (float X, float Y)[] corners) =>
        (x, y) =>
        {
            var d = float.MinValue;
            for (var i = 0; i < corners.Length; i++)
            {
                var (ax, ay) = corners[i];
                var (bx, by) = corners[(i + 1) % corners.Length];
                float ex = bx - ax, ey = by - ay;
                var length = MathF.Sqrt(ex * ex + ey * ey);
                d = MathF.Max(d, ((x - ax) * ey - (y - ay) * ex) / length);
            }
            return d;
        };

    /// <summary>The union of shapes.</summary>
    public static Func<float, float, float> Union(params Func<float, float, float>[] shapes) =>
        (x, y) => shapes.Min(s => s(x, y));

    /// <summary>The part of a shape inside another.</summary>
    public static Func<float, float, float> Within(Func<float, float, float> shape, Func<float, float, float> bounds) =>
        (x, y) => MathF.Max(shape(x, y), bounds(x, y));

    /// <summary>A shape grown outwards by a margin, for outlines.</summary>
    public static Func<float, float, float> Grow(Func<float, float, float> shape, float margin) =>
        (x, y) => shape(x, y) - margin;
}

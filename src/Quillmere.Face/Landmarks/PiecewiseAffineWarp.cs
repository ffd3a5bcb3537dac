using OpenCvSharp;

namespace Quillmere.Face.Landmarks;

/// <summary>
/// Warps an image so that what lies at each control point of <c>from</c> appears at the same
/// control point of <c>to</c>, affinely inside every triangle of a triangulation of the
/// control points; pixels outside every moved triangle stay where they are.
/// </summary>
public static class PiecewiseAffineWarp
{
    /// <summary>Delaunay triangles (index triples) of the points, all of whose corners are points of the list.</summary>
    public static List<(int A, int B, int C)> Triangulate(IReadOnlyList<Point2d> points)
    {
        double minX = points.Min(p => p.X) - 10, minY = points.Min(p => p.Y) - 10;
        double maxX = points.Max(p => p.X) + 10, maxY = points.Max(p => p.Y) + 10;
        var bounds = new Rect((int)Math.Floor(minX), (int)Math.Floor(minY), (int)Math.Ceiling(maxX - minX) + 1, (int)Math.Ceiling(maxY - minY) + 1);
        using var subdiv = new Subdiv2D(bounds);
        foreach (var p in points) subdiv.Insert(new Point2f((float)p.X, (float)p.Y));
        var triangles = new List<(int, int, int)>();
        foreach (var t in subdiv.GetTriangleList())
        {
            int a = IndexOf(points, t.Item0, t.Item1), b = IndexOf(points, t.Item2, t.Item3), c = IndexOf(points, t.Item4, t.Item5);
            if (a < 0 || b < 0 || c < 0 || a == b || b == c || a == c) continue;
            triangles.Add((a, b, c));
        }
        return triangles;
    }

    /// <summary>The warped copy of <paramref name="image"/> (same size and type; the caller owns it).</summary>
    public static Mat Warp(Mat image, IReadOnlyList<Point2d> from, IReadOnlyList<Point2d> to, IReadOnlyList<(int A, int B, int C)> triangles)
    {
        if (from.Count != to.Count)
            throw new ArgumentException("from and to need the same number of control points");
        int rows = image.Rows, cols = image.Cols;
        var mapX = new float[rows * cols];
        var mapY = new float[rows * cols];
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
            {
                mapX[y * cols + x] = x;
                mapY[y * cols + x] = y;
            }
        foreach (var (a, b, c) in triangles)
        {
            if (from[a] == to[a] && from[b] == to[b] && from[c] == to[c]) continue;
            FillTriangle(mapX, mapY, rows, cols, to[a], to[b], to[c], from[a], from[b], from[c]);
        }
        using var mx = Mat.FromPixelData(rows, cols, MatType.CV_32FC1, mapX);
        using var my = Mat.FromPixelData(rows, cols, MatType.CV_32FC1, mapY);
        var warped = new Mat();
        Cv2.Remap(image, warped, mx, my, InterpolationFlags.Linear, BorderTypes.Replicate);
        return warped;
    }

    // Every pixel inside the destination triangle looks up its source through the triangle's affine map.
    private static void FillTriangle(float[] mapX, float[] mapY, int rows, int cols,
        Point2d d0, Point2d d1, Point2d d2, Point2d s0, Point2d s1, Point2d s2)
    {
        double det = (d1.X - d0.X) * (d2.Y - d0.Y) - (d2.X - d0.X) * (d1.Y - d0.Y);
        if (Math.Abs(det) < 1e-9) return;
        int x0 = Math.Max(0, (int)Math.Floor(Math.Min(d0.X, Math.Min(d1.X, d2.X))));
        int x1 = Math.Min(cols - 1, (int)Math.Ceiling(Math.Max(d0.X, Math.Max(d1.X, d2.X))));
        int y0 = Math.Max(0, (int)Math.Floor(Math.Min(d0.Y, Math.Min(d1.Y, d2.Y))));
        int y1 = Math.Min(rows - 1, (int)Math.Ceiling(Math.Max(d0.Y, Math.Max(d1.Y, d2.Y))));
        const double edge = -1e-7;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                double u = ((x - d0.X) * (d2.Y - d0.Y) - (d2.X - d0.X) * (y - d0.Y)) / det;
                double v = ((d1.X - d0.X) * (y - d0.Y) - (x - d0.X) * (d1.Y - d0.Y)) / det;
                if (u < edge || v < edge || u + v > 1 - edge) continue;
                mapX[y * cols + x] = (float)(s0.X + u * (s1.X - s0.X) + v * (s2.X - s0.X));
                mapY[y * cols + x] = (float)(s0.Y + u * (s1.Y - s0.Y) + v * (s2.Y - s0.Y));
            }
    }

    private static int IndexOf(IReadOnlyList<Point2d> points, float x, float y)
    {
        for (int k = 0; k < points.Count; k++)
            if (Math.Abs(points[k].X - x) < 1e-3 && Math.Abs(points[k].Y - y) < 1e-3) return k;
        return -1;
    }
}

using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>
/// A face tracked on from an earlier frame has mostly moved as a whole: the similarity that carries its shape onto
/// the peaks, fitted with the experts' weights and reweighted a few times so that points drawn off by look-alikes
/// count less (a Gaussian of each residual, its width from their median), is that move; the shape itself is kept.
/// </summary>
internal static class RigidStep
{
    private const int Iterations = 5;

    // Residuals below this many reference units are taken as agreement, however small the median.
    private const double SmallestWidthUnits = 1;

    internal static Point2d[] Move(Point2d[] shape, Point2d[] peaks, IReadOnlyList<PatchModel> patches, ReadOnlySpan<float> reference)
    {
        int n = shape.Length;
        Span<double> prior = n <= 256 ? stackalloc double[n] : new double[n];
        Span<double> w = n <= 256 ? stackalloc double[n] : new double[n];
        Span<double> residual = n <= 256 ? stackalloc double[n] : new double[n];
        for (int i = 0; i < n; i++)
            w[i] = prior[i] = patches[i].weight;
        double smallest = SmallestWidthUnits * UnitLength(shape, reference);
        double a = 1, b = 0, tx = 0, ty = 0;
        for (int iteration = 0; iteration < Iterations; iteration++)
        {
            (a, b, tx, ty) = Similarity(shape, peaks, w);
            for (int i = 0; i < n; i++)
            {
                double ex = a * shape[i].X - b * shape[i].Y + tx - peaks[i].X;
                double ey = b * shape[i].X + a * shape[i].Y + ty - peaks[i].Y;
                residual[i] = Math.Sqrt(ex * ex + ey * ey);
            }
            double width = Math.Max(1.4826 * Median(residual), smallest);
            double factor = -0.5 / (width * width);
            for (int i = 0; i < n; i++)
                w[i] = prior[i] * Math.Exp(factor * residual[i] * residual[i]);
        }
        var moved = new Point2d[n];
        for (int i = 0; i < n; i++)
            moved[i] = new Point2d(a * shape[i].X - b * shape[i].Y + tx, b * shape[i].X + a * shape[i].Y + ty);
        return moved;
    }

    // Weighted least squares of (a, b, tx, ty) in q ≈ [[a, −b], [b, a]] · s + t.
    private static (double A, double B, double Tx, double Ty) Similarity(Point2d[] s, Point2d[] q, ReadOnlySpan<double> w)
    {
        double total = 0, sx = 0, sy = 0, qx = 0, qy = 0;
        for (int i = 0; i < s.Length; i++)
        {
            total += w[i];
            sx += w[i] * s[i].X;
            sy += w[i] * s[i].Y;
            qx += w[i] * q[i].X;
            qy += w[i] * q[i].Y;
        }
        if (!(total > 0))
            return (1, 0, 0, 0);
        sx /= total; sy /= total; qx /= total; qy /= total;
        double along = 0, across = 0, norm = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double ux = s[i].X - sx, uy = s[i].Y - sy, vx = q[i].X - qx, vy = q[i].Y - qy;
            along += w[i] * (ux * vx + uy * vy);
            across += w[i] * (ux * vy - uy * vx);
            norm += w[i] * (ux * ux + uy * uy);
        }
        if (!(norm > 0))
            return (1, 0, qx - sx, qy - sy);
        double a = along / norm, b = across / norm;
        return (a, b, qx - (a * sx - b * sy), qy - (b * sx + a * sy));
    }

    // Pixels per reference unit: the spread of the shape over that of the reference.
    private static double UnitLength(Point2d[] shape, ReadOnlySpan<float> reference)
    {
        int n = shape.Length;
        double mx = 0, my = 0, rx = 0, ry = 0;
        for (int i = 0; i < n; i++)
        {
            mx += shape[i].X; my += shape[i].Y;
            rx += reference[2 * i]; ry += reference[2 * i + 1];
        }
        mx /= n; my /= n; rx /= n; ry /= n;
        double shapeSpread = 0, referenceSpread = 0;
        for (int i = 0; i < n; i++)
        {
            shapeSpread += (shape[i].X - mx) * (shape[i].X - mx) + (shape[i].Y - my) * (shape[i].Y - my);
            referenceSpread += (reference[2 * i] - rx) * (reference[2 * i] - rx) + (reference[2 * i + 1] - ry) * (reference[2 * i + 1] - ry);
        }
        return Math.Sqrt(shapeSpread / referenceSpread);
    }

    private static double Median(ReadOnlySpan<double> values)
    {
        Span<double> sorted = values.Length <= 256 ? stackalloc double[values.Length] : new double[values.Length];
        values.CopyTo(sorted);
        sorted.Sort();
        return sorted[values.Length / 2];
    }
}

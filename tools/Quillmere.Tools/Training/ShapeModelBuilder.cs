using OpenCvSharp;
using Quillmere.Face.Landmarks;

namespace Quillmere.Tools.Training;

/// <summary>The trained point distribution model: reference shape, basis and variances.</summary>
public sealed record TrainedShapeModel(double[] Reference, double[,] V, double[] E, double[] ExplainedVariance);

/// <summary>
/// Builds the shape model: generalised Procrustes alignment, four orthonormal rigid columns
/// (scale-rotation of the mean shape and the two translations), a mode for each named movement,
/// then the principal modes of the aligned shapes with those columns projected out.
/// </summary>
public static class ShapeModelBuilder
{
    /// <summary>
    /// Builds the model; the reference is the mean shape, centred, eye line level, eye centres <paramref name="eyeDistance"/> apart.
    /// Each of <paramref name="movements"/> (pairs of the same face before and after a movement) gives its
    /// mean direction a mode of its own; <paramref name="varianceKept"/> is the share of the variance left
    /// beside them that the principal modes keep.
    /// </summary>
    public static TrainedShapeModel Build(IReadOnlyList<Point2d[]> shapes, double eyeDistance, double varianceKept,
        IReadOnlyList<IReadOnlyList<(Point2d[] Before, Point2d[] After)>>? movements = null)
    {
        if (shapes.Count < 10)
            throw new ArgumentException($"a shape model needs at least 10 shapes, got {shapes.Count}");
        int n = shapes[0].Length, d = 2 * n;
        var centred = shapes.Select(s => Centre(ToVector(s))).ToArray();
        var mean = Normalise((double[])centred[0].Clone());
        var aligned = new double[centred.Length][];
        for (int iteration = 0; iteration < 8; iteration++)
        {
            Parallel.For(0, centred.Length, k => aligned[k] = AlignTo(centred[k], mean));
            var next = new double[d];
            foreach (var a in aligned) for (int j = 0; j < d; j++) next[j] += a[j] / aligned.Length;
            mean = Normalise(Centre(next));
        }
        var reference = Level(mean, eyeDistance);
        Parallel.For(0, centred.Length, k => aligned[k] = AlignTo(centred[k], reference));

        var basis = new List<double[]>
        {
            reference,
            Enumerable.Range(0, d).Select(j => j % 2 == 0 ? -reference[j + 1] : reference[j - 1]).ToArray(),
            Enumerable.Range(0, d).Select(j => j % 2 == 0 ? 1.0 : 0.0).ToArray(),
            Enumerable.Range(0, d).Select(j => j % 2 == 0 ? 0.0 : 1.0).ToArray(),
        };
        // A named movement in a mode of its own moves only its points: left to the principal modes, a brow
        // raise shares a mode with the eyes, and a blink (a few points moving a little) is left out.
        var named = GramSchmidt([.. basis, .. (movements ?? []).Select(m => MeanDirection(m, reference))]);
        var residuals = aligned.Select(a => ProjectOut(a, named)).ToArray();
        var cov = new double[d, d];
        Parallel.For(0, d, r =>
        {
            for (int c = 0; c < d; c++)
            {
                double sum = 0;
                foreach (var y in residuals) sum += y[r] * y[c];
                cov[r, c] = sum / residuals.Length;
            }
        });
        using var covMat = Mat.FromPixelData(d, d, MatType.CV_64FC1, cov);
        using var values = new Mat();
        using var vectors = new Mat();
        Cv2.Eigen(covMat, values, vectors);
        values.GetArray(out double[] eigenvalues);
        vectors.GetArray(out double[] allVectors);
        double total = eigenvalues.Where(v => v > 0).Sum();
        var explained = new List<double>();
        var modes = new List<double[]>();
        double kept = 0;
        for (int k = 0; k < eigenvalues.Length && kept < varianceKept * total; k++)
        {
            modes.Add(allVectors[(k * d)..((k + 1) * d)]);
            kept += eigenvalues[k];
            explained.Add(kept / total);
        }
        var columns = GramSchmidt([.. named, .. modes]);
        int m = columns.Count;
        var v = new double[d, m];
        for (int c = 0; c < m; c++) for (int r = 0; r < d; r++) v[r, c] = columns[c][r];

        var e = new double[m];
        for (int c = 0; c < 4; c++) e[c] = -1;
        for (int c = 4; c < m; c++) e[c] = MeanSquare(columns, c, aligned);
        // A named movement's mode must reach the moved faces too: over the natural shapes alone its spread
        // is that of faces at rest, and the clamp then cut a raise short on faces whose brows sit high
        // (children most of all), so the tracked brows stopped half-way up.
        for (int k = 0; k < (movements?.Count ?? 0); k++)
        {
            var moved = movements![k].Select(pair => AlignTo(Centre(ToVector(pair.After)), reference)).ToArray();
            int c = 4 + k;
            e[c] = (e[c] * aligned.Length + MeanSquare(columns, c, moved) * moved.Length) / (aligned.Length + moved.Length);
        }
        return new TrainedShapeModel(reference, v, e, [.. explained]);
    }

    // The mean of (p_c / p_0)² over the shapes: the variance the clamp reads, about zero as the fit centres it.
    private static double MeanSquare(List<double[]> columns, int c, double[][] shapes)
    {
        double sum = 0;
        foreach (var a in shapes)
        {
            double p0 = Dot(columns[0], a), pc = Dot(columns[c], a);
            sum += (pc / p0) * (pc / p0);
        }
        return sum / shapes.Length;
    }

    private static double[] MeanDirection(IReadOnlyList<(Point2d[] Before, Point2d[] After)> movement, double[] reference)
    {
        var direction = new double[reference.Length];
        foreach (var (before, after) in movement)
        {
            var from = AlignTo(Centre(ToVector(before)), reference);
            var to = AlignTo(Centre(ToVector(after)), reference);
            for (int j = 0; j < direction.Length; j++) direction[j] += to[j] - from[j];
        }
        return direction;
    }

    /// <summary>Interleaved point vector x0, y0, x1, y1, …</summary>
    public static double[] ToVector(IReadOnlyList<Point2d> points)
    {
        var v = new double[2 * points.Count];
        for (int k = 0; k < points.Count; k++) { v[2 * k] = points[k].X; v[2 * k + 1] = points[k].Y; }
        return v;
    }

    /// <summary>The shape rebuilt from the model's projection (p = Vᵀy, clamped as the tracker clamps), as a fidelity check.</summary>
    public static double[] ProjectAndClamp(TrainedShapeModel model, double[] y, double clampFactor)
    {
        int d = y.Length, m = model.E.Length;
        var p = new double[m];
        for (int c = 0; c < m; c++) { double s = 0; for (int r = 0; r < d; r++) s += model.V[r, c] * y[r]; p[c] = s; }
        double scale = p[0];
        for (int c = 0; c < m; c++)
        {
            if (model.E[c] < 0) continue;
            double bound = clampFactor * Math.Sqrt(model.E[c]);
            if (Math.Abs(p[c] / scale) > bound) p[c] = p[c] > 0 ? scale * bound : -(scale * bound);
        }
        var result = new double[d];
        for (int r = 0; r < d; r++) { double s = 0; for (int c = 0; c < m; c++) s += model.V[r, c] * p[c]; result[r] = s; }
        return result;
    }

    private static double[] Level(double[] mean, double eyeDistance)
    {
        int l = LandmarkLayout.LeftEyeCentre, r = LandmarkLayout.RightEyeCentre;
        double dx = mean[2 * r] - mean[2 * l], dy = mean[2 * r + 1] - mean[2 * l + 1];
        double angle = -Math.Atan2(dy, dx), scale = eyeDistance / Math.Sqrt(dx * dx + dy * dy);
        double c = Math.Cos(angle) * scale, s = Math.Sin(angle) * scale;
        var result = new double[mean.Length];
        for (int k = 0; k < mean.Length; k += 2)
        {
            result[k] = c * mean[k] - s * mean[k + 1];
            result[k + 1] = s * mean[k] + c * mean[k + 1];
        }
        return Centre(result);
    }

    // Least-squares similarity of a centred shape onto a centred target.
    private static double[] AlignTo(double[] shape, double[] target)
    {
        double a = 0, b = 0, norm = 0;
        for (int k = 0; k < shape.Length; k += 2)
        {
            a += shape[k] * target[k] + shape[k + 1] * target[k + 1];
            b += shape[k] * target[k + 1] - shape[k + 1] * target[k];
            norm += shape[k] * shape[k] + shape[k + 1] * shape[k + 1];
        }
        a /= norm; b /= norm;
        var result = new double[shape.Length];
        for (int k = 0; k < shape.Length; k += 2)
        {
            result[k] = a * shape[k] - b * shape[k + 1];
            result[k + 1] = b * shape[k] + a * shape[k + 1];
        }
        return result;
    }

    private static double[] Centre(double[] v)
    {
        double mx = 0, my = 0;
        int n = v.Length / 2;
        for (int k = 0; k < v.Length; k += 2) { mx += v[k]; my += v[k + 1]; }
        mx /= n; my /= n;
        var result = new double[v.Length];
        for (int k = 0; k < v.Length; k += 2) { result[k] = v[k] - mx; result[k + 1] = v[k + 1] - my; }
        return result;
    }

    private static double[] Normalise(double[] v)
    {
        double norm = Math.Sqrt(Dot(v, v));
        return v.Select(x => x / norm).ToArray();
    }

    private static double Dot(double[] a, double[] b)
    {
        double s = 0;
        for (int k = 0; k < a.Length; k++) s += a[k] * b[k];
        return s;
    }

    private static double[] ProjectOut(double[] v, List<double[]> basis)
    {
        var result = (double[])v.Clone();
        foreach (var b in basis)
        {
            double dot = Dot(result, b);
            for (int k = 0; k < result.Length; k++) result[k] -= dot * b[k];
        }
        return result;
    }

    // Modified Gram-Schmidt, run twice for orthogonality to working precision.
    private static List<double[]> GramSchmidt(List<double[]> vectors)
    {
        var result = new List<double[]>();
        foreach (var v in vectors)
        {
            var u = ProjectOut(ProjectOut(v, result), result);
            double norm = Math.Sqrt(Dot(u, u));
            if (norm < 1e-9) continue;
            result.Add(u.Select(x => x / norm).ToArray());
        }
        return result;
    }
}

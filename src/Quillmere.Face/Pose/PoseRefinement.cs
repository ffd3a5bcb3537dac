using OpenCvSharp;

namespace Quillmere.Face.Pose;

/// <summary>
/// Levenberg–Marquardt refinement of a pose (a rotation vector and a translation) from a starting guess, for a
/// pinhole camera without lens distortion: the reprojection error of a few model points, in plain arithmetic.
/// OpenCV's iterative solver does the same for the five head points in about 2 to 5 ms a frame; this takes microseconds.
/// </summary>
public static class PoseRefinement
{
    private const int MaxIterations = 30;

    /// <summary>
    /// Moves <paramref name="rotation"/> and <paramref name="translation"/> (3 each, updated in place) to the nearest
    /// pose that projects <paramref name="model"/> onto <paramref name="image"/> with focal lengths
    /// <paramref name="fx"/>, <paramref name="fy"/> and principal point <paramref name="cx"/>, <paramref name="cy"/>.
    /// </summary>
    public static void Refine(IReadOnlyList<Point3f> model, IReadOnlyList<Point2f> image, double fx, double fy, double cx, double cy,
        double[] rotation, double[] translation)
    {
        // The small working arrays live on the stack: the game refines a pose every camera frame.
        Span<double> pose = stackalloc double[6];
        Span<double> moved = stackalloc double[6];
        Span<double> gradient = stackalloc double[6];
        Span<double> delta = stackalloc double[6];
        Span<double> normal = stackalloc double[36];
        Span<double> damped = stackalloc double[36];
        rotation.AsSpan(0, 3).CopyTo(pose);
        translation.AsSpan(0, 3).CopyTo(pose[3..]);
        int n = model.Count;
        var residual = new double[2 * n];
        var trial = new double[2 * n];
        var jacobian = new double[2 * n, 6];
        double cost = Residuals(model, image, fx, fy, cx, cy, pose, residual);
        double damping = 1e-3;
        for (int iteration = 0; iteration < MaxIterations; iteration++)
        {
            // Forward differences: six more projections of a handful of points.
            for (int j = 0; j < 6; j++)
            {
                pose.CopyTo(moved);
                double step = 1e-7 * Math.Max(1, Math.Abs(pose[j]));
                moved[j] += step;
                Residuals(model, image, fx, fy, cx, cy, moved, trial);
                for (int i = 0; i < 2 * n; i++) jacobian[i, j] = (trial[i] - residual[i]) / step;
            }
            normal.Clear();
            gradient.Clear();
            for (int a = 0; a < 6; a++)
            {
                for (int i = 0; i < 2 * n; i++) gradient[a] -= jacobian[i, a] * residual[i];
                for (int b = 0; b < 6; b++)
                    for (int i = 0; i < 2 * n; i++) normal[a * 6 + b] += jacobian[i, a] * jacobian[i, b];
            }
            bool improved = false;
            while (!improved && damping < 1e12)
            {
                normal.CopyTo(damped);
                for (int a = 0; a < 6; a++) damped[a * 6 + a] *= 1 + damping;
                gradient.CopyTo(delta);
                if (!Solve(damped, delta)) { damping *= 10; continue; }
                for (int j = 0; j < 6; j++) moved[j] = pose[j] + delta[j];
                double next = Residuals(model, image, fx, fy, cx, cy, moved, trial);
                if (next < cost)
                {
                    improved = true;
                    bool settled = cost - next < 1e-12 * Math.Max(cost, 1);
                    moved.CopyTo(pose);
                    Array.Copy(trial, residual, 2 * n);
                    cost = next;
                    damping = Math.Max(damping / 10, 1e-12);
                    if (settled) iteration = MaxIterations;
                }
                else damping *= 10;
            }
            if (!improved) break;
        }
        pose[..3].CopyTo(rotation);
        pose[3..].CopyTo(translation);
    }

    // Image minus projection of every point; returns the sum of squares.
    private static double Residuals(IReadOnlyList<Point3f> model, IReadOnlyList<Point2f> image, double fx, double fy, double cx, double cy,
        ReadOnlySpan<double> pose, double[] residual)
    {
        Span<double> r = stackalloc double[9];
        Rotation(pose[0], pose[1], pose[2], r);
        double sum = 0;
        for (int k = 0; k < model.Count; k++)
        {
            double x = model[k].X, y = model[k].Y, z = model[k].Z;
            double cxk = r[0] * x + r[1] * y + r[2] * z + pose[3];
            double cyk = r[3] * x + r[4] * y + r[5] * z + pose[4];
            double czk = r[6] * x + r[7] * y + r[8] * z + pose[5];
            if (Math.Abs(czk) < 1e-9) czk = 1e-9;
            residual[2 * k] = image[k].X - (fx * cxk / czk + cx);
            residual[2 * k + 1] = image[k].Y - (fy * cyk / czk + cy);
            sum += residual[2 * k] * residual[2 * k] + residual[2 * k + 1] * residual[2 * k + 1];
        }
        return sum;
    }

    // The rotation matrix (row-major) of a rotation vector, by Rodrigues' formula, into r.
    private static void Rotation(double x, double y, double z, Span<double> r)
    {
        double angle = Math.Sqrt(x * x + y * y + z * z);
        if (angle < 1e-12)
        {
            ReadOnlySpan<double> nearIdentity = [1, -z, y, z, 1, -x, -y, x, 1];
            nearIdentity.CopyTo(r);
            return;
        }
        double kx = x / angle, ky = y / angle, kz = z / angle;
        double c = Math.Cos(angle), s = Math.Sin(angle), v = 1 - c;
        ReadOnlySpan<double> m =
        [
            c + kx * kx * v, kx * ky * v - kz * s, kx * kz * v + ky * s,
            ky * kx * v + kz * s, c + ky * ky * v, ky * kz * v - kx * s,
            kz * kx * v - ky * s, kz * ky * v + kx * s, c + kz * kz * v,
        ];
        m.CopyTo(r);
    }

    // Gaussian elimination with partial pivoting of the 6 × 6 row-major m, in place, the solution left in x; false when singular.
    private static bool Solve(Span<double> m, Span<double> x)
    {
        int n = x.Length;
        for (int col = 0; col < n; col++)
        {
            int pivot = col;
            for (int row = col + 1; row < n; row++)
                if (Math.Abs(m[row * n + col]) > Math.Abs(m[pivot * n + col])) pivot = row;
            if (Math.Abs(m[pivot * n + col]) < 1e-300) return false;
            if (pivot != col)
            {
                for (int k = 0; k < n; k++) (m[col * n + k], m[pivot * n + k]) = (m[pivot * n + k], m[col * n + k]);
                (x[col], x[pivot]) = (x[pivot], x[col]);
            }
            for (int row = col + 1; row < n; row++)
            {
                double f = m[row * n + col] / m[col * n + col];
                for (int k = col; k < n; k++) m[row * n + k] -= f * m[col * n + k];
                x[row] -= f * x[col];
            }
        }
        for (int row = n - 1; row >= 0; row--)
        {
            for (int k = row + 1; k < n; k++) x[row] -= m[row * n + k] * x[k];
            x[row] /= m[row * n + row];
        }
        return true;
    }
}

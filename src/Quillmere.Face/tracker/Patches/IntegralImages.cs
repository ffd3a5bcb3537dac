using System.Numerics;

namespace Quillmere.Face.Tracker;

/// <summary>
/// Integral images of a window and of its squares, (W + 1) × (H + 1) in double precision, summed
/// in the order of the plain loop: each row's running sum from the left, added to the row above.
/// </summary>
/// <remarks>
/// The running sum along a row is one chain of dependent adds, so four rows run side by side to
/// keep the adder busy; adding the row above is independent per column and runs in vectors.
/// </remarks>
internal static unsafe class IntegralImages
{
    /// <summary>Rows summed side by side; the scratch of <see cref="Fill"/> holds this many rows.</summary>
    internal const int RowsAtOnce = 4;

    /// <summary>
    /// Fills <paramref name="sums"/> and <paramref name="squares"/> (rows of W + 1) from the window
    /// stored with <paramref name="stride"/>; <paramref name="rowSums"/> and <paramref name="rowSquares"/>
    /// are scratch for <see cref="RowsAtOnce"/> rows of W each.
    /// </summary>
    internal static void Fill(float* window, int stride, int W, int H, double* sums, double* squares, double* rowSums, double* rowSquares)
    {
        int s = W + 1;
        new Span<double>(sums, s).Clear();
        new Span<double>(squares, s).Clear();
        for (int y = 0; y < H; y += RowsAtOnce)
        {
            int rows = Math.Min(RowsAtOnce, H - y);
            if (rows == RowsAtOnce)
                RunningSumsOfFour(window + y * stride, stride, W, rowSums, rowSquares);
            else
                for (int k = 0; k < rows; k++)
                    RunningSums(window + (y + k) * stride, W, rowSums + k * W, rowSquares + k * W);
            for (int k = 0; k < rows; k++)
            {
                AddRowAbove(sums + (y + k) * s, rowSums + k * W, W);
                AddRowAbove(squares + (y + k) * s, rowSquares + k * W, W);
            }
        }
    }

    private static void RunningSums(float* line, int W, double* rowSum, double* rowSquare)
    {
        double sum = 0, square = 0;
        for (int x = 0; x < W; x++)
        {
            double v = line[x];
            sum += v;
            square += v * v;
            rowSum[x] = sum;
            rowSquare[x] = square;
        }
    }

    private static void RunningSumsOfFour(float* line, int stride, int W, double* rowSums, double* rowSquares)
    {
        float* l0 = line, l1 = line + stride, l2 = line + 2 * stride, l3 = line + 3 * stride;
        double s0 = 0, s1 = 0, s2 = 0, s3 = 0, q0 = 0, q1 = 0, q2 = 0, q3 = 0;
        for (int x = 0; x < W; x++)
        {
            double v0 = l0[x], v1 = l1[x], v2 = l2[x], v3 = l3[x];
            s0 += v0;
            s1 += v1;
            s2 += v2;
            s3 += v3;
            q0 += v0 * v0;
            q1 += v1 * v1;
            q2 += v2 * v2;
            q3 += v3 * v3;
            rowSums[x] = s0;
            rowSums[W + x] = s1;
            rowSums[2 * W + x] = s2;
            rowSums[3 * W + x] = s3;
            rowSquares[x] = q0;
            rowSquares[W + x] = q1;
            rowSquares[2 * W + x] = q2;
            rowSquares[3 * W + x] = q3;
        }
    }

    /// <summary>Row y + 1 of the integral (after its leading zero) is row y plus the running sums.</summary>
    private static void AddRowAbove(double* above, double* running, int W)
    {
        int s = W + 1;
        double* here = above + s;
        here[0] = 0;
        int x = 0;
        for (; x + Vector<double>.Count <= W; x += Vector<double>.Count)
            Vector.Store(Vector.Load(above + 1 + x) + Vector.Load(running + x), here + 1 + x);
        for (; x < W; x++)
            here[1 + x] = above[1 + x] + running[x];
    }
}

using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Quillmere.Face.Tracker;

/// <summary>
/// Integral images of a window and of its squares, (W + 1) × (H + 1) in double precision, summed
/// in the order of the plain loop: each row's running sum from the left, added to the row above.
/// </summary>
/// <remarks>
/// The running sum along a row is one chain of dependent adds, so four rows run side by side in the
/// lanes of a vector (blocks of 4 × 4 transposed in and out); adding the row above is independent
/// per column and runs along the row. Rows and columns that do not fill a group of four are summed
/// with the vectors too, never one by one.
/// </remarks>
internal static unsafe class IntegralImages
{
    private const int RowsAtOnce = 4;

    /// <summary>
    /// Fills <paramref name="sums"/> and <paramref name="squares"/> (rows of W + 1) from the window
    /// stored with <paramref name="stride"/>, with at least three readable elements past each row's last column;
    /// <paramref name="rowSums"/> and <paramref name="rowSquares"/> are scratch for a row of W each.
    /// </summary>
    internal static void Fill(float* window, int stride, int W, int H, double* sums, double* squares, double* rowSums, double* rowSquares)
    {
        int s = W + 1;
        new Span<double>(sums, s).Clear();
        new Span<double>(squares, s).Clear();
        for (int row = 1; row <= H; row++)
        {
            sums[row * s] = 0;
            squares[row * s] = 0;
        }
        int y = 0;
        if (Avx.IsSupported && H >= RowsAtOnce)
        {
            for (; y + RowsAtOnce <= H; y += RowsAtOnce)
                FourRows(window + y * stride, stride, W, sums + y * s, squares + y * s);
            // The last rows as four that overlap the ones before: those are summed again, to the same bits.
            if (y < H)
            {
                y = H - RowsAtOnce;
                FourRows(window + y * stride, stride, W, sums + y * s, squares + y * s);
                y = H;
            }
        }
        for (; y < H; y++)
        {
            RunningSums(window + y * stride, 0, W, 0, 0, rowSums, rowSquares);
            AddRowAbove(sums + y * s, rowSums, 0, W);
            AddRowAbove(squares + y * s, rowSquares, 0, W);
        }
    }

    /// <summary>Running sums of <paramref name="line"/> from column <paramref name="from"/> on, continuing <paramref name="sum"/> and <paramref name="square"/>.</summary>
    private static void RunningSums(float* line, int from, int W, double sum, double square, double* rowSum, double* rowSquare)
    {
        for (int x = from; x < W; x++)
        {
            double v = line[x];
            sum += v;
            square += v * v;
            rowSum[x] = sum;
            rowSquare[x] = square;
        }
    }

    /// <summary>Row y + 1 of the integral, columns <paramref name="from"/> + 1 … W, is row y plus the running sums (column 0 stays zero).</summary>
    private static void AddRowAbove(double* above, double* running, int from, int W)
    {
        double* here = above + W + 1;
        int x = from;
        for (; x + Vector<double>.Count <= W; x += Vector<double>.Count)
            Vector.Store(Vector.Load(above + 1 + x) + Vector.Load(running + x), here + 1 + x);
        for (; x < W; x++)
            here[1 + x] = above[1 + x] + running[x];
    }

    /// <summary>
    /// Four rows: columns in blocks of four, each block transposed so that a vector holds one column of
    /// the four rows, summed, and transposed back to be added to the rows above; a last, partial block
    /// reads up to three elements past the row and stores only its columns.
    /// </summary>
    private static void FourRows(float* line, int stride, int W, double* sums, double* squares)
    {
        int s = W + 1;
        float* l0 = line, l1 = line + stride, l2 = line + 2 * stride, l3 = line + 3 * stride;
        Vector256<double> sum = Vector256<double>.Zero, square = Vector256<double>.Zero;
        for (int x = 0; x < W; x += 4)
        {
            Vector128<float> r0 = Sse.LoadVector128(l0 + x), r1 = Sse.LoadVector128(l1 + x), r2 = Sse.LoadVector128(l2 + x), r3 = Sse.LoadVector128(l3 + x);
            Vector128<float> t0 = Sse.UnpackLow(r0, r1), t1 = Sse.UnpackLow(r2, r3), t2 = Sse.UnpackHigh(r0, r1), t3 = Sse.UnpackHigh(r2, r3);
            Vector256<double> c0 = Avx.ConvertToVector256Double(Sse.MoveLowToHigh(t0, t1));
            Vector256<double> c1 = Avx.ConvertToVector256Double(Sse.MoveHighToLow(t1, t0));
            Vector256<double> c2 = Avx.ConvertToVector256Double(Sse.MoveLowToHigh(t2, t3));
            Vector256<double> c3 = Avx.ConvertToVector256Double(Sse.MoveHighToLow(t3, t2));
            Vector256<double> s0 = sum + c0, s1 = s0 + c1, s2 = s1 + c2, s3 = s2 + c3;
            Vector256<double> q0 = square + c0 * c0, q1 = q0 + c1 * c1, q2 = q1 + c2 * c2, q3 = q2 + c3 * c3;
            sum = s3;
            square = q3;
            if (x + 4 <= W)
            {
                AddFourRowsAbove(sums + 1 + x, s, s0, s1, s2, s3);
                AddFourRowsAbove(squares + 1 + x, s, q0, q1, q2, q3);
            }
            else
            {
                Vector256<double> inside = Vector256.LessThan(Vector256.Create(0.0, 1, 2, 3), Vector256.Create((double)(W - x)));
                AddFourRowsAboveWithin(sums + 1 + x, s, s0, s1, s2, s3, inside);
                AddFourRowsAboveWithin(squares + 1 + x, s, q0, q1, q2, q3, inside);
            }
        }
    }

    /// <summary>
    /// Columns c0 … c3 hold the running sums of four rows at four columns; transposed to rows, each is
    /// added to the integral row above it, from <paramref name="above"/> (the first column of the block).
    /// </summary>
    private static void AddFourRowsAbove(double* above, int s, Vector256<double> c0, Vector256<double> c1, Vector256<double> c2, Vector256<double> c3)
    {
        Vector256<double> a0 = Avx.UnpackLow(c0, c1), a1 = Avx.UnpackHigh(c0, c1), a2 = Avx.UnpackLow(c2, c3), a3 = Avx.UnpackHigh(c2, c3);
        Vector256<double> row = Avx.LoadVector256(above);
        row += Avx.Permute2x128(a0, a2, 0x20);
        Avx.Store(above + s, row);
        row += Avx.Permute2x128(a1, a3, 0x20);
        Avx.Store(above + 2 * s, row);
        row += Avx.Permute2x128(a0, a2, 0x31);
        Avx.Store(above + 3 * s, row);
        row += Avx.Permute2x128(a1, a3, 0x31);
        Avx.Store(above + 4 * s, row);
    }

    /// <summary>
    /// <see cref="AddFourRowsAbove"/> for a block that runs past the row: the columns outside <paramref name="inside"/>
    /// are neither read nor written, since they hold the next row's first columns.
    /// </summary>
    private static void AddFourRowsAboveWithin(double* above, int s, Vector256<double> c0, Vector256<double> c1, Vector256<double> c2, Vector256<double> c3,
        Vector256<double> inside)
    {
        Vector256<double> a0 = Avx.UnpackLow(c0, c1), a1 = Avx.UnpackHigh(c0, c1), a2 = Avx.UnpackLow(c2, c3), a3 = Avx.UnpackHigh(c2, c3);
        Vector256<double> row = Avx.MaskLoad(above, inside);
        row += Avx.Permute2x128(a0, a2, 0x20);
        Avx.MaskStore(above + s, inside, row);
        row += Avx.Permute2x128(a1, a3, 0x20);
        Avx.MaskStore(above + 2 * s, inside, row);
        row += Avx.Permute2x128(a0, a2, 0x31);
        Avx.MaskStore(above + 3 * s, inside, row);
        row += Avx.Permute2x128(a1, a3, 0x31);
        Avx.MaskStore(above + 4 * s, inside, row);
    }
}

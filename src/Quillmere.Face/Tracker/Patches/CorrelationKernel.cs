namespace Quillmere.Face.Tracker;

/// <summary>
/// Σ T(r, c) · I(y + r, x + c) for every output (x, y): each output is one chain of single-precision
/// fused multiply-adds over template rows, then columns, so a plain loop in that order gives the
/// same bits.
/// </summary>
/// <remarks>
/// Four consecutive output rows share every window row they read: at window row j, output row k
/// adds template row j − k, so one vector load feeds four chains, and two vectors of outputs (two
/// column blocks, or two groups of rows) make the eight independent chains that hide the latency of
/// the adds. The template is read transposed, so the four template values of a step sit side by side.
/// Where the last column block would be at most half used (22 outputs in vectors of 16) and the machine has
/// registers for twelve chains, eight rows go at once and one vector carries that block for both their
/// halves: three vectors where four would be. With those registers, tasks otherwise go three at once, so
/// that twelve rows of one block (the 11 window) take three tasks, not two pairs of which one is doubled.
/// </remarks>
internal static unsafe class CorrelationKernel
{
    /// <summary>Output rows that share the window rows of one step.</summary>
    internal const int Rows = 4;

    /// <summary>
    /// Fills rows of <paramref name="numStride"/> (a whole number of vectors) from a window stored with
    /// <paramref name="stride"/>, which holds at least <see cref="IFloatLanes{TVector}.Count"/> − 1
    /// readable elements past the last column; <paramref name="transposed"/> holds template column c
    /// at c · height.
    /// </summary>
    internal static void Correlate<TLanes, TVector>(float* window, int stride, float* transposed, int width, int height,
        int outW, int outH, float* num, int numStride)
        where TLanes : struct, IFloatLanes<TVector> where TVector : struct
    {
        int lanes = TLanes.Count;
        int blocks = (outW + lanes - 1) / lanes;
        if (lanes >= WideLanes && blocks == 2 && outW - lanes <= lanes / 2 && outH >= 2 * Rows)
        {
            for (int group = 0; group < outH; group += 2 * Rows)
            {
                int y = Math.Min(group, outH - 2 * Rows);
                EightRows<TLanes, TVector>(window + y * stride, stride, transposed, width, height, num + y * numStride, numStride, lanes);
            }
            return;
        }
        int tasks = blocks * ((outH + Rows - 1) / Rows);
        int rows = Math.Min(Rows, outH);
        int start = 0;
        // Three tasks at once where they fill the registers, so three tasks (twelve rows of one block) take
        // no fourth, duplicated one.
        if (lanes >= WideLanes && rows == Rows)
        {
            for (; start + 3 <= tasks; start += 3)
            {
                int x0 = start % blocks * lanes, y0 = TopRow(start / blocks, outH);
                int x1 = (start + 1) % blocks * lanes, y1 = TopRow((start + 1) / blocks, outH);
                int x2 = (start + 2) % blocks * lanes, y2 = TopRow((start + 2) / blocks, outH);
                Triple<TLanes, TVector>(window + y0 * stride + x0, window + y1 * stride + x1, window + y2 * stride + x2, stride, transposed, width, height,
                    num + y0 * numStride + x0, num + y1 * numStride + x1, num + y2 * numStride + x2, numStride);
            }
        }
        for (int first = start; first < tasks; first += 2)
        {
            // An odd last task is paired with itself; both write the same values.
            int second = Math.Min(first + 1, tasks - 1);
            int x0 = first % blocks * lanes, y0 = TopRow(first / blocks, outH);
            int x1 = second % blocks * lanes, y1 = TopRow(second / blocks, outH);
            Pair<TLanes, TVector>(window + y0 * stride + x0, window + y1 * stride + x1, stride, transposed, width, height, rows,
                num + y0 * numStride + x0, num + y1 * numStride + x1, numStride);
        }
    }

    // Vectors this wide come with 32 registers (AVX-512), room for twelve chains and their operands.
    private const int WideLanes = 16;

    // The last group of rows overlaps the one before rather than running past the window.
    private static int TopRow(int group, int outH) => Math.Min(group * Rows, Math.Max(0, outH - Rows));

    private static void Pair<TLanes, TVector>(float* w0, float* w1, int stride, float* transposed, int width, int height, int rows,
        float* n0, float* n1, int numStride)
        where TLanes : struct, IFloatLanes<TVector> where TVector : struct
    {
        TVector a00 = TLanes.Zero, a01 = a00, a10 = a00, a11 = a00, a20 = a00, a21 = a00, a30 = a00, a31 = a00;
        int steps = height + rows - 1;
        for (int j = 0; j < steps; j++, w0 += stride, w1 += stride)
        {
            float* t = transposed + j;
            if (rows == Rows && j >= Rows - 1 && j < height)
            {
                for (nint c = 0; c < width; c++, t += height)
                {
                    TVector v0 = TLanes.Load(w0 + c), v1 = TLanes.Load(w1 + c);
                    TVector t0 = TLanes.Broadcast(t[0]), t1 = TLanes.Broadcast(t[-1]), t2 = TLanes.Broadcast(t[-2]), t3 = TLanes.Broadcast(t[-3]);
                    a00 = TLanes.MultiplyAdd(v0, t0, a00);
                    a01 = TLanes.MultiplyAdd(v1, t0, a01);
                    a10 = TLanes.MultiplyAdd(v0, t1, a10);
                    a11 = TLanes.MultiplyAdd(v1, t1, a11);
                    a20 = TLanes.MultiplyAdd(v0, t2, a20);
                    a21 = TLanes.MultiplyAdd(v1, t2, a21);
                    a30 = TLanes.MultiplyAdd(v0, t3, a30);
                    a31 = TLanes.MultiplyAdd(v1, t3, a31);
                }
                continue;
            }
            // The first and last steps reach only some rows; the others must not add even a zero
            // product, which a non-finite window value would turn into NaN.
            bool r0 = j < height, r1 = rows > 1 && j >= 1 && j - 1 < height;
            bool r2 = rows > 2 && j >= 2 && j - 2 < height, r3 = rows > 3 && j >= 3 && j - 3 < height;
            for (nint c = 0; c < width; c++, t += height)
            {
                TVector v0 = TLanes.Load(w0 + c), v1 = TLanes.Load(w1 + c);
                if (r0)
                {
                    TVector t0 = TLanes.Broadcast(t[0]);
                    a00 = TLanes.MultiplyAdd(v0, t0, a00);
                    a01 = TLanes.MultiplyAdd(v1, t0, a01);
                }
                if (r1)
                {
                    TVector t1 = TLanes.Broadcast(t[-1]);
                    a10 = TLanes.MultiplyAdd(v0, t1, a10);
                    a11 = TLanes.MultiplyAdd(v1, t1, a11);
                }
                if (r2)
                {
                    TVector t2 = TLanes.Broadcast(t[-2]);
                    a20 = TLanes.MultiplyAdd(v0, t2, a20);
                    a21 = TLanes.MultiplyAdd(v1, t2, a21);
                }
                if (r3)
                {
                    TVector t3 = TLanes.Broadcast(t[-3]);
                    a30 = TLanes.MultiplyAdd(v0, t3, a30);
                    a31 = TLanes.MultiplyAdd(v1, t3, a31);
                }
            }
        }
        TLanes.Store(a00, n0);
        TLanes.Store(a01, n1);
        if (rows > 1)
        {
            TLanes.Store(a10, n0 + numStride);
            TLanes.Store(a11, n1 + numStride);
        }
        if (rows > 2)
        {
            TLanes.Store(a20, n0 + 2 * numStride);
            TLanes.Store(a21, n1 + 2 * numStride);
        }
        if (rows > 3)
        {
            TLanes.Store(a30, n0 + 3 * numStride);
            TLanes.Store(a31, n1 + 3 * numStride);
        }
    }

    /// <summary>Three tasks of four rows each, from window pointers <paramref name="w0"/>, <paramref name="w1"/> and <paramref name="w2"/>.</summary>
    private static void Triple<TLanes, TVector>(float* w0, float* w1, float* w2, int stride, float* transposed, int width, int height,
        float* n0, float* n1, float* n2, int numStride)
        where TLanes : struct, IFloatLanes<TVector> where TVector : struct
    {
        TVector a00 = TLanes.Zero, a01 = a00, a02 = a00, a10 = a00, a11 = a00, a12 = a00;
        TVector a20 = a00, a21 = a00, a22 = a00, a30 = a00, a31 = a00, a32 = a00;
        int steps = height + Rows - 1;
        for (int j = 0; j < steps; j++, w0 += stride, w1 += stride, w2 += stride)
        {
            float* t = transposed + j;
            if (j >= Rows - 1 && j < height)
            {
                for (nint c = 0; c < width; c++, t += height)
                {
                    TVector v0 = TLanes.Load(w0 + c), v1 = TLanes.Load(w1 + c), v2 = TLanes.Load(w2 + c);
                    TVector t0 = TLanes.Broadcast(t[0]), t1 = TLanes.Broadcast(t[-1]), t2 = TLanes.Broadcast(t[-2]), t3 = TLanes.Broadcast(t[-3]);
                    a00 = TLanes.MultiplyAdd(v0, t0, a00);
                    a01 = TLanes.MultiplyAdd(v1, t0, a01);
                    a02 = TLanes.MultiplyAdd(v2, t0, a02);
                    a10 = TLanes.MultiplyAdd(v0, t1, a10);
                    a11 = TLanes.MultiplyAdd(v1, t1, a11);
                    a12 = TLanes.MultiplyAdd(v2, t1, a12);
                    a20 = TLanes.MultiplyAdd(v0, t2, a20);
                    a21 = TLanes.MultiplyAdd(v1, t2, a21);
                    a22 = TLanes.MultiplyAdd(v2, t2, a22);
                    a30 = TLanes.MultiplyAdd(v0, t3, a30);
                    a31 = TLanes.MultiplyAdd(v1, t3, a31);
                    a32 = TLanes.MultiplyAdd(v2, t3, a32);
                }
                continue;
            }
            bool r0 = j < height, r1 = j >= 1 && j - 1 < height, r2 = j >= 2 && j - 2 < height, r3 = j >= 3 && j - 3 < height;
            for (nint c = 0; c < width; c++, t += height)
            {
                TVector v0 = TLanes.Load(w0 + c), v1 = TLanes.Load(w1 + c), v2 = TLanes.Load(w2 + c);
                if (r0)
                {
                    TVector t0 = TLanes.Broadcast(t[0]);
                    a00 = TLanes.MultiplyAdd(v0, t0, a00);
                    a01 = TLanes.MultiplyAdd(v1, t0, a01);
                    a02 = TLanes.MultiplyAdd(v2, t0, a02);
                }
                if (r1)
                {
                    TVector t1 = TLanes.Broadcast(t[-1]);
                    a10 = TLanes.MultiplyAdd(v0, t1, a10);
                    a11 = TLanes.MultiplyAdd(v1, t1, a11);
                    a12 = TLanes.MultiplyAdd(v2, t1, a12);
                }
                if (r2)
                {
                    TVector t2 = TLanes.Broadcast(t[-2]);
                    a20 = TLanes.MultiplyAdd(v0, t2, a20);
                    a21 = TLanes.MultiplyAdd(v1, t2, a21);
                    a22 = TLanes.MultiplyAdd(v2, t2, a22);
                }
                if (r3)
                {
                    TVector t3 = TLanes.Broadcast(t[-3]);
                    a30 = TLanes.MultiplyAdd(v0, t3, a30);
                    a31 = TLanes.MultiplyAdd(v1, t3, a31);
                    a32 = TLanes.MultiplyAdd(v2, t3, a32);
                }
            }
        }
        TLanes.Store(a00, n0);
        TLanes.Store(a01, n1);
        TLanes.Store(a02, n2);
        TLanes.Store(a10, n0 + numStride);
        TLanes.Store(a11, n1 + numStride);
        TLanes.Store(a12, n2 + numStride);
        TLanes.Store(a20, n0 + 2 * numStride);
        TLanes.Store(a21, n1 + 2 * numStride);
        TLanes.Store(a22, n2 + 2 * numStride);
        TLanes.Store(a30, n0 + 3 * numStride);
        TLanes.Store(a31, n1 + 3 * numStride);
        TLanes.Store(a32, n2 + 3 * numStride);
    }

    /// <summary>
    /// Eight output rows: the first block of columns for rows 0–3 and 4–7, and the second, narrow block with
    /// rows 0–3 in its lower half and rows 4–7 in its upper half.
    /// </summary>
    private static void EightRows<TLanes, TVector>(float* w, int stride, float* transposed, int width, int height, float* n, int numStride, int lanes)
        where TLanes : struct, IFloatLanes<TVector> where TVector : struct
    {
        TVector a00 = TLanes.Zero, a01 = a00, a02 = a00, a10 = a00, a11 = a00, a12 = a00;
        TVector a20 = a00, a21 = a00, a22 = a00, a30 = a00, a31 = a00, a32 = a00;
        nint below = Rows * stride;
        float* w0 = w, w1 = w + below, wt = w + lanes;
        int steps = height + Rows - 1;
        for (int j = 0; j < steps; j++, w0 += stride, w1 += stride, wt += stride)
        {
            float* t = transposed + j;
            if (j >= Rows - 1 && j < height)
            {
                for (nint c = 0; c < width; c++, t += height)
                {
                    TVector v0 = TLanes.Load(w0 + c), v1 = TLanes.Load(w1 + c), v2 = TLanes.LoadHalves(wt + c, wt + below + c);
                    TVector t0 = TLanes.Broadcast(t[0]), t1 = TLanes.Broadcast(t[-1]), t2 = TLanes.Broadcast(t[-2]), t3 = TLanes.Broadcast(t[-3]);
                    a00 = TLanes.MultiplyAdd(v0, t0, a00);
                    a01 = TLanes.MultiplyAdd(v1, t0, a01);
                    a02 = TLanes.MultiplyAdd(v2, t0, a02);
                    a10 = TLanes.MultiplyAdd(v0, t1, a10);
                    a11 = TLanes.MultiplyAdd(v1, t1, a11);
                    a12 = TLanes.MultiplyAdd(v2, t1, a12);
                    a20 = TLanes.MultiplyAdd(v0, t2, a20);
                    a21 = TLanes.MultiplyAdd(v1, t2, a21);
                    a22 = TLanes.MultiplyAdd(v2, t2, a22);
                    a30 = TLanes.MultiplyAdd(v0, t3, a30);
                    a31 = TLanes.MultiplyAdd(v1, t3, a31);
                    a32 = TLanes.MultiplyAdd(v2, t3, a32);
                }
                continue;
            }
            bool r0 = j < height, r1 = j >= 1 && j - 1 < height, r2 = j >= 2 && j - 2 < height, r3 = j >= 3 && j - 3 < height;
            for (nint c = 0; c < width; c++, t += height)
            {
                TVector v0 = TLanes.Load(w0 + c), v1 = TLanes.Load(w1 + c), v2 = TLanes.LoadHalves(wt + c, wt + below + c);
                if (r0)
                {
                    TVector t0 = TLanes.Broadcast(t[0]);
                    a00 = TLanes.MultiplyAdd(v0, t0, a00);
                    a01 = TLanes.MultiplyAdd(v1, t0, a01);
                    a02 = TLanes.MultiplyAdd(v2, t0, a02);
                }
                if (r1)
                {
                    TVector t1 = TLanes.Broadcast(t[-1]);
                    a10 = TLanes.MultiplyAdd(v0, t1, a10);
                    a11 = TLanes.MultiplyAdd(v1, t1, a11);
                    a12 = TLanes.MultiplyAdd(v2, t1, a12);
                }
                if (r2)
                {
                    TVector t2 = TLanes.Broadcast(t[-2]);
                    a20 = TLanes.MultiplyAdd(v0, t2, a20);
                    a21 = TLanes.MultiplyAdd(v1, t2, a21);
                    a22 = TLanes.MultiplyAdd(v2, t2, a22);
                }
                if (r3)
                {
                    TVector t3 = TLanes.Broadcast(t[-3]);
                    a30 = TLanes.MultiplyAdd(v0, t3, a30);
                    a31 = TLanes.MultiplyAdd(v1, t3, a31);
                    a32 = TLanes.MultiplyAdd(v2, t3, a32);
                }
            }
        }
        nint lower = Rows * numStride;
        TLanes.Store(a00, n);
        TLanes.Store(a01, n + lower);
        TLanes.StoreHalves(a02, n + lanes, n + lower + lanes);
        TLanes.Store(a10, n + numStride);
        TLanes.Store(a11, n + lower + numStride);
        TLanes.StoreHalves(a12, n + numStride + lanes, n + lower + numStride + lanes);
        TLanes.Store(a20, n + 2 * numStride);
        TLanes.Store(a21, n + lower + 2 * numStride);
        TLanes.StoreHalves(a22, n + 2 * numStride + lanes, n + lower + 2 * numStride + lanes);
        TLanes.Store(a30, n + 3 * numStride);
        TLanes.Store(a31, n + lower + 3 * numStride);
        TLanes.StoreHalves(a32, n + 3 * numStride + lanes, n + lower + 3 * numStride + lanes);
    }
}

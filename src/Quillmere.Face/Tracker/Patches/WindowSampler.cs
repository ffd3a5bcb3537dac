using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Quillmere.Face.Tracker;

/// <summary>
/// Samples a window of an 8-bit gray image through an affine map the way OpenCV's warpAffine
/// does with INTER_LINEAR | WARP_INVERSE_MAP and a constant 0 border (10-bit fixed-point
/// coordinates cut to 5 fractional bits, 15-bit weights), bit for bit, then applies the log table.
/// </summary>
/// <remarks>
/// Sixteen pixels at a time where the machine permutes bytes (AVX-512 VBMI) and they reach at most four
/// image rows and 64 columns (a face turned less than some ten degrees): those rows are loaded whole and
/// each pixel's neighbours picked out of them. Else eight at a time where the machine gathers (AVX2);
/// pixels whose right or lower neighbour is off the image one by one with the border rule. The levels
/// are kept as bytes and turned into logs for the whole window at once.
/// </remarks>
internal static unsafe class WindowSampler
{
    private const int CoordinateScale = 1 << 10;
    private const int RoundDelta = CoordinateScale / 32 / 2;

    /// <summary>
    /// Writes ln(1 + sample) of window pixel (u, v) to <paramref name="window"/>[v · stride + u];
    /// the map sends (u, v) to (a00 u + a01 v + a02, a10 u + a11 v + a12). <paramref name="levels"/>
    /// is scratch of the window's layout, and the two delta buffers hold at least <paramref name="W"/> entries.
    /// </summary>
    internal static void Sample(byte* image, int width, int height, long step, ReadOnlySpan<float> map,
        int W, int H, Span<byte> levels, Span<float> window, int stride, Span<int> xDelta, Span<int> yDelta)
    {
        if (W <= 0 || H <= 0)
            return;
        int count = (H - 1) * stride + W;
        if (map.Length < 6 || xDelta.Length < W || yDelta.Length < W || stride < W || window.Length < count || levels.Length < count)
            throw new ArgumentException("window buffers too small");

        double m0 = map[0], m1 = map[1], m2 = map[2], m3 = map[3], m4 = map[4], m5 = map[5];
        FixedPointLine(m0, 0, xDelta[..W]);
        FixedPointLine(m3, 0, yDelta[..W]);
        Span<int> rowX = H <= 256 ? stackalloc int[H] : new int[H];
        Span<int> rowY = H <= 256 ? stackalloc int[H] : new int[H];
        FixedPointLine(m1, m2, rowX);
        FixedPointLine(m4, m5, rowY);

        // Gathers address the image with 32-bit offsets and read a pixel's neighbours as one word.
        bool gather = Avx2.IsSupported && width >= 2 && height >= 2 && step >= 2 && height * step <= int.MaxValue;
        bool permute = gather && Avx512Vbmi.IsSupported && Avx512BW.IsSupported;
        fixed (byte* target = levels)
        fixed (float* logs = window)
        fixed (int* xd = xDelta, yd = yDelta)
        {
            for (int v = 0; v < H; v++)
            {
                int x0 = rowX[v] + RoundDelta, y0 = rowY[v] + RoundDelta;
                byte* row = target + (long)v * stride;
                int u = 0;
                if (permute)
                {
                    for (; u + Vector512<int>.Count <= W; u += Vector512<int>.Count)
                    {
                        if (!SampleSixteen(image, width, height, step, x0, y0, xd + u, yd + u, row + u))
                        {
                            SampleEightOrOneByOne(image, width, height, step, x0, y0, xd, yd, row, u);
                            SampleEightOrOneByOne(image, width, height, step, x0, y0, xd, yd, row, u + Vector256<int>.Count);
                        }
                    }
                    // The last pixels as sixteen that overlap the ones before: those are written again, to the same bits.
                    int last = W - Vector512<int>.Count;
                    if (u < W && last >= 0 && SampleSixteen(image, width, height, step, x0, y0, xd + last, yd + last, row + last))
                        u = W;
                }
                if (gather)
                {
                    for (; u + Vector256<int>.Count <= W; u += Vector256<int>.Count)
                        SampleEightOrOneByOne(image, width, height, step, x0, y0, xd, yd, row, u);
                    int last = W - Vector256<int>.Count;
                    if (u < W && last >= 0 && SampleEight(image, width, height, (int)step, x0, y0, xd + last, yd + last, row + last))
                        u = W;
                }
                SampleRange(image, width, height, step, x0, y0, xd, yd, row, u, W);
            }
            // The padding between rows is converted too: whole vectors, values never read.
            LogIntensityTable.Apply(target, logs, count);
        }
    }

    private static void SampleRange(byte* image, int width, int height, long step, int x0, int y0, int* xd, int* yd,
        byte* row, int from, int to)
    {
        for (int u = from; u < to; u++)
        {
            int X = unchecked(x0 + xd[u]) >> 5;
            int Y = unchecked(y0 + yd[u]) >> 5;
            int sx = X >> 5, sy = Y >> 5, fx = X & 31, fy = Y & 31;
            int sum;
            if ((uint)sx < (uint)(width - 1) && (uint)sy < (uint)(height - 1))
            {
                byte* p = image + sy * step + sx;
                sum = (p[0] * (32 - fx) + p[1] * fx) * (32 - fy) + (p[step] * (32 - fx) + p[step + 1] * fx) * fy;
            }
            else
            {
                sum = (Pixel(image, width, height, step, sx, sy) * (32 - fx) + Pixel(image, width, height, step, sx + 1, sy) * fx) * (32 - fy)
                    + (Pixel(image, width, height, step, sx, sy + 1) * (32 - fx) + Pixel(image, width, height, step, sx + 1, sy + 1) * fx) * fy;
            }
            // The weights 32 (32 − fx)(32 − fy) … sum to 32768; the result never exceeds 255.
            row[u] = (byte)((sum * 32 + (1 << 14)) >> 15);
        }
    }

    private static void SampleEightOrOneByOne(byte* image, int width, int height, long step, int x0, int y0, int* xd, int* yd, byte* row, int u)
    {
        if (!SampleEight(image, width, height, (int)step, x0, y0, xd + u, yd + u, row + u))
            SampleRange(image, width, height, step, x0, y0, xd, yd, row, u, u + Vector256<int>.Count);
    }

    /// <summary>
    /// The scalar rule for sixteen pixels from whole image rows; false, writing nothing, when they need more
    /// than four rows or 64 columns, or the border, or rows read whole would run past the image.
    /// </summary>
    private static bool SampleSixteen(byte* image, int width, int height, long step, int x0, int y0, int* xd, int* yd, byte* target)
    {
        // The deltas grow (or shrink) with u, so the first and last pixels bound the others.
        int sxA = unchecked(x0 + xd[0]) >> 10, sxB = unchecked(x0 + xd[15]) >> 10;
        int syA = unchecked(y0 + yd[0]) >> 10, syB = unchecked(y0 + yd[15]) >> 10;
        int sxMin = Math.Min(sxA, sxB), sxMax = Math.Max(sxA, sxB), syMin = Math.Min(syA, syB), syMax = Math.Max(syA, syB);
        int rows = syMax - syMin + 2;
        if (sxMin < 0 || syMin < 0 || sxMax >= width - 1 || syMax >= height - 1 || rows > 4 || sxMax + 1 - sxMin >= Vector512<byte>.Count)
            return false;
        if ((syMin + rows - 1) * step + sxMin + Vector512<byte>.Count > (height - 1) * step + width)
            return false;

        Vector512<int> X = Vector512.ShiftRightArithmetic(Vector512.Create(x0) + Vector512.Load(xd), 5);
        Vector512<int> Y = Vector512.ShiftRightArithmetic(Vector512.Create(y0) + Vector512.Load(yd), 5);
        var low5 = Vector512.Create(31);
        Vector512<int> fx = X & low5, fy = Y & low5;
        Vector512<int> dx = Vector512.ShiftRightArithmetic(X, 5) - Vector512.Create(sxMin);
        Vector512<int> dy = Vector512.ShiftRightArithmetic(Y, 5) - Vector512.Create(syMin);
        // Byte 0 of each word picks the pixel, byte 1 its right neighbour; the upper bytes pick what is never used.
        Vector512<byte> pick = (dx | Vector512.ShiftLeft(dx + Vector512<int>.One, 8)).AsByte();
        byte* first = image + syMin * step + sxMin;
        Vector512<byte> r0 = Avx512Vbmi.PermuteVar64x8(Vector512.Load(first), pick);
        Vector512<byte> r1 = Avx512Vbmi.PermuteVar64x8(Vector512.Load(first + step), pick);
        Vector512<byte> upper = r0, lower = r1;
        if (rows > 2)
        {
            Vector512<byte> r2 = Avx512Vbmi.PermuteVar64x8(Vector512.Load(first + 2 * step), pick);
            Vector512<byte> second = Vector512.Equals(dy, Vector512<int>.One).AsByte();
            upper = Vector512.ConditionalSelect(second, r1, upper);
            lower = Vector512.ConditionalSelect(second, r2, lower);
            if (rows > 3)
            {
                Vector512<byte> r3 = Avx512Vbmi.PermuteVar64x8(Vector512.Load(first + 3 * step), pick);
                Vector512<byte> third = Vector512.Equals(dy, Vector512.Create(2)).AsByte();
                upper = Vector512.ConditionalSelect(third, r2, upper);
                lower = Vector512.ConditionalSelect(third, r3, lower);
            }
        }
        // Weights as bytes (32 − fx, fx) and words (32 − fy, fy): two multiply-add steps make the scalar sum.
        Vector512<sbyte> wx = (Vector512.Create(32) + fx * 255).AsSByte();
        Vector512<short> wy = (Vector512.Create(32) + fy * 65535).AsInt16();
        Vector512<int> top = Avx512BW.MultiplyAddAdjacent(upper, wx).AsInt32();
        Vector512<int> bottom = Avx512BW.MultiplyAddAdjacent(lower, wx).AsInt32();
        Vector512<int> sum = Avx512BW.MultiplyAddAdjacent((top | Vector512.ShiftLeft(bottom, 16)).AsInt16(), wy);
        Vector512<int> level = Vector512.ShiftRightLogical(Vector512.ShiftLeft(sum, 5) + Vector512.Create(1 << 14), 15);
        Avx512F.ConvertToVector128Byte(level).Store(target);
        return true;
    }

    /// <summary>The scalar rule for eight pixels in vectors; false, writing nothing, when one of them needs the border.</summary>
    private static bool SampleEight(byte* image, int width, int height, int step, int x0, int y0, int* xd, int* yd, byte* target)
    {
        Vector256<int> X = Avx2.ShiftRightArithmetic(Avx2.Add(Vector256.Create(x0), Avx.LoadVector256(xd)), 5);
        Vector256<int> Y = Avx2.ShiftRightArithmetic(Avx2.Add(Vector256.Create(y0), Avx.LoadVector256(yd)), 5);
        Vector256<int> sx = Avx2.ShiftRightArithmetic(X, 5), sy = Avx2.ShiftRightArithmetic(Y, 5);
        Vector256<uint> inside = Vector256.LessThan(sx.AsUInt32(), Vector256.Create((uint)(width - 1)))
            & Vector256.LessThan(sy.AsUInt32(), Vector256.Create((uint)(height - 1)));
        if (!Vector256.EqualsAll(inside, Vector256<uint>.AllBitsSet))
            return false;

        var low5 = Vector256.Create(31);
        Vector256<int> fx = X & low5, fy = Y & low5;
        Vector256<int> offset = Avx2.Add(Avx2.MultiplyLow(sy, Vector256.Create(step)), sx);
        // Bytes sx … sx + 3 of row sy, and sx − 2 … sx + 1 of row sy + 1: the second word ends at the
        // pixel's right neighbour, so nothing past the last image row is read.
        Vector256<int> upper = Avx2.GatherVector256((int*)image, offset, 1);
        Vector256<int> lower = Avx2.GatherVector256((int*)(image + step - 2), offset, 1);
        var low8 = Vector256.Create(0xFF);
        Vector256<int> p00 = upper & low8, p01 = Avx2.ShiftRightLogical(upper, 8) & low8;
        Vector256<int> p10 = Avx2.ShiftRightLogical(lower, 16) & low8, p11 = Avx2.ShiftRightLogical(lower, 24);
        var full = Vector256.Create(32);
        Vector256<int> gx = full - fx, gy = full - fy;
        Vector256<int> sum = Avx2.MultiplyLow(Avx2.MultiplyLow(p00, gx) + Avx2.MultiplyLow(p01, fx), gy)
            + Avx2.MultiplyLow(Avx2.MultiplyLow(p10, gx) + Avx2.MultiplyLow(p11, fx), fy);
        Vector256<uint> level = Avx2.ShiftRightLogical(Avx2.ShiftLeftLogical(sum, 5) + Vector256.Create(1 << 14), 15).AsUInt32();
        Vector256<byte> bytes8 = Vector256.Narrow(Vector256.Narrow(level, level), Vector256<ushort>.Zero);
        *(ulong*)target = bytes8.AsUInt64().ToScalar();
        return true;
    }

    /// <summary>
    /// target[i] = the fixed-point (a · i + b) · 2¹⁰, rounded half to even; four at a time where the values stay
    /// inside the int range, which the vector conversion does not clamp to.
    /// </summary>
    private static void FixedPointLine(double a, double b, Span<int> target)
    {
        int i = 0;
        double first = b * CoordinateScale, last = (a * (target.Length - 1) + b) * CoordinateScale;
        if (Avx.IsSupported && Math.Abs(first) < Int32Reach && Math.Abs(last) < Int32Reach)
        {
            Vector256<double> va = Vector256.Create(a), vb = Vector256.Create(b), scale = Vector256.Create((double)CoordinateScale);
            Vector256<double> index = Vector256.Create(0.0, 1, 2, 3), four = Vector256.Create(4.0);
            fixed (int* t = target)
            {
                // Multiply, add and scale one at a time, as the scalar expression does: no fused rounding.
                for (; i + 4 <= target.Length; i += 4, index += four)
                    Avx.ConvertToVector128Int32WithTruncation(Avx.RoundToNearestInteger((va * index + vb) * scale)).Store(t + i);
            }
        }
        for (; i < target.Length; i++)
            target[i] = Round((a * i + b) * CoordinateScale);
    }

    private const double Int32Reach = 2e9;

    private static int Pixel(byte* image, int width, int height, long step, int x, int y) =>
        (uint)x < (uint)width && (uint)y < (uint)height ? image[y * step + x] : 0;

    // OpenCV's saturate_cast<int>: round half to even, clamped to the int range.
    private static int Round(double value) => (int)Math.Round(value, MidpointRounding.ToEven);
}

namespace Quillmere.Face.Tracker;

/// <summary>
/// Samples a window of an 8-bit gray image through an affine map the way OpenCV's warpAffine
/// does with INTER_LINEAR | WARP_INVERSE_MAP and a constant 0 border (10-bit fixed-point
/// coordinates cut to 5 fractional bits, 15-bit weights), bit for bit, then applies the log table.
/// </summary>
internal static unsafe class WindowSampler
{
    private const int CoordinateScale = 1 << 10;
    private const int RoundDelta = CoordinateScale / 32 / 2;

    /// <summary>
    /// Writes ln(1 + sample) of window pixel (u, v) to <paramref name="window"/>[v · stride + u];
    /// the map sends (u, v) to (a00 u + a01 v + a02, a10 u + a11 v + a12). The two delta
    /// buffers hold at least <paramref name="W"/> entries.
    /// </summary>
    internal static void Sample(byte* image, int width, int height, long step, ReadOnlySpan<float> map,
        int W, int H, Span<float> window, int stride, Span<int> xDelta, Span<int> yDelta)
    {
        if (W <= 0 || H <= 0)
            return;
        if (map.Length < 6 || xDelta.Length < W || yDelta.Length < W || stride < W || window.Length < (H - 1) * stride + W)
            throw new ArgumentException("window buffers too small");

        double m0 = map[0], m1 = map[1], m2 = map[2], m3 = map[3], m4 = map[4], m5 = map[5];
        for (int u = 0; u < W; u++)
        {
            xDelta[u] = Round(m0 * u * CoordinateScale);
            yDelta[u] = Round(m3 * u * CoordinateScale);
        }

        fixed (float* target = window)
        fixed (int* xd = xDelta, yd = yDelta)
        fixed (float* log = LogIntensityTable.Values)
        {
            for (int v = 0; v < H; v++)
            {
                int x0 = Round((m1 * v + m2) * CoordinateScale) + RoundDelta;
                int y0 = Round((m4 * v + m5) * CoordinateScale) + RoundDelta;
                float* row = target + (long)v * stride;
                for (int u = 0; u < W; u++)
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
                    row[u] = log[(sum * 32 + (1 << 14)) >> 15];
                }
            }
        }
    }

    private static int Pixel(byte* image, int width, int height, long step, int x, int y) =>
        (uint)x < (uint)width && (uint)y < (uint)height ? image[y * step + x] : 0;

    // OpenCV's saturate_cast<int>: round half to even, clamped to the int range.
    private static int Round(double value) => (int)Math.Round(value, MidpointRounding.ToEven);
}

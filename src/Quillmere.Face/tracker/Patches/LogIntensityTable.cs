using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>
/// ln(1 + v) for every 8-bit value v, computed by the very OpenCV operations of
/// <see cref="PatchModel.convert_image"/>, so a table look-up gives the same bits.
/// </summary>
internal static class LogIntensityTable
{
    internal static readonly float[] Values = Build();

    private static float[] Build()
    {
        using var bytes = new Mat(1, 256, MatType.CV_8UC1);
        Span<byte> b = bytes.AsSpan<byte>();
        for (int v = 0; v < 256; v++)
            b[v] = (byte)v;
        using var patch = new PatchModel();
        using Mat logs = patch.convert_image(bytes);
        return logs.AsSpan<float>().ToArray();
    }
}

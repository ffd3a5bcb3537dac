using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>Checked element access to the tracker's small matrices.</summary>
internal static class MatSpans
{
    /// <summary>The elements of a continuous single-precision one-channel matrix in storage order.</summary>
    internal static Span<float> Floats(Mat mat)
    {
        if (mat.Type() != MatType.CV_32FC1)
            throw new ArgumentException($"expected a single-channel 32-bit float matrix, found {mat.Type()}");
        if (mat.Total() == 0)
            return Span<float>.Empty;
        if (!mat.IsContinuous())
            throw new ArgumentException("expected a continuous matrix");
        return mat.AsSpan<float>();
    }

    /// <summary>The elements of a continuous 32-bit integer one-channel matrix in storage order.</summary>
    internal static Span<int> Ints(Mat mat)
    {
        if (mat.Type() != MatType.CV_32SC1)
            throw new ArgumentException($"expected a single-channel 32-bit integer matrix, found {mat.Type()}");
        if (mat.Total() == 0)
            return Span<int>.Empty;
        if (!mat.IsContinuous())
            throw new ArgumentException("expected a continuous matrix");
        return mat.AsSpan<int>();
    }
}

namespace Quillmere.Face.Tracker;

/// <summary>Scratch memory of <see cref="NormalisedCorrelation"/>, grown on demand and reused across calls.</summary>
internal sealed class CorrelationBuffers
{
    internal double[] Sums { get; private set; } = [];
    internal double[] Squares { get; private set; } = [];
    internal double[] RowSums { get; private set; } = [];
    internal double[] RowSquares { get; private set; } = [];
    internal float[] Numerators { get; private set; } = [];
    internal float[] PhaseNumerators { get; private set; } = [];
    internal float[] EvenColumns { get; private set; } = [];
    internal float[] OddColumns { get; private set; } = [];

    /// <summary>Room for a W × H window whose response rows hold <paramref name="responseStride"/> elements.</summary>
    internal void Ensure(int W, int H, int responseStride)
    {
        // The normaliser reads whole vectors, up to a response row past the last integral column.
        int integral = (W + 1) * (H + 1) + responseStride;
        if (Sums.Length < integral)
        {
            Sums = new double[integral];
            Squares = new double[integral];
        }
        if (RowSums.Length < W)
        {
            RowSums = new double[W];
            RowSquares = new double[W];
        }
        // Never more output rows than window rows.
        int numerators = responseStride * H;
        if (Numerators.Length < numerators)
            Numerators = new float[numerators];
    }

    /// <summary>
    /// Room for the even and the odd columns of a W × H window, each row <paramref name="lanes"/> past its last
    /// column (left zero) for whole vector loads, and for one quarter's numerators; returns the rows' length.
    /// </summary>
    internal int EnsureHalves(int W, int H, int lanes)
    {
        int halfStride = (W + 1) / 2 + lanes;
        int length = H * halfStride + lanes;
        if (EvenColumns.Length < length)
        {
            EvenColumns = new float[length];
            OddColumns = new float[length];
        }
        if (PhaseNumerators.Length < Numerators.Length)
            PhaseNumerators = new float[Numerators.Length];
        return halfStride;
    }
}

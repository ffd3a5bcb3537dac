using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Quillmere.Face.Tracker;

namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// The single-precision multiply-adds one core retires per second at most: twelve independent chains of fused
/// multiply-adds in the widest vectors the machine runs natively, held in registers, for a fixed number of
/// rounds (the best of three runs).
/// </summary>
internal static class CorePeak
{
    private const long Rounds = 4_000_000;
    private const int Chains = 12;

    /// <summary>The vector width used, in bits.</summary>
    internal static int VectorBits => Vector512.IsHardwareAccelerated ? 512 : Vector256.IsHardwareAccelerated ? 256 : 128;

    /// <summary>Multiply-adds per second on the calling thread.</summary>
    internal static double MultiplyAddsPerSecond()
    {
        double best = 0;
        for (int run = 0; run < 3; run++)
        {
            long start = Stopwatch.GetTimestamp();
            float sink = VectorBits switch
            {
                512 => Run<FloatLanes512, Vector512<float>>(Rounds),
                256 => Run<FloatLanes256, Vector256<float>>(Rounds),
                _ => Run<FloatLanes128, Vector128<float>>(Rounds),
            };
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (float.IsNaN(sink))
                throw new InvalidOperationException("the peak loop went non-finite");
            best = Math.Max(best, Rounds * Chains * (VectorBits / 32) / seconds);
        }
        return best;
    }

    // Compiled once, fully optimised: the loop runs once per measurement, too few times to be recompiled.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static unsafe float Run<TLanes, TVector>(long rounds)
        where TLanes : struct, IFloatLanes<TVector> where TVector : struct
    {
        TVector x = TLanes.Broadcast(1e-3f), m = TLanes.Broadcast(0.999f);
        TVector a0 = x, a1 = x, a2 = x, a3 = x, a4 = x, a5 = x, a6 = x, a7 = x, a8 = x, a9 = x, a10 = x, a11 = x;
        for (long k = 0; k < rounds; k++)
        {
            a0 = TLanes.MultiplyAdd(a0, m, x); a1 = TLanes.MultiplyAdd(a1, m, x);
            a2 = TLanes.MultiplyAdd(a2, m, x); a3 = TLanes.MultiplyAdd(a3, m, x);
            a4 = TLanes.MultiplyAdd(a4, m, x); a5 = TLanes.MultiplyAdd(a5, m, x);
            a6 = TLanes.MultiplyAdd(a6, m, x); a7 = TLanes.MultiplyAdd(a7, m, x);
            a8 = TLanes.MultiplyAdd(a8, m, x); a9 = TLanes.MultiplyAdd(a9, m, x);
            a10 = TLanes.MultiplyAdd(a10, m, x); a11 = TLanes.MultiplyAdd(a11, m, x);
        }
        // Every chain reaches the result, so none is left out of the loop.
        TVector all = TLanes.MultiplyAdd(a0, m, TLanes.MultiplyAdd(a1, m, TLanes.MultiplyAdd(a2, m, TLanes.MultiplyAdd(a3, m,
            TLanes.MultiplyAdd(a4, m, TLanes.MultiplyAdd(a5, m, TLanes.MultiplyAdd(a6, m, TLanes.MultiplyAdd(a7, m,
            TLanes.MultiplyAdd(a8, m, TLanes.MultiplyAdd(a9, m, TLanes.MultiplyAdd(a10, m, a11)))))))))));
        float* lanes = stackalloc float[TLanes.Count];
        TLanes.Store(all, lanes);
        return lanes[0];
    }
}

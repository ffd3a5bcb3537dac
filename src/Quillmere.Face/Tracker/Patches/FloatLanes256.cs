/*
 * Supplies the same operations to CorrelationKernel, eight floats at a time. Eight lanes are still
 * below the kernel's 16-lane threshold, so its rows go through Pair, two tasks of up to four rows
 * each.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quillmere.Face.Tracker;

/// <summary>256-bit vectors of single-precision lanes.</summary>
internal readonly unsafe struct FloatLanes256 : IFloatLanes<Vector256<float>>
{
    /// <summary>
    /// Eight, so 11 output columns take (11 + 7) / 8 = 2 column blocks.
    /// </summary>
    public static int Count => Vector256<float>.Count;

    public static Vector256<float> Zero => Vector256<float>.Zero;

    /// <summary>
    /// Reads all eight floats, which is why window rows need up to seven readable elements past the
    /// last column.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Load(float* source) => Vector256.Load(source);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Broadcast(float value) => Vector256.Create(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> MultiplyAdd(Vector256<float> a, Vector256<float> b, Vector256<float> c) => Vector256.FusedMultiplyAdd(a, b, c);

    /// <summary>
    /// Writes all eight lanes, so output rows must be padded to whole vectors: 11 columns occupy 16
    /// elements.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Store(Vector256<float> value, float* target) => value.Store(target);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> LoadHalves(float* lower, float* upper) => Vector256.Create(Vector128.Load(lower), Vector128.Load(upper));

    /// <summary>
    /// Lanes 0–3 go to the first pointer, lanes 4–7 to the second.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void StoreHalves(Vector256<float> value, float* lower, float* upper)
    {
        value.GetLower().Store(lower);
        value.GetUpper().Store(upper);
    }
}

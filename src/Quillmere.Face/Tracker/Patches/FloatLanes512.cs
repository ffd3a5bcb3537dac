/*
 * Supplies the same operations sixteen floats at a time, the width that opens CorrelationKernel's
 * twelve-chain paths, Triple and EightRows.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quillmere.Face.Tracker;

/// <summary>512-bit vectors of single-precision lanes.</summary>
internal readonly unsafe struct FloatLanes512 : IFloatLanes<Vector512<float>>
{
    /// <summary>
    /// Sixteen, so 22 output columns make 2 blocks with 22 − 16 = 6 in the last; as 6 is at most 8,
    /// EightRows runs when there are at least eight output rows.
    /// </summary>
    public static int Count => Vector512<float>.Count;

    public static Vector512<float> Zero => Vector512<float>.Zero;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> Load(float* source) => Vector512.Load(source);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> Broadcast(float value) => Vector512.Create(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> MultiplyAdd(Vector512<float> a, Vector512<float> b, Vector512<float> c) => Vector512.FusedMultiplyAdd(a, b, c);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Store(Vector512<float> value, float* target) => value.Store(target);

    /// <summary>
    /// Lets one vector carry the narrow block for two window rows four apart, eight floats from
    /// each.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> LoadHalves(float* lower, float* upper) => Vector512.Create(Vector256.Load(lower), Vector256.Load(upper));

    /// <summary>
    /// Undoes the pairing of LoadHalves: lanes 0–7 belong to one output row, lanes 8–15 to the row
    /// four below. With 22 columns, two of each eight land in row padding.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void StoreHalves(Vector512<float> value, float* lower, float* upper)
    {
        value.GetLower().Store(lower);
        value.GetUpper().Store(upper);
    }
}

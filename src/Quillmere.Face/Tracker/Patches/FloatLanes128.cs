/*
 * Supplies the vector operations that CorrelationKernel is written against, four floats at a time.
 * At this width the kernel works through Pair, since its Triple and EightRows paths need at least
 * 16 lanes.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quillmere.Face.Tracker;

/// <summary>128-bit vectors of single-precision lanes.</summary>
internal readonly unsafe struct FloatLanes128 : IFloatLanes<Vector128<float>>
{
    /// <summary>
    /// Four, so 11 output columns take (11 + 3) / 4 = 3 column blocks.
    /// </summary>
    public static int Count => Vector128<float>.Count;

    public static Vector128<float> Zero => Vector128<float>.Zero;

    /// <summary>
    /// Needs no alignment: the kernel advances the pointer one float per template column.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Load(float* source) => Vector128.Load(source);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Broadcast(float value) => Vector128.Create(value);

    /// <summary>
    /// The single rounding matters: a separate multiply and add would round twice and lose bit
    /// equality with the plain loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> MultiplyAdd(Vector128<float> a, Vector128<float> b, Vector128<float> c) => Vector128.FusedMultiplyAdd(a, b, c);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Store(Vector128<float> value, float* target) => value.Store(target);

    /// <summary>
    /// Reads two floats at each pointer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> LoadHalves(float* lower, float* upper) => Vector128.Create(Vector64.Load(lower), Vector64.Load(upper));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void StoreHalves(Vector128<float> value, float* lower, float* upper)
    {
        value.GetLower().Store(lower);
        value.GetUpper().Store(upper);
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Quillmere.Tools.Training;

/// <summary>
/// Adds XᵀX to a running sum, X given as rows of a fixed stride: the normal equations of the patch
/// experts, which are most of the training time. Register-blocked (6 x 16) and only the upper triangle,
/// about fifteen times faster than a general product here.
/// </summary>
public static class TransposedProduct
{
    private const int BlockRows = 6, BlockColumns = 16;

    /// <summary>The padded stride for rows of <paramref name="length"/> values.</summary>
    public static int StrideOf(int length) => (length + BlockColumns - 1) / BlockColumns * BlockColumns;

    /// <summary>
    /// sum[i * stride + j] += Σ_r x[r * stride + i] · x[r * stride + j] for i ≤ j (a few entries below
    /// the diagonal get sums too; read only the upper triangle). The padding of every row must be zero.
    /// </summary>
    public static void AddUpper(float[] x, int rows, int stride, double[] sum)
    {
        if (stride % BlockColumns != 0) throw new ArgumentException("the stride must be a multiple of 16", nameof(stride));
        if (x.Length < rows * stride || sum.Length < stride * stride) throw new ArgumentException("arrays too short for the stride");
        for (int i0 = 0; i0 < stride; i0 += BlockRows)
            for (int j0 = i0 / BlockColumns * BlockColumns; j0 < stride; j0 += BlockColumns)
                AddBlock(x, rows, stride, i0, Math.Min(BlockRows, stride - i0), j0, sum);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBlock(float[] x, int rows, int stride, int i0, int height, int j0, double[] sum)
    {
        ref float start = ref MemoryMarshal.GetArrayDataReference(x);
        Span<Vector256<float>> acc = stackalloc Vector256<float>[2 * BlockRows];
        acc.Clear();
        if (height == BlockRows)
        {
            Vector256<float> a0 = default, a1 = default, b0 = default, b1 = default, c0 = default, c1 = default,
                d0 = default, d1 = default, e0 = default, e1 = default, f0 = default, f1 = default;
            for (int r = 0; r < rows; r++)
            {
                ref float row = ref Unsafe.Add(ref start, r * stride);
                var v0 = Vector256.LoadUnsafe(ref row, (nuint)j0);
                var v1 = Vector256.LoadUnsafe(ref row, (nuint)(j0 + 8));
                var s = Vector256.Create(Unsafe.Add(ref row, i0));
                a0 = Vector256.FusedMultiplyAdd(s, v0, a0); a1 = Vector256.FusedMultiplyAdd(s, v1, a1);
                s = Vector256.Create(Unsafe.Add(ref row, i0 + 1));
                b0 = Vector256.FusedMultiplyAdd(s, v0, b0); b1 = Vector256.FusedMultiplyAdd(s, v1, b1);
                s = Vector256.Create(Unsafe.Add(ref row, i0 + 2));
                c0 = Vector256.FusedMultiplyAdd(s, v0, c0); c1 = Vector256.FusedMultiplyAdd(s, v1, c1);
                s = Vector256.Create(Unsafe.Add(ref row, i0 + 3));
                d0 = Vector256.FusedMultiplyAdd(s, v0, d0); d1 = Vector256.FusedMultiplyAdd(s, v1, d1);
                s = Vector256.Create(Unsafe.Add(ref row, i0 + 4));
                e0 = Vector256.FusedMultiplyAdd(s, v0, e0); e1 = Vector256.FusedMultiplyAdd(s, v1, e1);
                s = Vector256.Create(Unsafe.Add(ref row, i0 + 5));
                f0 = Vector256.FusedMultiplyAdd(s, v0, f0); f1 = Vector256.FusedMultiplyAdd(s, v1, f1);
            }
            acc[0] = a0; acc[1] = a1; acc[2] = b0; acc[3] = b1; acc[4] = c0; acc[5] = c1;
            acc[6] = d0; acc[7] = d1; acc[8] = e0; acc[9] = e1; acc[10] = f0; acc[11] = f1;
        }
        else
        {
            // The last, shorter band of rows: rare, so kept plain.
            for (int r = 0; r < rows; r++)
            {
                ref float row = ref Unsafe.Add(ref start, r * stride);
                var v0 = Vector256.LoadUnsafe(ref row, (nuint)j0);
                var v1 = Vector256.LoadUnsafe(ref row, (nuint)(j0 + 8));
                for (int i = 0; i < height; i++)
                {
                    var s = Vector256.Create(Unsafe.Add(ref row, i0 + i));
                    acc[2 * i] = Vector256.FusedMultiplyAdd(s, v0, acc[2 * i]);
                    acc[2 * i + 1] = Vector256.FusedMultiplyAdd(s, v1, acc[2 * i + 1]);
                }
            }
        }
        for (int i = 0; i < height; i++)
        {
            int at = (i0 + i) * stride + j0;
            for (int k = 0; k < 8; k++)
            {
                sum[at + k] += acc[2 * i].GetElement(k);
                sum[at + 8 + k] += acc[2 * i + 1].GetElement(k);
            }
        }
    }
}

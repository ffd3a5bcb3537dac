using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>
/// ln(1 + v) for every 8-bit value v, computed by the very OpenCV operations of
/// <see cref="PatchModel.convert_image"/>, so a table look-up gives the same bits.
/// </summary>
internal static unsafe class LogIntensityTable
{
    internal static readonly float[] Values = Build();

    // Byte k of every value, 256 a plane in four vectors: with byte permutes, 64 look-ups take a handful
    // of instructions where a gather of 8 takes a dozen cycles.
    private static readonly Vector512<byte>[] Planes = BuildPlanes();

    /// <summary>Writes ln(1 + levels[i]) to target[i] for the first <paramref name="count"/> levels.</summary>
    internal static void Apply(byte* levels, float* target, int count)
    {
        int i = 0;
        if (Avx512Vbmi.IsSupported && Avx512BW.IsSupported)
        {
            for (; i + Vector512<byte>.Count <= count; i += Vector512<byte>.Count)
                LookUpSixtyFour(levels + i, target + i);
        }
        else if (Avx2.IsSupported)
        {
            fixed (float* table = Values)
                for (; i + Vector256<int>.Count <= count; i += Vector256<int>.Count)
                    Avx.Store(target + i, Avx2.GatherVector256(table, Avx2.ConvertToVector256Int32(levels + i), 4));
        }
        for (; i < count; i++)
            target[i] = Values[levels[i]];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void LookUpSixtyFour(byte* levels, float* target)
    {
        Vector512<byte>[] p = Planes;
        Vector512<byte> level = Vector512.Load(levels);
        // A permute of two tables reaches 128 entries; the level's top bit picks the half.
        Vector512<byte> upper = Vector512.LessThan(level.AsSByte(), Vector512<sbyte>.Zero).AsByte();
        Vector512<byte> b0 = Vector512.ConditionalSelect(upper, Avx512Vbmi.PermuteVar64x8x2(p[2], level, p[3]), Avx512Vbmi.PermuteVar64x8x2(p[0], level, p[1]));
        Vector512<byte> b1 = Vector512.ConditionalSelect(upper, Avx512Vbmi.PermuteVar64x8x2(p[6], level, p[7]), Avx512Vbmi.PermuteVar64x8x2(p[4], level, p[5]));
        Vector512<byte> b2 = Vector512.ConditionalSelect(upper, Avx512Vbmi.PermuteVar64x8x2(p[10], level, p[11]), Avx512Vbmi.PermuteVar64x8x2(p[8], level, p[9]));
        Vector512<byte> b3 = Vector512.ConditionalSelect(upper, Avx512Vbmi.PermuteVar64x8x2(p[14], level, p[15]), Avx512Vbmi.PermuteVar64x8x2(p[12], level, p[13]));
        // Bytes to values: interleaving works within 128-bit lanes, so the lanes are put back in order at the end.
        Vector512<ushort> low01 = Avx512BW.UnpackLow(b0, b1).AsUInt16(), high01 = Avx512BW.UnpackHigh(b0, b1).AsUInt16();
        Vector512<ushort> low23 = Avx512BW.UnpackLow(b2, b3).AsUInt16(), high23 = Avx512BW.UnpackHigh(b2, b3).AsUInt16();
        Vector512<int> f0 = Avx512BW.UnpackLow(low01, low23).AsInt32(), f1 = Avx512BW.UnpackHigh(low01, low23).AsInt32();
        Vector512<int> f2 = Avx512BW.UnpackLow(high01, high23).AsInt32(), f3 = Avx512BW.UnpackHigh(high01, high23).AsInt32();
        Vector512<int> u0 = Avx512F.Shuffle4x128(f0, f1, 0x44), u1 = Avx512F.Shuffle4x128(f0, f1, 0xEE);
        Vector512<int> u2 = Avx512F.Shuffle4x128(f2, f3, 0x44), u3 = Avx512F.Shuffle4x128(f2, f3, 0xEE);
        Vector512.Store(Avx512F.Shuffle4x128(u0, u2, 0x88).AsSingle(), target);
        Vector512.Store(Avx512F.Shuffle4x128(u0, u2, 0xDD).AsSingle(), target + 16);
        Vector512.Store(Avx512F.Shuffle4x128(u1, u3, 0x88).AsSingle(), target + 32);
        Vector512.Store(Avx512F.Shuffle4x128(u1, u3, 0xDD).AsSingle(), target + 48);
    }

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

    private static Vector512<byte>[] BuildPlanes()
    {
        var planes = new Vector512<byte>[16];
        var plane = new byte[Vector512<byte>.Count];
        for (int k = 0; k < 4; k++)
        {
            for (int quarter = 0; quarter < 4; quarter++)
            {
                for (int i = 0; i < plane.Length; i++)
                    plane[i] = (byte)(BitConverter.SingleToInt32Bits(Values[quarter * plane.Length + i]) >> (8 * k));
                planes[4 * k + quarter] = Vector512.Create(plane);
            }
        }
        return planes;
    }
}

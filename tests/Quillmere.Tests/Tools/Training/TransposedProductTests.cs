/*
 * Compares the blocked product of a matrix's transpose with itself against a plain loop over the
 * rows. Only entries on and above the diagonal are compared, so nothing is promised about the
 * rest.
 */
using Quillmere.Tools.Training;

namespace Quillmere.Tests.Tools.Training;

public sealed class TransposedProductTests
{
    // Lengths that end mid-block in both directions, and one row short of a full band.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 5)]
    [InlineData(96, 1)]
    [InlineData(361, 23)]
    public void MatchesAPlainSumOnTheUpperTriangleAndAddsToIt(int length, int rows)
    {
        // Rows are padded to a multiple of 16 floats: a length of 37 needs a stride of at least
        // 48. The padding stays zero.
        int stride = TransposedProduct.StrideOf(length);
        Assert.True(stride >= length && stride % 16 == 0);
        var rng = new Random(length);
        var x = new float[rows * stride];
        for (int r = 0; r < rows; r++)
            for (int k = 0; k < length; k++) x[r * stride + k] = (float)(rng.NextDouble() - 0.5);
        var sum = new double[stride * stride];
        // Starting from 1 instead of 0 exposes an implementation that overwrites the sum rather
        // than adding to it.
        for (int k = 0; k < sum.Length; k++) sum[k] = 1;

        TransposedProduct.AddUpper(x, rows, stride, sum);

        for (int i = 0; i < length; i++)
            for (int j = i; j < length; j++)
            {
                double want = 1;
                for (int r = 0; r < rows; r++) want += (double)x[r * stride + i] * x[r * stride + j];
                Assert.True(Math.Abs(sum[i * stride + j] - want) < 1e-5, $"({i}, {j}): {sum[i * stride + j]} against {want}");
            }
    }

    /// <summary>
    /// Both arrays fit a stride of 20 exactly (2 × 20 and 20 × 20), so the stride not being a
    /// multiple of 16 is the only thing to refuse.
    /// </summary>
    [Fact]
    public void RefusesAStrideItCannotBlock() =>
        Assert.Throws<ArgumentException>(() => TransposedProduct.AddUpper(new float[40], 2, 20, new double[400]));
}

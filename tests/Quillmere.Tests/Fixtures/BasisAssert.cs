namespace Quillmere.Tests.Fixtures;

/// <summary>Checks on a shape model's basis.</summary>
public static class BasisAssert
{
    /// <summary>Every pair of columns of <paramref name="v"/> is orthogonal and every column has unit length.</summary>
    public static void Orthonormal(double[,] v)
    {
        int d = v.GetLength(0), m = v.GetLength(1);
        for (int a = 0; a < m; a++)
            for (int b = a; b < m; b++)
            {
                double dot = 0;
                for (int r = 0; r < d; r++) dot += v[r, a] * v[r, b];
                Assert.Equal(a == b ? 1.0 : 0.0, dot, 9);
            }
    }
}

/*
 * Builds tracker models as JSON text, so that tests can load small ones whose geometry they know.
 * Model puts together the detector, the shape model and one patch per template, while the matrix
 * helpers also serve tests that need only a piece. SimilarityBasis supplies a V that can scale,
 * turn and shift the reference. WriteTemp saves the text for code that loads a model from a path.
 */
using System.Globalization;
using System.Text;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>Writes small tracker model files for the tests.</summary>
internal static class TrackerModelJson
{
    /// <summary>A real written with a decimal point, as the model format demands.</summary>
    internal static string Real(double value)
    {
        // The R format reads back as the same double, but it drops the point from whole numbers.
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.Contains('.'))
            return text;
        // The point has to go before an exponent: 1E-06 becomes 1.0E-06, while 3 simply becomes
        // 3.0.
        int exponent = text.IndexOf('E');
        return exponent < 0 ? text + ".0" : text[..exponent] + ".0" + text[exponent..];
    }

    /// <summary>
    /// The data must hold rows × cols values, row by row.
    /// </summary>
    internal static string RealMatrix(int rows, int cols, IEnumerable<double> data) =>
        $"{{\"rows\": {rows}, \"cols\": {cols}, \"data\": [{string.Join(", ", data.Select(Real))}]}}";

    /// <summary>A "P"-holding patch object with a rows × cols template of increasing values.</summary>
    internal static string RealMatrixObject(int rows, int cols) =>
        $"{{\"P\": {RealMatrix(rows, cols, Enumerable.Range(0, rows * cols).Select(k => (double)k))}}}";

    /// <summary>
    /// Unlike RealMatrix this writes no decimal points; Model uses it for the index pairs in C.
    /// </summary>
    internal static string IntegerMatrix(int rows, int cols, IEnumerable<int> data) =>
        $"{{\"rows\": {rows}, \"cols\": {cols}, \"data\": [{string.Join(", ", data)}]}}";

    /// <summary>
    /// A whole model: the reference is used for detector and patches; V is the orthonormal
    /// similarity basis of the reference (scale, rotation, x, y), every parameter unclamped.
    /// </summary>
    internal static string Model(double[] reference, IReadOnlyList<float[,]> templates, (double x, double y, double z)? offset = null,
        int[]? connections = null, string fname = "haarcascade_frontalface_alt.xml")
    {
        var (x, y, z) = offset ?? (0.0, 0.0, 1.0);
        int n = reference.Length / 2;
        double[,] basis = SimilarityBasis(reference);
        var sb = new StringBuilder();
        sb.Append("{\"ft object\": {");
        sb.Append(CultureInfo.InvariantCulture, $"\"detector\": {{\"fname\": \"{fname}\", \"x offset\": {Real(x)}, \"y offset\": {Real(y)}, \"z offset\": {Real(z)}, ");
        sb.Append(CultureInfo.InvariantCulture, $"\"reference\": {RealMatrix(2 * n, 1, reference)}}}, ");
        sb.Append(CultureInfo.InvariantCulture, $"\"smodel\": {{\"V\": {RealMatrix(2 * n, 4, Flatten(basis))}, \"e\": {RealMatrix(4, 1, [-1, -1, -1, -1])}, ");
        // Connections come as a flat list, two indices to a pair; without any, C is a 0 × 2 matrix
        // with empty data.
        int[] c = connections ?? [];
        sb.Append(CultureInfo.InvariantCulture, $"\"C\": {IntegerMatrix(c.Length / 2, 2, c)}}}, ");
        sb.Append(CultureInfo.InvariantCulture, $"\"pmodel\": {{\"reference\": {RealMatrix(2 * n, 1, reference)}, \"n_patches\": {templates.Count}");
        // Patches are numbered from 0 in the order of the templates. A test adds a weight by
        // replacing the exact text of a patch's key and opening brace, so their spacing must not
        // change.
        for (int i = 0; i < templates.Count; i++)
        {
            float[,] t = templates[i];
            sb.Append(CultureInfo.InvariantCulture, $", \"patch {i}\": {{\"P\": {RealMatrix(t.GetLength(0), t.GetLength(1), Flatten(t))}}}");
        }
        // Closes the patch model, the ft object and the root.
        sb.Append("}}}");
        return sb.ToString();
    }

    /// <summary>Columns: the reference, its quarter turn, unit x shift, unit y shift; orthonormal for a centred reference.</summary>
    internal static double[,] SimilarityBasis(double[] reference)
    {
        int n = reference.Length / 2;
        // For the square this is √800, about 28.28, so its entries of 10 become about 0.354. The
        // reference must not be all zeros, since its columns are divided by this.
        double norm = Math.Sqrt(reference.Sum(v => v * v));
        var basis = new double[2 * n, 4];
        for (int i = 0; i < n; i++)
        {
            basis[2 * i, 0] = reference[2 * i] / norm;
            basis[2 * i + 1, 0] = reference[2 * i + 1] / norm;
            // The quarter turn takes (x, y) to (-y, x), which makes this column orthogonal to the
            // first.
            basis[2 * i, 1] = -reference[2 * i + 1] / norm;
            basis[2 * i + 1, 1] = reference[2 * i] / norm;
            // n entries of 1/√n have unit length. For four points each is 0.5, so a shift of 100
            // pixels is a parameter of 200.
            basis[2 * i, 2] = 1 / Math.Sqrt(n);
            basis[2 * i + 1, 3] = 1 / Math.Sqrt(n);
        }
        return basis;
    }

    /// <summary>
    /// A fresh GUID in each name keeps tests that run at the same time apart. The caller deletes
    /// the file.
    /// </summary>
    internal static string WriteTemp(string json)
    {
        string path = Path.Combine(Path.GetTempPath(), $"quillmere-model-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        return path;
    }

    private static IEnumerable<double> Flatten(double[,] m)
    {
        for (int r = 0; r < m.GetLength(0); r++)
            for (int c = 0; c < m.GetLength(1); c++)
                yield return m[r, c];
    }

    /// <summary>
    /// Widening to double is exact, so 0.1f is written as 0.10000000149011612 and reads back as the
    /// same float.
    /// </summary>
    private static IEnumerable<double> Flatten(float[,] m)
    {
        for (int r = 0; r < m.GetLength(0); r++)
            for (int c = 0; c < m.GetLength(1); c++)
                yield return m[r, c];
    }
}

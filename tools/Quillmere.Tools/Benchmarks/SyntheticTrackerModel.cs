/*
 * Builds, as a JSON string, a tracker model with a drawn face outline and random templates, which
 * TrackerBench writes to a temporary file when it finds no trained model. Json makes the shape
 * first, derives an orthonormal basis from it, then appends the detector, smodel and pmodel
 * sections, passing their real-valued matrices through AppendMatrix. One Random serves the basis
 * and then the templates, so a seed repeats the same file only while that order of draws stays.
 */
using System.Globalization;
using System.Text;

namespace Quillmere.Tools;

/// <summary>
/// A tracker model file of the trained model's shape (68 points, 20 modes, 17 × 17 templates)
/// with made-up values, so the tracker can be timed before a trained model exists.
/// </summary>
internal static class SyntheticTrackerModel
{
    /// <summary>
    /// FaceShape reaches this count through its own fixed loops, 17 + 5 + 5 + 4 + 5 + 12 + 12 + 8 =
    /// 68, so a change here needs one there and in the 67 links of "C".
    /// </summary>
    internal const int Points = 68;
    internal const int Modes = 20;
    internal const int TemplateSize = 17;

    /// <summary>Face width of the reference shape, in reference units.</summary>
    internal const double FaceWidth = 100;

    internal static string Json(int seed = 1)
    {
        var random = new Random(seed);
        double[] reference = FaceShape();
        double[,] basis = Basis(reference, random);
        var sb = new StringBuilder();
        sb.Append("{\"ft object\": {\"detector\": {\"fname\": \"haarcascade_frontalface_alt.xml\", ");
        sb.Append("\"x offset\": 0.0, \"y offset\": 0.0, \"z offset\": 1.0, \"reference\": ");
        // The detector's reference is in face widths, so a point at x = 50 is written as 0.5;
        // pmodel below gets the same shape unscaled.
        AppendMatrix(sb, 2 * Points, 1, reference.Select(v => v / FaceWidth));
        sb.Append("}, \"smodel\": {\"V\": ");
        AppendMatrix(sb, 2 * Points, Modes, Flatten(basis));
        sb.Append(", \"e\": ");
        // The four similarity modes carry -1 in place of a variance; the others fall from 0.02 at
        // i = 4 to 0.02 / 16 = 0.00125 at i = 19.
        AppendMatrix(sb, Modes, 1, Enumerable.Range(0, Modes).Select(i => i < 4 ? -1.0 : 0.02 / (i - 3)));
        sb.Append(", \"C\": {\"rows\": 67, \"cols\": 2, \"data\": [");
        sb.Append(string.Join(", ", Enumerable.Range(0, 67).Select(i => $"{i}, {i + 1}")));
        sb.Append("]}}, \"pmodel\": {\"reference\": ");
        AppendMatrix(sb, 2 * Points, 1, reference);
        sb.Append(CultureInfo.InvariantCulture, $", \"n_patches\": {Points}");
        for (int i = 0; i < Points; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $", \"patch {i}\": {{\"P\": ");
            AppendMatrix(sb, TemplateSize, TemplateSize,
                Enumerable.Range(0, TemplateSize * TemplateSize).Select(_ => random.NextDouble() - 0.5));
            sb.Append('}');
        }
        sb.Append("}}}");
        return sb.ToString();
    }

    /// <summary>Jaw, brows, nose, eyes and mouth in the usual 68-point order, centred on the origin.</summary>
    private static double[] FaceShape()
    {
        var points = new List<(double x, double y)>();
        // Y grows downwards: the jaw runs from (-50, 10) through the chin at (0, 59.5) to (50,
        // 10), which gives the face its width of 100.
        for (int i = 0; i < 17; i++)
        {
            double a = Math.PI * i / 16;
            points.Add((-50 * Math.Cos(a), 10 + 55 * Math.Sin(a) * 0.9));
        }
        for (int i = 0; i < 5; i++) points.Add((-40 + 7 * i, -30 - 4 * Math.Sin(Math.PI * i / 4)));
        for (int i = 0; i < 5; i++) points.Add((12 + 7 * i, -30 - 4 * Math.Sin(Math.PI * i / 4)));
        for (int i = 0; i < 4; i++) points.Add((0, -20 + 8 * i));
        for (int i = 0; i < 5; i++) points.Add((-10 + 5 * i, 16 + (i == 2 ? 2 : 0)));
        foreach (double cx in new[] { -22.0, 22.0 })
            for (int i = 0; i < 6; i++)
            {
                double a = Math.PI * i / 3;
                points.Add((cx - 9 * Math.Cos(a), -15 - 4 * Math.Sin(a)));
            }
        for (int i = 0; i < 12; i++)
        {
            double a = 2 * Math.PI * i / 12;
            points.Add((-20 * Math.Cos(a), 35 - 8 * Math.Sin(a)));
        }
        for (int i = 0; i < 8; i++)
        {
            double a = 2 * Math.PI * i / 8;
            points.Add((-12 * Math.Cos(a), 35 - 3 * Math.Sin(a)));
        }

        // Centring makes the x and the y values each sum to zero, so the shape is orthogonal to
        // both shift modes and Basis only has to scale its first four columns.
        double mx = points.Average(p => p.x), my = points.Average(p => p.y);
        return points.SelectMany(p => new[] { p.x - mx, p.y - my }).ToArray();
    }

    /// <summary>Similarity modes (scale, rotation, x, y) followed by random modes, all orthonormal.</summary>
    private static double[,] Basis(double[] reference, Random random)
    {
        int rows = reference.Length;
        var columns = new List<double[]>();
        var rotated = new double[rows];
        var shiftX = new double[rows];
        var shiftY = new double[rows];
        for (int i = 0; i < rows / 2; i++)
        {
            // A quarter turn, (x, y) to (-y, x), is the direction in which a small rotation moves
            // each point.
            rotated[2 * i] = -reference[2 * i + 1];
            rotated[2 * i + 1] = reference[2 * i];
            shiftX[2 * i] = 1;
            shiftY[2 * i + 1] = 1;
        }
        foreach (double[] candidate in new[] { reference, rotated, shiftX, shiftY }
                     .Concat(Enumerable.Range(0, Modes - 4).Select(_ => Enumerable.Range(0, rows).Select(_ => random.NextDouble() - 0.5).ToArray())))
        {
            double[] v = (double[])candidate.Clone();
            foreach (double[] c in columns)
            {
                // Gram-Schmidt: each dot product uses v as already reduced by the earlier columns,
                // which limits the build-up of rounding error.
                double dot = v.Zip(c, (a, b) => a * b).Sum();
                for (int k = 0; k < rows; k++) v[k] -= dot * c[k];
            }
            // The division needs a candidate independent of the earlier columns, so Modes can't
            // exceed the 136 rows.
            double norm = Math.Sqrt(v.Sum(x => x * x));
            columns.Add(v.Select(x => x / norm).ToArray());
        }

        var basis = new double[rows, Modes];
        for (int j = 0; j < Modes; j++)
            for (int k = 0; k < rows; k++)
                basis[k, j] = columns[j][k];
        return basis;
    }

    /// <summary>
    /// The caller must supply exactly rows × cols values in row order, as Flatten does; the count
    /// is not checked.
    /// </summary>
    private static void AppendMatrix(StringBuilder sb, int rows, int cols, IEnumerable<double> data)
    {
        sb.Append(CultureInfo.InvariantCulture, $"{{\"rows\": {rows}, \"cols\": {cols}, \"data\": [");
        sb.Append(string.Join(", ", data.Select(Real)));
        sb.Append("]}");
    }

    /// <summary>
    /// Gives every value a decimal point and keeps it round-trippable: 1 becomes "1.0" and 1E-05
    /// becomes "1.0E-05".
    /// </summary>
    private static string Real(double value)
    {
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.Contains('.'))
            return text;
        int exponent = text.IndexOf('E');
        return exponent < 0 ? text + ".0" : text[..exponent] + ".0" + text[exponent..];
    }

    private static IEnumerable<double> Flatten(double[,] m)
    {
        for (int r = 0; r < m.GetLength(0); r++)
            for (int c = 0; c < m.GetLength(1); c++)
                yield return m[r, c];
    }
}

using System.Globalization;
using OpenCvSharp;

namespace Quillmere.Face.Tracker.Model;

/// <summary>
/// What the fit takes for granted of a loaded model, checked once at load so that a model that loads is a model
/// that tracks: one point count across the shape model, both references and the experts; connections between
/// existing points; a variance per mode, the scale's never clamped; orthonormal modes (the plain projection
/// takes them so); templates that can be searched; references that are not degenerate. Each refusal names the
/// key path of the value at fault.
/// </summary>
internal static class ModelConsistency
{
    /// <summary>Largest template side, in reference units; the search windows add 5 to 21 units around it.</summary>
    internal const int MaxTemplateSide = 64;

    // Single-precision columns written out with eight digits are orthonormal far within this.
    private const double OrthonormalTolerance = 1e-3;

    // The starting shape must span at least this share of the face box's width, and the reference face at least
    // one unit (a window pixel) around its centre.
    private const double SmallestStartShare = 0.01;
    private const double SmallestReferenceSpread = 1;

    internal static void Check(string root, FaceDetector detector, ShapeModel smodel, PatchModels pmodel)
    {
        string v = $"{root}/smodel/V", e = $"{root}/smodel/e", c = $"{root}/smodel/C";
        Mat V = smodel.V;
        if (V.Rows == 0 || V.Rows % 2 != 0)
            Fail(v, $"{V.Rows} rows; a shape has two coordinates (rows) per point, so an even number above 0");
        if (V.Cols == 0)
            Fail(v, "no columns: the shape model has no modes");
        int n = V.Rows / 2, m = V.Cols;

        RequireColumn(detector.reference, $"{root}/detector/reference", n, v);
        RequireColumn(pmodel.reference, $"{root}/pmodel/reference", n, v);
        if (pmodel.n_patches() != n)
            Fail($"{root}/pmodel/n_patches", $"{pmodel.n_patches()} experts for the {n} points of {v}");

        if (smodel.e.Rows != m || smodel.e.Cols != 1)
            Fail(e, $"{smodel.e.Rows} × {smodel.e.Cols}; expected {m} × 1, one variance per column of {v}");
        float scaleVariance = MatSpans.Floats(smodel.e)[0];
        if (scaleVariance >= 0)
            Fail($"{e}/data[0]", $"the first mode is the shape's scale, which must never be clamped (a negative variance), found {Number(scaleVariance)}");
        CheckOrthonormal(V, v);
        CheckPrior(smodel.prior, $"{root}/smodel/prior", m, v);
        CheckConnections(smodel.C, c, n);

        for (int i = 0; i < n; i++)
        {
            CheckTemplate(pmodel.patches[i], $"{root}/pmodel/patch {i}/P");
            if (!(pmodel.patches[i].weight > 0))
                Fail($"{root}/pmodel/patch {i}/weight", $"an expert's weight must be above 0, found {Number(pmodel.patches[i].weight)}");
        }

        float z = detector.detector_offset.Z;
        if (z <= 0)
            Fail($"{root}/detector/z offset", $"the starting shape's size must be above 0, found {Number(z)}");
        double start = Spread(detector.reference) * z;
        if (start < SmallestStartShare)
            Fail($"{root}/detector/reference", $"the starting shape spans {Number(start)} of the face box (its points lie around their centre by that much times z offset), less than {Number(SmallestStartShare)}");
        double reference = Spread(pmodel.reference);
        if (reference < SmallestReferenceSpread)
            Fail($"{root}/pmodel/reference", $"the reference face is degenerate: its points lie {Number(reference)} units around their centre, less than {Number(SmallestReferenceSpread)}");
    }

    private static void RequireColumn(Mat reference, string path, int n, string v)
    {
        if (reference.Rows != 2 * n || reference.Cols != 1)
            Fail(path, $"{reference.Rows} × {reference.Cols}; expected {2 * n} × 1, the {n} points of {v}");
    }

    private static void CheckOrthonormal(Mat V, string path)
    {
        ReadOnlySpan<float> data = MatSpans.Floats(V);
        int rows = V.Rows, cols = V.Cols;
        for (int a = 0; a < cols; a++)
        {
            for (int b = a; b < cols; b++)
            {
                double dot = 0;
                for (int r = 0; r < rows; r++) dot += (double)data[r * cols + a] * data[r * cols + b];
                double expected = a == b ? 1 : 0;
                if (Math.Abs(dot - expected) > OrthonormalTolerance)
                    Fail(path, $"its columns are not orthonormal (column {a} · column {b} = {Number(dot)}, expected {expected}); the projection onto the modes takes them so");
            }
        }
    }

    private static void CheckPrior(Mat prior, string path, int m, string v)
    {
        if (prior.Rows != m || prior.Cols != 1)
            Fail(path, $"{prior.Rows} × {prior.Cols}; expected {m} × 1, one precision per column of {v}");
        ReadOnlySpan<float> values = MatSpans.Floats(prior);
        for (int k = 0; k < values.Length; k++)
        {
            if (values[k] < 0)
                Fail($"{path}/data[{k}]", $"a prior's precision must not be negative, found {Number(values[k])}");
        }
    }

    private static void CheckConnections(Mat C, string path, int n)
    {
        if (C.Cols != 2)
            Fail(path, $"{C.Rows} × {C.Cols}; expected k × 2, a pair of point indices per row");
        long pairs = (long)n * (n - 1) / 2;
        if (C.Rows > pairs)
            Fail(path, $"{C.Rows} connections, more than the {pairs} pairs that {n} points make");
        ReadOnlySpan<int> indices = MatSpans.Ints(C);
        for (int k = 0; k < indices.Length; k++)
        {
            if (indices[k] < 0 || indices[k] >= n)
                Fail($"{path}/data[{k}]", $"point {indices[k]} is not one of the model's points 0 … {n - 1}");
        }
    }

    private static void CheckTemplate(PatchModel patch, string path)
    {
        Mat P = patch.P;
        if (P.Rows < 1 || P.Cols < 1 || P.Rows > MaxTemplateSide || P.Cols > MaxTemplateSide)
            Fail(path, $"a template of {P.Rows} × {P.Cols}; templates are 1 to {MaxTemplateSide} units a side");
        ReadOnlySpan<float> t = MatSpans.Floats(P);
        float first = t[0];
        foreach (float value in t)
        {
            if (value != first) return;
        }
        Fail(path, $"the template is flat (every value {Number(first)}), so it cannot tell one place from another");
    }

    // Root-mean-square distance of the points of a point vector from their centre.
    private static double Spread(Mat vector)
    {
        ReadOnlySpan<float> r = MatSpans.Floats(vector);
        int n = r.Length / 2;
        double mx = 0, my = 0;
        for (int i = 0; i < n; i++)
        {
            mx += r[2 * i];
            my += r[2 * i + 1];
        }
        mx /= n;
        my /= n;
        double sum = 0;
        for (int i = 0; i < n; i++)
            sum += (r[2 * i] - mx) * (r[2 * i] - mx) + (r[2 * i + 1] - my) * (r[2 * i + 1] - my);
        return Math.Sqrt(sum / n);
    }

    private static string Number(double value) => value.ToString("G4", CultureInfo.InvariantCulture);

    private static void Fail(string path, string fault) => throw new ModelFormatException($"{path}: {fault}");
}

using OpenCvSharp;
using Quillmere.Face.Images;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Training;

/// <summary>
/// How far the fit may trust each expert: the spread of its best match around the labelled point on training
/// faces, searched as far as the fit's narrower windows reach (where a point settles). An expert whose peak scatters (the jaw on a soft cheek)
/// counts less in the projection than one whose peak sits on its point (the eye corners, the nose).
/// </summary>
public static class ExpertWeights
{
    /// <summary>Search radius, in reference units: the reach of the fit's middle window (11).</summary>
    public const int Radius = 5;

    /// <summary>
    /// One weight per expert, 1 / (mean variance of its peak's offset + <paramref name="floor"/>) in units², scaled
    /// to a mean of 1; measured on <paramref name="faces"/> (in parallel, the same result on any core count).
    /// </summary>
    public static double[] Measure(IReadOnlyList<LabelledFace> faces, float[] reference, float[][] templates, TemplateSize[] sizes,
        double floor, Action<string> progress)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(floor);
        int n = templates.Length;
        var offsets = new double[faces.Count][];
        int done = 0;
        using (new OneOpenCvThread())
        {
            Parallel.For(0, faces.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, f =>
            {
                offsets[f] = Offsets(faces[f], reference, templates, sizes);
                int count = Interlocked.Increment(ref done);
                if (count % 1000 == 0) progress($"expert weights: {count}/{faces.Count} faces");
            });
        }
        var measured = offsets.Where(o => o.Length > 0).ToArray();
        if (measured.Length == 0)
            throw new InvalidOperationException("no training face could be read to weigh the experts");
        var weights = new double[n];
        for (int i = 0; i < n; i++)
        {
            double mx = measured.Average(o => o[2 * i]), my = measured.Average(o => o[2 * i + 1]);
            double vx = measured.Average(o => (o[2 * i] - mx) * (o[2 * i] - mx));
            double vy = measured.Average(o => (o[2 * i + 1] - my) * (o[2 * i + 1] - my));
            weights[i] = 1 / ((vx + vy) / 2 + floor);
        }
        double mean = weights.Average();
        return weights.Select(w => w / mean).ToArray();
    }

    // The (x, y) offsets of every expert's best match from its labelled point, in reference units; empty for an unreadable image.
    private static double[] Offsets(LabelledFace face, float[] reference, float[][] templates, TemplateSize[] sizes)
    {
        using var gray = ImageFile.TryRead(face.ImagePath!, ImreadModes.Grayscale, out _);
        if (gray is null) return [];
        var slots = face.Slots;
        var (a, b) = ReferenceWindow.Similarity(reference, slots);
        var result = new double[2 * templates.Length];
        using var response = new Mat();
        for (int i = 0; i < templates.Length; i++)
        {
            var size = sizes[i];
            using var template = Mat.FromPixelData(size.Height, size.Width, MatType.CV_32FC1, templates[i]);
            using var window = ReferenceWindow.Sample(gray, slots[i], a, b, 2 * Radius + size.Width, 2 * Radius + size.Height);
            // The experts score the log of the grey levels, as the tracker does.
            Cv2.Add(window, new Scalar(1), window);
            Cv2.Log(window, window);
            Cv2.MatchTemplate(window, template, response, TemplateMatchModes.CCoeffNormed);
            response.MinMaxLoc(out double _, out double _, out Point _, out Point peak);
            result[2 * i] = peak.X - Radius;
            result[2 * i + 1] = peak.Y - Radius;
        }
        return result;
    }

    /// <summary>
    /// The shape prior's precision per mode, strength / (e_k · |reference|²): a Gaussian on each mode with its own
    /// variance, as strong against the peaks as a peak noise of strength units², whatever the face's size;
    /// <paramref name="namedStrength"/> for the <paramref name="named"/> modes after the four rigid ones (a blink and a
    /// raise must pass), <paramref name="strength"/> for the principal modes, 0 (free) for the rigid ones.
    /// </summary>
    public static double[] ShapePrior(double[] variances, float[] reference, double strength, double namedStrength, int named)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(strength);
        ArgumentOutOfRangeException.ThrowIfNegative(namedStrength);
        double length2 = reference.Sum(r => (double)r * r);
        return variances.Select((e, k) => e > 0 ? (k < 4 + named ? namedStrength : strength) / (e * length2) : 0).ToArray();
    }
}

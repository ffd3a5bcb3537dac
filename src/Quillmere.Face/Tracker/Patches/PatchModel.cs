using OpenCvSharp;
using Quillmere.Face.Tracker.Model;

namespace Quillmere.Face.Tracker;

/// <summary>The patch expert of one landmark: a linear template matched against log intensities.</summary>
public sealed class PatchModel(IFaceLog? log = null) : IDisposable
{
    private readonly IFaceLog log = log ?? StandardErrorLog.Instance;

    /// <summary>An empty model that logs to standard error.</summary>
    public PatchModel() : this(null) { }
    /// <summary>The h × w single-precision template.</summary>
    public Mat P { get; private set; } = new();

    /// <summary>
    /// How far the refined fit trusts this expert's peaks against the others' (1 on average): the optional key
    /// "weight"; 1 when a model leaves it out.
    /// </summary>
    public float weight { get; private set; } = 1;

    /// <summary>The template's scoring, prepared once; null for an empty template.</summary>
    internal NormalisedCorrelation? Correlation { get; private set; }

    /// <summary>(columns, rows) of the template.</summary>
    public Size patch_size() => new(P.Cols, P.Rows);

    /// <summary>
    /// ln(1 + I) as single precision. A single-channel float input is transformed in place and
    /// returned itself; any other input gives a new matrix the caller releases.
    /// </summary>
    public Mat convert_image(Mat im)
    {
        Mat I = ToFloatGray(im);
        try
        {
            // Explicit wrappers: this runs per point on the general sampling road, too often for the finalizer.
            using (var intensities = InputArray.Create(I))
            using (var one = InputArray.Create(new Scalar(1)))
            using (var shifted = OutputArray.Create(I))
                Cv2.Add(intensities, one, shifted);
            using (var shifted = InputArray.Create(I))
            using (var logs = OutputArray.Create(I))
                Cv2.Log(shifted, logs);
            return I;
        }
        catch when (!ReferenceEquals(I, im))
        {
            I.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The normalised correlation of the template at every position of <paramref name="im"/>;
    /// with <paramref name="sum2one"/> rescaled to 0 … 1 and divided by its sum.
    /// </summary>
    public Mat calc_response(Mat im, bool sum2one)
    {
        Mat I = convert_image(im);
        try
        {
            var R = new Mat();
            try
            {
                Cv2.MatchTemplate(I, P, R, TemplateMatchModes.CCoeffNormed);
                if (!sum2one)
                    return R;
                Cv2.Normalize(R, R, 0, 1, NormTypes.MinMax);
                Cv2.Divide(R, new Scalar(Cv2.Sum(R).Val0), R);
                return R;
            }
            catch
            {
                R.Dispose();
                throw;
            }
        }
        finally
        {
            if (!ReferenceEquals(I, im))
                I.Dispose();
        }
    }

    /// <summary>Loads the template "P" and the optional "weight" from one "patch i" value.</summary>
    public void read(ModelNode root_json)
    {
        P.Dispose();
        P = root_json.RealMatrix("P");
        weight = root_json.Has("weight") ? root_json.Real("weight") : 1;
        Correlation = P.Empty() ? null : new NormalisedCorrelation(MatSpans.Floats(P), P.Cols, P.Rows);
    }

    private Mat ToFloatGray(Mat im)
    {
        int channels = im.Channels();
        if (channels == 1)
            return im.Type() == MatType.CV_32FC1 ? im : ConvertToFloat(im);
        if (channels != 3)
        {
            log.Info("Unsupported image type!");
            throw new ArgumentException($"Unsupported image type! ({channels} channels)");
        }
        var gray = new Mat();
        try
        {
            Cv2.CvtColor(im, gray, ColorConversionCodes.RGBA2GRAY);
        }
        catch
        {
            gray.Dispose();
            throw;
        }
        if (gray.Type() == MatType.CV_32FC1)
            return gray;
        using (gray)
            return ConvertToFloat(gray);
    }

    private static Mat ConvertToFloat(Mat im)
    {
        var converted = new Mat();
        try
        {
            im.ConvertTo(converted, MatType.CV_32F);
            return converted;
        }
        catch
        {
            converted.Dispose();
            throw;
        }
    }

    /// <summary>Releases the template.</summary>
    public void Dispose() => P.Dispose();
}

using OpenCvSharp;
using Quillmere.Face.Tracker.Model;

namespace Quillmere.Face.Tracker;

/// <summary>Seeds landmark point sets from face rectangles: the reference shape scaled to the box and shifted from its centre.</summary>
public sealed class FaceDetector(IFaceLog? log = null) : IDisposable
{
    private readonly IFaceLog log = log ?? StandardErrorLog.Instance;

    /// <summary>An empty detector that logs to standard error.</summary>
    public FaceDetector() : this(null) { }

    /// <summary>The cascade file name as stored in the model file.</summary>
    public string detector_fname { get; private set; } = "";

    /// <summary>x, y: shift of the shape's origin from the box centre; z: the shape's scale; all in box widths.</summary>
    public Point3f detector_offset { get; private set; }

    /// <summary>The initial shape relative to the face box, as a 2n × 1 point vector.</summary>
    public Mat reference { get; private set; } = new();

    /// <summary>The cascade built from the file <see cref="detector_fname"/> names.</summary>
    public CascadeClassifier detector { get; private set; } = new();

    /// <summary>
    /// One point set per face the cascade finds in <paramref name="im"/> (gray, or colour taken as
    /// RGBA); an empty list when there is none. <paramref name="im"/> is not modified.
    /// </summary>
    public List<Point2d[]> detect(Mat im, float scaleFactor, int minNeighbours, Size minSize)
    {
        if (detector.Empty())
            throw new InvalidOperationException(
                $"face detector: the cascade file '{detector_fname}' was not found in a data folder or could not be loaded");
        Mat? converted = null;
        try
        {
            Mat gray = im;
            if (im.Channels() != 1)
            {
                converted = new Mat();
                Cv2.CvtColor(im, converted, ColorConversionCodes.RGBA2GRAY);
                gray = converted;
            }
            Rect[] faces = CascadeSearch.Run(detector, gray, scaleFactor, minNeighbours,
                HaarDetectionTypes.ScaleImage | HaarDetectionTypes.FindBiggestObject, minSize);
            return faces.Length == 0 ? [] : convertMatOfRectToPoints(faces);
        }
        finally
        {
            converted?.Dispose();
        }
    }

    /// <summary>One point set per rectangle, in the rectangles' order.</summary>
    public List<Point2d[]> convertMatOfRectToPoints(IReadOnlyList<Rect> rects)
    {
        var result = new List<Point2d[]>(rects.Count);
        int n = reference.Rows / 2;
        ReadOnlySpan<float> r = MatSpans.Floats(reference);
        Point3f offset = detector_offset;
        foreach (Rect rect in rects)
        {
            float w = rect.Width;
            float s = offset.Z * w, ox = offset.X * w, oy = offset.Y * w;
            var points = new Point2d[n];
            for (int i = 0; i < n; i++)
            {
                // Single-precision s · r + x first, then the half box and the shift in double.
                double X = (double)(s * r[2 * i] + rect.X) + rect.Width * 0.5 + ox;
                double Y = (double)(s * r[2 * i + 1] + rect.Y) + rect.Height * 0.5 + oy;
                points[i] = new Point2d(X, Y);
            }
            result.Add(points);
        }
        return result;
    }

    /// <summary>
    /// Loads "fname", the offsets and "reference" from the "detector" value and builds the cascade from the
    /// file "fname" names in <paramref name="dataFolder"/> (the model file's own folder).
    /// </summary>
    public void read(ModelNode root_json, string? dataFolder)
    {
        detector_fname = root_json.Text("fname");
        detector_offset = new Point3f(
            root_json.Real("x offset"),
            root_json.Real("y offset"),
            root_json.Real("z offset"));
        reference.Dispose();
        reference = root_json.RealMatrix("reference");

        // A missing or bad cascade is not a load failure: the classifier stays empty and detect reports it.
        string? path = CascadePath(dataFolder, detector_fname);
        if (path == null)
            return;
        if (CascadeFile.Load(detector, path) is { } problem)
            log.Error($"{root_json.Path}/fname: the cascade cannot be used ({problem}); the detector's own search is off.");
    }

    // Only a plain file name inside the folder: a model file must not point the loader elsewhere.
    private static string? CascadePath(string? folder, string name)
    {
        if (folder is null || string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name)
            || name.Split('/', '\\').Any(part => part is ".." or ""))
            return null;
        string path = Path.Combine(folder, name);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Releases the reference and the cascade.</summary>
    public void Dispose()
    {
        reference.Dispose();
        detector.Dispose();
    }
}

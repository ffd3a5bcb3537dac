using OpenCvSharp;
using Quillmere.Face.Tracker.Model;

namespace Quillmere.Face.Tracker;

/// <summary>
/// The patch experts of all landmarks with the reference shape in whose frame they sample the
/// image; <see cref="calc_peaks"/> is the local search of every fitting pass.
/// </summary>
public sealed class PatchModels(IFaceLog? log = null) : IDisposable, IWorkerBatch
{
    private readonly IFaceLog log = log ?? StandardErrorLog.Instance;

    /// <summary>An empty model that logs to standard error.</summary>
    public PatchModels() : this(null) { }

    // One search per thread that runs point searches; entry 0 is the caller's.
    private PatchSearch[] searches = [new()];
    private WorkerPool? pool;
    private PeakSearch current;
    private float[] peakScores = [];

    /// <summary>
    /// Threads that share the point searches of one <see cref="calc_peaks"/> call, the caller among them
    /// (1, the default: the caller alone). The points found are the same for every count.
    /// </summary>
    public int SearchThreads
    {
        get => searches.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == searches.Length)
                return;
            pool?.Dispose();
            pool = value > 1 ? new WorkerPool(value) : null;
            searches = [.. Enumerable.Range(0, value).Select(_ => new PatchSearch())];
        }
    }

    /// <summary>Gets the search threads spinning ahead of a fit, so its first search does not wait for them to wake.</summary>
    internal void WakeSearchThreads() => pool?.Wake();

    /// <summary>The reference shape as a 2n × 1 point vector.</summary>
    public Mat reference { get; private set; } = new();

    /// <summary>Entry i is the expert of landmark point i.</summary>
    public List<PatchModel> patches { get; private set; } = [];

    /// <summary>Each point's best response in the latest <see cref="calc_peaks"/> (its normalised correlation, up to 1).</summary>
    public ReadOnlySpan<float> PeakScores => peakScores;

    /// <summary>The number of experts.</summary>
    public int n_patches() => patches.Count;

    /// <summary>The least-squares similarity (2 × 3, single precision) mapping the reference onto <paramref name="pts"/>.</summary>
    public Mat calc_simil(Mat pts)
    {
        SimilarityTransform s = SimilarityTransform.Fit(MatSpans.Floats(pts), MatSpans.Floats(reference));
        return s.ToMat();
    }

    /// <summary>The inverse of a similarity in the same 2 × 3 layout.</summary>
    public Mat inv_simil(Mat S)
    {
        if (MatSpans.Floats(S).Length != 6)
            throw new ArgumentException($"expected a 2 × 3 similarity, found {S.Rows} × {S.Cols}");
        return SimilarityTransform.FromMat(S).Inverse().ToMat();
    }

    /// <summary>A new array of <paramref name="points"/> each transformed by <paramref name="S"/>, in double precision.</summary>
    public Point2d[] apply_simil(Mat S, Point2d[] points) =>
        SimilarityTransform.FromMat(S).Apply(points);

    /// <summary>
    /// Every point moved to its expert's best match within a window of <paramref name="ssize"/>
    /// reference units around it; the input points are left unchanged.
    /// </summary>
    public Point2d[] calc_peaks(Mat im, Point2d[] points, Size ssize) => Search(im, points, ssize, 0);

    /// <summary>
    /// Every point moved to the mode of its expert's response nearest to it (<see cref="PatchSearch.ModeNear"/>,
    /// a kernel of <paramref name="sigma"/> units), not rounded to whole units; otherwise as <see cref="calc_peaks"/>.
    /// </summary>
    /// <remarks>
    /// With <paramref name="coarse"/> the responses are taken at every other position only (a quarter of the work);
    /// a <paramref name="quick"/> mode search stops once settled (<see cref="PatchSearch.ModeNear"/>).
    /// </remarks>
    internal Point2d[] FindModes(Mat im, Point2d[] points, Size ssize, float sigma, bool coarse = false, bool quick = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sigma);
        return Search(im, points, ssize, sigma, coarse, quick);
    }

    private Point2d[] Search(Mat im, Point2d[] points, Size ssize, float sigma, bool coarse = false, bool quick = false)
    {
        if (ssize.Width < 0 || ssize.Height < 0)
            throw new ArgumentException($"search window {ssize.Width} × {ssize.Height}: sizes must not be negative");
        if (im.Empty())
            throw new ArgumentException("calc_peaks: the image is empty");

        // The similarity and its inverse as calc_simil and inv_simil give them, without their matrices.
        Span<float> y = points.Length <= 256 ? stackalloc float[2 * points.Length] : new float[2 * points.Length];
        PointVector.Write(points, y);
        var toImage = SimilarityTransform.Fit(y, MatSpans.Floats(reference));
        Point2d[] q = toImage.Inverse().Apply(points);
        if (!toImage.IsFinite)
            return toImage.Apply(q);

        if (peakScores.Length != points.Length) peakScores = new float[points.Length];
        current = new PeakSearch(new SearchImage(im), toImage, points, q, ssize, sigma, coarse, quick);
        try
        {
            if (pool is null || points.Length < 2)
                for (int i = 0; i < points.Length; i++)
                    Run(0, i);
            else
                pool.Run(this, points.Length);
        }
        finally
        {
            current = default;
        }
        return toImage.Apply(q);
    }

    /// <summary>The search of point <paramref name="item"/> of the current <see cref="calc_peaks"/> call.</summary>
    void IWorkerBatch.Run(int participant, int item) => Run(participant, item);

    private void Run(int participant, int i)
    {
        PeakSearch c = current;
        // The point as the similarity fit saw it: narrowed to single precision.
        PatchSearch search = searches[participant];
        Point first = search.FindPeak(c.Image, patches[i], c.ToImage, (float)c.Points[i].X, (float)c.Points[i].Y, c.Window, out peakScores[i], c.Coarse);
        Point2d peak = c.Sigma > 0 ? search.ModeNear(c.Window, c.Sigma, c.Coarse, c.Quick) : new Point2d(first.X, first.Y);
        c.Moved[i] = new Point2d(c.Moved[i].X + peak.X - 0.5 * c.Window.Width, c.Moved[i].Y + peak.Y - 0.5 * c.Window.Height);
    }

    /// <summary>What every point search of one call shares.</summary>
    private readonly record struct PeakSearch(SearchImage Image, SimilarityTransform ToImage, Point2d[] Points, Point2d[] Moved, Size Window, float Sigma, bool Coarse, bool Quick);

    /// <summary>Loads "reference", "n_patches" and the "patch i" experts from the "pmodel" value.</summary>
    public void read(ModelNode root_json)
    {
        reference.Dispose();
        reference = root_json.RealMatrix("reference");
        long count = root_json.Integer("n_patches");
        if (count < 0)
            throw new ModelFormatException($"{root_json.Path}/n_patches: must not be negative, found {count}");

        // Every expert needs its own key, so the key count bounds what a sound file can ask for.
        patches = new List<PatchModel>((int)Math.Min(count, root_json.KeyCount()));
        for (long i = 0; i < count; i++)
        {
            var patch = new PatchModel(log);
            patches.Add(patch);
            patch.read(root_json.Child("patch " + i));
        }
    }

    /// <summary>Stops the search threads and releases the reference and every expert.</summary>
    public void Dispose()
    {
        pool?.Dispose();
        pool = null;
        reference.Dispose();
        foreach (PatchModel patch in patches)
            patch.Dispose();
    }
}

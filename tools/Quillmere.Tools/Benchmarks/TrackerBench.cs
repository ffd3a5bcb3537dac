using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Quillmere.Engine;
using Quillmere.Face;
using Quillmere.Face.Images;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.Tools.Benchmarks;

namespace Quillmere.Tools;

/// <summary>
/// Times <see cref="FaceTracker.track"/> for one face with the default parameters on a 640 × 480 gray frame,
/// on the calling thread alone and with the game's pool of search threads, with the work per call and the
/// share of the cores' peak it reaches: the first call from the face box (the figure compared with dlib's
/// predictor), and the calls the game mostly makes, tracking the set of the previous frame on a moving face. With
/// an anchor program, interleaved with dlib's predictor. With --memory it watches resident memory over 10,000 calls
/// instead; --robust uses the robust fit, --plain the plain one, --exact the exact refined fit.
/// </summary>
internal static class TrackerBench
{
    /// <summary>
    /// Untimed calls at the start of every Time run, so each interleaved round pays for them twice,
    /// once per thread count.
    /// </summary>
    private const int WarmUp = 300;
    private const int Timed = 3000;
    private const int RoundCalls = 1000;
    private const int MemoryCalls = 10_000;
    private static readonly Rect DefaultBox = new(220, 120, 200, 200);

    /// <summary>Runs the timing (or the memory watch) and prints the figures, the targets and the verdict.</summary>
    internal static int Run(bool robust, bool plain, bool exact, bool memory, string? image, string? anchor, int rounds)
    {
        string modelPath = ModelPath(out bool synthetic, out string? tempFile);
        try
        {
            Console.WriteLine($"model: {(synthetic ? "synthetic 68-point model (no data/tracker_model.json)" : modelPath)}");
            // The game's setting; the fit itself makes no call that OpenCV would spread.
            Cv2.SetNumThreads(FaceThreads.OpenCv);
            var dlib = anchor is null ? null : new DlibAnchor(anchor);
            string? framePath = image ?? dlib?.DefaultFrame;
            using Mat frame = framePath is null ? SmoothTexture() : Picture(framePath);
            Rect faceBox = framePath is null ? DefaultBox : FaceBox(frame);
            Console.WriteLine($"frame: {(framePath ?? "smooth random texture")}, {frame.Cols} x {frame.Rows} gray, start box {faceBox.X},{faceBox.Y},{faceBox.Width},{faceBox.Height}; OpenCV threads {Cv2.GetNumThreads()}");
            using var tracker = new FaceTracker(modelPath);
            var parameters = new FaceTrackerParams(robust: robust, refined: !plain, quick: !exact);
            string fit = robust ? "robust fit" : plain ? "plain fit" : exact ? "exact refined fit" : "refined fit";
            using var moving = new MovingFace(frame);
            int pool = FaceThreads.Search;
            if (memory)
            {
                tracker.SearchThreads = pool;
                return Memory(tracker, frame, faceBox, parameters, $"{fit}, {pool} search threads");
            }

            double work = MultiplyAdds(tracker.PatchModels, parameters);
            double peak = CorePeak.MultiplyAddsPerSecond();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"work per call: {work / 1e6:F2} M multiply-adds ({tracker.PatchModels.n_patches()} templates x the outputs of windows {string.Join("/", parameters.ssize.Select(s => s.Width))}); core peak {peak / 1e9:F1} G multiply-adds/s ({CorePeak.VectorBits}-bit fused multiply-add, one core, measured)"));

            var verdict = new BenchVerdict("tracker");
            var medians = new Dictionary<int, double>();
            foreach (int threads in new[] { 1, pool }.Distinct())
            {
                tracker.SearchThreads = threads;
                FrameTimes times = Time(tracker, frame, faceBox, parameters, Timed);
                medians[threads] = times.Median;
                double share = work / (times.Median / 1000) / (threads * peak);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"track, one face, windows 21/11/5, {fit}, {Threads(threads)}: median {times.Median:F3} ms, p99 {times.P99:F3} ms over {Timed} calls; {work / (times.Median / 1000) / 1e9:F1} G multiply-adds/s, {100 * share:F0} % of the peak of {Threads(threads, "core")}"));
                verdict.Check($"p99 <= 2 x median, {Threads(threads)}", times.P99 <= 2 * times.Median);
                FrameTimes tracked = moving.Time(tracker, faceBox, parameters, Timed);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"track, tracking a moving face ({MovingFace.Description}), {fit}, {Threads(threads)}: median {tracked.Median:F3} ms, p99 {tracked.P99:F3} ms over {Timed} calls"));
            }
            if (dlib is not null)
                Interleave(dlib, framePath!, tracker, frame, faceBox, moving, parameters, pool, rounds, verdict);
            return verdict.Report();
        }
        finally
        {
            if (tempFile != null)
                File.Delete(tempFile);
        }
    }

    /// <summary>
    /// Alternates dlib's timer with both roads of ours, round by round, and compares the medians: the first call from
    /// the face box (the targets' figure), and tracking the moving face.
    /// </summary>
    private static void Interleave(DlibAnchor dlib, string framePath, FaceTracker tracker, Mat frame, Rect faceBox, MovingFace moving,
        FaceTrackerParams parameters, int pool, int rounds, BenchVerdict verdict)
    {
        var alone = new List<double>();
        var pooled = new List<double>();
        var trackedAlone = new List<double>();
        var trackedPooled = new List<double>();
        for (int round = 1; round <= rounds; round++)
        {
            double anchorMs = dlib.MedianMs(framePath);
            tracker.SearchThreads = 1;
            double oneMs = Time(tracker, frame, faceBox, parameters, RoundCalls).Median;
            double trackedOneMs = moving.Time(tracker, faceBox, parameters, RoundCalls).Median;
            tracker.SearchThreads = pool;
            double poolMs = Time(tracker, frame, faceBox, parameters, RoundCalls).Median;
            double trackedPoolMs = moving.Time(tracker, faceBox, parameters, RoundCalls).Median;
            alone.Add(oneMs / anchorMs);
            pooled.Add(poolMs / anchorMs);
            trackedAlone.Add(trackedOneMs / anchorMs);
            trackedPooled.Add(trackedPoolMs / anchorMs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round}: dlib predictor {anchorMs:F3} ms, track from the box 1 thread {oneMs:F3} ms ({oneMs / anchorMs:F2} x), {Threads(pool)} {poolMs:F3} ms ({poolMs / anchorMs:F2} x); tracking 1 thread {trackedOneMs:F3} ms ({trackedOneMs / anchorMs:F2} x), {Threads(pool)} {trackedPoolMs:F3} ms ({trackedPoolMs / anchorMs:F2} x); load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
        }
        double aloneRatio = FrameTimes.Of(alone).Median, pooledRatio = FrameTimes.Of(pooled).Median;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"against dlib's predictor (median of {rounds} rounds): track 1 thread {aloneRatio:F2} x, {Threads(pool)} {pooledRatio:F2} x (from the face box); tracking the moving face 1 thread {FrameTimes.Of(trackedAlone).Median:F2} x, {Threads(pool)} {FrameTimes.Of(trackedPooled).Median:F2} x"));
        verdict.Check("track on 1 thread <= 1.0 x dlib's predictor", aloneRatio <= 1.0);
        verdict.Check($"track on {Threads(pool)} <= 0.4 x dlib's predictor", pooledRatio <= 0.4);
    }

    private static string Threads(int count, string what = "thread") => count == 1 ? $"1 {what}" : $"{count} {what}s";

    /// <summary>
    /// Multiply-adds the correlations of one call need: every output of every window (every other one along each side
    /// in the quick fit's first window), times its template's area.
    /// </summary>
    private static double MultiplyAdds(PatchModels models, FaceTrackerParams parameters) =>
        parameters.ssize.Select((w, k) =>
        {
            bool coarse = parameters.refined && parameters.quick && !parameters.robust && k == 0 && parameters.ssize.Count > 1
                && Math.Min(w.Width, w.Height) >= RefinedFit.CoarseWindow;
            double outputs = coarse
                ? (double)NormalisedCorrelation.CoarseOutputs(w.Width + 1) * NormalisedCorrelation.CoarseOutputs(w.Height + 1)
                : (double)(w.Width + 1) * (w.Height + 1);
            return models.patches.Sum(p => outputs * p.patch_size().Width * p.patch_size().Height);
        }).Sum();

    private static FrameTimes Time(FaceTracker tracker, Mat frame, Rect faceBox, FaceTrackerParams parameters, int calls)
    {
        var times = new double[calls];
        var clock = new Stopwatch();
        // Negative k are the warm-up calls: with 300 of them, k runs from -300 to -1 unrecorded,
        // and times[0] is the 301st call.
        for (int k = -WarmUp; k < calls; k++)
        {
            // Every call starts from the same seed so that all calls do comparable work.
            tracker.reset();
            tracker.addPoints([faceBox]);
            // The clock starts after seeding, so reset and addPoints stay out of the figure.
            clock.Restart();
            // A call that finds no fit may end early, so it stops the bench instead of entering
            // the median as a fast one.
            if (!tracker.track(frame, parameters))
                throw new InvalidOperationException("track failed");
            clock.Stop();
            if (k >= 0)
                times[k] = clock.Elapsed.TotalMilliseconds;
        }
        return FrameTimes.Of(times);
    }

    /// <summary>
    /// Reports every 1000 calls. The first 1000 act as warm-up: resident memory after them is the
    /// baseline, so the first line shows no growth and later ones show growth since then.
    /// </summary>
    private static int Memory(FaceTracker tracker, Mat frame, Rect faceBox, FaceTrackerParams parameters, string label)
    {
        Console.WriteLine($"memory, {label}, itol {parameters.itol}, ftol {parameters.ftol}");
        long baseline = 0;
        long allocated = GC.GetTotalAllocatedBytes(true);
        for (int k = 1; k <= MemoryCalls; k++)
        {
            tracker.reset();
            tracker.addPoints([faceBox]);
            tracker.track(frame, parameters);
            if (k % 1000 != 0)
                continue;
            long rss = ResidentBytes();
            if (k == 1000)
                baseline = rss;
            // The difference covers 1000 calls, hence the division by 1000 and then by 1024:
            // 5,120,000 bytes come out as 5.0 KB per call.
            long allocatedNow = GC.GetTotalAllocatedBytes(true);
            // Objects awaiting their finalizer are native memory the run has not yet given back.
            long pending = GC.GetGCMemoryInfo().FinalizationPendingCount;
            Console.WriteLine($"after {k,6} track calls: resident {rss / 1048576.0:F1} MB ({(rss - baseline) / 1048576.0:+0.0;-0.0} MB since call 1000), managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB, allocated {(allocatedNow - allocated) / 1000.0 / 1024.0:F1} KB per call, {pending} objects awaiting finalization at the last GC");
            // This total was read before the report line was formatted, so the memory that line
            // allocates counts towards the next interval.
            allocated = allocatedNow;
        }
        // No check is added, so the figures are there to be read and none is held to a target.
        return new BenchVerdict("tracker --memory").Report();
    }

    /// <summary>
    /// The working set covers native memory such as OpenCV's buffers as well as the managed heap.
    /// No collection is forced first, so garbage not yet collected is included.
    /// </summary>
    private static long ResidentBytes()
    {
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        return process.WorkingSet64;
    }

    /// <summary>A smooth random texture, like a dim camera frame.</summary>
    private static Mat SmoothTexture()
    {
        using var noise = new Mat(480, 640, MatType.CV_8UC1);
        Cv2.Randu(noise, Scalar.All(0), Scalar.All(255));
        var frame = new Mat();
        // A zero size lets OpenCV derive the kernel from the sigma of 3. Blurring pulls the noise
        // towards mid-gray, so the next step stretches it back to 20 to 230; the caller owns the
        // result.
        Cv2.GaussianBlur(noise, frame, new Size(0, 0), 3);
        Cv2.Normalize(frame, frame, 20, 230, NormTypes.MinMax);
        return frame;
    }

    private static Mat Picture(string path) => ImageFile.Read(path, ImreadModes.Grayscale);

    /// <summary>The cascade's face in a picture, as the game would seed the tracker; the default box without one.</summary>
    private static Rect FaceBox(Mat gray)
    {
        string? cascadePath = DataFiles.Find(FaceCascade.FileName);
        using var cascade = FaceCascade.Load(cascadePath, FaceCascade.FileName, StandardErrorLog.Instance);
        Rect[] faces = cascade.Detect(gray, CascadeSettings.FaceCamera);
        // With several detections the first one reported is taken, whatever its size.
        return faces.Length > 0 ? faces[0] : DefaultBox;
    }

    /// <summary>
    /// Sets synthetic exactly when it writes tempFile, which the caller must then delete. The
    /// process id in the name keeps benches running side by side from overwriting or deleting each
    /// other's model.
    /// </summary>
    private static string ModelPath(out bool synthetic, out string? tempFile)
    {
        string? trained = DataFiles.Find("tracker_model.json");
        synthetic = trained == null;
        tempFile = null;
        if (trained != null)
            return trained;
        tempFile = Path.Combine(Path.GetTempPath(), $"quillmere-synthetic-model-{Environment.ProcessId}.json");
        File.WriteAllText(tempFile, SyntheticTrackerModel.Json());
        return tempFile;
    }
}

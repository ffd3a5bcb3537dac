using System.Diagnostics;
using OpenCvSharp;
using Quillmere.Face.Tracker;
using Quillmere.Engine;
using Quillmere.Tools.Benchmarks;

namespace Quillmere.Tools;

/// <summary>
/// Times <see cref="FaceTracker.track"/> for one face with the default parameters on a 640 × 480
/// gray frame, or (with --memory) watches resident memory over 10,000 calls; --robust uses the robust fit.
/// </summary>
internal static class TrackerBench
{
    private const int WarmUp = 300;
    private const int Timed = 3000;
    private const int MemoryCalls = 10_000;

    /// <summary>Runs the timing (or the memory watch) and prints the figures; the bench has no target.</summary>
    internal static int Run(bool robust, bool memory)
    {
        string modelPath = ModelPath(out bool synthetic, out string? tempFile);
        try
        {
            Console.WriteLine($"model: {(synthetic ? "synthetic 68-point model (no data/tracker_model.json)" : modelPath)}");
            using var tracker = new FaceTracker(modelPath);
            using Mat frame = Frame();
            var faceBox = new Rect(220, 120, 200, 200);
            var parameters = new FaceTrackerParams(robust: robust);
            string fitLabel = parameters.robust ? "robust fit" : "plain fit";
            if (memory)
                return Memory(tracker, frame, faceBox, parameters, fitLabel);

            foreach (int threads in new[] { 0, 1 })
            {
                Cv2.SetNumThreads(threads == 0 ? -1 : threads);
                string label = threads == 0 ? $"OpenCV default threads ({Cv2.GetNumThreads()})" : "OpenCV 1 thread";
                Report($"{fitLabel}, {label}", Time(tracker, frame, faceBox, parameters));
            }
            return new BenchVerdict("tracker").Report();
        }
        finally
        {
            if (tempFile != null)
                File.Delete(tempFile);
        }
    }

    private static FrameTimes Time(FaceTracker tracker, Mat frame, Rect faceBox, FaceTrackerParams parameters)
    {
        var times = new double[Timed];
        var clock = new Stopwatch();
        for (int k = -WarmUp; k < Timed; k++)
        {
            // Every call starts from the same seed so that all calls do comparable work.
            tracker.reset();
            tracker.addPoints([faceBox]);
            clock.Restart();
            if (!tracker.track(frame, parameters))
                throw new InvalidOperationException("track failed");
            clock.Stop();
            if (k >= 0)
                times[k] = clock.Elapsed.TotalMilliseconds;
        }
        return FrameTimes.Of(times);
    }

    private static void Report(string label, FrameTimes times) =>
        Console.WriteLine($"track, one face, 640 x 480 gray, windows 21/11/5, {label}: median {times.Median:F3} ms, p99 {times.P99:F3} ms over {Timed} calls");

    private static int Memory(FaceTracker tracker, Mat frame, Rect faceBox, FaceTrackerParams parameters, string fitLabel)
    {
        Console.WriteLine($"memory, {fitLabel}, itol {parameters.itol}, ftol {parameters.ftol}");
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
            long allocatedNow = GC.GetTotalAllocatedBytes(true);
            // Objects awaiting their finalizer are native memory the run has not yet given back.
            long pending = GC.GetGCMemoryInfo().FinalizationPendingCount;
            Console.WriteLine($"after {k,6} track calls: resident {rss / 1048576.0:F1} MB ({(rss - baseline) / 1048576.0:+0.0;-0.0} MB since call 1000), managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB, allocated {(allocatedNow - allocated) / 1000.0 / 1024.0:F1} KB per call, {pending} objects awaiting finalization at the last GC");
            allocated = allocatedNow;
        }
        return new BenchVerdict("tracker --memory").Report();
    }

    private static long ResidentBytes()
    {
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        return process.WorkingSet64;
    }

    /// <summary>A smooth random texture, like a dim camera frame.</summary>
    private static Mat Frame()
    {
        using var noise = new Mat(480, 640, MatType.CV_8UC1);
        Cv2.Randu(noise, Scalar.All(0), Scalar.All(255));
        var frame = new Mat();
        Cv2.GaussianBlur(noise, frame, new Size(0, 0), 3);
        Cv2.Normalize(frame, frame, 20, 230, NormTypes.MinMax);
        return frame;
    }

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

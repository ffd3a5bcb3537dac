using System.Diagnostics;
using System.Globalization;
using Quillmere.Cameras;
using Quillmere.DemoFace;
using Quillmere.Face.Pipeline;

namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// <c>bench pipeline</c>: the face pipeline on the demo face (640 × 480, one face) in a headless engine at
/// 60 frames per second, the timed frames started on the clock as a game's are. Frames that bring a new camera
/// frame carry the whole frame step (demo frame, gray conversion, detection when due, tracking, drawing,
/// gesture trigger, head pose, display copy); the others carry only the engine. The rig is the game's: the tracker's search threads and the cascade on a
/// worker of its own. Targets: with detection off a frame step of at most 2 ms at the median and 4 ms at the
/// 99th percentile; in auto-reset mode (a detection every frame) at most 12 ms, or the search off the main
/// thread; no frame over the 16.7 ms of a 60 fps game. OpenCV runs on the game's thread count unless
/// <c>--threads N</c> says otherwise, to compare.
/// </summary>
public static class PipelineBench
{
    private const int WarmUpFrames = 60;
    private const int TimedFrames = 1200;
    private const double FrameBudgetMs = 1000.0 / 60;
    private const int MemoryFrames = 1800;
    private const double StepOffTargetMs = 2;
    private const double StepOffP99TargetMs = 4;
    private const double StepOnTargetMs = 12;
    private const int CascadeSearches = 30;

    /// <summary>Runs both modes and prints their figures, a machine-readable line, the targets and the verdict (null threads: the game's count).</summary>
    public static int Run(int? threads)
    {
        OpenCvSharp.Cv2.SetNumThreads(threads ?? FaceThreads.OpenCv);
        Console.WriteLine($"OpenCV threads: {OpenCvSharp.Cv2.GetNumThreads()}{(threads is null ? " (the game's setting)" : "")}");
        var off = Measure(autoReset: false);
        var on = Measure(autoReset: true);
        Print("detection off (tracking only)", off, StepOffTargetMs);
        Print("detection on (auto-reset mode)", on, StepOnTargetMs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cascade search of one frame: median {on.SearchMedian:F2} ms over {CascadeSearches} searches, {(on.Background ? "on the detection worker, off the main thread" : "on the main thread")}; search threads of the tracker {on.SearchThreads}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench pipeline step_off_median_ms={off.StepMedian:F2} step_off_p99_ms={off.StepP99:F2} step_on_median_ms={on.StepMedian:F2} step_on_p99_ms={on.StepP99:F2} frame_p99_ms={Math.Max(off.FrameP99, on.FrameP99):F2} over_budget={off.OverBudget + on.OverBudget}"));
        return new BenchVerdict("pipeline")
            .Check($"median frame step with detection off <= {StepOffTargetMs} ms", off.StepMedian <= StepOffTargetMs)
            .Check($"p99 frame step with detection off <= {StepOffP99TargetMs} ms", off.StepP99 <= StepOffP99TargetMs)
            .Check($"a frame that needs a detection <= {StepOnTargetMs} ms at the median, or the search off the main thread", on.StepMedian <= StepOnTargetMs || on.Background)
            .Check("no frame over 16.7 ms", off.OverBudget + on.OverBudget == 0)
            .Report();
    }

    private sealed record Figures(double StepMedian, double StepP99, double IdleMedian, double FrameMedian, double FrameP99, double FrameMax, int OverBudget, int Faces,
        double MemoryGrowthMb, double CpuPerCameraFrameMs, double SearchMedian, bool Background, int SearchThreads);

    private static Figures Measure(bool autoReset)
    {
        using var run = new FaceDemoRun(new DemoFaceSchedule(), autoReset);
        var source = run.Pipeline.GetComponent<CameraFrameSource>()!;
        for (var k = 0; k < WarmUpFrames; k++) run.Engine.Step(1f / 60f);

        var withFrame = new List<double>();
        var without = new List<double>();
        var faces = 0;
        var cpu = CpuTime();
        var clock = Stopwatch.StartNew();
        for (var k = 0; k < TimedFrames; k++)
        {
            // Frames start on the game's clock, so the worker has the time between camera frames that it has in the game.
            while (clock.Elapsed.TotalSeconds < k / 60.0) Thread.Sleep(1);
            var watch = Stopwatch.StartNew();
            run.Engine.Step(1f / 60f);
            var ms = watch.Elapsed.TotalMilliseconds;
            (source.DidUpdateThisFrame() ? withFrame : without).Add(ms);
            faces = Math.Max(faces, run.Pipeline.FaceTracker?.getPoints().Count ?? 0);
        }
        double cpuPerCameraFrame = (CpuTime() - cpu).TotalMilliseconds / Math.Max(1, withFrame.Count);
        var pipeline = run.Pipeline.Pipeline!;
        var searches = new List<double>();
        using (var gray = new OpenCvSharp.Mat())
        {
            OpenCvSharp.Cv2.CvtColor(source.GetMat(), gray, OpenCvSharp.ColorConversionCodes.RGBA2GRAY);
            for (var k = 0; k < CascadeSearches; k++)
            {
                var search = Stopwatch.StartNew();
                pipeline.FindFaces(gray);
                searches.Add(search.Elapsed.TotalMilliseconds);
            }
        }
        searches.Sort();
        var before = ResidentMegabytes();
        for (var k = 0; k < MemoryFrames; k++) run.Engine.Step(1f / 60f);
        var growth = ResidentMegabytes() - before;
        var all = withFrame.Concat(without).Order().ToList();
        withFrame.Sort();
        without.Sort();
        return new Figures(Percentile(withFrame, 0.5), Percentile(withFrame, 0.99), Percentile(without, 0.5),
            Percentile(all, 0.5), Percentile(all, 0.99), all[^1], all.Count(ms => ms > FrameBudgetMs), faces, growth, cpuPerCameraFrame,
            Percentile(searches, 0.5), pipeline.DetectInBackground, pipeline.Tracker.SearchThreads);
    }

    private static void Print(string mode, Figures f, double targetMs)
    {
        Console.WriteLine($"{mode}: frame step median {f.StepMedian:F2} ms, p99 {f.StepP99:F2} ms (target <= {targetMs} ms; engine-only frames {f.IdleMedian:F2} ms)");
        Console.WriteLine($"  every frame at 60 fps: median {f.FrameMedian:F2} ms, p99 {f.FrameP99:F2} ms, max {f.FrameMax:F2} ms, over 16.7 ms: {f.OverBudget} of {TimedFrames}; faces tracked {f.Faces}; resident memory over {MemoryFrames} more frames {f.MemoryGrowthMb:+0.0;-0.0} MB");
        Console.WriteLine($"  CPU of all threads {f.CpuPerCameraFrameMs:F2} ms per camera frame, {f.CpuPerCameraFrameMs * 30 / 1000:F2} cores at 30 camera frames a second");
    }

    private static TimeSpan CpuTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    private static double ResidentMegabytes()
    {
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64 / (1024.0 * 1024.0);
    }

    private static double Percentile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];
}

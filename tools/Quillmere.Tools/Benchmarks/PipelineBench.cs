using System.Diagnostics;
using System.Globalization;
using Quillmere.Platform.Camera;
using Quillmere.Platform.Camera.Demo;

namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// <c>bench pipeline</c>: the face pipeline on the demo face (640 × 480, one face) in a headless engine at
/// 60 frames per second. Frames that bring a new camera frame carry the whole frame step (demo frame,
/// gray conversion, detection when due, tracking, drawing, gesture trigger, head pose, display copy);
/// the others carry only the engine. Targets: frame step at most 6 ms with detection off, at most 20 ms
/// in auto-reset mode, and no frame over the 16.7 ms of a 60 fps game. <c>--threads N</c> sets OpenCV's
/// thread count first, to compare.
/// </summary>
public static class PipelineBench
{
    private const int WarmUpFrames = 60;
    private const int TimedFrames = 1200;
    private const double FrameBudgetMs = 1000.0 / 60;
    private const int MemoryFrames = 1800;
    private const double StepOffTargetMs = 6;
    private const double StepOnTargetMs = 20;

    /// <summary>Runs both modes and prints their figures, a machine-readable line, the targets and the verdict (null threads: OpenCV's default).</summary>
    public static int Run(int? threads)
    {
        if (threads is { } n) OpenCvSharp.Cv2.SetNumThreads(n);
        Console.WriteLine($"OpenCV threads: {OpenCvSharp.Cv2.GetNumThreads()}");
        var off = Measure(autoReset: false);
        var on = Measure(autoReset: true);
        Print("detection off (tracking only)", off, StepOffTargetMs);
        Print("detection on (auto-reset mode)", on, StepOnTargetMs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench pipeline step_off_median_ms={off.StepMedian:F2} step_off_p99_ms={off.StepP99:F2} step_on_median_ms={on.StepMedian:F2} step_on_p99_ms={on.StepP99:F2} frame_p99_ms={Math.Max(off.FrameP99, on.FrameP99):F2} over_budget={off.OverBudget + on.OverBudget}"));
        return new BenchVerdict("pipeline")
            .Check($"median frame step with detection off <= {StepOffTargetMs} ms", off.StepMedian <= StepOffTargetMs)
            .Check($"median frame step in auto-reset mode <= {StepOnTargetMs} ms", on.StepMedian <= StepOnTargetMs)
            .Check("no frame over 16.7 ms", off.OverBudget + on.OverBudget == 0)
            .Report();
    }

    private sealed record Figures(double StepMedian, double StepP99, double IdleMedian, double FrameMedian, double FrameP99, double FrameMax, int OverBudget, int Faces, double MemoryGrowthMb);

    private static Figures Measure(bool autoReset)
    {
        using var run = new FaceDemoRun(new DemoFaceSchedule(), autoReset);
        var source = run.Pipeline.GetComponent<CameraFrameSource>()!;
        for (var k = 0; k < WarmUpFrames; k++) run.Engine.Step(1f / 60f);

        var withFrame = new List<double>();
        var without = new List<double>();
        var faces = 0;
        for (var k = 0; k < TimedFrames; k++)
        {
            var watch = Stopwatch.StartNew();
            run.Engine.Step(1f / 60f);
            var ms = watch.Elapsed.TotalMilliseconds;
            (source.DidUpdateThisFrame() ? withFrame : without).Add(ms);
            faces = Math.Max(faces, run.Pipeline.FaceTracker?.getPoints().Count ?? 0);
        }
        var before = ResidentMegabytes();
        for (var k = 0; k < MemoryFrames; k++) run.Engine.Step(1f / 60f);
        var growth = ResidentMegabytes() - before;
        var all = withFrame.Concat(without).Order().ToList();
        withFrame.Sort();
        without.Sort();
        return new Figures(Percentile(withFrame, 0.5), Percentile(withFrame, 0.99), Percentile(without, 0.5),
            Percentile(all, 0.5), Percentile(all, 0.99), all[^1], all.Count(ms => ms > FrameBudgetMs), faces, growth);
    }

    private static void Print(string mode, Figures f, double targetMs)
    {
        Console.WriteLine($"{mode}: frame step median {f.StepMedian:F2} ms, p99 {f.StepP99:F2} ms (target <= {targetMs} ms; engine-only frames {f.IdleMedian:F2} ms)");
        Console.WriteLine($"  every frame at 60 fps: median {f.FrameMedian:F2} ms, p99 {f.FrameP99:F2} ms, max {f.FrameMax:F2} ms, over 16.7 ms: {f.OverBudget} of {TimedFrames}; faces tracked {f.Faces}; resident memory over {MemoryFrames} more frames {f.MemoryGrowthMb:+0.0;-0.0} MB");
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

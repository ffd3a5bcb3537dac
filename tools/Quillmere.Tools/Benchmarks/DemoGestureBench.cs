using Quillmere.Face.Landmarks;
using System.Globalization;
using Quillmere.Platform.Camera.Demo;
using Quillmere.Tools.Data;
using Quillmere.Tools.Evaluation;

namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// <c>bench demo-gestures [--seconds S] [--neutral] [--auto-reset] [--fit default|robust] [--seed N] [--face IMAGE PTS]</c>:
/// runs the whole face pipeline headless on the demo face (or another labelled photograph made into one) and compares the gestures the trigger fired with the scripted
/// raises: raises with exactly one gesture, missed raises, extra gestures, and the tracked deviations.
/// </summary>
public static class DemoGestureBench
{
    // A gesture counts for a raise when it fires between the raise's start and shortly after its end.
    private const double LateMargin = 0.2;

    /// <summary>
    /// Runs <paramref name="seconds"/> of the demo face (without raises when <paramref name="neutral"/>; null
    /// <paramref name="robust"/>: the game's fit; null <paramref name="face"/>: the portrait) and prints the figures,
    /// a machine-readable line and the verdict.
    /// </summary>
    public static int Run(double seconds, bool neutral, bool autoReset, bool? robust, int seed, (string Image, string Landmarks)? face)
    {
        string? image = face?.Image, landmarks = face?.Landmarks;
        var schedule = new DemoFaceSchedule(withRaises: !neutral);
        using var run = new FaceDemoRun(schedule, autoReset, robust, seed, image, landmarks);
        var gestureTimes = new List<double>();
        var deviations = new List<(double T, float Left, float Right)>();
        var frames = (int)(seconds * 60);
        var lastGestures = 0;
        (double Left, double Right)? idealRest = null;
        var ideal = new List<(double T, double Change)>();
        for (var frame = 0; frame < frames; frame++)
        {
            run.Engine.Step(1f / 60f);
            var demoTime = run.Demo?.LastFrameSeconds ?? 0;
            if (run.Demo is { CurrentLabels.Length: LandmarkLayout.LabelCount } demo)
            {
                var truth = GestureRatio.Of(LandmarkLayout.FromLabels(demo.CurrentLabels));
                idealRest ??= truth;
                ideal.Add((demoTime, GestureRatio.LargestChange(idealRest.Value, truth)));
            }
            if (!run.Trigger.IsLearning) deviations.Add((demoTime, run.Trigger.Deviations.Left, run.Trigger.Deviations.Right));
            if (run.Trigger.Gestures == lastGestures) continue;
            lastGestures = run.Trigger.Gestures;
            gestureTimes.Add(demoTime);
        }

        var raises = schedule.RaiseStartTimes(seconds - DemoFaceSchedule.RaiseSeconds).ToList();
        var perRaise = raises.Select(start => gestureTimes.Count(t => t >= start && t <= start + DemoFaceSchedule.RaiseSeconds + LateMargin)).ToList();
        var matched = perRaise.Count(n => n == 1);
        var missed = perRaise.Count(n => n == 0);
        var doubled = perRaise.Count(n => n > 1);
        var extra = gestureTimes.Count(t => !schedule.RaiseStartTimes(seconds + 1).Any(start => t >= start && t <= start + DemoFaceSchedule.RaiseSeconds + LateMargin));
        bool InRaise(double t) => schedule.RaiseAmount(t) > 0.99;
        var everyRaise = schedule.RaiseStartTimes(seconds + 1).ToList();
        bool AtRest(double t) => everyRaise.All(start => t < start - 0.2 || t > start + DemoFaceSchedule.RaiseSeconds + 0.3);
        var peak = deviations.Where(d => InRaise(d.T)).Select(d => Math.Max(d.Left, d.Right)).DefaultIfEmpty(0).ToList();
        var rest = deviations.Where(d => AtRest(d.T)).Select(d => Math.Max(d.Left, d.Right)).DefaultIfEmpty(0).ToList();
        rest.Sort();
        var idealPeak = ideal.Where(d => InRaise(d.T)).Select(d => (float)d.Change).DefaultIfEmpty(0).Order().ToList();
        var idealRestMax = ideal.Where(d => AtRest(d.T)).Select(d => d.Change).DefaultIfEmpty(0).Max();
        peak.Sort();

        Console.WriteLine($"{(image is null ? "demo face" : Path.GetFileName(image))} {(neutral ? "without raises" : "with raises")}, {seconds:F0} s, auto-reset {(autoReset ? "on" : "off")}, robust fit {(run.Pipeline.robustFit ? "on" : "off")}, seed {seed}");
        Console.WriteLine($"scripted raises {raises.Count}: exactly one gesture {matched}, missed {missed}, more than one {doubled}; gestures outside raises {extra}; gestures in all {gestureTimes.Count}");
        Console.WriteLine($"tracked deviation at full raise: median {Median(peak):F3}, min {peak.Min():F3}; at rest: median {Median(rest):F3}, p99 {rest[(int)(rest.Count * 0.99)]:F3}, max {rest.Max():F3} (threshold 0.12)");
        Console.WriteLine($"perfect points (the portrait's own labels): deviation at full raise median {Median(idealPeak):F3}, at rest max {idealRestMax:F3}");
        if (run.Errors.Count > 0) Console.WriteLine($"errors logged: {run.Errors.Count}, first: {run.Errors[0]}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench demo-gestures raises={raises.Count} matched={matched} missed={missed} doubled={doubled} extra={extra} gestures={gestureTimes.Count} peak_median={Median(peak):F3} rest_max={rest.Max():F3} ideal_peak={Median(idealPeak):F3}"));
        return new BenchVerdict("demo-gestures").Report();
    }

    private static double Median(List<float> sorted) => sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
}

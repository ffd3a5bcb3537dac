using System.Globalization;
using Quillmere.DemoFace;
using Quillmere.Face.Gestures;
using Quillmere.Face.Landmarks;
using Quillmere.Tools.Data;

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
    public static int Run(double seconds, bool neutral, bool autoReset, bool? robust, int seed, (string Image, string Landmarks)? face,
        TriggerMode mode = TriggerMode.Game)
    {
        var clip = Measure(seconds, neutral, autoReset, robust, seed, face, mode);
        clip.Print();
        return new BenchVerdict("demo-gestures").Report();
    }

    /// <summary>
    /// Runs <paramref name="seconds"/> of the demo face (or of the labelled photograph <paramref name="face"/> made into one)
    /// through the game's face road and scores the gestures against the scripted raises.
    /// </summary>
    public static DemoClip Measure(double seconds, bool neutral, bool autoReset, bool? robust, int seed, (string Image, string Landmarks)? face,
        TriggerMode mode = TriggerMode.Game)
    {
        string? image = face?.Image, landmarks = face?.Landmarks;
        var schedule = new DemoFaceSchedule(withRaises: !neutral);
        using var run = new FaceDemoRun(schedule, autoReset, robust, seed, image, landmarks, mode);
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

        var title = $"{(image is null ? "demo face" : Path.GetFileName(image))} {(neutral ? "without raises" : "with raises")}, {seconds:F0} s, auto-reset {(autoReset ? "on" : "off")}, robust fit {(run.Pipeline.robustFit ? "on" : "off")}, {(mode == TriggerMode.Classic ? "classic rule" : "the game's trigger")}, seed {seed}";
        return new DemoClip(title, raises.Count, matched, missed, doubled, extra, gestureTimes.Count, Median(peak), peak.Min(), Median(rest),
            rest[(int)(rest.Count * 0.99)], rest.Max(), Median(idealPeak), idealRestMax, run.Trigger.FiringLevel, run.Errors.FirstOrDefault(), run.Errors.Count);
    }

    private static double Median(List<float> sorted) => sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];

    /// <summary>
    /// <paramref name="count"/> labelled faces of <paramref name="folder"/>, picked with <paramref name="seed"/>, each made
    /// into the demo face and run with raises and without: every raise once and nothing else, face by face.
    /// </summary>
    public static int RunFaces(string folder, int count, double seconds, int seed, TriggerMode mode)
    {
        var all = DatasetReader.Read(folder).Where(f => f.ImagePath is not null && f.PtsPath is not null).ToList();
        if (all.Count == 0) throw new InvalidOperationException($"no labelled images in {folder}");
        var rng = new Random(seed);
        var faces = all.OrderBy(_ => rng.Next()).Take(count).ToList();
        int good = 0, raises = 0, matched = 0, missed = 0, doubled = 0, extraFaces = 0, neutralFaces = 0;
        Console.WriteLine($"{faces.Count} faces of {folder} (seed {seed}), each {seconds:F0} s with raises every {new DemoFaceSchedule().RaisePeriodSeconds:F0} s and {seconds:F0} s still, {(mode == TriggerMode.Classic ? "classic rule" : "the game's trigger")}:");
        foreach (var face in faces)
        {
            var pair = (face.ImagePath!, face.PtsPath!);
            var raised = Measure(seconds, neutral: false, autoReset: false, robust: null, seed, pair, mode);
            var still = Measure(seconds, neutral: true, autoReset: false, robust: null, seed, pair, mode);
            // A model or cascade that did not load fails every face alike: say so rather than score it.
            if ((raised.FirstError ?? still.FirstError) is { } error) throw new InvalidOperationException(error);
            bool ok = raised.Matched == raised.Raises && raised.Extra == 0 && still.Gestures == 0;
            good += ok ? 1 : 0;
            raises += raised.Raises;
            matched += raised.Matched;
            missed += raised.Missed;
            doubled += raised.Doubled;
            extraFaces += raised.Extra > 0 ? 1 : 0;
            neutralFaces += still.Gestures > 0 ? 1 : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {(ok ? "ok  " : "BAD ")} {Path.GetFileName(face.ImagePath)}: raises {raised.Matched}/{raised.Raises} once, {raised.Missed} missed, {raised.Doubled} doubled, {raised.Extra} extra; still clip {still.Gestures} gestures; level {raised.Level:F2}, peak {raised.PeakMedian:F2}, rest p99 {still.RestP99:F2}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"faces with every raise once and nothing else: {good} of {faces.Count} ({good / (double)faces.Count:P1}); raises once {matched}/{raises}, missed {missed}, doubled {doubled}; faces with a gesture outside a raise {extraFaces}, on the still clip {neutralFaces}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench demo-gestures faces={faces.Count} faces_ok={good / (double)faces.Count:F3} raises={raises} matched={matched} missed={missed} doubled={doubled} extra_faces={extraFaces} still_faces={neutralFaces}"));
        return new BenchVerdict("demo-gestures").Check("every raise once and nothing else on 95 % of the faces", good >= 0.95 * faces.Count).Report();
    }
}

/// <summary>One demo-face run's gestures against its scripted raises, with the tracked and the perfect deviations.</summary>
public sealed record DemoClip(string Title, int Raises, int Matched, int Missed, int Doubled, int Extra, int Gestures, double PeakMedian, double PeakMin,
    double RestMedian, double RestP99, double RestMax, double IdealPeak, double IdealRestMax, double Level, string? FirstError, int Errors)
{
    /// <summary>Prints the run's figures and its machine-readable line.</summary>
    public void Print()
    {
        Console.WriteLine(Title);
        Console.WriteLine($"scripted raises {Raises}: exactly one gesture {Matched}, missed {Missed}, more than one {Doubled}; gestures outside raises {Extra}; gestures in all {Gestures}");
        Console.WriteLine($"tracked deviation at full raise: median {PeakMedian:F3}, min {PeakMin:F3}; at rest: median {RestMedian:F3}, p99 {RestP99:F3}, max {RestMax:F3} (firing level {Level:F3})");
        Console.WriteLine($"perfect points (the photograph's own labels, the classic ratio): change at full raise median {IdealPeak:F3}, at rest max {IdealRestMax:F3}");
        if (Errors > 0) Console.WriteLine($"errors logged: {Errors}, first: {FirstError}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench demo-gestures raises={Raises} matched={Matched} missed={Missed} doubled={Doubled} extra={Extra} gestures={Gestures} peak_median={PeakMedian:F3} rest_max={RestMax:F3} ideal_peak={IdealPeak:F3}"));
    }
}

/*
 * Feeds seeded mutations of the shipped model through the pipeline's loader and tracker and sorts
 * each into an Outcome. The test finds the portrait's face once, fits the unchanged model as a
 * baseline, then calls Run for each mutation. Run writes the text to a shared path and gives
 * LoadAndTrack a time limit and a memory allowance. Cases must run one after another, since each
 * overwrites the same model file. Results are collected first and asserted last, so the output
 * lists every case that was not refused even when some fail.
 */
using System.Diagnostics;
using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.Face.Tracker.Model;
using Quillmere.Tests.Fixtures;
using Xunit.Abstractions;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>
/// The shipped model mutated a few hundred ways (seeded): every file is either refused by the loader with its
/// message, or loads as a model that tracks the demo portrait; none takes more memory than the load budget,
/// hangs, or fails when it tracks.
/// </summary>
public sealed class ModelFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Fixed, so that a failing case can be reproduced by running the test again.
    /// </summary>
    private const int Seed = 20;
    private const int TrackCalls = 4;
    private static readonly TimeSpan CaseTimeLimit = TimeSpan.FromSeconds(5);

    private readonly string folder = Directory.CreateTempSubdirectory("quillmere-fuzz-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Only Refused and Tracks pass. The order of the values is also the order in which the summary
    /// prints the groups.
    /// </summary>
    private enum Outcome { Refused, Tracks, FailedOtherwiseAtLoad, OverBudget, TooSlow, NeverTracks, FailsWhenTracking }

    [Fact]
    public void Every_mutated_model_is_refused_clearly_or_tracks_the_portrait()
    {
        string original = File.ReadAllText(RepositoryData.Path("tracker_model.json"));
        using Mat gray = Cv2.ImRead(RepositoryData.Path("astronaut.png"), ImreadModes.Grayscale);
        Rect[] faces;
        using (var cascade = FaceCascade.Load(RepositoryData.Path(FaceCascade.FileName), FaceCascade.FileName, new LogCapture()))
            faces = cascade.Detect(gray, CascadeSettings.FaceCamera);
        // LoadAndTrack reads back only the first face's points, so the portrait must give exactly
        // one box.
        Assert.Single(faces);

        // The unchanged model gets an unlimited allowance, as it only supplies the points that
        // later fits are measured against.
        Point2d[] baseline = LoadAndTrack(WriteModel(original), long.MaxValue, gray, faces).Points!;
        var results = new List<(string Name, Outcome Outcome, string Detail)>();
        foreach (var (name, text) in new ModelMutations(original, Seed).All())
        {
            var result = Run(text, gray, faces);
            // The distance is reported, not asserted: a mutated model may fit badly and still
            // pass, as long as its points are finite.
            string detail = result.Points is { } points ? $"{Distance(points, baseline):F2} eye distances from the shipped model's fit" : result.Detail;
            results.Add((name, result.Outcome, detail));
        }

        foreach (var group in results.GroupBy(r => r.Outcome).OrderBy(g => g.Key))
            output.WriteLine($"{group.Key}: {group.Count()}");
        foreach (var (name, outcome, detail) in results.Where(r => r.Outcome is not Outcome.Refused))
            output.WriteLine($"  {outcome}: {name}: {detail}");
        // Guards against a mutation list that has shrunk, which would let the check below pass on
        // too few cases.
        Assert.True(results.Count > 250, $"only {results.Count} cases");
        Assert.All(results, r => Assert.True(r.Outcome is Outcome.Refused or Outcome.Tracks, $"{r.Name}: {r.Outcome} ({r.Detail})"));
    }

    private sealed record CaseResult(Outcome Outcome, string Detail, Point2d[]? Points = null);

    private string WriteModel(string text)
    {
        // No cascade beside the model: the fit is what is tried here, and the portrait's face box is handed in.
        string path = Path.Combine(folder, "tracker_model.json");
        File.WriteAllText(path, text);
        return path;
    }

    private CaseResult Run(string text, Mat gray, Rect[] faces)
    {
        string path = WriteModel(text);
        // The allowance grows with the file: a text of 1,000,000 characters adds 16,000,000 bytes
        // to the fixed budget for the text and its parse.
        long allowed = LoadBudgetBytes + 16L * text.Length;
        var clock = Stopwatch.StartNew();
        var work = Task.Run(() => LoadAndTrack(path, allowed, gray, faces));
        if (!work.Wait(CaseTimeLimit)) return new(Outcome.TooSlow, $"over {CaseTimeLimit.TotalSeconds} s");
        // The wait can succeed just as the limit passes, so the clock is read once more before the
        // result is taken.
        return clock.Elapsed > CaseTimeLimit ? new(Outcome.TooSlow, $"{clock.Elapsed.TotalSeconds:F1} s") : work.Result;
    }

    private static CaseResult LoadAndTrack(string path, long allowed, Mat gray, Rect[] faces)
    {
        // This counter adds up managed bytes allocated by this thread, including those already
        // collected, so other threads' work does not disturb it. OpenCV's native memory is not
        // counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        FacePipeline pipeline;
        try
        {
            // The road the game takes, without a cascade: the face box is handed in.
            pipeline = FacePipeline.Load(path, null, FaceCascade.FileName, new FaceTrackerParams(), CascadeSettings.FaceCamera, new LogCapture());
        }
        catch (ModelFormatException e)
        {
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // A clear refusal still fails the case if the loader allocated too much before
            // reaching it.
            return spent > allowed ? new(Outcome.OverBudget, $"{spent / 1e6:F0} MB before: {e.Message}") : new(Outcome.Refused, e.Message);
        }
        catch (Exception e)
        {
            return new(Outcome.FailedOtherwiseAtLoad, $"{e.GetType().Name}: {e.Message}");
        }

        using (pipeline)
        {
            FaceTracker tracker = pipeline.Tracker;
            long loaded = GC.GetAllocatedBytesForCurrentThread() - before;
            // Checked before tracking starts, so that only the load is held to the budget.
            if (loaded > allowed) return new(Outcome.OverBudget, $"{loaded / 1e6:F0} MB");
            try
            {
                tracker.addPoints(faces);
                for (int k = 0; k < TrackCalls; k++)
                {
                    // A single false result ends the case, even if earlier calls on the same
                    // picture succeeded.
                    if (!tracker.track(gray, new FaceTrackerParams()))
                        return new(Outcome.NeverTracks, $"track returned false at call {k}");
                }
            }
            catch (Exception e)
            {
                return new(Outcome.FailsWhenTracking, $"{e.GetType().Name}: {e.Message.Split('\n')[0]}");
            }
            Point2d[] points = tracker.getPoints()[0];
            bool finite = points.All(p => double.IsFinite(p.X) && double.IsFinite(p.Y));
            return finite ? new(Outcome.Tracks, "", points) : new(Outcome.NeverTracks, "non-finite points");
        }
    }

    // Mean distance between two fits of the same points, in eye distances of the second.
    private static double Distance(Point2d[] fit, Point2d[] reference)
    {
        // Zip would silently stop at the shorter list, so fits with different point counts are
        // reported as infinitely far apart.
        if (fit.Length != reference.Length) return double.PositiveInfinity;
        Point2d eyes = reference[LandmarkLayout.LeftEyeCentre] - reference[LandmarkLayout.RightEyeCentre];
        double eyeDistance = Math.Sqrt(eyes.X * eyes.X + eyes.Y * eyes.Y);
        // Dividing by the eye distance removes the picture's scale: points that are 3 pixels off
        // on average, with eyes 60 pixels apart, give 0.05.
        return fit.Zip(reference, (p, q) => Math.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Y - q.Y) * (p.Y - q.Y))).Average() / eyeDistance;
    }

    // Managed bytes a load may take besides the file's text and its parse: the matrices' budget.
    private const long LoadBudgetBytes = sizeof(float) * ModelBudget.ModelElements;
}

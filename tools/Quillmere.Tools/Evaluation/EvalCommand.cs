using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Quillmere.Face;
using Quillmere.Face.Pipeline;
using Quillmere.Tools.Data;
using Quillmere.Tools.Training;
using Quillmere.Face.Tracker;

namespace Quillmere.Tools.Evaluation;

/// <summary>
/// <c>quillmere-tools eval --images DIR</c>: measures the tracker with the shipped model on any
/// folder of images with iBUG ".pts" files, for the default fit and the robust one.
/// </summary>
public static class EvalCommand
{
    /// <summary>Usage text of the verb.</summary>
    public const string Usage =
        "eval --images DIR [--model data/tracker_model.json] [--cascade data/haarcascade_frontalface_alt.xml]\n" +
        "      [--limit N] [--motion-faces 60] [--fit both|default|robust]\n" +
        "      [--track-windows 21,11,5 (search windows of the calls that track on from the previous shape)]";

    /// <summary>Runs the verb; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var options = new CommandLine(args);
        var trackWindows = Windows(options.Text("track-windows", "21,11,5"));
        string modelPath = options.Text("model", Path.Combine("data", "tracker_model.json"));
        string cascadePath = options.Text("cascade", Path.Combine("data", FaceCascade.FileName));
        if (!File.Exists(modelPath)) throw new FileNotFoundException($"model file not found: {modelPath}");
        if (!File.Exists(cascadePath)) throw new FileNotFoundException($"cascade file not found: {cascadePath}");
        var faces = DatasetReader.Read(options.Text("images")).Where(f => f.ImagePath is not null).ToList();
        int limit = options.Integer("limit", 0);
        if (limit > 0 && limit < faces.Count)
            faces = Enumerable.Range(0, limit).Select(k => faces[(int)((long)k * faces.Count / limit)]).ToList();
        if (faces.Count == 0) throw new InvalidOperationException("no labelled images found");
        int motionFaces = options.Integer("motion-faces", 60);

        var clock = Stopwatch.StartNew();
        using (new FaceTracker(modelPath)) { }
        clock.Restart();
        using (new FaceTracker(modelPath)) { }
        double loadMs = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"model {modelPath}: {new FileInfo(modelPath).Length / 1024} KiB, loaded in {loadMs:F0} ms; {faces.Count} labelled images"));

        string fit = options.Text("fit", "both");
        var modes = fit switch
        {
            "both" => new[] { true, false },
            "default" => [false],
            "robust" => [true],
            _ => throw new ArgumentException($"--fit must be both, default or robust, got '{fit}'"),
        };
        foreach (bool robust in modes)
        {
            var settings = new FaceTrackerParams(robust: robust);
            if (!trackWindows.SequenceEqual(settings.ssize))
                Console.WriteLine($"tracking calls search windows {string.Join(", ", trackWindows.Select(w => w.Width))} (the first call after a detection {string.Join(", ", settings.ssize.Select(w => w.Width))})");
            var results = MeasureAll(faces, modelPath, cascadePath, settings, trackWindows, motionFaces);
            double trackMs = TimeTrack(faces, modelPath, cascadePath, settings);
            EvalReport.Print(results, trackMs, robust);
        }
        return 0;
    }

    // "21,11,5": square windows, coarse to fine.
    private static List<Size> Windows(string text)
    {
        var sides = text.Split(',').Select(v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int side) && side > 0 ? side : -1).ToArray();
        if (sides.Length == 0 || sides.Any(v => v < 0))
            throw new ArgumentException($"--track-windows needs window sides such as 21,11,5, got '{text}'");
        return sides.Select(v => new Size(v, v)).ToList();
    }

    private static FaceResult[] MeasureAll(List<LabelledFace> faces, string modelPath, string cascadePath, FaceTrackerParams settings, List<Size> trackWindows, int motionFaces)
    {
        var results = new FaceResult[faces.Count];
        var pipelines = new ThreadLocal<FacePipeline>(() => Pipeline(modelPath, cascadePath, settings), trackAllValues: true);
        int motionStride = Math.Max(1, faces.Count / Math.Max(1, motionFaces));
        int done = 0;
        try
        {
            Parallel.For(0, faces.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) }, f =>
            {
                var evaluation = new FaceEvaluation(pipelines.Value!, new FaceTrackerParams(settings.robust, settings.itol, settings.ftol),
                    new FaceTrackerParams(settings.robust, settings.itol, settings.ftol, [.. trackWindows]));
                results[f] = evaluation.Measure(faces[f], f + 1, motionFaces > 0 && f % motionStride == 0);
                int count = Interlocked.Increment(ref done);
                if (count % 200 == 0) Console.Error.WriteLine($"  {count}/{faces.Count} images");
                // Matrices left to their finalizers (the robust fit's temporaries) hold native
                // memory the collector does not see; collecting after every face bounds it.
                GC.Collect();
                GC.WaitForPendingFinalizers();
            });
        }
        finally
        {
            foreach (var pipeline in pipelines.Values) pipeline.Dispose();
            pipelines.Dispose();
        }
        return results;
    }

    private static FacePipeline Pipeline(string modelPath, string cascadePath, FaceTrackerParams settings) =>
        FacePipeline.Load(modelPath, cascadePath, FaceCascade.FileName, settings, CascadeSettings.FaceCamera, StandardErrorLog.Instance);

    // One thread alone, so the figure is what a frame of the game pays.
    private static double TimeTrack(List<LabelledFace> faces, string modelPath, string cascadePath, FaceTrackerParams settings)
    {
        using var pipeline = Pipeline(modelPath, cascadePath, settings);
        var tracker = pipeline.Tracker;
        var clock = new Stopwatch();
        int calls = 0;
        foreach (var face in faces.Take(20))
        {
            using var original = Cv2.ImRead(face.ImagePath!, ImreadModes.Grayscale);
            var (gray, _) = FramePadding.Pad(original, face.Labels);
            using (gray)
            {
                var boxes = pipeline.FindFaces(gray);
                if (boxes.Length == 0) continue;
                tracker.reset();
                tracker.addPoints([boxes[0]]);
                clock.Start();
                for (int k = 0; k < 5; k++) tracker.track(gray, settings);
                clock.Stop();
                calls += 5;
            }
        }
        return calls == 0 ? 0 : clock.Elapsed.TotalMilliseconds / calls;
    }
}

/*
 * Measures face tracking on labelled images and prints, for each chosen fit, a readable report and
 * summary lines of key=value fields. Run checks the model and cascade, picks the faces and turns
 * the options into fit modes. For each mode MeasureAll gathers the accuracy results on several
 * threads, TimeTrack times the tracker on one, and EvalReport.Print returns the fields that open
 * the summary line. Unless the fit is robust or gestures are switched off, the gesture clips are
 * then played and their fields appended. Pipelines are never shared between threads here, since
 * each holds a tracker with state.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Quillmere.CommandLines;
using Quillmere.Face;
using Quillmere.Face.Gestures;
using Quillmere.Face.Images;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Evaluation;

/// <summary>
/// <c>quillmere-tools eval --images DIR</c>: measures the tracker with the shipped model on any
/// folder of images with iBUG ".pts" files, for the default fit and the robust one.
/// </summary>
public sealed class EvalCommand : Command
{
    private readonly Option<string> images = TypedOptions.Required("--images", "the folder of images with their iBUG .pts files", "DIR");
    private readonly Option<string> model = ToolOptions.Model();
    private readonly Option<string> cascade = ToolOptions.Cascade();
    private readonly Option<int> limit = TypedOptions.Whole("--limit", "measure this many images spread over the folder (0: all)", 0, least: 0);
    private readonly Option<int> motionFaces = TypedOptions.Whole("--motion-faces", "faces that also get the live-tracking runs", 60, least: 0);
    private readonly Option<string?> fit = TypedOptions.Choice("--fit", "the fits to measure (plain: the default fit with whole-unit peaks and every expert alike, the refined fit off; exact: the default fit with every position of the first window and every mean-shift step, the quick fit off)", "both", "both", "default", "robust", "plain", "exact");
    private readonly Option<bool> noGestures = TypedOptions.Switch("--no-gestures", "leave out the gesture clips (the trigger as players meet it; several minutes)");
    private readonly Option<bool> detail = TypedOptions.Switch("--detail", "list every face a gesture mode did not get fully right, with what it did");
    private readonly Option<bool> browsOnly = TypedOptions.Switch("--brows-only", "play the gesture clips to the game's brow trigger alone (no classic rule, no mouth): a quicker loop");
    private readonly Option<bool> largerStart = TypedOptions.Switch("--larger-start", "fit the first call after a detection also from a start 15 % larger than the face box's and keep the fit the experts agree with more");
    /// <summary>
    /// Applies only to tracking that goes on from a previous shape; it reaches the measurements
    /// through MeasureAll's second parameter set.
    /// </summary>
    private readonly Option<SearchWindows> trackWindows = TypedOptions.Parsed("--track-windows",
        "search windows of the calls that track on from the previous shape (the first call after a detection keeps the game's)",
        SearchWindows.Parse("21,11,5"), "SIDES", SearchWindows.Parse);

    /// <summary>The verb with its options.</summary>
    public EvalCommand() : base("eval", "measure the tracker on a folder of labelled images, ending with one summary line")
    {
        // An option takes part in parsing only once it is added, so a new option field needs an
        // entry here too.
        foreach (var option in new Option[] { images, model, cascade, limit, motionFaces, fit, noGestures, detail, browsOnly, largerStart, trackWindows }) Add(option);
        SetAction(Run);
    }

    /// <summary>
    /// Bad input leaves by exception; the one return value is 0, reached after every mode has
    /// printed.
    /// </summary>
    private int Run(ParseResult options)
    {
        var windows = options.GetValue(trackWindows)!.Sizes();
        string modelPath = options.GetValue(model)!;
        string cascadePath = options.GetValue(cascade)!;
        if (!File.Exists(modelPath)) throw new FileNotFoundException($"model file not found: {modelPath}");
        if (!File.Exists(cascadePath)) throw new FileNotFoundException($"cascade file not found: {cascadePath}");
        // Shape-only sets have labels but no image, and every measurement below reads one; later
        // uses of ImagePath rely on this filter.
        var faces = DatasetReader.Read(options.GetValue(images)!).Where(f => f.ImagePath is not null).ToList();
        int count = options.GetValue(limit);
        // Spreads the picks evenly: 10 faces with a limit of 4 give indices 0, 2, 5 and 7. The
        // product is taken as long so that it cannot overflow an int, and ToList finishes before
        // the assignment, so the lambda still indexes the full list.
        if (count > 0 && count < faces.Count)
            faces = Enumerable.Range(0, count).Select(k => faces[(int)((long)k * faces.Count / count)]).ToList();
        if (faces.Count == 0) throw new InvalidOperationException("no labelled images found");
        int motion = options.GetValue(motionFaces);

        // The first load only warms up: Restart throws its time away, so the reported figure
        // leaves out one-time costs such as just-in-time compilation.
        var clock = Stopwatch.StartNew();
        using (new FaceTracker(modelPath)) { }
        clock.Restart();
        using (new FaceTracker(modelPath)) { }
        double loadMs = clock.Elapsed.TotalMilliseconds;
        // The cascade is loaded once here, so a broken one is an error before any work, not a run without faces.
        ToolCascade.Check(cascadePath);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"model {modelPath}: {new FileInfo(modelPath).Length / 1024} KiB, loaded in {loadMs:F0} ms; {faces.Count} labelled images"));

        // The first arm names the tuple's parts and the others take their type from it. The last
        // arm serves "both" and puts the robust fit first, so that the default fit's summary is
        // the last line of the run.
        var modes = options.GetValue(fit) switch
        {
            "default" => new[] { (Robust: false, Refined: true, Quick: true) },
            "robust" => [(true, true, true)],
            "plain" => [(false, false, true)],
            "exact" => [(false, true, false)],
            _ => [(true, true, true), (false, true, true)],
        };
        foreach (var (robust, refined, quick) in modes)
        {
            var settings = new FaceTrackerParams(robust: robust, refined: refined, quick: quick, largerStart: options.GetValue(largerStart));
            // Refined off decides before quick is looked at. A robust mode never uses this prefix,
            // as it prints its own and moves on.
            string prefix = !refined ? "eval-plain" : quick ? "eval" : "eval-exact";
            if (!windows.SequenceEqual(settings.ssize))
                Console.WriteLine($"tracking calls search windows {string.Join(", ", windows.Select(w => w.Width))} (the first call after a detection {string.Join(", ", settings.ssize.Select(w => w.Width))})");
            var results = MeasureAll(faces, modelPath, cascadePath, settings, windows, motion);
            // Takes settings alone, so the time per call is that of the fit's own search windows,
            // whatever --track-windows says.
            double trackMs = TimeTrack(faces, modelPath, cascadePath, settings);
            string fields = EvalReport.Print(results, trackMs, robust ? "robust fit (FaceTrackerParams robust on)" : !refined ? "plain fit (FaceTrackerParams refined off)"
                : quick ? "default fit" : "exact refined fit (FaceTrackerParams quick off)");
            // The robust fit is measured for accuracy only; the gesture clips below are never
            // played with it.
            if (robust)
            {
                Console.WriteLine($"eval-robust {fields}");
                continue;
            }
            if (options.GetValue(noGestures))
            {
                Console.WriteLine($"{prefix} {fields}");
                continue;
            }
            // The game's own road: its pipeline and its trigger, played through the clips; the classic rule beside it.
            var clip = GestureClip.Standard();
            if (options.GetValue(browsOnly))
            {
                // Gets a way to build pipelines instead of a finished one, so none is shared with
                // the measurements above.
                var alone = GestureEvaluation.Measure(faces, () => Pipeline(modelPath, cascadePath, settings), TriggerMode.Game);
                var report = GestureReport.Of(alone, clip);
                foreach (var line in report.Lines("the game's trigger").Concat(options.GetValue(detail) ? GestureDetail.Lines(faces, alone) : []))
                    Console.WriteLine(line);
                Console.WriteLine($"{prefix} {fields} {report.Fields()}");
                continue;
            }
            var runs = new[] { TriggerMode.Classic, TriggerMode.Game }.ToDictionary(m => m,
                m => GestureEvaluation.Measure(faces, () => Pipeline(modelPath, cascadePath, settings), m));
            var reports = runs.ToDictionary(r => r.Key, r => GestureReport.Of(r.Value, clip));
            // The other gesture on the same faces: every deliberate raise is the mouth opened wide instead.
            var mouthRuns = GestureEvaluation.Measure(faces, () => Pipeline(modelPath, cascadePath, settings), TriggerMode.Game, gesture: FaceGesture.Mouth);
            // The clip used for scoring must be the mouth's version, to agree with the gesture
            // passed to the run above.
            var mouth = GestureReport.Of(mouthRuns, clip.ForMouth());
            bool listFaces = options.GetValue(detail);
            // Yields nothing without --detail, which lets the chain below join the lists without a
            // condition.
            IEnumerable<string> Detail(GestureResult?[] results) => listFaces ? GestureDetail.Lines(faces, results) : [];
            foreach (var line in reports[TriggerMode.Classic].Lines("classic rule").Concat(Detail(runs[TriggerMode.Classic]))
                .Concat(reports[TriggerMode.Game].Lines("the game's trigger")).Concat(Detail(runs[TriggerMode.Game]))
                .Concat(mouth.Lines("the game's trigger, the mouth opened wide instead of each raise")).Concat(Detail(mouthRuns)))
                Console.WriteLine(line);
            // The order matters to whoever reads the last line: mouth and classic come first, and
            // the game's trigger closes the mode under the bare prefix.
            Console.WriteLine($"{prefix}-mouth {fields} {mouth.Fields()}");
            Console.WriteLine($"{prefix}-classic {fields} {reports[TriggerMode.Classic].Fields()}");
            Console.WriteLine($"{prefix} {fields} {reports[TriggerMode.Game].Fields()}");
        }
        return 0;
    }

    /// <summary>
    /// Each worker writes only the slot of its own face, so the array needs no lock and the results
    /// keep the order of the faces.
    /// </summary>
    private static FaceResult[] MeasureAll(List<LabelledFace> faces, string modelPath, string cascadePath, FaceTrackerParams settings, List<Size> trackWindows, int motionFaces)
    {
        var results = new FaceResult[faces.Count];
        // One pipeline per worker thread, reused from face to face. Without trackAllValues the
        // finally block could not list them for disposal.
        var pipelines = new ThreadLocal<FacePipeline>(() => Pipeline(modelPath, cascadePath, settings), trackAllValues: true);
        // Integer division rounds down, so more faces than asked may be picked: 150 faces with 60
        // wanted give a stride of 2 and 75 runs. The inner Max prevents a division by zero, the
        // outer one a stride of zero when there are fewer faces than wanted.
        int motionStride = Math.Max(1, faces.Count / Math.Max(1, motionFaces));
        int done = 0;
        try
        {
            Parallel.For(0, faces.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) }, f =>
            {
                // Two sets: the first for the call after a detection, the second with the tracking
                // windows, copied for this face. A further fit switch has to be handed on in both,
                // or the workers would measure another fit than settings describes.
                var evaluation = new FaceEvaluation(pipelines.Value!, new FaceTrackerParams(settings.robust, settings.itol, settings.ftol, refined: settings.refined, quick: settings.quick, largerStart: settings.largerStart),
                    new FaceTrackerParams(settings.robust, settings.itol, settings.ftol, [.. trackWindows], settings.refined, settings.quick, settings.largerStart));
                // The test for zero is needed because the stride is at least 1, which would
                // otherwise still pick faces.
                results[f] = evaluation.Measure(faces[f], f + 1, motionFaces > 0 && f % motionStride == 0);
                // The returned value is used, not the shared counter, so each multiple of 200 is
                // reported by one thread only. Progress goes to the error stream and stays out of
                // the report.
                int count = Interlocked.Increment(ref done);
                if (count % 200 == 0) Console.Error.WriteLine($"  {count}/{faces.Count} images");
                // Matrices left to their finalizers (the robust fit's temporaries) hold native
                // memory the collector does not see; collecting after every face bounds it.
                GC.Collect();
                // Collecting only queues the finalizers; waiting lets them release the native
                // memory before this worker takes its next face.
                GC.WaitForPendingFinalizers();
            });
        }
        finally
        {
            // Parallel.For has ended by now, even after an exception, so no worker still uses a
            // pipeline. Values must be read before the ThreadLocal itself is disposed.
            foreach (var pipeline in pipelines.Values) pipeline.Dispose();
            pipelines.Dispose();
        }
        return results;
    }

    /// <summary>
    /// The caller owns the pipeline and disposes it.
    /// </summary>
    private static FacePipeline Pipeline(string modelPath, string cascadePath, FaceTrackerParams settings) =>
        FacePipeline.Load(modelPath, cascadePath, FaceCascade.FileName, settings, CascadeSettings.FaceCamera, StandardErrorLog.Instance);

    // One thread alone, so the figure is what a frame of the game pays.
    private static double TimeTrack(List<LabelledFace> faces, string modelPath, string cascadePath, FaceTrackerParams settings)
    {
        // At most 20 faces with 5 calls each, so 100 timed calls. One tracker serves them all.
        using var pipeline = Pipeline(modelPath, cascadePath, settings);
        var tracker = pipeline.Tracker;
        var clock = new Stopwatch();
        int calls = 0;
        foreach (var face in faces.Take(20))
        {
            using var original = ImageFile.Read(face.ImagePath!, ImreadModes.Grayscale);
            var (gray, _) = FramePadding.Pad(original, face.Labels);
            // A deconstructed variable cannot be declared with using, so this block releases the
            // padded image.
            using (gray)
            {
                var boxes = pipeline.FindFaces(gray);
                if (boxes.Length == 0) continue;
                // Clears the previous face first, so that the first timed call starts from this
                // face's box and the other four go on from the shape before.
                tracker.reset();
                tracker.addPoints([boxes[0]]);
                // Start resumes without clearing, so the clock sums the tracking alone; reading,
                // padding and detection stay outside.
                clock.Start();
                for (int k = 0; k < 5; k++) tracker.track(gray, settings);
                clock.Stop();
                calls += 5;
            }
        }
        // With no face found this gives 0, where the division would give NaN.
        return calls == 0 ? 0 : clock.Elapsed.TotalMilliseconds / calls;
    }
}

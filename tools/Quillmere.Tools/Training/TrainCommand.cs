using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Landmarks;
using Quillmere.Tools.Data;
using Quillmere.Face.Tracker;

namespace Quillmere.Tools.Training;

/// <summary>
/// <c>quillmere-tools train</c>: reads the labelled faces, splits them by person, and trains
/// the shape model, the patch experts and the detector offsets into a model file.
/// </summary>
public static class TrainCommand
{
    /// <summary>Share of people kept for validation.</summary>
    public const double ValidationShare = 0.1;

    /// <summary>Seed of the split by person.</summary>
    public const uint SplitSeed = 20261222;

    /// <summary>Usage text of the verb.</summary>
    public const string Usage =
        "train --faces DIR [--shapes DIR] [--out data/tracker_model.json] [--split out/split] [--limit N]\n" +
        "      [--eye-distance 46] [--template 21] [--jaw-template 21] [--brow-template 27x13|WxH] [--radius 12] [--brow-radius 19] [--variants 4] [--sigma 0.8] [--ridge 0.001] [--brow-ridge 30]\n" +
        "      [--raise-share 0.5] [--rotation 15] [--scale 0.1] [--noise 3] [--far-weight 4] [--variance 0.94] [--cascade data/haarcascade_frontalface_alt.xml]\n" +
        "      [--hard-weight 4] [--hard-margin 0.2] [--hard-slots 15-26] [--fade-share 0] [--blink-share 0.5]\n" +
        "      [--reuse-patches MODEL [--train-slots 15-26] (train only these experts; the others come from MODEL)]";

    /// <summary>Runs the verb; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var options = new CommandLine(args);
        var clock = Stopwatch.StartNew();
        void Progress(string line) => Console.WriteLine($"[{clock.Elapsed.TotalSeconds,6:F1} s] {line}");

        var faces = DatasetReader.Read(options.Text("faces")).Where(f => f.ImagePath is not null).ToList();
        var shapeOnly = args.Contains("--shapes") ? DatasetReader.Read(options.Text("shapes")) : [];
        var training = faces.Where(f => !IsValidation(f)).ToList();
        var validation = faces.Where(IsValidation).ToList();
        string split = options.Text("split", "out/split");
        PersonSplit.WriteManifest(Path.Combine(split, "training.csv"), training);
        PersonSplit.WriteManifest(Path.Combine(split, "validation.csv"), validation);
        PersonSplit.LinkFolder(Path.Combine(split, "validation"), validation);
        Progress($"faces: {faces.Count} ({training.Count} training, {validation.Count} validation people's faces: {validation.Select(f => f.Person).Distinct().Count()} people); shapes only: {shapeOnly.Count}");

        int limit = options.Integer("limit", 0);
        if (limit > 0 && limit < training.Count)
            training = Enumerable.Range(0, limit).Select(k => training[(int)((long)k * training.Count / limit)]).ToList();

        // Measured: a reference eye distance of 46 makes the fixed search windows reach less far around
        // each point, so the fit wanders less on a still face, and the whole-unit peaks finer, so the
        // points jitter less; at 48 a sudden brow raise leaves the first window. 94 % of the variance left
        // beside the named modes (eight principal modes) holds the shape firmer than 95 % and still lets
        // a raised face be fitted; 93 % lets still faces fire more often.
        double eyeDistance = options.Real("eye-distance", 46);
        var shapes = ShapeSet(training.Concat(shapeOnly.Where(f => !IsValidation(f))));
        // A blink and a brow raise, each a mode of its own: the fit then reads a closing eye as a closing
        // eye, not as an eye moving down under rising brows, and raises the brows without the eyes.
        var blinks = training.Select(f => (f.Slots, LandmarkLayout.FromLabels(FaceWarps.ClosedEyelidLabels(f.Labels, 1)))).ToList();
        var raises = training.Select(f => (f.Slots, LandmarkLayout.FromLabels(FaceWarps.RaisedBrowLabels(f.Labels, 0.6)))).ToList();
        var shape = ShapeModelBuilder.Build(shapes, eyeDistance, options.Real("variance", 0.94), [blinks, raises]);
        var reference = shape.Reference.Select(v => (float)v).ToArray();
        Progress($"shape model: {shapes.Count} shapes, {shape.E.Length - 4} non-rigid modes, two of them named (the principal ones keep {shape.ExplainedVariance[^1]:P1} of the variance beside those)");
        ReportShapeFidelity(shape, validation, Progress);

        // Brow templates are wide and short, so the eye below cannot outvote a faint brow; a round on hard
        // negatives teaches them that the lid and the lashes are no brow, and a strong ridge keeps them close
        // to the brows' mean look. Measured to follow a raise best. Templates of 21 (brows 27 x 13) average
        // more sensor noise away than 19 (25 x 11).
        var template = TemplateSize.Parse(options.Text("template", "21"));
        var browTemplate = TemplateSize.Parse(options.Text("brow-template", "27x13"));
        var jawTemplate = TemplateSize.Parse(options.Text("jaw-template", template.ToString()));
        var sizes = Enumerable.Range(0, LandmarkLayout.SlotCount).Select(i => IsBrow(i) ? browTemplate : IsJaw(i) ? jawTemplate : template).ToArray();
        int radius = options.Integer("radius", 12), browRadius = options.Integer("brow-radius", 19);
        var radii = Enumerable.Range(0, LandmarkLayout.SlotCount).Select(i => IsBrow(i) ? browRadius : radius).ToArray();
        double ridge = options.Real("ridge", 1e-3), browRidge = options.Real("brow-ridge", 30);
        var settings = new PatchSettings(sizes, radii,
            Sigma: options.Real("sigma", 0.8),
            Ridge: ridge,
            SlotRidges: Enumerable.Range(0, LandmarkLayout.SlotCount).Select(i => IsBrow(i) ? browRidge : ridge).ToArray(),
            VariantsPerFace: options.Integer("variants", 4),
            RaiseShare: options.Real("raise-share", 0.5),
            MaxRotationDegrees: options.Real("rotation", 15),
            MaxScale: options.Real("scale", 0.1),
            MaxNoise: options.Real("noise", 3),
            FarWeight: options.Real("far-weight", 4),
            HardNegativeWeight: options.Real("hard-weight", 4),
            HardNegativeMargin: options.Real("hard-margin", 0.2),
            HardNegativeSlots: SlotList.Parse(options.Text("hard-slots", BrowSlots), LandmarkLayout.SlotCount),
            FadeShare: options.Real("fade-share", 0),
            BlinkShare: options.Real("blink-share", 0.5));
        string? reuse = args.Contains("--reuse-patches") ? options.Text("reuse-patches") : null;
        var trainedSlots = reuse is null ? null : SlotList.Parse(options.Text("train-slots", BrowSlots), LandmarkLayout.SlotCount);
        var trainedTemplates = PatchTrainer.Train(training, reference, settings, Progress, trainedSlots);
        var templates = reuse is null ? trainedTemplates.Select(t => t!).ToArray() : ReusedTemplates(reuse, trainedTemplates, sizes);
        Progress("patch experts trained");

        string cascade = options.Text("cascade", Path.Combine("data", FaceCascade.FileName));
        if (!File.Exists(cascade))
            throw new FileNotFoundException($"cascade file not found: {cascade}");
        var offsets = DetectorCalibration.Calibrate(training, reference, cascade, Progress);
        Progress(string.Create(CultureInfo.InvariantCulture,
            $"detector: {offsets.Boxes} of {offsets.Faces} faces matched; offsets x {offsets.X:F4} y {offsets.Y:F4} z {offsets.Z:F4}"));

        string output = options.Text("out", Path.Combine("data", "tracker_model.json"));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        ModelFileWriter.Write(output, shape, reference, templates, sizes, offsets, LandmarkLayout.Connections, FaceCascade.FileName);
        Progress($"wrote {output} ({new FileInfo(output).Length / 1024} KiB) in {clock.Elapsed.TotalMinutes:F1} min");
        return 0;
    }

    private const string BrowSlots = "15-26";

    private static bool IsBrow(int slot) => slot is >= 15 and <= 26;

    private static bool IsJaw(int slot) => slot is <= 14 or 46 or 47;

    // The experts not trained this time, taken from an earlier model of the same layout and sizes.
    private static float[][] ReusedTemplates(string path, float[]?[] trained, TemplateSize[] sizes)
    {
        using var earlier = new FaceTracker(path);
        if (earlier.PatchModels.n_patches() != sizes.Length)
            throw new InvalidDataException($"{path}: {earlier.PatchModels.n_patches()} patch experts, expected {sizes.Length}");
        return trained.Select((t, i) =>
        {
            if (t is not null) return t;
            var P = earlier.PatchModels.patches[i].P;
            if (P.Cols != sizes[i].Width || P.Rows != sizes[i].Height)
                throw new InvalidDataException($"{path}: patch {i} is {P.Cols}x{P.Rows}, expected {sizes[i]}");
            P.GetArray(out float[] values);
            return values;
        }).ToArray();
    }

    /// <summary>True for faces of the validation people.</summary>
    public static bool IsValidation(LabelledFace face) =>
        face.Source != "dlib-examples" && PersonSplit.IsValidation(face.Person, ValidationShare, SplitSeed);

    // Slot shapes, their mirror images, brow raises and frowns, and blinks, so the model can follow them.
    private static List<Point2d[]> ShapeSet(IEnumerable<LabelledFace> faces)
    {
        var shapes = new List<Point2d[]>();
        foreach (var face in faces)
        {
            shapes.Add(face.Slots);
            shapes.Add(LandmarkLayout.Flip(face.Slots, 0));
            double raise = PersonSplit.UnitHash(face.PtsPath, 7) - 0.35;
            shapes.Add(LandmarkLayout.FromLabels(FaceWarps.RaisedBrowLabels(face.Labels, raise)));
            // Closing lids over still corners: the spread of the blink mode.
            shapes.Add(LandmarkLayout.FromLabels(FaceWarps.ClosedEyelidLabels(face.Labels, PersonSplit.UnitHash(face.PtsPath, 11))));
        }
        return shapes;
    }

    private static void ReportShapeFidelity(TrainedShapeModel shape, IReadOnlyList<LabelledFace> validation, Action<string> progress)
    {
        if (validation.Count == 0) return;
        double error = 0, kept = 0, lids = 0, eyeShift = 0;
        foreach (var face in validation)
        {
            var y = ShapeModelBuilder.ToVector(face.Slots);
            var rebuilt = ShapeModelBuilder.ProjectAndClamp(shape, y, 3);
            error += MeanError(y, rebuilt) / EyeDistance(y);
            var raised = ShapeModelBuilder.ToVector(LandmarkLayout.FromLabels(FaceWarps.RaisedBrowLabels(face.Labels, 0.6)));
            var raisedRebuilt = ShapeModelBuilder.ProjectAndClamp(shape, raised, 3);
            kept += BrowRise(rebuilt, raisedRebuilt) / BrowRise(y, raised);
            var blinked = ShapeModelBuilder.ToVector(LandmarkLayout.FromLabels(FaceWarps.ClosedEyelidLabels(face.Labels, 1)));
            var blinkedRebuilt = ShapeModelBuilder.ProjectAndClamp(shape, blinked, 3);
            lids += LidDrop(rebuilt, blinkedRebuilt) / LidDrop(y, blinked);
            eyeShift += (blinkedRebuilt[2 * LandmarkLayout.LeftEyeCentre + 1] - rebuilt[2 * LandmarkLayout.LeftEyeCentre + 1]) / EyeDistance(y);
        }
        progress(string.Create(CultureInfo.InvariantCulture,
            $"shape model on validation people: error {error / validation.Count:F4} of the eye distance; keeps {kept / validation.Count:P0} of a 60 % brow raise, {lids / validation.Count:P0} of a blink's lid travel (eye centre moved {eyeShift / validation.Count:F3})"));
    }

    private static double MeanError(double[] a, double[] b)
    {
        double sum = 0;
        for (int k = 0; k < a.Length; k += 2) sum += Math.Sqrt((a[k] - b[k]) * (a[k] - b[k]) + (a[k + 1] - b[k + 1]) * (a[k + 1] - b[k + 1]));
        return sum / (a.Length / 2);
    }

    private static double EyeDistance(double[] y)
    {
        int l = LandmarkLayout.LeftEyeCentre, r = LandmarkLayout.RightEyeCentre;
        return Math.Sqrt(Math.Pow(y[2 * r] - y[2 * l], 2) + Math.Pow(y[2 * r + 1] - y[2 * l + 1], 2));
    }

    // Downward movement of the image-left upper lid.
    private static double LidDrop(double[] before, double[] after) =>
        after[2 * LandmarkLayout.LeftUpperLid + 1] - before[2 * LandmarkLayout.LeftUpperLid + 1];

    // Mean upward movement of the two gesture brow points.
    private static double BrowRise(double[] before, double[] after) =>
        ((before[2 * LandmarkLayout.LeftBrow + 1] - after[2 * LandmarkLayout.LeftBrow + 1])
         + (before[2 * LandmarkLayout.RightBrow + 1] - after[2 * LandmarkLayout.RightBrow + 1])) / 2;
}

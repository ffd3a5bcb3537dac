using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Quillmere.CommandLines;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Training;

/// <summary>
/// <c>quillmere-tools train</c>: reads the labelled faces, splits them by person, and trains
/// the shape model, the patch experts and the detector offsets into a model file.
/// </summary>
public sealed class TrainCommand : Command
{
    /// <summary>Share of people kept for validation.</summary>
    public const double ValidationShare = 0.1;

    /// <summary>Seed of the split by person.</summary>
    public const uint SplitSeed = 20261222;

    private const string BrowSlots = "15-26";

    private readonly Option<string> facesDir = TypedOptions.Required("--faces", "the folder of labelled face images (iBUG .pts beside each)", "DIR");
    private readonly Option<string?> shapesDir = TypedOptions.Optional("--shapes", "a folder of .pts shapes without images, for the shape model only", "DIR");
    private readonly Option<string> output = TypedOptions.Text("--out", "the model file to write", ToolOptions.InRepository("data", "tracker_model.json"), "FILE");
    private readonly Option<string> split = TypedOptions.Text("--split", "where the split by person is written", ToolOptions.InRepository("out", "split"), "DIR");
    private readonly Option<int> limit = TypedOptions.Whole("--limit", "train on this many faces spread over the training set (0: all)", 0, least: 0);
    // Measured: a reference eye distance of 46 makes the fixed search windows reach less far around
    // each point, so the fit wanders less on a still face, and the whole-unit peaks finer, so the
    // points jitter less; at 48 a sudden brow raise leaves the first window. 94 % of the variance left
    // beside the named modes (eight principal modes) holds the shape firmer than 95 % and still lets
    // a raised face be fitted; 93 % lets still faces fire more often. With the refined fit's prior, 97 %
    // fits hardly better (5 calls 0.0556 against 0.0560) and the plain fit worse (0.0781 against 0.0714).
    private readonly Option<double> eyeDistance = TypedOptions.Real("--eye-distance", "units between the eye centres of the reference face", 46);
    private readonly Option<double> variance = TypedOptions.Real("--variance", "share of the variance the principal modes keep beside the named ones", 0.94);
    // The prior holds the principal modes firmly (the fine shape then comes from the experts one trusts) and
    // the named ones loosely, so a blink or a raise passes.
    private readonly Option<double> priorStrength = TypedOptions.Real("--prior", "strength of the refined fit's shape prior on the principal modes, as a peak noise in units squared (0: none)", 24);
    private readonly Option<double> namedPrior = TypedOptions.Real("--named-prior", "the same on the named modes (the blink and the raise)", 2);
    private readonly Option<double> weightFloor = TypedOptions.Real("--weight-floor", "units squared added to every expert's peak variance before its weight is taken", 0.25);
    private readonly Option<int> weightFaces = TypedOptions.Whole("--weight-faces", "training faces, spread over the set, on which the experts' weights are measured", 1500, least: 1);
    // Brow templates are wide and short, so the eye below cannot outvote a faint brow; a round on hard
    // negatives teaches them that the lid and the lashes are no brow, and a strong ridge keeps them close
    // to the brows' mean look. Measured to follow a raise best. Templates of 21 (brows 27 x 13) average
    // more sensor noise away than 19 (25 x 11). Jaw templates of 27 and 31 (more of the cheek and the
    // neck) fit the jaw worse (5 calls 0.0888 and 0.0901 against 0.0879).
    private readonly Option<TemplateSize> template = Size("--template", "template size of the experts (a side, or WxH)", TemplateSize.Square(21));
    private readonly Option<TemplateSize?> jawTemplate = TypedOptions.Parsed<TemplateSize?>("--jaw-template",
        "template size of the jaw experts (default: the --template size)", null, "SIZE", text => TemplateSize.Parse(text));
    private readonly Option<TemplateSize> browTemplate = Size("--brow-template", "template size of the brow experts", new TemplateSize(27, 13));
    private readonly Option<int> radius = TypedOptions.Whole("--radius", "search radius of the training samples around each point", 12);
    private readonly Option<int> browRadius = TypedOptions.Whole("--brow-radius", "the same for the brow experts", 19);
    private readonly Option<int> variants = TypedOptions.Whole("--variants", "augmented copies of every face", 4);
    private readonly Option<double> sigma = TypedOptions.Real("--sigma", "width of the experts' target response", 0.8);
    private readonly Option<double> ridge = TypedOptions.Real("--ridge", "ridge weight of the experts", 1e-3);
    private readonly Option<double> browRidge = TypedOptions.Real("--brow-ridge", "ridge weight of the brow experts", 30);
    private readonly Option<double> raiseShare = TypedOptions.Real("--raise-share", "share of copies with raised brows", 0.5);
    private readonly Option<double> rotation = TypedOptions.Real("--rotation", "largest rotation of a copy, in degrees", 15);
    private readonly Option<double> scale = TypedOptions.Real("--scale", "largest scale change of a copy", 0.1);
    private readonly Option<double> noise = TypedOptions.Real("--noise", "largest sensor noise of a copy", 3);
    private readonly Option<double> farWeight = TypedOptions.Real("--far-weight", "weight of the samples far from the point", 4);
    private readonly Option<string> cascade = ToolOptions.Cascade();
    private readonly Option<double> hardWeight = TypedOptions.Real("--hard-weight", "weight of the second round on hard negatives (0: none)", 4);
    private readonly Option<double> hardMargin = TypedOptions.Real("--hard-margin", "response margin that makes a negative hard", 0.2);
    // The round stays on the brows: on the jaw experts too it fits the jaw worse (5 calls 0.0948 at a
    // margin of 0.2, 0.1098 at 0.05, against 0.0879 without).
    private readonly Option<string> hardSlots = Slots("--hard-slots", "the experts that get the round on hard negatives");
    private readonly Option<double> fadeShare = TypedOptions.Real("--fade-share", "share of copies with faded brows", 0);
    private readonly Option<double> blinkShare = TypedOptions.Real("--blink-share", "share of copies with closed eyelids", 0.5);
    private readonly Option<string?> reusePatches = TypedOptions.Optional("--reuse-patches", "train only the experts of --train-slots and take the others from the model MODEL", "MODEL");
    private readonly Option<string> trainSlots = Slots("--train-slots", "with --reuse-patches: the experts to train");

    /// <summary>The verb with its options.</summary>
    public TrainCommand() : base("train", "train the tracker model from labelled faces, split by person")
    {
        foreach (var option in new Option[]
                 {
                     facesDir, shapesDir, output, split, limit, eyeDistance, variance, template, jawTemplate, browTemplate, radius, browRadius,
                     variants, sigma, ridge, browRidge, raiseShare, rotation, scale, noise, farWeight, cascade, hardWeight, hardMargin, hardSlots,
                     fadeShare, blinkShare, reusePatches, trainSlots, priorStrength, namedPrior, weightFloor, weightFaces,
                 })
            Add(option);
        SetAction(Run);
    }

    private static Option<TemplateSize> Size(string name, string description, TemplateSize fallback) =>
        TypedOptions.Parsed(name, description, fallback, "SIZE", TemplateSize.Parse);

    // Kept as written, so the help shows the default as it is typed; checked as it is parsed.
    private static Option<string> Slots(string name, string description) =>
        TypedOptions.Parsed(name, description + " (all, none or ranges such as 0-14,46,47)", BrowSlots, "SLOTS", text =>
        {
            SlotList.Parse(text, LandmarkLayout.SlotCount);
            return text;
        });

    private static int[] SlotsOf(ParseResult options, Option<string> slots) => SlotList.Parse(options.GetValue(slots)!, LandmarkLayout.SlotCount);

    private int Run(ParseResult options)
    {
        var clock = Stopwatch.StartNew();
        void Progress(string line) => Console.WriteLine($"[{clock.Elapsed.TotalSeconds,6:F1} s] {line}");
        // The files read after minutes of training are checked first, so a bad one costs nothing.
        string cascadePath = options.GetValue(cascade)!;
        ToolCascade.Check(cascadePath);
        string? reuse = options.GetValue(reusePatches);
        if (reuse is not null)
            using (new FaceTracker(reuse)) { }

        var faces = DatasetReader.Read(options.GetValue(facesDir)!).Where(f => f.ImagePath is not null).ToList();
        var shapeOnly = options.GetValue(shapesDir) is { } shapes ? DatasetReader.Read(shapes) : [];
        var training = faces.Where(f => !IsValidation(f)).ToList();
        var validation = faces.Where(IsValidation).ToList();
        string splitDir = options.GetValue(split)!;
        PersonSplit.WriteManifest(Path.Combine(splitDir, "training.csv"), training);
        PersonSplit.WriteManifest(Path.Combine(splitDir, "validation.csv"), validation);
        PersonSplit.LinkFolder(Path.Combine(splitDir, "validation"), validation);
        Progress($"faces: {faces.Count} ({training.Count} training, {validation.Count} validation people's faces: {validation.Select(f => f.Person).Distinct().Count()} people); shapes only: {shapeOnly.Count}");

        int count = options.GetValue(limit);
        if (count > 0 && count < training.Count)
            training = Enumerable.Range(0, count).Select(k => training[(int)((long)k * training.Count / count)]).ToList();

        var shapeSet = ShapeSet(training.Concat(shapeOnly.Where(f => !IsValidation(f))));
        // A blink and a brow raise, each a mode of its own: the fit then reads a closing eye as a closing
        // eye, not as an eye moving down under rising brows, and raises the brows without the eyes.
        var blinks = training.Select(f => (f.Slots, LandmarkLayout.FromLabels(FaceWarps.ClosedEyelidLabels(f.Labels, 1)))).ToList();
        var raises = training.Select(f => (f.Slots, LandmarkLayout.FromLabels(FaceWarps.RaisedBrowLabels(f.Labels, 0.6)))).ToList();
        List<List<(Point2d[] Slots, Point2d[] Moved)>> named = [blinks, raises];
        var shape = ShapeModelBuilder.Build(shapeSet, options.GetValue(eyeDistance), options.GetValue(variance), named);
        var reference = shape.Reference.Select(v => (float)v).ToArray();
        Progress($"shape model: {shapeSet.Count} shapes, {shape.E.Length - 4} non-rigid modes, two of them named (the principal ones keep {shape.ExplainedVariance[^1]:P1} of the variance beside those)");
        ReportShapeFidelity(shape, validation, Progress);

        var face = options.GetValue(template);
        var brow = options.GetValue(browTemplate);
        var jaw = options.GetValue(jawTemplate) ?? face;
        var sizes = Enumerable.Range(0, LandmarkLayout.SlotCount).Select(i => IsBrow(i) ? brow : IsJaw(i) ? jaw : face).ToArray();
        int faceRadius = options.GetValue(radius), browSearch = options.GetValue(browRadius);
        var radii = Enumerable.Range(0, LandmarkLayout.SlotCount).Select(i => IsBrow(i) ? browSearch : faceRadius).ToArray();
        double faceRidge = options.GetValue(ridge), browWeight = options.GetValue(browRidge);
        var settings = new PatchSettings(sizes, radii,
            Sigma: options.GetValue(sigma),
            Ridge: faceRidge,
            SlotRidges: Enumerable.Range(0, LandmarkLayout.SlotCount).Select(i => IsBrow(i) ? browWeight : faceRidge).ToArray(),
            VariantsPerFace: options.GetValue(variants),
            RaiseShare: options.GetValue(raiseShare),
            MaxRotationDegrees: options.GetValue(rotation),
            MaxScale: options.GetValue(scale),
            MaxNoise: options.GetValue(noise),
            FarWeight: options.GetValue(farWeight),
            HardNegativeWeight: options.GetValue(hardWeight),
            HardNegativeMargin: options.GetValue(hardMargin),
            HardNegativeSlots: SlotsOf(options, hardSlots),
            FadeShare: options.GetValue(fadeShare),
            BlinkShare: options.GetValue(blinkShare));
        var trainedSlots = reuse is null ? null : SlotsOf(options, trainSlots);
        var trainedTemplates = PatchTrainer.Train(training, reference, settings, Progress, trainedSlots);
        var templates = reuse is null ? trainedTemplates.Select(t => t!).ToArray() : ReusedTemplates(reuse, trainedTemplates, sizes);
        Progress("patch experts trained");
        int weighed = Math.Min(options.GetValue(weightFaces), training.Count);
        var weightSet = Enumerable.Range(0, weighed).Select(k => training[(int)((long)k * training.Count / weighed)]).ToList();
        var weights = ExpertWeights.Measure(weightSet, reference, templates, sizes, options.GetValue(weightFloor), Progress);
        var prior = ExpertWeights.ShapePrior(shape.E, reference, options.GetValue(priorStrength), options.GetValue(namedPrior), named.Count);
        Progress(string.Create(CultureInfo.InvariantCulture,
            $"expert weights on {weighed} faces: {weights.Min():F2} to {weights.Max():F2} (eyes {Enumerable.Range(36, 12).Average(i => weights[i]):F2}, jaw {Enumerable.Range(0, 17).Average(i => weights[i]):F2})"));

        var offsets = DetectorCalibration.Calibrate(training, reference, cascadePath, Progress);
        Progress(string.Create(CultureInfo.InvariantCulture,
            $"detector: {offsets.Boxes} of {offsets.Faces} faces matched; offsets x {offsets.X:F4} y {offsets.Y:F4} z {offsets.Z:F4}"));

        string outputPath = options.GetValue(output)!;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outputPath))!);
        ModelFileWriter.Write(outputPath, shape, prior, reference, templates, weights, sizes, offsets, LandmarkLayout.Connections, FaceCascade.FileName);
        Progress($"wrote {outputPath} ({new FileInfo(outputPath).Length / 1024} KiB) in {clock.Elapsed.TotalMinutes:F1} min");
        return 0;
    }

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

    private static void ReportShapeFidelity(TrainedShapeModel shape, List<LabelledFace> validation, Action<string> progress)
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

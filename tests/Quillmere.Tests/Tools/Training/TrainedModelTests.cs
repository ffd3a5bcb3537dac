/*
 * Trains a small landmark model from three drawn faces and checks both the trained parts and the
 * file written from them. The constructor does the shared work in a fixed order: images and
 * labels, shape model, patch templates, expert weights, then the model file. Each later step needs
 * the results of the earlier ones, and the tests read those results from the fields or load the
 * file through the tracker. The faces stay in the folder because several tests read them again.
 */
using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.Tests.Fixtures;
using Quillmere.Tools.Data;
using Quillmere.Tools.Training;

namespace Quillmere.Tests.Tools.Training;

// Trains a tiny model on drawn faces with the trainer's own steps, writes it, and loads it
// through the tracker's loader.
public sealed class TrainedModelTests : IDisposable
{
    /// <summary>
    /// Holds the face images, their .pts labels and the written model; Dispose removes it with
    /// everything inside.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quillmere-train-").FullName;
    private readonly string modelPath;
    private readonly TrainedShapeModel shape;
    private readonly float[][] templates;
    private readonly TemplateSize[] sizes;
    private readonly double[] weights;

    /// <summary>
    /// xUnit builds a new instance for each test, so the whole training runs again every time. The
    /// fixed seed keeps the generated shapes the same from run to run.
    /// </summary>
    public TrainedModelTests()
    {
        var rng = new Random(5);
        var labels = SchematicFace.Labels();
        using (var image = SchematicFace.Image())
        {
            // The brows are raised by 0, 0.2 and 0.4, and the labels are moved by the same amount
            // as the picture so that points and pixels still agree.
            for (int k = 0; k < 3; k++)
            {
                using var raised = FaceWarps.RaiseBrows(image, labels, 0.2 * k);
                Cv2.ImWrite(Path.Combine(folder, $"face{k}.png"), raised);
                var moved = FaceWarps.RaisedBrowLabels(labels, 0.2 * k);
                // Invariant formatting keeps a point as the decimal mark in any culture; a decimal
                // comma would change the text the reader has to parse.
                File.WriteAllText(Path.Combine(folder, $"face{k}.pts"),
                    "version: 1\nn_points: 68\n{\n" + string.Join("\n", moved.Select(p => FormattableString.Invariant($"{p.X:F3} {p.Y:F3}"))) + "\n}\n");
            }
        }
        var faces = DatasetReader.Read(folder);
        // Forty shapes give the builder variation to find modes in: the brow raise runs from -0.3
        // up to 0.7, and each coordinate is shifted by at most half a pixel.
        var shapes = Enumerable.Range(0, 40).Select(k =>
            LandmarkLayout.FromLabels(FaceWarps.RaisedBrowLabels(labels, rng.NextDouble() - 0.3)
                .Select(p => new Point2d(p.X + rng.NextDouble() - 0.5, p.Y + rng.NextDouble() - 0.5)).ToArray())).ToList();
        shape = ShapeModelBuilder.Build(shapes, 40, 0.97);
        var reference = shape.Reference.Select(v => (float)v).ToArray();
        // Wide, short brow templates, the hard-negative round and closed-lid copies take the same road as the plain ones.
        sizes = Enumerable.Range(0, 68).Select(i => i is >= 15 and <= 26 ? new TemplateSize(11, 7) : TemplateSize.Square(9)).ToArray();
        var settings = new PatchSettings(sizes, Enumerable.Repeat(5, 68).ToArray(), VariantsPerFace: 4, RaiseShare: 0, MaxRotationDegrees: 3, MaxScale: 0.03,
            HardNegativeWeight: 4, HardNegativeSlots: Enumerable.Range(15, 12).ToArray(), FadeShare: 0.5, BlinkShare: 0.5);
        // No slot list is passed here, so all 68 slots are trained and no entry should be null;
        // the null-forgiving operator relies on that.
        templates = PatchTrainer.Train(faces, reference, settings, _ => { }).Select(t => t!).ToArray();
        weights = ExpertWeights.Measure(faces, reference, templates, sizes, 0.25, _ => { });
        modelPath = Path.Combine(folder, "tracker_model.json");
        ModelFileWriter.Write(modelPath, shape, ExpertWeights.ShapePrior(shape.E, reference, 24, 2, named: 0), reference, templates, weights, sizes, new DetectorOffsets(0, 0.1, 0.3, 1, 1),
            LandmarkLayout.Connections, FaceCascade.FileName);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheWrittenModelLoadsThroughTheTrackersLoader()
    {
        using var tracker = new FaceTracker(modelPath);
        Assert.Equal(68, tracker.ShapeModel.npts());
        Assert.Equal(68, tracker.PatchModels.n_patches());
        Assert.Equal(shape.E.Length, tracker.ShapeModel.e.Rows);
        Assert.Equal(LandmarkLayout.Connections.Count, tracker.getConnections().Length);
        Assert.Equal(FaceCascade.FileName, tracker.Detector.detector_fname);
        // Slot 31 lies outside the 15 to 26 brow range and has the 9 by 9 square, while slot 16
        // lies inside and has 11 by 7. Checking both shows that sizes are stored per slot and that
        // width and height are not swapped.
        Assert.Equal(new Size(9, 9), tracker.PatchModels.patches[31].patch_size());
        Assert.Equal(new Size(11, 7), tracker.PatchModels.patches[16].patch_size());
        // The refined fit's keys: the weights as written, a free prior on the rigid modes, a firm one on the others.
        Assert.Equal(weights.Select(w => (float)w), tracker.PatchModels.patches.Select(p => p.weight));
        // The first four modes are the rigid ones, so the split at index 4 here matches the sign
        // change in shape.E.
        Assert.All(MatSpans.Floats(tracker.ShapeModel.prior)[..4].ToArray(), v => Assert.Equal(0, v));
        Assert.All(MatSpans.Floats(tracker.ShapeModel.prior)[4..].ToArray(), v => Assert.True(v > 0));
    }

    [Fact]
    public void AnExpertWhosePeakScattersAroundItsLabelWeighsLess()
    {
        // The nose tip's label moved by a different few pixels on each face: its expert still finds the nose, so its
        // peak scatters around the label and it weighs far less; the weights keep a mean of 1.
        var faces = DatasetReader.Read(folder);
        var reference = shape.Reference.Select(v => (float)v).ToArray();
        // The second and third moves are about 15 pixels long and point in different directions,
        // so no constant offset could explain them.
        Point2d[] moves = [new(0, 0), new(12, -9), new(-10, 12)];
        var scattered = faces.Select((f, k) =>
        {
            // The change is made on a copy in slot order and turned back into label order for the
            // new face, because LabelledFace is built from labels.
            var slots = f.Slots.ToArray();
            slots[LandmarkLayout.NoseTip] += moves[k];
            return new LabelledFace(f.ImagePath, f.PtsPath, f.Person, f.Source, LandmarkLayout.ToLabels(slots));
        }).ToList();
        var measured = ExpertWeights.Measure(scattered, reference, templates, sizes, 0.25, _ => { });
        Assert.Equal(1, measured.Average(), 6);
        // The comparison is with the same slot's weight on the true labels, so only the scattered
        // label can account for the drop to under half.
        Assert.True(measured[LandmarkLayout.NoseTip] < 0.5 * weights[LandmarkLayout.NoseTip], $"{measured[LandmarkLayout.NoseTip]:F3} against {weights[LandmarkLayout.NoseTip]:F3} on the true labels");
    }

    [Fact]
    public void TrainingOnlySomeSlotsLeavesTheOthersUntrained()
    {
        var faces = DatasetReader.Read(folder);
        var reference = shape.Reference.Select(v => (float)v).ToArray();
        var settings = new PatchSettings(Enumerable.Repeat(TemplateSize.Square(7), 68).ToArray(), Enumerable.Repeat(3, 68).ToArray(), VariantsPerFace: 1);
        // The slots are given out of order on purpose: the result is still indexed by slot, with
        // null where nothing was trained, so the check below reads 16 before 20.
        var templates = PatchTrainer.Train(faces, reference, settings, _ => { }, slots: [20, 16]);
        Assert.Equal([16, 20], Enumerable.Range(0, 68).Where(i => templates[i] is not null));
        // A 7 by 7 template has one value per pixel, which makes 49.
        Assert.Equal(49, templates[16]!.Length);
    }

    [Fact]
    public void BasisIsOrthonormalAndOnlyTheRigidColumnsAreUnclamped()
    {
        BasisAssert.Orthonormal(shape.V);
        // A negative entry in E marks a mode as unclamped; the modes after the first four must
        // have positive entries.
        Assert.All(shape.E.Take(4), e => Assert.True(e < 0));
        Assert.All(shape.E.Skip(4), e => Assert.True(e > 0));
        // Without this check, a basis of only four columns would leave the Skip(4) assertion with
        // nothing to test, and it would pass.
        Assert.True(shape.V.GetLength(1) > 4);
    }

    [Fact]
    public void OneTrackCallPullsAShiftedStartTowardsTheTrainedFace()
    {
        using var tracker = new FaceTracker(modelPath);
        using var image = Cv2.ImRead(Path.Combine(folder, "face1.png"), ImreadModes.Grayscale);
        var truth = LandmarkLayout.FromLabels(PtsFile.Read(Path.Combine(folder, "face1.pts")));
        // Every point starts 3 pixels right and 2 pixels up, a distance of about 3.6, so the mean
        // error has to fall below roughly 2.2 pixels. The .pts file is in label order, hence
        // FromLabels for the truth.
        tracker.addPoints([truth.Select(p => new Point2d(p.X + 3, p.Y - 2)).ToArray()]);
        double start = tracker.getPoints()[0].Zip(truth, LandmarkLayout.Distance).Average();
        // A toy face has too few features for the widest window; the narrower passes show the experts work.
        Assert.True(tracker.track(image, new FaceTrackerParams(ssize: [new Size(11, 11), new Size(5, 5)])));
        double error = tracker.getPoints()[0].Zip(truth, LandmarkLayout.Distance).Average();
        Assert.True(error < 0.6 * start, $"mean error {error:F2} px from {start:F2} px");
    }
}

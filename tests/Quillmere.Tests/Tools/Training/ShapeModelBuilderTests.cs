/*
 * Builds shape models from varied schematic faces and measures how much of a known movement
 * survives ShapeModelBuilder.ProjectAndClamp. A face is projected before and after the movement,
 * and the travel between the two results is divided by the true travel. The tests compare a model
 * without named movements with one that has them, cut the principal modes to very few, and start a
 * raise from brows that already sit high. Random numbers come from fixed seeds, so each run sees
 * the same faces.
 */
using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.Tests.Fixtures;
using Quillmere.Tools.Training;

namespace Quillmere.Tests.Tools.Training;

// A blink moves four lid points a little while the brows and the pose move many points a lot,
// so the principal modes leave it out; a named movement gets a mode of its own, whatever the
// principal modes keep.
public sealed class ShapeModelBuilderTests
{
    private static readonly Point2d[] Labels = SchematicFace.Labels();

    /// <summary>
    /// Makes 120 faces with a brow raise between -0.3 and 0.7 and up to 0.15 px of noise on each
    /// coordinate. One in four, 30 in all, also has its lids partly closed, so blinks are present
    /// but rare.
    /// </summary>
    private static List<Point2d[]> Shapes()
    {
        var rng = new Random(3);
        return Enumerable.Range(0, 120).Select(k =>
        {
            var moved = FaceWarps.RaisedBrowLabels(Labels, rng.NextDouble() - 0.3);
            if (k % 4 == 0) moved = FaceWarps.ClosedEyelidLabels(moved, rng.NextDouble());
            return LandmarkLayout.FromLabels(moved.Select(p => new Point2d(p.X + 0.3 * (rng.NextDouble() - 0.5), p.Y + 0.3 * (rng.NextDouble() - 0.5))).ToArray());
        }).ToList();
    }

    /// <summary>
    /// Measures a full blink through the model: the share of the upper lid's vertical travel that
    /// is kept, and how far the eye centre moves with it. A true travel of 5 px that comes back as
    /// 2 px gives 0.4.
    /// </summary>
    private static (double LidKept, double EyeShift) Blink(TrainedShapeModel model)
    {
        var open = ShapeModelBuilder.ToVector(LandmarkLayout.FromLabels(Labels));
        var shut = ShapeModelBuilder.ToVector(LandmarkLayout.FromLabels(FaceWarps.ClosedEyelidLabels(Labels, 1)));
        var a = ShapeModelBuilder.ProjectAndClamp(model, open, 3);
        var b = ShapeModelBuilder.ProjectAndClamp(model, shut, 3);
        // The vector holds x and y in turn, so the y of point k is at 2 * k + 1.
        int lid = 2 * LandmarkLayout.LeftUpperLid + 1, eye = 2 * LandmarkLayout.LeftEyeCentre + 1;
        return ((b[lid] - a[lid]) / (shut[lid] - open[lid]), Math.Abs(b[eye] - a[eye]));
    }

    [Fact]
    public void ABlinkGetsAModeOfItsOwnAndLeavesTheEyeCentreStill()
    {
        var shapes = Shapes();
        // A named movement is a list of before and after pairs; this one has a single pair, open
        // eyes and fully closed ones.
        var blinks = new List<(Point2d[], Point2d[])> { (LandmarkLayout.FromLabels(Labels), LandmarkLayout.FromLabels(FaceWarps.ClosedEyelidLabels(Labels, 1))) };
        var plain = ShapeModelBuilder.Build(shapes, 40, 0.9);
        var withBlink = ShapeModelBuilder.Build(shapes, 40, 0.9, [blinks]);

        // The baseline: without the named blink less than half of the lid travel survives, so the
        // 0.9 asked for below is owed to the added mode.
        Assert.True(Blink(plain).LidKept < 0.5, $"without the named movement the lid keeps {Blink(plain).LidKept:P0}");
        var (kept, shift) = Blink(withBlink);
        Assert.True(kept > 0.9, $"lid travel kept {kept:P0}");
        Assert.True(shift < 0.05, $"eye centre moved {shift:F3} px");
        // One named movement adds exactly one mode to those that the same shapes give without it.
        Assert.Equal(plain.E.Length + 1, withBlink.E.Length);

        BasisAssert.Orthonormal(withBlink.V);
        Assert.True(withBlink.E[^1] > 0);
    }

    [Fact]
    public void NamedMovementsStayWholeWhenThePrincipalModesAreFew()
    {
        var shapes = Shapes();
        var face = LandmarkLayout.FromLabels(Labels);
        var raised = LandmarkLayout.FromLabels(FaceWarps.RaisedBrowLabels(Labels, 0.5));
        var blinks = new List<(Point2d[], Point2d[])> { (face, LandmarkLayout.FromLabels(FaceWarps.ClosedEyelidLabels(Labels, 1))) };
        // The share of 0.01, against 0.9 in the test above, leaves few principal modes, so the
        // blink and the raise must survive through modes of their own.
        var model = ShapeModelBuilder.Build(shapes, 40, 0.01, [blinks, [(face, raised)]]);

        var a = ShapeModelBuilder.ProjectAndClamp(model, ShapeModelBuilder.ToVector(face), 3);
        var b = ShapeModelBuilder.ProjectAndClamp(model, ShapeModelBuilder.ToVector(raised), 3);
        int brow = 2 * LandmarkLayout.LeftBrow + 1, eye = 2 * LandmarkLayout.LeftEyeCentre + 1;
        // Image y grows downwards, so a raise lowers it; taking raised from rest makes both
        // differences positive, and 1 means the whole rise was kept.
        double rise = (a[brow] - b[brow]) / (face[LandmarkLayout.LeftBrow].Y - raised[LandmarkLayout.LeftBrow].Y);
        Assert.True(rise > 0.9, $"brow rise kept {rise:P0}");
        Assert.True(Math.Abs(b[eye] - a[eye]) < 0.05, $"eye centre moved {Math.Abs(b[eye] - a[eye]):F3} px");
        Assert.True(Blink(model).LidKept > 0.9, $"lid travel kept {Blink(model).LidKept:P0}");
        // Of these seven modes two belong to the named movements, blink and raise, one for each
        // list passed to Build.
        Assert.Equal(4 + 2 + 1, model.E.Length);
        BasisAssert.Orthonormal(model.V);
    }

    [Fact]
    public void ARaiseFromBrowsThatSitHighIsNotCutShortByTheClamp()
    {
        // Faces at rest differ little in brow height; the raises the model is given go 60 % up.
        var rng = new Random(5);
        // The factor 0.2 * (r - 0.5) keeps the resting brows within 0.1 either way of the
        // schematic face.
        var rest = Enumerable.Range(0, 120).Select(_ => FaceWarps.RaisedBrowLabels(Labels, 0.2 * (rng.NextDouble() - 0.5))).ToList();
        var shapes = rest.Select(l => LandmarkLayout.FromLabels(l.Select(p => new Point2d(p.X + 0.3 * (rng.NextDouble() - 0.5), p.Y + 0.3 * (rng.NextDouble() - 0.5))).ToArray())).ToList();
        // Each raise starts from its own face's resting brows, without the noise added to the
        // shapes, so the pair differs by the raise alone.
        var raises = rest.Select(l => (LandmarkLayout.FromLabels(l), LandmarkLayout.FromLabels(FaceWarps.RaisedBrowLabels(l, 0.6)))).ToList();
        var model = ShapeModelBuilder.Build(shapes, 40, 0.9, [raises]);

        var high = LandmarkLayout.FromLabels(FaceWarps.RaisedBrowLabels(Labels, 0.15));
        // The start of 0.15 is already outside the resting range of 0.1, and the 0.6 raise is
        // applied on top of it. Limits that fitted just the raise or just the resting spread could
        // cut the end of this movement short.
        var raised = LandmarkLayout.FromLabels(FaceWarps.RaisedBrowLabels(FaceWarps.RaisedBrowLabels(Labels, 0.15), 0.6));
        var a = ShapeModelBuilder.ProjectAndClamp(model, ShapeModelBuilder.ToVector(high), 3);
        var b = ShapeModelBuilder.ProjectAndClamp(model, ShapeModelBuilder.ToVector(raised), 3);
        int brow = 2 * LandmarkLayout.LeftBrow + 1;
        // Divides by the rise of this high-browed face, not of the plain one, so a clamp that held
        // back the raised shape would show as a share below 1.
        double rise = (a[brow] - b[brow]) / (high[LandmarkLayout.LeftBrow].Y - raised[LandmarkLayout.LeftBrow].Y);
        Assert.True(rise > 0.95, $"brow rise kept {rise:P0}");
    }
}

/*
 * Scores made-up tracks with LongRunGesture.Score, which takes the tracked resting frames, the
 * tracked raised shape and the true shapes at rest and raised. The truth comes from the schematic
 * face, with its brows raised by 0.6. The tests go from perfect points, through brows stuck on the
 * eyelids, to a track that drifts just before the raise, and end with no resting frames at all.
 */
using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.Tests.Fixtures;
using Quillmere.Tools.Evaluation;

namespace Quillmere.Tests.Tools.Evaluation;

public class LongRunGestureTests
{
    private static readonly Point2d[] Truth = LandmarkLayout.FromLabels(SchematicFace.Labels());
    private static readonly Point2d[] RaisedTruth = LandmarkLayout.FromLabels(FaceWarps.RaisedBrowLabels(SchematicFace.Labels(), 0.6));

    // Brow slots moved onto the upper lids (spread outer to inner), the way a drifting fit leaves them.
    private static Point2d[] OnTheLids(Point2d[] shape)
    {
        // Point2d is a struct, so the clone holds its own coordinates and the shared Truth stays
        // unchanged.
        var moved = (Point2d[])shape.Clone();
        // Three lid points are resampled to six to fill one brow: lid slots 32 to 34 go to brow
        // slots 15 to 20, and 27 to 29 go to 21 to 26.
        var rightLid = LandmarkLayout.Resample([shape[32], shape[33], shape[34]], 6);
        var leftLid = LandmarkLayout.Resample([shape[27], shape[28], shape[29]], 6);
        for (int k = 0; k < 6; k++)
        {
            moved[15 + k] = rightLid[k];
            moved[21 + k] = leftLid[k];
        }
        return moved;
    }

    /// <summary>
    /// Repeats one array rather than copies of it, so writing to one frame would change them all.
    /// </summary>
    private static Point2d[][] Frames(Point2d[] shape, int count) => [.. Enumerable.Repeat(shape, count)];

    [Fact]
    public void PerfectPointsFollowTheWholeRaise()
    {
        // The tracked shapes are the true ones, so the tracked change equals the ideal change and
        // their ratio, Follow, is 1.
        var result = LongRunGesture.Score(Frames(Truth, 100), RaisedTruth, Truth, RaisedTruth);
        Assert.Equal(1, result.Follow, 6);
        Assert.Equal(result.IdealChange, result.TrackedChange, 6);
        Assert.True(result.IdealHit);
        Assert.True(result.TrackedHit);
        Assert.Equal(0, result.BrowError, 9);
    }

    [Fact]
    public void BrowsStuckOnTheLidsNeitherFollowNorFire()
    {
        var stuck = OnTheLids(Truth);
        // The same stuck shape serves as rest and as raise, so the tracked change is zero while
        // the true brows still move and the ideal gesture fires.
        var result = LongRunGesture.Score(Frames(stuck, 100), stuck, Truth, RaisedTruth);
        Assert.Equal(0, result.Follow, 6);
        Assert.Equal(0, result.TrackedChange, 6);
        Assert.False(result.TrackedHit);
        Assert.True(result.IdealHit);
        Assert.True(result.BrowError > 0.1);
    }

    [Fact]
    public void OnlyTheLastRestingFramesSetTheRest()
    {
        // Early frames sat on the truth, the last ones drifted to the lids: the raise is judged from the lids.
        var frames = Frames(Truth, 90).Concat(Frames(OnTheLids(Truth), LongRunGesture.CalibrationFrames)).ToArray();
        // The rest is taken on the lids but the raise ends at the true raised brows, so the
        // tracked brows travel further than the real ones and Follow exceeds 1. Counting the 90
        // early frames would pull it back towards 1.
        var result = LongRunGesture.Score(frames, RaisedTruth, Truth, RaisedTruth);
        Assert.True(result.Follow > 1.5, $"follow {result.Follow} measured from the early frames");
        Assert.True(result.TrackedChange > result.IdealChange);
    }

    [Fact]
    public void NoRestingFramesIsRefused() =>
        Assert.Throws<ArgumentException>(() => LongRunGesture.Score([], RaisedTruth, Truth, RaisedTruth));
}

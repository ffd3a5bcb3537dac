/*
 * Checks how AutoResetPairing matches faces with point sets by index and drops the pairs whose
 * nose has left the middle of the face. DropDrifted changes both lists in place and returns the
 * inner rectangles it examined, so the tests build small lists, call it once and compare all three
 * results.
 */
using OpenCvSharp;
using Quillmere.Face.Pipeline;

namespace Quillmere.Face.Tests.Pipeline;

public class AutoResetPairingTests
{
    private static readonly Rect FaceA = new(0, 0, 90, 90);
    private static readonly Rect FaceB = new(200, 0, 90, 90);
    private static readonly Rect FaceC = new(400, 0, 90, 90);

    // A point set whose only meaningful landmark is the nose, inside or outside the given face's middle.
    private static Point2d[] Set(Rect face, bool noseInside)
    {
        var points = new Point2d[68];
        var inner = AutoResetPairing.InnerRect(face);
        // For FaceA the inner rectangle is (30, 45, 30, 30), so the nose goes to (31, 46) when
        // inside and to (1, 1), still within the face, when not.
        points[AutoResetPairing.NoseLandmark] = noseInside
            ? new Point2d(inner.X + 1, inner.Y + 1)
            : new Point2d(face.X + 1, face.Y + 1);
        return points;
    }

    [Fact]
    public void TheInnerRectangleUsesIntegerThirdsAndHalves()
    {
        // The left edge is 10 + 100 / 3 = 43 and the top is 20 + 50 / 2 = 45; the size is a third
        // each way, 33 by 16, with fractions cut off.
        Assert.Equal(new Rect(43, 45, 33, 16), AutoResetPairing.InnerRect(new Rect(10, 20, 100, 50)));
    }

    [Theory]
    [InlineData(10.0, 20.0, true)]
    [InlineData(9.999, 20.0, false)]
    [InlineData(39.999, 49.999, true)]
    [InlineData(40.0, 30.0, false)]
    [InlineData(20.0, 50.0, false)]
    public void InsideIncludesTheTopLeftEdgesOnly(double x, double y, bool inside)
    {
        Assert.Equal(inside, AutoResetPairing.IsInside(new Rect(10, 20, 30, 30), new Point2d(x, y)));
    }

    [Theory]
    [InlineData(new[] { true, true, true }, new[] { 0, 1, 2 })]
    [InlineData(new[] { true, false, true }, new[] { 0, 2 })]
    [InlineData(new[] { false, false, true }, new[] { 2 })]
    [InlineData(new[] { false, false, false }, new int[0])]
    public void DriftedPairsAreDroppedTogetherAndTheNextPairIsExaminedInTheirPlace(bool[] inside, int[] kept)
    {
        Rect[] all = [FaceA, FaceB, FaceC];
        var sets = all.Select((f, k) => Set(f, inside[k])).ToList();
        // The expected sets are picked out before the call, because DropDrifted removes entries
        // from the very list they come from.
        var keptSets = kept.Select(k => sets[k]).ToList();
        var faces = all.ToList();

        var examined = AutoResetPairing.DropDrifted(faces, sets);

        Assert.Equal(kept.Select(k => all[k]), faces);
        Assert.Equal(keptSets, sets);
        // Dropped faces count as examined too. With only the middle pair drifted, the third moves
        // to index 1 and must still be looked at, or its rectangle would be missing here.
        Assert.Equal(all.Select(AutoResetPairing.InnerRect), examined);
    }

    [Fact]
    public void FacesBeyondTheLastPointSetStayAndSurplusPointSetsAreNotExamined()
    {
        var faces = new List<Rect> { FaceA, FaceB, FaceC };
        var sets = new List<Point2d[]> { Set(FaceA, false) };
        // Three rectangles come back though only the first face has a set: A goes together with
        // its set, and B and C stay because nothing is left to judge them by.
        Assert.Equal(3, AutoResetPairing.DropDrifted(faces, sets).Count);
        Assert.Equal([FaceB, FaceC], faces);
        Assert.Empty(sets);

        var oneFace = new List<Rect> { FaceA };
        // The second and third sets have drifted noses, yet they stay, since there is no face at
        // their index.
        var threeSets = new List<Point2d[]> { Set(FaceA, true), Set(FaceB, false), Set(FaceC, false) };
        AutoResetPairing.DropDrifted(oneFace, threeSets);
        Assert.Equal(3, threeSets.Count);
    }
}

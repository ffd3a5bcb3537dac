/*
 * Checks the FaceWarps helpers in two ways: on the 68 label points alone, and on small drawn
 * pictures whose dark bars stand in for brow, eye and mouth. The picture tests draw on a white 200
 * by 200 canvas, warp it with the labels of SchematicFace, then measure where the dark pixels went
 * or what changed. Tests share no state, and each disposes the pictures it makes.
 */
using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Face.Tests.Landmarks;

public class FaceWarpsTests
{
    // Mean row of the dark pixels in the given columns.
    private static double DarkRow(Mat image, int x0, int x1)
    {
        // Each pixel's row is weighted by its darkness, so white adds nothing and a bar blurred by
        // the warp still gives its centre to a fraction of a row. An all-white strip would give 0
        // / 0, which is NaN. Both x0 and x1 are included.
        int rows = image.Rows, cols = image.Cols;
        image.GetArray(out byte[] pixels);
        double sum = 0, count = 0;
        for (int y = 0; y < rows; y++)
            for (int x = x0; x <= x1; x++)
            {
                double darkness = 255 - pixels[y * cols + x];
                sum += darkness * y;
                count += darkness;
            }
        return sum / count;
    }

    private static Mat BrowBarImage()
    {
        var image = new Mat(200, 200, MatType.CV_8UC1, Scalar.All(255));
        // Thickness -1 fills the bar; its rows 59 to 61 centre on row 60, the start value of the
        // expected position.
        Cv2.Rectangle(image, new Point(50, 59), new Point(82, 61), Scalar.All(0), -1);
        return image;
    }

    [Theory]
    [InlineData(0.4)]
    [InlineData(0.6)]
    [InlineData(-0.3)]
    public void BrowRaiseMovesTheBrowBarByTheFractionOfTheEyeToBrowDistance(double fraction)
    {
        using var image = BrowBarImage();
        using var warped = FaceWarps.RaiseBrows(image, SchematicFace.Labels(), fraction);
        // Rows count downwards, so a raise subtracts: 0.4 gives 60 - 12 = 48, and -0.3 lowers the
        // bar to 69.
        double expected = 60 - fraction * 30;
        // Columns 58 to 74 lie inside the bar's 50 to 82, away from its ends.
        Assert.Equal(expected, DarkRow(warped, 58, 74), 0.6);
    }

    [Fact]
    public void BrowRaiseLeavesEyesAndMouthInPlace()
    {
        using var image = new Mat(200, 200, MatType.CV_8UC1, Scalar.All(255));
        Cv2.Rectangle(image, new Point(60, 89), new Point(72, 91), Scalar.All(0), -1);
        Cv2.Rectangle(image, new Point(90, 149), new Point(110, 151), Scalar.All(0), -1);
        using var warped = FaceWarps.RaiseBrows(image, SchematicFace.Labels(), 0.6);
        using var difference = new Mat();
        Cv2.Absdiff(image, warped, difference);
        // Rows 86 to 199 hold both bars; changes above them are left out of the comparison.
        using var below = difference.RowRange(86, 200);
        Assert.Equal(0, Cv2.CountNonZero(below));
    }

    [Fact]
    public void RaisedLabelsMoveOnlyTheBrowsAndUpwards()
    {
        var labels = SchematicFace.Labels();
        var raised = FaceWarps.RaisedBrowLabels(labels, 0.5);
        for (int k = 0; k < 68; k++)
        {
            // Labels 17 to 26 are the brows.
            if (k is >= 17 and <= 26)
            {
                Assert.Equal(labels[k].X, raised[k].X, 6);
                Assert.True(raised[k].Y < labels[k].Y);
            }
            else
            {
                Assert.Equal(labels[k], raised[k]);
            }
        }
    }

    [Fact]
    public void ClosedEyelidsSitOnTheLowerLids()
    {
        var labels = SchematicFace.Labels();
        var closed = FaceWarps.ClosedEyelidLabels(labels, 1.0);
        Assert.Equal(labels[41], closed[37]);
        Assert.Equal(labels[46], closed[44]);
        Assert.Equal(labels[36], closed[36]);
        using var image = BrowBarImage();
        using var warped = FaceWarps.CloseEyelids(image, labels, 0.9);
        Assert.Equal(image.Size(), warped.Size());
    }

    [Fact]
    public void AnOpenedMouthDropsTheChinAndLowerLipAndNothingAboveTheMouth()
    {
        var labels = SchematicFace.Labels();
        var opened = FaceWarps.OpenedMouthLabels(labels, 0.3);
        var left = (labels[36] + labels[39]) * 0.5;
        var right = (labels[42] + labels[45]) * 0.5;
        // The chin's drop is measured in distances between the eye centres, each centre being the
        // midpoint of two eye corners.
        double eyes = Math.Sqrt((right - left).X * (right - left).X + (right - left).Y * (right - left).Y);
        Assert.Equal(labels[8].Y + 0.3 * eyes, opened[8].Y, 6);
        Assert.Equal(labels[57].Y + 0.3 * eyes, opened[57].Y, 6);
        // The mouth corner moves only part of the way.
        Assert.True(opened[48].Y > labels[48].Y && opened[48].Y < opened[57].Y);
        // Range(17, 31) covers labels 17 to 47.
        foreach (int k in new[] { 0, 1, 2, 3, 13, 14, 15, 16, 49, 50, 51, 52, 53, 61, 62, 63 }.Concat(Enumerable.Range(17, 31)))
            Assert.Equal(labels[k], opened[k]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(67)]
    [InlineData(69)]
    public void WrongLabelCountsAreRefusedWithAMessage(int count)
    {
        using var image = BrowBarImage();
        var error = Assert.Throws<ArgumentException>(() => FaceWarps.RaiseBrows(image, new Point2d[count], 0.4));
        Assert.Contains("68 labels", error.Message);
    }
}

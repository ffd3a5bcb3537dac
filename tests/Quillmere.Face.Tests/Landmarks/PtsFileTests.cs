/*
 * Pins down the point file format that PtsFile reads and writes: a version line, a point count,
 * and a block in braces with one x and y per line. Parsing is tested on strings, while writing
 * goes through a file in the temp folder that is read back. Bad input must raise an error that
 * says which point or part is at fault.
 */
using Quillmere.Face.Landmarks;

namespace Quillmere.Face.Tests.Landmarks;

public class PtsFileTests
{
    [Fact]
    public void ReadsZeroBasedPointsInOrder()
    {
        // The two spaces after "n_points:" must be accepted, and coordinates come back as they
        // stand, with no shift by one.
        var points = PtsFile.Parse("version: 1\nn_points:  3\n{\n1.5 2.25\n3 4\n-0.5 6.125\n}\n", "t.pts");
        Assert.Equal(3, points.Length);
        Assert.Equal(1.5, points[0].X);
        Assert.Equal(2.25, points[0].Y);
        Assert.Equal(-0.5, points[2].X);
    }

    [Fact]
    public void WrittenFilesReadBackToTheHundredth()
    {
        string path = Path.Combine(Path.GetTempPath(), $"pts-{Guid.NewGuid():N}.pts");
        try
        {
            var points = new[] { new OpenCvSharp.Point2d(1.234, 5.678), new OpenCvSharp.Point2d(-0.5, 300.004) };
            PtsFile.Write(path, points);
            var read = PtsFile.Read(path);
            Assert.Equal(2, read.Length);
            // Writing keeps two decimals, so 1.234 returns as 1.23, 5.678 as 5.68 and 300.004 as
            // 300.
            Assert.Equal(1.23, read[0].X, 9);
            Assert.Equal(5.68, read[0].Y, 9);
            Assert.Equal(300.0, read[1].Y, 9);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(double.PositiveInfinity, 2)]
    [InlineData(1, double.NaN)]
    public void ANonFiniteCoordinateIsRefusedAndNothingIsWritten(double x, double y)
    {
        string path = Path.Combine(Path.GetTempPath(), $"pts-{Guid.NewGuid():N}.pts");
        // The first point is valid and the second is not, so the message must count from zero, and
        // the good point must not leave a partial file behind.
        var error = Assert.Throws<ArgumentException>(() => PtsFile.Write(path, [new OpenCvSharp.Point2d(0, 0), new OpenCvSharp.Point2d(x, y)]));
        Assert.Contains("point 1 is not finite", error.Message);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// The rows cover, in order, missing braces, a missing count, a count of 3 over two points, a
    /// coordinate that is no number, a third number on a line, and NaN, which parses as a double
    /// but is refused.
    /// </summary>
    [Theory]
    [InlineData("version: 1\nn_points: 2\n1 2\n3 4\n", "no point block")]
    [InlineData("version: 1\n{\n1 2\n}\n", "n_points")]
    [InlineData("version: 1\nn_points: 3\n{\n1 2\n3 4\n}\n", "block holds 2")]
    [InlineData("version: 1\nn_points: 2\n{\n1 2\nx 4\n}\n", "point 1")]
    [InlineData("version: 1\nn_points: 1\n{\n1 2 3\n}\n", "point 0")]
    [InlineData("version: 1\nn_points: 1\n{\nNaN 2\n}\n", "point 0")]
    public void MalformedFilesNameTheFileAndTheFault(string text, string fault)
    {
        var error = Assert.Throws<FormatException>(() => PtsFile.Parse(text, "bad.pts"));
        Assert.Contains("bad.pts", error.Message);
        Assert.Contains(fault, error.Message);
    }
}

/*
 * Pins the arithmetic and wording behind the brow gauge and the camera status lines. The helpers
 * are static, so they are tested with plain values and no scene.
 */
using Quillmere.FaceInput;

namespace Quillmere.Tests.FaceInput;

public sealed class BrowGaugeTests
{
    /// <summary>
    /// The width is the absolute deviation over 0.24, times the track, capped at the track: 0.06
    /// gives 0.25 × 200 = 50, -0.12 gives 100 just like 0.12, and 0.9 is cut to 200.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.06f, 50f)]
    [InlineData(0.12f, 100f)]
    [InlineData(-0.12f, 100f)]
    [InlineData(0.24f, 200f)]
    [InlineData(0.9f, 200f)]
    public void TheThresholdSitsHalfWayAndABarNeverLeavesItsTrack(float deviation, float width)
    {
        Assert.Equal(width, BrowGauge.BarWidth(deviation, 200f), 3);
    }

    /// <summary>
    /// Once calibration is over the count no longer matters, so 11 gives an empty line.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "Hold still — learning your face (0/10)")]
    [InlineData(true, 7, "Hold still — learning your face (7/10)")]
    [InlineData(false, 11, "")]
    public void TheCalibrationLineCountsThePointSetsAndGoesOnceCalibrated(bool calibrating, int count, string line)
    {
        Assert.Equal(line, FaceCameraStatus.CalibrationLine(calibrating, count));
    }

    [Fact]
    public void TheGaugeLineNamesTheJumpThreshold()
    {
        Assert.Equal("4 % · 13 %\njump at 12 %", FaceCameraStatus.GaugeLine(4, 13));
    }

    /// <summary>
    /// The cases cover a quoted path cut to its file name, a long reason shortened with an
    /// ellipsis, and a stack trace dropped at the line break.
    /// </summary>
    [Theory]
    [InlineData("the fit needs point 67", "Face tracking stopped: the fit needs point 67")]
    [InlineData("'/home/ada/quillmere/data/tracker_model.json' is a named pipe (FIFO), not a regular file",
        "Face tracking stopped: 'tracker_model.json' is a named pipe (FIFO), not a regular file")]
    [InlineData("ft object/smodel/V: its columns are not orthonormal (column 0 · column 2 = 0.0333, expected 0)",
        "Face tracking stopped: ft object/smodel/V: its columns are not orthonormal (column 0 · c…")]
    [InlineData("boom\n   at Tracker.Fit()", "Face tracking stopped: boom")]
    public void TheStoppedLineNamesFilesWithoutTheirFolderAndKeepsToTwoLines(string reason, string line)
    {
        Assert.Equal(line, FaceCameraStatus.TrackingStoppedLine(reason));
    }
}

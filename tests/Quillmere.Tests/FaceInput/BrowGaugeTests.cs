/*
 * Checks the pure functions behind the face gauge and its status texts, with no engine or camera
 * running. Numbers and flags go in and a bar width or a line of text comes out, so each table row
 * is a complete case. The expected strings are compared whole, so a change of wording, punctuation
 * or line break has to be made here too.
 */
using Quillmere.Face.Gestures;
using Quillmere.FaceInput;

namespace Quillmere.Tests.FaceInput;

public sealed class BrowGaugeTests
{
    /// <summary>
    /// The bar's width is the deviation's size over the level, times half the track, capped at the
    /// full track. On a 200-wide track 0.06 / 0.12 gives 50, while 0.9 / 0.12 would give 750 and
    /// stops at 200. A negative deviation counts by its size.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.12f, 0f)]
    [InlineData(0.06f, 0.12f, 50f)]
    [InlineData(0.12f, 0.12f, 100f)]
    [InlineData(-0.12f, 0.12f, 100f)]
    [InlineData(0.24f, 0.12f, 200f)]
    [InlineData(0.9f, 0.12f, 200f)]
    [InlineData(0.3f, 0.3f, 100f)]
    public void TheFiringLevelSitsHalfWayAndABarNeverLeavesItsTrack(float deviation, float level, float width)
    {
        Assert.Equal(width, BrowGauge.BarWidth(deviation, level, 200f), 3);
    }

    /// <summary>
    /// Learning and asking are separate flags, and with both off the line is empty.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Hold still — learning your face")]
    [InlineData(false, true, "Raise your eyebrows once")]
    [InlineData(false, false, "")]
    public void TheCalibrationLineAsksForStillnessThenForOneRaiseThenGoes(bool learning, bool asking, string line)
    {
        Assert.Equal(line, FaceCameraStatus.CalibrationLine(learning, asking));
    }

    /// <summary>
    /// The rows fix which message wins when several states hold: the first one has both leading
    /// flags set and still yields its hint. Named arguments set only what a row is about, and the
    /// rest keep their defaults.
    /// </summary>
    public static TheoryData<FaceCameraStatus.Ask, string> Asks() => new()
    {
        // A hint before anything else: the face cannot be read as it is.
        { new(true, true, Hint: FaceHint.ComeCloser), "Come closer to the camera" },
        { new(false, false, Hint: FaceHint.TooDark), "Your face is too dark — turn a light towards it" },
        { new(false, true, Hint: FaceHint.MoveToMiddle), "Move into the middle of the picture" },
        { new(false, true, FaceGesture.Mouth), "Open your mouth wide once" },
        { new(false, true, Choosing: true), "Raise your eyebrows once — whoever does plays" },
        { new(false, true, TooSmall: true), "Your raise is too small to read — try Jump by: Mouth" },
        { new(false, false, Calibrated: (12, 6)), "Your raise: 12 % — jumps from 6 %" },
        { new(false, false, Choosing: true), "Two faces: the first to raise the brows plays" },
    };

    [Theory]
    [MemberData(nameof(Asks))]
    public void ThePlayerIsToldWhatWouldLetTheirFaceBeReadWhatIsAskedOfThemAndWhatTheirRaiseSet(FaceCameraStatus.Ask ask, string line)
    {
        Assert.Equal(line, FaceCameraStatus.AskLine(ask));
    }

    [Fact]
    public void TheGaugeLineNamesEachReadingAndTheFiringLevel()
    {
        // With two readings they share the first line, and the level stands alone on the second.
        Assert.Equal("4 % · 13 %\njump at 27 %", FaceCameraStatus.GaugeLine(4, 13, 27));
        // One mouth, one reading.
        Assert.Equal("4 %\njump at 27 %", FaceCameraStatus.GaugeLine(4, 27));
    }

    /// <summary>
    /// The rows cover a short reason kept whole, a quoted path cut down to its file name, a long
    /// reason ended with an ellipsis, and a multi-line reason of which only the first line remains.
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

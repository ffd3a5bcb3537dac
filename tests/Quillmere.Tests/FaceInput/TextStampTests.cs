using OpenCvSharp;
using Quillmere.FaceInput;

namespace Quillmere.Tests.FaceInput;

public class TextStampTests
{
    [Theory]
    [InlineData(640, 480, true)]
    [InlineData(1280, 720, true)]
    // Narrower than the text: the frame's right edge clips it, as the band's does.
    [InlineData(160, 120, true)]
    // Lower than the text's band: OpenCV draws it.
    [InlineData(640, 16, false)]
    public async Task TheStampDrawsWhatOpenCvDrawsToTheBit(int cols, int rows, bool learnt)
    {
        var white = new Scalar(255, 255, 255, 255);
        var stamp = new TextStamp(QuillmereAR.ResetHint, white, cols, rows);
        await stamp.Learning.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(learnt, stamp.IsLearnt);
        using var frame = new Mat(rows, cols, MatType.CV_8UC4);
        using var expected = new Mat();
        using var diff = new Mat();
        var rng = new RNG(7);
        for (int k = 0; k < 3; k++)
        {
            // Every value in every channel, alpha too, so that each learnt function is checked over its range.
            rng.Fill(frame, DistributionType.Uniform, InputArray.Create(Scalar.All(0)), InputArray.Create(Scalar.All(256)));
            frame.CopyTo(expected);
            Cv2.PutText(expected, QuillmereAR.ResetHint, new Point(5, rows - 5), HersheyFonts.HersheySimplex, 0.8, white, 2, LineTypes.AntiAlias, false);
            stamp.Draw(frame);
            Cv2.Absdiff(frame, expected, diff);
            Assert.Equal(0, Cv2.CountNonZero(diff.Reshape(1)));
        }
    }
}

/*
 * Tests the producer that makes camera frames of a demo face from a portrait image and its
 * landmark file. The tests hand in the time in seconds, take frames, and then compare pixels or
 * read CurrentLabels, the landmark positions for the frame taken last. The same seed and times
 * must give the same picture, so two producers can be compared frame by frame. The portrait and
 * the face cascade are read from the repository's data.
 */
using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.DemoFace;
using Quillmere.Face.Pipeline;
using Quillmere.Tests.Fixtures;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.Tests.DemoFace;

public class DemoFaceFrameProducerTests
{
    private static DemoFaceFrameProducer Demo(bool withRaises = true, int seed = 1) =>
        new(RepositoryData.Path(DemoFacePortrait.ImageFileName), RepositoryData.Path(DemoFacePortrait.LandmarksFileName),
            new DemoFaceSchedule(withRaises), FrameRequest.Default, seed);

    /// <summary>
    /// In the 68-point layout 36 and 39 are the corners of one eye, 42 and 45 those of the other,
    /// and 19 and 24 lie on the brows. Y grows downwards, so eye minus brow is positive: eyes at
    /// 200 and brows at 180 give 20 on each side and 20 as their mean.
    /// </summary>
    private static double BrowToEyeHeight(Point2d[] labels) =>
        ((labels[36].Y + labels[39].Y) / 2 - labels[19].Y + (labels[42].Y + labels[45].Y) / 2 - labels[24].Y) / 2;

    [Fact]
    public void FramesAreRgbaOfTheFixedSizeAndPacedAtThirtyPerSecond()
    {
        using var demo = Demo();
        demo.Start();
        using var frame = new Mat();
        // 120 calls at 60 a second cover two seconds, so half of them bring a frame.
        var delivered = Enumerable.Range(0, 120).Count(k => demo.TryTakeFrame(frame, k / 60.0));

        Assert.Equal(60, delivered);
        Assert.Equal(new Size(640, 480), frame.Size());
        Assert.Equal(MatType.CV_8UC4, frame.Type());
        Assert.Equal(255, frame.Get<Vec4b>(240, 320).Item3);
    }

    [Fact]
    public void TheSameSeedGivesTheSameFramesAndAnotherSeedOtherNoise()
    {
        using var a = Demo(seed: 7);
        using var b = Demo(seed: 7);
        using var c = Demo(seed: 8);
        a.Start();
        b.Start();
        c.Start();
        using Mat fa = new(), fb = new(), fc = new(), diff = new();
        for (var k = 0; k < 3; k++)
        {
            a.TryTakeFrame(fa, k / 30.0);
            b.TryTakeFrame(fb, k / 30.0);
            c.TryTakeFrame(fc, k / 30.0);
        }
        Cv2.Absdiff(fa, fb, diff);
        // CountNonZero takes a single channel, so Reshape lays the four channels out as one. Zero
        // means that every byte is equal.
        Assert.Equal(0, Cv2.CountNonZero(diff.Reshape(1)));

        Cv2.Absdiff(fa, fc, diff);
        Cv2.MeanStdDev(diff.Reshape(1), out var mean, out _);
        // The difference of two independent noises of sigma 2 has a mean absolute value of about 2.3.
        Assert.InRange(mean.Val0 * 4 / 3, 1.5, 3.5);
    }

    [Fact]
    public void AScriptedRaiseLiftsTheBrowsBySixtyPercentOfTheirHeightAboveTheEyes()
    {
        using var demo = Demo();
        demo.Start();
        using var frame = new Mat();
        // The schedule has the face at rest at 2.0 seconds and raised at 2.75. A height 1.6 times
        // that at rest is the sixty percent.
        demo.TryTakeFrame(frame, 2.0);
        var rest = BrowToEyeHeight(demo.CurrentLabels);
        demo.TryTakeFrame(frame, 2.75);
        var raised = BrowToEyeHeight(demo.CurrentLabels);

        Assert.InRange(raised / rest, 1.5, 1.7);
    }

    [Fact]
    public void ARaiseAskedAfterAFrameShowsOnTheNextAndLeavesTheFramesAfterItAsIfNeverAsked()
    {
        var requests = new RaiseRequests();
        using var asked = new DemoFaceFrameProducer(RepositoryData.Path(DemoFacePortrait.ImageFileName), RepositoryData.Path(DemoFacePortrait.LandmarksFileName),
            new DemoFaceSchedule(withRaises: false), FrameRequest.Default, 1, requests);
        // Same seed and no scripted raises in either producer, so only the raise asked for can
        // make them differ.
        using var never = Demo(withRaises: false);
        asked.Start();
        never.Start();
        using Mat a = new(), b = new(), diff = new();
        // At 60 frames a second, as a game asks: every other call brings a camera frame, the one between makes the next ahead.
        for (var step = 0; step <= 60; step++)
        {
            bool taken = asked.TryTakeFrame(a, step / 60.0);
            Assert.Equal(taken, never.TryTakeFrame(b, step / 60.0));
            // The producer makes 30 frames a second, so only the even steps bring one, and camera
            // frame k is taken at step 2k.
            Assert.Equal(step % 2 == 0, taken);
            if (!taken) continue;
            int k = step / 2;
            Cv2.Absdiff(a, b, diff);
            int differing = Cv2.CountNonZero(diff.Reshape(1));
            // The frame made ahead knew nothing of the raise asked for: it must be made again, with the raise.
            if (k == 11)
            {
                Assert.True(BrowToEyeHeight(asked.CurrentLabels) > BrowToEyeHeight(never.CurrentLabels) + 1);
                Assert.True(differing > 0);
            }
            // The raise is over: the same expression and the same noise draws, frame for frame.
            if (k is <= 10 or >= 26) Assert.Equal(0, differing);
            // Asked once frame 10 has been taken and compared, so frame 11 is the first that may
            // differ. Frames 12 to 25 are not compared while the raise runs its course, and from
            // 26, half a second after frame 11, the pictures must match again.
            if (k == 10) requests.Request();
        }
    }

    [Fact]
    public void HeadMotionStaysSlightAndBelowAPixelPerFrame()
    {
        // Without raises, what moves point 30, the tip of the nose, is the motion of the head.
        using var demo = Demo(withRaises: false);
        demo.Start();
        using var frame = new Mat();
        var noses = new List<Point2d>();
        for (var k = 0; k < 300; k++)
            if (demo.TryTakeFrame(frame, k / 30.0)) noses.Add(demo.CurrentLabels[30]);

        var steps = noses.Zip(noses.Skip(1), (p, q) => Math.Sqrt((p - q).X * (p - q).X + (p - q).Y * (p - q).Y));
        // The lower bound makes sure that the head moves at all; a still picture would pass the
        // upper one.
        Assert.InRange(steps.Max(), 0.01, 1.0);
        // Over the ten seconds the nose must wander sideways by at least 1 and at most 12 pixels.
        Assert.InRange(noses.Max(p => p.X) - noses.Min(p => p.X), 1.0, 12.0);
    }

    [Fact]
    public void TheFaceCascadeFindsTheDemoFaceAtTheGameSettings()
    {
        using var demo = Demo();
        demo.Start();
        using var frame = new Mat();
        demo.TryTakeFrame(frame, 0);
        using var gray = new Mat();
        Cv2.CvtColor(frame, gray, ColorConversionCodes.RGBA2GRAY);
        using var cascade = new CascadeClassifier(RepositoryData.Path("haarcascade_frontalface_alt.xml"));
        var faces = CascadeSettings.FaceCamera.Search(cascade, gray);

        var face = Assert.Single(faces);
        var nose = demo.CurrentLabels[30];
        // A single match could still be a wrong one, so it also has to contain the tip of the
        // nose.
        Assert.True(face.Contains(new Point((int)nose.X, (int)nose.Y)));
    }

    [Fact]
    public void MissingPortraitFilesFailWithAClearMessage()
    {
        using var demo = new DemoFaceFrameProducer("/nonexistent/astronaut.png", "/nonexistent/astronaut.pts",
            new DemoFaceSchedule(), FrameRequest.Default);
        // Start does not throw for missing files; the failure shows in the state and its message.
        demo.Start();

        Assert.Equal(FrameProducerState.Failed, demo.State);
        Assert.Equal(ErrorCode.CAMERA_DEVICE_NOT_EXIST, demo.Error);
        Assert.Contains("/nonexistent/astronaut.png", demo.ErrorMessage);
    }

    /// <summary>
    /// The first row is well formed and fails only on its count. The third has just one point too,
    /// yet its message is about the number, so points are parsed before their count is checked.
    /// </summary>
    [Theory]
    [InlineData("n_points: 1\n{\n1 2\n}\n", "expected 68 landmarks")]
    [InlineData("version: 1\n1 2\n", "no point block")]
    [InlineData("n_points: 1\n{\n1 two\n}\n", "point 0 is not two numbers")]
    public void MalformedLandmarkFilesAreRefusedWithTheirFault(string text, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("quillmere-pts");
        try
        {
            var pts = System.IO.Path.Combine(dir.FullName, "face.pts");
            File.WriteAllText(pts, text);
            // The image is the real one, so the fault can only come from the landmark text.
            // ThrowsAny lets any exception through, and the next check narrows it to the two
            // expected types.
            var error = Assert.ThrowsAny<Exception>(() =>
                DemoFacePortrait.Load(RepositoryData.Path(DemoFacePortrait.ImageFileName), pts));
            Assert.True(error is FormatException or InvalidDataException, error.GetType().Name);
            Assert.Contains(expected, error.Message);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}

/*
 * Exercises the frame producers that play an image folder or a video file in place of a camera.
 * Each test writes its own input to a temporary folder, starts a producer and then asks for frames
 * with an explicit time in seconds, so pacing depends on the passed time and not on the clock. A
 * bad source does not throw from Start; it leaves the producer in the Failed state with a message.
 */
using OpenCvSharp;
using Quillmere.Platform.Camera;
using Xunit;
using ErrorCode = Quillmere.Platform.Camera.ErrorCode;

namespace Quillmere.Tests.Platform.Camera;

public sealed class FileFrameProducerTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("quillmere-frames");

    public void Dispose() => dir.Delete(true);

    /// <summary>
    /// Fills the whole image with one grey value, so a single pixel is enough to tell which file a
    /// frame came from.
    /// </summary>
    private string Write(string name, int width, int height, byte value)
    {
        var path = Path.Combine(dir.FullName, name);
        using var image = new Mat(height, width, MatType.CV_8UC3, Scalar.All(value));
        Cv2.ImWrite(path, image);
        return path;
    }

    [Fact]
    public void AnImageFolderLoopsInNameOrderAtTheRequestedRateAndKeepsTheFirstSize()
    {
        // b.png is written before a.png so that creation order cannot pass for name order. The
        // text file and the unreadable c.png must be skipped without stopping the loop.
        Write("b.png", 20, 10, 100);
        Write("a.png", 40, 30, 50);
        File.WriteAllText(Path.Combine(dir.FullName, "notes.txt"), "not an image");
        File.WriteAllText(Path.Combine(dir.FullName, "c.png"), "broken");
        using var folder = new ImageFolderFrameProducer(dir.FullName, FrameRequest.Default with { Fps = 10 });
        using var frame = new Mat();
        folder.Start();

        var values = new List<int>();
        // Sixty calls spaced 1/60 s apart cover one second, which at 10 frames per second yields
        // ten frames; the other calls return false.
        for (var k = 0; k < 60; k++)
        {
            if (!folder.TryTakeFrame(frame, k / 60.0)) continue;
            // a.png comes first and sets 40 by 30, so the 20 by 10 picture must be delivered at
            // that size too.
            Assert.Equal(new Size(40, 30), frame.Size());
            values.Add(frame.Get<Vec4b>(5, 5).Item0);
        }

        Assert.Equal([50, 100, 50, 100, 50, 100, 50, 100, 50, 100], values);
    }

    [Fact]
    public void AFolderWithoutImagesFailsWithItsName()
    {
        using var folder = new ImageFolderFrameProducer(dir.FullName, FrameRequest.Default);
        folder.Start();
        Assert.Equal(FrameProducerState.Failed, folder.State);
        Assert.Equal(ErrorCode.CAMERA_DEVICE_NOT_EXIST, folder.Error);
        Assert.Contains(dir.FullName, folder.ErrorMessage);
    }

    [Fact]
    public void AVideoFileLoopsBackToItsStart()
    {
        var path = Path.Combine(dir.FullName, "clip.avi");
        // The writer is disposed at the end of this block, before the producer opens the clip,
        // because the file is complete only then.
        using (var writer = new VideoWriter(path, FourCC.MJPG, 10, new Size(32, 24)))
        {
            Assert.True(writer.IsOpened(), "this OpenCV build cannot write MJPG");
            foreach (var value in new byte[] { 40, 120, 200 })
            {
                using var image = new Mat(24, 32, MatType.CV_8UC3, Scalar.All(value));
                writer.Write(image);
            }
        }
        using var video = new VideoFileFrameProducer(path, FrameRequest.Default);
        using var frame = new Mat();
        video.Start();

        var values = new List<int>();
        // Seven frames are two full passes over the three-frame clip plus the first frame of a
        // third. The limit of 200 calls, about 3.3 seconds of passed time, ends the loop if frames
        // stop coming.
        for (var k = 0; values.Count < 7 && k < 200; k++)
            if (video.TryTakeFrame(frame, k / 60.0)) values.Add(frame.Get<Vec4b>(10, 10).Item0);

        Assert.Equal(FrameProducerState.Running, video.State);
        Assert.Equal(7, values.Count);
        // MJPG is lossy, so each value may be off by 12; the three greys are 80 apart and cannot
        // be confused.
        Assert.All(values.Zip([40, 120, 200, 40, 120, 200, 40]), pair => Assert.InRange(pair.First, pair.Second - 12, pair.Second + 12));
    }

    [Theory]
    [InlineData("missing.mp4", "does not exist")]
    [InlineData("garbage.mp4", "cannot be read as a video")]
    public void AnUnreadableVideoFailsWithAMessage(string name, string expected)
    {
        var path = Path.Combine(dir.FullName, name);
        // Only the garbage case creates a file; the other path is left absent.
        if (name.StartsWith("garbage")) File.WriteAllText(path, "this is not a video");
        using var video = new VideoFileFrameProducer(path, FrameRequest.Default);
        video.Start();
        Assert.Equal(FrameProducerState.Failed, video.State);
        Assert.Contains(expected, video.ErrorMessage);
    }
}

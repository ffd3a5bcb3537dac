/*
 * Checks the image folder and video file producers against real files, which each test writes into
 * its own temporary directory. The pictures are flat greys, so one channel of one pixel tells
 * which picture a frame came from. Tests call Start once and then hand the time in seconds to
 * TryTakeFrame: Play steps that clock for folders, and Take does so for videos, pausing where no
 * frame is ready. The named pipes come from libc, so those tests need a Unix-like system.
 */
using OpenCvSharp;
using Quillmere.Cameras;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.Tests.Cameras;

public sealed partial class FileFrameProducerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the files of
    /// another.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("quillmere-frames");

    public void Dispose() => dir.Delete(true);

    private string Write(string name, int width, int height, byte value)
    {
        var path = Path.Combine(dir.FullName, name);
        // Mat takes rows before columns, hence height first. All channels get the same value, so
        // the channel order cannot affect what a test reads back.
        using var image = new Mat(height, width, MatType.CV_8UC3, Scalar.All(value));
        Cv2.ImWrite(path, image);
        return path;
    }

    [Fact]
    public void AnImageFolderLoopsInNameOrderAtTheRequestedRateAndKeepsTheFirstSize()
    {
        // Written before a.png, so that playing in order of creation would give 100 first and
        // fail.
        Write("b.png", 20, 10, 100);
        Write("a.png", 40, 30, 50);
        File.WriteAllText(Path.Combine(dir.FullName, "notes.txt"), "not an image");
        // Has an image's extension but no image content, so it must be passed over only once
        // decoding fails.
        File.WriteAllText(Path.Combine(dir.FullName, "c.png"), "broken");
        using var folder = new ImageFolderFrameProducer(dir.FullName, FrameRequest.Default with { Fps = 10 });
        using var frame = new Mat();
        folder.Start();

        var values = new List<int>();
        // Sixty steps of 1/60 second make one second, so ten frames at 10 fps: the two good images
        // five times over.
        for (var k = 0; k < 60; k++)
        {
            if (!folder.TryTakeFrame(frame, k / 60.0)) continue;
            // Holds for b.png too: it is 20 x 10 on disk but must come out at the 40 x 30 of
            // a.png, the first by name.
            Assert.Equal(new Size(40, 30), frame.Size());
            values.Add(frame.Get<Vec4b>(5, 5).Item0);
        }

        Assert.Equal([50, 100, 50, 100, 50, 100, 50, 100, 50, 100], values);
    }

    /// <summary>
    /// Counts ticks of 1/60 second. It is a field so that a second Play in the same test goes on in
    /// time: after 2 frames it stands at 12, and 4 more take it to 36.
    /// </summary>
    private int clock;

    // The frames of the next frames / 10 seconds of a 10 fps producer, the clock running on from the last call.
    private List<int> Play(ImageFolderFrameProducer producer, Mat frame, int frames)
    {
        var values = new List<int>();
        // Six ticks make one frame only at 10 fps, so a producer with another Fps would give
        // another number of frames.
        for (var end = clock + frames * 6; clock < end; clock++)
            if (producer.TryTakeFrame(frame, clock / 60.0)) values.Add(frame.Get<Vec4b>(5, 5).Item0);
        return values;
    }

    [Fact]
    public void AHugeImageIsScaledDownOnceAndPlaysFromMemoryAfterwards()
    {
        var huge = Write("a.png", 3000, 2400, 70);
        Write("b.png", 20, 10, 140);
        using var folder = new ImageFolderFrameProducer(dir.FullName, FrameRequest.Default with { Fps = 10 });
        using var frame = new Mat();
        folder.Start();
        Assert.Equal([70, 140], Play(folder, frame, 2));
        // The longer side is brought down to MaxFrameSide and the shorter follows in proportion:
        // 2400 / 3000 is 0.8, and 0.8 of 1920 is 1536.
        Assert.Equal(new Size(RgbaConversion.MaxFrameSide, 1536), frame.Size());

        // Decoded once: without the files on disk the folder plays on.
        File.Delete(huge);
        File.Delete(Path.Combine(dir.FullName, "b.png"));
        Assert.Equal([70, 140, 70, 140], Play(folder, frame, 4));
        // Both images count at the full frame size with four bytes a pixel, the small b.png as
        // well, because it is kept at the size of the first. The 2L makes the product a long.
        Assert.Equal(2L * RgbaConversion.MaxFrameSide * 1536 * 4, folder.CachedBytes);
    }

    [Fact]
    public void DecodedFramesAreKeptWithinTheirBudget_TheRestAreDecodedInTurn()
    {
        foreach (var (name, value) in new[] { ("a.png", 10), ("b.png", 20), ("c.png", 30), ("d.png", 40) }) Write(name, 40, 30, (byte)value);
        // Room for two of the four images: 2 x 40 x 30 x 4 is 9600 bytes.
        long twoFrames = 2 * 40 * 30 * 4;
        using var folder = new ImageFolderFrameProducer(dir.FullName, FrameRequest.Default with { Fps = 10 }, maxCachedBytes: twoFrames);
        using var frame = new Mat();
        folder.Start();

        // The second round matters: the images that did not fit must come again, in their place
        // between the kept ones.
        Assert.Equal([10, 20, 30, 40, 10, 20, 30, 40], Play(folder, frame, 8));
        Assert.Equal(twoFrames, folder.CachedBytes);
    }

    [Fact]
    public void ANamedPipeAmongTheImagesIsSkippedWithoutWaitingOnIt()
    {
        Write("a.png", 40, 30, 50);
        // Opening a pipe for reading normally blocks until someone writes to it, so a producer
        // that tried would hang here. C# has no octal literals, so the mode is parsed in base 8;
        // mkfifo returns 0 on success.
        Assert.Equal(0, mkfifo(Path.Combine(dir.FullName, "b.png"), Convert.ToUInt32("600", 8)));
        Write("c.png", 40, 30, 90);
        using var folder = new ImageFolderFrameProducer(dir.FullName, FrameRequest.Default with { Fps = 10 });
        using var frame = new Mat();
        folder.Start();
        Assert.Equal([50, 90, 50, 90], Play(folder, frame, 4));
    }

    /// <summary>
    /// The marshalling code is generated at build time, which is why the method and the class are
    /// partial.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", SetLastError = true, StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    [Fact]
    public void AFolderWithoutImagesFailsWithItsName()
    {
        using var folder = new ImageFolderFrameProducer(dir.FullName, FrameRequest.Default);
        folder.Start();
        // Read right after Start, without asking for a frame: the failure must be set by the time
        // Start returns, and Start must not throw.
        Assert.Equal(FrameProducerState.Failed, folder.State);
        Assert.Equal(ErrorCode.CAMERA_DEVICE_NOT_EXIST, folder.Error);
        Assert.Contains(dir.FullName, folder.ErrorMessage);
    }

    [Fact]
    public void AVideoFileLoopsBackToItsStart()
    {
        var path = Path.Combine(dir.FullName, "clip.avi");
        // The writer has a block of its own because the file is complete only once the writer is
        // disposed, which must come before the producer opens it.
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

        // Seven frames of a three-frame clip go through it twice and begin a third round.
        var values = Take(video, frame, 7);

        Assert.Equal(FrameProducerState.Running, video.State);
        // Zip stops at the shorter list, so without this count a short run would pass the
        // comparison below.
        Assert.Equal(7, values.Count);
        // MJPG is lossy, so each grey may be off by 12. The greys lie 80 apart, so the ranges
        // cannot overlap: 40 allows 28 to 52, and 120 allows 108 to 132.
        Assert.All(values.Zip([40, 120, 200, 40, 120, 200, 40]), pair => Assert.InRange(pair.First, pair.Second - 12, pair.Second + 12));
    }

    [Fact]
    public void AVideoOnASteppedClockGivesEveryDueSlotItsNextFrame()
    {
        var path = Path.Combine(dir.FullName, "clip.avi");
        using (var writer = new VideoWriter(path, FourCC.MJPG, 10, new Size(32, 24)))
        {
            foreach (var value in new byte[] { 40, 120, 200 })
            {
                using var image = new Mat(24, 32, MatType.CV_8UC3, Scalar.All(value));
                writer.Write(image);
            }
        }
        using var video = new VideoFileFrameProducer(path, FrameRequest.Default, waitForFrames: true);
        using var frame = new Mat();
        video.Start();

        // No pause between the steps: the decoder is waited for, as a headless run's replay needs.
        var values = new List<int>();
        for (int k = 0; k < 7; k++)
        {
            // One call for each slot of 0.1 second and no second try, so a call that returned
            // before its frame was decoded would fail here.
            Assert.True(video.TryTakeFrame(frame, k / 10.0), $"no frame at slot {k}");
            values.Add(frame.Get<Vec4b>(10, 10).Item0);
        }

        Assert.All(values.Zip([40, 120, 200, 40, 120, 200, 40]), pair => Assert.InRange(pair.First, pair.Second - 12, pair.Second + 12));
    }

    [Fact]
    public void UndecodableFramesOfAVideoAreSkippedAndSaidOnce()
    {
        var path = Path.Combine(dir.FullName, "clip.avi");
        using (var writer = new VideoWriter(path, FourCC.MJPG, 10, new Size(64, 48)))
        {
            for (int i = 0; i < 30; i++)
            {
                // The grey rises by 8 a frame, from 0 to 232, so within one pass the value grows
                // and a drop marks a new start.
                using var image = new Mat(48, 64, MatType.CV_8UC3, Scalar.All(i * 8));
                writer.Write(image);
            }
        }
        // A stretch of damaged bytes in the middle third: some frames no longer decode.
        var bytes = File.ReadAllBytes(path);
        var random = new Random(1);
        // Replaces about one byte in four between a third and a half of the file. The beginning
        // and the end stay as written, so the file can still be opened as a video, and the fixed
        // seed repeats the same choice of bytes on every run.
        for (int k = bytes.Length / 3; k < bytes.Length / 2; k++) if (random.Next(4) == 0) bytes[k] = (byte)random.Next(256);
        File.WriteAllBytes(path, bytes);
        var warnings = new List<string>();
        using var video = new VideoFileFrameProducer(path, FrameRequest.Default, warnings.Add);
        using var frame = new Mat();
        video.Start();

        // A pass has at most 29 frames, so 60 frames reach into a third pass and leave at least
        // one whole pass to compare with the first.
        var values = Take(video, frame, 60);

        Assert.Equal(60, values.Count);
        // Past a damaged frame the video plays on; it starts over only at its end, so every pass is the same long run.
        var passes = new List<List<int>> { new() };
        foreach (var (value, k) in values.Select((v, k) => (v, k)))
        {
            if (k > 0 && value < values[k - 1]) passes.Add([]);
            passes[^1].Add(value);
        }
        Assert.True(passes.Count >= 2, string.Join(", ", values));
        // The last pass is left out because it is cut off at the 60th frame. At most 29 means that
        // at least one of the 30 frames was lost; at least 20 means that the video did not end at
        // the damage.
        Assert.All(passes.SkipLast(1), pass => Assert.InRange(pass.Count, 20, 29));
        Assert.All(passes.Skip(1).SkipLast(1), pass => Assert.Equal(passes[0], pass));
        // The damaged frames are met again on each pass, yet only the first meeting may warn.
        var warning = Assert.Single(warnings);
        Assert.StartsWith($"The video file {path} has frames that cannot be decoded (the first at frame ", warning);
        Assert.EndsWith(" of 30); they are skipped.", warning);
    }

    [Fact]
    public void AVideoLargerThanAFrameIsScaledDownAsItIsDecoded()
    {
        var path = Path.Combine(dir.FullName, "huge.avi");
        using (var writer = new VideoWriter(path, FourCC.MJPG, 10, new Size(2400, 1350)))
        {
            using var image = new Mat(1350, 2400, MatType.CV_8UC3, Scalar.All(90));
            writer.Write(image);
            writer.Write(image);
        }
        using var video = new VideoFileFrameProducer(path, FrameRequest.Default);
        using var frame = new Mat();
        video.Start();
        Assert.All(Take(video, frame, 3), value => Assert.InRange(value, 80, 100));
        // 2400 x 1350 is 16:9, so a width of 1920 gives a height of 1080.
        Assert.Equal(new Size(RgbaConversion.MaxFrameSide, 1080), frame.Size());
    }

    // The first channel at (10, 10) of the next frames of a video, whose frames are made on a thread of their own:
    // the clock runs at 60 frames a second, waiting a little wherever a frame is not made yet.
    private static List<int> Take(VideoFileFrameProducer video, Mat frame, int count)
    {
        var values = new List<int>();
        // Time advances by one step per try, not by the wall clock. The limit on k and the check
        // of State end the loop when no more frames come, so the list can be shorter than count.
        for (var k = 0; values.Count < count && k < 20_000 && video.State == FrameProducerState.Running; k++)
        {
            if (video.TryTakeFrame(frame, k / 60.0)) values.Add(frame.Get<Vec4b>(10, 10).Item0);
            else Thread.Sleep(1);
        }
        return values;
    }

    [Theory]
    [InlineData("missing.mp4", "does not exist")]
    [InlineData("garbage.mp4", "cannot be read as a video")]
    [InlineData("pipe.mkv", "pipe.mkv' is a named pipe (FIFO), not a regular file")]
    public void AnUnreadableVideoFailsWithAMessage(string name, string expected)
    {
        var path = Path.Combine(dir.FullName, name);
        // For missing.mp4 neither branch runs, so no file exists at that path.
        if (name.StartsWith("garbage", StringComparison.Ordinal)) File.WriteAllText(path, "this is not a video");
        if (name.StartsWith("pipe", StringComparison.Ordinal)) Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));
        using var video = new VideoFileFrameProducer(path, FrameRequest.Default);
        video.Start();
        // The state is read straight after Start, so even the pipe must be recognised without
        // waiting for a writer.
        Assert.Equal(FrameProducerState.Failed, video.State);
        Assert.Contains(expected, video.ErrorMessage);
    }
}

/*
 * Drives `CameraFrameSource` inside a headless engine: a test gives it a producer factory, calls
 * `Initialize`, steps frames and then looks at its events, state and log lines. The factory has to
 * be set before `Initialize`. Covered are the demo face's frame rate, a missing device, the
 * fallback without a webcam and the release on destruction.
 */
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.Tests.Support;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.Tests.Cameras;

[Collection(ProcessGlobals.Name)]
public sealed class CameraFrameSourceTests : IDisposable
{
    private readonly HeadlessEngine engine = new();

    public void Dispose() => engine.Dispose();

    private static readonly CameraStartup DemoFace = new() { Choice = new CameraChoice.Demo() };

    // Reads the source in its own every-frame hook, as the face pipeline does, before or after the source's own.
    private sealed class Reader : Component
    {
        public CameraFrameSource? Source;
        /// <summary>
        /// One entry per frame, in order, so a test can check both the number of new camera frames
        /// and their spacing.
        /// </summary>
        public readonly List<bool> Updates = [];

        protected override void Update()
        {
            // In the reader-first case the component exists before the source does, and the field
            // is filled in later.
            if (Source is null) return;
            Updates.Add(Source.IsPlaying() && Source.DidUpdateThisFrame());
        }
    }

    /// <summary>
    /// The demo face gives a new picture on every second engine frame. Over 61 frames that is
    /// frames 1, 3, 5 and so on to 61, which makes 31 updates.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDemoFaceAtSixtyFramesASecondUpdatesEveryOtherFrameWhateverTheComponentOrder(bool readerFirst)
    {
        var display = new SceneObject("display");
        var reader = readerFirst ? display.AddComponent<Reader>() : null;
        var source = display.AddComponent<CameraFrameSource>();
        source.ProducerFactory = DemoFace.NewFactory();
        // Adds the reader only if it was not added before the source, which gives the two
        // component orders. A flag that was reset or raised at the wrong point of the frame would
        // be missed in one of them.
        reader ??= display.AddComponent<Reader>();
        reader.Source = source;
        var initialized = 0;
        source.Initialized += () => initialized++;
        source.Initialize();

        engine.Context.RunFrames(61);

        Assert.Equal(1, initialized);
        Assert.Equal(31, reader.Updates.Count(u => u));
        // Pairs each frame with the next; no two neighbours may both be updates, which a bare
        // count would not reveal.
        Assert.DoesNotContain(true, reader.Updates.Zip(reader.Updates.Skip(1), (a, b) => a && b));
        Assert.Equal((640, 480), (source.GetMat().Cols, source.GetMat().Rows));
        Assert.Contains(engine.Lines, l => l.Message.StartsWith("Camera started: built-in demo face, 640 x 480", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingDeviceIsReportedOnTheMainThreadAndLogged()
    {
        var source = new SceneObject("display").AddComponent<CameraFrameSource>();
        // Device 63 is picked as one that a test machine is unlikely to have. The test fails if it
        // does exist.
        source.ProducerFactory = new CameraProducerFactory(new CameraChoice.Device(63), new DemoFaceSettings(null, null, new DemoFaceSchedule()));
        var threads = new List<int>();
        var codes = new List<ErrorCode>();
        source.ErrorOccurred += code =>
        {
            codes.Add(code);
            threads.Add(Environment.CurrentManagedThreadId);
        };
        source.Initialize();

        // The failure arrives some real time after `Initialize`, so frames are stepped with short
        // sleeps between them. The loop stops at the first error, or after 300 steps, at least 1.5
        // s.
        for (var k = 0; k < 300 && codes.Count == 0; k++)
        {
            engine.Context.Step();
            Thread.Sleep(5);
        }

        Assert.Equal([ErrorCode.CAMERA_DEVICE_NOT_EXIST], codes);
        // The test's own thread is the one that calls `Step`, so it counts as the main thread. The
        // single entry also shows that the error was raised once.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.Contains(engine.Errors, e => e.Contains("CAMERA_DEVICE_NOT_EXIST") && e.Contains("/dev/video63"));
        Assert.False(source.IsPlaying());
    }

    [Fact]
    public void AutoWithoutAWebcamPlaysTheDemoFaceAndSaysSo()
    {
        var source = new SceneObject("display").AddComponent<CameraFrameSource>();
        // An empty device list is passed in, so the result does not depend on a webcam being
        // plugged in.
        source.ProducerFactory = new CameraProducerFactory(new CameraChoice.Auto(),
            new DemoFaceSettings(DataFiles.Find(DemoFacePortrait.ImageFileName), DataFiles.Find(DemoFacePortrait.LandmarksFileName), new DemoFaceSchedule()),
            () => [], (_, _) => false);
        source.Initialize();
        engine.Context.RunFrames(3);

        Assert.True(source.IsPlaying());
        Assert.Equal("No camera found — playing the built-in demo face", source.StatusMessage);
    }

    [Fact]
    public void DestroyingTheDisplayReleasesTheCamera()
    {
        var display = new SceneObject("display");
        var source = display.AddComponent<CameraFrameSource>();
        source.ProducerFactory = DemoFace.NewFactory();
        var disposed = 0;
        source.Disposed += () => disposed++;
        source.Initialize();
        engine.Context.RunFrames(2);

        SceneObject.Destroy(display);
        // A frame is run before the count is read, so the release may happen in that frame and
        // need not happen inside `Destroy`.
        engine.Context.Step();

        Assert.Equal(1, disposed);
    }
}

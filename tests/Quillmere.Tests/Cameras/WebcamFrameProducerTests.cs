/*
 * Tests WebcamFrameProducer with scripted capture devices, and once along the whole way from the
 * controller through the real factory to a device number. Failures and frames may show up only
 * some time after Start, so the tests poll for them with WaitFor.
 */
using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.Tests.Cameras;

public class WebcamFrameProducerTests
{
    // A device that opens or not, delivers a set number of blue BGR frames and then fails every read.
    private sealed class ScriptedDevice(bool opens, int goodFrames) : ICaptureDevice
    {
        private int delivered;

        public bool Open(FrameRequest request) => opens;

        public bool Read(Mat image)
        {
            Thread.Sleep(2);
            // The count never goes back, so once the good frames are used up each later read fails
            // too.
            if (delivered >= goodFrames) return false;
            delivered++;
            image.Create(3, 5, MatType.CV_8UC3);
            image.SetTo(new Scalar(255, 0, 0));
            return true;
        }

        public void Dispose() { }
    }

    /// <summary>
    /// Gives up after ten seconds, so a test fails instead of hanging. The condition may have
    /// effects, such as taking a frame: it runs about every 5 ms and not again once it was true.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void ADeviceThatDoesNotOpenIsReportedAsNotExisting()
    {
        using var webcam = new WebcamFrameProducer(3, FrameRequest.Default, () => new ScriptedDevice(false, 0));
        webcam.Start();

        Assert.True(WaitFor(() => webcam.State == FrameProducerState.Failed));
        Assert.Equal(ErrorCode.CAMERA_DEVICE_NOT_EXIST, webcam.Error);
        Assert.Contains("webcam 3", webcam.ErrorMessage);
    }

    [Fact]
    public void FramesArriveAsRgbaAndEachIsTakenOnce()
    {
        using var webcam = new WebcamFrameProducer(0, FrameRequest.Default, () => new ScriptedDevice(true, int.MaxValue));
        using var frame = new Mat();
        webcam.Start();

        Assert.True(WaitFor(() => webcam.TryTakeFrame(frame, 0)));
        // The device's (255, 0, 0) is blue in BGR order; as RGBA, blue moves to the third place
        // and an opaque alpha is added.
        Assert.Equal(new Vec4b(0, 0, 255, 255), frame.Get<Vec4b>(1, 2));
        Assert.True(webcam.IsFrontFacing);
        webcam.Stop();
        Assert.Equal(FrameProducerState.Idle, webcam.State);
        // One more frame may have come in before Stop, so this call clears it and its result is
        // ignored. Only the next call must find nothing.
        webcam.TryTakeFrame(frame, 0);
        Assert.False(webcam.TryTakeFrame(frame, 0));
    }

    [Fact]
    public void ACameraThatStopsDeliveringIsReportedLost()
    {
        using var webcam = new WebcamFrameProducer(1, FrameRequest.Default, () => new ScriptedDevice(true, 3));
        webcam.Start();

        Assert.True(WaitFor(() => webcam.State == FrameProducerState.Failed));
        // The device did open, so the code differs from that of one that never opened.
        Assert.Equal(ErrorCode.UNKNOWN, webcam.Error);
        Assert.Contains("stopped delivering", webcam.ErrorMessage);
    }

    [Fact]
    public void AMissingRealDeviceReachesTheSourceAsDeviceNotExist()
    {
        var errors = new List<ErrorCode>();
        // Relies on the machine having no /dev/video63.
        using var source = new FrameSourceController(new CameraProducerFactory(new CameraChoice.Device(63),
            new Quillmere.Cameras.Choice.DemoFaceSettings(null, null, new Quillmere.DemoFace.DemoFaceSchedule())));
        source.ErrorOccurred += errors.Add;
        source.Initialize();

        var frame = 0;
        Assert.True(WaitFor(() =>
        {
            // The arguments are evaluated from left to right, so the time uses the raised count:
            // the first call is Advance(0, 1/60).
            source.Advance(frame++, frame / 60.0);
            return errors.Count > 0;
        }));
        Assert.Equal([ErrorCode.CAMERA_DEVICE_NOT_EXIST], errors);
        Assert.Contains("/dev/video63", source.LastErrorMessage);
        Assert.False(source.IsPlaying());
    }
}

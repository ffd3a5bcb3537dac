using OpenCvSharp;

namespace Quillmere.Cameras;

/// <summary>
/// A webcam read on a thread of its own. The thread converts each frame to RGBA into a back buffer and
/// swaps it with the front buffer; the main thread copies the front buffer out. Both buffers are reused,
/// so steady capture allocates nothing per frame.
/// </summary>
public sealed class WebcamFrameProducer : IFrameProducer
{
    /// <summary>Consecutive failed reads after which the camera counts as lost.</summary>
    public const int LostAfterFailedReads = 20;

    private static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(50);

    private readonly int deviceIndex;
    private readonly FrameRequest request;
    private readonly Func<ICaptureDevice> openDevice;
    private readonly object gate = new();
    private Mat front = new();
    private Mat back = new();
    private bool hasNewFrame;
    private bool disposed;
    private Thread? thread;
    private volatile bool stopRequested;
    private volatile FrameProducerState state = FrameProducerState.Idle;
    private volatile ErrorCode error;
    private volatile string errorMessage = "";

    /// <summary>Webcam <paramref name="deviceIndex"/>; <paramref name="openDevice"/> replaces the real device in tests.</summary>
    public WebcamFrameProducer(int deviceIndex, FrameRequest request, Func<ICaptureDevice>? openDevice = null)
    {
        this.deviceIndex = deviceIndex;
        this.request = request;
        this.openDevice = openDevice ?? (() => new OpenCvCaptureDevice(deviceIndex));
    }

    /// <inheritdoc />
    public string Description => $"webcam {deviceIndex} ({OpenCvCaptureDevice.DevicePath(deviceIndex)})";

    /// <summary>On the desktop the first device counts as the one facing the player.</summary>
    public bool IsFrontFacing => deviceIndex == 0;

    /// <inheritdoc />
    public FrameProducerState State => state;

    /// <inheritdoc />
    public ErrorCode Error => error;

    /// <inheritdoc />
    public string ErrorMessage => errorMessage;

    /// <inheritdoc />
    public void Start()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (thread is { IsAlive: true }) return;
        stopRequested = false;
        errorMessage = "";
        state = FrameProducerState.Running;
        thread = new Thread(Capture) { IsBackground = true, Name = $"webcam {deviceIndex}" };
        thread.Start();
    }

    /// <inheritdoc />
    public void Stop()
    {
        stopRequested = true;
        thread?.Join(JoinTimeout);
        if (state == FrameProducerState.Running) state = FrameProducerState.Idle;
    }

    /// <inheritdoc />
    public bool TryTakeFrame(Mat destination, double elapsedSeconds)
    {
        lock (gate)
        {
            if (!hasNewFrame || disposed) return false;
            front.CopyTo(destination);
            hasNewFrame = false;
            return true;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed) return;
        Stop();
        lock (gate)
        {
            disposed = true;
            // A thread stuck in a blocking read frees the buffers itself when it ends.
            if (thread is { IsAlive: true }) return;
            FreeBuffers();
        }
    }

    private void Capture()
    {
        try
        {
            using var device = openDevice();
            if (!device.Open(request))
            {
                Fail(ErrorCode.CAMERA_DEVICE_NOT_EXIST, $"{Description} does not exist or cannot be opened.");
                return;
            }
            using var raw = new Mat();
            var failedReads = 0;
            while (!stopRequested)
            {
                if (!ReadSafely(device, raw))
                {
                    if (++failedReads >= LostAfterFailedReads)
                    {
                        Fail(ErrorCode.UNKNOWN, $"{Description} stopped delivering frames (unplugged or in use?).");
                        return;
                    }
                    Thread.Sleep(RetryPause);
                    continue;
                }
                failedReads = 0;
                Cv2.CvtColor(raw, back, RgbaConversion.CodeFor(raw));
                lock (gate)
                {
                    (front, back) = (back, front);
                    hasNewFrame = true;
                }
            }
        }
        catch (OpenCVException e)
        {
            Fail(ErrorCode.UNKNOWN, $"{Description} failed: {e.Message}");
        }
        finally
        {
            lock (gate)
            {
                if (disposed) FreeBuffers();
            }
        }
    }

    private static bool ReadSafely(ICaptureDevice device, Mat raw)
    {
        try
        {
            return device.Read(raw) && !raw.Empty();
        }
        catch (OpenCVException)
        {
            return false;
        }
    }

    private void Fail(ErrorCode code, string message)
    {
        errorMessage = message;
        error = code;
        state = FrameProducerState.Failed;
    }

    private void FreeBuffers()
    {
        front.Dispose();
        back.Dispose();
    }
}

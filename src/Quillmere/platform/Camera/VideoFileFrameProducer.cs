/*
 * Plays a video through OpenCV as an endless source of RGBA frames. Start opens the file and
 * builds the pacer; after that the caller polls TryTakeFrame, which returns false until the pacer
 * says a frame is due. Each frame is decoded into one shared buffer and converted from there into
 * the caller's Mat. Failures are not thrown here but recorded in State, Error and ErrorMessage.
 */
using OpenCvSharp;

namespace Quillmere.Platform.Camera;

/// <summary>A video file played as a camera, looping, paced by the frame clock at the file's own rate.</summary>
public sealed class VideoFileFrameProducer : IFrameProducer
{
    private readonly string path;
    private readonly double requestedFps;
    /// <summary>
    /// Decoding buffer reused for every frame and kept across Stop and Start, so only Dispose frees
    /// it.
    /// </summary>
    private readonly Mat raw = new();
    private VideoCapture? capture;
    private FramePacer? pacer;

    /// <summary>The video at <paramref name="path"/>; <paramref name="request"/> gives the rate when the file has none.</summary>
    public VideoFileFrameProducer(string path, FrameRequest request)
    {
        this.path = path;
        requestedFps = request.Fps;
    }

    /// <inheritdoc />
    public string Description => $"video file {path}";

    /// <inheritdoc />
    public bool IsFrontFacing => true;

    /// <inheritdoc />
    public FrameProducerState State { get; private set; } = FrameProducerState.Idle;

    /// <inheritdoc />
    public ErrorCode Error { get; private set; }

    /// <inheritdoc />
    public string ErrorMessage { get; private set; } = "";

    /// <inheritdoc />
    public void Start()
    {
        Stop();
        if (!File.Exists(path))
        {
            Fail(ErrorCode.CAMERA_DEVICE_NOT_EXIST, $"The video file {path} does not exist.");
            return;
        }
        capture = new VideoCapture(path);
        if (!capture.IsOpened())
        {
            Fail(ErrorCode.CAMERA_DEVICE_NOT_EXIST, $"The video file {path} cannot be read as a video.");
            return;
        }
        var fileFps = capture.Get(VideoCaptureProperties.Fps);
        // A reported rate below 1, such as 0, falls back to the requested rate; 29.97 is used as
        // it stands.
        pacer = new FramePacer(fileFps >= 1 ? fileFps : requestedFps);
        State = FrameProducerState.Running;
    }

    /// <inheritdoc />
    public void Stop()
    {
        capture?.Release();
        capture?.Dispose();
        capture = null;
        // Failed is left alone, so the reason for a failure survives a Stop.
        if (State == FrameProducerState.Running) State = FrameProducerState.Idle;
    }

    /// <inheritdoc />
    public bool TryTakeFrame(Mat destination, double elapsedSeconds)
    {
        if (capture is null || pacer is null || State != FrameProducerState.Running) return false;
        if (!pacer.IsDue(elapsedSeconds)) return false;
        if (!ReadLooping(capture))
        {
            Fail(ErrorCode.UNKNOWN, $"The video file {path} has no readable frame.");
            return false;
        }
        RgbaConversion.CopyAsRgba(raw, destination);
        return true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Stop();
        raw.Dispose();
    }

    /// <summary>
    /// Treats a failed read as the end of the video, rewinds to frame 0 and tries just once more; a
    /// second failure means nothing can be read, and the caller stops the playback as failed.
    /// </summary>
    private bool ReadLooping(VideoCapture video)
    {
        if (video.Read(raw) && !raw.Empty()) return true;
        video.Set(VideoCaptureProperties.PosFrames, 0);
        return video.Read(raw) && !raw.Empty();
    }

    private void Fail(ErrorCode code, string message)
    {
        Error = code;
        ErrorMessage = message;
        State = FrameProducerState.Failed;
    }
}

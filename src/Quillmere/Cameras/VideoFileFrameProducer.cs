using OpenCvSharp;

namespace Quillmere.Cameras;

/// <summary>
/// A video file played as a camera, looping, paced by the frame clock at the file's own rate. Frames that cannot be
/// decoded are skipped (up to <see cref="MaxSkippedFrames"/> in a row, then it starts over), and said once.
/// </summary>
public sealed class VideoFileFrameProducer : IFrameProducer
{
    /// <summary>Undecodable frames in a row passed over before the file is taken as ending there.</summary>
    public const int MaxSkippedFrames = 30;

    private readonly string path;
    private readonly double requestedFps;
    private readonly Action<string> warn;
    private readonly Mat raw = new();
    private VideoCapture? capture;
    private FramePacer? pacer;
    private bool decodeErrorSaid;

    /// <summary>
    /// The video at <paramref name="path"/>; <paramref name="request"/> gives the rate when the file has none, and
    /// <paramref name="warn"/> takes the one line about frames that cannot be decoded.
    /// </summary>
    public VideoFileFrameProducer(string path, FrameRequest request, Action<string>? warn = null)
    {
        this.path = path;
        requestedFps = request.Fps;
        this.warn = warn ?? (_ => { });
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
        pacer = new FramePacer(fileFps >= 1 ? fileFps : requestedFps);
        State = FrameProducerState.Running;
    }

    /// <inheritdoc />
    public void Stop()
    {
        capture?.Release();
        capture?.Dispose();
        capture = null;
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

    private bool ReadLooping(VideoCapture video)
    {
        if (ReadSkipping(video)) return true;
        video.Set(VideoCaptureProperties.PosFrames, 0);
        return ReadSkipping(video);
    }

    private bool ReadSkipping(VideoCapture video)
    {
        for (int skipped = 0; skipped <= MaxSkippedFrames; skipped++)
        {
            double position = video.Get(VideoCaptureProperties.PosFrames);
            if (video.Read(raw) && !raw.Empty()) return true;
            double count = video.Get(VideoCaptureProperties.FrameCount);
            // A read that fails before the last frame is a frame the decoder could not make, not the end.
            if (!(count > 0 && position < count - 1)) return false;
            SayDecodeError(position, count);
        }
        return false;
    }

    private void SayDecodeError(double position, double count)
    {
        if (decodeErrorSaid) return;
        decodeErrorSaid = true;
        warn($"The video file {path} has frames that cannot be decoded (the first at frame {position:0} of {count:0}); they are skipped.");
    }

    private void Fail(ErrorCode code, string message)
    {
        Error = code;
        ErrorMessage = message;
        State = FrameProducerState.Failed;
    }
}

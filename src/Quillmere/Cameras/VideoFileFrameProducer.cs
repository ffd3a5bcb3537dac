using OpenCvSharp;
using Quillmere.Files;

namespace Quillmere.Cameras;

/// <summary>
/// A video file played as a camera, looping, paced by the frame clock at the file's own rate. Its frames are decoded
/// on a thread of their own (<see cref="DecodeAhead"/>) and at most <see cref="RgbaConversion.MaxFrameSide"/> a side,
/// so a video of any size costs the frame a copy; a frame that comes late is given as soon as it is made. Frames that
/// cannot be decoded are skipped (up to <see cref="MaxSkippedFrames"/> in a row, then it starts over), and said once.
/// Anything but a regular file fails.
/// </summary>
public sealed class VideoFileFrameProducer : IFrameProducer
{
    /// <summary>Undecodable frames in a row passed over before the file is taken as ending there.</summary>
    public const int MaxSkippedFrames = 30;

    // Longer than any frame takes to decode, short enough that a stuck decoder still ends in the camera's timeout.
    private static readonly TimeSpan FrameWait = TimeSpan.FromSeconds(2);

    private readonly string path;
    private readonly double requestedFps;
    private readonly Action<string> warn;
    private readonly bool waitForFrames;
    private DecodeAhead? decoder;
    private FramePacer? pacer;
    private bool owed;
    private volatile string? decodeError;
    private bool decodeErrorSaid;

    /// <summary>
    /// The video at <paramref name="path"/>; <paramref name="request"/> gives the rate when the file has none, and
    /// <paramref name="warn"/> takes the one line about frames that cannot be decoded. With
    /// <paramref name="waitForFrames"/> (a run whose clock is stepped, not the wall's) a due frame is waited for, so
    /// every frame slot gets the file's next frame however busy the machine is, as a replay must.
    /// </summary>
    public VideoFileFrameProducer(string path, FrameRequest request, Action<string>? warn = null, bool waitForFrames = false)
    {
        this.path = path;
        requestedFps = request.Fps;
        this.warn = warn ?? (_ => { });
        this.waitForFrames = waitForFrames;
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
        // The decoder's own open would block on a named pipe and read a device without end.
        if (RegularFile.Problem(path, long.MaxValue) is { } problem)
        {
            Fail(ErrorCode.CAMERA_DEVICE_NOT_EXIST, File.Exists(path) || Directory.Exists(path) ? $"The video file {problem}." : $"The video file {path} does not exist.");
            return;
        }
        var capture = new VideoCapture(path);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            Fail(ErrorCode.CAMERA_DEVICE_NOT_EXIST, $"The video file {path} cannot be read as a video.");
            return;
        }
        var fileFps = capture.Get(VideoCaptureProperties.Fps);
        pacer = new FramePacer(fileFps >= 1 ? fileFps : requestedFps);
        owed = false;
        // The capture is the decoder thread's from here on.
        var raw = new Mat();
        decoder = new DecodeAhead($"video {Path.GetFileName(path)}", frame => Decode(capture, raw, frame), () =>
        {
            raw.Dispose();
            capture.Release();
            capture.Dispose();
        });
        State = FrameProducerState.Running;
    }

    /// <inheritdoc />
    public void Stop()
    {
        decoder?.Dispose();
        decoder = null;
        if (State == FrameProducerState.Running) State = FrameProducerState.Idle;
    }

    /// <inheritdoc />
    public bool TryTakeFrame(Mat destination, double elapsedSeconds)
    {
        if (decoder is null || pacer is null || State != FrameProducerState.Running) return false;
        SayDecodeError();
        if (decoder.Failure is { } failure)
        {
            Fail(ErrorCode.UNKNOWN, failure);
            return false;
        }
        owed |= pacer.IsDue(elapsedSeconds);
        if (!owed || !decoder.Take(destination, waitForFrames ? FrameWait : TimeSpan.Zero)) return false;
        owed = false;
        return true;
    }

    /// <inheritdoc />
    public void Dispose() => Stop();

    // On the decoder's thread: the next frame, fitted, or why there is none.
    private string? Decode(VideoCapture video, Mat raw, Mat frame)
    {
        if (!ReadLooping(video, raw)) return $"The video file {path} has no readable frame.";
        RgbaConversion.CopyAsRgba(raw, frame);
        return null;
    }

    private bool ReadLooping(VideoCapture video, Mat raw)
    {
        if (ReadSkipping(video, raw)) return true;
        video.Set(VideoCaptureProperties.PosFrames, 0);
        return ReadSkipping(video, raw);
    }

    private bool ReadSkipping(VideoCapture video, Mat raw)
    {
        for (int skipped = 0; skipped <= MaxSkippedFrames; skipped++)
        {
            double position = video.Get(VideoCaptureProperties.PosFrames);
            if (video.Read(raw) && !raw.Empty()) return true;
            double count = video.Get(VideoCaptureProperties.FrameCount);
            // A read that fails before the last frame is a frame the decoder could not make, not the end.
            if (!(count > 0 && position < count - 1)) return false;
            decodeError ??= $"The video file {path} has frames that cannot be decoded (the first at frame {position:0} of {count:0}); they are skipped.";
        }
        return false;
    }

    // Said on the main thread, where the log's listeners are.
    private void SayDecodeError()
    {
        if (decodeErrorSaid || decodeError is not { } line) return;
        decodeErrorSaid = true;
        warn(line);
    }

    private void Fail(ErrorCode code, string message)
    {
        Error = code;
        ErrorMessage = message;
        State = FrameProducerState.Failed;
    }
}

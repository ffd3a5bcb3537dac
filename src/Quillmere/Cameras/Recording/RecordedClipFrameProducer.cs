using OpenCvSharp;
using Quillmere.Files;

namespace Quillmere.Cameras.Recording;

/// <summary>
/// A recorded clip played as a camera: every frame in order, each when its recorded time comes round, and each
/// with its recorded time, so that the face control sees what it saw when the clip was made. Plays once, then
/// delivers nothing more.
/// </summary>
public sealed class RecordedClipFrameProducer(string path, ClipRecord record) : IFrameProducer
{
    private readonly Mat raw = new();
    private VideoCapture? capture;
    private int next;

    /// <summary>The clip's side file: its trigger settings and times.</summary>
    public ClipRecord Record => record;

    /// <summary>The number of the frame last delivered, from 0 (−1 before the first).</summary>
    public int FrameIndex => next - 1;

    /// <inheritdoc />
    public string Description => $"recorded clip {path}";

    /// <inheritdoc />
    public bool IsFrontFacing => true;

    /// <inheritdoc />
    public FrameProducerState State { get; private set; } = FrameProducerState.Idle;

    /// <inheritdoc />
    public ErrorCode Error { get; private set; }

    /// <inheritdoc />
    public string ErrorMessage { get; private set; } = "";

    /// <inheritdoc />
    public double? FrameSeconds => next > 0 ? record.Frames[next - 1] : null;

    /// <inheritdoc />
    public void Start()
    {
        Stop();
        if (RegularFile.Problem(path, long.MaxValue) is { } problem)
        {
            Error = ErrorCode.CAMERA_DEVICE_NOT_EXIST;
            ErrorMessage = $"The recorded clip {problem}.";
            State = FrameProducerState.Failed;
            return;
        }
        capture = new VideoCapture(path);
        if (!capture.IsOpened())
        {
            Error = ErrorCode.CAMERA_DEVICE_NOT_EXIST;
            ErrorMessage = $"The recorded clip {path} cannot be read as a video.";
            State = FrameProducerState.Failed;
            return;
        }
        next = 0;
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
        if (capture is null || State != FrameProducerState.Running || next >= record.Frames.Count) return false;
        if (elapsedSeconds < record.Frames[next] - record.Frames[0]) return false;
        if (!capture.Read(raw) || raw.Empty())
        {
            next = record.Frames.Count;
            return false;
        }
        RgbaConversion.CopyAsRgba(raw, destination);
        next++;
        return true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Stop();
        raw.Dispose();
    }
}

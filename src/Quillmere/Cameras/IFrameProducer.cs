using OpenCvSharp;

namespace Quillmere.Cameras;

/// <summary>
/// Something that makes camera frames: a webcam, a video file, an image folder or the demo face.
/// Plain object, no engine; the frame source drives it from the main thread.
/// </summary>
public interface IFrameProducer : IDisposable
{
    /// <summary>Short human-readable name, e.g. "webcam 0 (/dev/video0)".</summary>
    string Description { get; }

    /// <summary>Whether this producer counts as the front-facing camera.</summary>
    bool IsFrontFacing { get; }

    /// <summary>Current state; a failure is final until the next <see cref="Start"/>.</summary>
    FrameProducerState State { get; }

    /// <summary>Why the producer failed (meaningful in <see cref="FrameProducerState.Failed"/>).</summary>
    ErrorCode Error { get; }

    /// <summary>A sentence describing the failure, for the log.</summary>
    string ErrorMessage { get; }

    /// <summary>Starts (or restarts after <see cref="Stop"/>); opening may finish later.</summary>
    void Start();

    /// <summary>Stops producing and releases the device; <see cref="Start"/> opens it again.</summary>
    void Stop();

    /// <summary>
    /// Copies the newest frame into <paramref name="destination"/> (RGBA, CV_8UC4; created or resized as
    /// needed) when one arrived since the last call. <paramref name="elapsedSeconds"/> is the frame clock
    /// since the source started, which paces the producers that make frames on demand.
    /// </summary>
    bool TryTakeFrame(Mat destination, double elapsedSeconds);

    /// <summary>The latest frame's own time in seconds, where the producer knows it (a recorded clip); null otherwise.</summary>
    double? FrameSeconds => null;
}

using Quillmere.Cameras;
using Quillmere.Cameras.Recording;
using Quillmere.Engine;

namespace Quillmere.FaceInput;

/// <summary>
/// Records the session's camera frames as the face pipeline takes them, with the gestures that fire and the
/// trigger's settings (<c>--record FILE</c>). A recording that cannot be written is said once and stops; the game goes on.
/// </summary>
public sealed class SessionRecorder : Component
{
    /// <summary>The video to write (".mkv" or ".avi").</summary>
    public string path = "";

    /// <summary>The face camera whose frames are recorded.</summary>
    public QuillmereAR? faceCamera;

    /// <summary>The control whose gestures and settings are recorded.</summary>
    public BrowControl? control;

    private ClipRecorder? recorder;
    private CameraFrameSource? source;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => recorder?.FrameCount ?? 0;

    /// <inheritdoc />
    protected override void Start()
    {
        if (faceCamera is null || control is null) return;
        source = faceCamera.GetComponent<CameraFrameSource>();
        recorder = new ClipRecorder(path, control.ClipSettings, source?.RequestedFPS ?? 30);
        faceCamera.FrameArrived += Record;
        control.Fired += Gesture;
        Log.Info($"Recording the camera to {recorder.VideoPath}");
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (faceCamera is not null) faceCamera.FrameArrived -= Record;
        if (control is not null) control.Fired -= Gesture;
        Close();
    }

    private void Record(OpenCvSharp.Mat frame)
    {
        if (recorder is null) return;
        try
        {
            recorder.Write(frame, source?.FrameSeconds ?? 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OpenCvSharp.OpenCVException)
        {
            Stopped(e);
        }
    }

    private void Gesture()
    {
        try
        {
            recorder?.Gesture();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stopped(e);
        }
    }

    // One line says it; what the closing may fail at after it (the same full disk) is not said again.
    private void Stopped(Exception e)
    {
        Log.Error($"The recording to {recorder?.VideoPath} stopped: {e.Message}");
        Close(quiet: true);
    }

    private void Close(bool quiet = false)
    {
        var closing = recorder;
        recorder = null;
        try
        {
            closing?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!quiet) Log.Error($"The recording's record {Cameras.Recording.ClipRecord.SidePath(closing!.VideoPath)} could not be written: {e.Message}");
        }
    }
}

using OpenCvSharp;
using Quillmere.Engine;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.FaceInput;

namespace Quillmere.Demos;

/// <summary>
/// Tracks the faces of every camera frame and shows the frame with the tracked points drawn on it. In
/// auto-reset mode faces are detected on every frame and a point set that has drifted off its face is dropped.
/// </summary>
public sealed class LiveCameraDemo : FaceCamera
{
    /// <summary>Detect on every frame and drop drifted faces.</summary>
    public bool isAutoResetMode = true;

    /// <inheritdoc />
    protected override void Start()
    {
        var pipeline = LoadPipeline(new FaceTrackerParams(), CascadeSettings.LiveCamera);
        pipeline.isAutoResetMode = isAutoResetMode;
        pipeline.Tracker.SearchThreads = FaceThreads.Search;
        StartCamera();
    }

    /// <inheritdoc />
    protected override void FitToCamera(int width, int height)
    {
        Log.Debug("cols " + width + "rows " + height);
        if (Camera.Main is { } main) main.OrthographicSize = OrthographicSize(Screen.Width, Screen.Height);
    }

    /// <summary>Half-height of the main camera: 480 on a landscape or square screen, 640 on a portrait one.</summary>
    public static float OrthographicSize(int screenWidth, int screenHeight) =>
        screenHeight > 0 && screenWidth / screenHeight >= 1 ? 480 : 640;

    /// <summary>Plays the camera; its picture shows again.</summary>
    public override void OnPlayButton()
    {
        base.OnPlayButton();
        ShowPicture(true);
    }

    /// <summary>
    /// Stops the camera and clears what it showed, the picture with its points and the tracked faces, so that a stop
    /// is not mistaken for a pause (which holds the last picture).
    /// </summary>
    public override void OnStopButton()
    {
        base.OnStopButton();
        Pipeline?.Reset();
        ShowPicture(false);
    }

    private void ShowPicture(bool shown)
    {
        if (GetComponent<Renderer>() is { } picture) picture.Enabled = shown;
    }

    /// <summary>Changes nothing: auto-reset mode stays on in this scene.</summary>
    public void OnIsAutoResetModeToggle() { }

    /// <inheritdoc />
    protected override void ProcessFrame(Mat frame, FacePipeline faces)
    {
        faces.isAutoResetMode = isAutoResetMode;
        faces.Process(frame);
        CopyToDisplay(frame);
    }
}

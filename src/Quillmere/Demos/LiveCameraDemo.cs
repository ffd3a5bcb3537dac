using System.Numerics;
using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.Engine;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.FaceInput;
using Quillmere.Textures;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.Demos;

/// <summary>
/// Tracks the faces of every camera frame and shows the frame with the tracked points drawn on it. In
/// auto-reset mode faces are detected on every frame and a point set that has drifted off its face is dropped.
/// </summary>
public sealed class LiveCameraDemo : Component
{
    /// <summary>Detect on every frame and drop drifted faces.</summary>
    public bool isAutoResetMode = true;

    /// <summary>Name of the tracker model among the shipped data files.</summary>
    public string modelFileName = QuillmereAR.TrackerModelFileName;

    /// <summary>Name of the face cascade among the shipped data files.</summary>
    public string cascadeFileName = QuillmereAR.CascadeFileName;

    private bool hasFrame;
    private Texture2D? texture;
    private FacePipeline? pipeline;
    private CameraFrameSource? frameSource;
    private string? tracker_model_json_filepath;
    private string? haarcascade_frontalface_alt_xml_filepath;

    /// <summary>The tracker, once the model file has loaded.</summary>
    public FaceTracker? FaceTracker => pipeline?.Tracker;

    /// <summary>The face pipeline, once the model file has loaded.</summary>
    public FacePipeline? Pipeline => pipeline;

    /// <summary>What the scene object shows: the latest frame with the drawn points.</summary>
    public Texture2D? DisplayTexture => texture;

    /// <inheritdoc />
    protected override void Start()
    {
        frameSource = GetComponent<CameraFrameSource>();
        tracker_model_json_filepath = DataFiles.Find(modelFileName);
        haarcascade_frontalface_alt_xml_filepath = DataFiles.Find(cascadeFileName);
        pipeline = FacePipeline.Load(tracker_model_json_filepath, haarcascade_frontalface_alt_xml_filepath, cascadeFileName, new FaceTrackerParams(), CascadeSettings.LiveCamera, EngineFaceLog.Current);
        pipeline.isAutoResetMode = isAutoResetMode;
        pipeline.Tracker.SearchThreads = FaceThreads.Search;
        if (frameSource is null) return;
        frameSource.AvoidAndroidFrontCameraLowLightIssue = true;
        frameSource.Initialize();
    }

    /// <summary>Fits the display and the main camera to the started camera's frame size.</summary>
    public void OnCameraInitialized()
    {
        Log.Debug(nameof(OnCameraInitialized));
        var frame = frameSource!.GetMat();
        texture?.Dispose();
        texture = new Texture2D(frame.Cols, frame.Rows);
        Transform.LocalScale = new Vector3(frame.Cols, frame.Rows, 1);
        Log.Debug($"Screen.width {Screen.Width} Screen.height {Screen.Height} Screen.orientation {Screen.Orientation}");
        Log.Debug("cols " + frame.Cols + "rows " + frame.Rows);
        if (Camera.Main is { } main) main.OrthographicSize = OrthographicSize(Screen.Width, Screen.Height);
        if (GetComponent<Renderer>() is { } renderer) renderer.Material.MainTexture = texture;
        hasFrame = true;
    }

    /// <summary>Half-height of the main camera: 480 on a landscape or square screen, 640 on a portrait one.</summary>
    public static float OrthographicSize(int screenWidth, int screenHeight) =>
        screenHeight > 0 && screenWidth / screenHeight >= 1 ? 480 : 640;

    /// <summary>Forgets the tracked faces.</summary>
    public void OnCameraDisposed()
    {
        Log.Debug(nameof(OnCameraDisposed));
        pipeline?.Reset();
        hasFrame = false;
    }

    /// <summary>Logs the camera error; the scene stays idle.</summary>
    public void OnCameraErrorOccurred(ErrorCode errorCode) => Log.Error($"{nameof(OnCameraErrorOccurred)} {errorCode}");

    /// <inheritdoc />
    protected override void Update()
    {
        if (frameSource is not null && pipeline is not null && hasFrame &&
            frameSource.IsPlaying() && frameSource.DidUpdateThisFrame())
            ProcessFrame(frameSource.GetMat(), pipeline);

        if (Input.GetKeyUp(Key.Space) || Input.TouchCount > 0) pipeline?.Reset();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        frameSource?.Dispose();
        pipeline?.ReleaseDetector();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        pipeline?.Dispose();
        pipeline = null;
        texture?.Dispose();
    }

    /// <summary>Back to the menu.</summary>
    public void OnBackButton() => SceneManager.LoadScene(nameof(Quillmere));

    /// <summary>Plays the camera.</summary>
    public void OnPlayButton() => frameSource?.Play();

    /// <summary>Pauses the camera.</summary>
    public void OnPauseButton() => frameSource?.Pause();

    /// <summary>Stops the camera.</summary>
    public void OnStopButton() => frameSource?.Stop();

    /// <summary>Asks for the camera facing the other way.</summary>
    public void OnChangeCameraButton()
    {
        if (frameSource is null) return;
        frameSource.RequestedIsFrontFacing = !frameSource.IsFrontFacing();
    }

    /// <summary>Changes nothing: auto-reset mode stays on in this scene.</summary>
    public void OnIsAutoResetModeToggle() { }

    private void ProcessFrame(Mat frame, FacePipeline faces)
    {
        faces.isAutoResetMode = isAutoResetMode;
        faces.Process(frame);
        if (texture is not null && texture.Width == frame.Cols && texture.Height == frame.Rows)
            MatTexture.MatToTexture(frame, texture);
    }
}

using System.Numerics;
using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.Engine;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.Textures;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.FaceInput;

/// <summary>
/// What the face scenes share (the game's face camera and the two tracker demonstrations): the tracker's model and
/// the cascade, found among the shipped data files and loaded into one <see cref="FacePipeline"/>; the camera's life
/// (started, fitted to its frame size, released, failed, played, paused, stopped, turned round) with the reset input;
/// and the display, a texture the size of the picture on the object's renderer, filled through <see cref="MatTexture"/>.
/// Sits on the object that shows the picture, beside its <see cref="CameraFrameSource"/> (none for a still picture).
/// </summary>
public abstract class FaceCamera : Component
{
    /// <summary>Model file of the tracker.</summary>
    public const string TrackerModelFileName = "tracker_model.json";

    /// <summary>Cascade of the face detection.</summary>
    public const string CascadeFileName = FaceCascade.FileName;

    /// <summary>The menu scene the back buttons return to.</summary>
    public const string MenuSceneName = "Quillmere";

    /// <summary>Name of the tracker model among the shipped data files.</summary>
    public string modelFileName = TrackerModelFileName;

    /// <summary>Name of the face cascade among the shipped data files.</summary>
    public string cascadeFileName = CascadeFileName;

    private string? tracker_model_json_filepath;
    private string? haarcascade_frontalface_alt_xml_filepath;
    private FacePipeline? pipeline;
    private Texture2D? texture;
    private bool hasFrame;

    /// <summary>The camera on the same object, once started (none for a still picture).</summary>
    protected CameraFrameSource? frameSource;

    /// <summary>The tracker, once the model file has loaded.</summary>
    public FaceTracker? FaceTracker => pipeline?.Tracker;

    /// <summary>The face pipeline, once the model file has loaded.</summary>
    public FacePipeline? Pipeline => pipeline;

    /// <summary>What the object shows: the latest picture with what was drawn on it.</summary>
    public Texture2D? DisplayTexture => texture;

    /// <summary>
    /// Loads the model and the cascade (releasing any pipeline loaded before) from the shipped data files; a model
    /// that cannot be loaded fails with its <see cref="Face.Tracker.Model.ModelFormatException"/>, and a missing or
    /// bad cascade is logged and leaves detection off.
    /// </summary>
    protected FacePipeline LoadPipeline(FaceTrackerParams parameters, CascadeSettings detection)
    {
        pipeline?.Dispose();
        pipeline = null;
        tracker_model_json_filepath = DataFiles.Find(modelFileName);
        haarcascade_frontalface_alt_xml_filepath = DataFiles.Find(cascadeFileName);
        pipeline = FacePipeline.Load(tracker_model_json_filepath, haarcascade_frontalface_alt_xml_filepath, cascadeFileName, parameters, detection, EngineFaceLog.Current);
        return pipeline;
    }

    /// <summary>Opens the camera on this object (with the front camera's low-light option); its events report the outcome.</summary>
    protected void StartCamera()
    {
        frameSource = GetComponent<CameraFrameSource>();
        if (frameSource is null) return;
        frameSource.AvoidAndroidFrontCameraLowLightIssue = true;
        frameSource.Initialize();
    }

    /// <summary>Fits the display to the started camera's frame: a texture of its size on the renderer, the object scaled to one unit a pixel.</summary>
    public void OnCameraInitialized()
    {
        Log.Debug(nameof(OnCameraInitialized));
        var frame = frameSource!.GetMat();
        ShowOnDisplay(new Texture2D(frame.Cols, frame.Rows));
        Log.Debug($"Screen.width {Screen.Width} Screen.height {Screen.Height} Screen.orientation {Screen.Orientation}");
        hasFrame = true;
        FitToCamera(frame.Cols, frame.Rows);
    }

    /// <summary>What a scene fits to each started camera's <paramref name="width"/> × <paramref name="height"/> frame beyond the display.</summary>
    protected virtual void FitToCamera(int width, int height) { }

    /// <summary>Forgets the tracked faces; the picture stays until a camera starts again.</summary>
    public virtual void OnCameraDisposed()
    {
        Log.Debug(nameof(OnCameraDisposed));
        pipeline?.Reset();
        hasFrame = false;
    }

    /// <summary>Notes the camera error (the source has logged its reason); the scene stays idle because the source does not play.</summary>
    public void OnCameraErrorOccurred(ErrorCode errorCode) => Log.Debug($"{nameof(OnCameraErrorOccurred)} {errorCode}");

    /// <summary>Back to the menu scene.</summary>
    public void OnBackButton() => SceneManager.LoadScene(MenuSceneName);

    /// <summary>Plays the camera.</summary>
    public virtual void OnPlayButton()
    {
        ForgetCameraChange();
        frameSource?.Play();
    }

    /// <summary>Pauses the camera.</summary>
    public void OnPauseButton()
    {
        ForgetCameraChange();
        frameSource?.Pause();
    }

    /// <summary>Stops the camera.</summary>
    public virtual void OnStopButton()
    {
        ForgetCameraChange();
        frameSource?.Stop();
    }

    // What came of Change camera is old news once another of the camera's buttons is pressed.
    private void ForgetCameraChange() => changeAskedAt = double.NegativeInfinity;

    /// <summary>How long the answer to Change camera stays said, seconds of real time.</summary>
    public const double ChangeNoticeSeconds = 4;

    private string changedFrom = "";
    private double changeAskedAt = double.NegativeInfinity;

    /// <summary>Asks for the camera facing the other way.</summary>
    public void OnChangeCameraButton()
    {
        if (frameSource is null) return;
        (changedFrom, changeAskedAt) = (frameSource.CurrentDescription, Time.UnscaledSeconds);
        frameSource.RequestedIsFrontFacing = !frameSource.IsFrontFacing();
    }

    /// <summary>
    /// For a few seconds after Change camera, what came of it: still looking, another camera, or none other (a
    /// machine without webcams only has the built-in face); else <see cref="CameraChange.None"/>.
    /// </summary>
    public CameraChange LastCameraChange =>
        frameSource is null || Time.UnscaledSeconds - changeAskedAt > ChangeNoticeSeconds ? CameraChange.None
        : !frameSource.IsPlaying() ? CameraChange.Looking
        : frameSource.CurrentDescription == changedFrom ? CameraChange.NoOther
        : CameraChange.Changed;

    /// <inheritdoc />
    protected override void Update()
    {
        if (frameSource is not null && pipeline is not null && hasFrame &&
            frameSource.IsPlaying() && frameSource.DidUpdateThisFrame())
            ProcessFrame(frameSource.GetMat(), pipeline);

        // A still picture has no reset input: it is tracked once.
        if (frameSource is null || (!Input.GetKeyUp(Key.Space) && Input.TouchCount == 0)) return;
        OnResetInput();
    }

    /// <summary>One new camera frame (RGBA, the source's own, drawn on in place) for the pipeline.</summary>
    protected virtual void ProcessFrame(Mat frame, FacePipeline faces) { }

    /// <summary>A released space key or a touch: the tracked faces are forgotten, so that the next frame searches afresh.</summary>
    protected virtual void OnResetInput() => pipeline?.Reset();

    /// <summary>Copies the RGBA <paramref name="picture"/> into the display texture when it is of the texture's size (a frame of an earlier camera is not).</summary>
    protected void CopyToDisplay(Mat picture)
    {
        if (texture is null || texture.Width != picture.Cols || texture.Height != picture.Rows) return;
        MatTexture.MatToTexture(picture, texture);
    }

    /// <summary>Shows <paramref name="shown"/> (which the display owns from now on, releasing the one before) on the renderer, the object one unit a pixel.</summary>
    protected void ShowOnDisplay(Texture2D shown)
    {
        texture?.Dispose();
        texture = shown;
        if (GetComponent<Renderer>() is { } renderer) renderer.Material.MainTexture = texture;
        Transform.LocalScale = new Vector3(shown.Width, shown.Height, 1);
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
}

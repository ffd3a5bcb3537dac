using System.Numerics;
using OpenCvSharp;
using Quillmere.Engine;
using Quillmere.Platform;
using Quillmere.FaceInput;
using Quillmere.Platform.Camera;
using Quillmere.Platform.Textures;
using Quillmere.Tracker;
using ErrorCode = Quillmere.Platform.Camera.ErrorCode;

namespace Quillmere.Demos;

/// <summary>
/// Tracks the faces of every camera frame and shows the frame with the tracked points drawn on it. In
/// auto-reset mode faces are detected on every frame and a point set that has drifted off its face is dropped.
/// </summary>
public sealed class LiveCameraDemo : Component
{
    private static readonly Scalar PointColor = new(255, 0, 0, 255);
    private static readonly Scalar ConnectionColor = new(0, 255, 0, 255);

    /// <summary>Detect on every frame and drop drifted faces.</summary>
    public bool isAutoResetMode = true;

    /// <summary>Name of the tracker model among the shipped data files.</summary>
    public string modelFileName = QuillmereAR.TrackerModelFileName;

    /// <summary>Name of the face cascade among the shipped data files.</summary>
    public string cascadeFileName = QuillmereAR.CascadeFileName;

    private Mat? grayMat;
    private Texture2D? texture;
    private CascadeClassifier? cascade;
    private FaceTracker? faceTracker;
    private FaceTrackerParams? faceTrackerParams;
    private CameraFrameSource? frameSource;
    private string? tracker_model_json_filepath;
    private string? haarcascade_frontalface_alt_xml_filepath;

    /// <summary>The tracker, once the model file has loaded.</summary>
    public FaceTracker? FaceTracker => faceTracker;

    /// <summary>What the scene object shows: the latest frame with the drawn points.</summary>
    public Texture2D? DisplayTexture => texture;

    /// <inheritdoc />
    protected override void Start()
    {
        frameSource = GetComponent<CameraFrameSource>();
        tracker_model_json_filepath = DataFiles.Find(modelFileName);
        haarcascade_frontalface_alt_xml_filepath = DataFiles.Find(cascadeFileName);
        faceTracker = new FaceTracker(tracker_model_json_filepath);
        faceTrackerParams = new FaceTrackerParams();
        cascade = new CascadeClassifier();
        FaceCascade.Load(cascade, haarcascade_frontalface_alt_xml_filepath, cascadeFileName);
        if (frameSource is null) return;
        frameSource.AvoidAndroidFrontCameraLowLightIssue = true;
        frameSource.Initialize();
    }

    /// <summary>Fits the display and the main camera to the started camera's frame size.</summary>
    public void OnCameraInitialized()
    {
        Log.Info(nameof(OnCameraInitialized));
        var frame = frameSource!.GetMat();
        texture?.Dispose();
        texture = new Texture2D(frame.Cols, frame.Rows);
        Transform.LocalScale = new Vector3(frame.Cols, frame.Rows, 1);
        Log.Info($"Screen.width {Screen.Width} Screen.height {Screen.Height} Screen.orientation {Screen.Orientation}");
        Log.Info("cols " + frame.Cols + "rows " + frame.Rows);
        if (Camera.Main is { } main) main.OrthographicSize = OrthographicSize(Screen.Width, Screen.Height);
        if (GetComponent<Renderer>() is { } renderer) renderer.Material.MainTexture = texture;
        grayMat?.Dispose();
        grayMat = new Mat(frame.Rows, frame.Cols, MatType.CV_8UC1);
    }

    /// <summary>Half-height of the main camera: 480 on a landscape or square screen, 640 on a portrait one.</summary>
    public static float OrthographicSize(int screenWidth, int screenHeight) =>
        screenHeight > 0 && screenWidth / screenHeight >= 1 ? 480 : 640;

    /// <summary>Forgets the tracked faces and releases the gray frame.</summary>
    public void OnCameraDisposed()
    {
        Log.Info(nameof(OnCameraDisposed));
        faceTracker?.reset();
        grayMat?.Dispose();
        grayMat = null;
    }

    /// <summary>Logs the camera error; the scene stays idle.</summary>
    public void OnCameraErrorOccurred(ErrorCode errorCode) => Log.Error($"{nameof(OnCameraErrorOccurred)} {errorCode}");

    /// <inheritdoc />
    protected override void Update()
    {
        if (frameSource is not null && faceTracker is not null && grayMat is not null &&
            frameSource.IsPlaying() && frameSource.DidUpdateThisFrame())
            ProcessFrame(frameSource.GetMat(), faceTracker);

        if (Input.GetKeyUp(Key.Space) || Input.TouchCount > 0) faceTracker?.reset();
    }

    /// <summary>
    /// What one detection's faces do to the tracker: seed it when it is empty or auto-reset is off; in
    /// auto-reset mode drop every face and point set whose pair has drifted apart; no face in auto-reset
    /// mode empties it. <paramref name="faces"/> is the working list and loses the dropped faces.
    /// </summary>
    internal void UseFaces(List<Rect> faces)
    {
        if (faceTracker is null) return;
        if (faces.Count == 0)
        {
            if (isAutoResetMode) faceTracker.reset();
            return;
        }
        if (isAutoResetMode && faceTracker.getPoints().Count > 0)
            AutoResetPairing.DropDrifted(faces, faceTracker.getPoints());
        else
            faceTracker.addPoints(faces);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        frameSource?.Dispose();
        cascade?.Dispose();
        cascade = null;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        grayMat?.Dispose();
        grayMat = null;
        faceTracker?.Dispose();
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

    private void ProcessFrame(Mat frame, FaceTracker tracker)
    {
        Cv2.CvtColor(frame, grayMat!, ColorConversionCodes.RGBA2GRAY);
        if (isAutoResetMode || tracker.getPoints().Count == 0) Detect();
        if (tracker.track(grayMat!, faceTrackerParams!)) tracker.draw(frame, PointColor, ConnectionColor);
        if (texture is not null && texture.Width == frame.Cols && texture.Height == frame.Rows)
            MatTexture.MatToTexture(frame, texture);
    }

    private void Detect()
    {
        using var equalised = new Mat();
        Cv2.EqualizeHist(grayMat!, equalised);
        // Without a cascade there is nothing to find; the tracker keeps what it has.
        if (cascade is null || cascade.Empty()) return;
        var minimum = (int)(0.15 * equalised.Cols);
        UseFaces(cascade.DetectMultiScale(equalised, 1.1f, 2, HaarDetectionTypes.ScaleImage, new Size(minimum, minimum), new Size()).ToList());
    }
}

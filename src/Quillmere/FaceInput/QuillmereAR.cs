using System.Numerics;
using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.Engine;
using Quillmere.Face.Gestures;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Pose;
using Quillmere.Face.Tracker;
using Quillmere.Face.Tracker.Model;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.FaceInput;

/// <summary>
/// Owns the camera and the face pipeline. Sits on the object that shows the camera picture, beside the
/// <see cref="CameraFrameSource"/>: fits the display, the main camera and the overlay camera to each started
/// camera, and on every new frame finds and tracks faces, feeds the gesture trigger, estimates the head
/// pose for the overlays and shows the annotated frame.
/// </summary>
public sealed class QuillmereAR : Component
{
    /// <summary>Model file of the tracker.</summary>
    public const string TrackerModelFileName = "tracker_model.json";

    /// <summary>Cascade of the face detection.</summary>
    public const string CascadeFileName = FaceCascade.FileName;

    /// <summary>The menu scene the back button returns to.</summary>
    public const string MenuSceneName = "Quillmere";

    /// <summary>The status text drawn on every tracked frame.</summary>
    public const string ResetHint = "'Tap' or 'Space Key' to Reset";

    private static readonly Scalar White = new(255, 255, 255, 255);

    /// <summary>
    /// Draw the tracked points after each successful tracking step. Only the drawing: the tracked sets reach
    /// <see cref="gestureReceiver"/> either way, so this display switch never turns the face control off.
    /// </summary>
    public bool isShowingFacePoints;
    /// <summary>Mirrors <see cref="isShowingFacePoints"/>.</summary>
    public Toggle? isShowingFacePointsToggle;
    /// <summary>Show the axes overlay when a head pose is accepted.</summary>
    public bool isShowingAxes;
    /// <summary>Mirrors <see cref="isShowingAxes"/>.</summary>
    public Toggle? isShowingAxesToggle;
    /// <summary>Show the head overlay.</summary>
    public bool isShowingHead;
    /// <summary>Mirrors <see cref="isShowingHead"/>.</summary>
    public Toggle? isShowingHeadToggle;
    /// <summary>Show the eye and mouth overlays.</summary>
    public bool isShowingEffects;
    /// <summary>Mirrors <see cref="isShowingEffects"/>.</summary>
    public Toggle? isShowingEffectsToggle;
    /// <summary>Detect faces on every frame and drop drifted point sets.</summary>
    public bool isAutoResetMode;
    /// <summary>Mirrors <see cref="isAutoResetMode"/>.</summary>
    public Toggle? isAutoResetModeToggle;
    /// <summary>A frame around the picture, shown and hidden with it (none when null).</summary>
    public Renderer? pictureFrame;
    /// <summary>Overlay: head axes.</summary>
    public SceneObject? axes;
    /// <summary>Overlay: head model.</summary>
    public SceneObject? head;
    /// <summary>Overlay: right-eye effect.</summary>
    public SceneObject? rightEye;
    /// <summary>Overlay: left-eye effect.</summary>
    public SceneObject? leftEye;
    /// <summary>Overlay: mouth effect.</summary>
    public SceneObject? mouth;
    /// <summary>Name of the tracker model among the shipped data files.</summary>
    public string modelFileName = TrackerModelFileName;
    /// <summary>Name of the face cascade among the shipped data files.</summary>
    public string cascadeFileName = CascadeFileName;
    /// <summary>
    /// Fit with the tracker's robust (reweighted) option. Off: with the shipped model the plain fit follows a
    /// brow raise better and fires less often on a still face (eval on the validation people).
    /// </summary>
    public bool robustFit;
    /// <summary>Largest accepted per-frame change of any rotation-vector component.</summary>
    public float rvecNoiseFilterRange = 8;
    /// <summary>Largest accepted per-frame change of any translation component.</summary>
    public float tvecNoiseFilterRange = 90;
    /// <summary>Takes every tracked point set the tracker hands over (the classic rule); wired by the scene.</summary>
    public IPointSetReceiver? gestureReceiver;

    /// <summary>Reads every stepped camera frame after the pipeline (the game's trigger); wired by the scene.</summary>
    public BrowControl? gestureReader;

    /// <summary>Raised with each camera frame (RGBA) before the pipeline draws on it.</summary>
    public event Action<Mat>? FrameArrived;

    private bool hasFrame;
    private TextStamp? resetHint;
    private Texture2D? texture;
    private FacePipeline? pipeline;

    /// <summary>The perspective camera that renders the overlays.</summary>
    public Camera? ARCamera;

    private Mat? camMatrix;
    private Mat? distCoeffs;
    private HeadPoseStep? pose;
    private Matrix4x4 ARM = Matrix4x4.Identity;

    /// <summary>Root of the overlays, placed on the head.</summary>
    public SceneObject? ARObject;
    /// <summary>Move <see cref="ARCamera"/> around a fixed <see cref="ARObject"/> instead.</summary>
    public bool shouldMoveARCamera;
    /// <summary>
    /// Fit the main camera's orthographic size to each started camera. Off when the picture is the backdrop
    /// of a main camera that frames something else (the game's course), which keeps its own size.
    /// </summary>
    public bool fitsMainCamera = true;

    private CameraFrameSource? frameSource;
    private string? tracker_model_json_filepath;
    private string? haarcascade_frontalface_alt_xml_filepath;

    /// <summary>The tracker, once the model file has loaded.</summary>
    public FaceTracker? FaceTracker => pipeline?.Tracker;

    /// <summary>The fitting parameters, once the model file has loaded.</summary>
    public FaceTrackerParams? FaceTrackerParameters => pipeline?.Parameters;

    /// <summary>The face pipeline, once the model file has loaded.</summary>
    public FacePipeline? Pipeline => pipeline;

    /// <summary>The head pose of the latest accepted frame.</summary>
    public Matrix4x4 transformationM => pose?.transformationM ?? Matrix4x4.Identity;

    /// <summary>The fit of the latest started camera, or null before one started.</summary>
    public CameraFit? Fit { get; private set; }

    /// <summary>The display texture of the frames.</summary>
    public Texture2D? DisplayTexture => texture;

    /// <summary>
    /// Why face tracking stopped after a frame step failed (the camera picture still shows), or empty while it runs.
    /// Only <see cref="Run"/> starts it again: a fault met on one frame is met on the next.
    /// </summary>
    public string TrackingStopped { get; private set; } = "";

    /// <inheritdoc />
    protected override void Start()
    {
        frameSource = GetComponent<CameraFrameSource>();
        SetToggle(isShowingFacePointsToggle, isShowingFacePoints);
        SetToggle(isShowingAxesToggle, isShowingAxes);
        SetToggle(isShowingHeadToggle, isShowingHead);
        SetToggle(isShowingEffectsToggle, isShowingEffects);
        SetToggle(isAutoResetModeToggle, isAutoResetMode);
        tracker_model_json_filepath = DataFiles.Find(modelFileName);
        haarcascade_frontalface_alt_xml_filepath = DataFiles.Find(cascadeFileName);
        // Nothing shows before a camera delivers: no empty picture, no overlay at the origin.
        ShowPicture(false);
        Hide(axes, head, rightEye, leftEye, mouth);
        Run();
    }

    /// <summary>
    /// Builds the models (releasing any built before) and starts the camera; a model file that cannot be
    /// loaded is logged once and said on screen, and the camera is not started: the game goes on without the face.
    /// </summary>
    public void Run()
    {
        pose?.Dispose();
        pose = new HeadPoseStep();
        pipeline?.Dispose();
        pipeline = null;
        TrackingStopped = "";
        var parameters = new FaceTrackerParams(robust: robustFit, itol: 20, ftol: 0.001);
        try
        {
            pipeline = FacePipeline.Load(tracker_model_json_filepath, haarcascade_frontalface_alt_xml_filepath, cascadeFileName, parameters, CascadeSettings.FaceCamera, EngineFaceLog.Current);
        }
        catch (ModelFormatException e)
        {
            // A file that cannot be read says why in its own words; a malformed one names the key at fault.
            TrackingStopped = e.InnerException is IOException or UnauthorizedAccessException ? e.InnerException.Message : e.Message;
            Log.Error($"Face tracking stopped: {e.Message}; the game goes on without the face.");
            return;
        }
        pipeline.Tracker.receiver = gestureReceiver;
        pipeline.Tracker.SearchThreads = FaceThreads.Search;
        pipeline.DetectInBackground = true;
        pipeline.isShowingFaceBoxes = true;
        ApplySwitches();
        if (frameSource is null) return;
        frameSource.AvoidAndroidFrontCameraLowLightIssue = true;
        frameSource.Initialize();
    }

    /// <summary>Fits the display, the cameras and the matrices to the started camera's frame size.</summary>
    public void OnCameraInitialized()
    {
        Log.Debug(nameof(OnCameraInitialized));
        var frame = frameSource!.GetMat();
        int w = frame.Cols, h = frame.Rows;

        texture?.Dispose();
        texture = new Texture2D(w, h);
        resetHint = new TextStamp(ResetHint, White, w, h);
        var renderer = GetComponent<Renderer>();
        if (renderer is not null) renderer.Material.MainTexture = texture;
        Transform.LocalScale = new Vector3(w, h, 1);
        Log.Debug($"Screen.width {Screen.Width} Screen.height {Screen.Height} Screen.orientation {Screen.Orientation}");

        var fit = CameraFit.For(w, h, Screen.Width, Screen.Height);
        Fit = fit;
        if (fitsMainCamera && Camera.Main is { } main) main.OrthographicSize = fit.OrthographicSize;

        camMatrix?.Dispose();
        camMatrix = fit.NewCameraMatrix();
        Log.Debug("camMatrix " + camMatrix.Dump());
        distCoeffs?.Dispose();
        distCoeffs = new Mat(4, 1, MatType.CV_64FC1, Scalar.All(0));
        Log.Debug("distCoeffs " + distCoeffs.Dump());
        Log.Debug($"imageSize {fit.ImageSize.Width}x{fit.ImageSize.Height}");
        Log.Debug("apertureWidth 0");
        Log.Debug("apertureHeight 0");
        Log.Debug($"fovx {fit.Fovx}");
        Log.Debug($"fovy {fit.Fovy}");
        Log.Debug($"focalLength {fit.FocalLength}");
        Log.Debug($"principalPoint {fit.PrincipalPoint}");
        Log.Debug($"aspectratio {fit.AspectRatio}");
        Log.Debug($"fovXScale {fit.FovXScale}");
        Log.Debug($"fovYScale {fit.FovYScale}");
        if (ARCamera is not null) ARCamera.FieldOfView = fit.OverlayFieldOfView;

        pose!.invertYM = PoseMatrices.InvertY;
        Log.Debug("invertYM " + pose.invertYM);
        pose.invertZM = PoseMatrices.InvertZ;
        Log.Debug("invertZM " + pose.invertZM);

        hasFrame = true;
        ShowPicture(true);
        Hide(axes, head, rightEye, leftEye, mouth);
    }

    /// <summary>Forgets the tracked faces and releases the per-camera matrices.</summary>
    public void OnCameraDisposed()
    {
        Log.Debug(nameof(OnCameraDisposed));
        pipeline?.Reset();
        hasFrame = false;
        ShowPicture(false);
        camMatrix?.Dispose();
        camMatrix = null;
        distCoeffs?.Dispose();
        distCoeffs = null;
    }

    /// <summary>Notes the camera error (the source has logged its reason); the pipeline stays idle because the source does not play.</summary>
    public void OnCameraErrorOccurred(ErrorCode errorCode) => Log.Debug($"{nameof(OnCameraErrorOccurred)} {errorCode}");

    /// <inheritdoc />
    protected override void OnDisable()
    {
        frameSource?.Dispose();
        pipeline?.ReleaseDetector();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        OnCameraDisposed();
        pipeline?.Dispose();
        pipeline = null;
        pose?.Dispose();
        texture?.Dispose();
    }

    /// <summary>Back to the menu scene.</summary>
    public void OnBackButton() => SceneManager.LoadScene(MenuSceneName);

    /// <summary>Plays the camera; its picture comes back with its next frame.</summary>
    public void OnPlayButton()
    {
        frameSource?.Play();
        if (hasFrame) ShowPicture(true);
    }

    /// <summary>Pauses the camera.</summary>
    public void OnPauseButton() => frameSource?.Pause();

    /// <summary>Stops the camera and clears what it showed: the picture with its face box, the tracked face, the overlays.</summary>
    public void OnStopButton()
    {
        frameSource?.Stop();
        pipeline?.Reset();
        ShowPicture(false);
        Hide(rightEye, leftEye, head, mouth, axes);
    }

    /// <summary>Asks for the camera facing the other way.</summary>
    public void OnChangeCameraButton()
    {
        if (frameSource is null) return;
        frameSource.RequestedIsFrontFacing = !frameSource.IsFrontFacing();
    }

    /// <summary>Mirrors its toggle.</summary>
    public void OnIsShowingFacePointsToggle()
    {
        isShowingFacePoints = isShowingFacePointsToggle?.IsOn ?? isShowingFacePoints;
        ApplySwitches();
    }

    /// <summary>Mirrors its toggle; off hides the axes.</summary>
    public void OnIsShowingAxesToggle()
    {
        isShowingAxes = isShowingAxesToggle?.IsOn ?? isShowingAxes;
        if (!isShowingAxes) Hide(axes);
    }

    /// <summary>Mirrors its toggle; off hides the head.</summary>
    public void OnIsShowingHeadToggle()
    {
        isShowingHead = isShowingHeadToggle?.IsOn ?? isShowingHead;
        if (!isShowingHead) Hide(head);
    }

    /// <summary>Mirrors its toggle; off hides the eye and mouth effects.</summary>
    public void OnIsShowingEffectsToggle()
    {
        isShowingEffects = isShowingEffectsToggle?.IsOn ?? isShowingEffects;
        if (!isShowingEffects) Hide(rightEye, leftEye, mouth);
    }

    /// <summary>Mirrors its toggle.</summary>
    public void OnIsAutoResetModeToggle()
    {
        isAutoResetMode = isAutoResetModeToggle?.IsOn ?? isAutoResetMode;
        ApplySwitches();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (frameSource is not null && pipeline is not null && hasFrame &&
            frameSource.IsPlaying() && frameSource.DidUpdateThisFrame())
            ProcessFrame(frameSource.GetMat(), pipeline);

        if (!Input.GetKeyUp(Key.Space) && Input.TouchCount == 0) return;
        ForgetFace();
    }

    /// <summary>Forgets the tracked faces and the head pose, so that the next frame searches afresh.</summary>
    public void ForgetFace()
    {
        pipeline?.Reset();
        ForgetPose();
    }

    private void ForgetPose()
    {
        pose?.ResetReference();
        Hide(rightEye, leftEye, head, mouth, axes);
    }

    private void ShowPicture(bool shown)
    {
        if (GetComponent<Renderer>() is { } picture) picture.Enabled = shown;
        if (pictureFrame is not null) pictureFrame.Enabled = shown;
    }

    private void ApplySwitches()
    {
        if (pipeline is null) return;
        pipeline.isShowingFacePoints = isShowingFacePoints;
        pipeline.isAutoResetMode = isAutoResetMode;
    }

    private void ProcessFrame(Mat frame, FacePipeline faces)
    {
        ApplySwitches();
        FrameArrived?.Invoke(frame);
        var (step, verdict) = TrackingStopped.Length == 0 ? Step(frame, faces) : default;
        if (step.Cleared) Hide(rightEye, leftEye, head, mouth, axes);
        // Until a lost face is found again the overlay has nothing to sit on.
        if (step.Lost) ForgetPose();
        // The fit has lost the face's features: it is searched for afresh, after the step that said so.
        if (verdict.SearchAgain) ForgetFace();
        if (step.Tracked)
        {
            resetHint?.Draw(frame);
            var points = faces.Tracker.getPoints();
            if (points.Count > 0 && points[0].Length > 0) HeadPose(frame, points[0]);
        }

        CopyToTexture(frame);
    }

    // The pipeline's step, then the reading of its result: a fault in either stops the tracking alike.
    private (FaceStep, GestureVerdict) Step(Mat frame, FacePipeline faces)
    {
        try
        {
            var step = faces.Process(frame);
            return (step, gestureReader?.Read(step) ?? GestureVerdict.None);
        }
        catch (Exception e)
        {
            TrackingStopped = e.Message;
            Log.Error($"Face tracking stopped: {e.Message}; the game goes on without the face. {e}");
            faces.Reset();
            Hide(rightEye, leftEye, head, mouth, axes);
            return default;
        }
    }

    private void HeadPose(Mat frame, Point2d[] p)
    {
        if (pose is null || camMatrix is null || distCoeffs is null || frameSource is null) return;
        pose.rvecNoiseFilterRange = rvecNoiseFilterRange;
        pose.tvecNoiseFilterRange = tvecNoiseFilterRange;
        if (pose.Estimate(p, camMatrix, distCoeffs, frame.Cols, frameSource.RequestedWidth) != HeadPoseOutcome.Accepted) return;

        if (isShowingEffects) Show(rightEye, leftEye);
        if (isShowingHead) Show(head);
        if (isShowingAxes) Show(axes);
        if (isShowingEffects) mouth?.SetActive(pose.IsMouthOpen);

        if (!shouldMoveARCamera)
        {
            ARM = ARCamera is null ? pose.ARM : ARCamera.Transform.LocalToWorldMatrix * pose.ARM;
            if (ARObject is null) return;
            ARObject.Transform.SetFromMatrix(ARM);
            ARObject.SetActive(true);
            return;
        }
        if (ARObject is null) return;
        Matrix4x4.Invert(pose.ARM, out var inverse);
        ARM = ARObject.Transform.LocalToWorldMatrix * inverse;
        ARCamera?.Transform.SetFromMatrix(ARM);
        ARObject.SetActive(true);
    }

    // The texture's row 0 is the picture's bottom: the rows go in from the last, one copy instead of a flip and a copy,
    // and the camera frame stays upright for whoever reads it later in the frame.
    private unsafe void CopyToTexture(Mat frame)
    {
        if (texture is null || texture.Width != frame.Cols || texture.Height != frame.Rows) return;
        int rows = frame.Rows, rowBytes = frame.Cols * 4;
        long step = frame.Step();
        byte* top = frame.DataPointer;
        var pixels = texture.Pixels;
        for (int row = 0; row < rows; row++)
            new ReadOnlySpan<byte>(top + row * step, rowBytes).CopyTo(pixels.Slice((rows - 1 - row) * rowBytes, rowBytes));
        texture.MarkChanged();
    }

    private static void SetToggle(Toggle? toggle, bool value)
    {
        if (toggle is not null) toggle.IsOn = value;
    }

    private static void Hide(params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }

    private static void Show(params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }
}

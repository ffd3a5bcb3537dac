using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.Engine;
using Quillmere.Face.Gestures;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Pose;
using Quillmere.Face.Tracker;
using Quillmere.Face.Tracker.Model;

namespace Quillmere.FaceInput;

/// <summary>
/// Owns the camera and the face pipeline of the game. Sits on the object that shows the camera picture, beside the
/// <see cref="CameraFrameSource"/>: fits the main camera and the head-pose overlay to each started camera, and on every
/// new frame steps the pipeline, hands its result to the gesture reader, applies the reset the reader asks for,
/// places the overlay on the followed face and shows the annotated frame.
/// </summary>
public sealed class QuillmereAR : FaceCamera
{
    /// <summary>The status text drawn on every tracked frame.</summary>
    public const string ResetHint = "'Tap' or 'Space Key' to Reset";

    private static readonly Scalar White = new(255, 255, 255, 255);

    // In flight only the brows show, in small soft dots: the course reads first, and the brows are what jumps.
    private static readonly int[] BrowSlots = Face.Landmarks.LandmarkLayout.Groups.Single(g => g.Name == "brows").Slots;
    private static readonly Scalar FaintBrows = new(255, 220, 120, 255);

    /// <summary>
    /// Draw the tracked points after each successful tracking step. Only the drawing: the tracked sets reach
    /// <see cref="gestureReceiver"/> and <see cref="gestureReader"/> either way, so this display switch never turns the face control off.
    /// </summary>
    public bool isShowingFacePoints;
    /// <summary>Detect faces on every frame and drop drifted point sets.</summary>
    public bool isAutoResetMode;
    /// <summary>A frame around the picture, shown and hidden with it (none when null).</summary>
    public Renderer? pictureFrame;
    /// <summary>
    /// Fit with the tracker's robust (reweighted) option. Off: with the shipped model the plain fit follows a
    /// brow raise better and fires less often on a still face (eval on the validation people).
    /// </summary>
    public bool robustFit;
    /// <summary>Takes every tracked point set the tracker hands over (the classic rule); wired by the scene.</summary>
    public IPointSetReceiver? gestureReceiver;
    /// <summary>Reads every stepped camera frame after the pipeline (the game's trigger); wired by the scene.</summary>
    public BrowControl? gestureReader;
    /// <summary>Whether Space is a jump key now (then it does not forget the face); wired by the scene, null: never.</summary>
    public Func<bool>? spaceJumps;
    /// <summary>Whether a flight is on (then the face points show faint: the brows alone); wired by the scene, null: never.</summary>
    public Func<bool>? inFlight;
    /// <summary>The head-pose overlay placed on the followed face; wired by the scene.</summary>
    public HeadPoseOverlay? overlay;
    /// <summary>
    /// Fit the main camera's orthographic size to each started camera. Off when the picture is the backdrop
    /// of a main camera that frames something else (the game's course), which keeps its own size.
    /// </summary>
    public bool fitsMainCamera = true;

    /// <summary>Raised with each camera frame (RGBA) before the pipeline draws on it.</summary>
    public event Action<Mat>? FrameArrived;

    private TextStamp? resetHint;
    private bool hasPicture;

    /// <summary>The fitting parameters, once the model file has loaded.</summary>
    public FaceTrackerParams? FaceTrackerParameters => Pipeline?.Parameters;

    /// <summary>The fit of the latest started camera, or null before one started.</summary>
    public CameraFit? Fit { get; private set; }

    /// <summary>
    /// Why face tracking stopped after a frame step failed (the camera picture still shows), or empty while it runs.
    /// Only <see cref="Run"/> starts it again: a fault met on one frame is met on the next.
    /// </summary>
    public string TrackingStopped { get; private set; } = "";

    /// <inheritdoc />
    protected override void Start()
    {
        // Nothing shows before a camera delivers: no empty picture, no overlay at the origin.
        ShowPicture(false);
        overlay?.HideAll();
        Run();
    }

    /// <summary>
    /// Builds the models (releasing any built before) and starts the camera; a model file that cannot be
    /// loaded is logged once and said on screen, and the camera is not started: the game goes on without the face.
    /// </summary>
    public void Run()
    {
        overlay?.Restart();
        TrackingStopped = "";
        FacePipeline pipeline;
        try
        {
            pipeline = LoadPipeline(new FaceTrackerParams(robust: robustFit, itol: 20, ftol: 0.001), CascadeSettings.FaceCamera);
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
        gestureReader?.Prepare(pipeline);
        ApplySwitches(pipeline);
        StartCamera();
    }

    /// <inheritdoc />
    protected override void FitToCamera(int width, int height)
    {
        resetHint = new TextStamp(ResetHint, White, width, height);
        var fit = CameraFit.For(width, height, Screen.Width, Screen.Height);
        Fit = fit;
        if (fitsMainCamera && Camera.Main is { } main) main.OrthographicSize = fit.OrthographicSize;
        overlay?.Fit(fit);
        hasPicture = true;
        ShowPicture(true);
    }

    /// <summary>Forgets the tracked faces and releases the per-camera matrices.</summary>
    public override void OnCameraDisposed()
    {
        base.OnCameraDisposed();
        hasPicture = false;
        ShowPicture(false);
        overlay?.ReleaseCamera();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        OnCameraDisposed();
        base.OnDestroy();
    }

    /// <summary>Plays the camera; its picture comes back with its next frame.</summary>
    public override void OnPlayButton()
    {
        base.OnPlayButton();
        if (hasPicture) ShowPicture(true);
    }

    /// <summary>Stops the camera and clears what it showed: the picture with its face box, the tracked face, the overlays.</summary>
    public override void OnStopButton()
    {
        base.OnStopButton();
        Pipeline?.Reset();
        ShowPicture(false);
        overlay?.HideAll();
    }

    /// <summary>Forgets the tracked faces and the head pose, so that the next frame searches afresh.</summary>
    public void ForgetFace()
    {
        Pipeline?.Reset();
        overlay?.Forget();
    }

    /// <summary>
    /// A released space key or a touch forgets the face, as the design has it; but not a Space that is a jump key now
    /// (the built-in face plays): forgetting that face would only have it learnt again, under "Hold still".
    /// </summary>
    protected override void OnResetInput()
    {
        if (spaceJumps?.Invoke() == true && Input.TouchCount == 0) return;
        ForgetFace();
    }

    /// <inheritdoc />
    protected override void ProcessFrame(Mat frame, FacePipeline faces)
    {
        ApplySwitches(faces);
        FrameArrived?.Invoke(frame);
        var (step, verdict) = TrackingStopped.Length == 0 ? Step(frame, faces) : default;
        if (step.Cleared) overlay?.HideAll();
        // Until a lost face is found again the overlay has nothing to sit on.
        if (step.Lost) overlay?.Forget();
        // After the step that said so: the fit lost the face's features and it is searched for afresh, or the player
        // was chosen among the faces and the others are let go.
        verdict.ApplyTo(faces);
        if (verdict.SearchAgain) overlay?.Forget();
        if (step.Tracked)
        {
            if (isShowingFacePoints && !faces.isShowingFacePoints && step.Sets.Count > 0) DrawFaintBrows(frame, step.Sets[0]);
            resetHint?.Draw(frame);
            // On the frame the player is chosen, their set is the one kept.
            if (!verdict.SearchAgain && gestureReader is { } control)
                FollowedFaceMarker.Draw(frame, verdict.Keep is { } kept ? [step.Sets[kept]] : step.Sets, control.PlayerChosen, frameSource is { PlaysDemoFace: true });
            if (!verdict.SearchAgain && step.Sets.Count > 0) overlay?.Place(frame, step.Sets[0], frameSource?.RequestedWidth ?? frame.Cols);
        }
        CopyToDisplay(frame);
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
            overlay?.HideAll();
            return default;
        }
    }

    private void ShowPicture(bool shown)
    {
        if (GetComponent<Renderer>() is { } picture) picture.Enabled = shown;
        if (pictureFrame is not null) pictureFrame.Enabled = shown;
    }

    private static void DrawFaintBrows(Mat frame, Point2d[] face)
    {
        int unit = Math.Max(1, (int)Math.Round(Math.Min(frame.Cols, frame.Rows) / 480.0));
        foreach (var slot in BrowSlots)
        {
            if (slot >= face.Length) continue;
            var p = face[slot];
            if (!double.IsFinite(p.X) || !double.IsFinite(p.Y) || Math.Abs(p.X) > 1e5 || Math.Abs(p.Y) > 1e5) continue;
            Cv2.Circle(frame, new Point((int)Math.Round(p.X), (int)Math.Round(p.Y)), unit, FaintBrows, -1, LineTypes.AntiAlias);
        }
    }

    private void ApplySwitches(FacePipeline faces)
    {
        // The whole mesh on the cards; in flight the face camera draws the brows faint itself.
        faces.isShowingFacePoints = isShowingFacePoints && inFlight?.Invoke() != true;
        faces.isAutoResetMode = isAutoResetMode;
    }
}

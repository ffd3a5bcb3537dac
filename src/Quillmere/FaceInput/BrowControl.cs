using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.Cameras.Recording;
using Quillmere.Engine;
using Quillmere.Face.Gestures;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.Game.Player;

namespace Quillmere.FaceInput;

/// <summary>
/// The game's eyebrow control, built around the classic <see cref="EyeColor"/>: in the game's mode it follows the
/// player's face only (the first tracked set of each camera frame, the face followed longest) through a
/// <see cref="BrowTrigger"/>, with the brows' heights read from the tracked picture (<see cref="BrowShiftMeter"/>),
/// learns its rest afresh for every face found, asks for one raise to learn the
/// player's range and keeps the firing level the player set; in the classic mode every set goes to
/// <see cref="EyeColor"/> as it stands. Sits on the camera display beside the pipeline.
/// </summary>
public sealed class BrowControl : Component, IPointSetReceiver
{
    /// <summary>The settings key of the player's firing level, in thousandths.</summary>
    public const string LevelKey = "BrowLevel";

    /// <summary>Which rule turns the face into jumps.</summary>
    public TriggerMode mode = TriggerMode.Game;

    /// <summary>How the game's trigger reads a face.</summary>
    public BrowTriggerSettings settings = new();

    /// <summary>The classic rule, on the same object.</summary>
    public EyeColor? classic;

    /// <summary>The face camera whose steps (a face found or lost) this control hears.</summary>
    public QuillmereAR? faceCamera;

    /// <summary>The jump target, wired by the scene; without one a gesture is only counted.</summary>
    public PlayerController? player;

    private BrowTrigger trigger = new();
    private readonly BrowShiftMeter meter = new();
    private int lastFrame = -1;
    private CameraFrameSource? source;
    private bool replaying;

    /// <summary>Raised when a gesture fires (in either mode), after the jump.</summary>
    public event Action? Fired;

    /// <summary>The game's trigger.</summary>
    public BrowTrigger Trigger => trigger;

    /// <summary>Gestures fired so far, in either mode.</summary>
    public int Gestures => mode == TriggerMode.Classic ? classic?.Gestures ?? 0 : trigger.Gestures;

    /// <summary>True while the resting face is being learnt (nothing can fire yet).</summary>
    public bool IsLearning => mode == TriggerMode.Classic
        ? classic is null || classic.IsCalibrating
        : trigger.Phase is BrowTriggerPhase.Settling or BrowTriggerPhase.LearningRest;

    /// <summary>True while the next raise will set the player's level.</summary>
    public bool IsAskingForRaise => mode == TriggerMode.Game && trigger.IsCalibratingRange;

    /// <summary>True from a gesture until the brows are back down.</summary>
    public bool Triggered => mode == TriggerMode.Classic ? classic?.Triggered ?? false : trigger.Phase == BrowTriggerPhase.Latched;

    /// <summary>The latest deviations of the image-left and image-right brow from rest.</summary>
    public (float Left, float Right) Deviations => mode == TriggerMode.Classic
        ? (classic?.LeftDeviation ?? 0, classic?.RightDeviation ?? 0)
        : ((float)trigger.Sides.Left, (float)trigger.Sides.Right);

    /// <summary>The deviation at which a jump fires now (the calibrating raise's lower level while it is asked for).</summary>
    public float FiringLevel => mode == TriggerMode.Classic ? EyeColor.Threshold
        : (float)(trigger.IsCalibratingRange ? trigger.Settings.MinLevel : trigger.Level);

    /// <inheritdoc />
    protected override void Awake()
    {
        trigger = new BrowTrigger(settings);
        if (KeyValueStore.HasKey(LevelKey)) trigger.SetLevel(KeyValueStore.GetInt(LevelKey) / 1000.0);
        else trigger.StartRangeCalibration();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (classic is not null) classic.Fired += OnClassicGesture;
        if (faceCamera is null) return;
        faceCamera.FaceStepped += OnFaceStep;
        source = faceCamera.GetComponent<CameraFrameSource>();
        if (source is not null) source.Initialized += OnCameraStarted;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (classic is not null) classic.Fired -= OnClassicGesture;
        if (faceCamera is not null) faceCamera.FaceStepped -= OnFaceStep;
        if (source is not null) source.Initialized -= OnCameraStarted;
        meter.Dispose();
    }

    /// <summary>The trigger's settings as a recorded clip keeps them.</summary>
    public ClipTrigger ClipSettings => new(mode == TriggerMode.Classic ? "classic" : "game",
        trigger.Settings.Direction == TriggerDirection.EitherWay ? "either-way" : "raise-only", trigger.IsCalibratingRange ? null : trigger.Level);

    /// <summary>Takes one tracked set: the classic rule hears every set, the game's trigger the first of each frame.</summary>
    public void Calculate(Point2d[] points)
    {
        if (mode == TriggerMode.Classic)
        {
            classic?.Calculate(points);
            return;
        }
        if (Time.FrameCount == lastFrame) return;
        lastFrame = Time.FrameCount;
        bool calibrating = trigger.IsCalibratingRange;
        // The frame's own time: the camera films on while the game is paused, and a recorded clip keeps its clock.
        var verdict = trigger.Observe(Measure(points), source?.FrameSeconds ?? Time.UnscaledSeconds);
        // A raise in the paused option box (recalibrating there) sets the level but moves nothing.
        if (verdict.Fired && player != null && !Time.IsPaused) player.Jump();
        if (verdict.Fired) Fired?.Invoke();
        if (calibrating && !trigger.IsCalibratingRange) Remember();
        // The fit has slid off the brows: search for the face afresh, as when it is lost.
        if (verdict.FitLost) faceCamera?.ForgetFace();
        // The brows are no longer found in the resting look (glasses put on, a lamp switched on): learn the face again.
        else if (meter.LookLost) trigger.Restart();
    }

    // The brows' heights from the tracked picture when there is one; the resting look is taken while the trigger settles.
    private FaceMeasures Measure(Point2d[] points) => faceCamera?.Pipeline?.Gray is { } gray
        ? meter.Read(gray, points, takeRest: trigger.Phase == BrowTriggerPhase.Settling)
        : FaceMeasures.Of(points);

    /// <summary>Learns the resting face afresh and asks for one raise to set the player's level (the option box's Recalibrate).</summary>
    public void Recalibrate()
    {
        trigger.Restart();
        trigger.StartRangeCalibration();
    }

    /// <summary>Sets the firing level (the sensitivity slider) and keeps it for this player.</summary>
    public void SetLevel(double level)
    {
        trigger.SetLevel(level);
        Remember();
    }

    // The built-in demo face's level is its own, and a replayed clip's its recording's: the player's stays as they set it.
    private void Remember()
    {
        if (replaying || source is { PlaysDemoFace: true }) return;
        KeyValueStore.SetInt(LevelKey, (int)Math.Round(trigger.Level * 1000));
    }

    private void OnClassicGesture() => Fired?.Invoke();

    // A recorded clip replays with the trigger as it was set when it was recorded, so the same gestures fire again.
    private void OnCameraStarted()
    {
        if (source?.ReplayedClip?.Record.Trigger is not { } recorded) return;
        replaying = true;
        mode = recorded.Mode == "classic" ? TriggerMode.Classic : TriggerMode.Game;
        settings = settings with { Direction = recorded.Direction == "either-way" ? TriggerDirection.EitherWay : TriggerDirection.RaiseOnly };
        trigger = new BrowTrigger(settings);
        if (recorded.Level is { } level) trigger.SetLevel(level);
        else trigger.StartRangeCalibration();
    }

    private void OnFaceStep(FaceStep step)
    {
        // A face found is a new face, or the player found again after they were lost: its rest is learnt afresh.
        if (step.Seeded) trigger.Restart();
    }
}

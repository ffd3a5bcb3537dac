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
/// The game's eyebrow control. In the game's mode the face camera hands it every stepped frame, which its
/// <see cref="GestureReader"/> reads (the player's face only, the brows read from the tracked picture, a new rest for
/// every face found); it asks for one raise to learn the player's range, keeps the firing level the player set and
/// turns each gesture into a jump. In the classic mode it passes every set the tracker hands over to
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

    /// <summary>The camera whose frames are read: their times, and whether it plays the demo face or a recorded clip.</summary>
    public CameraFrameSource? source;

    /// <summary>The jump target, wired by the scene; without one a gesture is only counted.</summary>
    public PlayerController? player;

    /// <summary>The built-in face's level for the session (none: the settings' level, or its first raise, serves).</summary>
    public DemoFaceLevel? demoLevel;

    private GestureReader reader = new();
    private bool replaying;

    /// <summary>Raised when a gesture fires (in either mode), after the jump.</summary>
    public event Action? Fired;

    /// <summary>The game's trigger.</summary>
    public BrowTrigger Trigger => reader.Brows;

    /// <summary>
    /// Times the resting face was taken afresh so far (a face found, its look lost, its brows moved while it was learnt):
    /// many in a short while mean the face keeps changing.
    /// </summary>
    public int FacesLearnt => newFaces + Trigger.LearningRestarts;

    private int newFaces;

    /// <summary>Gestures fired so far, in either mode.</summary>
    public int Gestures => mode == TriggerMode.Classic ? classic?.Gestures ?? 0 : reader.Gestures;

    /// <summary>True while the resting face is being learnt (nothing can fire yet).</summary>
    public bool IsLearning => mode == TriggerMode.Classic
        ? classic is null || classic.IsCalibrating
        : Trigger.Phase is BrowTriggerPhase.Settling or BrowTriggerPhase.LearningRest;

    /// <summary>True while the next raise will set the player's level.</summary>
    public bool IsAskingForRaise => mode == TriggerMode.Game && Trigger.IsCalibratingRange;

    /// <summary>True from a gesture until the brows are back down.</summary>
    public bool Triggered => mode == TriggerMode.Classic ? classic?.Triggered ?? false : Trigger.Phase == BrowTriggerPhase.Latched;

    /// <summary>The latest deviations of the image-left and image-right brow from rest.</summary>
    public (float Left, float Right) Deviations => mode == TriggerMode.Classic
        ? (classic?.LeftDeviation ?? 0, classic?.RightDeviation ?? 0)
        : ((float)Trigger.Sides.Left, (float)Trigger.Sides.Right);

    /// <summary>The deviation at which a jump fires now (the calibrating raise's lower level while it is asked for).</summary>
    public float FiringLevel => mode == TriggerMode.Classic ? EyeColor.Threshold
        : (float)(Trigger.IsCalibratingRange ? Trigger.Settings.MinLevel : Trigger.Level);

    /// <inheritdoc />
    protected override void Awake() => ReadWith(settings, KeyValueStore.HasKey(LevelKey) ? KeyValueStore.GetInt(LevelKey) / 1000.0 : null);

    /// <inheritdoc />
    protected override void Start()
    {
        if (classic is not null) classic.Fired += OnClassicGesture;
        if (source is not null) source.Initialized += OnCameraStarted;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (classic is not null) classic.Fired -= OnClassicGesture;
        if (source is not null) source.Initialized -= OnCameraStarted;
        reader.Dispose();
    }

    /// <summary>The trigger's settings as a recorded clip keeps them.</summary>
    public ClipTrigger ClipSettings => new(mode == TriggerMode.Classic ? "classic" : "game",
        Trigger.Settings.Direction == TriggerDirection.EitherWay ? "either-way" : "raise-only", Trigger.IsCalibratingRange ? null : Trigger.Level);

    /// <summary>Takes one set the tracker hands over: the classic rule hears every set; the game's mode reads whole steps instead.</summary>
    public void Calculate(Point2d[] points)
    {
        if (mode == TriggerMode.Classic) classic?.Calculate(points);
    }

    /// <summary>
    /// Reads one stepped camera frame in the game's mode: a gesture jumps; the verdict says what the pipeline's
    /// owner should do after the step (search for the face again).
    /// </summary>
    public GestureVerdict Read(FaceStep step)
    {
        if (mode == TriggerMode.Classic) return GestureVerdict.None;
        bool calibrating = Trigger.IsCalibratingRange;
        // The frame's own time: the camera films on while the game is paused, and a recorded clip keeps its clock.
        var verdict = reader.Read(step, source?.FrameSeconds ?? Time.UnscaledSeconds);
        if (step.Seeded || verdict.LearnAgain) newFaces++;
        // A raise in the paused option box (recalibrating there) sets the level but moves nothing.
        if (verdict.Fired && player != null && !Time.IsPaused) player.Jump();
        if (verdict.Fired) Fired?.Invoke();
        if (calibrating && !Trigger.IsCalibratingRange) Remember();
        return verdict;
    }

    /// <summary>Learns the resting face afresh and asks for one raise to set the player's level (the option box's Recalibrate).</summary>
    public void Recalibrate()
    {
        Trigger.Restart();
        Trigger.StartRangeCalibration();
    }

    /// <summary>
    /// Sets the firing level (the sensitivity slider) and keeps it for this player; a level chosen so needs no
    /// calibrating raise any more (one asked for would hold the slider at the lowest level).
    /// </summary>
    public void SetLevel(double level)
    {
        Trigger.SetLevel(level);
        Trigger.EndRangeCalibration();
        Remember();
    }

    // The built-in demo face's level is its own, kept for the session; a replayed clip's is its recording's: the
    // player's stays as they set it.
    private void Remember()
    {
        if (replaying) return;
        if (source is { PlaysDemoFace: true })
        {
            demoLevel?.Level = Trigger.Level;
            return;
        }
        KeyValueStore.SetInt(LevelKey, (int)Math.Round(Trigger.Level * 1000));
    }

    // The classic rule rides the tracker's hand-over; the reader is the game's trigger.
    private void ReadWith(BrowTriggerSettings readSettings, double? level)
    {
        reader.Dispose();
        reader = new GestureReader(TriggerMode.Game, readSettings, level);
    }

    private void OnClassicGesture() => Fired?.Invoke();

    // The built-in face flies at the level it had earlier in the session. A recorded clip replays with the trigger as
    // it was set when it was recorded, so the same gestures fire again.
    private void OnCameraStarted()
    {
        if (source is { PlaysDemoFace: true } && demoLevel?.Level is { } level)
        {
            Trigger.SetLevel(level);
            Trigger.EndRangeCalibration();
        }
        if (source?.ReplayedClip?.Record.Trigger is not { } recorded) return;
        replaying = true;
        mode = recorded.Mode == "classic" ? TriggerMode.Classic : TriggerMode.Game;
        settings = settings with { Direction = recorded.Direction == "either-way" ? TriggerDirection.EitherWay : TriggerDirection.RaiseOnly };
        ReadWith(settings, recorded.Level);
    }
}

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
/// The game's face control. In the game's mode the face camera hands it every stepped frame, which its
/// <see cref="GestureReader"/> reads (the player's face only, the gesture read from the tracked picture, a new rest
/// for every face found); the gesture is the brows' raise by default, or the mouth opened wide for a player whose
/// brows hardly move (the settings key <see cref="GestureKey"/>); it asks for one gesture to learn the player's
/// range, keeps the firing level the player set for each gesture and turns each gesture into a jump. In the classic
/// mode it passes every set the tracker hands over to <see cref="EyeColor"/> as it stands. Sits on the camera display
/// beside the pipeline.
/// </summary>
public sealed class BrowControl : Component, IPointSetReceiver
{
    /// <summary>The settings key of the player's firing level for the brows, in thousandths.</summary>
    public const string LevelKey = "BrowLevel";

    /// <summary>The settings key of the player's firing level for the mouth, in thousandths.</summary>
    public const string MouthLevelKey = "MouthLevel";

    /// <summary>The settings key of the player's gesture: 0 the brows, 1 the mouth.</summary>
    public const string GestureKey = "Gesture";

    /// <summary>The gesture when neither the settings nor the command line chose one.</summary>
    public FaceGesture gesture = FaceGesture.Brows;

    /// <summary>How the mouth's trigger reads a face.</summary>
    public MouthTriggerSettings mouthSettings = new();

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

    /// <summary>The game's brow trigger (of the face read as the player's).</summary>
    public BrowTrigger Trigger => reader.Brows;

    /// <summary>
    /// Times the resting face was taken afresh so far (a face found, its look lost, its brows moved while it was learnt):
    /// many in a short while mean the face keeps changing.
    /// </summary>
    public int FacesLearnt => newFaces + Trigger.LearningRestarts;

    private int newFaces;

    /// <summary>The game's trigger of the gesture read.</summary>
    public IFaceTrigger Reading => reader.Trigger;

    /// <summary>The gesture read.</summary>
    public FaceGesture Gesture => reader.Gesture;

    /// <summary>The gesture the player chose; the built-in face is read by its brows, whatever the choice.</summary>
    public FaceGesture ChosenGesture => gesture;

    // The built-in face only ever raises its brows: read by the mouth it could never fly.
    private FaceGesture ToRead => source is { PlaysDemoFace: true } ? FaceGesture.Brows : gesture;

    /// <summary>Gestures fired so far, in either mode.</summary>
    public int Gestures => mode == TriggerMode.Classic ? classic?.Gestures ?? 0 : reader.Gestures;

    /// <summary>True while the resting face is being learnt (nothing can fire yet).</summary>
    public bool IsLearning => mode == TriggerMode.Classic
        ? classic is null || classic.IsCalibrating
        : Reading.Phase is BrowTriggerPhase.Settling or BrowTriggerPhase.LearningRest;

    /// <summary>True while the next gesture will set the player's level.</summary>
    public bool IsAskingForRaise => mode == TriggerMode.Game && Reading.IsCalibratingRange;

    /// <summary>True when the calibrating gesture asked for was too small to read: the start card offers the other gesture.</summary>
    public bool GestureTooSmall => mode == TriggerMode.Game && Reading.RaiseTooSmall;

    /// <summary>True from a gesture until the face is back at rest.</summary>
    public bool Triggered => mode == TriggerMode.Classic ? classic?.Triggered ?? false : Reading.Phase == BrowTriggerPhase.Latched;

    /// <summary>The latest deviations of the image-left and image-right brow from rest (the mouth's opening twice, for the mouth).</summary>
    public (float Left, float Right) Deviations => mode == TriggerMode.Classic
        ? (classic?.LeftDeviation ?? 0, classic?.RightDeviation ?? 0)
        : Gesture == FaceGesture.Mouth ? ((float)Reading.Deviation, (float)Reading.Deviation) : ((float)Trigger.Sides.Left, (float)Trigger.Sides.Right);

    /// <summary>The deviation at which a jump fires now (the calibrating gesture's least while it is asked for, the face's noise allowing).</summary>
    public float FiringLevel => mode == TriggerMode.Classic ? EyeColor.Threshold
        : (float)(Reading.IsCalibratingRange ? Math.Max(Reading.SmallestLevel, Reading.EffectiveLevel) : Reading.Level);

    /// <summary>The lowest and highest level the sensitivity can set for the gesture read.</summary>
    public (double Lowest, double Highest) LevelRange => mode == TriggerMode.Classic
        ? (settings.SmallestLevel, settings.MaxLevel) : (Reading.SmallestLevel, Reading.HighestLevel);

    /// <inheritdoc />
    protected override void Awake()
    {
        if (KeyValueStore.HasKey(GestureKey)) gesture = KeyValueStore.GetInt(GestureKey) == 1 ? FaceGesture.Mouth : FaceGesture.Brows;
        ReadWith(settings, StoredLevel(gesture), gesture);
    }

    /// <summary>
    /// Reads <paramref name="chosen"/> from now on (the option box's and the start card's choice), at the level the player
    /// set for it, or asking for its calibrating gesture; the choice is kept for this player.
    /// </summary>
    public void SetGesture(FaceGesture chosen)
    {
        gesture = chosen;
        if (!replaying) KeyValueStore.SetInt(GestureKey, chosen == FaceGesture.Mouth ? 1 : 0);
        if (ToRead == Gesture) return;
        ReadWith(settings, StoredLevel(ToRead), ToRead);
        EngineContext.Current.Log.Info($"gesture: {(ToRead == FaceGesture.Mouth ? "the mouth opened wide" : "the brows raised")} makes the jump");
    }

    private static double? StoredLevel(FaceGesture of)
    {
        string key = of == FaceGesture.Mouth ? MouthLevelKey : LevelKey;
        return KeyValueStore.HasKey(key) ? KeyValueStore.GetInt(key) / 1000.0 : null;
    }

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
        Trigger.Settings.Direction == TriggerDirection.EitherWay ? "either-way" : "raise-only", Reading.IsCalibratingRange ? null : Reading.Level)
    {
        Gesture = Gesture == FaceGesture.Mouth ? "mouth" : "brows",
    };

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
        bool calibrating = Reading.IsCalibratingRange;
        // The frame's own time: the camera films on while the game is paused, and a recorded clip keeps its clock.
        var verdict = reader.Read(step, source?.FrameSeconds ?? Time.UnscaledSeconds);
        if (step.Seeded || verdict.LearnAgain) newFaces++;
        // A raise in the paused option box (recalibrating there) sets the level but moves nothing.
        if (verdict.Fired && player != null && !Time.IsPaused) player.Jump();
        if (verdict.Fired) Fired?.Invoke();
        if (calibrating && !Reading.IsCalibratingRange) Remember();
        return verdict;
    }

    /// <summary>Tells the face camera's <paramref name="pipeline"/> which faces to follow before its first frame.</summary>
    public void Prepare(FacePipeline pipeline)
    {
        if (mode == TriggerMode.Game) reader.Prepare(pipeline);
    }

    /// <summary>Learns the resting face afresh and asks for one gesture to set the player's level (the option box's Recalibrate).</summary>
    public void Recalibrate() => reader.Recalibrate();

    /// <summary>
    /// Sets the firing level (the sensitivity slider) and keeps it for this player; a level chosen so needs no
    /// calibrating gesture any more (one asked for would hold the slider at the lowest level).
    /// </summary>
    public void SetLevel(double level)
    {
        reader.SetLevel(level);
        Remember();
    }

    /// <summary>What the player should change so that their face can be read (none in the classic mode).</summary>
    public FaceHint Hint => mode == TriggerMode.Classic ? FaceHint.None : reader.Hint;

    /// <summary>Faces read now (several while the player is being chosen).</summary>
    public int FacesRead => mode == TriggerMode.Game ? reader.FacesRead : 1;

    /// <summary>True once a face has made the raise that makes it the player's.</summary>
    public bool PlayerChosen => mode == TriggerMode.Game && reader.PlayerChosen;

    // The built-in demo face's level is its own, kept for the session; a replayed clip's is its recording's: the
    // player's stays as they set it, for each gesture.
    private void Remember()
    {
        if (replaying) return;
        if (source is { PlaysDemoFace: true })
        {
            demoLevel?.Level = Reading.Level;
            return;
        }
        KeyValueStore.SetInt(Gesture == FaceGesture.Mouth ? MouthLevelKey : LevelKey, (int)Math.Round(Reading.Level * 1000));
    }

    // The classic rule rides the tracker's hand-over; the reader is the game's trigger.
    private void ReadWith(BrowTriggerSettings readSettings, double? level, FaceGesture read)
    {
        reader.Dispose();
        reader = new GestureReader(TriggerMode.Game, readSettings, level, EngineFaceLog.Current, read, mouthSettings);
    }

    private void OnClassicGesture() => Fired?.Invoke();

    // The built-in face flies at the level it had earlier in the session. A recorded clip replays with the trigger as
    // it was set when it was recorded, so the same gestures fire again.
    private void OnCameraStarted()
    {
        if (!replaying && ToRead != Gesture) ReadWith(settings, StoredLevel(ToRead), ToRead);
        if (source is { PlaysDemoFace: true } && demoLevel?.Level is { } level)
        {
            reader.SetLevel(level);
        }
        if (source?.ReplayedClip?.Record.Trigger is not { } recorded) return;
        replaying = true;
        mode = recorded.Mode == "classic" ? TriggerMode.Classic : TriggerMode.Game;
        settings = settings with { Direction = recorded.Direction == "either-way" ? TriggerDirection.EitherWay : TriggerDirection.RaiseOnly };
        ReadWith(settings, recorded.Level, recorded.Gesture == "mouth" ? FaceGesture.Mouth : FaceGesture.Brows);
    }
}

using System.Globalization;
using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Pipeline;

namespace Quillmere.Face.Gestures;

/// <summary>
/// Reads the face pipeline's frames into gestures: the one policy the game and the tools share. The player is the face
/// that makes the first raise: until one does, every face the pipeline follows is read side by side (each with its own
/// resting look and rest), and the first whose raise fires becomes the player's for as long as it is followed, the
/// others let go; a bystander nearer the camera, or one who raises later, is not the player, nor one who raises while
/// another face is already seen raising (whose raise the trigger has not taken yet). When the player's face
/// is lost, the next raise chooses again. Each face is learnt afresh whenever the pipeline starts to follow faces, its
/// brows read from the tracked picture (<see cref="BrowShiftMeter"/>, its resting look taken while its trigger settles)
/// into its own <see cref="BrowTrigger"/>; a face that cannot be read where it is (too small, too dark, past the
/// picture's edge) holds its trigger and the reader says what would help (<see cref="Hint"/>). A fit that has lost the
/// brows asks for the faces to be searched for again, and the choice of the player asks for the other faces to be let
/// go, which the pipeline's owner does after the step (<see cref="GestureVerdict.ApplyTo"/>); a resting look no longer
/// found is learnt again. In the classic mode the first set's points go to the <see cref="ClassicBrowRule"/> as they
/// stand. With a log, the face road's events go to it: faces found and lost, the trigger's phases, the calibrated
/// level, the guards, the gestures and the hints. Not thread-safe: one caller, frames in time order.
/// </summary>
public sealed class GestureReader : IDisposable
{
    // A hint is shown once it has stood this long, and cleared once it has been gone this long.
    private const double HintShowSeconds = 0.3, HintClearSeconds = 0.6;

    // No face followed for this long: the player is told to come closer (or that the picture is too dark).
    private const double NoFaceSeconds = 1;

    // A face whose gesture reads above its level for this long while the player is being chosen has begun the start
    // card's gesture, even where the trigger does not take it (one brow read up, a face found mid-raise): it is the one
    // trying, and no other face's gesture chooses the player while it is followed.
    private const double TryingSeconds = 0.2;

    private readonly ClassicBrowRule classic = new();
    private readonly BrowTriggerSettings settings;
    private readonly MouthTriggerSettings mouthSettings;
    private readonly IFaceLog? log;
    private readonly List<FaceReading> faces = [];
    private double? level;
    private int classicGestures;
    private int gestures;
    private bool chosen;
    private double? noFaceSince;
    private FaceHint pendingHint;
    private double pendingSince;
    private int playerSet;
    private BrowTriggerPhase loggedPhase = BrowTriggerPhase.Settling;
    private (bool Blink, bool Talk, bool Hold) loggedGuards;
    private FaceReading? trying;
    private readonly Dictionary<FaceReading, double> aboveSince = [];

    /// <summary>
    /// A reader of <paramref name="mode"/>; the game's trigger reads <paramref name="gesture"/> with <paramref name="settings"/>
    /// (the brows') or <paramref name="mouthSettings"/> and fires at the player's <paramref name="level"/>, or, without one,
    /// first asks for one gesture that sets it (the start card's). The face road's events go to <paramref name="log"/>
    /// when one is given.
    /// </summary>
    public GestureReader(TriggerMode mode = TriggerMode.Game, BrowTriggerSettings? settings = null, double? level = null, IFaceLog? log = null,
        FaceGesture gesture = FaceGesture.Brows, MouthTriggerSettings? mouthSettings = null)
    {
        Mode = mode;
        Gesture = gesture;
        this.settings = settings ?? new BrowTriggerSettings();
        this.mouthSettings = mouthSettings ?? new MouthTriggerSettings();
        this.log = log;
        this.level = level;
        faces.Add(NewFace());
        // Within the gesture's bounds.
        if (level is not null) this.level = Trigger.Level;
    }

    /// <summary>The gesture the game's trigger fires on.</summary>
    public FaceGesture Gesture { get; }

    /// <summary>The trigger of the player's face for the chosen gesture (of the face followed longest while none is the player's).</summary>
    public IFaceTrigger Trigger => faces[0].Trigger;

    /// <summary>Which rule reads the face.</summary>
    public TriggerMode Mode { get; }

    /// <summary>The brow trigger of the player's face (of the face followed longest while none is the player's): its phase, level and deviations.</summary>
    public BrowTrigger Brows => faces[0].Brows;

    /// <summary>The mouth trigger of the player's face.</summary>
    public MouthTrigger Mouth => faces[0].Mouth;

    /// <summary>The classic rule's state.</summary>
    public ClassicBrowRule Classic => classic;

    /// <summary>Gestures fired so far.</summary>
    public int Gestures => Mode == TriggerMode.Classic ? classicGestures : gestures;

    /// <summary>The level the player's gesture fires at (null while the calibrating gesture is asked for and none has set one).</summary>
    public double? PlayerLevel => level;

    /// <summary>True once a face has made the raise that makes it the player's; false again when it is lost.</summary>
    public bool PlayerChosen => chosen;

    /// <summary>Faces read now: the player's alone once chosen, until then every face followed.</summary>
    public int FacesRead => faces.Count;

    /// <summary>What the player should change so that their face can be read, as the screen should show it (steady, not flickering).</summary>
    public FaceHint Hint { get; private set; }

    /// <summary>Tells <paramref name="pipeline"/> which faces to follow before its first frame (every verdict tells it again after its step).</summary>
    public void Prepare(FacePipeline pipeline) => pipeline.FollowsEveryFace = Mode == TriggerMode.Game && !chosen;

    /// <summary>Learns the faces afresh and asks for one raise to set the player's level (the option box's Recalibrate).</summary>
    public void Recalibrate()
    {
        level = null;
        trying = null;
        aboveSince.Clear();
        foreach (var face in faces)
        {
            face.Trigger.Restart();
            face.Trigger.StartRangeCalibration();
        }
        log?.Info($"trigger: recalibrating, the next {(Gesture == FaceGesture.Mouth ? "opening of the mouth" : "raise")} sets the level");
    }

    /// <summary>
    /// Sets the firing level (the sensitivity), within the settings' bounds, for every face read; a level chosen so needs
    /// no calibrating gesture any more.
    /// </summary>
    public void SetLevel(double value)
    {
        foreach (var face in faces)
        {
            face.Trigger.SetLevel(value);
            face.Trigger.EndRangeCalibration();
        }
        level = Trigger.Level;
    }

    /// <summary>One stepped frame at <paramref name="seconds"/> of the camera's clock: whether it fired, and what the pipeline should do after it.</summary>
    public GestureVerdict Read(FaceStep step, double seconds)
    {
        if (step.Lost) log?.Info("face lost: the fit is no longer on a face; searching again");
        // Faces found are new faces, or the player found again after they were lost: each is learnt afresh and the player chosen again.
        if (step.Seeded) Follow(step.Sets);
        else if (step.Added > 0 && !chosen) FollowMore(step.Sets.Skip(step.Sets.Count - step.Added).ToList());
        // Sets let go by the pipeline (no face under them) take their readings with them.
        foreach (int k in step.Dropped.OrderDescending())
        {
            if (k >= faces.Count || faces.Count == 1) continue;
            aboveSince.Remove(faces[k]);
            faces[k].Dispose();
            faces.RemoveAt(k);
        }
        if (!step.Tracked || step.Sets.Count == 0)
        {
            NoFace(step.Gray, seconds);
            return GestureVerdict.None with { FollowEveryFace = !chosen };
        }
        noFaceSince = null;
        if (Mode == TriggerMode.Classic) return ReadClassic(step.Sets[0]);
        var gray = step.Gray ?? throw new ArgumentException("a tracked step carries the grey picture it tracked", nameof(step));
        // Once the owner has let the other faces go, the player's set is the only one; until then it keeps its place.
        if (step.Sets.Count == 1) playerSet = 0;
        IReadOnlyList<Point2d[]> sets = chosen ? [step.Sets[Math.Min(playerSet, step.Sets.Count - 1)]] : step.Sets;
        // Sets that came or went without a search (auto-reset mode drops drifted ones): the faces are learnt afresh.
        if (sets.Count != faces.Count) Follow(sets, quiet: true);
        return ReadFaces(sets, gray, seconds);
    }

    /// <summary>The state of the player's trigger in a few words, for traces.</summary>
    public string Describe()
    {
        if (Gesture == FaceGesture.Mouth)
            return FormattableString.Invariant(
                $"{Mouth.Phase} mouth {Mouth.Deviation:+0.00;-0.00} level {Mouth.EffectiveLevel:F2} jaw {faces[0].Meter.JawScore:F2}{(Mouth.IsTalking ? " talk" : "")}{(Mouth.IsHolding ? " hold" : "")}{(Mouth.RaiseTooSmall ? " small" : "")}{(faces[0].Hint != FaceHint.None ? " hint " + faces[0].Hint : "")}{(faces.Count > 1 ? $" faces {faces.Count}" : "")}");
        var meter = faces[0].Meter;
        var last = faces[0].Last;
        return FormattableString.Invariant(
            $"{Brows.Phase} dev {Brows.Sides.Left:+0.00;-0.00}/{Brows.Sides.Right:+0.00;-0.00} level {Brows.EffectiveLevel:F2} match {meter.Scores.Left:F2}/{meter.Scores.Right:F2} eyes {meter.EyeScores.Left:F2}/{meter.EyeScores.Right:F2} sharp {meter.Sharpness:F2} lids {last.LeftLidShift:+0.00;-0.00}/{last.RightLidShift:+0.00;-0.00} iris {last.LeftEyeDetail:F2}/{last.RightEyeDetail:F2} open {last.LeftEyeOpening:F2}/{last.RightEyeOpening:F2} mouth {last.MouthOpening:F2} look {meter.LookScore:F2} jaw {meter.JawScore:F2}{(Brows.IsBlinking ? " blink" : "")}{(Brows.IsTalking ? " talk" : "")}{(Brows.IsHolding ? " hold" : "")}{(Brows.RaiseTooSmall ? " small" : "")}{(faces[0].Hint != FaceHint.None ? " hint " + faces[0].Hint : "")}{(faces.Count > 1 ? $" faces {faces.Count}" : "")}{Others()}");
    }

    // The other faces read while the player is chosen, briefly: which of them is close to firing.
    private string Others() => string.Concat(faces.Skip(1).Select((face, k) => FormattableString.Invariant(
        $" | {k + 2}: {face.Trigger.Phase} {face.Trigger.Deviation:+0.00;-0.00} level {face.Trigger.EffectiveLevel:F2} match {face.Meter.Scores.Left:F2}/{face.Meter.Scores.Right:F2} eyes {face.Meter.EyeScores.Left:F2}/{face.Meter.EyeScores.Right:F2} look {face.Meter.LookScore:F2}{(face.Trigger.IsHolding ? " hold" : "")}{(face == trying ? " trying" : "")}")));

    private GestureVerdict ReadClassic(Point2d[] face)
    {
        var (left, right) = GestureRatio.Of(face);
        bool fired = classic.Evaluate((float)left, (float)right);
        if (fired) classicGestures++;
        return new GestureVerdict(fired, SearchAgain: false, LearnAgain: false);
    }

    private GestureVerdict ReadFaces(IReadOnlyList<Point2d[]> sets, Mat gray, double seconds)
    {
        bool fired = false, searchAgain = false, learnAgain = false;
        int? keep = null;
        for (int k = 0; k < faces.Count; k++)
        {
            var face = faces[k];
            bool calibrating = face.Trigger.IsCalibratingRange;
            var verdict = face.Read(sets[k], gray, seconds);
            searchAgain |= verdict.FitLost;
            // The brows are no longer found in the resting look (glasses put on, a lamp switched on): learn the face again.
            if (!verdict.FitLost && face.LookLost)
            {
                face.Trigger.Restart();
                learnAgain = true;
            }
            if (calibrating && !face.Trigger.IsCalibratingRange && chosen)
            {
                level = face.Trigger.Level;
                log?.Info(string.Create(CultureInfo.InvariantCulture, $"trigger: calibrated by a {(Gesture == FaceGesture.Mouth ? "mouth opened" : "raise")} of {face.Trigger.CalibratedPeak:F2}, level {face.Trigger.Level:F2}"));
            }
            if (!chosen) WatchTrying(face, seconds);
            if (!verdict.Fired || fired) continue;
            if (!chosen && trying is { } first && first != face && faces.Contains(first))
            {
                log?.Info(FormattableString.Invariant($"gesture of face {k + 1} of {faces.Count} passed over: face {faces.IndexOf(first) + 1} began the start card's gesture first"));
                continue;
            }
            if (!chosen)
            {
                chosen = true;
                if (faces.Count > 1)
                {
                    keep = k;
                    playerSet = k;
                }
                log?.Info(FormattableString.Invariant($"player chosen: face {k + 1} of {faces.Count} raised ({LandmarkLayout.EyeDistance(sets[k]):F0} px between the eyes)"));
            }
            fired = true;
            gestures++;
            log?.Info(Gesture == FaceGesture.Mouth
                ? string.Create(CultureInfo.InvariantCulture, $"gesture: mouth {face.Mouth.Deviation:+0.00;-0.00} over level {face.Mouth.EffectiveLevel:F2}")
                : string.Create(CultureInfo.InvariantCulture,
                    $"gesture: brows {face.Brows.Deviation:+0.00;-0.00} (image left {face.Brows.Sides.Left:+0.00;-0.00}, right {face.Brows.Sides.Right:+0.00;-0.00}) over level {face.Brows.EffectiveLevel:F2}"));
        }
        if (keep is { } kept) KeepOnly(kept);
        LogTrigger();
        ShowHint(faces[0].Hint, seconds);
        if (searchAgain) log?.Info("face forgotten: the fit has lost the brows; searching again");
        return new GestureVerdict(fired, searchAgain, learnAgain) { Keep = keep, FollowEveryFace = !chosen };
    }

    // The first face seen making the start card's gesture (see TryingSeconds); a face let go no longer tries.
    private void WatchTrying(FaceReading face, double seconds)
    {
        if (trying is not null && !faces.Contains(trying)) trying = null;
        var trigger = face.Trigger;
        bool above = trigger.Deviation > trigger.EffectiveLevel && trigger.EffectiveLevel > 0 && !trigger.IsHolding;
        if (!above)
        {
            aboveSince.Remove(face);
            return;
        }
        if (!aboveSince.TryGetValue(face, out double since)) aboveSince[face] = since = seconds;
        if (trying is not null || seconds - since < TryingSeconds - 1e-9) return;
        trying = face;
        log?.Info(FormattableString.Invariant($"face {faces.IndexOf(face) + 1} of {faces.Count} began the start card's gesture: no other face chooses the player while it is followed"));
    }

    // A new reading for every face followed from now on.
    private void Follow(IReadOnlyList<Point2d[]> sets, bool quiet = false)
    {
        if (!quiet) chosen = false;
        trying = null;
        aboveSince.Clear();
        foreach (var face in faces) face.Dispose();
        faces.Clear();
        foreach (var _ in sets) faces.Add(NewFace());
        if (faces.Count == 0) faces.Add(NewFace());
        loggedPhase = BrowTriggerPhase.Settling;
        if (!quiet && log is not null)
            log.Info($"face found: {string.Join(", ", sets.Select(s => string.Create(CultureInfo.InvariantCulture, $"{LandmarkLayout.EyeDistance(s):F0} px between the eyes")))}{(sets.Count > 1 ? "; the first to raise their brows is the player" : "")}");
    }

    // Faces come into view beside those read already: they are read too, learnt afresh, without disturbing the others.
    private void FollowMore(IReadOnlyList<Point2d[]> sets)
    {
        foreach (var _ in sets) faces.Add(NewFace());
        log?.Info($"face found beside the others: {string.Join(", ", sets.Select(s => string.Create(CultureInfo.InvariantCulture, $"{LandmarkLayout.EyeDistance(s):F0} px between the eyes")))}");
    }

    private FaceReading NewFace() => new(Gesture, settings, mouthSettings, level);

    private void KeepOnly(int kept)
    {
        for (int k = faces.Count - 1; k >= 0; k--)
        {
            if (k == kept) continue;
            aboveSince.Remove(faces[k]);
            faces[k].Dispose();
            faces.RemoveAt(k);
        }
    }

    private void NoFace(Mat? gray, double seconds)
    {
        noFaceSince ??= seconds;
        var hint = gray is not null && seconds - noFaceSince >= NoFaceSeconds ? FaceLight.WithoutFace(gray) : FaceHint.None;
        ShowHint(hint, seconds);
    }

    // The raw hint of each frame shown steadily: on once it has stood a moment, off once it has been gone a moment.
    private void ShowHint(FaceHint raw, double seconds)
    {
        if (raw != pendingHint)
        {
            pendingHint = raw;
            pendingSince = seconds;
        }
        if (raw == FaceHint.None)
        {
            if (Hint == FaceHint.None || seconds - pendingSince < HintClearSeconds) return;
            Hint = FaceHint.None;
            log?.Info("hint cleared");
            return;
        }
        if (raw == Hint || seconds - pendingSince < HintShowSeconds) return;
        Hint = raw;
        log?.Info($"hint: {raw}");
    }

    private void LogTrigger()
    {
        if (log is null) return;
        if (Trigger.Phase != loggedPhase)
        {
            log.Info($"trigger: {loggedPhase} -> {Trigger.Phase}");
            loggedPhase = Trigger.Phase;
        }
        var guards = Gesture == FaceGesture.Mouth ? (false, Mouth.IsTalking, Mouth.IsHolding) : (Brows.IsBlinking, Brows.IsTalking, Brows.IsHolding);
        if (guards == loggedGuards) return;
        if (guards.Item1 != loggedGuards.Blink) log.Info($"guard {(guards.Item1 ? "on" : "off")}: eyes closing (the level raised)");
        if (guards.Item2 != loggedGuards.Talk) log.Info($"guard {(guards.Item2 ? "on" : "off")}: speech (the level raised)");
        if (guards.Item3 != loggedGuards.Hold) log.Info($"guard {(guards.Item3 ? "on" : "off")}: hold (a hand, a blur or shut eyes: nothing fires)");
        loggedGuards = guards;
    }


    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var face in faces) face.Dispose();
    }
}

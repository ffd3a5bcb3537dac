using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Pipeline;

namespace Quillmere.Face.Gestures;

/// <summary>
/// Reads the face pipeline's frames into gestures: the one policy the game and the tools share. It reads the
/// followed face only (the first tracked set, the face followed longest: a bystander's raise is not the player's),
/// learns the face afresh whenever the pipeline starts to follow one, and in the game's mode reads the brows'
/// heights from the tracked picture (<see cref="BrowShiftMeter"/>, its resting look taken while the trigger
/// settles) into a <see cref="BrowTrigger"/>. A fit that has lost the brows asks for the face to be searched for
/// again, which the pipeline's owner does after the step; a resting look no longer found is learnt again. In the
/// classic mode the followed face's points go to the <see cref="ClassicBrowRule"/> as they stand. Not thread-safe:
/// one caller, frames in time order.
/// </summary>
/// <remarks>A further gesture is read here as a mode of its own beside these two, sharing which face is read, what a new face does and the resets it asks for.</remarks>
public sealed class GestureReader : IDisposable
{
    private readonly ClassicBrowRule classic = new();
    private readonly BrowShiftMeter meter = new();
    private int classicGestures;

    /// <summary>
    /// A reader of <paramref name="mode"/>; the game's trigger reads with <paramref name="settings"/> and fires at the
    /// player's <paramref name="level"/>, or, without one, first asks for one raise that sets it (the start card's).
    /// </summary>
    public GestureReader(TriggerMode mode = TriggerMode.Game, BrowTriggerSettings? settings = null, double? level = null)
    {
        Mode = mode;
        Brows = new BrowTrigger(settings);
        if (level is { } set) Brows.SetLevel(set);
        else Brows.StartRangeCalibration();
    }

    /// <summary>Which rule reads the face.</summary>
    public TriggerMode Mode { get; }

    /// <summary>The game's trigger: its phase, level and deviations.</summary>
    public BrowTrigger Brows { get; }

    /// <summary>The classic rule's state.</summary>
    public ClassicBrowRule Classic => classic;

    /// <summary>Gestures fired so far.</summary>
    public int Gestures => Mode == TriggerMode.Classic ? classicGestures : Brows.Gestures;

    /// <summary>One stepped frame at <paramref name="seconds"/> of the camera's clock: whether it fired, and what the pipeline should do after it.</summary>
    public GestureVerdict Read(FaceStep step, double seconds)
    {
        // A face found is a new face, or the player found again after they were lost: its rest is learnt afresh.
        if (step.Seeded) Brows.Restart();
        if (!step.Tracked || step.Sets.Count == 0) return GestureVerdict.None;
        Point2d[] face = step.Sets[0];
        if (Mode == TriggerMode.Classic) return ReadClassic(face);
        return ReadBrows(face, step.Gray ?? throw new ArgumentException("a tracked step carries the grey picture it tracked", nameof(step)), seconds);
    }

    /// <summary>The game trigger's state in a few words, for traces.</summary>
    public string Describe() => FormattableString.Invariant(
        $"{Brows.Phase} dev {Brows.Sides.Left:+0.00;-0.00}/{Brows.Sides.Right:+0.00;-0.00} level {Brows.EffectiveLevel:F2} match {meter.Scores.Left:F2}/{meter.Scores.Right:F2} look {meter.LookScore:F2}{(Brows.IsBlinking ? " blink" : "")}{(Brows.IsTalking ? " talk" : "")}");

    private GestureVerdict ReadClassic(Point2d[] face)
    {
        var (left, right) = GestureRatio.Of(face);
        bool fired = classic.Evaluate((float)left, (float)right);
        if (fired) classicGestures++;
        return new GestureVerdict(fired, SearchAgain: false, LearnAgain: false);
    }

    private GestureVerdict ReadBrows(Point2d[] face, Mat gray, double seconds)
    {
        BrowVerdict verdict = Brows.Observe(meter.Read(gray, face, takeRest: Brows.Phase == BrowTriggerPhase.Settling), seconds);
        // The brows are no longer found in the resting look (glasses put on, a lamp switched on): learn the face again.
        bool learnAgain = !verdict.FitLost && meter.LookLost;
        if (learnAgain) Brows.Restart();
        return new GestureVerdict(verdict.Fired, SearchAgain: verdict.FitLost, learnAgain);
    }

    /// <inheritdoc />
    public void Dispose() => meter.Dispose();
}

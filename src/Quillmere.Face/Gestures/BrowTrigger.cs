namespace Quillmere.Face.Gestures;

/// <summary>
/// The game's eyebrow trigger: reads the player's face once per camera frame and fires once per deliberate
/// raise. It learns the brows' resting height after the fit has settled and keeps it current while the face
/// is at rest; it fires when the brows rise past a level (the player's own, once a calibrating raise has set
/// it) and re-arms only well below that level; a blink and speech (the mouth opening and closing, not held open as in
/// surprise) raise the level while they last; eyes the picture shows shut, and a sudden change of the picture around
/// an eye (a hand, a blur) that the caller says, hold it: nothing fires or is learnt until a moment after. The
/// calibrating raise is heard however small, as long as it stands clear of the face's own noise. A raise held for
/// seconds becomes the new rest. Not thread-safe: one caller, frames in time order.
/// </summary>
public sealed class BrowTrigger : IFaceTrigger
{
    private const int MinLearnFrames = 3;

    // The calibrating raise re-arms below the usual share of this share of its own peak, if that is above its level.
    private const double CalibrationEndShare = 0.8;

    private double? settleStart;
    private double settleSeconds;
    private double learnStart;
    private int learnCount;
    private double sumLeft, sumRight, sumLeftEye, sumRightEye, sumMouth;
    private readonly List<double> learnDeviations = [];
    private double restLeft, restRight, restLeftEye, restRightEye, restMouth;
    private double noiseVariance;
    private double? lastTime;
    private double blinkUntil = double.NegativeInfinity;
    private double talkUntil = double.NegativeInfinity;
    private double firedLevel;
    private double rangePeak;
    private bool inCalibratingRaise;
    private double? outOfRestSince;
    private double? lostSince;
    private double? closedSince;
    private double? shutSince;
    private double? aboveSince;
    private double? askingSince;
    private double holdUntil = double.NegativeInfinity;
    private double lastOpening = double.NegativeInfinity;
    private bool mouthOpen;
    private bool heldTooSmall;

    /// <summary>A trigger with <paramref name="settings"/> that starts by settling on a new face.</summary>
    public BrowTrigger(BrowTriggerSettings? settings = null)
    {
        Settings = settings ?? new BrowTriggerSettings();
        settleSeconds = Settings.SettleSeconds;
        Level = Settings.Level;
    }

    /// <summary>How the trigger reads a face.</summary>
    public BrowTriggerSettings Settings { get; }

    /// <summary>Where the trigger stands.</summary>
    public BrowTriggerPhase Phase { get; private set; } = BrowTriggerPhase.Settling;

    /// <inheritdoc />
    public double SmallestLevel => Settings.SmallestLevel;

    /// <inheritdoc />
    public double HighestLevel => Settings.MaxLevel;

    /// <summary>The firing level: the settings' until a calibrating raise or the player sets one.</summary>
    public double Level { get; private set; }

    /// <summary>The level the latest frame was tested against: never below the face's noise, and raised while blinking or speaking.</summary>
    public double EffectiveLevel { get; private set; }

    /// <summary>The latest frame's deviation of the brows' height from rest (mean of both sides; 0 before the rest is known).</summary>
    public double Deviation { get; private set; }

    /// <summary>The image-left and image-right deviations of the latest frame.</summary>
    public (double Left, double Right) Sides { get; private set; }

    /// <summary>True while the next raise will set the player's level (the start card's "raise your eyebrows once").</summary>
    public bool IsCalibratingRange { get; private set; }

    /// <summary>The peak of the latest calibrating raise, or null before one.</summary>
    public double? CalibratedPeak { get; private set; }

    /// <summary>True while the eyes blink (and shortly after).</summary>
    public bool IsBlinking { get; private set; }

    /// <summary>True while the mouth moves in speech (and shortly after).</summary>
    public bool IsTalking { get; private set; }

    /// <summary>True while nothing can fire: eyes the picture shows shut, or the picture changed suddenly (and a moment after).</summary>
    public bool IsHolding { get; private set; }

    /// <summary>
    /// True when the calibrating raise asked for was too small to be told from the face's own movements, or has not come
    /// for a while: the player may be better served by another gesture. Still asking.
    /// </summary>
    public bool RaiseTooSmall { get; private set; }

    /// <summary>Gestures fired since the trigger was made.</summary>
    public int Gestures { get; private set; }

    /// <summary>
    /// Forgets the rest (a new face, a face found again, a recalibration): settles (unless <paramref name="settle"/> is
    /// false: the fit has settled on the face already), then learns it afresh.
    /// </summary>
    public void Restart(bool settle = true)
    {
        Phase = BrowTriggerPhase.Settling;
        settleStart = null;
        settleSeconds = settle ? Settings.SettleSeconds : 0;
        ClearLearnt();
        noiseVariance = 0;
        lastTime = null;
        blinkUntil = talkUntil = holdUntil = lastOpening = double.NegativeInfinity;
        inCalibratingRaise = false;
        outOfRestSince = lostSince = closedSince = shutSince = aboveSince = askingSince = null;
        mouthOpen = heldTooSmall = false;
        Deviation = 0;
        Sides = (0, 0);
    }

    /// <summary>The next raise measures the player's own range and sets the level from it.</summary>
    public void StartRangeCalibration()
    {
        IsCalibratingRange = true;
        inCalibratingRaise = false;
        RaiseTooSmall = false;
        askingSince = aboveSince = null;
    }

    /// <summary>Sets the firing level (the sensitivity), within the settings' bounds.</summary>
    public void SetLevel(double level) => Level = Math.Clamp(level, Settings.SmallestLevel, Settings.MaxLevel);

    /// <summary>Times the rest's learning began again because the brows moved (a face that keeps changing does so on every frame).</summary>
    public int LearningRestarts { get; private set; }

    /// <summary>Stops asking for the calibrating raise: the level stands as set (a player who chose it themselves).</summary>
    public void EndRangeCalibration()
    {
        IsCalibratingRange = false;
        inCalibratingRaise = false;
        RaiseTooSmall = false;
    }

    /// <summary>
    /// The player's face in one camera frame at <paramref name="time"/> seconds; says whether it fired. With
    /// <paramref name="pictureChanged"/> the caller says the picture around an eye changed suddenly (a hand, a blur): the
    /// trigger holds.
    /// </summary>
    public BrowVerdict Observe(FaceMeasures face, double time, bool pictureChanged = false)
    {
        if (pictureChanged) holdUntil = Math.Max(holdUntil, time + Settings.HoldSeconds);
        switch (Phase)
        {
            case BrowTriggerPhase.Settling:
                settleStart ??= time;
                if (time - settleStart < settleSeconds) return BrowVerdict.None;
                Phase = BrowTriggerPhase.LearningRest;
                learnStart = time;
                Learn(face);
                return BrowVerdict.None;
            case BrowTriggerPhase.LearningRest:
                Learn(face);
                if (!HeldStill() || time <= holdUntil)
                {
                    // Brows that moved while the rest was being learnt: start the learning again from here.
                    LearningRestarts++;
                    ClearLearnt();
                    learnStart = time;
                    Learn(face);
                    return BrowVerdict.None;
                }
                if (time - learnStart < Settings.LearnSeconds || learnCount < MinLearnFrames) return BrowVerdict.None;
                ArmFromLearnt();
                lastTime = time;
                return BrowVerdict.None;
        }

        double dt = Math.Clamp(time - (lastTime ?? time), 0, 0.25);
        lastTime = time;
        var (left, right) = (Change(face.LeftLift, restLeft), Change(face.RightLift, restRight));
        Sides = (left, right);
        Deviation = (left + right) / 2;
        double signal = Settings.Direction == TriggerDirection.RaiseOnly ? Deviation : Math.Abs(Deviation);

        // Either eye: a wink or sleepy lids close them unevenly. Over closing lids the brows read oddly, so only a big
        // raise counts: the level is raised while they close and for a moment after (longer after lids closed for longer
        // than a blink). A fit may narrow the eyes as the brows rise, or take eyes opened wide for closing ones: lids the fit
        // shows closing do not close where the picture shows the upper lid raised.
        bool closed = Closing(face.LeftEyeOpening, restLeftEye, face.LeftLidShift) || Closing(face.RightEyeOpening, restRightEye, face.RightLidShift);
        // Lids the picture shows shut hold the trigger while they stay shut and a moment after (longer after lids shut longer
        // than a blink): over shut lids the band across the eye slides and the brows can read up by as much as a raise.
        bool shut = face.LeftEyeDetail < Settings.ShutEyeDetail || face.RightEyeDetail < Settings.ShutEyeDetail;
        if (shut)
        {
            shutSince ??= time;
            holdUntil = Math.Max(holdUntil, time + (time - shutSince > Settings.BlinkSeconds ? Settings.ClosureHoldSeconds : Settings.BlinkHoldSeconds));
        }
        else
        {
            shutSince = null;
        }
        closed |= shut;
        if (closed)
        {
            closedSince ??= time;
            blinkUntil = Math.Max(blinkUntil, time + (time - closedSince > Settings.BlinkSeconds ? Settings.ClosureHoldSeconds : Settings.BlinkHoldSeconds));
        }
        else
        {
            closedSince = null;
        }
        // Speech opens and closes the mouth in a rhythm; a mouth opened once and held (a surprised face) is no speech.
        bool open = face.MouthOpening > restMouth + Settings.TalkOpening;
        if (open && !mouthOpen)
        {
            if (time - lastOpening <= Settings.TalkRhythmSeconds) talkUntil = time + Settings.TalkHoldSeconds;
            lastOpening = time;
        }
        if (open && time <= talkUntil) talkUntil = time + Settings.TalkHoldSeconds;
        mouthOpen = open;
        IsBlinking = time <= blinkUntil;
        IsTalking = time <= talkUntil;
        IsHolding = time <= holdUntil;
        double level = BaseLevel;
        // The larger boost, not both: a surprised face opens its mouth and its eyes read oddly as the brows rise.
        level = Math.Max(level * Math.Max(IsBlinking ? Settings.BlinkBoost : 1, IsTalking ? Settings.TalkBoost : 1), IsBlinking ? Settings.ClosedLevel : 0);
        EffectiveLevel = level;

        bool fired = false;
        if (Phase == BrowTriggerPhase.Armed)
        {
            double way = Settings.Direction == TriggerDirection.RaiseOnly || Deviation >= 0 ? 1 : -1;
            double weaker = Math.Min(way * left, way * right), stronger = Math.Max(way * left, way * right);
            bool above = signal > level && weaker > Math.Max(Settings.BothBrowsShare * level, Settings.WeakerBrowShare * stronger) && !IsHolding;
            if (above) aboveSince ??= time;
            else aboveSince = null;
            if (above) rangePeak = aboveSince == time ? signal : Math.Max(rangePeak, signal);
            // The calibrating raise is held a moment above its level, which can be low, and fires once it stands clear of
            // the face's noise: a twitch, or the noise of a face kept waiting at the card, is no answer, and nothing fires
            // that would set no level. One held that comes down before it stands clear was too small to read.
            bool held = above && time - aboveSince >= Settings.CalibrationHoldSeconds - 1e-9;
            if (above && (!IsCalibratingRange || (held && rangePeak >= SafeCalibrationPeak)))
            {
                fired = true;
                Gestures++;
                Phase = BrowTriggerPhase.Latched;
                firedLevel = level;
                aboveSince = null;
                inCalibratingRaise = IsCalibratingRange;
            }
            if (IsCalibratingRange && !fired)
            {
                if (held) heldTooSmall = true;
                else if (!above && heldTooSmall && signal < Settings.RearmShare * level)
                {
                    heldTooSmall = false;
                    RaiseTooSmall = true;
                }
                askingSince ??= time;
                if (time - askingSince >= Settings.CalibrationWaitSeconds) RaiseTooSmall = true;
            }
        }
        else
        {
            if (inCalibratingRaise) rangePeak = Math.Max(rangePeak, signal);
            // The calibrating raise fired at a level that can be low: it has ended once it came most of the way down.
            if (signal < Settings.RearmShare * (inCalibratingRaise ? Math.Max(firedLevel, CalibrationEndShare * rangePeak) : firedLevel))
            {
                Phase = BrowTriggerPhase.Armed;
                if (inCalibratingRaise) FinishRangeCalibration();
            }
        }

        bool lost = WatchForLostBrows(time);
        KeepRest(face, time, dt);
        return new BrowVerdict(fired, lost);
    }

    private void ClearLearnt()
    {
        learnCount = 0;
        sumLeft = sumRight = sumLeftEye = sumRightEye = sumMouth = 0;
        learnDeviations.Clear();
    }

    // The learning frames' brow heights all lie within the quiet band of the lowest level around their mean.
    private bool HeldStill()
    {
        double mean = learnDeviations.Average();
        double band = Settings.QuietShare * Settings.MinLevel * mean;
        return learnDeviations.All(v => Math.Abs(v - mean) <= band);
    }

    private void Learn(FaceMeasures face)
    {
        learnCount++;
        sumLeft += face.LeftLift;
        sumRight += face.RightLift;
        sumLeftEye += face.LeftEyeOpening;
        sumRightEye += face.RightEyeOpening;
        sumMouth += face.MouthOpening;
        learnDeviations.Add(face.LeftLift + face.RightLift);
    }

    private void ArmFromLearnt()
    {
        restLeft = sumLeft / learnCount;
        restRight = sumRight / learnCount;
        restLeftEye = sumLeftEye / learnCount;
        restRightEye = sumRightEye / learnCount;
        restMouth = sumMouth / learnCount;
        // The noise at rest from the learning frames themselves, so the first level is already above it.
        double mean = learnDeviations.Average();
        double scale = restLeft + restRight;
        noiseVariance = learnDeviations.Average(v => Math.Pow((v - mean) / scale, 2));
        Phase = BrowTriggerPhase.Armed;
    }

    private bool Closing(double opening, double rest, double? lidShift) =>
        opening < Settings.BlinkOpening * rest && !(lidShift >= Settings.LidUpShift);

    // The level before a blink's or speech's boost: the player's (the calibrating raise's least while it is asked for), never below the face's noise.
    private double BaseLevel => Math.Max(IsCalibratingRange ? Settings.SmallestLevel : Level, Settings.NoiseFactor * Noise);

    private double Noise => Math.Sqrt(noiseVariance);

    // The least peak a calibrating raise must reach to be told from the face's other movements.
    private double SafeCalibrationPeak => Math.Max(1.5 * Settings.SmallestLevel, Settings.SafePeakNoise * Noise);

    // A raise of 30 % or more sets the level a raise of 60 % sets (a quarter of the peak, at least the usual least);
    // a smaller one half of its peak, so that a player whose brows barely move can still play. A raise that does not
    // stand clear of the face's own noise sets nothing: the card says so and asks again.
    private void FinishRangeCalibration()
    {
        CalibratedPeak = rangePeak;
        inCalibratingRaise = false;
        askingSince = null;
        if (rangePeak < SafeCalibrationPeak)
        {
            RaiseTooSmall = true;
            return;
        }
        SetLevel(Math.Max(Settings.CalibrationShare * rangePeak, Math.Min(Settings.MinLevel, 0.5 * rangePeak)));
        IsCalibratingRange = false;
        RaiseTooSmall = false;
    }

    // Brows read at half their height are a fit that slid onto the eyes: the caller should find the face again.
    private bool WatchForLostBrows(double time)
    {
        if (Deviation >= Settings.LostDeviation)
        {
            lostSince = null;
            return false;
        }
        lostSince ??= time;
        if (time - lostSince < Settings.LostSeconds) return false;
        Restart();
        return true;
    }

    private void KeepRest(FaceMeasures face, double time, double dt)
    {
        if (Phase == BrowTriggerPhase.Settling) return;
        // While held, what the brows read is not the face at rest, nor a new look of it.
        if (IsHolding)
        {
            outOfRestSince = null;
            return;
        }
        // Brows near their rest are at rest, whatever the lids and lips do: a blink or speech is no new look of the face.
        // Read below rest they are nearer than a gesture's level may be (the calibrating raise's least is far below what a
        // swaying head moves them by): a head leaning in and out reads the brows down as much as up, and only its
        // downward half can be learnt as noise without learning a faint raise as noise too.
        double quietAbove = Settings.QuietShare * BaseLevel;
        double quietBelow = Settings.Direction == TriggerDirection.RaiseOnly ? Settings.QuietShare * Math.Max(Level, BaseLevel) : quietAbove;
        if (Deviation < quietAbove && Deviation > -quietBelow && Phase == BrowTriggerPhase.Armed)
        {
            outOfRestSince = null;
            double a = dt / Settings.RestTimeConstantSeconds;
            // Lids follow, so eyes that stay narrower (a tired player) stop reading as a blink, but hardly while closed:
            // eyes closed for a second or two are not a new rest. Lips follow always.
            double lids = closedSince is null ? a : dt / Settings.ClosedLidsTimeConstantSeconds;
            restLeftEye += lids * (face.LeftEyeOpening - restLeftEye);
            restRightEye += lids * (face.RightEyeOpening - restRightEye);
            restMouth += a * (face.MouthOpening - restMouth);
            if (IsBlinking || IsTalking) return;
            restLeft += a * (face.LeftLift - restLeft);
            restRight += a * (face.RightLift - restRight);
            double n = dt / Settings.NoiseTimeConstantSeconds;
            noiseVariance += n * (Deviation * Deviation - noiseVariance);
            return;
        }
        if (IsBlinking || IsTalking)
        {
            outOfRestSince = null;
            return;
        }
        outOfRestSince ??= time;
        if (time - outOfRestSince <= Settings.StaleSeconds) return;
        // Held for seconds: not a gesture but a new look of the face at rest.
        restLeft = face.LeftLift;
        restRight = face.RightLift;
        restLeftEye = face.LeftEyeOpening;
        restRightEye = face.RightEyeOpening;
        restMouth = face.MouthOpening;
        Phase = BrowTriggerPhase.Armed;
        inCalibratingRaise = false;
        outOfRestSince = null;
    }

    private static double Change(double now, double rest) => rest > 1e-6 ? (now - rest) / rest : 0;
}

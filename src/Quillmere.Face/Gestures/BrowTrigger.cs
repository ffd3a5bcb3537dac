namespace Quillmere.Face.Gestures;

/// <summary>
/// The game's eyebrow trigger: reads the player's face once per camera frame and fires once per deliberate
/// raise. It learns the brows' resting height after the fit has settled and keeps it current while the face
/// is at rest; it fires when the brows rise past a level (the player's own, once a calibrating raise has set
/// it) and re-arms only well below that level; blinks and speech raise the level while they last; a raise
/// held for seconds becomes the new rest. Not thread-safe: one caller, frames in time order.
/// </summary>
public sealed class BrowTrigger
{
    private const int MinLearnFrames = 3;

    private double? settleStart;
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

    /// <summary>A trigger with <paramref name="settings"/> that starts by settling on a new face.</summary>
    public BrowTrigger(BrowTriggerSettings? settings = null)
    {
        Settings = settings ?? new BrowTriggerSettings();
        Level = Settings.Level;
    }

    /// <summary>How the trigger reads a face.</summary>
    public BrowTriggerSettings Settings { get; }

    /// <summary>Where the trigger stands.</summary>
    public BrowTriggerPhase Phase { get; private set; } = BrowTriggerPhase.Settling;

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

    /// <summary>Gestures fired since the trigger was made.</summary>
    public int Gestures { get; private set; }

    /// <summary>Forgets the rest (a new face, a face found again, a recalibration): settles, then learns it afresh.</summary>
    public void Restart()
    {
        Phase = BrowTriggerPhase.Settling;
        settleStart = null;
        ClearLearnt();
        noiseVariance = 0;
        lastTime = null;
        blinkUntil = talkUntil = double.NegativeInfinity;
        inCalibratingRaise = false;
        outOfRestSince = null;
        lostSince = null;
        Deviation = 0;
        Sides = (0, 0);
    }

    /// <summary>The next raise measures the player's own range and sets the level from it.</summary>
    public void StartRangeCalibration()
    {
        IsCalibratingRange = true;
        inCalibratingRaise = false;
    }

    /// <summary>Sets the firing level (the sensitivity), within the settings' bounds.</summary>
    public void SetLevel(double level) => Level = Math.Clamp(level, Settings.MinLevel, Settings.MaxLevel);

    /// <summary>Times the rest's learning began again because the brows moved (a face that keeps changing does so on every frame).</summary>
    public int LearningRestarts { get; private set; }

    /// <summary>Stops asking for the calibrating raise: the level stands as set (a player who chose it themselves).</summary>
    public void EndRangeCalibration()
    {
        IsCalibratingRange = false;
        inCalibratingRaise = false;
    }

    /// <summary>The player's face in one camera frame at <paramref name="time"/> seconds; says whether it fired.</summary>
    public BrowVerdict Observe(FaceMeasures face, double time)
    {
        switch (Phase)
        {
            case BrowTriggerPhase.Settling:
                settleStart ??= time;
                if (time - settleStart < Settings.SettleSeconds) return BrowVerdict.None;
                Phase = BrowTriggerPhase.LearningRest;
                learnStart = time;
                Learn(face);
                return BrowVerdict.None;
            case BrowTriggerPhase.LearningRest:
                Learn(face);
                if (!HeldStill())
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

        // Either eye: a wink or sleepy lids close them unevenly.
        if (face.LeftEyeOpening < Settings.BlinkOpening * restLeftEye || face.RightEyeOpening < Settings.BlinkOpening * restRightEye)
            blinkUntil = time + Settings.BlinkHoldSeconds;
        if (face.MouthOpening > restMouth + Settings.TalkOpening) talkUntil = time + Settings.TalkHoldSeconds;
        IsBlinking = time <= blinkUntil;
        IsTalking = time <= talkUntil;
        double level = Math.Max(IsCalibratingRange ? Settings.MinLevel : Level, Settings.NoiseFactor * Math.Sqrt(noiseVariance));
        // The larger boost, not both: a surprised face opens its mouth and its eyes read oddly as the brows rise.
        level *= Math.Max(IsBlinking ? Settings.BlinkBoost : 1, IsTalking ? Settings.TalkBoost : 1);
        EffectiveLevel = level;

        bool fired = false;
        if (Phase == BrowTriggerPhase.Armed)
        {
            double way = Settings.Direction == TriggerDirection.RaiseOnly || Deviation >= 0 ? 1 : -1;
            double weaker = Math.Min(way * left, way * right), stronger = Math.Max(way * left, way * right);
            if (signal > level && weaker > Math.Max(Settings.BothBrowsShare * level, Settings.WeakerBrowShare * stronger))
            {
                fired = true;
                Gestures++;
                Phase = BrowTriggerPhase.Latched;
                firedLevel = level;
                if (IsCalibratingRange)
                {
                    inCalibratingRaise = true;
                    rangePeak = signal;
                }
            }
        }
        else
        {
            if (inCalibratingRaise) rangePeak = Math.Max(rangePeak, signal);
            if (signal < Settings.RearmShare * firedLevel)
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

    private void FinishRangeCalibration()
    {
        CalibratedPeak = rangePeak;
        SetLevel(Settings.CalibrationShare * rangePeak);
        IsCalibratingRange = false;
        inCalibratingRaise = false;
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
        // Brows near their rest are at rest, whatever the lids and lips do: a blink or speech is no new look of the face.
        if (Math.Abs(Deviation) < Settings.QuietShare * Level && Phase == BrowTriggerPhase.Armed)
        {
            outOfRestSince = null;
            double a = dt / Settings.RestTimeConstantSeconds;
            // Lids and lips follow always, so eyes that stay narrower (a tired player) stop reading as a blink.
            restLeftEye += a * (face.LeftEyeOpening - restLeftEye);
            restRightEye += a * (face.RightEyeOpening - restRightEye);
            restMouth += a * (face.MouthOpening - restMouth);
            if (IsBlinking || IsTalking) return;
            restLeft += a * (face.LeftLift - restLeft);
            restRight += a * (face.RightLift - restRight);
            double n = dt / Settings.NoiseTimeConstantSeconds;
            noiseVariance += n * (Deviation * Deviation - noiseVariance);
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

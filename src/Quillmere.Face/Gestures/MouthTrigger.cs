namespace Quillmere.Face.Gestures;

/// <summary>
/// The other gesture: the mouth opened wide and held a moment. It reads how far the chin has dropped from its rest (from
/// the picture, <see cref="FaceMeasures.JawDrop"/>), learns the rest after the fit has settled, and fires once the drop
/// has stayed past the level for a moment; speech opens the mouth in short strokes that do not stay, and while the
/// mouth keeps opening and closing the level is raised too. The start card's opening sets the player's level from its
/// own peak, unless it is too small to be told from speech. A sudden change of the picture around the mouth (a hand)
/// that the caller says holds it. Not thread-safe: one caller, frames in time order.
/// </summary>
public sealed class MouthTrigger : IFaceTrigger
{
    private const int MinLearnFrames = 3;

    private double? settleStart;
    private double settleSeconds;
    private double learnStart;
    private readonly List<double> learnt = [];
    private double rest;
    private double noiseVariance;
    private double? lastTime;
    private double? aboveSince;
    private double? askingSince;
    private double? outOfRestSince;
    private double firedLevel;
    private double rangePeak;
    private bool inCalibratingOpening;
    private double holdUntil = double.NegativeInfinity;
    private double talkUntil = double.NegativeInfinity;
    private double lastOpening = double.NegativeInfinity;
    private bool open;

    /// <summary>A trigger with <paramref name="settings"/> that starts by settling on a new face.</summary>
    public MouthTrigger(MouthTriggerSettings? settings = null)
    {
        Settings = settings ?? new MouthTriggerSettings();
        settleSeconds = Settings.SettleSeconds;
        Level = Settings.Level;
    }

    /// <summary>How the trigger reads a face.</summary>
    public MouthTriggerSettings Settings { get; }

    /// <inheritdoc />
    public BrowTriggerPhase Phase { get; private set; } = BrowTriggerPhase.Settling;

    /// <inheritdoc />
    public double Level { get; private set; }

    /// <inheritdoc />
    public double EffectiveLevel { get; private set; }

    /// <inheritdoc />
    public double Deviation { get; private set; }

    /// <inheritdoc />
    public double SmallestLevel => Settings.SmallestLevel;

    /// <inheritdoc />
    public double HighestLevel => Settings.MaxLevel;

    /// <inheritdoc />
    public bool IsCalibratingRange { get; private set; }

    /// <inheritdoc />
    public double? CalibratedPeak { get; private set; }

    /// <inheritdoc />
    public bool RaiseTooSmall { get; private set; }

    /// <inheritdoc />
    public bool IsHolding { get; private set; }

    /// <summary>True while the mouth moves in speech (and shortly after).</summary>
    public bool IsTalking { get; private set; }

    /// <inheritdoc />
    public int Gestures { get; private set; }

    /// <inheritdoc />
    public void Restart(bool settle = true)
    {
        Phase = BrowTriggerPhase.Settling;
        settleStart = lastTime = aboveSince = askingSince = outOfRestSince = null;
        settleSeconds = settle ? Settings.SettleSeconds : 0;
        learnt.Clear();
        noiseVariance = 0;
        inCalibratingOpening = false;
        holdUntil = talkUntil = lastOpening = double.NegativeInfinity;
        open = false;
        Deviation = 0;
    }

    /// <inheritdoc />
    public void StartRangeCalibration()
    {
        IsCalibratingRange = true;
        inCalibratingOpening = false;
        RaiseTooSmall = false;
        askingSince = aboveSince = null;
    }

    /// <inheritdoc />
    public void SetLevel(double level) => Level = Math.Clamp(level, Settings.SmallestLevel, Settings.MaxLevel);

    /// <inheritdoc />
    public void EndRangeCalibration()
    {
        IsCalibratingRange = false;
        inCalibratingOpening = false;
        RaiseTooSmall = false;
    }

    /// <summary>
    /// The player's face in one camera frame at <paramref name="time"/> seconds; says whether it fired. With
    /// <paramref name="pictureChanged"/> the caller says the picture around the mouth changed suddenly (a hand): the trigger holds.
    /// </summary>
    public bool Observe(FaceMeasures face, double time, bool pictureChanged = false)
    {
        if (pictureChanged) holdUntil = Math.Max(holdUntil, time + Settings.HoldAfterChangeSeconds);
        switch (Phase)
        {
            case BrowTriggerPhase.Settling:
                settleStart ??= time;
                if (time - settleStart < settleSeconds) return false;
                Phase = BrowTriggerPhase.LearningRest;
                learnStart = time;
                learnt.Add(face.JawDrop);
                return false;
            case BrowTriggerPhase.LearningRest:
                learnt.Add(face.JawDrop);
                double mean = learnt.Average();
                if (time <= holdUntil || learnt.Any(v => Math.Abs(v - mean) > Settings.QuietBand))
                {
                    // The mouth moved while its rest was being learnt: start again from here.
                    learnt.Clear();
                    learnt.Add(face.JawDrop);
                    learnStart = time;
                    return false;
                }
                if (time - learnStart < Settings.LearnSeconds || learnt.Count < MinLearnFrames) return false;
                rest = mean;
                noiseVariance = learnt.Average(v => (v - mean) * (v - mean));
                Phase = BrowTriggerPhase.Armed;
                lastTime = time;
                return false;
        }

        double dt = Math.Clamp(time - (lastTime ?? time), 0, 0.25);
        lastTime = time;
        Deviation = face.JawDrop - rest;
        IsHolding = time <= holdUntil;
        double baseLevel = Math.Max(IsCalibratingRange ? Settings.SmallestLevel : Level, Settings.NoiseFactor * Math.Sqrt(noiseVariance));
        // Speech: the mouth opening again soon after it last opened.
        bool nowOpen = Deviation > 0.5 * baseLevel;
        if (nowOpen && !open)
        {
            if (time - lastOpening <= Settings.TalkRhythmSeconds) talkUntil = time + Settings.TalkRhythmSeconds;
            lastOpening = time;
        }
        open = nowOpen;
        IsTalking = time <= talkUntil;
        double level = baseLevel * (IsTalking ? Settings.TalkBoost : 1);
        EffectiveLevel = level;

        bool fired = false;
        if (Phase == BrowTriggerPhase.Armed)
        {
            bool above = Deviation > level && !IsHolding;
            if (above && aboveSince is null) rangePeak = Deviation;
            aboveSince = above ? aboveSince ?? time : null;
            if (above) rangePeak = Math.Max(rangePeak, Deviation);
            if (above && time - aboveSince >= Settings.HoldSeconds - 1e-9)
            {
                fired = true;
                Gestures++;
                Phase = BrowTriggerPhase.Latched;
                firedLevel = level;
                aboveSince = null;
                inCalibratingOpening = IsCalibratingRange;
            }
            else if (IsCalibratingRange)
            {
                askingSince ??= time;
                if (time - askingSince >= Settings.CalibrationWaitSeconds) RaiseTooSmall = true;
            }
        }
        else
        {
            if (inCalibratingOpening) rangePeak = Math.Max(rangePeak, Deviation);
            // The calibrating opening fired at a level that can be low: it has ended once it closed most of the way.
            if (Deviation < Settings.RearmShare * (inCalibratingOpening ? Math.Max(firedLevel, 0.8 * rangePeak) : firedLevel))
            {
                Phase = BrowTriggerPhase.Armed;
                if (inCalibratingOpening) FinishCalibration();
            }
        }
        KeepRest(face, time, dt, baseLevel);
        return fired;
    }

    private void FinishCalibration()
    {
        CalibratedPeak = rangePeak;
        inCalibratingOpening = false;
        askingSince = null;
        if (rangePeak < Math.Max(Settings.SafePeak, 2 * Settings.NoiseFactor * Math.Sqrt(noiseVariance)))
        {
            RaiseTooSmall = true;
            return;
        }
        SetLevel(Settings.CalibrationShare * rangePeak);
        IsCalibratingRange = false;
        RaiseTooSmall = false;
    }

    private void KeepRest(FaceMeasures face, double time, double dt, double baseLevel)
    {
        if (IsHolding)
        {
            outOfRestSince = null;
            return;
        }
        if (Math.Abs(Deviation) < 0.5 * baseLevel && Phase == BrowTriggerPhase.Armed)
        {
            outOfRestSince = null;
            if (IsTalking) return;
            rest += dt / Settings.RestTimeConstantSeconds * (face.JawDrop - rest);
            noiseVariance += dt / Settings.RestTimeConstantSeconds * (Deviation * Deviation - noiseVariance);
            return;
        }
        outOfRestSince ??= time;
        if (time - outOfRestSince <= Settings.StaleSeconds) return;
        // Held for seconds: not a gesture but a new rest.
        rest = face.JawDrop;
        Phase = BrowTriggerPhase.Armed;
        inCalibratingOpening = false;
        outOfRestSince = null;
    }
}

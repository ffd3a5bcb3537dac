namespace Quillmere.Face.Gestures;

/// <summary>
/// How the game's eyebrow trigger reads a face. Deviations are changes of the brows' height over the eyes,
/// relative to their height at rest: a raise of the brows by 60 % of their distance from the eyes reads
/// about 0.6 with perfect points (the classic ratio reads about 0.26 for it, so 0.30 here asks about what
/// its 12 % asks). Times are in seconds of the camera's clock.
/// </summary>
public sealed record BrowTriggerSettings
{
    /// <summary>Which way the brows must move to fire.</summary>
    public TriggerDirection Direction { get; init; } = TriggerDirection.RaiseOnly;

    /// <summary>The firing level before the player's own raise has set one.</summary>
    public double Level { get; init; } = 0.30;

    /// <summary>
    /// The level a calibrating raise sets at least when it reaches twice this (a player who raises by 30 % or more
    /// gets the level a raise of 60 % gets); below that, half of the raise's peak.
    /// </summary>
    public double MinLevel { get; init; } = 0.15;

    /// <summary>
    /// The lowest firing level a calibration or the sensitivity can set, and the least a calibrating raise must pass
    /// (besides the face's noise): some people's brows rise by a tenth of their height and no more.
    /// </summary>
    public double SmallestLevel { get; init; } = 0.04;

    /// <summary>
    /// A calibrating raise stays above its level this long before it fires (seven frames of a camera at 30 frames a
    /// second), longer than a blink lasts: a twitch, or the brows a blink drags along where the fit does not see the lids
    /// close (narrow, wrinkled eyes), is no answer to the start card; a deliberate raise is held longer.
    /// </summary>
    public double CalibrationHoldSeconds { get; init; } = 0.2;

    /// <summary>
    /// A calibrating raise sets a level only when its peak is this many times the face's noise at rest (and half as much
    /// again as the smallest level); a smaller one cannot be told from the face's other movements.
    /// </summary>
    public double SafePeakNoise { get; init; } = 8;

    /// <summary>Asked this long for the calibrating raise without one, the raise counts as too small to read.</summary>
    public double CalibrationWaitSeconds { get; init; } = 8;

    /// <summary>The highest firing level.</summary>
    public double MaxLevel { get; init; } = 0.50;

    /// <summary>The share of the player's calibrating raise that becomes the firing level.</summary>
    public double CalibrationShare { get; init; } = 0.25;

    /// <summary>
    /// Each brow on its own must move this share of the level the way the pair moves: a raise lifts both, while a
    /// shadow or a wink misleads the reading of one brow only.
    /// </summary>
    public double BothBrowsShare { get; init; } = 0.3;

    /// <summary>And the brow that moves less must move at least this share of the other: one strip that hops to another edge is no raise.</summary>
    public double WeakerBrowShare { get; init; } = 0.25;

    /// <summary>The trigger re-arms once the deviation is back below this share of the level that fired.</summary>
    public double RearmShare { get; init; } = 0.5;

    /// <summary>After a face is found the fit settles this long before the rest is learnt.</summary>
    public double SettleSeconds { get; init; } = 0.33;

    /// <summary>How long the resting brows are watched before the trigger arms.</summary>
    public double LearnSeconds { get; init; } = 0.5;

    /// <summary>Time constant of the rest's slow update while the face is at rest.</summary>
    public double RestTimeConstantSeconds { get; init; } = 3;

    /// <summary>The rest follows only deviations below this share of the level, so a raise cannot drag it along.</summary>
    public double QuietShare { get; init; } = 0.5;

    /// <summary>A deviation held longer than this is the new rest (a change of light, glasses, a new head tilt).</summary>
    public double StaleSeconds { get; init; } = 2;

    /// <summary>The level is never below this many times the face's own noise at rest.</summary>
    public double NoiseFactor { get; init; } = 5;

    /// <summary>Time constant over which the noise at rest is measured.</summary>
    public double NoiseTimeConstantSeconds { get; init; } = 2;

    /// <summary>Eyes open less than this share of their rest count as blinking.</summary>
    public double BlinkOpening { get; init; } = 0.65;

    /// <summary>The level is multiplied by this while the eyes blink and shortly after.</summary>
    public double BlinkBoost { get; init; } = 2.5;

    /// <summary>How long after closing eyes the blink boost lasts.</summary>
    public double BlinkHoldSeconds { get; init; } = 0.07;

    /// <summary>
    /// An upper lid the picture shows this far above its rest (in eye distances) is opened wider, not closing, whatever the fit's
    /// lids say. Lids that start to close are barely lower in the picture yet while the fit already narrows them, and real
    /// lids read lower in a surprise too (their crease unfolds), so only a lid seen higher says the fit is wrong.
    /// </summary>
    public double LidUpShift { get; init; } = 0.01;

    /// <summary>
    /// While the eyes close (and shortly after) the level is at least this: closing lids move what the brows read by up to a
    /// quarter or so of their height on real faces (sleepy lids, a wink), and a raise that means it goes well beyond.
    /// </summary>
    public double ClosedLevel { get; init; } = 0.3;

    /// <summary>Eyes closed longer than this are no blink (sleepy lids, a wink, eyes rested): their guard lasts longer after they open.</summary>
    public double BlinkSeconds { get; init; } = 0.2;

    /// <summary>
    /// An eye the picture shows with less than this share of its usual detail across it (the iris's sides against the white)
    /// is shut, whatever the fit's lids say (a fit may keep narrow or wrinkled lids open, or reopen them mid-blink): nothing
    /// fires until a moment after it opens, as what the brows read over shut lids is no raise. Eyes opened wide in surprise
    /// show as much or more; a raise does not hide it.
    /// </summary>
    public double ShutEyeDetail { get; init; } = 0.7;

    /// <summary>How long the closed eyes' guard lasts after eyes closed longer than a blink have opened.</summary>
    public double ClosureHoldSeconds { get; init; } = 0.3;

    /// <summary>Time constant of the lids' rest while they are closed: a tired player's narrow eyes are learnt, eyes closed for seconds are not.</summary>
    public double ClosedLidsTimeConstantSeconds { get; init; } = 30;

    /// <summary>How long after a sudden change of the picture around an eye (a hand, a blur) nothing fires yet.</summary>
    public double HoldSeconds { get; init; } = 0.3;

    /// <summary>A mouth open wider than its rest by this (in eye distances) is open.</summary>
    public double TalkOpening { get; init; } = 0.06;

    /// <summary>A mouth that opens again within this long of its last opening is speaking; one held open (a surprised face) is not.</summary>
    public double TalkRhythmSeconds { get; init; } = 0.8;

    /// <summary>The level is multiplied by this while the mouth moves in speech and shortly after.</summary>
    public double TalkBoost { get; init; } = 1.8;

    /// <summary>How long after an open mouth in speech the speech boost lasts.</summary>
    public double TalkHoldSeconds { get; init; } = 0.2;

    /// <summary>Brows read this far below rest (half their height) are no brows: the fit has lost them.</summary>
    public double LostDeviation { get; init; } = -0.45;

    /// <summary>How long the brows must read lost before the trigger says so.</summary>
    public double LostSeconds { get; init; } = 0.3;
}

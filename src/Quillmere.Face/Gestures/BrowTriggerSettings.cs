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

    /// <summary>The lowest firing level a calibration or the sensitivity can set (and the level a calibrating raise must pass).</summary>
    public double MinLevel { get; init; } = 0.15;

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

    /// <summary>A mouth open wider than its rest by this (in eye distances) counts as speech.</summary>
    public double TalkOpening { get; init; } = 0.06;

    /// <summary>The level is multiplied by this while the mouth moves in speech and shortly after.</summary>
    public double TalkBoost { get; init; } = 1.8;

    /// <summary>How long after an open mouth the speech boost lasts.</summary>
    public double TalkHoldSeconds { get; init; } = 0.2;

    /// <summary>Brows read this far below rest (half their height) are no brows: the fit has lost them.</summary>
    public double LostDeviation { get; init; } = -0.45;

    /// <summary>How long the brows must read lost before the trigger says so.</summary>
    public double LostSeconds { get; init; } = 0.3;
}

namespace Quillmere.Face.Gestures;

/// <summary>
/// How the mouth trigger reads a face. Openings are how far the chin has dropped from its rest, in eye distances (a
/// mouth opened wide drops it by 0.25 to 0.6 on the posed photographs of surprise; a smile hardly, speech by 0.1 to
/// 0.3 in short strokes). Times are in seconds of the camera's clock.
/// </summary>
public sealed record MouthTriggerSettings
{
    /// <summary>The firing level before the player's own opening has set one.</summary>
    public double Level { get; init; } = 0.25;

    /// <summary>The lowest firing level a calibration or the sensitivity can set, and the least a calibrating opening must pass.</summary>
    public double SmallestLevel { get; init; } = 0.12;

    /// <summary>The highest firing level.</summary>
    public double MaxLevel { get; init; } = 0.6;

    /// <summary>The share of the calibrating opening's peak that becomes the level.</summary>
    public double CalibrationShare { get; init; } = 0.5;

    /// <summary>An opening must stay past the level this long to fire: speech opens the mouth for a tenth of a second at a time.</summary>
    public double HoldSeconds { get; init; } = 0.15;

    /// <summary>The trigger re-arms once the opening is back below this share of the level that fired.</summary>
    public double RearmShare { get; init; } = 0.5;

    /// <summary>After a face is found the fit settles this long before the rest is learnt.</summary>
    public double SettleSeconds { get; init; } = 0.33;

    /// <summary>How long the resting mouth is watched before the trigger arms.</summary>
    public double LearnSeconds { get; init; } = 0.5;

    /// <summary>The learning frames' openings all lie this close to their mean (eye distances), or the learning starts again.</summary>
    public double QuietBand { get; init; } = 0.04;

    /// <summary>Time constant of the rest's slow update while the mouth is at rest.</summary>
    public double RestTimeConstantSeconds { get; init; } = 3;

    /// <summary>An opening held longer than this is the new rest (a yawn, a new way of holding the head).</summary>
    public double StaleSeconds { get; init; } = 3;

    /// <summary>The level is never below this many times the face's own noise at rest.</summary>
    public double NoiseFactor { get; init; } = 5;

    /// <summary>A calibrating opening sets a level only when its peak reaches this (and this many times the noise); a smaller one cannot be told from speech.</summary>
    public double SafePeak { get; init; } = 0.18;

    /// <summary>Asked this long for the calibrating opening without one, it counts as too small to read.</summary>
    public double CalibrationWaitSeconds { get; init; } = 8;

    /// <summary>A mouth that opens again within this long of its last opening is speaking: the level is raised while it does.</summary>
    public double TalkRhythmSeconds { get; init; } = 0.8;

    /// <summary>The level is multiplied by this while the mouth moves in speech.</summary>
    public double TalkBoost { get; init; } = 1.4;

    /// <summary>How long after a sudden change of the picture around the mouth (a hand) nothing fires yet.</summary>
    public double HoldAfterChangeSeconds { get; init; } = 0.3;
}

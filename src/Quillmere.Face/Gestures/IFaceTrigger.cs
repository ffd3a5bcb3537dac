namespace Quillmere.Face.Gestures;

/// <summary>What the screens and the tools read of a face's trigger, whichever gesture it fires on.</summary>
public interface IFaceTrigger
{
    /// <summary>Where the trigger stands.</summary>
    BrowTriggerPhase Phase { get; }

    /// <summary>The firing level (the player's once a calibrating gesture has set it).</summary>
    double Level { get; }

    /// <summary>The level the latest frame was tested against.</summary>
    double EffectiveLevel { get; }

    /// <summary>The latest frame's reading, in the level's units (0 at rest).</summary>
    double Deviation { get; }

    /// <summary>The lowest level a calibration or the sensitivity can set.</summary>
    double SmallestLevel { get; }

    /// <summary>The highest level.</summary>
    double HighestLevel { get; }

    /// <summary>True while the next gesture will set the player's level.</summary>
    bool IsCalibratingRange { get; }

    /// <summary>The peak of the latest calibrating gesture, or null before one.</summary>
    double? CalibratedPeak { get; }

    /// <summary>True when the calibrating gesture asked for was too small to read, or has not come for a while.</summary>
    bool RaiseTooSmall { get; }

    /// <summary>True while nothing can fire (a hand, a blur, closed eyes).</summary>
    bool IsHolding { get; }

    /// <summary>Gestures fired since the trigger was made.</summary>
    int Gestures { get; }

    /// <summary>Forgets the rest: settles (unless <paramref name="settle"/> is false: the fit has settled on the face already), then learns it afresh.</summary>
    void Restart(bool settle = true);

    /// <summary>The next gesture measures the player's own range and sets the level from it.</summary>
    void StartRangeCalibration();

    /// <summary>Sets the firing level, within the bounds.</summary>
    void SetLevel(double level);

    /// <summary>Stops asking for the calibrating gesture: the level stands as set (a player who chose it themselves).</summary>
    void EndRangeCalibration();
}

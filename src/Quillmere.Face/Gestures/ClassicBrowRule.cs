namespace Quillmere.Face.Gestures;

/// <summary>
/// The eyebrow gesture rule in its classic form: the resting value of both ratios is the mean of the first
/// ten pairs; afterwards a gesture fires whenever either ratio moves more than 12 % away from rest (either
/// way), and the rule re-arms once both are back within 12 %. One state is shared by every pair it is given.
/// </summary>
public sealed class ClassicBrowRule
{
    /// <summary>The relative change of a ratio beyond which a gesture fires.</summary>
    public const float Threshold = 0.12f;

    /// <summary>Pairs summed before the resting ratios are fixed.</summary>
    public const int CalibrationSets = 10;

    /// <summary>Calibration counter: 0 to 10 while calibrating, 11 once the resting ratios are known.</summary>
    public int count { get; private set; }

    /// <summary>The latest left ratio.</summary>
    public float leftRate { get; private set; }

    /// <summary>The latest right ratio.</summary>
    public float rightRate { get; private set; }

    /// <summary>While calibrating the sum of left ratios; afterwards the resting left ratio.</summary>
    public float avgLeftRate { get; private set; }

    /// <summary>The same for the right side.</summary>
    public float avgRightRate { get; private set; }

    /// <summary>Whether the latest left test was beyond the threshold.</summary>
    public bool leftClose { get; private set; }

    /// <summary>Whether the latest right test was beyond the threshold.</summary>
    public bool rightClose { get; private set; }

    /// <summary>The latch: true from a gesture until both sides are back within the threshold.</summary>
    public bool trigger { get; private set; }

    /// <summary>The latest left relative deviation from rest (0 while calibrating).</summary>
    public float LeftDeviation { get; private set; }

    /// <summary>The latest right relative deviation from rest (0 while calibrating).</summary>
    public float RightDeviation { get; private set; }

    /// <summary>True until the resting ratios are known.</summary>
    public bool IsCalibrating => count <= CalibrationSets;

    /// <summary>Calibrates on, or tests, one pair of ratios; true when this pair fires a gesture.</summary>
    public bool Evaluate(float left, float right)
    {
        leftRate = left;
        rightRate = right;
        if (count < CalibrationSets)
        {
            avgLeftRate += leftRate;
            avgRightRate += rightRate;
            count++;
            return false;
        }
        if (count == CalibrationSets)
        {
            avgLeftRate /= CalibrationSets;
            avgRightRate /= CalibrationSets;
            count++;
            return false;
        }

        var dl = MathF.Abs((leftRate - avgLeftRate) / avgLeftRate);
        var dr = MathF.Abs((rightRate - avgRightRate) / avgRightRate);
        LeftDeviation = dl;
        RightDeviation = dr;
        leftClose = dl > Threshold;
        rightClose = dr > Threshold;
        if (dl > Threshold || dr > Threshold)
        {
            if (trigger) return false;
            trigger = true;
            return true;
        }
        trigger = false;
        return false;
    }
}

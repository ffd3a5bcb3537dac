using Quillmere.Engine;
using Quillmere.Platform.Camera;

namespace Quillmere.FaceInput;

/// <summary>
/// Tells the player what the face camera sees: why the demo face plays or the camera failed, the
/// trigger's calibration, and a gauge of both brow deviations against the jump threshold. Only reads.
/// </summary>
public sealed class FaceCameraStatus : Component
{
    /// <summary>The frame source whose notice is shown.</summary>
    public CameraFrameSource? source;

    /// <summary>Shows the camera notice (demo fallback or camera error).</summary>
    public Text? noticeText;

    /// <summary>Shows the calibration while the trigger learns the resting face.</summary>
    public Text? calibrationText;

    /// <summary>Shows the brow deviations.</summary>
    public Text? gaugeText;

    private int shownCount = -1;
    private int shownLeft = -1;
    private int shownRight = -1;

    /// <inheritdoc />
    protected override void Update()
    {
        if (noticeText is not null && source is not null)
            noticeText.Value = source.StatusMessage.Length > 0 ? source.StatusMessage : CameraProblem(source);

        var trigger = EyeColor.Instance;
        if (trigger == null) return;
        var progress = trigger.IsCalibrating ? trigger.CalibrationCount : EyeColor.CalibrationSets + 1;
        if (calibrationText is not null && progress != shownCount)
        {
            shownCount = progress;
            calibrationText.Value = trigger.IsCalibrating ? $"Hold still — learning your face ({progress}/{EyeColor.CalibrationSets})" : "";
        }
        if (gaugeText is null || trigger.IsCalibrating) return;
        var left = (int)MathF.Round(trigger.LeftDeviation * 100);
        var right = (int)MathF.Round(trigger.RightDeviation * 100);
        if (left == shownLeft && right == shownRight) return;
        (shownLeft, shownRight) = (left, right);
        gaugeText.Value = $"Brows  left {left} %  right {right} %   (jump above {EyeColor.Threshold * 100:F0} %)";
    }

    private static string CameraProblem(CameraFrameSource source) =>
        source.LastErrorMessage.Length > 0 && !source.IsPlaying() ? $"Camera: {source.LastErrorMessage}" : "";
}

using Quillmere.Engine;
using Quillmere.Platform.Camera;

namespace Quillmere.FaceInput;

/// <summary>
/// Tells the player what the face camera sees: why the demo face plays or the camera failed, the
/// trigger's calibration, and both brow deviations against the jump threshold. Only reads.
/// </summary>
public sealed class FaceCameraStatus : Component
{
    /// <summary>The frame source whose notice is shown.</summary>
    public CameraFrameSource? source;

    /// <summary>The face camera whose stopped tracking is shown, before any camera notice.</summary>
    public QuillmereAR? faceCamera;

    /// <summary>Shows the camera notice (demo fallback or camera error).</summary>
    public Text? noticeText;

    /// <summary>The notice's line with its backdrop, shown only while there is a notice.</summary>
    public SceneObject? noticeLine;

    /// <summary>Shows the calibration while the trigger learns the resting face.</summary>
    public Text? calibrationText;

    /// <summary>The calibration's line with its backdrop, shown only while the trigger calibrates.</summary>
    public SceneObject? calibrationLine;

    /// <summary>Shows the brow deviations.</summary>
    public Text? gaugeText;

    private const int ReasonLength = 60;

    private string shownError = "";
    private string errorNotice = "";
    private string shownStop = "";
    private string stopNotice = "";
    private int shownCount = -1;
    private int shownLeft = -1;
    private int shownRight = -1;

    /// <summary>The calibration line for a count of point sets taken, empty once calibrated.</summary>
    public static string CalibrationLine(bool calibrating, int count) =>
        calibrating ? $"Hold still — learning your face ({count}/{EyeColor.CalibrationSets})" : "";

    /// <summary>The gauge line for deviations in whole per cent.</summary>
    public static string GaugeLine(int leftPercent, int rightPercent) =>
        $"Brows: left {leftPercent} %, right {rightPercent} % (jump above {EyeColor.Threshold * 100:F0} %)";

    /// <inheritdoc />
    protected override void Update()
    {
        if (noticeText is not null && faceCamera is not null && faceCamera.TrackingStopped.Length > 0)
            Show(noticeText, noticeLine, TrackingNotice(faceCamera.TrackingStopped));
        else if (noticeText is not null && source is not null)
            Show(noticeText, noticeLine, source.StatusMessage.Length > 0 ? source.StatusMessage : CameraProblem(source));

        var trigger = EyeColor.Instance;
        if (trigger == null) return;
        var progress = trigger.IsCalibrating ? trigger.CalibrationCount : EyeColor.CalibrationSets + 1;
        if (calibrationText is not null && progress != shownCount)
        {
            shownCount = progress;
            Show(calibrationText, calibrationLine, CalibrationLine(trigger.IsCalibrating, progress));
        }
        if (gaugeText is null || trigger.IsCalibrating) return;
        var left = (int)MathF.Round(trigger.LeftDeviation * 100);
        var right = (int)MathF.Round(trigger.RightDeviation * 100);
        if (left == shownLeft && right == shownRight) return;
        (shownLeft, shownRight) = (left, right);
        gaugeText.Value = GaugeLine(left, right);
    }

    private static void Show(Text text, SceneObject? line, string value)
    {
        text.Value = value;
        line?.SetActive(value.Length > 0);
    }

    /// <summary>"Face tracking stopped: " and the first words of the reason.</summary>
    public static string TrackingStoppedLine(string reason)
    {
        var firstLine = reason.Split('\n', 2)[0].Trim();
        return "Face tracking stopped: " + (firstLine.Length > ReasonLength ? firstLine[..(ReasonLength - 1)] + "…" : firstLine);
    }

    private string TrackingNotice(string reason)
    {
        if (!ReferenceEquals(reason, shownStop)) (shownStop, stopNotice) = (reason, TrackingStoppedLine(reason));
        return stopNotice;
    }

    private string CameraProblem(CameraFrameSource source)
    {
        if (source.LastErrorMessage.Length == 0 || source.IsPlaying()) return "";
        // Built once per error, not on every frame the error stands.
        if (!ReferenceEquals(source.LastErrorMessage, shownError))
            (shownError, errorNotice) = (source.LastErrorMessage, $"Camera: {source.LastErrorMessage}");
        return errorNotice;
    }
}

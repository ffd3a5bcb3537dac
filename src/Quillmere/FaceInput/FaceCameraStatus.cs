using Quillmere.Cameras;
using Quillmere.DemoFace;
using Quillmere.Engine;

namespace Quillmere.FaceInput;

/// <summary>
/// Tells the player what the face camera sees: that the demo face flies and why it plays, that no face can be had,
/// the trigger's calibration, and both brow deviations against the jump threshold. Only reads.
/// </summary>
public sealed partial class FaceCameraStatus : Component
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

    /// <summary>The gauge with its bars, shown only while a camera plays.</summary>
    public SceneObject? gauge;

    /// <summary>The demo face's pilot, whose flight the notice line announces.</summary>
    public DemoPilot? pilot;

    /// <summary>The gesture control whose learning and deviations are shown.</summary>
    public BrowControl? control;

    /// <summary>The notice when no face can be had at all.</summary>
    public const string NoFaceNotice = "No camera — click or press Space to fly";

    private const int ReasonLength = 66;

    private string? shownReason;
    private string banner = "";
    private string shownStop = "";
    private string stopNotice = "";
    private int shownState = -2;
    private int shownLevel = -1;
    private int shownLeft = -1;
    private int shownRight = -1;

    /// <summary>What the control asks of the player now: to hold still while it learns the face, or to raise the brows once.</summary>
    public static string CalibrationLine(bool learning, bool askingForRaise) =>
        learning ? "Hold still — learning your face" : askingForRaise ? "Raise your eyebrows once" : "";

    /// <summary>The gauge line for deviations and the firing level in whole per cent.</summary>
    public static string GaugeLine(int leftPercent, int rightPercent, int levelPercent) =>
        $"{leftPercent} % · {rightPercent} %\njump at {levelPercent} %";

    /// <summary>The banner while the demo face flies for the player, after <paramref name="reason"/> (empty when it was asked for).</summary>
    public static string DemoBanner(string reason) =>
        (reason.Length > 0 ? reason + " — the built-in face is playing." : "The built-in face is playing.") + " Click to fly yourself";

    /// <inheritdoc />
    protected override void Update()
    {
        // What a camera showed goes with it: no gauge or calibration count without a playing camera, or once tracking stopped.
        var playing = (source?.IsPlaying() ?? false) && faceCamera is not { TrackingStopped.Length: > 0 };
        if (gauge is not null && gauge.ActiveSelf != playing) gauge.SetActive(playing);
        // The paused option box takes the screen's side: the wide notice comes back with the flight (the
        // calibration's short line stays, for a recalibration from the box).
        if (Time.IsPaused) noticeLine?.SetActive(false);
        else if (noticeText is not null && faceCamera is not null && faceCamera.TrackingStopped.Length > 0)
            Show(noticeText, noticeLine, TrackingNotice(faceCamera.TrackingStopped));
        else if (noticeText is not null && source is not null)
            Show(noticeText, noticeLine, Notice(source));
        if (control == null) return;
        // The player is asked for their raise only when a camera films them; the demo face's is its own business.
        var asking = playing && source is { PlaysDemoFace: false } && control.IsAskingForRaise;
        var state = !playing ? -1 : control.IsLearning ? 0 : asking ? 1 : 2;
        if (calibrationText is not null && state != shownState)
        {
            shownState = state;
            Show(calibrationText, calibrationLine, CalibrationLine(state == 0, state == 1));
        }
        if (gaugeText is null || control.IsLearning) return;
        var (l, r) = control.Deviations;
        var left = (int)MathF.Round(l * 100);
        var right = (int)MathF.Round(r * 100);
        var level = (int)MathF.Round(control.FiringLevel * 100);
        if (left == shownLeft && right == shownRight && level == shownLevel) return;
        (shownLeft, shownRight, shownLevel) = (left, right, level);
        gaugeText.Value = GaugeLine(left, right, level);
    }

    private static void Show(Text text, SceneObject? line, string value)
    {
        text.Value = value;
        line?.SetActive(value.Length > 0);
    }

    /// <summary>"Face tracking stopped: " and the first words of the reason, a file named without its folder (the log has it whole).</summary>
    public static string TrackingStoppedLine(string reason)
    {
        var firstLine = AbsolutePath().Replace(reason.Split('\n', 2)[0].Trim(), "$2");
        return "Face tracking stopped: " + (firstLine.Length > ReasonLength ? firstLine[..(ReasonLength - 1)] + "…" : firstLine);
    }

    private string TrackingNotice(string reason)
    {
        if (!ReferenceEquals(reason, shownStop)) (shownStop, stopNotice) = (reason, TrackingStoppedLine(reason));
        return stopNotice;
    }

    private string Notice(CameraFrameSource source)
    {
        if (pilot is { IsFlying: true }) return Banner(source.DemoReason);
        if (source.IsPlaying()) return source.StatusMessage;
        // Not playing after an error: the fallback is under way, or no face can be had; the log has the full reason.
        return source.LastErrorMessage.Length > 0 ? NoFaceNotice : "";
    }

    // Built once per reason, not on every frame it stands.
    private string Banner(string reason)
    {
        if (reason != shownReason) (shownReason, banner) = (reason, DemoBanner(reason));
        return banner;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"(?<=^|[\s'""(])(/[^\s'""]*/)([^/\s'""]+)")]
    private static partial System.Text.RegularExpressions.Regex AbsolutePath();
}

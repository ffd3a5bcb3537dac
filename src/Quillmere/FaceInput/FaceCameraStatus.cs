using Quillmere.Cameras;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.Face.Gestures;

namespace Quillmere.FaceInput;

/// <summary>
/// Tells the player what the face camera sees: who flies (the demo face and why it plays, or the player who took
/// over), that no face can be had, what came of Change camera, the trigger's calibration while a camera films the
/// player, and both brow deviations against the jump threshold while a face flies the body. Only reads.
/// </summary>
public sealed partial class FaceCameraStatus : Component
{
    /// <summary>The frame source whose notice is shown.</summary>
    public CameraFrameSource? source;

    /// <summary>The face camera whose stopped tracking is shown, before any camera notice.</summary>
    public QuillmereAR? faceCamera;

    /// <summary>The face camera whose answer to Change camera is shown (the game's or a demonstration's).</summary>
    public FaceCamera? changes;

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

    /// <summary>Names what the gauge shows (the brows, or the mouth).</summary>
    public Text? gaugeTitle;

    /// <summary>The gauge with its bars, shown only while a camera plays.</summary>
    public SceneObject? gauge;

    /// <summary>The demo face's pilot, whose flight the notice line announces.</summary>
    public DemoPilot? pilot;

    /// <summary>The gesture control whose learning and deviations are shown.</summary>
    public BrowControl? control;

    /// <summary>The notice when no face can be had at all.</summary>
    public const string NoFaceNotice = "No camera — click or press Space to fly";

    /// <summary>The notice once the player has taken the body from the built-in face.</summary>
    public const string TakenOverNotice = "You fly now — click, Space, ↑ or W to jump";

    /// <summary>The notice of a paused and of a stopped camera in a scene that shows no other state.</summary>
    public const string PausedNotice = "Paused — ▶ plays on", StoppedNotice = "Stopped — ▶ starts the camera again";

    private const int ReasonLength = 66;

    private string? shownReason;
    private string banner = "";
    private string shownStop = "";
    private string stopNotice = "";
    private string? shownLine;
    private bool wasAsking;
    private double calibratedUntil = double.NegativeInfinity;
    private (int, int)? calibrated;

    // How long the calibration's result stays on the line.
    private const double CalibratedSeconds = 3;
    private int shownLevel = -1;
    private int shownLeft = -1;
    private int shownRight = -1;
    private readonly Queue<double> newFaceTimes = new();
    private int facesCounted;

    /// <summary>What the control asks of the player now: to hold still while it learns the face, or to raise the brows once.</summary>
    public static string CalibrationLine(bool learning, bool askingForRaise) => AskLine(new Ask(learning, askingForRaise));

    /// <summary>What the player is told, from what the control needs of them now.</summary>
    /// <param name="Learning">The resting face is being learnt.</param>
    /// <param name="Asking">The calibrating gesture is asked for.</param>
    /// <param name="Gesture">The gesture that jumps.</param>
    /// <param name="Hint">What would let the face be read, if anything.</param>
    /// <param name="TooSmall">The calibrating gesture was too small to read.</param>
    /// <param name="Choosing">Several faces are in view and none is the player's yet.</param>
    /// <param name="Calibrated">Just calibrated: the gesture's peak and the level it set, in per cent.</param>
    public readonly record struct Ask(bool Learning, bool Asking, FaceGesture Gesture = FaceGesture.Brows, FaceHint Hint = FaceHint.None,
        bool TooSmall = false, bool Choosing = false, (int Peak, int Level)? Calibrated = null);

    /// <summary>The line for <paramref name="ask"/>: a hint first, then the learning, the calibrating gesture asked for, or what it set.</summary>
    public static string AskLine(Ask ask) => ask.Hint switch
    {
        FaceHint.ComeCloser => "Come closer to the camera",
        FaceHint.TooDark => "Your face is too dark — turn a light towards it",
        FaceHint.TooBright => "Too much light on your face",
        FaceHint.MoveToMiddle => "Move into the middle of the picture",
        _ => ask.Learning ? "Hold still — learning your face"
            : ask.Asking && ask.TooSmall ? ask.Gesture == FaceGesture.Mouth
                ? "Too small to read — open wider, or jump by the brows"
                : "Your raise is too small to read — try Jump by: Mouth"
            : ask.Asking ? (ask.Gesture == FaceGesture.Mouth ? "Open your mouth wide once" : "Raise your eyebrows once") + (ask.Choosing ? " — whoever does plays" : "")
            : ask.Calibrated is { } c ? $"Your {(ask.Gesture == FaceGesture.Mouth ? "opening" : "raise")}: {c.Peak} % — jumps from {c.Level} %"
            : ask.Choosing ? "Two faces: the first to " + (ask.Gesture == FaceGesture.Mouth ? "open the mouth" : "raise the brows") + " plays"
            : "",
    };

    /// <summary>
    /// What the calibration's line says instead of "Hold still" when the face keeps changing (a new face found again and
    /// again, as a folder of different people's photographs shows one a frame): for a webcam, and for a file or folder.
    /// </summary>
    public const string ChangingFaceLine = "The face keeps changing: hold one face still",
        ChangingFaceFileLine = "A new face every frame: one face must hold still";

    /// <summary>
    /// Fresh starts of the learning within <see cref="ChangingWindowSeconds"/> that make the face one that keeps changing:
    /// five a second, where a face held still for the learning makes none and a new face every frame one a frame.
    /// </summary>
    public const int ChangingFaces = 10;

    /// <summary>The while over which new faces are counted, seconds of the camera's clock.</summary>
    public const double ChangingWindowSeconds = 2;

    /// <summary>The gauge line for deviations and the firing level in whole per cent.</summary>
    public static string GaugeLine(int leftPercent, int rightPercent, int levelPercent) =>
        $"{leftPercent} % · {rightPercent} %\njump at {levelPercent} %";

    /// <summary>The mouth's gauge line: one mouth, one reading.</summary>
    public static string GaugeLine(int percent, int levelPercent) => $"{percent} %\njump at {levelPercent} %";

    /// <summary>The banner while the demo face flies for the player, after <paramref name="reason"/> (empty when it was asked for).</summary>
    public static string DemoBanner(string reason) =>
        (reason.Length > 0 ? reason + " — the built-in face is playing." : "The built-in face is playing.") + " Click to fly yourself";

    /// <summary>Whether a face flies the body now: a camera plays, tracking runs and its gestures still jump (the built-in face's stop at a takeover).</summary>
    public bool FaceFlies => FliesTheBody(source, faceCamera, control);

    /// <summary>Whether the face <paramref name="source"/> films flies the body through <paramref name="control"/> now.</summary>
    public static bool FliesTheBody(CameraFrameSource? source, QuillmereAR? faceCamera, BrowControl? control) =>
        (source?.IsPlaying() ?? false) && faceCamera is not { TrackingStopped.Length: > 0 } && control is { player: not null };

    /// <inheritdoc />
    protected override void Update()
    {
        // The brows' gauge only while they can jump.
        var flies = FaceFlies;
        if (gauge is not null && gauge.ActiveSelf != flies) gauge.SetActive(flies);
        // The paused option box takes the screen's side: the wide notice comes back with the flight (the
        // calibration's short line stays, for a recalibration from the box).
        if (Time.IsPaused) noticeLine?.SetActive(false);
        else if (noticeText is not null && faceCamera is not null && faceCamera.TrackingStopped.Length > 0)
            Show(noticeText, noticeLine, TrackingNotice(faceCamera.TrackingStopped));
        else if (noticeText is not null && source is not null)
            Show(noticeText, noticeLine, Notice(source));
        if (control == null) return;
        // The player is asked to hold still or for a gesture, and told what would help, only when a camera films them;
        // the demo face's learning is its own business.
        var filmsThePlayer = flies && source is { PlaysDemoFace: false };
        var changing = KeepsChanging(control);
        var asking = filmsThePlayer && control.IsAskingForRaise;
        if (wasAsking && !control.IsAskingForRaise && control.Reading.CalibratedPeak is { } peak)
        {
            calibrated = ((int)Math.Round(peak * 100), (int)Math.Round(control.Reading.Level * 100));
            calibratedUntil = Time.UnscaledSeconds + CalibratedSeconds;
        }
        wasAsking = control.IsAskingForRaise;
        var line = !filmsThePlayer ? ""
            : control.IsLearning && changing ? source!.CurrentDescription.StartsWith("webcam", StringComparison.Ordinal) ? ChangingFaceLine : ChangingFaceFileLine
            : AskLine(new Ask(control.IsLearning, asking, control.Gesture, control.Hint, control.GestureTooSmall, control.FacesRead > 1,
                Time.UnscaledSeconds < calibratedUntil ? calibrated : null));
        if (calibrationText is not null && line != shownLine)
        {
            shownLine = line;
            Show(calibrationText, calibrationLine, line);
        }
        if (gaugeTitle is not null) gaugeTitle.Value = control.Gesture == FaceGesture.Mouth ? "Mouth" : "Brows";
        if (gaugeText is null || control.IsLearning) return;
        var (l, r) = control.Deviations;
        var left = (int)MathF.Round(l * 100);
        var right = (int)MathF.Round(r * 100);
        var level = (int)MathF.Round(control.FiringLevel * 100);
        if (left == shownLeft && right == shownRight && level == shownLevel) return;
        (shownLeft, shownRight, shownLevel) = (left, right, level);
        gaugeText.Value = control.Gesture == FaceGesture.Mouth ? GaugeLine(left, level) : GaugeLine(left, right, level);
    }

    // Whether the control has learnt a new face often enough lately for the face to be one that keeps changing.
    private bool KeepsChanging(BrowControl control)
    {
        var now = source?.FrameSeconds ?? Time.UnscaledSeconds;
        // A new reader (a replayed clip's trigger) counts from 0 again.
        if (control.FacesLearnt < facesCounted) facesCounted = 0;
        for (; facesCounted < control.FacesLearnt; facesCounted++) newFaceTimes.Enqueue(now);
        while (newFaceTimes.Count > 0 && now - newFaceTimes.Peek() > ChangingWindowSeconds) newFaceTimes.Dequeue();
        return newFaceTimes.Count >= ChangingFaces;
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
        if (changes?.LastCameraChange is { } change and not CameraChange.None) return ChangeNotice(change, source);
        if (pilot is { IsFlying: true }) return Banner(source.DemoReason);
        if (source.IsPlaying()) return source.PlaysDemoFace && control is { player: null } && pilot is not null ? TakenOverNotice : source.StatusMessage;
        if (source.IsStopped()) return StoppedNotice;
        if (source.IsInitialized()) return PausedNotice;
        // Not playing after an error: the fallback is under way, or no face can be had; the log has the full reason.
        return source.LastErrorMessage.Length > 0 ? NoFaceNotice : "";
    }

    /// <summary>What the notice says about the latest press of Change camera.</summary>
    public static string ChangeNotice(CameraChange change, CameraFrameSource source) => change switch
    {
        CameraChange.Looking => "Looking for another camera…",
        CameraChange.NoOther => source.PlaysDemoFace ? NoOtherCameraNotice : "No other camera — this one goes on",
        _ => "Another camera plays",
    };

    /// <summary>The notice after Change camera on a machine whose only face is the built-in one.</summary>
    public const string NoOtherCameraNotice = "No other camera — the built-in face goes on";

    // Built once per reason, not on every frame it stands.
    private string Banner(string reason)
    {
        if (reason != shownReason) (shownReason, banner) = (reason, DemoBanner(reason));
        return banner;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"(?<=^|[\s'""(])(/[^\s'""]*/)([^/\s'""]+)")]
    private static partial System.Text.RegularExpressions.Regex AbsolutePath();
}

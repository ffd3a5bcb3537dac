using System.Numerics;
using OpenCvSharp;
using Quillmere.Engine;
using Quillmere.Face.Gestures;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Tracker;
using Quillmere.Game.Player;
using Quillmere.Game.Services;

namespace Quillmere.FaceInput;

/// <summary>
/// The eyebrow gesture trigger in its classic form: measures on each side the ratio of eye-to-brow to
/// brow-to-nose distance on the displayed picture, learns the resting ratios from the first ten point sets,
/// and then fires one jump whenever either ratio moves more than 12 % from rest, re-arming once both are
/// back within 12 % (<see cref="ClassicBrowRule"/>). Every point set it is given shares one state.
/// </summary>
public sealed class EyeColor : Singleton<EyeColor>, IPointSetReceiver
{
    /// <summary>The relative change of a ratio beyond which a gesture fires.</summary>
    public const float Threshold = ClassicBrowRule.Threshold;

    /// <summary>Point sets summed before the resting ratios are fixed.</summary>
    public const int CalibrationSets = ClassicBrowRule.CalibrationSets;

    private const int LeftEyeLandmark = LandmarkLayout.LeftEyeCentre;
    private const int RightEyeLandmark = LandmarkLayout.RightEyeCentre;
    private const int LeftBrowLandmark = LandmarkLayout.LeftBrow;
    private const int RightBrowLandmark = LandmarkLayout.RightBrow;
    private const int NoseLandmark = LandmarkLayout.NoseTip;

    private readonly ClassicBrowRule rule = new();
    private Vector3 leftEye;
    private Vector3 rightEye;
    private Vector3 leftBrow;
    private Vector3 rightBrow;
    private Vector3 nose;

    /// <summary>The jump target, wired by the scene; without one a gesture is only counted.</summary>
    public PlayerController? player;

    /// <summary>The rule's state: the counter, the latest and resting ratios, the tests and the latch.</summary>
    public ClassicBrowRule Rule => rule;

    /// <summary>True until the resting ratios are known.</summary>
    public bool IsCalibrating => rule.IsCalibrating;

    /// <summary>Point sets taken so far towards the resting ratios (0 to 10).</summary>
    public int CalibrationCount => Math.Min(rule.count, CalibrationSets);

    /// <summary>The latest left relative deviation from rest (0 while calibrating).</summary>
    public float LeftDeviation => rule.LeftDeviation;

    /// <summary>The latest right relative deviation from rest (0 while calibrating).</summary>
    public float RightDeviation => rule.RightDeviation;

    /// <summary>Whether the latest left test was beyond the threshold.</summary>
    public bool LeftClose => rule.leftClose;

    /// <summary>Whether the latest right test was beyond the threshold.</summary>
    public bool RightClose => rule.rightClose;

    /// <summary>The latch: true from a gesture until both sides are back within the threshold.</summary>
    public bool Triggered => rule.trigger;

    /// <summary>Gestures fired so far.</summary>
    public int Gestures { get; private set; }

    /// <summary>Raised when a gesture fires, after the jump.</summary>
    public event Action? Fired;

    /// <summary>Takes one tracked point set; may fire one jump.</summary>
    public void Calculate(Point2d[] points)
    {
        leftEye = WorldToScreen(points[LeftEyeLandmark]);
        rightEye = WorldToScreen(points[RightEyeLandmark]);
        leftBrow = WorldToScreen(points[LeftBrowLandmark]);
        rightBrow = WorldToScreen(points[RightBrowLandmark]);
        nose = WorldToScreen(points[NoseLandmark]);

        Evaluate(
            Vector3.Distance(leftEye, leftBrow) / Vector3.Distance(leftBrow, nose),
            Vector3.Distance(rightEye, rightBrow) / Vector3.Distance(rightBrow, nose));
    }

    /// <summary>Calibrates on, or tests, one pair of ratios.</summary>
    internal void Evaluate(float left, float right)
    {
        if (!rule.Evaluate(left, right)) return;
        Gestures++;
        // Without a player in the scene the gesture is only counted.
        if (player != null) player.Jump();
        Fired?.Invoke();
    }

    /// <summary>
    /// One landmark to screen coordinates: the carrier is a rectangle of its scale centred on its position,
    /// image pixel (0, 0) at its top-left corner and image y pointing down.
    /// </summary>
    public Vector3 WorldToScreen(Point2d point)
    {
        var p = Transform.Position;
        var s = Transform.LocalScale;
        var w = new Vector3(
            p.X + -0.5f * s.X + (float)point.X,
            p.Y + 0.5f * s.Y - (float)point.Y,
            p.Z);
        var camera = Camera.Main;
        return camera is null ? w : camera.WorldToScreenPoint(w);
    }
}

using Quillmere.Cameras;
using Quillmere.Face.Gestures;

namespace Quillmere.Scenes;

/// <summary>The command line's wishes for the game scene.</summary>
/// <param name="PressStart">Press the start button on the first frame.</param>
/// <param name="AutoJump">Fly on the autopilot.</param>
/// <param name="CrashAfterScore">Let the autopilot give up once the score reaches this (null: never).</param>
/// <param name="PressButtons">Further buttons, by object name, to press on the first frame.</param>
/// <param name="FaceCamera">Steer by the face camera; without it only the autopilot (or a call of Jump) starts a flight.</param>
/// <param name="Trigger">Which rule turns the face into jumps.</param>
/// <param name="Direction">Which way the game's trigger lets the brows fire.</param>
/// <param name="RecordPath">Record the camera, the gestures and the trigger's settings to this video (null: no recording).</param>
/// <param name="Camera">The camera asked for and how the demo face plays (null: the default choice).</param>
public sealed record GameLaunchOptions(bool PressStart, bool AutoJump, int? CrashAfterScore, IReadOnlyList<string> PressButtons, bool FaceCamera = true,
    TriggerMode Trigger = TriggerMode.Game, TriggerDirection Direction = TriggerDirection.RaiseOnly, string? RecordPath = null, CameraStartup? Camera = null)
{
    /// <summary>The gesture the command line chose (null: the player's last choice).</summary>
    public FaceGesture? Gesture { get; init; }
}

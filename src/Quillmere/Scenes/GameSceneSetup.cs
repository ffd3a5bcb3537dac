using Quillmere.Cameras;
using Quillmere.DemoFace;
using Quillmere.Face.Gestures;

namespace Quillmere.Scenes;

/// <summary>How the game scene is built.</summary>
/// <param name="FaceCamera">Steer by the face camera; without it only the autopilot (or a call of Jump) starts a flight.</param>
/// <param name="Trigger">Which rule turns the face into jumps.</param>
/// <param name="Direction">Which way the game's trigger lets the brows fire.</param>
public sealed record GameSceneSetup(bool FaceCamera = true, TriggerMode Trigger = TriggerMode.Game, TriggerDirection Direction = TriggerDirection.RaiseOnly)
{
    /// <summary>The camera the program was asked for.</summary>
    public CameraStartup Camera { get; init; } = new();

    /// <summary>The gesture the command line chose (null: the player's last choice).</summary>
    public FaceGesture? Gesture { get; init; }

    /// <summary>The session's handover from the demo face's pilot to the player, shared by the scene's reloads.</summary>
    public PilotHandover Handover { get; init; } = new();

    /// <summary>The built-in face's firing level, shared by the scene's reloads.</summary>
    public FaceInput.DemoFaceLevel DemoLevel { get; init; } = new();

    /// <summary>What the game-over card asked of the reloaded scene (to fly at once), shared by the scene's reloads.</summary>
    public Screens.StartRequest Restart { get; init; } = new();
}

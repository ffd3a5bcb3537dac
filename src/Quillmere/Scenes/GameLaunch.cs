using System.Globalization;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.FaceInput;
using Quillmere.Game.Player;
using Quillmere.Screens;

namespace Quillmere.Scenes;

/// <summary>
/// Puts the game scene first in the build list and adds the run's helpers: pressing the start
/// button on the first frame, flying on the autopilot, and the game's fields of the run summary.
/// </summary>
public static class GameLaunch
{
    /// <summary>
    /// Adds the game scene to the build list (it must come first: "next" loads index 0); the returned handle holds
    /// the scene as last built.
    /// </summary>
    public static GameSceneHandle Register(EngineContext context, GameLaunchOptions options)
    {
        var firstLoad = true;
        var handle = new GameSceneHandle();
        // One session: the player's taking over from the demo face's pilot outlives the scene's reloads.
        var setup = new GameSceneSetup(options.FaceCamera, options.Trigger, options.Direction) { Camera = options.Camera ?? new(), Handover = new PilotHandover(), Gesture = options.Gesture };
        context.Scenes.Add(QuillmereARScene.Name, scene =>
        {
            var game = QuillmereARScene.Build(scene, setup);
            handle.Current = game;
            // One recording per run: a reloaded scene would start the file afresh.
            if (firstLoad && options.RecordPath is { } record && game.Face is { } face)
                face.AR.SceneObject.AddComponent(new SessionRecorder { path = record, faceCamera = face.AR, control = face.Control });
            // Only the run's first frame is pressed; a reloaded scene waits on its start screen.
            if (firstLoad) AddPresses(options);
            firstLoad = false;
            if (options.AutoJump)
                game.Player.SceneObject.AddComponent(new AutoJump { stopAtScore = options.CrashAfterScore, course = game.Course });
        });
        context.Summary.Set("state", () => Player(handle)?.GetPlayerState.ToString() ?? "none");
        context.Summary.Set("score", () => Player(handle)?.Score.ToString(CultureInfo.InvariantCulture) ?? "none");
        context.Summary.Set("jumps", () => Player(handle)?.Jumps.ToString(CultureInfo.InvariantCulture) ?? "none");
        return handle;
    }

    private static void AddPresses(GameLaunchOptions options)
    {
        var names = new List<string>();
        if (options.PressStart) names.Add(GameScreens.StartButtonName);
        names.AddRange(options.PressButtons);
        if (names.Count > 0) new SceneObject("FirstFramePresses").AddComponent(new FirstFramePresses { buttonNames = names });
    }

    // The game scene's player while it is the active scene (after a move to the menu, none).
    private static PlayerController? Player(GameSceneHandle handle) => handle.Current?.Player is { IsAlive: true } player ? player : null;
}

using System.Globalization;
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
    /// <summary>Adds the game scene to the build list (it must come first: "next" loads index 0).</summary>
    public static void Register(EngineContext context, GameLaunchOptions options)
    {
        var firstLoad = true;
        context.Scenes.Add(QuillmereARScene.Name, scene =>
        {
            QuillmereARScene.Build(scene, options.FaceCamera, options.Trigger, options.Direction);
            // One recording per run: a reloaded scene would start the file afresh.
            if (firstLoad && options.RecordPath is { } record && SceneObject.FindObjectOfType<QuillmereAR>() is { } faceCamera)
                faceCamera.SceneObject.AddComponent(new SessionRecorder { path = record, faceCamera = faceCamera, control = faceCamera.GetComponent<BrowControl>() });
            // Only the run's first frame is pressed; a reloaded scene waits on its start screen.
            if (firstLoad) AddPresses(options);
            firstLoad = false;
            if (options.AutoJump)
                SceneObject.FindObjectOfType<PlayerController>()!.SceneObject.AddComponent(new AutoJump { stopAtScore = options.CrashAfterScore });
        });
        context.Summary.Set("state", () => Player()?.GetPlayerState.ToString() ?? "none");
        context.Summary.Set("score", () => Player()?.Score.ToString(CultureInfo.InvariantCulture) ?? "none");
        context.Summary.Set("jumps", () => Player()?.Jumps.ToString(CultureInfo.InvariantCulture) ?? "none");
    }

    private static void AddPresses(GameLaunchOptions options)
    {
        var names = new List<string>();
        if (options.PressStart) names.Add(GameScreens.StartButtonName);
        names.AddRange(options.PressButtons);
        if (names.Count > 0) new SceneObject("FirstFramePresses").AddComponent(new FirstFramePresses { buttonNames = names });
    }

    private static PlayerController? Player() => SceneObject.FindObjectOfType<PlayerController>();
}

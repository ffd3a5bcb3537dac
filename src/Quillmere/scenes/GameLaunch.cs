using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game.Player;
using Quillmere.Game.Screens;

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
        var pressStart = options.PressStart;
        context.Scenes.Add(QuillmereARScene.Name, scene =>
        {
            QuillmereARScene.Build(scene);
            if (pressStart) new SceneObject("StartButtonPress").AddComponent<StartButtonPress>();
            // Only the run's first frame is pressed; a reloaded scene waits on its start screen.
            pressStart = false;
            if (options.AutoJump) SceneObject.FindObjectOfType<PlayerController>()!.SceneObject.AddComponent<AutoJump>();
        });
        context.Summary.Set("state", () => Player()?.GetPlayerState.ToString() ?? "none");
        context.Summary.Set("score", () => Player()?.Score.ToString(CultureInfo.InvariantCulture) ?? "none");
        context.Summary.Set("jumps", () => Player()?.Jumps.ToString(CultureInfo.InvariantCulture) ?? "none");
    }

    private static PlayerController? Player() => SceneObject.FindObjectOfType<PlayerController>();
}

using Quillmere.Engine;
using Quillmere.Scenes;

namespace Quillmere.App;

/// <summary>The build list of the app, in build-index order.</summary>
public static class AppScenes
{
    /// <summary>Adds every scene to the engine's build list; the game scene is index 0.</summary>
    public static void Register(EngineContext context, AppOptions options)
    {
        GameLaunch.Register(context, new GameLaunchOptions(options.PressStart, options.AutoJump, options.CrashAfter, options.Press));
        DemoScenes.Register(context.Scenes);
        context.Scenes.Add(FaceCameraScene.Name, FaceCameraScene.Build);
        context.Scenes.Add(EngineTestScene.Name, EngineTestScene.Build);
    }
}

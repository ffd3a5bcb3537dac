using Quillmere.Engine;
using Quillmere.Face.Gestures;
using Quillmere.Scenes;

namespace Quillmere.App;

/// <summary>The build list of the app, in build-index order.</summary>
public static class AppScenes
{
    /// <summary>Adds every scene to the engine's build list: the game with the face camera (index 0), the menu and the demonstration scenes.</summary>
    public static void Register(EngineContext context, AppOptions options)
    {
        GameLaunch.Register(context, new GameLaunchOptions(options.PressStart, options.AutoJump, options.CrashAfter, options.Press, !options.NoFaceCamera,
            options.Trigger, options.EitherWay ? TriggerDirection.EitherWay : TriggerDirection.RaiseOnly, options.Record));
        DemoScenes.Register(context.Scenes);
    }
}

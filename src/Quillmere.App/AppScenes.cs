using Quillmere.Cameras;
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
        var camera = new CameraStartup
        {
            Choice = options.Camera,
            DemoRaises = !options.DemoNeutral,
            DemoRaisePeriodSeconds = options.DemoRaisePeriod,
            DemoPiloted = !options.DemoNeutral && !options.DemoRaisePeriodGiven,
            DemoFace = options.DemoFace,
        };
        GameLaunch.Register(context, new GameLaunchOptions(options.PressStart, options.AutoJump, options.CrashAfter, options.Press, !options.NoFaceCamera,
            options.Trigger, options.EitherWay ? TriggerDirection.EitherWay : TriggerDirection.RaiseOnly, options.Record, camera)
        { Gesture = options.Gesture });
        DemoScenes.Register(context.Scenes, camera);
    }
}

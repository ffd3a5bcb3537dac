using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game.Player;
using Quillmere.Platform.Camera;
using Quillmere.Platform.Camera.Demo;
using Quillmere.FaceInput;
using Quillmere.Game.Services;
using Quillmere.Game.Sound;
using Quillmere.Game.Startup;

namespace Quillmere.Scenes;

/// <summary>The game scene, build index 0: services, the world with the course, and the screens.</summary>
public static class QuillmereARScene
{
    /// <summary>The scene's name, which the demonstration menu loads it by.</summary>
    public const string Name = "QuillmereAR";

    /// <summary>Builds the scene's objects, steered by the face camera.</summary>
    public static void Build(Scene scene) => Build(scene, faceCamera: true);

    /// <summary>Builds the scene's objects; without the face camera only a call of Jump starts a flight.</summary>
    public static void Build(Scene scene, bool faceCamera)
    {
        var assets = GameAssets.Shared;
        new SceneObject("DataManager").AddComponent<DataManager>();
        new SceneObject("admobdemo").AddComponent(new admobdemo
        {
            appID = "quillmere-simulated-app",
            interstitialID = "quillmere-simulated-interstitial",
            videoID = "quillmere-simulated-rewarded",
            nativeBannerID = "quillmere-simulated-native",
        });
        AddGameManager(assets);

        var camera = GameWorld.AddCamera();
        GameWorld.AddSky(assets);
        // Tracking without re-detecting every frame: a fresh detection re-seeds the points, which
        // jolts the brow ratios, and the cascade costs most of a 60 fps frame.
        var pipeline = faceCamera ? FaceCameraRig.AddBackdrop(camera, SortingOrders.Backdrop + 1, autoResetMode: false) : null;
        GameWorld.AddGround(assets);
        var player = GameWorld.AddPlayer(assets);
        var source = pipeline?.GetComponent<CameraFrameSource>();
        var jumpInput = player.SceneObject.AddComponent(new PlayerJumpInput
        {
            player = player,
            faceFilmsThePlayer = source is null ? null : () => source.IsPlaying() && !source.PlaysDemoFace,
        });
        if (pipeline?.GetComponent<EyeColor>() is { } trigger)
        {
            trigger.player = player;
            AddDemoPilot(source!, player, jumpInput, trigger);
        }
        GameWorld.AddCourse(scene, assets);
        GameScreens.Add(assets, pipeline);
    }

    private static void AddDemoPilot(CameraFrameSource source, PlayerController player, PlayerJumpInput jumpInput, EyeColor trigger)
    {
        var requests = new RaiseRequests();
        source.ProducerFactory = CameraStartup.NewFactory(requests);
        var pilot = new SceneObject("DemoPilot").AddComponent(new DemoPilot { requests = requests, player = player, jumpInput = jumpInput, trigger = trigger });
        EngineContext.Current.Summary.Set("raises", () => pilot.IsAlive ? pilot.Raises.ToString(CultureInfo.InvariantCulture) : "none");
    }

    private static void AddGameManager(GameAssets assets)
    {
        var manager = new SceneObject("GameManager");
        manager.AddComponent<GameManager>();
        var music = manager.AddComponent(new AudioSource { Clip = assets.Music, Loop = true, Volume = 0.6f });
        manager.AddComponent(new AudioManager { bgPlayer = music });
    }
}

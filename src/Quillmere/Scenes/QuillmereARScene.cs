using System.Globalization;
using Quillmere.Adverts;
using Quillmere.Cameras;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.Face.Gestures;
using Quillmere.FaceInput;
using Quillmere.Game.Course;
using Quillmere.Game.Player;
using Quillmere.Game.Services;
using Quillmere.Game.Sound;
using Quillmere.Game.Startup;
using Quillmere.Screens;

namespace Quillmere.Scenes;

/// <summary>The game scene, build index 0: services, the world with the course, and the screens.</summary>
public static class QuillmereARScene
{
    /// <summary>The scene's name, which the demonstration menu loads it by.</summary>
    public const string Name = "QuillmereAR";

    /// <summary>Builds the scene's objects, steered by the face camera.</summary>
    public static void Build(Scene scene) => Build(scene, new GameSceneSetup());

    /// <summary>
    /// Builds the scene's objects as <paramref name="setup"/> asks (without the face camera only a call of Jump starts a
    /// flight) and hands back what it built.
    /// </summary>
    public static GameScene Build(Scene scene, GameSceneSetup setup)
    {
        var assets = GameAssets.Shared;
        var data = new SceneObject("DataManager").AddComponent<DataManager>();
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
        GameWorld.AddScenery(assets);
        var face = setup.FaceCamera ? AddFaceCamera(camera, assets, setup) : null;
        GameWorld.AddGround(assets);
        GameWorld.AddCeiling();
        var player = GameWorld.AddPlayer(assets);
        var source = face?.Source;
        var jumpInput = player.SceneObject.AddComponent(new PlayerJumpInput
        {
            player = player,
            faceFilmsThePlayer = source is null ? null : () => source.IsPlaying() && !source.PlaysDemoFace,
        });
        DemoPilot? pilot = null;
        if (face is not null)
        {
            face.Control.player = player;
            face.Control.demoLevel = setup.DemoLevel;
            face.AR.spaceJumps = () => jumpInput.SpaceJumps;
            face.AR.inFlight = () => player.GetPlayerState == PlayerState.Game;
            face.Classic.player = player;
            pilot = AddDemoPilot(face, setup, player, jumpInput);
        }
        var course = GameWorld.AddCourse(scene, assets);
        var pace = course.SceneObject.AddComponent(new CoursePace { player = player, rising = data.RisingPace });
        course.pace = pace;
        GameWorld.ScrollWith(player, pace);
        if (pilot is not null) (pilot.course, pilot.pace) = (course, pace);
        bool Tracks() => face is null || face.AR.TrackingStopped.Length == 0;
        var ui = GameScreens.Add(assets, player, jumpInput, face, pilot, () => ControlModeOf(source, pilot, Tracks()),
            () => FaceStartsTheFlight(source, setup.Handover, Tracks()), pace, setup.Restart);
        return new GameScene(player, course, ui, face, pilot);
    }

    /// <summary>What flies the body now, for the screens' texts about the controls; a face whose tracking stopped flies nothing.</summary>
    public static ControlMode ControlModeOf(CameraFrameSource? source, DemoPilot? pilot, bool tracking = true)
    {
        if (source is null || !tracking) return ControlMode.MouseAndKeys;
        if (source.IsPlaying()) return !source.PlaysDemoFace ? ControlMode.FaceCamera : pilot is { IsFlying: true } ? ControlMode.DemoFace : ControlMode.MouseAndKeys;
        // A camera still opening is taken to be the player's; one that stopped or failed leaves the mouse and the keys.
        return !source.IsInitialized() && source.LastErrorMessage.Length == 0 ? ControlMode.FaceCamera : ControlMode.MouseAndKeys;
    }

    /// <summary>
    /// Whether a face can begin the flight with its first raise: a camera plays (or is still opening) and its gestures
    /// still jump the body (the built-in face's stop once the player took over, <paramref name="handover"/>) and it is
    /// still tracked (a model that could not be used never raises a brow). Otherwise Start begins it at once.
    /// </summary>
    public static bool FaceStartsTheFlight(CameraFrameSource? source, PilotHandover handover, bool tracking = true)
    {
        if (source is null || !tracking) return false;
        if (source.IsPlaying()) return !(source.PlaysDemoFace && handover.Done);
        return !source.IsInitialized() && source.LastErrorMessage.Length == 0;
    }

    // The camera picture, dimmed and framed behind the course, with the demo face standing in for a failed camera.
    // It tracks without re-detecting every frame: a fresh detection re-seeds the points, which jolts the brow
    // ratios, and the cascade costs most of a 60 fps frame. The 3D overlays start off, so the course reads first.
    private static FaceRig AddFaceCamera(Camera camera, GameAssets assets, GameSceneSetup setup)
    {
        var face = FaceCameraRig.AddBackdrop(camera, SortingOrders.CameraPicture, brightness: 0.5f, autoResetMode: false, frame: assets.PictureFrame,
            mode: setup.Trigger, settings: new BrowTriggerSettings { Direction = setup.Direction });
        // The command line's gesture is the player's choice from now on.
        if (setup.Gesture is { } gesture) face.Control.SetGesture(gesture);
        face.Overlay.isShowingAxes = false;
        face.Overlay.isShowingHead = false;
        face.Overlay.isShowingEffects = false;
        face.AR.SceneObject.AddComponent(new CameraFallback { source = face.Source });
        return face;
    }

    private static DemoPilot AddDemoPilot(FaceRig face, GameSceneSetup setup, PlayerController player, PlayerJumpInput jumpInput)
    {
        var requests = new RaiseRequests();
        face.Source.ProducerFactory = setup.Camera.NewFactory(requests);
        var pilot = new SceneObject("DemoPilot").AddComponent(new DemoPilot
        {
            requests = requests,
            player = player,
            jumpInput = jumpInput,
            trigger = face.Control,
            handover = setup.Handover,
        });
        EngineContext.Current.Summary.Set("raises", () => pilot.IsAlive ? pilot.Raises.ToString(CultureInfo.InvariantCulture) : "none");
        return pilot;
    }

    private static void AddGameManager(GameAssets assets)
    {
        var manager = new SceneObject("GameManager");
        manager.AddComponent<GameManager>();
        var music = manager.AddComponent(new AudioSource { Clip = assets.Music, Loop = true, Volume = 0.6f });
        manager.AddComponent(new AudioManager { bgPlayer = music });
    }
}

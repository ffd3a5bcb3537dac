using System.Globalization;
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.Game.Player;
using Quillmere.Scenes;
using Quillmere.Screens;

namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// <c>bench game-face [--seconds S] [--neutral] [--fit default|robust] [--period P] [--face IMAGE PTS]</c>: the game scene with the face camera as its
/// backdrop on the demo face, headless at 60 frames per second, the start button pressed on the first
/// frame. Prints when each gesture and each jump happened against the scripted raises, and the flight's end.
/// </summary>
public static class GameFaceBench
{
    /// <summary>
    /// Runs <paramref name="seconds"/> of the game on the demo face raising its brows every <paramref name="period"/>
    /// seconds (never when <paramref name="neutral"/>; null <paramref name="robust"/>: the game's fit; null
    /// <paramref name="face"/>: the portrait) and prints the times, a machine-readable line and the verdict.
    /// </summary>
    public static int Run(double seconds, bool neutral, bool? robust, double period, (string Image, string Landmarks)? face)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // The scripted clock, not the game's pilot: this bench times gestures against known raises.
        var camera = new CameraStartup { Choice = new CameraChoice.Demo(), DemoRaises = !neutral, DemoRaisePeriodSeconds = period, DemoPiloted = false, DemoFace = face };
        using var engine = EngineContext.CreateHeadless(new EngineOptions { DataDir = dataDir, Seed = 1, LogToConsole = false, LogToFile = false });
        GameScene? game = null;
        engine.Scenes.Add(QuillmereARScene.Name, scene =>
        {
            game = QuillmereARScene.Build(scene, new GameSceneSetup { Camera = camera });
            if (robust is { } fit) game.Face!.AR.robustFit = fit;
            new SceneObject("FirstFramePresses").AddComponent(new FirstFramePresses { buttonNames = [GameScreens.StartButtonName] });
        });
        engine.Scenes.Load(0);
        engine.Step();

        var schedule = new DemoFaceSchedule(!neutral, raisePeriodSeconds: period);
        var gestures = new List<double>();
        var jumps = new List<double>();
        string? death = null;
        int lastGestures = 0, lastJumps = 0;
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            engine.Step(1f / 60f);
            var t = engine.Clock.Seconds;
            var (trigger, player) = (game!.Face!.Control, game.Player);
            if (trigger.Gestures != lastGestures) { lastGestures = trigger.Gestures; gestures.Add(t); }
            if (player.Jumps != lastJumps) { lastJumps = player.Jumps; jumps.Add(t); }
            if (death is null && player.GetPlayerState == PlayerState.Death) death = t.ToString("F1", CultureInfo.InvariantCulture);
        }

        var raises = schedule.RaiseStartTimes(seconds).ToList();
        Console.WriteLine($"game scene, face camera backdrop on the demo face {(neutral ? "without raises" : "with raises")}, robust fit {(game!.Face!.AR.robustFit ? "on" : "off")}, {seconds:F0} s");
        Console.WriteLine($"scripted raises at (s): {string.Join(" ", raises.Select(r => r.ToString("F1", CultureInfo.InvariantCulture)))}");
        Console.WriteLine($"gestures at (s):        {string.Join(" ", gestures.Select(r => r.ToString("F1", CultureInfo.InvariantCulture)))}");
        Console.WriteLine($"jumps at (s):           {string.Join(" ", jumps.Select(r => r.ToString("F1", CultureInfo.InvariantCulture)))}");
        Console.WriteLine($"flight ended at: {death ?? "still flying"}");
        Console.WriteLine($"bench game-face raises={raises.Count} gestures={gestures.Count} jumps={jumps.Count} death={death ?? "none"}");
        engine.EndSession();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return new BenchVerdict("game-face").Report();
    }
}

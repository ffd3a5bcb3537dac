using System.Globalization;
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.Engine;
using Quillmere.Game.Player;
using Quillmere.Scenes;

namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// <c>bench demo-pilot [--seeds N] [--seconds S]</c>: the game as a player without a webcam gets it, headless: the
/// demo face flies, its pilot asking for brow raises and every jump coming through the camera frame, the tracker
/// and the trigger. One flight per seed (the course and the face's sensor noise both seeded), S seconds from the
/// start button; prints each flight and the distribution of pipes passed.
/// </summary>
public static class DemoPilotBench
{
    /// <summary>What one flight did.</summary>
    /// <param name="Score">Pipes passed.</param>
    /// <param name="Raises">Raises the pilot asked for.</param>
    /// <param name="Gestures">Gestures the trigger fired.</param>
    /// <param name="Jumps">Jumps that lifted the body.</param>
    /// <param name="RaiseUnderWay">A raise was still waiting for its gesture when the run ended.</param>
    /// <param name="DeathSeconds">When the flight ended, or null if it was still on.</param>
    /// <param name="Errors">Error lines of the log.</param>
    public sealed record Flight(int Score, int Raises, int Gestures, int Jumps, bool RaiseUnderWay, double? DeathSeconds, IReadOnlyList<string> Errors)
    {
        /// <summary>
        /// Every raise fired one gesture and every gesture one jump, but for a raise cut off by the end of the run
        /// and a gesture that came after the crash.
        /// </summary>
        public bool OneToOne =>
            (Raises == Gestures || (RaiseUnderWay && Raises - Gestures == 1)) && Jumps <= Gestures && Gestures - Jumps <= (DeathSeconds is null ? 0 : 1);
    }

    /// <summary>Runs one flight per seed from 1 to <paramref name="seeds"/>, prints them, the distribution and the verdict.</summary>
    public static int Run(int seeds, int seconds)
    {
        var scores = new List<int>();
        var matched = 0;
        Console.WriteLine($"the game on the demo face, its pilot flying, {seconds} s from the start button, seeds 1 to {seeds}");
        for (var seed = 1; seed <= seeds; seed++)
        {
            var f = Fly(seed, seconds);
            scores.Add(f.Score);
            if (f.OneToOne) matched++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seed {seed,2}: pipes {f.Score,2}  raises {f.Raises,2}  gestures {f.Gestures,2}  jumps {f.Jumps,2}  {(f.DeathSeconds is { } d ? $"crashed at {d:F1} s" : "still flying")}{(f.OneToOne ? "" : "  MISMATCH")}{(f.Errors.Count > 0 ? "  errors: " + f.Errors[0] : "")}"));
        }
        scores.Sort();
        var median = scores.Count % 2 == 1 ? scores[scores.Count / 2] : (scores[scores.Count / 2 - 1] + scores[scores.Count / 2]) / 2.0;
        var atLeastTen = scores.Count(s => s >= 10);
        Console.WriteLine($"pipes passed, sorted: {string.Join(" ", scores)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench demo-pilot seeds={seeds} seconds={seconds} min={scores[0]} median={median:0.#} max={scores[^1]} at_least_10={atLeastTen} one_to_one={matched}"));
        return new BenchVerdict("demo-pilot")
            .Check($"at least 10 pipes on most seeds (more than half of {seeds})", 2 * atLeastTen > seeds)
            .Check("every raise one gesture, every gesture one jump, on every seed", matched == seeds)
            .Report();
    }

    /// <summary>One flight of <paramref name="seconds"/> from the start button, the course and the face seeded by <paramref name="seed"/>.</summary>
    public static Flight Fly(int seed, int seconds)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench-" + Guid.NewGuid().ToString("N"));
        var errors = new List<string>();
        try
        {
            using var engine = EngineContext.CreateHeadless(new EngineOptions { DataDir = dataDir, Seed = seed, LogToConsole = false, LogToFile = false });
            engine.Log.Written += (level, message) =>
            {
                if (level == LogLevel.Error) errors.Add(message);
            };
            var handle = GameLaunch.Register(engine, new GameLaunchOptions(PressStart: true, AutoJump: false, CrashAfterScore: null, PressButtons: [],
                Camera: new CameraStartup { Choice = new CameraChoice.Demo(), DemoSeed = seed }));
            engine.Scenes.Load(0);
            double? death = null;
            for (var frame = 0; frame < seconds * 60; frame++)
            {
                engine.Step(1f / 60f);
                if (death is null && handle.Current!.Player.GetPlayerState == PlayerState.Death) death = engine.Clock.Seconds;
            }
            var (player, pilot, control) = (handle.Current!.Player, handle.Current.Pilot!, handle.Current.Face!.Control);
            var flight = new Flight(player.Score, pilot.Raises, control.Gestures, player.Jumps, pilot.RaiseUnderWay, death, errors);
            // Each flight is a session of its own: ending it frees the scene-wide slots and the bus for the next.
            engine.EndSession();
            return flight;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}

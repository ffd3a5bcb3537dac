/*
 * Measures what one engine step costs in time and managed memory on a fixed, seeded scene. Run
 * creates a headless engine, fills it through Build, lets it warm up, then times each step on its
 * own and reads the allocation counters around the whole loop. FrameTimes condenses the samples
 * and BenchVerdict turns the targets into the exit code. Drifter and Bouncer keep the objects
 * moving for as long as the run lasts, so late frames still have work to do.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Tools.Benchmarks;

namespace Quillmere.Tools;

/// <summary>
/// bench engine [FRAMES]: headless frame time of a scene with 200 active objects, each with a sprite, a
/// collider and a behaviour (a fifth of them falling bodies), plus a camera and a small UI.
/// Target: median and 99th percentile under 0.5 ms per frame, no allocation per frame.
/// </summary>
public static class EngineBench
{
    private const int Objects = 200;
    private const int WarmUpFrames = 600;
    private const double TargetMilliseconds = 0.5;

    /// <summary>Times <paramref name="frames"/> frames and prints the figures, the targets and the verdict; 0 when the targets are met, 1 otherwise.</summary>
    public static int Run(int frames)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench-" + Environment.ProcessId);
        using var engine = EngineContext.CreateHeadless(new EngineOptions { DataDir = dataDir, Seed = 1, LogToConsole = false, LogToFile = false });
        // Build is given no engine, so the engine has to exist before the scene objects are made.
        Build();
        // Start calls, first-time compilation and growing buffers fall into these frames and stay
        // out of the figures.
        engine.RunFrames(WarmUpFrames);

        // Allocated before the counter is read, so the array itself does not count against the
        // frames.
        var times = new double[frames];
        // Counts this thread only; allocations made on other threads would not show up here.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Step(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;
        var figures = FrameTimes.Of(times);
        // A directory that was never created also ends up in this catch, because
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench engine: {Objects} objects, {frames} frames of 1/60 s headless (after {WarmUpFrames} warm-up frames)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame ms: median={figures.Median:0.0000} p99={figures.P99:0.0000} mean={figures.Mean:0.0000} max={figures.Max:0.0000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated: {allocated / (double)frames:0.0} bytes/frame, gen0 collections: {gcs}"));
        var target = TargetMilliseconds.ToString(CultureInfo.InvariantCulture);
        // The allocation check takes the exact total, not the rounded figure printed above: 100
        // bytes over 5000 frames prints as 0.0 bytes/frame and still fails.
        return new BenchVerdict("engine")
            .Check($"median frame < {target} ms", figures.Median < TargetMilliseconds)
            .Check($"p99 frame < {target} ms", figures.P99 < TargetMilliseconds)
            .Check("no allocation per frame", allocated == 0)
            .Report();
    }

    private static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().OrthographicSize = 5;

        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0, -5, 0);
        ground.Transform.LocalScale = new Vector3(40, 1, 1);
        ground.AddComponent<BoxCollider2D>();
        ground.AddComponent<SpriteRenderer>();

        for (var i = 0; i < Objects; i++)
        {
            var o = new SceneObject($"object{i}") { Tag = "Pipe" };
            // A grid of 40 columns and 5 rows, x from -10 to 9.5 and y from -3 to 3. Object 83 is
            // column 3, row 2, at (-8.5, 0).
            o.Transform.Position = new Vector3(-10 + i % 40 * 0.5f, -3 + i / 40 * 1.5f, 0);
            o.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
            o.AddComponent<SpriteRenderer>().Color = Color.FromBytes((byte)i, 120, 200);
            // Picks 40 of the 200 as falling bodies; the other 160 drift.
            if (i % 5 == 0)
            {
                o.AddComponent<RigidBody2D>();
                o.AddComponent<CircleCollider2D>();
                o.AddComponent<Bouncer>();
            }
            else
            {
                // Splits the drifters evenly into 80 triggers and 80 solid colliders.
                o.AddComponent<BoxCollider2D>().IsTrigger = i % 2 == 0;
                o.AddComponent<Drifter>();
            }
        }

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("Button", canvas);
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(200, 60));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var label = new SceneObject("Score", canvas);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(200, 60));
        label.AddComponent<Text>().Value = "0";
    }

    /// <summary>Moves left every fixed step and wraps around, as the course's movers do.</summary>
    private sealed class Drifter : Component
    {
        protected override void FixedUpdate()
        {
            Transform.Translate(new Vector3(-0.05f, 0, 0));
            // Shifting by 22 rather than setting X to 11 keeps the spacing between drifters; a
            // full lap takes about 440 steps.
            if (Transform.Position.X < -11) Transform.Position += new Vector3(22, 0, 0);
        }
    }

    /// <summary>Jumps whenever it falls low, as the player does.</summary>
    private sealed class Bouncer : Component
    {
        private RigidBody2D? body;

        protected override void Start() => body = GetComponent<RigidBody2D>();

        protected override void Update()
        {
            // Velocity is replaced, not added to, so frames spent below the threshold do not build
            // up speed. The lowest row starts at -3, above it, and has to fall first.
            if (body is not null && Transform.Position.Y < -3.5f) body.Velocity = new Vector2(0, 8);
        }
    }
}

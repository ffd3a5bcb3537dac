using System.Diagnostics;
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game.Player;
using Quillmere.Scenes;

namespace Quillmere.Tools;

/// <summary>
/// bench game [FRAMES]: the game scene headless, flown by the autopilot: frame time and allocation
/// per frame over a long flight, then managed memory and live components across 50 reloads of the
/// scene. Targets: median and p99 frame under 1 ms; after the reloads no more components and at
/// most 1 MB more managed memory than after the first load.
/// </summary>
public static class GameBench
{
    private const int WarmUpFrames = 600;
    private const int Reloads = 50;
    private const double TargetMilliseconds = 1.0;
    private const double MemoryGrowthLimitMegabytes = 1.0;

    /// <summary>Runs the benchmark and prints its figures; 0 when the targets are met, 1 otherwise.</summary>
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 6000;
        var dataDir = Path.Combine(Path.GetTempPath(), "quillmere-game-bench-" + Environment.ProcessId);
        using var engine = EngineContext.CreateHeadless(new EngineOptions { DataDir = dataDir, Seed = 1, LogToConsole = false, LogToFile = false });
        GameLaunch.Register(engine, new GameLaunchOptions(PressStart: true, AutoJump: true, CrashAfterScore: null, PressButtons: []));
        engine.Scenes.Load(0);
        engine.RunFrames(WarmUpFrames);

        var times = new double[frames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Step(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var player = SceneObject.FindObjectOfType<PlayerController>()!;
        var figures = FrameTimes.Of(times);

        var (componentsBefore, memoryBefore) = Reload(engine);
        var (componentsAfter, memoryAfter) = (componentsBefore, memoryBefore);
        for (var i = 1; i < Reloads; i++) (componentsAfter, memoryAfter) = Reload(engine);
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }

        var growth = (memoryAfter - memoryBefore) / 1048576.0;
        var fast = figures.Median < TargetMilliseconds && figures.P99 < TargetMilliseconds;
        var steady = componentsAfter <= componentsBefore && growth <= MemoryGrowthLimitMegabytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench game: {frames} frames of 1/60 s headless on the autopilot (after {WarmUpFrames} warm-up frames): state={player.GetPlayerState} score={player.Score} jumps={player.Jumps}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame ms: median={figures.Median:0.0000} p99={figures.P99:0.0000} mean={figures.Mean:0.0000} max={figures.Max:0.0000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated: {allocated / (double)frames:0.0} bytes/frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Reloads} reloads: components {componentsBefore} -> {componentsAfter}, managed memory {memoryBefore / 1048576.0:0.00} -> {memoryAfter / 1048576.0:0.00} MB"));
        Console.WriteLine($"target: median and p99 < {TargetMilliseconds.ToString(CultureInfo.InvariantCulture)} ms: {(fast ? "met" : "NOT met")}; " +
            $"reloads hold no more: {(steady ? "met" : "NOT met")}");
        return fast && steady ? 0 : 1;
    }

    private static (int Components, long Memory) Reload(EngineContext engine)
    {
        engine.Scenes.Load(0);
        engine.RunFrames(120);
        return (engine.ComponentCount, GC.GetTotalMemory(forceFullCollection: true));
    }
}

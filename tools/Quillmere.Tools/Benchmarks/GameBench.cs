using System.Diagnostics;
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Scenes;
using Quillmere.Tools.Benchmarks;

namespace Quillmere.Tools;

/// <summary>
/// bench game [FRAMES]: the game scene alone (no face camera) headless, flown by the autopilot: frame time and allocation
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

    /// <summary>Times <paramref name="frames"/> frames, reloads, and prints the figures, the targets and the verdict; 0 when the targets are met, 1 otherwise.</summary>
    public static int Run(int frames)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quillmere-game-bench-" + Environment.ProcessId);
        using var engine = EngineContext.CreateHeadless(new EngineOptions { DataDir = dataDir, Seed = 1, LogToConsole = false, LogToFile = false });
        var game = GameLaunch.Register(engine, new GameLaunchOptions(PressStart: true, AutoJump: true, CrashAfterScore: null, PressButtons: [], FaceCamera: false));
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
        var player = game.Current!.Player;
        var figures = FrameTimes.Of(times);

        var (componentsBefore, memoryBefore) = Reload(engine);
        var (componentsAfter, memoryAfter) = (componentsBefore, memoryBefore);
        for (var i = 1; i < Reloads; i++) (componentsAfter, memoryAfter) = Reload(engine);
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }

        var growth = (memoryAfter - memoryBefore) / 1048576.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench game: {frames} frames of 1/60 s headless on the autopilot (after {WarmUpFrames} warm-up frames): state={player.GetPlayerState} score={player.Score} jumps={player.Jumps}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame ms: median={figures.Median:0.0000} p99={figures.P99:0.0000} mean={figures.Mean:0.0000} max={figures.Max:0.0000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated: {allocated / (double)frames:0.0} bytes/frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Reloads} reloads: components {componentsBefore} -> {componentsAfter}, managed memory {memoryBefore / 1048576.0:0.00} -> {memoryAfter / 1048576.0:0.00} MB"));
        var target = TargetMilliseconds.ToString(CultureInfo.InvariantCulture);
        return new BenchVerdict("game")
            .Check($"median frame < {target} ms", figures.Median < TargetMilliseconds)
            .Check($"p99 frame < {target} ms", figures.P99 < TargetMilliseconds)
            .Check($"after {Reloads} reloads no more components than after the first", componentsAfter <= componentsBefore)
            .Check(string.Create(CultureInfo.InvariantCulture, $"after {Reloads} reloads at most {MemoryGrowthLimitMegabytes} MB more managed memory"), growth <= MemoryGrowthLimitMegabytes)
            .Report();
    }

    private static (int Components, long Memory) Reload(EngineContext engine)
    {
        engine.Scenes.Load(0);
        engine.RunFrames(120);
        return (engine.ComponentCount, GC.GetTotalMemory(forceFullCollection: true));
    }
}

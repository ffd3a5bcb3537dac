using System.Diagnostics;
using System.Globalization;

namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// bench startup: the time from launching the game to its first drawn frame, of the title screen and of the game
/// scene, headless and in a window (on the display, else on a virtual one), through the repository's launcher and
/// through a release's. Each launch is a process of its own, timed from its start to the line it prints right after
/// that frame; the combinations take turns, round by round. Targets, for the release (the launcher's when there is
/// none): the title screen within 0.5 s and the game scene within 1 s headless, 1 s and 1.5 s in a window (medians).
/// </summary>
public static class StartupBench
{
    private static readonly (string Name, string Scene)[] Scenes = [("title screen", "Quillmere"), ("game scene", "QuillmereAR")];

    private static readonly Dictionary<(string Scene, bool Window), double> TargetSeconds = new()
    {
        [("title screen", false)] = 0.5,
        [("game scene", false)] = 1.0,
        [("title screen", true)] = 1.0,
        [("game scene", true)] = 1.5,
    };

    /// <summary>Times <paramref name="rounds"/> launches of each kind and prints the figures, the targets and the verdict.</summary>
    public static int Run(string? bundle, int rounds)
    {
        var runners = new List<(string Name, string Launcher)> { ("launcher", Path.GetFullPath("quillmere")) };
        if (!File.Exists(runners[0].Launcher)) throw new InvalidOperationException("bench startup runs from the repository's top folder (./quillmere not found)");
        bundle ??= LatestBundle();
        if (bundle is not null)
        {
            var launcher = Path.GetFullPath(Path.Combine(bundle, "quillmere"));
            if (!File.Exists(launcher)) throw new FileNotFoundException($"no release launcher at {launcher} (--bundle names an unpacked release folder)");
            runners.Add(("release", launcher));
        }
        using var display = VirtualDisplay.ForWindows();
        var dataDir = Directory.CreateTempSubdirectory("quillmere-startup-bench-").FullName;
        try
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench startup: {rounds} rounds, load {Load()}; {string.Join(", ", runners.Select(r => $"{r.Name} {r.Launcher}"))}; windows on {display.Description}"));
            bool[] modes = display.Available ? [false, true] : [false];
            var kinds = (from r in runners from s in Scenes from window in modes select (Runner: r, Scene: s, Window: window)).ToList();
            var times = kinds.ToDictionary(k => k, _ => new List<double>());
            // One launch of each first, untimed: the launcher may build, and the files come into the page cache.
            foreach (var kind in kinds) Launch(kind.Runner.Launcher, kind.Scene.Scene, kind.Window, display, dataDir);
            for (var round = 0; round < rounds; round++)
                foreach (var kind in kinds) times[kind].Add(Launch(kind.Runner.Launcher, kind.Scene.Scene, kind.Window, display, dataDir));

            foreach (var kind in kinds)
            {
                var sorted = times[kind].Order().ToList();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{kind.Runner.Name,-8} {kind.Scene.Name,-12} {(kind.Window ? "window" : "headless"),-8} first frame: median {sorted[sorted.Count / 2]:0.000} s, min {sorted[0]:0.000} s, max {sorted[^1]:0.000} s"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load at the end {Load()}"));
            if (!display.Available) Console.WriteLine($"windows not timed: {display.Description}");
            var judged = runners[^1].Name;
            var verdict = new BenchVerdict("startup");
            foreach (var kind in kinds.Where(k => k.Runner.Name == judged))
            {
                var limit = TargetSeconds[(kind.Scene.Name, kind.Window)];
                var median = times[kind].Order().ElementAt(times[kind].Count / 2);
                verdict.Check(string.Create(CultureInfo.InvariantCulture, $"{judged}, {kind.Scene.Name}, {(kind.Window ? "window" : "headless")}: first frame within {limit} s (median)"), median < limit);
            }
            return verdict.Report();
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    // Seconds from the start of the process to the line it prints after its first frame.
    private static double Launch(string launcher, string scene, bool window, VirtualDisplay display, string dataDir)
    {
        var start = new ProcessStartInfo(launcher) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--scene", scene, "--frames", "1", "--data-dir", dataDir, window ? "--frame-times" : "--headless" }) start.ArgumentList.Add(arg);
        if (window) start.Environment["DISPLAY"] = display.Name;
        var marker = window ? "frame times:" : "frames=";
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {launcher}");
        var errors = process.StandardError.ReadToEndAsync();
        double? seconds = null;
        while (process.StandardOutput.ReadLine() is { } line)
            if (seconds is null && line.StartsWith(marker, StringComparison.Ordinal)) seconds = clock.Elapsed.TotalSeconds;
        if (!process.WaitForExit(TimeSpan.FromMinutes(2))) process.Kill(entireProcessTree: true);
        if (process.ExitCode != 0 || seconds is null)
            throw new InvalidOperationException($"{launcher} --scene {scene} ({(window ? "window" : "headless")}) failed with exit code {process.ExitCode}: {errors.Result.Trim()}");
        return seconds.Value;
    }

    private static string? LatestBundle() =>
        Directory.Exists("dist") ? Directory.GetDirectories("dist", "quillmere-*-linux-x64").OrderBy(Directory.GetLastWriteTimeUtc).LastOrDefault() : null;

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
}

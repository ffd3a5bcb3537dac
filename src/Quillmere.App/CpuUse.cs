using System.Diagnostics;
using System.Globalization;

namespace Quillmere.App;

/// <summary>
/// The CPU time this process has used, all threads and those of the GL software renderer (Mesa's
/// llvmpipe threads, which a virtual display runs inside the app), read from /proc on Linux.
/// </summary>
public readonly record struct CpuUse(TimeSpan All, TimeSpan SoftwareRenderer)
{
    /// <summary>The process's use so far.</summary>
    public static CpuUse Now()
    {
        using var process = Process.GetCurrentProcess();
        TimeSpan renderer = TimeSpan.Zero;
        if (Directory.Exists("/proc/self/task"))
        {
            foreach (string task in Directory.GetDirectories("/proc/self/task"))
            {
                try
                {
                    string stat = File.ReadAllText(Path.Combine(task, "stat"));
                    int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                    if (!stat[(open + 1)..close].StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                    // After the name: state, then 10 fields before utime and stime, in clock ticks.
                    string[] fields = stat[(close + 2)..].Split(' ');
                    long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                    renderer += TimeSpan.FromSeconds(ticks / 100.0);
                }
                catch (IOException)
                {
                    // A thread that ended meanwhile.
                }
            }
        }
        return new CpuUse(process.TotalProcessorTime, renderer);
    }

    /// <summary>The use between <paramref name="earlier"/> and this one, in cores over <paramref name="wall"/>.</summary>
    public string Since(CpuUse earlier, TimeSpan wall) => string.Create(CultureInfo.InvariantCulture,
        $"cpu_cores={(All - earlier.All) / wall:F2} software_renderer_cores={(SoftwareRenderer - earlier.SoftwareRenderer) / wall:F2} wall_s={wall.TotalSeconds:F1}");
}

namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// The targets one bench checks, printed with the verdict as its last lines; the exit code says the same
/// (0 when every target is met or the bench has none, 1 when one is missed).
/// </summary>
public sealed class BenchVerdict(string bench)
{
    private readonly List<(string Target, bool Met)> targets = [];

    /// <summary>Records whether <paramref name="target"/> (as the bench states it) was met.</summary>
    public BenchVerdict Check(string target, bool met)
    {
        targets.Add((target, met));
        return this;
    }

    /// <summary>Prints one line per target and the verdict line; returns the exit code.</summary>
    public int Report()
    {
        if (targets.Count == 0)
        {
            Console.WriteLine($"verdict: bench {bench}: no target (figures only)");
            return 0;
        }
        foreach (var (target, met) in targets) Console.WriteLine($"target: {target}: {(met ? "met" : "NOT met")}");
        var missed = targets.Where(t => !t.Met).Select(t => t.Target).ToList();
        Console.WriteLine(missed.Count == 0
            ? $"verdict: bench {bench}: every target met ({targets.Count} of {targets.Count})"
            : $"verdict: bench {bench}: {missed.Count} of {targets.Count} targets missed ({string.Join("; ", missed)})");
        return missed.Count == 0 ? 0 : 1;
    }
}

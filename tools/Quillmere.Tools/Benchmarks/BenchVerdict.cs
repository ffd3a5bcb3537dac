namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// The targets one bench checks, printed with the verdict as its last lines; the exit code says the same
/// (0 when every target is met or the bench has none, 1 when one is missed). <paramref name="what"/> names the bench
/// in the verdict ("bench NAME" unless given: another verb with targets names itself).
/// </summary>
public sealed class BenchVerdict(string bench, string? what = null)
{
    private readonly string subject = what ?? $"bench {bench}";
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
            Console.WriteLine($"verdict: {subject}: no target (figures only)");
            return 0;
        }
        foreach (var (target, met) in targets) Console.WriteLine($"target: {target}: {(met ? "met" : "NOT met")}");
        var missed = targets.Where(t => !t.Met).Select(t => t.Target).ToList();
        Console.WriteLine(missed.Count == 0
            ? $"verdict: {subject}: every target met ({targets.Count} of {targets.Count})"
            : $"verdict: {subject}: {missed.Count} of {targets.Count} targets missed ({string.Join("; ", missed)})");
        return missed.Count == 0 ? 0 : 1;
    }
}

using System.Globalization;
using Quillmere.Tools.Benchmarks;

namespace Quillmere.Tools.Conditions;

/// <summary>The battery's table: per condition, the raises that fired once, the false gestures, the time to find the face, the hints; and the verdict.</summary>
public static class ConditionTable
{
    /// <summary>A raise fires once on this share of the raises, under every condition.</summary>
    public const double RaiseTarget = 0.95;

    /// <summary>Where the game may tell the player to come closer instead, this share is enough.</summary>
    public const double SmallRaiseTarget = 0.90;

    /// <summary>Prints the table of <paramref name="scores"/> (by condition, in the catalogue's order) and returns the verdict's exit code.</summary>
    public static int Print(IReadOnlyList<Condition> conditions, IReadOnlyDictionary<string, List<ConditionScore>> scores, TextWriter output, bool detail)
    {
        output.WriteLine("condition       faces  ok    raises once/present    missed twice  false (faces)  find ms median/max  never found  hinted faces");
        var verdict = new BenchVerdict("conditions", "conditions");
        foreach (var condition in conditions)
        {
            if (!scores.TryGetValue(condition.Name, out var list) || list.Count == 0) continue;
            int raises = list.Sum(s => s.PerRaise.Count), once = list.Sum(s => s.PerRaise.Count(n => n == 1));
            int missed = list.Sum(s => s.PerRaise.Count(n => n == 0)), twice = list.Sum(s => s.PerRaise.Count(n => n > 1));
            int falseGestures = list.Sum(s => s.False.Count), falseFaces = list.Count(s => s.False.Count > 0);
            var finds = list.SelectMany(s => s.Run.FindFrames).ToList();
            var found = finds.Where(f => f is not null).Select(f => f!.Value * 1000 / ConditionClip.FramesPerSecond).Order().ToList();
            int never = finds.Count(f => f is null);
            int hinted = list.Count(s => s.Run.HintFrames > 0);
            double share = raises == 0 ? 1 : once / (double)raises;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{condition.Name,-15} {list.Count,5}  {list.Count(s => s.Ok),4}  {once,5}/{raises,-5} {share,6:P1}  {missed,6} {twice,5}  {falseGestures,5} ({falseFaces,3})  {Median(found),7:F0} / {(found.Count == 0 ? double.NaN : found[^1]),6:F0}  {never,11}  {hinted,12}"));
            if (detail)
                foreach (var s in list.Where(s => !s.Ok))
                    output.WriteLine($"    {s.Run.Face}: raises {string.Join(' ', s.PerRaise)}; false {(s.False.Count == 0 ? "none" : string.Join(", ", s.False))}; found after {string.Join(' ', s.Run.FindFrames.Select(f => f?.ToString(CultureInfo.InvariantCulture) ?? "never"))} frames; hint frames {s.Run.HintFrames}");
            // Faces whose raises did not all fire are served by the hint where the condition allows it.
            bool served = condition.HintAllowed && list.Where(s => s.PerRaise.Any(n => n != 1)).All(s => s.Run.HintFrames > 0);
            double target = condition.HintAllowed ? SmallRaiseTarget : RaiseTarget;
            verdict.Check(string.Create(CultureInfo.InvariantCulture, $"{condition.Name}: raises once >= {target:P0}{(condition.HintAllowed ? " or the hint" : "")}, no false gesture"),
                falseGestures == 0 && (share >= target || served));
        }
        var all = scores.Values.SelectMany(l => l).ToList();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"conditions runs={all.Count} raises_once={all.Sum(s => s.PerRaise.Count(n => n == 1))}/{all.Sum(s => s.PerRaise.Count)} false={all.Sum(s => s.False.Count)} false_runs={all.Count(s => s.False.Count > 0)} ok_runs={all.Count(s => s.Ok)}"));
        return verdict.Report();
    }

    private static double Median(List<double> sorted) => sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
}

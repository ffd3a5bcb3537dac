namespace Quillmere.Tools.Conditions;

/// <summary>One face's run scored against its clip: gestures per raise of the player, gestures outside them.</summary>
/// <param name="Run">The run.</param>
/// <param name="PerRaise">Gestures fired on each of the player's raises.</param>
/// <param name="False">Gestures outside every raise, by the phase they fell in.</param>
public sealed record ConditionScore(ConditionRun Run, IReadOnlyList<int> PerRaise, IReadOnlyList<string> False)
{
    /// <summary>A gesture still counts for a raise this many frames after the raise has ended.</summary>
    public const int LateFrames = 6;

    /// <summary>Scores <paramref name="run"/> against <paramref name="clip"/>.</summary>
    public static ConditionScore Of(ConditionRun run, ConditionClip clip)
    {
        var counted = new HashSet<int>();
        var perRaise = clip.Raises.Select(r =>
        {
            var inside = run.Fires.Where(f => f >= r.Start && f < r.End + LateFrames).ToList();
            counted.UnionWith(inside);
            return inside.Count;
        }).ToList();
        return new ConditionScore(run, perRaise, run.Fires.Where(f => !counted.Contains(f)).Select(f => clip.Frames[f].Phase).ToList());
    }

    /// <summary>Every raise fired exactly once and nothing else fired.</summary>
    public bool Ok => False.Count == 0 && PerRaise.All(n => n == 1);
}

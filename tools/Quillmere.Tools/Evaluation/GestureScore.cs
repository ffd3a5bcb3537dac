namespace Quillmere.Tools.Evaluation;

/// <summary>How one face fared in a clip: gestures per deliberate raise, gestures outside them, and how fast they came.</summary>
/// <param name="PerRaise">For every deliberate raise of the clip, its kind and the gestures it fired.</param>
/// <param name="Extra">Gestures outside every raise, with the phase they fell in.</param>
/// <param name="Latency">For each raise that fired, frames from its start to its first gesture.</param>
/// <param name="RefindFrames">Frames from the face's return into view to the pipeline following it again, or null.</param>
public sealed record GestureScore(IReadOnlyList<(string Kind, int Gestures)> PerRaise, IReadOnlyList<string> Extra,
    IReadOnlyList<(string Kind, int Frames)> Latency, int? RefindFrames)
{
    /// <summary>A gesture still counts for a raise this many frames after the raise has ended.</summary>
    public const int LateFrames = 6;

    /// <summary>The raises a player's every deliberate raise stands for; the small and the one-frame raise are scored apart.</summary>
    public static readonly string[] FullRaises = ["calibration", "quick", "ramped", "talk-raise", "after-return"];

    /// <summary>Scores a run against its clip.</summary>
    public static GestureScore Of(GestureClip clip, GestureRun run)
    {
        var perRaise = new List<(string, int)>();
        var latency = new List<(string, int)>();
        var counted = new HashSet<int>();
        foreach (var raise in clip.Raises)
        {
            var inside = run.Fires.Where(f => f >= raise.Start && f < raise.End + LateFrames).ToList();
            counted.UnionWith(inside);
            perRaise.Add((raise.Kind, inside.Count));
            if (inside.Count > 0) latency.Add((raise.Kind, inside[0] - raise.Start));
        }
        var extra = run.Fires.Where(f => !counted.Contains(f)).Select(f => clip.Frames[f].Phase).ToList();
        int back = Enumerable.Range(0, clip.Frames.Count).FirstOrDefault(f => clip.Frames[f].Returned, -1);
        int? refind = back < 0 ? null : run.Seeds.Where(s => s >= back).Select(s => (int?)(s - back)).FirstOrDefault();
        return new GestureScore(perRaise, extra, latency, refind);
    }

    /// <summary>Every full raise fired exactly once and nothing fired outside the raises.</summary>
    public bool Ok => Extra.Count == 0 && PerRaise.Where(r => FullRaises.Contains(r.Kind)).All(r => r.Gestures == 1);
}

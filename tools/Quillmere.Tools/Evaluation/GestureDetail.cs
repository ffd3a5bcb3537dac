using System.Globalization;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Evaluation;

/// <summary>The faces a trigger mode did not get fully right, one line each with what it did: where to look first.</summary>
public static class GestureDetail
{
    /// <summary>
    /// One line per face found whose clip was not fully right or whose bystander fired or was followed: the raises that did
    /// not fire exactly once (kind and gestures), the phases that fired outside a raise, and the bystander's part.
    /// </summary>
    public static IEnumerable<string> Lines(IReadOnlyList<LabelledFace> faces, IReadOnlyList<GestureResult?> results)
    {
        for (int f = 0; f < results.Count; f++)
        {
            if (results[f] is not { } result) continue;
            bool bystanderWrong = result.FollowedBystander || result.Bystander is { Extra.Count: > 0 };
            var wrongRaises = result.Clip.PerRaise.Where(r => r.Gestures != 1 && GestureScore.FullRaises.Contains(r.Kind)).ToList();
            if (result.Clip.Ok && !bystanderWrong) continue;
            var parts = new List<string>();
            if (wrongRaises.Count > 0) parts.Add("raises " + string.Join(' ', wrongRaises.Select(r => $"{r.Kind}={r.Gestures}")));
            if (result.Clip.Extra.Count > 0) parts.Add("false " + string.Join(' ', result.Clip.Extra.GroupBy(p => p).Select(g => $"{g.Key}x{g.Count()}")));
            if (result.FollowedBystander) parts.Add("bystander followed");
            if (result.Bystander is { Extra.Count: > 0 } b) parts.Add($"with the bystander {b.Extra.Count} false");
            yield return string.Create(CultureInfo.InvariantCulture, $"  {Path.GetFileName(faces[f].ImagePath)}: {string.Join("; ", parts)} (level {result.Level:F3})");
        }
    }
}

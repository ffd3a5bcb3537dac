/*
 * Boils the scored gesture clips of all faces down to one set of figures for a trigger mode. Of
 * drops the null results, pools the per-raise counts, stray gestures and delays of the remaining
 * scores, and passes the figures to the record's constructor. Lines then words them for a reader
 * and Fields packs a selection into one culture-independent line. The clip given to Of must be the
 * one the main scores were played on, since its still frames form a denominator.
 */
using System.Globalization;

namespace Quillmere.Tools.Evaluation;

/// <summary>What the gesture clips say of a trigger mode, face by face: the figures a player lives with.</summary>
public sealed record GestureReport(int Faces, double FacesOk, double RaiseOnce, double DoubleFire, double QuickHit, double RampedHit,
    double TalkRaiseHit, double ReturnHit, double SuddenHit, double SmallRaiseHit, double BlinkFalse, double TalkFalse, double StillFalseFrames,
    double SecondFaceFalse, int SecondFaceGestures, double SecondFaceAnyGesture, double LatencyMs, double LatencyP90Ms, double RefindMs, double RefindMaxMs)
{
    /// <summary>The figures of a mode's results (faces that were not found are left out).</summary>
    public static GestureReport Of(IEnumerable<GestureResult?> results, GestureClip clip)
    {
        var found = results.Where(r => r is not null).Select(r => r!).ToList();
        var scores = found.Select(r => r.Clip).ToList();
        // At least 1, so that shares over faces come out as 0 and not NaN when no face was found.
        int n = Math.Max(1, scores.Count);
        // Pools the raises of one kind over the faces, so a kind played twice per face weighs each
        // raise alone. A raise that fired twice counts as a miss, and a kind with no raises gives
        // NaN.
        double Hit(string kind)
        {
            var raises = scores.SelectMany(s => s.PerRaise.Where(r => r.Kind == kind)).ToList();
            return raises.Count == 0 ? double.NaN : raises.Count(r => r.Gestures == 1) / (double)raises.Count;
        }
        var full = scores.SelectMany(s => s.PerRaise.Where(r => GestureScore.FullRaises.Contains(r.Kind))).ToList();
        // Counts faces, not gestures: three stray gestures on blinks still make one face. The
        // phase must match exactly, so strays in "talk-raise" frames are not counted under "talk".
        double FalseIn(string phase) => scores.Count(s => s.Extra.Contains(phase)) / (double)n;
        int stillFrames = clip.Frames.Count(f => f.Phase == "still");
        // One stray gesture among 10 faces with 665 still frames each gives 1 / 6650, about 0.015
        // %.
        double stillFalse = scores.Sum(s => s.Extra.Count(p => p == "still")) / (double)(n * stillFrames);
        // Six frames become 200 ms. Raises that never fired have no entry, and the sorting is what
        // Quantile relies on.
        var latency = scores.SelectMany(s => s.Latency.Where(l => l.Kind == "ramped").Select(l => l.Frames * 1000 / GestureClip.FramesPerSecond)).Order().ToList();
        // Faces never found again are left out, so the median and maximum cover only those that
        // were.
        var refind = scores.Where(s => s.RefindFrames is not null).Select(s => s.RefindFrames!.Value * 1000 / GestureClip.FramesPerSecond).Order().ToList();
        var withBystander = found.Where(r => r.Bystander is not null).ToList();
        var bystanders = withBystander.Select(r => r.Bystander!).ToList();
        // The arguments are positional and nearly all doubles, so a swapped pair would still
        // compile.
        return new GestureReport(scores.Count, scores.Count(s => s.Ok) / (double)n,
            full.Count(r => r.Gestures == 1) / (double)Math.Max(1, full.Count), full.Count(r => r.Gestures > 1) / (double)Math.Max(1, full.Count),
            Hit("quick"), Hit("ramped"), Hit("talk-raise"), Hit("after-return"), Hit("sudden"), Hit("small"),
            FalseIn("blink"), FalseIn("talk"), stillFalse,
            withBystander.Count(r => r.FollowedBystander) / (double)Math.Max(1, withBystander.Count), bystanders.Sum(b => b.Extra.Count),
            bystanders.Count(b => b.Extra.Count > 0) / (double)Math.Max(1, bystanders.Count),
            Quantile(latency, 0.5), Quantile(latency, 0.9), Quantile(refind, 0.5), refind.Count == 0 ? double.NaN : refind[^1]);
    }

    /// <summary>The report's lines for a person to read.</summary>
    public IEnumerable<string> Lines(string mode)
    {
        yield return $"gestures, {mode} ({Faces} faces; each face through the clip at 30 frames a second, and again beside a bystander who raises their brows):";
        yield return $"  faces with every full raise firing once and nothing else firing: {FacesOk:P1}";
        yield return $"  full raises firing exactly once {RaiseOnce:P1}, more than once {DoubleFire:P2}; quick {QuickHit:P1}  ramped {RampedHit:P1}  while speaking {TalkRaiseHit:P1}  after leaving and coming back {ReturnHit:P1}";
        yield return $"  within one frame {SuddenHit:P1}; small (25 %) raises after the start card's raise {SmallRaiseHit:P1}";
        yield return $"  faces that fired on a blink {BlinkFalse:P1}, on speech {TalkFalse:P1}; still frames that fired {StillFalseFrames:P3}";
        yield return $"  bystander raising their brows: faces whose bystander was followed instead {SecondFaceFalse:P1}; faces with any gesture while the player kept still {SecondFaceAnyGesture:P1} ({SecondFaceGestures} in all)";
        yield return $"  from the start of a ramped raise to its gesture: median {LatencyMs:F0} ms, 90th percentile {LatencyP90Ms:F0} ms; face found again after it came back: median {RefindMs:F0} ms, at most {RefindMaxMs:F0} ms";
    }

    /// <summary>The fields this report adds to a summary line.</summary>
    public string Fields() => string.Create(CultureInfo.InvariantCulture,
        $"faces_ok={FacesOk:F3} raise_once={RaiseOnce:F3} double_fire={DoubleFire:F4} quick_hit={QuickHit:F3} ramped_hit={RampedHit:F3} sudden_hit={SuddenHit:F3} small_raise_hit={SmallRaiseHit:F3} " +
        $"blink_false={BlinkFalse:F4} talk_false={TalkFalse:F4} still_false={StillFalseFrames:F5} second_face_false={SecondFaceFalse:F4} latency_ms={LatencyMs:F0} refind_ms={RefindMaxMs:F0}");

    /// <summary>
    /// Takes an element without interpolating: for four values the median is the third, index
    /// (int)(0.5 * 4) = 2.
    /// </summary>
    private static double Quantile(List<double> sorted, double q) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
}

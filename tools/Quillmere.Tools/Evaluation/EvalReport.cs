/*
 * Turns the results of one fit into console lines and returns the main figures as key=value
 * fields, which the caller puts behind its own prefix. Print sets aside the faces that were not
 * detected, so apart from the image counts and the track time, every figure describes found faces
 * only. It relies on a detected result carrying its arrays and runs. Share and Quantile do the
 * arithmetic and define the answer for empty input.
 */
using System.Globalization;
using Quillmere.Face.Landmarks;

namespace Quillmere.Tools.Evaluation;

/// <summary>Prints the evaluator's figures and its machine-readable summary line.</summary>
public static class EvalReport
{
    /// <summary>
    /// An error must exceed this to count as a failure. The table prints the limit as fixed text,
    /// so a change here needs one there.
    /// </summary>
    private const double FailureError = 0.10;

    /// <summary>
    /// Prints the report of one fit mode and returns the fields of its summary line (empty when no face was
    /// found). Numbers follow the current culture (the tools run invariant).
    /// </summary>
    public static string Print(IReadOnlyList<FaceResult> results, double trackMs, string fit)
    {
        // Used for the returned fields, so a decimal comma cannot enter them under any current
        // culture.
        var ic = CultureInfo.InvariantCulture;
        var found = results.Where(r => r.Detected).ToList();
        void Line(string text) => Console.WriteLine(text);
        // A movement that is no raise: how far it moves the ratios, and how often as far as a jump.
        double Disturbance(string name, double[] changes)
        {
            // Strictly above the threshold counts as a jump. The share is printed here and also
            // returned unrounded for the summary line.
            double jumps = Share(changes.Count(c => c > GestureRatio.Threshold), changes.Length);
            Line($"{name}: ratio change median {Quantile(changes, 0.5):F3}  above 0.06 {Share(changes.Count(c => c > 0.06), changes.Length):P1}  false (> 0.12) {jumps:P1}");
            return jumps;
        }
        Line($"== {fit}");
        Line($"images {results.Count}, detected {found.Count} ({Share(found.Count, results.Count):P1})");
        // Average throws on an empty sequence, so nothing below may run without a found face.
        if (found.Count == 0) return "";
        var start = found.Select(r => r.StartError).ToArray();
        var one = found.Select(r => r.OneCallError).ToArray();
        var five = found.Select(r => r.FiveCallError).ToArray();
        Line($"normalised mean error     start   1 call  5 calls");
        Line($"  mean                   {start.Average(),6:F4}  {one.Average(),6:F4}  {five.Average(),6:F4}");
        Line($"  median                 {Quantile(start, 0.5),6:F4}  {Quantile(one, 0.5),6:F4}  {Quantile(five, 0.5),6:F4}");
        Line($"  90th percentile        {Quantile(start, 0.9),6:F4}  {Quantile(one, 0.9),6:F4}  {Quantile(five, 0.9),6:F4}");
        Line($"  failures (> 0.10)      {Share(start.Count(e => e > FailureError), start.Length),6:P1}  {Share(one.Count(e => e > FailureError), one.Length),6:P1}  {Share(five.Count(e => e > FailureError), five.Length),6:P1}");
        // Averages the slots of a group within each face, then the faces, so each face weighs the
        // same. Two faces with slot errors 0.02, 0.04 and 0.06, 0.08 give 0.03 and 0.07, hence
        // 0.05.
        string Groups(Func<FaceResult, double[]> errors) =>
            string.Join("  ", LandmarkLayout.Groups.Select(g => $"{g.Name} {found.Average(r => g.Slots.Average(s => errors(r)[s])).ToString("F4", ic)}"));
        Line($"groups at the start:  {Groups(r => r.StartSlotErrors!)}");
        Line($"groups after 5 calls: {Groups(r => r.SlotErrors!)}");
        var points = string.Join("  ", FaceEvaluation.JitterSlots.Select(s => $"{s}: {found.Average(r => r.SlotErrors![s]).ToString("F4", ic)}"));
        Line($"points after 5 calls: {points}");
        // Jitter is indexed by position in JitterSlots, unlike SlotErrors above, which is indexed
        // by the slot number itself.
        var jitters = FaceEvaluation.JitterSlots.Select((s, k) => found.Average(r => r.Jitter![k])).ToArray();
        Line($"jitter over 30 noisy frames (sigma 2), of the eye distance: {string.Join("  ", FaceEvaluation.JitterSlots.Select((s, k) => $"{s}: {jitters[k].ToString("F4", ic)}"))}");
        // Raises runs parallel to RaiseFractions: entry k of each face belongs to fraction k.
        for (int k = 0; k < FaceEvaluation.RaiseFractions.Length; k++)
        {
            var raises = found.Select(r => r.Raises![k]).ToArray();
            // Gain is the median of each face's own quotient, not a quotient of medians: a tracked
            // change of 0.09 against an ideal 0.12 counts as 0.75. The median keeps a few extreme
            // quotients from swaying the figure.
            Line($"raise {FaceEvaluation.RaiseFractions[k]:P0}: gain {Quantile(raises.Select(r => r.TrackedChange / r.IdealChange).ToArray(), 0.5):F3}  follow {Quantile(raises.Select(r => r.Follow).ToArray(), 0.5):F3}  brow peaks alone {Quantile(raises.Select(r => r.PeakFollow).ToArray(), 0.5):F3}  " +
                 $"ideal change {Quantile(raises.Select(r => r.IdealChange).ToArray(), 0.5):F3}  tracked change {Quantile(raises.Select(r => r.TrackedChange).ToArray(), 0.5):F3}  " +
                 $"hit tracked {Share(raises.Count(r => r.TrackedHit), raises.Length):P1}  ideal {Share(raises.Count(r => r.IdealHit), raises.Length):P1}  wrong way {Share(raises.Count(r => r.WrongWay), raises.Length):P1}");
        }
        var longRuns = found.Select(r => r.LongRun!).ToArray();
        // Kept in a variable, like the figures after it, because both the report and the summary
        // line use it.
        double longGain = Quantile(longRuns.Select(r => r.TrackedChange / r.IdealChange).ToArray(), 0.5);
        double longFollow = Quantile(longRuns.Select(r => r.Follow).ToArray(), 0.5);
        double longHit = Share(longRuns.Count(r => r.TrackedHit), longRuns.Length);
        double longBrows = longRuns.Average(r => r.BrowError);
        Line($"long run ({LongRunGesture.RestFrames} noisy still frames, then a 60 % raise for {LongRunGesture.RaisedFrames}): gain {longGain:F3}  follow {longFollow:F3}  " +
             $"hit tracked {longHit:P1}  ideal {Share(longRuns.Count(r => r.IdealHit), longRuns.Length):P1}  brows before the raise {longBrows:F4}");
        var ramped = found.Select(r => r.RampedRun!).ToArray();
        double rampGain = Quantile(ramped.Select(r => r.TrackedChange / r.IdealChange).ToArray(), 0.5);
        double rampFollow = Quantile(ramped.Select(r => r.Follow).ToArray(), 0.5);
        double rampHit = Share(ramped.Count(r => r.TrackedHit), ramped.Length);
        Line($"ramped (the same raise reached over {LongRunGesture.RampFrames} frames, held to frame {LongRunGesture.RaisedFrames}): gain {rampGain:F3}  follow {rampFollow:F3}  hit tracked {rampHit:P1}");
        // Both are means of per-face shares, so each face counts equally.
        double quiet = found.Average(r => r.QuietShare), falseShare = found.Average(r => r.FalseShare);
        Line($"still face, 30 noisy frames after 10 calibrating: quiet (< 0.06) {quiet:P2}  false (> 0.12) {falseShare:P2}");
        // The call prints its line as well as giving the share, so moving it changes the order of
        // the report.
        double blinkCross = Disturbance($"blink (lids shut for {FaceEvaluation.DisturbedFrames} frames after those)", found.Select(r => r.BlinkChange).ToArray());
        double talkCross = Disturbance($"talk (mouth open by {FaceEvaluation.TalkOpening:F1} of the eye distance for {FaceEvaluation.DisturbedFrames} frames after those)", found.Select(r => r.TalkChange).ToArray());
        // Faces left out of the motion run have no ratio. When none has one, the line is skipped,
        // and the summary carries no motion field either way.
        var motion = found.Where(r => r.MotionRatio.HasValue).Select(r => r.MotionRatio!.Value).ToArray();
        if (motion.Length > 0)
            Line($"motion (100 frames, up to 4 px and 2 deg per frame, {motion.Length} faces): end/first error median {Quantile(motion, 0.5):F2}, 90th percentile {Quantile(motion, 0.9):F2}, followed (<= 1.5) {Share(motion.Count(m => m <= 1.5), motion.Length):P1}");
        Line($"track {trackMs:F2} ms per call (one thread)");
        // The summary's gain, follow and hit fields describe the last raise fraction only;
        // reordering RaiseFractions would change what they measure.
        var last = found.Select(r => r.Raises![^1]).ToArray();
        // The nme fields and failures are those after five calls. Shares are written as fractions
        // from 0 to 1, not as the percentages of the report: 12.5 % becomes 0.1250. Fields are
        // parted by single spaces, and callers may append more.
        return string.Create(ic, $"images={results.Count} detected={found.Count} nme_mean={five.Average():F4} nme_median={Quantile(five, 0.5):F4} nme_p90={Quantile(five, 0.9):F4} failures={Share(five.Count(e => e > FailureError), five.Length):F4} jitter={jitters.Average():F4} track_ms={trackMs:F2} " +
             $"gain={Quantile(last.Select(r => r.TrackedChange / r.IdealChange).ToArray(), 0.5):F3} follow={Quantile(last.Select(r => r.Follow).ToArray(), 0.5):F3} raise_hit={Share(last.Count(r => r.TrackedHit), last.Length):F3} ideal_hit={Share(last.Count(r => r.IdealHit), last.Length):F3} neutral_quiet={quiet:F4} neutral_false={falseShare:F4} blink_cross={blinkCross:F4} talk_cross={talkCross:F4} " +
             $"long_gain={longGain:F3} long_follow={longFollow:F3} long_hit={longHit:F3} long_brows={longBrows:F4} ramp_gain={rampGain:F3} ramp_follow={rampFollow:F3} ramp_hit={rampHit:F3}");
    }

    /// <summary>
    /// An empty total gives 0, so no NaN reaches the percentages.
    /// </summary>
    private static double Share(int count, int total) => total == 0 ? 0 : count / (double)total;

    /// <summary>
    /// Interpolates linearly between the two nearest sorted values. For 4, 1, 3, 2 and q = 0.9 the
    /// position is 0.9 × 3 = 2.7, between 3 and 4, which gives 3.7. Expects q from 0 to 1.
    /// </summary>
    private static double Quantile(double[] values, double q)
    {
        if (values.Length == 0) return double.NaN;
        // Sorts into a new array, so the caller's keeps its order.
        var sorted = values.Order().ToArray();
        double position = q * (sorted.Length - 1);
        // The clamp matters at q = 1 and for a single value, where low is already the last index
        // and low + 1 would lie past the end.
        int low = (int)Math.Floor(position), high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (position - low);
    }
}

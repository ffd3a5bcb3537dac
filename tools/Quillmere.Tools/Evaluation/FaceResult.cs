namespace Quillmere.Tools.Evaluation;

/// <summary>What one synthetic brow raise did to the gesture on one face.</summary>
/// <param name="IdealChange">Relative ratio change with perfect points (mean of the two sides).</param>
/// <param name="TrackedChange">Relative ratio change of the tracked points.</param>
/// <param name="Follow">Tracked rise of brow points 16 and 22 over their true rise.</param>
/// <param name="PeakFollow">Rise of the brow points' own best matches in one 21 × 21 search from the resting fit, over their true rise (the patch experts alone).</param>
/// <param name="IdealHit">Perfect points cross the gesture threshold upwards.</param>
/// <param name="TrackedHit">Tracked points cross the gesture threshold upwards.</param>
/// <param name="WrongWay">Tracked points cross the threshold downwards.</param>
public sealed record RaiseResult(double IdealChange, double TrackedChange, double Follow, double PeakFollow, bool IdealHit, bool TrackedHit, bool WrongWay);

/// <summary>The evaluator's measurements on one labelled image.</summary>
/// <param name="Name">Image path.</param>
/// <param name="Detected">The cascade found a box matching the labels.</param>
/// <param name="StartError">Normalised mean error of the detector's starting points.</param>
/// <param name="OneCallError">Error after one <c>track</c> call.</param>
/// <param name="FiveCallError">Error after five calls.</param>
/// <param name="StartSlotErrors">Per-slot error of the detector's start, over the eye distance.</param>
/// <param name="SlotErrors">Per-slot error after five calls, over the eye distance.</param>
/// <param name="Jitter">Spread of points 16, 22, 31, 36, 67 over the noisy frames, over the eye distance.</param>
/// <param name="QuietShare">Share of noisy frames whose ratio change stays below 0.06.</param>
/// <param name="FalseShare">Share of noisy frames whose ratio change exceeds 0.12.</param>
/// <param name="Raises">One result per evaluated raise fraction.</param>
/// <param name="MotionRatio">Error at the end of the synthetic motion over its first-frame error (when measured).</param>
/// <param name="LongRun">The 60 % raise after a long stretch of live tracking on the still face.</param>
/// <param name="RampedRun">The same raise after the same stretch, reached over a few frames as a real brow rises.</param>
/// <param name="BlinkChange">Largest ratio change while the lids are shut after the still-face frames.</param>
/// <param name="TalkChange">Largest ratio change while the mouth is open after the still-face frames.</param>
public sealed record FaceResult(
    string Name,
    bool Detected,
    double StartError = 0,
    double OneCallError = 0,
    double FiveCallError = 0,
    double[]? StartSlotErrors = null,
    double[]? SlotErrors = null,
    double[]? Jitter = null,
    double QuietShare = 0,
    double FalseShare = 0,
    RaiseResult[]? Raises = null,
    double? MotionRatio = null,
    LongRunGesture? LongRun = null,
    LongRunGesture? RampedRun = null,
    double BlinkChange = 0,
    double TalkChange = 0);

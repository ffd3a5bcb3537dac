namespace Quillmere.Tools.Evaluation;

/// <summary>What the face does in one frame of a gesture clip.</summary>
/// <param name="Raise">Brow raise, as a fraction of the eye-to-brow distance.</param>
/// <param name="Blink">How far the upper lids are shut (1 = shut).</param>
/// <param name="Mouth">How far the mouth is open, of the eye distance.</param>
/// <param name="Deliberate">Index of the deliberate raise this frame belongs to, or -1.</param>
/// <param name="Phase">What the frame stands for (still, raise, blink, talk...).</param>
/// <param name="Gone">The face is out of view.</param>
/// <param name="Returned">The face is back, a little further along than it left.</param>
public readonly record struct ClipFrame(double Raise, double Blink, double Mouth, int Deliberate, string Phase, bool Gone = false, bool Returned = false);

/// <summary>One deliberate raise of a clip: its kind and frames.</summary>
public sealed record ClipRaise(int Index, string Kind, int Start, int End, double Height);

/// <summary>
/// A scripted stretch of a player's face at 30 frames a second: still frames to settle, the start card's
/// one deliberate raise, then quick, ramped and small raises, blinks, speech and a raise while speaking,
/// with still frames between, and last a raise within one frame. Every raise should fire one jump;
/// nothing else should.
/// </summary>
public sealed class GestureClip
{
    /// <summary>Camera frames per second of the clip.</summary>
    public const double FramesPerSecond = 30;

    /// <summary>Height of a full deliberate raise (60 % of the eye-to-brow distance).</summary>
    public const double FullRaise = 0.6;

    /// <summary>Height of a small raise.</summary>
    public const double SmallRaise = 0.25;

    /// <summary>Frames over which a ramped raise rises (0.2 s).</summary>
    public const int RampFrames = 6;

    /// <summary>Frames over which a quick raise rises (0.1 s, as the demo face raises its brows).</summary>
    public const int QuickFrames = 3;

    /// <summary>How far (pixels) the face has moved along when it comes back into view.</summary>
    public const double ReturnShift = 30;

    /// <summary>Frames the face stays out of view (1 s).</summary>
    public const int GoneFrames = 30;

    private bool returned;

    private readonly List<ClipFrame> frames = [];
    private readonly List<ClipRaise> raises = [];

    /// <summary>The frames, in order.</summary>
    public IReadOnlyList<ClipFrame> Frames => frames;

    /// <summary>The deliberate raises.</summary>
    public IReadOnlyList<ClipRaise> Raises => raises;

    /// <summary>The clip every face is measured on.</summary>
    public static GestureClip Standard()
    {
        var clip = new GestureClip();
        clip.Still(60);
        clip.Raise("calibration", FullRaise, RampFrames, 12);
        clip.Still(30);
        for (int k = 0; k < 2; k++) { clip.Raise("quick", FullRaise, QuickFrames, 10); clip.Still(30); }
        for (int k = 0; k < 2; k++) { clip.Raise("ramped", FullRaise, RampFrames, 10); clip.Still(30); }
        for (int k = 0; k < 2; k++) { clip.Raise("small", SmallRaise, RampFrames, 10); clip.Still(30); }
        for (int k = 0; k < 3; k++) { clip.Blink(); clip.Still(25); }
        for (int k = 0; k < 2; k++) { clip.Talk(raise: false); clip.Still(25); }
        clip.Talk(raise: true);
        clip.Still(120);
        // The player leaves and comes back a little further along: the face must be found again and its
        // rest learnt afresh before the next raise.
        clip.Gone();
        clip.Still(60);
        clip.Raise("after-return", FullRaise, RampFrames, 10);
        clip.Still(60);
        // Last, because a fit that loses the brows here may not find them again.
        clip.Raise("sudden", FullRaise, 1, 10);
        clip.Still(30);
        return clip;
    }

    /// <summary>The player still but for one raise at the start, while a bystander beside them raises their brows every few seconds after it.</summary>
    public static GestureClip Bystander()
    {
        var clip = new GestureClip();
        clip.Still(60);
        clip.Raise("calibration", FullRaise, RampFrames, 12);
        clip.Still(300);
        return clip;
    }

    /// <summary>How far the mouth's deliberate gesture opens it, of the eye distance.</summary>
    public const double MouthGesture = 0.5;

    /// <summary>
    /// This clip for the mouth's gesture: every deliberate raise of the brows is the mouth opened wide instead (as far as the
    /// raise went of a full one, over the same frames); speech, blinks and the rest stay as they are.
    /// </summary>
    public GestureClip ForMouth()
    {
        var clip = new GestureClip();
        foreach (var f in frames)
            clip.frames.Add(f.Deliberate < 0 ? f : f with { Raise = 0, Mouth = Math.Max(f.Mouth, MouthGesture * f.Raise / FullRaise) });
        clip.raises.AddRange(raises);
        return clip;
    }

    /// <summary>How the face moves in the frame at <paramref name="frame"/>: a slow sway of a few pixels, a degree or two and a little scale.</summary>
    public static (double Dx, double Dy, double Degrees, double Scale) HeadMotion(int frame)
    {
        double t = frame / FramesPerSecond;
        return (2.5 * Math.Sin(2 * Math.PI * t / 3.7), 1.5 * Math.Sin(2 * Math.PI * t / 5.3 + 1),
            1.5 * Math.Sin(2 * Math.PI * t / 4.1 + 2), 1 + 0.015 * Math.Sin(2 * Math.PI * t / 6.1 + 3));
    }

    private void Still(int count)
    {
        for (int k = 0; k < count; k++) Add(new ClipFrame(0, 0, 0, -1, "still"));
    }

    private void Gone()
    {
        for (int k = 0; k < GoneFrames; k++) Add(new ClipFrame(0, 0, 0, -1, "gone", Gone: true));
        returned = true;
    }

    private void Add(ClipFrame frame) => frames.Add(frame with { Returned = returned && !frame.Gone });

    // Up over `ramp` frames (smoothly), held, then down over the same ramp.
    private void Raise(string kind, double height, int ramp, int hold, double mouth = 0)
    {
        int index = raises.Count, start = frames.Count;
        for (int k = 1; k <= ramp; k++) Add(new ClipFrame(height * Smooth((double)k / ramp), 0, mouth, index, kind));
        for (int k = 0; k < hold; k++) Add(new ClipFrame(height, 0, mouth, index, kind));
        for (int k = ramp - 1; k >= 1; k--) Add(new ClipFrame(height * Smooth((double)k / ramp), 0, mouth, index, kind));
        raises.Add(new ClipRaise(index, kind, start, frames.Count, height));
    }

    // A blink lasts about 0.15 s: a frame closing, three shut, a frame opening.
    private void Blink()
    {
        Add(new ClipFrame(0, 0.5, 0, -1, "blink"));
        for (int k = 0; k < 3; k++) Add(new ClipFrame(0, 1, 0, -1, "blink"));
        Add(new ClipFrame(0, 0.5, 0, -1, "blink"));
    }

    // Speech: the mouth opens and closes about four times a second for a second and a half; with
    // `raise` the brows go up in the middle of it.
    private void Talk(bool raise)
    {
        int raiseStart = frames.Count + 15;
        int index = raises.Count;
        for (int k = 0; k < 45; k++)
        {
            double mouth = 0.3 * Math.Max(0, Math.Sin(2 * Math.PI * k / 8.0));
            int inRaise = frames.Count - raiseStart;
            double brows = raise && inRaise >= 0 && inRaise < 20 ? FullRaise * Smooth(Math.Min(1, (inRaise + 1.0) / RampFrames)) : 0;
            Add(new ClipFrame(brows, 0, mouth, raise && inRaise >= 0 && inRaise < 20 ? index : -1, raise ? "talk-raise" : "talk"));
        }
        if (raise) raises.Add(new ClipRaise(index, "talk-raise", raiseStart, raiseStart + 20, FullRaise));
    }

    private static double Smooth(double x) => x * x * (3 - 2 * x);
}

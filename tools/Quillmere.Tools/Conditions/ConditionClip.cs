namespace Quillmere.Tools.Conditions;

/// <summary>One deliberate raise of the player in a conditions clip: its kind and frames (the end exclusive).</summary>
public sealed record PlayerRaise(int Index, string Kind, int Start, int End);

/// <summary>
/// A scripted clip of a player at 30 frames a second, built stretch by stretch: still frames, the player's raises,
/// blinks, speech, closed eyes, a hand, the face leaving; then changed frame by frame for the condition (motion,
/// light, blur, a bystander). Every raise of the player should fire one gesture; nothing else should.
/// </summary>
public sealed class ConditionClip
{
    /// <summary>Camera frames per second.</summary>
    public const double FramesPerSecond = 30;

    /// <summary>A full raise: 60 % of the eye-to-brow distance.</summary>
    public const double FullRaise = 0.6;

    /// <summary>Frames over which a raise rises (0.2 s) and falls.</summary>
    public const int RampFrames = 6;

    /// <summary>Frames a raise is held at its top (0.4 s).</summary>
    public const int HoldFrames = 12;

    private readonly List<ConditionFrame> frames = [];
    private readonly List<PlayerRaise> raises = [];

    /// <summary>The frames, in order.</summary>
    public IReadOnlyList<ConditionFrame> Frames => frames;

    /// <summary>The player's deliberate raises.</summary>
    public IReadOnlyList<PlayerRaise> Raises => raises;

    /// <summary>The frames on which the player's face comes into view (the first frame, and every return).</summary>
    public IEnumerable<int> Arrivals => Enumerable.Range(0, frames.Count)
        .Where(f => frames[f].Player.Present && (f == 0 || !frames[f - 1].Player.Present));

    /// <summary>The start every clip shares: two seconds still, the start card's raise, a second still.</summary>
    public static ConditionClip Opening(double height = FullRaise, Func<double, FaceState, FaceState>? with = null) =>
        new ConditionClip().Still(60).Raise("calibration", height, with: with).Still(30);

    /// <summary>Still frames.</summary>
    public ConditionClip Still(int count, string phase = "still")
    {
        for (int k = 0; k < count; k++) frames.Add(new ConditionFrame(FaceState.Rest, null, -1, phase));
        return this;
    }

    /// <summary>
    /// A deliberate raise of <paramref name="height"/>: up over <paramref name="ramp"/> frames (smoothly), held, down
    /// again; <paramref name="with"/> changes the face with the raise's progress (0 to 1), as a surprised face opens its
    /// eyes and mouth with it.
    /// </summary>
    public ConditionClip Raise(string kind, double height = FullRaise, int ramp = RampFrames, int hold = HoldFrames,
        Func<double, FaceState, FaceState>? with = null)
    {
        int index = raises.Count, start = frames.Count;
        void Add(double progress)
        {
            var face = FaceState.Rest with { Raise = height * progress };
            frames.Add(new ConditionFrame(with is null ? face : with(progress, face), null, index, kind));
        }
        for (int k = 1; k <= ramp; k++) Add(Smooth((double)k / ramp));
        for (int k = 0; k < hold; k++) Add(1);
        for (int k = ramp - 1; k >= 1; k--) Add(Smooth((double)k / ramp));
        raises.Add(new PlayerRaise(index, kind, start, frames.Count));
        return this;
    }

    /// <summary>A blink of about 0.15 s: a frame closing, three shut, a frame opening.</summary>
    public ConditionClip Blink()
    {
        foreach (double lids in new[] { 0.5, 1, 1, 1, 0.5 })
            frames.Add(new ConditionFrame(FaceState.Rest with { Lids = lids }, null, -1, "blink"));
        return this;
    }

    /// <summary>
    /// The eyes closed to <paramref name="lids"/> for <paramref name="hold"/> frames, closing and opening over four
    /// frames each: a sleepy face, or eyes rested for a second or two.
    /// </summary>
    public ConditionClip Close(double lids, int hold, string phase = "closed")
    {
        for (int k = 1; k <= 4; k++) frames.Add(new ConditionFrame(FaceState.Rest with { Lids = lids * Smooth(k / 4.0) }, null, -1, phase));
        for (int k = 0; k < hold; k++) frames.Add(new ConditionFrame(FaceState.Rest with { Lids = lids }, null, -1, phase));
        for (int k = 3; k >= 1; k--) frames.Add(new ConditionFrame(FaceState.Rest with { Lids = lids * Smooth(k / 4.0) }, null, -1, phase));
        return this;
    }

    /// <summary>
    /// Speech for <paramref name="count"/> frames: the mouth opens and closes about four times a second; with
    /// <paramref name="raise"/> the brows go up in the middle of it, as a deliberate raise.
    /// </summary>
    public ConditionClip Talk(int count, bool raise = false)
    {
        int raiseStart = frames.Count + count / 3, raiseFrames = 2 * RampFrames + HoldFrames - 1, index = raises.Count;
        for (int k = 0; k < count; k++)
        {
            double mouth = 0.3 * Math.Max(0, Math.Sin(2 * Math.PI * k / 8.0));
            int inRaise = frames.Count - raiseStart;
            bool raising = raise && inRaise >= 0 && inRaise < raiseFrames;
            double progress = !raising ? 0 : inRaise < RampFrames ? Smooth((inRaise + 1.0) / RampFrames)
                : inRaise < RampFrames + HoldFrames ? 1 : Smooth((raiseFrames - inRaise) / (double)RampFrames);
            frames.Add(new ConditionFrame(FaceState.Rest with { Mouth = mouth, Raise = FullRaise * progress }, null, raising ? index : -1,
                raise ? "talk-raise" : "talk"));
        }
        if (raise) raises.Add(new PlayerRaise(index, "talk-raise", raiseStart, raiseStart + raiseFrames));
        return this;
    }

    /// <summary>A hand comes over <paramref name="spot"/> in four frames, stays <paramref name="hold"/> frames and goes in four.</summary>
    public ConditionClip Hand(HandSpot spot, int hold)
    {
        string phase = spot == HandSpot.Mouth ? "hand-mouth" : "hand-eye";
        for (int k = 1; k <= 4; k++) frames.Add(new ConditionFrame(FaceState.Rest, null, -1, phase, spot, k / 4.0));
        for (int k = 0; k < hold; k++) frames.Add(new ConditionFrame(FaceState.Rest, null, -1, phase, spot, 1));
        for (int k = 3; k >= 0; k--) frames.Add(new ConditionFrame(FaceState.Rest, null, -1, phase, spot, k / 4.0));
        return this;
    }

    /// <summary>
    /// The player walks out of view to the image side <paramref name="side"/> (−1 left, +1 right) over half a second, stays
    /// away <paramref name="away"/> frames and comes back.
    /// </summary>
    public ConditionClip Leave(int away, int side, double distance)
    {
        for (int k = 1; k <= 15; k++) frames.Add(new ConditionFrame(FaceState.Rest with { Dx = side * distance * Smooth(k / 15.0) }, null, -1, "leaving"));
        for (int k = 0; k < away; k++) frames.Add(new ConditionFrame(FaceState.Rest with { Present = false }, null, -1, "gone"));
        for (int k = 14; k >= 0; k--) frames.Add(new ConditionFrame(FaceState.Rest with { Dx = side * distance * Smooth(k / 15.0) }, null, -1, "returning"));
        return this;
    }

    /// <summary>Changes every frame, given its index: the condition's motion, light, blur or bystander.</summary>
    public ConditionClip Each(Func<int, ConditionFrame, ConditionFrame> change)
    {
        for (int f = 0; f < frames.Count; f++) frames[f] = change(f, frames[f]);
        return this;
    }

    /// <summary>Seconds of frame <paramref name="frame"/>.</summary>
    public static double Seconds(int frame) => frame / FramesPerSecond;

    /// <summary>0 to 1 with a smooth start and end.</summary>
    public static double Smooth(double x) => x * x * (3 - 2 * x);
}

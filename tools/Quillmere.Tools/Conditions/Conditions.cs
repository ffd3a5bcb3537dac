/*
 * Lists the webcam conditions of the battery, pairing each name with camera and placing settings
 * and a function that builds its clip. A caller takes the whole list or looks one up by name; an
 * unknown name throws with the valid names listed. The clips are chains of scripted stretches,
 * most starting from one shared plan, and effects such as light, sway, shakes or a bystander are
 * then laid over finished clips frame by frame. Several of those overlays use absolute frame
 * numbers or seconds, so changing the length of a stretch in the shared plan moves the raises away
 * from the events timed against them.
 */
using OpenCvSharp;

namespace Quillmere.Tools.Conditions;

/// <summary>
/// The battery's webcam conditions, each a clip a player acts under it. Most clips share one plan (the start card's
/// raise, then four raises with still frames and blinks between); the others put their own event between the raises.
/// </summary>
public static class Conditions
{
    /// <summary>
    /// Frames in one full swing: two seconds' worth, which gives the 0.5 Hz of the swaying
    /// conditions.
    /// </summary>
    private const double Period = 2 * ConditionClip.FramesPerSecond;

    /// <summary>Every condition, in the table's order.</summary>
    public static IReadOnlyList<Condition> All { get; } =
    [
        new("clean", "a close-up (100 px between the eye centres), still", () => Plain()),
        new("size-50", "the face at 50 % of a close-up", () => Plain()) { Size = 0.5 },
        new("size-35", "at 35 % (35 px between the eye centres: a player a metre or two back)", () => Plain()) { Size = 0.35 },
        new("size-25", "at 25 %: found and fired, or told to come closer", () => Plain()) { Size = 0.25, HintAllowed = true },
        new("size-18", "at 18 %: too small to read, so told to come closer, and never a false gesture", () => Plain()) { Size = 0.18, HintAllowed = true },
        new("gamma-0.5", "a camera's bright tone curve (levels to the power 0.5)", () => Plain()) { Gamma = 0.5 },
        new("gamma-2", "a dark tone curve (levels squared)", () => Plain()) { Gamma = 2 },
        new("dim", "the light at 0.35 of the photograph's", () => Plain().Each((_, f) => f with { Gain = 0.35 })),
        new("dark", "the light at 0.12: told the face is too dark, or fired", () => Plain().Each((_, f) => f with { Gain = 0.12 })) { HintAllowed = true },
        new("glare", "the light at 2.5 times: the face washed out, told so, or fired", () => Plain().Each((_, f) => f with { Gain = 2.5 })) { HintAllowed = true },
        new("noise-8", "sensor noise of 8 grey levels", () => Plain()) { Noise = 8 },
        new("noise-12", "sensor noise of 12 grey levels", () => Plain()) { Noise = 12 },
        new("jpeg-30", "every frame JPEG-compressed at quality 30", () => Plain()) { JpegQuality = 30 },
        new("lamp-ramp", "the light falls to half over two seconds and comes back, raises on the way", () => Plain().Each((f, frame) => frame with { Gain = LampRamp(f) })),
        new("lamp-step", "a lamp switched on (× 1.5), later off (× 0.6), between raises", () => Plain().Each((f, frame) => frame with { Gain = f < 150 ? 1 : f < 280 ? 1.5 : 0.6 })),
        new("side-lamp", "lit from the image left: 1.55 of the light there, 0.45 on the far cheek", () => Plain().Each((_, f) => f with { SideLamp = 0.55 })),
        new("translate", "the head moving ±30 px across at 0.5 Hz", () => Plain().Each((f, frame) => frame with { Player = frame.Player with { Dx = 30 * Wave(f, 0) } })),
        new("roll", "the head rolling ±10° at 0.5 Hz", () => Plain().Each((f, frame) => frame with { Player = frame.Player with { Roll = 10 * Wave(f, 0) } })),
        new("lean", "leaning in and out by ±10 % at 0.5 Hz", () => Plain().Each((f, frame) => frame with { Player = frame.Player with { Lean = 1 + 0.1 * Wave(f, 0) } })),
        new("moving", "moving across, rolling and leaning at once", () => Plain().Each((f, frame) => frame with
        {
            Player = frame.Player with { Dx = 30 * Wave(f, 0), Dy = 12 * Wave(f, 1.3), Roll = 10 * Wave(f, 0.6), Lean = 1 + 0.1 * Wave(f, 2.1) },
        })),
        new("blur", "quick shakes of the head with motion blur, across and up and down, on raises and between", () => Shaken()),
        new("hand-eye", "a hand held over one eye for a second, three times", () => Handed(HandSpot.LeftEye, HandSpot.RightEye, HandSpot.LeftEye)),
        new("hand-mouth", "a hand held over the mouth for a second, three times", () => Handed(HandSpot.Mouth, HandSpot.Mouth, HandSpot.Mouth)),
        new("speech", "speaking, with raises while speaking", () => Speaking()),
        new("sleepy", "eyes closed for 0.5, 1 and 2 s, and half closed for 1.5 s", () => Sleepy()),
        new("surprise", "every raise with the eyes opened wide and the mouth open, the start card's too", () => Plain(with: Surprised)),
        new("small-raises", "a player whose raises reach 25 % (the start card's too)", () => Plain(0.25)),
        new("faint-raises", "a player whose raises reach 12 % (the start card's too)", () => Plain(0.12)),
        new("two-smaller", "a bystander further back beside the player, raising between the player's raises", () => Plain().Each(BystanderRaises(0)))
        {
            // BystanderSize must be above zero, or the painter makes no second face and the
            // scripted raises show nowhere. Below the player's size, as here, the bystander is
            // painted first and the player may cover it.
            PlayerAt = new Point2d(230, 260), BystanderSize = 0.7, BystanderAt = new Point2d(490, 220),
        },
        new("two-nearer", "a bystander nearer the camera beside the player, raising between the player's raises", () => Plain().Each(BystanderRaises(0)))
        {
            // A bystander of 1 against a player of 0.6 is painted after the player, so it covers
            // the player wherever the two overlap.
            Size = 0.6, PlayerAt = new Point2d(200, 270), BystanderSize = 1, BystanderAt = new Point2d(450, 230),
        },
        new("walk-in", "a nearer bystander walks in after the start card's raise and raises", () => Plain().Each(BystanderRaises(120)))
        {
            // The placing matches two-nearer, so the two conditions differ only in when the
            // bystander appears: from frame 120 here, from the first frame there.
            Size = 0.6, PlayerAt = new Point2d(200, 270), BystanderSize = 1, BystanderAt = new Point2d(450, 230),
        },
        new("edge", "the face half out of the picture at its left edge: told to move to the middle, or fired", () => Plain())
        {
            PlayerAt = new Point2d(25, 250), HintAllowed = true,
        },
        new("leave-return", "the player leaves the picture for 1.5 and 2 s and comes back", () => Returning()),
    ];

    /// <summary>The condition named <paramref name="name"/>.</summary>
    public static Condition Named(string name) => All.FirstOrDefault(c => c.Name == name)
        ?? throw new ArgumentException($"no condition '{name}'; the conditions are {string.Join(", ", All.Select(c => c.Name))}");

    // The start card's raise, then four raises with still frames and two blinks between them.
    private static ConditionClip Plain(double height = ConditionClip.FullRaise, Func<double, FaceState, FaceState>? with = null)
    {
        // The opening gets the same height and face change as the later raises, so the start
        // card's raise is as small or as surprised as those that follow.
        var clip = ConditionClip.Opening(height, with);
        for (int k = 0; k < 4; k++)
        {
            // The result is dropped because these calls extend the clip in place. The still frames
            // must outlast ConditionScore.LateFrames (6): with a shorter gap, the scoring windows
            // of neighbouring raises would overlap and one gesture could count for both.
            clip.Raise("raise", height, with: with).Still(30);
            // True for k = 0 and 2, so the blinks follow the first and third of the four raises.
            if (k % 2 == 0) clip.Blink().Still(20);
        }
        return clip.Still(30);
    }

    // A surprised face opens its eyes wide and its mouth with the raise.
    private static FaceState Surprised(double progress, FaceState face) => face with { Lids = -0.4 * progress, Mouth = 0.5 * progress };

    /// <summary>
    /// A sine between -1 and 1, with the phase in radians. At phase 0 it is 0 on frame 0 and 1 a
    /// quarter of Period later, where translate has moved the head 30 px.
    /// </summary>
    private static double Wave(int frame, double phase) => Math.Sin(2 * Math.PI * frame / Period + phase);

    private static double LampRamp(int frame)
    {
        double t = ConditionClip.Seconds(frame);
        // The fall runs from 4 s to 6 s and the return from 9 s to 11 s. The clamps hold each ramp
        // at its ends, so at 7 s down is 1 and up is 0, which leaves the gain at half.
        double down = Math.Clamp((t - 4) / 2, 0, 1), up = Math.Clamp((t - 9) / 2, 0, 1);
        return 1 - 0.5 * ConditionClip.Smooth(down) + 0.5 * ConditionClip.Smooth(up);
    }

    // Quick shakes (a third of a second each) with the blur their speed leaves: two on raises, two between them; across, then up and down.
    private static ConditionClip Shaken()
    {
        var clip = Plain();
        // Frame numbers in Plain's clip, to be moved along with its raises. Even positions shake
        // across, odd ones up and down.
        int[] starts = [116, 150, 247, 280, 325, 360];
        return clip.Each((f, frame) =>
        {
            // Each window is half-open: the first covers frames 116 to 125. A frame outside them
            // all gives -1 and passes unchanged.
            int k = Array.FindIndex(starts, s => f >= s && f < s + 10);
            if (k < 0) return frame;
            // The squared sine starts at rest, peaks at 25 px on the sixth frame and returns
            // towards zero; speed is its slope in pixels per frame. At x = 0.25 that is about 7.9,
            // a blur of about 0.04 for eyes 100 px apart, so the floor of 0.1 applies.
            double x = (f - starts[k]) / 10.0, shift = 25 * Math.Sin(Math.PI * x) * Math.Sin(Math.PI * x), speed = Math.Abs(25 * Math.PI * Math.Sin(2 * Math.PI * x) / 10);
            bool across = k % 2 == 0;
            // The shift is added to the offset the clip already holds, not put in its place.
            var player = across ? frame.Player with { Dx = frame.Player.Dx + shift } : frame.Player with { Dy = frame.Player.Dy + shift };
            // Half a frame's exposure, in eye distances of a close-up; at least a tenth of an eye distance while shaking.
            return frame with { Player = player, Blur = Math.Max(0.1, 0.5 * speed / Condition.CloseUpEyes), BlurDegrees = across ? 0 : 90 };
        });
    }

    /// <summary>
    /// Each hand comes between two raises, and the closing raise checks that the gesture still
    /// reads after the last hand has gone.
    /// </summary>
    private static ConditionClip Handed(params HandSpot[] spots)
    {
        var clip = ConditionClip.Opening();
        foreach (var spot in spots) clip.Raise("raise").Still(30).Hand(spot, 30).Still(30);
        return clip.Raise("raise").Still(30);
    }

    /// <summary>
    /// The two 45-frame talks carry no raise, so a gesture fired there counts as false; the
    /// 60-frame talks include one.
    /// </summary>
    private static ConditionClip Speaking() => ConditionClip.Opening()
        .Talk(45).Still(25).Talk(60, raise: true).Still(30).Raise("raise").Still(25).Talk(45).Still(25).Talk(60, raise: true).Still(30).Raise("raise").Still(30);

    /// <summary>
    /// A raise follows each closure, so the clip shows both whether closed lids fire a gesture and
    /// whether raises still read afterwards.
    /// </summary>
    private static ConditionClip Sleepy() => ConditionClip.Opening()
        .Close(1, 15, "sleepy").Still(30).Raise("raise").Still(30)
        .Close(1, 30, "sleepy").Still(30).Raise("raise").Still(30)
        .Close(1, 60, "sleepy").Still(30).Raise("raise").Still(30)
        .Close(0.6, 45, "sleepy").Still(30).Raise("raise").Still(30);

    /// <summary>
    /// The 45 still frames after each return give the game time to find the face again before the
    /// next raise is due.
    /// </summary>
    private static ConditionClip Returning()
    {
        var clip = ConditionClip.Opening().Raise("raise").Still(30).Leave(45, 1, 480).Still(45).Raise("raise").Still(30);
        return clip.Leave(60, -1, 420).Still(45).Raise("raise").Still(30).Raise("raise").Still(30);
    }

    // A bystander in view from `enter` on (walking in over 20 frames when it is later than the first frame), still until
    // the start card's raise is over, then raising in the player's still stretches and speaking once.
    private static Func<int, ConditionFrame, ConditionFrame> BystanderRaises(int enter) => (f, frame) =>
    {
        if (f < enter) return frame with { Bystander = null };
        // Starts 300 px off the bystander's place and shrinks to nothing over 20 frames. Entering
        // at 120, the walk is over by frame 140, before the first raise at 160.
        double walk = enter == 0 ? 0 : 300 * (1 - ConditionClip.Smooth(Math.Min(1, (f - enter) / 20.0)));
        int[] raises = [160, 225, 290, 360];
        bool raising = raises.Any(s => f >= s && f < s + 15);
        // Only the positive half of an 8-frame sine opens the mouth, so it opens twice in these 20
        // frames, widest (0.3) at frames 386 and 394.
        double mouth = f >= 380 && f < 400 ? 0.3 * Math.Max(0, Math.Sin(2 * Math.PI * f / 8.0)) : 0;
        return frame with { Bystander = new FaceState(Raise: raising ? ConditionClip.FullRaise : 0, Mouth: mouth, Dx: walk) };
    };
}

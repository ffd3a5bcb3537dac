/*
 * Feeds hand-picked gesture frames to ConditionScore.Of with a fixed clip and checks the count per
 * raise, the phases of the false gestures and the verdict. No image or tracker takes part: Score
 * wraps the frame numbers in a ConditionRun whose other values stay constant.
 */
using Quillmere.Tools.Conditions;

namespace Quillmere.Tests.Tools.Conditions;

/// <summary>A run's gestures scored against its clip: once per raise of the player, nothing else.</summary>
public sealed class ConditionScoreTests
{
    private static readonly ConditionClip Clip = ConditionClip.Opening().Raise("raise").Still(30).Blink().Still(30).Raise("raise").Still(20);

    private static ConditionScore Score(params int[] fires) => ConditionScore.Of(new ConditionRun("face", "clean", fires, [1], 0, 0), Clip);

    public static TheoryData<string, int[], int[], string[]> Cases()
    {
        // The start card's raise, then two more.
        int r0 = Clip.Raises[0].Start, r1 = Clip.Raises[1].Start, late = Clip.Raises[2].End + ConditionScore.LateFrames - 1;
        int blink = Enumerable.Range(0, Clip.Frames.Count).First(f => Clip.Frames[f].Phase == "blink");
        return new()
        {
            { "each raise once, the last one late", [r0 + 2, r1 + 1, late], [1, 1, 1], [] },
            { "a raise missed", [r0 + 2, r1 + 1], [1, 1, 0], [] },
            { "a raise twice", [r0 + 1, r0 + 9, r1 + 1, late], [2, 1, 1], [] },
            { "a blink and the still frames after a raise", [r0 + 1, r1 + 1, late, blink, late + 1], [1, 1, 1], ["blink", "still"] },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void GesturesCountForTheRaiseTheyFellInOrAsFalseByTheirPhase(string what, int[] fires, int[] perRaise, string[] falseGestures)
    {
        var score = Score(fires);
        Assert.True(perRaise.SequenceEqual(score.PerRaise), what);
        Assert.Equal(falseGestures, score.False);
        // The verdict needs exactly one gesture per raise and no false ones, so [2, 1, 1] fails
        // although no raise was missed.
        Assert.Equal(perRaise.All(n => n == 1) && falseGestures.Length == 0, score.Ok);
    }
}

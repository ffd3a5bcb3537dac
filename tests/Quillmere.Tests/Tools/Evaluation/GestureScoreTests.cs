/*
 * Scores invented gesture frames against the standard clip with GestureScore.Of, without images or
 * a tracker. The frames are derived from the clip's own raises and phases, so the tests follow the
 * clip if its timing changes. They cover the verdict, the gestures outside the raises, the latency
 * and the time taken to find a returning face.
 */
using Quillmere.Tools.Evaluation;

namespace Quillmere.Tests.Tools.Evaluation;

/// <summary>Scoring a trigger's gestures against the clip's raises.</summary>
public sealed class GestureScoreTests
{
    private static readonly GestureClip Clip = GestureClip.Standard();

    /// <summary>
    /// First frame of the raise numbered which, from zero, among those of one kind; ElementAt
    /// throws if the clip has too few.
    /// </summary>
    private static int Start(string kind, int which = 0) => Clip.Raises.Where(r => r.Kind == kind).ElementAt(which).Start;

    [Fact]
    public void OneGesturePerFullRaiseAndNothingElseIsAFaceThatPlays()
    {
        // Firing two frames after each start is what makes the expected latency 2.
        var fires = Clip.Raises.Select(r => r.Start + 2).ToList();
        var score = GestureScore.Of(Clip, new GestureRun(fires, [0], 0.2));
        Assert.True(score.Ok);
        Assert.All(score.PerRaise, r => Assert.Equal(1, r.Gestures));
        Assert.Empty(score.Extra);
        Assert.All(score.Latency, l => Assert.Equal(2, l.Frames));
    }

    [Fact]
    public void AMissedOrDoubledFullRaiseOrAGestureOutsideTheRaisesFailsTheFaceButASmallRaiseDoesNot()
    {
        // Raises of the other kinds get no gesture at all here, and the face must still pass.
        var full = Clip.Raises.Where(r => GestureScore.FullRaises.Contains(r.Kind)).Select(r => r.Start + 1).ToList();
        Assert.True(GestureScore.Of(Clip, new GestureRun(full, [0], 0.2)).Ok);
        Assert.False(GestureScore.Of(Clip, new GestureRun(full.Skip(1).ToList(), [0], 0.2)).Ok);
        // This raise already has a gesture at its start + 1, so the one at + 3 is a second for the
        // same raise.
        Assert.False(GestureScore.Of(Clip, new GestureRun([.. full, Start("ramped") + 3], [0], 0.2)).Ok);

        int blink = Enumerable.Range(0, Clip.Frames.Count).First(f => Clip.Frames[f].Phase == "blink");
        // The blink's frame is appended last, so Order puts the list back in time order.
        var score = GestureScore.Of(Clip, new GestureRun(full.Append(blink).Order().ToList(), [0], 0.2));
        Assert.False(score.Ok);
        Assert.Equal(["blink"], score.Extra);
    }

    [Fact]
    public void TheTimeToFindTheFaceAgainRunsFromItsReturn()
    {
        // Frame back - 10 lies before the return and must not count; back + 4 gives 4. With
        // nothing listed after the return the result is null, not zero.
        int back = Enumerable.Range(0, Clip.Frames.Count).First(f => Clip.Frames[f].Returned);
        Assert.Equal(4, GestureScore.Of(Clip, new GestureRun([], [0, back - 10, back + 4], 0.2)).RefindFrames);
        Assert.Null(GestureScore.Of(Clip, new GestureRun([], [0], 0.2)).RefindFrames);
    }
}

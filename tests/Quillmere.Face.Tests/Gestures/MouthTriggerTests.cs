using Quillmere.Face.Gestures;

namespace Quillmere.Face.Tests.Gestures;

/// <summary>The mouth's gesture on scripted chin drops at 30 frames a second.</summary>
public sealed class MouthTriggerTests
{
    private const double Frame = 1 / 30.0;
    private const double RestJaw = 1.3;

    private double time;

    private static FaceMeasures Face(double opening = 0) => new(0.4, 0.4, 0.4, 0.4, 0.3, 0.3, 0.05) { JawDrop = RestJaw + opening };

    private List<int> Feed(MouthTrigger trigger, IEnumerable<FaceMeasures> frames, bool changed = false)
    {
        var fired = new List<int>();
        int k = 0;
        foreach (var face in frames)
        {
            if (trigger.Observe(face, time, changed)) fired.Add(k);
            time += Frame;
            k++;
        }
        return fired;
    }

    private static IEnumerable<FaceMeasures> Still(int frames) => Enumerable.Repeat(Face(), frames);

    // Speech: the mouth opens by `opening` for two frames in every four.
    private static IEnumerable<FaceMeasures> Speech(double opening, int syllables) =>
        Enumerable.Range(0, 4 * syllables).Select(k => Face(k % 4 < 2 ? opening : 0));

    private MouthTrigger Armed(double? level = 0.25)
    {
        var trigger = new MouthTrigger();
        if (level is { } set) trigger.SetLevel(set);
        else trigger.StartRangeCalibration();
        Feed(trigger, Still(30));
        Assert.Equal(BrowTriggerPhase.Armed, trigger.Phase);
        return trigger;
    }

    [Fact]
    public void AMouthOpenedWideAndHeldFiresOnceAndSpeechNever()
    {
        var trigger = Armed();
        Assert.Empty(Feed(trigger, Speech(0.35, 10).Concat(Still(20))));
        var fired = Feed(trigger, Enumerable.Repeat(Face(0.5), 12).Concat(Still(10)));
        // Once it has stayed open past the level for a moment, not on its first frame.
        Assert.Equal([(int)Math.Ceiling(trigger.Settings.HoldSeconds / Frame)], fired);
        // A hand over the mouth holds the trigger: the opening it seems to read is none.
        Assert.Empty(Feed(trigger, Enumerable.Repeat(Face(0.5), 12).Concat(Still(10)), changed: true));
    }

    [Theory]
    [InlineData(0.5, false, 0.25)]
    [InlineData(0.15, true, 0.25)]
    public void TheCalibratingOpeningSetsHalfItsPeakUnlessItIsTooSmallToTellFromSpeech(double opening, bool tooSmall, double level)
    {
        var trigger = Armed(level: null);
        Feed(trigger, Enumerable.Repeat(Face(opening), 12).Concat(Still(10)));
        Assert.Equal(tooSmall, trigger.RaiseTooSmall);
        Assert.Equal(tooSmall, trigger.IsCalibratingRange);
        Assert.Equal(level, trigger.Level, 6);
    }
}

using Quillmere.Face.Gestures;

namespace Quillmere.Face.Tests.Gestures;

/// <summary>The game's trigger on scripted brow heights at 30 frames a second.</summary>
public sealed class BrowTriggerTests
{
    private const double Frame = 1 / 30.0;
    private const double RestLift = 0.4;
    private const double RestEyes = 0.3;
    private const double RestMouth = 0.05;

    private double time;

    // A face whose brows sit `raise` (relative change) above rest; lids and mouth as given.
    private static FaceMeasures Face(double raise = 0, double eyes = RestEyes, double mouth = RestMouth, double left = double.NaN) =>
        new(0.4, 0.4, double.IsNaN(left) ? RestLift * (1 + raise) : RestLift * (1 + left), RestLift * (1 + raise), eyes, eyes, mouth);

    private List<int> Feed(BrowTrigger trigger, IEnumerable<FaceMeasures> frames)
    {
        var fired = new List<int>();
        int k = 0;
        foreach (var face in frames)
        {
            if (trigger.Observe(face, time).Fired) fired.Add(k);
            time += Frame;
            k++;
        }
        return fired;
    }

    private static IEnumerable<FaceMeasures> Still(int frames) => Enumerable.Repeat(Face(), frames);

    private BrowTrigger Armed(BrowTriggerSettings? settings = null)
    {
        var trigger = new BrowTrigger(settings);
        Feed(trigger, Still(30));
        Assert.Equal(BrowTriggerPhase.Armed, trigger.Phase);
        return trigger;
    }

    [Fact]
    public void AFreshFaceSettlesAndLearnsItsRestBeforeAnythingFires()
    {
        var trigger = new BrowTrigger();
        // Raised brows at once: the fit is still settling, then the learning waits for the brows to hold still.
        Assert.Empty(Feed(trigger, Enumerable.Repeat(Face(0.8), 5)));
        Assert.Equal(BrowTriggerPhase.Settling, trigger.Phase);
        Assert.Empty(Feed(trigger, Still(30)));
        Assert.Equal(BrowTriggerPhase.Armed, trigger.Phase);
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(0.6), 5)));
    }

    [Fact]
    public void ARaiseThatFlickersAroundTheLevelFiresOnceAndReArmsOnlyWellBelowIt()
    {
        var trigger = Armed();
        double level = trigger.Level;
        var flicker = new[] { 1.1, 0.9, 1.05, 0.8, 1.2, 0.7, 1.0 }.Select(f => Face(f * level));
        Assert.Equal([0], Feed(trigger, flicker));
        Assert.Empty(Feed(trigger, [Face(0.55 * level), Face(0.51 * level)]));
        Assert.Equal([1], Feed(trigger, [Face(0.4 * level), Face(1.2 * level)]));
    }

    [Theory]
    [InlineData(TriggerDirection.RaiseOnly, -0.5, 0)]
    [InlineData(TriggerDirection.EitherWay, -0.5, 1)]
    [InlineData(TriggerDirection.RaiseOnly, 0.6, 1)]
    public void OnlyTheChosenDirectionFires(TriggerDirection direction, double change, int gestures)
    {
        // -0.5 is a frown of half the brow height, held briefly (the lost-brows watch needs longer).
        var trigger = Armed(new BrowTriggerSettings { Direction = direction, LostSeconds = 1 });
        Assert.Equal(gestures, Feed(trigger, Enumerable.Repeat(Face(change * 0.6), 4).Concat(Still(10))).Count);
    }

    [Theory]
    [InlineData(TriggerDirection.RaiseOnly, 0.9, 0.0, 0)]   // a shadow misleads one brow's reading
    [InlineData(TriggerDirection.RaiseOnly, 0.9, 0.12, 0)]  // one strip hops to another edge; the other brow barely moves
    [InlineData(TriggerDirection.RaiseOnly, 0.6, 0.2, 1)]   // an uneven raise still lifts both
    [InlineData(TriggerDirection.EitherWay, -0.9, 0.0, 0)]
    [InlineData(TriggerDirection.EitherWay, -0.6, -0.3, 1)]
    public void BothBrowsMustMoveTheWayThePairDoes(TriggerDirection direction, double left, double right, int gestures)
    {
        var trigger = Armed(new BrowTriggerSettings { Direction = direction, LostSeconds = 1 });
        Assert.Equal(gestures, Feed(trigger, Enumerable.Repeat(Face(right, left: left), 4).Concat(Still(10))).Count);
    }

    [Fact]
    public void ACalibratingRaiseFiresAndSetsTheLevelToAShareOfIt()
    {
        var trigger = Armed();
        trigger.StartRangeCalibration();
        // A faint raiser: 30 % of the brow height, below the uncalibrated level.
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(0.3), 8).Concat(Still(5))));
        Assert.False(trigger.IsCalibratingRange);
        Assert.Equal(0.3, trigger.CalibratedPeak!.Value, 6);
        Assert.Equal(Math.Max(trigger.Settings.MinLevel, 0.3 * trigger.Settings.CalibrationShare), trigger.Level, 6);
        // Their smaller raises now fire too.
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(0.2), 4).Concat(Still(10))));
    }

    [Theory]
    [InlineData(5.0, 0.50)]
    [InlineData(0.01, 0.04)]
    public void TheLevelStaysWithinItsBounds(double peak, double level)
    {
        var trigger = Armed();
        trigger.StartRangeCalibration();
        Feed(trigger, Enumerable.Repeat(Face(Math.Max(peak, 0.2)), 3).Concat(Still(5)));
        trigger.SetLevel(peak);
        Assert.Equal(level, trigger.Level, 6);
    }

    [Fact]
    public void ABlinkOrSpeechThatLiftsTheBrowsALittleDoesNotFireButAFullRaiseDuringSpeechOrASmallOneWithTheMouthHeldOpenDoes()
    {
        var trigger = Armed();
        double small = trigger.Level * 1.3;
        Assert.Empty(Feed(trigger, Enumerable.Repeat(Face(small, eyes: 0.05), 3).Concat(Still(10))));
        // A wink: one eye nearly shut, the other open, so the mean of both stays above a blink.
        var wink = Face(small) with { LeftEyeOpening = 0.12 };
        Assert.Empty(Feed(trigger, Enumerable.Repeat(wink, 3).Concat(Still(10))));
        // Speech: the mouth opens and closes every few frames; once it is speaking, a little lift of the brows is not a raise.
        IEnumerable<FaceMeasures> Speaking(double raise, int syllables) =>
            Enumerable.Range(0, 4 * syllables).Select(k => Face(k >= 8 ? raise : 0, mouth: k % 4 < 2 ? 0.2 : RestMouth));
        Assert.Empty(Feed(trigger, Speaking(small, 4).Concat(Still(10))));
        Assert.Single(Feed(trigger, Speaking(0.6, 5).Concat(Still(10))));
        // A mouth opened once and held (a surprised face), a while after speaking, is no speech: the same little lift is a raise.
        Feed(trigger, Still(30));
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(small, mouth: 0.2), 6).Concat(Still(10))));
        // Surprise: the mouth opens and the lids read oddly as the brows fly up; the larger boost holds, not both.
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(0.9, eyes: 0.05, mouth: 0.2), 6).Concat(Still(10))));
    }

    [Theory]
    [InlineData(0.05, -0.01, 0)] // lids starting to close: barely lower in the picture yet, the fit's closing lids stand
    [InlineData(0.05, null, 0)]  // the picture's lids not found: the fit's closing lids stand
    [InlineData(0.05, 0.03, 1)]  // the picture shows the lids raised (eyes opened wide) where the fit narrows them
    [InlineData(RestEyes, -0.05, 1)] // lids the picture reads lower while the fit keeps them open: a surprise's unfolding crease
    public void LidsTheFitClosesCloseUnlessThePictureShowsThemRaised(double eyes, double? lidShift, int gestures)
    {
        var trigger = Armed();
        var face = Face(1.3 * trigger.Level, eyes: eyes) with { LeftLidShift = lidShift, RightLidShift = lidShift };
        Assert.Equal(gestures, Feed(trigger, Enumerable.Repeat(face, 5).Concat(Still(10))).Count);
    }

    [Theory]
    [InlineData(5, 1.0, 0.4, 0)]    // a blink the fit does not see: the brows read up over the shut lids
    [InlineData(45, 0.4, 0.9, 0)]   // eyes shut for a second and a half, the fit keeping them open
    [InlineData(5, 1.3, 1.2, 1)]    // eyes opened wide show more of the iris: a surprised raise fires
    [InlineData(5, null, null, 1)]  // the picture's eyes not read: the fit's open lids stand
    public void EyesThePictureShowsShutHoldTheTriggerWhateverTheFitSays(int frames, double? detail, double? other, int gestures)
    {
        var trigger = Armed();
        var face = Face(0.8) with { LeftEyeDetail = detail, RightEyeDetail = other };
        Assert.Equal(gestures, Feed(trigger, Enumerable.Repeat(face, frames).Concat(Still(15))).Count);
    }

    [Fact]
    public void ARaiseHeldThroughABlinkFiresOnceTheEyesAreOpenAgain()
    {
        var trigger = Armed();
        var shut = Face(0.8) with { LeftEyeDetail = 0.3, RightEyeDetail = 0.3 };
        var open = Face(0.8) with { LeftEyeDetail = 1, RightEyeDetail = 1 };
        // Shut for four frames, then open with the brows still up: held a moment after the lids open, then it fires.
        var fired = Feed(trigger, Enumerable.Repeat(shut, 4).Concat(Enumerable.Repeat(open, 10)));
        Assert.Equal([6], fired);
    }

    [Fact]
    public void LidsThatReadShutForSecondsAreNoNewRestOfTheBrows()
    {
        var trigger = Armed();
        // The fit reads the lids half shut for two seconds while the brows rest; then a high raise, still so.
        Assert.Empty(Feed(trigger, Enumerable.Repeat(Face(eyes: RestEyes / 2), 57)));
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(0.9, eyes: RestEyes / 2), 15).Concat(Still(20))));
        // The raise was not taken for the brows' new rest: the next one, eyes open, fires at the usual level.
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(0.6), 10).Concat(Still(10))));
    }

    [Fact]
    public void TheRestFollowsASlowChangeAtRestAndAHeldChangeBecomesTheNewRest()
    {
        var trigger = Armed();
        // A slow drift of a fifth of the level over ten seconds (a change of light, the head tilting back) never fires.
        var drift = Enumerable.Range(0, 300).Select(k => Face(0.2 * trigger.Level * k / 300));
        Assert.Empty(Feed(trigger, drift));
        // New glasses: the brows read higher at once and stay so. One gesture, then the look is the rest.
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(0.5), 150)));
        Assert.Equal(BrowTriggerPhase.Armed, trigger.Phase);
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(0.5 + 0.6 * 1.5), 5)));
    }

    [Fact]
    public void BrowsThatReadOnTheEyesForAWhileAreALostFitAndTheTriggerStartsAfresh()
    {
        var trigger = Armed();
        bool lost = false;
        for (int k = 0; k < 20 && !lost; k++, time += Frame)
            lost = trigger.Observe(Face(-0.7), time).FitLost;
        Assert.True(lost);
        Assert.Equal(BrowTriggerPhase.Settling, trigger.Phase);
    }

    [Fact]
    public void RestartLearnsTheRestAgain()
    {
        var trigger = Armed();
        trigger.Restart();
        // The next face sits higher: it is learnt as rest, not taken for a raise.
        Assert.Empty(Feed(trigger, Enumerable.Repeat(Face(0.5), 60)));
        Assert.Equal(BrowTriggerPhase.Armed, trigger.Phase);
        Assert.Equal(0, trigger.Deviation, 6);
    }

    [Theory]
    [InlineData(0.6, 0.15)]  // a full raise: the usual least level
    [InlineData(0.25, 0.125)] // a small raise: half of its peak
    [InlineData(0.12, 0.06)] // a faint raiser's whole raise: half of it still
    public void TheCalibratingRaiseHearsSmallRaisesAndSetsALevelItsOwnRaisesReach(double peak, double level)
    {
        var trigger = new BrowTrigger();
        trigger.StartRangeCalibration();
        Feed(trigger, Still(30));
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(peak), 8).Concat(Still(10))));
        Assert.False(trigger.IsCalibratingRange);
        Assert.False(trigger.RaiseTooSmall);
        Assert.Equal(level, trigger.Level, 6);
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(0.9 * peak), 6).Concat(Still(10))));
    }

    [Fact]
    public void ARaiseThatDoesNotStandClearOfTheFacesNoiseIsTooSmallAndTheCardKeepsAsking()
    {
        var trigger = new BrowTrigger();
        trigger.StartRangeCalibration();
        Feed(trigger, Still(30));
        // A twitch of one frame is no answer, nor the five frames a blink drags the brows along where the fit does not see
        // the lids close (narrow, wrinkled eyes); a raise barely past the least level is too small to be told from the
        // face's other movements.
        Assert.Empty(Feed(trigger, [Face(0.1), .. Still(10)]));
        Assert.Empty(Feed(trigger, [.. Enumerable.Repeat(Face(0.1), 5), .. Still(10)]));
        // Nor does it fire: it would set no level, and a face kept waiting at the card reads that much now and then.
        Assert.Empty(Feed(trigger, Enumerable.Repeat(Face(0.05), 9).Concat(Still(10))));
        Assert.True(trigger.IsCalibratingRange);
        Assert.True(trigger.RaiseTooSmall);
    }

    [Fact]
    public void WhileTheCalibratingRaiseIsAskedForASwayingHeadIsNoise()
    {
        var trigger = new BrowTrigger();
        trigger.StartRangeCalibration();
        Feed(trigger, Still(30));
        // A head leaning in and out moves what the brows read by a few hundredths, down as much as up, slowly: that is
        // the face's noise (the calibrating raise's least level is far below it), not an answer to the start card.
        Assert.Empty(Feed(trigger, Enumerable.Range(0, 600).Select(k => Face(-0.06 * Math.Sin(2 * Math.PI * k / 90.0)))));
        Assert.True(trigger.IsCalibratingRange);
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(0.6), 8).Concat(Still(10))));
    }

    [Fact]
    public void ASuddenChangeOfThePictureHoldsTheTriggerAMoment()
    {
        var trigger = Armed();
        // A hand comes up over an eye: the brows read up, and the caller says the picture changed.
        var fired = new List<int>();
        for (int k = 0; k < 5; k++, time += Frame)
            if (trigger.Observe(Face(0.8), time, pictureChanged: true).Fired) fired.Add(k);
        Assert.Empty(fired);
        Assert.True(trigger.IsHolding);
        Assert.Empty(Feed(trigger, Still(15)));
        Assert.False(trigger.IsHolding);
        Assert.Single(Feed(trigger, Enumerable.Repeat(Face(0.6), 6).Concat(Still(10))));
    }

    [Theory]
    [InlineData(15, 0.25, 0)]  // half a second asleep, the brows lifted by a quarter: nothing
    [InlineData(60, 0.25, 0)]  // two seconds
    [InlineData(30, 0.8, 1)]   // a raise that means it, the lids still low: it fires
    public void EyesClosedLongerThanABlinkOnlyFireOnABigRaise(int frames, double lift, int gestures)
    {
        var trigger = Armed();
        Assert.Equal(gestures, Feed(trigger, Enumerable.Repeat(Face(lift, eyes: 0.05), frames).Concat(Still(10))).Count);
    }
}

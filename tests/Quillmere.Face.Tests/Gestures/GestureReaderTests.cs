using OpenCvSharp;
using Quillmere.Face.Gestures;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Pipeline;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Face.Tests.Gestures;

/// <summary>The one gesture policy on pipeline results of the schematic face at 30 frames a second.</summary>
public sealed class GestureReaderTests : IDisposable
{
    private const double Frame = 1 / 30.0;

    private readonly Point2d[] labels = SchematicFace.Labels();
    private readonly Mat rest = SchematicFace.Image();
    private readonly Mat raised;
    private readonly Point2d[] restSlots, raisedSlots;
    private double time;

    public GestureReaderTests()
    {
        var up = FaceWarps.RaisedBrowLabels(labels, 0.6);
        raised = FaceWarps.WarpLabels(rest, labels, up);
        restSlots = LandmarkLayout.FromLabels(labels);
        raisedSlots = LandmarkLayout.FromLabels(up);
    }

    public void Dispose()
    {
        rest.Dispose();
        raised.Dispose();
    }

    private static FaceStep Tracked(Mat gray, bool seeded = false, params Point2d[][] sets) =>
        new(Detected: seeded, FacesFound: seeded ? sets.Length : 0, Cleared: false, Tracked: true, Seeded: seeded) { Sets = sets, Gray = gray };

    // `frames` steps of the same picture and sets; the verdicts in order.
    private List<GestureVerdict> Feed(GestureReader reader, int frames, Func<FaceStep> step)
    {
        var verdicts = new List<GestureVerdict>();
        for (int k = 0; k < frames; k++, time += Frame) verdicts.Add(reader.Read(step(), time));
        return verdicts;
    }

    private GestureReader Armed(BrowTriggerSettings? settings = null, double? level = 0.3)
    {
        var reader = new GestureReader(TriggerMode.Game, settings, level);
        reader.Read(Tracked(rest, seeded: true, restSlots), time);
        for (int k = 0; k < 60 && reader.Brows.Phase != BrowTriggerPhase.Armed; k++, time += Frame) reader.Read(Tracked(rest, false, restSlots), time);
        Assert.Equal(BrowTriggerPhase.Armed, reader.Brows.Phase);
        time += Frame;
        return reader;
    }

    [Fact]
    public void TheRaiseInThePictureFiresOnceAndAFaceFoundAgainIsLearntAfresh()
    {
        using var reader = Armed();
        Assert.Equal(1, Feed(reader, 10, () => Tracked(raised, false, raisedSlots)).Count(v => v.Fired));
        Feed(reader, 20, () => Tracked(rest, false, restSlots));
        Assert.Equal(1, reader.Gestures);

        // Untracked frames change nothing; the frame that seeds a face starts the learning again.
        Assert.All(Feed(reader, 5, () => new FaceStep(false, 0, false, false)), v => Assert.Equal(GestureVerdict.None, v));
        Assert.Equal(BrowTriggerPhase.Armed, reader.Brows.Phase);
        reader.Read(Tracked(raised, seeded: true, raisedSlots), time);
        Assert.Equal(BrowTriggerPhase.Settling, reader.Brows.Phase);
        Assert.Equal(1, reader.Gestures);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyTheFollowedFaceTheFirstSetIsRead(bool playerRaises)
    {
        // The classic rule reads the points alone, so a second set needs no picture of its own.
        using var reader = new GestureReader(TriggerMode.Classic);
        var (player, bystander) = playerRaises ? (raisedSlots, restSlots) : (restSlots, raisedSlots);
        Feed(reader, ClassicBrowRule.CalibrationSets + 1, () => Tracked(rest, false, restSlots, restSlots));

        var fired = Feed(reader, 10, () => Tracked(rest, false, player, bystander)).Count(v => v.Fired);

        Assert.Equal(playerRaises ? 1 : 0, fired);
        Assert.Equal(fired, reader.Gestures);
    }

    [Fact]
    public void BrowsThatReadLostAskOnceForTheFaceToBeSearchedForAgain()
    {
        // Every frame reads as lost brows: 0.3 s after arming the fit is given up, once.
        using var reader = Armed(new BrowTriggerSettings { LostDeviation = 10 });
        var verdicts = Feed(reader, 12, () => Tracked(rest, false, restSlots));

        Assert.Equal(1, verdicts.Count(v => v.SearchAgain));
        Assert.DoesNotContain(verdicts, v => v.Fired || v.LearnAgain);
        Assert.Equal(BrowTriggerPhase.Settling, reader.Brows.Phase);
    }

    [Fact]
    public void ARestingLookNoLongerFoundIsLearntAgain()
    {
        using var reader = Armed();
        using var flat = new Mat(rest.Size(), MatType.CV_8UC1, Scalar.All(128));

        var verdicts = Feed(reader, 40, () => Tracked(flat, false, restSlots));

        Assert.Contains(verdicts, v => v.LearnAgain);
        Assert.DoesNotContain(verdicts, v => v.Fired || v.SearchAgain);
        Assert.NotEqual(BrowTriggerPhase.Armed, reader.Brows.Phase);
    }

    [Theory]
    [InlineData(null, true, 0.30)]
    [InlineData(0.4, false, 0.4)]
    [InlineData(0.9, false, 0.5)]
    public void WithoutAPlayersLevelTheFirstRaiseSetsOne(double? level, bool asks, double used)
    {
        using var reader = new GestureReader(level: level);
        Assert.Equal(asks, reader.Brows.IsCalibratingRange);
        Assert.Equal(used, reader.Brows.Level, 6);
    }

    [Fact]
    public void ATrackedStepWithoutItsPictureIsRefusedWithAClearMessage()
    {
        using var reader = new GestureReader();
        var step = new FaceStep(false, 0, false, Tracked: true) { Sets = [restSlots] };

        var error = Assert.Throws<ArgumentException>(() => reader.Read(step, 0));
        Assert.Contains("grey picture", error.Message);
    }
}

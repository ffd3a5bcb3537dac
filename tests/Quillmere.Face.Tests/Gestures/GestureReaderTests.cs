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
        // Another picture under the fit, lit and textured like a face, so that the face is still read.
        using var flat = new Mat(rest.Size(), MatType.CV_8UC1);
        using (var mean = InputArray.Create(Scalar.All(128)))
        using (var spread = InputArray.Create(Scalar.All(30)))
            new RNG(7).Fill(flat, DistributionType.Normal, mean, spread);

        var verdicts = Feed(reader, 40, () => Tracked(flat, false, restSlots));

        Assert.Contains(verdicts, v => v.LearnAgain);
        Assert.DoesNotContain(verdicts, v => v.Fired || v.SearchAgain);
        Assert.NotEqual(BrowTriggerPhase.Armed, reader.Brows.Phase);
    }

    [Fact]
    public void AFaceFoundDuringARaiseIsReadyForTheNextRaiseAMomentAfterTheBrowsComeDown()
    {
        // Found with the brows up (the start card's raise under way), the look taken so; they come down and rest for 0.8 s
        // (the look and the rest taken again without settling anew); the next raise fires.
        using var reader = new GestureReader(level: 0.3);
        reader.Read(Tracked(raised, seeded: true, raisedSlots), time);
        time += Frame;
        Feed(reader, 13, () => Tracked(raised, false, raisedSlots));
        Assert.DoesNotContain(Feed(reader, 24, () => Tracked(rest, false, restSlots)), v => v.Fired);
        Assert.Equal(BrowTriggerPhase.Armed, reader.Brows.Phase);
        Assert.Single(Feed(reader, 10, () => Tracked(raised, false, raisedSlots)), v => v.Fired);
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

    // The schematic face twice side by side (the image-left one raised when asked), and the sets of both.
    private (Mat Picture, Point2d[] Left, Point2d[] Right) TwoFaces(bool leftRaised, bool rightRaised)
    {
        var picture = new Mat(rest.Rows, 2 * rest.Cols, rest.Type());
        using (var left = new Mat(picture, new Rect(0, 0, rest.Cols, rest.Rows))) (leftRaised ? raised : rest).CopyTo(left);
        using (var right = new Mat(picture, new Rect(rest.Cols, 0, rest.Cols, rest.Rows))) (rightRaised ? raised : rest).CopyTo(right);
        var shifted = (rightRaised ? raisedSlots : restSlots).Select(p => new Point2d(p.X + rest.Cols, p.Y)).ToArray();
        return (picture, leftRaised ? raisedSlots : restSlots, shifted);
    }

    [Fact]
    public void ThePlayerIsTheFirstFaceToRaiseAndTheOthersAreLetGo()
    {
        using var reader = new GestureReader(level: 0.3);
        var (still, l, r) = TwoFaces(false, false);
        using (still)
        {
            var first = reader.Read(Tracked(still, seeded: true, l, r), time);
            Assert.True(first.FollowEveryFace);
            Assert.Equal(2, reader.FacesRead);
            Feed(reader, 40, () => Tracked(still, false, l, r));
        }
        // The image-right face raises: it is the player's, and the other set is to be let go.
        var (rightUp, l2, r2) = TwoFaces(false, true);
        GestureVerdict claim;
        using (rightUp) claim = Feed(reader, 6, () => Tracked(rightUp, false, l2, r2)).Single(v => v.Fired);
        Assert.Equal(1, claim.Keep);
        Assert.False(claim.FollowEveryFace);
        Assert.True(reader.PlayerChosen);
        Assert.Equal(1, reader.FacesRead);
        // The owner let the other go: only the player's set comes now, and the player's next raise fires once more.
        var (rest2, _, rr) = TwoFaces(false, false);
        using (rest2) Feed(reader, 20, () => Tracked(rest2, false, rr));
        var (again, _, ra) = TwoFaces(false, true);
        using (again) Assert.Single(Feed(reader, 6, () => Tracked(again, false, ra)), v => v.Fired);
        // A new search is a new choice.
        reader.Read(Tracked(rest, seeded: true, restSlots), time);
        Assert.False(reader.PlayerChosen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFaceSeenRaisingFirstKeepsAnotherFacesRaiseFromChoosingThePlayer(bool leftTries)
    {
        using var reader = new GestureReader();
        var (still, l, r) = TwoFaces(false, false);
        using (still)
        {
            reader.Read(Tracked(still, seeded: true, l, r), time);
            Feed(reader, 40, () => Tracked(still, false, l, r));
        }
        if (leftTries)
        {
            // The image-left face raises its image-left brow alone: read as a start, though the trigger takes no one-sided raise.
            var up = FaceWarps.RaisedBrowLabels(labels, 0.6);
            var oneUp = labels.Select((p, k) => k is >= 17 and <= 21 ? up[k] : p).ToArray();
            using var oneSided = FaceWarps.WarpLabels(rest, labels, oneUp);
            using var picture = new Mat(rest.Rows, 2 * rest.Cols, rest.Type());
            using (var left = new Mat(picture, new Rect(0, 0, rest.Cols, rest.Rows))) oneSided.CopyTo(left);
            using (var right = new Mat(picture, new Rect(rest.Cols, 0, rest.Cols, rest.Rows))) rest.CopyTo(right);
            var slots = LandmarkLayout.FromLabels(oneUp);
            Assert.DoesNotContain(Feed(reader, 12, () => Tracked(picture, false, slots, r)), v => v.Fired);
            using var back = TwoFaces(false, false).Picture;
            Feed(reader, 20, () => Tracked(back, false, l, r));
        }
        // The image-right face raises both brows: the player's unless the other began first.
        var (rightUp, l2, r2) = TwoFaces(false, true);
        using (rightUp) Assert.Equal(leftTries ? 0 : 1, Feed(reader, 12, () => Tracked(rightUp, false, l2, r2)).Count(v => v.Fired));
        var (rest2, l3, r3) = TwoFaces(false, false);
        using (rest2) Feed(reader, 20, () => Tracked(rest2, false, l3, r3));
        Assert.Equal(!leftTries, reader.PlayerChosen);
        if (!leftTries) return;
        // The one who began is chosen by a raise the trigger takes.
        var (leftUp, l4, r4) = TwoFaces(true, false);
        GestureVerdict claim;
        using (leftUp) claim = Feed(reader, 12, () => Tracked(leftUp, false, l4, r4)).Single(v => v.Fired);
        Assert.Equal(0, claim.Keep);
    }

    [Theory]
    [InlineData("small", FaceHint.ComeCloser)]
    [InlineData("dark", FaceHint.TooDark)]
    [InlineData("edge", FaceHint.MoveToMiddle)]
    public void AFaceThatCannotBeReadHoldsItsTriggerAndSaysWhatWouldHelp(string what, FaceHint hint)
    {
        using var reader = Armed();
        // The same face made small, dark, or moved to the picture's edge, raising its brows.
        double scale = what == "small" ? 0.15 : 1;
        var shift = what == "edge" ? new Point2d(-70, 0) : new Point2d(0, 0);
        using var moved = new Mat();
        using var m = Mat.FromPixelData(2, 3, MatType.CV_64FC1, new double[] { scale, 0, shift.X, 0, scale, shift.Y });
        Cv2.WarpAffine(raised, moved, m, raised.Size(), InterpolationFlags.Area, BorderTypes.Replicate);
        if (what == "dark") moved.ConvertTo(moved, -1, 0.04);
        var slots = raisedSlots.Select(p => new Point2d(p.X * scale + shift.X, p.Y * scale + shift.Y)).ToArray();
        var verdicts = Feed(reader, 30, () => Tracked(moved, false, slots));
        Assert.DoesNotContain(verdicts, v => v.Fired);
        Assert.Equal(hint, reader.Hint);
    }

    [Theory]
    [InlineData(0.37, true)]
    [InlineData(1, false)]
    public void ASmallFaceWhoseReadingStaysAwayFromRestIsToldToComeCloserWhileItIsStillRead(double scale, bool hinted)
    {
        // The face at 25 px between the eye centres (or as drawn, 68 px), its brows read up for three seconds, then down.
        Mat Scaled(Mat picture)
        {
            var small = new Mat();
            using var m = Mat.FromPixelData(2, 3, MatType.CV_64FC1, new double[] { scale, 0, 0, 0, scale, 0 });
            Cv2.WarpAffine(picture, small, m, picture.Size(), InterpolationFlags.Area, BorderTypes.Replicate);
            return small;
        }
        Point2d[] At(Point2d[] slots) => slots.Select(p => new Point2d(p.X * scale, p.Y * scale)).ToArray();
        using var still = Scaled(rest);
        using var up = Scaled(raised);
        using var reader = new GestureReader(level: 0.3);
        reader.Read(Tracked(still, seeded: true, At(restSlots)), time);
        Feed(reader, 40, () => Tracked(still, false, At(restSlots)));
        Assert.Equal(BrowTriggerPhase.Armed, reader.Brows.Phase);

        var hints = new List<FaceHint>();
        int fired = 0;
        for (int k = 0; k < 180; k++, time += Frame)
        {
            if (reader.Read(k < 90 ? Tracked(up, false, At(raisedSlots)) : Tracked(still, false, At(restSlots)), time).Fired) fired++;
            hints.Add(reader.Hint);
        }

        Assert.Equal(1, fired);

        Assert.Equal(hinted, hints.Contains(FaceHint.ComeCloser));
    }

    [Fact]
    public void TheLogSaysWhatTheFaceRoadDid()
    {
        var log = new LinesLog();
        using var reader = new GestureReader(log: log);
        reader.Read(Tracked(rest, seeded: true, restSlots), time);
        Feed(reader, 40, () => Tracked(rest, false, restSlots));
        Feed(reader, 10, () => Tracked(raised, false, raisedSlots));
        Feed(reader, 20, () => Tracked(rest, false, restSlots));
        reader.Read(new FaceStep(false, 0, false, false, Lost: true), time);

        foreach (var expected in new[] { "face found: ", "trigger: Settling -> LearningRest", "trigger: LearningRest -> Armed", "player chosen: face 1 of 1",
            "gesture: brows +", "trigger: calibrated by a raise of ", "face lost" })
            Assert.Contains(log.Lines, l => l.StartsWith(expected, StringComparison.Ordinal));
    }

    private sealed class LinesLog : IFaceLog
    {
        public List<string> Lines { get; } = [];

        public void Info(string line) => Lines.Add(line);

        public void Error(string line) => Lines.Add(line);
    }
}

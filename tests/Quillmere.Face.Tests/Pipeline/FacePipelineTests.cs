using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Face.Tests.Pipeline;

/// <summary>The face pipeline on the shipped model and the portrait: finding a face, following it, losing it and finding it again.</summary>
public sealed class FacePipelineTests : IDisposable
{
    private readonly FacePipeline pipeline = FacePipeline.Load(RepositoryData.Path("tracker_model.json"),
        RepositoryData.Path(FaceCascade.FileName), FaceCascade.FileName, new FaceTrackerParams(), CascadeSettings.FaceCamera, new SilentLog());
    private readonly Mat face = Portrait();
    private readonly Mat wall = new(480, 640, MatType.CV_8UC1, Scalar.All(128));

    public void Dispose()
    {
        pipeline.Dispose();
        face.Dispose();
        wall.Dispose();
    }

    // The portrait as a 640 × 480 grey camera frame, the face about 120 pixels wide.
    private static Mat Portrait()
    {
        using var picture = Cv2.ImRead(RepositoryData.Path("astronaut.png"), ImreadModes.Grayscale);
        using var larger = new Mat();
        Cv2.Resize(picture, larger, new Size(640, 640));
        return new Mat(larger, new Rect(0, 0, 640, 480)).Clone();
    }

    // Each frame fresh, as a camera delivers them (the pipeline draws on the frame it is given).
    private List<FaceStep> Run(Mat frame, int frames, FacePipeline? on = null) => Enumerable.Range(0, frames).Select(_ =>
    {
        using var copy = frame.Clone();
        return (on ?? pipeline).Process(copy);
    }).ToList();

    [Fact]
    public void AFaceIsSeededOnceAndFollowedWithoutBeingLostEachStepCarryingItsFrameSetAndPicture()
    {
        var steps = Run(face, 60);
        Assert.True(steps[0].Seeded);
        Assert.All(steps, s => Assert.True(s.Tracked));
        Assert.Single(steps, s => s.Seeded);
        Assert.DoesNotContain(steps, s => s.Lost);
        // Each result keeps its own frame's set; the picture is the pipeline's grey frame.
        Assert.All(steps, s => Assert.Single(s.Sets));
        Assert.Same(pipeline.Tracker.getPoints()[0], steps[^1].Sets[0]);
        Assert.NotSame(steps[^1].Sets[0], steps[^2].Sets[0]);
        Assert.Same(pipeline.Gray, steps[^1].Gray);
    }

    [Fact]
    public void AFaceThatLeavesIsNotHandedOverAndIsLostWithinTwoFramesThenFoundAgain()
    {
        Run(face, 20);
        var gone = Run(wall, 3);
        Assert.All(gone, s => Assert.False(s.Tracked));
        Assert.All(gone, s => Assert.Empty(s.Sets));
        Assert.Contains(gone.Take(2), s => s.Lost);
        Assert.Empty(pipeline.Tracker.getPoints());

        var back = Run(face, 3);
        Assert.True(back[0].Seeded);
        Assert.All(back, s => Assert.True(s.Tracked));
    }

    [Theory]
    [InlineData(1.05f, true)]
    [InlineData(0f, false)]
    public void AFaceBetweenTheUsualStepsSizesIsFoundBySearchesAtTheFinerStep(float finer, bool found)
    {
        // The portrait at a size the usual step of 1.1 misses on every frame.
        using var picture = Cv2.ImRead(RepositoryData.Path("astronaut.png"), ImreadModes.Grayscale);
        using var sized = new Mat();
        Cv2.Resize(picture, sized, new Size(), 0.65, 0.65, InterpolationFlags.Area);
        using var frame = new Mat(480, 640, MatType.CV_8UC1, Scalar.All(128));
        using (var place = new Mat(frame, new Rect(0, 0, sized.Cols, sized.Rows))) sized.CopyTo(place);
        using var camera = FacePipeline.Load(RepositoryData.Path("tracker_model.json"), RepositoryData.Path(FaceCascade.FileName),
            FaceCascade.FileName, new FaceTrackerParams(), CascadeSettings.FaceCamera with { FineScaleFactor = finer }, new SilentLog());

        var steps = Run(frame, 4, camera);

        Assert.False(steps[0].Seeded, "the usual search misses it");
        Assert.Equal(found, steps.Any(s => s.Seeded));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AGoodFitIsKeptWhenTheSearchMissesTheFaceUnlessItsScoreIsNotTrusted(bool trustScore, bool lost)
    {
        // A search that never finds a face (no candidate has that many neighbours), and a fit seeded by hand from where the face is.
        using var blind = FacePipeline.Load(RepositoryData.Path("tracker_model.json"), RepositoryData.Path(FaceCascade.FileName),
            FaceCascade.FileName, new FaceTrackerParams(), CascadeSettings.FaceCamera with { MinNeighbours = 1000 }, new SilentLog());
        blind.Tracker.addPoints([pipeline.FindFaces(face)[0]]);
        blind.FaceCheckInterval = 1;
        if (!trustScore) blind.FitScoreShare = 0;

        var steps = Run(face, 20, blind);

        Assert.Equal(lost, steps.Any(s => s.Lost));
    }

    [Fact]
    public void TheFitScoreSaysFaceFromWall()
    {
        Run(face, 5);
        double onFace = pipeline.Tracker.getFitScores()[0];
        pipeline.FitScoreShare = 0;
        pipeline.FaceCheckInterval = 0;
        Run(wall, 1);
        Assert.True(pipeline.Tracker.getFitScores()[0] < 0.65 * onFace, $"{pipeline.Tracker.getFitScores()[0]:F3} on the wall, {onFace:F3} on the face");
    }

    // The portrait's face twice, beside each other, the image-right one smaller (further back).
    private static Mat TwoFaces()
    {
        using var picture = Cv2.ImRead(RepositoryData.Path("astronaut.png"), ImreadModes.Grayscale);
        using var head = new Mat(picture, new Rect(110, 0, 240, 250));
        var frame = new Mat(480, 640, MatType.CV_8UC1, Scalar.All(128));
        foreach (var (width, at) in new[] { (290, new Point(10, 80)), (230, new Point(390, 110)) })
        {
            using var sized = new Mat();
            Cv2.Resize(head, sized, new Size(width, width * 250 / 240));
            using var place = new Mat(frame, new Rect(at, sized.Size()));
            sized.CopyTo(place);
        }
        return frame;
    }

    [Fact]
    public void WhileThePlayerIsChosenEveryFaceIsFollowedAndThenTheChosenOneAlone()
    {
        using var two = TwoFaces();
        pipeline.FollowsEveryFace = false;
        Assert.Single(Run(two, 3)[^1].Sets);

        pipeline.Reset();
        pipeline.FollowsEveryFace = true;
        var steps = Run(two, 3);
        Assert.Equal(2, steps[^1].Sets.Count);
        // The nearer face first.
        Assert.True(steps[^1].Sets[0][LandmarkLayout.NoseTip].X < 320);

        pipeline.KeepOnly(1);
        var after = Run(two, 3);
        var kept = Assert.Single(after[^1].Sets);
        Assert.True(kept[LandmarkLayout.NoseTip].X > 320, "the image-right face is the one kept");
        Assert.DoesNotContain(after, s => s.Seeded || s.Lost);
        Assert.Throws<ArgumentOutOfRangeException>(() => pipeline.KeepOnly(3));
    }

    [Fact]
    public void AReturningFaceSeededWhereItFitsFarWorseThanBeforeIsSearchedForAfresh()
    {
        Run(face, 20);
        double before = pipeline.Tracker.getFitScores()[0];
        var box = pipeline.FindFaces(face)[0];
        // A box off to one side, as a face still coming into view is found: one whose fit scores like a face, and far
        // worse than the face did.
        var aside = new[] { (0.1, 0.1, 1.0), (0.05, 0.1, 1.0), (0.1, 0.05, 1.0), (0.0, 0.0, 0.85), (0.0, 0.0, 1.15), (0.15, 0.1, 1.0), (0.0, 0.0, 0.75) }
            .Select(o => new Rect(box.X + (int)(box.Width * o.Item1), box.Y + (int)(box.Height * o.Item2), (int)(box.Width * o.Item3), (int)(box.Height * o.Item3)))
            .First(r => ScoreFrom(r) is var score && score >= FacePipeline.LeastFaceScore && score < 0.75 * before);
        pipeline.Reset();
        Run(face, 20);
        Assert.Contains(Run(wall, 3), s => s.Lost);

        pipeline.Tracker.addPoints([aside]);
        var steps = Run(face, 20);

        Assert.Contains(steps, s => s.Lost);
        Assert.Contains(steps.SkipWhile(s => !s.Lost), s => s.Seeded);
        Assert.True(pipeline.Tracker.getFitScores()[0] >= 0.8 * before, $"{pipeline.Tracker.getFitScores()[0]:F3} after, {before:F3} before");
    }

    // The fit's mean score over its first five frames of the portrait, seeded by hand from `box`, its score not judged.
    private double ScoreFrom(Rect box)
    {
        using var probe = FacePipeline.Load(RepositoryData.Path("tracker_model.json"), RepositoryData.Path(FaceCascade.FileName), FaceCascade.FileName,
            new FaceTrackerParams(), CascadeSettings.FaceCamera, new SilentLog());
        probe.FitScoreShare = 0;
        probe.FaceCheckInterval = 0;
        probe.Tracker.addPoints([box]);
        double sum = 0;
        for (int k = 0; k < 5; k++)
        {
            Run(face, 1, probe);
            sum += probe.Tracker.getFitScores()[0];
        }
        return sum / 5;
    }

    [Fact]
    public void ASetSeededWhereNoFaceScoresIsLostOnceItsOwnScoreIsLearnt()
    {
        // A fit seeded by hand on the wall: no face scores so little.
        pipeline.Tracker.addPoints([new Rect(200, 100, 200, 200)]);
        var steps = Run(wall, 8);
        Assert.Contains(steps, s => s.Lost);
        Assert.Empty(pipeline.Tracker.getPoints());
    }

    private sealed class SilentLog : IFaceLog
    {
        public void Info(string line) { }

        public void Error(string line) { }
    }
}

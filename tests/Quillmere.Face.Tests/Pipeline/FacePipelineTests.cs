using OpenCvSharp;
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
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AGoodFitIsKeptWhenTheSearchMissesTheFaceUnlessItsScoreIsNotTrusted(bool trustScore, bool lost)
    {
        // A search that never finds a face (nothing is that large), and a fit seeded by hand from where the face is.
        using var blind = FacePipeline.Load(RepositoryData.Path("tracker_model.json"), RepositoryData.Path(FaceCascade.FileName),
            FaceCascade.FileName, new FaceTrackerParams(), CascadeSettings.FaceCamera with { MinimumWidthShare = 0.99 }, new SilentLog());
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

    private sealed class SilentLog : IFaceLog
    {
        public void Info(string line) { }

        public void Error(string line) { }
    }
}

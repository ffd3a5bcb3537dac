using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Tracker;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>The first call after a detection also fits from a larger start: a box too small for its face no longer shrinks the fit onto the inner face.</summary>
public sealed class LargerStartTests : IDisposable
{
    private readonly Mat face = Cv2.ImRead(RepositoryData.Path("astronaut.png"), ImreadModes.Grayscale);
    private readonly Point2d[] labels = PtsFile.Read(RepositoryData.Path("astronaut.pts"));

    public void Dispose() => face.Dispose();

    private double ErrorAfterFirstCall(Rect box, bool largerStart, out double score)
    {
        using var tracker = new FaceTracker(RepositoryData.Path("tracker_model.json"));
        tracker.addPoints([box]);
        Assert.True(tracker.track(face, new FaceTrackerParams(largerStart: largerStart)));
        score = tracker.getFitScores()[0];
        Point2d[] fitted = tracker.getPoints()[0];
        Point2d[] layout = LandmarkLayout.FromLabels(labels);
        double eyes = LandmarkLayout.Distance(layout[LandmarkLayout.LeftEyeCentre], layout[LandmarkLayout.RightEyeCentre]);
        return layout.Zip(fitted, LandmarkLayout.Distance).Average() / eyes;
    }

    private Rect CascadeBox()
    {
        using var tracker = new FaceTracker(RepositoryData.Path("tracker_model.json"));
        Rect[] boxes = tracker.Detector.detector.DetectMultiScale(face, 1.1, 3, HaarDetectionTypes.FindBiggestObject, new Size(30, 30));
        var centre = new Point((int)labels.Average(p => p.X), (int)labels.Average(p => p.Y));
        return Assert.Single(boxes, box => box.Contains(centre));
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.9)]
    [InlineData(0.85)]
    [InlineData(0.8)]
    public void A_box_too_small_for_its_face_is_fitted_from_the_larger_start(double boxScale)
    {
        Rect cascade = CascadeBox();
        int side = (int)Math.Round(cascade.Width * boxScale);
        var box = new Rect(cascade.X + (cascade.Width - side) / 2, cascade.Y + (cascade.Height - side) / 2, side, side);

        double one = ErrorAfterFirstCall(box, largerStart: false, out double oneScore);
        double two = ErrorAfterFirstCall(box, largerStart: true, out double twoScore);

        // From the seed alone a box a tenth too small leaves the fit on the inner face (0.08 to 0.23 of the eye
        // distance off, against 0.06 from the cascade's own box); the kept fit is also the one the experts agree with more.
        string figures = $"box x {boxScale}: one start {one:F4} (score {oneScore:F3}), with the larger start {two:F4} (score {twoScore:F3})";
        Assert.True(two < 0.085, figures);
        Assert.True(twoScore >= oneScore, figures);
        if (boxScale < 1)
            Assert.True(two < one - 0.015, figures);
        else
            Assert.True(two < one + 0.002, figures);
    }
}

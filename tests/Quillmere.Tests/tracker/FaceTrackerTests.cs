/*
 * Tracks four bright-spot landmarks with a small model written to a temporary file, which Dispose
 * deletes after the test.
 */
using OpenCvSharp;
using Quillmere.Tracker;
using Xunit;

namespace Quillmere.Tests.Tracker;

public sealed class FaceTrackerTests : IDisposable
{
    private readonly string modelPath;

    public FaceTrackerTests()
    {
        var blob = SpotScene.Blob(9, 1.5);
        modelPath = TrackerModelJson.WriteTemp(TrackerModelJson.Model(SpotScene.Square, [blob, blob, blob, blob], connections: [0, 1, 1, 2]));
    }

    public void Dispose() => File.Delete(modelPath);

    [Fact]
    public void Track_pulls_a_displaced_set_onto_the_spots()
    {
        Point2d[] truth = SpotScene.Place(SpotScene.Square, 3, new Point2d(100, 90));
        using Mat frame = SpotScene.Frame(200, 180, truth);
        using var tracker = new FaceTracker(modelPath);
        // Each point starts 5 px right and 4 px up from its spot, about 6.4 px away, so a mean
        // error under 2 px can only come from the tracker moving the set.
        tracker.addPoints([truth.Select(p => new Point2d(p.X + 5, p.Y - 4)).ToArray()]);

        Assert.True(tracker.track(frame, new FaceTrackerParams()));

        Point2d[] tracked = tracker.getPoints()[0];
        double meanError = tracked.Zip(truth, (a, b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y))).Average();
        Assert.True(meanError < 2, $"mean error {meanError}");
    }
}

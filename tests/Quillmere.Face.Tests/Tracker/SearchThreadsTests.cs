/*
 * Checks that spreading the point searches over threads changes nothing a caller can see. One test
 * runs two trackers over the same frames, one at its default thread count and one with four, and
 * compares every result. The others drive WorkerPool with a batch that counts its runs, and
 * PatchModels with fewer patches than points. A tracker carries its points from call to call, so
 * both are reset and given the same start before each frame.
 */
using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Tracker;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>The point searches of a pass spread over a pool of threads: the same points as the caller alone, and the pool itself.</summary>
public sealed class SearchThreadsTests
{
    /// <summary>The demo face as shot, turned and shrunk, and under sensor noise, each with a start off the face.</summary>
    private static List<(Mat Frame, Point2d[] Start)> Frames()
    {
        using Mat face = Cv2.ImRead(RepositoryData.Path("astronaut.png"), ImreadModes.Grayscale);
        Point2d[] labels = PtsFile.Read(RepositoryData.Path("astronaut.pts"));
        // Turning and scaling about the mean of the labels keeps the face where it is in the
        // frame.
        var centre = new Point2f((float)labels.Average(p => p.X), (float)labels.Average(p => p.Y));
        var frames = new List<(Mat, Point2d[])>();
        foreach (var (angle, scale) in new[] { (0.0, 1.0), (14.0, 1.0), (-6.0, 0.8) })
        {
            using Mat m = Cv2.GetRotationMatrix2D(centre, angle, scale);
            var frame = new Mat();
            Cv2.WarpAffine(face, frame, m, face.Size());
            // WarpAffine reads m as the map from source to destination, so the same matrix carries
            // the labels onto the warped face. The added (4, -3) then puts each start 5 pixels
            // off.
            Point2d[] start = labels.Select(p => new Point2d(
                m.At<double>(0, 0) * p.X + m.At<double>(0, 1) * p.Y + m.At<double>(0, 2) + 4,
                m.At<double>(1, 0) * p.X + m.At<double>(1, 1) * p.Y + m.At<double>(1, 2) - 3)).ToArray();
            frames.Add((frame, start));
        }
        var noisy = frames[0].Item1.Clone();
        using (var noise = new Mat(noisy.Size(), MatType.CV_8UC1))
        {
            // The upper bound is exclusive, so the noise adds 0 to 23 gray levels; Add saturates
            // at 255.
            Cv2.Randu(noise, Scalar.All(0), Scalar.All(24));
            Cv2.Add(noisy, noise, noisy);
        }
        frames.Add((noisy, frames[0].Item2));
        // The caller owns the returned frames and must dispose them.
        return frames;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pool_finds_the_points_of_the_caller_alone_on_every_frame(bool robust)
    {
        string model = RepositoryData.Path("tracker_model.json");
        using var alone = new FaceTracker(model);
        using var pooled = new FaceTracker(model) { SearchThreads = 4 };
        var parameters = new FaceTrackerParams(robust);
        var frames = Frames();
        try
        {
            foreach (var (frame, start) in frames)
            {
                alone.reset();
                pooled.reset();
                alone.addPoints([start]);
                pooled.addPoints([start]);
                // Later calls start from what the earlier ones found, so a small difference
                // between the trackers would be carried on and not hidden.
                for (int call = 0; call < 3; call++)
                {
                    Assert.Equal(alone.track(frame, parameters), pooled.track(frame, parameters));
                    // No tolerance is given: the split over threads must not change even the
                    // rounding.
                    Assert.Equal(alone.getPoints()[0], pooled.getPoints()[0]);
                }
            }
        }
        finally
        {
            foreach (var (frame, _) in frames) frame.Dispose();
        }
    }

    private sealed class Recorder(int failFrom = int.MaxValue) : IWorkerBatch
    {
        public readonly int[] Runs = new int[68];

        public void Run(int participant, int item)
        {
            // Run is called from several threads at once, hence the interlocked count. It comes
            // before the throw, so a failing item still counts as run.
            Interlocked.Increment(ref Runs[item]);
            if (item >= failFrom)
                throw new InvalidOperationException($"item {item}");
        }
    }

    [Fact]
    public void Every_item_of_every_batch_runs_once_and_the_lowest_failure_comes_back_to_the_caller()
    {
        using var pool = new WorkerPool(3);
        var recorder = new Recorder();
        for (int batch = 0; batch < 300; batch++)
        {
            if (batch % 100 == 99) Thread.Sleep(5); // helpers gone to sleep must wake for the next batch
            pool.Run(recorder, recorder.Runs.Length);
        }
        // The one recorder is shared by all 300 batches, so a skipped or repeated item in any of
        // them shows up in its total.
        Assert.All(recorder.Runs, runs => Assert.Equal(300, runs));

        // Items 20 to 67 all throw, on whichever thread takes them. The caller must get item 20's
        // error regardless of which failed first, and the remaining items must still run.
        var failing = new Recorder(failFrom: 20);
        var error = Assert.Throws<InvalidOperationException>(() => pool.Run(failing, failing.Runs.Length));
        Assert.Equal("item 20", error.Message);
        Assert.All(failing.Runs, runs => Assert.Equal(1, runs));

        // A failed batch must leave the pool usable, with no error left over for the next one.
        var after = new Recorder();
        pool.Run(after, after.Runs.Length);
        Assert.All(after.Runs, runs => Assert.Equal(1, runs));
    }

    [Fact]
    public void A_missing_expert_fails_the_pool_as_it_fails_the_caller_alone()
    {
        // Two patches are written for three points, so the search for the point at index 2 finds
        // no patch.
        string patches = string.Concat(Enumerable.Range(0, 2).Select(i =>
            $", \"patch {i}\": {{\"P\": {TrackerModelJson.RealMatrix(5, 5, Enumerable.Range(0, 25).Select(v => (double)(v % 7)))}}}"));
        using PatchModels models = ModelNodes.Read<PatchModels>(
            $"{{\"reference\": {TrackerModelJson.RealMatrix(6, 1, [-30, 0, 30, 0, 0, 20])}, \"n_patches\": 2{patches}}}", (m, node) => m.read(node));
        using var image = new Mat(120, 200, MatType.CV_8UC1, Scalar.All(90));
        Point2d[] points = [new(70, 50), new(130, 50), new(100, 70)];
        foreach (int threads in new[] { 3, 1 })
        {
            models.SearchThreads = threads;
            // Assert.Throws wants this exact type, so the pool has to hand over the original
            // exception and not one wrapped in an AggregateException.
            Assert.Throws<ArgumentOutOfRangeException>(() => models.calc_peaks(image, points, new Size(5, 5)));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => models.SearchThreads = 0);
    }
}

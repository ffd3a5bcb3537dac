/*
 * Runs pipelines that search for faces within Process beside others that leave the search to a
 * worker, and compares their steps. In the background a frame starts a search whose faces are used
 * by the next Process call, so results come one frame late but are otherwise the same. The tests
 * therefore depend on the exact number and order of Process calls. Both kinds of pipeline read the
 * same two grey frames, which the test instance owns and disposes of.
 */
using OpenCvSharp;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Face.Tests.Pipeline;

/// <summary>The cascade on a worker of its own: its faces reach the next frame, in the order of the plain road.</summary>
public sealed class BackgroundDetectionTests : IDisposable
{
    private readonly Mat face = Cv2.ImRead(RepositoryData.Path("astronaut.png"), ImreadModes.Grayscale);
    private readonly Mat empty;

    /// <summary>
    /// The faceless frame takes its size from the portrait, so it can only be made here, once the
    /// field initialisers have run.
    /// </summary>
    public BackgroundDetectionTests() => empty = new Mat(face.Size(), MatType.CV_8UC1, Scalar.All(40));

    public void Dispose()
    {
        face.Dispose();
        empty.Dispose();
    }

    private static FacePipeline Pipeline(bool background, bool autoReset = false)
    {
        var pipeline = FacePipeline.Load(RepositoryData.Path("tracker_model.json"), RepositoryData.Path(FaceCascade.FileName), FaceCascade.FileName,
            new FaceTrackerParams(), CascadeSettings.FaceCamera, StandardErrorLog.Instance);
        pipeline.DetectInBackground = background;
        pipeline.isAutoResetMode = autoReset;
        // The frames are shared between pipelines, so none is drawn on.
        pipeline.isShowingFacePoints = false;
        return pipeline;
    }

    // What a step did, without the sets and the picture it carries.
    private static FaceStep Status(FaceStep step) => new(step.Detected, step.FacesFound, step.Cleared, step.Tracked, step.Seeded, step.Lost);

    [Fact]
    public void A_face_found_in_the_background_is_fitted_one_frame_later_to_the_same_points()
    {
        using FacePipeline plain = Pipeline(background: false);
        using FacePipeline background = Pipeline(background: true);

        Assert.Equal(new FaceStep(true, 1, false, true, Seeded: true), Status(plain.Process(face)));
        // The first background step has no finished search to draw on, so it reports no detection
        // and tracks nothing, while the plain pipeline seeds its face at once.
        Assert.Equal(new FaceStep(false, 0, false, false), Status(background.Process(face)));
        Assert.Equal(new FaceStep(true, 1, false, true, Seeded: true), Status(background.Process(face)));

        Assert.Equal(plain.LastFaces, background.LastFaces);
        // The points can be compared exactly because both fits start from the same face rectangle
        // on the same picture, though one frame apart.
        Assert.Equal(plain.Tracker.getPoints()[0], background.Tracker.getPoints()[0]);
        // A followed face wants no search outside auto-reset mode.
        Assert.Equal(new FaceStep(false, 0, false, true), Status(background.Process(face)));
    }

    [Fact]
    public void In_auto_reset_mode_a_faceless_frame_clears_the_tracker_on_the_frame_after_it()
    {
        using FacePipeline pipeline = Pipeline(background: true, autoReset: true);
        // This call only starts the search; the step after it is the first to receive a face.
        pipeline.Process(face);
        Assert.Equal(new FaceStep(true, 1, false, true), Status(pipeline.Process(face)));

        // This frame still uses the faces of the one before, which are paired with the set fitted to it.
        Assert.Equal(new FaceStep(true, 1, false, true), Status(pipeline.Process(empty)));
        Assert.Single(pipeline.Tracker.getPoints());
        // The search on the first empty frame arrives here with no faces, which clears the
        // tracker. A frame without a face thus shows its effect one step later.
        Assert.Equal(new FaceStep(true, 0, true, false), Status(pipeline.Process(empty)));
        Assert.Empty(pipeline.Tracker.getPoints());
    }

    [Fact]
    public void Faces_that_arrive_after_auto_reset_mode_was_switched_off_do_not_seed_a_second_set()
    {
        using FacePipeline pipeline = Pipeline(background: true, autoReset: true);
        pipeline.Process(face);
        // This step uses the first search's faces and starts another search, whose result is still
        // due when the mode is switched off below.
        pipeline.Process(face);
        pipeline.isAutoResetMode = false;

        // The late result is not reported as a detection, and the set already followed is simply
        // tracked on.
        Assert.Equal(new FaceStep(false, 0, false, true), Status(pipeline.Process(face)));
        Assert.Single(pipeline.Tracker.getPoints());
    }

    [Fact]
    public void A_lost_face_found_by_the_background_check_is_forgotten_one_frame_after_the_plain_road()
    {
        // Holds the index of the first lost step, for the plain pipeline first and the background
        // one second.
        var firstLost = new List<int>();
        foreach (bool background in new[] { false, true })
        {
            // A search that finds no face (no candidate has that many neighbours) checks a fit seeded by hand, every frame, score untrusted.
            using var blind = FacePipeline.Load(RepositoryData.Path("tracker_model.json"), RepositoryData.Path(FaceCascade.FileName), FaceCascade.FileName,
                new FaceTrackerParams(), CascadeSettings.FaceCamera with { MinNeighbours = 1000 }, StandardErrorLog.Instance);
            using FacePipeline plain = Pipeline(background: false);
            blind.DetectInBackground = background;
            blind.isShowingFacePoints = false;
            blind.FaceCheckInterval = 1;
            blind.FitScoreShare = 0;
            // The starting rectangle has to come from the plain pipeline, since the blind one
            // finds no faces.
            blind.Tracker.addPoints([plain.FindFaces(face)[0]]);

            var steps = Enumerable.Range(0, 8).Select(_ => blind.Process(face)).ToList();

            firstLost.Add(steps.FindIndex(s => s.Lost));
            Assert.Empty(blind.Tracker.getPoints());
        }
        // FindIndex gives -1 when no step lost the face. Without this check, -1 for the plain run
        // and 0 for the other would satisfy the comparison below.
        Assert.True(firstLost[0] >= 0);
        Assert.Equal(firstLost[0] + 1, firstLost[1]);
    }

    [Fact]
    public void A_direct_search_waits_for_the_worker_and_a_released_cascade_ends_detection()
    {
        using FacePipeline plain = Pipeline(background: false);
        using FacePipeline pipeline = Pipeline(background: true, autoReset: true);
        pipeline.Process(face);

        // The worker may still be busy with the frame just processed, so the direct call must wait
        // its turn and still return the faces a plain pipeline finds.
        Assert.Equal(plain.FindFaces(face), pipeline.FindFaces(face));

        pipeline.ReleaseDetector();
        Assert.False(pipeline.DetectInBackground);
        Assert.False(pipeline.CanDetect);
        // With the detector released, processing goes on but no faces arrive, not even from the
        // search started earlier.
        Assert.Equal(new FaceStep(false, 0, false, false), Status(pipeline.Process(face)));
    }
}

/*
 * Records a short session on the demo face, replays the clip and expects the same gestures on the
 * same frames; it also checks how broken clip records are refused and how gestures are scored
 * against marked raises. Record builds a camera rig in a headless engine and leaves the clip in a
 * temporary folder, and the replay test loads its record and runs it again. OpenCV's thread count
 * belongs to the whole process, so the replay test saves it first and puts it back at the end.
 */
using System.Numerics;
using Quillmere.Cameras.Choice;
using Quillmere.Cameras.Recording;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.Face.Pipeline;
using Quillmere.FaceInput;
using Quillmere.Tests.Fixtures;
using Quillmere.Tests.Support;
using Quillmere.Tools.Clips;

namespace Quillmere.Tests.Tools.Clips;

/// <summary>A session recorded on the demo face, replayed through the game's road.</summary>
[Collection(ProcessGlobals.Name)]
public sealed partial class ClipReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, which Dispose
    /// deletes with all it holds.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quillmere-clips-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Six seconds of the demo face raising its brows every 1.5 s, recorded as the game records with --record (OpenCV on the game's threads).
    private string Record()
    {
        var path = Path.Combine(folder, "session.mkv");
        FaceThreads.ApplyToOpenCv();
        using var engine = new HeadlessEngine();
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(0, 0, -10);
        main.AddComponent(new Camera { Orthographic = true });
        var rig = FaceCameraRig.Build();
        // Replaces the camera with the demo face before the first frame runs, so no real device is
        // needed.
        rig.Source.ProducerFactory = new CameraProducerFactory(new CameraChoice.Demo(),
            new DemoFaceSettings(RepositoryData.Path(DemoFacePortrait.ImageFileName), RepositoryData.Path(DemoFacePortrait.LandmarksFileName),
                new DemoFaceSchedule(firstRaiseSeconds: 1.5, raisePeriodSeconds: 1.5)));
        rig.AR.SceneObject.AddComponent(new SessionRecorder { path = path, faceCamera = rig.AR, control = rig.Control });
        // 360 frames of 1/60 s make the six seconds, with raises due at 1.5, 3 and 4.5 s: room for
        // the two gestures the test asks for.
        engine.Context.RunFrames(6 * 60);
        // The session must end before the path is returned, since the caller loads the finished
        // record straight away.
        engine.Context.EndSession();
        return path;
    }

    [Fact]
    public void ARecordedSessionReplaysTheSameGesturesOnTheSameFramesWhateverOpenCvsThreadsWere()
    {
        int threads = OpenCvSharp.Cv2.GetNumThreads();
        try
        {
            var path = Record();
            var record = ClipRecord.Load(path)!;
            // These lower bounds keep the comparison below from passing on two empty lists.
            Assert.True(record.Frames.Count > 150, $"{record.Frames.Count} frames");
            Assert.True(record.Gestures.Count >= 2, $"{record.Gestures.Count} gestures");
            Assert.Null(record.Trigger.Level);
            Assert.Equal("brows", record.Trigger.Gesture);

            // The tools run OpenCV on every core; the replay runs it as the game did.
            OpenCvSharp.Cv2.SetNumThreads(Environment.ProcessorCount);
            var replay = ClipReplay.Run(path, record);

            Assert.Equal(record.Gestures, replay);
            // The replay changes the thread count for its own run and must hand back the one it
            // found.
            Assert.Equal(Environment.ProcessorCount, OpenCvSharp.Cv2.GetNumThreads());
        }
        finally
        {
            OpenCvSharp.Cv2.SetNumThreads(threads);
        }
    }

    /// <summary>
    /// Each text goes into the record beside the clip, and the fault must appear in the message.
    /// 1e308 is finite and later than 0.1, so it passes the order check and is caught by the limit
    /// on the gap. "a pipe" is not content but asks for a named pipe.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not a clip record")]
    [InlineData("{\"version\": 9, \"trigger\": {\"mode\": \"game\", \"direction\": \"raise-only\"}}", "version 9")]
    [InlineData("{\"version\": 1, \"trigger\": {\"mode\": \"game\", \"direction\": \"raise-only\"}, \"frames\": [0.1, 0.05]}", "frame 1 comes before frame 0")]
    [InlineData("{\"version\": 1, \"trigger\": {\"mode\": \"game\", \"direction\": \"raise-only\"}, \"frames\": [0.1, 1e308]}", "frame 1 comes 1E+308 s after frame 0; a clip's frames are at most 3600 s apart")]
    [InlineData("{\"version\": 1, \"trigger\": {\"mode\": \"game\", \"direction\": \"raise-only\"}, \"frames\": []}", "the record holds no frames")]
    [InlineData("{\"version\": 1, \"trigger\": null, \"frames\": [0.1]}", "the record lacks its trigger, its frames or its gestures")]
    [InlineData("{\"version\": 1, \"trigger\": {\"mode\": \"game\", \"direction\": \"raise-only\"}, \"frames\": [0.1], \"gestures\": [{\"frame\": 3, \"seconds\": 0.1}]}", "a gesture on frame 3, which the clip does not have")]
    [InlineData("a pipe", "broken.mkv.json' is a named pipe (FIFO), not a regular file")]
    public void ABrokenRecordIsRefusedNamingItsFault(string text, string fault)
    {
        var path = Path.Combine(folder, "broken.mkv");
        // C# has no octal literals, so the mode is parsed from base 8: read and write for the
        // owner. Opening a pipe for reading normally blocks until a writer comes, so the loader
        // has to refuse it by its kind.
        if (text == "a pipe") Assert.Equal(0, mkfifo(ClipRecord.SidePath(path), Convert.ToUInt32("600", 8)));
        else File.WriteAllText(ClipRecord.SidePath(path), text);
        var error = Assert.Throws<InvalidDataException>(() => ClipRecord.Load(path));
        Assert.Contains("broken.mkv.json", error.Message);
        Assert.Contains(fault, error.Message);
    }

    /// <summary>
    /// Called straight from libc, so the pipe case needs a Unix system; a result of 0 means the
    /// pipe was made.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", SetLastError = true, StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    /// <summary>
    /// In the last case one of 0.9 and 1.5 hits the mark at 1.0 and the other counts as doubled,
    /// while 5.0 is near no mark and is false. In the second case nothing answers the mark at 3.0,
    /// so it is a miss.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 3.0 }, new[] { 1.1, 3.3 }, 2, 0, 0, 0)]
    [InlineData(new[] { 1.0, 3.0 }, new[] { 1.1 }, 1, 1, 0, 0)]
    [InlineData(new[] { 1.0 }, new[] { 0.9, 1.5, 5.0 }, 1, 0, 1, 1)]
    public void MarkedRaisesAreHitMissedOrDoubledAndOtherGesturesAreFalse(double[] marks, double[] gestures, int hits, int misses, int doubled, int falses)
    {
        Assert.Equal(new MarkScore(hits, misses, doubled, falses), MarkScore.Of(marks, gestures, ClipCommand.EarlySeconds, ClipCommand.LateSeconds));
    }
}

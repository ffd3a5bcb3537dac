/*
 * Builds the live-camera scene around a scripted camera and checks how faces, drifted point sets
 * and reset input change the tracker, and what is drawn. Some tests call the pipeline's UseFaces
 * with made-up rectangles; others queue a picture and run one frame, so that detection and
 * tracking do the work. The tracker's list of point sets is the state they share, one set of 68
 * points per face. With nothing queued, a frame brings no camera picture and the tracker stays as
 * it was.
 */
using System.Numerics;
using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.DemoFace;
using Quillmere.Demos;
using Quillmere.Engine;
using Quillmere.Face.Pipeline;
using Quillmere.Scenes;

namespace Quillmere.Tests.Demos;

/// <summary>The live-camera scene on frames the test hands out one at a time.</summary>
public sealed class LiveCameraDemoTests : DemoSceneFixture
{
    private readonly ScriptedFrames camera = new();

    /// <summary>
    /// Without a factory the scene runs on the scripted camera; the one frame lets it start before
    /// the demo is returned.
    /// </summary>
    private LiveCameraDemo Scene(IFrameProducerFactory? factory = null)
    {
        // Built in place rather than loaded, so that the camera is swapped before the scene starts it.
        LiveCameraDemoScene.Build(SceneManager.ActiveScene, new CameraStartup());
        SceneObject.FindObjectOfType<CameraFrameSource>()!.ProducerFactory = factory ?? camera;
        Frames(1);
        return SceneObject.FindObjectOfType<LiveCameraDemo>()!;
    }

    // Runs the frame in which the queued camera frame arrives.
    private void NextCameraFrame(Action queue)
    {
        queue();
        Frames(1);
    }

    private static Rect Face(int x) => new(x, 100, 150, 150);

    // A point set whose nose (the landmark the pairing checks) lies inside or outside the face's middle.
    private static Point2d[] Set(Rect face, bool noseInside)
    {
        // The 68 points sit in the face's corner, outside the inner rectangle, so the nose alone
        // decides whether the set counts as drifted.
        var inner = AutoResetPairing.InnerRect(face);
        var points = Enumerable.Repeat(new Point2d(face.X + 1, face.Y + 1), 68).ToArray();
        if (noseInside) points[AutoResetPairing.NoseLandmark] = new Point2d(inner.X + 2, inner.Y + 2);
        return points;
    }

    [Fact]
    public void ADriftedSetIsDroppedWithItsFaceAndTheNextPairIsExaminedAtTheSameIndex()
    {
        var demo = Scene();
        var sets = demo.FaceTracker!.getPoints();
        Point2d[] drifted = Set(Face(0), noseInside: false), alsoDrifted = Set(Face(200), noseInside: false), kept = Set(Face(400), noseInside: true);
        sets.AddRange([drifted, alsoDrifted, kept]);
        var faces = new List<Rect> { Face(0), Face(200), Face(400) };

        // Set and face are paired by index. Dropping pair 0 moves pair 1 to index 0, so the index
        // must not advance, or the second drifted set would be skipped. It is dropped too, and the
        // third pair is then examined at 0 and kept.
        demo.Pipeline!.UseFaces(faces);

        Assert.Equal([Face(400)], faces);
        Assert.Same(kept, Assert.Single(sets));
    }

    /// <summary>
    /// In order: an empty tracker takes both faces; auto-reset with no face empties it; with
    /// auto-reset off two faces join the one tracked, 1 + 2 = 3; and with it off, no face leaves
    /// the one alone.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 2, 2)]
    [InlineData(true, 1, 0, 0)]
    [InlineData(false, 1, 2, 3)]
    [InlineData(false, 1, 0, 1)]
    public void FacesSeedAnEmptyTrackerOrWithAutoResetOffAndNoFaceEmptiesItOnlyInAutoReset(bool autoReset, int tracked, int found, int after)
    {
        var demo = Scene();
        demo.Pipeline!.isAutoResetMode = autoReset;
        for (var k = 0; k < tracked; k++) demo.FaceTracker!.getPoints().Add(Set(Face(0), noseInside: true));

        demo.Pipeline!.UseFaces(Enumerable.Range(0, found).Select(k => Face(200 * k)).ToList());

        Assert.Equal(after, demo.FaceTracker!.getPoints().Count);
    }

    [Fact]
    public void AFacelessFrameInAutoResetModeEmptiesTheTrackerAndTheNextFaceSeedsItAgain()
    {
        var demo = Scene();
        NextCameraFrame(camera.QueueFace);
        Assert.Single(demo.FaceTracker!.getPoints());
        // These frames carry no camera picture, which must not be mistaken for a picture without a
        // face.
        Frames(3);
        Assert.Single(demo.FaceTracker.getPoints());

        NextCameraFrame(camera.QueueWall);
        Assert.Empty(demo.FaceTracker.getPoints());

        NextCameraFrame(camera.QueueFace);
        var set = Assert.Single(demo.FaceTracker.getPoints());
        // The nose lies within 120 pixels of the middle of the 640-wide picture, so the new set
        // really sits on the face.
        Assert.InRange(set[AutoResetPairing.NoseLandmark].X, 200, 440);
    }

    [Theory]
    [InlineData("space")]
    [InlineData("touch")]
    public void TheResetInputEmptiesTheTrackerAtTheEndOfThatFrameAndTheNextFrameDetectsAgain(string input)
    {
        var demo = Scene();
        NextCameraFrame(camera.QueueFace);
        Assert.Single(demo.FaceTracker!.getPoints());

        // The frame with the input tracks a new camera frame too, and still ends empty.
        NextCameraFrame(() =>
        {
            camera.QueueFace();
            if (input == "space") Engine.Input.QueueKeyUp(Key.Space);
            else Engine.Input.QueueTouch(new Vector2(640, 400));
        });
        Assert.Empty(demo.FaceTracker.getPoints());
        // No camera picture arrives here, so nothing can seed the tracker again; only the next
        // queued face does.
        Frames(2);
        Assert.Empty(demo.FaceTracker.getPoints());

        NextCameraFrame(camera.QueueFace);
        Assert.Single(demo.FaceTracker.getPoints());
    }

    [Fact]
    public void TheDisplayShowsTheAnnotatedFrameUpright()
    {
        var demo = Scene();
        NextCameraFrame(camera.QueueFace);
        var frame = SceneObject.FindObjectOfType<CameraFrameSource>()!.GetMat();
        var shown = demo.DisplayTexture!;

        Assert.Equal(new Vector3(640, 480, 1), demo.Transform.LocalScale);
        Assert.Equal(480f, Camera.Main!.OrthographicSize);
        Assert.Same(shown, demo.GetComponent<SpriteRenderer>()!.Texture);
        var topRow = new byte[640 * 4];
        System.Runtime.InteropServices.Marshal.Copy(frame.Ptr(0), topRow, 0, topRow.Length);
        // The texture stores its rows from the bottom up, so the picture's first row is the
        // texture's last, row 479. Each row takes 640 × 4 = 2560 bytes.
        Assert.Equal(topRow, shown.PixelData.Slice(479 * 640 * 4, 640 * 4).ToArray());
        // The tracker's red points are on the frame that is shown.
        var nose = demo.FaceTracker!.getPoints()[0][AutoResetPairing.NoseLandmark];
        // Get takes the row first, so Y comes before X; the channels are in RGBA order.
        Assert.Equal(new Vec4b(255, 0, 0, 255), frame.Get<Vec4b>((int)Math.Round(nose.Y), (int)Math.Round(nose.X)));
    }

    /// <summary>
    /// A tall window needs the larger half-height: at 720 x 1280, 640 shows 720 units across, while
    /// 480 would show 540 and cut off the sides of the 640-wide picture.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 480f)]
    [InlineData(720, 720, 480f)]
    [InlineData(720, 1280, 640f)]
    public void TheCameraHalfHeightFollowsTheScreensShape(int width, int height, float halfHeight)
    {
        Assert.Equal(halfHeight, LiveCameraDemo.OrthographicSize(width, height));
    }

    [Fact]
    public void AMissingCameraIsLoggedWithItsCodeAndTheSceneStaysUsable()
    {
        var demo = Scene(new CameraProducerFactory(new CameraChoice.Device(63), new DemoFaceSettings(null, null, new DemoFaceSchedule())));
        // The error may come some frames after the start, so this polls the log, sleeping 5 ms a
        // turn to give the camera real time, and gives up after 100 turns.
        for (var k = 0; k < 100 && !LogLines.Any(l => l.Contains(nameof(demo.OnCameraErrorOccurred))); k++)
        {
            Frames(1);
            Thread.Sleep(5);
        }

        Assert.Contains(LogLines, l => l.Contains("OnCameraErrorOccurred CAMERA_DEVICE_NOT_EXIST"));
        // Reset and the back button must still work with no picture ever received.
        Engine.Input.QueueKeyUp(Key.Space);
        Frames(2);
        Assert.Empty(demo.FaceTracker!.getPoints());
        demo.OnBackButton();
        Frames(2);
        Assert.Equal(QuillmereMenuScene.Name, SceneManager.ActiveScene.Name);
    }
}

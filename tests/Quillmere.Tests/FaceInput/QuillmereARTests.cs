/*
 * Drives the complete face pipeline in a headless engine: camera frames are tracked, the points
 * feed the trigger, and the pose places the overlays. Rig builds the scene with a replaceable
 * frame source and applies settings before anything starts; Frames then moves the engine on, and
 * the test reads components, textures and log lines. Small frame producers supply what the demo
 * face alone cannot, such as a face that vanishes or a camera that changes size. Failure tests
 * leave out or break a model, cascade or camera and check that the scene keeps running.
 */
using System.Numerics;
using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.Face.Gestures;
using Quillmere.FaceInput;
using Quillmere.Tests.Fixtures;
using Quillmere.Tests.Support;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.Tests.FaceInput;

/// <summary>The face pipeline on the demo face (with the shipped model) in a headless engine.</summary>
public sealed class QuillmereARTests : EngineFixture
{
    // Demo frames for a while, then frames of an empty grey wall.
    private sealed class FaceThenWall(int faceFrames) : IFrameProducerFactory, IFrameProducer
    {
        /// <summary>
        /// The schedule has no brow raises, so the face part of the run holds still and only the
        /// switch to the wall changes the picture.
        /// </summary>
        private readonly DemoFaceFrameProducer demo = new(RepositoryData.Path(DemoFacePortrait.ImageFileName),
            RepositoryData.Path(DemoFacePortrait.LandmarksFileName), new DemoFaceSchedule(withRaises: false), FrameRequest.Default);
        private int delivered;

        /// <summary>
        /// The object is its own producer, so reopening the camera goes on with the same frame
        /// count.
        /// </summary>
        public IFrameProducer Create(FrameRequest request) => this;
        public string Description => "face, then a wall";
        public bool IsFrontFacing => true;
        public FrameProducerState State => demo.State;
        public ErrorCode Error => demo.Error;
        public string ErrorMessage => demo.ErrorMessage;
        public void Start() => demo.Start();
        public void Stop() => demo.Stop();
        public void Dispose() => demo.Dispose();

        public bool TryTakeFrame(Mat destination, double elapsedSeconds)
        {
            if (!demo.TryTakeFrame(destination, elapsedSeconds)) return false;
            // The demo writes the frame first, so size and timing stay those of the face. Counting
            // happens before comparing: with faceFrames 15 the first 15 delivered frames show the
            // face and the 16th is the wall.
            if (++delivered > faceFrames) destination.SetTo(new Scalar(128, 128, 128, 255));
            return true;
        }
    }

    /// <summary>
    /// No frame is run here. The caller advances the engine afterwards, so the producer factory and
    /// whatever configure changes are set before the components start.
    /// </summary>
    private QuillmereAR Rig(IFrameProducerFactory? factory = null, bool autoReset = false, Action<QuillmereAR>? configure = null,
        TriggerMode mode = TriggerMode.Classic, BrowTriggerSettings? settings = null)
    {
        var mainCamera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        mainCamera.Transform.Position = new Vector3(0, 0, -10);
        mainCamera.AddComponent(new Camera { Orthographic = true });
        // By default the classic rule hears every set the pipeline hands over, as the face camera's own road has it.
        var rig = FaceCameraRig.Build(autoResetMode: autoReset, mode: mode, settings: settings);
        var ar = rig.AR;
        rig.Source.ProducerFactory = factory ?? new CameraProducerFactory(new CameraChoice.Demo(),
            new DemoFaceSettings(RepositoryData.Path(DemoFacePortrait.ImageFileName), RepositoryData.Path(DemoFacePortrait.LandmarksFileName), new DemoFaceSchedule()));
        configure?.Invoke(ar);
        return ar;
    }

    /// <summary>
    /// Names without an arm of their own, \"ARObject\" among them, fall through to the object that
    /// carries the head pose, so a misspelt name would quietly test that one.
    /// </summary>
    private static SceneObject Overlay(QuillmereAR ar, string name) => name switch
    {
        "axes" => ar.overlay!.axes!,
        "head" => ar.overlay!.head!,
        "rightEye" => ar.overlay!.rightEye!,
        "leftEye" => ar.overlay!.leftEye!,
        "mouth" => ar.overlay!.mouth!,
        _ => ar.overlay!.ARObject!,
    };

    [Fact]
    public void AStartedCameraFitsTheDisplayTheCamerasAndHidesTheOverlays()
    {
        var ar = Rig();
        Frames(1);

        // One world unit per frame pixel: the display is scaled to 640 × 480 and the camera's half
        // height is 480 / 2 = 240. The overlay camera's angle follows from the same frame, 2 *
        // atan(240 / 640) = 41.11 degrees.
        Assert.Equal(new Vector3(640, 480, 1), ar.Transform.LocalScale);
        Assert.Equal(240f, Camera.Main!.OrthographicSize);
        Assert.Equal(41.11, ar.overlay!.ARCamera!.FieldOfView, 2);
        Assert.Equal((640, 480), (ar.DisplayTexture!.Width, ar.DisplayTexture.Height));
        Assert.Same(ar.DisplayTexture, ar.GetComponent<SpriteRenderer>()!.Texture);
        Assert.Contains(LogLines, l => l.Contains("camMatrix"));
        Assert.Contains(LogLines, l => l.Contains("fovXScale"));
    }

    [Fact]
    public void TheDemoFaceIsTrackedFeedsTheTriggerAndPlacesTheOverlay()
    {
        var ar = Rig();
        Frames(30);

        Assert.Single(ar.FaceTracker!.getPoints());
        // Leaving calibration takes eleven sets, so this also shows that the pipeline handed over
        // at least that many within the 30 frames.
        Assert.False(EyeColor.Instance!.IsCalibrating);
        Assert.True(Overlay(ar, "axes").ActiveSelf);
        Assert.True(Overlay(ar, "head").ActiveSelf);
        var headPosition = Overlay(ar, "ARObject").Transform.Position;
        // A wide range in front of the camera: it catches a flipped or collapsed pose without
        // pinning the pose solver's exact depth.
        Assert.InRange(headPosition.Z, 200, 1200);
        Assert.DoesNotContain(LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void OnTheStillPortraitTheHeadOverlayStaysPut()
    {
        var ar = Rig(new CameraProducerFactory(new CameraChoice.Demo(), new DemoFaceSettings(RepositoryData.Path(DemoFacePortrait.ImageFileName),
            RepositoryData.Path(DemoFacePortrait.LandmarksFileName), new DemoFaceSchedule(withRaises: false))));
        // The first frames are left out of the measurement, because the pose is still settling
        // after the face is found.
        Frames(30);
        var source = ar.GetComponent<CameraFrameSource>()!;
        var turns = new List<double>();
        var last = ar.overlay!.transformationM;
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            Frames(1);
            // The engine runs more often than the camera delivers. Engine frames without a new
            // picture would add turns of zero and swell the frame total in the message.
            if (!source.DidUpdateThisFrame()) continue;
            var m = ar.overlay.transformationM;
            // The larger of the angles between the rotations' x axes and between their y axes.
            static double Angle(Vector3 a, Vector3 b) => Math.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1)) * 180 / Math.PI;
            // The vectors are columns of the rotation part, the directions of the turned x and y
            // axes. Rounding can push a dot product of unit vectors just past 1, where Acos would
            // return NaN, so it is clamped first.
            turns.Add(Math.Max(Angle(new(last.M11, last.M21, last.M31), new(m.M11, m.M21, m.M31)), Angle(new(last.M12, last.M22, last.M32), new(m.M12, m.M22, m.M32))));
            last = m;
        }
        // Posed from scratch on every frame, the five nearly coplanar points flipped between two poses: a third of
        // the frames turned the wire head by more than 5 degrees, up to 46.
        Assert.True(turns.Count(t => t > 5) <= 3, $"{turns.Count(t => t > 5)} of {turns.Count} frames turned the head by more than 5 degrees");
    }

    [Fact]
    public void TheDisplayShowsTheFrameUpsideDownForTheBottomUpTexture()
    {
        var ar = Rig();
        Frames(2);
        var frame = ar.GetComponent<CameraFrameSource>()!.GetMat();
        var texture = ar.DisplayTexture!.PixelData;

        // The frame stays upright; the texture's first row holds the picture's bottom, its last row the top.
        var bottomLeft = frame.Get<Vec4b>(frame.Rows - 1, 0);
        // The last four bytes of the bottom-up texture are its last row's right end, which is the
        // top right corner of the upright frame. Together with the bottom left corner this tells a
        // vertical flip from a half turn or a mirror image.
        var topRight = frame.Get<Vec4b>(0, frame.Cols - 1);
        Assert.Equal([bottomLeft.Item0, bottomLeft.Item1, bottomLeft.Item2, bottomLeft.Item3], texture[..4].ToArray());
        Assert.Equal([topRight.Item0, topRight.Item1, topRight.Item2, topRight.Item3], texture[^4..].ToArray());
    }

    /// <summary>
    /// Only the robust flag comes from the scene; the iteration limit, the tolerance and the three
    /// search sizes must be the same either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFitParametersFollowTheSceneSetting(bool robust)
    {
        var ar = Rig(configure: a => a.robustFit = robust);
        Frames(1);

        var parameters = ar.FaceTrackerParameters!;
        Assert.Equal((robust, 20, 0.001, 3), (parameters.robust, parameters.itol, parameters.ftol, parameters.ssize.Count));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFacePointsSwitchChangesOnlyTheDrawingAndTheTriggerHearsEverySetEitherWay(bool showPoints)
    {
        var ar = Rig(configure: a => a.isShowingFacePoints = showPoints);
        Frames(30);

        Assert.Single(ar.FaceTracker!.getPoints());
        // The count stops at CalibrationSets once calibration closes, so equality means that the
        // trigger was fed fully whether or not points are drawn.
        Assert.Equal(EyeColor.CalibrationSets, EyeColor.Instance!.CalibrationCount);
        // Points are drawn into the camera frame itself, so that is where the green is looked for.
        // The range accepts strong green with little red and blue at full alpha.
        using var frame = ar.GetComponent<CameraFrameSource>()!.GetMat().Clone();
        using var green = new Mat();
        Cv2.InRange(frame, new Scalar(0, 200, 0, 255), new Scalar(60, 255, 60, 255), green);
        Assert.Equal(showPoints, Cv2.CountNonZero(green) > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFitThatLostTheBrowsIsSearchedForAfterTheStepAndTrackingGoesOn(bool showPoints)
    {
        // Brows that always read lost: every face the game's trigger arms on is given up and searched for again.
        var ar = Rig(mode: TriggerMode.Game, settings: new BrowTriggerSettings { LostDeviation = 10 }, configure: a => a.isShowingFacePoints = showPoints);
        // A loss is counted on the change from a followed face to none, so several empty frames in
        // a row count once.
        int losses = 0;
        bool followed = false;
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            Frames(1);
            bool now = ar.FaceTracker!.getPoints().Count > 0;
            if (followed && !now) losses++;
            followed = now;
        }

        // The counted run may end in the gap between a loss and the next search, so up to ten more
        // frames are allowed for the face to return.
        for (int frame = 0; frame < 10 && ar.FaceTracker!.getPoints().Count == 0; frame++) Frames(1);
        Assert.True(losses >= 3, $"{losses} losses");
        Assert.Single(ar.FaceTracker!.getPoints());
        // Losing a face is ordinary operation: it must neither stop the tracking for good nor be
        // logged as an error.
        Assert.Equal("", ar.TrackingStopped);
        Assert.DoesNotContain(LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The pause comes first so that no new camera frame can find the face again between the key
    /// press and the checks. After play, four frames are enough to search and track it anew.
    /// </summary>
    [Fact]
    public void TheSpaceKeyResetsTheTrackerAndHidesTheOverlaysEvenWhilePaused()
    {
        var ar = Rig();
        Frames(20);
        ar.OnPauseButton();
        Frames(2);

        Engine.Input.QueueKeyUp(Key.Space);
        Frames(1);

        Assert.Empty(ar.FaceTracker!.getPoints());
        Assert.False(Overlay(ar, "axes").ActiveSelf);
        Assert.False(Overlay(ar, "mouth").ActiveSelf);
        ar.OnPlayButton();
        Frames(4);
        Assert.Single(ar.FaceTracker.getPoints());
    }

    [Fact]
    public void InAutoResetModeAFacelessFrameClearsTheTrackerAndHidesTheOverlays()
    {
        // With the wall starting at the 16th delivered frame, the face is still tracked after 30
        // engine frames, and six more bring in the wall. Without auto reset a faceless frame need
        // not clear anything, which is why the flag is passed.
        var ar = Rig(new FaceThenWall(faceFrames: 15), autoReset: true);
        Frames(30);
        Assert.Single(ar.FaceTracker!.getPoints());
        Assert.True(Overlay(ar, "axes").ActiveSelf);

        Frames(6);

        Assert.Empty(ar.FaceTracker.getPoints());
        Assert.False(Overlay(ar, "axes").ActiveSelf);
        Assert.False(Overlay(ar, "head").ActiveSelf);
    }

    /// <summary>
    /// Without a model no tracker exists, yet frames, the reset key and the camera source have to
    /// cope with that. The upper bound of three errors over 30 frames rules out one being logged
    /// per frame.
    /// </summary>
    [Fact]
    public void AMissingModelFileIsLoggedOnceAndTheSceneGoesOn()
    {
        var ar = Rig(configure: a => a.modelFileName = "no_such_model.json");
        Frames(30);

        Assert.Null(ar.FaceTracker);
        var errors = LogLines.Where(l => l.StartsWith("Error", StringComparison.Ordinal)).ToList();
        Assert.Contains(errors, l => l.Contains("tracker_model file is not loaded."));
        Assert.Contains(errors, l => l.Contains("no path given"));
        Assert.InRange(errors.Count, 1, 3);
        // The reset key is pressed with no tracker to reset, and the camera is expected to stay
        // closed.
        Engine.Input.QueueKeyUp(Key.Space);
        Frames(2);
        Assert.False(ar.GetComponent<CameraFrameSource>()!.IsInitialized());
    }

    [Fact]
    public void AMalformedModelFileIsLoggedWithItsFault()
    {
        // A unique name keeps parallel or aborted runs from meeting each other's file. It lies in
        // the data folder beside the test binaries, where the bare name given to the component is
        // looked up.
        var name = $"broken-model-{Guid.NewGuid():N}.json";
        var path = Path.Combine(AppContext.BaseDirectory, "data", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Valid JSON of the wrong shape: the detector is a number where a dictionary belongs, so
        // the fault arises while the model is read, not while the text is parsed.
        File.WriteAllText(path, "{\"ft object\": {\"detector\": 7}}");
        try
        {
            var ar = Rig(configure: a => a.modelFileName = name);
            Frames(10);

            Assert.Null(ar.FaceTracker);
            var error = Assert.Single(LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
            // The log line wraps the reason in a sentence for the player, while TrackingStopped
            // holds the bare reason.
            Assert.Equal("Error: Face tracking stopped: ft object/detector: expected a dictionary, found an integer; the game goes on without the face.", error);
            Assert.Equal("ft object/detector: expected a dictionary, found an integer", ar.TrackingStopped);
            // A data file at fault, not the app's own code: the run does not fail for it.
            Assert.Equal(0, Engine.FaultCount);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// A missing cascade differs from a missing model: the tracker is still built but finds
    /// nothing, and the camera picture is still fitted and shown.
    /// </summary>
    [Fact]
    public void AMissingCascadeIsLoggedOnceAndNothingFailsOnEveryFrame()
    {
        var ar = Rig(configure: a => a.cascadeFileName = "no_such_cascade.xml");
        Frames(30);

        Assert.Empty(ar.FaceTracker!.getPoints());
        Assert.Single(LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Contains("no_such_cascade.xml", LogLines.Single(l => l.StartsWith("Error", StringComparison.Ordinal)));
        Assert.Equal(new Vector3(640, 480, 1), ar.Transform.LocalScale);
    }

    [Fact]
    public void AMissingCameraIsLoggedWithItsCodeAndTheSceneStaysUsable()
    {
        var ar = Rig(new CameraProducerFactory(new CameraChoice.Device(63), new DemoFaceSettings(null, null, new DemoFaceSchedule())));
        // Opening a device fails in real time, not in engine time, so each of up to 100 frames is
        // followed by a 5 ms sleep until the callback's name turns up in the log.
        for (var k = 0; k < 100 && !LogLines.Any(l => l.Contains(nameof(ar.OnCameraErrorOccurred))); k++)
        {
            Frames(1);
            Thread.Sleep(5);
        }
        Frames(10);

        Assert.Contains(LogLines, l => l.Contains("OnCameraErrorOccurred CAMERA_DEVICE_NOT_EXIST"));
        Assert.False(ar.GetComponent<CameraFrameSource>()!.IsPlaying());
        // Resetting after the camera error must not throw, although no frame has ever arrived.
        Engine.Input.QueueKeyUp(Key.Space);
        Frames(2);
    }

    [Fact]
    public void TogglesMirrorTheirFlagsAndHideWhatTheySwitchOff()
    {
        var ar = Rig();
        // The toggles are assigned before the first frame, so that starting the component can copy
        // the current flags onto them, as checked after the 30 frames.
        var switches = ar.GetComponent<FaceCameraToggles>()!;
        var toggles = new SceneObject("toggles");
        switches.isShowingAxesToggle = toggles.AddComponent<Toggle>();
        switches.isShowingEffectsToggle = toggles.AddComponent<Toggle>();
        switches.isAutoResetModeToggle = toggles.AddComponent<Toggle>();
        Frames(30);
        Assert.True(switches.isShowingAxesToggle.IsOn);
        Assert.False(switches.isAutoResetModeToggle.IsOn);
        Assert.True(Overlay(ar, "axes").ActiveSelf);

        // Setting IsOn and calling the handler are two steps here: the handler reads the toggle's
        // state and passes it on, so the order matters.
        switches.isShowingAxesToggle.IsOn = false;
        switches.OnIsShowingAxesToggle();
        switches.isShowingEffectsToggle.IsOn = false;
        switches.OnIsShowingEffectsToggle();
        switches.isAutoResetModeToggle.IsOn = true;
        switches.OnIsAutoResetModeToggle();

        Assert.True(ar.isAutoResetMode);
        Assert.False(ar.overlay!.isShowingAxes);
        Assert.False(Overlay(ar, "axes").ActiveSelf);
        Assert.False(Overlay(ar, "rightEye").ActiveSelf);
        Assert.False(Overlay(ar, "mouth").ActiveSelf);
        // Tracking goes on and poses the overlays again, so a few more frames show that a later
        // pose does not bring the axes back. The head has no switch among these and stays visible.
        Frames(10);
        Assert.False(Overlay(ar, "axes").ActiveSelf);
        Assert.True(Overlay(ar, "head").ActiveSelf);
    }

    // The demo face first; after a camera change, a folder holding one smaller picture.
    private sealed class DemoThenSmallPicture(string folder) : IFrameProducerFactory
    {
        private int made;

        /// <summary>
        /// The postfix increment makes the first call see 0 and return the demo face; later calls
        /// see 1 or more and return the folder. Both get the request they were called with.
        /// </summary>
        public IFrameProducer Create(FrameRequest request) => made++ == 0
            ? new DemoFaceFrameProducer(RepositoryData.Path(DemoFacePortrait.ImageFileName), RepositoryData.Path(DemoFacePortrait.LandmarksFileName),
                new DemoFaceSchedule(), request)
            : new ImageFolderFrameProducer(folder, request);
    }

    [Fact]
    public void ACameraChangeReopensAndRefitsToTheNewFrameSize()
    {
        var folder = Directory.CreateTempSubdirectory("quillmere-small");
        try
        {
            // The picture is plain grey, so it changes the frame size and offers no face. The
            // matrix is released as soon as the file is written.
            using (var small = new Mat(240, 320, MatType.CV_8UC3, Scalar.All(90)))
                Cv2.ImWrite(Path.Combine(folder.FullName, "small.png"), small);
            var ar = Rig(new DemoThenSmallPicture(folder.FullName));
            Frames(30);
            // The old texture is kept for comparison, because a texture of 640 × 480 cannot hold
            // the new frames and must be replaced.
            var firstTexture = ar.DisplayTexture;
            Assert.Single(ar.FaceTracker!.getPoints());

            ar.OnChangeCameraButton();
            Frames(3);

            Assert.Equal(new Vector3(320, 240, 1), ar.Transform.LocalScale);
            Assert.Equal((320, 240), (ar.DisplayTexture!.Width, ar.DisplayTexture.Height));
            Assert.NotSame(firstTexture, ar.DisplayTexture);
            Assert.Equal(320, ar.Fit!.FrameWidth);
            // The points found on the demo face must not survive the change, since they refer to
            // positions in a frame of another size.
            Assert.Empty(ar.FaceTracker.getPoints());
            Assert.Contains(LogLines, l => l.Contains(nameof(ar.OnCameraDisposed)));
        }
        finally
        {
            // The folder is deleted with its content even when an assertion fails.
            folder.Delete(true);
        }
    }
}

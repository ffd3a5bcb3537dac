/*
 * Runs the whole AR scene on a chosen camera source and checks the status lines, the option box,
 * the overlay and what happens when the camera or the tracking fails. Load registers the scene,
 * swaps the source's ProducerFactory as part of building it, loads it and steps two frames; a test
 * hands in its own factory to get a missing device or a folder of pictures. The static properties
 * look up live components at each use, so they work only after Load. Tests open the option box
 * before pressing a control in it.
 */
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.FaceInput;
using Quillmere.Scenes;
using Quillmere.Screens;
using Quillmere.Tests.Fixtures;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Scenes;

/// <summary>The game scene with its face camera on the demo face, as a machine without a webcam plays it.</summary>
public sealed class GameFaceCameraTests : EngineFixture
{
    /// <summary>
    /// The schedule runs without raises, so the jumps counted in these tests come from keys and not
    /// from the demo face.
    /// </summary>
    private static DemoFaceSettings WithoutWebcamsDemo => new(RepositoryData.Path(DemoFacePortrait.ImageFileName), RepositoryData.Path(DemoFacePortrait.LandmarksFileName),
        new DemoFaceSchedule(withRaises: false));

    /// <summary>
    /// The empty list makes Auto find no webcam, whatever is plugged into the machine that runs the
    /// tests.
    /// </summary>
    private static CameraProducerFactory WithoutWebcams => new(new CameraChoice.Auto(), WithoutWebcamsDemo, () => [], (_, _) => false);

    // Auto on a machine without webcams unless told otherwise: the demo face stands in.
    private void Load(CameraProducerFactory? factory = null)
    {
        SceneManager.AddToBuild(QuillmereARScene.Name, scene =>
        {
            QuillmereARScene.Build(scene);
            // Replaced while the scene is being built, before any frame runs; after the first
            // frames the source could already have opened a real camera.
            SceneObject.FindObjectOfType<CameraFrameSource>()!.ProducerFactory = factory ?? WithoutWebcams;
        });
        SceneManager.LoadScene(0);
        Frames(2);
    }

    private static QuillmereAR Pipeline => SceneObject.FindObjectOfType<QuillmereAR>()!;

    private static CameraFrameSource Source => Pipeline.GetComponent<CameraFrameSource>()!;

    private static HeadPoseOverlay Overlay => Pipeline.overlay!;

    private static FaceCameraStatus Status => SceneObject.FindObjectOfType<FaceCameraStatus>()!;

    private static void OpenOptions()
    {
        UiManager.Instance!.optionBtn.Press();
        Assert.True(UiManager.Instance.OptionBox.ActiveSelf);
    }

    /// <summary>
    /// The ! marks check nothing at run time: a name that is not found fails here, a missing
    /// component at the caller's first use of it.
    /// </summary>
    private static T Control<T>(string name) where T : Component => SceneObject.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void TheStatusSaysTheDemoFaceStandsIn_AsksNothingOfThePlayerForIt_AndShowsItsGauge()
    {
        Load();
        Assert.Equal("No camera found — playing the built-in demo face", Status.noticeText!.Value);
        Assert.True(Status.noticeLine!.ActiveSelf);
        var control = SceneObject.FindObjectOfType<BrowControl>()!;
        Assert.True(control.IsLearning);
        // The demo face's learning and its raise for the range are its own business, not asked of the player.
        Assert.False(Status.calibrationLine!.ActiveSelf);

        // Ninety frames are enough for the demo face to be learned, which the next assert relies
        // on.
        Frames(90);

        Assert.False(control.IsLearning);
        Assert.False(Status.calibrationLine.ActiveSelf);
        // FiringLevel is a fraction and the text a whole percentage, so 0.42 would read "jump at
        // 42 %".
        Assert.EndsWith($"jump at {MathF.Round(control.FiringLevel * 100)} %", Status.gaugeText!.Value);
        var gauge = SceneObject.FindObjectOfType<BrowGauge>()!;
        var width = gauge.leftBar!.GetComponent<RectTransform>()!.Size.X;
        // The expected width comes from the gauge's own BarWidth, so this checks that the live
        // deviation reaches the bar, not the formula itself.
        Assert.Equal(BrowGauge.BarWidth(control.Deviations.Left, control.FiringLevel, gauge.fullWidth), width, 3);
    }

    // The jump gate as the design has it while a face can begin the flight: Start (Enter here) opens it and shows the
    // guide; the face's first raise, or a jump key, then starts the flight.
    [Fact]
    public void WithAFaceEnterOnTheStartCardOpensTheGateOnly_AndAJumpKeyThenStartsTheFlight()
    {
        Load();
        Frames(10);
        var player = SceneObject.FindObjectOfType<Quillmere.Game.Player.PlayerController>()!;
        Engine.Input.QueueKeyDown(Key.Enter);
        Frames(3);
        Assert.True(UiManager.Instance!.gaide.ActiveSelf);
        Assert.Equal((Quillmere.Game.Player.PlayerState.Start, 0), (player.GetPlayerState, player.Jumps));

        // The key both begins the flight and counts as its first jump, hence 1 below.
        Engine.Input.QueueKeyDown(Key.Up);
        Frames(2);
        Assert.Equal((Quillmere.Game.Player.PlayerState.Game, 1), (player.GetPlayerState, player.Jumps));
    }

    // The course reads first: in flight the face shows only its brows, in small soft dots; the cards show the whole mesh.
    [Fact]
    public void TheWholeMeshShowsOnTheStartCard_AndInFlightOnlyTheBrowsFaintly()
    {
        Load();
        Frames(40);
        // Counts the pixels of exactly one colour, going through the bytes in steps of four and
        // leaving the fourth out of the comparison. A pixel blended with its background does not
        // match and is not counted.
        static int Pixels(Texture2D texture, byte r, byte g, byte b)
        {
            var p = texture.Pixels;
            var count = 0;
            for (var i = 0; i < p.Length; i += 4)
                if (p[i] == r && p[i + 1] == g && p[i + 2] == b) count++;
            return count;
        }
        var meshOnTheCard = Pixels(Pipeline.DisplayTexture!, 255, 0, 0);
        // The minimum also keeps the later comparison meaningful: that divides by ten in whole
        // numbers, so a count of 5 would give 0, and no count can lie below 0.
        Assert.True(meshOnTheCard > 60, $"{meshOnTheCard} point pixels on the start card");

        Engine.Input.QueueKeyDown(Key.Up);
        Frames(10);
        Assert.Equal(Quillmere.Game.Player.PlayerState.Game, SceneObject.FindObjectOfType<Quillmere.Game.Player.PlayerController>()!.GetPlayerState);
        Assert.True(Pixels(Pipeline.DisplayTexture!, 255, 0, 0) < meshOnTheCard / 10, "the mesh's points in flight");
        // The upper bound above would also pass if nothing at all were drawn, so the brows' own
        // colour must still be found.
        Assert.True(Pixels(Pipeline.DisplayTexture!, 255, 220, 120) > 10, "the faint brows in flight");
    }

    // A folder of different people's photographs shows a new face on every frame: the trigger can never learn one,
    // and the player is told why instead of being asked to hold still for good.
    [Fact]
    public void AFolderOfDifferentFacesSaysItShowsANewFaceEveryFrame()
    {
        var folder = Path.Combine(DataDir, "faces");
        Directory.CreateDirectory(folder);
        // The portrait with its brows at another height in every picture: to the trigger, another face each frame.
        using (var portrait = DemoFacePortrait.Load(RepositoryData.Path(DemoFacePortrait.ImageFileName), RepositoryData.Path(DemoFacePortrait.LandmarksFileName)))
        {
            // Neighbouring pictures differ by at least 0.35 in raise, and going from the last back
            // to the first is the widest step, 0.7.
            foreach (var (raise, i) in new[] { 0.0, 0.5, 0.15, 0.7 }.Select((r, i) => (r, i)))
            {
                using var face = Quillmere.Face.Landmarks.FaceWarps.RaiseBrows(portrait.Rgba, portrait.Labels, raise);
                OpenCvSharp.Cv2.ImWrite(Path.Combine(folder, $"face{i}.png"), face);
            }
        }
        Load(new CameraProducerFactory(new CameraChoice.File(folder), WithoutWebcamsDemo));
        // Far more than the 90 frames in which the demo face is learned, so learning that still
        // goes on is not just a matter of time.
        Frames(240);

        // The folder itself must be playing: had the demo face stood in for it, the checks below
        // would be about the wrong face.
        Assert.True(Source.IsPlaying() && !Source.PlaysDemoFace);
        Assert.True(SceneObject.FindObjectOfType<BrowControl>()!.IsLearning);
        Assert.Equal(FaceCameraStatus.ChangingFaceFileLine, Status.calibrationText!.Value);
        Assert.True(Status.calibrationLine!.ActiveSelf);
    }

    [Theory]
    [InlineData("FacePointsToggle")]
    [InlineData("AxesToggle")]
    [InlineData("HeadToggle")]
    [InlineData("EffectsToggle")]
    [InlineData("AutoResetModeToggle")]
    public void EachSwitchInTheOptionBoxShowsItsSettingAndFlipsIt(string name)
    {
        Load();
        OpenOptions();
        var toggle = Control<Toggle>(name);
        // Reads the setting from the component that owns it, so a toggle that flips only its own
        // look is caught. The last arm serves AutoResetModeToggle, the one name not spelled out.
        bool Setting() => name switch
        {
            "FacePointsToggle" => Pipeline.isShowingFacePoints,
            "AxesToggle" => Overlay.isShowingAxes,
            "HeadToggle" => Overlay.isShowingHead,
            "EffectsToggle" => Overlay.isShowingEffects,
            _ => Pipeline.isAutoResetMode,
        };
        // Taken from the scene rather than assumed, so the test holds whichever way a switch
        // starts.
        var before = Setting();
        Assert.Equal(before, toggle.IsOn);

        toggle.Press();

        Assert.Equal(!before, Setting());
        Assert.Equal(!before, toggle.IsOn);
    }

    [Fact]
    public void TheHeadSwitchHidesTheWireHeadAtOnce()
    {
        Load();
        Frames(30);
        // The game starts with the wire head off, so the course reads first.
        Assert.False(Overlay.head!.ActiveSelf);
        OpenOptions();
        Control<Toggle>("HeadToggle").Press();
        Frames(10);
        Assert.True(Overlay.head.ActiveSelf);

        Control<Toggle>("HeadToggle").Press();

        // No frame is stepped between the press and this check, so the switch itself must hide the
        // head. The ten frames after it show that the tracking, which goes on, does not bring it
        // back.
        Assert.False(Overlay.head.ActiveSelf);
        Frames(10);
        Assert.False(Overlay.head.ActiveSelf);
    }

    // Each button says what it did beside the section's heading, Change camera too on a machine without webcams.
    [Fact]
    public void PauseStopPlayAndChangeCameraDriveTheCameraAndSayWhatTheyDid_AndTheGameGoesOn()
    {
        Load();
        OpenOptions();
        Assert.True(Source.IsPlaying());
        // A local function, so each call reads the label as it stands after the latest press.
        string State() => Control<Text>(CameraControls.StateName).Value;

        Control<Button>(CameraControls.PauseButtonName).Press();
        Frames(2);
        Assert.False(Source.IsPlaying());
        Assert.Equal("paused", State());

        Control<Button>(CameraControls.PlayButtonName).Press();
        Frames(2);
        Assert.True(Source.IsPlaying());
        Assert.Equal("the built-in face", State());

        Control<Button>(CameraControls.ChangeCameraButtonName).Press();
        Frames(3);
        Assert.Equal("no other camera", State());

        Control<Button>(CameraControls.StopButtonName).Press();
        Frames(2);
        Assert.False(Source.IsPlaying());
        Assert.Equal("stopped", State());
        // The camera is still stopped here, and the start button must open the game all the same.
        UiManager.Instance!.startBtn.Press();
        Frames(2);
        Assert.True(UiManager.Instance.gamePanel.ActiveSelf);
    }

    private void WaitForTheCameraToFail()
    {
        for (var k = 0; k < 300 && Source.LastErrorMessage.Length == 0; k++)
        {
            Frames(1);
            Thread.Sleep(5);
        }
        Frames(3);
    }

    /// <summary>
    /// Counts on no machine having a camera 63. The demo settings decide what comes next: with the
    /// portrait's files the demo face takes over, with null paths nothing can.
    /// </summary>
    private static CameraProducerFactory MissingDevice(DemoFaceSettings demo) => new(new CameraChoice.Device(63), demo);

    [Fact]
    public void AMissingDeviceGivesWayToTheDemoFace_WithAOneLineNoticeNamingIt()
    {
        Load(MissingDevice(WithoutWebcamsDemo));
        WaitForTheCameraToFail();

        Assert.True(Source.IsPlaying() && Source.PlaysDemoFace);
        Assert.Equal("Camera 63 failed — playing the built-in demo face", Status.noticeText!.Value);
        Assert.True(Status.noticeText.Value.Length <= 70);
        Assert.True(Status.noticeLine!.ActiveSelf);
        // Info and Debug lines are left out, so Single means that the whole failure logs one
        // warning and no error.
        var warning = Assert.Single(LogLines, l => !l.StartsWith("Info", StringComparison.Ordinal) && !l.StartsWith("Debug", StringComparison.Ordinal));
        Assert.Matches(@"^Warning: Camera 63 failed \(.*/dev/video63.*\); the built-in demo face plays instead\.$", warning);
    }

    [Fact]
    public void WhenNoFaceCanBeHadNothingStaleStays_AndClicksFlyTheGame()
    {
        // Null paths take away the demo face as well, so nothing is left to stand in for the
        // missing device.
        Load(MissingDevice(new DemoFaceSettings(null, null, new DemoFaceSchedule())));
        WaitForTheCameraToFail();

        Assert.False(Source.IsPlaying());
        Assert.Equal(FaceCameraStatus.NoFaceNotice, Status.noticeText!.Value);
        Assert.False(Status.calibrationLine!.ActiveSelf);
        Assert.False(Status.gauge!.ActiveSelf);
        Assert.False(Pipeline.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.All(new[] { Overlay.head, Overlay.axes, Overlay.mouth }, part => Assert.False(part!.ActiveSelf));
        // The null is the method's second argument; with the source not playing, the answer must
        // be mouse and keys, which lets the button and the click below start the flight.
        Assert.Equal(ControlMode.MouseAndKeys, QuillmereARScene.ControlModeOf(Source, null));

        UiManager.Instance!.startBtn.Press();
        Engine.Input.QueueClick(new System.Numerics.Vector2(640f, 360f));
        Frames(2);
        Assert.Equal(Quillmere.Game.Player.PlayerState.Game, SceneObject.FindObjectOfType<Quillmere.Game.Player.PlayerController>()!.GetPlayerState);
    }

    [Fact]
    public void StopClearsThePictureTheFaceAndTheStatus_PlayBringsThemBack()
    {
        Load();
        Frames(40);
        OpenOptions();
        // Forty frames have built up a picture, a tracked face and a gauge. Stop must clear them
        // all, or the last face would stay frozen on screen.
        Control<Button>(CameraControls.StopButtonName).Press();
        Frames(2);

        Assert.False(Pipeline.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Empty(Pipeline.FaceTracker!.getPoints());
        Assert.False(Status.gauge!.ActiveSelf);
        Assert.False(Status.calibrationLine!.ActiveSelf);

        Control<Button>(CameraControls.PlayButtonName).Press();
        Frames(10);
        Assert.True(Pipeline.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(Status.gauge.ActiveSelf);
    }

    // A fault inside the frame step on every frame: what a model that loads but cannot be fitted would do.
    private sealed class FailingReceiver : Quillmere.Face.Tracker.IPointSetReceiver
    {
        /// <summary>
        /// The message matters: the log line and the notice must both carry it word for word.
        /// </summary>
        public void Calculate(OpenCvSharp.Point2d[] points) => throw new InvalidOperationException("the fit needs point 67, the model has 10");
    }

    [Fact]
    public void AFrameStepThatFailsStopsTrackingWithOneErrorAndANoticeAndTheGameGoesOn()
    {
        Load();
        Frames(5);
        // Swapped in after five good frames, so the fault hits a tracker that is already running.
        Pipeline.FaceTracker!.receiver = new FailingReceiver();
        var texture = Pipeline.DisplayTexture!;
        // Later compared to show that the texture is still being updated: more than 10 new
        // versions in 60 frames.
        var versionBefore = texture.Version;

        Frames(60);

        // The receiver would throw on each frame, so one Error line after 60 frames shows that
        // tracking stops at the first failure instead of trying again.
        var error = Assert.Single(LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Contains("Face tracking stopped: the fit needs point 67, the model has 10", error);
        Assert.Contains("at ", error); // the cause's stack, once
        Assert.Equal("Face tracking stopped: the fit needs point 67, the model has 10", Status.noticeText!.Value);
        Assert.True(Status.noticeLine!.ActiveSelf);
        Assert.Empty(Pipeline.FaceTracker.getPoints());
        Assert.True(texture.Version > versionBefore + 10, "the camera picture keeps moving");
        // No brow can begin the flight now: the card says the mouse and keys fly, and Start flies at once.
        Assert.StartsWith("Click or press Space to fly", SceneObject.FindObjectOfType<ControlsHint>()!.controlsText.Value);
        UiManager.Instance!.startBtn.Press();
        Frames(2);
        Assert.True(UiManager.Instance.gamePanel.ActiveSelf);
        Assert.Equal(Quillmere.Game.Player.PlayerState.Game, SceneObject.FindObjectOfType<Quillmere.Game.Player.PlayerController>()!.GetPlayerState);
        // Counted again once the flight has begun: starting the game must not set the failed
        // tracking going again.
        Assert.Single(LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void ChangeCameraReopensTheSourceAndTheFaceIsTrackedAgain()
    {
        Load();
        Frames(30);
        OpenOptions();

        // Without webcams there is no other camera to move on to, so this exercises the reopening
        // alone: after it the same demo face must be found again within thirty frames.
        Control<Button>(CameraControls.ChangeCameraButtonName).Press();
        Frames(30);

        Assert.True(Source.IsPlaying());
        // One set of points means one tracked face; after Stop the same call returns none.
        Assert.Single(Pipeline.FaceTracker!.getPoints());
        Assert.DoesNotContain(LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutTheMenuInTheBuildListTheBackButtonIsOutOfUse()
    {
        Load();
        OpenOptions();
        // Load puts just the game scene into the build list, so this button has no menu to lead
        // to.
        var back = Control<Button>(GameScreens.OptionsTitleButtonName);

        Assert.False(back.Interactable);
        // Pressed in spite of being out of use, to show that the press is ignored and the active
        // scene stays.
        back.Press();
        Frames(2);
        Assert.Equal(QuillmereARScene.Name, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void TheOverlayCameraTakesTheFramesVerticalAngleSinceThePictureFillsTheViewsHeight()
    {
        Load();
        // The expected angle is worked out by the rig's own function for a frame of 640 by 480 and
        // compared to four decimals, so a camera left at some other angle would fail.
        Assert.Equal(FaceCameraRig.FieldOfViewFillingHeight(640, 480), Overlay.ARCamera!.FieldOfView, 4);
    }
}

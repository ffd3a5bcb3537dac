/*
 * Plays the built game scene frame by frame and checks how the camera, the face pipeline, the
 * status lines and the option box work together. Load registers the scene, swaps the camera
 * factory and runs two frames; the tests then advance with Frames and press real controls found by
 * name. A recurring rule is that camera or tracking trouble shows as a notice while the game can
 * still be started. Frame counts matter, since calibration and tracking need several frames to
 * settle.
 */
using Quillmere.Tests.Fixtures;
using Quillmere.Engine;
using Quillmere.FaceInput;
using Quillmere.Game.Screens;
using Quillmere.Platform.Camera;
using Quillmere.Platform.Camera.Choice;
using Quillmere.Platform.Camera.Demo;
using Quillmere.Scenes;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Scenes;

/// <summary>The game scene with its face camera on the demo face, as a machine without a webcam plays it.</summary>
public sealed class GameFaceCameraTests : EngineFixture
{
    /// <summary>
    /// The device list is empty whatever hardware the test machine has, so the choice falls through
    /// to the demo face made from the repository's portrait and landmarks.
    /// </summary>
    private static CameraProducerFactory WithoutWebcams => new(new CameraChoice.Auto(),
        new DemoFaceSettings(RepositoryData.Path(DemoFacePortrait.ImageFileName), RepositoryData.Path(DemoFacePortrait.LandmarksFileName),
            new DemoFaceSchedule(withRaises: false)),
        () => [], (_, _) => false);

    // Auto on a machine without webcams unless told otherwise: the demo face stands in.
    private void Load(CameraProducerFactory? factory = null)
    {
        // The factory is replaced inside the build callback, after Build has created the source
        // but before any frame runs, so the source never starts with its default factory.
        SceneManager.AddToBuild(QuillmereARScene.Name, scene =>
        {
            QuillmereARScene.Build(scene);
            SceneObject.FindObjectOfType<CameraFrameSource>()!.ProducerFactory = factory ?? WithoutWebcams;
        });
        SceneManager.LoadScene(0);
        Frames(2);
    }

    /// <summary>
    /// The pipeline, source and status are looked up on each use, so nothing is held from a scene
    /// loaded earlier.
    /// </summary>
    private static QuillmereAR Pipeline => SceneObject.FindObjectOfType<QuillmereAR>()!;

    private static CameraFrameSource Source => Pipeline.GetComponent<CameraFrameSource>()!;

    private static FaceCameraStatus Status => SceneObject.FindObjectOfType<FaceCameraStatus>()!;

    /// <summary>
    /// Goes through the option button, as a player would, and confirms that the box is open before
    /// its controls are used.
    /// </summary>
    private static void OpenOptions()
    {
        UiManager.Instance!.optionBtn.Press();
        Assert.True(UiManager.Instance.OptionBox.ActiveSelf);
    }

    private static T Control<T>(string name) where T : Component => SceneObject.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void TheStatusSaysTheDemoFaceStandsInCountsTheCalibrationAndThenShowsTheGauge()
    {
        Load();
        Assert.Equal("No camera found — playing the built-in demo face", Status.noticeText!.Value);
        Assert.True(Status.noticeLine!.ActiveSelf);
        // Two frames are too few to finish calibration, so its line must still be showing here;
        // the 40 frames below are enough to complete it.
        Assert.True(EyeColor.Instance!.IsCalibrating);
        Assert.StartsWith("Hold still — learning your face (", Status.calibrationText!.Value);
        Assert.True(Status.calibrationLine!.ActiveSelf);

        Frames(40);

        Assert.False(EyeColor.Instance.IsCalibrating);
        Assert.False(Status.calibrationLine.ActiveSelf);
        Assert.StartsWith("Brows: left ", Status.gaugeText!.Value);
        var gauge = SceneObject.FindObjectOfType<BrowGauge>()!;
        // The bar on screen must match the width computed from the live deviation, which ties the
        // drawn gauge to the same formula as the unit test.
        var width = gauge.leftBar!.GetComponent<RectTransform>()!.Size.X;
        Assert.Equal(BrowGauge.BarWidth(EyeColor.Instance.LeftDeviation, gauge.fullWidth), width, 3);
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
        // Reads the pipeline afresh on each call, so it gives the value before and after the
        // press. The default arm serves AutoResetModeToggle, the one name not listed above it.
        bool Setting() => name switch
        {
            "FacePointsToggle" => Pipeline.isShowingFacePoints,
            "AxesToggle" => Pipeline.isShowingAxes,
            "HeadToggle" => Pipeline.isShowingHead,
            "EffectsToggle" => Pipeline.isShowingEffects,
            _ => Pipeline.isAutoResetMode,
        };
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
        Assert.True(Pipeline.head!.ActiveSelf);
        OpenOptions();

        Control<Toggle>("HeadToggle").Press();

        // Checked before another frame runs, so the switch itself must hide the head. The check
        // after ten more frames shows that the pipeline does not bring it back.
        Assert.False(Pipeline.head.ActiveSelf);
        Frames(10);
        Assert.False(Pipeline.head.ActiveSelf);
    }

    [Fact]
    public void PauseStopAndPlayDriveTheCameraAndTheGameGoesOn()
    {
        Load();
        OpenOptions();
        Assert.True(Source.IsPlaying());

        Control<Button>(CameraControls.PauseButtonName).Press();
        Frames(2);
        Assert.False(Source.IsPlaying());

        Control<Button>(CameraControls.PlayButtonName).Press();
        Frames(2);
        Assert.True(Source.IsPlaying());

        Control<Button>(CameraControls.StopButtonName).Press();
        Frames(2);
        Assert.False(Source.IsPlaying());
        // The game is started while the camera is stopped, which shows that it does not wait for a
        // running source.
        UiManager.Instance!.startBtn.Press();
        Frames(2);
        Assert.True(UiManager.Instance.gamePanel.ActiveSelf);
    }

    [Fact]
    public void AMissingDeviceIsNamedOnScreenAndTheGameStaysUsable()
    {
        Load(new CameraProducerFactory(new CameraChoice.Device(63), new DemoFaceSettings(null, null, new DemoFaceSchedule())));
        // Polls for up to 300 frames with a 5 ms pause after each, at least 1.5 seconds in all,
        // and leaves as soon as an error is reported. The extra frame afterwards lets the status
        // line pick it up.
        for (var k = 0; k < 300 && Source.LastErrorMessage.Length == 0; k++)
        {
            Frames(1);
            Thread.Sleep(5);
        }
        Frames(1);

        Assert.StartsWith("Camera: ", Status.noticeText!.Value);
        Assert.Contains("/dev/video63", Status.noticeText.Value);
        Assert.True(Status.noticeLine!.ActiveSelf);
        UiManager.Instance!.startBtn.Press();
        Frames(2);
        Assert.True(UiManager.Instance.gamePanel.ActiveSelf);
    }

    // A fault inside the frame step on every frame: what a model that loads but cannot be fitted would do.
    private sealed class FailingReceiver : Quillmere.Face.Tracker.IPointSetReceiver
    {
        public void Calculate(OpenCvSharp.Point2d[] points) => throw new InvalidOperationException("the fit needs point 67, the model has 10");
    }

    [Fact]
    public void AFrameStepThatFailsStopsTrackingWithOneErrorAndANoticeAndTheGameGoesOn()
    {
        Load();
        Frames(5);
        // Installed after a few normal frames, so the fault hits a pipeline that is already
        // running.
        Pipeline.FaceTracker!.receiver = new FailingReceiver();
        var texture = Pipeline.DisplayTexture!;
        var versionBefore = texture.Version;

        Frames(60);

        // Sixty frames pass with a receiver that throws on every call, yet one error is logged:
        // the first failure must end tracking instead of being repeated each frame.
        var error = Assert.Single(LogLines, l => l.StartsWith("Error"));
        Assert.Contains("Face tracking stopped: the fit needs point 67, the model has 10", error);
        Assert.Contains("at ", error); // the cause's stack, once
        Assert.Equal("Face tracking stopped: the fit needs point 67, the model has 10", Status.noticeText!.Value);
        Assert.True(Status.noticeLine!.ActiveSelf);
        Assert.Empty(Pipeline.FaceTracker.getPoints());
        // The texture version has to rise by more than 10 over the 60 frames, so the picture goes
        // on without tracking.
        Assert.True(texture.Version > versionBefore + 10, "the camera picture keeps moving");
        UiManager.Instance!.startBtn.Press();
        Frames(2);
        Assert.True(UiManager.Instance.gamePanel.ActiveSelf);
        // Checked again after the game starts, because a restarted tracker would hit the same
        // receiver and log a second error.
        Assert.Single(LogLines, l => l.StartsWith("Error"));
    }

    [Fact]
    public void ChangeCameraReopensTheSourceAndTheFaceIsTrackedAgain()
    {
        Load();
        Frames(30);
        OpenOptions();

        Control<Button>(CameraControls.ChangeCameraButtonName).Press();
        // Thirty frames leave time for the source to reopen and for the face to be found again.
        Frames(30);

        Assert.True(Source.IsPlaying());
        Assert.Single(Pipeline.FaceTracker!.getPoints());
        Assert.DoesNotContain(LogLines, l => l.StartsWith("Error"));
    }

    /// <summary>
    /// Load registers only the game scene, so there is no menu to return to; pressing the disabled
    /// button must leave the active scene as it is.
    /// </summary>
    [Fact]
    public void WithoutTheMenuInTheBuildListTheBackButtonIsOutOfUse()
    {
        Load();
        OpenOptions();
        var back = Control<Button>(CameraControls.BackButtonName);

        Assert.False(back.Interactable);
        back.Press();
        Frames(2);
        Assert.Equal(QuillmereARScene.Name, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void TheOverlayCameraTakesTheFramesVerticalAngleSinceThePictureFillsTheViewsHeight()
    {
        Load();
        Assert.Equal(FaceCameraRig.FieldOfViewFillingHeight(640, 480), Pipeline.ARCamera!.FieldOfView, 4);
    }
}

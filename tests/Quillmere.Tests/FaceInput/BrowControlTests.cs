using System.Numerics;
using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.Face.Gestures;
using Quillmere.Face.Landmarks;
using Quillmere.FaceInput;
using Quillmere.Tests.Fixtures;
using Quillmere.Tests.Support;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.Tests.FaceInput;

/// <summary>The game's eyebrow control on camera frames of the portrait, with a bystander beside the player.</summary>
public sealed class BrowControlTests : FlightFixture
{
    // The player on the left, a smaller bystander on the right who, once the player has raised their brows, raises
    // theirs for half a second in every second; the player raises theirs while PlayerRaises says so.
    private sealed class TwoFaces : IFrameProducerFactory, IFrameProducer
    {
        private readonly Mat player, playerRaised, bystander, bystanderRaised;
        private double nextFrame;

        public TwoFaces()
        {
            using var portrait = DemoFacePortrait.Load(RepositoryData.Path(DemoFacePortrait.ImageFileName), RepositoryData.Path(DemoFacePortrait.LandmarksFileName));
            using var raised = FaceWarps.RaiseBrows(portrait.Rgba, portrait.Labels, 0.6);
            player = Crop(portrait.Rgba, 1.0);
            playerRaised = Crop(raised, 1.0);
            bystander = Crop(portrait.Rgba, 0.8);
            bystanderRaised = Crop(raised, 0.8);
        }

        public bool PlayerRaises
        {
            get => playerRaises;
            set => (playerRaises, playerHasRaised) = (value, playerHasRaised || value);
        }

        private bool playerRaises, playerHasRaised;

        // The face's part of the portrait, at 1.25 (player) or 1.0 (bystander) of its size.
        private static Mat Crop(Mat rgba, double scale)
        {
            using var region = new Mat(rgba, new Rect(96, 0, 256, 320));
            var sized = new Mat();
            Cv2.Resize(region, sized, new Size(), 1.25 * scale, 1.25 * scale);
            return sized;
        }

        public IFrameProducer Create(FrameRequest request) => this;
        public string Description => "two faces";
        public bool IsFrontFacing => true;
        public FrameProducerState State { get; private set; } = FrameProducerState.Idle;
        public ErrorCode Error => ErrorCode.UNKNOWN;
        public string ErrorMessage => "";
        public void Start() => State = FrameProducerState.Running;
        public void Stop() => State = FrameProducerState.Idle;

        public void Dispose()
        {
            foreach (var m in new[] { player, playerRaised, bystander, bystanderRaised }) m.Dispose();
        }

        public bool TryTakeFrame(Mat destination, double elapsedSeconds)
        {
            if (elapsedSeconds < nextFrame) return false;
            nextFrame = elapsedSeconds + 1 / 30.0;
            destination.Create(480, 640, MatType.CV_8UC4);
            destination.SetTo(new Scalar(90, 90, 90, 255));
            var left = PlayerRaises ? playerRaised : player;
            var right = playerHasRaised && elapsedSeconds % 1 < 0.5 ? bystanderRaised : bystander;
            using (var a = new Mat(destination, new Rect(20, 40, left.Cols, left.Rows))) left.CopyTo(a);
            using (var b = new Mat(destination, new Rect(380, 100, right.Cols, right.Rows))) right.CopyTo(b);
            return true;
        }
    }

    private readonly TwoFaces camera = new();
    private readonly BrowControl control;

    public BrowControlTests()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent(new Camera { Orthographic = true });
        // The player's level is known already: no range raise is asked for.
        KeyValueStore.SetInt(BrowControl.LevelKey, 300);
        var rig = FaceCameraRig.Build();
        rig.Source.ProducerFactory = camera;
        control = rig.Control;
        control.player = Player;
        Player.touchStart = true;
    }

    public override void Dispose()
    {
        base.Dispose();
        camera.Dispose();
    }

    [Fact]
    public void ThePlayerIsTheFaceThatRaisesAndABystanderRaisingAfterThatNeverJumps()
    {
        Frames(6 * 60);
        Assert.False(control.IsLearning);
        Assert.Equal(0, control.Gestures);
        // Both faces are followed until one of them raises its brows.
        var tracker = SceneObject.FindObjectOfType<QuillmereAR>()!.FaceTracker!;
        Assert.Equal(2, tracker.getPoints().Count);
        Assert.False(control.PlayerChosen);

        camera.PlayerRaises = true;
        Frames(30);
        camera.PlayerRaises = false;
        Frames(3 * 60);

        Assert.True(control.PlayerChosen);
        var player = Assert.Single(tracker.getPoints());
        Assert.True(player[LandmarkLayout.NoseTip].X < 320, "the face followed is the player's, on the left");
        Assert.Equal(1, control.Gestures);
        Assert.Equal(1, Player.Jumps);
    }

    [Fact]
    public void TheResetKeyAndRecalibrateLearnTheRestAfreshAndRecalibrateAsksForTheRangeAgain()
    {
        Frames(90);
        Assert.False(control.IsLearning);

        Engine.Input.QueueKeyUp(Key.Space);
        // The next camera frames search for the face and seed it again.
        Frames(8);
        Assert.True(control.IsLearning);
        Frames(90);
        Assert.False(control.IsLearning);
        Assert.False(control.IsAskingForRaise);
        Assert.Equal((float)control.Trigger.Level, control.FiringLevel);

        control.Recalibrate();
        Assert.True(control.IsLearning);
        Frames(90);
        Assert.True(control.IsAskingForRaise);
        // The gauge shows the level the calibrating raise must pass (the least, above the face's own noise), not the one it will replace.
        Assert.InRange(control.FiringLevel, (float)control.Trigger.Settings.SmallestLevel, (float)control.Trigger.Level - 0.01f);
    }

    [Fact]
    public void TheClassicModeHearsEverySetAndTheGamesModeOnlyThePlayersFace()
    {
        Frames(90);
        Assert.Equal(0, EyeColor.Instance!.CalibrationCount);
        control.mode = TriggerMode.Classic;
        Frames(30);
        Assert.True(EyeColor.Instance.CalibrationCount > 0);
    }

    [Fact]
    public void TheGestureChosenIsReadKeptForThePlayerAndSwitchedBack()
    {
        Assert.Equal(FaceGesture.Brows, control.Gesture);
        var button = SceneObject.FindObjectOfType<QuillmereAR>()!.SceneObject;
        var switcher = button.AddComponent(new GestureSwitch { control = control });
        switcher.Switch();
        Assert.Equal(FaceGesture.Mouth, control.Gesture);
        Assert.Equal(1, KeyValueStore.GetInt(BrowControl.GestureKey));
        // The mouth has a level of its own, asked for by its own calibrating opening.
        Assert.True(control.IsAskingForRaise);
        Frames(60);
        Assert.Equal(0, control.Gestures);
        switcher.Switch();
        Assert.Equal(FaceGesture.Brows, control.Gesture);
        Assert.False(control.IsAskingForRaise);
        Assert.Equal(0, KeyValueStore.GetInt(BrowControl.GestureKey));
    }
}

/*
 * Checks the face camera rig when it serves as a backdrop behind a game with its own camera, and
 * the field of view it uses there. The first test runs the whole rig on the demo face and reads
 * placement, tracking and the run summary. The remaining ones call the angle calculation directly
 * and compare it with the full-screen fit, which agrees on wide windows and differs on narrow
 * ones.
 */
using System.Numerics;
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.Engine;
using Quillmere.Face.Pose;
using Quillmere.FaceInput;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.FaceInput;

public sealed class FaceCameraRigTests : EngineFixture
{
    [Fact]
    public void AsABackdropThePictureFillsTheGameCamerasViewAndLeavesItsSizeAlone()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(-2.7f, 3, -10);
        var gameCamera = cameraObject.AddComponent(new Camera { Orthographic = true, OrthographicSize = 6.6f });

        var rig = FaceCameraRig.AddBackdrop(gameCamera, sortingOrder: -100, brightness: 0.5f);
        var ar = rig.AR;
        // The producer factory is set before the first frame runs, so the source opens the demo
        // face and not its default.
        rig.Source.ProducerFactory = new CameraStartup { Choice = new CameraChoice.Demo() }.NewFactory();
        // The game's trigger settles and learns the resting face in about a second.
        Frames(75);

        Assert.Equal(6.6f, gameCamera.OrthographicSize);
        var picture = ar.GetComponent<SpriteRenderer>()!;
        // An orthographic size is half the view's height, so filling it takes 2 * 6.6 = 13.2
        // units. The picture shares the camera's x and y and stands 15 units in front of it, from
        // z -10 to 5.
        Assert.Equal(13.2f, ar.Transform.LossyScale.Y, 3);
        Assert.Equal(new Vector3(-2.7f, 3, 5), ar.Transform.Position);
        Assert.Equal(0.5f, picture.Color.R);
        Assert.True(picture.IsVisible);
        Assert.Single(ar.FaceTracker!.getPoints());
        Assert.False(rig.Control.IsLearning);
        Assert.True(rig.Overlay.head!.ActiveSelf);
        // The head keeps its distance in the pose's own units, far behind the backdrop at z 5.
        Assert.True(rig.Overlay.ARObject!.Transform.Position.Z > 100);
        var summary = string.Join(" ", Engine.Summary.Render());
        Assert.Contains("gestures=0", summary);
        Assert.Contains("camera=built-in_demo_face", summary);
    }

    [Theory]
    [InlineData(640, 480, 1280, 720)]
    [InlineData(640, 480, 1920, 1080)]
    public void OnAWideWindowTheFilledHeightAngleIsTheFullScreenFitsAngle(int w, int h, int screenW, int screenH)
    {
        Assert.Equal(CameraFit.For(w, h, screenW, screenH).OverlayFieldOfView, FaceCameraRig.FieldOfViewFillingHeight(w, h), 3);
    }

    /// <summary>
    /// The angle is 2 * atan(h / 2 / max(w, h)). For 640 × 480 that is 2 * atan(240 / 640) = 41.112
    /// degrees, and for the upright 480 × 640 it is 2 * atan(320 / 640) = 53.130.
    /// </summary>
    [Theory]
    [InlineData(640, 480, 41.112)]
    [InlineData(1280, 720, 31.417)]
    [InlineData(480, 640, 53.130)]
    public void TheFilledHeightAngleIsTheFramesVerticalAngleWhateverTheWindow(int w, int h, float degrees)
    {
        Assert.Equal(degrees, FaceCameraRig.FieldOfViewFillingHeight(w, h), 2);
        // A narrow window fits the full-screen picture to its width, which a height-filling backdrop is not.
        Assert.NotEqual(CameraFit.For(w, h, 1080, 1920).OverlayFieldOfView, FaceCameraRig.FieldOfViewFillingHeight(w, h), 1);
    }

    /// <summary>
    /// Zero and negative sizes are both refused with an exception, so no meaningless angle reaches
    /// a camera.
    /// </summary>
    [Theory]
    [InlineData(0, 480)]
    [InlineData(640, -1)]
    public void AFrameWithoutPixelsHasNoAngle(int w, int h)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => FaceCameraRig.FieldOfViewFillingHeight(w, h));
    }
}

/*
 * Presses the live-camera scene's buttons in turn and reads the banner, the picture's renderer and
 * the tracker after each. The steps build on one another: play has to recover from the stop, and
 * the camera change is tried while the picture is running.
 */
using Quillmere.Cameras;
using Quillmere.Engine;
using Quillmere.FaceInput;
using Quillmere.Scenes;

namespace Quillmere.Tests.Demos;

/// <summary>The live-camera scene's camera buttons on a machine without webcams: each shows what it did.</summary>
public sealed class LiveCameraButtonsTests : DemoSceneFixture
{
    private static string Notice() => SceneObject.FindObjectOfType<FaceCameraStatus>()!.noticeText!.Value;

    [Fact]
    public void PauseHoldsThePicture_StopClearsItAndSaysSo_PlayBringsItBack_AndOtherCameraSaysThereIsNone()
    {
        Open(LiveCameraDemoScene.Name);
        Frames(10);
        var picture = SceneObject.Find(LiveCameraDemoScene.Name)!.GetComponent<SpriteRenderer>()!;
        var source = picture.GetComponent<CameraFrameSource>()!;
        Assert.True(picture.Enabled && source.IsPlaying());

        Press("PauseBtn");
        Assert.Equal(FaceCameraStatus.PausedNotice, Notice());
        // Pausing leaves the renderer on, so the last picture stays in view; stopping turns it
        // off.
        Assert.True(picture.Enabled);

        Press("StopBtn");
        Assert.Equal(FaceCameraStatus.StoppedNotice, Notice());
        Assert.False(picture.Enabled);
        // Points of a picture no longer shown must not linger in the tracker.
        Assert.Empty(SceneObject.FindObjectOfType<Quillmere.Demos.LiveCameraDemo>()!.FaceTracker!.getPoints());

        Press("PlayBtn");
        Frames(5);
        Assert.True(picture.Enabled && source.IsPlaying());
        Assert.NotEqual(FaceCameraStatus.StoppedNotice, Notice());

        Press("ChangeCameraBtn");
        Frames(5);
        Assert.Equal(FaceCameraStatus.NoOtherCameraNotice, Notice());
        // The notice is timed: its seconds at 60 frames each, plus ten frames of margin, and it
        // must be gone.
        Frames((int)(FaceCamera.ChangeNoticeSeconds * 60) + 10);
        Assert.NotEqual(FaceCameraStatus.NoOtherCameraNotice, Notice());
    }
}

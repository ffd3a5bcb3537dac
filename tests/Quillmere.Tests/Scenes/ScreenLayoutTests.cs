/*
 * Measures the screen rectangles of the game's pictures and status lines after setting the window
 * size on the null render backend. The constructor loads the game scene with the demo face, and
 * each test resizes the window and runs frames so that the layout can follow. One test walks from
 * the start card to the leaderboard, each screen reached from the state the last one left, so its
 * steps cannot be reordered freely. The other works out where a crashed body lies and compares the
 * lines with it.
 */
using System.Numerics;
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.Engine;
using Quillmere.Scenes;
using Quillmere.Screens;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Scenes;

/// <summary>The game's screens in windows of three shapes: everything inside the window, nothing over the face's centre.</summary>
public sealed class ScreenLayoutTests : EngineFixture
{
    /// <summary>
    /// LoadScene(0) relies on this scene being the first one added to the build.
    /// </summary>
    public ScreenLayoutTests()
    {
        var demoFace = new GameSceneSetup { Camera = new CameraStartup { Choice = new CameraChoice.Demo() } };
        SceneManager.AddToBuild(QuillmereARScene.Name, scene => QuillmereARScene.Build(scene, demoFace));
        SceneManager.LoadScene(0);
        Frames(2);
    }

    private static UiManager Ui => UiManager.Instance!;

    // Full-window layers that only tint (the crash flash, the opening fade) are not in the way.
    private static readonly string[] Tints = ["CrashFlash", "SceneFade"];

    /// <summary>
    /// Checks the images that are active in the hierarchy, leaving out the tints by name. The count
    /// guards against a screen that failed to open: a loop over no images would assert nothing, so
    /// at least four must have been measured.
    /// </summary>
    private void AssertClearOfTheCentre(string screen, int width, int height)
    {
        var window = new ScreenRect(0, 0, width, height);
        var centre = new Vector2(width / 2f, height / 2f);
        var shown = 0;
        foreach (var image in SceneObject.FindObjectsOfType<Image>())
        {
            if (!image.SceneObject.ActiveInHierarchy || Array.IndexOf(Tints, image.SceneObject.Name) >= 0) continue;
            var rect = image.GetComponent<RectTransform>()!.ScreenRect;
            shown++;
            // Half a pixel is allowed for rounding: in a window 800 wide, a right edge at 800.5
            // passes and one at 801 fails.
            Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.Right <= width + 0.5f && rect.Bottom <= height + 0.5f,
                $"{screen} at {width} x {height}: {image.SceneObject.Name} at {rect} runs off the window {window}");
            Assert.False(rect.Contains(centre), $"{screen} at {width} x {height}: {image.SceneObject.Name} at {rect} covers the centre");
        }
        Assert.True(shown > 3, $"{screen}: only {shown} pictures shown");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void EveryScreenFitsTheWindowAndLeavesTheFacesCentreClear(int width, int height)
    {
        var backend = (NullRenderBackend)Engine.Renderer;
        (backend.ScreenWidth, backend.ScreenHeight) = (width, height);
        Frames(30);
        AssertClearOfTheCentre("start", width, height);

        Ui.optionBtn.Press();
        Frames(20);
        AssertClearOfTheCentre("options", width, height);
        // Closes the box again, so that the next screen is measured without it.
        Ui.optionBtn.Press();
        Frames(20);

        Ui.startBtn.Press();
        Frames(2);
        AssertClearOfTheCentre("guide", width, height);

        SceneObject.FindObjectOfType<Quillmere.Game.Player.PlayerController>()!.touchStart = false;
        // Raises the game-over card directly with a score of 3, so no crash has to be flown.
        Ui.PlayerDeath(3);
        Frames(2);
        AssertClearOfTheCentre("game over", width, height);

        Ui.OnLeaderboardButton();
        Frames(2);
        AssertClearOfTheCentre("leaderboard", width, height);
    }

    // A crashed body rests on the ground wherever it fell; the status lines must not hide it.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void ABodyRestingOnTheGroundShowsBetweenTheNoticeAndTheCalibrationLine(int width, int height)
    {
        var backend = (NullRenderBackend)Engine.Renderer;
        (backend.ScreenWidth, backend.ScreenHeight) = (width, height);
        Frames(2);
        // The demo face's learning is not the player's: its line stays hidden, so it is shown here to be measured.
        var status = SceneObject.FindObjectOfType<Quillmere.FaceInput.FaceCameraStatus>()!;
        status.calibrationLine!.SetActive(true);
        Frames(1);
        // The body's centre rests one PlayerRadius above the ground. What it covers on screen is
        // measured with DrawnBodyRadius instead.
        var resting = CourseLayout.GroundTop + CourseLayout.PlayerRadius;
        // Screen rows run down from the top.
        float Row(float y) => height - Camera.Main!.WorldToScreenPoint(new Vector3(CourseLayout.PlayerStart.X, y, 0f)).Y;
        // World y grows upward but rows grow downward, so adding the radius gives the smaller row.
        // In a window 600 high, a screen point at y 150 is row 450.
        var (bodyTop, bodyBottom) = (Row(resting + CourseLayout.DrawnBodyRadius), Row(resting - CourseLayout.DrawnBodyRadius));

        var notice = status.noticeLine!.GetComponent<RectTransform>()!.ScreenRect;
        var calibration = status.calibrationLine.GetComponent<RectTransform>()!.ScreenRect;
        // A line without height could pass the comparisons below without showing anything.
        Assert.True(notice.Height > 0 && calibration.Height > 0, "both lines showed");
        // The notice belongs under the body and may overlap it by one pixel: with the body's
        // bottom at row 500, a top at 499 passes and one at 498 fails. The calibration line
        // belongs above the body and gets no such slack.
        Assert.True(notice.Y >= bodyBottom - 1f, $"the notice ({notice}) reaches above the body's bottom at row {bodyBottom}");
        Assert.True(calibration.Bottom <= bodyTop, $"the calibration line ({calibration}) reaches below the body's top at row {bodyTop}");
        var gauge = SceneObject.Find("Gauge")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(notice.X >= gauge.Right && notice.Right <= width, $"the notice ({notice}) meets the gauge ({gauge}) or leaves the window");
    }
}

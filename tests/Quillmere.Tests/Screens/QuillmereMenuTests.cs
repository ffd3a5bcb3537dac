/*
 * Opens the menu scene, presses its buttons by name and checks which scene follows and what is
 * kept or left behind. The list position is held in a static field of the menu, so it outlasts
 * scene changes within one process, and the fresh-start test has to launch the real app as a
 * separate process. Other tests visit the game and the live demo in turn, to show that the game's
 * face trigger does not live on after its scene.
 */
using System.Diagnostics;
using Quillmere.Demos;
using Quillmere.Engine;
using Quillmere.FaceInput;
using Quillmere.Scenes;
using Quillmere.Screens;
using Quillmere.Tests.Demos;
using Menu = Quillmere.Screens.Quillmere;

namespace Quillmere.Tests.Screens;

/// <summary>The menu: its texts, where its buttons lead, and the list position kept across scene visits.</summary>
public sealed class QuillmereMenuTests : DemoSceneFixture
{
    /// <summary>
    /// The platform is fixed because the version line checked below names it.
    /// </summary>
    public QuillmereMenuTests() : base(RuntimePlatform.LinuxPlayer) { }

    private static ScrollView List() => SceneObject.FindObjectOfType<Menu>()!.scrollView!;

    [Theory]
    [InlineData("LicenseBtn", "ShowLicense")]
    [InlineData("StillImageBtn", "StillImageDemo")]
    [InlineData("LiveCameraBtn", "LiveCameraDemo")]
    public void AfterAVisitToAnotherSceneTheMenuShowsTheListWhereItWasLeft(string button, string scene)
    {
        try
        {
            Open(QuillmereMenuScene.Name);
            Assert.Equal(1f, List().VerticalPosition);
            // 1 is the top of the list, so 0.3 is a place that a freshly built menu would not show
            // by itself.
            List().VerticalPosition = 0.3f;

            Press(button);
            Assert.Equal(scene, SceneManager.ActiveScene.Name);
            Frames(5);
            Press(DemoUi.BackButtonName);

            Assert.Equal(QuillmereMenuScene.Name, SceneManager.ActiveScene.Name);
            Assert.Equal(0.3f, List().VerticalPosition);
        }
        finally
        {
            // The static field would carry 0.3 into later tests, so it is put back to the top even
            // when an assertion fails.
            Menu.savedScrollPosition = 1;
        }
    }

    [Fact]
    public void ThePlayButtonOpensTheGameWithTheFaceCameraWhoseBackButtonLeadsToTheMenu()
    {
        Open(QuillmereMenuScene.Name);
        Press("ARBtn");
        Assert.Equal(QuillmereARScene.Name, SceneManager.ActiveScene.Name);
        Assert.Equal(0, Engine.Scenes.BuildList.ToList().FindIndex(e => e.Name == QuillmereARScene.Name));
        Frames(10);
        // Tracked points after ten frames show that the camera is really feeding the game, not
        // just that the scene opened.
        Assert.True(SceneObject.FindObjectOfType<QuillmereAR>()!.FaceTracker!.getPoints().Count > 0);

        Press("OptionBtn");
        Frames(20);
        Press(GameScreens.OptionsTitleButtonName);
        Assert.Equal(QuillmereMenuScene.Name, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void AfterTheGameIsLeftItsTriggerIsGoneAndTheLiveDemoFeedsNoTrigger()
    {
        Open(QuillmereMenuScene.Name);
        Press("ARBtn");
        Frames(60);
        // These references are kept on purpose after their scene is gone. If the live demo still
        // fed the old trigger, its phase or gesture count could change during the 240 frames, and
        // the comparison at the end would show it.
        var gameTrigger = SceneObject.FindObjectOfType<BrowControl>()!;
        var classic = EyeColor.Instance!;
        Assert.False(gameTrigger.IsLearning);
        var (phase, gestures) = (gameTrigger.Trigger.Phase, gameTrigger.Gestures);

        Press("OptionBtn");
        Frames(20);
        Press(GameScreens.OptionsTitleButtonName);
        Press("LiveCameraBtn");
        Frames(240);

        Assert.True(SceneObject.FindObjectOfType<LiveCameraDemo>()!.FaceTracker!.getPoints().Count > 0);
        // The static Instance must be cleared as well as the object destroyed, or later code would
        // reach a dead component.
        Assert.Null(EyeColor.Instance);
        Assert.False(classic.IsAlive);
        Assert.Equal((phase, gestures), (gameTrigger.Trigger.Phase, gameTrigger.Gestures));
    }

    [Fact]
    public void QuitClosesTheApp()
    {
        Open(QuillmereMenuScene.Name);
        Assert.False(Engine.Application.QuitRequested);
        Press(QuillmereMenuScene.QuitButtonName);
        Assert.True(Engine.Application.QuitRequested);
    }

    [Fact]
    public void TheTitleNamesTheAppAndItsVersionAndTheVersionLineTheLibrariesAndThisPlatform()
    {
        Open(QuillmereMenuScene.Name);
        var menu = SceneObject.FindObjectOfType<Menu>()!;

        Assert.Equal("Quillmere " + Application.Version, menu.titleText!.Value);
        // Fixes the order of the parts and the major versions 4 and 10, while minor numbers and
        // suffixes may vary.
        Assert.Matches(@"^OpenCvSharpExtern 4\.\d+\.\d+\S* \(4\.\d+\.\d+\S*\) / raylib \d+\.\d+\S* / Linux \.NET 10\.\S+$", menu.versionText!.Value);
        // Compose takes the platform as an argument, so the Android wording can be checked on
        // Linux.
        Assert.Contains(" / Android .NET 10.", VersionLine.Compose(RuntimePlatform.Android));
    }

    [Fact]
    public void AFreshStartOfTheAppShowsTheTopOfTheList()
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Quillmere.App");
        // Runs three frames without a window on the demo camera, using the test's own data folder.
        var start = new ProcessStartInfo(app, ["--headless", "--frames", "3", "--scene", QuillmereMenuScene.Name, "--camera", "demo", "--data-dir", DataDir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(60_000);

        Assert.Equal(0, process.ExitCode);
        // Only the last line counts. TrimEnd drops the final newline, which would otherwise leave
        // an empty last element.
        Assert.Contains(" menu_scroll=1.00", output.TrimEnd().Split('\n')[^1]);
    }
}

/*
 * Sends key presses through the engine's input queue and checks what the open scene makes of them:
 * full screen, the way back to the title, the options and the menu focus. Open and Frames come
 * from the fixture, and Press joins a key's down and up with the frames needed to handle them. A
 * test therefore reads as a sequence of presses in which each one starts from the state the last
 * one left.
 */
using Quillmere.Engine;
using Quillmere.Scenes;
using Quillmere.Screens;
using Quillmere.Tests.Demos;

namespace Quillmere.Tests.Actions;

/// <summary>The keys every scene answers, sent through the engine's input as the window sends a player's keys.</summary>
public sealed class SceneKeysTests : DemoSceneFixture
{
    /// <summary>
    /// Climbs the Parent chain to the root; an object counts as being under itself.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Queuing alone changes nothing: the frames afterwards let the engine take the events and the
    /// scene react before the caller looks.
    /// </summary>
    private void Press(Key key)
    {
        Engine.Input.QueueKeyDown(key);
        Engine.Input.QueueKeyUp(key);
        Frames(3);
    }

    [Theory]
    [InlineData(QuillmereMenuScene.Name)]
    [InlineData(ShowLicenseScene.Name)]
    [InlineData(StillImageDemoScene.Name)]
    [InlineData(LiveCameraDemoScene.Name)]
    [InlineData(QuillmereARScene.Name)]
    public void F11SwitchesTheFullScreenInEveryScene(string scene)
    {
        Open(scene);
        Press(Quillmere.Engine.Key.F11);
        Assert.True(Screen.FullScreen);
        // The second press proves that the key toggles, and it leaves the window mode as it was.
        Press(Quillmere.Engine.Key.F11);
        Assert.False(Screen.FullScreen);
    }

    [Theory]
    [InlineData(ShowLicenseScene.Name)]
    [InlineData(StillImageDemoScene.Name)]
    [InlineData(LiveCameraDemoScene.Name)]
    public void EscLeadsBackToTheTitleScreen(string scene)
    {
        Open(scene);
        Press(Quillmere.Engine.Key.Escape);
        Assert.Equal(QuillmereMenuScene.Name, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void EnterOnTheTitleScreenPlays_EscThenOpensAndClosesTheOptions()
    {
        Open(QuillmereMenuScene.Name);
        Press(Quillmere.Engine.Key.Enter);
        Assert.Equal(QuillmereARScene.Name, SceneManager.ActiveScene.Name);

        Press(Quillmere.Engine.Key.Escape);
        Assert.True(UiManager.Instance!.OptionsOpen);
        Press(Quillmere.Engine.Key.Escape);
        // The options count as closed only after some more frames, so this waits longer than Press
        // does.
        Frames(20);
        Assert.False(UiManager.Instance.OptionsOpen);
    }

    [Fact]
    public void TheArrowsAndEnterDriveTheTitleMenu_TabTheOptionBoxOnly()
    {
        Open(QuillmereMenuScene.Name);
        // The first key shows the focus on Play; two more go down to the photograph.
        Press(Quillmere.Engine.Key.Down);
        Press(Quillmere.Engine.Key.Down);
        Press(Quillmere.Engine.Key.Down);
        Press(Quillmere.Engine.Key.Enter);
        Assert.Equal(StillImageDemoScene.Name, SceneManager.ActiveScene.Name);

        // Goes from the photograph back to the title, from there into play, and then opens the
        // options whose box is examined below.
        Press(Quillmere.Engine.Key.Escape);
        Press(Quillmere.Engine.Key.Enter);
        Press(Quillmere.Engine.Key.Escape);
        var box = UiManager.Instance!.OptionBox;
        // Checks the focus after every single press, so a Tab that leaves the box is caught even
        // if a later one would return to it.
        for (var i = 0; i < 30; i++)
        {
            Press(Quillmere.Engine.Key.Tab);
            Assert.True(IsUnder(UiFocus.Current!.SceneObject, box), $"Tab {i + 1} left the box for {UiFocus.Current.SceneObject.Name}");
        }
    }
}

/*
 * Starts the game through GameLaunch.Register with hand-built options and checks what each option
 * leads to: the active scene, the summary fields, the player's state and the exit code. Each test
 * goes through Launch, which registers the options before scene 0 is loaded and then runs one
 * frame, so the first reading comes after the scene has started. Player is looked up afresh on
 * each use and so stays valid across a reload.
 */
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game.Player;
using Quillmere.Scenes;
using Quillmere.Screens;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Scenes;

public sealed class GameLaunchTests : EngineFixture
{
    private void Launch(GameLaunchOptions options)
    {
        GameLaunch.Register(Engine, options);
        SceneManager.LoadScene(0);
        Frames(1);
    }

    /// <summary>
    /// Splits each rendered field at '=', so "score=0" becomes the entry score with the value "0".
    /// A field without '=' or a repeated name throws here.
    /// </summary>
    private Dictionary<string, string> Summary() =>
        Engine.Summary.Render().Select(f => f.Split('=')).ToDictionary(f => f[0], f => f[1]);

    private static PlayerController Player => SceneObject.FindObjectOfType<PlayerController>()!;

    [Fact]
    public void TheGameSceneIsFirstAndWaitsOnItsStartScreen()
    {
        Launch(new GameLaunchOptions(false, false, null, [], FaceCamera: false));
        Frames(120);

        Assert.Equal(QuillmereARScene.Name, SceneManager.ActiveScene.Name);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(new Dictionary<string, string> { ["state"] = "Start", ["score"] = "0", ["jumps"] = "0" }, Summary());
    }

    [Fact]
    public void PressStartOpensTheGateOnTheFirstFrameButNotAfterAReload()
    {
        Launch(new GameLaunchOptions(true, false, null, [], FaceCamera: false));
        Frames(1);
        Assert.True(Player.touchStart);
        Assert.False(UiManager.Instance!.startPanel.ActiveSelf);

        // This reload bypasses Launch, so the options are not registered again and the start card
        // must wait for the player.
        SceneManager.LoadScene(0);
        Frames(3);

        Assert.False(Player.touchStart);
        Assert.True(UiManager.Instance!.startPanel.ActiveSelf);
    }

    [Fact]
    public void TheAutopilotFliesAndCanBeToldToCrash()
    {
        Launch(new GameLaunchOptions(true, true, 1, [], FaceCamera: false));

        // At 60 frames a second this is twenty seconds, enough to score the one point asked for
        // and then fall.
        Frames(60 * 20);

        var summary = Summary();
        Assert.Equal("Death", summary["state"]);
        Assert.Equal("1", summary["score"]);
        Assert.True(int.Parse(summary["jumps"], CultureInfo.InvariantCulture) > 3);
    }

    [Fact]
    public void NamedButtonsArePressedAndAnUnknownOneEndsTheRunWithExitCodeTwo()
    {
        Launch(new GameLaunchOptions(false, false, null, ["OptionBtn", "NoSuchBtn"], FaceCamera: false));
        Frames(1);

        Assert.True(UiManager.Instance!.OptionBox.ActiveSelf);
        Assert.Contains(LogLines, l => l.Contains("There is no active button named 'NoSuchBtn' to press; the run ends."));
        Assert.True(Engine.Application.QuitRequested);
        Assert.Equal(2, Engine.Application.ExitCode);
    }
}

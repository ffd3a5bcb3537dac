using System.Numerics;
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.Engine;
using Quillmere.Game.Player;
using Quillmere.Game.Services;
using Quillmere.Scenes;
using Quillmere.Screens;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.DemoFace;

/// <summary>The player takes the body over from the built-in face mid-flight: their score is their own, and one tap flies again.</summary>
public sealed class TakeoverTests : EngineFixture
{
    private readonly GameSceneHandle game;

    public TakeoverTests()
    {
        game = GameLaunch.Register(Engine, new GameLaunchOptions(PressStart: true, AutoJump: false, CrashAfterScore: null, PressButtons: [],
            Camera: new CameraStartup { Choice = new CameraChoice.Demo() }));
        SceneManager.LoadScene(0);
        Frames(1);
    }

    private PlayerController Player => game.Current!.Player;

    private static UiManager Ui => UiManager.Instance!;

    private void FramesUntil(Func<bool> condition, int limit)
    {
        for (var i = 0; i < limit && !condition(); i++) Frames(1);
        Assert.True(condition(), $"not within {limit} frames");
    }

    [Fact]
    public void ATakeoverStartsThePlayersScoreAtZero_TheFacesPipesNeverReachTheBoard_AndSpaceFliesAgainAtOnce()
    {
        FramesUntil(() => Player.Score >= 2, 1200);
        var pilot = game.Current!.Pilot!;
        Assert.True(pilot.IsFlying);

        Engine.Input.QueueClick(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Frames(2);
        Assert.False(pilot.IsFlying);
        Assert.Equal(0, Player.Score);
        Assert.Equal("0", Ui.gameScoreTxt.Value);

        // The player lets it fall.
        FramesUntil(() => Player.GetPlayerState == PlayerState.Death, 600);
        Frames(1);
        Assert.Equal("0", Ui.overScoreTxt.Value);
        Assert.Equal(0, Leaderboard.Open().Best);
        Assert.Equal(ScoreKeeper.NoBestYet, SceneObject.FindObjectOfType<ScoreKeeper>()!.bestText.Value);

        var crashed = Player;
        Frames((int)(OneTapCards.IgnoreSeconds * 60) + 2);
        Engine.Input.QueueKeyDown(Key.Space);
        Frames(3);
        Assert.False(crashed.IsAlive);
        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
        Assert.Equal(1, Player.Jumps);
        Frames(20);
        Assert.True(Player.Transform.Position.Y > CourseLayout.PlayerStart.Y, $"the new flight rises first: y = {Player.Transform.Position.Y}");
    }
}

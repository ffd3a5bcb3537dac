using System.Numerics;
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.Engine;
using Quillmere.Face.Gestures;
using Quillmere.FaceInput;
using Quillmere.Game.Player;
using Quillmere.Scenes;
using Quillmere.Tests.Support;
using Quillmere.Tools.Benchmarks;

namespace Quillmere.Tests.DemoFace;

/// <summary>The game on the built-in demo face, as a machine without a webcam plays it: the pilot flies, the player takes over.</summary>
public sealed class DemoPilotTests : EngineFixture
{
    // The most honest end-to-end check there is: each jump comes from a raise of the warped portrait, seen by the
    // tracker and fired by the trigger, and the pilot still has to thread the gaps on that latency.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(16)] // a steep drop just past a high gap
    public void TheDemoFaceFliesAMinuteThroughTenPipesOrMore_EveryJumpFromOneOfItsRaises(int seed)
    {
        var flight = DemoPilotBench.Fly(seed, seconds: 60);
        Assert.True(flight.Score >= 10, $"pipes passed: {flight.Score}");
        Assert.True(flight.OneToOne, flight.ToString());
        Assert.Empty(flight.Errors);
    }

    // The built-in face only raises its brows: a player who chose the mouth must not leave it stuck on the start card.
    [Fact]
    public void TheBuiltInFaceFliesByItsBrowsWhenThePlayerChoseTheMouth_AndTheChoiceIsKept()
    {
        KeyValueStore.SetInt(BrowControl.GestureKey, 1);
        var game = GameLaunch.Register(Engine, new GameLaunchOptions(PressStart: true, AutoJump: false, CrashAfterScore: null, PressButtons: [],
            Camera: new CameraStartup { Choice = new CameraChoice.Demo() }));
        SceneManager.LoadScene(0);
        Frames(1);
        var player = game.Current!.Player;
        for (var i = 0; i < 600 && player.Jumps < 3; i++) Frames(1);

        Assert.True(player.Jumps >= 3, $"jumps: {player.Jumps}");
        Assert.Equal(PlayerState.Game, player.GetPlayerState);
        var control = game.Current.Face!.Control;
        Assert.Equal(FaceGesture.Brows, control.Gesture);
        Assert.Equal(FaceGesture.Mouth, control.ChosenGesture);
        Assert.Equal(1, KeyValueStore.GetInt(BrowControl.GestureKey));
    }

    [Fact]
    public void AClickOnTheGameHandsTheFlightToThePlayerForTheSession_AndTheFacesGesturesNoLongerJump()
    {
        var game = GameLaunch.Register(Engine, new GameLaunchOptions(PressStart: true, AutoJump: false, CrashAfterScore: null, PressButtons: [],
            Camera: new CameraStartup { Choice = new CameraChoice.Demo() }));
        SceneManager.LoadScene(0);
        Frames(1);
        var pilot = game.Current!.Pilot!;
        var player = game.Current.Player;
        var trigger = EyeColor.Instance!;
        for (var i = 0; i < 300 && player.Jumps < 3; i++) Frames(1);
        Assert.True(pilot.IsFlying);
        Assert.Equal(PlayerState.Game, player.GetPlayerState);

        var jumps = player.Jumps;
        Engine.Input.QueueClick(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Frames(2);
        Assert.False(pilot.IsFlying);
        Assert.Equal(jumps + 1, player.Jumps);
        Assert.Null(trigger.player);

        var raises = pilot.Raises;
        Frames(120);
        Assert.Equal(raises, pilot.Raises);

        // Play again: the reloaded scene's pilot knows the player took over.
        SceneManager.LoadScene(0);
        Frames(2);
        Assert.NotSame(pilot, game.Current.Pilot);
        Assert.False(game.Current.Pilot!.IsFlying);
    }
}

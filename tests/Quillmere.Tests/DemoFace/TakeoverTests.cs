/*
 * Plays the game on the demo camera until the pilot has flown a while, then clicks the middle of
 * the window so that the player takes over. The tests then follow what changes: score and
 * leaderboard, the camera banner and options card, and the face's firing level. The constructor
 * registers the game and loads scene 0 for each test. Loading that scene again replaces the
 * player, pilot and face control, so these have to be read afresh from the game handle after a
 * reload.
 */
using System.Numerics;
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.Engine;
using Quillmere.FaceInput;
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

    /// <summary>
    /// Looked up on each use, because a reload puts a new controller in place of the old one.
    /// </summary>
    private PlayerController Player => game.Current!.Player;

    private static UiManager Ui => UiManager.Instance!;

    /// <summary>
    /// Checks the condition before each frame, so it runs none if the condition already holds, and
    /// fails the test once the limit is spent.
    /// </summary>
    private void FramesUntil(Func<bool> condition, int limit)
    {
        for (var i = 0; i < limit && !condition(); i++) Frames(1);
        Assert.True(condition(), $"not within {limit} frames");
    }

    [Fact]
    public void ATakeoverStartsThePlayersScoreAtZero_TheFacesPipesNeverReachTheBoard_AndSpaceFliesAgainAtOnce()
    {
        // The face must have points of its own first, or the zero after the takeover would prove
        // nothing.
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
        // The best text still shows its placeholder, so not even a zero was entered as a best
        // score.
        Assert.Equal(ScoreKeeper.NoBestYet, SceneObject.FindObjectOfType<ScoreKeeper>()!.bestText.Value);

        // Kept in a local because Player names the new flight's controller once the tap has
        // reloaded the scene.
        var crashed = Player;
        // The card ignores taps for its first IgnoreSeconds; at 60 frames a second, two frames
        // more puts the key press past that.
        Frames((int)(OneTapCards.IgnoreSeconds * 60) + 2);
        Engine.Input.QueueKeyDown(Key.Space);
        Frames(3);
        Assert.False(crashed.IsAlive);
        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
        // One jump already: the tap that left the card also started the flight, with no second
        // press on a start card.
        Assert.Equal(1, Player.Jumps);
        Frames(20);
        Assert.True(Player.Transform.Position.Y > CourseLayout.PlayerStart.Y, $"the new flight rises first: y = {Player.Transform.Position.Y}");
    }

    private static T Named<T>(string name) where T : Component => SceneObject.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// The same button opens and closes the card, so calls come in pairs; the frames give it time
    /// to settle before anything on it is looked up.
    /// </summary>
    private void ToggleOptions()
    {
        Ui.optionBtn.Press();
        Frames(20);
    }

    // After a takeover the built-in face no longer flies: nothing of its control may pretend it does.
    [Fact]
    public void AfterATakeoverTheBannerSaysWhoFlies_TheBrowsControlsRestAndSaySo_AndSpaceLeavesTheFaceAlone()
    {
        var face = game.Current!.Face!;
        FramesUntil(() => Player.Jumps >= 2, 600);
        Engine.Input.QueueClick(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Frames(3);
        var status = SceneObject.FindObjectOfType<FaceCameraStatus>()!;

        Assert.Equal(FaceCameraStatus.TakenOverNotice, status.noticeText!.Value);
        Assert.False(status.gauge!.ActiveSelf);
        Assert.False(status.calibrationLine!.ActiveSelf);
        // Three full taps, each with frames to act in, would show a reset of the tracker or a new
        // calibration if the key still reached the face.
        for (var i = 0; i < 3; i++)
        {
            Engine.Input.QueueKeyDown(Key.Space);
            Engine.Input.QueueKeyUp(Key.Space);
            Frames(10);
        }
        Assert.Single(face.AR.FaceTracker!.getPoints());
        Assert.False(face.Control.IsLearning);

        ToggleOptions();
        // Recalibrate and the slider give way to the reason.
        var shown = SceneObject.FindObjectOfType<TriggerControlsShown>()!;
        Assert.False(shown.controls.ActiveSelf);
        Assert.Null(SceneObject.Find(TriggerControls.RecalibrateButtonName));
        Assert.Equal(TriggerControlsShown.TakenOver, Named<Text>(TriggerControls.RestingName).Value);
    }

    // The slider once stayed at its lowest while the face's calibrating raise was awaited, and a reload forgot it.
    [Fact]
    public void TheSliderSetsTheLevelEvenWhileARaiseIsAwaited_AndPlayAgainKeepsIt()
    {
        var control = game.Current!.Face!.Control;
        // The first calibration has to end before another can be asked for.
        FramesUntil(() => !control.IsLearning, 300);
        ToggleOptions();
        control.Recalibrate();
        FramesUntil(() => control.IsAskingForRaise, 300);

        var slider = Named<Slider>(TriggerControls.SensitivityName);
        slider.Value = 0.5f;
        var (lowest, highest) = control.LevelRange;
        // The slider's middle is turned into a level within the range the control reports at this
        // moment, which is the value the control must have taken.
        var level = SensitivitySync.LevelAt(0.5f, lowest, highest);
        // Setting the level by hand also ends the wait for a calibrating raise.
        Assert.False(control.IsAskingForRaise);
        Assert.Equal(level, control.FiringLevel, 4);
        Frames(2);
        Assert.Equal(0.5f, slider.Value, 4);
        // The built-in face's level is its own: the player's stored one is left alone.
        Assert.False(KeyValueStore.HasKey(BrowControl.LevelKey));

        ToggleOptions();
        SceneManager.LoadScene(0);
        Frames(3);
        ToggleOptions();
        // The control is read from the handle again, since the local one belongs to the scene that
        // was replaced.
        Assert.Equal(level, game.Current!.Face!.Control.FiringLevel, 4);
        Assert.Equal(0.5f, Named<Slider>(TriggerControls.SensitivityName).Value, 4);
    }
}

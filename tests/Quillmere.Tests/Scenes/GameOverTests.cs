/*
 * Flies to a crash and then checks the score card, the leaderboard and the camera. FlyAndCrashAt
 * lets an autopilot score first, while FlyIntoTheGround only needs the crash itself. The restart
 * replaces the scene's objects, so Keeper, Player and Camera.Main are looked up again instead of
 * being held across it.
 */
using Quillmere.Engine;
using Quillmere.Game.Course;
using Quillmere.Game.Player;
using Quillmere.Game.Services;
using Quillmere.Screens;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Scenes;

/// <summary>After the crash: the best score and "New best!", the leaderboard card, and the shake switch's effect.</summary>
public sealed class GameOverTests : GameSceneFixture
{
    private ScoreKeeper Keeper => SceneObject.FindObjectOfType<ScoreKeeper>()!;

    /// <summary>
    /// Needs the start card to be up. AutoJump stops jumping at the given score and the body falls,
    /// but it may still clear a gap on the way, so callers read the real score or test it with
    /// &gt;=. The last frame lets the screens catch up with the death.
    /// </summary>
    private void FlyAndCrashAt(int score)
    {
        Ui.startBtn.Press();
        Player.SceneObject.AddComponent(new AutoJump { stopAtScore = score, course = SceneObject.FindObjectOfType<GroundManager>() });
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death, limit: 8000);
        Frames(1);
    }

    [Fact]
    public void ABetterFlightIsANewBest_OnTheBoardWithItsDate_AndAWorseOneShowsTheBest()
    {
        FlyAndCrashAt(2);
        var score = Player.Score;
        Assert.True(score >= 2);
        Assert.True(Keeper.newBestBadge.ActiveSelf);
        Assert.Equal(score, Assert.Single(Leaderboard.Open().Entries).Score);

        // The second flight has no autopilot and falls with a lower score, so the card must show
        // the first score as the best.
        Ui.nextBtn.Press();
        Frames(2);
        Ui.startBtn.Press();
        Player.Jump();
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);
        Frames(1);
        Assert.False(Keeper.newBestBadge.ActiveSelf);
        Assert.Equal($"Best {score}", Keeper.bestText.Value);
    }

    // The built-in face's own flights are its own: no entry, no best, and the card says so.
    [Fact]
    public void AFlightTheBuiltInFaceFlewToItsEndNeverReachesTheBoard()
    {
        // Set before the flight, because the score is judged when it ends.
        Keeper.demoFlying = () => true;
        FlyAndCrashAt(1);

        Assert.Empty(Leaderboard.Open().Entries);
        Assert.False(Keeper.newBestBadge.ActiveSelf);
        Assert.Equal(ScoreKeeper.DemoFlight, Keeper.bestText.Value);
    }

    [Fact]
    public void TheLeaderboardTakesTheGameOverCardsPlaceUntilBack()
    {
        FlyAndCrashAt(1);
        var panel = SceneObject.FindObjectOfType<LeaderboardPanel>()!;
        SceneObject.Find("OverLeaderboardBtn")!.GetComponent<Button>()!.Press();
        Frames(1);

        Assert.True(panel.card.ActiveSelf);
        Assert.False(Ui.overPanel.ActiveSelf);
        // The score is right-aligned in three columns, so 1 is printed as two spaces and a 1.
        Assert.StartsWith($" 1.  {Player.Score,3}    {DateTime.Now:yyyy-MM-dd}", panel.listText.Value);

        panel.backBtn.Press();
        Assert.False(panel.card.ActiveSelf);
        Assert.True(Ui.overPanel.ActiveSelf);
    }

    [Fact]
    public void ACrashShakesTheCameraWhileTheShakeSwitchIsOn_AndItsButtonFlipsTheSwitch()
    {
        var camera = Camera.Main!;
        // Taken before the crash, since the shake moves the camera. Forty frames later it must be
        // back at exactly this place.
        var rest = camera.Transform.Position;
        FlyIntoTheGround();
        Assert.True(camera.SceneObject.GetComponent<CrashShake>()!.IsShaking);
        Assert.NotEqual(rest, camera.Transform.Position);
        Frames(40);
        Assert.Equal(rest, camera.Transform.Position);

        Ui.optionBtn.Press();
        Frames(20);
        Ui.shakeBtn.Press();
        Assert.False(DataManager.Instance!.ShakeOn);
        Assert.True(Ui.shakeBtn.SceneObject.FindChild("Off")!.ActiveSelf);
        Ui.optionBtn.Press();
        Ui.nextBtn.Press();
        Frames(2);
        FlyIntoTheGround();
        // The switch was turned off before the restart, so its setting has to outlive the scene
        // that held the button.
        Assert.False(Camera.Main!.SceneObject.GetComponent<CrashShake>()!.IsShaking);
        Assert.Equal(rest, Camera.Main.Transform.Position);
    }
}

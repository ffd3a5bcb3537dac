/*
 * Plays whole flights through the game's buttons and an autopilot, stepping the engine until a
 * condition on the score or the player's state holds. The long test is one story: start, spawn,
 * score, crash, continue, crash again, start over. Each stage depends on the one before, above all
 * on the single stored hp that pays for the one continue.
 */
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.Game.Course;
using Quillmere.Game.Player;
using Quillmere.Game.Services;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Scenes;

public sealed class WholeFlightTests : GameSceneFixture
{
    /// <summary>
    /// One hp allows exactly one continue: the first crash offers it and the second must not.
    /// </summary>
    public WholeFlightTests() : base(storedHp: 1) { }

    private GroundManager Course => SceneObject.FindObjectOfType<GroundManager>()!;

    [Fact]
    public void StartJumpSpawnScoreCrashContinueReviveAndStartOver()
    {
        // Without a face, Start is the first jump.
        Ui.startBtn.Press();
        Frames(1);
        Assert.Equal((PlayerState.Game, 1), (Player.GetPlayerState, Player.Jumps));
        Assert.False(Ui.gaide.ActiveSelf);
        // The pool starts empty, and pipes appear in it only as they are spawned.
        Assert.Empty(Course.Pool);

        // Fly on the autopilot through the first gap, noting the fixed step of every spawn.
        var autopilot = Player.SceneObject.AddComponent(new AutoJump { course = Course });
        var spawnSteps = new List<long>();
        var seen = 0;
        // A rise in the number of active pipes right of x = 9.85 marks a spawn. Storing the
        // current count each time lets it drop again as pipes move left, so the next spawn counts
        // as a new rise.
        StepsUntil(() =>
        {
            var spawned = Course.Pool.Count(p => p.ActiveSelf && p.Transform.Position.X > 9.85f);
            if (spawned > seen) spawnSteps.Add(Engine.Clock.FixedStepCount);
            seen = spawned;
            return Player.Score >= 1 && spawnSteps.Count >= 2;
        });
        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
        // At the usual pace of 0.1 units a step, 116 steps set the pipes 11.6 units apart.
        Assert.Equal(116, spawnSteps[1] - spawnSteps[0]);
        Assert.Equal(Player.Score.ToString(CultureInfo.InvariantCulture), Ui.gameScoreTxt.Value);

        // Without the autopilot the body falls and crashes.
        SceneObject.Destroy(autopilot);
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);
        Frames(1);
        var score = Player.Score;
        Assert.True(Ui.overPanel.ActiveSelf);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), Ui.overScoreTxt.Value);
        Assert.True(Ui.continueBtn.Interactable);

        Ui.continueBtn.Press();
        Assert.Equal(0, DataManager.Instance!.Hp);
        Assert.Equal(Config.RevivePlayerPos, Player.Transform.Position);
        // Continue clears the course at once, and the very next fixed step spawns a fresh pipe.
        Assert.All(Course.Pool, p => Assert.False(p.ActiveSelf));
        Engine.Step(FrameClock.FixedStep);
        Assert.Equal(1, Course.Pool.Count(p => p.ActiveSelf));
        Assert.Equal(PlayerState.Game, Player.GetPlayerState);

        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);
        Assert.False(Ui.continueBtn.Interactable);
        Assert.Equal(score, Player.Score);

        Ui.nextBtn.Press();
        Frames(2);
        Assert.Equal((PlayerState.Game, 0, 1), (Player.GetPlayerState, Player.Score, Player.Jumps));
        Assert.False(Ui.startPanel.ActiveSelf);
        Assert.Equal("0", Ui.hpTxt.Value);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void TheAutopilotFliesThroughManyGaps()
    {
        Ui.startBtn.Press();
        Player.SceneObject.AddComponent(new AutoJump { course = Course });

        // Death also ends the wait, so a crash fails on the state below instead of running to the
        // limit.
        StepsUntil(() => Player.Score >= 10 || Player.GetPlayerState == PlayerState.Death, limit: 20000);

        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
        Assert.Equal(10, Player.Score);
    }
}

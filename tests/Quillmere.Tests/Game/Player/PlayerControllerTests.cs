/*
 * Follows the player through waiting, flight, death and revival, checking its state, its body and
 * the events it publishes. StartFlight makes the first jump, StepsUntil lets gravity or a
 * collision bring the next state, and PassGap scores a point. Published keeps the events in order
 * with their arguments, so comparing the whole list also catches events sent twice or not
 * expected. Two further classes repeat the click test on Android and iPhone, where a click must
 * not jump.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.Game.Events;
using Quillmere.Game.Player;
using Quillmere.Game.Services;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Game.Player;

public sealed class PlayerControllerTests : FlightFixture
{
    [Fact]
    public void StartsWaitingWithTheTunedGravity()
    {
        Assert.Equal(PlayerState.Start, Player.GetPlayerState);
        Assert.Equal(1.2f, Body.GravityScale);
        Assert.Equal(RigidBodyConstraints2D.FreezeAll, Body.Constraints);
    }

    [Fact]
    public void AJumpBeforeTheStartButtonDoesNothingAndKeepsTheFirstJump()
    {
        Player.Jump();
        Frames(1);
        Assert.Equal(PlayerState.Start, Player.GetPlayerState);
        Assert.Empty(Published);

        // The early jump must not use up the first one: StartGame still appears, and only once,
        // when the flight really starts.
        StartFlight();

        Assert.Equal(new[] { "StartGame" }, Published);
        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
    }

    [Fact]
    public void TheFirstJumpStartsTheGameAndJumpsInTheSameCall()
    {
        StartFlight();

        Assert.Equal(RigidBodyConstraints2D.None, Body.Constraints);
        Assert.Equal(new Vector2(0f, 8f), Body.Velocity);
        Assert.True(JumpSound.IsPlaying);

        Frames(10);
        // A sideways and falling speed shows that a jump replaces the velocity with (0, 8) and
        // does not add to it. StartGame is not published again.
        Body.Velocity = new Vector2(3f, -2f);
        Player.Jump();

        Assert.Equal(new[] { "StartGame" }, Published);
        Assert.Equal(new Vector2(0f, 8f), Body.Velocity);
        Assert.Equal(2, Player.Jumps);
    }

    [Fact]
    public void AMouseClickJumpsOnlyDuringTheFlight()
    {
        Engine.Input.QueueMouseButtonDown(0);
        Frames(1);
        Assert.Equal(PlayerState.Start, Player.GetPlayerState);
        Assert.Equal(Vector2.Zero, Body.Velocity);

        StartFlight();
        Frames(20);
        Engine.Input.QueueMouseButtonDown(0);
        Frames(1);

        // A lower bound, not 8 exactly, because gravity may already have slowed the body within
        // the same frame.
        Assert.True(Body.Velocity.Y > 7.5f);
        Assert.Contains(LogLines, l => l.EndsWith("============", StringComparison.Ordinal));
        Assert.Equal(new[] { "StartGame" }, Published);
    }

    [Fact]
    public void TouchingTheGroundBeforeTheFirstJumpKills()
    {
        // The waiting body is frozen on all axes, so it has to be released before it can fall to
        // the ground.
        Body.Constraints = RigidBodyConstraints2D.None;

        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);

        Assert.Equal(new[] { "PlayerDie 0" }, Published);
        Assert.True(HitSound.IsPlaying);
    }

    [Fact]
    public void ASecondCollisionWhileDeadPublishesNothing()
    {
        StartFlight();
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);
        // Puts a deadly object over the dead player to force a new contact; the event list must
        // still end with the one death.
        var pipe = new SceneObject("Pipe") { Tag = "Pipe" };
        pipe.Transform.Position = Player.Transform.Position + new Vector3(0f, 0.5f, 0f);
        pipe.AddComponent(new BoxCollider2D { Size = new Vector2(1f, 1f) });
        pipe.AddComponent<AudioSource>();

        Frames(30);

        Assert.Equal(new[] { "StartGame", "PlayerDie 0" }, Published);
    }

    [Fact]
    public void UntaggedObjectsDoNotKill()
    {
        Ground.Tag = "Untagged";
        StartFlight();

        Frames(120);

        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
    }

    /// <summary>
    /// Scoring does not depend on the state: a gap entered after death still raises the score from
    /// 0 to 1 and publishes it after PlayerDie.
    /// </summary>
    [Fact]
    public void EnteringAGapCountsAndPlaysItsSoundEvenWhenDead()
    {
        StartFlight();
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);
        var (_, sound) = AddGapAt(Player.Transform.Position);

        Frames(3);

        Assert.Equal(new[] { "StartGame", "PlayerDie 0", "UpdateGameScore 1" }, Published);
        Assert.True(sound.IsPlaying);
        Assert.Equal(1, Player.Score);
    }

    [Fact]
    public void ARevivalStandsTheBodyUpAtTheRevivalPointAndTheScoreGoesOn()
    {
        StartFlight();
        PassGap();
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);
        // Tilts the body by one radian, so that the identity rotation checked below must come from
        // the revival.
        Player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);

        EventCenter.Broadcast(EventType.PlayerRevie);

        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
        Assert.Equal(Vector2.Zero, Body.Velocity);
        Assert.Equal(Quaternion.Identity, Player.Transform.Rotation);
        Assert.Equal(RigidBodyConstraints2D.FreezeRotation, Body.Constraints);
        Assert.Equal(Config.RevivePlayerPos, Player.Transform.Position);

        PassGap();
        // The gap before the death gave 1, so 2 here proves that the revival kept the score.
        Assert.Equal("UpdateGameScore 2", Published[^1]);
    }

    [Fact]
    public void WithSoundOffNothingPlaysButEveryEventIsPublished()
    {
        // Set before the flight starts, because the first jump would already play its sound.
        DataManager.Instance!.SoundOn = false;
        StartFlight();
        var gapSound = PassGap();
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);

        Assert.Equal(new[] { "StartGame", "UpdateGameScore 1", "PlayerDie 1" }, Published);
        Assert.False(JumpSound.IsPlaying);
        Assert.False(gapSound.IsPlaying);
        Assert.False(HitSound.IsPlaying);
    }

    [Fact]
    public void ADestroyedPlayerLeavesTheBus()
    {
        SceneObject.Destroy(Player.SceneObject);
        Frames(1);

        EventCenter.Broadcast(EventType.PlayerRevie);

        // Removal throws only when the code has no listeners left. Had the player stayed
        // registered, removing this unknown lambda would pass silently.
        Assert.Throws<Exception>(() => EventCenter.RemoveListener(EventType.PlayerRevie, () => { }));
    }
}

public sealed class PlayerControllerMobileTests : FlightFixture
{
    /// <summary>
    /// The platform goes to the fixture's constructor, so it is chosen before the test body runs.
    /// </summary>
    public PlayerControllerMobileTests() : base(RuntimePlatform.Android) { }

    [Fact]
    public void OnAndroidAClickNeverJumpsAndADeathAsksForAnInterstitial()
    {
        StartFlight();
        Frames(20);
        var falling = Body.Velocity.Y;
        Engine.Input.QueueMouseButtonDown(0);
        Frames(1);
        // A jump would have set the speed upwards to about 8; a lower value than before the click
        // shows that the body just kept falling.
        Assert.True(Body.Velocity.Y < falling);

        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);

        Assert.Equal("LoadInterstitial ", Adverts.Calls[^1]);
    }
}

public sealed class PlayerControllerIPhoneTests : FlightFixture
{
    public PlayerControllerIPhoneTests() : base(RuntimePlatform.IPhone) { }

    [Fact]
    public void OnIPhoneAClickNeverJumps()
    {
        StartFlight();
        Frames(20);
        var falling = Body.Velocity.Y;

        Engine.Input.QueueMouseButtonDown(0);
        Frames(1);

        Assert.True(Body.Velocity.Y < falling);
        // The single jump counted is the one made by StartFlight.
        Assert.Equal(1, Player.Jumps);
    }
}

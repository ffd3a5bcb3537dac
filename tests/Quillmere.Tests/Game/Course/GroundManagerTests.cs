/*
 * Checks the pipe spawner's timing and its reuse of pooled groups by stepping the engine in fixed
 * steps and reading Pool, ActivePipes and the spawner's WaitTimer. Most tests first start a
 * hovering flight, since the timer stands still before the flight and after a death. StepsUntil
 * then advances to the wanted state and gives the number of steps taken, which the timing tests
 * compare with a count worked out separately.
 */
using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Player;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Game.Course;

public sealed class GroundManagerTests : CourseFixture
{
    /// <summary>
    /// Adds the step in single precision and uses a strict comparison, so rounding errors build up
    /// as in the spawner's timer; dividing 2.3 by the step could give a count one off.
    /// </summary>
    private static int StepsToExceedWaitTime()
    {
        var timer = 0f;
        var steps = 0;
        while (!(timer > 2.3f))
        {
            timer += FrameClock.FixedStep;
            steps++;
        }
        return steps;
    }

    [Fact]
    public void NothingSpawnsBeforeTheFlightAndTheTimerWaits()
    {
        for (var i = 0; i < 300; i++) Engine.Step(FrameClock.FixedStep);
        Assert.Empty(Pool);

        StartHoveringFlight();
        var steps = StepsUntil(() => Pool.Count > 0);

        Assert.Equal(StepsToExceedWaitTime(), steps);
    }

    [Fact]
    public void PipesSpawnEveryWaitTimeRoundedUpToWholeSteps()
    {
        StartHoveringFlight();
        StepsUntil(() => Pool.Count > 0);

        var second = StepsUntil(() => Pool.Count > 1);

        Assert.Equal(StepsToExceedWaitTime(), second);
        Assert.All(Pool, p => Assert.Equal(Spawner.SceneObject, p.Parent));
    }

    [Fact]
    public void ATimerExactlyAtTheWaitTimeDoesNotSpawn()
    {
        // Nudges the start value one representable float at a time until adding one step rounds to
        // exactly 2.3f. Equality must not spawn; only the following step goes over.
        var timer = 2.3f - FrameClock.FixedStep;
        while (timer + FrameClock.FixedStep > 2.3f) timer = MathF.BitDecrement(timer);
        while (timer + FrameClock.FixedStep < 2.3f) timer = MathF.BitIncrement(timer);
        StartHoveringFlight();
        Spawner.WaitTimer = timer;

        Engine.Step(FrameClock.FixedStep);
        Assert.Empty(Pool);
        Assert.Equal(2.3f, Spawner.WaitTimer);

        Engine.Step(FrameClock.FixedStep);
        Assert.Single(Pool);
        Assert.Equal(0f, Spawner.WaitTimer);
    }

    [Fact]
    public void NoSpawnAfterDeath()
    {
        StartFlight();
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);
        var timer = Spawner.WaitTimer;

        for (var i = 0; i < 300; i++) Engine.Step(FrameClock.FixedStep);

        Assert.Equal(timer, Spawner.WaitTimer);
    }

    [Fact]
    public void TheSpawnTakesTheLastInactiveMemberAndGrowsOnlyWhenAllAreActive()
    {
        StartHoveringFlight();
        StepsUntil(() => Pool.Count == 3);
        var (first, third) = (Pool[0], Pool[2]);
        first.SetActive(false);
        third.SetActive(false);

        // One group is still active here, so the next spawn makes two. It must take index 2, not
        // index 0; the pool grows to four only after index 0 is used as well.
        StepsUntil(() => ActivePipes == 2);
        Assert.True(third.ActiveSelf);
        Assert.False(first.ActiveSelf);
        Assert.Equal(3, Pool.Count);

        StepsUntil(() => ActivePipes == 3);
        StepsUntil(() => Pool.Count == 4);
        Assert.Same(first, Pool[0]);
    }

    [Fact]
    public void ASpawnedGroupStartsAtTheSpawnPointAndMoves()
    {
        StartHoveringFlight();
        StepsUntil(() => Pool.Count > 0);
        var pipe = Pool[0];
        Assert.Equal(10f, pipe.Transform.Position.X, 4);

        Engine.Step(FrameClock.FixedStep);

        Assert.Equal(9.9f, pipe.Transform.Position.X, 4);
    }

    [Fact]
    public void ARevivalHidesEveryGroupAndTheNextStepSpawns()
    {
        StartHoveringFlight();
        StepsUntil(() => Pool.Count == 2);
        Player.Transform.Position = Ground.Transform.Position;
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);

        EventCenter.Broadcast(EventType.PlayerRevie);
        Assert.Equal(0, ActivePipes);
        Engine.Step(FrameClock.FixedStep);

        Assert.Equal(1, ActivePipes);
        Assert.Equal(2, Pool.Count);
        Assert.True(Pool[1].ActiveSelf);
        // The range accepts a group still at 10 or already moved by one step of 0.1, with a little
        // room for rounding.
        Assert.InRange(Pool[1].Transform.Position.X, 9.89f, 10f);
    }
}

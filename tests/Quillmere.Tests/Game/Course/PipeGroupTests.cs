/*
 * Checks the course's moving parts: the heights and hiding of pipe groups, the movement of
 * GroundMove and the following of the camera. The pipe tests cover the height formula alone, then
 * forty real spawns, then a group leaving the camera's view. The other two classes add a component
 * to a new object, run a frame so that it starts, and compare positions before and after.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Course;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Game.Course;

public sealed class PipeGroupTests : CourseFixture
{
    /// <summary>
    /// The rows fit d + 15 + r with a ceiling of 16.5: -6 + 15 + 6 gives 15, while -5 + 15 + 7
    /// would give 17 and is cut to 16.5. The row with -5.5 lands exactly on the ceiling.
    /// </summary>
    [Theory]
    [InlineData(-5f, 7f, 16.5f)]
    [InlineData(-10f, 5f, 10f)]
    [InlineData(-10f, 7f, 12f)]
    [InlineData(-5.5f, 7f, 16.5f)]
    [InlineData(-6f, 6f, 15f)]
    public void TheUpperPipeIsClampedAtTheTop(float d, float r, float u) =>
        Assert.Equal(u, PipeGroup.UpperPipeHeight(d, r));

    [Fact]
    public void SpawnedPipesStayWithinTheirBounds()
    {
        StartHoveringFlight();
        var spawns = 0;
        for (var i = 0; i < 40; i++)
        {
            StepsUntil(() => ActivePipes > 0);
            var pipe = Pool.First(p => p.ActiveSelf);
            var d = pipe.FindChild("Down")!.Transform.LocalPosition;
            var u = pipe.FindChild("Up")!.Transform.LocalPosition;
            Assert.InRange(d.Y, -10f, -5f);
            Assert.InRange(u.Y - d.Y, 20f, 22f);
            Assert.InRange(u.Y, 10f, 16.5f);
            Assert.Equal(0f, d.X);
            // Hiding the group makes it the only inactive member, so the next spawn reuses it and
            // the pool still holds one group after forty rounds.
            pipe.SetActive(false);
            spawns++;
        }
        Assert.Equal(40, spawns);
        Assert.Single(Pool);
    }

    [Fact]
    public void AGroupThatLeftTheViewHidesItselfOneSecondLater()
    {
        var camera = new SceneObject("Camera").AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var pipe = SceneManager.ActiveScene.Instantiate("PipeGroup", null);
        pipe.AddComponent(new SpriteRenderer());
        // The group is drawn in view first, so that moving it to -40 counts as leaving the view.
        // The frame counts below bracket the one-second delay instead of fixing its exact frame.
        Frames(2);
        pipe.Transform.Position = new Vector3(-40f, 0f, 0f);
        Frames(1);
        Assert.True(pipe.ActiveSelf);

        Engine.RunFrames(55);
        Assert.True(pipe.ActiveSelf);
        Engine.RunFrames(10);
        Assert.False(pipe.ActiveSelf);
    }
}

public sealed class GroundMoveTests : CourseFixture
{
    [Fact]
    public void MovesAlongItsOwnAxesAndStopsOnDeathWhateverTheScore()
    {
        var mover = new SceneObject("Mover").AddComponent<GroundMove>();
        // A quarter turn about Z points the object's own negative X along the world's negative Y,
        // so a step of 0.1 must show in Y and leave X unchanged.
        mover.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Frames(1);
        var start = mover.Transform.Position;

        Engine.Step(FrameClock.FixedStep);
        Assert.Equal(-0.1f, mover.Transform.Position.Y - start.Y, 4);
        Assert.Equal(0f, mover.Transform.Position.X - start.X, 4);

        Quillmere.Game.Events.EventCenter.Broadcast(Quillmere.Game.Events.EventType.PlayerDie, 42);
        var stopped = mover.Transform.Position;
        Engine.Step(FrameClock.FixedStep);
        Assert.Equal(stopped, mover.Transform.Position);

        Quillmere.Game.Events.EventCenter.Broadcast(Quillmere.Game.Events.EventType.StartGame);
        Assert.True(mover.canMove);
    }
}

public sealed class CameraFollowTests : CourseFixture
{
    [Fact]
    public void FollowsTwoUnitsAheadOnlyWhenSwitchedOn()
    {
        var follow = new SceneObject("Camera").AddComponent<CameraFollow>();
        follow.Transform.Position = new Vector3(0f, 3f, -10f);
        Frames(1);
        Assert.Equal(new Vector3(0f, 3f, -10f), follow.Transform.Position);

        follow.Follow = true;
        Frames(1);

        // Only X comes from the player, plus 2; the camera keeps its own height of 3 and depth of
        // -10.
        Assert.Equal(new Vector3(Player.Transform.Position.X + 2f, 3f, -10f), follow.Transform.Position);
    }
}

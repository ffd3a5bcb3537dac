/*
 * Runs small physics scenes on a test engine and checks which contact hooks fire and where the
 * bodies end up. Faller and Ground build the usual participants, each carrying a ContactLog that
 * records the begin events it receives. A test arranges its objects first, advances the engine by
 * a number of frames, and only then reads logs, positions and velocities. The engine belongs to
 * the test instance and is disposed after each test.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Both shapes reach 0.25 below their centre, the circle by its radius and the box by half its
    /// side, so one resting height serves either.
    /// </summary>
    private static (SceneObject Body, ContactLog Log, RigidBody2D Rigid) Faller(Vector3 at, bool circle = true)
    {
        var o = new SceneObject("Player") { Tag = "Player" };
        o.Transform.Position = at;
        var rigid = o.AddComponent<RigidBody2D>();
        if (circle) o.AddComponent<CircleCollider2D>().Radius = 0.25f;
        else o.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        return (o, o.AddComponent<ContactLog>(), rigid);
    }

    /// <summary>
    /// The object is centred at −3 and scaled to a height of 1, which puts its top at −2.5. A
    /// faller therefore rests near −2.5 + 0.25 = −2.25, the middle of the range the landing test
    /// accepts.
    /// </summary>
    private static ContactLog Ground()
    {
        var g = new SceneObject("Ground") { Tag = "Ground" };
        g.Transform.Position = new Vector3(0, -3, 0);
        g.Transform.LocalScale = new Vector3(20, 1, 1);
        g.AddComponent<BoxCollider2D>();
        return g.AddComponent<ContactLog>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FallingBodyLandingOnGroundRaisesOneCollisionBeginOnEachSide(bool circle)
    {
        var ground = Ground();
        var (body, log, _) = Faller(new Vector3(0, 0, 0), circle);

        engine.Context.RunFrames(180);

        // Single fails on a second entry too, so a body that bounced apart and landed again, or
        // was reported on every step of contact, would not pass.
        var hit = Assert.Single(log.Collisions);
        Assert.Equal("Ground", hit.SceneObject.Tag);
        Assert.Empty(log.Triggers);
        var back = Assert.Single(ground.Collisions);
        Assert.Same(body, back.SceneObject);
        // Resting on top of the ground (top at -2.5).
        Assert.InRange(body.Transform.Position.Y, -2.30f, -2.20f);
    }

    [Fact]
    public void GravityScaleAndVelocityFollowTheIntegration()
    {
        // The start at height 100 with no other collider leaves gravity as the only influence for
        // the whole second.
        var (body, _, rigid) = Faller(new Vector3(0, 100, 0));
        rigid.GravityScale = 2f;
        rigid.Velocity = new Vector2(0, 8);
        engine.Context.RunFrames(50, 0.02f); // one second

        // Fifty steps of 0.02 s take the velocity from 8 to 8 − 19.62 = −11.62.
        Assert.Equal(8 - 2 * 9.81f, rigid.Velocity.Y, 2);
        // Semi-implicit Euler: y = v0 t - g s dt^2 (n(n+1)/2).
        var expected = 100 + 8 * 1f - 2 * 9.81f * 0.02f * 0.02f * (50 * 51 / 2f);
        // The sum gives 108 − 19.62 × 0.0004 × 1275 ≈ 97.99. The continuous formula would give
        // 98.19, so two decimals are enough to tell the integration schemes apart.
        Assert.Equal(expected, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void PassingThroughATriggerRaisesOneTriggerBeginAndNoCollision()
    {
        // The gap spans y from −2.25 to −1.75 directly under the body, which has to cross it while
        // falling.
        var gap = new SceneObject("gap") { Tag = "PipeGroup" };
        gap.Transform.Position = new Vector3(0, -2, 0);
        var trigger = gap.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(1, 0.5f);
        var gapLog = gap.AddComponent<ContactLog>();
        var (body, log, _) = Faller(new Vector3(0, 0, 0));

        engine.Context.RunFrames(120);

        var other = Assert.Single(log.Triggers);
        Assert.Equal("PipeGroup", other.Tag);
        Assert.Empty(log.Collisions);
        Assert.Single(gapLog.Triggers);
        // It fell straight through: a trigger never pushes.
        Assert.True(body.Transform.Position.Y < -10, $"stopped at {body.Transform.Position.Y}");
        Assert.Equal(0f, body.Transform.Position.X, 4);
    }

    [Fact]
    public void MovingAStaticColliderByItsTransformMovesItInTheWorld()
    {
        var pipe = new SceneObject("Pipe") { Tag = "Pipe" };
        pipe.Transform.Position = new Vector3(5, 0, 0);
        pipe.AddComponent<BoxCollider2D>().Size = new Vector2(1, 10);
        var (body, log, rigid) = Faller(new Vector3(0, 0, 0));
        // Freezing Y holds the body level against gravity, while X stays free. The pipe's left
        // face starts at 4.5 and the body's edge at 0.25, so at 0.1 a step they meet on about the
        // 43rd fixed step.
        rigid.Constraints = RigidBodyConstraints2D.FreezePositionY | RigidBodyConstraints2D.FreezeRotation;
        var mover = pipe.AddComponent<MoveLeft>();

        engine.Context.RunFrames(120);

        Assert.Single(log.Collisions, c => c.SceneObject.Tag == "Pipe");
        Assert.Equal(0f, body.Transform.Position.Y, 3);
        // Guards the set-up: it confirms that the pipe was moved by FixedUpdate during the run.
        Assert.True(mover.Steps > 0);
    }

    [Fact]
    public void ConstraintsFreezeTheirAxes()
    {
        var (body, _, rigid) = Faller(new Vector3(0, 0, 0));
        rigid.Constraints = RigidBodyConstraints2D.FreezePositionY;
        rigid.Velocity = new Vector2(1, 5);
        engine.Context.RunFrames(30, 0.02f);
        // Neither gravity nor the initial upward velocity of 5 may move the frozen axis, while X
        // covers 1 × 30 × 0.02 = 0.6.
        Assert.Equal(0f, body.Transform.Position.Y, 4);
        Assert.Equal(0.6f, body.Transform.Position.X, 2);
    }

    [Fact]
    public void InactiveOrDestroyedCollidersStopTouching()
    {
        var groundLog = Ground();
        // Deactivated before any frame runs, so the ground never gets the chance to touch the
        // body.
        groundLog.SceneObject.SetActive(false);
        var (body, log, _) = Faller(new Vector3(0, 0, 0));
        engine.Context.RunFrames(60);
        Assert.Empty(log.Collisions);
        Assert.True(body.Transform.Position.Y < -3);

        SceneObject.Destroy(body);
        engine.Context.Step();
        // The count is read after one more step, and must be zero although the inactive ground
        // object still exists.
        Assert.Equal(0, engine.Context.Physics.BodyCount);
    }

    [Fact]
    public void AnExceptionInAContactHookIsIsolated()
    {
        // The throwing hook sits on the ground, beside its log. The faller must still receive its
        // own event, and the error must name both the hook and the message.
        Ground().SceneObject.AddComponent<ThrowOnContact>();
        var (_, log, _) = Faller(new Vector3(0, 0, 0));
        engine.Context.RunFrames(120);
        Assert.Single(log.Collisions);
        Assert.Contains(engine.Errors, e => e.Contains("OnCollisionEnter2D") && e.Contains("contact failure"));
    }

    private sealed class ContactLog : Component
    {
        public List<Collision2D> Collisions { get; } = [];
        public List<Collider2D> Triggers { get; } = [];
        protected override void OnCollisionEnter2D(Collision2D collision) => Collisions.Add(collision);
        protected override void OnTriggerEnter2D(Collider2D other) => Triggers.Add(other);
    }

    private sealed class ThrowOnContact : Component
    {
        protected override void OnCollisionEnter2D(Collision2D collision) => throw new InvalidOperationException("contact failure");
    }

    /// <summary>
    /// Moves its object by writing the transform directly, with no rigid body, which is the case
    /// under test.
    /// </summary>
    private sealed class MoveLeft : Component
    {
        public int Steps;
        protected override void FixedUpdate()
        {
            Steps++;
            Transform.Translate(new Vector3(-0.1f, 0, 0));
        }
    }
}

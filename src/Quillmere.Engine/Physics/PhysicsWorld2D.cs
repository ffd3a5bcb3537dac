using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Engine;

/// <summary>
/// The engine's 2D physics over Aether.Physics2D. Before each step the scene's transforms are pushed into
/// the bodies (an object moved by code is moved in the world too); after it the bodies' motion is written back,
/// and contact begins are collected for delivery once the step is over. Gravity is applied per body so that
/// each can scale it. Collision is discrete, and a trigger is a contact that is found but never solved: Aether's
/// time-of-impact pass and its sensor test each make two vertex arrays per contact and step, about 1.3 KB a
/// frame of garbage with 200 objects, where the discrete manifolds allocate nothing.
/// </summary>
public sealed class PhysicsWorld2D : IDisposable
{
    /// <summary>
    /// Used for both position units and radians. Differences this small count as rounding and don't
    /// reset the body's transform.
    /// </summary>
    private const float SyncTolerance = 1e-5f;
    /// <summary>
    /// World gravity stays zero because PrepareBody adds gravity to each velocity itself; a value
    /// here could pull a body twice.
    /// </summary>
    private readonly World world = new(AetherVector2.Zero);
    private readonly List<RigidBody2D> bodies = [];
    private readonly List<Collider2D> colliders = [];
    /// <summary>
    /// Filled by OnBeginContact during the step. DeliverContacts moves the pairs into the second
    /// list first, so a contact recorded while hooks run can't disturb the loop.
    /// </summary>
    private readonly List<(Fixture A, Fixture B)> begun = [];
    private readonly List<(Fixture A, Fixture B)> delivering = [];

    // Discrete, as a 2D engine's bodies are by default: at a fixed step of 0.02 s they move far less than their
    // own size. The setting is the library's, one for the process, and the same for every world.
    static PhysicsWorld2D() => Settings.ContinuousPhysics = false;

    internal PhysicsWorld2D()
    {
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.PreSolve = OnPreSolve;
    }

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Bodies currently in the underlying world.</summary>
    public int BodyCount => world.BodyList.Count;

    internal void Register(RigidBody2D body) => bodies.Add(body);

    internal void Register(Collider2D collider) => colliders.Add(collider);

    /// <summary>
    /// Fixtures come off before the body is removed. With its fixture fields cleared, a collider
    /// that stays registered is rebuilt on a static body of its own in the next Step.
    /// </summary>
    internal void Unregister(RigidBody2D body)
    {
        bodies.Remove(body);
        // A body that was never active during a step has no Aether body, so there is nothing to
        // take out.
        if (body.Body is not { } b) return;
        // Its colliders fall back to static bodies of their own (or go with the object).
        foreach (var c in colliders)
            if (c.FixtureBody == b) DropFixture(c);
        world.Remove(b);
        body.Body = null;
    }

    internal void Unregister(Collider2D collider)
    {
        colliders.Remove(collider);
        DropFixture(collider);
        if (collider.OwnBody is { } own) world.Remove(own);
        collider.OwnBody = null;
    }

    /// <summary>Advances the world by one fixed step.</summary>
    internal void Step(float dt)
    {
        for (var i = 0; i < bodies.Count; i++) PrepareBody(bodies[i], dt);
        for (var i = 0; i < colliders.Count; i++) PrepareCollider(colliders[i]);
        world.Step(dt);
        for (var i = 0; i < bodies.Count; i++) WriteBack(bodies[i]);
    }

    /// <summary>Calls the contact-begin hooks of both sides for every contact that began in the last step.</summary>
    internal void DeliverContacts()
    {
        // Runs after Step. Velocities are therefore those left by the solver, not those at the
        // moment of impact.
        if (begun.Count == 0) return;
        delivering.AddRange(begun);
        begun.Clear();
        foreach (var (fa, fb) in delivering)
        {
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) continue;
            // An earlier hook in this same loop may have disabled either side, so the state is
            // checked again for each pair.
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
            // One trigger is enough to make the pair a trigger contact; neither side then gets a
            // collision call.
            if (a.IsTrigger || b.IsTrigger)
            {
                SendTrigger(a.SceneObject, b);
                SendTrigger(b.SceneObject, a);
                continue;
            }
            // Both velocities are read before any hook runs, so a hook that changes one can't skew
            // what the other side is told. With a at (2, 0) and b at (-1, 0), a receives (-3, 0)
            // and b receives (3, 0).
            var va = VelocityOf(a);
            var vb = VelocityOf(b);
            SendCollision(a.SceneObject, new Collision2D(b, a, vb - va));
            SendCollision(b.SceneObject, new Collision2D(a, b, va - vb));
        }
        delivering.Clear();
    }

    /// <summary>
    /// Only records the pair, because Aether's world is locked while it steps. Returning true keeps
    /// the contact enabled, so the solver still handles it.
    /// </summary>
    private bool OnBeginContact(Contact contact)
    {
        begun.Add((contact.FixtureA, contact.FixtureB));
        return true;
    }

    // Called on every touching contact before the solver; a disabled one pushes nothing this step.
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB)) contact.Enabled = false;
    }

    private static bool IsTrigger(Fixture fixture) => fixture.Tag is Collider2D { IsTrigger: true };

    private static void SendTrigger(SceneObject receiver, Collider2D other)
    {
        // Count is read again on each pass, so a hook that shortens the list can't make the loop
        // run past its end.
        var list = receiver.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Started && list[i].IsActiveAndEnabled) list[i].GuardTrigger(other);
    }

    private static void SendCollision(SceneObject receiver, Collision2D collision)
    {
        var list = receiver.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Started && list[i].IsActiveAndEnabled) list[i].GuardCollision(collision);
    }

    /// <summary>
    /// Gives zero for a collider with no fixture, and for one on its own static body, which doesn't
    /// move.
    /// </summary>
    private static Vector2 VelocityOf(Collider2D c) => c.FixtureBody is { } b ? new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y) : Vector2.Zero;

    private void PrepareBody(RigidBody2D rb, float dt)
    {
        var active = rb.IsActiveAndEnabled && rb.Awoken;
        if (rb.Body is null)
        {
            // The Aether body is created on the first step in which the component is active and
            // awoken. Velocity set before then was held as pending and is handed over here.
            if (!active) return;
            var (p, angle) = Pose(rb.Transform);
            rb.Body = world.CreateBody(new AetherVector2(p.X, p.Y), angle, BodyType.Dynamic);
            rb.Body.IgnoreGravity = true;
            rb.Body.LinearVelocity = new AetherVector2(rb.PendingVelocity.X, rb.PendingVelocity.Y);
            rb.SyncedPosition = p;
            rb.SyncedAngle = angle;
        }
        var body = rb.Body;
        // Aether resets mass data and contacts on these setters, so they are only touched on a change.
        if (body.Enabled != active) body.Enabled = active;
        if (!active) return;
        var type = rb.BodyType switch
        {
            RigidBodyType2D.Kinematic => BodyType.Kinematic,
            RigidBodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        if (body.BodyType != type) body.BodyType = type;
        var fixedRotation = (rb.Constraints & RigidBodyConstraints2D.FreezeRotation) != 0;
        if (body.FixedRotation != fixedRotation) body.FixedRotation = fixedRotation;
        var (pos, rot) = Pose(rb.Transform);
        // A pose that differs from the last synced one means code moved the object, so the body is
        // placed there. Its velocity is left alone.
        if (Moved(pos, rot, rb.SyncedPosition, rb.SyncedAngle))
        {
            body.SetTransform(new AetherVector2(pos.X, pos.Y), rot);
            rb.SyncedPosition = pos;
            rb.SyncedAngle = rot;
        }
        if (body.FixedRotation) body.AngularVelocity = 0;
        if (rb.BodyType != RigidBodyType2D.Dynamic) return;
        var v = body.LinearVelocity;
        // Gravity is added before the world steps, so it counts in this step. With scale 1 and a
        // dt of 0.02, the y velocity changes by -9.81 * 0.02 = -0.1962.
        v += new AetherVector2(Gravity.X, Gravity.Y) * (rb.GravityScale * dt);
        // Zeroing the velocity stops drift going into the step, but contacts can still push the
        // body during it; WriteBack undoes that part.
        if ((rb.Constraints & RigidBodyConstraints2D.FreezePositionX) != 0) v.X = 0;
        if ((rb.Constraints & RigidBodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
        body.LinearVelocity = v;
        // A sleeping body is not integrated, so it is woken for the new velocity to take effect.
        body.Awake = true;
    }

    private void PrepareCollider(Collider2D c)
    {
        var active = c.IsActiveAndEnabled && c.Awoken;
        var rb = c.AttachedRigidBody;
        var target = rb?.Body is { } rbBody && rb.IsActiveAndEnabled ? rbBody : null;
        if (!active)
        {
            DropFixture(c);
            if (c.OwnBody is { Enabled: true } idle) idle.Enabled = false;
            return;
        }
        var (pos, rot) = Pose(c.Transform);
        if (target is null)
        {
            if (c.OwnBody is null)
            {
                c.OwnBody = world.CreateBody(new AetherVector2(pos.X, pos.Y), rot, BodyType.Static);
                c.SyncedPosition = pos;
                c.SyncedAngle = rot;
            }
            target = c.OwnBody;
            if (!target.Enabled) target.Enabled = true;
            if (Moved(pos, rot, c.SyncedPosition, c.SyncedAngle))
            {
                target.SetTransform(new AetherVector2(pos.X, pos.Y), rot);
                c.SyncedPosition = pos;
                c.SyncedAngle = rot;
            }
        }
        else if (c.OwnBody is { } unused)
        {
            world.Remove(unused);
            c.OwnBody = null;
        }
        var lossy = c.Transform.LossyScale;
        var scale = new Vector2(lossy.X, lossy.Y);
        if (c.Fixture is not null && c.FixtureBody == target && c.BuiltVersion == c.ShapeVersion && c.BuiltScale == scale) return;
        DropFixture(c);
        var fixture = c.CreateFixture(target, scale);
        fixture.Friction = 0.4f;
        fixture.Restitution = 0f;
        fixture.Tag = c;
        c.Fixture = fixture;
        c.FixtureBody = target;
        c.BuiltVersion = c.ShapeVersion;
        c.BuiltScale = scale;
    }

    private static void DropFixture(Collider2D c)
    {
        // A body already taken out of the world is not touched; only the collider's references are
        // cleared.
        if (c.Fixture is { } f && c.FixtureBody is { } b && b.World is not null) b.Remove(f);
        c.Fixture = null;
        c.FixtureBody = null;
    }

    private static void WriteBack(RigidBody2D rb)
    {
        if (rb.Body is not { Enabled: true } body || rb.BodyType == RigidBodyType2D.Static) return;
        var p = new Vector2(body.Position.X, body.Position.Y);
        // A frozen axis returns to its position from before the step, and the body is moved to
        // match, so the two don't drift apart.
        if ((rb.Constraints & RigidBodyConstraints2D.FreezePositionX) != 0) p.X = rb.SyncedPosition.X;
        if ((rb.Constraints & RigidBodyConstraints2D.FreezePositionY) != 0) p.Y = rb.SyncedPosition.Y;
        if (p.X != body.Position.X || p.Y != body.Position.Y) body.SetTransform(new AetherVector2(p.X, p.Y), body.Rotation);
        var t = rb.Transform;
        var z = t.Position.Z;
        t.Position = new Vector3(p, z);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.Rotation);
        (rb.SyncedPosition, rb.SyncedAngle) = Pose(t);
    }

    /// <summary>
    /// The angle is the direction of the right axis, from -π to π. WriteBack stores this form
    /// instead of the body's unbounded rotation: a body at 7 radians gives about 0.717 both when
    /// stored and when compared, so full turns don't look like moves.
    /// </summary>
    private static (Vector2 Position, float Angle) Pose(Transform t)
    {
        var p = t.Position;
        var right = t.Right;
        return (new Vector2(p.X, p.Y), MathF.Atan2(right.Y, right.X));
    }

    private static bool Moved(Vector2 p, float angle, Vector2 synced, float syncedAngle) =>
        MathF.Abs(p.X - synced.X) > SyncTolerance || MathF.Abs(p.Y - synced.Y) > SyncTolerance || MathF.Abs(angle - syncedAngle) > SyncTolerance;

    /// <inheritdoc />
    public void Dispose() => world.Clear();
}

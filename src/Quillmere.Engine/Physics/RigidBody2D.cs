using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Quillmere.Engine;

/// <summary>A 2D rigid body over Aether.Physics2D; the colliders on the same object are its shapes.</summary>
public sealed class RigidBody2D : Component
{
    private Vector2 pendingVelocity;

    internal AetherBody? Body;
    internal Vector2 SyncedPosition;
    internal float SyncedAngle;

    /// <summary>Dynamic, kinematic or static.</summary>
    public RigidBodyType2D BodyType { get; set; } = RigidBodyType2D.Dynamic;

    /// <summary>Multiplier of the world gravity for this body.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Constraint flags: 1 freeze x, 2 freeze y, 4 freeze rotation.</summary>
    public RigidBodyConstraints2D Constraints { get; set; }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is { } b ? new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y) : pendingVelocity;
        set
        {
            pendingVelocity = value;
            if (Body is { } b) b.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(value.X, value.Y);
        }
    }

    /// <summary>Angular velocity in radians per second (counter-clockwise).</summary>
    public float AngularVelocity
    {
        get => Body?.AngularVelocity ?? 0f;
        set
        {
            if (Body is { } b) b.AngularVelocity = value;
        }
    }

    internal Vector2 PendingVelocity => pendingVelocity;

    internal override void OnAttached() => EngineContext.Current.Physics.Register(this);

    internal override void OnDetached() => EngineContext.Current.Physics.Unregister(this);
}

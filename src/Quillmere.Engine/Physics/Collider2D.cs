using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Quillmere.Engine;

/// <summary>
/// A 2D collision shape. On an object with a <see cref="RigidBody2D"/> it is one of that body's shapes;
/// otherwise it is static. Sizes scale with the object's scale. A trigger reports contacts without pushing.
/// </summary>
public abstract class Collider2D : Component
{
    private bool isTrigger;
    private Vector2 offset;

    internal AetherBody? OwnBody;
    internal AetherBody? FixtureBody;
    internal Fixture? Fixture;
    internal Vector2 BuiltScale;
    internal int BuiltVersion = -1;
    internal Vector2 SyncedPosition;
    internal float SyncedAngle;

    /// <summary>Bumped by every shape change, so the fixture is rebuilt before the next step.</summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>Reports trigger contacts instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; ShapeVersion++; }
    }

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; ShapeVersion++; }
    }

    /// <summary>The body this collider belongs to, if any.</summary>
    public RigidBody2D? AttachedRigidBody => GetComponent<RigidBody2D>();

    /// <summary>Marks the shape as changed.</summary>
    protected void ShapeChanged() => ShapeVersion++;

    /// <summary>Adds this collider's fixture to <paramref name="body"/>, sized for <paramref name="scale"/>.</summary>
    internal abstract Fixture CreateFixture(AetherBody body, Vector2 scale);

    internal override void OnAttached() => EngineContext.Current.Physics.Register(this);

    internal override void OnDetached() => EngineContext.Current.Physics.Unregister(this);
}

using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// What a collision hook is told: the other object and collider, and the relative velocity. A value, so that
/// reporting a contact makes no garbage and a hook may keep it.
/// </summary>
public readonly struct Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other object's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>The other body's velocity relative to the receiver's.</summary>
    public Vector2 RelativeVelocity { get; }
}

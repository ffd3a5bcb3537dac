using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Engine;

/// <summary>A circular 2D collider; the radius scales with the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local units.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    internal override Fixture CreateFixture(AetherBody body, Vector2 scale)
    {
        var r = MathF.Max(1e-4f, MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        var centre = new AetherVector2(Offset.X * scale.X, Offset.Y * scale.Y);
        return body.CreateCircle(r, 1f, centre);
    }
}

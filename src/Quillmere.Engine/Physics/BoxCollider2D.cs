/*
 * Builds a rectangle fixture from the box's size and offset, both multiplied by the object's
 * scale.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Engine;

/// <summary>A box-shaped 2D collider.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    internal override Fixture CreateFixture(AetherBody body, Vector2 scale)
    {
        // A mirrored scale still gives a positive side, and a flat one a tiny side: size 2 becomes
        // 6 at scale -3 and 0.0001 at 0.
        var w = MathF.Max(1e-4f, MathF.Abs(size.X * scale.X));
        var h = MathF.Max(1e-4f, MathF.Abs(size.Y * scale.Y));
        var centre = new AetherVector2(Offset.X * scale.X, Offset.Y * scale.Y);
        return body.CreateRectangle(w, h, 1f, centre);
    }
}

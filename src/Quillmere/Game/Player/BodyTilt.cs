using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Player;

/// <summary>Tilts the body's picture with its vertical speed: nose up after a jump, down in a fall.</summary>
public sealed class BodyTilt : Component
{
    private const float DegreesPerUnitOfSpeed = 4f;
    private const float MaxUp = 25f;
    private const float MaxDown = -70f;

    private RigidBody2D? body;

    /// <inheritdoc />
    protected override void Start() => body = SceneObject.Parent?.GetComponent<RigidBody2D>();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (body == null) return;
        var degrees = Math.Clamp(body.Velocity.Y * DegreesPerUnitOfSpeed, MaxDown, MaxUp);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }
}

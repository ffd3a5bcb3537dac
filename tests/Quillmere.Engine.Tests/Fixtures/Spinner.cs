using System.Numerics;

namespace Quillmere.Engine.Tests.Fixtures;

/// <summary>Turns its object steadily about an axis (the test scene's moving parts).</summary>
public sealed class Spinner : Component
{
    /// <summary>Turning speed.</summary>
    public float DegreesPerSecond { get; set; } = 30;

    /// <summary>Axis of the turn, in world space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitZ;

    /// <inheritdoc />
    protected override void Update()
    {
        var step = Quaternion.CreateFromAxisAngle(Axis, DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
        Transform.Rotation = Quaternion.Normalize(step * Transform.Rotation);
    }
}

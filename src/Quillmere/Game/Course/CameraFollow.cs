using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Course;

/// <summary>Keeps the camera two units ahead of the player, when switched on.</summary>
public sealed class CameraFollow : Component
{
    private SceneObject? player;
    private Vector3 tempPos;

    /// <summary>Whether the camera follows; off unless something switches it on.</summary>
    public bool Follow { get; set; }

    /// <inheritdoc />
    protected override void Start() => player = SceneObject.FindWithTag("Player");

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!Follow || player == null) return;
        tempPos = Transform.Position;
        tempPos.X = player.Transform.Position.X + 2f;
        Transform.Position = tempPos;
    }
}

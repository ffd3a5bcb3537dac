using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Player;

namespace Quillmere.Game.Course;

/// <summary>
/// Scenery that scrolls with the course: its child tiles, laid side by side, move left at a share of the course's
/// speed while the body flies (1 for the ground, less for layers farther away), and each tile that leaves on the
/// left comes back on the right, so the strip never ends.
/// </summary>
public sealed class ScrollingStrip : Component
{
    /// <summary>Share of the course's speed: 1 moves with the pipes, 0 stands still.</summary>
    public float speedFactor = 1f;

    /// <summary>Width of one tile, world units.</summary>
    public float tileWidth = 8f;

    /// <summary>Drift of its own in world units per second (clouds), added while flying or not.</summary>
    public float drift;

    /// <summary>The body whose flight drives the scrolling.</summary>
    public PlayerController? player;

    /// <summary>The course's pace, whose speed the strip keeps; without one the tuned speed holds.</summary>
    public CoursePace? pace;

    private float offset;

    /// <summary>How far the strip has moved left, world units.</summary>
    public float Offset => offset;

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        var flying = player != null && player.GetPlayerState == PlayerState.Game;
        // The pipes' speed: their step each fixed step.
        var step = flying ? -Config.GroundMoveSpeed.X * CoursePace.SpeedIn(pace) * speedFactor : 0f;
        offset += step + drift * Time.FixedDeltaTime;
        Place();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Place();
    }

    private void Place()
    {
        var tiles = SceneObject.Children;
        var span = tiles.Count * tileWidth;
        if (span <= 0) return;
        for (var i = 0; i < tiles.Count; i++)
        {
            var x = i * tileWidth - offset;
            x -= MathF.Floor(x / span) * span;
            var p = tiles[i].Transform.LocalPosition;
            tiles[i].Transform.LocalPosition = new Vector3(x - span / 2f + tileWidth / 2f, p.Y, p.Z);
        }
    }
}

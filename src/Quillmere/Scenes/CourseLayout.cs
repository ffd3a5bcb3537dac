using System.Numerics;

namespace Quillmere.Scenes;

/// <summary>
/// Sizes and places of the game scene's world, in world units. The pipe length makes the gap
/// (the 15 + r spread of the pipes' centres minus one length) 4 to 6 units tall, and the camera
/// frames every gap the course can make, from y = -2 to 8.5, with room for the score above and
/// the ground strip below; its right edge stays left of where pipes spawn (x = 10).
/// </summary>
public static class CourseLayout
{
    /// <summary>Length of one pipe, cap included.</summary>
    public const float PipeLength = 16f;

    /// <summary>Width of a pipe's shaft (and of its collider).</summary>
    public const float PipeWidth = 1.5f;

    /// <summary>Width of the lip at a pipe's open end.</summary>
    public const float CapWidth = 1.8f;

    /// <summary>Height of that lip.</summary>
    public const float CapHeight = 0.6f;

    /// <summary>Height of the scoring trigger above the lower pipe: the narrowest gap.</summary>
    public const float GapTriggerHeight = 4f;

    /// <summary>Top of the ground strip.</summary>
    public const float GroundTop = -2.6f;

    /// <summary>Thickness of the ground strip.</summary>
    public const float GroundThickness = 2.4f;

    /// <summary>Width of the ground strip and the sky, enough for very wide windows.</summary>
    public const float WorldWidth = 80f;

    /// <summary>Half the visible height.</summary>
    public const float OrthographicSize = 6.6f;

    /// <summary>The game camera, centred near the player; at 16:9 the view ends at x = 9, short of a spawned pipe's lip.</summary>
    public static readonly Vector3 CameraPosition = new(-2.7f, 3.0f, -10f);

    /// <summary>
    /// Underside of the invisible ceiling the body bumps against: the view's top edge less the drawn body's reach
    /// beyond its collider and less one fixed step's climb at a jump's speed, which the physics lets a body sink in
    /// before it pushes it out (declared after the camera, whose height it reads); so the whole body stays in sight.
    /// The pipes reach higher than the view, so the ceiling also closes the way over them.
    /// </summary>
    public static readonly float CeilingBottom = CameraPosition.Y + OrthographicSize - (DrawnBodyRadius - PlayerRadius) - Game.Config.PlayerJumpForce * Engine.FrameClock.FixedStep;

    /// <summary>Where the body waits for the first jump.</summary>
    public static readonly Vector3 PlayerStart = new(-2.5f, 2f, 0f);

    /// <summary>Radius of the body's collider.</summary>
    public const float PlayerRadius = 0.42f;

    /// <summary>Radius of the body as drawn (its picture is larger, the bird inside it about this).</summary>
    public const float DrawnBodyRadius = 0.52f;

    /// <summary>
    /// Size of the body's picture: larger than its collider (the drawn body's radius is about 0.52), so it is easy
    /// to follow over the camera picture and a graze that looks like a touch is forgiven.
    /// </summary>
    public const float PlayerSpriteSize = 1.45f;

    /// <summary>Width of one ground tile (twice the strip's thickness, as the tile is drawn).</summary>
    public const float GroundTileWidth = 2f * GroundThickness;

    /// <summary>Height and width of one tile of the far skyline, and where its foot stands.</summary>
    public const float SkylineHeight = 3.6f, SkylineTileWidth = SkylineHeight * 512f / 160f, SkylineFoot = GroundTop;

    /// <summary>Shares of the course's speed at which the skyline and the clouds scroll: farther is slower.</summary>
    public const float SkylineSpeed = 0.3f, CloudSpeed = 0.12f;
}

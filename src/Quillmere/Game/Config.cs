using System.Numerics;

namespace Quillmere.Game;

/// <summary>Tuning values of the player and the course.</summary>
public static class Config
{
    /// <summary>Displacement of every moving course object per fixed step, along its own axes.</summary>
    public static readonly Vector3 GroundMoveSpeed = new(-0.1f, 0f, 0f);

    /// <summary>World position of the player after a revival.</summary>
    public static readonly Vector3 RevivePlayerPos = new(-2.5f, 2f, 0f);

    /// <summary>Seconds between two pipe spawns.</summary>
    public static readonly float MaxPipeWaitTime = 2.3f;

    /// <summary>Gravity multiplier of the player's body.</summary>
    public static readonly float PlayerGravityScale = 1.2f;

    /// <summary>Upward speed one jump sets, world units per second.</summary>
    public static readonly float PlayerJumpForce = 8f;
}

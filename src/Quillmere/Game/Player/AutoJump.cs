using Quillmere.Engine;
using Quillmere.Game.Course;

namespace Quillmere.Game.Player;

/// <summary>
/// A stand-in for the face gesture in headless runs: jumps whenever the falling body is well
/// below the centre of the next gap (or of the start height while no pipe is ahead).
/// </summary>
public sealed class AutoJump : Component
{
    private const float StartHeight = 2f;
    // A jump rises about 2.7 units; starting it this far below the centre keeps the arc inside the narrowest gap.
    private const float JumpBelowCentre = 1.3f;

    /// <summary>Stop jumping once the score reaches this, so the flight ends in a crash (null: never).</summary>
    public int? stopAtScore;

    /// <summary>The course whose gaps it aims at (none: the start height).</summary>
    public GroundManager? course;

    private PlayerController player = null!;
    private RigidBody2D body = null!;

    /// <inheritdoc />
    protected override void Start()
    {
        player = GetComponent<PlayerController>()!;
        body = GetComponent<RigidBody2D>()!;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (player.Score >= stopAtScore) return;
        var y = Transform.Position.Y;
        if (player.GetPlayerState == PlayerState.Start || (body.Velocity.Y <= 0f && y < (course?.NextGapCentre(Transform.Position.X) ?? StartHeight) - JumpBelowCentre))
            player.Jump();
    }
}

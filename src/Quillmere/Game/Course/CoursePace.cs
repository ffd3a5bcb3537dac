using Quillmere.Engine;
using Quillmere.Game.Player;

namespace Quillmere.Game.Course;

/// <summary>
/// How fast the course runs. Off, the pace stays as the tuning has it (one step of <see cref="Config.GroundMoveSpeed"/>
/// per fixed step, a pipe pair every <see cref="Config.MaxPipeWaitTime"/> seconds). On, every ten points the pipes come
/// a little faster and a little closer together, five times at most, so a long flight keeps getting harder without
/// becoming impossible.
/// </summary>
public sealed class CoursePace : Component
{
    /// <summary>Points between two rises of the pace.</summary>
    public const int PointsPerStep = 10;

    /// <summary>Rises at most (reached at 50 points).</summary>
    public const int MaxSteps = 5;

    /// <summary>Share of the speed added at each rise.</summary>
    public const float SpeedPerStep = 0.06f;

    /// <summary>Share of the room between pipe pairs taken away at each rise.</summary>
    public const float SpacingPerStep = 0.04f;

    /// <summary>Whether the pace rises (the player's setting).</summary>
    public bool rising;

    /// <summary>The body whose score sets the pace.</summary>
    public PlayerController? player;

    /// <summary>Rises so far, 0 to <see cref="MaxSteps"/>.</summary>
    public int Steps => rising && player != null ? StepsAt(player.Score) : 0;

    /// <summary>The course's speed against the tuned one.</summary>
    public float Speed => SpeedAfter(Steps);

    /// <summary>The time between two pipe pairs against the tuned one: less room between them, covered faster.</summary>
    public float Interval => IntervalAfter(Steps);

    /// <summary>The rises a rising pace has made at <paramref name="score"/>.</summary>
    public static int StepsAt(int score) => Math.Clamp(score / PointsPerStep, 0, MaxSteps);

    /// <summary>The speed against the tuned one after <paramref name="steps"/> rises.</summary>
    public static float SpeedAfter(int steps) => 1f + SpeedPerStep * steps;

    /// <summary>The time between two pipe pairs against the tuned one after <paramref name="steps"/> rises.</summary>
    public static float IntervalAfter(int steps) => (1f - SpacingPerStep * steps) / SpeedAfter(steps);

    /// <summary>The scene's pace; a scene without one keeps the tuned pace.</summary>
    public static float SpeedIn(CoursePace? pace) => pace == null ? 1f : pace.Speed;
}

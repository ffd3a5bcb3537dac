using Quillmere.Engine;
using Quillmere.Game.Events;

namespace Quillmere.Game.Course;

/// <summary>Moves a course object left by a constant step on every fixed step while the flight is on (a rising <see cref="CoursePace"/> lengthens it).</summary>
public sealed class GroundMove : Component
{
    private bool subscribed;

    /// <summary>The course's pace; without one the tuned step holds.</summary>
    public CoursePace? pace;

    /// <summary>Whether the object moves.</summary>
    public bool canMove = true;

    /// <inheritdoc />
    protected override void Start()
    {
        EventCenter.AddListener<int>(EventType.PlayerDie, StopMove);
        EventCenter.AddListener(EventType.StartGame, StartMove);
        subscribed = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (!subscribed) return;
        EventCenter.RemoveListener<int>(EventType.PlayerDie, StopMove);
        EventCenter.RemoveListener(EventType.StartGame, StartMove);
    }

    /// <summary>Starts moving.</summary>
    public void StartMove() => canMove = true;

    /// <summary>Stops moving; the score is not used.</summary>
    public void StopMove(int score) => canMove = false;

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (!canMove) return;
        Transform.Translate(pace == null ? Config.GroundMoveSpeed : Config.GroundMoveSpeed * pace.Speed);
    }
}

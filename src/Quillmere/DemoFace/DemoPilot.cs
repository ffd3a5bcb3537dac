using Quillmere.Engine;
using Quillmere.FaceInput;
using Quillmere.Game;
using Quillmere.Game.Course;
using Quillmere.Game.Player;

namespace Quillmere.DemoFace;

/// <summary>
/// Flies the game on the built-in demo face until the player takes over. From the body's height and speed and the
/// next gap it decides when the face should raise its brows and asks the face for the raise; the jump then comes
/// the whole real way: the warped camera frame, the tracker, the gesture trigger, <see cref="PlayerController.Jump"/>.
/// A click on the game or a jump key hands control to the player for the rest of the session; from then on the
/// demo face's gestures no longer jump, and the score counts from 0: the gaps the face flew are not the player's.
/// </summary>
public sealed class DemoPilot : Component
{
    /// <summary>
    /// First guess of the seconds from the face's next frame, which begins an asked-for raise, to the jump it fires:
    /// the raise's ramp and the tracking of the frames that show it. The pilot learns it from its own raises, and
    /// the face's frame rate from its frames, so it aims at where the body will be when the jump arrives whatever
    /// the camera, the tracker and the trigger take.
    /// </summary>
    public const float FirstDelay = 0.05f;

    private const float StartHeight = 2f;
    // How much each measured delay moves the estimate, and how long a raise may take before it counts as lost.
    private const float DelayWeight = 0.3f;
    private const float LongestLatency = 0.4f;

    /// <summary>Where the pilot asks the demo face for raises.</summary>
    public RaiseRequests requests = null!;

    /// <summary>The body it flies.</summary>
    public PlayerController player = null!;

    /// <summary>The player's own clicks and keys, which take over.</summary>
    public PlayerJumpInput? jumpInput;

    /// <summary>The gesture control the face's raises go through.</summary>
    public BrowControl? trigger;

    /// <summary>The course whose gaps it aims at.</summary>
    public GroundManager? course;

    /// <summary>The course's pace, which sets how fast the gaps come.</summary>
    public CoursePace? pace;

    /// <summary>The session's handover, which outlives this scene.</summary>
    public PilotHandover handover = new();

    private RigidBody2D body = null!;
    private float radius;
    private float askedAt = -1f;
    private float waitWhenAsked;
    private int jumpsWhenAsked;
    private long framesSeen;
    private float lastFrameAt = -1f;
    private float framePeriod = 1f / 30f;

    /// <summary>Raises asked for by this pilot.</summary>
    public int Raises { get; private set; }

    /// <summary>The pilot's estimate of the seconds from the face's frame that begins a raise to its jump.</summary>
    public float Delay { get; private set; } = FirstDelay;

    /// <summary>
    /// The seconds from asking for a raise now to its jump, as the pilot aims: the wait for the face's next frame,
    /// the delay, and half a face frame more, since about one raise in eight fires a face frame later (bench
    /// demo-pilot); aiming between the two keeps both arcs inside the narrowest gap.
    /// </summary>
    public float Latency => WaitForNextFrame() + Delay + framePeriod / 2f;

    /// <summary>A raise asked for is still waiting for the face or under way.</summary>
    public bool RaiseUnderWay => requests.IsBusy;

    /// <summary>Whether the pilot flies now: a demo face plays and the player has not taken over.</summary>
    public bool IsFlying => !handover.Done && requests.IsListening;

    /// <inheritdoc />
    protected override void Start()
    {
        body = player.GetComponent<RigidBody2D>()!;
        radius = player.GetComponent<CircleCollider2D>()?.Radius ?? 0f;
        if (jumpInput is not null) jumpInput.PlayerActed += TakeOver;
        if (handover.Done) LetGoOfTheBody();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (jumpInput is not null) jumpInput.PlayerActed -= TakeOver;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsFlying || Time.IsPaused || !player.touchStart || player.GetPlayerState == PlayerState.Death) return;
        FollowTheFacesFrames();
        MeasureDelay();
        // One raise at a time, and only once the trigger knows the resting face and has re-armed.
        if (trigger == null || trigger.IsLearning || trigger.Triggered || requests.IsBusy) return;
        if (!ShouldJump() || !requests.Request()) return;
        Raises++;
        (askedAt, waitWhenAsked, jumpsWhenAsked) = (Time.Seconds, WaitForNextFrame(), player.Jumps);
    }

    private void FollowTheFacesFrames()
    {
        if (requests.FramesSeen == framesSeen) return;
        var now = Time.Seconds;
        if (lastFrameAt >= 0f && requests.FramesSeen == framesSeen + 1) framePeriod += 0.2f * (now - lastFrameAt - framePeriod);
        (framesSeen, lastFrameAt) = (requests.FramesSeen, now);
    }

    private float WaitForNextFrame() => lastFrameAt < 0f ? framePeriod / 2f : Math.Clamp(lastFrameAt + framePeriod - Time.Seconds, 0f, framePeriod);

    private void MeasureDelay()
    {
        if (askedAt < 0f) return;
        var waited = Time.Seconds - askedAt;
        var jumped = player.Jumps > jumpsWhenAsked;
        // A raise that fired a face frame later than the others is the known late case, not a longer delay.
        var delay = waited - waitWhenAsked;
        if (jumped && delay < Delay + 0.75f * framePeriod) Delay += DelayWeight * (Math.Max(0f, delay) - Delay);
        if (jumped || waited > LongestLatency) askedAt = -1f;
    }

    private void TakeOver()
    {
        if (!IsFlying) return;
        handover.Take();
        LetGoOfTheBody();
        player.ResetScore();
    }

    private void LetGoOfTheBody()
    {
        if (trigger == null) return;
        if (trigger.player == player) trigger.player = null;
        if (trigger.classic != null && trigger.classic.player == player) trigger.classic.player = null;
    }

    private bool ShouldJump()
    {
        if (player.GetPlayerState == PlayerState.Start) return true;
        // Where the body will be when the jump arrives; jumping from half a jump's rise below the gap's centre
        // centres the arc in the gap, which leaves room above and below even in the narrowest one.
        var gravity = EngineContext.Current.Physics.Gravity.Y * body.GravityScale;
        var v = body.Velocity.Y;
        var latency = Latency;
        float HeightAfter(float t) => body.Transform.Position.Y + v * t + 0.5f * gravity * t * t;
        var rise = Config.PlayerJumpForce * Config.PlayerJumpForce / (-2f * gravity);
        // The gap the body's back will be in when the jump arrives: a jump that lands past a pipe is for the next one.
        var courseSpeed = -Config.GroundMoveSpeed.X * CoursePace.SpeedIn(pace) / Time.FixedDeltaTime;
        var back = body.Transform.Position.X + courseSpeed * latency - radius;
        var target = (course?.NextGapCentre(back) ?? StartHeight) - rise / 2f;
        if (v + gravity * latency > 0f) return false;
        // Asking now or a frame later: whichever lands nearer the aim (the fall covers a good step in one frame).
        var now = HeightAfter(latency);
        var later = HeightAfter(latency + Time.DeltaTime);
        return now < target || target - later > now - target;
    }
}

using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.Game.Course;
using Quillmere.Game.Player;
using Quillmere.Platform.Camera.Demo;

namespace Quillmere.FaceInput;

/// <summary>
/// Flies the game on the built-in demo face until the player takes over. From the body's height and speed and the
/// next gap it decides when the face should raise its brows and asks the face for the raise; the jump then comes
/// the whole real way: the warped camera frame, the tracker, the gesture trigger, <see cref="PlayerController.Jump"/>.
/// A click on the game or a jump key hands control to the player for the rest of the session; from then on the
/// demo face's gestures no longer jump.
/// </summary>
public sealed class DemoPilot : Component
{
    /// <summary>
    /// Seconds from asking for a raise to the jump it fires: up to a camera frame until the face begins it, the
    /// raise's ramp, and the tracking of the frames that show it. On the shipped portrait it is five or six
    /// frames at 60 a second (bench demo-pilot), so the body is aimed at where it will be then.
    /// </summary>
    public const float Latency = 0.092f;

    private const float StartHeight = 2f;

    /// <summary>Where the pilot asks the demo face for raises.</summary>
    public RaiseRequests requests = null!;

    /// <summary>The body it flies.</summary>
    public PlayerController player = null!;

    /// <summary>The player's own clicks and keys, which take over.</summary>
    public PlayerJumpInput? jumpInput;

    /// <summary>The gesture control the face's raises go through.</summary>
    public BrowControl? trigger;

    private RigidBody2D body = null!;
    private GroundManager? course;

    /// <summary>True once the player has taken over in this session.</summary>
    public static bool HandedOver { get; private set; }

    /// <summary>Raises asked for by this pilot.</summary>
    public int Raises { get; private set; }

    /// <summary>A raise asked for is still waiting for the face or under way.</summary>
    public bool RaiseUnderWay => requests.IsBusy;

    /// <summary>Whether the pilot flies now: a demo face plays and the player has not taken over.</summary>
    public bool IsFlying => !HandedOver && requests.IsListening;

    /// <summary>Forgets a handover, as a new session would.</summary>
    public static void ClearForTests() => HandedOver = false;

    /// <inheritdoc />
    protected override void Start()
    {
        body = player.GetComponent<RigidBody2D>()!;
        course = SceneObject.FindObjectOfType<GroundManager>();
        if (jumpInput is not null) jumpInput.PlayerActed += TakeOver;
        if (HandedOver) LetGoOfTheBody();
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
        // One raise at a time, and only once the trigger knows the resting face and has re-armed.
        if (trigger == null || trigger.IsLearning || trigger.Triggered || requests.IsBusy) return;
        if (ShouldJump() && requests.Request()) Raises++;
    }

    private void TakeOver()
    {
        if (!IsFlying) return;
        HandedOver = true;
        LetGoOfTheBody();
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
        var y = body.Transform.Position.Y + v * Latency + 0.5f * gravity * Latency * Latency;
        var vAtJump = v + gravity * Latency;
        var rise = Config.PlayerJumpForce * Config.PlayerJumpForce / (-2f * gravity);
        return vAtJump <= 0f && y < (course?.NextGapCentre(body.Transform.Position.X) ?? StartHeight) - rise / 2f;
    }
}

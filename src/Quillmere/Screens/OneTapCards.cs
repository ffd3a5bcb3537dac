using Quillmere.Actions;
using Quillmere.Engine;
using Quillmere.Game.Player;

namespace Quillmere.Screens;

/// <summary>
/// One tap flies. On the start card a jump (a click on the game, Space, Up or W) presses Start and makes the first
/// jump at once; with no face to begin the flight, Start itself (Enter, or a click on it) makes the first jump too,
/// while a face (the player's or the built-in one) begins it with its first raise, as the jump gate has it. On the
/// game-over card, once a short moment has let a late jump of the lost flight pass, a jump or Enter flies again:
/// the scene is built afresh and presses its own Start, the jump's first jump with it.
/// </summary>
public sealed class OneTapCards : Component
{
    /// <summary>
    /// Seconds the game-over card holds every press back after the crash: a quarter of a second for a press the
    /// player had begun before seeing the crash, and the card's own fade-in.
    /// </summary>
    public const float IgnoreSeconds = 0.45f;

    /// <summary>The screens.</summary>
    public UiManager ui = null!;

    /// <summary>The start card itself (the leaderboard may cover it).</summary>
    public SceneObject startCard = null!;

    /// <summary>The game-over card, whose presses wait.</summary>
    public CanvasGroup overCard = null!;

    /// <summary>The body.</summary>
    public PlayerController player = null!;

    /// <summary>The player's jump keys and clicks.</summary>
    public PlayerJumpInput jumpInput = null!;

    /// <summary>Whether a face begins the flight with its first raise now; null: never (no face camera).</summary>
    public Func<bool>? faceStarts;

    /// <summary>The session's request, which carries the game-over card's press into the reloaded scene.</summary>
    public StartRequest restart = new();

    private bool pressingForJump;
    private float overShownFor;
    private StartRequest.Kind startWith;
    private bool jumpAfterStart;

    /// <summary>Whether the game-over card takes presses yet.</summary>
    public bool OverCardReady => overShownFor >= IgnoreSeconds;

    /// <inheritdoc />
    protected override void Start()
    {
        ui.startBtn.OnClick += OnStart;
        ui.nextBtn.OnClick += () =>
        {
            if (restart.Asked == StartRequest.Kind.None) restart.Asked = StartRequest.Kind.Start;
        };
        startWith = restart.Take();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        WaitOnTheOverCard();
        // Every part of the scene has started by now.
        if (startWith != StartRequest.Kind.None)
        {
            var jumped = startWith == StartRequest.Kind.Jump;
            startWith = StartRequest.Kind.None;
            PressStart(jumped);
            if (jumped) jumpInput.ActAsPlayer();
            return;
        }
        if (ui.OptionsOpen) return;
        var jump = ActionMap.JumpWentDown(jumpInput.SpaceJumps);
        // A camera filming the player keeps Space to forget the face; on a card it still means "go".
        var space = !jump && Input.GetKeyDown(Key.Space);
        if (startCard.ActiveInHierarchy)
        {
            // The jump itself is the player's jump input's, later in this frame: it also takes the body over.
            if (jump || space) PressStart(jump);
            return;
        }
        if (!ui.overPanel.ActiveSelf || !OverCardReady || !(jump || space)) return;
        restart.Asked = jump ? StartRequest.Kind.Jump : StartRequest.Kind.Start;
        ui.nextBtn.Press();
    }

    private void WaitOnTheOverCard()
    {
        overShownFor = ui.overPanel.ActiveSelf ? overShownFor + Time.UnscaledDeltaTime : 0f;
        overCard.Interactable = OverCardReady;
    }

    private void PressStart(bool forAJump)
    {
        pressingForJump = forAJump;
        ui.startBtn.Press();
        pressingForJump = false;
    }

    // Nothing but the player can begin the flight: the press that leaves the start card is its first jump.
    // After every handler of the press (the screens show the guide on it, the jump hides it).
    private void OnStart() => jumpAfterStart = !pressingForJump && faceStarts?.Invoke() != true;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!jumpAfterStart) return;
        jumpAfterStart = false;
        player.Jump();
    }
}

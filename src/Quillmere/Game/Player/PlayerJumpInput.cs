using Quillmere.Actions;
using Quillmere.Engine;

namespace Quillmere.Game.Player;

/// <summary>
/// Mouse and keyboard play on the desktop, beside the face: once the start button has opened the jump gate, a
/// click on the game (not on a card or a button) or a jump key starts the flight through
/// <see cref="PlayerController.Jump"/>; in flight the jump keys jump (a click already lifts the body). The jump
/// keys are Up and W, and Space unless a camera films the player, whose Space resets the tracker.
/// </summary>
public sealed class PlayerJumpInput : Component
{
    /// <summary>The body to jump.</summary>
    public PlayerController player = null!;

    /// <summary>True while a camera films the player (Space then resets the tracker); null: never.</summary>
    public Func<bool>? faceFilmsThePlayer;

    /// <summary>Raised in every frame in which the player clicked the game or pressed a jump key.</summary>
    public event Action? PlayerActed;

    /// <summary>Whether Space is a jump key now.</summary>
    public bool SpaceJumps => faceFilmsThePlayer?.Invoke() != true;

    // After every Update, so the controller's own click lift has already looked at this frame.
    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone || Time.IsPaused) return;
        if (!ActionMap.JumpWentDown(SpaceJumps)) return;
        var state = player.GetPlayerState;
        if (state == PlayerState.Death || !player.touchStart) return;
        PlayerActed?.Invoke();
        // In flight the controller lifts the body on the click itself.
        if (state == PlayerState.Start || !ActionMap.ClickedTheGame) player.Jump();
    }

    /// <summary>The player acts as by a jump key: takes the body over and jumps (a flight begun by a key on the game-over card).</summary>
    public void ActAsPlayer()
    {
        if (player.GetPlayerState == PlayerState.Death || !player.touchStart) return;
        PlayerActed?.Invoke();
        player.Jump();
    }
}

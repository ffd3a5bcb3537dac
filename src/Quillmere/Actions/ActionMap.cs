using Quillmere.Engine;

namespace Quillmere.Actions;

/// <summary>
/// The one table from the keyboard and the mouse to the player's actions, read by every scene. A click on the
/// game itself (not on a card or a button) is a jump; a click on a button presses it through the UI. An eyebrow
/// gesture is a jump too: it reaches the body through <see cref="Game.Player.PlayerController.Jump"/>, on the
/// same road as a jump key's first jump.
/// </summary>
public static class ActionMap
{
    /// <summary>Every key and the action it stands for; Tab held with Shift stands for the previous item instead.</summary>
    public static readonly IReadOnlyList<(Key Key, GameAction Action)> Keys =
    [
        (Key.Space, GameAction.Jump), (Key.Up, GameAction.Jump), (Key.W, GameAction.Jump),
        (Key.Enter, GameAction.Confirm),
        (Key.Escape, GameAction.Back),
        (Key.F11, GameAction.FullScreen),
        (Key.Tab, GameAction.NextItem),
        (Key.Up, GameAction.Up), (Key.Down, GameAction.Down), (Key.Left, GameAction.Left), (Key.Right, GameAction.Right),
    ];

    /// <summary>A key of <paramref name="action"/> went down in this frame (a jump: or the game was clicked).</summary>
    public static bool WentDown(GameAction action) => action switch
    {
        GameAction.Jump => JumpWentDown(spaceJumps: true),
        GameAction.NextItem => Input.GetKeyDown(Key.Tab) && !Input.GetKey(Key.Shift),
        GameAction.PreviousItem => Input.GetKeyDown(Key.Tab) && Input.GetKey(Key.Shift),
        _ => AnyKeyDown(action, except: null),
    };

    /// <summary>
    /// A jump key went down in this frame, or the game itself was clicked; Space counts only when
    /// <paramref name="spaceJumps"/> (a camera that films the player takes Space to forget the face).
    /// </summary>
    public static bool JumpWentDown(bool spaceJumps) => ClickedTheGame || AnyKeyDown(GameAction.Jump, except: spaceJumps ? null : Key.Space);

    /// <summary>The primary button went down on the game itself, not on a card or a button.</summary>
    public static bool ClickedTheGame => Input.GetMouseButtonDown(0) && !Input.PressWentToUi;

    private static bool AnyKeyDown(GameAction action, Key? except)
    {
        foreach (var (key, bound) in Keys)
            if (bound == action && key != except && Input.GetKeyDown(key)) return true;
        return false;
    }
}

namespace Quillmere.Actions;

/// <summary>What the player means by a key, a click or a gesture, whatever device it came from.</summary>
public enum GameAction
{
    /// <summary>Lift the body (on the start and game-over cards: fly at once).</summary>
    Jump,
    /// <summary>Press the focused button, else the screen's main one.</summary>
    Confirm,
    /// <summary>Go back: close the box or card on top, pause the flight, leave a demonstration.</summary>
    Back,
    /// <summary>Switch between a window and the whole display.</summary>
    FullScreen,
    /// <summary>Focus the next button in reading order.</summary>
    NextItem,
    /// <summary>Focus the previous button in reading order.</summary>
    PreviousItem,
    /// <summary>Focus the nearest button above.</summary>
    Up,
    /// <summary>Focus the nearest button below.</summary>
    Down,
    /// <summary>Focus the nearest button to the left (a focused slider moves down).</summary>
    Left,
    /// <summary>Focus the nearest button to the right (a focused slider moves up).</summary>
    Right,
}

namespace Quillmere.Engine;

/// <summary>The keyboard keys the engine reports.</summary>
public enum Key
{
    Space,
    Enter,
    Escape,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    R,
    W,
    F11,
    F12,
    /// <summary>Either shift key.</summary>
    Shift,
    PageUp,
    PageDown,
}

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
}

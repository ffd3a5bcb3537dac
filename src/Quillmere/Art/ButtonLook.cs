namespace Quillmere.Art;

/// <summary>The looks of a button face: idle, under the pointer, held down, focused by the keys.</summary>
public enum ButtonLook
{
    /// <summary>Idle.</summary>
    Normal,
    /// <summary>The pointer is over it.</summary>
    Hovered,
    /// <summary>Held down.</summary>
    Pressed,
    /// <summary>Focused by the keys.</summary>
    Focused,
}

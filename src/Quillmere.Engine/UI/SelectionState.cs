namespace Quillmere.Engine;

/// <summary>What a <see cref="Selectable"/> shows, the first that holds in this order: disabled, pressed, focused, highlighted, normal.</summary>
public enum SelectionState
{
    /// <summary>Idle.</summary>
    Normal,
    /// <summary>The pointer is over it.</summary>
    Highlighted,
    /// <summary>The keys moved the focus to it.</summary>
    Focused,
    /// <summary>Held down by the pointer.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
}

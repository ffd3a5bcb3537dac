using System.Numerics;

namespace Quillmere.Engine;

/// <summary>Static access to the current engine's keyboard focus (see <see cref="UiSystem"/>).</summary>
public static class UiFocus
{
    private static UiSystem Ui => EngineContext.Current.Rendering.Ui;

    /// <summary>The focused selectable, or null.</summary>
    public static Selectable? Current => Ui.Focused;

    /// <summary>Focuses <paramref name="target"/>, or clears the focus.</summary>
    public static void Set(Selectable? target) => Ui.Focus(target);

    /// <summary>The next (1) or previous (-1) selectable in reading order takes the focus.</summary>
    public static bool Move(int step) => Ui.MoveFocus(step);

    /// <summary>The nearest selectable towards <paramref name="direction"/> (y down) takes the focus.</summary>
    public static bool Move(Vector2 direction) => Ui.MoveFocus(direction);

    /// <summary>Presses the focused selectable.</summary>
    public static bool Press() => Ui.PressFocused();
}

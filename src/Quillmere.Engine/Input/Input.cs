using System.Numerics;

namespace Quillmere.Engine;

/// <summary>Static access to the current engine's <see cref="InputState"/>.</summary>
public static class Input
{
    private static InputState State => EngineContext.Current.Input;

    /// <summary>The mouse button went down this frame (0 = primary).</summary>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    /// <summary>The mouse button was released this frame.</summary>
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>The mouse button is held.</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>The key was released this frame.</summary>
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>The key is held.</summary>
    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>Touches on the screen this frame.</summary>
    public static int TouchCount => State.TouchCount;

    /// <summary>The position of a touch in screen pixels (origin bottom-left).</summary>
    public static Vector2 GetTouch(int index) => State.GetTouch(index);

    /// <summary>This frame's press landed on a UI element, so it is not a press on the game behind it.</summary>
    public static bool PressWentToUi => EngineContext.Current.Rendering.Ui.PressWentToUi;

    /// <summary>The mouse position in screen pixels (origin bottom-left).</summary>
    public static Vector2 MousePosition => State.MousePosition;
}
